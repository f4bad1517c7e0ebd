/*
 * Tests how a figure built from separate image parts becomes sprites and is played back from them.
 * SpriteComposer turns the images under given transforms into one sprite with a layer per drawn
 * image, PoseSheet.Build yields such a sprite for each frame of a controller's clips, and an
 * Animator given a sheet and an image swaps the frames there. Model builds the one-armed figure
 * with its clips, Sheeted adds the sheet, image and animator to it, and TurnOf reads the arm's
 * angle back out of a composed frame. Counter receives the clip's event.
 */
using System.Numerics;
using Velmot.Engine.Animation;
using Velmot.Engine.UI;

namespace Velmot.Engine.Tests;

/// <summary>
/// A figure's poses as pictures: composing the images of a tree into one layered sprite, sampling clips into a
/// sheet, and an animator that shows the sheet's frames instead of moving the parts.
/// </summary>
public sealed class PoseSheetTests : RuntimeTest
{
    /// <summary>
    /// One shared instance, so tests can check by reference that a composed layer keeps the part's
    /// own sprite.
    /// </summary>
    private static readonly Sprite Box = new("box", new[] { Shape.Rounded(0f, 0f, 1f, 1f, Color.White) });

    /// <summary>
    /// Only the body is passed as a part, yet the arm below it supplies the single layer, so
    /// composing descends into children; the body has no image and adds nothing. The offsets add up
    /// along the way: the body's 10 and the shoulder's (5, 60) put the arm's pivot at (5, 70).
    /// </summary>
    [Fact]
    public void A_composed_layer_maps_its_part_rectangle_into_fractions_of_the_sprite_rectangle()
    {
        // A 40 x 100 figure rectangle standing on its feet; an arm 10 x 20 hanging from a shoulder at (5, 60),
        // turned a quarter anticlockwise, under a body moved up by 10.
        GameObject root = Root("figure");
        GameObject body = new("Body", root.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 10f, 0f);
        GameObject arm = new("Arm", body.Transform);
        arm.RectTransform.SizeDelta = new Vector2(10f, 20f);
        arm.RectTransform.Pivot = new Vector2(0.5f, 1f);
        arm.Transform.LocalPosition = new Vector3(5f, 60f, 0f);
        arm.Transform.LocalRotation = 90f;
        Image armImage = arm.AddComponent<Image>();
        armImage.Sprite = Box;
        armImage.Color = new Color(1f, 0f, 0f);

        Sprite figure = SpriteComposer.Compose("f", root.Transform, new Vector2(-20f, 0f), new Vector2(40f, 100f), new[] { body.Transform });

        SpriteLayer layer = Assert.Single(figure.Layers);
        Assert.Same(Box, layer.Sprite);
        Assert.Equal(new Color(1f, 0f, 0f), layer.Tint);
        // Min and Size stay in the arm's own unturned space, measured from its pivot: (-0.5 * 10,
        // -1 * 20) = (-5, -20). Turn and position are carried by ToImage alone.
        Near.Equal(new Vector2(-5f, -20f), layer.Min);
        Near.Equal(new Vector2(10f, 20f), layer.Size);

        // The arm's hanging end (0, -20) turns to (20, 0) beside the shoulder: (25, 70) in the figure, which is
        // 45 / 40 across and 70 / 100 up of the rectangle that starts at (-20, 0).
        Near.Equal(new Vector2(45f / 40f, 0.7f), Vector2.Transform(new Vector2(0f, -20f), layer.ToImage));
        // The shoulder is the arm's origin, so this point checks the offset without the turn: (5 +
        // 20) / 40 across and 70 / 100 up.
        Near.Equal(new Vector2(25f / 40f, 0.7f), Vector2.Transform(Vector2.Zero, layer.ToImage));
    }

