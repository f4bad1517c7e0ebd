using System.Numerics;
using Velmot.Engine;
using Velmot.Engine.UI;

namespace Velmot.Window.Tests;

/// <summary>
/// A particles graphic draws each of its copies exactly as an image of the copy's size on a child object at
/// its place and scale: the same picture, pixel for pixel, in every way a copy can be drawn.
/// </summary>
[Collection(RuntimeCollection.Name)]
public sealed class ParticlesTests
{
    // Long enough for every size and scale of the grains to be baked, and for a change on the fourth frame to
    // be drawn a few times after it.
    private const double Seconds = 0.3;

    private static readonly Sprite Grain = new("test_grain", new[] { Shape.Ellipse(0f, 0f, 1f, 1f, Color.White) });

    // A grain with a smaller one of another colour inside it, in one picture.
    private static readonly Sprite Layered = new("test_layered_grain", new[]
    {
        new SpriteLayer(Grain, Vector2.Zero, Vector2.One, Matrix3x2.Identity, new Color(0.9f, 0.6f, 0.3f)),
        new SpriteLayer(Grain, Vector2.Zero, Vector2.One, Matrix3x2.CreateScale(0.5f) * Matrix3x2.CreateTranslation(0.25f, 0.25f), new Color(0.2f, 0.3f, 0.9f)),
    });

    public static TheoryData<string> Cases => new()
    {
        "baked grains",
        "plain squares",
        "a layered sprite",
        "greyed",
        "tinted by the graphic",
        "moved on the fourth frame",
        "moved on the fourth frame, inside a kept drawing",
    };

    [DisplayTheory]
    [MemberData(nameof(Cases))]
    public void Each_copy_is_drawn_as_an_image_on_a_child_would_be(string change)
    {
        PngImage asParticles = SceneCapture.Capture(() => Build(particles: true, change), Seconds);
        PngImage asChildren = SceneCapture.Capture(() => Build(particles: false, change), Seconds);
        PngImage empty = SceneCapture.Capture(() => Build(particles: false, change, copies: false), Seconds);

        Assert.True(asChildren.CountDiffering(empty, 0) > 0, $"{change}: the copies draw nothing, so this tests nothing");
        int differing = asParticles.CountDiffering(asChildren, 0);
        Assert.True(differing == 0, $"{change}: {differing} pixels differ between the particles and the child images");
    }

    // Copies as they are at some moment of a burst: three sizes, scales growing with the index, fading out,
    // one at scale zero and one wholly faded (both draw nothing), overlapping so that their order shows.
    private static Particle[] Copies(bool moved)
    {
        Color[] colors = { Color.FromHex(0xD9CBB5), Color.FromHex(0xB89C7A), Color.FromHex(0x5E8566) };
        List<Particle> all = new();
        for (int i = 0; i < 9; i++)
        {
            float size = 14f + (6f * (i % 3));
            float s = i == 4 ? 0f : 0.6f + (0.15f * i);
            float alpha = i == 6 ? 0f : 1f - (0.08f * i);
            Vector2 at = new((i * 23f) - 90f, (i % 2 == 0 ? 15f : -10f) + (moved ? 31.5f : 0f));
            all.Add(new Particle(at, new Vector2(s, s * (i == 7 ? 1.5f : 1f)), new Vector2(size, size), colors[i % 3].WithAlpha(alpha)));
        }

        return all.ToArray();
    }

    private static void Build(bool particles, string change, bool copies = true)
    {
        SceneCapture.Box("Background", new Vector2(360, 640), new Vector2(720, 1280), new Color(0.15f, 0.2f, 0.3f));

        // Turned, scaled and mirrored above, as a piece of a building on a stage might be.
        GameObject holder = new("Holder");
        holder.Transform.LocalPosition = new Vector3(360f, 640f, 0f);
        holder.Transform.LocalScale = new Vector3(-1.6f, 1.4f, 1f);
        holder.Transform.LocalRotation = 12f;
        if (change.EndsWith("inside a kept drawing", StringComparison.Ordinal))
        {
            holder.Transform.KeepsDrawing = true;
        }

        GameObject burst = new("Burst", holder.Transform);
        burst.RectTransform.SizeDelta = new Vector2(1f, 1f);
        if (!copies)
        {
            return;
        }

        Sprite? sprite = change switch
        {
            "plain squares" => null,
            "a layered sprite" => Layered,
            _ => Grain,
        };
        Material? material = change == "greyed" ? new Material("g", "ui/gray") : null;
        Color tint = change == "tinted by the graphic" ? new Color(0.5f, 1f, 0.8f, 0.7f) : Color.White;
        bool moves = change.StartsWith("moved", StringComparison.Ordinal);
        Particle[] first = Copies(moved: false);
        Particle[] later = Copies(moved: true);

        if (particles)
        {
            Particles p = burst.AddComponent<Particles>();
            p.Sprite = sprite;
            p.Material = material;
            p.Color = tint;
            p.Count = first.Length;
            for (int i = 0; i < first.Length; i++)
            {
                p.Set(i, first[i]);
            }

            if (moves)
            {
                burst.AddComponent<AtFourthFrame>().Act = () =>
                {
                    for (int i = 0; i < later.Length; i++)
                    {
                        p.Set(i, later[i]);
                    }

                    p.Changed();
                };
            }

            return;
        }

        List<(Transform T, Image Image)> children = new();
        foreach (Particle c in first)
        {
            GameObject child = new("Copy", burst.Transform);
            child.RectTransform.SizeDelta = c.Size;
            Image image = child.AddComponent<Image>();
            image.Sprite = sprite;
            image.DrawWhenEmpty = sprite == null;
            image.Material = material;
            image.Color = c.Color * tint;
            Place(child.Transform, c);
            children.Add((child.Transform, image));
        }

        if (moves)
        {
            burst.AddComponent<AtFourthFrame>().Act = () =>
            {
                for (int i = 0; i < later.Length; i++)
                {
                    Place(children[i].T, later[i]);
                }
            };
        }
    }

    private static void Place(Transform t, Particle c)
    {
        t.LocalPosition = new Vector3(c.Position, 0f);
        t.LocalScale = new Vector3(c.Scale, 1f);
    }
}
