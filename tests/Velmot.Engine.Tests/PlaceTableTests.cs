using Velmot.Engine.Tweening;
using Velmot.Engine.UI;

namespace Velmot.Engine.Tests;

/// <summary>
/// A seated transform keeps its position in a table. Each case does the same to a seated transform and to an
/// unseated twin under the same parents, and compares them bit for bit: a seat must change nothing that a
/// caller can see, and must give the position back when the transform leaves it.
/// </summary>
public sealed class PlaceTableTests : RuntimeTest
{
    // Three plain parents (no turn, no scale) over each of the two, as a crew's stage sits under the round;
    // the same places, so the two chains' sums are the same, but each its own parents.
    private static (GameObject Seated, GameObject Twin) Pair(string name) => (Under(name), Under(name + " twin"));

    private static GameObject Under(string name)
    {
        GameObject a = Root(name + " a");
        a.Transform.LocalPosition = new Vector3(11.3f, -7.1f, 0f);
        GameObject b = new(name + " b", a.Transform);
        b.Transform.LocalPosition = new Vector3(0.7f, 230.9f, 0f);
        GameObject c = new(name + " c", b.Transform);
        c.Transform.LocalPosition = new Vector3(-3.3f, 1.9f, 0f);
        GameObject o = new(name, c.Transform);
        o.Transform.LocalPosition = new Vector3(4.1f, 5.2f, 0f);
        return o;
    }