    /// <summary>
    /// Each part after the first fails one condition for being composed: an inactive object, a zero
    /// scale on one axis, a material set on the image, a partial fill, or zero alpha. One layer
    /// left out of six parts shows that the five were dropped.
    /// </summary>
    [Fact]
    public void Hidden_flattened_shaded_and_cut_images_are_left_out_of_a_composition_and_a_part_must_lie_under_the_space()
    {
        GameObject root = Root("figure");
        Image kept = Part(root, "Kept");
        Part(root, "Hidden").GameObject.SetActive(false);
        Part(root, "Flat").Transform.LocalScale = new Vector3(0f, 1f, 1f);
        Part(root, "Shaded").Material = new Material("m", "ui/gray");
        Image cut = Part(root, "Cut");
        cut.FillMethod = FillMethod.Horizontal;
        cut.FillAmount = 0.5f;
        Part(root, "Clear").Color = new Color(1f, 1f, 1f, 0f);
        List<Transform> parts = new();
        for (int i = 0; i < root.Transform.ChildCount; i++)
        {
            parts.Add(root.Transform.GetChild(i));
        }

        Sprite figure = SpriteComposer.Compose("f", root.Transform, Vector2.Zero, Vector2.One, parts);
        Assert.Same(kept.Sprite, Assert.Single(figure.Layers).Sprite);

        // Two different argument errors: a part outside the space transform's tree, and a
        // rectangle of zero size, which leaves nothing to take fractions of.
        GameObject stranger = Root("elsewhere");
        Assert.Throws<ArgumentException>(() => SpriteComposer.Compose("f", root.Transform, Vector2.Zero, Vector2.One, new[] { stranger.Transform }));
        Assert.Throws<ArgumentException>(() => SpriteComposer.Compose("f", root.Transform, Vector2.Zero, Vector2.Zero, parts));
    }

    /// <summary>
    /// The frame count is clip length times rate, 0.5 * 30 = 15, with at least one frame, since
    /// 0.01 * 30 is only 0.3. State indices follow the order in which Model adds the states: Swing
    /// is 0, Still is 1.
    /// </summary>
    [Fact]
    public void A_sheet_samples_every_clip_at_its_frame_rate_and_leaves_the_model_in_the_pose_it_had()
    {
        (GameObject root, GameObject arm, AnimatorController controller) = Model();
        PoseSheet sheet = PoseSheet.Build("f", controller, root.Transform, root.Transform, new Vector2(-50f, -50f), new Vector2(100f, 100f), new[] { arm.Transform }, 30f);

        // Compared exactly: the arm must be back at the 5 degrees Model gave it, although the
        // sampled curve runs from 0 to 90.
        Assert.Equal(5f, arm.Transform.LocalRotation);
        Assert.Equal(2, sheet.StateCount);
        Assert.Equal(15, sheet.FrameCount(0));
        Assert.Equal(1, sheet.FrameCount(1));

        // Frame i shows the pose at i / 15 of the half second: the arm turns 0 -> 90 degrees over the clip.
        for (int i = 0; i < 15; i++)
        {
            // Asking at the middle of a frame's time span keeps rounding from picking a neighbour.
            // Frame 14, asked at 14.5 / 30, shows 84 degrees; the final 90 of the curve gets no
            // frame of its own.
            Assert.Equal(90f * i / 15f, TurnOf(sheet.Frame(0, (i + 0.5f) / 30f)), 3);
        }

        // Times outside the clip clamp instead of wrapping: -1 gives the first frame and 5 seconds
        // gives frame 14, where wrapping would give frame 0. Looping is therefore up to the
        // caller. Comparing by reference also shows that repeated lookups return a stored sprite.
        Assert.Same(sheet.Frame(0, 0f), sheet.Frame(0, -1f));
        Assert.Same(sheet.Frame(0, 14f / 30f), sheet.Frame(0, 5f));
        // Rest holds the model's own pose, and the Still clip has no curves, so its one frame
        // keeps the same 5 degrees.
        Assert.Equal(5f, TurnOf(sheet.Rest), 3);
        Assert.Equal(5f, TurnOf(sheet.Frame(1, 0.3f)), 3);
    }

    /// <summary>
    /// Both animators share one controller but keep their own parameters, so the flag is set on
    /// each. The plain one serves as the reference for how often the event should fire.
    /// </summary>
    [Fact]
    public void An_animator_with_a_sheet_shows_its_frames_on_the_image_keeps_its_events_and_leaves_the_parts_alone()
    {
        (GameObject root, GameObject arm, PoseSheet sheet, Image image, Animator animator) = Sheeted();
        Counter withSheet = root.AddComponent<Counter>();
        AnimatorController controller = animator.Controller!;

        // The same clip without a sheet, on a model of its own, for the events.
        (GameObject plainRoot, GameObject plainArm, _) = Model();
        Counter plain = plainRoot.AddComponent<Counter>();
        Animator plainAnimator = plainRoot.AddComponent<Animator>();
        plainAnimator.Controller = controller;

        animator.SetBool("Swing", true);
        plainAnimator.SetBool("Swing", true);
        // 21 steps of 1/60 make 0.35 seconds, or 10.5 sheet frames. That is the middle of frame
        // 10, so the error of summing floats cannot tip the lookup into another frame.
        Frames(21, 1f / 60f);
        Assert.Same(sheet.Frame(0, 21f / 60f), image.Sprite);
        Assert.Equal(5f, arm.Transform.LocalRotation);
        Assert.NotEqual(5f, plainArm.Transform.LocalRotation);

        // With the first 21 this makes 121 steps, a little over two seconds. The half-second clip
        // repeats, so its event at 0.25 comes round at 0.75, 1.25 and 1.75 as well; equal counts
        // alone would also pass if neither animator fired.
        Frames(100, 1f / 60f);
        Assert.Equal(plain.Count, withSheet.Count);
        Assert.True(withSheet.Count >= 3, $"the swing event fired {withSheet.Count} times in two seconds");

        animator.SetBool("Swing", false);
        // A step of zero applies the changed flag without advancing time; with no state switched
        // on, the image falls back to the rest sprite.
        animator.Evaluate(0f);
        Assert.Same(sheet.Rest, image.Sprite);
    }

