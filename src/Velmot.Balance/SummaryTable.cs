/*
 * Turns a RunResult into the plain text summary of a simulated run. Format derives one PaceReport
 * from the run and appends the sections in order to a single StringBuilder: levels, cities, pace
 * checks, upgrades, then the closing counts and speed. Checks judges the same report against the
 * public limits and returns its lines as a list, so it can also be used without the tables. The
 * class keeps no changing state, so calls don't depend on one another.
 */
using System.Globalization;
using System.Text;
using Velmot.Game.Autoplay;
using Velmot.Game.Util;

namespace Velmot.Balance;

/// <summary>The text tables a run prints: levels, cities, the pace checks, upgrades and speed.</summary>
public static class SummaryTable
{
    /// <summary>The slowest a first level may be for the pace (cheapest policy, no videos).</summary>
    public const double FirstLevelMin = 45;

    /// <summary>The fastest a first level may be.</summary>
    public const double FirstLevelMax = 90;

    /// <summary>Shortest simulated time a city should take.</summary>
    public const double CityMin = 30 * 60;

    /// <summary>Longest simulated time a city should take.</summary>
    public const double CityMax = 60 * 60;

    /// <summary>Most a level may take over the one before it.</summary>
    public const double MaxLevelRatio = 3;

    /// <summary>
    /// Passed to string.Create so that the decimal separator doesn't change with the machine's
    /// culture.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The whole summary of one run.</summary>
    public static string Format(RunResult run)
    {
        PaceReport pace = PaceReport.Of(run);
        StringBuilder sb = new();
        sb.Append(string.Create(Inv, $"Simulated {Duration(run.SimulatedSeconds)} with policy {run.Settings.PolicyName}, ads {run.Settings.AdsName}, seed {run.Seed}, step {run.Step:0.#####} s\n\n"));

        sb.Append("Levels passed\n");
        sb.Append(" city  level   passed at       took   vs previous\n");
        foreach (LevelPace l in pace.Levels)
        {
            // A level without a ratio shows "-". The test uses the unrounded value and is strict:
            // 3 exactly is not flagged, while 3.004 prints as "x3.00  over x3".
            string ratio = l.Ratio is double r ? string.Create(Inv, $"x{r:0.00}{(r > MaxLevelRatio ? "  over x3" : string.Empty)}") : "-";
            // Level counts from zero in the data, hence the + 1; City is printed as stored.
            sb.Append(string.Create(Inv, $" {l.City,4}  {l.Level + 1,5}  {ResultFiles.Clock(l.PassedAt),10}  {Duration(l.Took),9}   {ratio}\n"));
        }

        if (pace.Levels.Count == 0)
        {
            sb.Append(" (none)\n");
        }

        int replays = 0;
        foreach (Milestone m in run.Milestones)
        {
            if (m.Kind == MilestoneKind.LevelPassed)
            {
                replays++;
            }
        }

        // The loop counted every LevelPassed milestone, so taking off the rows listed above leaves
        // the passes the report doesn't list: 25 milestones with 22 rows give 3.
        replays -= pace.Levels.Count;
        if (replays > 0)
        {
            // The last level of the last city repeats once there is nothing left to open.
            sb.Append(string.Create(Inv, $" (and {replays} more pass(es) of levels already passed)\n"));
        }

        sb.Append("\nCities opened\n");
        sb.Append(" city   opened at       took   idle income after   added by the city left\n");
        foreach (CityPace c in pace.Cities)
        {
            // "/s" is joined on before padding, so the 17 columns include the suffix and the next
            // column stays aligned.
            sb.Append(string.Create(Inv, $" {c.City,4}  {ResultFiles.Clock(c.OpenedAt),10}  {Duration(c.Took),9}   {Utils.FormatNumber(c.IdleAfter) + "/s",17}   {Utils.FormatNumber(c.IdleGain)}/s\n"));
        }

        if (pace.Cities.Count == 0)
        {
            sb.Append(" (none)\n");
        }

        sb.Append("\nPace checks\n");
        foreach (string line in Checks(pace))
        {
            sb.Append(' ').Append(line).Append('\n');
        }

        sb.Append("\nUpgrades\n");
        AppendUpgrades(sb, run.Purchases);

        sb.Append(string.Create(Inv, $"\nThe player watched {run.Videos} video(s) and moved to a new city {run.CityMoves} time(s).\n"));
        sb.Append('\n').Append(SpeedLine(run)).Append('\n');
        if (run.GameErrors > 0)
        {
            sb.Append(string.Create(Inv, $"The game logged {run.GameErrors} error(s) during the run; see the log in the output folder.\n"));
        }

        return sb.ToString();
    }

