/*
 * Feeds pointer and wheel input to the engine and checks which button or scroll view reacts. Input
 * set on Input takes effect when Runtime.Frame runs, so a tap needs one frame with the pointer
 * down and another with it up. Buttons made by MakeButton add their name to the shared clicks
 * list, which lets a test compare both the targets and their order. The scroll tests share
 * MakeScroll, whose 200-unit view and chosen content height fix the scroll range.
 */
namespace Velmot.Engine.Tests;

public sealed class EventSystemTests : RuntimeTest
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the list starts empty every
    /// time.
    /// </summary>
    private readonly List<string> clicks = new();

    /// <summary>
    /// The name listener is the first one added, so in a test that adds further listeners the
    /// button's name comes before their entries. The centre is a world position, set after
    /// parenting, so it holds whatever the parent's place is.
    /// </summary>
    private Button MakeButton(string name, Transform? parent, Vector2 center, Vector2 size)
    {
        GameObject go = new(name, parent);
        go.RectTransform.SizeDelta = size;
        go.Transform.Position = new Vector3(center, 0f);
        go.AddComponent<Image>();
        Button b = go.AddComponent<Button>();
        b.AddListener(() => clicks.Add(name));
        return b;
    }

    private static void Tap(Vector2 at) => PressRelease(at, at);

    /// <summary>
    /// Press and release need a frame each. Setting both before a single frame would overwrite the
    /// press before it could be seen.
    /// </summary>
    private static void PressRelease(Vector2 down, Vector2 up)
    {
        Input.SetPointer(down, true);
        Runtime.Frame(0.016f);
        Input.SetPointer(up, false);
        Runtime.Frame(0.016f);
    }

    [Fact]
    public void A_click_goes_to_the_topmost_widget_the_last_sibling_drawn()
    {
        GameObject canvas = Root("Canvas");
        // The boxes span x 250 to 350 and 270 to 370. The taps at 310 hit both, so sibling order
        // decides; 365 lies in the second box alone, which gets the click although the first is
        // now the last sibling.
        Button under = MakeButton("under", canvas.Transform, new Vector2(300f, 300f), new Vector2(100f, 100f));
        MakeButton("over", canvas.Transform, new Vector2(320f, 300f), new Vector2(100f, 100f));

        Tap(new Vector2(310f, 300f));
        Assert.Equal(new[] { "over" }, clicks);
        Assert.Equal("over", EventSystem.CurrentSelectedGameObject!.Name);

        under.Transform.SetAsLastSibling();
        Tap(new Vector2(310f, 300f));
        Assert.Equal(new[] { "over", "under" }, clicks);

        // Outside the overlap each gets its own clicks.
        Tap(new Vector2(365f, 300f));
        Assert.Equal(new[] { "over", "under", "over" }, clicks);
    }

    /// <summary>
    /// The grey button lies exactly over the other one. It has to swallow the tap without becoming
    /// the selected object, and a direct Click() reports false for the same reason.
    /// </summary>
    [Fact]
    public void A_non_interactable_button_takes_no_click_and_still_covers_what_is_under_it()
    {
        GameObject canvas = Root("Canvas");
        MakeButton("under", canvas.Transform, new Vector2(300f, 300f), new Vector2(100f, 100f));
        Button grey = MakeButton("grey", canvas.Transform, new Vector2(300f, 300f), new Vector2(100f, 100f));
        grey.Interactable = false;
        Tap(new Vector2(300f, 300f));
        Assert.Empty(clicks);
        Assert.Null(EventSystem.CurrentSelectedGameObject);
        Assert.False(grey.Click());
    }

    /// <summary>
    /// The label is a child of the button and so is drawn over it. If the text kept the tap for
    /// itself, captioned buttons would not react.
    /// </summary>
    [Fact]
    public void A_text_on_a_button_lets_the_click_through_to_the_button()
    {
        GameObject canvas = Root("Canvas");
        Button b = MakeButton("btn", canvas.Transform, new Vector2(300f, 300f), new Vector2(100f, 100f));
        GameObject label = new("label", b.Transform);
        label.AddComponent<Text>().Value = "Go";
        Tap(new Vector2(300f, 300f));
        Assert.Equal(new[] { "btn" }, clicks);
    }

    [Fact]
    public void Hidden_buttons_and_presses_released_elsewhere_do_not_click()
    {
        GameObject canvas = Root("Canvas");
        Button a = MakeButton("a", canvas.Transform, new Vector2(100f, 100f), new Vector2(50f, 50f));
        MakeButton("b", canvas.Transform, new Vector2(300f, 100f), new Vector2(50f, 50f));
        // The press lands on one button and the release on the other. A click needs both on the
        // same one, so neither fires.
        PressRelease(new Vector2(100f, 100f), new Vector2(300f, 100f));
        Assert.Empty(clicks);

        a.GameObject.SetActive(false);
        Tap(new Vector2(100f, 100f));
        Assert.Empty(clicks);
    }

    [Fact]
    public void Persistent_objects_are_on_top_of_the_scene()
    {
        GameObject scene = Root("scene");
        MakeButton("scene", scene.Transform, new Vector2(200f, 200f), new Vector2(100f, 100f));
        GameObject overlay = Root("overlay");
        overlay.DontDestroyOnLoad();
        MakeButton("overlay", overlay.Transform, new Vector2(200f, 200f), new Vector2(100f, 100f));
        // Moving the scene root last would put it on top if sibling order alone decided. The
        // persistent overlay still gets the tap, so its rank comes before that order.
        scene.Transform.SetAsLastSibling();
        Tap(new Vector2(200f, 200f));
        Assert.Equal(new[] { "overlay" }, clicks);
    }

    /// <summary>
    /// Bind resolves the name when it is called, not at the first click. A wrong name therefore
    /// throws during setup, with both the method and the button's object in the message.
    /// </summary>
    [Fact]
    public void Binding_by_name_calls_the_method_and_a_missing_name_fails_at_once_with_the_names()
    {
        GameObject canvas = Root("Canvas");
        Handler h = canvas.AddComponent<Handler>();
        GameObject go = new("BtnUpgrade", canvas.Transform);
        go.AddComponent<Image>();
        Button b = go.AddComponent<Button>();
        b.Bind(h, "OnUpgrade");
        Assert.True(b.Click());
        Assert.Equal(1, h.Calls);
        InvalidOperationException e = Assert.Throws<InvalidOperationException>(() => b.Bind(h, "OnNothing"));
        Assert.Contains("OnNothing", e.Message, StringComparison.Ordinal);
        Assert.Contains("BtnUpgrade", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_failing_click_handler_is_logged_and_the_others_still_run()
    {
        GameObject canvas = Root("Canvas");
        Button b = MakeButton("btn", canvas.Transform, new Vector2(300f, 300f), new Vector2(100f, 100f));
        // This listener sits between two others, so the entry from the one after it proves that
        // the exception is caught per listener.
        b.AddListener(() => throw new InvalidOperationException("handler broke"));
        b.AddListener(() => clicks.Add("after"));
        Tap(new Vector2(300f, 300f));
        Assert.Equal(new[] { "btn", "after" }, clicks);
        Assert.Contains(Log.Errors, e => e.Contains("handler broke", StringComparison.Ordinal));
    }

    /// <summary>
    /// The view spans y 500 to 700, and the content hangs from its top left corner. The scroll
    /// range is the content height minus 200, so a height of 500 leaves 300 units to scroll.
    /// </summary>
    private (ScrollRect Scroll, RectTransform Content) MakeScroll(float contentHeight)
    {
        GameObject view = Root("view");
        view.RectTransform.SizeDelta = new Vector2(200f, 200f);
        view.Transform.Position = new Vector3(300f, 600f, 0f);
        view.AddComponent<Image>();
        view.AddComponent<RectMask>();
        ScrollRect sr = view.AddComponent<ScrollRect>();
        GameObject content = new("content", view.Transform);
        content.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(200f, contentHeight), Vector2.Zero);
        sr.Content = content.RectTransform;
        return (sr, content.RectTransform);
    }

    /// <summary>
    /// The content's Y is (1 - position) times the range of 300: 0.5 gives 150, the top gives 0 and
    /// the bottom 300. Values outside 0 to 1 end at the nearer limit.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 150f)]
    [InlineData(1.7f, 1f, 0f)]
    [InlineData(-0.3f, 0f, 300f)]
    [InlineData(0f, 0f, 300f)]
    public void Vertical_normalized_position_is_clamped_and_one_is_the_top(float set, float expected, float contentY)
    {
        (ScrollRect sr, RectTransform content) = MakeScroll(500f);
        Assert.Equal(1f, sr.VerticalNormalizedPosition);
        sr.VerticalNormalizedPosition = set;
        Near.Equal(expected, sr.VerticalNormalizedPosition);
        Near.Equal(contentY, content.AnchoredPosition.Y);
    }

    /// <summary>
    /// With 150 units of content in a view of 200 there is no range to divide by. The position then
    /// reads as 1, and neither setting it nor scrolling moves the content.
    /// </summary>
    [Fact]
    public void Content_smaller_than_its_view_does_not_scroll()
    {
        (ScrollRect sr, RectTransform content) = MakeScroll(150f);
        sr.VerticalNormalizedPosition = 0f;
        sr.ScrollBy(new Vector2(0f, 80f));
        Assert.Equal(1f, sr.VerticalNormalizedPosition);
        Assert.Equal(0f, content.AnchoredPosition.Y);
    }

    [Fact]
    public void Dragging_scrolls_within_the_range_and_the_drag_is_not_a_click()
    {
        (ScrollRect sr, RectTransform content) = MakeScroll(500f);
        Button item = MakeButton("item", content, new Vector2(300f, 650f), new Vector2(100f, 40f));
        Input.SetPointer(new Vector2(300f, 650f), true);
        Runtime.Frame(0.016f);
        Assert.True(item.IsPressed);
        // The pointer moves up 100 units and then 250 more. The total of 350 exceeds the range of
        // 300, so the content stops at 300, which is position 0. Once the drag has begun the item
        // loses its press, and the release does not click.
        Input.SetPointer(new Vector2(300f, 750f), true);
        Runtime.Frame(0.016f);
        Input.SetPointer(new Vector2(300f, 1000f), true);
        Runtime.Frame(0.016f);
        Input.SetPointer(new Vector2(300f, 1000f), false);
        Runtime.Frame(0.016f);

        Assert.Empty(clicks);
        Assert.False(item.IsPressed);
        Assert.Equal(300f, content.AnchoredPosition.Y);
        Assert.Equal(0f, sr.VerticalNormalizedPosition);
    }

    [Fact]
    public void The_wheel_scrolls_the_view_under_the_pointer()
    {
        (ScrollRect sr, RectTransform content) = MakeScroll(500f);
        sr.VerticalNormalizedPosition = 0f;
        Input.SetPointer(new Vector2(300f, 600f), false);
        Input.AddWheel(1f);
        Runtime.Frame(0.016f);
        // A positive wheel value moves towards the top, which lowers the content's Y from its
        // bottom value of 300 by one WheelStep.
        Assert.Equal(300f - sr.WheelStep, content.AnchoredPosition.Y);
        Input.AddWheel(10f);
        Runtime.Frame(0.016f);
        Assert.Equal(1f, sr.VerticalNormalizedPosition);
    }

    [Fact]
    public void A_masked_out_part_of_the_content_cannot_be_clicked()
    {
        (_, RectTransform content) = MakeScroll(500f);

        // Below the 200-unit view: the item exists but is clipped away.
        MakeButton("hidden", content, new Vector2(300f, 420f), new Vector2(100f, 40f));
        Tap(new Vector2(300f, 420f));
        Assert.Empty(clicks);
    }

    private sealed class Handler : Component
    {
        public int Calls { get; private set; }

        /// <summary>
        /// Private and called by name through Bind, which shows that binding also reaches
        /// non-public methods.
        /// </summary>
        private void OnUpgrade() => Calls++;
    }
}
