namespace Velmot.Game.Autoplay;

/// <summary>How the built-in player spends its gold.</summary>
public enum AutoplayPolicy
{
    /// <summary>Buys the cheapest upgrade whenever its button can be pressed.</summary>
    Cheapest = 0,

    /// <summary>Keeps the three attributes level: always the lowest one next, waiting for it if need be.</summary>
    Balanced = 1,

    /// <summary>Buys nothing: shows what the idle income alone does.</summary>
    Idle = 2,
}
