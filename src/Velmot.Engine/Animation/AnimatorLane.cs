using Velmot.Engine.UI;

namespace Velmot.Engine.Animation;

/// <summary>
/// What the animation step reads of one animator that shows its clip from a sheet, side by side with the
/// others in one array: a crew's figures are stepped one after the other from here instead of from a thousand
/// animator objects scattered over the heap. The animator object takes over again for anything but a plain
/// step of its clip (an event to raise, a state to change, a setting changed).
/// </summary>
internal struct AnimatorLane
{
    /// <summary>The animator object steps itself; the lane holds nothing.</summary>
    public const byte Own = 0;

    /// <summary>The lane steps the clip, and its time is the lane's.</summary>
    public const byte Stepped = 1;

    /// <summary>The clip shown.</summary>
    public AnimationClip Clip;

    /// <summary>The sheet of poses and the image that shows them.</summary>
    public PoseSheet Sheet;

    /// <summary>The image that shows the sheet's frames.</summary>
    public Image Image;

    /// <summary>Time into the clip's cycle, and the playback speed.</summary>
    public float Time, Speed;

    /// <summary>The state playing (the sheet's row).</summary>
    public int Playing;

    /// <summary>Whether the clip has only just started (an event at its very start is still to come).</summary>
    public bool AtClipStart;

    /// <summary>Whether only the drawing reads the poses.</summary>
    public bool VisualOnly;

    /// <summary><see cref="Own"/> or <see cref="Stepped"/>.</summary>
    public byte State;

    /// <summary>
    /// The table whose seat holds the image's pose (see <see cref="PlaceTable.HoldPose"/>; null: the image
    /// holds it): a new pose goes there, and the image is not read.
    /// </summary>
    public PlaceTable? Places;

    /// <summary>The seat in <see cref="Places"/>.</summary>
    public int Seat;

    /// <summary>The animation step's frame through which <see cref="Time"/> has been stepped (it may sleep behind).</summary>
    public int SteppedTo;
}
