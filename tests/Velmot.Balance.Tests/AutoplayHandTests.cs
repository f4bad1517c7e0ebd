/*
 * Checks when the built-in player may press a button, what a press does, and how a button is
 * recognised by its handler. The reach and tap tests start from Scene, which resets the runtime,
 * builds a canvas with one button in the asked-for state and runs one frame. It hands back the
 * button with a function that reads the click count. Tap tests then alternate a runtime frame with
 * a step of the hand, because a tap may need several frames to finish.
 */
using System.Numerics;
using Velmot.Engine;
using Velmot.Engine.UI;
using Velmot.Game.App;
using Velmot.Engine.Tweening;
using Velmot.Game.Autoplay;

namespace Velmot.Balance.Tests;

/// <summary>The built-in player's hand reaches only what a finger could, through the buttons' own checks.</summary>
[Collection(RuntimeCollection.Name)]
public sealed class AutoplayHandTests
{
    /// <summary>
    /// The state Scene puts the button in; None leaves it free to tap.
    /// </summary>
    public enum Obstacle
    {
        None,
        Grey,
        Hidden,
        CoveredByDialog,
        OffScreen,
        Sliding,
    }

    [Theory]
    [InlineData(Obstacle.None, true)]
    [InlineData(Obstacle.Grey, false)]
    [InlineData(Obstacle.Hidden, false)]
    [InlineData(Obstacle.CoveredByDialog, false)]
    [InlineData(Obstacle.OffScreen, false)]
    [InlineData(Obstacle.Sliding, false)]
    public void A_button_is_reachable_only_when_a_player_could_tap_it(Obstacle obstacle, bool reachable)
    {
        (Button button, Func<int> clicks) = Scene(obstacle);
        // Asking whether the button can be reached must not press it, so the count stays 0 even in
        // the reachable case.
        Assert.Equal(reachable, AutoplayHand.TryReach(button, out _));
        Assert.Equal(0, clicks());
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_tap_runs_the_handler_once_and_never_on_a_grey_button(bool grey, bool pointer)
    {
        (Button button, Func<int> clicks) = Scene(Obstacle.None);
        // Set after Scene has run its frame, so the button greys out on a scene that is already
        // up.
        button.Interactable = !grey;
        AutoplayHand hand = pointer ? new PointerHand() : new DirectHand();

        // The hand is told to tap anyway, at the button's middle: the button's own check must refuse.
        hand.Tap(button, AutoplayHand.Centre(button.RectTransform));
        // Five frames are the limit for either hand to finish; Step is called only while the hand
        // is busy, and Busy must be false by the end.
        for (int i = 0; i < 5; i++)
        {
            Runtime.Frame(1f / 60f);
            if (hand.Busy)
            {
                hand.Step();
            }
        }

        Assert.False(hand.Busy);
        Assert.Equal(grey ? 0 : 1, clicks());
    }

    [Fact]
    public void A_pointer_tap_on_a_button_under_a_dialog_reaches_the_dialog_not_the_button()
    {
        (Button button, Func<int> clicks) = Scene(Obstacle.CoveredByDialog);
        PointerHand hand = new();
        hand.Tap(button, AutoplayHand.Centre(button.RectTransform));
        // The count alone would also be 0 if the pointer had not finished, so it gets four frames,
        // as many as the tap helper of the grey button test uses for a tap that does buy.
        for (int i = 0; i < 4; i++)
        {
            Runtime.Frame(1f / 60f);
            if (hand.Busy)
            {
                hand.Step();
            }
        }

        Assert.Equal(0, clicks());
    }

    [Fact]
    public void A_button_is_found_by_the_handler_it_runs()
    {
        Runtime.Reset();
        GameObject go = new("probe");
        Target t = go.AddComponent<Target>();
        // A second component of the same type on the same object shows that a binding is matched
        // by instance as well as by method name.
        Target other = go.AddComponent<Target>();
        Button b = go.AddComponent<Button>();
        b.Bind(t, nameof(Target.OnPress));
        Assert.True(b.IsBoundTo(t, nameof(Target.OnPress)));
        Assert.False(b.IsBoundTo(t, nameof(Target.OnOther)));
        Assert.False(b.IsBoundTo(other, nameof(Target.OnPress)));
    }

    private static (Button Button, Func<int> Clicks) Scene(Obstacle obstacle)
    {
        Runtime.Reset();
        GameObject canvas = GameBoot.MakeCanvas();
        Vector2 pos = obstacle == Obstacle.OffScreen ? new Vector2(500f, 0f) : new Vector2(0f, -200f);
        Button button = Widgets.Button(canvas.Transform, "BtnUpgrade", pos, new Vector2(160f, 100f), Color.White);
        // The listener and the returned function share this variable, so a caller reads the
        // current count and not the one at the time Scene returned.
        int clicks = 0;
        button.AddListener(() => clicks++);
        switch (obstacle)
        {
            case Obstacle.Grey:
                button.Interactable = false;
                break;
            case Obstacle.Hidden:
                button.GameObject.SetActive(false);
                break;
            case Obstacle.CoveredByDialog:
                // The dialog is made after the button under the same canvas and stretched over it,
                // and its image gives it something to be hit.
                GameObject dialog = new("Dialog", canvas.Transform);
                dialog.RectTransform.Stretch();
                dialog.AddComponent<Image>();
                break;
            case Obstacle.Sliding:
                // The slide lasts 0.3 s and Scene runs only 1/60 s, so the button is still moving
                // when the test asks for it.
                button.RectTransform.DoAnchorPosX(300f, 0.3f);
                break;
        }

        Runtime.Frame(1f / 60f);
        return (button, () => clicks);
    }

    private sealed class Target : Component
    {
        public void OnPress()
        {
        }

        public void OnOther()
        {
        }
    }
}
