namespace Velmot.Engine.UI;

/// <summary>
/// A picture in the object's rectangle: a sprite, a colour, a material and a fill amount. Setting any of them
/// to something new tells the renderer (see <see cref="Transform.ChildLookVersion"/>); setting what is there
/// already (a figure's pose held for another frame) tells it nothing.
/// </summary>
public sealed class Image : Graphic
{
    private Sprite? sprite;
    private PlaceTable? poseSeats;
    private int poseSeat;
    private bool drawWhenEmpty = true;
    private FillMethod fillMethod = FillMethod.None;
    private float fillAmount = 1f;
    private bool flipX;

    /// <summary>The picture; null draws a plain rectangle of <see cref="Graphic.Color"/>, unless <see cref="DrawWhenEmpty"/> is false.</summary>
    /// <remarks>
    /// While the seat of the image's transform holds its pose (see <see cref="PlaceTable.HoldPose"/>), the
    /// picture lives there.
    /// </remarks>
    public Sprite? Sprite
    {
        get => poseSeats == null ? sprite : poseSeats.HeldPose(poseSeat);
        set
        {
            if (poseSeats != null)
            {
                if (ReferenceEquals(poseSeats.HeldPose(poseSeat), value))
                {
                    return;
                }

                poseSeats.SetHeldPose(poseSeat, value);
            }
            else
            {
                if (ReferenceEquals(sprite, value))
                {
                    return;
                }

                sprite = value;
            }

            LookChanged();
        }
    }

    /// <inheritdoc />
    protected internal override Component CloneFor(GameObject newOwner)
    {
        // A copy is seated nowhere: it keeps the pose its original's seat holds now, as its own picture.
        Image copy = (Image)base.CloneFor(newOwner);
        copy.ReleasePose(Sprite);
        return copy;
    }

    /// <summary>From now on the picture lives in <paramref name="seat"/> of <paramref name="table"/>.</summary>
    internal void HoldPoseIn(PlaceTable table, int seat)
    {
        poseSeats = table;
        poseSeat = seat;
    }

    /// <summary>The seat let go of the picture, <paramref name="pose"/> when it did: it lives in the image again.</summary>
    internal void ReleasePose(Sprite? pose)
    {
        if (poseSeats != null)
        {
            Animation.AnimatorSystem.PosesMoved();
        }

        sprite = pose;
        poseSeats = null;
        poseSeat = 0;
    }

    /// <summary>Whether an image without a sprite draws a plain rectangle.</summary>
    public bool DrawWhenEmpty
    {
        get => drawWhenEmpty;
        set
        {
            if (drawWhenEmpty == value)
            {
                return;
            }

            drawWhenEmpty = value;
            LookChanged();
        }
    }

    /// <summary>How the fill amount cuts the image.</summary>
    public FillMethod FillMethod
    {
        get => fillMethod;
        set
        {
            if (fillMethod == value)
            {
                return;
            }

            fillMethod = value;
            LookChanged();
        }
    }

    /// <summary>The shown fraction, 0..1 (with a fill method).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set
        {
            if (fillAmount.Equals(value))
            {
                return;
            }

            fillAmount = value;
            LookChanged();
        }
    }

    /// <summary>
    /// Whether the picture is drawn mirrored left to right across the vertical line through the object's
    /// position (its pivot), as a scale of -1 across would draw it, without mirroring the object's children.
    /// A figure turns to face where it goes this way. The pointer test keeps to the unmirrored rectangle.
    /// </summary>
    public bool FlipX
    {
        get => flipX;
        set
        {
            if (flipX == value)
            {
                return;
            }

            flipX = value;
            LookChanged();
        }
    }
}
