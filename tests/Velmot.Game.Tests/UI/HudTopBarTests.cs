/*
 * Checks what the HUD's top bar shows: the gold counters, the level progress, the icon of the next
 * city and the position below a screen cut-out. Most tests build a HudWorld, often with Place as
 * the setup that puts the player in a given city and level, then send an event or call a HUD
 * method and read the widgets. The last test builds the stage from its template instead and checks
 * that the HUD found its map and gameplay controller.
 */
using System.Numerics;
using Velmot.Engine;
using Velmot.Game.App;
using Velmot.Game.Data;
using Velmot.Game.Templates;
using Velmot.Game.Tests.Data;
using Velmot.Game.UI;
using Velmot.Game.Util;

namespace Velmot.Game.Tests.UI;

[Collection(RuntimeCollection.Name)]
public sealed class HudTopBarTests
{
    /// <summary>
    /// Gold starts at 10, so the last row ends at -10: the sum is not held at zero, and both
    /// counters show the minus sign.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(0, 0)]
    [InlineData(-3, -3)]
    [InlineData(-20, -20)]
    public void A_gold_change_is_added_with_its_sign_and_shown_on_both_counters(int delta, int change)
    {
        HudWorld w = HudWorld.Create();
        HudWorld.SetGold(10);

        HudWorld.Gold(delta);

        Assert.Equal(new BigInt(10 + change), HudWorld.Data.Gold);
        Assert.Equal((10 + change).ToString(System.Globalization.CultureInfo.InvariantCulture), w.Hud.TextGold.Value);
        Assert.Equal((10 + change).ToString(System.Globalization.CultureInfo.InvariantCulture), w.Map.TextGold.Value);
    }

    [Fact]
    public void The_map_counter_is_redrawn_after_the_gold_is_applied_even_though_the_map_registered_first()
    {
        HudWorld w = HudWorld.Create();
        List<string> order = new();
        object before = new();

        // Something at priority 0 registered after both screens still runs before the map.
        EventManager.AddListener(GameEvent.GameUpdateGold, before, _ => order.Add("p0 sees map " + w.Map.TextGold.Value), 0);

        HudWorld.Gold(1234);

        Assert.Equal("1.23k", w.Map.TextGold.Value);
        // The listener added here still read the old 0, so the map redraws after the listeners of
        // priority 0, even one registered later than itself. Drawn any earlier, the map could show
        // the gold from before the change.
        Assert.Equal(new[] { "p0 sees map 0" }, order);
    }

    [Fact]
    public void Gold_earned_while_the_map_is_open_updates_its_counter()
    {
        HudWorld w = HudWorld.Create();
        w.Hud.OnOpenMap();
        HudWorld.Run(0.4f);
        Assert.True(w.Map.IsShown);

        HudWorld.Gold(777);
        // Two events in a row must add up: 777 + 23 = 800 on both counters.
        HudWorld.Gold(23);

        Assert.Equal("800", w.Map.TextGold.Value);
        Assert.Equal("800", w.Hud.TextGold.Value);
    }

    /// <summary>
    /// With four levels the fill is payload / 4 in the newest city: 2 gives 0.5 and 3 gives 0.75.
    /// After the last level the index stays at 3 while the payload is 4, so the bar follows the
    /// payload there.
    /// </summary>
    public static TheoryData<int, int, int, int, float, bool> Progress => new()
    {
        // latest city, city played, level index, payload, fill, completed
        { 1, 1, 0, 0, 0f, false },
        { 1, 1, 2, 2, 0.5f, false },
        { 1, 1, 3, 3, 0.75f, false },

        // The pass of the last level sends the level count.
        { 1, 1, 3, 4, 1f, true },

        // Back in an earlier city the bar is full, whatever the index says.
        { 2, 1, 0, 0, 1f, true },
        { 3, 2, 1, 1, 1f, true },
    };

    [Theory]
    [MemberData(nameof(Progress))]
    public void The_progress_bar_shows_the_level_index_over_the_level_count(int latest, int location, int index, int payload, float fill, bool completed)
    {
        // Place runs as part of the setup, so the HUD already finds the wanted city and level when
        // the event arrives.
        HudWorld w = HudWorld.Create(levels: 4, setup: d => Place(d, latest, location, index));

        EventManager.Notify(GameEvent.GameUpdateLevelProgress, payload);

        Assert.Equal(fill, w.Hud.ImgProgress.FillAmount, 4);
        Assert.Equal(completed, w.Hud.CompletedTip.ActiveSelf);
        // The two labels exclude each other: one of them is shown and the other hidden.
        Assert.Equal(!completed, w.Hud.WorldInfo.ActiveSelf);
    }

