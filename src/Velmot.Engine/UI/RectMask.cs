namespace Velmot.Engine.UI;

/// <summary>Clips the drawing and the pointer of the object's descendants to its rectangle (scroll views).</summary>
public sealed class RectMask : Component
{
}
