using System.Numerics;
using System.Runtime.CompilerServices;

namespace Velmot.Engine.Raylib;

/// <summary>
/// A 2D affine map p' = (A·x + C·y + Tx, B·x + D·y + Ty). The renderer keeps one per scene object, from the
/// object's local space (design units, y up) to window pixels (y down), built down the tree as it walks.
/// </summary>
public readonly struct Affine2
{
    /// <summary>Creates the map from its six numbers.</summary>
    public Affine2(float a, float b, float c, float d, float tx, float ty)
    {
        A = a;
        B = b;
        C = c;
        D = d;
        Tx = tx;
        Ty = ty;
    }

    /// <summary>The identity map.</summary>
    public static Affine2 Identity => new(1f, 0f, 0f, 1f, 0f, 0f);

    /// <summary>x' per x.</summary>
    public float A { get; }

    /// <summary>y' per x.</summary>
    public float B { get; }

    /// <summary>x' per y.</summary>
    public float C { get; }

    /// <summary>y' per y.</summary>
    public float D { get; }

    /// <summary>x' offset.</summary>
    public float Tx { get; }

    /// <summary>y' offset.</summary>
    public float Ty { get; }

    /// <summary>The map of a transform relative to its parent: scale, then rotate (degrees, counter-clockwise), then move.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Affine2 FromTransform(Vector3 position, float rotationDegrees, Vector3 scale)
    {
        float c = 1f;
        float s = 0f;
        if (rotationDegrees != 0f)
        {
            float rad = rotationDegrees * (MathF.PI / 180f);
            c = MathF.Cos(rad);
            s = MathF.Sin(rad);
        }

        return new Affine2(c * scale.X, s * scale.X, -s * scale.Y, c * scale.Y, position.X, position.Y);
    }

    /// <summary>The map that applies <paramref name="inner"/> first and then this one.</summary>
    /// <remarks>
    /// Inlined: called for every figure and chunk of a crew, a call that hands six numbers back through memory
    /// cost the drawing a few percent.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Affine2 Then(in Affine2 inner)
    {
        return new Affine2(
            (A * inner.A) + (C * inner.B),
            (B * inner.A) + (D * inner.B),
            (A * inner.C) + (C * inner.D),
            (B * inner.C) + (D * inner.D),
            (A * inner.Tx) + (C * inner.Ty) + Tx,
            (B * inner.Tx) + (D * inner.Ty) + Ty);
    }

    /// <summary>Maps a point.</summary>
    public Vector2 Apply(float x, float y) => new((A * x) + (C * y) + Tx, (B * x) + (D * y) + Ty);

    /// <summary>Maps a point.</summary>
    public Vector2 Apply(Vector2 p) => Apply(p.X, p.Y);

    /// <summary>How much the map stretches lengths, on average (for choosing curve detail).</summary>
    public float MeanScale => MathF.Sqrt(MathF.Abs((A * D) - (B * C)));
}
