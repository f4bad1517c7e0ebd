using Velmot.Engine.Animation;
using Velmot.Engine.Tweening;
using Velmot.Engine.UI;

namespace Velmot.Engine.Tests;

/// <summary>
/// A crowd's moves and sheet animators are stepped from side arrays once they run plainly. Each case here runs
/// such a crowd beside a twin crowd that the side arrays never take (moves kept to their own steps; animators
/// that set their parts instead of showing a sheet), does the same things to both while some of them end, are changed, hidden
/// or destroyed, and compares the two every frame: positions and clip times bit for bit, callbacks and events
/// in the same frames.
/// </summary>
public sealed class SteppedCrowdTests : RuntimeTest
{
    private const int Crowd = 60;

    // The crowd's moves are in the world or under the parent (the coins' rise); the twins are root objects,
    // where the two are the same sums.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Moves_land_on_the_same_positions_and_end_in_the_same_frames_as_moves_that_step_themselves_while_the_crowd_changes(bool local)
    {
        GameObject[] moved = new GameObject[Crowd];
        GameObject[] twins = new GameObject[Crowd];
        Tween?[] moves = new Tween?[Crowd];
        Tween?[] twinMoves = new Tween?[Crowd];
        int[] ends = new int[Crowd];
        int[] twinEnds = new int[Crowd];
        int frame = 0;
        int laned = 0;
        Ease[] eases = { Ease.Linear, Ease.OutQuad, Ease.InOutSine, Ease.Linear };

        void Start(int i)
        {
            // Lengths and delays in odd fractions, so frames fall at every point of a move.
            Vector3 to = new(37.3f * (i + 1), -11.7f * i, 0.25f * i);
            float duration = 0.4f + (0.137f * (i % 9));
            float delay = (i % 4) * 0.09f;
            Ease ease = eases[i % eases.Length];
            int k = i;
            moves[i] = (local ? moved[i].Transform.DoLocalMove(to, duration) : moved[i].Transform.DoMove(to, duration)).SetEase(ease).SetDelay(delay).OnComplete(() => ends[k] = frame);
            twinMoves[i] = twins[i].Transform.DoLocalMove(to, duration).SetEase(ease).SetDelay(delay).OnComplete(() => twinEnds[k] = frame);
            twinMoves[i]!.OwnStepsOnly = true;
        }

        // Local moves under parents of their own, placed alike, so that a local move is not a world one.
        Transform? holder = local ? Root("holder").Transform : null;
        Transform? twinHolder = local ? Root("twin holder").Transform : null;
        if (local)
        {
            holder!.LocalPosition = twinHolder!.LocalPosition = new Vector3(13.5f, -7.25f, 0f);
        }

        for (int i = 0; i < Crowd; i++)
        {
            moved[i] = local ? new GameObject($"walker {i}", holder) : Root($"walker {i}");
            twins[i] = local ? new GameObject($"twin {i}", twinHolder) : Root($"twin {i}");
            moved[i].Transform.LocalPosition = twins[i].Transform.LocalPosition = new Vector3(i * 0.3f, 2f, 0f);
            Start(i);
        }

        for (frame = 1; frame <= 240; frame++)
        {
            // The same changes to both crowds, between frames: restarts of those that ended, kills (some to
            // their end), a new easing or delay for moves under way, and destroyed walkers.
            for (int i = 0; i < Crowd; i++)
            {
                if (moved[i].IsDestroyed)
                {
                    continue;
                }

                if (!moves[i]!.IsActive && frame % 7 == i % 7)
                {
                    Start(i);
                }
                else if (frame == 40 + i)
                {
                    bool complete = i % 2 == 0;
                    moves[i]!.Kill(complete);
                    twinMoves[i]!.Kill(complete);
                }
                else if (frame == 90 && i % 5 == 0)
                {
                    moves[i]!.SetEase(Ease.InQuad);
                    twinMoves[i]!.SetEase(Ease.InQuad);
                }
                else if (frame == 120 && i % 6 == 1)
                {
                    moves[i]!.SetDelay(0.3f);
                    twinMoves[i]!.SetDelay(0.3f);
                }
                else if (frame == 150 && i % 11 == 3)
                {
                    GameObject.Destroy(moved[i]);
                    GameObject.Destroy(twins[i]);
                }
            }

            Runtime.Frame(1f / 60f);
            laned = Math.Max(laned, TweenManager.SteppedInLanes);
            for (int i = 0; i < Crowd; i++)
            {
                if (moved[i].IsDestroyed)
                {
                    Assert.True(twins[i].IsDestroyed);
                    continue;
                }

                Assert.True(twins[i].Transform.LocalPosition == moved[i].Transform.LocalPosition, $"walker {i} at frame {frame}: {moved[i].Transform.LocalPosition} against {twins[i].Transform.LocalPosition}");
                Assert.Equal(twinMoves[i]!.IsActive, moves[i]!.IsActive);
                Assert.Equal(twinMoves[i]!.Elapsed, moves[i]!.Elapsed);
                Assert.Equal(twinEnds[i], ends[i]);
            }
        }

        Assert.Contains(ends, e => e > 200);

        // The crowd's moves, not the twins', were stepped in the lanes (most of them at once).
        Assert.InRange(laned, Crowd / 2, Crowd);
    }

