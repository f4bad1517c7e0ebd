using System.Numerics;
using Velmot.Engine;
using Velmot.Engine.UI;
using Velmot.Game.Gameplay;

namespace Velmot.Game.Templates;

/// <summary>
/// The dust of a dig ("ps_spall"): a few grains in stone and earth colours that burst out once. The grains are
/// copies drawn by the object's <see cref="Particles"/>, not objects of their own.
/// </summary>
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

    /// <summary>How many grains a burst has.</summary>
    public const int Grains = 9;

    private static GameObject Build(Transform? parent)
    {
        GameObject root = new("ps_spall", parent);
        root.RectTransform.SizeDelta = new Vector2(1f, 1f);
        Particles grains = root.AddComponent<Particles>();
        grains.Sprite = GameplayArt.Grain;
        grains.RaycastTarget = false;
        grains.Count = Grains;
        for (int i = 0; i < Grains; i++)
        {
            float size = 7f + (3f * (i % 3));
            grains.Set(i, new Particle(Vector2.Zero, Vector2.Zero, new Vector2(size, size), GrainColors[i % GrainColors.Length].WithAlpha(0f)));
        }

        root.AddComponent<SpallEffect>();
        return root;
    }
}
