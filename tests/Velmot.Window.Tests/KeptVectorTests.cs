/*
 * Draws a large panel sprite and compares screenshots pixel for pixel. For a named change Build
 * makes the panel plain, changed on the fourth frame when quads from earlier frames are already
 * kept, and changed before anything is drawn; the last two must be equal. A further test puts
 * several images on one sprite, so that they compete for its kept draws, and compares them with
 * images that have a sprite each. Both sprites are static and shared by the captures, so a test
 * must not alter them.
 */
using System.Numerics;
using Velmot.Engine;
using Velmot.Engine.UI;

namespace Velmot.Window.Tests;

/// <summary>
/// A sprite too big for the atlas is drawn as vectors, and the quads of its last draw are kept and sent again
/// while it is drawn the same: after any change to what its drawing depends on, it must look as one made that
/// way from the start.
/// </summary>
[Collection(RuntimeCollection.Name)]
public sealed class KeptVectorTests
{
    /// <summary>
    /// Late changes wait for the fourth frame, so the capture must run beyond it for the changed
    /// panel to be drawn at all.
    /// </summary>
    private const double Seconds = 0.5;

    // 640 x 400 design units are 320 x 200 pixels in the test window: wider than anything the atlas bakes.
    private static readonly Sprite PanelSprite = new("test_panel", new[]
    {
        Shape.Rounded(0f, 0f, 1f, 1f, new Color(0.2f, 0.3f, 0.6f), 0.2f),
        Shape.Ellipse(0.1f, 0.2f, 0.35f, 0.6f, new Color(0.9f, 0.8f, 0.2f)),
        Shape.Triangle(0.55f, 0.2f, 0.9f, 0.2f, 0.72f, 0.85f, new Color(0.8f, 0.3f, 0.3f, 0.8f)),
        Shape.Rect(0.05f, 0.05f, 0.9f, 0.06f, Color.White),
    });

    /// <summary>
    /// Fills the same unit square as PanelSprite, so when it is swapped in, the image keeps its
    /// place and size and only the shapes differ.
    /// </summary>
    private static readonly Sprite OtherPanel = new("test_panel_other", new[]
    {
        Shape.Rounded(0f, 0f, 1f, 1f, new Color(0.3f, 0.6f, 0.2f), 0.4f),
        Shape.Ellipse(0.5f, 0.3f, 0.4f, 0.5f, new Color(0.2f, 0.2f, 0.2f)),
    });

    public static TheoryData<string> Changes => new()
    {
        "moved",
        "its parent moved",
        "turned",
        "mirrored",
        "resized",
        "another tint",
        "translucent",
        "another sprite",
        "a fill cut",
    };

    [DisplayTheory]
    [MemberData(nameof(Changes))]
    public void A_changed_vector_sprite_looks_as_one_made_that_way(string change)
    {
        PngImage before = SceneCapture.Capture(() => Build(null, late: false), Seconds);
        PngImage changed = SceneCapture.Capture(() => Build(change, late: true), Seconds);
        PngImage made = SceneCapture.Capture(() => Build(change, late: false), Seconds);

        // Guards the comparison below: if the change were invisible, outdated quads would pass as
        // correct.
        Assert.True(made.CountDiffering(before, 0) > 0, $"{change}: the change shows nothing, so it tests nothing");
        int differing = changed.CountDiffering(made, 0);
        Assert.True(differing == 0, $"{change}: {differing} pixels differ from the sprite made that way");
    }

