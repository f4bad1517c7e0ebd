/*
 * Checks that the HUD's keys act as clicks on their buttons would: a number key buys an upgrade if
 * the gold is enough, the map key opens and closes the map, and neither gets through when
 * something covers the button. Each test builds its own HudWorld, sets the gold, presses a key
 * through HudWorld.Key and reads the result from the shared game data and the map's state.
 */
using Velmot.Engine;
using Velmot.Engine.UI;
using Velmot.Game.Data;
using Velmot.Game.Tests.Data;
using Velmot.Game.UI;

namespace Velmot.Game.Tests.UI;

[Collection(RuntimeCollection.Name)]
public sealed class HudKeyboardTests
{
    [Theory]
    [InlineData(GameUICtl.KeySpeed, GameAttrType.Speed)]
    [InlineData(GameUICtl.KeyQuantity, GameAttrType.Quantity)]
    [InlineData(GameUICtl.KeyPower, GameAttrType.Power)]
    public void A_number_key_buys_its_attribute_when_the_button_answers(int key, GameAttrType type)
    {
        HudWorld w = HudWorld.Create();
        BigInt price = HudWorld.Price(type, 0);
        // Exactly the price of the first level, so the purchase is just possible and leaves zero.
        HudWorld.SetGold(price);

        HudWorld.Key(key);

        Assert.Equal(1, Context.Instance.CurrentLevelData!.GetAttrLevel(type));
        Assert.Equal(BigInt.Zero, HudWorld.Data.Gold);
        Assert.False(w.Map.IsShown);
    }

    [Theory]
    [InlineData(GameUICtl.KeySpeed, GameAttrType.Speed)]
    [InlineData(GameUICtl.KeyQuantity, GameAttrType.Quantity)]
    [InlineData(GameUICtl.KeyPower, GameAttrType.Power)]
    public void A_number_key_buys_nothing_that_a_click_could_not(int key, GameAttrType type)
    {
        HudWorld.Create();
        // One below the price is the highest amount that must still be refused.
        BigInt gold = HudWorld.Price(type, 0) - 1;
        HudWorld.SetGold(gold);

        HudWorld.Key(key);

        Assert.Equal(0, Context.Instance.CurrentLevelData!.GetAttrLevel(type));
        Assert.Equal(gold, HudWorld.Data.Gold);
    }

    [Fact]
    public void M_opens_and_closes_the_map_and_escape_closes_it()
    {
        HudWorld w = HudWorld.Create();

        HudWorld.Key(GameUICtl.KeyMap);
        Assert.True(w.Map.IsShown);
        // IsShown changes with the key press while the panel is still sliding; 0.4 s is enough for
        // the slide to end. At rest the open map lies at x = 0 and the closed one a full screen
        // width to the side.
        HudWorld.Run(0.4f);
        Assert.Equal(0f, w.Map.RectTransform.AnchoredPosition.X, 3);

        HudWorld.Key(GameUICtl.KeyMap);
        Assert.False(w.Map.IsShown);
        HudWorld.Run(0.4f);
        Assert.Equal(Screen.Width, w.Map.RectTransform.AnchoredPosition.X, 3);

        HudWorld.Key(GameUICtl.KeyMap);
        HudWorld.Run(0.4f);
        HudWorld.Key(GameMap.KeyClose);
        Assert.False(w.Map.IsShown);
        HudWorld.Run(0.4f);
        Assert.Equal(Screen.Width, w.Map.RectTransform.AnchoredPosition.X, 3);
    }

    [Fact]
    public void Upgrade_keys_do_nothing_while_the_map_covers_the_buttons()
    {
        HudWorld w = HudWorld.Create();
        // More than the upgrade costs, so a refusal can only be due to the map.
        HudWorld.SetGold(100000);
        w.Hud.OnOpenMap();

        // Pressed before the slide has been run to its end: the buttons must be blocked as soon as
        // the map is opened.
        HudWorld.Key(GameUICtl.KeySpeed);

        Assert.Equal(0, Context.Instance.CurrentLevelData!.GetAttrLevel(GameAttrType.Speed));
        Assert.Equal(new BigInt(100000), HudWorld.Data.Gold);
    }

    [Theory]
    [InlineData(GameUICtl.KeySpeed)]
    [InlineData(GameUICtl.KeyMap)]
    public void Keys_do_not_reach_buttons_that_something_covers(int key)
    {
        HudWorld w = HudWorld.Create();
        HudWorld.SetGold(100000);

        // A full-screen panel over the HUD, as a dialog would lie.
        GameObject cover = new("Cover", w.Hud.Transform);
        cover.RectTransform.Stretch();
        cover.AddComponent<Image>();
        // One frame puts the new panel in place before the key is pressed.
        Runtime.Frame(HudWorld.Step);

        HudWorld.Key(key);

        Assert.Equal(0, Context.Instance.CurrentLevelData!.GetAttrLevel(GameAttrType.Speed));
        Assert.Equal(new BigInt(100000), HudWorld.Data.Gold);
        Assert.False(w.Map.IsShown);

        // Once it is gone, the same key works.
        GameObject.Destroy(cover);
        Runtime.Frame(HudWorld.Step);
        HudWorld.Key(key);
        // Both expectations depend on the key: the map key opens the map and leaves Speed at 0,
        // the speed key raises Speed to 1 and leaves the map closed.
        Assert.Equal(key == GameUICtl.KeyMap, w.Map.IsShown);
        Assert.Equal(key == GameUICtl.KeySpeed ? 1 : 0, Context.Instance.CurrentLevelData!.GetAttrLevel(GameAttrType.Speed));
    }
}
