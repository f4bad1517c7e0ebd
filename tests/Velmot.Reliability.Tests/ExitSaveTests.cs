using System.Globalization;
using System.Text.RegularExpressions;
using Velmot.Game.Data;

namespace Velmot.Reliability.Tests;

/// <summary>
/// The program writes the tick's save off the frame; when it ends, the file must hold the progress as it was
/// at the very end, not the last tick's nor a save still on its way.
/// </summary>
[Collection(RuntimeCollection.Name)]
public sealed class ExitSaveTests : IDisposable
{
    private readonly TempFolder data = new("exit");

    public void Dispose() => data.Dispose();

    [Theory]
    [InlineData("8.5")]
    [InlineData("300.5")]
    public void A_headless_run_ends_with_its_final_progress_in_the_file(string seconds)
    {
        // Off the tick's beat, so the run ends between two ticks; the program has returned, so nothing waits.
        (int code, string stdout, string stderr) = BlockedFolderStartTests.RunProgram("--headless", "--seconds", seconds, "--data-dir", data.Path, "--seed", "3", "--autoplay", "cheapest");

        Assert.True(code == 0, $"exit code {code}\n{stderr}");
        BigInt gold = BigInt.Parse(Regex.Match(stdout, "gold=([0-9]+)").Groups[1].Value, CultureInfo.InvariantCulture);
        GameDataModel saved = SaveFileReader.Read(File.ReadAllBytes(data.File(DataCtl.FileName)));
        Assert.Equal(gold, saved.Gold);
        Assert.Empty(Directory.GetFiles(data.Path, "*.tmp"));

        // The program's ticks went through the background writer, not the synchronous save.
        Assert.True(DataCtl.Instance.BackgroundWritesFinished > 0, "the program saved on the frame");
    }

    [Fact]
    public void Quitting_right_after_a_change_keeps_the_change_and_the_last_tick_is_not_left_on_its_way()
    {
        GameWorld w = GameWorld.Boot(data.Path, new DateTime(2026, 6, 1, 9, 0, 0, DateTimeKind.Local));
        w.Host.Run(3.5);
        DataCtl.Instance.GameData.Gold += 12_345; // earned after the last tick
        DataCtl.Instance.GameData.GetMapProgress(1)!.UpdateAttrLevel(GameAttrType.Speed, 3);

        Velmot.Engine.Runtime.Quit();

        // Read as it lies, without waiting for the writer: the end of the game must have done that.
        GameDataModel saved = SaveFileReader.Read(File.ReadAllBytes(data.File(DataCtl.FileName)));
        Assert.Equal(DataCtl.Instance.GameData.Gold, saved.Gold);
        Assert.Equal(3, saved.GetMapProgress(1)!.GetAttrLevel(GameAttrType.Speed));
        Assert.Empty(w.Log.Errors);
    }
}
