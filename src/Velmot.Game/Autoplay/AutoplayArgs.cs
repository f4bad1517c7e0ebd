namespace Velmot.Game.Autoplay;

/// <summary>
/// Takes the built-in player's options, "--autoplay POLICY" and "--ads always|never", out of the
/// program's command line; the rest goes on to the program's own parser.
/// </summary>
public static class AutoplayArgs
{
    /// <summary>"--autoplay POLICY".</summary>
    public const string AutoplayOption = "--autoplay";

    /// <summary>"--ads always|never".</summary>
    public const string AdsOption = "--ads";

    /// <summary>The help lines of the two options.</summary>
    public const string Help =
        "    --autoplay POLICY  the built-in player plays: cheapest, balanced or idle\n" +
        "    --ads A            with --autoplay: always (watch every video, take every boost) or never (default)";

    /// <summary>
    /// Splits <paramref name="args"/>. Returns false with <paramref name="error"/> for a bad value;
    /// <paramref name="settings"/> is null when --autoplay was not given.
    /// </summary>
    public static bool TryExtract(IReadOnlyList<string> args, out List<string> rest, out AutoplaySettings? settings, out string? error)
    {
        rest = new List<string>(args.Count);
        settings = null;
        error = null;
        AutoplayPolicy? policy = null;
        AutoplayAds? ads = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (a != AutoplayOption && a != AdsOption)
            {
                rest.Add(a);
                continue;
            }

            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                error = a == AutoplayOption
                    ? $"option '{AutoplayOption}' needs a policy: {string.Join(", ", AutoplaySettings.PolicyNames)}"
                    : $"option '{AdsOption}' needs always or never";
                return false;
            }

            string value = args[++i];
            if (a == AutoplayOption)
            {
                if (!AutoplaySettings.TryParsePolicy(value, out AutoplayPolicy p))
                {
                    error = $"option '{AutoplayOption}': '{value}' is not a policy; use {string.Join(", ", AutoplaySettings.PolicyNames)}";
                    return false;
                }

                policy = p;
            }
            else
            {
                if (!AutoplaySettings.TryParseAds(value, out AutoplayAds d))
                {
                    error = $"option '{AdsOption}': '{value}' must be always or never";
                    return false;
                }

                ads = d;
            }
        }

        if (ads != null && policy == null)
        {
            error = $"option '{AdsOption}' only says how the built-in player treats videos; it needs '{AutoplayOption} POLICY'";
            return false;
        }

        if (policy != null)
        {
            settings = new AutoplaySettings(policy.Value, ads ?? AutoplayAds.Never);
        }

        return true;
    }
}
