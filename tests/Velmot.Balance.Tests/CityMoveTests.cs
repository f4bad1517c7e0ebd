using Velmot.Game.Autoplay;

namespace Velmot.Balance.Tests;

/// <summary>One run long enough to open the second city, shared by the tests that need it; its folder goes when they are done.</summary>
public sealed class SecondCityRun : IDisposable
{
    private readonly TempDir folder = new("velmot-city2");

    public SecondCityRun()
    {
        Dir = folder.Path;
        try
        {
            // The shipped economy gives the first city 30 to 60 minutes with this player (about 50 today): an hour
            // opens the second one and passes a level there.
            SimulateOptions o = new() { Hours = 1.0, Seed = 9, OutDir = Dir };
            Run = SimulationRunner.Run(o, 9, Dir, null);
            ResultFiles.Write(Run, Dir);
        }
        catch
        {
            // A run that fails never reaches the tests, so nothing would dispose of it.
            folder.Dispose();
            throw;
        }
    }

    public string Dir { get; }

    public RunResult Run { get; }

    public void Dispose() => folder.Dispose();
}

/// <summary>The player moves to a new city through the map, and deals with the welcome-back dialog of a save.</summary>
[Collection(RuntimeCollection.Name)]
public sealed class CityMoveTests : IClassFixture<SecondCityRun>
{
    private readonly SecondCityRun run;

    public CityMoveTests(SecondCityRun run)
    {
        this.run = run;
    }

    [Fact]
    public void When_the_second_city_opens_the_player_goes_there_through_the_map()
    {
        Milestone opened = Assert.Single(run.Run.Milestones, m => m.Kind == MilestoneKind.CityOpened);
        Assert.Equal(2, opened.City);
        Assert.Equal(1, run.Run.CityMoves);
        ProgressionRow last = run.Run.Rows[^1];
        Assert.Equal(2, last.City);

        // Levels are passed in the new city, not the old one replayed.
        Assert.Contains(run.Run.Milestones, m => m.Kind == MilestoneKind.LevelPassed && m.City == 2 && m.Seconds > opened.Seconds);
        Assert.DoesNotContain(run.Run.Milestones, m => m.Kind == MilestoneKind.LevelPassed && m.City == 1 && m.Seconds > opened.Seconds);
    }

    [Fact]
    public void A_save_with_idle_income_opens_with_the_welcome_back_dialog_and_the_player_claims_it()
    {
        Assert.True(run.Run.Rows[^1].IdleIncomePerSecond > 0, "the first city left behind pays idle income");
        using TempDir temp = new("velmot-back");
        string dir = temp.Path;
        SimulateOptions o = new() { Hours = 0.02, Seed = 9, Policy = AutoplayPolicy.Idle, OutDir = dir, DataDir = run.Dir };
        RunResult back = SimulationRunner.Run(o, 9, dir, null);

        // The first round waits for the dialog; only once it is claimed do the crew and the idle tick pay.
        Assert.True(back.Rows[0].Gold > run.Run.Rows[^1].Gold, "nothing was earned: the welcome-back dialog was left open");
        Assert.True(back.Rows[0].IncomePerMinute > 0);
        Assert.Equal(0, back.GameErrors);
    }
}
