/*
 * Checks three pieces of the built-in player: taking its options out of a command line, installing
 * it across a runtime reset, and choosing which attribute to raise. The argument and choice tests
 * only pass values in and compare what comes back, so they run outside the runtime collection. The
 * installer test resets the static runtime and looks objects up by name, so it belongs to that
 * collection.
 */
using Velmot.Engine;
using Velmot.Game.Autoplay;

namespace Velmot.Balance.Tests;

public sealed class AutoplayArgsTests
{
    /// <summary>
    /// Without --autoplay the settings come back null, so s?.Policy and s?.Ads are null too, which
    /// is how the first row tells "no player" from a chosen policy. With only --autoplay, ads
    /// default to Never. IDLE shows that case is ignored.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless", "--seconds", "5" }, null, null, new[] { "--headless", "--seconds", "5" })]
    [InlineData(new[] { "--autoplay", "balanced" }, AutoplayPolicy.Balanced, AutoplayAds.Never, new string[0])]
    [InlineData(new[] { "--seed", "3", "--autoplay", "IDLE", "--ads", "always", "--headless" }, AutoplayPolicy.Idle, AutoplayAds.Always, new[] { "--seed", "3", "--headless" })]
    public void The_players_options_are_taken_out_and_the_rest_kept_in_order(string[] args, AutoplayPolicy? policy, AutoplayAds? ads, string[] rest)
    {
        Assert.True(AutoplayArgs.TryExtract(args, out List<string> left, out AutoplaySettings? s, out string? error));
        Assert.Null(error);
        Assert.Equal(rest, left);
        Assert.Equal(policy, s?.Policy);
        Assert.Equal(ads, s?.Ads);
    }

    /// <summary>
    /// An option name is not taken as the policy: --autoplay followed by --headless fails just like
    /// --autoplay at the end. --ads alone is refused too, because it has no player to apply to.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--autoplay" }, "option '--autoplay' needs a policy")]
    [InlineData(new[] { "--autoplay", "--headless" }, "option '--autoplay' needs a policy")]
    [InlineData(new[] { "--autoplay", "fast" }, "option '--autoplay': 'fast' is not a policy")]
    [InlineData(new[] { "--autoplay", "cheapest", "--ads", "yes" }, "option '--ads': 'yes' must be always or never")]
    [InlineData(new[] { "--ads", "always" }, "it needs '--autoplay POLICY'")]
    public void Bad_values_are_named(string[] args, string expected)
    {
        Assert.False(AutoplayArgs.TryExtract(args, out _, out _, out string? error));
        Assert.Contains(expected, error);
    }
}

[Collection(RuntimeCollection.Name)]
public sealed class AutoplayInstallerTests
{
    [Fact]
    public void A_player_asked_for_before_the_reset_is_there_after_it_once()
    {
        // The request is made before the reset and acted on by it; pointer: false is what makes
        // the hand a DirectHand below.
        AutoplayInstaller.InstallAfterNextReset(new AutoplaySettings(AutoplayPolicy.Balanced, AutoplayAds.Always), pointer: false);
        Runtime.Reset();
        GameObject? go = GameObject.Find(AutoplayInstaller.ObjectName);
        Assert.NotNull(go);
        AutoPlayer? player = go!.GetComponent<AutoPlayer>();
        Assert.NotNull(player);
        Assert.Equal(AutoplayPolicy.Balanced, player!.Settings.Policy);
        Assert.IsType<DirectHand>(player.Hand);

        // A request is used up by one reset, so a second one clears the player away and does not
        // bring it back.
        Runtime.Reset();
        Assert.Null(GameObject.Find(AutoplayInstaller.ObjectName));
    }
}

public sealed class AutoplayChoiceTests
{
    /// <summary>
    /// Cheapest takes the lowest price among the raisable entries and, on a tie, the first index:
    /// levels 5, 0, 0 at prices 100, 100, 200 give 0. Balanced takes the lowest level first and
    /// uses the price only between equals: levels 3, 2, 2 at 10, 999, 500 give 2. The answer is -1
    /// when nothing may be raised or the policy is Idle.
    /// </summary>
    [Theory]
    [InlineData(AutoplayPolicy.Cheapest, new[] { 0, 0, 0 }, new long[] { 300, 100, 200 }, new[] { true, true, true }, 1)]
    [InlineData(AutoplayPolicy.Cheapest, new[] { 0, 0, 0 }, new long[] { 300, 100, 200 }, new[] { true, false, true }, 2)]
    [InlineData(AutoplayPolicy.Cheapest, new[] { 5, 0, 0 }, new long[] { 100, 100, 200 }, new[] { true, true, true }, 0)]
    [InlineData(AutoplayPolicy.Cheapest, new[] { 0, 0, 0 }, new long[] { 1, 1, 1 }, new[] { false, false, false }, -1)]
    [InlineData(AutoplayPolicy.Balanced, new[] { 3, 2, 3 }, new long[] { 10, 999, 5 }, new[] { true, true, true }, 1)]
    [InlineData(AutoplayPolicy.Balanced, new[] { 3, 2, 2 }, new long[] { 10, 999, 500 }, new[] { true, true, true }, 2)]
    [InlineData(AutoplayPolicy.Balanced, new[] { 3, 2, 2 }, new long[] { 10, 999, 500 }, new[] { true, false, false }, 0)]
    [InlineData(AutoplayPolicy.Idle, new[] { 0, 0, 0 }, new long[] { 1, 1, 1 }, new[] { true, true, true }, -1)]
    public void The_policy_picks_what_it_says(AutoplayPolicy policy, int[] levels, long[] prices, bool[] raisable, int expected)
    {
        BigInt[] p = prices.Select(x => (BigInt)x).ToArray();
        Assert.Equal(expected, AutoplayChoice.Pick(policy, levels, p, raisable));
    }
}
