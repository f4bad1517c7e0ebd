/*
 * Turns a PNG screenshot into a flat RGBA byte array and answers pixel questions about it for the
 * tests. Load walks the file's chunks, joins the compressed data, inflates it, undoes the row
 * filters and widens each pixel to four bytes before the private constructor takes the result. The
 * queries only read that array, so their order does not matter. Coordinates start at the top left,
 * and colour comparisons leave alpha out.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Velmot.Window.Tests;

/// <summary>
/// A small reader of the PNG files the window writes (8-bit RGB or RGBA, not interlaced), so the tests can
/// look at pixels without an image library.
/// </summary>
public sealed class PngImage
{
    /// <summary>
    /// Four bytes a pixel in the order R, G, B, A, rows from the top with no padding between them.
    /// </summary>
    private readonly byte[] rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        this.rgba = rgba;
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Reads a PNG file.</summary>
    public static PngImage Load(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 };
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(signature))
        {
            throw new InvalidDataException($"{path}: not a PNG file");
        }

        int width = 0;
        int height = 0;
        int colorType = 0;
        using MemoryStream idat = new();
        int pos = 8;
        while (pos + 8 <= file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            ReadOnlySpan<byte> data = file.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data.Slice(4));
                int depth = data[8];
                colorType = data[9];
                // Colour type 2 is RGB and 6 is RGBA; byte 12 is the interlace method. The
                // decoding below relies on one byte per channel and on rows stored in order.
                if (depth != 8 || (colorType != 2 && colorType != 6) || data[12] != 0)
                {
                    throw new InvalidDataException($"{path}: only 8-bit RGB/RGBA, non-interlaced PNG files are read here");
                }
            }
            else if (type == "IDAT")
            {
                // The compressed stream may be split across IDAT chunks at any byte, so the parts
                // are joined before inflating.
                idat.Write(data);
            }
            else if (type == "IEND")
            {
                break;
            }

            // The 12 bytes around the data are length, type and checksum: a 13-byte IHDR at
            // position 8 leads to the next chunk at 33.
            pos += 12 + length;
        }

        int channels = colorType == 6 ? 4 : 3;
        int stride = width * channels;
        // Each row is preceded by one filter byte: an RGB picture 2 pixels wide has a stride of 6
        // and takes 7 bytes a row here.
        byte[] raw = new byte[(stride + 1) * height];
        // Writing left the position at the end, where the decompressor would find nothing to read.
        idat.Position = 0;
        using (ZLibStream z = new(idat, CompressionMode.Decompress))
        {
            z.ReadExactly(raw);
        }

        byte[] pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            Span<byte> line = pixels.AsSpan(y * stride, stride);
            raw.AsSpan((y * (stride + 1)) + 1, stride).CopyTo(line);
            // Filters refer to the decoded row above, so rows go top to bottom; above the first
            // row, zeros are used.
            ReadOnlySpan<byte> prev = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (int i = 0; i < stride; i++)
            {
                // The same channel of the pixel before, already decoded because i runs upwards;
                // the first pixel has none and uses 0.
                int left = i >= channels ? line[i - channels] : 0;
                int up = prev[i];
                int upLeft = i >= channels ? prev[i - channels] : 0;
                // Sums wrap modulo 256, as the filters require: 200 + 100 gives 44. The average is
                // taken in int, so left + up does not wrap before halving.
                line[i] = filter switch
                {
                    0 => line[i],
                    1 => (byte)(line[i] + left),
                    2 => (byte)(line[i] + up),
                    3 => (byte)(line[i] + ((left + up) / 2)),
                    4 => (byte)(line[i] + Paeth(left, up, upLeft)),
                    _ => throw new InvalidDataException($"{path}: unknown row filter {filter}"),
                };
            }
        }

        byte[] rgba = new byte[width * height * 4];
        for (int i = 0, j = 0; i < width * height; i++, j += channels)
        {
            rgba[i * 4] = pixels[j];
            rgba[(i * 4) + 1] = pixels[j + 1];
            rgba[(i * 4) + 2] = pixels[j + 2];
            rgba[(i * 4) + 3] = channels == 4 ? pixels[j + 3] : (byte)255;
        }

        return new PngImage(width, height, rgba);
    }

    /// <summary>The pixel at (x, y), y down from the top.</summary>
    public (byte R, byte G, byte B, byte A) Pixel(int x, int y)
    {
        // Needs x in 0..Width-1 and y in 0..Height-1, as the index is computed from both without a
        // check of each.
        int i = ((y * Width) + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    /// <summary>Whether the pixel is within <paramref name="tolerance"/> of the colour on every channel.</summary>
    public bool IsNear(int x, int y, int r, int g, int b, int tolerance)
    {
        (byte pr, byte pg, byte pb, _) = Pixel(x, y);
        return Math.Abs(pr - r) <= tolerance && Math.Abs(pg - g) <= tolerance && Math.Abs(pb - b) <= tolerance;
    }

    /// <summary>How many pixels differ from the same pixel of <paramref name="other"/> by more than <paramref name="tolerance"/> on a channel.</summary>
    public int CountDiffering(PngImage other, int tolerance)
    {
        int n = 0;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                (byte r, byte g, byte b, _) = Pixel(x, y);
                // Reads the other picture at the same coordinates, so it must be at least as large
                // as this one.
                if (!other.IsNear(x, y, r, g, b, tolerance))
                {
                    n++;
                }
            }
        }

        return n;
    }

    /// <summary>Number of different colours in the picture.</summary>
    public int DistinctColors()
    {
        HashSet<int> seen = new();
        for (int i = 0; i < Width * Height; i++)
        {
            // Packs R, G and B into one int as the set's key, so pixels differing only in alpha
            // count as one colour.
            seen.Add(rgba[i * 4] | (rgba[(i * 4) + 1] << 8) | (rgba[(i * 4) + 2] << 16));
        }

        return seen.Count;
    }

    /// <summary>The share (0..1) of sampled points on a circle that are near a colour.</summary>
    public double ShareOnCircle(double cx, double cy, double radius, int r, int g, int b, int tolerance, int samples = 360)
    {
        int hits = 0;
        for (int i = 0; i < samples; i++)
        {
            // Angle 0 points right and y grows downwards, so with 360 samples, sample 90 lies
            // directly below the centre.
            double t = i * 2 * Math.PI / samples;
            int x = (int)Math.Round(cx + (Math.Cos(t) * radius));
            int y = (int)Math.Round(cy + (Math.Sin(t) * radius));
            // Points outside the picture count as misses, since they stay in the divisor.
            if (x >= 0 && y >= 0 && x < Width && y < Height && IsNear(x, y, r, g, b, tolerance))
            {
                hits++;
            }
        }

        return (double)hits / samples;
    }

    /// <summary>Number of pixels near a colour in a rectangle of the picture.</summary>
    public int CountNear(int x0, int y0, int x1, int y1, int r, int g, int b, int tolerance)
    {
        int n = 0;
        // The rectangle is clipped to the picture, and x1 and y1 are exclusive; an empty or
        // reversed one gives 0.
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        {
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                if (IsNear(x, y, r, g, b, tolerance))
                {
                    n++;
                }
            }
        }

        return n;
    }

    /// <summary>
    /// Picks whichever of left, up and upper left is nearest to a + b - c. For 10, 20 and 12 the
    /// estimate is 18, the distances are 8, 2 and 6, and 20 is returned. Ties must go to a, then b,
    /// or the decoded bytes would differ from the encoded ones.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a);
        int pb = Math.Abs(p - b);
        int pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : (pb <= pc ? b : c);
    }
}
