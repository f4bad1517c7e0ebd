namespace Velmot.Balance;

/// <summary>
/// The pace of one run worked out from its milestones: how long each level and each city took, and how
/// the idle income grew with each city left behind. The summary table and the checks read it.
/// </summary>
public sealed class PaceReport
{
    private PaceReport()
    {
    }

    /// <summary>Each level passed for the first time, in order.</summary>
    public List<LevelPace> Levels { get; } = new();

    /// <summary>Each city opened, in order.</summary>
    public List<CityPace> Cities { get; } = new();

    /// <summary>Works the pace out of a run.</summary>
    public static PaceReport Of(RunResult run)
    {
        PaceReport r = new();
        double lastLevel = 0;
        double lastCity = 0;
        double? previousTook = null;
        HashSet<(int, int)> seen = new();
        BigInt previousIdle = FirstIdle(run);
        BigInt? previousGain = null;
        foreach (Milestone m in run.Milestones)
        {
            if (m.Kind == MilestoneKind.LevelPassed)
            {
                if (!seen.Add((m.City, m.Level)))
                {
                    continue;
                }

                double took = m.Seconds - lastLevel;
                double? ratio = previousTook is > 0 ? took / previousTook.Value : null;
                r.Levels.Add(new LevelPace(m.City, m.Level, m.Seconds, took, ratio));
                previousTook = took;
                lastLevel = m.Seconds;
            }
            else
            {
                BigInt idle = IdleAfter(run, m.Seconds, m.City);
                BigInt gain = idle - previousIdle;
                r.Cities.Add(new CityPace(m.City, m.Seconds, m.Seconds - lastCity, idle, gain, previousGain));
                previousGain = gain;
                previousIdle = idle;
                lastCity = m.Seconds;
            }
        }

        return r;
    }

    // The idle income that was already there at the start (a run from a save may have some).
    private static BigInt FirstIdle(RunResult run) => run.Rows.Count > 0 ? run.Rows[0].IdleIncomePerSecond : BigInt.Zero;

    // The idle income the opening brought, read from the first whole-minute row at or after it where the
    // player already plays the opened city: until the move every lookup still reads the old city's table,
    // so a row caught between the pass and the move mixes two tables and makes the gains jump about.
    // Without such a row (the run ended first, or the player stayed) the first row after the opening counts.
    private static BigInt IdleAfter(RunResult run, double seconds, int city)
    {
        int first = -1;
        for (int i = 0; i < run.Rows.Count; i++)
        {
            if (run.Rows[i].Seconds < seconds)
            {
                continue;
            }

            if (first < 0)
            {
                first = i;
            }

            if (run.Rows[i].City == city)
            {
                return run.Rows[i].IdleIncomePerSecond;
            }
        }

        if (first >= 0)
        {
            return run.Rows[first].IdleIncomePerSecond;
        }

        return run.Rows.Count > 0 ? run.Rows[^1].IdleIncomePerSecond : BigInt.Zero;
    }
}

/// <summary>One level passed.</summary>
/// <param name="City">Its city.</param>
/// <param name="Level">Its index in the city.</param>
/// <param name="PassedAt">Simulated seconds at the pass.</param>
/// <param name="Took">Seconds since the previous level was passed (or the start).</param>
/// <param name="Ratio">Took over the previous level's took, or null for the first.</param>
public sealed record LevelPace(int City, int Level, double PassedAt, double Took, double? Ratio);

/// <summary>One city opened.</summary>
/// <param name="City">Its id.</param>
/// <param name="OpenedAt">Simulated seconds at the opening.</param>
/// <param name="Took">Seconds since the previous city opened (or the start).</param>
/// <param name="IdleAfter">Idle income per second right after.</param>
/// <param name="IdleGain">What leaving the previous city behind added to the idle income per second.</param>
/// <param name="PreviousGain">The same for the city opened before, or null.</param>
public sealed record CityPace(int City, double OpenedAt, double Took, BigInt IdleAfter, BigInt IdleGain, BigInt? PreviousGain);