    // Seated, the figures' seats hold their poses (the crowd's drawing reads them there); some leave their
    // seats halfway, by a move to another parent, by being let go, or with their objects, and some of those
    // are seated again.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Sheet_animators_keep_the_clip_time_and_raise_the_events_of_animators_that_set_their_parts(bool seated)
    {
        (Animator Sheeted, Animator Plain, Tally Sheet, Tally Twin, Image Image)[] crowd = new (Animator, Animator, Tally, Tally, Image)[Crowd];
        AnimatorController controller = Controller();
        PoseSheet sheet = SheetOf(controller);
        PlaceTable places = new();
        GameObject stage = Root("stage");
        for (int i = 0; i < Crowd; i++)
        {
            crowd[i] = FigureAndTwin($"{i}", stage, controller, sheet);
            if (seated)
            {
                places.Seat(crowd[i].Sheeted.Transform);
            }
        }

        void Both(int i, Action<Animator> change)
        {
            change(crowd[i].Sheeted);
            change(crowd[i].Plain);
        }

        for (int i = 0; i < Crowd; i++)
        {
            Both(i, a => a.SetBool(i % 3 == 0 ? "Walk" : "Dig", true));
            Both(i, a => a.Speed = 0.5f + (0.07f * i));
        }

        for (int frame = 1; frame <= 300; frame++)
        {
            for (int i = 0; i < Crowd; i++)
            {
                if (crowd[i].Sheeted.IsDestroyed)
                {
                    continue;
                }

                if (frame == 30 + i)
                {
                    Both(i, a => a.Speed = 1.3f);
                }
                else if (frame == 60 + i && i % 2 == 0)
                {
                    Both(i, a => a.SetBool("Dig", false));
                    Both(i, a => a.SetBool("Walk", true));
                }
                else if (frame == 100 && i % 4 == 1)
                {
                    Both(i, a => a.GameObject.SetActive(false));
                }
                else if (frame == 140 && i % 4 == 1)
                {
                    Both(i, a => a.GameObject.SetActive(true));
                }
                else if (frame == 160 && i % 9 == 2)
                {
                    Both(i, a => a.Enabled = false);
                }
                else if (frame == 200 && i % 13 == 5)
                {
                    Both(i, a => GameObject.Destroy(a.GameObject));
                }
                else if (seated && frame == 120 && i % 5 == 3)
                {
                    crowd[i].Sheeted.Transform.SetParent(Root($"elsewhere {i}").Transform);
                }
                else if (seated && frame == 130 && i % 5 == 4)
                {
                    places.Unseat(crowd[i].Sheeted.Transform);
                }
                else if (seated && frame == 220 && i % 5 is 3 or 4)
                {
                    places.Seat(crowd[i].Sheeted.Transform);
                }
                else if (seated && frame == 250 + (i % 3) && i % 5 == 2)
                {
                    // Let go of and seated again between two steps, as a crew is when it is taken anew.
                    places.Unseat(crowd[i].Sheeted.Transform);
                    places.Seat(crowd[i].Sheeted.Transform);
                }
            }

            Runtime.Frame(frame % 3 == 0 ? 1f / 30f : 1f / 60f);
            for (int i = 0; i < Crowd; i++)
            {
                (Animator sheeted, Animator plain, Tally tally, Tally twin, Image image) = crowd[i];
                if (sheeted.IsDestroyed)
                {
                    Assert.True(plain.IsDestroyed);
                    continue;
                }

                Assert.True(plain.ClipTime == sheeted.ClipTime, $"figure {i} at frame {frame}: clip time {sheeted.ClipTime} against {plain.ClipTime}");
                Assert.Equal(twin.Strokes, tally.Strokes);
                if (sheeted.IsActiveAndEnabled)
                {
                    Sprite pose = sheet.Frame(StateOf(sheeted, controller), sheeted.ClipTime);
                    Assert.Same(pose, image.Sprite);

                    // What the crowd's drawing reads of a seated figure whose look did not change otherwise.
                    Transform t = sheeted.Transform;
                    int seat = places.SeatOf(t);
                    if (seat >= 0)
                    {
                        Assert.True(places.TryRead(seat, t, places.VersionOf(seat, t), out _, out Sprite? held));
                        Assert.True(ReferenceEquals(pose, held), $"figure {i} at frame {frame}: seat holds {held}");
                    }
                }
            }
        }

        // Hidden and switched-off figures kept their time while they were off, and the others went on digging.
        Assert.Equal(seated, places.Count > Crowd / 2);
        Assert.Contains(crowd, c => !c.Sheeted.IsDestroyed && c.Sheet.Strokes > 10);
        Assert.Contains(crowd, c => !c.Sheeted.IsDestroyed && !c.Sheeted.Enabled && c.Sheet.Strokes > 0);
    }

