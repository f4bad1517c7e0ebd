/*
 * Turns a sprite shape, stored as fractions of its image's rectangle, into rectangle, triangle,
 * quad and polygon calls on a Painter. Draw scales the fractions to local units and picks a helper
 * by kind; a kind without a case draws nothing. Curves become straight segments, their number
 * chosen by Segments from the size on screen. ShapeRaster tests points against the same geometry,
 * so a change to a radius, thickness or limit here must be made there too, or baked and vector
 * sprites will differ.
 */
using System.Numerics;
using Velmot.Engine.UI;

namespace Velmot.Engine.Raylib;

/// <summary>Draws the vector shapes of a sprite into an image's rectangle (fractions of it, y up).</summary>
internal static class ShapePainter
{
    /// <summary>
    /// Also the size of Ellipse's stack buffer, so the count from Segments must not exceed it.
    /// </summary>
    private const int MaxSegments = 96;

    /// <summary>Draws one shape in the rectangle <paramref name="min"/>, <paramref name="size"/> of local space.</summary>
    public static void Draw(Painter p, in Shape s, Vector2 min, Vector2 size)
    {
        Vector2 at = min + new Vector2(s.X * size.X, s.Y * size.Y);
        Vector2 box = new(s.W * size.X, s.H * size.Y);
        // Scaled by height alone, so a stroke is equally thick in both directions on a non-square
        // image.
        float thickness = s.Thickness * size.Y;
        switch (s.Kind)
        {
            case ShapeKind.Rect:
                p.Rect(at.X, at.Y, box.X, box.Y);
                break;
            case ShapeKind.RoundedRect:
                RoundedRect(p, at, box, s.Roundness);
                break;
            case ShapeKind.Ellipse:
                Ellipse(p, at + (box * 0.5f), box * 0.5f);
                break;
            case ShapeKind.Triangle:
                // W and H are the second corner's position here, not an extent, so they are added
                // to min and not to at; Line does the same.
                p.Triangle(at, min + new Vector2(s.W * size.X, s.H * size.Y), min + new Vector2(s.X2 * size.X, s.Y2 * size.Y));
                break;
            case ShapeKind.Line:
                Line(p, at, min + new Vector2(s.W * size.X, s.H * size.Y), thickness);
                break;
            case ShapeKind.RectOutline:
                RectOutline(p, at, box, thickness);
                break;
            case ShapeKind.Ring:
                Ring(p, at + (box * 0.5f), box * 0.5f, thickness);
                break;
        }
    }

    /// <summary>Number of segments for a curve of radius <paramref name="localRadius"/> on screen.</summary>
    public static int Segments(Painter p, float localRadius)
    {
        float px = MathF.Abs(localRadius) * p.World.MeanScale;
        // Grows with the square root of the radius in pixels: 16 px gives 20 segments, under about
        // 6 px the floor of 12 holds, and from about 369 px the cap does.
        int n = (int)(MathF.Sqrt(MathF.Max(px, 1f)) * 5f);
        return Math.Clamp(n, 12, MaxSegments);
    }

    private static void Ellipse(Painter p, Vector2 c, Vector2 radius)
    {
        int n = Segments(p, MathF.Max(radius.X, radius.Y));
        Span<ClipVertex> v = stackalloc ClipVertex[MaxSegments];
        for (int i = 0; i < n; i++)
        {
            float t = i * (MathF.PI * 2f / n);
            v[i] = new ClipVertex(c.X + (MathF.Cos(t) * radius.X), c.Y + (MathF.Sin(t) * radius.Y), 0f, 0f);
        }

        p.Polygon(v.Slice(0, n));
    }

