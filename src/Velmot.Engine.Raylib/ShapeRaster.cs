using System.Numerics;
using Velmot.Engine.UI;

namespace Velmot.Engine.Raylib;

/// <summary>
/// Rasterises a sprite's shapes on the CPU into straight-alpha RGBA texels, with 4 x 4 samples a texel and
/// every shape tested exactly (no polygon approximation), so a baked sprite's edges are at least as smooth
/// as the multisampled vector drawing it replaces. The geometry follows <see cref="ShapePainter"/> shape for
/// shape: the same boxes, corner radii and thicknesses in the image's local units.
/// </summary>
internal static class ShapeRaster
{
    /// <summary>Samples per texel along each axis.</summary>
    public const int Samples = 4;

    /// <summary>
    /// Fills <paramref name="rgba"/> (width x height texels, row 0 at the top) with the shapes. Texel (c, r)
    /// covers the fractions <c>fx0 + c * tx</c> .. and <c>fy1 - r * ty</c> .. of the image's rectangle,
    /// whose size in local units is <paramref name="size"/>. With <paramref name="mono"/> every texel is
    /// white and only the coverage is kept: the shapes' one colour comes back as the quad's tint.
    /// </summary>
    public static void Bake(
        ReadOnlySpan<Shape> shapes,
        Vector2 size,
        float fx0,
        float fy1,
        float tx,
        float ty,
        int width,
        int height,
        bool mono,
        bool grey,
        Span<byte> rgba)
    {
        Span<Vector4> boxes = shapes.Length <= 64 ? stackalloc Vector4[shapes.Length] : new Vector4[shapes.Length];
        for (int k = 0; k < shapes.Length; k++)
        {
            boxes[k] = Bounds(shapes[k], size);
        }

        ShapesPaint paint = new(shapes, boxes, size);
        Fill(ref paint, fx0, fy1, tx, ty, width, height, mono, grey, rgba);
    }

    /// <summary>
    /// As <see cref="Bake"/>, for a layered sprite: each sample is carried into every layer's own units and
    /// painted with that layer's shapes, the layers in order. Never one-coloured.
    /// </summary>
    public static void BakeLayers(ReadOnlySpan<LayerArt> layers, float fx0, float fy1, float tx, float ty, int width, int height, bool grey, Span<byte> rgba)
    {
        LayersPaint paint = new(layers);
        Fill(ref paint, fx0, fy1, tx, ty, width, height, false, grey, rgba);
    }

    // The texel loop both kinds of drawing share: 4 x 4 samples a texel, each painted by the drawing
    // (premultiplied), averaged, then written straight.
    private static void Fill<TPaint>(ref TPaint paint, float fx0, float fy1, float tx, float ty, int width, int height, bool mono, bool grey, Span<byte> rgba)
        where TPaint : ISamplePaint, allows ref struct
    {
        float step = 1f / Samples;
        float inv = 1f / (Samples * Samples);
        for (int r = 0; r < height; r++)
        {
            for (int c = 0; c < width; c++)
            {
                Vector4 sum = Vector4.Zero;
                for (int j = 0; j < Samples; j++)
                {
                    float fy = fy1 - ((r + ((j + 0.5f) * step)) * ty);
                    for (int i = 0; i < Samples; i++)
                    {
                        float fx = fx0 + ((c + ((i + 0.5f) * step)) * tx);
                        sum += paint.Paint(fx, fy);
                    }
                }

                float ar = sum.X;
                float ag = sum.Y;
                float ab = sum.Z;
                float aa = sum.W;
                int o = ((r * width) + c) * 4;
                float alpha = aa * inv;
                if (mono || alpha <= 0f)
                {
                    rgba[o] = 255;
                    rgba[o + 1] = 255;
                    rgba[o + 2] = 255;
                }
                else if (grey)
                {
                    // The grey shader's luminance, of the composite (it is linear, so it commutes with blending).
                    byte l = ToByte(((0.299f * ar) + (0.587f * ag) + (0.114f * ab)) / aa);
                    rgba[o] = l;
                    rgba[o + 1] = l;
                    rgba[o + 2] = l;
                }
                else
                {
                    rgba[o] = ToByte(ar / aa);
                    rgba[o + 1] = ToByte(ag / aa);
                    rgba[o + 2] = ToByte(ab / aa);
                }

                rgba[o + 3] = ToByte(alpha);
            }
        }

        if (!mono)
        {
            Bleed(rgba, width, height);
        }
    }

    // Shapes are painted in order, each over the ones before it (premultiplied).
    private static Vector4 Over(in Shape s, Vector4 under)
    {
        Color col = s.Color;
        float sa = Math.Clamp(col.A, 0f, 1f);
        float keep = 1f - sa;
        return new Vector4(
            (Math.Clamp(col.R, 0f, 1f) * sa) + (under.X * keep),
            (Math.Clamp(col.G, 0f, 1f) * sa) + (under.Y * keep),
            (Math.Clamp(col.B, 0f, 1f) * sa) + (under.Z * keep),
            sa + (under.W * keep));
    }

