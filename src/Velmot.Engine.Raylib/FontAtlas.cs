using Raylib_cs;
using RlFont = Raylib_cs.Font;

namespace Velmot.Engine.Raylib;

/// <summary>The game's one font, loaded once with the codepoints of its list, and a quick glyph lookup.</summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    // raylib's padding around each glyph of an atlas it packs itself.
    private const int DefaultPadding = 4;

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

    /// <summary>Loads the font file with the codepoints of <paramref name="codepointFile"/> (on the window's thread).</summary>
    public static FontAtlas Load(string fontFile, string codepointFile, int baseSize) =>
        Upload(Rasterize(fontFile, codepointFile, baseSize));

    /// <summary>
    /// The part of loading that needs no window: reads the font and its character list, renders the glyphs and
    /// packs them into the atlas with its mipmaps, all on the CPU. It may run on any thread, also while the
    /// window is still opening. Throws <see cref="FileNotFoundException"/> or <see cref="InvalidDataException"/>
    /// naming the file when the font or its list is unusable.
    /// </summary>
    public static Pending Rasterize(string fontFile, string codepointFile, int baseSize)
    {
        if (!File.Exists(fontFile))
        {
            throw new FileNotFoundException($"the font '{fontFile}' is missing", fontFile);
        }

        int[] codepoints = CodepointList.Read(codepointFile);
        byte[] data;
        try
        {
            data = File.ReadAllBytes(fontFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"the font '{fontFile}' could not be read ({e.Message})", e);
        }

        // The same steps and settings as raylib's own font loader, minus the upload: the glyphs at the base
        // size, packed with its default padding.
        RlFont f = default;
        f.BaseSize = baseSize;
        f.GlyphPadding = DefaultPadding;
        fixed (byte* d = data)
        fixed (int* cp = codepoints)
        {
            f.Glyphs = Raylib_cs.Raylib.LoadFontData(d, data.Length, baseSize, cp, codepoints.Length, FontType.Default);
        }

        if (f.Glyphs == null)
        {
            throw new InvalidDataException($"the font '{fontFile}' could not be read");
        }

        f.GlyphCount = codepoints.Length;
        Rectangle* recs = null;
        Raylib_cs.Image atlas = Raylib_cs.Raylib.GenImageFontAtlas(f.Glyphs, &recs, f.GlyphCount, baseSize, f.GlyphPadding, 0);
        f.Recs = recs;
        if (atlas.Data == null || atlas.Width <= 0 || atlas.Height <= 0 || recs == null)
        {
            Raylib_cs.Raylib.UnloadImage(atlas);
            FreeGlyphs(f);
            throw new InvalidDataException($"the font '{fontFile}' could not be read");
        }

        // Mipmaps keep small texts smooth: the atlas is drawn much smaller than its glyph size. They are made
        // here and uploaded with the atlas: a software GL builds them through a shader of its own that it must
        // first compile, which cost about as long as opening the window.
        Raylib_cs.Raylib.ImageMipmaps(ref atlas);
        return new Pending(fontFile, f, atlas);
    }

    /// <summary>Uploads a rasterized font's atlas (on the window's thread, once the window is open).</summary>
    public static FontAtlas Upload(Pending pending)
    {
        RlFont f = pending.Take(out Raylib_cs.Image atlas);
        f.Texture = Raylib_cs.Raylib.LoadTextureFromImage(atlas);
        Raylib_cs.Raylib.UnloadImage(atlas);
        if (f.Texture.Id == 0)
        {
            FreeGlyphs(f);
            throw new InvalidDataException($"the font '{pending.FontFile}' could not be read (its atlas did not load)");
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

    // Frees the CPU side of a font that has no texture: raylib's own unload would also delete a texture,
    // which needs the window.
    private static void FreeGlyphs(RlFont f)
    {
        Raylib_cs.Raylib.UnloadFontData(f.Glyphs, f.GlyphCount);
        Raylib_cs.Raylib.MemFree(f.Recs);
    }

    /// <summary>A font rasterized on the CPU whose atlas is not uploaded yet; it owns its native memory until then.</summary>
    internal sealed class Pending : IDisposable
    {
        private RlFont font;
        private Raylib_cs.Image atlas;
        private bool taken;

        internal Pending(string fontFile, RlFont font, Raylib_cs.Image atlas)
        {
            FontFile = fontFile;
            this.font = font;
            this.atlas = atlas;
        }

        /// <summary>The font file it was read from.</summary>
        public string FontFile { get; }

        /// <summary>Frees what was not uploaded (the window failed to open, say).</summary>
        public void Dispose()
        {
            if (!taken)
            {
                taken = true;
                Raylib_cs.Raylib.UnloadImage(atlas);
                FreeGlyphs(font);
            }
        }

        internal RlFont Take(out Raylib_cs.Image image)
        {
            if (taken)
            {
                throw new InvalidOperationException("the font was uploaded already");
            }

            taken = true;
            image = atlas;
            return font;
        }
    }
}
