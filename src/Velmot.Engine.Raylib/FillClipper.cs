using System.Numerics;
using Velmot.Engine.UI;

namespace Velmot.Engine.Raylib;

/// <summary>
/// Cuts the geometry of an image by its fill amount, in the image's local space, so that the cut follows
/// the image through rotation and scale and works for every picture alike (plain colour, texture, shapes).
/// The kept area is split into convex regions of at most two half-planes each (a radial pie into wedges of
/// at most a quarter turn); every polygon is clipped against each region in turn.
/// </summary>
public sealed class FillClipper
{
    private const int MaxRegions = 4;
    private readonly Vector3[] planes = new Vector3[MaxRegions * 2];
    private readonly int[] planeCounts = new int[MaxRegions];

    /// <summary>Number of convex regions the kept area is made of (0: nothing is drawn).</summary>
    public int RegionCount { get; private set; } = 1;

    /// <summary>Whether nothing is cut away: the whole picture is kept.</summary>
    public bool Whole => RegionCount == 1 && planeCounts[0] == 0;

    /// <summary>
    /// Sets the cut for an image whose rectangle starts at <paramref name="min"/> with <paramref name="size"/>.
    /// Horizontal keeps the left part, vertical the lower part, radial a pie from the top, clockwise.
    /// </summary>
    public void Set(FillMethod method, float amount, Vector2 min, Vector2 size)
    {
        if (method == FillMethod.None || amount >= 1f)
        {
            RegionCount = 1;
            planeCounts[0] = 0;
            return;
        }

        if (!(amount > 0f))
        {
            RegionCount = 0;
            return;
        }

        switch (method)
        {
            case FillMethod.Horizontal:
                RegionCount = 1;
                planeCounts[0] = 1;
                planes[0] = new Vector3(1f, 0f, min.X + (amount * size.X));
                break;
            case FillMethod.Vertical:
                RegionCount = 1;
                planeCounts[0] = 1;
                planes[0] = new Vector3(0f, 1f, min.Y + (amount * size.Y));
                break;
            default:
                SetRadial(amount, min + (size * 0.5f));
                break;
        }
    }

    /// <summary>
    /// Clips a convex polygon against region <paramref name="region"/>; returns the number of corners
    /// written to <paramref name="output"/> (0 when nothing is left). Output needs room for input + 2 corners.
    /// </summary>
    public int Clip(ReadOnlySpan<ClipVertex> input, int region, Span<ClipVertex> output)
    {
        int count = planeCounts[region];
        if (count == 0)
        {
            input.CopyTo(output);
            return input.Length;
        }

        Span<ClipVertex> scratch = stackalloc ClipVertex[input.Length + 2];
        int n = ClipPlane(input, planes[region * 2], count == 1 ? output : scratch);
        if (count == 1 || n == 0)
        {
            return n;
        }

        return ClipPlane(scratch.Slice(0, n), planes[(region * 2) + 1], output);
    }

    private void SetRadial(float amount, Vector2 center)
    {
        float total = amount * 360f;
        int regions = 0;
        for (float a0 = 0f; a0 < total && regions < MaxRegions; a0 += 90f)
        {
            float a1 = MathF.Min(a0 + 90f, total);
            Vector2 u = Direction(a0);
            Vector2 v = Direction(a1);

            // Keep what lies clockwise of the start ray and anticlockwise of the end ray.
            Vector2 n1 = new(-u.Y, u.X);
            Vector2 n2 = new(v.Y, -v.X);
            planes[regions * 2] = new Vector3(n1, Vector2.Dot(n1, center));
            planes[(regions * 2) + 1] = new Vector3(n2, Vector2.Dot(n2, center));
            planeCounts[regions] = 2;
            regions++;
        }

        RegionCount = regions;
    }

    // Angle measured clockwise from straight up, in a y-up space.
    private static Vector2 Direction(float degrees)
    {
        float rad = degrees * (MathF.PI / 180f);
        return new Vector2(MathF.Sin(rad), MathF.Cos(rad));
    }

    private static int ClipPlane(ReadOnlySpan<ClipVertex> input, Vector3 plane, Span<ClipVertex> output)
    {
        int n = 0;
        for (int i = 0; i < input.Length; i++)
        {
            ClipVertex cur = input[i];
            ClipVertex next = input[(i + 1) % input.Length];
            float dc = (plane.X * cur.X) + (plane.Y * cur.Y) - plane.Z;
            float dn = (plane.X * next.X) + (plane.Y * next.Y) - plane.Z;
            if (dc <= 0f)
            {
                output[n++] = cur;
            }

            if ((dc <= 0f) != (dn <= 0f))
            {
                float t = dc / (dc - dn);
                output[n++] = new ClipVertex(
                    cur.X + ((next.X - cur.X) * t),
                    cur.Y + ((next.Y - cur.Y) * t),
                    cur.U + ((next.U - cur.U) * t),
                    cur.V + ((next.V - cur.V) * t));
            }
        }

        return n;
    }
}
