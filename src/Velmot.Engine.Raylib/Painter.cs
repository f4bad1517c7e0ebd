using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Velmot.Engine.Raylib;

/// <summary>
/// Emits convex polygons to raylib's batch in window pixels. Every polygon goes through the current fill
/// cut and the current object map, into the scene's own quad batch (a triangle repeats its last corner).
/// </summary>
internal sealed class Painter
{
    private byte r = 255;
    private byte g = 255;
    private byte b = 255;
    private byte a = 255;

    // The colour the bytes above were made from: most images in a row are drawn in the same one (white).
    private Color set = Color.White;

    /// <summary>Where the quads go.</summary>
    public QuadBatch Batch { get; } = new();

    /// <summary>The map of the object being drawn, local design units to window pixels.</summary>
    public Affine2 World { get; set; } = Affine2.Identity;

    /// <summary>The fill cut of the image being drawn.</summary>
    public FillClipper Clip { get; } = new();

    /// <summary>The texture untextured shapes are drawn with: a white texel of it, at <see cref="WhiteUv"/>.</summary>
    /// <remarks>
    /// The shape atlas's first page has a white block, so vector shapes and baked sprites between them draw
    /// from one texture and stay in one draw call of the batch.
    /// </remarks>
    public uint WhiteTexture { get; set; }

    /// <summary>Texture coordinates of a white texel of <see cref="WhiteTexture"/>.</summary>
    public Vector2 WhiteUv { get; set; }

    /// <summary>Sets the colour of the next polygons.</summary>
    public void SetColor(Color c)
    {
        if (c.R == set.R && c.G == set.G && c.B == set.B && c.A == set.A)
        {
            return;
        }

        set = c;
        r = ToByte(c.R);
        g = ToByte(c.G);
        b = ToByte(c.B);
        a = ToByte(c.A);
    }

    /// <summary>The colour set last.</summary>
    public Color CurrentColor => set;

    /// <summary>Whether the current colour is fully transparent.</summary>
    public bool Invisible => a == 0;

    /// <summary>Removes any fill cut.</summary>
    public void NoClip() => Clip.Set(Velmot.Engine.UI.FillMethod.None, 1f, Vector2.Zero, Vector2.Zero);

    /// <summary>Draws a convex polygon with a texture (0: the white one).</summary>
    public void Polygon(ReadOnlySpan<ClipVertex> polygon, uint texture = 0)
    {
        if (a == 0 || polygon.Length < 3)
        {
            return;
        }

        Span<ClipVertex> clipped = stackalloc ClipVertex[polygon.Length + 4];
        for (int region = 0; region < Clip.RegionCount; region++)
        {
            int n = Clip.Clip(polygon, region, clipped);
            if (n >= 3)
            {
                Fan(clipped.Slice(0, n), texture);
            }
        }
    }

    /// <summary>An untextured triangle.</summary>
    public void Triangle(Vector2 p0, Vector2 p1, Vector2 p2)
    {
        Span<ClipVertex> v = stackalloc ClipVertex[3];
        v[0] = new ClipVertex(p0.X, p0.Y, 0f, 0f);
        v[1] = new ClipVertex(p1.X, p1.Y, 0f, 0f);
        v[2] = new ClipVertex(p2.X, p2.Y, 0f, 0f);
        Polygon(v);
    }

