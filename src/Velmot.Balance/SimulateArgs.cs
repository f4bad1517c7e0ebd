/*
 * Turns the command line into a SimulateOptions object, stopping at the first argument it cannot
 * accept. Parse walks the list once, checking each name before its value, and leaves ranges and
 * frame lengths to TryParseRange and TryParseStep. Rules that involve several options are checked
 * after the loop, so the order of options on the command line does not matter to them. Numbers are
 * read with the invariant culture, which is also how SeedBatch writes them for its children.
 */
using System.Globalization;
using Velmot.Game.Autoplay;

namespace Velmot.Balance;

/// <summary>Reads the arguments of the <c>simulate</c> command.</summary>
public static class SimulateArgs
{
    /// <summary>The usage text shown with a bad command line and with --help.</summary>
    public const string Usage =
        "usage: velmot simulate --hours H [--policy cheapest|balanced|idle] [--ads always|never]\n" +
        "                       [--seed N | --seeds A-B] [--out DIR] [--data-dir DIR] [--step S]\n" +
        "  --hours H      simulated hours to play (a positive number, at most 1000)\n" +
        "  --policy P     how upgrades are bought (default cheapest)\n" +
        "  --ads A        whether rewarded videos are watched and boosts taken (default never)\n" +
        "  --seed N       seed of the game's random generator (default 1)\n" +
        "  --seeds A-B    runs seeds A to B in parallel and adds the spread to the table\n" +
        "  --out DIR      folder of progression.csv, progression.png and the summary (default ./simulation)\n" +
        "  --data-dir DIR start from the save in DIR instead of a fresh progress (the save is copied, not changed)\n" +
        "  --step S       frame length in simulated seconds (default 1/60)";

    /// <summary>
    /// The limit is inclusive: 1000 is accepted, 1000.5 is not.
    /// </summary>
    private const double MaxHours = 1000;

    /// <summary>
    /// Parses <paramref name="args"/>. Returns the options, or null with <paramref name="error"/> naming the
    /// argument and what is wrong with it; <paramref name="help"/> is set when help was asked for.
    /// </summary>
    public static SimulateOptions? Parse(IReadOnlyList<string> args, out string? error, out bool help)
    {
        SimulateOptions o = new();
        error = null;
        help = false;
        // These flags record that an option was given, which the options object cannot show: its
        // Seed is 1 both by default and after "--seed 1".
        bool hoursSeen = false;
        bool seedSeen = false;
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            // Returns null with no error, so a caller must look at help before it treats null as a
            // bad command line. An argument rejected earlier in the list wins over a later --help.
            if (name is "--help" or "-h")
            {
                help = true;
                return null;
            }

            // Takes no value, so it is handled before the check that demands one. SeedBatch passes
            // it to the processes it starts.
            if (name == "--child")
            {
                o.Child = true;
                continue;
            }

            if (!name.StartsWith("--", StringComparison.Ordinal))
            {
                error = $"unexpected argument '{name}'";
                return null;
            }

            // Checked before the value, so a mistyped option at the end of the line is called
            // unknown rather than short of a value. The switch below relies on this list: a new
            // option needs an entry here and a case there.
            if (name is not ("--hours" or "--policy" or "--ads" or "--seed" or "--seeds" or "--out" or "--data-dir" or "--step"))
            {
                error = $"unknown option '{name}'";
                return null;
            }

            // A following argument that starts with two dashes counts as the next option, so
            // "--out --seed 5" reports that --out needs a value. A single dash passes, which lets
            // "--seed -3" through.
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                error = $"{name} needs a value";
                return null;
            }

