namespace Velmot.Engine.Animation;

/// <summary>Reading and setting the properties a clip's curves drive, shared by the animator and the pose sheets.</summary>
internal static class AnimatedValues
{
    /// <summary>The property's value on <paramref name="t"/> (the alpha of its first graphic, 1 without one).</summary>
    public static float Get(AnimatedProperty p, Transform t) => p switch
    {
        AnimatedProperty.PositionX => t.LocalPosition.X,
        AnimatedProperty.PositionY => t.LocalPosition.Y,
        AnimatedProperty.Rotation => t.LocalRotation,
        AnimatedProperty.ScaleX => t.LocalScale.X,
        AnimatedProperty.ScaleY => t.LocalScale.Y,
        AnimatedProperty.Alpha => t.GameObject.GetComponent<UI.Graphic>()?.Color.A ?? 1f,
        _ => 0f,
    };

    /// <summary>Sets a property of the transform itself; false for one of its graphic (the alpha), which the caller sets.</summary>
    public static bool SetOnTransform(AnimatedProperty p, Transform t, float v)
    {
        switch (p)
        {
            case AnimatedProperty.PositionX:
                t.LocalPosition = t.LocalPosition with { X = v };
                return true;
            case AnimatedProperty.PositionY:
                t.LocalPosition = t.LocalPosition with { Y = v };
                return true;
            case AnimatedProperty.Rotation:
                t.LocalRotation = v;
                return true;
            case AnimatedProperty.ScaleX:
                t.LocalScale = t.LocalScale with { X = v };
                return true;
            case AnimatedProperty.ScaleY:
                t.LocalScale = t.LocalScale with { Y = v };
                return true;
            default:
                return false;
        }
    }

    /// <summary>Sets the alpha of a graphic.</summary>
    public static void SetAlpha(UI.Graphic? g, float v)
    {
        if (g != null)
        {
            g.Color = g.Color.WithAlpha(v);
        }
    }
}