    // A seated figure's lane sleeps between its sheet's frames; at a crawl that is hundreds of frames, longer than
    // the record of steps it makes up when it wakes. Frames of two lengths, one in three the longer (a pattern
    // that the record's length does not repeat), so a step made up from the wrong frame comes out as another time.
    [Fact]
    public void A_lane_that_sleeps_for_hundreds_of_frames_keeps_the_clip_time_and_events_of_an_animator_that_steps_itself()
    {
        AnimatorController controller = Controller();
        PoseSheet sheet = SheetOf(controller);
        PlaceTable places = new();
        GameObject stage = Root("stage");
        (Animator sheeted, Animator plain, Tally tally, Tally twin, Image image) = FigureAndTwin("slow", stage, controller, sheet);
        places.Seat(sheeted.Transform);
        foreach (Animator each in new[] { sheeted, plain })
        {
            each.SetBool("Dig", true);
            each.Speed = 0.004f;
        }

        for (int frame = 1; frame <= 2400; frame++)
        {
            Runtime.Frame(frame % 3 == 0 ? 1f / 30f : 1f / 50f);

            // Read only now and then: a read wakes the lane, and this one is to sleep as long as it may.
            if (frame % 600 == 0 || frame == 2400)
            {
                Assert.True(plain.ClipTime == sheeted.ClipTime, $"frame {frame}: clip time {sheeted.ClipTime} against {plain.ClipTime}");
                Assert.Same(sheet.Frame(StateOf(sheeted, controller), sheeted.ClipTime), image.Sprite);
            }
        }

        // 2,400 frames of 24.4 ms on average at a 250th of the speed: about 0.23 s of a 0.5 s clip; past its stroke
        // at 0.3 s only with the speed raised below.
        foreach (Animator each in new[] { sheeted, plain })
        {
            each.Speed = 0.05f;
        }

        for (int frame = 1; frame <= 600; frame++)
        {
            Runtime.Frame(frame % 3 == 0 ? 1f / 30f : 1f / 50f);
            Assert.Equal(twin.Strokes, tally.Strokes);
        }

        Assert.True(plain.ClipTime == sheeted.ClipTime, $"clip time {sheeted.ClipTime} against {plain.ClipTime}");
        Assert.True(tally.Strokes > 0);
    }

    // A figure on the stage whose animator shows the sheet, and its twin, a root object whose animator sets the
    // arm itself; each with a tally of its strokes.
    private static (Animator Sheeted, Animator Plain, Tally Sheet, Tally Twin, Image Image) FigureAndTwin(
        string name, GameObject stage, AnimatorController controller, PoseSheet sheet)
    {
        GameObject a = new($"figure {name}", stage.Transform);
        new GameObject("Arm", a.Transform).AddComponent<Image>();
        Tally tally = a.AddComponent<Tally>();
        Image image = a.AddComponent<Image>();
        Animator sheeted = a.AddComponent<Animator>();
        sheeted.Controller = controller;
        sheeted.Sheet = sheet;
        sheeted.SheetImage = image;

        GameObject b = Root($"twin {name}");
        new GameObject("Arm", b.Transform).AddComponent<Image>();
        Tally twin = b.AddComponent<Tally>();
        Animator plain = b.AddComponent<Animator>();
        plain.Controller = controller;
        return (sheeted, plain, tally, twin, image);
    }

    private static int StateOf(Animator a, AnimatorController controller)
    {
        for (int s = 0; s < controller.States.Count; s++)
        {
            if (ReferenceEquals(controller.States[s].Clip, a.CurrentClip))
            {
                return s;
            }
        }

        return -1;
    }

    private static AnimatorController Controller()
    {
        AnimationClip walk = new AnimationClip("walk", 0.5f)
            .Curve("Arm", AnimatedProperty.Rotation, new Keyframe(0f, 0f), new Keyframe(0.25f, 20f), new Keyframe(0.5f, 0f));
        AnimationClip dig = new AnimationClip("dig", 0.5f)
            .Curve("Arm", AnimatedProperty.Rotation, new Keyframe(0f, 0f), new Keyframe(0.5f, 90f))
            .Event(0.3f, nameof(Tally.OnStroke));
        return new AnimatorController().State("Walk", walk).State("Dig", dig);
    }

    private static PoseSheet SheetOf(AnimatorController controller)
    {
        GameObject model = Root("model");
        GameObject arm = new("Arm", model.Transform);
        arm.RectTransform.SizeDelta = new Vector2(10f, 20f);
        arm.AddComponent<Image>().Sprite = new Sprite("box", new[] { Shape.Rounded(0f, 0f, 1f, 1f, Color.White) });
        PoseSheet sheet = PoseSheet.Build("figure", controller, model.Transform, model.Transform, new Vector2(-20f, -20f), new Vector2(40f, 40f), new[] { arm.Transform }, 30f);
        model.SetActive(false);
        GameObject.Destroy(model);
        return sheet;
    }

    private sealed class Tally : Component
    {
        public int Strokes { get; private set; }

        public void OnStroke() => Strokes++;
    }
}