            // Moves the loop past the value, so it is not read as an argument of its own. When an
            // option is repeated, its last value stays.
            string value = args[++i];
            switch (name)
            {
                case "--hours":
                    // Written as !(h > 0) because every comparison with NaN is false: h <= 0 would
                    // let "NaN" through. Infinity fails the upper limit.
                    if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double h) || !(h > 0) || h > MaxHours)
                    {
                        error = $"--hours needs a positive number of hours up to {MaxHours.ToString(CultureInfo.InvariantCulture)}, got '{value}'";
                        return null;
                    }

                    o.Hours = h;
                    hoursSeen = true;
                    break;
                case "--policy":
                    if (!AutoplaySettings.TryParsePolicy(value, out AutoplayPolicy p))
                    {
                        error = $"--policy must be one of {string.Join(", ", AutoplaySettings.PolicyNames)}, got '{value}'";
                        return null;
                    }

                    o.Policy = p;
                    break;
                case "--ads":
                    if (!AutoplaySettings.TryParseAds(value, out AutoplayAds a))
                    {
                        error = $"--ads must be always or never, got '{value}'";
                        return null;
                    }

                    o.Ads = a;
                    break;
                case "--seed":
                    // Allows a leading sign only; spaces, decimals and thousands separators are
                    // refused, as are numbers outside the range of int.
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                    {
                        error = $"--seed needs a whole number, got '{value}'";
                        return null;
                    }

                    o.Seed = seed;
                    seedSeen = true;
                    break;
                case "--seeds":
                    if (!TryParseRange(value, out int from, out int to))
                    {
                        error = $"--seeds needs a range A-B of whole numbers with A <= B and at most 256 seeds, got '{value}'";
                        return null;
                    }

                    o.SeedsFrom = from;
                    // Setting SeedsTo is what makes IsBatch true, and with it selects the batch
                    // path in SimulateCommand.Run.
                    o.SeedsTo = to;
                    break;
                case "--out":
                    o.OutDir = value;
                    break;
                case "--data-dir":
                    // Checks the folder only; whether it holds a save is found out when the
                    // simulation starts.
                    if (!Directory.Exists(value))
                    {
                        error = $"--data-dir: the folder '{value}' does not exist";
                        return null;
                    }

                    o.DataDir = value;
                    break;
                case "--step":
                    if (!TryParseStep(value, out float step))
                    {
                        error = $"--step needs a frame length in seconds between 0.001 and 1 (a number or a fraction like 1/60), got '{value}'";
                        return null;
                    }

                    o.Step = step;
                    break;
            }
        }

        // Hours has no usable default: left out, it would stay 0, a value the option itself
        // refuses.
        if (!hoursSeen)
        {
            error = "--hours is required";
            return null;
        }

        // Needs the flag, since a default Seed beside --seeds is normal and only an explicit one
        // is a conflict.
        if (seedSeen && o.IsBatch)
        {
            error = "--seed and --seeds cannot be used together";
            return null;
        }

        // A child reports the progress of one run to its parent, so a batch inside a child is
        // refused.
        if (o.Child && o.IsBatch)
        {
            error = "--child runs one seed; it cannot take --seeds";
            return null;
        }

        return o;
    }

    /// <summary>Reads "A-B" (A and B may be negative: "-3--1") into an inclusive range.</summary>
    internal static bool TryParseRange(string text, out int from, out int to)
    {
        from = 0;
        to = 0;
        // Searches from the second character, so a minus sign on A is not taken for the separator.
        // In "-3--1" the dash at index 2 splits the text into "-3" and "-1".
        int dash = text.IndexOf('-', 1);
        // Refuses text without a separator, such as "7", and text with nothing after it, such as
        // "7-".
        if (dash <= 0 || dash == text.Length - 1)
        {
            return false;
        }

        if (!int.TryParse(text.AsSpan(0, dash), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out from) ||
            !int.TryParse(text.AsSpan(dash + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out to))
        {
            return false;
        }

        // A range of equal ends is one seed, and 1-256 is the longest from 1, with a difference of
        // 255. The subtraction is done in long because -2000000000 to 2000000000 would wrap in int
        // to a negative number and pass the limit.
        return from <= to && (long)to - from < 256;
    }

    /// <summary>Reads a frame length given as a number ("0.02") or a fraction ("1/60").</summary>
    internal static bool TryParseStep(string text, out float step)
    {
        step = 0f;
        double v;
        int slash = text.IndexOf('/');
        // Text that begins with a slash, like "/60", goes to the plain number branch and fails
        // there.
        if (slash > 0)
        {
            if (!double.TryParse(text.AsSpan(0, slash), NumberStyles.Float, CultureInfo.InvariantCulture, out double num) ||
                !double.TryParse(text.AsSpan(slash + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out double den) ||
                den == 0)
            {
                // A zero denominator is refused here, before the division.
                return false;
            }

            // Divided in double and narrowed only at the end: "1/60" gives about 0.016667.
            v = num / den;
        }
        else if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out v))
        {
            return false;
        }

        // The negated comparison also refuses NaN, which either side of a fraction may bring in.
        // Both limits are allowed, so 0.001 and 1 pass.
        if (!(v >= 0.001) || v > 1)
        {
            return false;
        }

        // Assigned only once every check has passed; on failure step stays 0.
        step = (float)v;
        return true;
    }
}
