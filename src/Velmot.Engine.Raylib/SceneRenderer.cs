using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Velmot.Engine.UI;
using EngineImage = Velmot.Engine.UI.Image;
using Material = Velmot.Engine.UI.Material;

namespace Velmot.Engine.Raylib;

/// <summary>
/// Draws the scene graph: the active scene's roots, then the roots that survive scene loads on top, each
/// tree depth-first in sibling order (a parent under its children). Images and texts follow their
/// object's position, rotation and scale; a RectMask clips its descendants with a scissor rectangle.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly List<GameObject> roots = new(16);
    private readonly List<ScissorRect> scissors = new(8);
    private readonly Painter painter = new();
    private readonly TextPainter textPainter = new();
    private readonly FontAtlas font;
    private readonly UiShaders shaders;
    private readonly TextureCache textures;
    private ScissorRect screen;

    // The rectangle drawing is kept to: the innermost mask's scissor, or the window.
    private ScissorRect view;

    // The keeper of the subtree whose drawing is being kept (every object drawn meanwhile is taken in by it),
    // whether something drawn meanwhile rules the keeping out, and how many kept subtrees are being drawn.
    private DrawingKeeper? marking;
    private KeptTree? markingTree;
    private bool markingRefused;
    private int insideKept;

    // The batch's sends when the part of the kept drawing being recorded began.
    private long partSends;

    public SceneRenderer(FontAtlas font, UiShaders shaders, TextureCache textures)
    {
        this.font = font;
        this.shaders = shaders;
        this.textures = textures;
    }

    /// <summary>Sends the quads drawn so far to the driver.</summary>
    public void Flush() => painter.Batch.Flush();

    /// <inheritdoc />
    public void Dispose() => painter.Batch.Dispose();

    /// <summary>Whether a mask's scissor is still on after <see cref="Draw"/> (only when a draw was cut short).</summary>
    public bool ScissorOpen => scissors.Count > 0;

    /// <summary>
    /// Draws every loaded scene through the view map (design units to window pixels) into the quad batch. A
    /// <paramref name="firstFrame"/> is drawn as vectors, with no bakes and no atlas page made: baking the
    /// splash's sprites would delay the first picture the player sees, and the next frame bakes them anyway.
    /// </summary>
    public void Draw(in Affine2 view, bool firstFrame = false)
    {
        ShapeAtlas atlas = textures.Shapes;
        atlas.SendQueued ??= painter.Batch.Flush;
        atlas.BeginFrame(allowBakes: !firstFrame);
        if (atlas.WhiteTexture != 0)
        {
            painter.WhiteTexture = atlas.WhiteTexture;
            painter.WhiteUv = atlas.WhiteUv;
        }
        else
        {
            painter.WhiteTexture = Rlgl.GetTextureIdDefault();
            painter.WhiteUv = Vector2.Zero;
        }

        // Texts share the sprites' runs once the pair shader is there (not on the very first frame).
        painter.Batch.SetSecond(font.TextureId, shaders.Pair, shaders.PairSecondLoc);

        screen = new ScissorRect(0f, 0f, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        scissors.Clear();
        this.view = screen;
        roots.Clear();
        SceneManager.CollectRoots(roots);

        // A root's rectangle is laid out in the design screen.
        Vector2 design = new(Screen.Width, Screen.Height);
        for (int i = 0; i < roots.Count; i++)
        {
            DrawTree(roots[i].RectTransform, view, design);
        }

        roots.Clear();
    }

    private void DrawTree(RectTransform t, in Affine2 parent, Vector2 parentSize)
    {
        // Nothing keeps the drawings of most objects; an object taken in by a kept drawing, or one that keeps
        // its own, takes the longer way.
        if (t.KeptBy == null && marking == null)
        {
            DrawNode(t, parent, parentSize);
            return;
        }

        DrawKeptTree(t, parent, parentSize);
    }

    // An object whose subtree's drawing may be kept (see Transform.KeepsDrawing): sent again as it was kept while
    // nothing in it, the map above it, the window's cut and the atlas's layout changed; else drawn, and kept
    // once it was drawn the same twice in a row. While a drawing is being kept, every object it draws is noted
    // as taken in by it, so that a change to any of them reaches its keeper.
    private void DrawKeptTree(RectTransform t, in Affine2 parent, Vector2 parentSize)
    {
        if (marking != null)
        {
            t.KeptIn(marking);

            // A seat's moves do not reach the keeper.
            markingRefused |= t.Places != null;
        }

        DrawingKeeper? keeper = t.KeptBy;
        if (keeper == null || keeper.Owner != t)
        {
            DrawNode(t, parent, parentSize);
            return;
        }

        if (keeper.Live)
        {
            DrawLive(t, parent, parentSize);
            return;
        }

        // Switched on, off or flattened, the keeper itself tells no one above it: those are looked at here.
        Vector3 scale = t.LocalScale;
        GameObject go = t.GameObject;
        if (scale.X == 0f || scale.Y == 0f || !go.ActiveSelf || go.IsDestroyed)
        {
            return;
        }

        KeptTree? kept = keeper.State as KeptTree;
        if (insideKept > 0)
        {
            // Part of an outer kept drawing: what this one kept would not hear of changes noted by the outer one.
            kept?.Forget();
            DrawNode(t, parent, parentSize);
            return;
        }

        if (kept == null)
        {
            kept = new KeptTree();
            keeper.State = kept;
        }

        ShapeAtlas atlas = textures.Shapes;
        KeptTreeKey key = new()
        {
            Parent = parent,
            ParentSize = parentSize,
            View = view,
            Version = keeper.Version,
            Layout = atlas.Layout,
            White = painter.WhiteTexture,
            Font = font.TextureId,
            Shaded = shaders.Ready,
            Cut = ShapeAtlas.CutToShown,
            Paired = painter.Batch.Pairing,
        };

        insideKept++;
        try
        {
            if (kept.Ready && kept.Key.Equals(key) && SendKept(kept))
            {
                KeptTreesSent++;
                return;
            }

            bool keep = kept.Seen.Equals(key) && !kept.Refused.Equals(key) && !painter.Batch.Recording;
            kept.Seen = key;
            kept.Forget();
            if (!keep)
            {
                DrawNode(t, parent, parentSize);
                return;
            }

            Record(t, keeper, kept, key, parent, parentSize);
        }
        finally
        {
            insideKept--;
        }
    }

    // Draws the keeper's subtree and keeps what it drew, in parts around the objects drawn afresh every frame.
    private void Record(RectTransform t, DrawingKeeper keeper, KeptTree kept, in KeptTreeKey key, in Affine2 parent, Vector2 parentSize)
    {
        ShapeAtlas atlas = textures.Shapes;
        int deferred = atlas.Deferred;
        QuadBatch batch = painter.Batch;
        batch.BeginRecording();
        marking = keeper;
        markingTree = kept;
        markingRefused = false;
        partSends = batch.Sends;
        bool whole;
        try
        {
            DrawNode(t, parent, parentSize);
        }
        finally
        {
            marking = null;
            markingTree = null;
            whole = EndPart(kept);
        }

        // Not kept: drawn with a bake put off (vectors now, a baked quad later: tried again next time), over a
        // crowd or a seat, or with the batch sent in its middle (a mask, a shader).
        if (!whole || markingRefused || atlas.Deferred != deferred)
        {
            kept.Forget();
            if (atlas.Deferred == deferred)
            {
                kept.Refused = key;
            }

            return;
        }

        kept.Key = key;
        kept.Ready = true;
        kept.LastWorld = painter.World;
        kept.LastColor = painter.CurrentColor;
    }

    // Ends the part of the kept drawing being recorded; false when the batch was sent in its middle.
    private bool EndPart(KeptTree kept)
    {
        QuadBatch batch = painter.Batch;
        bool sent = batch.Sends != partSends;
        QuadRecording part = kept.NextPart();
        batch.EndRecording(part);
        kept.Whole &= !sent;
        return kept.Whole;
    }

    // An object drawn afresh every frame (see Transform.DrawsLive). Inside a drawing being kept, the part kept
    // so far ends here and the next starts after it; the object and its subtree are not taken in.
    private void DrawLive(RectTransform t, in Affine2 parent, Vector2 parentSize)
    {
        KeptTree? tree = markingTree;
        if (tree == null)
        {
            DrawNode(t, parent, parentSize);
            return;
        }

        EndPart(tree);
        tree.AddLive(t, parent, parentSize);
        DrawingKeeper? keeper = marking;
        marking = null;
        markingTree = null;
        try
        {
            DrawNode(t, parent, parentSize);
        }
        finally
        {
            marking = keeper;
            markingTree = tree;
            partSends = painter.Batch.Sends;
            painter.Batch.BeginRecording();
        }
    }

    // A kept drawing sent again, with the objects drawn afresh between its parts. False, with nothing sent,
    // when its first part cannot be sent as it was kept; a later part that cannot is sent quad by quad.
    private bool SendKept(KeptTree kept)
    {
        QuadBatch batch = painter.Batch;
        QuadRecording first = kept.Part(0);
        if (first.Count > 0 && !batch.TryReplay(first))
        {
            return false;
        }

        ShapeAtlas atlas = textures.Shapes;
        TouchPages(first, atlas);
        for (int i = 0; i < kept.LiveCount; i++)
        {
            ref LivePart live = ref kept.Live(i);
            DrawNode(live.T, live.Parent, live.ParentSize);
            QuadRecording next = kept.Part(i + 1);
            if (next.Count > 0 && !batch.TryReplay(next))
            {
                batch.ReplayOneByOne(next);
            }

            TouchPages(next, atlas);
        }

        if (kept.Part(kept.LiveCount).Count > 0)
        {
            painter.World = kept.LastWorld;
            painter.SetColor(kept.LastColor);
        }

        return true;
    }

    // The atlas's pages a kept part draws from count as used, as drawing it would have counted them.
    private static void TouchPages(QuadRecording part, ShapeAtlas atlas)
    {
        ReadOnlySpan<uint> used = part.SegmentTextures;
        for (int i = 0; i < used.Length; i++)
        {
            if (i == 0 || used[i] != used[i - 1])
            {
                atlas.Touch(used[i]);
            }
        }
    }

    /// <summary>How many kept subtree drawings were sent again, in every renderer since the start.</summary>
    internal static long KeptTreesSent { get; private set; }

    // The parent's size comes down the walk: a stretched rectangle's own size getter climbs every ancestor
    // to find it, once per object per frame. It is the same sum as the getter's, so the same number.
    private void DrawNode(RectTransform t, in Affine2 parent, Vector2 parentSize)
    {
        // Flattened to nothing by its own scale (an effect waiting to pop up): skipped on its transform alone,
        // before its object is read. Then hidden or gone, or nothing to draw here or below (an empty anchor).
        Vector3 scale = t.LocalScale;
        if (scale.X == 0f || scale.Y == 0f)
        {
            return;
        }

        GameObject go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed)
        {
            return;
        }

        List<Component>? comps = go.DrawnList;
        int drawn = comps?.Count ?? 0;
        List<Transform> children = t.ChildList;
        if (drawn == 0 && children.Count == 0)
        {
            return;
        }

        Affine2 world = parent.Then(Affine2.FromTransform(t.LocalPosition, t.LocalRotation, scale));

        // A map that flattens the plane (a scale of 0: effects waiting to pop up) leaves nothing visible of
        // the object or of anything under it.
        if ((world.A * world.D) - (world.B * world.C) == 0f)
        {
            return;
        }

        Vector2 span = t.AnchorMax - t.AnchorMin;
        Vector2 size = span == Vector2.Zero ? t.SizeDelta : (span * parentSize) + t.SizeDelta;
        Vector2 min = -t.Pivot * size;
        bool masked = false;
        Crowd? crowd = null;
        for (int i = 0; i < drawn; i++)
        {
            Component c = comps![i];
            if (c.IsDestroyed || !c.Enabled)
            {
                continue;
            }

            if (c is EngineImage image)
            {
                DrawImage(image, world, min, size);
            }
            else if (c is Text text)
            {
                DrawText(text, world, min, size);
            }
            else if (c is Particles particles)
            {
                DrawParticles(particles, world);
            }
            else if (c is RectMask)
            {
                masked = true;
            }
            else if (c is Crowd crowdOf)
            {
                crowd = crowdOf;
            }
        }

        // A mask wholly outside the window or its outer mask hides everything under it.
        if (masked && !PushScissor(world, min, size))
        {
            return;
        }

        if (crowd != null)
        {
            // Its members move in their seats, which no keeper hears of.
            markingRefused |= marking != null;
            DrawCrowd(crowd, t, children, world, size);
        }
        else
        {
            DrawChildren(children, world, size);
        }

        if (masked)
        {
            PopScissor();
        }
    }

    // Siblings are scattered over the heap, and each one's transform, object and child list are read one
    // after the other: a thousand workers were a thousand chains of cache misses, each waiting for the last.
    // While one child is drawn, the next one's object and child list and the transform after it are already
    // on their way. Nothing runs game code during the draw, so the list cannot change under the walk.
    private void DrawChildren(List<Transform> children, in Affine2 world, Vector2 size)
    {
        Span<Transform> list = CollectionsMarshal.AsSpan(children);
        for (int i = 0; i < list.Length; i++)
        {
            if (i + 1 < list.Length)
            {
                Transform next = list[i + 1];
                CacheHint.Fetch(next.GameObject);
                CacheHint.Fetch(next.ChildList);
                if (i + 2 < list.Length)
                {
                    CacheHint.Fetch(list[i + 2]);
                }
            }

            DrawTree((RectTransform)list[i], world, size);
        }
    }

    // A crowd's children, drawn as the walk above would draw them, from what was kept of them. The kept
    // entries lie in one array, so the transforms, objects and images a few members ahead are asked for
    // while the current one is drawn: nothing has to be read first to find them.
    private void DrawCrowd(Crowd crowd, Transform owner, List<Transform> children, in Affine2 parent, Vector2 parentSize)
    {
        if (crowd.DrawState is not CrowdMembers kept)
        {
            kept = new CrowdMembers();
            crowd.DrawState = kept;
        }

        ReadOnlySpan<int> order = kept.Sync(owner, children);
        CrowdMembers.Member[] slots = kept.Slots;
        CrowdMembers.MemberExtra[] extras = kept.Extras;
        CrowdMembers.KeptPoint[] points = kept.Points;
        CrowdMembers.Seated[] seated = kept.SeatedDraws;
        for (int i = 0; i < order.Length; i++)
        {
            if (i + 8 < order.Length)
            {
                CacheHint.FetchAt(ref seated[order[i + 8]]);
            }

            if (i + 4 < order.Length)
            {
                int aheadSlot = order[i + 4];
                ref CrowdMembers.Seated aheadSeated = ref seated[aheadSlot];
                if (aheadSeated.Places != null)
                {
                    // Drawn from its seat, most likely: the seat and, for a load, the kept point are all it reads.
                    aheadSeated.Places.Prefetch(aheadSeated.Seat);
                    if (!aheadSeated.NoKids)
                    {
                        CacheHint.FetchAt(ref points[aheadSlot]);
                    }
                }
                else
                {
                    ref CrowdMembers.Member ahead = ref slots[aheadSlot];
                    CacheHint.Fetch(ahead.T);
                    CacheHint.Fetch(ahead.Go);

                    // What the figure's way reads of the image runs from its 36th byte to its 90th: three lines
                    // wherever the image starts past the 40th byte of one.
                    CacheHint.FetchThree(ahead.Figure);
                    if (ahead.KidsKept == CrowdMembers.KidsKept.Load)
                    {
                        CacheHint.FetchAt(ref points[aheadSlot]);
                    }
                    else if (ahead.KidsKept == CrowdMembers.KidsKept.None)
                    {
                        CacheHint.FetchAt(ref extras[aheadSlot]);
                    }
                }

                // The kept point asked for above has come by now: its leaves are next. A kept leaf is 104 bytes,
                // and what drawing it reads runs from its 24th byte nearly to its end: past the array's second
                // line unless the array starts in the first 12 bytes of one. Three lines, or the chunk's corner
                // and size come from memory while the drawing waits (about a twentieth of the frame).
                int nearSlot = order[i + 2];
                if (slots[nearSlot].KidsKept == CrowdMembers.KidsKept.Load)
                {
                    CacheHint.FetchThree(points[nearSlot].Items);
                }
            }

            int slot = order[i];

            // A seated member that changed nothing but its place and pose since it was last drawn is drawn from
            // its seat and what was kept of it; any other is read and drawn afresh, and kept again.
            ref CrowdMembers.Seated seat = ref seated[slot];
            if (seat.Places != null && seat.ParentSize == parentSize
                && seat.Places.TryRead(seat.Seat, seat.Owner!, seat.Version, out Vector3 place, out Sprite? pose)
                && DrawSeated(ref seat, place, pose, ref points[slot], parent))
            {
                continue;
            }

            DrawMember(ref slots[slot], ref extras[slot], ref points[slot], parent, parentSize);
            KeepSeated(ref slots[slot], ref seat, ref points[slot], parentSize);
        }
    }

    // One member read and drawn as the walk would draw it, from what was kept of its components and children.
    private void DrawMember(ref CrowdMembers.Member m, ref CrowdMembers.MemberExtra extra, ref CrowdMembers.KeptPoint point, in Affine2 parent, Vector2 parentSize)
    {
        RectTransform t = m.T;
        Vector3 scale = t.LocalScale;
        if (scale.X == 0f || scale.Y == 0f)
        {
            return;
        }

        GameObject go = m.Go;
        if (!go.ActiveSelf || go.IsDestroyed)
        {
            return;
        }

        if (!CrowdMembers.Current(m))
        {
            CrowdMembers.Refresh(ref m, ref extra);
        }

        if (!m.Plain)
        {
            DrawTree(t, parent, parentSize);
            return;
        }

        if (m.Figure == null && m.Kids == 0)
        {
            return;
        }

        Affine2 world = parent.Then(Affine2.FromTransform(t.LocalPosition, t.LocalRotation, scale));
        if ((world.A * world.D) - (world.B * world.C) == 0f)
        {
            return;
        }

        Vector2 span = t.AnchorMax - t.AnchorMin;
        Vector2 size = span == Vector2.Zero ? t.SizeDelta : (span * parentSize) + t.SizeDelta;
        EngineImage? figure = m.Figure;
        if (figure != null && !figure.IsDestroyed && figure.Enabled)
        {
            DrawImage(figure, world, -t.Pivot * size, size);
        }

        if (m.Kids == 0)
        {
            return;
        }

        if (m.Kids > 3)
        {
            DrawChildren(extra.Many!, world, size);
            return;
        }

        // While nothing under the member changed how it draws (the number on its own transform says so),
        // its children are drawn from what was kept of them, without being read: an empty load point is
        // passed over, a carried load drawn from its kept point and leaves.
        if (m.KidsKept != CrowdMembers.KidsKept.None && t.DeepLookVersion == m.KidsLook)
        {
            if (m.KidsKept == CrowdMembers.KidsKept.Nothing)
            {
                return;
            }

            if (point.MemberSize == size)
            {
                DrawKeptPoint(ref point, world);
                return;
            }
        }

        DrawKids(ref m, ref extra, ref point, world, size);
    }

    // What a seated member's next frames can be drawn from while its seat says nothing else changed: kept only
    // for a member drawn the plain way (no turn, its figure a whole unshaded sprite or nothing, its children
    // nothing or one kept load point). Anything else is read afresh every frame, as before.
    private static void KeepSeated(ref CrowdMembers.Member m, ref CrowdMembers.Seated seat, ref CrowdMembers.KeptPoint point, Vector2 parentSize)
    {
        seat = default;
        RectTransform t = m.T;
        PlaceTable? places = t.Places;
        GameObject go = m.Go;
        if (places == null || !go.ActiveSelf || go.IsDestroyed || !CrowdMembers.Current(m) || !m.Plain || t.LocalRotation != 0f)
        {
            return;
        }

        Vector3 scale = t.LocalScale;
        if (scale.X == 0f || scale.Y == 0f)
        {
            return;
        }

        Vector2 span = t.AnchorMax - t.AnchorMin;
        Vector2 size = span == Vector2.Zero ? t.SizeDelta : (span * parentSize) + t.SizeDelta;
        bool noKids;
        if (m.Kids == 0)
        {
            noKids = true;
        }
        else if (m.Kids <= 3 && m.KidsKept != CrowdMembers.KidsKept.None && t.DeepLookVersion == m.KidsLook
            && (m.KidsKept == CrowdMembers.KidsKept.Nothing || point.MemberSize == size))
        {
            noKids = m.KidsKept == CrowdMembers.KidsKept.Nothing;
        }
        else
        {
            return;
        }

        EngineImage? figure = m.Figure;
        bool drawsFigure = false;
        Sprite? sprite = null;
        if (figure != null && !figure.IsDestroyed && figure.Enabled && figure.Color.A > 0f)
        {
            sprite = figure.Sprite;
            if (sprite == null)
            {
                if (figure.DrawWhenEmpty)
                {
                    return;
                }
            }
            else if (sprite.TexturePath != null || figure.Material != null || !Whole(figure))
            {
                return;
            }
            else
            {
                drawsFigure = true;
            }
        }

        int at = t.SeatIndex;
        places.KeepPose(at, sprite);
        seat = new CrowdMembers.Seated
        {
            Places = places,
            Seat = at,
            Owner = t,
            Version = places.VersionOf(at, t),
            ScaleX = scale.X,
            ScaleY = scale.Y,
            ScaleZ = scale.Z,
            Min = -t.Pivot * size,
            Size = size,
            ParentSize = parentSize,
            Tint = figure?.Color ?? default,
            Figure = drawsFigure,
            Flip = figure?.FlipX ?? false,
            NoKids = noKids,
        };
    }

    // A seated member drawn from its seat and what was kept of it, the same quads as the walk would send; false,
    // with nothing drawn, where the kept way does not reach (the figure's sprite not baked, or no pose).
    private bool DrawSeated(ref CrowdMembers.Seated seat, Vector3 place, Sprite? pose, ref CrowdMembers.KeptPoint point, in Affine2 parent)
    {
        if (!seat.NoKids && point.MemberSize != seat.Size)
        {
            return false;
        }

        Affine2 world = parent.Then(Affine2.FromTransform(place, 0f, new Vector3(seat.ScaleX, seat.ScaleY, seat.ScaleZ)));
        if ((world.A * world.D) - (world.B * world.C) == 0f)
        {
            return true;
        }

        if (seat.Figure)
        {
            if (pose == null)
            {
                return false;
            }

            Affine2 shown = seat.Flip ? new Affine2(-world.A, -world.B, world.C, world.D, world.Tx, world.Ty) : world;
            ShapeAtlas atlas = textures.Shapes;
            ShapeAtlas.Art? art = atlas.GetArt(pose);
            if (Visible(shown, seat.Min, seat.Size, art))
            {
                if (art == null || !art.Bakeable || pose.TexturePath != null || !atlas.TryGetPlan(art, shown, seat.Size, false, out QuadPlan quick))
                {
                    return false;
                }

                painter.World = shown;
                painter.SetColor(!pose.IsLayered && quick.Mono ? quick.Color * seat.Tint : seat.Tint);
                DrawBaked(quick, seat.Min, seat.Size);
            }
        }

        if (!seat.NoKids)
        {
            DrawKeptPoint(ref point, world);
        }

        SeatedDrawn++;
        return true;
    }

    /// <summary>How many crowd members were drawn from their seats, in every renderer since the start.</summary>
    internal static long SeatedDrawn { get; private set; }

    // A member's children (at most three on) looked at one by one, and what they drew kept for the frames
    // after, when that is nothing or one load point.
    private void DrawKids(ref CrowdMembers.Member m, ref CrowdMembers.MemberExtra extra, ref CrowdMembers.KeptPoint point, in Affine2 world, Vector2 size)
    {
        int look = m.T.DeepLookVersion;
        KidDrawn first = DrawKid(ref extra.K0, ref extra.L0, ref point, world, size);
        KidDrawn rest = KidDrawn.Nothing;
        if (m.Kids > 1)
        {
            KidDrawn second = DrawKid(ref extra.K1, ref extra.L1, ref point, world, size);
            KidDrawn third = DrawKid(ref extra.K2, ref extra.L2, ref point, world, size);
            rest = second == KidDrawn.Nothing && third == KidDrawn.Nothing ? KidDrawn.Nothing : KidDrawn.Other;
        }

        m.KidsLook = look;
        m.KidsKept = rest != KidDrawn.Nothing ? CrowdMembers.KidsKept.None
            : first == KidDrawn.Nothing ? CrowdMembers.KidsKept.Nothing
            : first == KidDrawn.Point ? CrowdMembers.KidsKept.Load
            : CrowdMembers.KidsKept.None;
        if (m.KidsKept == CrowdMembers.KidsKept.Load)
        {
            point.Items = extra.L0.Items;
            point.Count = extra.L0.Count;
            point.MemberSize = size;
        }
        else
        {
            point = default;
        }
    }

    // What a crowd member's child drew: nothing, whatever its place (empty, flattened or off); an anchor of
    // plain images, whose map and rectangle are in the member's kept point; or anything else.
    private enum KidDrawn : byte
    {
        Nothing,
        Point,
        Other,
    }

    // A load point drawn from what was kept of it: its leaves under the same map the point had.
    private void DrawKeptPoint(ref CrowdMembers.KeptPoint point, in Affine2 parent)
    {
        Affine2 world = parent.Then(point.Local);
        if ((world.A * world.D) - (world.B * world.C) == 0f)
        {
            return;
        }

        DrawLeaves(point.Items!, point.Count, world, point.Size, true);
    }

    // A crowd member's child: one that holds nothing to draw (a worker's empty load point) is passed over on
    // its transform alone, and an anchor of plain images (the point with its chunks) is drawn from what was
    // kept of it, as the walk would draw it; anything else takes the walk. The passing over is done here, in
    // the member's loop: the drawing's own call sets up a large frame, and three of them a worker, nearly all
    // for a missing child or an empty point, were a tenth of the frame.
    // Only the first child can be kept as a load point (in the member's one kept point).
    private KidDrawn DrawKid(ref CrowdMembers.Kid kid, ref CrowdMembers.KidLeaves leaves, ref CrowdMembers.KeptPoint point, in Affine2 parent, Vector2 parentSize)
    {
        RectTransform? t = kid.T;
        if (t == null || (kid.Empty && kid.Current(t)))
        {
            return KidDrawn.Nothing;
        }

        return DrawKidNow(ref kid, ref leaves, ref point, t, parent, parentSize);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private KidDrawn DrawKidNow(ref CrowdMembers.Kid kid, ref CrowdMembers.KidLeaves leaves, ref CrowdMembers.KeptPoint point, RectTransform t, in Affine2 parent, Vector2 parentSize)
    {
        if (!kid.Current(t))
        {
            kid = CrowdMembers.Kid.Of(t, ref leaves);
        }

        if (kid.Empty)
        {
            return KidDrawn.Nothing;
        }

        if (!kid.Anchor)
        {
            DrawTree(t, parent, parentSize);
            return KidDrawn.Other;
        }

        Vector3 scale = t.LocalScale;
        if (scale.X == 0f || scale.Y == 0f)
        {
            return KidDrawn.Nothing;
        }

        GameObject go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed)
        {
            return KidDrawn.Nothing;
        }

        Affine2 local = Affine2.FromTransform(t.LocalPosition, t.LocalRotation, scale);
        Affine2 world = parent.Then(local);
        if ((world.A * world.D) - (world.B * world.C) == 0f)
        {
            // Flat under this member's map, perhaps not under another: not kept.
            return KidDrawn.Other;
        }

        Vector2 span = t.AnchorMax - t.AnchorMin;
        Vector2 size = span == Vector2.Zero ? t.SizeDelta : (span * parentSize) + t.SizeDelta;

        // While nothing about how the chunks draw changed (the numbers on their anchor say so), each one is
        // drawn from what was kept of it, without its transform, object, image and sprite being read: a
        // thousand workers carrying loads were that many more scattered objects to fetch each frame.
        bool kept = leaves.Kept && t.ChildLookVersion == leaves.LookVersion && t.ChildShownVersion == leaves.ShownVersion && size == leaves.Size;
        DrawLeaves(leaves.Items!, leaves.Count, world, size, kept);
        if (!kept)
        {
            leaves.Kept = true;
            leaves.LookVersion = t.ChildLookVersion;
            leaves.ShownVersion = t.ChildShownVersion;
            leaves.Size = size;
        }

        point.Local = local;
        point.Size = size;
        return KidDrawn.Point;
    }

    // An anchor's leaves under its map and in its rectangle, from what was kept of them where that still holds.
    private void DrawLeaves(CrowdMembers.Leaf[] items, int count, in Affine2 world, Vector2 size, bool kept)
    {
        ShapeAtlas atlas = textures.Shapes;
        for (int i = 0; i < count; i++)
        {
            ref CrowdMembers.Leaf leaf = ref items[i];
            if (kept)
            {
                if (leaf.Kept == CrowdMembers.LeafKept.Nothing)
                {
                    continue;
                }

                if (leaf.Kept == CrowdMembers.LeafKept.Baked && atlas.StillCurrent(leaf.Art!))
                {
                    DrawKeptLeaf(ref leaf, world);
                    continue;
                }
            }

            DrawLeaf(ref leaf, world, size, atlas);
        }
    }

    // One chunk of a load, read and drawn as the walk draws it, keeping what it takes to draw it again.
    private void DrawLeaf(ref CrowdMembers.Leaf leaf, in Affine2 world, Vector2 size, ShapeAtlas atlas)
    {
        leaf.Kept = CrowdMembers.LeafKept.None;
        leaf.Art = null;
        if (!leaf.Current)
        {
            // No longer the plain image it was: the walk draws it as it is now.
            DrawTree(leaf.T, world, size);
            return;
        }

        RectTransform lt = leaf.T;
        Vector3 ls = lt.LocalScale;
        GameObject lgo = leaf.Go;
        if (ls.X == 0f || ls.Y == 0f || !lgo.ActiveSelf || lgo.IsDestroyed)
        {
            leaf.Kept = CrowdMembers.LeafKept.Nothing;
            return;
        }

        Affine2 local = Affine2.FromTransform(lt.LocalPosition, lt.LocalRotation, ls);
        Affine2 leafWorld = world.Then(local);
        if ((leafWorld.A * leafWorld.D) - (leafWorld.B * leafWorld.C) == 0f)
        {
            return;
        }

        Vector2 leafSpan = lt.AnchorMax - lt.AnchorMin;
        Vector2 leafSize = leafSpan == Vector2.Zero ? lt.SizeDelta : (leafSpan * size) + lt.SizeDelta;
        EngineImage image = leaf.Figure;
        if (image.IsDestroyed || !image.Enabled)
        {
            leaf.Kept = CrowdMembers.LeafKept.Nothing;
            return;
        }

        Vector2 min = -lt.Pivot * leafSize;
        Sprite? sprite = image.Sprite;
        Color tint = image.Color;
        if (tint.A <= 0f)
        {
            leaf.Kept = CrowdMembers.LeafKept.Nothing;
            return;
        }

        // Kept only where the image takes the baked sprite's quick way below (a chunk of the building).
        if (sprite != null && sprite.TexturePath == null && image.Material == null && Whole(image))
        {
            ShapeAtlas.Art art = atlas.GetArt(sprite);
            if (art.Bakeable)
            {
                leaf.Kept = CrowdMembers.LeafKept.Baked;
                leaf.Art = art;
                leaf.Local = local;
                leaf.Min = min;
                leaf.Size = leafSize;
                leaf.Tint = tint;
                leaf.Layered = sprite.IsLayered;
                leaf.Flip = image.FlipX;
            }
        }

        DrawImage(image, leafWorld, min, leafSize);
    }

    // A chunk drawn from what DrawLeaf kept: the same map, rectangle, colour and baked quad as reading it
    // would give, as nothing it was worked out from has changed.
    private void DrawKeptLeaf(ref CrowdMembers.Leaf leaf, in Affine2 world)
    {
        Affine2 leafWorld = world.Then(leaf.Local);
        if ((leafWorld.A * leafWorld.D) - (leafWorld.B * leafWorld.C) == 0f)
        {
            return;
        }

        if (leaf.Flip)
        {
            leafWorld = new Affine2(-leafWorld.A, -leafWorld.B, leafWorld.C, leafWorld.D, leafWorld.Tx, leafWorld.Ty);
        }

        ShapeAtlas.Art art = leaf.Art!;
        if (!Visible(leafWorld, leaf.Min, leaf.Size, art))
        {
            return;
        }

        if (textures.Shapes.TryGetPlan(art, leafWorld, leaf.Size, false, out QuadPlan quick))
        {
            painter.World = leafWorld;
            painter.SetColor(!leaf.Layered && quick.Mono ? quick.Color * leaf.Tint : leaf.Tint);
            DrawBaked(quick, leaf.Min, leaf.Size);
            return;
        }

        // Not baked at this size yet (this frame's bakes are used up): the image's own slower way.
        EngineImage image = leaf.Figure;
        DrawImageAs(image, image.Sprite, leaf.Tint, leafWorld, leaf.Min, leaf.Size);
    }

    private void DrawImage(EngineImage image, in Affine2 world, Vector2 min, Vector2 size)
    {
        Color tint = image.Color;
        Sprite? sprite = image.Sprite;
        if (tint.A <= 0f || (sprite == null && !image.DrawWhenEmpty))
        {
            return;
        }

        if (image.FlipX)
        {
            DrawImageAs(image, sprite, tint, new Affine2(-world.A, -world.B, world.C, world.D, world.Tx, world.Ty), min, size);
        }
        else
        {
            DrawImageAs(image, sprite, tint, world, min, size);
        }
    }

    private void DrawImageAs(EngineImage image, Sprite? sprite, Color tint, in Affine2 world, Vector2 min, Vector2 size)
    {
        ShapeAtlas atlas = textures.Shapes;
        ShapeAtlas.Art? art = sprite != null ? atlas.GetArt(sprite) : null;
        if (!Visible(world, min, size, art))
        {
            return;
        }

        // Most images are a baked sprite, whole and unshaded (every worker's figure): straight to its quad, as
        // the way through the fill cut, the shader and the sprite's kind below would end up drawing it.
        if (art != null && art.Bakeable && sprite!.TexturePath == null && image.Material == null && Whole(image)
            && atlas.TryGetPlan(art, world, size, false, out QuadPlan quick))
        {
            painter.World = world;
            painter.SetColor(!sprite.IsLayered && quick.Mono ? quick.Color * tint : tint);
            DrawBaked(quick, min, size);
            return;
        }

        painter.World = world;
        painter.Clip.Set(image.FillMethod, image.FillAmount, min, size);
        if (painter.Clip.RegionCount == 0)
        {
            return;
        }

        DrawCut(sprite, art, image.Material, tint, world, min, size, atlas);
    }

    // A sprite (or a flat rectangle) through the painter's cut, in its map, with its material: the way of
    // anything that is not a whole baked sprite drawn with no material.
    private void DrawCut(Sprite? sprite, ShapeAtlas.Art? art, Material? material, Color tint, in Affine2 world, Vector2 min, Vector2 size, ShapeAtlas atlas)
    {
        // Greying a flat colour or a baked sprite is done here, exactly as the grey shader would do it: a
        // shader change sends the whole batch to the driver in the middle of the frame.
        if (material != null && material.Shader == UiShaders.GrayName && shaders.Ready && painter.Clip.Whole && DrawGrey(sprite, art, tint, world, min, size, atlas))
        {
            return;
        }

        bool shaded = shaders.Begin(material, painter.Batch);
        if (sprite == null)
        {
            painter.SetColor(tint);
            painter.Rect(min.X, min.Y, size.X, size.Y);
        }
        else
        {
            DrawSprite(sprite, art!, world, min, size, tint, shaded, atlas);
        }

        if (shaded)
        {
            UiShaders.End(painter.Batch);
        }
    }

    // Each copy as an image of its size on a child at its place and scale would be drawn (anchors and pivot in
    // the middle, not turned, no fill cut): the same maps and the same way through the atlas.
    private void DrawParticles(Particles particles, in Affine2 parent)
    {
        ReadOnlySpan<Particle> items = particles.Items;
        Color all = particles.Color;
        if (items.Length == 0 || all.A <= 0f)
        {
            return;
        }

        Sprite? sprite = particles.Sprite;
        Material? material = particles.Material;
        ShapeAtlas atlas = textures.Shapes;
        ShapeAtlas.Art? art = sprite != null ? atlas.GetArt(sprite) : null;
        bool bakeable = art != null && art.Bakeable && sprite!.TexturePath == null && material == null;
        Vector2 pivot = new(0.5f, 0.5f);
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly Particle p = ref items[i];
            if (p.Scale.X == 0f || p.Scale.Y == 0f)
            {
                continue;
            }

            Affine2 world = parent.Then(Affine2.FromTransform(new Vector3(p.Position, 0f), 0f, new Vector3(p.Scale, 1f)));
            Color tint = p.Color * all;
            if ((world.A * world.D) - (world.B * world.C) == 0f || tint.A <= 0f)
            {
                continue;
            }

            Vector2 size = p.Size;
            Vector2 min = -pivot * size;
            if (!Visible(world, min, size, art))
            {
                continue;
            }

            painter.World = world;
            if (bakeable && TryGetParticlePlan(atlas, art!, world, size, out QuadPlan quick))
            {
                painter.SetColor(!sprite!.IsLayered && quick.Mono ? quick.Color * tint : tint);
                DrawBaked(quick, min, size);
                continue;
            }

            painter.Clip.Set(FillMethod.None, 1f, min, size);
            DrawCut(sprite, art, material, tint, world, min, size, atlas);
        }
    }

    // A burst's copies come in a few sizes at one scale, taken in turn, so the atlas's memory of the sprite's
    // last size misses at nearly every copy. The plans found for the last few scales and sizes are asked first:
    // the same entry the atlas would give, while nothing was baked or dropped since (its generation) and the
    // plan is the entry's own (a sprite of another colour than its entry's works its quad out in one plan
    // object, used again for its next entry).
    private bool TryGetParticlePlan(ShapeAtlas atlas, ShapeAtlas.Art art, in Affine2 world, Vector2 size, out QuadPlan plan)
    {
        float across = (world.A * world.A) + (world.B * world.B);
        float up = (world.C * world.C) + (world.D * world.D);
        int generation = atlas.Generation;
        long frame = atlas.Frame;
        for (int k = 0; k < particlePlans.Length; k++)
        {
            ref ParticlePlan known = ref particlePlans[k];
            if (known.Plan != null && ReferenceEquals(known.Art, art) && known.Generation == generation && known.Frame == frame
                && known.Across == across && known.Up == up && known.Size == size)
            {
                plan = known.Plan;
                return true;
            }
        }

        if (!atlas.TryGetPlan(art, world, size, false, out plan))
        {
            return false;
        }

        if (!ReferenceEquals(plan, art.OwnPlan) && atlas.Generation == generation)
        {
            particlePlans[nextParticlePlan] = new ParticlePlan(art, plan, generation, frame, across, up, size);
            nextParticlePlan = (nextParticlePlan + 1) % particlePlans.Length;
        }

        return true;
    }

    // The plans of the last few copies drawn by a particles graphic, this frame (see TryGetParticlePlan).
    private readonly ParticlePlan[] particlePlans = new ParticlePlan[4];
    private int nextParticlePlan;

    private readonly record struct ParticlePlan(ShapeAtlas.Art Art, QuadPlan Plan, int Generation, long Frame, float Across, float Up, Vector2 Size);

    // No fill cut: what FillClipper.Set takes for one region without planes.
    private static bool Whole(EngineImage image) => image.FillMethod == FillMethod.None || image.FillAmount >= 1f;

    // A layered sprite is one baked quad; until it is baked (or where it cannot be: a cut fill, which layers
    // ignore, or a shader), each layer is drawn as an image of its own, through the layer's own bake where it
    // has one.
    private void DrawLayered(Sprite sprite, ShapeAtlas.Art art, in Affine2 world, Vector2 min, Vector2 size, Color tint, bool shaded, ShapeAtlas atlas)
    {
        if (!shaded && painter.Clip.Whole && art.Bakeable && atlas.TryGetPlan(art, world, size, false, out QuadPlan baked))
        {
            painter.SetColor(tint);
            DrawBaked(baked, min, size);
            return;
        }

        // The layers are not cut by a fill: a fill cut works in one image's own units.
        painter.NoClip();
        Affine2 image = world.Then(new Affine2(size.X, 0f, 0f, size.Y, min.X, min.Y));
        IReadOnlyList<SpriteLayer> layers = sprite.Layers;
        for (int i = 0; i < layers.Count; i++)
        {
            SpriteLayer layer = layers[i];
            Matrix3x2 m = layer.ToImage;
            Affine2 layerWorld = image.Then(new Affine2(m.M11, m.M12, m.M21, m.M22, m.M31, m.M32));
            if ((layerWorld.A * layerWorld.D) - (layerWorld.B * layerWorld.C) == 0f)
            {
                continue;
            }

            DrawPart(layer.Sprite, layerWorld, layer.Min, layer.Size, tint * layer.Tint, shaded, atlas);
        }

        painter.World = world;
    }

    // One layer of a layered sprite, drawn as an image of the layer's rectangle would be (no fill cut).
    private void DrawPart(Sprite sprite, in Affine2 world, Vector2 min, Vector2 size, Color tint, bool shaded, ShapeAtlas atlas)
    {
        ShapeAtlas.Art art = atlas.GetArt(sprite);
        if (tint.A <= 0f || !Visible(world, min, size, art))
        {
            return;
        }

        painter.World = world;
        DrawSprite(sprite, art, world, min, size, tint, shaded, atlas);
    }

    // A sprite in the painter's current map: a layered one layer by layer or baked, else its texture, then
    // its baked quad or, where baking does not apply (a cut fill, a shader, not bakeable), its shapes.
    private void DrawSprite(Sprite sprite, ShapeAtlas.Art art, in Affine2 world, Vector2 min, Vector2 size, Color tint, bool shaded, ShapeAtlas atlas)
    {
        if (sprite.IsLayered)
        {
            DrawLayered(sprite, art, world, min, size, tint, shaded, atlas);
            return;
        }

        if (sprite.TexturePath != null)
        {
            Texture2D tex = textures.Get(sprite.TexturePath);
            if (tex.Id != 0)
            {
                painter.SetColor(tint);
                painter.Rect(min.X, min.Y, size.X, size.Y, tex.Id);
            }
        }

        if (!shaded && painter.Clip.Whole && art.Bakeable && atlas.TryGetPlan(art, world, size, false, out QuadPlan baked))
        {
            painter.SetColor(baked.Mono ? baked.Color * tint : tint);
            DrawBaked(baked, min, size);
            return;
        }

        // As vectors: a sprite too big for the atlas (the stage's background, the HUD's bars) is drawn where
        // and as it was last frame by sending the quads it sent then.
        IReadOnlyList<Shape> shapes = sprite.Shapes;
        QuadRecording? keep = null;
        RecordingKey key = default;
        if (!shaded && painter.Clip.Whole && shapes.Count > 1)
        {
            key = new RecordingKey
            {
                World = painter.World,
                X = min.X,
                Y = min.Y,
                W = size.X,
                H = size.Y,
                First = tint,
                Version = (int)painter.WhiteTexture,
                Owner = sprite,
            };
            if ((art.Vectors ??= new KeptDraws(2)).Begin(painter, key, out keep))
            {
                return;
            }
        }

        for (int i = 0; i < shapes.Count; i++)
        {
            Shape s = shapes[i];
            painter.SetColor(s.Color * tint);
            if (!painter.Invisible)
            {
                ShapePainter.Draw(painter, s, min, size);
            }
        }

        KeptDraws.End(painter, keep, key);
    }

    // The grey look without the shader, where it comes out the same: false leaves the image to the shader.
    private bool DrawGrey(Sprite? sprite, ShapeAtlas.Art? art, Color tint, in Affine2 world, Vector2 min, Vector2 size, ShapeAtlas atlas)
    {
        if (sprite == null || art == null)
        {
            painter.SetColor(Grey(tint));
            painter.Rect(min.X, min.Y, size.X, size.Y);
            return true;
        }

        // A many-coloured drawing is baked grey; the tint multiplies after the shader's luminance only
        // when it is a grey itself.
        bool greyTint = tint.R == tint.G && tint.G == tint.B;
        if (sprite.TexturePath != null || !art.Bakeable || (!art.Mono && !greyTint) || !atlas.TryGetPlan(art, world, size, true, out QuadPlan baked))
        {
            return false;
        }

        painter.SetColor(baked.Mono ? Grey(baked.Color * tint) : tint);
        DrawBaked(baked, min, size);
        return true;
    }

    private void DrawBaked(QuadPlan baked, Vector2 min, Vector2 size)
    {
        painter.TexturedQuad(
            min.X + (baked.Fx0 * size.X),
            min.Y + (baked.Fy0 * size.Y),
            min.X + (baked.Fx1 * size.X),
            min.Y + (baked.Fy1 * size.Y),
            baked,
            ShapeAtlas.CutToShown ? baked.Parts : 0);
    }

    private static Color Grey(Color c)
    {
        float l = (0.299f * c.R) + (0.587f * c.G) + (0.114f * c.B);
        return new Color(l, l, l, c.A);
    }

    // Whether any of what the image can paint lands inside the window and the current mask: the map one
    // screen to the side and scrolled-away rows cost nothing. Inlined into the images' ways, which every
    // figure and chunk takes.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Visible(in Affine2 world, Vector2 min, Vector2 size, ShapeAtlas.Art? art)
    {
        float x0 = 0f;
        float y0 = 0f;
        float x1 = 1f;
        float y1 = 1f;
        float reach = 0f;
        if (art != null)
        {
            Vector4 b = art.Bounds;
            x0 = b.X;
            y0 = b.Y;
            x1 = b.Z;
            y1 = b.W;
            reach = art.LineReach * MathF.Abs(size.Y);
        }

        // The box's middle and half its sides; mapped, the middle moves and the half sides spread by the map's
        // magnitudes, which bounds the four mapped corners without mapping each.
        float ex = (MathF.Abs((x1 - x0) * size.X) * 0.5f) + reach;
        float ey = (MathF.Abs((y1 - y0) * size.Y) * 0.5f) + reach;
        Vector2 mid = world.Apply(min.X + ((x0 + x1) * 0.5f * size.X), min.Y + ((y0 + y1) * 0.5f * size.Y));
        float hx = (MathF.Abs(world.A) * ex) + (MathF.Abs(world.C) * ey);
        float hy = (MathF.Abs(world.B) * ex) + (MathF.Abs(world.D) * ey);

        // One pixel of slack for the anti-aliased fringe.
        return mid.X + hx >= view.X0 - 1f
            && mid.X - hx <= view.X1 + 1f
            && mid.Y + hy >= view.Y0 - 1f
            && mid.Y - hy <= view.Y1 + 1f;
    }

    private void DrawText(Text text, in Affine2 world, Vector2 min, Vector2 size)
    {
        if (text.Color.A <= 0f || string.IsNullOrEmpty(text.Value))
        {
            return;
        }

        painter.World = world;
        painter.NoClip();
        bool shaded = shaders.Begin(text.Material, painter.Batch);
        textPainter.Draw(painter, font, text, min, size);
        if (shaded)
        {
            UiShaders.End(painter.Batch);
        }
    }

    private bool PushScissor(in Affine2 world, Vector2 min, Vector2 size)
    {
        Vector2 a = world.Apply(min.X, min.Y);
        Vector2 b = world.Apply(min.X + size.X, min.Y);
        Vector2 c = world.Apply(min.X + size.X, min.Y + size.Y);
        Vector2 d = world.Apply(min.X, min.Y + size.Y);
        ScissorRect r = new(
            MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)),
            MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)),
            MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
        if (scissors.Count > 0)
        {
            r = r.Intersect(scissors[^1]);
        }

        ScissorRect shown = r.Intersect(screen);
        if (!(shown.X1 > shown.X0 && shown.Y1 > shown.Y0))
        {
            return false;
        }

        painter.Batch.Flush();
        scissors.Add(r);
        view = r;
        Apply(r);
        return true;
    }

    private void PopScissor()
    {
        painter.Batch.Flush();
        scissors.RemoveAt(scissors.Count - 1);
        if (scissors.Count == 0)
        {
            view = screen;
            Raylib_cs.Raylib.EndScissorMode();
        }
        else
        {
            view = scissors[^1];
            Apply(view);
        }
    }

    private static void Apply(ScissorRect r)
    {
        int x = (int)MathF.Floor(r.X0);
        int y = (int)MathF.Floor(r.Y0);
        int w = Math.Max(0, (int)MathF.Ceiling(r.X1) - x);
        int h = Math.Max(0, (int)MathF.Ceiling(r.Y1) - y);
        Raylib_cs.Raylib.BeginScissorMode(x, y, w, h);
    }

    // What a kept subtree's drawing was made from, besides the subtree itself (its keeper's version).
    private struct KeptTreeKey : IEquatable<KeptTreeKey>
    {
        public Affine2 Parent;
        public Vector2 ParentSize;
        public ScissorRect View;
        public int Version;
        public long Layout;
        public uint White;
        public uint Font;
        public bool Shaded;
        public bool Cut;
        public bool Paired;

        public readonly bool Equals(KeptTreeKey o) =>
            Parent.A == o.Parent.A && Parent.B == o.Parent.B && Parent.C == o.Parent.C && Parent.D == o.Parent.D
            && Parent.Tx == o.Parent.Tx && Parent.Ty == o.Parent.Ty && ParentSize == o.ParentSize && View == o.View
            && Version == o.Version && Layout == o.Layout && White == o.White && Font == o.Font
            && Shaded == o.Shaded && Cut == o.Cut && Paired == o.Paired;

        public override readonly bool Equals(object? obj) => obj is KeptTreeKey k && Equals(k);

        public override readonly int GetHashCode() => HashCode.Combine(Parent.Tx, Parent.Ty, Version, Layout);
    }

    // An object drawn afresh between two parts of a kept drawing, with the map and size it is drawn under.
    private struct LivePart
    {
        public RectTransform T;
        public Affine2 Parent;
        public Vector2 ParentSize;
    }

    // A subtree's kept drawing: its quads in parts around the objects drawn afresh, what they were made from,
    // and the painter's state they leave.
    private sealed class KeptTree
    {
        private readonly List<QuadRecording> parts = new(1);
        private LivePart[] lives = new LivePart[1];
        private int partCount;

        public KeptTreeKey Key;

        // Whether a drawing is kept (every part recorded, none sent in its middle).
        public bool Ready;

        // While recording: whether no part so far was sent in its middle.
        public bool Whole = true;

        public int LiveCount { get; private set; }

        // What the last drawing not sent again was made from (kept once drawn the same twice in a row), and what
        // it was last made from when keeping it failed (not tried again until something changed).
        public KeptTreeKey Seen;
        public KeptTreeKey Refused;
        public Affine2 LastWorld;
        public Color LastColor;

        public QuadRecording Part(int i) => parts[i];

        public ref LivePart Live(int i) => ref lives[i];

        // The next part to record into, emptied.
        public QuadRecording NextPart()
        {
            if (partCount == parts.Count)
            {
                parts.Add(new QuadRecording());
            }

            QuadRecording part = parts[partCount++];
            part.Clear();
            return part;
        }

        public void AddLive(RectTransform t, in Affine2 parent, Vector2 parentSize)
        {
            if (LiveCount == lives.Length)
            {
                Array.Resize(ref lives, LiveCount * 2);
            }

            lives[LiveCount++] = new LivePart { T = t, Parent = parent, ParentSize = parentSize };
        }

        // Nothing kept: the next recording starts afresh.
        public void Forget()
        {
            Ready = false;
            Whole = true;
            partCount = 0;
            for (int i = 0; i < LiveCount; i++)
            {
                lives[i] = default;
            }

            LiveCount = 0;
        }
    }

    private readonly record struct ScissorRect(float X0, float Y0, float X1, float Y1)
    {
        public ScissorRect Intersect(ScissorRect o) =>
            new(MathF.Max(X0, o.X0), MathF.Max(Y0, o.Y0), MathF.Min(X1, o.X1), MathF.Min(Y1, o.Y1));
    }
}

