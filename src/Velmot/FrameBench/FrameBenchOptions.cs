/*
 * Turns the words after the sub-command's name into one settings object, from which
 * FrameBenchCommand.Run picks what to do. Parse starts from the defaults, walks the words once
 * from left to right and overwrites a setting for each option it knows. The first bad word ends
 * the walk with a FormatException, whose message Run prints above the usage text. Combinations are
 * not checked here: Run tests FirstFrame, then MemoryPausesMs, then StartupRuns, and only then
 * measures frames, so the earliest of these wins. The setters are private, so the settings stay
 * fixed once Parse returns.
 */
using System.Globalization;

namespace Velmot.FrameBench;

/// <summary>The command line of <c>bench-frame</c>.</summary>
internal sealed class FrameBenchOptions
{
    /// <summary>The usage text.</summary>
    public const string Usage =
        "usage: velmot bench-frame [--workers N] [--hire-over S] [--frames F] [--rounds R] [--warmup W] [--data-dir DIR] [--seed S] [--memory-probe READS]\n" +
        "       velmot bench-frame --startup RUNS\n" +
        "       velmot bench-frame --memory-pauses MS[,MS...] [--walks N] [--pause-wait sleep|spin] [--memory-probe READS]\n" +
        "  --workers N     workers on the stage, spawned by the game itself (default 1000)\n" +
        "  --hire-over S   seconds over which the crew is hired, one worker after another, as in play, so that\n" +
        "                  each is at another point of its trip (default 16; 0: all at once, the crew in step)\n" +
        "  --frames F      frames in each block of the game and of the bare sprite loop (default 300)\n" +
        "  --rounds R      blocks of each kind, alternating (default 5)\n" +
        "  --warmup W      frames of each kind run before measuring (default 120)\n" +
        "  --data-dir DIR  folder of the game's save and log (default: a fresh temporary folder)\n" +
        "  --seed S        seed of the game's random generator (default 1)\n" +
        "  --memory-probe READS\n" +
        "                  before each frame of either kind, outside its span, time READS dependent reads, one a\n" +
        "                  4 KB page, and show how the game's span followed the memory's speed (default 0: off)\n" +
        "  --startup RUNS  instead: launch the game to its first splash frame and an empty window to its first\n" +
        "                  frame, RUNS times each, side by side, and compare\n" +
        "  --memory-pauses MS[,MS...]\n" +
        "                  instead, with no window: walk the memory probe (READS reads, default 1024) after a pause\n" +
        "                  of each length in turn, N times each (--walks, default 200), and show how long a read\n" +
        "                  took after each; a pause sleeps (in whole milliseconds, the rest waited out on the\n" +
        "                  clock), or with --pause-wait spin keeps the thread busy throughout\n";

    /// <summary>Workers on the stage.</summary>
    public int Workers { get; private set; } = 1000;

    /// <summary>Seconds over which the crew is hired, evenly; 0 hires it in one frame.</summary>
    public float HireOver { get; private set; } = 16f;

    /// <summary>Frames in each block.</summary>
    public int Frames { get; private set; } = 300;

    /// <summary>Blocks of each kind.</summary>
    public int Rounds { get; private set; } = 5;

    /// <summary>Warm-up frames of each kind.</summary>
    public int Warmup { get; private set; } = 120;

    /// <summary>The data folder, or null for a fresh temporary one.</summary>
    public string? DataDir { get; private set; }

    /// <summary>Seed of the game's random generator.</summary>
    public int Seed { get; private set; } = 1;

    /// <summary>Reads of the memory probe before each measured frame (0: no probe).</summary>
    public int MemoryProbeReads { get; private set; }

    /// <summary>Pauses, in milliseconds, of the memory-after-a-pause mode (null: not that mode).</summary>
    public IReadOnlyList<double>? MemoryPausesMs { get; private set; }

    /// <summary>Walks after each pause in that mode.</summary>
    public int Walks { get; private set; } = 200;

    /// <summary>Whether that mode's pauses keep the thread busy instead of asleep.</summary>
    public bool PauseSpins { get; private set; }

    /// <summary>Launches to compare in the start-up mode (0: the frame benchmark).</summary>
    public int StartupRuns { get; private set; }

    /// <summary>Child of the start-up mode: "game" or "empty" (not for people).</summary>
    public string? FirstFrame { get; private set; }

