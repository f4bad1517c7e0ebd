using System.Runtime.InteropServices;
using Raylib_cs;

namespace Velmot.Engine.Raylib;

/// <summary>
/// The vertex batch the scene is drawn into: several large buffers instead of raylib's one.
/// <para>
/// Every shader or scissor change sends the batch to the driver. With one buffer, the next send overwrites
/// the buffer the driver is still drawing from, and a software GL then waits until everything drawn so far
/// is rasterised, in the middle of the frame. With buffers taken in turn each send writes one the driver is
/// done with, and the frame's drawing overlaps the game's own work. A buffer holds a whole stage of a
/// thousand workers, so such a frame is sent once, at the end: in parts of a round a thousand workers come to
/// some 17,000 quads, and a frame that overflows its buffer is sent in the middle, inside the frame's time.
/// </para>
/// </summary>
internal sealed unsafe class FrameBatch : IDisposable
{
    /// <summary>Buffers taken in turn.</summary>
    public const int Buffers = 4;

    /// <summary>Quads a buffer holds.</summary>
    public const int Quads = 32768;

    private RenderBatch* batch;

    /// <summary>Makes the batch raylib's active one (made on first use; it stays active until disposed).</summary>
    public void Activate()
    {
        if (batch != null)
        {
            return;
        }

        batch = (RenderBatch*)NativeMemory.AllocZeroed((nuint)sizeof(RenderBatch));
        *batch = Rlgl.LoadRenderBatch(Buffers, Quads);
        Rlgl.SetRenderBatchActive(batch);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (batch == null)
        {
            return;
        }

        // Back to raylib's own batch (this sends what is left in ours) before ours is freed.
        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(*batch);
        NativeMemory.Free(batch);
        batch = null;
    }
}
