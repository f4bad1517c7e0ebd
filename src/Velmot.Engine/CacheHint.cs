using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Velmot.Engine;

/// <summary>
/// Asks the processor to start loading an object before it is needed. The per-frame walks (updates, tweens,
/// animators, the drawing) visit a thousand workers' objects scattered over the heap; read one after the
/// other, each miss waits for the one before. Asking for the next entries while the current one is worked
/// on lets the misses overlap.
/// </summary>
public static class CacheHint
{
    /// <summary>
    /// Starts loading the first two cache lines of <paramref name="o"/> (nothing for null). Only a hint: it
    /// never faults, so an object the collector has just moved costs nothing but the wasted hint.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Fetch(object? o)
    {
        if (Sse.IsSupported && o != null)
        {
            byte* p = (byte*)Unsafe.As<object, nint>(ref o);
            Sse.Prefetch0(p);
            Sse.Prefetch0(p + 64);
        }
    }

    /// <summary>Starts loading the first three cache lines of <paramref name="o"/> (nothing for null).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void FetchThree(object? o)
    {
        if (Sse.IsSupported && o != null)
        {
            byte* p = (byte*)Unsafe.As<object, nint>(ref o);
            Sse.Prefetch0(p);
            Sse.Prefetch0(p + 64);
            Sse.Prefetch0(p + 128);
        }
    }

    /// <summary>Starts loading the two cache lines from where <paramref name="item"/> lies (an entry of an array).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void FetchAt<T>(ref T item)
    {
        if (Sse.IsSupported)
        {
            byte* p = (byte*)Unsafe.AsPointer(ref item);
            Sse.Prefetch0(p);
            Sse.Prefetch0(p + 64);
        }
    }
}