    /// <summary>Reads the options; throws <see cref="FormatException"/> with a message naming the problem.</summary>
    public static FrameBenchOptions Parse(IReadOnlyList<string> args)
    {
        FrameBenchOptions o = new();
        // Each turn handles one option, which is one word ("--frames=10") or two ("--frames 10");
        // in the second case the body advances i once more, past the value.
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            string? value = null;
            // Only the first '=' splits, so "--data-dir=a=b" gives the folder "a=b". A word that
            // begins with '=' is not split and ends up as an unknown option.
            int eq = name.IndexOf('=', StringComparison.Ordinal);
            if (eq > 0)
            {
                value = name[(eq + 1)..];
                name = name[..eq];
            }
            else if (i + 1 < args.Count)
            {
                // The next word is the value whatever it looks like: in "--workers --frames 10"
                // the value is "--frames", which Positive then refuses.
                value = args[i + 1];
                i++;
            }

            // Reached with null only by a last word without '='. The name has not been looked up
            // yet, so a misspelt last option is also reported as needing a value.
            if (value == null)
            {
                throw new FormatException($"option '{name}' needs a value");
            }

            // Names must match exactly, case included. An option given twice keeps its later
            // value.
            switch (name)
            {
                case "--workers":
                    // Zero adds nobody: the number of hires in RunFrames comes out negative, and
                    // the crew is whoever the round started with.
                    o.Workers = Positive(name, value, allowZero: true);
                    break;
                case "--hire-over":
                    // Written as two tests that must hold, so that "NaN", which TryParse accepts,
                    // fails them. The upper limit also bounds the frame allowance RunFrames
                    // derives from it: 3600 s adds 3,600,000 frames.
                    o.HireOver = float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float over) && over >= 0f && over <= 3600f
                        ? over
                        : throw new FormatException($"option '--hire-over': '{value}' is not a number of seconds from 0 to 3600");
                    break;
                case "--frames":
                    o.Frames = Positive(name, value, allowZero: false);
                    break;
                case "--rounds":
                    o.Rounds = Positive(name, value, allowZero: false);
                    break;
                case "--warmup":
                    // Zero is allowed here, unlike for the measured blocks: RunGame returns at
                    // once when asked for no frames.
                    o.Warmup = Positive(name, value, allowZero: true);
                    break;
                case "--data-dir":
                    o.DataDir = value;
                    break;
                case "--seed":
                    o.Seed = int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)
                        ? seed
                        : throw new FormatException($"option '--seed': '{value}' is not a whole number");
                    break;
                case "--memory-probe":
                    // Zero means no probe in the frame benchmark, but in the pauses mode it makes
                    // Run fall back on DefaultPauseReads.
                    o.MemoryProbeReads = int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int reads) && reads >= 0 && reads <= MemoryProbe.MaxReads
                        ? reads
                        : throw new FormatException($"option '--memory-probe': '{value}' is not a whole number from 0 to {MemoryProbe.MaxReads}");
                    break;
                case "--memory-pauses":
                    // One bad entry refuses the whole list. Any list that parses is non-null, and
                    // that alone selects the pauses mode.
                    o.MemoryPausesMs = MemoryPauses.ParsePauses(value);
                    break;
                case "--walks":
                    // At least one walk, since the percentile of an empty array in MemoryPauses
                    // would clamp between 0 and -1, which throws.
                    o.Walks = Positive(name, value, allowZero: false);
                    break;
                case "--pause-wait":
                    o.PauseSpins = value switch
                    {
                        "sleep" => false,
                        "spin" => true,
                        _ => throw new FormatException($"option '--pause-wait': '{value}' is neither 'sleep' nor 'spin'"),
                    };
                    break;
                case "--startup":
                    // Zero is refused because it is the default by which Run knows that this mode
                    // was not asked for.
                    o.StartupRuns = Positive(name, value, allowZero: false);
                    break;
                case "--first-frame":
                    // Left out of the usage text; Run hands the word on to StartupBench.Child.
                    o.FirstFrame = value is "game" or "empty"
                        ? value
                        : throw new FormatException($"option '--first-frame': '{value}' is neither 'game' nor 'empty'");
                    break;
                default:
                    throw new FormatException($"unknown option '{name}'");
            }
        }

        return o;
    }

    /// <summary>
    /// Reads a whole number up to 1000000, from 0 or from 1 as allowZero says. Text that is no
    /// number and numbers too large for an int both fail in TryParse, so "3000000000" gets the same
    /// message as "2000000", which fails the upper limit. Thousands separators are not accepted:
    /// "1,000" is refused.
    /// </summary>
    private static int Positive(string name, string value, bool allowZero)
    {
        if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < (allowZero ? 0 : 1) || n > 1_000_000)
        {
            throw new FormatException($"option '{name}': '{value}' is not a whole number from {(allowZero ? 0 : 1)} to 1000000");
        }

        return n;
    }
}
