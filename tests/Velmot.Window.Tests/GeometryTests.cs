/*
 * Feeds known numbers through Letterbox, Affine2 and FillClipper and compares the results with
 * values worked out by hand or by a second route, such as Transform.TransformPoint. The fill tests
 * share one order of calls: Set fixes the method, amount and rectangle, then Clip runs for an
 * index below RegionCount, and the pieces of all regions together are the kept shape. Clip writes
 * corners into the caller's buffer and returns how many it wrote.
 */
using System.Numerics;
using Velmot.Engine.Raylib;
using Velmot.Engine.UI;

namespace Velmot.Window.Tests;

/// <summary>
/// The drawing maths without a window: the letterbox fit and its pointer mapping, the object maps that the
/// renderer builds down the tree, and the fill cuts of progress bars and countdown circles.
/// </summary>
[Collection(RuntimeCollection.Name)]
public sealed class GeometryTests
{
    /// <summary>
    /// The scale is the smaller of w / 720 and h / 1280, and each offset is half of what is left
    /// over: 1000 x 800 gives min(1.389, 0.625) = 0.625, so the design is 450 wide and (1000 - 450)
    /// / 2 = 275 remains on either side.
    /// </summary>
    [Theory]
    [InlineData(450, 800, 0.625, 0, 0)]
    [InlineData(720, 1280, 1.0, 0, 0)]
    [InlineData(1000, 800, 0.625, 275, 0)]
    [InlineData(450, 1000, 0.625, 0, 100)]
    [InlineData(1440, 1280, 1.0, 360, 0)]
    public void The_design_is_fitted_whole_and_centred(float w, float h, float scale, float ox, float oy)
    {
        Letterbox box = new(w, h, 720, 1280);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(ox, box.OffsetX, 3);
        Assert.Equal(oy, box.OffsetY, 3);
    }

    [Theory]
    [InlineData(1000, 800)]
    [InlineData(450, 1000)]
    [InlineData(333, 777)]
    public void Window_corners_of_the_design_map_to_design_corners_with_y_up(float w, float h)
    {
        Letterbox box = new(w, h, 720, 1280);
        // The window counts y downwards and the design upwards, so the top left corner of the
        // fitted area is (0, 1280) and the bottom right is (720, 0).
        AssertNear(new Vector2(0, 1280), box.WindowToDesign(new Vector2(box.OffsetX, box.OffsetY)));
        AssertNear(new Vector2(720, 0), box.WindowToDesign(new Vector2(w - box.OffsetX, h - box.OffsetY)));
        Vector2 p = new(123, 456);
        AssertNear(p, box.WindowToDesign(box.DesignToWindow(p)));
        AssertNear(box.DesignToWindow(p), box.View(Vector2.Zero).Apply(p));
    }

