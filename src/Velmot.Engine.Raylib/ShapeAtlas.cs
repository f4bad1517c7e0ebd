using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Velmot.Engine.UI;
using EngineColor = Velmot.Engine.Color;

namespace Velmot.Engine.Raylib;

/// <summary>Where a baked sprite sits: its page, its texel rectangle and the part of the image rectangle it covers.</summary>
/// <param name="Texture">The atlas page.</param>
/// <param name="Fx0">Left edge of the quad, as a fraction of the image rectangle's width.</param>
/// <param name="Fy0">Bottom edge, as a fraction of its height (y up).</param>
/// <param name="Fx1">Right edge.</param>
/// <param name="Fy1">Top edge.</param>
/// <param name="Source">The entry's texels in the page (top row first).</param>
/// <param name="Mono">Whether the texels are white coverage only, to be tinted by <paramref name="Color"/>.</param>
/// <param name="Color">The shapes' one colour (alpha 1) when <paramref name="Mono"/>.</param>
/// <param name="Parts">How many boxes of <paramref name="Source"/> hold what can show (see <see cref="TexelBands"/>):
/// 0 draws it whole, 1 <paramref name="Upper"/>, 2 both boxes.</param>
/// <param name="Upper">The first box, in texels of <paramref name="Source"/> from its top left.</param>
/// <param name="Lower">The second box, under the first.</param>
internal readonly record struct BakedSprite(
    Texture2D Texture,
    float Fx0,
    float Fy0,
    float Fx1,
    float Fy1,
    Rectangle Source,
    bool Mono,
    EngineColor Color,
    int Parts = 0,
    TexelBox Upper = default,
    TexelBox Lower = default);

/// <summary>
/// Vector sprites drawn once into texture pages and then drawn as one textured quad an image. Under a
/// software GL every vertex costs CPU time, and a worker's figure is nine sprites of tens of triangles each;
/// as quads from one or a few textures they batch like plain sprites.
/// <para>
/// An entry is keyed by the sprite's drawing (its shapes; the colour left out when the shapes share one, so
/// recoloured copies share the entry and get their colour as the quad's tint), the image's size in window
/// pixels and the stretch between the two axes: what decides the pixels. The size in pixels includes the
/// letterbox scale, so a resized window bakes afresh at the new size and the old entries age out.
/// </para>
/// <para>
/// Pages are packed in shelves and never freed one entry at a time: when every page is full the page used
/// longest ago is emptied whole. When every page was used in the current frame nothing is evicted; the
/// sprite is drawn as vectors instead and a warning is logged once. Each frame bakes at most a budget of
/// texels, so a burst of new sizes (an animated scale) spreads over frames and draws as vectors meanwhile.
/// </para>
/// </summary>
internal sealed class ShapeAtlas : IDisposable
{
    /// <summary>The default side of a page, in texels.</summary>
    public const int DefaultPageSize = 1024;

    /// <summary>
    /// The default most pages (each made only when the ones before are full). The workers' pose sheets are
    /// some 160 pictures (81 for each of the two kinds of worker) at the window's own size: under one page in
    /// the default window, about three in a window 1,440 pixels high and about six at 2,160, besides the other
    /// sprites. With too few pages the poses of a cycling crew evict each other and are baked again every few
    /// seconds; the pages are only made as they are needed.
    /// </summary>
    public const int DefaultMaxPages = 16;

    /// <summary>The default largest side baked, in window pixels; larger sprites are few and stay vectors.</summary>
    public const int DefaultMaxSide = 256;

    /// <summary>
    /// The default texels baked in one frame. Kept small: a new stage shows a few hundred sprites at once, and
    /// baking them all in the frames of the loading screen held the first playing frame back by 150 to 250 ms;
    /// what is not baked yet is drawn as vectors meanwhile, the same shapes with slightly harder edges.
    /// </summary>
    public const int DefaultTexelsPerFrame = 256 * 64;

    // A transparent border round every entry: bilinear filtering fades the edge out inside the entry's own
    // texels, never into its neighbour's.
    private const int Pad = 1;
    private const int Gap = 1;

    // The stretch between the axes is kept to 1/32.
    private const float StretchSteps = 32f;

    private const int MaxContents = 4096;