    /// <summary>
    /// The icon number is the played city plus one while a next city exists. After the last city it
    /// is 6 whatever the count: with three cities configured, city 3 shows 6 and not 4.
    /// </summary>
    public static TheoryData<int, int, string, bool> NextCity => new()
    {
        // cities configured, city played, icon shown, hint shown
        { 5, 1, "guaka_xiao_2", true },
        { 5, 4, "guaka_xiao_5", true },
        { 5, 5, "guaka_xiao_6", false },
        { 3, 3, "guaka_xiao_6", false },
    };

    [Theory]
    [MemberData(nameof(NextCity))]
    public void The_next_city_icon_is_the_next_city_or_the_trophy_after_the_last(int cities, int location, string icon, bool hint)
    {
        HudWorld w = HudWorld.Create(cities: cities, setup: d => Place(d, location, location, 0));

        Assert.Equal(icon, w.Hud.ImgMapIcon.Sprite!.Name);
        Assert.Equal(hint, w.Hud.TextNextWorldTip.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_next_city_without_a_drawn_icon_keeps_the_icon_shown_before()
    {
        // Eight cities, five drawings: from city 6 on there is no sprite named after the next city.
        HudWorld w = HudWorld.Create(cities: 8, setup: d => Place(d, 6, 6, 0));
        string before = w.Hud.ImgMapIcon.Sprite!.Name;

        w.Hud.UpdateMapIcon();

        Assert.Equal(before, w.Hud.ImgMapIcon.Sprite!.Name);
        Assert.True(w.Hud.TextNextWorldTip.GameObject.ActiveSelf);
    }

    /// <summary>
    /// A safe top of 0 leaves the bar where it is. Otherwise y becomes the last argument minus the
    /// safe top, 70 - 44 = 26 and 70 - 90 = -20; the starting -12 plays no part in the result, and
    /// x is left alone.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(44f, 0f, 26f)]
    [InlineData(90f, -12f, -20f)]
    public void The_top_bar_moves_below_a_cut_out_and_stays_put_without_one(float safeY, float startY, float expectedY)
    {
        Runtime.Reset();
        GameObject canvas = GameBoot.MakeCanvas();
        GameObject bar = new("Top", canvas.Transform);
        bar.RectTransform.AnchoredPosition = new Vector2(15f, startY);

        GameUICtl.FitBelowCutout(bar.RectTransform, safeY, 70f);

        Assert.Equal(new Vector2(15f, expectedY), bar.RectTransform.AnchoredPosition);
    }

    [Fact]
    public void Load_fills_the_hud_before_the_round_starts()
    {
        HudWorld w = HudWorld.Create(setup: d => d.GetMapProgress(1)!.UpdateAttrLevel(GameAttrType.Quantity, 2));
        // Both labels are emptied first, so the texts checked below can only come from Load.
        w.Hud.TextWorkerNum.Value = string.Empty;
        w.Hud.TextGold.Value = string.Empty;

        // No frame is run after this call, so Load has to fill the labels before its first wait.
        w.Hud.StartSequence(w.Hud.Load());

        Assert.Equal(ConfigCtl.Instance.GetAttrLevel(2)!.people.ToString(System.Globalization.CultureInfo.InvariantCulture), w.Hud.TextWorkerNum.Value);
        Assert.Equal("0", w.Hud.TextGold.Value);
    }

    [Fact]
    public void The_stage_wires_the_hud_to_its_map_and_its_gameplay_controller()
    {
        Runtime.Reset();
        // The order counts: the configuration first, then the default save data, then the level
        // data chosen from it, and only then the stage that shows them.
        HudWorld.Configure(5, 4, 4);
        DataCtl.Instance.CreateDefault();
        Context.Instance.SetupLevelData();
        GameObject canvas = GameBoot.MakeCanvas();

        GameObject stage = StageTemplate.Template.Instantiate(canvas.Transform);

        GameUICtl hud = stage.GetComponent<GameUICtl>()!;
        Assert.Same(stage.GetComponentInChildren<GameMap>(), hud.GameMapCtl);
        Assert.Same(stage.GetComponentInChildren<Velmot.Game.Gameplay.GameplayCtl>(), hud.gameplayCtl);
        Assert.Equal(3, hud.Attrs.Length);
        Assert.Equal(5, hud.GameMapCtl.Maps.Length);
    }

    /// <summary>
    /// Puts the player into a state without playing up to it. The location must be a city that has
    /// progress, so a configured one no higher than latest; otherwise the last line fails on null.
    /// </summary>
    internal static void Place(GameDataModel d, int latest, int location, int index)
    {
        for (int id = 1; id <= latest; id++)
        {
            // Ids outside the configuration get no entry, and progress that already exists is kept
            // rather than replaced.
            if (ConfigCtl.Instance.GetCity(id) != null && d.GetMapProgress(id) == null)
            {
                d.UpdateProgress(id, new GameLevelDataModel());
            }
        }

        d.LatestMapId = latest;
        d.LocationMapId = location;
        d.GetMapProgress(location)!.index = index;
    }
}
