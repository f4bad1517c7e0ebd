namespace Velmot.Game.Autoplay;

/// <summary>What the built-in player does: its spending policy and whether it watches videos.</summary>
public sealed record AutoplaySettings(AutoplayPolicy Policy, AutoplayAds Ads)
{
    /// <summary>The names the command line takes for the policies, in the order of the enumeration.</summary>
    public static readonly string[] PolicyNames = { "cheapest", "balanced", "idle" };

    /// <summary>The names the command line takes for the ad behaviour.</summary>
    public static readonly string[] AdsNames = { "never", "always" };

    /// <summary>The command-line name of the policy.</summary>
    public string PolicyName => PolicyNames[(int)Policy];

    /// <summary>The command-line name of the ad behaviour.</summary>
    public string AdsName => AdsNames[(int)Ads];

    /// <summary>Reads a policy name (case-insensitive); false for anything else.</summary>
    public static bool TryParsePolicy(string? text, out AutoplayPolicy policy)
    {
        for (int i = 0; i < PolicyNames.Length; i++)
        {
            if (string.Equals(text, PolicyNames[i], StringComparison.OrdinalIgnoreCase))
            {
                policy = (AutoplayPolicy)i;
                return true;
            }
        }

        policy = AutoplayPolicy.Cheapest;
        return false;
    }

    /// <summary>Reads an ad behaviour name (case-insensitive); false for anything else.</summary>
    public static bool TryParseAds(string? text, out AutoplayAds ads)
    {
        for (int i = 0; i < AdsNames.Length; i++)
        {
            if (string.Equals(text, AdsNames[i], StringComparison.OrdinalIgnoreCase))
            {
                ads = (AutoplayAds)i;
                return true;
            }
        }

        ads = AutoplayAds.Never;
        return false;
    }
}