    // The white block of the first page, for untextured shapes.
    private const int WhiteSide = 4;

    private readonly ILog log;
    private readonly int pageSize;
    private readonly int maxPages;
    private readonly int maxSide;
    private readonly int texelsPerFrame;
    private readonly List<Page> pages = new(4);
    // Every worker makes its own sprite objects of the same few drawings: each sprite is looked at once and
    // then shares the drawing's entry. What is learnt is kept on the sprite itself (dropped with it), marked
    // with the atlas and the epoch it belongs to.
    private readonly Dictionary<ContentKey, int> contents = new(64);
    private readonly Dictionary<BakeKey, Entry> entries = new(256);
    private readonly List<BakeKey> evicted = new(64);
    private byte[] texels = new byte[64 * 64 * 4];
    private long frame;

    // Bumped when entries are removed (an emptied page): an entry remembered by a sprite is good while equal.
    private int generation;

    /// <summary>Changes whenever baked entries may have moved or gone: a plan found before then may be stale.</summary>
    internal int Generation => generation;

    /// <summary>The frame begun last (<see cref="BeginFrame"/>): pages used in it are marked with it.</summary>
    internal long Frame => frame;

    // Bumped when everything is forgotten: what sprites learnt before is looked at afresh.
    private int epoch;
    private int texelsThisFrame;
    private bool bakesAllowed = true;
    private bool warned;
    private int nextContent;

    public ShapeAtlas(ILog log, int pageSize = DefaultPageSize, int maxPages = DefaultMaxPages, int maxSide = DefaultMaxSide, int texelsPerFrame = DefaultTexelsPerFrame)
    {
        this.log = log;
        this.pageSize = pageSize;
        this.maxPages = maxPages;
        this.maxSide = Math.Min(maxSide, pageSize - (2 * Pad));
        this.texelsPerFrame = texelsPerFrame;
    }

    /// <summary>
    /// Sends the quads drawn so far to the driver (the renderer's batch); called before texels that queued
    /// quads may read are baked over.
    /// </summary>
    public Action? SendQueued { get; set; }

    /// <summary>Entries baked and kept.</summary>
    public int Count => entries.Count;

    /// <summary>
    /// Whether baked sprites are drawn only over the texels that can show (the default), or over their whole
    /// box, for every atlas of the process. The picture is the same either way; a window test draws a scene
    /// both ways and compares the pixels.
    /// </summary>
    public static bool CutToShown { get; set; } = true;

    /// <summary>Pages made so far.</summary>
    public int PageCount => pages.Count;

    /// <summary>
    /// Bakes refused for now since the start (over a frame's budget, none allowed this frame, no room): a
    /// drawing made while one was refused draws vectors where it will draw a baked quad once there is room,
    /// so it is not kept as it is.
    /// </summary>
    public int Deferred { get; private set; }

    /// <summary>
    /// Changes whenever a quad worked out earlier may no longer show the texels it did (entries removed, or
    /// everything forgotten): kept quads are good while it holds.
    /// </summary>
    public long Layout => ((long)epoch << 32) | (uint)generation;

    /// <summary>Counts the page on <paramref name="texture"/> as used this frame, as drawing from it would (kept quads sent again).</summary>
    public void Touch(uint texture)
    {
        for (int i = 0; i < pages.Count; i++)
        {
            if (pages[i].Texture.Id == texture)
            {
                pages[i].LastUsed = frame;
                return;
            }
        }
    }

    /// <summary>Sprites baked since the start (a re-bake after an eviction counts again).</summary>
    public int Bakes { get; private set; }

    /// <summary>The first page's texture (0 before the first frame), whose white block untextured shapes use.</summary>
    public uint WhiteTexture => pages.Count > 0 ? pages[0].Texture.Id : 0;

    /// <summary>Texture coordinates of the middle of the white block.</summary>
    public Vector2 WhiteUv => new(WhiteSide * 0.5f / pageSize, WhiteSide * 0.5f / pageSize);

