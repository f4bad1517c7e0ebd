using Velmot.Engine;

namespace Velmot.Game.UI;

/// <summary>A short vibration as feedback; the host decides what a vibration is on this device.</summary>
public static class Vibration
{
    /// <summary>One short feedback vibration.</summary>
    public static void Vibrate() => Runtime.Vibrator.Vibrate();
}
