using Velmot.Engine;
using Velmot.Engine.Tweening;
using Velmot.Engine.UI;

namespace Velmot.Game.App;

/// <summary>The splash screen: fades the logo in, then loads the scene "Main".</summary>
public sealed class SplashCtl : Component
{
    /// <summary>The logo image.</summary>
    public Image? ImgLogo { get; set; }

    /// <summary>The game's name under the logo; it fades in with the logo.</summary>
    public Text? TxtTitle { get; set; }

    /// <inheritdoc />
    protected override void Start()
    {
        if (ImgLogo == null)
        {
            SceneManager.LoadScene(GameBoot.MainScene);
            return;
        }

        ImgLogo.Color = new Color(1f, 1f, 1f, 0f);
        if (TxtTitle != null)
        {
            TxtTitle.Color = TxtTitle.Color.WithAlpha(0f);
            TxtTitle.DoFade(1f, 2f);
        }

        ImgLogo.DoFade(1f, 2f).OnComplete(() => SceneManager.LoadScene(GameBoot.MainScene));
    }
}
