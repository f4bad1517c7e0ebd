/*
 * Checks the world map: how cities are drawn from the player's progress, what choosing a city
 * does, and how the map slides and scrolls. HudWorld.Create supplies a configured world with the
 * HUD and the map already started, and the setup callback places the player before the screens are
 * built. A test then either redraws the map with UpdateMap or acts through Show, OnClose, button
 * clicks and pointer input. Slides advance only when frames are run, so positions are read after
 * HudWorld.Run. Progress, context and listeners are global state, which is why the tests belong to
 * the shared runtime collection.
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
public sealed class MapTests
{
    /// <summary>
    /// Open cities can be clicked and have a plain icon. The next city has a plain icon too but
    /// cannot be clicked. A locked city is tinted and hidden behind its unknown cover.
    /// </summary>
    private enum Look
    {
        Open,
        Next,
        Locked,
    }

    /// <summary>
    /// Cities up to the latest id are open, the one after it is next and the rest are locked.
    /// Latest 3 of 5 therefore gives OOONL. The city being played has no effect on the looks, only
    /// on where the pin sits.
    /// </summary>
    public static TheoryData<int, int, int, string> States => new()
    {
        // cities configured, latest opened, city played, looks of cities 1.. (O open, N next, L locked)
        { 5, 1, 1, "ONLLL" },
        { 5, 2, 1, "OONLL" },
        { 5, 3, 2, "OOONL" },
        { 5, 4, 4, "OOOON" },
        { 5, 5, 3, "OOOOO" },

        // Every city finished: the latest id lies beyond the configuration.
        { 5, 6, 5, "OOOOO" },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void Each_city_is_drawn_open_next_or_locked_from_the_progress(int cities, int latest, int location, string looks)
    {
        // Placement is clamped to a configured city while the screens are built. For latest 6 of 5
        // cities it uses 5, then the real 6 is written to the progress and the map is redrawn by
        // hand.
        HudWorld w = HudWorld.Create(cities: cities, setup: d => HudTopBarTests.Place(d, Math.Min(latest, cities), location, 0));
        HudWorld.Data.LatestMapId = latest;
        w.Map.UpdateMap();

        Material tint = Context.Instance.UIColorMaterial!;
        for (int id = 1; id <= cities; id++)
        {
            // City ids start at 1 and string positions at 0.
            Look look = looks[id - 1] switch { 'O' => Look.Open, 'N' => Look.Next, _ => Look.Locked };
            Transform icon = w.City(id).Find("Img_Icon")!;
            Image image = icon.GameObject.GetComponent<Image>()!;
            Assert.Equal(look == Look.Open, w.CityButton(id).Interactable);
            Assert.Equal(look == Look.Locked, w.City(id).Find("Img_Unknown")!.GameObject.ActiveSelf);
            if (look == Look.Locked)
            {
                Assert.Same(tint, image.Material);
            }
            else
            {
                // Both the material and the colour are checked, since a tint left in either would
                // make an unlocked city look locked.
                Assert.Null(image.Material);
                Assert.Equal(Color.White, image.Color);
            }
        }

        // The locked icons share one material, so its colour is checked once. A case without
        // locked cities has no tint to check.
        if (looks.Contains('L'))
        {
            Assert.Equal(Color.FromBytes(106, 108, 219, 255), tint.GetColor("_Color"));
        }

        // The pin is moved by changing its parent. The zero local position matters as well,
        // because an offset kept from the previous city would put it beside its place.
        Assert.Same(w.City(location).Find("Location"), w.Map.CurrentMap.Parent);
        Assert.Equal(Vector3.Zero, w.Map.CurrentMap.LocalPosition);

        // IndexOf gives -1 when no city is next. Otherwise the index is one below the id: in OOONL
        // it is 3, which means city 4.
        int next = looks.IndexOf('N');
        if (next >= 0)
        {
            Assert.Same(w.City(next + 1).Find("Location"), w.Map.NextMap.Parent);
            Assert.Equal(Vector3.Zero, w.Map.NextMap.LocalPosition);
        }
        else
        {
            // No city to open next: the marker is parked out of sight on the last city it reached.
            Assert.Same(w.City(cities).Find("Location"), w.Map.NextMap.Parent);
            Assert.Equal(new Vector3(10000f, 10000f, 10000f), w.Map.NextMap.LocalPosition);
        }
    }

    [Fact]
    public void A_new_player_sees_city_one_open_with_the_pin_and_city_two_flagged()
    {
        HudWorld w = HudWorld.Create();

        Assert.True(w.CityButton(1).Interactable);
        Assert.False(w.CityButton(2).Interactable);
        Assert.Same(w.City(1).Find("Location"), w.Map.CurrentMap.Parent);
        Assert.Same(w.City(2).Find("Location"), w.Map.NextMap.Parent);
        Assert.False(w.City(2).Find("Img_Unknown")!.GameObject.ActiveSelf);
        for (int id = 3; id <= 5; id++)
        {
            Assert.True(w.City(id).Find("Img_Unknown")!.GameObject.ActiveSelf);
            Assert.Same(Context.Instance.UIColorMaterial, w.City(id).Find("Img_Icon")!.GameObject.GetComponent<Image>()!.Material);
        }

        // The view starts at the bottom, where city 1 is.
        Assert.Equal(0f, w.Map.scrollview.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Choosing_city_one_while_playing_city_two_switches_the_progress_and_tells_everyone()
    {
        HudWorld w = HudWorld.Create(setup: d =>
        {
            // The player is in city 2, while city 1 gets its own index and Speed level. That lets
            // the HUD checks at the end tell city 1's data from city 2's.
            HudTopBarTests.Place(d, 2, 2, 1);
            d.GetMapProgress(1)!.index = 2;
            d.GetMapProgress(1)!.UpdateAttrLevel(GameAttrType.Speed, 2);
        });
        int entered = 0;
        GameLevelDataModel? seen = null;
        // Keeps the level data as a listener finds it during the event. It must already be city
        // 1's, so the context has to be switched before the event goes out.
        EventManager.AddListener(GameEvent.GameEnterMap, this, _ =>
        {
            entered++;
            seen = Context.Instance.CurrentLevelData;
        }, 0);
        w.Hud.OnOpenMap();
        // The slide has to finish first, because the pointer click is aimed at the icon's current
        // world position.
        HudWorld.Run(0.4f);

        HudWorld.ClickAt(w.City(1).Find("Img_Icon")!);

        Assert.Equal(1, HudWorld.Data.LocationMapId);
        Assert.Same(HudWorld.Data.GetMapProgress(1), Context.Instance.CurrentLevelData);
        Assert.Equal(1, entered);
        Assert.Same(HudWorld.Data.GetMapProgress(1), seen);
        // The shown flag drops as soon as the city is chosen, while the panel still needs the
        // following frames to slide away.
        Assert.False(w.Map.IsShown);
        HudWorld.Run(0.4f);
        Assert.Equal(Screen.Width, w.Map.RectTransform.AnchoredPosition.X, 3);

        // The HUD redraws for city 1: finished behind the player, with its own Speed level.
        Assert.True(w.Hud.CompletedTip.ActiveSelf);
        // Index 2 is the row with level number 3, so the text reads Lv.3.
        Assert.Equal("Lv." + ConfigCtl.Instance.GetAttrLevel(2)!.level, w.AttrText(GameAttrType.Speed, "Text_Level"));
        Assert.Equal("guaka_xiao_2", w.Hud.ImgMapIcon.Sprite!.Name);
    }

    [Fact]
    public void Choosing_the_city_being_played_only_closes_the_map()
    {
        HudWorld w = HudWorld.Create(setup: d => HudTopBarTests.Place(d, 2, 2, 0));
        int entered = 0;
        EventManager.AddListener(GameEvent.GameEnterMap, this, _ => entered++, 0);
        // Held to compare by reference: choosing the current city must not replace the level data
        // object.
        GameLevelDataModel before = Context.Instance.CurrentLevelData!;
        w.Map.Show();

        w.CityButton(2).Click();

        Assert.Equal(0, entered);
        Assert.Equal(2, HudWorld.Data.LocationMapId);
        Assert.Same(before, Context.Instance.CurrentLevelData);
        Assert.False(w.Map.IsShown);
    }

    [Fact]
    public void A_city_not_yet_opened_cannot_be_chosen()
    {
        HudWorld w = HudWorld.Create();
        int entered = 0;
        EventManager.AddListener(GameEvent.GameEnterMap, this, _ => entered++, 0);
        w.Map.Show();
        HudWorld.Run(0.4f);

        // City 2 is the next city, so it is visible but not clickable. The map staying open shows
        // that the click was not treated as a choice of the current city.
        HudWorld.ClickAt(w.City(2).Find("Img_Icon")!);

        Assert.Equal(0, entered);
        Assert.Equal(1, HudWorld.Data.LocationMapId);
        Assert.True(w.Map.IsShown);
    }

    [Fact]
    public void A_finished_city_shows_its_average_income_and_one_a_level_short_keeps_its_text()
    {
        // City 1 has 4 levels, city 2 has 5; the player is in city 3.
        HudWorld w = HudWorld.Create(levels: 4, setup: d =>
        {
            HudTopBarTests.Place(d, 3, 3, 0);
            // The index is zero-based, so 3 is the last of city 1's four levels. The same 3 in
            // city 2, which has five levels, is one short.
            d.GetMapProgress(1)!.index = 3;
            d.GetMapProgress(1)!.UpdateAttrLevel(GameAttrType.Quantity, 2);
            d.GetMapProgress(2)!.index = 3;
        });
        w.Map.UpdateMap();

        // The row comes from the table of the city being played (city 3), at city 1's Quantity level.
        BigInt income = HudWorld.Row(3, 2).income;
        // Row 2 of city 3 gives 3 × 1000 + 2 × 7 = 3014. City 1's own table would give 1014, so
        // the two sources cannot be confused.
        Assert.Equal("平均收入\n" + Utils.FormatNumber(income) + "/s", IncomeText(w, 1));
        Assert.Equal(string.Empty, IncomeText(w, 2));
        Assert.Equal(string.Empty, IncomeText(w, 3));
        Assert.True(w.Map.IsCompleted(1));
        Assert.False(w.Map.IsCompleted(2));
        Assert.False(w.Map.IsCompleted(4));
    }

    [Fact]
    public void The_map_slides_in_and_back_out_by_one_screen_width()
    {
        HudWorld w = HudWorld.Create();
        Assert.Equal(Screen.Width, w.Map.RectTransform.AnchoredPosition.X);

        HudWorld.ClickAt(w.Hud.Attrs[2].Parent!.Find("Btn_Map")!);
        // Nine frames are too few to finish the slide, so the panel must be strictly between both
        // ends. This catches a panel that jumps into place.
        HudWorld.Run(0.15f);
        float midway = w.Map.RectTransform.AnchoredPosition.X;
        Assert.InRange(midway, 1f, Screen.Width - 1f);
        HudWorld.Run(0.2f);
        Assert.Equal(0f, w.Map.RectTransform.AnchoredPosition.X, 3);

        HudWorld.ClickAt(w.Map.TopPanel.Find("Btn_Close")!);
        HudWorld.Run(0.4f);
        Assert.Equal(Screen.Width, w.Map.RectTransform.AnchoredPosition.X, 3);
    }

    [Fact]
    public void Closing_right_after_opening_ends_out_of_sight()
    {
        HudWorld w = HudWorld.Create();
        w.Map.Show();
        HudWorld.Run(0.1f);

        // Closes while the opening slide is still running. The opening must not carry on and pull
        // the panel back to zero, so the final position is read well after both slides would be
        // over.
        w.Map.OnClose();
        HudWorld.Run(0.5f);

        Assert.Equal(Screen.Width, w.Map.RectTransform.AnchoredPosition.X, 3);
    }

    [Fact]
    public void The_map_scrolls_by_dragging()
    {
        HudWorld w = HudWorld.Create();
        w.Map.Show();
        HudWorld.Run(0.4f);
        Vector2 at = new(360f, 600f);

        // Press, move while held, release, with a frame after each step so that the input is seen
        // as a drag. Pulling 200 units down from the bottom of the list brings higher cities into
        // view.
        Input.SetPointer(at, true);
        Runtime.Frame(HudWorld.Step);
        Input.SetPointer(at - new Vector2(0f, 200f), true);
        Runtime.Frame(HudWorld.Step);
        Input.SetPointer(at - new Vector2(0f, 200f), false);
        Runtime.Frame(HudWorld.Step);

        Assert.True(w.Map.scrollview.VerticalNormalizedPosition > 0.05f);
    }

    /// <summary>
    /// The income text is a child of the icon, not of the city entry itself. It is empty for a city
    /// that has not been completed.
    /// </summary>
    private static string IncomeText(HudWorld w, int id) =>
        w.City(id).Find("Img_Icon")!.Find("Text_Income")!.GameObject.GetComponent<Text>()!.Value;
}
