using System.Numerics;
using Velmot.Engine;
using Velmot.Engine.UI;

namespace Velmot.Game.App;

/// <summary>
/// Wires the game into the runtime: the two scenes and the asset keys. The program and the whole-game
/// tests call <see cref="Configure"/> and then <see cref="Start"/>.
/// </summary>
public static class GameBoot
{
    /// <summary>The first scene: the splash.</summary>
    public const string SplashScene = "Splash";

    /// <summary>The main scene.</summary>
    public const string MainScene = "Main";

    /// <summary>
    /// Set when start-up cannot finish (a missing or malformed configuration or asset): the file and what is
    /// wrong with it. The program shows it and exits with code 3.
    /// </summary>
    public static string? StartupError { get; set; }

    /// <summary>The options the game was configured with.</summary>
    public static GameOptions Options { get; private set; } = new();

    /// <summary>Registers scenes and assets for the given options.</summary>
    public static void Configure(GameOptions options)
    {
        Options = options;
        StartupError = null;
        Runtime.DataFolder = options.DataFolder;
        SceneManager.Register(SplashScene, BuildSplash);
        SceneManager.Register(MainScene, BuildMain);
        GameAssets.Register(options);
    }

    /// <summary>Opens the splash scene.</summary>
    public static void Start() => SceneManager.LoadSceneNow(SplashScene);

    /// <summary>Makes the root canvas object of a scene: the whole design screen.</summary>
    public static GameObject MakeCanvas(string name = "Canvas")
    {
        GameObject canvas = new(name);
        RectTransform rt = canvas.RectTransform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(Screen.DesignWidth, Screen.DesignHeight);
        rt.LocalPosition = new Vector3(Screen.DesignWidth / 2f, Screen.DesignHeight / 2f, 0f);
        return canvas;
    }

    private static void BuildSplash(Scene scene)
    {
        GameObject canvas = MakeCanvas();
        Image bg = Widgets.Image(canvas.Transform, "Background", Vector2.Zero, Vector2.Zero, Color.FromHex(0x1B2233));
        bg.RectTransform.Stretch();
        bg.RaycastTarget = false;

        Image logo = Widgets.Image(canvas.Transform, "ImgLogo", new Vector2(0f, 90f), new Vector2(360f, 360f), Color.White);
        logo.Sprite = ArtSprites.Logo;
        logo.RaycastTarget = false;

        Text title = Widgets.Label(canvas.Transform, "TxtTitle", new Vector2(0f, -170f), new Vector2(600f, 110f), "VELMOT", 96f, Color.FromHex(0xF5C542));
        Text tagline = Widgets.Label(canvas.Transform, "TxtTagline", new Vector2(0f, -250f), new Vector2(600f, 50f), "dig the city down", 30f, Color.FromHex(0xB8C4D9));

        SplashCtl ctl = canvas.AddComponent<SplashCtl>();
        ctl.ImgLogo = logo;
        ctl.TxtTitle = title;
        tagline.Color = tagline.Color.WithAlpha(0.8f);
    }

    private static void BuildMain(Scene scene)
    {
        GameObject root = new("Main");
        root.AddComponent<Scheduler>();
        Main main = root.AddComponent<Main>();

        GameObject canvas = MakeCanvas();
        GameObject loading = new("LoadingNode", canvas.Transform);
        loading.RectTransform.Stretch();
        Image bg = loading.AddComponent<Image>();
        bg.Color = Color.FromHex(0x1B2233);
        Image logo = Widgets.Image(loading.Transform, "ImgLogo", new Vector2(0f, 90f), new Vector2(260f, 260f), Color.White);
        logo.Sprite = ArtSprites.Logo;
        logo.RaycastTarget = false;
        Widgets.Label(loading.Transform, "TxtLoading", new Vector2(0f, -120f), new Vector2(600f, 60f), "Loading…", 40f, Color.FromHex(0xE8EDF5));
        main.LoadingNode = loading;
    }
}
