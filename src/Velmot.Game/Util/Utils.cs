using System.Globalization;
using Velmot.Engine;

namespace Velmot.Game.Util;

/// <summary>Display formats of amounts and the clock readings.</summary>
public sealed class Utils
{
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>The one display format of every amount on screen (see <see cref="BigIntegerFormatter"/>).</summary>
    public static string FormatNumber(BigInt value) => BigIntegerFormatter.FormatWithSuffix(value);

    /// <summary>
    /// The suffix form of a whole number. Without it a literal such as <c>FormatNumber(7200)</c> would bind to
    /// the unsigned 32-bit form and read "7.2K" instead of "7.2k".
    /// </summary>
    public static string FormatNumber(int value) => BigIntegerFormatter.FormatWithSuffix(value);

    /// <summary>The suffix form of a 64-bit whole number (see <see cref="FormatNumber(int)"/>).</summary>
    public static string FormatNumber(long value) => BigIntegerFormatter.FormatWithSuffix(value);

    /// <summary>A 32-bit amount in steps of a thousand: K, M, B, with at most two decimals, cut off.</summary>
    public static string FormatNumber(uint number)
    {
        if (number < 1000u)
        {
            return number.ToString(CultureInfo.InvariantCulture);
        }

        if (number < 1_000_000u)
        {
            return NumberFmt(number, 1000, 2, "K");
        }

        if (number < 1_000_000_000u)
        {
            return NumberFmt(number, 1_000_000, 2, "M");
        }

        return NumberFmt(number, 1_000_000_000, 2, "B");
    }

    /// <summary>
    /// <paramref name="number"/> divided by <paramref name="numberBase"/> in single precision, cut to
    /// <paramref name="prefix"/> decimals without trailing zeros, followed by <paramref name="suffix"/>.
    /// </summary>
    public static string NumberFmt(uint number, int numberBase, int prefix, string suffix)
    {
        float value = number / (float)numberBase;
        float scale = MathF.Pow(10f, prefix);
        float cut = MathF.Floor(value * scale) / scale;
        string digits = cut.ToString("0." + new string('#', Math.Max(prefix, 0)), CultureInfo.InvariantCulture);
        return string.Format(CultureInfo.InvariantCulture, "{0}{1}", digits, suffix);
    }

    /// <summary>Whole seconds of the local clock since 1970-01-01 00:00 (no time-zone offset applied).</summary>
    public static long GetTimeStamp() => (long)Math.Round((Runtime.Clock.Now - Epoch).TotalSeconds, MidpointRounding.ToEven);

    /// <summary>Whole milliseconds of the local clock since 1970-01-01 00:00 (no time-zone offset applied).</summary>
    public static long GetTimeStampMS() => (long)Math.Round((Runtime.Clock.Now - Epoch).TotalMilliseconds, MidpointRounding.ToEven);
}
