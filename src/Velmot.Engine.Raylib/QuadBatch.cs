using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Velmot.Engine.Raylib;

/// <summary>
/// The scene's own vertex batch: textured, coloured quads written straight into memory and sent to the
/// driver in one upload and one draw call per run of quads on the same texture.
/// <para>
/// raylib's batch takes every vertex through three or four calls into the native library (colour, texture
/// coordinate, position, with the limit checks of each); a sprite costs a dozen such calls. A thousand-worker
/// stage is some ten thousand quads a frame, so those calls were most of the frame. Here a quad is four
/// stores into an array.
/// </para>
/// <para>
/// A second texture can be bound beside the run's own for the whole batch (the font): its quads carry texture
/// coordinates shifted by <see cref="SecondShift"/> across, and the pair shader samples it for them. A text
/// over every sprite (the money sign over each worker's coin) then no longer cuts the batch into a run per
/// quad: a thousand workers had made two thousand runs, a draw call each, which a software GL takes some
/// twenty microseconds to set up.
/// </para>
/// <para>
/// The batch is sent when the frame ends (<see cref="Flush"/> from the window), when a shader or a scissor
/// change needs what came before drawn first, and when a buffer is full. Buffers are taken in turn, so an
/// upload never writes a buffer the driver may still be reading: a software GL would otherwise wait there
/// for everything drawn so far.
/// </para>
/// </summary>
internal sealed unsafe class QuadBatch : IDisposable
{
    /// <summary>Quads a buffer holds: 65,536 vertices, all that 16-bit indices reach.</summary>
    public const int QuadsPerBuffer = 16384;

    /// <summary>Buffers taken in turn.</summary>
    public const int Buffers = 4;

    /// <summary>How far across the quads on the second texture have their texture coordinates moved.</summary>
    public const float SecondShift = 2f;

    // Runs of one texture a buffer holds: as many as it holds quads, so that a run per quad never sends the
    // batch in the middle of a frame.
    private const int MaxRuns = QuadsPerBuffer;

    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;
    private const int UniformVec4 = 3;
    private const int UniformInt = 4;
    private const int PositionAttribute = 0;
    private const int TexCoordAttribute = 1;
    private const int ColorAttribute = 3;

    private readonly uint[] vaos = new uint[Buffers];
    private readonly uint[] vbos = new uint[Buffers];
    private readonly uint[] runTexture = new uint[MaxRuns];
    private readonly int[] runFirst = new int[MaxRuns];
    private readonly int[] runCount = new int[MaxRuns];
    private readonly bool[] runPaired = new bool[MaxRuns];

    private Vertex* vertices;
    private uint indexBuffer;
    private int current;
    private int quads;
    private int runs;
    private uint shaderId;
    private int* shaderLocs;
    private uint pairShaderId;
    private int* pairLocs;
    private int pairSecondLoc = -1;
    private uint secondTexture;

    // Whether a run written since the last send is drawn with the pair shader.
    private bool anyPaired;

    // The texture of the last run written since the last send (0: none), for the quick way into it.
    private uint openTexture;

    // A drawing being kept (see BeginRecording): where its quads start, the sends so far, and its stretches of
    // quads asked for on one texture and given one shift (where each starts, from the drawing's first quad).
    private bool recording;
    private int recordFrom;
    private long recordSends;
    private int[] segmentFirst = new int[8];
    private uint[] segmentTexture = new uint[8];
    private float[] segmentShift = new float[8];
    private int segments;

    /// <summary>Quads written since the last send.</summary>
    public int Pending => quads;

    /// <summary>Times the batch was sent to the driver (for tests and the benchmark).</summary>
    public long Sends { get; private set; }

    /// <summary>The corners written since the last send (for tests).</summary>
    internal ReadOnlySpan<Vertex> PendingVertices => vertices == null ? default : new ReadOnlySpan<Vertex>(vertices, quads * 4);

    /// <summary>A run written since the last send: its texture, first quad, quads and whether it is paired (for tests).</summary>
    internal (uint Texture, int First, int Count, bool Paired) Run(int i) => (runTexture[i], runFirst[i], runCount[i], runPaired[i]);

    /// <summary>Whether the GL objects were made (the first quad makes them).</summary>
    public bool Created => vertices != null;

    /// <summary>Runs written since the last send.</summary>
    public int PendingRuns => runs;

    /// <summary>Whether quads on the second texture join the run they fall in (a pair shader and the texture are set, no other shader).</summary>
    public bool Pairing => secondTexture != 0 && pairShaderId != 0 && shaderId == 0;

