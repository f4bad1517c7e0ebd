/*
 * Checks the three upgrade buttons of the HUD for Speed, Quantity and Power: when they can be
 * pressed, what a purchase changes and in what order, and how they animate. The tests build a
 * fresh world with HudWorld.Create, optionally set levels in its setup callback, and then set the
 * gold, which travels as a gold event. They press a button by Click, by a simulated pointer or by
 * calling its handler, and read the result from the HUD texts, the saved progress and the recorded
 * vibrations. Levels are zero-based row indexes into the price table of the current city, which is
 * city 1 here.
 */
using System.Globalization;
using Velmot.Engine;
using Velmot.Engine.UI;
using Velmot.Game.App;
using Velmot.Game.Data;
using Velmot.Game.Tests.Data;
using Velmot.Game.UI;
using Velmot.Game.Util;

namespace Velmot.Game.Tests.UI;

/// <summary>
/// HudWorld.Create resets the runtime and refills global singletons, so these tests must not
/// overlap with others that do the same. xUnit runs the tests of one collection one after another.
/// </summary>
[Collection(RuntimeCollection.Name)]
public sealed class HudUpgradeTests
{
    /// <summary>
    /// Gold is given relative to the price so that the boundary is hit exactly. In city 1 the first
    /// Speed row costs 100 + 0 + 1 = 101, so the first two cases run with 101 and 100 gold.
    /// </summary>
    public static TheoryData<GameAttrType, int, int, bool> Affordability => new()
    {
        // attribute, level index, gold minus the price of that row, whether the button answers
        { GameAttrType.Speed, 0, 0, true },
        { GameAttrType.Speed, 0, -1, false },
        { GameAttrType.Quantity, 0, 0, true },
        { GameAttrType.Quantity, 0, -1, false },
        { GameAttrType.Power, 0, 0, true },
        { GameAttrType.Power, 0, -1, false },
        { GameAttrType.Power, 1, 5000, true },

        // The last step that can still be bought, and the last row, from which nothing can be bought.
        { GameAttrType.Speed, 2, 0, true },
        { GameAttrType.Speed, 3, 100000, false },
    };

    /// <summary>
    /// With four rows the last index is 3. There the gold is 131 + 100000 and the button must still
    /// be dead, because the missing next row counts as well as the price.
    /// </summary>
    [Theory]
    [MemberData(nameof(Affordability))]
    public void Button_answers_exactly_when_the_gold_covers_the_price_and_a_next_row_exists(GameAttrType type, int level, int overPrice, bool expected)
    {
        // The level is written in the setup callback, before the HUD is built, so its first
        // drawing already uses that row.
        HudWorld w = HudWorld.Create(rows: 4, setup: d => d.GetMapProgress(1)!.UpdateAttrLevel(type, level));
        HudWorld.SetGold(HudWorld.Price(type, level) + overPrice);

        Button button = w.AttrButton(type);
        Image image = button.GameObject.GetComponent<Image>()!;
        Assert.Equal(expected, button.Interactable);
        Assert.Equal(expected, w.Attr(type).Find("Upgrade_Tip")!.GameObject.ActiveSelf);
        // A null material means the image is drawn normally. When grey, it must be the shared
        // material held by Context, hence the comparison by reference.
        Assert.Same(expected ? null : Context.Instance.UIGrayMaterial, image.Material);
    }

    [Fact]
    public void Dropping_below_a_price_greys_the_button_again()
    {
        HudWorld w = HudWorld.Create();
        BigInt price = HudWorld.Price(GameAttrType.Speed, 0);
        HudWorld.SetGold(price);
        Assert.True(w.AttrButton(GameAttrType.Speed).Interactable);

        // One gold less takes the balance from 101 to 100. The gold event alone has to refresh the
        // button, as nothing redraws the HUD by hand.
        HudWorld.Gold(-1);

        Assert.False(w.AttrButton(GameAttrType.Speed).Interactable);
        Assert.Same(Context.Instance.UIGrayMaterial, w.AttrButton(GameAttrType.Speed).GameObject.GetComponent<Image>()!.Material);
    }

    /// <summary>
    /// Starts with 101 gold, pays 101 and moves to index 1, where the next Speed step costs 111.
    /// </summary>
    [Fact]
    public void Speed_bought_from_level_zero_with_exactly_its_price_leaves_no_gold_and_greys_every_priced_button()
    {
        HudWorld w = HudWorld.Create();
        BigInt price = HudWorld.Price(GameAttrType.Speed, 0);
        HudWorld.SetGold(price);

        w.AttrButton(GameAttrType.Speed).Click();

        Assert.Equal(BigInt.Zero, HudWorld.Data.Gold);
        Assert.Equal(1, Context.Instance.CurrentLevelData!.GetAttrLevel(GameAttrType.Speed));

        // The row's own level number, not the index.
        Assert.Equal("Lv." + ConfigCtl.Instance.GetAttrLevel(1)!.level.ToString(CultureInfo.InvariantCulture), w.AttrText(GameAttrType.Speed, "Text_Level"));
        Assert.Equal(Utils.FormatNumber(HudWorld.Price(GameAttrType.Speed, 1)), w.AttrText(GameAttrType.Speed, "Text_Cost"));
        Assert.Equal("0", w.Hud.TextGold.Value);
        // With zero gold no price can be met: Speed now costs 111, while Quantity and Power still
        // stand at 201 and 301.
        foreach (GameAttrType t in new[] { GameAttrType.Speed, GameAttrType.Quantity, GameAttrType.Power })
        {
            Assert.False(w.AttrButton(t).Interactable);
        }
    }

