using Raylib_cs;
using EngineColor = Velmot.Engine.Color;

namespace Velmot.Engine.Raylib;

/// <summary>
/// A baked sprite's quad as a sprite keeps it between draws: where the picture lies in the image's rectangle,
/// its texels' box, and for each box a draw may send (the whole, the shown part as one box, its upper and
/// lower part) the fractions of the quad and the texture coordinates, worked out once with the same sums a
/// draw used to repeat every time, so the quads come out the same to the bit.
/// </summary>
internal sealed class QuadPlan
{
    /// <summary>The page's texture id.</summary>
    public uint TextureId;

    /// <summary>Where the baked picture lies in the image rectangle, in fractions (y up).</summary>
    public float Fx0, Fy0, Fx1, Fy1;

    /// <summary>The texels' box on the page, across and down.</summary>
    public float TexelsAcross, TexelsDown;

    /// <summary>Boxes of the shown texels (0: the whole box only).</summary>
    public int Parts;

    /// <summary>Whether the drawing is one colour, given back as <see cref="Color"/>.</summary>
    public bool Mono;

    /// <summary>The one colour when <see cref="Mono"/>.</summary>
    public EngineColor Color;

    /// <summary>The whole box.</summary>
    public Box Whole;

    /// <summary>The shown texels as one box: the upper part alone, or both parts' union.</summary>
    public Box Shown;

    /// <summary>The upper and lower part of the shown texels (when there are two).</summary>
    public Box Upper, Lower;

    /// <summary>Works the plan out for <paramref name="e"/> on <paramref name="texture"/>.</summary>
    public void Set(in Texture2D texture, in ShapeAtlas.Entry e, bool mono, EngineColor color)
    {
        Rectangle source = new(e.X, e.Y, e.Width, e.Height);
        TextureId = texture.Id;
        Fx0 = e.Fx0;
        Fy0 = e.Fy0;
        Fx1 = e.Fx1;
        Fy1 = e.Fy1;
        TexelsAcross = source.Width;
        TexelsDown = source.Height;
        Parts = e.Parts;
        Mono = mono;
        Color = color;
        Whole = Box.Of(texture, source, new TexelBox(0, 0, (int)source.Width, (int)source.Height));
        Shown = Box.Of(texture, source, e.Parts == 1 ? e.Upper : Union(e.Upper, e.Lower));
        Upper = Box.Of(texture, source, e.Upper);
        Lower = Box.Of(texture, source, e.Lower);
    }

    private static TexelBox Union(in TexelBox p, in TexelBox q)
    {
        int left = Math.Min(p.X, q.X);
        int top = Math.Min(p.Y, q.Y);
        int right = Math.Max(p.X + p.Width, q.X + q.Width);
        int bottom = Math.Max(p.Y + p.Height, q.Y + q.Height);
        return new TexelBox(left, top, right - left, bottom - top);
    }

    /// <summary>One box of texels: its fractions of the quad across (F) and down (G), and its texture coordinates.</summary>
    internal struct Box
    {
        public float F0, F1, G0, G1, U0, V0, U1, V1;

        public static Box Of(in Texture2D texture, Rectangle source, in TexelBox box)
        {
            float across = 1f / source.Width;
            float down = 1f / source.Height;
            float inverseW = 1f / texture.Width;
            float inverseH = 1f / texture.Height;
            return new Box
            {
                F0 = box.X * across,
                F1 = box.X + box.Width == (int)source.Width ? 1f : (box.X + box.Width) * across,
                G0 = box.Y * down,
                G1 = box.Y + box.Height == (int)source.Height ? 1f : (box.Y + box.Height) * down,
                U0 = (source.X + box.X) * inverseW,
                V0 = (source.Y + box.Y) * inverseH,
                U1 = (source.X + box.X + box.Width) * inverseW,
                V1 = (source.Y + box.Y + box.Height) * inverseH,
            };
        }
    }
}
