/*
 * Turns runs into one ScottPlot picture with two vertical axes. Save takes log10 of the gold
 * itself and plots it on a plain linear axis, where LogLabel turns the exponents back into
 * amounts. Each pass of the loop over the runs collects the points of one run, adds its lines and
 * raises the shared maxima. The axis limits are set after the loop, because they depend on the
 * largest values over all runs.
 */
using System.Globalization;
using ScottPlot;
using ScottPlot.TickGenerators;

namespace Velmot.Balance;

/// <summary>
/// progression.png: the gold on a logarithmic axis (left) and the levels passed (right) over the
/// simulated hours, one pair of lines per run, so that a designer sees the pace at a glance.
/// </summary>
public static class ProgressionPlot
{
    /// <summary>Pixel width of the picture.</summary>
    public const int Width = 1200;

    /// <summary>Pixel height of the picture.</summary>
    public const int Height = 700;

    /// <summary>Draws the runs into a PNG at <paramref name="path"/>.</summary>
    public static void Save(IReadOnlyList<RunResult> runs, string path)
    {
        Plot plot = new();
        // Needs at least one run. The title and the width of the time axis come from the first, so
        // the runs should share policy, ads and hours.
        RunResult first = runs[0];
        string seeds = runs.Count == 1 ? $"seed {first.Seed}" : $"{runs.Count} seeds";
        plot.Title($"Gold and levels passed — policy {first.Settings.PolicyName}, ads {first.Settings.AdsName}, {seeds}");
        plot.XLabel("simulated hours");
        plot.Axes.Left.Label.Text = "gold (log scale)";
        plot.Axes.Right.Label.Text = "levels passed";

        // Major ticks fall on whole exponents only, so each label is a whole power of ten.
        NumericAutomatic logTicks = new()
        {
            MinorTickGenerator = new LogMinorTickGenerator(),
            IntegerTicksOnly = true,
            LabelFormatter = LogLabel,
        };
        plot.Axes.Left.TickGenerator = logTicks;

        // Both maxima start at 1, so the axes keep a usable height when no run has gold or passed
        // a level: the tops are then 1.5 and 2.1.
        double maxLog = 1;
        int maxLevels = 1;
        for (int k = 0; k < runs.Count; k++)
        {
            RunResult run = runs[k];
            List<double> gx = new();
            List<double> gy = new();
            List<double> ix = new();
            List<double> iy = new();
            for (int i = 0; i < run.Rows.Count; i++)
            {
                ProgressionRow r = run.Rows[i];
                double h = r.Seconds / 3600.0;
                // Zero has no finite logarithm, so such a minute adds no point and the line joins
                // its neighbours directly.
                if (r.Gold > 0)
                {
                    double lg = BigInt.Log10(r.Gold);
                    gx.Add(h);
                    gy.Add(lg);
                    maxLog = Math.Max(maxLog, lg);
                }

                // Income has its own time list, since the minutes skipped here can differ from
                // those skipped for gold.
                if (r.IncomePerMinute > 0)
                {
                    double li = BigInt.Log10(r.IncomePerMinute);
                    ix.Add(h);
                    iy.Add(li);
                    maxLog = Math.Max(maxLog, li);
                }
            }

            // Levels at the moment they were passed, not rounded to the minute rows.
            List<double> lx = new() { 0 };
            List<double> ly = new() { 0 };
            HashSet<(int, int)> seen = new();
            foreach (Milestone m in run.Milestones)
            {
                // Add returns false for a level already seen, so playing it again raises no step.
                if (m.Kind == MilestoneKind.LevelPassed && seen.Add((m.City, m.Level)))
                {
                    lx.Add(m.Seconds / 3600.0);
                    ly.Add(seen.Count);
                }
            }

            int passed = seen.Count;

            // Repeats the final count at the end of the run, so the line goes on flat after the
            // last pass.
            lx.Add(run.SimulatedSeconds / 3600.0);
            ly.Add(passed);
            maxLevels = Math.Max(maxLevels, passed);

            Color color = plot.Add.Palette.GetColor(k);
            string suffix = runs.Count == 1 ? string.Empty : $" (seed {run.Seed})";
            if (gx.Count > 0)
            {
                var gold = plot.Add.ScatterLine(gx.ToArray(), gy.ToArray(), color);
                gold.LineWidth = 2;
                gold.LegendText = "gold" + suffix;
            }

            if (ix.Count > 0)
            {
                var income = plot.Add.ScatterLine(ix.ToArray(), iy.ToArray(), color.WithAlpha(0.5));
                income.LineWidth = 1;
                income.LinePattern = LinePattern.Dotted;
                income.LegendText = "gold earned per minute" + suffix;
            }

            if (lx.Count > 1)
            {
                var levels = plot.Add.ScatterLine(lx.ToArray(), ly.ToArray(), color.WithAlpha(0.7));
                // Steps keep the count level until the moment of the next pass instead of sloping
                // towards it.
                levels.ConnectStyle = ConnectStyle.StepHorizontal;
                levels.LinePattern = LinePattern.Dashed;
                levels.LineWidth = 2;
                levels.Axes.YAxis = plot.Axes.Right;
                levels.LegendText = "levels passed" + suffix;
            }
        }

        plot.Axes.SetLimitsX(0, Math.Max(first.Hours, 1.0 / 60));
        // A highest log of 6.2 gives a top of 7.5, which leaves room above the lines.
        plot.Axes.SetLimitsY(0, Math.Ceiling(maxLog) + 0.5, plot.Axes.Left);
        plot.Axes.SetLimitsY(0, maxLevels * 1.1 + 1, plot.Axes.Right);
        plot.ShowLegend(Alignment.UpperLeft);
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null)
        {
            Directory.CreateDirectory(dir);
        }

        plot.SavePng(path, Width, Height);
    }

    // The axis holds log10 of the gold; labels show the gold itself.
    private static string LogLabel(double exponent)
    {
        if (exponent < 0)
        {
            return string.Empty;
        }

        // Exponent 3 reads "1,000" and 5 reads "100,000"; from 6 on the short form "1e6" keeps
        // labels narrow.
        if (exponent <= 5)
        {
            return Math.Pow(10, exponent).ToString("#,0", CultureInfo.InvariantCulture);
        }

        return "1e" + exponent.ToString("0", CultureInfo.InvariantCulture);
    }
}
