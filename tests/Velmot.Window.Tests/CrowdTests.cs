/*
 * Compares screenshots of a small scene whose parent has a Crowd component with screenshots of the
 * same scene without one. A theory hands a change's name to AssertAsWalked, which has Build set up
 * the scene three times: with the crowd unchanged, with the crowd changed, and changed without the
 * crowd. Build attaches a script that later calls Change or ChangeBakedChunk with that name, so
 * the crowd has already drawn and kept something by the time the scene alters. The name is the
 * only link between a table and its switch, so a new entry needs a case there as well.
 */
using System.Numerics;
using Velmot.Engine;
using Velmot.Engine.UI;

namespace Velmot.Window.Tests;

/// <summary>
/// A crowd's children are drawn from what the renderer kept of them between frames: after any change to a
/// member, its components or its children, the picture must be the one the plain walk draws.
/// </summary>
[Collection(RuntimeCollection.Name)]
public sealed class CrowdTests
{
    // Long enough for the change, made on the fourth frame, to be drawn a few times after it.
    private const double Seconds = 0.3;

    /// <summary>
    /// These names go to Change, and they also open the failure messages. The figures are plain
    /// colours here and the members have no seats.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "a member hidden",
        "a figure switched off",
        "a figure destroyed",
        "a second image on a member",
        "a load picked up",
        "a load picked up by a member with nothing else on",
        "a load point moved",
        "a load point switched off",
        "a member resized, its load stretched over it",
        "an empty point given an image",
        "an effect popping up",
        "the crowd reordered",
        "a member gone and one come",
        "members gone, then others come in their places",
        "a member taken out and put back",
        "a fourth child",
        "a member masked",
        "a chunk dropped",
        "a chunk switched off",
        "a chunk hidden",
        "a chunk given a child",
        "a second chunk",
        "a child switched off",
        "a child switched on, the fourth one on",
        "a child switched off and on again",
        "a switched-off child changed",
    };

    // Changes to a carried chunk drawn as a baked sprite: while its anchor says nothing changed, the crowd
    // draws it from what it kept, so every way of changing it has to reach the anchor.
    public static TheoryData<string> BakedChunkChanges => new()
    {
        "moved",
        "turned",
        "scaled",
        "resized",
        "given another pivot",
        "its point resized, the chunk stretched over it",
        "recoloured",
        "faded out",
        "given another sprite",
        "mirrored",
        "cut by its fill",
        "greyed",
        "switched off",
        "hidden",
        "dropped",
        "given a child",
        "given a second image",
    };

    // Changes to a member whose place is seated: while its seat says only its place and pose changed, the
    // crowd draws it from the seat and what it kept, so every other way of changing it has to reach the seat.
    public static TheoryData<string> SeatedChanges => new()
    {
        "a member moved",
        "a member turned",
        "a member scaled",
        "a member's pivot moved",
        "a member resized",
        "a figure recoloured",
        "a figure faded out",
        "a figure mirrored",
        "a figure given another sprite",
        "a figure's sprite taken away",
        "a member moved to another parent",
        "a member hidden",
        "a figure switched off",
        "a figure destroyed",
        "a load picked up by a member with nothing else on",
        "a load point moved",
        "a load point switched off",
        "a chunk dropped",
        "a chunk switched off",
        "a second chunk",
        "the crowd reordered",
        "a member gone and one come",
        "a member taken out and put back",
    };

    /// <summary>
    /// Covers the crowd without seats: only the Crowd component tells the two compared scenes
    /// apart.
    /// </summary>
    [DisplayTheory]
    [MemberData(nameof(Changes))]
    public void After_a_change_a_crowd_looks_as_the_plain_walk_draws_it(string change) => AssertAsWalked(change, bakedChunks: false);

    /// <summary>
    /// Goes through the same Change switch as the test above, but the figures are sprites and the
    /// crowd's members sit in a PlaceTable. It also demands proof that seats were used.
    /// </summary>
    [DisplayTheory]
    [MemberData(nameof(SeatedChanges))]
    public void After_a_change_a_crowd_of_seated_members_looks_as_the_plain_walk_draws_it(string change) => AssertAsWalked(change, bakedChunks: false, seated: true);

    /// <summary>
    /// These names go to ChangeBakedChunk, which alters "Baked A" on the second member, one of the
    /// two that have only a figure and a point.
    /// </summary>
    [DisplayTheory]
    [MemberData(nameof(BakedChunkChanges))]
    public void After_a_baked_chunk_changes_a_crowd_looks_as_the_plain_walk_draws_it(string change) => AssertAsWalked(change, bakedChunks: true);

    /// <summary>
    /// Takes three pictures and makes two comparisons: the plain walk against the unchanged scene,
    /// to prove the change is visible, and the crowd against the plain walk, to prove they agree.
    /// Sprites follow the seated flag in all three builds; otherwise the figures themselves would
    /// differ.
    /// </summary>
    private static void AssertAsWalked(string change, bool bakedChunks, bool seated = false)
    {
        PngImage before = SceneCapture.Capture(() => Build(crowd: true, change: null, bakedChunks, sprites: seated, seats: seated), Seconds);
        // Read after the first capture, so members drawn from seats in the unchanged scene don't
        // count towards the check below.
        long seatedBefore = Velmot.Engine.Raylib.SceneRenderer.SeatedDrawn;
        PngImage kept = SceneCapture.Capture(() => Build(crowd: true, change, bakedChunks, sprites: seated, seats: seated), Seconds);
        // A crowd that ignored its seats could still draw the right picture. Without this check
        // the seated cases could pass and say nothing about seats.
        if (seated)
        {
            Assert.True(Velmot.Engine.Raylib.SceneRenderer.SeatedDrawn > seatedBefore, $"{change}: no member was drawn from its seat");
        }

        // No seats are passed here: this picture is the reference, so it has neither the Crowd
        // component nor the table.
        PngImage walked = SceneCapture.Capture(() => Build(crowd: false, change, bakedChunks, sprites: seated), Seconds);

        // Comes before the main comparison because a change nobody can see would make that one
        // pass for nothing, for example one made outside the picture or after the last frame.
        Assert.True(walked.CountDiffering(before, 0) > 0, $"{change}: the change shows nothing, so it tests nothing");
        int differing = kept.CountDiffering(walked, 0);
        // Not a single differing pixel is allowed, so both ways of drawing must agree on edges and
        // blending too, not just on the layout.
        Assert.True(differing == 0, $"{change}: {differing} pixels differ between the crowd and the plain walk");
    }

    // Six members in a row, each a plain figure with a load point (empty but for the first member's); all but
    // the first two also have a hidden effect and a mark that sticks out on both sides. The first two are
    // like the game's workers, a figure and a point: while nothing under them changes, the crowd draws their
    // points from what it kept, without reading them. Plain colours only, unless the chunks are baked
    // sprites: then every run bakes the same sprites in the same order, so draws the same pixels.
    private static void Build(bool crowd, string? change, bool bakedChunks = false, bool sprites = false, bool seats = false)
    {
        SceneCapture.Box("Background", new Vector2(360, 640), new Vector2(720, 1280), new Color(0.15f, 0.2f, 0.3f));
        GameObject stage = new("Stage");
        // The middle of the 720 by 1280 background. Members are placed relative to it, so the
        // first one, at (-250, -100), stands at (110, 540).
        stage.Transform.LocalPosition = new Vector3(360f, 640f, 0f);
        // Everything else that draws must be built the same with and without the crowd, or the
        // comparison would blame the crowd for a difference made here.
        if (crowd)
        {
            stage.AddComponent<Crowd>();
        }

        // Keeps the order of building. Reordering siblings or destroying a member leaves the list
        // alone, so an index in Change keeps naming the same object.
        List<GameObject> members = new();
        for (int i = 0; i < 6; i++)
        {
            members.Add(Member(stage.Transform, i));
        }

        if (sprites)
        {
            // Figures drawn as baked sprites, as the game's workers are.
            for (int i = 0; i < members.Count; i++)
            {
                // Members 0, 2 and 4 get the gem and 1, 3 and 5 the stone, so neighbours in the
                // crowd use different sprites. The colours from Member stay on the images.
                members[i].GetComponent<Image>()!.Sprite = i % 2 == 0 ? Gem : Stone;
            }
        }

        if (seats)
        {
            // Seated as a round seats its crew; the table lives as long as the stage.
            PlaceTable places = new();
            foreach (GameObject m in members)
            {
                places.Seat(m.Transform);
            }

            stage.AddComponent<SeatsHeld>().Places = places;
        }

        // The first member carries a load from the start: its point is an anchor of one chunk.
        Chunk(members[0], "Chunk 0", new Vector3(-20f, 0f, 0f));
        // The anchors are set while building, so that on the fourth frame only the member's own
        // size changes. The point and the chunk must then follow without their own transforms
        // being touched.
        if (change == "a member resized, its load stretched over it")
        {
            // Both levels are needed: the chunk stretches over the point, so it follows the member
            // only if the point stretches as well.
            foreach (string path in new[] { "Point", "Point/Chunk 0" })
            {
                RectTransform stretched = (RectTransform)members[0].Transform.Find(path)!;
                stretched.AnchorMin = Vector2.Zero;
                stretched.AnchorMax = Vector2.One;
            }
        }
        if (bakedChunks)
        {
            // Three members carry two baked chunks each, of two sprites.
            for (int i = 0; i < 3; i++)
            {
                // Only the first member has this chunk, hence the null check for the other two. It
                // is hidden so that just the baked chunks show.
                members[i].Transform.Find("Point/Chunk 0")?.GameObject.SetActive(false);
                Chunk(members[i], "Baked A", new Vector3(-30f, 0f, 0f)).GetComponent<Image>()!.Sprite = Stone;
                Image b = Chunk(members[i], "Baked B", new Vector3(40f, 20f, 0f)).GetComponent<Image>()!;
                b.Sprite = Ore;
                // A tint that is not white, so the one-colour sprite is also drawn with a colour
                // of its own.
                b.Color = new Color(0.9f, 0.9f, 1f);
            }

            // Done on member 1, the one ChangeBakedChunk works on. Resizing the point later alters
            // the chunk's rectangle through its parent alone.
            if (change == "its point resized, the chunk stretched over it")
            {
                RectTransform stretched = (RectTransform)members[1].Transform.Find("Point/Baked A")!;
                stretched.AnchorMin = Vector2.Zero;
                stretched.AnchorMax = Vector2.One;
            }
        }

        // The fourth has a fourth child that is off from the start: three of its children are on.
        GameObject glow = new("Glow", members[3].Transform);
        glow.RectTransform.SizeDelta = new Vector2(70f, 20f);
        glow.Transform.LocalPosition = new Vector3(0f, 20f, 0f);
        glow.AddComponent<Image>().Color = new Color(0.2f, 0.9f, 0.9f);
        // Switched off before the first frame, so the crowd first meets this member with a child
        // that is present but inactive.
        glow.SetActive(false);

        // The unchanged picture needs no script, so the scene stays as built for the whole
        // capture.
        if (change == null)
        {
            return;
        }

        GameObject script = new("Script");
        // The lambdas look objects up when they run, not now, so the change acts on the scene as
        // it is on that frame.
        script.AddComponent<AtFourthFrame>().Act = bakedChunks
            ? () => ChangeBakedChunk(change, members[1].Transform.Find("Point")!)
            : () => Change(change, stage.Transform, members);
    }

    // A chunk of two colours (baked as a picture of its own) and a chunk of one (baked once, then tinted).
    private static readonly Sprite Stone = new("stone", new[]
    {
        Shape.Rounded(0f, 0f, 1f, 1f, new Color(0.55f, 0.5f, 0.45f), 0.4f),
        Shape.Ellipse(0.2f, 0.3f, 0.4f, 0.4f, new Color(0.3f, 0.28f, 0.25f)),
    });

    private static readonly Sprite Ore = new("ore", new[] { Shape.Ellipse(0f, 0f, 1f, 1f, new Color(0.9f, 0.7f, 0.1f)) });

    /// <summary>
    /// Serves both as a figure's sprite and as the replacement for a baked chunk's stone.
    /// </summary>
    private static readonly Sprite Gem = new("gem", new[] { Shape.Triangle(0f, 0f, 1f, 0f, 0.5f, 1f, new Color(0.2f, 0.8f, 0.9f)) });

    /// <summary>
    /// Makes one change to the chunk "Baked A" under the given point. Build must have run with
    /// baked chunks, otherwise the chunk is not there to be found. "Baked B" beside it stays as it
    /// was and must go on being drawn correctly.
    /// </summary>
    private static void ChangeBakedChunk(string change, Transform point)
    {
        RectTransform chunk = (RectTransform)point.Find("Baked A")!;
        Image image = chunk.GameObject.GetComponent<Image>()!;
        switch (change)
        {
            case "moved":
                // The point is scaled by a half, so this shift of (15, -10) comes to (7.5, -5) in
                // the member's space.
                chunk.LocalPosition += new Vector3(15f, -10f, 0f);
                break;
            case "turned":
                chunk.LocalRotation = 30f;
                break;
            case "scaled":
                // Uneven on purpose: the 90 by 50 chunk becomes 135 by 40, then 67.5 by 20 under
                // the point's half scale, so mixing up the two axes would show.
                chunk.LocalScale = new Vector3(1.5f, 0.8f, 1f);
                break;
            case "resized":
                chunk.SizeDelta = new Vector2(60f, 70f);
                break;
            case "given another pivot":
                chunk.Pivot = new Vector2(0f, 1f);
                break;
            case "its point resized, the chunk stretched over it":
                // Stretched from the start (see Build): the chunk's own transform does not change.
                ((RectTransform)point).SizeDelta = new Vector2(80f, 40f);
                break;
            case "recoloured":
                image.Color = new Color(0.4f, 0.9f, 0.4f);
                break;
            case "faded out":
                // The image stays enabled and keeps its sprite; only its alpha goes to zero. That
                // is a different route to an empty picture from the cases "switched off" and
                // "hidden".
                image.Color = image.Color.WithAlpha(0f);
                break;
            case "given another sprite":
                image.Sprite = Gem;
                break;
            case "mirrored":
                // The stone's darker ellipse lies off centre, so mirroring it changes pixels.
                image.FlipX = true;
                break;
            case "cut by its fill":
                image.FillMethod = FillMethod.Horizontal;
                image.FillAmount = 0.4f;
                break;
            case "greyed":
                image.Material = new Material("g", "ui/gray");
                break;
            case "switched off":
                // Turns off the component and leaves its object active; "hidden" below does the
                // reverse.
                image.Enabled = false;
                break;
            case "hidden":
                chunk.GameObject.SetActive(false);
                break;
            case "dropped":
                Runtime.Destroy(chunk.GameObject);
                break;
            case "given a child":
                // The chunk has been a leaf until now. From here its own image and a child below
                // it both have to be drawn.
                GameObject grain = new("Grain", chunk);
                grain.RectTransform.SizeDelta = new Vector2(30f, 30f);
                grain.AddComponent<Image>().Color = new Color(0.9f, 0.1f, 0.1f);
                break;
            case "given a second image":
                Image over = chunk.GameObject.AddComponent<Image>();
                over.Color = new Color(0.9f, 0.2f, 0.6f);
                over.FillMethod = FillMethod.Vertical;
                // Half filled, so the first image stays visible beside the second and losing
                // either would show.
                over.FillAmount = 0.5f;
                break;
            default:
                // Reached when BakedChunkChanges lists a name that has no case above.
                throw new ArgumentException("no such change: " + change, nameof(change));
        }
    }

    /// <summary>
    /// Builds a member whose place, colour and mirroring come from its index. Index 3, for example,
    /// stands at (50, -70) with the colour (0.6, 0.5, 0.4) and is mirrored. Change also calls this
    /// with indexes from 6 up and then sets a position of its own, because the row has room for
    /// six.
    /// </summary>
    private static GameObject Member(Transform stage, int i)
    {
        GameObject go = new("Member " + i, stage);
        // Pivot at the middle of the bottom edge, so the position is where the member stands and
        // its 90 units of height rise from there.
        go.RectTransform.Pivot = new Vector2(0.5f, 0f);
        go.RectTransform.SizeDelta = new Vector2(60f, 90f);
        go.Transform.LocalPosition = new Vector3(-250f + (i * 100f), -100f + (i % 2 * 30f), 0f);
        Image figure = go.AddComponent<Image>();
        figure.Color = new Color(0.3f + (i * 0.1f), 0.8f - (i * 0.1f), 0.4f);
        figure.FlipX = i % 2 == 1;

        GameObject point = new("Point", go.Transform);
        // Almost no size, since the point only carries chunks. The case that gives it an image has
        // to enlarge it first.
        point.RectTransform.SizeDelta = new Vector2(1f, 1f);
        point.Transform.LocalPosition = new Vector3(0f, 110f, 0f);
        // Chunks shrink with the point: one of 90 by 50 shows as 45 by 25, and an offset of -20
        // becomes -10.
        point.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);

        // Stopping here leaves two members with a single child. The cases about a member "with
        // nothing else on" depend on index 1 being one of them.
        if (i < 2)
        {
            return go;
        }

        GameObject effect = new("Effect", go.Transform);
        effect.RectTransform.SizeDelta = new Vector2(40f, 40f);
        // Scale zero keeps the effect active yet invisible, so it still counts among the children
        // that are on. A later change of scale makes it appear.
        effect.Transform.LocalScale = Vector3.Zero;
        effect.AddComponent<Image>().Color = new Color(1f, 0.9f, 0.2f);

        GameObject mark = new("Mark", go.Transform);
        // Wider than the 60 unit member by 24, so 12 stick out on each side.
        mark.RectTransform.SizeDelta = new Vector2(84f, 12f);
        mark.Transform.LocalPosition = new Vector3(0f, 45f, 0f);
        mark.AddComponent<Image>().Color = new Color(0.95f, 0.95f, 0.95f);
        return go;
    }

    /// <summary>
    /// Adds a brown chunk under the member's "Point", which must exist already. The chunk is
    /// returned so that callers can change its colour or sprite.
    /// </summary>
    private static GameObject Chunk(GameObject member, string name, Vector3 at)
    {
        GameObject chunk = new(name, member.Transform.Find("Point"));
        chunk.RectTransform.SizeDelta = new Vector2(90f, 50f);
        chunk.Transform.LocalPosition = at;
        chunk.AddComponent<Image>().Color = new Color(0.6f, 0.4f, 0.2f);
        return chunk;
    }

    /// <summary>
    /// Makes one change to the scene, for the plain and the seated tests alike. The stage is passed
    /// in because some cases add members to it or put one back.
    /// </summary>
    private static void Change(string change, Transform stage, List<GameObject> members)
    {
        // Looked up before the switch, so the first member must still have its chunk whichever
        // case runs. Build gives it one in every scene.
        GameObject carried = members[0].Transform.Find("Point/Chunk 0")!.GameObject;
        switch (change)
        {
            case "a member hidden":
                members[1].SetActive(false);
                break;
            case "a figure switched off":
                members[2].GetComponent<Image>()!.Enabled = false;
                break;
            case "a figure destroyed":
                // Removes only the image; the object and its children live on and must still be
                // drawn.
                Runtime.Destroy(members[2].GetComponent<Image>());
                break;
            case "a second image on a member":
                Image over = members[3].AddComponent<Image>();
                over.Color = new Color(0.9f, 0.2f, 0.6f);
                over.FillMethod = FillMethod.Horizontal;
                over.FillAmount = 0.5f;
                break;
            case "a load picked up":
                Chunk(members[2], "Chunk", Vector3.Zero);
                break;
            case "a load picked up by a member with nothing else on":
                // Member 1 has just a figure and an empty point, the kind whose point is drawn
                // from what was kept. The new chunk has to make the crowd look at that point
                // again.
                Chunk(members[1], "Chunk", new Vector3(10f, -10f, 0f));
                break;
            case "a load point moved":
                members[0].Transform.Find("Point")!.LocalPosition += new Vector3(30f, -40f, 0f);
                break;
            case "a load point switched off":
                members[0].Transform.Find("Point")!.GameObject.SetActive(false);
                break;
            case "a member resized, its load stretched over it":
                members[0].RectTransform.SizeDelta = new Vector2(110f, 140f);
                break;
            case "a chunk dropped":
                Runtime.Destroy(carried);
                break;
            case "a chunk switched off":
                carried.GetComponent<Image>()!.Enabled = false;
                break;
            case "a chunk hidden":
                carried.SetActive(false);
                break;
            case "a chunk given a child":
                GameObject grain = new("Grain", carried.Transform);
                grain.RectTransform.SizeDelta = new Vector2(30f, 30f);
                grain.Transform.LocalPosition = new Vector3(0f, 40f, 0f);
                grain.AddComponent<Image>().Color = new Color(0.9f, 0.1f, 0.1f);
                break;
            case "a second chunk":
                Chunk(members[0], "Chunk 1", new Vector3(40f, 30f, 0f)).GetComponent<Image>()!.Color = new Color(0.3f, 0.3f, 0.9f);
                break;
            case "an empty point given an image":
                RectTransform point = (RectTransform)members[4].Transform.Find("Point")!;
                // At its built size of 1 by 1 and half scale the image would be a speck. This size
                // shows as 45 by 25.
                point.SizeDelta = new Vector2(90f, 50f);
                point.GameObject.AddComponent<Image>().Color = new Color(0.2f, 0.5f, 0.9f);
                break;
            case "an effect popping up":
                members[5].Transform.Find("Effect")!.LocalScale = Vector3.One;
                break;
            case "the crowd reordered":
                // Overlapping first: the order shows.
                members[0].Transform.LocalPosition = members[1].Transform.LocalPosition + new Vector3(20f, 10f, 0f);
                members[1].Transform.SetAsLastSibling();
                // The siblings start as 0, 1, 2, 3, 4, 5. Moving 1 to the end gives 0, 2, 3, 4, 5,
                // 1, and putting 3 first gives 3, 0, 2, 4, 5, 1.
                members[3].Transform.SetSiblingIndex(0);
                break;
            case "a member gone and one come":
                Runtime.Destroy(members[4]);
                // One leaves and one comes within the same act, so the number of members alone
                // would not reveal the change.
                GameObject late = Member(stage, 6);
                late.Transform.LocalPosition = new Vector3(0f, 200f, 0f);
                break;
            case "members gone, then others come in their places":
                // The newcomers take what the gone members held, a few frames after they left.
                Runtime.Destroy(members[1]);
                Runtime.Destroy(members[3]);
                // A second script, started while the first one acts, puts some frames between the
                // leaving and the coming. In the end one more leaves and three come, which makes
                // six members again.
                new GameObject("Later").AddComponent<AtFourthFrame>().Act = () =>
                {
                    Runtime.Destroy(members[5]);
                    Member(stage, 7).Transform.LocalPosition = new Vector3(-150f, 200f, 0f);
                    Member(stage, 8).Transform.LocalPosition = new Vector3(150f, 170f, 0f);
                    GameObject carrier = Member(stage, 9);
                    carrier.Transform.LocalPosition = new Vector3(0f, -300f, 0f);
                    // The newcomer carries a load from its first frame, while the members
                    // destroyed here had empty points.
                    Chunk(carrier, "Chunk", Vector3.Zero);
                };
                break;
            case "a member taken out and put back":
                // Back as the last child, over its neighbour.
                Transform taken = members[2].Transform;
                // Out and back within one act, so at the next draw the crowd has the same six
                // members in another order.
                taken.SetParent(null, true);
                taken.SetParent(stage, true);
                taken.LocalPosition = members[3].Transform.LocalPosition + new Vector3(-25f, 15f, 0f);
                break;
            case "a fourth child":
                // Point, Effect and Mark are the three this member has already.
                GameObject extra = new("Extra", members[5].Transform);
                extra.RectTransform.SizeDelta = new Vector2(30f, 30f);
                extra.Transform.LocalPosition = new Vector3(0f, -30f, 0f);
                extra.AddComponent<Image>().Color = new Color(0.9f, 0.1f, 0.1f);
                break;
            case "a child switched off":
                members[2].Transform.Find("Mark")!.GameObject.SetActive(false);
                break;
            case "a child switched on, the fourth one on":
                // With the point, the effect and the mark, this makes four children switched on.
                members[3].Transform.Find("Glow")!.GameObject.SetActive(true);
                break;
            case "a child switched off and on again":
                // Seen from the crowd between two frames: the same children on, but the mark moved meanwhile.
                GameObject mark = members[4].Transform.Find("Mark")!.GameObject;
                mark.SetActive(false);
                mark.Transform.LocalPosition = new Vector3(0f, 10f, 0f);
                mark.SetActive(true);
                break;
            case "a switched-off child changed":
                // Off, it draws nothing whatever it becomes; the crowd's own change makes the picture differ.
                GameObject off = members[3].Transform.Find("Glow")!.GameObject;
                off.Transform.LocalScale = new Vector3(3f, 3f, 1f);
                off.GetComponent<Image>()!.Color = new Color(1f, 0f, 0f);
                members[3].Transform.LocalPosition += new Vector3(0f, 40f, 0f);
                break;
            case "a member masked":
                // The mark is 84 wide and the member 60, so the mask cuts 12 units off each end of
                // it.
                members[2].AddComponent<RectMask>();
                break;
            case "a member moved":
                members[0].Transform.LocalPosition += new Vector3(35f, -20f, 0f);
                // One member moves through its local position and the other through its world
                // position, so both setters have to reach the seat.
                members[1].Transform.Position += new Vector3(-15f, 45f, 0f);
                break;
            case "a member turned":
                members[0].Transform.LocalRotation = 25f;
                break;
            case "a member scaled":
                members[1].Transform.LocalScale = new Vector3(1.4f, 0.7f, 1f);
                break;
            case "a member's pivot moved":
                // Measured from the pivot, the 60 by 90 rectangle goes from x -30 to 30 and y 0 to
                // 90, to x 0 to 60 and y -90 to 0.
                members[0].RectTransform.Pivot = new Vector2(0f, 1f);
                break;
            case "a member resized":
                members[1].RectTransform.SizeDelta = new Vector2(90f, 60f);
                break;
            case "a figure recoloured":
                members[0].GetComponent<Image>()!.Color = new Color(0.9f, 0.3f, 0.3f);
                break;
            case "a figure faded out":
                members[1].GetComponent<Image>()!.Color = new Color(1f, 1f, 1f, 0f);
                break;
            case "a figure mirrored":
                // Member 0 starts unmirrored because its index is even. On member 1 this line
                // would change nothing.
                members[0].GetComponent<Image>()!.FlipX = true;
                break;
            case "a figure given another sprite":
                members[0].GetComponent<Image>()!.Sprite = Ore;
                break;
            case "a figure's sprite taken away":
                members[1].GetComponent<Image>()!.Sprite = null;
                break;
            case "a member moved to another parent":
                // The new parent has no Crowd. The member leaves the crowd's children but stays in
                // the scene, so it must be drawn once, in its new place.
                GameObject aside = new("Aside");
                aside.Transform.LocalPosition = new Vector3(300f, 900f, 0f);
                members[0].Transform.SetParent(aside.Transform);
                break;
            default:
                // Reached when Changes or SeatedChanges lists a name that has no case above.
                throw new ArgumentException("no such change: " + change, nameof(change));
        }
    }

    /// <summary>Holds a stage's table of seats for as long as the stage lives.</summary>
    private sealed class SeatsHeld : Component
    {
        /// <summary>
        /// Null until Build assigns it, right after adding the component.
        /// </summary>
        public PlaceTable? Places { get; set; }
    }
}