    /// <summary>
    /// The texture bound beside every run, and the shader that samples it (its sampler uniform at
    /// <paramref name="samplerLoc"/>) for quads whose texture coordinates are moved by <see cref="SecondShift"/>.
    /// A shader of 0 turns the pairing off. Sends what was drawn before.
    /// </summary>
    public void SetSecond(uint texture, Shader pairShader, int samplerLoc)
    {
        if (texture == secondTexture && pairShader.Id == pairShaderId && samplerLoc == pairSecondLoc)
        {
            return;
        }

        Flush();
        secondTexture = texture;
        pairShaderId = samplerLoc >= 0 ? pairShader.Id : 0;
        pairLocs = pairShaderId != 0 ? pairShader.Locs : null;
        pairSecondLoc = pairShaderId != 0 ? samplerLoc : -1;
    }

    /// <summary>
    /// Room for one quad on <paramref name="texture"/>: four vertices to fill, in order around the quad (the
    /// quad is the triangles 0-1-2 and 0-2-3). Sends the batch first when it is full.
    /// </summary>
    public Vertex* Reserve(uint texture) => Reserve(texture, out _);

    /// <summary>
    /// As <see cref="Reserve(uint)"/>; <paramref name="uShift"/> is what to add to the quad's texture
    /// coordinates across: <see cref="SecondShift"/> when the quad is on the second texture and joins the
    /// run it falls in, else 0.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vertex* Reserve(uint texture, out float uShift)
    {
        // The usual quad: on the texture of the run it falls in, not the second one, with room left. Its run
        // only grows. (While a drawing is kept there is no open texture, so each of its quads is seen below.)
        // Inlined into the painter's quads; the rest is a call of its own.
        if (runs > 0 && texture == openTexture && quads < QuadsPerBuffer && texture != secondTexture)
        {
            uShift = 0f;
            runCount[runs - 1]++;
            return vertices + (quads++ * 4);
        }

        return ReserveNewRun(texture, out uShift);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private Vertex* ReserveNewRun(uint texture, out float uShift)
    {
        uint asked = texture;

        if (vertices == null)
        {
            Create();
        }
        else if (quads == QuadsPerBuffer)
        {
            Flush();
        }

        // The pair shader reads two textures for every pixel, so a run is drawn with it only from its first
        // text on: the sky and the stage before it are drawn with the plain shader.
        uShift = 0f;
        bool second = texture == secondTexture && runs > 0 && Pairing;
        if (second)
        {
            uShift = SecondShift;
            texture = runTexture[runs - 1];
        }

        if (runs == 0 || runTexture[runs - 1] != texture || (second && !runPaired[runs - 1]))
        {
            if (runs == MaxRuns)
            {
                Flush();
            }

            runTexture[runs] = texture;
            runFirst[runs] = quads;
            runCount[runs] = 0;
            runPaired[runs] = second;
            anyPaired |= second;
            runs++;
        }

        runCount[runs - 1]++;
        if (recording)
        {
            if (segments == 0 || asked != segmentTexture[segments - 1] || uShift != segmentShift[segments - 1])
            {
                AddSegment(quads - recordFrom, asked, uShift);
            }

            openTexture = 0;
        }
        else
        {
            openTexture = runTexture[runs - 1];
        }

        return vertices + (quads++ * 4);
    }

    /// <summary>Whether a drawing is being kept (between <see cref="BeginRecording"/> and <see cref="EndRecording"/>).</summary>
    public bool Recording => recording;

    /// <summary>
    /// Starts keeping what is drawn from now on, for <see cref="EndRecording"/>: a drawing that sends the same
    /// quads every frame can then be sent again with <see cref="TryReplay"/>. False, and nothing started, while
    /// another drawing is being kept (one it is part of): only the outer one is kept, with this one in it.
    /// </summary>
    public bool BeginRecording()
    {
        if (recording)
        {
            return false;
        }

        if (vertices == null)
        {
            Create();
        }

        recording = true;
        recordFrom = quads;
        recordSends = Sends;
        segments = 0;
        openTexture = 0;
        return true;
    }

    private void AddSegment(int first, uint texture, float shift)
    {
        if (segments == segmentFirst.Length)
        {
            Array.Resize(ref segmentFirst, segments * 2);
            Array.Resize(ref segmentTexture, segments * 2);
            Array.Resize(ref segmentShift, segments * 2);
        }

        segmentFirst[segments] = first;
        segmentTexture[segments] = texture;
        segmentShift[segments] = shift;
        segments++;
    }

    /// <summary>
    /// Ends what <see cref="BeginRecording"/> started and keeps the quads drawn since in <paramref name="into"/>,
    /// with the textures they were asked for on and the shifts they were given. Nothing is kept (and false
    /// returned) when there were none or when the batch was sent in between.
    /// </summary>
    public bool EndRecording(QuadRecording into)
    {
        if (!recording)
        {
            into.Clear();
            return false;
        }

        recording = false;
        openTexture = runs > 0 ? runTexture[runs - 1] : 0;
        if (Sends != recordSends || quads <= recordFrom)
        {
            into.Clear();
            return false;
        }

        into.Keep(vertices + (recordFrom * 4), quads - recordFrom, segmentFirst.AsSpan(0, segments), segmentTexture.AsSpan(0, segments), segmentShift.AsSpan(0, segments));
        return true;
    }

    /// <summary>
    /// Sends the kept quads again, exactly as drawing them one by one would: into the same runs, with the same
    /// texture coordinates. False (and nothing sent) where that cannot be had from what was kept: where the
    /// batch would give a stretch of them another shift for the second texture than it gave it then (their
    /// coordinates were rounded with it), or would be sent in their middle. The drawing then draws itself
    /// again. While another drawing is kept, the quads sent again become part of it.
    /// </summary>
    public bool TryReplay(QuadRecording kept)
    {
        int n = kept.Count;
        int stretches = kept.Segments;
        if (n == 0 || quads + n > QuadsPerBuffer || runs + stretches > MaxRuns)
        {
            return false;
        }

        // The shift each stretch's first quad would be given: on the second texture, none where it opens the
        // batch and the pair's after that; on any other, none.
        bool pairing = Pairing;
        ReadOnlySpan<uint> textures = kept.SegmentTextures;
        ReadOnlySpan<float> shifts = kept.SegmentShifts;
        for (int s = 0; s < stretches; s++)
        {
            float shift = textures[s] == secondTexture && pairing && (runs > 0 || s > 0) ? SecondShift : 0f;
            if (shift != shifts[s])
            {
                return false;
            }
        }

        // Each stretch's first quad finds its run as any would; the rest of the stretch, asked for on the same
        // texture, goes where the first went: into its run, with its shift.
        ReadOnlySpan<int> firsts = kept.SegmentFirsts;
        ReadOnlySpan<Vertex> from = kept.Vertices;
        for (int s = 0; s < stretches; s++)
        {
            int first = firsts[s];
            int count = (s + 1 < stretches ? firsts[s + 1] : n) - first;
            Vertex* to = Reserve(textures[s], out _);
            runCount[runs - 1] += count - 1;
            quads += count - 1;
            from.Slice(first * 4, count * 4).CopyTo(new Span<Vertex>(to, count * 4));
        }

        return true;
    }

    /// <summary>
    /// Sends the kept quads again one by one, where <see cref="TryReplay"/> cannot: each stretch takes the shift
    /// the batch gives it now (its texture coordinates moved by the difference), and the batch is sent where it
    /// fills up. For the part of a kept drawing that comes after one drawn afresh, which cannot be left undrawn.
    /// </summary>
    public void ReplayOneByOne(QuadRecording kept)
    {
        int n = kept.Count;
        int stretches = kept.Segments;
        ReadOnlySpan<int> firsts = kept.SegmentFirsts;
        ReadOnlySpan<uint> textures = kept.SegmentTextures;
        ReadOnlySpan<float> shifts = kept.SegmentShifts;
        ReadOnlySpan<Vertex> from = kept.Vertices;
        for (int s = 0; s < stretches; s++)
        {
            int end = s + 1 < stretches ? firsts[s + 1] : n;
            for (int q = firsts[s]; q < end; q++)
            {
                Vertex* to = Reserve(textures[s], out float shift);
                float du = shift - shifts[s];
                for (int k = 0; k < 4; k++)
                {
                    Vertex v = from[(q * 4) + k];
                    v.U += du;
                    to[k] = v;
                }
            }
        }
    }

    /// <summary>Draws the next sends with <paramref name="shader"/> (sends what was drawn with the last one first).</summary>
    public void UseShader(Shader shader)
    {
        Flush();
        shaderId = shader.Id;
        shaderLocs = shader.Locs;
    }

    /// <summary>Back to raylib's default shader (sends what was drawn with the last one first).</summary>
    public void UseDefaultShader()
    {
        Flush();
        shaderId = 0;
        shaderLocs = null;
    }

    /// <summary>Sends the quads written so far to the driver, under the current projection and shader.</summary>
    public void Flush()
    {
        if (quads == 0)
        {
            runs = 0;
            openTexture = 0;
            anyPaired = false;
            return;
        }

        // Whatever went through raylib's own batch came first.
        Rlgl.DrawRenderBatchActive();

        uint shader = shaderId != 0 ? shaderId : Rlgl.GetShaderIdDefault();
        int* locs = shaderLocs != null ? shaderLocs : Rlgl.GetShaderLocsDefault();
        Matrix4x4 mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        bool paired = anyPaired;
        if (paired)
        {
            Rlgl.EnableShader(pairShaderId);
            SetCommonUniforms(pairLocs, mvp);
            int unit = 1;
            Rlgl.SetUniform(pairSecondLoc, &unit, UniformInt, 1);
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(secondTexture);
        }

        Rlgl.EnableShader(shader);
        SetCommonUniforms(locs, mvp);
        uint bound = shader;

        Rlgl.EnableVertexArray(vaos[current]);
        Rlgl.UpdateVertexBuffer(vbos[current], vertices, quads * 4 * sizeof(Vertex), 0);
        Rlgl.ActiveTextureSlot(0);
        for (int i = 0; i < runs; i++)
        {
            uint wanted = runPaired[i] ? pairShaderId : shader;
            if (wanted != bound)
            {
                Rlgl.EnableShader(wanted);
                bound = wanted;
            }

            Rlgl.EnableTexture(runTexture[i]);
            Rlgl.DrawVertexArrayElements(runFirst[i] * 6, runCount[i] * 6, null);
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        if (paired)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }

        Rlgl.DisableShader();
        Sends++;
        quads = 0;
        recordFrom = 0;
        runs = 0;
        openTexture = 0;
        anyPaired = false;
        current = (current + 1) % Buffers;
    }

    private static void SetCommonUniforms(int* locs, Matrix4x4 mvp)
    {
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        int colorLoc = locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (colorLoc != -1)
        {
            Vector4 white = Vector4.One;
            Rlgl.SetUniform(colorLoc, &white, UniformVec4, 1);
        }

        int samplerLoc = locs[(int)ShaderLocationIndex.MapAlbedo];
        if (samplerLoc != -1)
        {
            int unit = 0;
            Rlgl.SetUniform(samplerLoc, &unit, UniformInt, 1);
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (vertices == null)
        {
            return;
        }

        for (int i = 0; i < Buffers; i++)
        {
            Rlgl.UnloadVertexArray(vaos[i]);
            Rlgl.UnloadVertexBuffer(vbos[i]);
        }

        Rlgl.UnloadVertexBuffer(indexBuffer);
        NativeMemory.Free(vertices);
        vertices = null;
    }

    private void Create()
    {
        vertices = (Vertex*)NativeMemory.Alloc((nuint)(QuadsPerBuffer * 4), (nuint)sizeof(Vertex));
        ushort* indices = (ushort*)NativeMemory.Alloc((nuint)(QuadsPerBuffer * 6), sizeof(ushort));
        try
        {
            for (int q = 0; q < QuadsPerBuffer; q++)
            {
                ushort v = (ushort)(q * 4);
                ushort* i = indices + (q * 6);
                i[0] = v;
                i[1] = (ushort)(v + 1);
                i[2] = (ushort)(v + 2);
                i[3] = v;
                i[4] = (ushort)(v + 2);
                i[5] = (ushort)(v + 3);
            }

            for (int b = 0; b < Buffers; b++)
            {
                vaos[b] = Rlgl.LoadVertexArray();
                Rlgl.EnableVertexArray(vaos[b]);
                vbos[b] = Rlgl.LoadVertexBuffer(null, QuadsPerBuffer * 4 * sizeof(Vertex), true);
                Rlgl.SetVertexAttribute(PositionAttribute, 2, GlFloat, false, sizeof(Vertex), 0);
                Rlgl.EnableVertexAttribute(PositionAttribute);
                Rlgl.SetVertexAttribute(TexCoordAttribute, 2, GlFloat, false, sizeof(Vertex), 8);
                Rlgl.EnableVertexAttribute(TexCoordAttribute);
                Rlgl.SetVertexAttribute(ColorAttribute, 4, GlUnsignedByte, true, sizeof(Vertex), 16);
                Rlgl.EnableVertexAttribute(ColorAttribute);
                if (b == 0)
                {
                    indexBuffer = Rlgl.LoadVertexBufferElement(indices, QuadsPerBuffer * 6 * sizeof(ushort), false);
                }
                else
                {
                    Rlgl.EnableVertexBufferElement(indexBuffer);
                }
            }

            Rlgl.DisableVertexArray();
        }
        finally
        {
            NativeMemory.Free(indices);
        }
    }

    /// <summary>One corner of a quad: window pixels, texture coordinates, colour (red in the lowest byte).</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct Vertex
    {
        public float X;
        public float Y;
        public float U;
        public float V;
        public uint Rgba;

        /// <summary>Sets the corner.</summary>
        public void Set(float x, float y, float u, float v, uint rgba)
        {
            X = x;
            Y = y;
            U = u;
            V = v;
            Rgba = rgba;
        }
    }
}