    public static TheoryData<string> Changes => new()
    {
        "local", "world", "anchored", "child's world", "child's world set", "inverse point", "copy",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_way_to_a_position_reads_and_writes_the_same_through_a_seat(string change)
    {
        (GameObject seated, GameObject twin) = Pair("walker");
        PlaceTable places = new();
        int seat = places.Seat(seated.Transform);
        GameObject kid = new("kid", seated.Transform);
        GameObject twinKid = new("kid twin", twin.Transform);
        kid.Transform.LocalPosition = twinKid.Transform.LocalPosition = new Vector3(1.5f, 2.5f, 0f);

        void Both(Action<GameObject, GameObject> act)
        {
            act(seated, kid);
            act(twin, twinKid);
        }

        switch (change)
        {
            case "local": Both((o, _) => o.Transform.LocalPosition = new Vector3(17.25f, -3.5f, 0.5f)); break;
            case "world": Both((o, _) => o.Transform.Position = new Vector3(123.4f, 56.7f, 0f)); break;
            case "anchored": Both((o, _) => o.RectTransform.AnchoredPosition = new Vector2(-9.5f, 8.25f)); break;
            case "child's world": break;
            case "child's world set": Both((_, k) => k.Transform.Position = new Vector3(40.1f, 300.3f, 0f)); break;
            case "inverse point": break;
            case "copy":
                GameObject copy = GameObject.Instantiate(seated, seated.Transform.Parent);
                GameObject twinCopy = GameObject.Instantiate(twin, twin.Transform.Parent);
                Assert.Equal(twinCopy.Transform.LocalPosition, copy.Transform.LocalPosition);
                Assert.Equal(-1, places.SeatOf(copy.Transform));
                Assert.Equal(seated.Name, copy.Name);
                break;
        }

        Assert.True(places.Holds(seat, seated.Transform));
        Assert.Equal(twin.Transform.LocalPosition, seated.Transform.LocalPosition);
        Assert.Equal(twin.Transform.Position, seated.Transform.Position);
        Assert.Equal(twin.RectTransform.AnchoredPosition, seated.RectTransform.AnchoredPosition);
        Assert.Equal(twinKid.Transform.Position, kid.Transform.Position);
        Assert.Equal(twinKid.Transform.LocalPosition, kid.Transform.LocalPosition);
        Vector3 world = new(77.7f, 88.8f, 0f);
        Assert.Equal(twin.Transform.InverseTransformPoint(world), seated.Transform.InverseTransformPoint(world));
        Assert.Equal(twin.Transform.LocalPosition.Y, places.HeightOf(seat, seated.Transform));
    }

    [Fact]
    public void A_transform_gives_its_seat_up_with_its_position_when_it_moves_away_is_destroyed_or_is_not_kept()
    {
        (GameObject walker, _) = Pair("walker");
        (GameObject mover, _) = Pair("mover");
        (GameObject doomed, _) = Pair("doomed");
        (GameObject dropped, _) = Pair("dropped");
        (GameObject stays, _) = Pair("stays");
        PlaceTable places = new();
        GameObject[] all = { walker, mover, doomed, dropped, stays };
        int[] seats = new int[all.Length];
        for (int i = 0; i < all.Length; i++)
        {
            seats[i] = places.Seat(all[i].Transform);
            all[i].Transform.LocalPosition = new Vector3(i + 0.5f, i * 2.25f, 0f);
        }

        Assert.Equal(5, places.Count);
        Assert.Equal(seats[0], places.Seat(walker.Transform));

        // Moved under another parent, local values kept: the seat is let go and the position is the same.
        GameObject elsewhere = Root("elsewhere");
        mover.Transform.SetParent(elsewhere.Transform);
        Assert.False(places.Holds(seats[1], mover.Transform));
        Assert.Equal(new Vector3(1.5f, 2.25f, 0f), mover.Transform.LocalPosition);

        GameObject.Destroy(doomed);
        Runtime.Frame(0.016f);
        Assert.False(places.Holds(seats[2], doomed.Transform));

        places.BeginKeep();
        places.Keep(walker.Transform);
        places.Keep(stays.Transform);
        places.UnseatRest();
        Assert.False(places.Holds(seats[3], dropped.Transform));
        Assert.Equal(new Vector3(3.5f, 6.75f, 0f), dropped.Transform.LocalPosition);
        Assert.True(places.Holds(seats[4], stays.Transform));
        Assert.Equal(new Vector3(4.5f, 9f, 0f), stays.Transform.LocalPosition);
        Assert.Equal(2, places.Count);

        // A seat let go is taken again, and a transform seated in another table leaves this one.
        int again = places.Seat(dropped.Transform);
        Assert.Contains(again, new[] { seats[1], seats[2], seats[3] });
        Assert.Equal(new Vector3(3.5f, 6.75f, 0f), dropped.Transform.LocalPosition);
        PlaceTable other = new();
        other.Seat(stays.Transform);
        Assert.False(places.Holds(seats[4], stays.Transform));
        Assert.Equal(new Vector3(4.5f, 9f, 0f), stays.Transform.LocalPosition);
    }

    [Fact]
    public void Walks_in_seats_land_on_the_same_bits_end_in_the_same_frames_and_tell_the_parent_as_unseated_ones()
    {
        const int Crowd = 24;
        PlaceTable places = new();
        GameObject[] walkers = new GameObject[Crowd];
        GameObject[] twins = new GameObject[Crowd];
        int[] ends = new int[Crowd];
        int[] twinEnds = new int[Crowd];
        int frame = 0;
        for (int i = 0; i < Crowd; i++)
        {
            (walkers[i], twins[i]) = Pair($"walker {i}");
            places.Seat(walkers[i].Transform);
            Vector3 to = new(31.7f * (i + 1), -12.9f * i, 0f);
            float duration = 0.3f + (0.113f * (i % 7));
            Ease ease = i % 2 == 0 ? Ease.Linear : Ease.InOutSine;
            int k = i;
            walkers[i].Transform.DoMove(to, duration).SetEase(ease).OnComplete(() => ends[k] = frame);
            twins[i].Transform.DoMove(to, duration).SetEase(ease).OnComplete(() => twinEnds[k] = frame);
        }

        for (frame = 1; frame <= 90; frame++)
        {
            // Halfway, a few walkers move to another parent mid-walk (leaving their seats) and one is put back.
            if (frame == 20)
            {
                for (int i = 0; i < Crowd; i += 5)
                {
                    Transform to = Root($"away {i}").Transform;
                    walkers[i].Transform.SetParent(to, worldPositionStays: true);
                    twins[i].Transform.SetParent(Root($"twin away {i}").Transform, worldPositionStays: true);
                }
            }

            int seatedLooks = walkers[1].Transform.Parent!.ChildLookVersion;
            int twinLooks = twins[1].Transform.Parent!.ChildLookVersion;
            Runtime.Frame(1f / 60f);
            if (frame < 18)
            {
                // Each walker's parent hears of its move in every frame, seated or not.
                Assert.Equal(twins[1].Transform.Parent!.ChildLookVersion - twinLooks, walkers[1].Transform.Parent!.ChildLookVersion - seatedLooks);
                Assert.True(walkers[1].Transform.Parent!.ChildLookVersion > seatedLooks);
            }

            for (int i = 0; i < Crowd; i++)
            {
                Assert.Equal(twins[i].Transform.Position, walkers[i].Transform.Position);
                Assert.Equal(twins[i].Transform.LocalPosition, walkers[i].Transform.LocalPosition);
            }
        }

        Assert.Equal(twinEnds, ends);
        Assert.All(ends, e => Assert.True(e > 0));
    }

    [Fact]
    public void A_seat_that_holds_an_image_pose_is_where_the_image_sprite_lives_until_the_seat_is_given_up()
    {
        Sprite first = new("first", new[] { Shape.Rounded(0f, 0f, 1f, 1f, Color.White) });
        Sprite second = new("second", new[] { Shape.Rounded(0f, 0f, 1f, 1f, Color.White) });
        Sprite third = new("third", new[] { Shape.Rounded(0f, 0f, 1f, 1f, Color.White) });
        (GameObject figure, _) = Pair("figure");
        (GameObject doomed, _) = Pair("doomed");
        PlaceTable places = new();
        Image image = figure.AddComponent<Image>();
        Image other = figure.AddComponent<Image>();
        Image doomedImage = doomed.AddComponent<Image>();
        image.Sprite = first;
        doomedImage.Sprite = first;
        Assert.False(places.HoldPose(0, figure.Transform, image));
        int seat = places.Seat(figure.Transform);
        int doomedSeat = places.Seat(doomed.Transform);
        Assert.False(places.HoldPose(doomedSeat, figure.Transform, image));
        Assert.True(places.HoldPose(seat, figure.Transform, image));
        Assert.True(places.HoldPose(seat, figure.Transform, image));
        Assert.False(places.HoldPose(seat, figure.Transform, other));
        Assert.False(places.TryStepPose(seat, other, second));
        Assert.Same(first, image.Sprite);

        // A step of its animation poses it in the seat, and tells the parent as a change of look, not the seat.
        int version = places.VersionOf(seat, figure.Transform);
        int looks = figure.Transform.Parent!.ChildLookVersion;
        Assert.True(places.TryStepPose(seat, image, second));
        Assert.Same(second, image.Sprite);
        Assert.Equal(version, places.VersionOf(seat, figure.Transform));
        Assert.True(figure.Transform.Parent!.ChildLookVersion > looks);

        // The drawing's note of a figure that draws no pose (faded out, switched off) leaves the image's alone.
        places.KeepPose(seat, null);
        Assert.Same(second, image.Sprite);

        // A copy of the figure keeps the pose as its own picture, apart from the seat.
        GameObject copy = GameObject.Instantiate(figure, figure.Transform.Parent);
        Image copied = copy.GetComponent<Image>()!;
        Assert.Same(second, copied.Sprite);
        copied.Sprite = first;
        Assert.Same(second, image.Sprite);
        Assert.True(places.TryStepPose(seat, image, third));
        Assert.Same(first, copied.Sprite);
        Assert.True(places.TryStepPose(seat, image, second));

        // Set from outside, the sprite still goes to the seat, and the seat is told its look changed.
        image.Sprite = third;
        Assert.True(places.TryRead(seat, figure.Transform, places.VersionOf(seat, figure.Transform), out _, out Sprite? held));
        Assert.Same(third, held);
        Assert.NotEqual(version, places.VersionOf(seat, figure.Transform));
        version = places.VersionOf(seat, figure.Transform);
        image.Sprite = third;
        Assert.Equal(version, places.VersionOf(seat, figure.Transform));

        // Leaving the seat, by a move or with its object, the image keeps the last pose, and the seat no longer
        // takes the animation's.
        figure.Transform.SetParent(Root("elsewhere").Transform);
        Assert.Same(third, image.Sprite);
        Assert.False(places.TryStepPose(seat, image, first));
        Assert.Same(third, image.Sprite);
        image.Sprite = second;
        Assert.Same(second, image.Sprite);

        Assert.True(places.HoldPose(doomedSeat, doomed.Transform, doomedImage));
        Assert.True(places.TryStepPose(doomedSeat, doomedImage, third));
        GameObject.Destroy(doomed);
        Runtime.Frame(0.016f);
        Assert.Same(third, doomedImage.Sprite);
        Assert.Equal(0, places.Count);
    }

    [Fact]
    public void A_seated_transform_is_named_in_its_seat_and_takes_its_name_along_when_it_leaves()
    {
        (GameObject walker, _) = Pair("walker");
        (GameObject doomed, _) = Pair("doomed");
        walker.Name = "before";
        PlaceTable places = new();
        int seat = places.Seat(walker.Transform);
        int doomedSeat = places.Seat(doomed.Transform);
        Assert.Equal("before", walker.Name);

        // Named through the table or the object, it is the same name, found by its parent.
        places.Rename(seat, walker.Transform, "7");
        Assert.Equal("7", walker.Name);
        Assert.Same(walker.Transform, walker.Transform.Parent!.Find("7"));
        walker.Name = "8";
        Assert.Equal("8", places.NameOf(seat, walker.Transform));
        Assert.Null(walker.Transform.Parent!.Find("7"));

        // A seat that is not the transform's leaves that seat's name alone and names the transform.
        places.Rename(doomedSeat, walker.Transform, "9");
        Assert.Equal("9", walker.Name);
        Assert.Equal("doomed", places.NameOf(doomedSeat, doomed.Transform));

        walker.Transform.SetParent(Root("elsewhere").Transform);
        Assert.Equal("9", walker.Name);
        Assert.Equal("9", places.NameOf(seat, walker.Transform));
        walker.Name = "10";
        Assert.Equal("10", walker.Name);

        places.Rename(doomedSeat, doomed.Transform, "11");
        GameObject.Destroy(doomed);
        Runtime.Frame(0.016f);
        Assert.Equal("11", doomed.Name);
        Assert.Equal(0, places.Count);
    }
}
