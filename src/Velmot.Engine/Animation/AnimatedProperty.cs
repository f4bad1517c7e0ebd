namespace Velmot.Engine.Animation;

/// <summary>What an animation curve drives on the object at its path.</summary>
public enum AnimatedProperty
{
    /// <summary>Local position x.</summary>
    PositionX,

    /// <summary>Local position y.</summary>
    PositionY,

    /// <summary>Local rotation in degrees.</summary>
    Rotation,

    /// <summary>Local scale x.</summary>
    ScaleX,

    /// <summary>Local scale y.</summary>
    ScaleY,

    /// <summary>Alpha of the object's graphic.</summary>
    Alpha,
}
