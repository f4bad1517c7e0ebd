/*
 * Tests how a RectTransform derives its size and local position from its parent, anchors, pivot,
 * size delta and anchored position. Panel makes a parent of known size and Child places a
 * rectangle in it; the tests then change one input and check the values that depend on it.
 * Positions are relative to the parent's pivot, with y pointing up, so a centred 200 x 100 parent
 * spans -100 to 100 and -50 to 50.
 */
namespace Velmot.Engine.Tests;

public sealed class RectTransformTests : RuntimeTest
{
    /// <summary>
    /// The position puts the panel's pivot at the centre of the design screen, which makes canvas
    /// positions easy to work out: a 200 x 100 panel spans (260, 590) to (460, 690).
    /// </summary>
    private static RectTransform Panel(float w, float h)
    {
        GameObject panel = Root("panel");
        panel.RectTransform.SizeDelta = new Vector2(w, h);
        panel.RectTransform.LocalPosition = new Vector3(360f, 640f, 0f);
        return panel.RectTransform;
    }

    private static RectTransform Child(RectTransform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchored)
    {
        GameObject go = new("child", parent);
        return go.RectTransform.Set(anchorMin, anchorMax, pivot, sizeDelta, anchored);
    }

    /// <summary>
    /// The local position is (anchor - 0.5) * parent size + anchored position. In the third row
    /// that is (-100, -50) + (5, 6) = (-95, -44). The child's own pivot and size do not enter into
    /// it.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector3> AnchorCases => new()
    {
        // anchor, pivot, size, anchored position -> local position in a 200 x 100 parent with a centred pivot
        { new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(20f, 10f), Vector2.Zero, Vector3.Zero },
        { new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(20f, 10f), Vector2.Zero, new Vector3(100f, 50f, 0f) },
        { new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(20f, 10f), new Vector2(5f, 6f), new Vector3(-95f, -44f, 0f) },
        { new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), new Vector2(20f, 10f), new Vector2(10f, -5f), new Vector3(-90f, 45f, 0f) },
    };

    [Theory]
    [MemberData(nameof(AnchorCases))]
    public void Anchored_position_is_the_pivot_offset_from_the_anchor_point(Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 anchored, Vector3 local)
    {
        RectTransform panel = Panel(200f, 100f);
        RectTransform c = Child(panel, anchor, anchor, pivot, size, anchored);
        Near.Equal(local, c.LocalPosition);
        Near.Equal(anchored, c.AnchoredPosition);
        // With both anchors on one point the parent's span adds nothing, so the size equals the
        // size delta.
        Near.Equal(size, c.Size);
    }

    /// <summary>
    /// The rectangle's lower corner is -pivot * size, here (-20, -10). On the canvas it covers x
    /// 440 to 460 and y 680 to 690, so 462 misses on the right and 435 on the left.
    /// </summary>
    [Fact]
    public void A_pivot_at_the_top_right_puts_the_rectangle_below_and_left_of_the_position()
    {
        RectTransform panel = Panel(200f, 100f);
        RectTransform c = Child(panel, Vector2.One, Vector2.One, Vector2.One, new Vector2(20f, 10f), Vector2.Zero);
        (Vector2 min, Vector2 size) = c.LocalRect;
        Assert.Equal(new Vector2(-20f, -10f), min);
        Assert.Equal(new Vector2(20f, 10f), size);

        // In canvas space the panel's top-right corner is (460, 690).
        Assert.True(c.ContainsWorldPoint(new Vector2(455f, 685f)));
        Assert.False(c.ContainsWorldPoint(new Vector2(462f, 685f)));
        Assert.False(c.ContainsWorldPoint(new Vector2(435f, 685f)));
    }

    /// <summary>
    /// Size is the anchor span times the parent's size, plus the size delta: 200 - 20 = 180 and 100
    /// - 10 = 90. Setting Size solves this for the delta, 100 - 200 = -100 and 50 - 100 = -50, and
    /// leaves the anchors alone.
    /// </summary>
    [Fact]
    public void Stretched_anchors_add_the_size_delta_to_the_parent_span()
    {
        RectTransform panel = Panel(200f, 100f);
        RectTransform c = Child(panel, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-20f, -10f), Vector2.Zero);
        Near.Equal(new Vector2(180f, 90f), c.Size);
        c.Size = new Vector2(100f, 50f);
        Near.Equal(new Vector2(-100f, -50f), c.SizeDelta);
        RectTransform full = new GameObject("full", panel).RectTransform.Stretch();
        Near.Equal(new Vector2(200f, 100f), full.Size);
    }

    /// <summary>
    /// Anchored positions are what survives a resize; local positions are worked out again. The
    /// corner moves to (200, 150) + (-4, -3) = (196, 147), and the change passes through the
    /// stretched child to the grandchild at its lower right.
    /// </summary>
    [Fact]
    public void Resizing_a_parent_after_placing_its_children_keeps_them_on_their_anchors()
    {
        RectTransform panel = Panel(200f, 100f);
        RectTransform corner = Child(panel, Vector2.One, Vector2.One, Vector2.One, new Vector2(20f, 10f), new Vector2(-4f, -3f));
        RectTransform fill = Child(panel, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        RectTransform inFill = Child(fill, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(10f, 10f), Vector2.Zero);

        panel.SizeDelta = new Vector2(400f, 300f);

        Near.Equal(new Vector2(-4f, -3f), corner.AnchoredPosition);
        Near.Equal(new Vector3(196f, 147f, 0f), corner.LocalPosition);
        Near.Equal(new Vector2(400f, 300f), fill.Size);
        Near.Equal(new Vector3(200f, -150f, 0f), inFill.LocalPosition);
    }

    /// <summary>
    /// Setters may come in this order because changing an anchor or pivot keeps the anchored
    /// position and moves the local one: the top-left anchor lies at (-100, 50), and adding (10,
    /// -10) gives (-90, 40).
    /// </summary>
    [Fact]
    public void Setting_anchors_after_the_anchored_position_keeps_the_anchored_position()
    {
        RectTransform panel = Panel(200f, 100f);
        RectTransform c = new GameObject("c", panel).RectTransform;
        c.AnchoredPosition = new Vector2(10f, -10f);
        c.AnchorMin = new Vector2(0f, 1f);
        c.AnchorMax = new Vector2(0f, 1f);
        c.Pivot = new Vector2(0f, 1f);
        Near.Equal(new Vector2(10f, -10f), c.AnchoredPosition);
        Near.Equal(new Vector3(-90f, 40f, 0f), c.LocalPosition);
    }

    /// <summary>
    /// Without a parent, the design screen takes its place. The local position is then counted from
    /// the screen's lower-left corner, so a stretched root with a centred pivot sits at half the
    /// screen's size.
    /// </summary>
    [Fact]
    public void Root_rectangles_anchor_to_the_design_screen()
    {
        RectTransform root = Root("Canvas").RectTransform.Stretch();
        Assert.Equal(new Vector2(Screen.DesignWidth, Screen.DesignHeight), root.Size);
        Near.Equal(new Vector3(360f, 640f, 0f), root.LocalPosition);
    }

    /// <summary>
    /// Both properties are views of one placement. The anchor lies at (-100, -50), so an anchored
    /// (1, 2) reads as (-99, -48) locally.
    /// </summary>
    [Fact]
    public void Moving_the_anchored_position_moves_the_local_position_and_back()
    {
        RectTransform panel = Panel(200f, 100f);
        RectTransform c = Child(panel, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10f, 10f), Vector2.Zero);
        c.LocalPosition += new Vector3(7f, 8f, 0f);
        Near.Equal(new Vector2(7f, 8f), c.AnchoredPosition);
        c.AnchoredPosition = new Vector2(1f, 2f);
        Near.Equal(new Vector3(-99f, -48f, 0f), c.LocalPosition);
    }
}
