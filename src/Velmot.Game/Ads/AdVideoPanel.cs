using System.Numerics;
using Velmot.Engine;
using Velmot.Engine.UI;
using Velmot.Game.App;

namespace Velmot.Game.Ads;

/// <summary>
/// The full-screen "video" of the local ad service: a clearly labelled simulated advertisement with a
/// countdown, a progress bar and a skip button that appears after a few seconds. It lives on a root that
/// survives scene loads and is moved above every other root when it opens, and its backdrop catches the
/// pointer, so nothing of the game below can be clicked while it plays. The service drives it; it only shows.
/// </summary>
public sealed class AdVideoPanel : Component
{
    private static readonly Color Backdrop = Color.FromHex(0x0B0F1A);
    private static readonly Color Gold = Color.FromHex(0xF5C542);
    private static readonly Color Pale = Color.FromHex(0xB8C4D9);
    private static readonly Color Ink = Color.FromHex(0x1B2233);

    private static readonly Sprite ScreenArt = new("ad_screen", new[]
    {
        Shape.Rounded(0f, 0f, 1f, 1f, Color.FromHex(0x22304D), 0.08f),
        Shape.Rounded(0.03f, 0.03f, 0.94f, 0.94f, Color.FromHex(0x2C3A55), 0.08f),
        Shape.Triangle(0.5f, 0.5f, 0.0f, 0.97f, 0.25f, 0.97f, Color.FromHex(0x34456A)),
        Shape.Triangle(0.5f, 0.5f, 0.75f, 0.97f, 1.0f, 0.97f, Color.FromHex(0x34456A)),
        Shape.Triangle(0.5f, 0.5f, 0.0f, 0.03f, 0.25f, 0.03f, Color.FromHex(0x34456A)),
        Shape.Triangle(0.5f, 0.5f, 0.75f, 0.03f, 1.0f, 0.03f, Color.FromHex(0x34456A)),
        Shape.Outline(0.03f, 0.03f, 0.94f, 0.94f, 0.006f, Color.FromHex(0xF5C542, 0.6f)),
    });

    private static readonly Sprite Ring = new("ad_countdown", new[]
    {
        Shape.Ellipse(0f, 0f, 1f, 1f, Color.FromHex(0x1B2233)),
        Shape.Ring(0f, 0f, 1f, 1f, 0.09f, Color.FromHex(0xF5C542)),
    });

    private static readonly Sprite Pill = new("ad_button", new[]
    {
        Shape.Rounded(0f, 0f, 1f, 1f, Color.FromHex(0xE8EDF5), 0.6f),
        Shape.Triangle(0.80f, 0.30f, 0.80f, 0.70f, 0.90f, 0.50f, Color.FromHex(0x1B2233)),
    });

    private LocalAdService? service;
    private string[] countdownTexts = Array.Empty<string>();
    private int shownSecond = -1;

    /// <summary>The remaining whole seconds.</summary>
    public Text? TxtCountdown { get; private set; }

    /// <summary>The placement the video plays for.</summary>
    public Text? TxtPlacement { get; private set; }

    /// <summary>The progress bar's fill.</summary>
    public Image? ImgProgress { get; private set; }

    /// <summary>The skip button; hidden until skipping is allowed.</summary>
    public Button? BtnSkip { get; private set; }

    /// <summary>The hint shown until the skip button appears.</summary>
    public Text? TxtHint { get; private set; }

    /// <summary>The moving picture of the "video".</summary>
    public Image? ImgArt { get; private set; }

    /// <summary>Whether the panel is on screen.</summary>
    public bool IsOpen => GameObject.ActiveSelf;

