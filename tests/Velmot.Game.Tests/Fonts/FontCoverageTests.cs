/*
 * Checks that the game's font can draw the texts the game contains. One side collects characters:
 * LiteralScanner pulls them from string and character literals in the C# sources, JsonStrings from
 * the JSON assets, and a text file adds extra ones. The other side reads the font's own character
 * map with OpenTypeCmap and the committed list of codepoints with ReadList. The tests compare
 * these sets in both directions and also try the scanner on small samples, because a literal it
 * overlooked would hide a missing glyph.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Velmot.Game.Tests.Fonts;

/// <summary>
/// The committed font must hold every character the game can show: the characters of every string and
/// character literal of the game's source, of every string in its JSON assets and of tools/font-extra.txt.
/// A character missing from the font's own character map or from the list the window loads it with fails
/// here, with the file it came from and the command that regenerates the font.
/// </summary>
public sealed class FontCoverageTests
{
    /// <summary>
    /// Added to the failure messages so that whoever adds a new character sees how to rebuild the
    /// font.
    /// </summary>
    private const string Regenerate = "run: python3 tools/make_font.py (needs Debian's fonts-noto-cjk and python3-fonttools)";

    [Fact]
    public void Every_character_of_the_game_texts_is_in_the_font_and_its_list()
    {
        string root = RepoRoot();
        HashSet<int> cmap = OpenTypeCmap.Read(Path.Combine(root, "src", "Velmot.Game", "Assets", "fonts", "game-font.otf"));
        HashSet<int> list = ReadList(Path.Combine(root, "src", "Velmot.Game", "Assets", "fonts", "game-font.codepoints.txt"));
        Dictionary<int, string> used = CollectGameCharacters(root);
        // A character known to be in the game's texts. Without this check, a scan that found
        // nothing would leave the loop below empty and the test would pass.
        Assert.Contains((int)'平', used.Keys);

        // Problems are gathered and reported together, so one run shows all the characters to add.
        StringBuilder problems = new();
        foreach ((int cp, string where) in used)
        {
            // A character missing from the font is reported for the font only, even if the list
            // lacks it too, so there is one line per character.
            if (!cmap.Contains(cp))
            {
                problems.AppendLine(CultureInfo.InvariantCulture, $"U+{cp:X4} '{char.ConvertFromUtf32(cp)}' from {where} is not in game-font.otf");
            }
            else if (!list.Contains(cp))
            {
                problems.AppendLine(CultureInfo.InvariantCulture, $"U+{cp:X4} '{char.ConvertFromUtf32(cp)}' from {where} is not in game-font.codepoints.txt");
            }
        }

        Assert.True(problems.Length == 0, problems + Regenerate);
    }

    [Fact]
    public void Every_listed_character_has_a_glyph_in_the_font()
    {
        string root = RepoRoot();
        HashSet<int> cmap = OpenTypeCmap.Read(Path.Combine(root, "src", "Velmot.Game", "Assets", "fonts", "game-font.otf"));
        // The opposite direction: a codepoint in the list without a glyph would be requested from
        // the font in vain.
        foreach (int cp in ReadList(Path.Combine(root, "src", "Velmot.Game", "Assets", "fonts", "game-font.codepoints.txt")))
        {
            Assert.True(cmap.Contains(cp), $"U+{cp:X4} is listed but has no glyph; {Regenerate}");
        }
    }

    [Fact]
    public void A_new_literal_with_a_character_outside_the_font_is_caught()
    {
        string root = RepoRoot();
        HashSet<int> cmap = OpenTypeCmap.Read(Path.Combine(root, "src", "Velmot.Game", "Assets", "fonts", "game-font.otf"));
        // Source code held as text, so the scanner sees only the literal inside it. This file is
        // not under src/Velmot.Game, so its characters do not count as used by the game.
        string added = "Text t = Label(\"宝箱已满\"); // a text someone adds later";
        List<int> missing = new();
        foreach (int cp in Codepoints(LiteralScanner.Characters(added)))
        {
            if (!cmap.Contains(cp))
            {
                missing.Add(cp);
            }
        }

        // 0x5B9D is the first character of the literal. The test needs it to be absent from the
        // font; if the game starts using it, another absent character has to take its place. The L
        // stands in the identifier Label, outside the literal, and so is not looked up.
        Assert.Contains(0x5B9D, missing);
        Assert.DoesNotContain((int)'L', missing);
    }

    /// <summary>
    /// Each row gives a piece of source, characters that must be found and characters that must
    /// not. Only presence is checked, not order or count, so the code inside an interpolation hole
    /// may be picked up as well.
    /// </summary>
    [Theory]
    [InlineData("var a = \"新\";", "新", "")]
    [InlineData("var a = @\"多\"\"行\";", "多\"行", "")]
    [InlineData("var a = $\"{x} 金币\";", "金币", "")]
    [InlineData("var a = $@\"{x}\\银\";", "银\\", "")]
    [InlineData("var a = \"\"\"原始 \"引号\" 文本\"\"\";", "原始引号文本", "")]
    [InlineData("var a = \"\\u65B0\\t\";", "新", "")]
    [InlineData("char c = '字'; char d = '\\u5B57';", "字", "")]
    [InlineData("// 注释 \"不算\"\nvar a = \"算\";", "算", "注释不")]
    [InlineData("/* \"块\" */ var a = \"外\";", "外", "块")]
    [InlineData("var a = \"a\\\"b\"; var b = \"后\";", "ab\"后", "")]
    public void The_scanner_reads_every_kind_of_literal_and_skips_comments(string source, string expected, string absent)
    {
        string found = LiteralScanner.Characters(source);
        foreach (char c in expected)
        {
            Assert.Contains(c, found);
        }

        foreach (char c in absent)
        {
            Assert.DoesNotContain(c, found);
        }
    }

    private static IEnumerable<int> Codepoints(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            // Joins a surrogate pair into one codepoint. The left argument is read before ++i
            // moves on to the second half, which the loop then skips.
            int cp = char.IsHighSurrogate(s[i]) && i + 1 < s.Length ? char.ConvertToUtf32(s[i], s[++i]) : s[i];
            // Control characters such as tabs and line breaks need no glyph.
            if (cp >= 0x20)
            {
                yield return cp;
            }
        }
    }

    /// <summary>
    /// Maps each codepoint to the first place it was found in. TryAdd keeps that first entry, so a
    /// failure names one source even if many files use the character.
    /// </summary>
    private static Dictionary<int, string> CollectGameCharacters(string root)
    {
        Dictionary<int, string> used = new();
        string game = Path.Combine(root, "src", "Velmot.Game");
        foreach (string file in Directory.EnumerateFiles(game, "*", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(root, file);
            // The separators on both sides limit the match to folders named exactly bin or obj.
            // Build output there could hold copies of sources and assets.
            if (rel.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ||
                rel.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            {
                continue;
            }

            string text;
            if (file.EndsWith(".cs", StringComparison.Ordinal))
            {
                text = LiteralScanner.Characters(File.ReadAllText(file));
            }
            else if (file.EndsWith(".json", StringComparison.Ordinal))
            {
                StringBuilder sb = new();
                using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(file));
                JsonStrings(doc.RootElement, sb);
                text = sb.ToString();
            }
            else
            {
                continue;
            }

            foreach (int cp in Codepoints(text))
            {
                used.TryAdd(cp, rel);
            }
        }

        foreach (string line in File.ReadAllLines(Path.Combine(root, "tools", "font-extra.txt")))
        {
            // A line starting with # is a comment, so a # that is itself wanted must not stand
            // first on its line.
            if (!line.StartsWith('#'))
            {
                foreach (int cp in Codepoints(line))
                {
                    used.TryAdd(cp, "tools/font-extra.txt");
                }
            }
        }

        return used;
    }

    /// <summary>
    /// Walks the document recursively and adds property names as well as values, since a name may
    /// also be shown. Numbers, booleans and null match no case and add nothing.
    /// </summary>
    private static void JsonStrings(JsonElement e, StringBuilder into)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                into.Append(e.GetString());
                break;
            case JsonValueKind.Object:
                foreach (JsonProperty p in e.EnumerateObject())
                {
                    into.Append(p.Name);
                    JsonStrings(p.Value, into);
                }

                break;
            case JsonValueKind.Array:
                foreach (JsonElement item in e.EnumerateArray())
                {
                    JsonStrings(item, into);
                }

                break;
        }
    }

    private static HashSet<int> ReadList(string path)
    {
        HashSet<int> set = new();
        foreach (string raw in File.ReadAllLines(path))
        {
            string line = raw.Trim();
            if (line.Length > 0 && line[0] != '#')
            {
                // One hexadecimal codepoint per line, without a prefix such as U+ or 0x; other
                // text throws. Blank lines and lines starting with # are skipped above.
                set.Add(int.Parse(line, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture));
            }
        }

        return set;
    }

    /// <summary>
    /// Climbs from the test's output folder until it meets the folder with the solution file, so
    /// the tests do not depend on the working directory.
    /// </summary>
    private static string RepoRoot()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Velmot.slnx")))
            {
                return d.FullName;
            }
        }

        throw new InvalidOperationException("the repository root (Velmot.slnx) is not above the test folder");
    }

    /// <summary>The characters inside C# string and character literals, comments left out.</summary>
    private static class LiteralScanner
    {
        /// <summary>
        /// Walks the source once, with i at the next unread character. Comments and literals are
        /// each consumed whole, so quotes in a comment open no string and slashes in a string start
        /// no comment.
        /// </summary>
        public static string Characters(string src)
        {
            StringBuilder sb = new();
            int i = 0;
            int n = src.Length;
            while (i < n)
            {
                char c = src[i];
                if (c == '/' && i + 1 < n && src[i + 1] == '/')
                {
                    int end = src.IndexOf('\n', i);
                    // Stops at the line break itself; a comment on the last line runs to the end
                    // of the text.
                    i = end < 0 ? n : end;
                    continue;
                }

                if (c == '/' && i + 1 < n && src[i + 1] == '*')
                {
                    int end = src.IndexOf("*/", i + 2, StringComparison.Ordinal);
                    i = end < 0 ? n : end + 2;
                    continue;
                }

                int j = i;
                bool verbatim = false;
                while (j < n && (src[j] == '$' || src[j] == '@'))
                {
                    verbatim |= src[j] == '@';
                    j++;
                }

                if (j < n && src[j] == '"')
                {
                    i = ReadString(src, j, verbatim, sb);
                    continue;
                }

                if (c == '\'')
                {
                    i = ReadChar(src, i, sb);
                    continue;
                }

                i++;
            }

            return sb.ToString();
        }

        /// <summary>
        /// Takes the index of the opening quote and returns the index just after the literal, which
        /// may lie past the end of the text if it is never closed; the caller's loop then stops.
        /// </summary>
        private static int ReadString(string src, int q, bool verbatim, StringBuilder sb)
        {
            int n = src.Length;
            // Three quotes in a row open a raw string. Its content is copied as it stands, since
            // backslashes have no special meaning there.
            if (string.CompareOrdinal(src, q, "\"\"\"", 0, 3) == 0)
            {
                int k = q;
                while (k < n && src[k] == '"')
                {
                    k++;
                }

                // The closing run must be as long as the opening one. With three quotes outside, a
                // single quote inside the text does not end it.
                string quotes = new('"', k - q);
                int end = src.IndexOf(quotes, k, StringComparison.Ordinal);
                end = end < 0 ? n : end;
                sb.Append(src, k, end - k);
                return end + quotes.Length;
            }

            int i = q + 1;
            while (i < n)
            {
                char ch = src[i];
                if (verbatim)
                {
                    if (ch == '"')
                    {
                        // In a verbatim string a doubled quote stands for one quote and the text
                        // goes on; a single one ends it. A backslash is an ordinary character
                        // here.
                        if (i + 1 < n && src[i + 1] == '"')
                        {
                            sb.Append('"');
                            i += 2;
                            continue;
                        }

                        return i + 1;
                    }

                    sb.Append(ch);
                    i++;
                    continue;
                }

                if (ch == '\\' && i + 1 < n)
                {
                    // Consumes the backslash together with what it escapes, so an escaped quote
                    // does not reach the end test below.
                    i = Escape(src, i, sb);
                    continue;
                }

                // A regular string cannot span lines, so a line break ends it as well. That keeps
                // an unclosed quote from swallowing the rest of the source.
                if (ch == '"' || ch == '\n')
                {
                    return i + 1;
                }

                sb.Append(ch);
                i++;
            }

            return n;
        }

        /// <summary>
        /// Handles an escaped character and then a plain one. A quote that fits neither form is
        /// stepped over alone, so the scan still moves forward.
        /// </summary>
        private static int ReadChar(string src, int i, StringBuilder sb)
        {
            int n = src.Length;
            if (i + 1 < n && src[i + 1] == '\\')
            {
                int after = Escape(src, i + 1, sb);
                return after < n && src[after] == '\'' ? after + 1 : after;
            }

            if (i + 2 < n && src[i + 2] == '\'')
            {
                sb.Append(src[i + 1]);
                return i + 3;
            }

            return i + 1;
        }

        private static int Escape(string src, int i, StringBuilder sb)
        {
            char e = src[i + 1];
            if (e == 'u' && i + 5 < src.Length)
            {
                sb.Append((char)int.Parse(src.AsSpan(i + 2, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture));
                return i + 6;
            }

            if (e == 'U' && i + 9 < src.Length)
            {
                // Eight digits can name a codepoint above 0xFFFF, which becomes two chars;
                // Codepoints joins them again later.
                sb.Append(char.ConvertFromUtf32(int.Parse(src.AsSpan(i + 2, 8), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture)));
                return i + 10;
            }

            // Backslashes and quotes stand for themselves, which the last case covers.
            sb.Append(e switch { 'n' => '\n', 't' => '\t', 'r' => '\r', '0' => '\0', _ => e });
            return i + 2;
        }
    }

    /// <summary>The codepoints an OpenType or TrueType font maps to a glyph (cmap formats 4 and 12).</summary>
    private static class OpenTypeCmap
    {
        /// <summary>
        /// Finds the cmap table through the font's table directory and returns the union of the
        /// codepoints from its subtables in formats 4 and 12. Numbers in the font are big-endian.
        /// </summary>
        public static HashSet<int> Read(string path)
        {
            byte[] f = File.ReadAllBytes(path);
            int tables = U16(f, 4);
            int cmap = -1;
            for (int t = 0; t < tables; t++)
            {
                // The directory starts at byte 12 with 16 bytes per table: a four-letter tag, a
                // checksum, the offset and the length. The offset, at 8, counts from the start of
                // the file.
                int rec = 12 + (t * 16);
                if (Encoding.ASCII.GetString(f, rec, 4) == "cmap")
                {
                    cmap = (int)U32(f, rec + 8);
                }
            }

            if (cmap < 0)
            {
                throw new InvalidDataException($"{path}: the font has no cmap table");
            }

            HashSet<int> set = new();
            int subtables = U16(f, cmap + 2);
            for (int s = 0; s < subtables; s++)
            {
                int rec = cmap + 4 + (s * 8);
                int platform = U16(f, rec);
                // A subtable's offset counts from the start of the cmap table, not of the file.
                int off = cmap + (int)U32(f, rec + 4);
                // Platform 0 is Unicode and 3 is Windows; subtables of other platforms may use a
                // different character encoding.
                if (platform != 0 && platform != 3)
                {
                    continue;
                }

                int format = U16(f, off);
                if (format == 4)
                {
                    Format4(f, off, set);
                }
                else if (format == 12)
                {
                    Format12(f, off, set);
                }
            }

            return set;
        }

        /// <summary>
        /// Format 4 describes ranges of 16-bit characters in four parallel arrays: last characters,
        /// first characters, deltas and range offsets. The header stores twice the number of
        /// segments, hence the division.
        /// </summary>
        private static void Format4(byte[] f, int off, HashSet<int> set)
        {
            int segs = U16(f, off + 6) / 2;
            int ends = off + 14;
            // The extra 2 skips a padding word between the array of last characters and that of
            // first characters.
            int starts = ends + (segs * 2) + 2;
            int deltas = starts + (segs * 2);
            int ranges = deltas + (segs * 2);
            for (int i = 0; i < segs; i++)
            {
                int end = U16(f, ends + (i * 2));
                int start = U16(f, starts + (i * 2));
                int delta = U16(f, deltas + (i * 2));
                int rangeAt = ranges + (i * 2);
                int range = U16(f, rangeAt);
                // 0xFFFF only marks the closing segment and is not a character to draw.
                for (int c = start; c <= end && c != 0xFFFF; c++)
                {
                    int glyph;
                    if (range == 0)
                    {
                        // The sum wraps at 16 bits, which lets a delta act as a negative number:
                        // character 65 with delta 65476 gives 65541, and so glyph 5.
                        glyph = (c + delta) & 0xFFFF;
                    }
                    else
                    {
                        // The range offset counts in bytes from its own place in the array, so
                        // rangeAt is the base; each character then takes two bytes.
                        glyph = U16(f, rangeAt + range + ((c - start) * 2));
                        // Glyph 0 means that the character is missing. The delta must not be added
                        // to it, or the gap would look like a real glyph.
                        if (glyph != 0)
                        {
                            glyph = (glyph + delta) & 0xFFFF;
                        }
                    }

                    if (glyph != 0)
                    {
                        set.Add(c);
                    }
                }
            }
        }

        /// <summary>
        /// Format 12 also covers codepoints above 0xFFFF. The group count is at byte 12, and from
        /// byte 16 on each group takes 12 bytes: first codepoint, last codepoint and the glyph of
        /// the first.
        /// </summary>
        private static void Format12(byte[] f, int off, HashSet<int> set)
        {
            long groups = U32(f, off + 12);
            for (long g = 0; g < groups; g++)
            {
                int rec = off + 16 + (int)(g * 12);
                long start = U32(f, rec);
                long end = U32(f, rec + 4);
                long glyph = U32(f, rec + 8);
                for (long c = start; c <= end; c++)
                {
                    // Glyphs count up along with the codepoints, so only the first codepoint of a
                    // group that starts at glyph 0 has none.
                    if (glyph + (c - start) != 0)
                    {
                        set.Add((int)c);
                    }
                }
            }
        }

        private static int U16(byte[] f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(at));

        /// <summary>
        /// Returned as long so that values from 2147483648 up stay positive.
        /// </summary>
        private static long U32(byte[] f, int at) => BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(at));
    }
}