    [Fact]
    public void An_object_map_scales_then_rotates_then_moves_like_the_transform()
    {
        // Runtime is static state shared with other tests, so it is cleared first; the collection
        // keeps the classes in it from running at the same time.
        Velmot.Engine.Runtime.Reset();
        Velmot.Engine.GameObject parent = new("p");
        parent.Transform.LocalPosition = new Vector3(100, 50, 0);
        parent.Transform.LocalRotation = 30;
        parent.Transform.LocalScale = new Vector3(2, 0.5f, 1);
        Velmot.Engine.GameObject child = new("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(10, 20, 0);
        child.Transform.LocalRotation = -75;
        child.Transform.LocalScale = new Vector3(-1, 3, 1);

        // The parent's map stands on the left although a point goes through the child's map first.
        // The unequal and negative scales make a swapped order or a lost mirroring show in the
        // result.
        Affine2 m = Affine2.FromTransform(parent.Transform.LocalPosition, 30, parent.Transform.LocalScale)
            .Then(Affine2.FromTransform(child.Transform.LocalPosition, -75, child.Transform.LocalScale));
        foreach (Vector2 local in new[] { Vector2.Zero, new Vector2(5, 0), new Vector2(-3, 7) })
        {
            Vector3 expected = child.Transform.TransformPoint(new Vector3(local, 0));
            AssertNear(new Vector2(expected.X, expected.Y), m.Apply(local));
        }
    }

    /// <summary>
    /// Method, amount and expected share of the area. None keeps the whole whatever the amount, and
    /// a radial amount of -1 keeps nothing.
    /// </summary>
    public static TheoryData<FillMethod, float, float> FillAreas() => new()
    {
        { FillMethod.None, 0.3f, 1f },
        { FillMethod.Horizontal, 0f, 0f },
        { FillMethod.Horizontal, 0.3f, 0.3f },
        { FillMethod.Horizontal, 1f, 1f },
        { FillMethod.Vertical, 0.65f, 0.65f },
        { FillMethod.Radial360, 0.125f, 0.125f },
        { FillMethod.Radial360, 0.25f, 0.25f },
        { FillMethod.Radial360, 0.5f, 0.5f },
        { FillMethod.Radial360, 0.625f, 0.625f },
        { FillMethod.Radial360, 0.75f, 0.75f },
        { FillMethod.Radial360, 0.875f, 0.875f },
        { FillMethod.Radial360, 0.375f, 0.375f },
        { FillMethod.Radial360, -1f, 0f },
    };

    [Theory]
    [MemberData(nameof(FillAreas))]
    public void A_fill_keeps_its_share_of_a_square(FillMethod method, float amount, float share)
    {
        // On a square the pie swept from the top reaches a corner every eighth of a turn, so these
        // amounts are exact shares of the area.
        FillClipper clip = new();
        clip.Set(method, amount, new Vector2(-1, -1), new Vector2(2, 2));
        // Summing over all regions catches both faults: an overlap counts twice and a gap is
        // missing. At 0.125 the pie is the triangle (0, 0), (0, 1), (1, 1) with area 0.5, which is
        // 0.125 * 4.
        double area = 0;
        foreach (ClipVertex[] tri in SquareAsTriangles(-1, -1, 2))
        {
            for (int r = 0; r < clip.RegionCount; r++)
            {
                ClipVertex[] output = new ClipVertex[8];
                int n = clip.Clip(tri, r, output);
                area += Area(output.AsSpan(0, n));
            }
        }

        Assert.Equal(share * 4, area, 3);
    }

    [Theory]
    [InlineData(0.25f, 0.5, 0.5, true)]
    [InlineData(0.25f, -0.5, 0.5, false)]
    [InlineData(0.25f, 0.5, -0.5, false)]
    [InlineData(0.5f, 0.5, -0.5, true)]
    [InlineData(0.5f, -0.5, -0.5, false)]
    [InlineData(0.75f, -0.5, -0.5, true)]
    [InlineData(0.75f, -0.5, 0.5, false)]
    public void A_radial_fill_grows_clockwise_from_the_top(float amount, float x, float y, bool kept)
    {
        FillClipper clip = new();
        clip.Set(FillMethod.Radial360, amount, new Vector2(-1, -1), new Vector2(2, 2));
        ClipVertex[] dot =
        {
            new(x - 0.01f, y - 0.01f, 0, 0), new(x + 0.01f, y - 0.01f, 0, 0), new(x, y + 0.01f, 0, 0),
        };
        bool any = false;
        for (int r = 0; r < clip.RegionCount; r++)
        {
            ClipVertex[] output = new ClipVertex[8];
            // Fewer than 3 corners enclose nothing, so the dot counts as kept once any region
            // leaves 3 or more.
            any |= clip.Clip(dot, r, output) >= 3;
        }

        Assert.Equal(kept, any);
    }

    [Fact]
    public void Texture_coordinates_are_cut_with_the_corners()
    {
        FillClipper clip = new();
        clip.Set(FillMethod.Horizontal, 0.25f, new Vector2(0, 0), new Vector2(4, 1));
        ClipVertex[] quad = { new(0, 0, 0, 1), new(4, 0, 1, 1), new(4, 1, 1, 0), new(0, 1, 0, 0) };
        ClipVertex[] output = new ClipVertex[8];
        // The cut falls at x = 0.25 * 4 = 1 and leaves four corners; the two on the cut must get a
        // texture coordinate interpolated to 0.25 instead of keeping 1.
        int n = clip.Clip(quad, 0, output);
        Assert.Equal(4, n);
        foreach (ClipVertex v in output.AsSpan(0, n))
        {
            Assert.InRange(v.X, 0, 1.0001f);
            Assert.Equal(v.X / 4f, v.U, 4);
        }
    }

    private static IEnumerable<ClipVertex[]> SquareAsTriangles(float x, float y, float s)
    {
        yield return new[] { new ClipVertex(x, y, 0, 0), new ClipVertex(x + s, y, 0, 0), new ClipVertex(x + s, y + s, 0, 0) };
        yield return new[] { new ClipVertex(x, y, 0, 0), new ClipVertex(x + s, y + s, 0, 0), new ClipVertex(x, y + s, 0, 0) };
    }

    private static double Area(ReadOnlySpan<ClipVertex> p)
    {
        // Shoelace sum over the closed outline: the modulo joins the last corner to the first, and
        // Abs makes the winding direction irrelevant. For 0, 1 or 2 corners the sum is 0, so an
        // empty clip adds nothing.
        double a = 0;
        for (int i = 0; i < p.Length; i++)
        {
            ClipVertex u = p[i];
            ClipVertex v = p[(i + 1) % p.Length];
            a += (u.X * v.Y) - (v.X * u.Y);
        }

        return Math.Abs(a) / 2;
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }
}
