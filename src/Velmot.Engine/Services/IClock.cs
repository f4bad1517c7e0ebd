namespace Velmot.Engine;

/// <summary>The device's local clock, the only source of calendar time in the game.</summary>
public interface IClock
{
    /// <summary>The local date and time now.</summary>
    DateTime Now { get; }
}
