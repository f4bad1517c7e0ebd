using System.Text.RegularExpressions;
using Velmot.Game.Data;

namespace Velmot.Reliability.Tests;

/// <summary>
/// The program started on a data folder that takes no new file (read-only, or a full disk) but holds the
/// player's progress: the game must start on that progress and play, telling in its error output, once
/// each, that it cannot keep a log file, a backup or a save. The folder is made unwritable for the three
/// names the game writes by putting folders in their place, which stops root too.
/// </summary>
[Collection(RuntimeCollection.Name)]
public sealed class BlockedFolderStartTests : IDisposable
{
    private static readonly string[] Blocked = ["velmot.log", DataCtl.FileName + ".tmp", DataCtl.FileName + ".bak.tmp"];
    private readonly TempFolder data = new("blocked");

    public void Dispose() => data.Dispose();

    [Fact]
    public void A_folder_that_takes_no_file_still_starts_the_game_on_the_progress_in_it()
    {
        GameDataModel m = new() { Gold = 777, LocationMapId = 1, LatestMapId = 1 };
        m.UpdateProgress(1, new GameLevelDataModel());
        GameWorld.WriteSave(data.Path, m);
        byte[] before = File.ReadAllBytes(data.File(DataCtl.FileName));
        foreach (string name in Blocked)
        {
            Directory.CreateDirectory(data.File(name));
        }

        (int code, string stdout, string stderr) = RunProgram("--headless", "--seconds", "30", "--data-dir", data.Path, "--seed", "1");

        Assert.True(code == 0, $"exit code {code}\n{stderr}");
        BigInt gold = BigInt.Parse(Regex.Match(stdout, "gold=([0-9]+)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(gold > 777, $"the game did not play on the saved progress: {stdout}");
        Assert.Single(Regex.Matches(stderr, "velmot.log: the log file .* cannot be written"));
        Assert.Single(Regex.Matches(stderr, "the progress could not be saved"));
        Assert.Single(Regex.Matches(stderr, "the backup could not be written"));
        Assert.Equal(before, File.ReadAllBytes(data.File(DataCtl.FileName)));

        // Once the folder takes files again, the next run logs and saves as usual.
        foreach (string name in Blocked)
        {
            Directory.Delete(data.File(name));
        }

        (code, _, stderr) = RunProgram("--headless", "--seconds", "3", "--data-dir", data.Path, "--seed", "1");
        Assert.True(code == 0, $"exit code {code}\n{stderr}");
        Assert.Equal(string.Empty, stderr);
        Assert.True(File.Exists(data.File("velmot.log")));
        Assert.True(GameWorld.ReadSave(data.Path).Gold >= 777);
    }

    // The program in this process; its log writes to the console, so the console is caught too.
    internal static (int Code, string Stdout, string Stderr) RunProgram(params string[] args)
    {
        StringWriter stdout = new();
        StringWriter stderr = new();
        TextWriter oldOut = Console.Out;
        TextWriter oldErr = Console.Error;
        Console.SetOut(stdout);
        Console.SetError(stderr);
        try
        {
            int code = Velmot.Program.Run(args, stdout, stderr);
            return (code, stdout.ToString(), stderr.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
    }
}