    /// <summary>
    /// Starts a frame: the bake budget refills and what is drawn from now on counts as in use. Without
    /// <paramref name="allowBakes"/> nothing new is baked this frame (and no first page is made): what is not
    /// in the atlas yet is drawn as vectors.
    /// </summary>
    public void BeginFrame(bool allowBakes = true)
    {
        frame++;
        texelsThisFrame = 0;
        bakesAllowed = allowBakes;
        if (allowBakes && pages.Count == 0 && maxPages > 0)
        {
            AddPage();
        }
    }

    /// <summary>
    /// The baked quad of <paramref name="sprite"/>'s shapes for an image of <paramref name="size"/> local units
    /// drawn through <paramref name="world"/>, baking it now if needed. False: draw the shapes as vectors
    /// (nothing to bake, too big, over this frame's budget, or the atlas full).
    /// </summary>
    public bool TryGet(Sprite sprite, in Affine2 world, Vector2 size, out BakedSprite baked) =>
        TryGet(sprite, world, size, false, out baked);

    /// <summary>
    /// As <see cref="TryGet(Sprite, in Affine2, Vector2, out BakedSprite)"/>; with <paramref name="grey"/> the
    /// texels of a many-coloured drawing are its luminance, as the grey shader would draw it under a grey tint.
    /// </summary>
    public bool TryGet(Sprite sprite, in Affine2 world, Vector2 size, bool grey, out BakedSprite baked) =>
        TryGet(GetArt(sprite), world, size, grey, out baked);

    /// <summary>As <see cref="TryGet(Sprite, in Affine2, Vector2, bool, out BakedSprite)"/>, for a sprite already looked up.</summary>
    public bool TryGet(Art art, in Affine2 world, Vector2 size, bool grey, out BakedSprite baked)
    {
        if (!Find(art, world, size, grey))
        {
            baked = default;
            return false;
        }

        Entry e = art.Last;
        Page page = pages[e.Page];
        baked = new BakedSprite(page.Texture, e.Fx0, e.Fy0, e.Fx1, e.Fy1, new Rectangle(e.X, e.Y, e.Width, e.Height), art.Mono, art.Color, CutToShown ? e.Parts : 0, e.Upper, e.Lower);
        return true;
    }

