/*
 * Builds the dialog's object tree in one pass and wires it to a GameOfflineReward component on the
 * root. The component is created first because the labels and the video button are stored in its
 * fields and both buttons are bound to its methods. The tree is switched off at the end, so the
 * caller receives a fully wired but inactive dialog.
 */
using System.Numerics;
using Velmot.Engine;
using Velmot.Engine.UI;
using Velmot.Game.App;
using Velmot.Game.UI;

namespace Velmot.Game.Templates;

/// <summary>
/// The offline reward dialog, hidden at first: a dimmed screen with a welcome-back card, the chest of
/// gold earned while away, the video button with its multiplier badge and the claim button.
/// </summary>
public static class OfflineRewardTemplate
{
    /// <summary>Builds the subtree under <paramref name="parent"/> and returns its component.</summary>
    public static GameOfflineReward Build(Transform parent)
    {
        GameObject go = new("OfflineReward", parent);
        go.RectTransform.Stretch();
        GameOfflineReward dialog = go.AddComponent<GameOfflineReward>();

        // The dim layer catches every click, so nothing under the dialog answers while it is open.
        Image dim = go.AddComponent<Image>();
        dim.Color = Color.FromHex(0x0B0F1A, 0.72f);

        // Everything below hangs under this card, so moving it moves the whole content, while the
        // dim layer on the root stays put.
        Image panel = Widgets.Image(go.Transform, "Panel", new Vector2(0f, 10f), new Vector2(600f, 780f), Color.White, BoostArt.Panel);
        Transform card = panel.Transform;

        // 390 is half the card's height of 780, which puts the ribbon across its top edge; change
        // the two together.
        Image ribbon = Widgets.Image(card, "Ribbon", new Vector2(0f, 390f), new Vector2(480f, 100f), Color.White, BoostArt.Ribbon);
        Text title = Widgets.Label(ribbon.Transform, "Title", new Vector2(0f, 4f), new Vector2(440f, 80f), "Welcome back!", 46f, Color.White);
        title.Outline = BoostArt.Ink;

        dialog.TextAway = Widgets.Label(card, "TextAway", new Vector2(0f, 300f), new Vector2(540f, 40f), "You were away for 0m 00s", 28f, BoostArt.Ink);
        Widgets.Image(card, "Chest", new Vector2(0f, 165f), new Vector2(250f, 200f), Color.White, BoostArt.Chest).RaycastTarget = false;
        Widgets.Label(card, "Caption", new Vector2(0f, 35f), new Vector2(540f, 40f), "Your old cities kept digging:", 28f, BoostArt.Ink);

        Widgets.Image(card, "Coin", new Vector2(-150f, -40f), new Vector2(64f, 64f), Color.White, BoostArt.Coin).RaycastTarget = false;
        Text basic = Widgets.Label(card, "TextBasic", new Vector2(30f, -40f), new Vector2(320f, 80f), "0", 64f, BoostArt.Gold);
        basic.Outline = BoostArt.Ink;
        dialog.TextBasic = basic;

        Button ad = Widgets.Button(card, "BtnAdReward", new Vector2(0f, -175f), new Vector2(470f, 130f), Color.White, BoostArt.GreenButton);
        // The handler is passed by name, and nameof makes a rename of the method show up at
        // compile time.
        ad.Bind(dialog, nameof(GameOfflineReward.OnOpenAd));
        dialog.BtnAdReward = ad;
        // Pictures on the button are not raycast targets, so a click on them is left to the
        // button.
        Widgets.Image(ad.Transform, "Video", new Vector2(-170f, 0f), new Vector2(84f, 70f), Color.White, BoostArt.Video).RaycastTarget = false;
        Widgets.Label(ad.Transform, "Caption", new Vector2(40f, 28f), new Vector2(330f, 40f), "Watch a video for", 28f, Color.White);
        Widgets.Image(ad.Transform, "Coin", new Vector2(-70f, -22f), new Vector2(44f, 44f), Color.White, BoostArt.Coin).RaycastTarget = false;
        Text adText = Widgets.Label(ad.Transform, "TextAd", new Vector2(50f, -22f), new Vector2(220f, 56f), "0", 46f, Color.White);
        adText.Outline = Color.FromHex(0x1E6B32);
        dialog.TextAd = adText;

        // The badge reaches 220 + 46 = 266 sideways while the button ends at 235, so it
        // deliberately overlaps the corner.
        Image badge = Widgets.Image(ad.Transform, "Badge", new Vector2(220f, 55f), new Vector2(92f, 92f), Color.White, BoostArt.Badge);
        badge.RaycastTarget = false;
        Text desc = Widgets.Label(badge.Transform, "TextDesc", new Vector2(0f, 2f), new Vector2(90f, 60f), "x1", 40f, Color.White);
        desc.Outline = Color.FromHex(0x7A1B14);
        dialog.TextDesc = desc;

        Button claim = Widgets.Button(card, "BtnClose", new Vector2(0f, -310f), new Vector2(300f, 90f), Color.White, BoostArt.BlueButton);
        claim.Bind(dialog, nameof(GameOfflineReward.OnClose));
        Text claimText = Widgets.Label(claim.Transform, "Text", new Vector2(0f, 4f), new Vector2(280f, 70f), "Claim", 40f, Color.White);
        claimText.Outline = Color.FromHex(0x1B4472);

        // Comes after all wiring; the root must be activated before anything shows.
        go.SetActive(false);
        return dialog;
    }
}
