using Velmot.Engine;

namespace Velmot.Game.Autoplay;

/// <summary>Puts the built-in player into the running game (the program's --autoplay and the simulate command).</summary>
public static class AutoplayInstaller
{
    /// <summary>The name of the player's scene object.</summary>
    public const string ObjectName = "Autoplay";

    /// <summary>
    /// Creates the player on an object that survives scene loads, so it can be installed before the game
    /// starts. <paramref name="pointer"/> chooses taps through the engine's pointer (headless) rather than on
    /// the button itself (the window, whose host owns the pointer).
    /// </summary>
    public static AutoPlayer Install(AutoplaySettings settings, bool pointer)
    {
        GameObject go = new(ObjectName);
        go.DontDestroyOnLoad();
        AutoPlayer player = go.AddComponent<AutoPlayer>();
        player.Settings = settings;
        player.Hand = pointer ? new PointerHand() : new DirectHand();
        return player;
    }
}