    /// <summary>The pace checks, one line each, starting with "ok" or "OFF".</summary>
    public static List<string> Checks(PaceReport pace)
    {
        List<string> lines = new();
        // Must come before Levels[0] is read below, which would throw on an empty list.
        if (pace.Levels.Count == 0)
        {
            lines.Add("OFF  no level was passed");
            return lines;
        }

        double first = pace.Levels[0].Took;
        // Both ends are inclusive: 45 s and 90 s still pass.
        lines.Add(Mark(first >= FirstLevelMin && first <= FirstLevelMax) + string.Create(Inv, $"first level in {Duration(first)} (wanted {FirstLevelMin:0} to {FirstLevelMax:0} s)"));

        int over = 0;
        string worst = string.Empty;
        // Starting from 0 with a strict comparison keeps the earliest of equal ratios. When no
        // level has a ratio, worst stays empty and the line ends in "largest x0.00" with no place
        // named.
        double worstRatio = 0;
        foreach (LevelPace l in pace.Levels)
        {
            if (l.Ratio is double r)
            {
                if (r > MaxLevelRatio)
                {
                    over++;
                }

                if (r > worstRatio)
                {
                    worstRatio = r;
                    worst = string.Create(Inv, $"city {l.City} level {l.Level + 1}");
                }
            }
        }

        lines.Add(Mark(over == 0) + string.Create(Inv, $"{over} level(s) took more than x{MaxLevelRatio:0} the one before (largest x{worstRatio:0.00}{(worst.Length > 0 ? ", " + worst : string.Empty)})"));

        if (pace.Cities.Count == 0)
        {
            lines.Add("OFF  no city was opened");
            return lines;
        }

        foreach (CityPace c in pace.Cities)
        {
            bool inRange = c.Took >= CityMin && c.Took <= CityMax;
            // An entry is numbered by the city opened, but its time was spent in the one before:
            // opening city 3 reports on city 2, and the gain check below compares city 2 with city
            // 1.
            lines.Add(Mark(inRange) + string.Create(Inv, $"city {c.City - 1} took {Duration(c.Took)} (wanted 30 to 60 min)"));
            if (c.PreviousGain is BigInt prev)
            {
                // Each city left must add strictly more than the one before; an equal gain is
                // marked OFF. Without a previous gain the line is skipped.
                lines.Add(Mark(c.IdleGain > prev) + $"city {c.City - 1} left behind adds {Utils.FormatNumber(c.IdleGain)}/s of idle income, city {c.City - 2} added {Utils.FormatNumber(prev)}/s");
            }
        }

        return lines;
    }

    /// <summary>The line with the wall time and the speed-up.</summary>
    public static string SpeedLine(RunResult run)
    {
        // A zero time gives 0 here and below, where the floating-point division would give
        // infinity or NaN.
        double fps = run.WallSeconds > 0 ? run.Frames / run.WallSeconds : 0;
        // For example, 7200 simulated seconds in 5 s of wall time is 5 / 2 = 2.50 s per simulated
        // hour.
        double perHour = run.SimulatedSeconds > 0 ? run.WallSeconds / (run.SimulatedSeconds / 3600) : 0;
        return string.Create(Inv, $"Wall time {run.WallSeconds:0.00} s for {Duration(run.SimulatedSeconds)} simulated: {run.SpeedUp:0}x real time, {perHour:0.00} s per simulated hour, {run.Frames} frames at {fps:0} frames/s");
    }

    /// <summary>"1h 02m 03s", "4m 05s" or "12.3 s".</summary>
    public static string Duration(double seconds)
    {
        if (seconds < 60)
        {
            return string.Create(Inv, $"{seconds:0.0} s");
        }

        // Rounded to whole seconds before the hour test, so 3599.6 becomes 3600 and prints "1h 00m
        // 00s", not "60m 00s".
        long s = (long)Math.Round(seconds);
        if (s < 3600)
        {
            return string.Create(Inv, $"{s / 60}m {s % 60:00}s");
        }

        // Integer division splits the parts: 3723 gives 1 hour, 62 % 60 = 2 minutes and 3 seconds.
        return string.Create(Inv, $"{s / 3600}h {s / 60 % 60:00}m {s % 60:00}s");
    }

    private static void AppendUpgrades(StringBuilder sb, List<AutoplayPurchase> purchases)
    {
        if (purchases.Count == 0)
        {
            sb.Append(" none bought\n");
            return;
        }

        // Both records start at the first purchase, which the empty check above guarantees, and
        // change only on a strictly larger value, so the earliest of equals is kept.
        AutoplayPurchase priciest = purchases[0];
        AutoplayPurchase longest = purchases[0];
        double waited = 0;
        foreach (AutoplayPurchase p in purchases)
        {
            if (p.Price > priciest.Price)
            {
                priciest = p;
            }

            if (p.WaitedSeconds > longest.WaitedSeconds)
            {
                longest = p;
            }

            waited += p.WaitedSeconds;
        }

        sb.Append(string.Create(Inv, $" {purchases.Count} bought; {Duration(waited)} spent in all waiting for gold\n"));
        sb.Append(" most expensive: ").Append(Describe(priciest)).Append('\n');
        // One purchase holding both records is described once only.
        if (!ReferenceEquals(longest, priciest))
        {
            sb.Append(" longest wait:   ").Append(Describe(longest)).Append('\n');
        }
    }

    private static string Describe(AutoplayPurchase p) =>
        string.Create(Inv, $"{p.Attr} level {p.FromLevel} to {p.FromLevel + 1} in city {p.City} for {Utils.FormatNumber(p.Price)} at {ResultFiles.Clock(p.Seconds)}, waited {Duration(p.WaitedSeconds)} for it");

    /// <summary>
    /// Both marks are five characters wide, so the texts line up; the "OFF  " lines written out in
    /// Checks use the same width.
    /// </summary>
    private static string Mark(bool ok) => ok ? "ok   " : "OFF  ";
}
