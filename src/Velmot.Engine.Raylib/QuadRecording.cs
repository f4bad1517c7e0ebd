namespace Velmot.Engine.Raylib;

/// <summary>
/// The quads one drawing sent to the batch, kept to be sent again as they are: a text or a vector sprite that
/// draws the same in the next frame (most of the HUD, the stage's background) costs a copy instead of its
/// layout, clipping and corner sums. The quads are kept as the batch took them, in stretches asked for on one
/// texture, with the shift the batch gave each stretch's texture coordinates for the second texture: they are
/// sent again only where the batch would give every stretch the same one.
/// What the drawing was made from is the owner's to keep and compare (see <see cref="Key"/>).
/// </summary>
internal sealed class QuadRecording
{
    private QuadBatch.Vertex[] vertices = new QuadBatch.Vertex[16];
    private int[] segmentFirst = new int[1];
    private uint[] segmentTexture = new uint[1];
    private float[] segmentShift = new float[1];

    /// <summary>Quads kept (0: nothing kept).</summary>
    public int Count { get; private set; }

    /// <summary>The texture the first quads were asked for on.</summary>
    public uint Texture => Count > 0 ? segmentTexture[0] : 0;

    /// <summary>Stretches of quads asked for on one texture and given one shift, in the order drawn.</summary>
    public int Segments { get; private set; }

    /// <summary>Where each stretch starts, in quads from the first.</summary>
    public ReadOnlySpan<int> SegmentFirsts => segmentFirst.AsSpan(0, Segments);

    /// <summary>The texture each stretch's quads were asked for on.</summary>
    public ReadOnlySpan<uint> SegmentTextures => segmentTexture.AsSpan(0, Segments);

    /// <summary>The shift each stretch's quads were given.</summary>
    public ReadOnlySpan<float> SegmentShifts => segmentShift.AsSpan(0, Segments);

    /// <summary>The colour the painter was left with when the drawing ended.</summary>
    public Color LastColor { get; set; }

    /// <summary>What the drawing was made from, as its owner compares it.</summary>
    public RecordingKey Key;

    /// <summary>
    /// What the last draw that was not sent again was made from. A drawing is kept only once it was drawn the
    /// same twice in a row: a text that moves every frame (a rising money sign) would be copied for nothing.
    /// </summary>
    public RecordingKey Seen;

    /// <summary>The kept corners, four a quad.</summary>
    public ReadOnlySpan<QuadBatch.Vertex> Vertices => vertices.AsSpan(0, Count * 4);

    /// <summary>Forgets what was kept.</summary>
    public void Clear()
    {
        Count = 0;
        Segments = 0;
    }

    /// <summary>Keeps <paramref name="quads"/> (four corners a quad) in stretches starting at <paramref name="firsts"/>, each asked for on its texture and given its shift.</summary>
    internal unsafe void Keep(QuadBatch.Vertex* quads, int count, ReadOnlySpan<int> firsts, ReadOnlySpan<uint> textures, ReadOnlySpan<float> shifts)
    {
        int n = count * 4;
        if (vertices.Length < n)
        {
            vertices = new QuadBatch.Vertex[Math.Max(n, vertices.Length * 2)];
        }

        if (segmentFirst.Length < firsts.Length)
        {
            int m = Math.Max(firsts.Length, segmentFirst.Length * 2);
            segmentFirst = new int[m];
            segmentTexture = new uint[m];
            segmentShift = new float[m];
        }

        new ReadOnlySpan<QuadBatch.Vertex>(quads, n).CopyTo(vertices);
        firsts.CopyTo(segmentFirst);
        textures.CopyTo(segmentTexture);
        shifts.CopyTo(segmentShift);
        Count = count;
        Segments = firsts.Length;
    }
}

/// <summary>
/// What a kept drawing was made from: the object's map to the window, its rectangle, its colours, and a
/// number and object of the owner's (the text's layout and its version, or the sprite).
/// </summary>
internal struct RecordingKey : IEquatable<RecordingKey>
{
    public Affine2 World;
    public float X, Y, W, H;
    public Color First;
    public Color Second;
    public float Extra;
    public int Version;
    public object? Owner;

    public readonly bool Equals(RecordingKey o) =>
        World.A == o.World.A && World.B == o.World.B && World.C == o.World.C && World.D == o.World.D && World.Tx == o.World.Tx && World.Ty == o.World.Ty &&
        X == o.X && Y == o.Y && W == o.W && H == o.H && First.Equals(o.First) && Second.Equals(o.Second) && Extra == o.Extra &&
        Version == o.Version && ReferenceEquals(Owner, o.Owner);

    public override readonly bool Equals(object? obj) => obj is RecordingKey k && Equals(k);

    public override readonly int GetHashCode() => HashCode.Combine(World.Tx, World.Ty, X, Y, Version, Owner);
}