    [DisplayFact]
    public void Two_images_of_one_vector_sprite_each_look_as_drawn_alone()
    {
        // Three images share the sprite, one more than the draws it keeps: each frame replaces kept draws.
        PngImage together = SceneCapture.Capture(
            () =>
            {
                GameObject holder = Scene();
                // The panels are 400 tall with centres 350 apart, so neighbours overlap by 50
                // units and a wrong drawing order would show as well.
                AddPanel(holder, new Vector2(0f, -350f));
                AddPanel(holder, new Vector2(0f, 0f));
                AddPanel(holder, new Vector2(0f, 350f));
            },
            Seconds);
        PngImage apart = SceneCapture.Capture(
            () =>
            {
                GameObject holder = Scene();
                // The sprite is replaced before the first draw. Each clone serves one image, so
                // its kept quads are not replaced by those of another, which makes this picture
                // the reference.
                AddPanel(holder, new Vector2(0f, -350f)).Sprite = Clone(PanelSprite);
                AddPanel(holder, new Vector2(0f, 0f)).Sprite = Clone(PanelSprite);
                AddPanel(holder, new Vector2(0f, 350f)).Sprite = Clone(PanelSprite);
            },
            Seconds);

        Assert.Equal(0, together.CountDiffering(apart, 0));
    }

    /// <summary>
    /// Reuses the shapes, so the copy looks the same, but it is a separate Sprite object and keeps
    /// draws of its own.
    /// </summary>
    private static Sprite Clone(Sprite s) => new(s.Name + " copy", s.Shapes);

    private static void Build(string? change, bool late)
    {
        GameObject holder = Scene();
        Image image = AddPanel(holder, Vector2.Zero);
        if (change == null)
        {
            return;
        }

        // The late path hands the same Change call to a script, so both paths reach the same final
        // state and differ only in whether the panel was drawn before.
        if (late)
        {
            GameObject script = new("Script");
            script.AddComponent<AtFourthFrame>().Act = () => Change(change, image, holder);
        }
        else
        {
            Change(change, image, holder);
        }
    }

    private static GameObject Scene()
    {
        SceneCapture.Box("Background", new Vector2(360, 640), new Vector2(720, 1280), new Color(0.15f, 0.2f, 0.3f));
        GameObject holder = new("Holder");
        holder.RectTransform.SizeDelta = new Vector2(720f, 1280f);
        holder.Transform.LocalPosition = new Vector3(360f, 640f, 0f);
        return holder;
    }

    private static Image AddPanel(GameObject holder, Vector2 at)
    {
        GameObject go = new("Panel", holder.Transform);
        go.RectTransform.SizeDelta = new Vector2(640f, 400f);
        // The position is relative to the holder, which sits at the middle of the design, (360,
        // 640).
        go.Transform.LocalPosition = new Vector3(at, 0f);
        Image image = go.AddComponent<Image>();
        image.Sprite = PanelSprite;
        return image;
    }

    private static void Change(string change, Image image, GameObject holder)
    {
        switch (change)
        {
            case "moved":
                image.Transform.LocalPosition = new Vector3(-30f, 45f, 0f);
                break;
            case "its parent moved":
                // The image's own transform stays as it was, so a check of its local values alone
                // would wrongly send the old quads again.
                holder.Transform.LocalPosition = new Vector3(340f, 600f, 0f);
                break;
            case "turned":
                image.Transform.LocalRotation = 12f;
                break;
            case "mirrored":
                // The ellipse lies on the left and the triangle on the right, so mirroring the
                // panel is visible.
                image.FlipX = true;
                break;
            case "resized":
                // Narrower but taller than 640 x 400, so the old quads could not be made to fit by
                // moving them or by one uniform scale.
                image.RectTransform.SizeDelta = new Vector2(600f, 440f);
                break;
            case "another tint":
                image.Color = new Color(1f, 0.7f, 0.7f);
                break;
            case "translucent":
                // The colour stays white and only the alpha drops, which a comparison of red,
                // green and blue alone would miss.
                image.Color = new Color(1f, 1f, 1f, 0.5f);
                break;
            case "another sprite":
                image.Sprite = OtherPanel;
                break;
            case "a fill cut":
                image.FillMethod = FillMethod.Horizontal;
                // Keeps 0.6 * 640 = 384 units of the panel's width, so the cut runs through the
                // triangle, which spans 0.55 to 0.9.
                image.FillAmount = 0.6f;
                break;
            default:
                // Reached when a name is listed in Changes but has no branch here.
                throw new ArgumentException("no such change: " + change, nameof(change));
        }
    }
}