    public static TheoryData<GameAttrType, GameEvent> AttributeEvents => new()
    {
        { GameAttrType.Speed, GameEvent.GameUpdateWorkerSpeed },
        { GameAttrType.Quantity, GameEvent.GameUpdateWorkerPeople },
        { GameAttrType.Power, GameEvent.GameUpdateWorkerPower },
    };

    /// <summary>
    /// Starting at index 1 tells the old row's price from the new one's. For Speed the charge must
    /// be -111, the price of row 1, and not -121, the price of row 2 that the purchase reaches.
    /// </summary>
    [Theory]
    [MemberData(nameof(AttributeEvents))]
    public void Buying_sends_the_negated_price_of_the_old_row_then_the_attribute_event_then_vibrates(GameAttrType type, GameEvent expected)
    {
        HudWorld w = HudWorld.Create(setup: d => d.GetMapProgress(1)!.UpdateAttrLevel(type, 1));
        HudWorld.SetGold(100000);
        BigInt price = HudWorld.Price(type, 1);
        // All listeners write to this one list, so comparing it with the expected array checks the
        // order, the payload and the number of events at once.
        List<string> heard = new();
        object probe = new();
        // Registered after SetGold, so the 100000 gold given above does not appear in the list.
        // The entry also reads the level at the moment of the charge.
        EventManager.AddListener(GameEvent.GameUpdateGold, probe, p => heard.Add("gold " + (BigInt)p! + " level " + Context.Instance.CurrentLevelData!.GetAttrLevel(type)), 5);
        // All three attribute events are watched, not only the expected one, so an event sent for
        // the wrong attribute would show up as an extra entry.
        foreach (GameEvent e in new[] { GameEvent.GameUpdateWorkerSpeed, GameEvent.GameUpdateWorkerPeople, GameEvent.GameUpdateWorkerPower })
        {
            GameEvent seen = e;
            // Stores the vibration count as it stands during the event. An unchanged count here
            // and one more at the end places the vibration after the event.
            EventManager.AddListener(e, probe, p => heard.Add(seen + " vibrations " + HudWorld.Vibrations), 0);
        }

        int vibrationsBefore = HudWorld.Vibrations;
        w.AttrButton(type).Click();

        // The level is raised before the charge goes out, and the vibration comes last.
        Assert.Equal(new[] { "gold " + (-price) + " level 2", expected + " vibrations " + vibrationsBefore }, heard);
        Assert.Equal(vibrationsBefore + 1, HudWorld.Vibrations);
        Assert.Equal(100000 - price, HudWorld.Data.Gold);
    }

    [Fact]
    public void Buying_workers_redraws_the_crew_count()
    {
        HudWorld w = HudWorld.Create();
        HudWorld.SetGold(100000);
        // The crew size is 2 + row index in the test table, so the text goes from 2 to 3.
        Assert.Equal(ConfigCtl.Instance.GetAttrLevel(0)!.people.ToString(CultureInfo.InvariantCulture), w.Hud.TextWorkerNum.Value);

        w.AttrButton(GameAttrType.Quantity).Click();

        Assert.Equal(ConfigCtl.Instance.GetAttrLevel(1)!.people.ToString(CultureInfo.InvariantCulture), w.Hud.TextWorkerNum.Value);
    }

    [Theory]
    [InlineData(GameAttrType.Speed)]
    [InlineData(GameAttrType.Quantity)]
    [InlineData(GameAttrType.Power)]
    public void At_the_last_row_the_button_reads_max_and_its_handler_does_nothing(GameAttrType type)
    {
        // Index 3 is the last of four rows, and the gold would cover any price in the table. Only
        // the lack of a next row can stop the purchase.
        HudWorld w = HudWorld.Create(rows: 4, setup: d => d.GetMapProgress(1)!.UpdateAttrLevel(type, 3));
        HudWorld.SetGold(100000);
        int sends = 0;
        // Added after the gold is set, so it counts only what the handler itself sends.
        EventManager.AddListener(GameEvent.GameUpdateGold, this, _ => sends++, 5);
        int vibrations = HudWorld.Vibrations;

        Assert.Equal("Lv.MAX", w.AttrText(type, "Text_Level"));
        Assert.Equal("MAX", w.AttrText(type, "Text_Cost"));
        Assert.False(w.AttrButton(type).Interactable);

        // Even when called directly (a stale binding), there is no row to go to: no charge, no event.
        switch (type)
        {
            case GameAttrType.Speed:
                w.Hud.OnUpgredeSpeed();
                break;
            case GameAttrType.Quantity:
                w.Hud.OnUpgredePeople();
                break;
            default:
                w.Hud.OnUpgredePower();
                break;
        }

        Assert.Equal(0, sends);
        Assert.Equal(3, Context.Instance.CurrentLevelData!.GetAttrLevel(type));
        Assert.Equal(vibrations, HudWorld.Vibrations);
        Assert.Equal(new BigInt(100000), HudWorld.Data.Gold);
    }

