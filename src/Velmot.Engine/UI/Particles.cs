using System.Numerics;

namespace Velmot.Engine.UI;

/// <summary>
/// A handful of copies of one sprite drawn as part of this object, each with its own place, scale, size and
/// colour, and none with a scene object of its own: the grains of a burst of dust.
/// <para>
/// Each copy is drawn exactly as an image of its size on a child object at its place and scale would be (the
/// child's anchors and pivot in the middle, not turned), one after the other in their order, where the graphic
/// stands among this object's drawn components, and before its children. A copy of scale or alpha zero draws nothing. The sprite is
/// multiplied by the copy's colour and by <see cref="Graphic.Color"/>.
/// </para>
/// <para>
/// An effect moves its copies every frame: <see cref="Set"/> changes one without telling anyone, and
/// <see cref="Changed"/> tells the drawing once for all of them, where a child object per copy would tell it
/// three times a copy (place, scale and colour).
/// </para>
/// </summary>
public sealed class Particles : Graphic
{
    private Particle[] items = Array.Empty<Particle>();
    private int count;
    private Sprite? sprite;

    /// <summary>The picture every copy draws, or null for a plain square of its colour.</summary>
    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            if (ReferenceEquals(sprite, value))
            {
                return;
            }

            sprite = value;
            LookChanged();
        }
    }

    /// <summary>How many copies there are.</summary>
    public int Count
    {
        get => count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value == count)
            {
                return;
            }

            if (value > items.Length)
            {
                Array.Resize(ref items, value);
            }
            else if (value < count)
            {
                // Copies dropped and taken again later start from nothing, as new ones do.
                Array.Clear(items, value, count - value);
            }

            count = value;
            LookChanged();
        }
    }

    /// <summary>The copies, in drawing order.</summary>
    public ReadOnlySpan<Particle> Items => items.AsSpan(0, count);

    /// <summary>Copy <paramref name="index"/>.</summary>
    public Particle this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count)
            {
                throw new ArgumentOutOfRangeException(nameof(index), index, $"there are {count} copies");
            }

            return items[index];
        }
    }

    /// <summary>
    /// Changes copy <paramref name="index"/> without telling the drawing: call <see cref="Changed"/> once
    /// after the frame's changes.
    /// </summary>
    public void Set(int index, in Particle particle)
    {
        if ((uint)index >= (uint)count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"there are {count} copies");
        }

        items[index] = particle;
    }

    /// <summary>Tells the drawing that copies were changed through <see cref="Set"/>.</summary>
    public void Changed() => LookChanged();

    /// <inheritdoc />
    protected internal override Component CloneFor(GameObject newOwner)
    {
        Particles copy = (Particles)base.CloneFor(newOwner);
        copy.items = items.AsSpan(0, count).ToArray();
        return copy;
    }
}

/// <summary>One copy drawn by <see cref="Particles"/>.</summary>
/// <param name="Position">Its place under the object, as a child's local position.</param>
/// <param name="Scale">Its scale across and up, as a child's local scale.</param>
/// <param name="Size">Its size before the scale, as a child's size.</param>
/// <param name="Color">Its colour; its alpha fades it.</param>
public readonly record struct Particle(Vector2 Position, Vector2 Scale, Vector2 Size, Color Color);