    private static void Ring(Painter p, Vector2 c, Vector2 outer, float thickness)
    {
        // A band thicker than the radius stops at the centre, which fills the ring.
        Vector2 inner = new(MathF.Max(0f, outer.X - thickness), MathF.Max(0f, outer.Y - thickness));
        int n = Segments(p, MathF.Max(outer.X, outer.Y));
        float step = MathF.PI * 2f / n;
        Vector2 o0 = c + new Vector2(outer.X, 0f);
        Vector2 i0 = c + new Vector2(inner.X, 0f);
        // Runs to n inclusive: the last quad ends at a full turn and closes the ring.
        for (int i = 1; i <= n; i++)
        {
            float t = i * step;
            float cos = MathF.Cos(t);
            float sin = MathF.Sin(t);
            Vector2 o1 = c + new Vector2(cos * outer.X, sin * outer.Y);
            Vector2 i1 = c + new Vector2(cos * inner.X, sin * inner.Y);
            p.Quad(i0, o0, o1, i1);
            o0 = o1;
            i0 = i1;
        }
    }

    private static void RoundedRect(Painter p, Vector2 at, Vector2 box, float roundness)
    {
        // Roundness 1 gives half the shorter side; a 40 x 20 box at 0.5 gets radius 5.
        float radius = Math.Clamp(roundness, 0f, 1f) * MathF.Min(MathF.Abs(box.X), MathF.Abs(box.Y)) * 0.5f;
        if (radius <= 0.01f)
        {
            p.Rect(at.X, at.Y, box.X, box.Y);
            return;
        }

        int perCorner = Math.Clamp(Segments(p, radius) / 4, 3, MaxSegments / 4);
        // Each arc includes both its ends, so 5 steps a corner make 24 vertices; the polygon's
        // edges between arcs form the straight sides.
        Span<ClipVertex> v = stackalloc ClipVertex[(perCorner + 1) * 4];
        int k = 0;

        // Corners anticlockwise from the lower right; each arc turns a quarter.
        Span<Vector2> centers = stackalloc Vector2[4];
        centers[0] = new Vector2(at.X + box.X - radius, at.Y + radius);
        centers[1] = new Vector2(at.X + box.X - radius, at.Y + box.Y - radius);
        centers[2] = new Vector2(at.X + radius, at.Y + box.Y - radius);
        centers[3] = new Vector2(at.X + radius, at.Y + radius);
        for (int corner = 0; corner < 4; corner++)
        {
            // Corner 0 turns from straight down to straight right, so the order of centers must
            // match these angles.
            float start = (-MathF.PI / 2f) + (corner * MathF.PI / 2f);
            for (int i = 0; i <= perCorner; i++)
            {
                float t = start + (i * (MathF.PI / 2f) / perCorner);
                v[k++] = new ClipVertex(centers[corner].X + (MathF.Cos(t) * radius), centers[corner].Y + (MathF.Sin(t) * radius), 0f, 0f);
            }
        }

        p.Polygon(v.Slice(0, k));
    }

    private static void Line(Painter p, Vector2 from, Vector2 to, float thickness)
    {
        Vector2 d = to - from;
        float len = d.Length();
        // A line without length has no direction, and the division below would fail.
        if (len <= 0f)
        {
            return;
        }

        // Perpendicular to the line and half the thickness long: d = (3, 4) with thickness 2 gives
        // (-0.8, 0.6).
        Vector2 n = new Vector2(-d.Y, d.X) * (thickness * 0.5f / len);
        p.Quad(from + n, from - n, to - n, to + n);
    }

    private static void RectOutline(Painter p, Vector2 at, Vector2 box, float t)
    {
        // At most half the shorter side, so opposite strips never overlap; the side strips fit
        // between the other two, and no corner is painted twice.
        t = MathF.Min(t, MathF.Min(box.X, box.Y) * 0.5f);
        p.Rect(at.X, at.Y, box.X, t);
        p.Rect(at.X, at.Y + box.Y - t, box.X, t);
        p.Rect(at.X, at.Y + t, t, box.Y - (2f * t));
        p.Rect(at.X + box.X - t, at.Y + t, t, box.Y - (2f * t));
    }
}