    /// <summary>The local box (x0, y0, x1, y1) a shape can paint in, for an image of <paramref name="size"/> local units.</summary>
    public static Vector4 Bounds(in Shape s, Vector2 size)
    {
        float ax = s.X * size.X;
        float ay = s.Y * size.Y;
        switch (s.Kind)
        {
            case ShapeKind.Triangle:
                {
                    float bx = s.W * size.X;
                    float by = s.H * size.Y;
                    float cx = s.X2 * size.X;
                    float cy = s.Y2 * size.Y;
                    return new Vector4(
                        MathF.Min(ax, MathF.Min(bx, cx)),
                        MathF.Min(ay, MathF.Min(by, cy)),
                        MathF.Max(ax, MathF.Max(bx, cx)),
                        MathF.Max(ay, MathF.Max(by, cy)));
                }

            case ShapeKind.Line:
                {
                    float bx = s.W * size.X;
                    float by = s.H * size.Y;
                    float half = MathF.Abs(s.Thickness * size.Y) * 0.5f;
                    return new Vector4(MathF.Min(ax, bx) - half, MathF.Min(ay, by) - half, MathF.Max(ax, bx) + half, MathF.Max(ay, by) + half);
                }

            default:
                {
                    float bx = ax + (s.W * size.X);
                    float by = ay + (s.H * size.Y);
                    return new Vector4(MathF.Min(ax, bx), MathF.Min(ay, by), MathF.Max(ax, bx), MathF.Max(ay, by));
                }
        }
    }

    /// <summary>Whether the local point (x, y) lies in the shape, as <see cref="ShapePainter"/> draws it.</summary>
    public static bool Inside(in Shape s, Vector2 size, float x, float y)
    {
        float ax = s.X * size.X;
        float ay = s.Y * size.Y;
        float bw = s.W * size.X;
        float bh = s.H * size.Y;
        float thickness = s.Thickness * size.Y;
        switch (s.Kind)
        {
            case ShapeKind.Rect:
                return InBox(ax, ay, bw, bh, x, y);
            case ShapeKind.RoundedRect:
                return InRounded(ax, ay, bw, bh, s.Roundness, x, y);
            case ShapeKind.Ellipse:
                return InEllipse(ax + (bw * 0.5f), ay + (bh * 0.5f), MathF.Abs(bw) * 0.5f, MathF.Abs(bh) * 0.5f, x, y);
            case ShapeKind.Triangle:
                return InTriangle(new Vector2(ax, ay), new Vector2(s.W * size.X, s.H * size.Y), new Vector2(s.X2 * size.X, s.Y2 * size.Y), x, y);
            case ShapeKind.Line:
                return InLine(new Vector2(ax, ay), new Vector2(s.W * size.X, s.H * size.Y), thickness * 0.5f, x, y);
            case ShapeKind.RectOutline:
                {
                    float t = MathF.Min(thickness, MathF.Min(bw, bh) * 0.5f);
                    return InBox(ax, ay, bw, bh, x, y) && !InBox(ax + t, ay + t, bw - (2f * t), bh - (2f * t), x, y);
                }

            case ShapeKind.Ring:
                {
                    float cx = ax + (bw * 0.5f);
                    float cy = ay + (bh * 0.5f);
                    float ox = MathF.Abs(bw) * 0.5f;
                    float oy = MathF.Abs(bh) * 0.5f;
                    float ix = MathF.Max(0f, ox - thickness);
                    float iy = MathF.Max(0f, oy - thickness);
                    return InEllipse(cx, cy, ox, oy, x, y) && !(ix > 0f && iy > 0f && InEllipse(cx, cy, ix, iy, x, y));
                }

            default:
                return false;
        }
    }

    private static bool InBox(float ax, float ay, float w, float h, float x, float y)
    {
        float x0 = MathF.Min(ax, ax + w);
        float x1 = MathF.Max(ax, ax + w);
        float y0 = MathF.Min(ay, ay + h);
        float y1 = MathF.Max(ay, ay + h);
        return x >= x0 && x < x1 && y >= y0 && y < y1;
    }

    private static bool InRounded(float ax, float ay, float w, float h, float roundness, float x, float y)
    {
        float radius = Math.Clamp(roundness, 0f, 1f) * MathF.Min(MathF.Abs(w), MathF.Abs(h)) * 0.5f;
        if (!InBox(ax, ay, w, h, x, y))
        {
            return false;
        }

        if (radius <= 0.01f)
        {
            return true;
        }

        // Outside the four corner squares the box is full; inside one, the point must lie within its arc.
        float x0 = MathF.Min(ax, ax + w);
        float x1 = MathF.Max(ax, ax + w);
        float y0 = MathF.Min(ay, ay + h);
        float y1 = MathF.Max(ay, ay + h);
        float dx = x < x0 + radius ? x0 + radius - x : (x > x1 - radius ? x - (x1 - radius) : 0f);
        float dy = y < y0 + radius ? y0 + radius - y : (y > y1 - radius ? y - (y1 - radius) : 0f);
        return (dx * dx) + (dy * dy) <= radius * radius;
    }

