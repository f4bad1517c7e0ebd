namespace Velmot.Engine.Raylib;

/// <summary>A rectangle of texels inside a bake, counted from its top left texel.</summary>
internal readonly record struct TexelBox(int X, int Y, int Width, int Height)
{
    /// <summary>How many texels it covers.</summary>
    public int Area => Width * Height;
}

/// <summary>
/// What of a bake needs drawing: one or two boxes of texels that hold every texel that can show. A worker's
/// figure stands on a wide shadow and is narrow above it, so its box is mostly transparent; under a software
/// GL every pixel of a quad costs the same, shown or not, and a thousand figures are several screens of them.
/// The top of such a bake and its bottom are drawn as two boxes, each as wide as its own rows.
/// </summary>
internal static class TexelBands
{
    /// <summary>Two boxes replace one only when they leave out at least this share of its texels.</summary>
    public const float SplitWhenSaving = 0.2f;

    /// <summary>
    /// Finds the boxes of a bake of <paramref name="width"/> x <paramref name="height"/> RGBA texels (top row
    /// first). A texel can show when its alpha is not 0 or when one within <paramref name="margin"/> texels of it
    /// is, since the filter blends neighbours in. Returns 0 when nothing shows; 1 with the box round everything
    /// that can show in <paramref name="upper"/>; 2 with the top rows' box in <paramref name="upper"/> and the
    /// rest's in <paramref name="lower"/>, which starts on the row after the upper box ends.
    /// </summary>
    public static int Find(ReadOnlySpan<byte> rgba, int width, int height, int margin, out TexelBox upper, out TexelBox lower)
    {
        upper = default;
        lower = default;
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4)
        {
            return 0;
        }

        // Each row's first and last texel with coverage (first > last: none).
        Span<int> first = height <= 512 ? stackalloc int[height] : new int[height];
        Span<int> last = height <= 512 ? stackalloc int[height] : new int[height];
        for (int r = 0; r < height; r++)
        {
            ReadOnlySpan<byte> row = rgba.Slice(r * width * 4, width * 4);
            int a = 0;
            while (a < width && row[(a * 4) + 3] == 0)
            {
                a++;
            }

            int b = width - 1;
            while (b >= a && row[(b * 4) + 3] == 0)
            {
                b--;
            }

            first[r] = a;
            last[r] = b;
        }

        // Grown by the margin, across and down: what each row needs drawn.
        Span<int> from = height <= 512 ? stackalloc int[height] : new int[height];
        Span<int> to = height <= 512 ? stackalloc int[height] : new int[height];
        int top = -1;
        int bottom = -1;
        for (int r = 0; r < height; r++)
        {
            int a = int.MaxValue;
            int b = int.MinValue;
            for (int k = Math.Max(0, r - margin); k <= Math.Min(height - 1, r + margin); k++)
            {
                if (first[k] <= last[k])
                {
                    a = Math.Min(a, first[k]);
                    b = Math.Max(b, last[k]);
                }
            }

            if (a > b)
            {
                from[r] = 0;
                to[r] = -1;
                continue;
            }

            from[r] = Math.Max(0, a - margin);
            to[r] = Math.Min(width - 1, b + margin);
            if (top < 0)
            {
                top = r;
            }

            bottom = r;
        }

        if (top < 0)
        {
            return 0;
        }

        // Rows without coverage between two that have it still lie inside one of the boxes: they draw nothing
        // either way, and a box is a run of rows.
        (int wholeFrom, int wholeTo) = Span(from, to, top, bottom);
        TexelBox whole = new(wholeFrom, top, wholeTo - wholeFrom + 1, bottom - top + 1);

        // The best row to start the lower box on, by the texels of both boxes together: the upper box's
        // extent grows row by row from the top, the lower one's from the bottom.
        Span<int> lowFrom = height <= 512 ? stackalloc int[height] : new int[height];
        Span<int> lowTo = height <= 512 ? stackalloc int[height] : new int[height];
        int runFrom = int.MaxValue;
        int runTo = int.MinValue;
        for (int r = bottom; r >= top; r--)
        {
            if (from[r] <= to[r])
            {
                runFrom = Math.Min(runFrom, from[r]);
                runTo = Math.Max(runTo, to[r]);
            }

            lowFrom[r] = runFrom;
            lowTo[r] = runTo;
        }

        int bestSplit = -1;
        int bestArea = whole.Area;
        int upFrom = int.MaxValue;
        int upTo = int.MinValue;
        for (int split = top + 1; split <= bottom; split++)
        {
            int r = split - 1;
            if (from[r] <= to[r])
            {
                upFrom = Math.Min(upFrom, from[r]);
                upTo = Math.Max(upTo, to[r]);
            }

            int area = ((upTo - upFrom + 1) * (split - top)) + ((lowTo[split] - lowFrom[split] + 1) * (bottom - split + 1));
            if (area < bestArea)
            {
                bestArea = area;
                bestSplit = split;
            }
        }

        if (bestSplit < 0 || bestArea > whole.Area * (1f - SplitWhenSaving))
        {
            upper = whole;
            return 1;
        }

        (int ua, int ub) = Span(from, to, top, bestSplit - 1);
        upper = new TexelBox(ua, top, ub - ua + 1, bestSplit - top);
        lower = new TexelBox(lowFrom[bestSplit], bestSplit, lowTo[bestSplit] - lowFrom[bestSplit] + 1, bottom - bestSplit + 1);
        return 2;
    }

    private static (int From, int To) Span(Span<int> from, Span<int> to, int top, int bottom)
    {
        int a = int.MaxValue;
        int b = int.MinValue;
        for (int r = top; r <= bottom; r++)
        {
            if (from[r] <= to[r])
            {
                a = Math.Min(a, from[r]);
                b = Math.Max(b, to[r]);
            }
        }

        return (a, b);
    }
}