    /// <summary>An untextured quadrilateral (convex, corners in order).</summary>
    public void Quad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3)
    {
        Span<ClipVertex> v = stackalloc ClipVertex[4];
        v[0] = new ClipVertex(p0.X, p0.Y, 0f, 0f);
        v[1] = new ClipVertex(p1.X, p1.Y, 0f, 0f);
        v[2] = new ClipVertex(p2.X, p2.Y, 0f, 0f);
        v[3] = new ClipVertex(p3.X, p3.Y, 0f, 0f);
        Polygon(v);
    }

    /// <summary>An axis-aligned rectangle of local space; with a texture, mapped whole (v = 0 at the top).</summary>
    public void Rect(float x, float y, float w, float h, uint texture = 0, float u0 = 0f, float v0 = 0f, float u1 = 1f, float v1 = 1f)
    {
        Span<ClipVertex> v = stackalloc ClipVertex[4];
        v[0] = new ClipVertex(x, y, u0, v1);
        v[1] = new ClipVertex(x + w, y, u1, v1);
        v[2] = new ClipVertex(x + w, y + h, u1, v0);
        v[3] = new ClipVertex(x, y + h, u0, v0);
        Polygon(v, texture);
    }

    /// <summary>
    /// As <see cref="Rect"/> with a texture, for a quad that no fill cut touches (a text's glyph): straight into
    /// the batch, the same four corners in the same order as the polygon path would put there, without its
    /// copies and its clipping. Under a fill cut, or without a texture, it is <see cref="Rect"/>.
    /// </summary>
    public unsafe void UncutRect(float x, float y, float w, float h, uint texture, float u0, float v0, float u1, float v1)
    {
        if (texture == 0 || !Clip.Whole)
        {
            Rect(x, y, w, h, texture, u0, v0, u1, v1);
            return;
        }

        if (a == 0)
        {
            return;
        }

        Affine2 m = World;
        uint rgba = Rgba;
        QuadBatch.Vertex* q = Batch.Reserve(texture, out float shift);
        Vector2 p0 = m.Apply(x, y);
        Vector2 p1 = m.Apply(x + w, y);
        Vector2 p2 = m.Apply(x + w, y + h);
        Vector2 p3 = m.Apply(x, y + h);
        q[0].Set(p0.X, p0.Y, u0 + shift, v1, rgba);
        q[1].Set(p1.X, p1.Y, u1 + shift, v1, rgba);
        q[2].Set(p2.X, p2.Y, u1 + shift, v0, rgba);
        q[3].Set(p3.X, p3.Y, u0 + shift, v0, rgba);
    }

    /// <summary>
    /// A textured quad over the local box (x0, y0)-(x1, y1), y up, showing a baked sprite's texels (top row at
    /// y1), as <paramref name="plan"/> holds them. No fill cut applies. Only the <paramref name="parts"/> boxes of
    /// the texels that can show are drawn (0: the whole box), each exactly where its texels lie in the whole,
    /// so the picture is the same.
    /// Two boxes meet along a row, which only an upright map keeps free of cracks; any other map draws the box
    /// round both.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public unsafe void TexturedQuad(float x0, float y0, float x1, float y1, QuadPlan plan, int parts)
    {
        if (a == 0)
        {
            return;
        }

        Affine2 m = World;
        float w = x1 - x0;
        float h = y1 - y0;

        // The top left corner of the local box, and where the box's right and downward sides go.
        Vector2 corner = m.Apply(x0, y1);
        float ux = m.A * w;
        float uy = m.B * w;
        float vx = -m.C * h;
        float vy = -m.D * h;
        float texelsAcross = plan.TexelsAcross;
        float texelsDown = plan.TexelsDown;
        bool upright = uy == 0f && vx == 0f;
        if (upright && MathF.Abs(MathF.Abs(ux) - texelsAcross) < 1f && MathF.Abs(MathF.Abs(vy) - texelsDown) < 1f)
        {
            // Upright (perhaps mirrored) at its baked size: one texel on one pixel, so the edges stay as sharp
            // as baked instead of being resampled across a fraction of a pixel.
            float left = MathF.Round(MathF.Min(corner.X, corner.X + ux));
            float top = MathF.Round(MathF.Min(corner.Y, corner.Y + vy));
            corner = new Vector2(ux >= 0f ? left : left + texelsAcross, vy >= 0f ? top : top + texelsDown);
            ux = ux >= 0f ? texelsAcross : -texelsAcross;
            vy = vy >= 0f ? texelsDown : -texelsDown;
        }

        uint rgba = Rgba;
        uint texture = plan.TextureId;
        if (parts == 0)
        {
            Box(corner, ux, uy, vx, vy, texture, plan.Whole, rgba);
        }
        else if (parts == 1 || !upright)
        {
            Box(corner, ux, uy, vx, vy, texture, plan.Shown, rgba);
        }
        else
        {
            Box(corner, ux, uy, vx, vy, texture, plan.Upper, rgba);
            Box(corner, ux, uy, vx, vy, texture, plan.Lower, rgba);
        }
    }

    // One box of the texels, where it lies in the whole quad mapped by corner, (ux, uy) across and (vx, vy)
    // down. Every corner is worked out by the same sum of its fractions across and down, so two boxes that
    // meet along a row put their corners there on the same numbers. Inlined, as the quad above is: the
    // figures' two boxes each were calls that handed their numbers over through memory.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private unsafe void Box(Vector2 corner, float ux, float uy, float vx, float vy, uint texture, in QuadPlan.Box b, uint rgba)
    {
        QuadBatch.Vertex* q = Batch.Reserve(texture, out float shift);
        float u0 = b.U0 + shift;
        float u1 = b.U1 + shift;
        q[0].Set(corner.X + (ux * b.F0) + (vx * b.G0), corner.Y + (uy * b.F0) + (vy * b.G0), u0, b.V0, rgba);
        q[1].Set(corner.X + (ux * b.F0) + (vx * b.G1), corner.Y + (uy * b.F0) + (vy * b.G1), u0, b.V1, rgba);
        q[2].Set(corner.X + (ux * b.F1) + (vx * b.G1), corner.Y + (uy * b.F1) + (vy * b.G1), u1, b.V1, rgba);
        q[3].Set(corner.X + (ux * b.F1) + (vx * b.G0), corner.Y + (uy * b.F1) + (vy * b.G0), u1, b.V0, rgba);
    }

    // The colour as the batch stores it: red in the lowest byte.
    private uint Rgba => r | ((uint)g << 8) | ((uint)b << 16) | ((uint)a << 24);

    private unsafe void Fan(ReadOnlySpan<ClipVertex> p, uint texture)
    {
        // A quad of the batch is the two triangles (0,1,2) and (0,2,3), so corners 0, i, i+1, i+2 of a convex
        // polygon are two triangles of its fan in one quad: half the vertices of a quad per triangle. An odd
        // triangle left over repeats its last corner.
        int last = p.Length - 1;
        bool flat = texture == 0;
        uint tex = flat ? WhiteTexture : texture;
        uint rgba = Rgba;
        Affine2 m = World;
        Vector2 white = WhiteUv;
        int i = 1;
        for (; i + 2 <= last; i += 2)
        {
            QuadBatch.Vertex* q = Batch.Reserve(tex, out float shift);
            Emit(q, m, p[0], flat, white, rgba, shift);
            Emit(q + 1, m, p[i], flat, white, rgba, shift);
            Emit(q + 2, m, p[i + 1], flat, white, rgba, shift);
            Emit(q + 3, m, p[i + 2], flat, white, rgba, shift);
        }

        if (i + 1 <= last)
        {
            QuadBatch.Vertex* q = Batch.Reserve(tex, out float shift);
            Emit(q, m, p[0], flat, white, rgba, shift);
            Emit(q + 1, m, p[i], flat, white, rgba, shift);
            Emit(q + 2, m, p[i + 1], flat, white, rgba, shift);
            Emit(q + 3, m, p[i + 1], flat, white, rgba, shift);
        }
    }

    private static unsafe void Emit(QuadBatch.Vertex* q, in Affine2 m, in ClipVertex v, bool flat, Vector2 white, uint rgba, float shift)
    {
        Vector2 w = m.Apply(v.X, v.Y);
        if (flat)
        {
            q->Set(w.X, w.Y, white.X + shift, white.Y, rgba);
        }
        else
        {
            q->Set(w.X, w.Y, v.U + shift, v.V, rgba);
        }
    }

    private static byte ToByte(float f)
    {
        if (!(f > 0f))
        {
            return 0;
        }

        return f >= 1f ? (byte)255 : (byte)((f * 255f) + 0.5f);
    }
}
