/*
 * Builds run results by arithmetic, without simulating, so that tests can work out the expected
 * rows by hand. Run fills in the level milestones, one row for each full minute and the totals;
 * Buy adds a purchase to such a run and returns the same object, so calls can be chained.
 */
using Velmot.Game.Autoplay;
using Velmot.Game.Data;

namespace Velmot.Balance.Tests;

/// <summary>Small hand-made runs for the table, file and plot tests.</summary>
internal static class Fixtures
{
    /// <summary>A run whose levels pass at the given seconds (city 1, indexes 0, 1, …), with minute rows up to the end.</summary>
    public static RunResult Run(int seed, double hours, params double[] levelTimes)
    {
        RunResult r = new() { Seed = seed, Hours = hours, Step = 1f / 60f, Settings = new AutoplaySettings(AutoplayPolicy.Cheapest, AutoplayAds.Never) };
        for (int i = 0; i < levelTimes.Length; i++)
        {
            r.Milestones.Add(new Milestone(MilestoneKind.LevelPassed, 1, i, levelTimes[i]));
        }

        // The cast drops a part of a second, and the loop keeps only full minutes: 0.25 hours is
        // 900 s, which gives 15 rows.
        long end = (long)(hours * 3600);
        for (long s = 60; s <= end; s += 60)
        {
            int passed = 0;
            foreach (double t in levelTimes)
            {
                // A level passed exactly on the minute counts in that minute's row. With times 50
                // and 130.25, the row at 60 has 1 and the row at 180 has 2.
                if (t <= s)
                {
                    passed++;
                }
            }

            // Gold is a power of ten plus 7, so 17 after one minute and 107 after two, and soon
            // outgrows 64 bits. Boosts are named on even minutes only.
            r.Rows.Add(new ProgressionRow
            {
                Seconds = s,
                Gold = BigInt.Pow(10, (int)(s / 60)) + 7,
                IncomePerMinute = s,
                City = 1,
                LevelIndex = passed,
                LevelsPassed = passed,
                SpeedLevel = passed,
                QuantityLevel = 1,
                PowerLevel = 2,
                Boosts = s % 120 == 0 ? "income+speed" : "none",
            });
        }

        // Sixty frames a second, to agree with the step of 1/60 set above.
        r.Frames = (long)(hours * 3600 * 60);
        r.SimulatedSeconds = hours * 3600;
        r.WallSeconds = 0.5;
        return r;
    }

    /// <summary>Adds a purchase.</summary>
    public static RunResult Buy(this RunResult r, double at, GameAttrType attr, int from, long price, double waited)
    {
        r.Purchases.Add(new AutoplayPurchase(at, 1, attr, from, price, waited));
        return r;
    }
}