    private static bool InEllipse(float cx, float cy, float rx, float ry, float x, float y)
    {
        if (rx <= 0f || ry <= 0f)
        {
            return false;
        }

        float u = (x - cx) / rx;
        float v = (y - cy) / ry;
        return (u * u) + (v * v) <= 1f;
    }

    private static bool InTriangle(Vector2 a, Vector2 b, Vector2 c, float x, float y)
    {
        float d1 = Cross(a, b, x, y);
        float d2 = Cross(b, c, x, y);
        float d3 = Cross(c, a, x, y);
        bool negative = d1 < 0f || d2 < 0f || d3 < 0f;
        bool positive = d1 > 0f || d2 > 0f || d3 > 0f;
        return !(negative && positive);
    }

    private static float Cross(Vector2 a, Vector2 b, float x, float y) => ((b.X - a.X) * (y - a.Y)) - ((b.Y - a.Y) * (x - a.X));

    private static bool InLine(Vector2 from, Vector2 to, float half, float x, float y)
    {
        Vector2 d = to - from;
        float len = d.Length();
        if (len <= 0f)
        {
            return false;
        }

        Vector2 dir = d / len;
        Vector2 p = new(x - from.X, y - from.Y);
        float along = Vector2.Dot(p, dir);
        float across = (p.X * -dir.Y) + (p.Y * dir.X);
        return along >= 0f && along <= len && MathF.Abs(across) <= half;
    }

    // A transparent texel next to a painted one takes its colour: bilinear filtering then blends the edge
    // towards the shape's own colour instead of towards black.
    private static void Bleed(Span<byte> rgba, int width, int height)
    {
        for (int r = 0; r < height; r++)
        {
            for (int c = 0; c < width; c++)
            {
                int o = ((r * width) + c) * 4;
                if (rgba[o + 3] != 0)
                {
                    continue;
                }

                int sr = 0;
                int sg = 0;
                int sb = 0;
                int n = 0;
                for (int dy = -1; dy <= 1; dy++)
                {
                    int rr = r + dy;
                    if (rr < 0 || rr >= height)
                    {
                        continue;
                    }

                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int cc = c + dx;
                        if (cc < 0 || cc >= width)
                        {
                            continue;
                        }

                        int q = ((rr * width) + cc) * 4;
                        if (rgba[q + 3] != 0)
                        {
                            sr += rgba[q];
                            sg += rgba[q + 1];
                            sb += rgba[q + 2];
                            n++;
                        }
                    }
                }

                if (n > 0)
                {
                    rgba[o] = (byte)(sr / n);
                    rgba[o + 1] = (byte)(sg / n);
                    rgba[o + 2] = (byte)(sb / n);
                }
            }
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

    /// <summary>What one sample point of a bake shows: premultiplied colour and coverage.</summary>
    private interface ISamplePaint
    {
        Vector4 Paint(float fx, float fy);
    }

    private readonly ref struct ShapesPaint : ISamplePaint
    {
        private readonly ReadOnlySpan<Shape> shapes;
        private readonly ReadOnlySpan<Vector4> boxes;
        private readonly Vector2 size;

        public ShapesPaint(ReadOnlySpan<Shape> shapes, ReadOnlySpan<Vector4> boxes, Vector2 size)
        {
            this.shapes = shapes;
            this.boxes = boxes;
            this.size = size;
        }

        public Vector4 Paint(float fx, float fy)
        {
            float lx = fx * size.X;
            float ly = fy * size.Y;
            Vector4 p = Vector4.Zero;
            for (int k = 0; k < shapes.Length; k++)
            {
                Vector4 b = boxes[k];
                if (lx < b.X || lx > b.Z || ly < b.Y || ly > b.W || !Inside(shapes[k], size, lx, ly))
                {
                    continue;
                }

                p = Over(shapes[k], p);
            }

            return p;
        }
    }

    private readonly ref struct LayersPaint : ISamplePaint
    {
        private readonly ReadOnlySpan<LayerArt> layers;

        public LayersPaint(ReadOnlySpan<LayerArt> layers) => this.layers = layers;

        public Vector4 Paint(float fx, float fy)
        {
            Vector4 p = Vector4.Zero;
            for (int l = 0; l < layers.Length; l++)
            {
                LayerArt layer = layers[l];
                Vector4 f = layer.FractionBox;
                if (fx < f.X || fx > f.Z || fy < f.Y || fy > f.W)
                {
                    continue;
                }

                // Into the layer's units, measured from its rectangle's lower-left corner.
                Vector2 q = Vector2.Transform(new Vector2(fx, fy), layer.FromImage) - layer.Min;
                Shape[] shapes = layer.Shapes;
                Vector4[] boxes = layer.Boxes;
                for (int k = 0; k < shapes.Length; k++)
                {
                    Vector4 b = boxes[k];
                    if (q.X < b.X || q.X > b.Z || q.Y < b.Y || q.Y > b.W || !Inside(shapes[k], layer.Size, q.X, q.Y))
                    {
                        continue;
                    }

                    p = Over(shapes[k], p);
                }
            }

            return p;
        }
    }
}
