namespace Velmot.Game.Util;

/// <summary>Display formats of amounts and the clock readings.</summary>
public static class Utils
{
    /// <summary>The one display format of every amount on screen.</summary>
    public static string FormatNumber(BigInt value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Whole seconds of the local clock since 1970-01-01 00:00.</summary>
    public static long GetTimeStamp()
    {
        DateTime now = Velmot.Engine.Runtime.Clock.Now;
        return (long)(now - new DateTime(1970, 1, 1, 0, 0, 0, now.Kind)).TotalSeconds;
    }
}
