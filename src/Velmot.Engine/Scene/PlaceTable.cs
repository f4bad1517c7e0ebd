using System.Numerics;
using Velmot.Engine.UI;

namespace Velmot.Engine;

/// <summary>
/// The local positions and names of a group of transforms that move every frame (a crew walking, renamed by
/// its drawing order), kept side by side in one array instead of in each transform. A seated transform's
/// position and name live here: reading or setting them through the transform reads or sets its seat, so
/// nothing else changes for its callers. The walks' tweens, the crew's sort by height and its renaming then go
/// through the seats alone, and a frame no longer reads and writes a thousand transforms scattered over the
/// heap to move, order and name them.
/// A transform leaves its seat when it moves to another parent or is destroyed (its position and name go back
/// into it); whoever keeps a seat's number checks with <see cref="Holds"/> that the seat is still that transform's.
/// </summary>
public sealed class PlaceTable
{
    private Entry[] seats = new Entry[16];
    private int[] marks = new int[16];
    private int[] free = new int[16];
    private int used;
    private int freeCount;
    private int mark;
    private int stamp;

    /// <summary>How many transforms are seated.</summary>
    public int Count { get; private set; }

    /// <summary>
    /// Seats <paramref name="t"/> (it keeps its position) and returns its seat; a transform seated here already
    /// keeps the seat it has. A transform seated in another table leaves that one first.
    /// </summary>
    public int Seat(Transform t)
    {
        if (ReferenceEquals(t.Places, this))
        {
            return t.SeatIndex;
        }

        t.Places?.Unseat(t);
        int j;
        if (freeCount > 0)
        {
            j = free[--freeCount];
        }
        else
        {
            if (used == seats.Length)
            {
                Array.Resize(ref seats, seats.Length * 2);
                Array.Resize(ref marks, seats.Length);
            }

            j = used++;
        }

        seats[j] = new Entry { Place = t.LocalPosition, Name = t.Name, Owner = t, Parent = t.Parent, Version = ++stamp };
        marks[j] = mark;
        t.TakeSeat(this, j);
        Count++;
        return j;
    }

    /// <summary>Gives <paramref name="t"/> its position back and frees its seat; nothing when it is not seated here.</summary>
    public void Unseat(Transform t)
    {
        if (!ReferenceEquals(t.Places, this))
        {
            return;
        }

        int j = t.SeatIndex;
        t.LeaveSeat(seats[j].Place, seats[j].Name);
        seats[j].PoseImage?.ReleasePose(seats[j].Pose);
        seats[j] = default;
        if (freeCount == free.Length)
        {
            Array.Resize(ref free, free.Length * 2);
        }

        free[freeCount++] = j;
        Count--;
    }

    /// <summary>
    /// Starts a count of who stays: seat each one (or <see cref="Keep"/> it) after this, then
    /// <see cref="UnseatRest"/> lets go of every transform that was neither.
    /// </summary>
    public void BeginKeep() => mark++;

    /// <summary>Seats <paramref name="t"/> as <see cref="Seat"/> does, as one who stays (see <see cref="BeginKeep"/>).</summary>
    public int Keep(Transform t)
    {
        int j = Seat(t);
        marks[j] = mark;
        return j;
    }

    /// <summary>Unseats every transform not kept since <see cref="BeginKeep"/>.</summary>
    public void UnseatRest()
    {
        for (int j = 0; j < used; j++)
        {
            Transform? owner = seats[j].Owner;
            if (owner != null && marks[j] != mark)
            {
                Unseat(owner);
            }
        }
    }

    /// <summary>The seat of <paramref name="t"/> here, or -1 when it is not seated here.</summary>
    public int SeatOf(Transform t) => ReferenceEquals(t.Places, this) ? t.SeatIndex : -1;

    /// <summary>Whether seat <paramref name="seat"/> is <paramref name="t"/>'s (read from the table alone).</summary>
    public bool Holds(int seat, Transform t) => (uint)seat < (uint)used && ReferenceEquals(seats[seat].Owner, t);

    /// <summary>
    /// The height (local y) of <paramref name="t"/>: from seat <paramref name="seat"/> while it is the
    /// transform's, else from the transform.
    /// </summary>
    public float HeightOf(int seat, Transform t) =>
        (uint)seat < (uint)used && ReferenceEquals(seats[seat].Owner, t) ? seats[seat].Place.Y : t.LocalPosition.Y;

    /// <summary>Asks for seat <paramref name="seat"/>'s entry ahead of its use.</summary>
    public void Prefetch(int seat)
    {
        if ((uint)seat < (uint)used)
        {
            CacheHint.FetchAt(ref seats[seat]);
        }
    }

    /// <summary>
    /// Moves the transform in seat <paramref name="seat"/> to <paramref name="world"/> as
    /// <c>Tween.SetPosition</c> would, the same sums, touching only the seat and the parents: false, with
    /// nothing changed, when the seat is no longer <paramref name="t"/>'s or its parents turn or scale.
    /// </summary>
    internal bool TryMoveTo(int seat, Transform t, Vector3 world)
    {
        if ((uint)seat >= (uint)used)
        {
            return false;
        }

        ref Entry s = ref seats[seat];
        if (!ReferenceEquals(s.Owner, t) || !Transform.TryLocalUnderPlain(s.Parent, world, out Vector3 local))
        {
            return false;
        }

        s.Place = local;
        Transform.LookChangedUnder(s.Parent);
        return true;
    }

    internal Vector3 PlaceAt(int seat) => seats[seat].Place;

    internal string NameAt(int seat) => seats[seat].Name;

