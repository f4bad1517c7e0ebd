using System.Globalization;
using System.Text;

namespace Velmot.Balance;

/// <summary>The spread of several seeds: for every level and city, the fastest, median and slowest run.</summary>
public static class SpreadTable
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The spread table of the runs (the order of the runs does not matter).</summary>
    public static string Format(IReadOnlyList<RunResult> runs)
    {
        StringBuilder sb = new();
        List<int> seeds = new();
        foreach (RunResult r in runs)
        {
            seeds.Add(r.Seed);
        }

        seeds.Sort();
        sb.Append(string.Create(Inv, $"Spread over {runs.Count} seeds ({string.Join(", ", seeds)})\n"));
        sb.Append("                    fastest     median    slowest   reached\n");

        // Keys in the order the fastest run met them, so the table reads like one run.
        List<(MilestoneKind Kind, int City, int Level)> keys = new();
        HashSet<(MilestoneKind, int, int)> known = new();
        foreach (RunResult r in runs)
        {
            foreach (Milestone m in r.Milestones)
            {
                if (known.Add((m.Kind, m.City, m.Level)))
                {
                    keys.Add((m.Kind, m.City, m.Level));
                }
            }
        }

        keys.Sort((a, b) => Order(a).CompareTo(Order(b)));
        foreach ((MilestoneKind kind, int city, int level) in keys)
        {
            List<double> times = new();
            foreach (RunResult r in runs)
            {
                double? t = FirstTime(r, kind, city, level);
                if (t.HasValue)
                {
                    times.Add(t.Value);
                }
            }

            times.Sort();
            string label = kind == MilestoneKind.LevelPassed
                ? string.Create(Inv, $"city {city} level {level + 1}")
                : string.Create(Inv, $"city {city} opened");
            sb.Append(string.Create(Inv, $" {label,-17} {ResultFiles.Clock(times[0]),8}   {ResultFiles.Clock(Median(times)),8}   {ResultFiles.Clock(times[^1]),8}   {times.Count}/{runs.Count}\n"));
        }

        List<double> walls = new();
        foreach (RunResult r in runs)
        {
            walls.Add(r.WallSeconds);
        }

        walls.Sort();
        sb.Append(string.Create(Inv, $" {"wall time",-17} {walls[0],7:0.00}s   {Median(walls),7:0.00}s   {walls[^1],7:0.00}s\n"));
        return sb.ToString();
    }

    /// <summary>The median of sorted values (the mean of the two middle ones for an even count).</summary>
    public static double Median(List<double> sorted)
    {
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[(n / 2) - 1] + sorted[n / 2]) / 2;
    }

    private static double? FirstTime(RunResult r, MilestoneKind kind, int city, int level)
    {
        foreach (Milestone m in r.Milestones)
        {
            if (m.Kind == kind && m.City == city && m.Level == level)
            {
                return m.Seconds;
            }
        }

        return null;
    }

    // A city's levels come before the opening of the next city.
    private static long Order((MilestoneKind Kind, int City, int Level) k) =>
        k.Kind == MilestoneKind.LevelPassed ? ((long)k.City * 1_000_000) + k.Level : ((long)(k.City - 1) * 1_000_000) + 999_999;
}
