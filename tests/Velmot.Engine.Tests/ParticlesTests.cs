/*
 * Covers how a particles graphic stores its copies and when its parent hears of them. Notices are
 * observed through the parent's ChildLookVersion, read before and after a step. Storage is checked
 * by writing recognisable values, resizing or instantiating, and reading them back by index or
 * through Items.
 */
using System.Numerics;
using Velmot.Engine.UI;

namespace Velmot.Engine.Tests;

/// <summary>
/// The copies of a particles graphic: changed one by one without a word, told to the drawing once; a copy of
/// the object has copies of its own; dropped copies come back empty.
/// </summary>
public sealed class ParticlesTests : RuntimeTest
{
    /// <summary>
    /// Different x values give unequal copies, and the fixed arguments are nonzero, so no result
    /// equals the default that an empty slot holds.
    /// </summary>
    private static Particle Copy(float x) => new(new Vector2(x, 2f * x), new Vector2(1.5f, 0.5f), new Vector2(7f, 9f), new Color(0.2f, 0.4f, 0.6f, 0.8f));

    [Fact]
    public void Setting_copies_says_nothing_and_the_one_notice_reaches_the_parent()
    {
        GameObject holder = Root("holder");
        GameObject burst = new("burst", holder.Transform);
        Particles p = burst.AddComponent<Particles>();
        p.Count = 3;
        // Read after Count is set, because setting Count raises the version too.
        int before = holder.Transform.ChildLookVersion;

        p.Set(0, Copy(1f));
        p.Set(2, Copy(3f));
        Assert.Equal(before, holder.Transform.ChildLookVersion);
        Assert.Equal(Copy(3f), p[2]);
        Assert.Equal(default, p[1]);

        p.Changed();
        Assert.NotEqual(before, holder.Transform.ChildLookVersion);

        // Everything else about how the copies draw tells the parent by itself.
        foreach (Action change in new Action[] { () => p.Count = 5, () => p.Sprite = new Sprite("s", Array.Empty<Shape>()), () => p.Color = new Color(1f, 0f, 0f) })
        {
            // Read again for each change, so that every one of the three has to move the version
            // by itself.
            int now = holder.Transform.ChildLookVersion;
            change();
            Assert.NotEqual(now, holder.Transform.ChildLookVersion);
        }
    }

    [Fact]
    public void Copies_out_of_range_are_refused_and_dropped_ones_come_back_empty()
    {
        Particles p = Root().AddComponent<Particles>();
        p.Count = 4;
        for (int i = 0; i < 4; i++)
        {
            p.Set(i, Copy(i + 1));
        }

        // With four copies the valid indexes are 0 to 3, so 4 is the first one past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => p.Set(4, Copy(1f)));
        Assert.Throws<ArgumentOutOfRangeException>(() => p.Set(-1, Copy(1f)));
        Assert.Throws<ArgumentOutOfRangeException>(() => p[4]);
        Assert.Throws<ArgumentOutOfRangeException>(() => p.Count = -1);

        p.Count = 2;
        Assert.Equal(2, p.Items.Length);
        Assert.Throws<ArgumentOutOfRangeException>(() => p[2]);
        // Growing from 2 back to 4 brings slots 2 and 3 into range again. They held Copy(3) and
        // Copy(4) before the shrink and must now read as default, while slot 1 still holds
        // Copy(2).
        p.Count = 4;
        Assert.Equal(Copy(2f), p[1]);
        Assert.Equal(default, p[2]);
        Assert.Equal(default, p[3]);
    }

    [Fact]
    public void A_copy_of_the_object_moves_its_own_copies()
    {
        GameObject original = Root("dust");
        Particles p = original.AddComponent<Particles>();
        p.Count = 2;
        p.Set(0, Copy(1f));
        p.Set(1, Copy(2f));

        Particles copied = GameObject.Instantiate(original, null).GetComponent<Particles>()!;
        Assert.NotSame(p, copied);
        Assert.Equal(p.Items.ToArray(), copied.Items.ToArray());

        // If the two shared storage, p[0] would now read Copy(9); the new Count likewise must not
        // reach the original, which stays at 2.
        copied.Set(0, Copy(9f));
        copied.Count = 3;
        Assert.Equal(Copy(1f), p[0]);
        Assert.Equal(2, p.Count);
    }
}