    internal void SetNameAt(int seat, string name) => seats[seat].Name = name;

    /// <summary>
    /// The name of <paramref name="t"/>, read from seat <paramref name="seat"/> while it is the transform's
    /// (the table alone is read), else from the transform.
    /// </summary>
    public string NameOf(int seat, Transform t) => Holds(seat, t) ? seats[seat].Name : t.Name;

    /// <summary>
    /// Names <paramref name="t"/> as its <see cref="Transform.Name"/> setter would: in seat
    /// <paramref name="seat"/> while it is the transform's, without the transform being written, else on it.
    /// </summary>
    public void Rename(int seat, Transform t, string name)
    {
        if (Holds(seat, t))
        {
            seats[seat].Name = name;
        }
        else
        {
            t.Name = name;
        }
    }

    /// <summary>
    /// Something about how the transform in <paramref name="seat"/> draws changed, other than its place and
    /// its figure's pose, which the seat holds: whoever kept what it drew has to look at it again.
    /// </summary>
    internal void Touch(int seat)
    {
        if ((uint)seat < (uint)used)
        {
            seats[seat].Version = ++stamp;
        }
    }

    /// <summary>
    /// The place and pose in <paramref name="seat"/>, while it is still <paramref name="t"/>'s and nothing
    /// else about how it draws changed since the seat's version was <paramref name="version"/>.
    /// </summary>
    internal bool TryRead(int seat, Transform t, int version, out Vector3 place, out Sprite? pose)
    {
        if ((uint)seat < (uint)used)
        {
            ref Entry s = ref seats[seat];
            if (ReferenceEquals(s.Owner, t) && s.Version == version)
            {
                place = s.Place;
                pose = s.Pose;
                return true;
            }
        }

        place = default;
        pose = null;
        return false;
    }

    /// <summary>The seat's version (see <see cref="Touch"/>), or 0 when <paramref name="seat"/> is not <paramref name="t"/>'s.</summary>
    internal int VersionOf(int seat, Transform t) => Holds(seat, t) ? seats[seat].Version : 0;

    /// <summary>
    /// Notes the figure's pose as it is drawn (the renderer, when it keeps the transform's drawing). A seat
    /// that holds an image's pose has it already, and keeps it whatever the drawing found (a figure faded out
    /// or switched off draws no pose, but its image still has its sprite).
    /// </summary>
    internal void KeepPose(int seat, Sprite? pose)
    {
        if (seats[seat].PoseImage == null)
        {
            seats[seat].Pose = pose;
        }
    }

    /// <summary>
    /// Has seat <paramref name="seat"/> hold the pose of <paramref name="image"/>, on <paramref name="t"/>'s own
    /// object, from now until the transform leaves the seat: the image's sprite is read and set here, so an
    /// animation can change it (see <see cref="TryStepPose"/>) without the image being read. False when the
    /// seat is not the transform's or holds another image's pose; true when it holds this one's already.
    /// </summary>
    internal bool HoldPose(int seat, Transform t, Image image)
    {
        if (!Holds(seat, t) || !ReferenceEquals(image.GameObject, t.GameObject))
        {
            return false;
        }

        ref Entry s = ref seats[seat];
        if (s.PoseImage != null)
        {
            return ReferenceEquals(s.PoseImage, image);
        }

        s.Pose = image.Sprite;
        s.PoseImage = image;
        image.HoldPoseIn(this, seat);
        return true;
    }

    /// <summary>
    /// The table whose seat now holds <paramref name="image"/>'s pose, with the seat, when its transform is
    /// seated (see <see cref="HoldPose"/>); null when it is not, or its seat holds another image's pose.
    /// </summary>
    internal static PlaceTable? HoldingPoseOf(Image image, out int seat)
    {
        RectTransform t = image.RectTransform;
        PlaceTable? places = t.Places;
        seat = t.SeatIndex;
        if (places != null && places.HoldPose(seat, t, image))
        {
            return places;
        }

        seat = 0;
        return null;
    }

    /// <summary>
    /// A new pose from the animation of the image whose pose seat <paramref name="seat"/> holds (see
    /// <see cref="HoldPose"/>): kept in the seat and told to the parent as a change of the figure's look would
    /// be, without the image or its transform being read. False, with nothing changed, when the seat does not
    /// hold <paramref name="image"/>'s pose.
    /// </summary>
    internal bool TryStepPose(int seat, Image image, Sprite? pose)
    {
        if ((uint)seat >= (uint)used)
        {
            return false;
        }

        ref Entry s = ref seats[seat];
        if (!ReferenceEquals(s.PoseImage, image))
        {
            return false;
        }

        if (!ReferenceEquals(s.Pose, pose))
        {
            s.Pose = pose;
            Transform.LookChangedUnder(s.Parent);
        }

        return true;
    }

    /// <summary>The pose an image's seat holds for it (see <see cref="HoldPose"/>).</summary>
    internal Sprite? HeldPose(int seat) => seats[seat].Pose;

    /// <summary>Sets the pose an image's seat holds for it, for the image's own setter (which tells the change).</summary>
    internal void SetHeldPose(int seat, Sprite? pose) => seats[seat].Pose = pose;

    internal void SetPlaceAt(int seat, Vector3 value) => seats[seat].Place = value;

    // The position and name, who sits here and its parent (so a move reads nothing of the transform), the
    // version of how it draws, its figure's pose, and the image whose pose that is while the seat holds it.
    private struct Entry
    {
        public Vector3 Place;
        public int Version;
        public string Name;
        public Transform? Owner;
        public Transform? Parent;
        public Sprite? Pose;
        public Image? PoseImage;
    }
}
