using System.Numerics;
using System.Text;
using Velmot.Engine;
using Velmot.Engine.UI;
using Velmot.Game.App;

namespace Velmot.Game.Ads;

/// <summary>
/// A small banner at the top of the screen that tells the player about a problem that does not stop the
/// game (unusable ad settings). It lets the pointer through and goes away by itself after a while.
/// </summary>
public sealed class AdNotice : Component
{
    /// <summary>Seconds the banner stays on screen.</summary>
    public const float Lifetime = 12f;

    private const int LineLength = 52;
    private float age;

    /// <summary>The banner's title.</summary>
    public Text? TxtTitle { get; private set; }

    /// <summary>The banner's detail lines.</summary>
    public Text? TxtDetail { get; private set; }

    /// <summary>Shows the banner over every scene.</summary>
    public static AdNotice Show(string title, string detail)
    {
        GameObject root = GameBoot.MakeCanvas("AdNotice");
        root.DontDestroyOnLoad();
        string wrapped = Wrap(detail, LineLength);
        int lines = 1;
        for (int i = 0; i < wrapped.Length; i++)
        {
            if (wrapped[i] == '\n')
            {
                lines++;
            }
        }

        float height = 70f + (lines * 28f);
        Image banner = Widgets.Image(root.Transform, "ImgNotice", new Vector2(0f, 630f - (height / 2f)), new Vector2(690f, height), Color.FromHex(0x7A1F1F, 0.94f));
        banner.RaycastTarget = false;
        AdNotice notice = root.AddComponent<AdNotice>();
        notice.TxtTitle = Widgets.Label(banner.Transform, "TxtNoticeTitle", new Vector2(0f, (height / 2f) - 30f), new Vector2(660f, 36f), title, 28f, Color.White);
        notice.TxtDetail = Widgets.Label(banner.Transform, "TxtNoticeDetail", new Vector2(0f, -22f), new Vector2(660f, height - 56f), wrapped, 21f, Color.FromHex(0xF6D8D0));
        return notice;
    }

    /// <summary>Breaks <paramref name="text"/> into lines of at most <paramref name="width"/> characters at spaces.</summary>
    public static string Wrap(string text, int width)
    {
        StringBuilder sb = new();
        int lineStart = 0;
        foreach (string word in text.Split(' '))
        {
            int lineLength = sb.Length - lineStart;
            if (lineLength > 0 && lineLength + 1 + word.Length > width)
            {
                sb.Append('\n');
                lineStart = sb.Length;
            }
            else if (lineLength > 0)
            {
                sb.Append(' ');
            }

            sb.Append(word);
        }

        return sb.ToString();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        age += Time.UnscaledDeltaTime;
        if (age >= Lifetime)
        {
            GameObject.Destroy(GameObject);
        }
    }
}