    /// <summary>
    /// As <see cref="TryGet(Art, in Affine2, Vector2, bool, out BakedSprite)"/>, handing back the quad as the
    /// sprite keeps it, with the texture coordinates of its boxes already worked out: a sprite drawn again at
    /// the size and scale of its last draw costs a comparison and no copy. The plan is good until the next
    /// draw of the same sprite.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool TryGetPlan(Art art, in Affine2 world, Vector2 size, bool grey, out QuadPlan plan)
    {
        // The usual draw, inlined into the images' ways: the sprite drawn again at the size and scale of its
        // last draw. Anything else is Find's.
        if (art.Recalls(world, size, grey, generation))
        {
            pages[art.Last.Page].LastUsed = frame;
            plan = art.Plan!;
            return true;
        }

        return TryGetPlanFound(art, world, size, grey, out plan);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool TryGetPlanFound(Art art, in Affine2 world, Vector2 size, bool grey, out QuadPlan plan)
    {
        if (!Find(art, world, size, grey))
        {
            plan = null!;
            return false;
        }

        plan = art.Plan!;
        return true;
    }

    // Makes the sprite's entry for this draw its last one (with its plan), baking it if need be, and counts
    // its page as used this frame. False: nothing to bake, too big, over this frame's budget, or no room.
    private bool Find(Art art, in Affine2 world, Vector2 size, bool grey)
    {
        // A sprite drawn again at the same size and scale as last time (turned or mirrored or not) finds its
        // entry without working out the key or hashing it: the usual case, thousands of times a frame.
        if (art.Recalls(world, size, grey, generation))
        {
            pages[art.Last.Page].LastUsed = frame;
            return true;
        }

        float sx = MathF.Sqrt((world.A * world.A) + (world.B * world.B));
        float sy = MathF.Sqrt((world.C * world.C) + (world.D * world.D));
        float wpx = MathF.Abs(size.X) * sx;
        float hpx = MathF.Abs(size.Y) * sy;
        if (!(wpx >= 0.5f && hpx >= 0.5f) || wpx > maxSide || hpx > maxSide)
        {
            return false;
        }

        if (!art.Bakeable)
        {
            return false;
        }

        int stretch = Math.Clamp((int)MathF.Round(sx / sy * StretchSteps), 1, 1 << 16);
        BakeKey key = new(art.Content, (int)(wpx + 0.5f), (int)(hpx + 0.5f), stretch, grey && !art.Mono);

        // Copies of one figure share their sprite and are turned differently (a walk cycle's phases): the
        // turn changes the map but not the key, so the last entry still serves without hashing the key.
        Entry e;
        bool planned = false;
        if (art.Holds(key, generation))
        {
            // Its plan too: a plan depends on the entry alone, so a sprite whose scale moves a little every
            // frame (a popping coin) does not work its quad out again.
            e = art.Last;
            planned = true;
        }
        else if (!entries.TryGetValue(key, out e))
        {
            if (!Bake(key, art, out e))
            {
                return false;
            }
        }

        art.Remember(world, size, grey, key, e, generation);
        if (!planned)
        {
            art.Plan = PlanOf(art, e);
        }

        pages[e.Page].LastUsed = frame;
        return true;
    }

    // The entry's own plan, unless the sprite's colour differs from that of the sprite it was baked for (equal
    // shapes share their texels, not their colour): such a sprite works the quad out in a plan of its own.
    private QuadPlan PlanOf(Art art, in Entry e)
    {
        QuadPlan shared = e.Plan;
        if (shared.Mono == art.Mono && shared.Color.Equals(art.Color))
        {
            return shared;
        }

        QuadPlan own = art.OwnPlan ??= new QuadPlan();
        own.Set(pages[e.Page].Texture, e, art.Mono, art.Color);
        return own;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        for (int i = 0; i < pages.Count; i++)
        {
            Raylib_cs.Raylib.UnloadTexture(pages[i].Texture);
        }

        pages.Clear();
        entries.Clear();
        generation++;
        epoch++;
    }

    /// <summary>Whether <paramref name="art"/>, once had from <see cref="GetArt"/>, is still what it would give for its sprite.</summary>
    public bool StillCurrent(Art art) => art.Owner == this && art.Epoch == epoch;

    /// <summary>What the atlas knows of a sprite's drawing (looked at once per sprite).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Art GetArt(Sprite sprite)
    {
        if (sprite.RendererTag is Art known && known.Owner == this && known.Epoch == epoch)
        {
            return known;
        }

        return Learn(sprite);
    }

    // GetArt for a sprite seen for the first time, or since everything was forgotten.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private Art Learn(Sprite sprite)
    {

        Art art = sprite.IsLayered ? AnalyseLayers(sprite.Layers) : Analyse(sprite.Shapes, sprite.TexturePath != null);
        art.Owner = this;
        if (art.Layers.Length > 0)
        {
            // A layered sprite is one pose of one figure: its texels are its own.
            art.Content = nextContent++;
        }
        else if (art.Bakeable)
        {
            ContentKey content = new(art.Shapes);
            if (contents.TryGetValue(content, out int id))
            {
                // The colour and the texture's box stay the sprite's own; only the texels are shared.
                art.Content = id;
            }
            else
            {
                if (contents.Count >= MaxContents)
                {
                    // Drawings made and dropped over a long run: start the list again. Ids are never reused, so
                    // a sprite still holding an old one bakes afresh under it.
                    ForgetAll();
                }

                art.Content = nextContent++;
                contents[content] = art.Content;
            }
        }

        // After the list was started again above, the epoch is the new one.
        art.Epoch = epoch;
        sprite.RendererTag = art;
        return art;
    }

    private static Art Analyse(IReadOnlyList<Shape> shapes, bool texture)
    {
        Art art = new();
        int n = shapes.Count;
        Vector4 bounds = texture ? new Vector4(0f, 0f, 1f, 1f) : new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        for (int i = 0; i < n; i++)
        {
            Shape s = shapes[i];
            Vector4 b = ShapeRaster.Bounds(s with { Thickness = 0f }, Vector2.One);
            bounds = new Vector4(MathF.Min(bounds.X, b.X), MathF.Min(bounds.Y, b.Y), MathF.Max(bounds.Z, b.Z), MathF.Max(bounds.W, b.W));
            if (s.Kind == ShapeKind.Line)
            {
                art.LineReach = MathF.Max(art.LineReach, MathF.Abs(s.Thickness) * 0.5f);
            }
        }

        art.Bounds = n > 0 || texture ? bounds : Vector4.Zero;

        // One plain rectangle is four vertices either way, and drawn as vectors its edges stay exact.
        if (n == 0 || (n == 1 && shapes[0].Kind == ShapeKind.Rect))
        {
            return art;
        }

        Shape[] copy = new Shape[n];
        bool mono = true;
        EngineColor first = shapes[0].Color;
        for (int i = 0; i < n; i++)
        {
            copy[i] = shapes[i];
            EngineColor c = shapes[i].Color;
            if (c.R != first.R || c.G != first.G || c.B != first.B)
            {
                mono = false;
            }
        }

        if (mono)
        {
            // The drawing alone (with each shape's own opacity) decides the texels; the colour is the tint.
            for (int i = 0; i < n; i++)
            {
                copy[i] = copy[i] with { Color = new EngineColor(1f, 1f, 1f, copy[i].Color.A) };
            }

            art.Color = new EngineColor(first.R, first.G, first.B, 1f);
        }

        art.Mono = mono;
        art.Shapes = copy;
        art.Bakeable = true;
        return art;
    }

    // The layers' shapes in their own units, tinted, with the boxes the bake tests them against. A layer whose
    // sprite is a texture or layered itself keeps the whole sprite out of the atlas: it is drawn layer by layer.
    private static Art AnalyseLayers(IReadOnlyList<SpriteLayer> layers)
    {
        Art art = new();
        List<LayerArt> list = new(layers.Count);
        Vector4 bounds = new(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        bool bakeable = true;
        for (int i = 0; i < layers.Count; i++)
        {
            SpriteLayer layer = layers[i];
            Sprite part = layer.Sprite;
            if (part.IsLayered || part.TexturePath != null)
            {
                bakeable = false;
            }

            if (!Matrix3x2.Invert(layer.ToImage, out Matrix3x2 fromImage))
            {
                continue;
            }

            IReadOnlyList<Shape> shapes = part.Shapes;
            Shape[] tinted = new Shape[shapes.Count];
            Vector4[] boxes = new Vector4[shapes.Count];
            Vector4 box = part.TexturePath != null || part.IsLayered
                ? new Vector4(0f, 0f, layer.Size.X, layer.Size.Y)
                : new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
            for (int k = 0; k < shapes.Count; k++)
            {
                tinted[k] = shapes[k] with { Color = shapes[k].Color * layer.Tint };
                Vector4 b = ShapeRaster.Bounds(shapes[k], layer.Size);
                boxes[k] = b;
                box = new Vector4(MathF.Min(box.X, b.X), MathF.Min(box.Y, b.Y), MathF.Max(box.Z, b.Z), MathF.Max(box.W, b.W));
            }

            if (!(box.Z >= box.X && box.W >= box.Y))
            {
                continue;
            }

            // The layer's box, corner by corner, in the sprite's fractions.
            Vector4 f = new(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
            for (int corner = 0; corner < 4; corner++)
            {
                Vector2 local = new(layer.Min.X + ((corner & 1) == 0 ? box.X : box.Z), layer.Min.Y + ((corner & 2) == 0 ? box.Y : box.W));
                Vector2 q = Vector2.Transform(local, layer.ToImage);
                f = new Vector4(MathF.Min(f.X, q.X), MathF.Min(f.Y, q.Y), MathF.Max(f.Z, q.X), MathF.Max(f.W, q.Y));
            }

            bounds = new Vector4(MathF.Min(bounds.X, f.X), MathF.Min(bounds.Y, f.Y), MathF.Max(bounds.Z, f.Z), MathF.Max(bounds.W, f.W));
            list.Add(new LayerArt(fromImage, layer.Min, layer.Size, tinted, boxes, f));
        }

        art.Layers = list.ToArray();
        art.Bounds = list.Count > 0 ? bounds : Vector4.Zero;
        art.Bakeable = bakeable && list.Count > 0;
        return art;
    }

    private bool Bake(BakeKey key, Art art, out Entry entry)
    {
        entry = default;

        // Local units of the bake: one unit a pixel vertically, the key's stretch horizontally.
        float k = key.Stretch / StretchSteps;
        Vector2 size = new(key.Width / k, key.Height);
        Vector4 bounds = new(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        Shape[] shapes = art.Shapes;
        for (int i = 0; i < shapes.Length; i++)
        {
            Vector4 b = ShapeRaster.Bounds(shapes[i], size);
            bounds = new Vector4(MathF.Min(bounds.X, b.X), MathF.Min(bounds.Y, b.Y), MathF.Max(bounds.Z, b.Z), MathF.Max(bounds.W, b.W));
        }

        if (art.Layers.Length > 0)
        {
            bounds = new Vector4(art.Bounds.X * size.X, art.Bounds.Y * size.Y, art.Bounds.Z * size.X, art.Bounds.W * size.Y);
        }

        float px0 = MathF.Floor(bounds.X * k);
        float py0 = MathF.Floor(bounds.Y);
        int nw = Math.Max(1, (int)MathF.Ceiling((bounds.Z * k) - px0));
        int nh = Math.Max(1, (int)MathF.Ceiling(bounds.W - py0));
        int tw = nw + (2 * Pad);
        int th = nh + (2 * Pad);
        if (nw > maxSide || nh > maxSide)
        {
            return false;
        }

        // A layered sprite's texels cost once per layer (each sample is tested against every layer), so a
        // figure's pose counts as the several sprites it is made of against the frame's budget.
        int texelCount = tw * th;
        int cost = texelCount * Math.Max(1, art.Layers.Length);
        if (!bakesAllowed || (texelsThisFrame > 0 && texelsThisFrame + cost > texelsPerFrame))
        {
            Deferred++;
            return false;
        }

        if (!Allocate(tw, th, out int pageIndex, out int x, out int y))
        {
            Deferred++;
            if (!warned)
            {
                warned = true;
                log.Error($"warning: the shape atlas is full ({maxPages} pages of {pageSize} px, all in use in one frame); the sprites that do not fit are drawn as vectors");
            }

            return false;
        }

        texelsThisFrame += cost;

        // Texel column c covers pixels px0 - Pad + c .. of the bake; in the image's fractions that is
        // (pixel / k) / size.X across and pixel / size.Y up.
        float tx = 1f / (k * size.X);
        float ty = 1f / size.Y;
        float fx0 = (px0 - Pad) * tx;
        float fy1 = (py0 + nh + Pad) * ty;
        int bytes = texelCount * 4;
        if (texels.Length < bytes)
        {
            texels = new byte[bytes];
        }

        Span<byte> rgba = texels.AsSpan(0, bytes);
        if (art.Layers.Length > 0)
        {
            ShapeRaster.BakeLayers(art.Layers, fx0, fy1, tx, ty, tw, th, key.Grey, rgba);
        }
        else
        {
            ShapeRaster.Bake(shapes, size, fx0, fy1, tx, ty, tw, th, art.Mono, key.Grey, rgba);
        }
        Page page = pages[pageIndex];
        Raylib_cs.Raylib.UpdateTextureRec(page.Texture, new Rectangle(x, y, tw, th), (ReadOnlySpan<byte>)rgba);

        // The quads cover only what can show; the texels keep their whole place in the page.
        int parts = TexelBands.Find(rgba, tw, th, Pad, out TexelBox upper, out TexelBox lower);
        entry = new Entry(pageIndex, fx0, fy1 - (th * ty), fx0 + (tw * tx), fy1, x, y, tw, th, parts, upper, lower, new QuadPlan());
        entry.Plan.Set(page.Texture, entry, art.Mono, art.Color);
        entries[key] = entry;
        Bakes++;
        return true;
    }

    private bool Allocate(int w, int h, out int pageIndex, out int x, out int y)
    {
        for (pageIndex = 0; pageIndex < pages.Count; pageIndex++)
        {
            if (pages[pageIndex].TryPlace(w, h, pageSize, out x, out y))
            {
                return true;
            }
        }

        if (pages.Count < maxPages)
        {
            AddPage();
            pageIndex = pages.Count - 1;
            return pages[pageIndex].TryPlace(w, h, pageSize, out x, out y);
        }

        // Every page is full: empty the one used longest ago, unless it was drawn from in this frame.
        pageIndex = 0;
        for (int i = 1; i < pages.Count; i++)
        {
            if (pages[i].LastUsed < pages[pageIndex].LastUsed)
            {
                pageIndex = i;
            }
        }

        x = 0;
        y = 0;
        if (pages.Count == 0 || pages[pageIndex].LastUsed >= frame)
        {
            return false;
        }

        // Quads of earlier frames were sent long ago; send anyway so no queued quad can see the new texels.
        SendPending();
        evicted.Clear();
        foreach (KeyValuePair<BakeKey, Entry> pair in entries)
        {
            if (pair.Value.Page == pageIndex)
            {
                evicted.Add(pair.Key);
            }
        }

        generation++;
        for (int i = 0; i < evicted.Count; i++)
        {
            entries.Remove(evicted[i]);
        }

        ClearPage(pageIndex);
        return pages[pageIndex].TryPlace(w, h, pageSize, out x, out y);
    }

    private void SendPending()
    {
        SendQueued?.Invoke();
        Rlgl.DrawRenderBatchActive();
    }

    private Texture2D NewTexture()
    {
        // Transparent white, so any texel the filter reaches outside an entry fades to nothing, not to black.
        Raylib_cs.Image img = Raylib_cs.Raylib.GenImageColor(pageSize, pageSize, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)0));
        Texture2D t = Raylib_cs.Raylib.LoadTextureFromImage(img);
        Raylib_cs.Raylib.UnloadImage(img);
        Raylib_cs.Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        return t;
    }

    private void ForgetAll()
    {
        entries.Clear();
        contents.Clear();
        generation++;
        epoch++;

        // Pages drawn from in this frame are emptied too: what was drawn from them so far goes out first.
        SendPending();
        for (int i = 0; i < pages.Count; i++)
        {
            ClearPage(i);
        }
    }

    private void AddPage()
    {
        pages.Add(new Page(NewTexture()));
        if (pages.Count == 1)
        {
            Span<byte> white = stackalloc byte[WhiteSide * WhiteSide * 4];
            white.Fill(255);
            Raylib_cs.Raylib.UpdateTextureRec(pages[0].Texture, new Rectangle(0, 0, WhiteSide, WhiteSide), (ReadOnlySpan<byte>)white);
            pages[0].TryPlace(WhiteSide, WhiteSide, pageSize, out _, out _);
        }
    }

    // The first page keeps its white block through a clear: its texels are never baked over.
    private void ClearPage(int index)
    {
        pages[index].Clear();
        if (index == 0)
        {
            pages[0].TryPlace(WhiteSide, WhiteSide, pageSize, out _, out _);
        }
    }

    /// <summary>A sprite's drawing as the atlas sees it.</summary>
    internal sealed class Art
    {
        /// <summary>Whether the drawing is baked at all (not a lone rectangle, not empty).</summary>
        public bool Bakeable;

        /// <summary>Whether all shapes share one colour, which then comes back as the tint.</summary>
        public bool Mono;

        /// <summary>The box the drawing paints in, in fractions of the image rectangle (x0, y0, x1, y1).</summary>
        public Vector4 Bounds;

        /// <summary>Half the widest line's thickness, in fractions of the rectangle's height.</summary>
        public float LineReach;

        /// <summary>The one colour (alpha 1) when <see cref="Mono"/>.</summary>
        public EngineColor Color;

        /// <summary>The id of the drawing the texels are made from.</summary>
        public int Content;

        /// <summary>The shapes baked (white when <see cref="Mono"/>).</summary>
        public Shape[] Shapes = Array.Empty<Shape>();

        /// <summary>The layers of a layered sprite (none otherwise).</summary>
        public LayerArt[] Layers = Array.Empty<LayerArt>();

        /// <summary>The atlas this was worked out by.</summary>
        public ShapeAtlas? Owner;

        /// <summary>The quads of the sprite's last draws as vectors (where it is not baked), at two places.</summary>
        public KeptDraws? Vectors;

        /// <summary>The atlas's epoch when this was worked out.</summary>
        public int Epoch;

        // The entry of the last draw and what chose it: the lengths of the map's two axes and the image's size
        // decide the key; the position, a turn and a mirror do not.
        private float lastAcross;
        private float lastUp;
        private Vector2 lastSize;
        private bool lastGrey;
        private int lastGeneration = -1;
        private BakeKey lastKey;

        /// <summary>The entry of the last draw (valid while <see cref="Recalls"/> says so).</summary>
        public Entry Last;

        /// <summary>The last entry's quad, worked out for drawing: the entry's own, or <see cref="OwnPlan"/>.</summary>
        public QuadPlan? Plan;

        /// <summary>Where the quad is worked out when the entry's plan has another colour.</summary>
        public QuadPlan? OwnPlan;

        /// <summary>Whether a draw through <paramref name="world"/> at <paramref name="size"/> picks the last entry.</summary>
        public bool Recalls(in Affine2 world, Vector2 size, bool grey, int generation) =>
            lastGeneration == generation
            && (world.A * world.A) + (world.B * world.B) == lastAcross && (world.C * world.C) + (world.D * world.D) == lastUp
            && size == lastSize && grey == lastGrey;

        /// <summary>Whether the last entry is the one of <paramref name="key"/>.</summary>
        public bool Holds(in BakeKey key, int generation) =>
            lastGeneration == generation
            && key.Width == lastKey.Width && key.Height == lastKey.Height && key.Stretch == lastKey.Stretch
            && key.Content == lastKey.Content && key.Grey == lastKey.Grey;

        /// <summary>Keeps the entry just drawn and what chose it.</summary>
        public void Remember(in Affine2 world, Vector2 size, bool grey, in BakeKey key, in Entry entry, int generation)
        {
            lastKey = key;
            lastAcross = (world.A * world.A) + (world.B * world.B);
            lastUp = (world.C * world.C) + (world.D * world.D);
            lastSize = size;
            lastGrey = grey;
            Last = entry;
            lastGeneration = generation;
        }
    }

    private sealed class Page
    {
        private int cursorX;
        private int shelfY;
        private int shelfHeight;

        public Page(Texture2D texture) => Texture = texture;

        public Texture2D Texture { get; }

        public long LastUsed { get; set; }

        public bool TryPlace(int w, int h, int size, out int x, out int y)
        {
            x = 0;
            y = 0;
            if (w > size || h > size)
            {
                return false;
            }

            if (cursorX + w > size)
            {
                shelfY += shelfHeight + Gap;
                cursorX = 0;
                shelfHeight = 0;
            }

            if (shelfY + h > size)
            {
                return false;
            }

            x = cursorX;
            y = shelfY;
            cursorX += w + Gap;
            shelfHeight = Math.Max(shelfHeight, h);
            return true;
        }

        public void Clear()
        {
            cursorX = 0;
            shelfY = 0;
            shelfHeight = 0;
        }
    }

    internal readonly record struct BakeKey(int Content, int Width, int Height, int Stretch, bool Grey);

    /// <summary>
    /// A bake's place on its page, and its quad worked out for drawing once, when it was baked: a sprite drawn
    /// at sizes that take turns (the dust's grains, each growing from its own size) changes entry at nearly
    /// every draw, and worked the quad out again each time.
    /// </summary>
    internal readonly record struct Entry(int Page, float Fx0, float Fy0, float Fx1, float Fy1, int X, int Y, int Width, int Height, int Parts, TexelBox Upper, TexelBox Lower, QuadPlan Plan);

    // A drawing compared by its shapes, so equal drawings of different sprites share their bakes.
    private readonly struct ContentKey : IEquatable<ContentKey>
    {
        private readonly Shape[] shapes;
        private readonly int hash;

        public ContentKey(Shape[] shapes)
        {
            this.shapes = shapes;
            HashCode h = default;
            for (int i = 0; i < shapes.Length; i++)
            {
                h.Add(shapes[i]);
            }

            hash = h.ToHashCode();
        }

        public bool Equals(ContentKey other)
        {
            if (other.shapes.Length != shapes.Length)
            {
                return false;
            }

            for (int i = 0; i < shapes.Length; i++)
            {
                if (!shapes[i].Equals(other.shapes[i]))
                {
                    return false;
                }
            }

            return true;
        }

        public override bool Equals(object? obj) => obj is ContentKey k && Equals(k);

        public override int GetHashCode() => hash;
    }
}
