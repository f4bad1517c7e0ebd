using System.Numerics;
using Raylib_cs;

namespace Velmot.Engine.Raylib;

/// <summary>
/// Emits convex polygons to raylib's batch in window pixels. Every polygon goes through the current fill
/// cut and the current object map. Everything is sent as quads (a triangle repeats its last corner), the
/// way raylib's own shapes do it, so the batch never changes mode and a texture switch is only a texture
/// switch.
/// </summary>
internal sealed class Painter
{
    private const int QuadsMode = 0x0007;
    private byte r = 255;
    private byte g = 255;
    private byte b = 255;
    private byte a = 255;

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
        r = ToByte(c.R);
        g = ToByte(c.G);
        b = ToByte(c.B);
        a = ToByte(c.A);
    }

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
    /// One textured quad over the local box (x0, y0)-(x1, y1), y up, showing the texels
    /// <paramref name="source"/> of <paramref name="texture"/> (top row at y1): a baked sprite. No fill cut applies.
    /// </summary>
    /// <remarks>
    /// Where the object's map is a turn, a scale and perhaps a mirror (no shear) the quad goes to raylib in one
    /// call, as the classic sprite loop draws; the texture's own corners cost a dozen calls otherwise.
    /// </remarks>
    public void TexturedQuad(float x0, float y0, float x1, float y1, in Texture2D texture, Rectangle source)
    {
        if (a == 0)
        {
            return;
        }

        Affine2 m = World;
        Vector2 corner = m.Apply(x0, y1);
        float w = x1 - x0;
        float h = y1 - y0;
        float ux = m.A * w;
        float uy = m.B * w;
        float vx = -m.C * h;
        float vy = -m.D * h;
        float uu = (ux * ux) + (uy * uy);
        float vv = (vx * vx) + (vy * vy);
        float dot = (ux * vx) + (uy * vy);
        float cross = (ux * vy) - (uy * vx);
        if (cross != 0f && dot * dot <= 1e-8f * uu * vv)
        {
            if (cross < 0f)
            {
                // Mirrored: start from the other top corner and let raylib flip the texels across.
                corner = new Vector2(corner.X + ux, corner.Y + uy);
                ux = -ux;
                uy = -uy;
                source = new Rectangle(source.X, source.Y, -source.Width, source.Height);
            }

            float turn = uy == 0f && ux > 0f ? 0f : MathF.Atan2(uy, ux) * (180f / MathF.PI);
            Rectangle dest = new(corner.X, corner.Y, MathF.Sqrt(uu), MathF.Sqrt(vv));
            float texelsAcross = MathF.Abs(source.Width);
            if (turn == 0f && MathF.Abs(dest.Width - texelsAcross) < 1f && MathF.Abs(dest.Height - source.Height) < 1f)
            {
                // Upright at its baked size: one texel on one pixel, so the edges stay as sharp as baked
                // instead of being resampled across a fraction of a pixel.
                dest = new Rectangle(MathF.Round(corner.X), MathF.Round(corner.Y), texelsAcross, source.Height);
            }

            Raylib_cs.Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, turn, new Raylib_cs.Color(r, g, b, a));
            return;
        }

        float inverseW = 1f / texture.Width;
        float inverseH = 1f / texture.Height;
        float u0 = source.X * inverseW;
        float v0 = source.Y * inverseH;
        float u1 = (source.X + source.Width) * inverseW;
        float v1 = (source.Y + source.Height) * inverseH;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(QuadsMode);
        Rlgl.Color4ub(r, g, b, a);
        Vector2 p = m.Apply(x0, y0);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(p.X, p.Y);
        p = m.Apply(x1, y0);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(p.X, p.Y);
        p = m.Apply(x1, y1);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(p.X, p.Y);
        p = m.Apply(x0, y1);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(p.X, p.Y);
        Rlgl.End();
    }

    private void Fan(ReadOnlySpan<ClipVertex> p, uint texture)
    {
        // A quad of the batch is the two triangles (0,1,2) and (0,2,3), so corners 0, i, i+1, i+2 of a convex
        // polygon are two triangles of its fan in one quad: half the vertices of a quad per triangle. An odd
        // triangle left over repeats its last corner.
        int last = p.Length - 1;
        int quads = (p.Length - 1) / 2;
        bool flat = texture == 0;
        Rlgl.CheckRenderBatchLimit(quads * 4);
        Rlgl.SetTexture(flat ? WhiteTexture : texture);
        Rlgl.Begin(QuadsMode);
        Rlgl.Color4ub(r, g, b, a);
        Affine2 m = World;

        // The batch keeps the last texture coordinate for every vertex after it: an untextured polygon sets
        // it once, on the white texel.
        if (flat)
        {
            Rlgl.TexCoord2f(WhiteUv.X, WhiteUv.Y);
        }

        int i = 1;
        for (; i + 2 <= last; i += 2)
        {
            Emit(m, p[0], flat);
            Emit(m, p[i], flat);
            Emit(m, p[i + 1], flat);
            Emit(m, p[i + 2], flat);
        }

        if (i + 1 <= last)
        {
            Emit(m, p[0], flat);
            Emit(m, p[i], flat);
            Emit(m, p[i + 1], flat);
            Emit(m, p[i + 1], flat);
        }

        Rlgl.End();
    }

    private static void Emit(in Affine2 m, in ClipVertex v, bool flat)
    {
        Vector2 w = m.Apply(v.X, v.Y);
        if (!flat)
        {
            Rlgl.TexCoord2f(v.U, v.V);
        }

        Rlgl.Vertex2f(w.X, w.Y);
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
