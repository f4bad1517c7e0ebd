using System.Numerics;

namespace Velmot.Engine.UI;

/// <summary>
/// Puts the images of a part of the scene, as they stand, into one layered sprite: a figure's limbs in one pose
/// become one picture that the renderer bakes and draws as a single quad.
/// </summary>
public static class SpriteComposer
{
    /// <summary>
    /// The images of <paramref name="parts"/> and everything under them (active objects only, in drawing
    /// order) as one layered sprite for a rectangle <paramref name="rectMin"/> + <paramref name="rectSize"/>
    /// of <paramref name="space"/>'s local units. Every part must lie under <paramref name="space"/>. Images
    /// with a material or a cut fill, or that are wholly transparent, are left out.
    /// </summary>
    public static Sprite Compose(string name, Transform space, Vector2 rectMin, Vector2 rectSize, IReadOnlyList<Transform> parts)
    {
        if (!(rectSize.X != 0f && rectSize.Y != 0f))
        {
            throw new ArgumentException("the rectangle of a layered sprite needs a size", nameof(rectSize));
        }

        Matrix3x2 toFraction = Matrix3x2.CreateTranslation(-rectMin) * Matrix3x2.CreateScale(1f / rectSize.X, 1f / rectSize.Y);
        List<SpriteLayer> layers = new();
        for (int i = 0; i < parts.Count; i++)
        {
            Transform part = parts[i];
            Matrix3x2 above = Matrix3x2.Identity;
            for (Transform? t = part.Parent; t != space; t = t.Parent)
            {
                if (t == null)
                {
                    throw new ArgumentException($"'{part.GameObject.Name}' does not lie under '{space.GameObject.Name}'", nameof(parts));
                }

                above *= Local(t);
            }

            Walk(part, above * toFraction, layers);
        }

        return new Sprite(name, layers.ToArray());
    }

    /// <summary>The map of a transform relative to its parent: scale, then turn (degrees, counter-clockwise), then move.</summary>
    public static Matrix3x2 Local(Transform t)
    {
        Vector3 p = t.LocalPosition;
        Vector3 s = t.LocalScale;
        return Matrix3x2.CreateScale(s.X, s.Y) * Matrix3x2.CreateRotation(t.LocalRotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(p.X, p.Y);
    }

    // The object's own images, then its children's, as the renderer draws them.
    private static void Walk(Transform t, in Matrix3x2 parentToImage, List<SpriteLayer> layers)
    {
        GameObject go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed)
        {
            return;
        }

        Matrix3x2 toImage = Local(t) * parentToImage;
        if (toImage.GetDeterminant() == 0f)
        {
            return;
        }

        RectTransform rect = go.RectTransform;
        (Vector2 min, Vector2 size) = rect.LocalRect;
        List<Component> comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Image image && image.Enabled && !image.IsDestroyed && image.Sprite != null && image.Color.A > 0f
                && image.Material == null && (image.FillMethod == FillMethod.None || image.FillAmount >= 1f))
            {
                layers.Add(new SpriteLayer(image.Sprite, min, size, toImage, image.Color));
            }
        }

        List<Transform> children = rect.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            Walk(children[i], toImage, layers);
        }
    }
}
