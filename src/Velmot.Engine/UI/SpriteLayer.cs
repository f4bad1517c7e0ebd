using System.Numerics;

namespace Velmot.Engine.UI;

/// <summary>
/// One picture of a layered sprite: <see cref="Sprite"/> drawn in the box <see cref="Min"/> + <see cref="Size"/>
/// of its own local units (y up), carried into the layered sprite's rectangle by <see cref="ToImage"/>, which
/// maps those units to fractions of the rectangle ((0, 0) the lower-left corner, (1, 1) the upper-right
/// one), and tinted by <see cref="Tint"/>.
/// </summary>
public readonly record struct SpriteLayer(Sprite Sprite, Vector2 Min, Vector2 Size, Matrix3x2 ToImage, Color Tint);
