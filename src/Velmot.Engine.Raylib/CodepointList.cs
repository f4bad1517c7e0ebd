using System.Globalization;

namespace Velmot.Engine.Raylib;

/// <summary>
/// The list of characters the committed font was cut to, one hexadecimal codepoint a line ("# " starts a
/// comment). The window loads the font with exactly these codepoints, so the atlas holds what the game shows.
/// </summary>
public static class CodepointList
{
    /// <summary>Reads a list; throws <see cref="InvalidDataException"/> naming the file and line when it is malformed.</summary>
    public static int[] Read(string path)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"cannot read the font's character list '{path}': {e.Message}", e);
        }

        return Parse(lines, path);
    }

    /// <summary>Parses the lines of a list; <paramref name="source"/> names it in error messages.</summary>
    public static int[] Parse(IReadOnlyList<string> lines, string source)
    {
        List<int> codepoints = new();
        HashSet<int> seen = new();
        for (int i = 0; i < lines.Count; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            if (line.StartsWith("U+", StringComparison.OrdinalIgnoreCase))
            {
                line = line.Substring(2);
            }

            if (!int.TryParse(line, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int cp) || cp < 0x20 || cp > 0x10FFFF)
            {
                throw new InvalidDataException($"{source}, line {i + 1}: '{lines[i]}' is not a hexadecimal codepoint from 20 to 10FFFF");
            }

            if (seen.Add(cp))
            {
                codepoints.Add(cp);
            }
        }

        if (codepoints.Count == 0)
        {
            throw new InvalidDataException($"{source}: the list holds no codepoint");
        }

        return codepoints.ToArray();
    }
}