    [Fact]
    public void Buying_the_step_to_the_last_row_turns_the_texts_to_max()
    {
        // Three rows make index 2 the last one, so a single purchase from index 1 reaches it.
        HudWorld w = HudWorld.Create(rows: 3, setup: d => d.GetMapProgress(1)!.UpdateAttrLevel(GameAttrType.Power, 1));
        HudWorld.SetGold(100000);

        w.AttrButton(GameAttrType.Power).Click();

        Assert.Equal("Lv.MAX", w.AttrText(GameAttrType.Power, "Text_Level"));
        Assert.Equal("MAX", w.AttrText(GameAttrType.Power, "Text_Cost"));
        Assert.False(w.AttrButton(GameAttrType.Power).Interactable);
    }

    [Fact]
    public void A_pointer_click_on_an_affordable_button_charges_its_price_and_raises_the_level()
    {
        HudWorld w = HudWorld.Create();
        BigInt price = HudWorld.Price(GameAttrType.Power, 0);
        // The extra 7 must be left over, which shows that the price is subtracted and the balance
        // is not simply cleared.
        HudWorld.SetGold(price + 7);

        // Unlike Click, this goes through the pointer input: pressed in one frame, released in the
        // next. The map layer lies above the HUD but rests one screen width aside, so it does not
        // cover the button.
        HudWorld.ClickAt(w.Attr(GameAttrType.Power));

        Assert.Equal(new BigInt(7), HudWorld.Data.Gold);
        Assert.Equal(1, Context.Instance.CurrentLevelData!.GetAttrLevel(GameAttrType.Power));
        Assert.Equal(0, Context.Instance.CurrentLevelData!.GetAttrLevel(GameAttrType.Speed));
    }

    [Fact]
    public void A_pointer_click_on_a_grey_button_buys_nothing()
    {
        HudWorld w = HudWorld.Create();
        // 100 gold against a price of 101. The amount must be unchanged after the pointer has
        // pressed and released over the button.
        HudWorld.SetGold(HudWorld.Price(GameAttrType.Speed, 0) - 1);

        HudWorld.ClickAt(w.Attr(GameAttrType.Speed));

        Assert.Equal(HudWorld.Price(GameAttrType.Speed, 0) - 1, HudWorld.Data.Gold);
        Assert.Equal(0, Context.Instance.CurrentLevelData!.GetAttrLevel(GameAttrType.Speed));
    }

    [Fact]
    public void The_press_effect_swells_the_button_and_brings_it_back_even_when_pressed_twice()
    {
        HudWorld w = HudWorld.Create();
        HudWorld.SetGold(100000);
        Transform t = w.Attr(GameAttrType.Speed);

        w.AttrButton(GameAttrType.Speed).Click();
        // 0.05 seconds are three frames of 1/60, by which time the scale must be close to its peak
        // of 1.1.
        HudWorld.Run(0.05f);
        Assert.InRange(t.LocalScale.X, 1.09f, 1.1f);

        // A second press in the middle starts over from the rest size instead of stacking.
        w.AttrButton(GameAttrType.Speed).Click();
        // Read without running a frame, so the click itself has to reset the scale. Starting from
        // the swollen size would leave the button too large after repeated presses.
        Assert.Equal(1f, t.LocalScale.X);
        // Eighteen frames let the effect run out. The scale is then compared to four decimal
        // places, which allows for float rounding.
        HudWorld.Run(0.3f);

        Assert.Equal(1f, t.LocalScale.X, 4);
        Assert.Equal(1f, t.LocalScale.Y, 4);
    }

    [Fact]
    public void The_upgrade_tips_wobble_back_and_forth_between_the_two_angles()
    {
        HudWorld w = HudWorld.Create();
        Transform tip = w.Attr(GameAttrType.Quantity).Find("Upgrade_Tip")!;
        Assert.Equal(-15f, tip.LocalRotation);

        // One second takes the tip from -15 to about +15 and the next brings it back. After
        // another half second it is in mid-swing, near zero. The ranges allow for the angle being
        // sampled once per frame.
        HudWorld.Run(1f);
        Assert.InRange(tip.LocalRotation, 14f, 15f);
        HudWorld.Run(1f);
        Assert.InRange(tip.LocalRotation, -15f, -14f);
        HudWorld.Run(0.5f);
        Assert.InRange(tip.LocalRotation, -1.5f, 1.5f);
    }
}
