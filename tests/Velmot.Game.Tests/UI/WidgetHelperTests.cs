/*
 * Checks the helpers that grey a button or an image, scroll a view to one of its ends and ask for
 * vibration. The constructor puts the grey material into the shared Context, and UIButtonEx and
 * ImageExt are then expected to show that very instance. The runtime and the Context are static,
 * so the collection keeps these tests from running in parallel with others of the same collection.
 */
using System.Numerics;
using Velmot.Engine;
using Velmot.Engine.UI;
using Velmot.Game.App;
using Velmot.Game.Data;
using Velmot.Game.Tests.Data;
using Velmot.Game.UI;

namespace Velmot.Game.Tests.UI;

[Collection(RuntimeCollection.Name)]
public sealed class WidgetHelperTests
{
    private readonly Material grey = new("m_ui_gray", "ui/gray");
    private readonly Material own = new("own", "ui/tint");

    /// <summary>
    /// xUnit builds a new instance for each test case, so each starts from a reset runtime with its
    /// own log and materials.
    /// </summary>
    public WidgetHelperTests()
    {
        Runtime.Reset();
        Runtime.Log = new MemoryLog();
        Context.Instance.UIGrayMaterial = grey;
    }

    [Fact]
    public void GreyButtonHasTheGreyLookAndTakesNoClicksAndComesBack()
    {
        int clicks = 0;
        Button b = Widgets.Button(GameBoot.MakeCanvas().Transform, "BtnVideo", Vector2.Zero, new Vector2(200f, 80f), Color.White);
        b.AddListener(() => clicks++);
        Image img = b.GetComponent<Image>()!;

        UIButtonEx.SetGrayMaterial(b);
        Assert.Same(grey, img.Material);
        Assert.False(b.Interactable);
        // The refused click must not run the listener either: the final count of 1 leaves room
        // only for the click after the restore.
        Assert.False(b.Click());

        UIButtonEx.SetDefaultMaterial(b);
        Assert.Null(img.Material);
        Assert.True(b.Interactable);
        Assert.True(b.Click());
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ButtonHelpersTouchOnlyTheButtonsOwnImage()
    {
        Button b = Widgets.Button(GameBoot.MakeCanvas().Transform, "BtnVideo", Vector2.Zero, new Vector2(200f, 80f), Color.White);
        Image icon = Widgets.Image(b.Transform, "ImgIcon", Vector2.Zero, new Vector2(40f, 40f), Color.White);
        icon.Material = own;

        UIButtonEx.SetGrayMaterial(b);
        Assert.Same(own, icon.Material);

        UIButtonEx.SetDefaultMaterial(b);
        Assert.Same(own, icon.Material);
    }

    [Fact]
    public void GreyingAGreyButtonTwiceAndBackOnceRestoresIt()
    {
        Button b = Widgets.Button(GameBoot.MakeCanvas().Transform, "BtnVideo", Vector2.Zero, new Vector2(200f, 80f), Color.White);

        UIButtonEx.SetGrayMaterial(b);
        UIButtonEx.SetGrayMaterial(b);
        // One restore must be enough after two greyings, so the helpers may not stack or remember
        // the grey as the button's earlier look.
        UIButtonEx.SetDefaultMaterial(b);

        Assert.Null(b.GetComponent<Image>()!.Material);
        Assert.True(b.Interactable);
    }

    [Fact]
    public void ImageHelpersChangeOnlyTheLook()
    {
        Button b = Widgets.Button(GameBoot.MakeCanvas().Transform, "BtnUpgrade", Vector2.Zero, new Vector2(200f, 80f), Color.FromHex(0x336699));
        Image img = b.GetComponent<Image>()!;
        img.Material = own;

        ImageExt.SetGrayMaterial(img);
        Assert.Same(grey, img.Material);
        Assert.True(b.Interactable);
        Assert.Equal(Color.FromHex(0x336699), img.Color);

        ImageExt.SetDefaultMaterial(img);
        // The material set at the start does not come back: the default look is a null material.
        Assert.Null(img.Material);
        Assert.True(b.Interactable);
    }

    [Theory]
    [InlineData(true, 0f, 0f, 0f, 700f)]
    [InlineData(false, 0f, 1f, 0f, 0f)]
    public void ScrollHelpersGoToTheLeftEndAndTheBottomOrTop(bool bottom, float x, float y, float contentX, float contentY)
    {
        GameObject view = new("ScrollView", GameBoot.MakeCanvas().Transform);
        view.RectTransform.SizeDelta = new Vector2(400f, 300f);
        ScrollRect scroll = view.AddComponent<ScrollRect>();
        scroll.Horizontal = true;
        GameObject content = new("Content", view.Transform);
        // Content of 800 by 1000 in a view of 400 by 300 overflows by 400 and 700. At the bottom y
        // is 0 and the content sits 700 up; at the top y is 1 and it sits at 0.
        content.RectTransform.SizeDelta = new Vector2(800f, 1000f);
        scroll.Content = content.RectTransform;
        // Starting in the middle of both axes shows that the helpers also move the view to the
        // left end.
        scroll.NormalizedPosition = new Vector2(0.5f, 0.5f);

        if (bottom)
        {
            UIScrollRectEx.ScrollToBottom(scroll);
        }
        else
        {
            UIScrollRectEx.ScrollToTop(scroll);
        }

        Assert.Equal(new Vector2(x, y), scroll.NormalizedPosition);
        Assert.Equal(new Vector2(contentX, contentY), content.RectTransform.AnchoredPosition);
    }

    [Fact]
    public void VibrateAsksThePlatformOnceAndTheSettingTurnsItOff()
    {
        RecordingVibrator v = new();
        Runtime.Vibrator = v;

        Vibration.Vibrate();
        Vibration.Vibrate();
        v.Enabled = false;
        Vibration.Vibrate();

        Assert.Equal(2, v.Count);
    }
}
