namespace Velmot.Engine.Raylib;

/// <summary>A corner of a polygon being drawn: a local position and its texture coordinates.</summary>
/// <param name="X">Local x (design units, y up).</param>
/// <param name="Y">Local y.</param>
/// <param name="U">Texture u (0 left).</param>
/// <param name="V">Texture v (0 top).</param>
public readonly record struct ClipVertex(float X, float Y, float U, float V);
