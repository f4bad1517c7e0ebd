using System.Numerics;
using Velmot.Engine;
using Velmot.Engine.UI;
using Velmot.Game.App;
using Velmot.Game.UI;

namespace Velmot.Game.Templates;

/// <summary>
/// The level-pass reward dialog, hidden at first: a dimmed screen, a panel with the title, a coin and the
/// basic reward, the video button with the multiplied reward and its factor, and the claim button.
/// </summary>
public static class PassRewardTemplate
{
    /// <summary>Builds the subtree under <paramref name="parent"/> and returns its component.</summary>
    public static GamePassReward Build(Transform parent)
    {
        GameObject go = new("PassReward", parent);
        go.RectTransform.Stretch();

        // Dims the stage and takes the clicks meant for what lies under the dialog.
        Image dim = go.AddComponent<Image>();
        dim.Color = new Color(0.05f, 0.07f, 0.12f, 0.72f);

        Image panel = Widgets.Image(go.Transform, "Panel", new Vector2(0f, 40f), new Vector2(580f, 660f), Color.White, new Sprite("pass_panel", new[]
        {
            Shape.Rounded(0f, 0f, 1f, 1f, Color.FromHex(0x2C3A55), 0.12f),
            Shape.Rounded(0.02f, 0.02f, 0.96f, 0.96f, Color.FromHex(0x3C4F74), 0.12f),
            Shape.Rounded(0.08f, 0.84f, 0.84f, 0.13f, Color.FromHex(0xC8553D), 0.5f),
            Shape.Ellipse(0.3f, 0.46f, 0.4f, 0.3f, Color.FromHex(0x2C3A55)),
        }));
        Transform p = panel.Transform;
        Widgets.Label(p, "TxtTitle", new Vector2(0f, 262f), new Vector2(480f, 70f), "LEVEL CLEARED!", 44f, Color.FromHex(0xFFF1C4));

        Image coin = Widgets.Image(p, "ImgCoin", new Vector2(0f, 120f), new Vector2(140f, 140f), Color.White, GameplayArt.Coin);
        coin.RaycastTarget = false;
        Text basic = Widgets.Label(p, "TextBasic", new Vector2(0f, 4f), new Vector2(480f, 76f), "0", 64f, Color.White);
        basic.Outline = Color.FromHex(0x1B2233);

        GamePassReward dialog = go.AddComponent<GamePassReward>();

        Button ad = Widgets.Button(p, "BtnAdReward", new Vector2(0f, -118f), new Vector2(440f, 116f), Color.White, new Sprite("btn_video", new[]
        {
            Shape.Rounded(0f, 0f, 1f, 1f, Color.FromHex(0xB4531A), 0.4f),
            Shape.Rounded(0f, 0.08f, 1f, 0.92f, Color.FromHex(0xFF8A2B), 0.4f),
            Shape.Rounded(0.05f, 0.22f, 0.2f, 0.6f, Color.FromHex(0xFFFFFF), 0.3f),
            Shape.Triangle(0.11f, 0.35f, 0.11f, 0.7f, 0.2f, 0.525f, Color.FromHex(0xFF8A2B)),
        }));
        Text adText = Widgets.Label(ad.Transform, "TextAd", new Vector2(50f, 14f), new Vector2(300f, 56f), "0", 46f, Color.White);
        adText.Outline = Color.FromHex(0x7A3510);
        Text desc = Widgets.Label(ad.Transform, "TextDesc", new Vector2(50f, -32f), new Vector2(300f, 36f), "x1", 30f, Color.FromHex(0xFFF1C4));
        ad.Bind(dialog, nameof(GamePassReward.OnOpenAd));

        Button claim = Widgets.Button(p, "BtnClaim", new Vector2(0f, -254f), new Vector2(300f, 88f), Color.White, new Sprite("btn_claim", new[]
        {
            Shape.Rounded(0f, 0f, 1f, 1f, Color.FromHex(0x2E7D32), 0.45f),
            Shape.Rounded(0f, 0.08f, 1f, 0.92f, Color.FromHex(0x4CAF50), 0.45f),
        }));
        Widgets.Label(claim.Transform, "TxtClaim", new Vector2(0f, 4f), new Vector2(280f, 60f), "CLAIM", 40f, Color.White);
        claim.Bind(dialog, nameof(GamePassReward.OnClose));

        dialog.TextBasic = basic;
        dialog.TextAd = adText;
        dialog.TextDesc = desc;
        dialog.BtnAdReward = ad;

        // Hidden until a level is passed; its listeners register the first time it shows.
        go.SetActive(false);
        return dialog;
    }
}
