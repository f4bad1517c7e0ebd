using System.Diagnostics;
using System.Globalization;
using Velmot.Game.Data;
using Xunit.Abstractions;

namespace Velmot.Reliability.Tests;

/// <summary>
/// The real program, headless with the built-in player, is killed with SIGKILL at random instants and
/// started again on the same data folder. A headless run simulates a few hundred game seconds per wall
/// second and saves every game second, so a save is under way every few milliseconds, and with frames
/// of one second in every frame; some random kills land inside saves (a left-over temporary file shows it),
/// and every fourth run is frozen at random moments until one finds a write under way, and killed there.
/// After every kill the folder must load through the game's own loader, and the progress must not be behind
/// the last save read before the kill.
/// </summary>
[Collection(RuntimeCollection.Name)]
public sealed class CrashConsistencyTests
{
    private readonly ITestOutputHelper output;

    public CrashConsistencyTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    [LinuxFact]
    public void Kills_at_random_instants_never_lose_a_completed_save()
    {
        int kills = LongMode.Pick(24, 200);
        int seed = int.TryParse(Environment.GetEnvironmentVariable("VELMOT_CRASH_SEED"), CultureInfo.InvariantCulture, out int s) ? s : 20261223;
        Random rng = new(seed);
        using TempFolder data = new("crash");
        string save = data.File(DataCtl.FileName);

        int midSave = 0;
        int midSaveCoarse = 0;
        int aimed = 0;
        int snapshotsRead = 0;
        int loads = 0;
        int fromBackup = 0;
        int newGames = 0;
        int lost = 0;
        int aheadOfLastRead = 0;
        int selfExits = 0;
        List<string> faults = new();
        Progress? first = null;
        Progress last = default;
        bool anySnapshot = false;
        Stopwatch wall = Stopwatch.StartNew();

        // A kill inside a save is what the test is for; runs go on past the count until one has landed there.
        int k = 0;
        while (++k <= kills || (midSave == 0 && k <= kills * 4))
        {
            // From inside start-up (loading, the backup copy) to well into steady play.
            double delay = k % 4 == 0 ? 0.02 + (rng.NextDouble() * 0.3) : 0.1 + (rng.NextDouble() * 1.4);
            // Every other run takes frames of one second: a save in every frame, so a kill is more likely to land
            // inside one; the others run the normal 1/60 s frame.
            bool coarse = k % 2 == 0;
            List<string> args =
            [
                "--headless", "--seconds", "10000000", "--autoplay", "cheapest", "--ads", "always",
                "--data-dir", data.Path, "--seed", (seed + k).ToString(CultureInfo.InvariantCulture),
            ];
            if (coarse)
            {
                args.Add("--step");
                args.Add("1");
            }

            using GameProcess game = GameProcess.Start(args);

            // Read every save the run completes until the kill: the last one read is the floor.
            Stopwatch run = Stopwatch.StartNew();
            while (run.Elapsed.TotalSeconds < delay && !game.HasExited)
            {
                if (TryRead(save, out GameDataModel? model, out string? torn))
                {
                    snapshotsRead++;
                    last = Progress.Of(model);
                    first ??= last;
                    anySnapshot = true;
                }
                else if (torn != null)
                {
                    faults.Add($"kill {k}: a reader saw a damaged save while the game ran: {torn}");
                }

                Thread.Sleep(1);
            }

            // Every fourth run aims at a write. A write is over in a few tens of microseconds, so on a fast
            // machine random instants alone rarely land inside one: once its instant has come, the run is frozen
            // at random moments until one finds the save's temporary file made by this run, and is killed
            // there, frozen, so nothing of the write goes on.
            if (k % 4 == 2)
            {
                DateTime leftover = File.Exists(save + ".tmp") ? File.GetLastWriteTimeUtc(save + ".tmp") : DateTime.MinValue;
                for (int tries = 0; tries < 400 && !game.HasExited; tries++)
                {
                    if (!game.Freeze())
                    {
                        break;
                    }

                    if (File.Exists(save + ".tmp") && File.GetLastWriteTimeUtc(save + ".tmp") != leftover)
                    {
                        aimed++;
                        break;
                    }

                    game.Thaw();
                    Thread.SpinWait(rng.Next(100, 20_000));
                }
            }

            if (game.HasExited)
            {
                selfExits++;
                faults.Add($"kill {k}: the game ended by itself with exit code {game.ExitCode} before the kill");
            }

            game.KillHard();

            if (File.Exists(save + ".tmp"))
            {
                midSave++;
                if (coarse)
                {
                    midSaveCoarse++;
                }
            }

            if (File.Exists(save + ".bak") && !TryRead(save + ".bak", out _, out string? bakProblem))
            {
                faults.Add($"kill {k}: the backup does not load: {bakProblem}");
            }

            if (!File.Exists(save))
            {
                if (anySnapshot)
                {
                    faults.Add($"kill {k}: the save file is gone");
                }

                continue;
            }

            (GameDataModel loaded, string? notice, _) = GameLoader.Load(data.Path);
            loads++;
            if (notice != null)
            {
                if (notice.Contains("restored from", StringComparison.Ordinal))
                {
                    fromBackup++;
                }
                else
                {
                    newGames++;
                }

                faults.Add($"kill {k}: the loader needed a fallback: {notice}");
            }

            Progress now = Progress.Of(loaded);
            if (anySnapshot && now.IsBehind(last))
            {
                lost++;
                faults.Add($"kill {k}: the progress went back from ({last}) to ({now})");
            }
            else if (anySnapshot && now.CompareTo(last) > 0)
            {
                aheadOfLastRead++;
            }
        }

        string[] damaged = Directory.GetFiles(data.Path, DataCtl.FileName + ".damaged-*");
        foreach (string d in damaged)
        {
            faults.Add($"a start-up moved a damaged save aside: {Path.GetFileName(d)}");
        }

        // A clean run at the end: the folder the kills left behind is an ordinary one.
        using (GameProcess final = GameProcess.Start(["--headless", "--seconds", "3", "--data-dir", data.Path, "--seed", "1"]))
        {
            Assert.True(final.WaitForExit(TimeSpan.FromSeconds(60)), "the run after the kills did not end");
            Assert.Equal(0, final.ExitCode);
        }

        (GameDataModel end, string? endNotice, _) = GameLoader.Load(data.Path);
        int logErrors = CountErrorLines(data.File("velmot.log"));

        LongMode.Record(output, string.Create(
            CultureInfo.InvariantCulture,
            $"crash: seed {seed}, kills {k - 1}, killed mid-save (temporary file left) {midSave} ({midSaveCoarse} with one-second frames, {aimed} frozen inside a write), saves read between kills {snapshotsRead}, loads after a kill {loads}, fallbacks to the backup {fromBackup}, new games {newGames}, progress lost {lost}, kills after unread newer saves {aheadOfLastRead}, self exits {selfExits}, error lines in the log {logErrors}, from ({first}) to ({Progress.Of(end)}), wall {wall.Elapsed.TotalSeconds:0.0} s"));

        Assert.Empty(faults);
        Assert.Null(endNotice);
        Assert.Equal(0, logErrors);

        // The harness proves something only if the kills met a game that was saving and moving on.
        Assert.True(snapshotsRead >= kills, $"only {snapshotsRead} saves were read in {kills} runs");
        Assert.True(midSave > 0, "no kill landed inside a save; the instants do not cover the saves");
        Assert.True(Progress.Of(end).CompareTo(first!.Value) > 0, "the game made no progress across the runs");
    }

    // A save the game completed is whole: the rename puts it there in one step. A missing file is no fault.
    private static bool TryRead(string path, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out GameDataModel? model, out string? problem)
    {
        model = null;
        problem = null;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (FileNotFoundException)
        {
            return false;
        }

        try
        {
            model = SaveFileReader.Read(bytes);
            return true;
        }
        catch (SaveFileException e)
        {
            problem = $"{Path.GetFileName(path)}: {e.Message} ({bytes.Length} bytes)";
            return false;
        }
    }

    private static int CountErrorLines(string log)
    {
        int n = 0;
        foreach (string line in File.ReadLines(log))
        {
            if (line.Contains(" ERROR ", StringComparison.Ordinal))
            {
                n++;
            }
        }

        return n;
    }
}
