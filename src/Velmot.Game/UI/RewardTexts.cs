using System.Globalization;
using Velmot.Engine.UI;
using Velmot.Game.Util;

namespace Velmot.Game.UI;

/// <summary>The three texts both reward dialogs show: the plain amount, the amount after a video, and the factor.</summary>
internal static class RewardTexts
{
    /// <summary>Writes <paramref name="amount"/>, <paramref name="amount"/> × <paramref name="factor"/> and "x{factor}".</summary>
    public static void Fill(Text? basic, Text? ad, Text? desc, BigInt amount, int factor)
    {
        if (basic != null)
        {
            basic.Value = Utils.FormatNumber(amount);
        }

        if (ad != null)
        {
            ad.Value = Utils.FormatNumber(amount * factor);
        }

        if (desc != null)
        {
            desc.Value = string.Format(CultureInfo.InvariantCulture, "x{0}", factor);
        }
    }
}
