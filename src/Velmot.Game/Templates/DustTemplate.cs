/*
 * Builds the dust object as nine hidden grains under one root, then gives that root a SpallEffect,
 * which collects the children with an image when Play first runs and from then on moves, scales
 * and fades them.
 */
using System.Numerics;
using Velmot.Engine;
using Velmot.Engine.UI;
using Velmot.Game.Gameplay;

namespace Velmot.Game.Templates;

/// <summary>The dust of a dig ("ps_spall"): a few grains in stone and earth colours that burst out once.</summary>
public static class DustTemplate
{
    /// <summary>The asset key.</summary>
    public const string Key = "ps_spall";

    /// <summary>The template itself.</summary>
    public static readonly Template Template = new(Key, Build);

    private static readonly Color[] GrainColors =
    {
        Color.FromHex(0xD9CBB5), Color.FromHex(0xB89C7A), Color.FromHex(0xEFE6D6), Color.FromHex(0x9E8566),
    };

    private static GameObject Build(Transform? parent)
    {
        GameObject root = new("ps_spall", parent);
        root.RectTransform.SizeDelta = new Vector2(1f, 1f);
        for (int i = 0; i < 9; i++)
        {
            GameObject grain = new("Grain" + i, root.Transform);
            // Sizes cycle through 7, 10 and 13: i = 5 gives 7 + 3 * 2 = 13.
            float size = 7f + (3f * (i % 3));
            grain.RectTransform.SizeDelta = new Vector2(size, size);
            // Zero scale here and zero alpha below keep a grain out of sight until Play sets both.
            grain.Transform.LocalScale = Vector3.Zero;
            Image img = grain.AddComponent<Image>();
            img.Sprite = GameplayArt.Grain;
            img.Color = GrainColors[i % GrainColors.Length].WithAlpha(0f);
            img.RaycastTarget = false;
        }

        root.AddComponent<SpallEffect>();
        return root;
    }
}
