using Velmot.Game.Data;

namespace Velmot.Game.Tests.Data;

/// <summary>
/// The start-up warm-up must keep going through the same readers as the loading steps: a change that made
/// its documents unreadable would leave it failing quietly, and the loading frames slow again.
/// </summary>
public sealed class StartupWarmUpTests
{
    [Fact]
    public void Its_json_and_saves_read_back_as_written()
    {
        Assert.True(StartupWarmUp.Run());
    }
}
