/*
 * Boots the game headless and drives its HUD with the same pointer input the autoplay player uses,
 * to prove that a greyed-out Speed button cannot be bought through. The test waits for the HUD and
 * the level data, taps while gold is short, grants the price and repeats the identical tap. Two
 * event listeners count upgrades and charges across both taps, so the second set of assertions
 * relies on the first having left both empty. Runtime, singletons and event bus are static, hence
 * the reset first and the save flush last.
 */
using Velmot.Engine;
using Velmot.Engine.Hosting;
using Velmot.Engine.UI;
using Velmot.Game.App;
using Velmot.Game.Autoplay;
using Velmot.Game.Data;
using Velmot.Game.UI;

namespace Velmot.Balance.Tests;

/// <summary>On the real HUD, the player's tap cannot buy what the HUD greys out.</summary>
[Collection(RuntimeCollection.Name)]
public sealed class GreyButtonTests
{
    [Fact]
    public void A_tap_on_the_grey_speed_button_buys_nothing_and_the_same_tap_buys_once_it_lights_up()
    {
        using TempDir temp = new("velmot-grey");
        string data = temp.Path;
        try
        {
            Runtime.Reset();
            Runtime.Log = new MemoryLog();
            GameBoot.Configure(new GameOptions { Headless = true, DataFolder = data, Seed = 1 });
            GameBoot.Start();
            HeadlessHost host = new();
            GameUICtl? hud = null;
            // Stops early once both the HUD and the level data exist; the lookups below read both.
            host.Run(30, () => (hud = FindHud()) != null && Context.Instance.CurrentLevelData != null);
            Assert.NotNull(hud);
            host.Run(1);

            Button? speed = FindBound(hud!, nameof(GameUICtl.OnUpgredeSpeed));
            Assert.NotNull(speed);
            GameLevelDataModel level = Context.Instance.CurrentLevelData!;
            BigInt price = ConfigCtl.Instance.GetAttrLevel(0)!.speedCost;
            Assert.True(DataCtl.Instance.GameData.Gold < price, "a new player cannot afford the first Speed step");
            Assert.False(speed!.Interactable);
            Assert.False(AutoplayHand.TryReach(speed, out _));

            // Listening starts only after boot, so events raised while the game starts are not
            // counted.
            int speedEvents = 0;
            List<BigInt> charges = new();
            EventManager.AddListener(GameEvent.GameUpdateWorkerSpeed, this, _ => speedEvents++);
            EventManager.AddListener(GameEvent.GameUpdateGold, this, d =>
            {
                // Gold events carry a signed change. The income granted further down is positive
                // on this same event and must not be taken for a charge.
                if (d is BigInt delta && delta.Sign < 0)
                {
                    charges.Add(delta);
                }
            });
            Tap(host, speed);
            Assert.Equal(0, level.GetAttrLevel(GameAttrType.Speed));
            Assert.Equal(0, speedEvents);
            Assert.Empty(charges);

            // The income a player would earn, given at once: now the button lights up and the same tap buys.
            EventManager.Notify(GameEvent.GameUpdateGold, price);
            Assert.True(speed.Interactable);
            Assert.True(AutoplayHand.TryReach(speed, out _));
            Tap(host, speed);
            Assert.Equal(1, level.GetAttrLevel(GameAttrType.Speed));
            Assert.Equal(1, speedEvents);
            // One charge of exactly the price: neither a second purchase nor a different amount
            // would pass.
            Assert.Equal(new[] { -price }, charges);
        }
        finally
        {
            // A save may still be on its way into the folder about to go.
            if (DataCtl.HasInstance)
            {
                DataCtl.Instance.FlushSaves();
            }
        }
    }

    private static void Tap(HeadlessHost host, Button button)
    {
        PointerHand hand = new();
        hand.Tap(button, AutoplayHand.Centre(button.RectTransform));
        // The tap needs frames to play out: the hand advances after a frame, and only while it is
        // still busy. Without these frames the button would not see the whole gesture.
        for (int i = 0; i < 4; i++)
        {
            host.RunFrame();
            if (hand.Busy)
            {
                hand.Step();
            }
        }
    }

    /// <summary>
    /// Returns null while no HUD is in the scene, which lets the boot loop poll it.
    /// </summary>
    private static GameUICtl? FindHud()
    {
        foreach (GameObject root in SceneManager.ActiveScene.Roots)
        {
            GameUICtl? hud = root.GetComponentInChildren<GameUICtl>();
            if (hud != null)
            {
                return hud;
            }
        }

        return null;
    }

    /// <summary>
    /// Identifies the button by the handler it calls on this very target, so the test does not
    /// depend on object names or layout.
    /// </summary>
    private static Button? FindBound(Component target, string handler)
    {
        List<Button> all = new();
        foreach (GameObject root in SceneManager.ActiveScene.Roots)
        {
            root.GetComponentsInChildren(all);
        }

        return all.FirstOrDefault(b => b.IsBoundTo(target, handler));
    }
}
