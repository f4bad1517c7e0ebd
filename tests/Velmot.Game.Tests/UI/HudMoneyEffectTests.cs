/*
 * Checks the reward text that flies to the gold counter. Each GameShowMoneyEffect event makes a
 * copy of TextReward, which waits, then moves and shrinks towards the counter and is destroyed on
 * landing. The effect is for show only, so the player's gold must not change. The tests step
 * through time with HudWorld.Run and find the copies with Copies.
 */
using System.Numerics;
using Velmot.Engine;
using Velmot.Engine.UI;
using Velmot.Game.App;
using Velmot.Game.Data;
using Velmot.Game.Tests.Data;
using Velmot.Game.UI;
using Velmot.Game.Util;

namespace Velmot.Game.Tests.UI;

[Collection(RuntimeCollection.Name)]
public sealed class HudMoneyEffectTests
{
    [Fact]
    public void A_reward_flies_to_the_gold_counter_shrinking_and_leaves_the_gold_alone()
    {
        HudWorld w = HudWorld.Create();
        // A starting amount other than zero shows both a wrongly added reward and a reset.
        HudWorld.SetGold(50);
        int vibrations = HudWorld.Vibrations;

        EventManager.Notify(GameEvent.GameShowMoneyEffect, new BigInt(4321));

        Assert.True(w.Hud.MoneyEff.ActiveSelf);
        List<GameObject> flying = Copies(w);
        GameObject copy = Assert.Single(flying);
        Assert.True(copy.ActiveSelf);
        Assert.Equal("4.32k", copy.GetComponent<Text>()!.Value);
        Assert.Equal(vibrations + 1, HudWorld.Vibrations);
        Assert.Equal(new BigInt(50), HudWorld.Data.Gold);

        // It waits before it flies.
        Vector3 start = copy.Transform.Position;
        // The times add up: at 1.45 s the copy is still waiting, at 1.65 s it is in flight, and at
        // 1.85 s it has landed.
        HudWorld.Run(1.45f);
        Assert.Equal(start, copy.Transform.Position);

        // Half-way through the flight it is nearer the counter and smaller.
        HudWorld.Run(0.2f);
        Vector3 target = w.Hud.TextGold.Transform.Position;
        Assert.True(Vector3.Distance(copy.Transform.Position, target) < Vector3.Distance(start, target));
        Assert.True(copy.Transform.LocalScale.X < 1f);

        HudWorld.Run(0.2f);
        Assert.True(copy.IsDestroyed);
        Assert.False(w.Hud.MoneyEff.ActiveSelf);
        Assert.False(w.Hud.TextReward.GameObject.ActiveSelf);
        Assert.Equal(new BigInt(50), HudWorld.Data.Gold);
    }

    [Fact]
    public void Two_rewards_in_quick_succession_fly_on_their_own_and_the_first_landing_hides_the_effect()
    {
        HudWorld w = HudWorld.Create();

        EventManager.Notify(GameEvent.GameShowMoneyEffect, new BigInt(100));
        HudWorld.Run(0.5f);
        EventManager.Notify(GameEvent.GameShowMoneyEffect, new BigInt(200));

        List<GameObject> copies = Copies(w);
        Assert.Equal(2, copies.Count);
        Assert.Equal(new[] { "100", "200" }, new[] { copies[0].GetComponent<Text>()!.Value, copies[1].GetComponent<Text>()!.Value });

        // The first one has landed; the second is still on its way although the effect is hidden.
        HudWorld.Run(1.4f);
        Assert.True(copies[0].IsDestroyed);
        Assert.False(copies[1].IsDestroyed);
        Assert.True(copies[1].ActiveSelf);
        Assert.False(w.Hud.MoneyEff.ActiveSelf);

        // Brings the second reward to 2.0 s, past its own landing.
        HudWorld.Run(0.6f);
        Assert.True(copies[1].IsDestroyed);
    }

    /// <summary>
    /// A copy has the name of TextReward and the same parent, so siblings are matched by name and
    /// TextReward itself is left out. The list follows child order, which the test with two rewards
    /// relies on to tell the older copy from the newer.
    /// </summary>
    private static List<GameObject> Copies(HudWorld w)
    {
        List<GameObject> found = new();
        Transform parent = w.Hud.TextReward.Transform.Parent!;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            GameObject go = parent.GetChild(i).GameObject;
            if (go.Name == w.Hud.TextReward.GameObject.Name && go != w.Hud.TextReward.GameObject)
            {
                found.Add(go);
            }
        }

        return found;
    }
}
