using System.Globalization;
using Velmot.Engine;
using Velmot.Game.Autoplay;
using Velmot.Game.Data;
using Xunit.Abstractions;

namespace Velmot.Reliability.Tests;

/// <summary>
/// The save cannot be written for a while: a full disk, or a data folder that takes no new file. The game
/// must play on, say once per outage that it cannot save, keep the last good file as it was, and save
/// everything again as soon as it can.
/// <para>
/// The faults are real ones from the kernel, made without privileges: the save's temporary file is a link
/// to /dev/full (every write fails with "no space left on device"), or its name is taken by a folder. A
/// chmod'ed folder is tried too where it means something: root writes into it regardless.
/// </para>
/// </summary>
[Collection(RuntimeCollection.Name)]
public sealed class SaveFailureTests : IDisposable
{
    private readonly TempFolder data = new("nosave");
    private readonly ITestOutputHelper output;

    public SaveFailureTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    public static TheoryData<string> Faults()
    {
        TheoryData<string> faults = new() { "disk full", "temporary file name taken by a folder" };
        if (ChmodStopsWrites())
        {
            faults.Add("read-only folder");
        }

        return faults;
    }

    public void Dispose()
    {
        Lift("read-only folder", data.Path);
        data.Dispose();
    }

    [LinuxTheory]
    [MemberData(nameof(Faults))]
    public void The_game_plays_on_says_once_it_cannot_save_and_saves_all_again_when_it_can(string fault)
    {
        GameWorld w = GameWorld.Boot(data.Path, new DateTime(2026, 6, 1, 9, 0, 0, DateTimeKind.Local), new AutoplaySettings(AutoplayPolicy.Cheapest, AutoplayAds.Never));
        w.Host.Run(30);
        string save = data.File(DataCtl.FileName);

        for (int outage = 1; outage <= 2; outage++)
        {
            // The last good save is on the disk before the fault comes (the tick's save is written off the frame).
            GameWorld.FlushSaves();
            byte[] lastGood = File.ReadAllBytes(save);
            Progress atStart = Progress.Of(DataCtl.Instance.GameData);

            // Twenty seconds without a save; the fault is put back before each frame (a failed save removes
            // its temporary file, and with it the link). The writer is let finish after each frame, so that it
            // never finds the link gone between two saves; its failures still reach the log from the main thread.
            for (int f = 0; f < 20 * 60; f++)
            {
                Apply(fault, data.Path);
                w.Host.RunFrame();
                GameWorld.FlushSaves();
            }

            Assert.True(DataCtl.Instance.SaveFailing, $"{fault}: the saves did not fail");
            Assert.Equal(lastGood, File.ReadAllBytes(save));
            Assert.Equal(outage, CountContaining(w.Log.Errors, "could not be saved"));
            Progress atEnd = Progress.Of(DataCtl.Instance.GameData);
            Assert.True(atEnd.CompareTo(atStart) > 0, $"{fault}: the game stopped while it could not save");

            Lift(fault, data.Path);
            w.Host.Run(1.05);
            GameWorld.FlushSaves();
            Assert.False(DataCtl.Instance.SaveFailing, $"{fault}: no save once the fault was gone\n{w.Errors}");
            Assert.Equal(outage, CountContaining(w.Log.Infos, "saved again"));
            Progress onDisk = Progress.Of(GameWorld.ReadSave(data.Path));
            Assert.False(onDisk.IsBehind(atEnd), $"{fault}: the save after the outage ({onDisk}) is behind the game at its end ({atEnd})");
            LongMode.Record(output, string.Create(CultureInfo.InvariantCulture, $"save failure '{fault}', outage {outage}: 20 s of play without a save, 1 error line ({w.Log.Errors[^1]}), file untouched, then saved at ({onDisk})"));
        }

        Assert.Equal(2, w.Log.Errors.Count);
        Assert.Equal(0, Runtime.FailureCount);
        Assert.Empty(Directory.GetFiles(data.Path, "*.tmp"));
    }

    private static void Apply(string fault, string folder)
    {
        string tmp = Path.Combine(folder, DataCtl.FileName + ".tmp");
        switch (fault)
        {
            case "disk full":
                if (!File.Exists(tmp))
                {
                    File.CreateSymbolicLink(tmp, "/dev/full");
                }

                break;
            case "temporary file name taken by a folder":
                Directory.CreateDirectory(tmp);
                break;
            default:
                SetMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                break;
        }
    }

    private static void Lift(string fault, string folder)
    {
        string tmp = Path.Combine(folder, DataCtl.FileName + ".tmp");
        switch (fault)
        {
            case "disk full":
                File.Delete(tmp);
                break;
            case "temporary file name taken by a folder":
                Directory.Delete(tmp);
                break;
            default:
                if (Directory.Exists(folder))
                {
                    SetMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                }

                break;
        }
    }

    // Root (as in CI) writes into a folder whatever its mode says; there the case cannot be made this way.
    private static bool ChmodStopsWrites()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        using TempFolder probe = new("probe");
        SetMode(probe.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            File.WriteAllText(probe.File("x"), "x");
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
        finally
        {
            SetMode(probe.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    private static void SetMode(string path, UnixFileMode mode)
    {
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, mode);
        }
    }

    private static int CountContaining(IReadOnlyList<string> lines, string part)
    {
        int n = 0;
        foreach (string l in lines)
        {
            if (l.Contains(part, StringComparison.Ordinal))
            {
                n++;
            }
        }

        return n;
    }
}
