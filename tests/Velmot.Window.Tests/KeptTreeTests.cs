/*
 * Compares pictures of one small scene, captured with and without a kept panel drawing, pixel by
 * pixel. Build makes the scene; Change applies one named change to it, at once in a run drawn
 * afresh, or from a scripted component on a later frame in a kept run. The renderer's static
 * counter KeptTreesSent tells whether kept drawing was really used, so it has to be read between
 * captures, in the order the tests do it. Every run must reach the same final state, which is why
 * the badge's animation ends at a fixed angle.
 */
using System.Numerics;
using Velmot.Engine;
using Velmot.Engine.Raylib;
using Velmot.Engine.UI;

namespace Velmot.Window.Tests;

/// <summary>
/// A panel that keeps its drawing is sent again from what the renderer kept while nothing in it changes: after
/// any change in it, above it or to how it is kept, it must look as the same panel drawn afresh every frame.
/// </summary>
[Collection(RuntimeCollection.Name)]
public sealed class KeptTreeTests
{
    // The change is made on the twelfth frame: the sprites are baked and the panel's drawing has been sent
    // again for a few frames by then; the rest of the run draws it a few times more.
    private const double Seconds = 0.5;
    private const int ChangeFrame = 12;

    /// <summary>
    /// Each string names a test case and is also the key of the switch in Change, where an unknown
    /// one throws. Two are compared elsewhere as well: the inner kept card in Build and the panel
    /// no longer kept in the test below, so rename them in all places together.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "a label's text",
        "a label's font size",
        "a label outlined",
        "a card recoloured",
        "an icon given another sprite",
        "an icon cut by its fill",
        "an icon mirrored",
        "an icon greyed",
        "a card moved",
        "a card turned",
        "a card scaled",
        "a card resized",
        "a card's pivot moved",
        "a card switched off",
        "a switched-off card switched on",
        "an icon's image switched off",
        "a card destroyed",
        "a card added",
        "a card's icon moved deep down",
        "a card moved out to another parent",
        "an object moved in from outside",
        "a card moved out, then changed",
        "the cards reordered",
        "the panel moved",
        "the panel's parent moved",
        "the panel no longer kept, then a label changed",
        "an inner kept card's label",
        "the badge switched off",
        "the badge no longer drawn live",
    };

    [DisplayTheory]
    [MemberData(nameof(Changes))]
    public void After_a_change_a_kept_panel_looks_as_drawn_afresh(string change)
    {
        // The scene without the change, used only to prove further down that the change is
        // visible.
        PngImage before = SceneCapture.Capture(() => Build(null, keep: false), Seconds);
        // Stays at -1 if the change is never run, which then fails the first check below.
        long sentAtChange = -1;
        // Read right before the kept run, so only what that run sends counts as growth.
        long sentBefore = SceneRenderer.KeptTreesSent;
        PngImage kept = SceneCapture.Capture(() => Build(change, keep: true, atChange: () => sentAtChange = SceneRenderer.KeptTreesSent), Seconds);
        // Read before the next capture, so it covers the kept run alone.
        long sentAfter = SceneRenderer.KeptTreesSent;
        PngImage afresh = SceneCapture.Capture(() => Build(change, keep: false), Seconds);

        Assert.True(sentAtChange > sentBefore, $"{change}: the panel was not sent from what was kept before the change, so it tests nothing");
        Assert.True(afresh.CountDiffering(before, 0) > 0, $"{change}: the change shows nothing, so it tests nothing");
        // The tolerance is zero: a single pixel that is slightly off fails the case.
        int differing = kept.CountDiffering(afresh, 0);
        Assert.True(differing == 0, $"{change}: {differing} pixels differ between the kept panel and the panel drawn afresh");
        // This change switches keeping off, so the counter has no reason to rise afterwards.
        if (change != "the panel no longer kept, then a label changed")
        {
            Assert.True(sentAfter > sentAtChange, $"{change}: the panel was not kept again after the change");
        }
    }

    [DisplayFact]
    public void A_panel_holding_a_crowd_is_drawn_afresh_every_frame()
    {
        // The counter must not move during the whole kept run: with a crowd inside, the panel's
        // KeepsDrawing has no effect. The pictures are compared too, so that drawing afresh is
        // also shown to be right.
        long sentBefore = SceneRenderer.KeptTreesSent;
        PngImage kept = SceneCapture.Capture(() => Build("a crowd", keep: true), Seconds);
        Assert.Equal(sentBefore, SceneRenderer.KeptTreesSent);
        PngImage afresh = SceneCapture.Capture(() => Build("a crowd", keep: false), Seconds);
        Assert.Equal(0, kept.CountDiffering(afresh, 0));
    }

    private static readonly Sprite Coin = new("kept coin", new[]
    {
        Shape.Ellipse(0f, 0f, 1f, 1f, new Color(0.95f, 0.75f, 0.2f)),
        Shape.Ellipse(0.25f, 0.25f, 0.5f, 0.5f, new Color(0.7f, 0.5f, 0.1f)),
    });

    /// <summary>
    /// Differs from the coin in shape and colour, so swapping one for the other is visible.
    /// </summary>
    private static readonly Sprite Pick = new("kept pick", new[] { Shape.Triangle(0f, 0f, 1f, 0f, 0.5f, 1f, new Color(0.6f, 0.65f, 0.7f)) });

    // A panel of three cards over a background, each card a plain box with an icon (a baked sprite) and an
    // outlined label; the third card is switched off. In "an inner kept card's label" the second card keeps its
    // own drawing too. The panel's parent is a holder the size of the design.
    private static void Build(string? change, bool keep, Action? atChange = null)
    {
        SceneCapture.Box("Background", new Vector2(360, 640), new Vector2(720, 1280), new Color(0.15f, 0.2f, 0.3f));
        GameObject holder = new("Holder");
        holder.RectTransform.SizeDelta = new Vector2(720f, 1280f);
        holder.Transform.LocalPosition = new Vector3(360f, 640f, 0f);
        GameObject panel = new("Panel", holder.Transform);
        panel.RectTransform.SizeDelta = new Vector2(640f, 420f);
        panel.Transform.LocalPosition = new Vector3(0f, -200f, 0f);
        panel.AddComponent<Image>().Color = new Color(0.3f, 0.25f, 0.2f);
        panel.Transform.KeepsDrawing = keep;

        GameObject[] cards = new GameObject[3];
        Text[] labels = new Text[3];
        Image[] icons = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            cards[i] = new GameObject("Card" + i, panel.Transform);
            cards[i].RectTransform.SizeDelta = new Vector2(190f, 360f);
            // The centres are at x -205, 0 and 205. Cards 190 wide leave gaps of 15 and end at 300
            // either side, inside the panel's half width of 320.
            cards[i].Transform.LocalPosition = new Vector3(-205f + (205f * i), 0f, 0f);
            cards[i].AddComponent<Image>().Color = new Color(0.2f + (0.2f * i), 0.5f, 0.8f - (0.2f * i));
            GameObject icon = new("Icon", cards[i].Transform);
            icon.RectTransform.SizeDelta = new Vector2(120f, 120f);
            icon.Transform.LocalPosition = new Vector3(0f, 70f, 0f);
            icons[i] = icon.AddComponent<Image>();
            icons[i].Sprite = Coin;
            GameObject label = new("Label", cards[i].Transform);
            label.RectTransform.SizeDelta = new Vector2(180f, 80f);
            label.Transform.LocalPosition = new Vector3(0f, -90f, 0f);
            labels[i] = label.AddComponent<Text>();
            labels[i].Value = "Lv " + (i + 1);
            labels[i].FontSize = 44f;
            labels[i].Color = Color.White;
        }

        // A badge on the first card drawn afresh every frame: it turns a little each frame until the twentieth,
        // the same in every run from then on.
        GameObject badge = new("Badge", cards[0].Transform);
        badge.RectTransform.SizeDelta = new Vector2(50f, 50f);
        badge.Transform.LocalPosition = new Vector3(70f, 150f, 0f);
        badge.AddComponent<Image>().Sprite = Pick;
        badge.AddComponent<Turning>();
        // Keeps the turning badge out of the kept drawing. Otherwise its new angle on each early
        // frame would count as a change in the panel, and nothing kept would be sent before
        // ChangeFrame.
        badge.Transform.DrawsLive = true;

        // Switched off only after it is fully built, so that switching it on later shows a
        // complete card.
        cards[2].SetActive(false);
        if (change == "an inner kept card's label")
        {
            // Nests one kept drawing in another, so a change in this card has to reach both.
            cards[1].Transform.KeepsDrawing = keep;
        }

        // A sibling of the panel under the holder, outside the kept tree until one of the changes
        // moves it in.
        GameObject outside = new("Outside", holder.Transform);
        outside.RectTransform.SizeDelta = new Vector2(100f, 100f);
        outside.Transform.LocalPosition = new Vector3(0f, 350f, 0f);
        outside.AddComponent<Image>().Color = new Color(0.9f, 0.3f, 0.3f);

        if (change == "a crowd")
        {
            // The crowd is there from the first frame in both runs, so no script is needed and the
            // method ends here.
            GameObject crowd = new("Crowd", panel.Transform);
            crowd.AddComponent<Crowd>();
            GameObject member = new("Member", crowd.Transform);
            member.RectTransform.SizeDelta = new Vector2(50f, 50f);
            member.AddComponent<Image>().Sprite = Pick;
            return;
        }

        if (change == null)
        {
            return;
        }

        // Both kinds of run use this same action on their own objects; they differ only in when it
        // is called.
        Action act = () => Change(change, panel, holder, cards, labels, icons, outside);
        if (!keep)
        {
            // Drawn afresh: the panel as it is after the change, from the start (a card moved out and changed
            // is the same as one moved out).
            act();
            return;
        }

        GameObject script = new("Script");
        script.AddComponent<AtFrame>().Set(ChangeFrame, () =>
        {
            // Called before the change, so the count it reads covers only frames on which the
            // panel was still untouched.
            atChange?.Invoke();
            act();
        });
    }

    /// <summary>
    /// The cases only set properties or call methods on the scene's objects. None asks the renderer
    /// to draw again, so a stale kept drawing shows up as differing pixels. A new case needs its
    /// name in Changes and must alter the picture visibly.
    /// </summary>
    private static void Change(string change, GameObject panel, GameObject holder, GameObject[] cards, Text[] labels, Image[] icons, GameObject outside)
    {
        switch (change)
        {
            case "a label's text":
                labels[0].Value = "Lv 9";
                break;
            case "a label's font size":
                labels[1].FontSize = 30f;
                break;
            case "a label outlined":
                labels[0].Outline = new Color(0.1f, 0.05f, 0f);
                break;
            case "a card recoloured":
                cards[1].GetComponent<Image>()!.Color = new Color(0.9f, 0.9f, 0.2f);
                break;
            case "an icon given another sprite":
                icons[0].Sprite = Pick;
                break;
            case "an icon cut by its fill":
                icons[1].FillMethod = FillMethod.Horizontal;
                icons[1].FillAmount = 0.5f;
                break;
            case "an icon mirrored":
                // The coin looks the same when mirrored, so the sprite is swapped and turned as
                // well, which keeps the picture different from the unchanged one.
                icons[0].Sprite = Pick;
                icons[0].Transform.LocalRotation = 30f;
                icons[0].FlipX = true;
                break;
            case "an icon greyed":
                icons[1].Material = new Material("kept grey", UiShaders.GrayName);
                break;
            case "a card moved":
                cards[0].Transform.LocalPosition = new Vector3(-205f, 30f, 0f);
                break;
            case "a card turned":
                cards[1].Transform.LocalRotation = 12f;
                break;
            case "a card scaled":
                cards[1].Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
                break;
            case "a card resized":
                cards[0].RectTransform.SizeDelta = new Vector2(150f, 300f);
                break;
            case "a card's pivot moved":
                cards[1].RectTransform.Pivot = new Vector2(0.3f, 0.6f);
                break;
            case "a card switched off":
                cards[1].SetActive(false);
                break;
            case "a switched-off card switched on":
                cards[2].SetActive(true);
                break;
            case "an icon's image switched off":
                icons[0].Enabled = false;
                break;
            case "a card destroyed":
                GameObject.Destroy(cards[0]);
                break;
            case "a card added":
                GameObject extra = new("Extra", panel.Transform);
                extra.RectTransform.SizeDelta = new Vector2(80f, 80f);
                extra.Transform.LocalPosition = new Vector3(250f, 150f, 0f);
                extra.AddComponent<Image>().Color = new Color(0.2f, 0.9f, 0.4f);
                break;
            case "a card's icon moved deep down":
                // Despite the case's name nothing is moved: a new white box is added under the
                // second card's icon, three levels below the panel.
                GameObject deep = new("Deep", icons[1].Transform);
                deep.RectTransform.SizeDelta = new Vector2(40f, 40f);
                deep.AddComponent<Image>().Color = Color.White;
                deep.Transform.LocalPosition = new Vector3(20f, -20f, 0f);
                break;
            case "a card moved out to another parent":
                // The card leaves the kept tree but stays in the scene, so the panel must lose it
                // while the holder still shows it.
                cards[1].Transform.SetParent(holder.Transform);
                break;
            case "an object moved in from outside":
                outside.Transform.SetParent(panel.Transform);
                break;
            case "a card moved out, then changed":
                // The order matters: the card has already left the panel when its colour and label
                // change.
                cards[0].Transform.SetParent(holder.Transform);
                cards[0].GetComponent<Image>()!.Color = new Color(0.9f, 0.2f, 0.9f);
                labels[0].Value = "Out";
                break;
            case "the cards reordered":
                // Moved to x -100 the first card covers -195 to -5 and the second -95 to 95. They
                // overlap by 90, so which one is drawn last can be seen.
                cards[0].Transform.LocalPosition = new Vector3(-100f, 0f, 0f);
                cards[0].Transform.SetAsLastSibling();
                break;
            case "the panel moved":
                panel.Transform.LocalPosition = new Vector3(0f, -150f, 0f);
                break;
            case "the panel's parent moved":
                // Nothing inside the panel changes here; only its place on the screen does,
                // through its parent.
                holder.Transform.LocalPosition = new Vector3(330f, 640f, 0f);
                break;
            case "the panel no longer kept, then a label changed":
                // Keeping ends before the label changes, so the new text must show without any
                // kept drawing to refresh.
                panel.Transform.KeepsDrawing = false;
                labels[0].Value = "Free";
                break;
            case "an inner kept card's label":
                labels[1].Value = "Lv 7";
                break;
            case "the badge switched off":
                cards[0].Transform.Find("Badge")!.GameObject.SetActive(false);
                break;
            case "the badge no longer drawn live":
                // Kept with the card from now on: it turns on, so the card is drawn afresh until it stops.
                cards[0].Transform.Find("Badge")!.DrawsLive = false;
                // The badge ends at the same angle whether drawn live or not, so the new label is
                // what makes this change visible.
                labels[0].Value = "Lv 5";
                break;
            default:
                throw new ArgumentException("no such change: " + change, nameof(change));
        }
    }

    // Turns its object by three degrees a frame up to the twentieth frame.
    private sealed class Turning : Component
    {
        private int frame;

        protected override void Update()
        {
            // After the twentieth frame the rotation is no longer written, so the object stops
            // changing and can be kept.
            if (++frame <= 20)
            {
                // The angle comes from the frame number, not from elapsed time: 36 degrees on
                // frame 12 and 60 at the end, the same in every run.
                Transform.LocalRotation = frame * 3f;
            }
        }
    }

    // Runs its action once, on the given frame.
    private sealed class AtFrame : Component
    {
        private int frame;
        private int at;
        private Action? act;

        /// <summary>
        /// To be called before the given frame is reached; frames are counted from this component's
        /// own first update.
        /// </summary>
        public void Set(int onFrame, Action action)
        {
            at = onFrame;
            act = action;
        }

        protected override void Update()
        {
            // The counter only goes up, so it equals the chosen frame once and the action cannot
            // run again.
            if (++frame == at)
            {
                act?.Invoke();
            }
        }
    }
}
