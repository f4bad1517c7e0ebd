using Raylib_cs;
using RlFont = Raylib_cs.Font;

namespace Velmot.Engine.Raylib;

/// <summary>The game's one font, loaded once with the codepoints of its list, and a quick glyph lookup.</summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    private readonly Dictionary<int, int> glyphIndex = new();
    private readonly int fallback;
    private RlFont font;

    private FontAtlas(RlFont font)
    {
        this.font = font;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            glyphIndex.TryAdd(font.Glyphs[i].Value, i);
        }

        fallback = glyphIndex.TryGetValue('?', out int q) ? q : 0;
        TextureId = font.Texture.Id;
        TextureWidth = font.Texture.Width;
        TextureHeight = font.Texture.Height;
    }

    /// <summary>The pixel size the glyphs were rendered at.</summary>
    public float BaseSize => font.BaseSize;

    /// <summary>Padding around each glyph in the atlas.</summary>
    public float Padding => font.GlyphPadding;

    /// <summary>The atlas texture.</summary>
    public uint TextureId { get; }

    /// <summary>Width of the atlas in pixels.</summary>
    public float TextureWidth { get; }

    /// <summary>Height of the atlas in pixels.</summary>
    public float TextureHeight { get; }

    /// <summary>Loads the font file with the codepoints of <paramref name="codepointFile"/>.</summary>
    public static FontAtlas Load(string fontFile, string codepointFile, int baseSize)
    {
        if (!File.Exists(fontFile))
        {
            throw new FileNotFoundException($"the font '{fontFile}' is missing", fontFile);
        }

        int[] codepoints = CodepointList.Read(codepointFile);
        RlFont f = Raylib_cs.Raylib.LoadFontEx(fontFile, baseSize, codepoints, codepoints.Length);
        RlFont builtIn = Raylib_cs.Raylib.GetFontDefault();
        if (f.Texture.Id == 0 || f.Texture.Id == builtIn.Texture.Id || f.GlyphCount == 0)
        {
            throw new InvalidDataException($"the font '{fontFile}' could not be read");
        }

        // Mipmaps keep small texts smooth: the atlas is drawn much smaller than its glyph size. They are made
        // on the CPU and uploaded with the atlas: a software GL builds them through a shader of its own that it
        // must first compile, which cost about as long as opening the window.
        Raylib_cs.Image atlas = Raylib_cs.Raylib.LoadImageFromTexture(f.Texture);
        if (atlas.Width > 0 && atlas.Height > 0)
        {
            Raylib_cs.Raylib.ImageMipmaps(ref atlas);
            Raylib_cs.Texture2D mipped = Raylib_cs.Raylib.LoadTextureFromImage(atlas);
            if (mipped.Id != 0)
            {
                Raylib_cs.Raylib.UnloadTexture(f.Texture);
                f.Texture = mipped;
            }

            Raylib_cs.Raylib.UnloadImage(atlas);
        }

        if (f.Texture.Mipmaps <= 1)
        {
            Raylib_cs.Raylib.GenTextureMipmaps(ref f.Texture);
        }

        Raylib_cs.Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        return new FontAtlas(f);
    }

    /// <summary>The glyph of a codepoint ('?' when the font lacks it).</summary>
    public void Glyph(int codepoint, out GlyphInfo info, out Rectangle rec)
    {
        if (!glyphIndex.TryGetValue(codepoint, out int i))
        {
            i = fallback;
        }

        info = font.Glyphs[i];
        rec = font.Recs[i];
    }

    /// <summary>The advance of a codepoint in atlas pixels.</summary>
    public float Advance(int codepoint)
    {
        Glyph(codepoint, out GlyphInfo info, out Rectangle rec);
        return info.AdvanceX != 0 ? info.AdvanceX : rec.Width;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (font.Texture.Id != 0)
        {
            Raylib_cs.Raylib.UnloadFont(font);
            font = default;
        }
    }
}
