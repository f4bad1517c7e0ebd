/*
 * Checks which changes to a tree of objects move the version number of the keeper that recorded
 * it. The fixture builds the tree first and then walks it, handing the panel's keeper to the
 * transforms it reaches. A test then notes the version, makes one change and compares the two
 * numbers. The version is read again after a step that may move it by itself, such as a
 * reparenting, so that the comparison covers just the change under test.
 */
using Velmot.Engine.UI;

namespace Velmot.Engine.Tests;

/// <summary>
/// A subtree that keeps its drawing is sent again while its keeper's number holds: every change to how an
/// object it took in draws must change that number, and nothing outside it or drawn live in it may.
/// </summary>
public sealed class DrawingKeeperTests : RuntimeTest
{
    // A panel keeping its drawing, a card under it with a label and a switched-off child, a badge drawn live,
    // and an object outside; every object under the panel taken in, as the renderer's recording does.
    private sealed class Fixture
    {
        public readonly GameObject Outside = Root("outside");
        public readonly GameObject Panel = Root("panel");
        public readonly GameObject Card;
        public readonly GameObject Hidden;
        public readonly GameObject Badge;
        public readonly Text Label;

        public Fixture()
        {
            // This comes before the walk, because the keeper handed out there is read from the
            // panel's KeptBy, which is null when the panel keeps no drawing.
            Panel.Transform.KeepsDrawing = true;
            Card = new GameObject("card", Panel.Transform);
            Label = new GameObject("label", Card.Transform).AddComponent<Text>();
            Label.Value = "Lv 1";
            Hidden = new GameObject("hidden", Card.Transform);
            Hidden.SetActive(false);
            Badge = new GameObject("badge", Card.Transform);
            Badge.Transform.DrawsLive = true;
            // The walk comes last, since it reaches only children that exist by now; an object
            // added later has not been taken in.
            TakeIn(Panel.Transform, Keeper);
        }

        public DrawingKeeper Keeper => Panel.Transform.KeptBy!;

        /// <summary>
        /// Depth first, passing the same keeper down. Inactive objects are not skipped, so the
        /// hidden child is taken in and switching it on can be heard.
        /// </summary>
        public static void TakeIn(Transform t, DrawingKeeper keeper)
        {
            t.KeptIn(keeper);
            // A live transform is itself taken in, but the walk stops there. That is why switching
            // the badge off is heard while moving the badge's child is not.
            if (t.DrawsLive)
            {
                return;
            }

            for (int i = 0; i < t.ChildCount; i++)
            {
                TakeIn(t.GetChild(i), keeper);
            }
        }
    }

    /// <summary>
    /// Each name must match a case label in the test's switch, or the default branch throws.
    /// </summary>
    public static TheoryData<string, bool> Changes => new()
    {
        // change, whether the panel's keeper hears of it
        { "the label's text", true },
        { "the label's text set to what it shows", false },
        { "the label's font size", true },
        { "the label's outline", true },
        { "the label recoloured", true },
        { "the card moved", true },
        { "the card resized", true },
        { "the hidden child switched on", true },
        { "a child added to the card", true },
        { "the label destroyed", true },
        { "the badge turned", false },
        { "the badge's child moved", false },
        { "the badge switched off", true },
        { "the outside object moved", false },
        { "the card moved outside, then changed", true },
        { "the panel moved", true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_reaches_the_keeper_of_the_drawing_that_took_the_object_in(string change, bool heard)
    {
        Fixture f = new();
        // Created before the version is read, so that its arrival under the badge cannot count as
        // the change.
        GameObject badgeChild = new("badge child", f.Badge.Transform);
        int before = f.Keeper.Version;
        switch (change)
        {
            case "the label's text": f.Label.Value = "Lv 2"; break;
            // Concatenating at run time gives a new string equal to "Lv 1", so the setter has to
            // compare the text and not the reference to stay silent.
            case "the label's text set to what it shows": f.Label.Value = string.Concat("Lv", " 1"); break;
            case "the label's font size": f.Label.FontSize = 20f; break;
            case "the label's outline": f.Label.Outline = Color.White; break;
            case "the label recoloured": f.Label.Color = new Color(1f, 0f, 0f); break;
            case "the card moved": f.Card.Transform.LocalPosition = new Vector3(3f, 0f, 0f); break;
            case "the card resized": f.Card.RectTransform.SizeDelta = new Vector2(10f, 10f); break;
            case "the hidden child switched on": f.Hidden.SetActive(true); break;
            case "a child added to the card": _ = new GameObject("new", f.Card.Transform); break;
            // The frame lets the destruction be carried out before the versions are compared.
            case "the label destroyed": GameObject.Destroy(f.Label.GameObject); Runtime.Frame(0.01f); break;
            case "the badge turned": f.Badge.Transform.LocalRotation = 10f; break;
            case "the badge's child moved": badgeChild.Transform.LocalPosition = Vector3.One; break;
            case "the badge switched off": f.Badge.SetActive(false); break;
            case "the outside object moved": f.Outside.Transform.LocalPosition = Vector3.One; break;
            case "the card moved outside, then changed":
                f.Card.Transform.SetParent(f.Outside.Transform);
                // Leaving the panel may itself change the version, so the count starts again here.
                // The label's change afterwards must go unheard, which is why the row's expected
                // true is replaced by false.
                before = f.Keeper.Version;
                f.Label.Value = "gone";
                heard = false;
                break;
            case "the panel moved": f.Panel.Transform.LocalPosition = Vector3.One; break;
            default: throw new ArgumentException("no such change: " + change, nameof(change));
        }

        // Only a difference matters: one change may raise the version by more than one step.
        Assert.Equal(heard, f.Keeper.Version != before);
    }

    [Fact]
    public void A_kept_drawing_inside_another_tells_both_keepers_and_forgets_the_outer_one_when_moved_out()
    {
        Fixture f = new();
        f.Card.Transform.KeepsDrawing = true;
        // The second walk hands the panel's keeper to the card after the card has begun keeping
        // its own drawing. The card's KeptBy must still give its own keeper, while changes reach
        // both.
        Fixture.TakeIn(f.Panel.Transform, f.Keeper);
        DrawingKeeper inner = f.Card.Transform.KeptBy!;
        Assert.NotSame(f.Keeper, inner);

        int outer = f.Keeper.Version;
        int own = inner.Version;
        f.Card.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        Assert.True(f.Keeper.Version != outer && inner.Version != own);

        f.Card.Transform.SetParent(f.Outside.Transform);
        outer = f.Keeper.Version;
        // The scale was (2, 2, 1), so this is a real change, and the outer version staying equal
        // is not owed to setting the same value twice.
        f.Card.Transform.LocalScale = Vector3.One;
        Assert.Equal(outer, f.Keeper.Version);
        Assert.True(f.Card.Transform.KeepsDrawing);

        // Switched off, the panel's keeping is gone and the panel no longer reports one.
        f.Panel.Transform.KeepsDrawing = false;
        Assert.Null(f.Panel.Transform.KeptBy);
        Assert.False(f.Panel.Transform.KeepsDrawing);
    }
}