    /// <summary>Builds the panel, hidden, under a persistent root that also carries the service's driver.</summary>
    public static AdVideoPanel Build(LocalAdService service, AdSettings settings)
    {
        GameObject root = GameBoot.MakeCanvas("AdService");
        root.DontDestroyOnLoad();
        root.AddComponent<AdServiceDriver>().Service = service;

        GameObject go = new("AdVideoPanel", root.Transform);
        go.RectTransform.Stretch();
        Image backdrop = go.AddComponent<Image>();
        backdrop.Color = Backdrop;
        backdrop.RaycastTarget = true;
        AdVideoPanel panel = go.AddComponent<AdVideoPanel>();
        panel.service = service;
        Transform t = go.Transform;

        Text label = Widgets.Label(t, "TxtAdLabel", new Vector2(-30f, 560f), new Vector2(560f, 56f), "SIMULATED ADVERTISEMENT", 36f, Gold);
        label.Outline = Ink;
        Widgets.Label(t, "TxtAdNote", new Vector2(-30f, 512f), new Vector2(560f, 34f), "Local test video - no real ad is shown", 22f, Pale);

        Image ring = Widgets.Image(t, "ImgAdCountdown", new Vector2(300f, 560f), new Vector2(88f, 88f), Color.White, Ring);
        ring.RaycastTarget = false;
        panel.TxtCountdown = Widgets.Label(ring.Transform, "TxtAdCountdown", Vector2.Zero, new Vector2(88f, 88f), string.Empty, 40f, Color.White);

        Image screen = Widgets.Image(t, "ImgAdScreen", new Vector2(0f, 60f), new Vector2(640f, 640f), Color.White, ScreenArt);
        screen.RaycastTarget = false;
        panel.ImgArt = Widgets.Image(screen.Transform, "ImgAdArt", new Vector2(0f, 20f), new Vector2(360f, 360f), Color.White, ArtSprites.Logo);
        panel.ImgArt.RaycastTarget = false;
        Widgets.Label(screen.Transform, "TxtAdTitle", new Vector2(0f, -250f), new Vector2(600f, 56f), "VELMOT - dig the city down", 36f, Gold);

        panel.TxtPlacement = Widgets.Label(t, "TxtAdPlacement", new Vector2(0f, -320f), new Vector2(660f, 34f), string.Empty, 22f, Pale);

        Image bar = Widgets.Image(t, "ImgAdProgressBack", new Vector2(0f, -380f), new Vector2(600f, 16f), Color.FromHex(0x2C3A55));
        bar.RaycastTarget = false;
        panel.ImgProgress = Widgets.Image(bar.Transform, "ImgAdProgress", Vector2.Zero, new Vector2(600f, 16f), Gold);
        panel.ImgProgress.RaycastTarget = false;
        panel.ImgProgress.FillMethod = FillMethod.Horizontal;
        panel.ImgProgress.FillAmount = 0f;

        panel.TxtHint = Widgets.Label(t, "TxtAdHint", new Vector2(0f, -480f), new Vector2(660f, 40f), "Watch to the end to earn the reward", 26f, Pale);

        Button skip = Widgets.Button(t, "BtnAdSkip", new Vector2(0f, -560f), new Vector2(320f, 96f), Color.White, Pill);
        Widgets.Label(skip.Transform, "TxtAdSkip", new Vector2(-20f, 0f), new Vector2(260f, 96f), "Skip video", 34f, Ink);
        skip.Bind(panel, nameof(OnSkip));
        skip.GameObject.SetActive(false);
        panel.BtnSkip = skip;

        // The countdown shows whole seconds; the texts are made once so a playing video allocates nothing.
        int seconds = (int)MathF.Ceiling(settings.VideoSeconds);
        panel.countdownTexts = new string[seconds + 1];
        for (int i = 0; i <= seconds; i++)
        {
            panel.countdownTexts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        go.SetActive(false);
        return panel;
    }

    /// <summary>The skip button's handler: ends the video as skipped.</summary>
    public void OnSkip() => service?.Skip();

    /// <summary>Opens the panel above everything for a video of <paramref name="placementId"/>.</summary>
    public void Open(string placementId)
    {
        TxtPlacement!.Value = "Rewarded video for " + placementId;
        BtnSkip!.GameObject.SetActive(false);
        TxtHint!.GameObject.SetActive(true);
        shownSecond = -1;
        SetElapsed(0f);
        Transform.Parent?.SetAsLastSibling();
        GameObject.SetActive(true);
    }

    /// <summary>Shows the skip button in place of the hint.</summary>
    public void ShowSkip()
    {
        TxtHint!.GameObject.SetActive(false);
        BtnSkip!.GameObject.SetActive(true);
    }

    /// <summary>Redraws the countdown, the progress bar and the picture for <paramref name="elapsed"/> seconds of video.</summary>
    public void SetElapsed(float elapsed)
    {
        float length = service?.Settings.VideoSeconds ?? 1f;
        float left = MathF.Max(0f, length - elapsed);
        int second = Math.Min((int)MathF.Ceiling(left), countdownTexts.Length - 1);
        if (second != shownSecond)
        {
            shownSecond = second;
            TxtCountdown!.Value = countdownTexts[second];
        }

        ImgProgress!.FillAmount = Math.Clamp(elapsed / length, 0f, 1f);
        ImgArt!.Transform.LocalRotation = 6f * MathF.Sin(elapsed * 2.2f);
        ImgArt.RectTransform.AnchoredPosition = new Vector2(0f, 20f + (14f * MathF.Sin(elapsed * 3.1f)));
    }

    /// <summary>Hides the panel.</summary>
    public void Close() => GameObject.SetActive(false);
}
