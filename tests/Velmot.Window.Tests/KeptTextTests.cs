/*
 * Compares screenshots of scenes, each built anew inside one SceneCapture.Capture call. For a
 * named change Build makes three: the plain label, the label changed on the fourth frame, and the
 * label changed before the first. Change holds the single definition of each change, so the last
 * two scenes end in the same state and must match pixel for pixel; a layout kept too long shows as
 * a difference. A new case needs its name in Changes and a branch in Change.
 */
using System.Numerics;
using Velmot.Engine;
using Velmot.Engine.UI;

namespace Velmot.Window.Tests;

/// <summary>
/// A text's glyphs are laid out once and kept on it between frames: after any change to what the layout
/// depends on, the text must look as one made that way from the start.
/// </summary>
[Collection(RuntimeCollection.Name)]
public sealed class KeptTextTests
{
    /// <summary>
    /// Has to last past the fourth frame, when the late changes are made, and leave time for the
    /// text to be drawn again before the picture is taken.
    /// </summary>
    private const double Seconds = 0.5;

    public static TheoryData<string> Changes => new()
    {
        "the same length",
        "longer, breaking a line",
        "shorter",
        "a line break",
        "a bigger font",
        "aligned left",
        "aligned to the top",
        "a wider line spacing",
        "a narrower rectangle",
        "a taller parent",
        "an outline",
        "the outline's colour",
        "another colour",
        "moved",
    };

    [DisplayTheory]
    [MemberData(nameof(Changes))]
    public void A_changed_text_looks_as_one_made_that_way(string change)
    {
        PngImage before = SceneCapture.Capture(() => Build(null, late: false), Seconds);
        PngImage changed = SceneCapture.Capture(() => Build(change, late: true), Seconds);
        PngImage made = SceneCapture.Capture(() => Build(change, late: false), Seconds);

        // Without this check a change with no visible effect would pass, because a stale layout
        // and a fresh one would look alike.
        Assert.True(made.CountDiffering(before, 0) > 0, $"{change}: the change shows nothing, so it tests nothing");
        int differing = changed.CountDiffering(made, 0);
        Assert.True(differing == 0, $"{change}: {differing} pixels differ from the text made that way");
    }

    [DisplayFact]
    public void A_copy_of_a_drawn_text_lays_out_its_own_glyphs()
    {
        // The copy is made after the first frames have laid the original out, and gets a rectangle of its own.
        PngImage copied = SceneCapture.Capture(
            () =>
            {
                GameObject holder = Scene();
                Text original = Label(holder);
                GameObject script = new("Script");
                // By now the original has a layout made for a width of 420. Narrow gives the copy
                // 160, so glyphs carried over from the original would be placed for the wrong
                // width.
                script.AddComponent<AtFourthFrame>().Act = () => Narrow(GameObject.Instantiate(original.GameObject, holder.Transform));
            },
            Seconds);
        PngImage made = SceneCapture.Capture(
            () =>
            {
                GameObject holder = Scene();
                Label(holder);
                Narrow(Label(holder).GameObject);
            },
            Seconds);
        // One label by itself, to show that the second one is visible in the reference picture.
        PngImage alone = SceneCapture.Capture(() => Label(Scene()), Seconds);

        Assert.True(made.CountDiffering(alone, 0) > 0, "the copy shows nothing, so it tests nothing");
        Assert.Equal(0, copied.CountDiffering(made, 0));
    }

    private static void Narrow(GameObject label)
    {
        label.Transform.LocalPosition = new Vector3(0f, -300f, 0f);
        label.RectTransform.SizeDelta = new Vector2(160f, 0f);
    }

    // A text of two words under a plain background; the change is made at once, or on the fourth frame
    // once the text has been drawn and laid out.
    private static Text Build(string? change, bool late)
    {
        GameObject holder = Scene();
        Text text = Label(holder);
        // The dark outline is there from the start in both changed scenes, so in the late one the
        // fourth frame alters its colour and not its presence.
        if (change == "the outline's colour")
        {
            text.Outline = new Color(0.1f, 0.05f, 0f);
        }

        if (change != null)
        {
            if (late)
            {
                GameObject script = new("Script");
                script.AddComponent<AtFourthFrame>().Act = () => Change(change, text, holder);
            }
            else
            {
                Change(change, text, holder);
            }
        }

        return text;
    }

    private static GameObject Scene()
    {
        SceneCapture.Box("Background", new Vector2(360, 640), new Vector2(720, 1280), new Color(0.15f, 0.2f, 0.3f));
        GameObject holder = new("Holder");
        holder.RectTransform.SizeDelta = new Vector2(600f, 300f);
        holder.Transform.LocalPosition = new Vector3(360f, 800f, 0f);
        return holder;
    }

    // Stretched to its holder's height, 420 wide.
    private static Text Label(GameObject holder)
    {
        GameObject go = new("Label", holder.Transform);
        // The anchors meet at 0.5 across, so SizeDelta.X is the width itself. They span 0 to 1 in
        // height, so SizeDelta.Y is added to the holder's 300, and 0 means exactly as tall as the
        // holder.
        go.RectTransform.AnchorMin = new Vector2(0.5f, 0f);
        go.RectTransform.AnchorMax = new Vector2(0.5f, 1f);
        go.RectTransform.SizeDelta = new Vector2(420f, 0f);
        Text text = go.AddComponent<Text>();
        text.Value = "Gold 1234";
        text.FontSize = 56f;
        text.Color = new Color(1f, 0.85f, 0.3f);
        return text;
    }

    private static void Change(string change, Text text, GameObject holder)
    {
        switch (change)
        {
            case "the same length":
                // Nine characters, as before, so comparing lengths alone would not notice the new
                // text.
                text.Value = "Gold 9876";
                break;
            case "longer, breaking a line":
                text.Value = "Gold 1234 and more gold";
                break;
            case "shorter":
                text.Value = "Gold";
                break;
            case "a line break":
                text.Value = "Gold\n1234";
                break;
            case "a bigger font":
                text.FontSize = 72f;
                break;
            case "aligned left":
                text.Alignment = TextAnchor.MiddleLeft;
                break;
            case "aligned to the top":
                text.Alignment = TextAnchor.UpperCenter;
                break;
            case "a wider line spacing":
                // Spacing shows only between lines, so the text is also broken in two.
                text.Value = "Gold\n1234";
                text.LineSpacing = 1.6f;
                break;
            case "a narrower rectangle":
                ((RectTransform)text.Transform).SizeDelta = new Vector2(120f, 0f);
                break;
            case "a taller parent":
                // The label's height follows its holder from 300 to 500 without its own SizeDelta
                // being touched. With the text aligned to the top, that height decides where it is
                // drawn.
                text.Alignment = TextAnchor.UpperCenter;
                holder.RectTransform.SizeDelta = new Vector2(600f, 500f);
                break;
            case "an outline":
                text.Outline = new Color(0.1f, 0.05f, 0f);
                break;
            case "the outline's colour":
                text.Outline = new Color(0.9f, 0.1f, 0.6f);
                break;
            case "another colour":
                text.Color = new Color(0.4f, 0.9f, 1f);
                break;
            case "moved":
                text.Transform.LocalPosition = new Vector3(-40f, 25f, 0f);
                break;
            default:
                // A name in Changes without a branch here must fail loudly, not compare two
                // unchanged scenes.
                throw new ArgumentException("no such change: " + change, nameof(change));
        }
    }
}
