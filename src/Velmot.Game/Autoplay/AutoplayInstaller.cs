using Velmot.Engine;

namespace Velmot.Game.Autoplay;

/// <summary>Puts the built-in player into the running game (the program's --autoplay and the simulate command).</summary>
public static class AutoplayInstaller
{
    /// <summary>The name of the player's scene object.</summary>
    public const string ObjectName = "Autoplay";

    private static (AutoplaySettings Settings, bool Pointer)? pending;
    private static bool hooked;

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

    /// <summary>
    /// Installs the player right after the runtime's next reset, which the program does just before it
    /// starts the game; the reset would otherwise take away a player installed earlier.
    /// </summary>
    public static void InstallAfterNextReset(AutoplaySettings settings, bool pointer)
    {
        pending = (settings, pointer);
        if (!hooked)
        {
            hooked = true;
            Runtime.OnReset(InstallPending);
        }
    }

    private static void InstallPending()
    {
        if (pending is (AutoplaySettings s, bool p))
        {
            pending = null;
            Install(s, p);
        }
    }
}
