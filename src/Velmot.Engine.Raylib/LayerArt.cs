using System.Numerics;
using Velmot.Engine.UI;

namespace Velmot.Engine.Raylib;

/// <summary>
/// One layer of a layered sprite as the bake reads it: the map back from the sprite's fractions to the layer's
/// own units, the layer's rectangle, its shapes with the layer's tint in their colours, each shape's box
/// (from the rectangle's lower-left corner) and the layer's box in the sprite's fractions.
/// </summary>
internal readonly record struct LayerArt(Matrix3x2 FromImage, Vector2 Min, Vector2 Size, Shape[] Shapes, Vector4[] Boxes, Vector4 FractionBox);