    /// <summary>
    /// The copy's SheetImage has to point at the copied image, not at the source's, whether the
    /// image sits on the animator's own object or on its child.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_copy_of_an_animated_figure_shows_its_frames_on_its_own_image(bool imageOnAnimatorsObject)
    {
        (GameObject root, _, PoseSheet sheet, Image image, _) = Sheeted(imageOnAnimatorsObject);

        GameObject copy = GameObject.Instantiate(root, null);
        Animator copied = copy.GetComponent<Animator>()!;
        Image copyImage = (imageOnAnimatorsObject ? copy : copy.Transform.Find("Figure")!.GameObject).GetComponent<Image>()!;
        Assert.NotSame(image, copyImage);
        copied.SetBool("Swing", true);
        // 3 / 60 seconds is 1.5 sheet frames, again mid-frame, so frame 1 is expected.
        Frames(3, 1f / 60f);

        Assert.Same(copyImage, copied.SheetImage);
        Assert.Same(sheet.Frame(0, 3f / 60f), copyImage.Sprite);
        // The source animator lived through the same frames, but its flag was never set, so its
        // image must still have no sprite. A copy that kept the old reference would have filled
        // it.
        Assert.Null(image.Sprite);
    }

    /// <summary>
    /// The arm rests at 5 degrees, a value the swing passes only briefly, so an untouched or
    /// restored arm can be told from one left at the clip's start or end. The event is bound by
    /// method name, so a Counter has to sit on the animator's object to receive it.
    /// </summary>
    private static (GameObject Root, GameObject Arm, AnimatorController Controller) Model()
    {
        GameObject root = Root("figure");
        GameObject arm = new("Arm", root.Transform);
        arm.RectTransform.SizeDelta = new Vector2(10f, 20f);
        arm.Transform.LocalRotation = 5f;
        arm.AddComponent<Image>().Sprite = Box;
        AnimationClip swing = new AnimationClip("swing", 0.5f)
            .Curve("Arm", AnimatedProperty.Rotation, new Keyframe(0f, 0f), new Keyframe(0.5f, 90f))
            .Event(0.25f, nameof(Counter.OnSwing));
        AnimationClip still = new("still", 0.01f);
        return (root, arm, new AnimatorController().State("Swing", swing).State("Still", still));
    }

    // The model with its sheet, an image to show it and an animator that shows the sheet there.
    // The image is a child "Figure" of the animator's object, or sits on that object itself.
    private static (GameObject Root, GameObject Arm, PoseSheet Sheet, Image Image, Animator Animator) Sheeted(bool imageOnAnimatorsObject = false)
    {
        (GameObject root, GameObject arm, AnimatorController controller) = Model();
        PoseSheet sheet = PoseSheet.Build("f", controller, root.Transform, root.Transform, new Vector2(-50f, -50f), new Vector2(100f, 100f), new[] { arm.Transform }, 30f);
        Image image = (imageOnAnimatorsObject ? root : new GameObject("Figure", root.Transform)).AddComponent<Image>();
        Animator animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        animator.Sheet = sheet;
        animator.SheetImage = image;
        return (root, arm, sheet, image, animator);
    }

    private static Image Part(GameObject parent, string name)
    {
        GameObject go = new(name, parent.Transform);
        go.RectTransform.SizeDelta = new Vector2(1f, 1f);
        Image image = go.AddComponent<Image>();
        image.Sprite = Box;
        return image;
    }

    // The turn of a one-layer composition's layer, in degrees.
    private static float TurnOf(Sprite composed)
    {
        // The X axis maps to (M11, M12), so its angle is the layer's turn, between -180 and 180
        // degrees. This holds only because the sheets here use a square 100 x 100 rectangle;
        // unequal sides would scale the axes differently and distort the angle.
        Matrix3x2 m = Assert.Single(composed.Layers).ToImage;
        return MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
    }

    private sealed class Counter : Component
    {
        public int Count { get; private set; }

        public void OnSwing() => Count++;
    }
}
