using System.Numerics;
using Raylib_cs;
using Velmot.Engine.UI;

namespace Velmot.Engine.Raylib;

/// <summary>
/// Lays a text out in its rectangle and draws its glyphs: "\n" breaks lines, a line too wide for the
/// rectangle breaks at a space or before a CJK character (a Latin word is never split), lines are aligned
/// as the text asks, and an outline is drawn as eight offset copies under the text.
/// </summary>
internal sealed class TextPainter
{
    private static readonly Vector2[] OutlineOffsets =
    {
        new(-1f, 0f), new(1f, 0f), new(0f, -1f), new(0f, 1f),
        new(-0.7f, -0.7f), new(0.7f, -0.7f), new(-0.7f, 0.7f), new(0.7f, 0.7f),
    };

    private readonly List<LineSpan> lines = new(16);

    /// <summary>Draws <paramref name="text"/> in the local rectangle <paramref name="min"/>, <paramref name="size"/>.</summary>
    public void Draw(Painter p, FontAtlas font, Text text, Vector2 min, Vector2 size)
    {
        string s = text.Value;
        if (string.IsNullOrEmpty(s) || text.FontSize <= 0f)
        {
            return;
        }

        // Most texts read the same from one frame to the next: their glyphs' boxes are laid out once and kept
        // on the text until its string, font size, line spacing, alignment, rectangle or font changes.
        if (text.DrawState is not Laid laid)
        {
            laid = new Laid();
            text.DrawState = laid;
        }

        if (!laid.Holds(font, text, s, min, size))
        {
            Lay(laid, font, text, s, min, size);
        }

        // A text drawn where and as it was last frame sends the quads it sent then: an outlined text is nine
        // copies of its glyphs, and most of the HUD's texts stay as they are for seconds at a time.
        bool outlined = text.Outline is Color o && o.A > 0f;
        RecordingKey key = new()
        {
            World = p.World,
            X = min.X,
            Y = min.Y,
            W = size.X,
            H = size.Y,
            First = text.Color,
            Second = outlined ? text.Outline!.Value : default,
            Extra = outlined ? text.FontSize : 0f,
            Version = laid.Version,
            Owner = font,
        };

        QuadRecording? keep = null;
        if (p.Clip.Whole && laid.Kept.Begin(p, key, out keep))
        {
            return;
        }

        if (outlined)
        {
            Color outline = text.Outline!.Value;
            float d = MathF.Max(1.5f, text.FontSize * 0.06f);
            p.SetColor(outline.WithAlpha(outline.A * text.Color.A));
            for (int i = 0; i < OutlineOffsets.Length; i++)
            {
                Emit(p, laid, OutlineOffsets[i] * d);
            }
        }

        p.SetColor(text.Color);
        Emit(p, laid, Vector2.Zero);
        KeptDraws.End(p, keep, key);
    }

    private static void Emit(Painter p, Laid laid, Vector2 offset)
    {
        ReadOnlySpan<GlyphBox> boxes = laid.Boxes.AsSpan(0, laid.Count);
        uint texture = laid.Texture;
        for (int i = 0; i < boxes.Length; i++)
        {
            ref readonly GlyphBox b = ref boxes[i];
            p.UncutRect(b.X + offset.X, b.Y + offset.Y, b.W, b.H, texture, b.U0, b.V0, b.U1, b.V1);
        }
    }

    private void Lay(Laid laid, FontAtlas font, Text text, string s, Vector2 min, Vector2 size)
    {
        float scale = text.FontSize / font.BaseSize;
        Layout(font, s, scale, size.X);
        float lineHeight = text.FontSize * text.LineSpacing;
        float blockHeight = ((lines.Count - 1) * lineHeight) + text.FontSize;
        float top = text.Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => min.Y + size.Y,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => min.Y + blockHeight,
            _ => min.Y + ((size.Y + blockHeight) * 0.5f),
        };

        laid.Count = 0;
        laid.Version++;
        laid.Texture = font.TextureId;
        GlyphBoxes(laid, font, text, s, scale, min, size, top, lineHeight);
        laid.Keep(font, text, s, min, size);
    }

    private static bool IsWide(int cp) => cp >= 0x2E80;

    private static int Read(string s, int i, out int length)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            length = 2;
            return char.ConvertToUtf32(c, s[i + 1]);
        }

        length = 1;
        return c;
    }

    private void Layout(FontAtlas font, string s, float scale, float maxWidth)
    {
        lines.Clear();
        int lineStart = 0;
        float width = 0f;
        int breakEnd = -1;
        int breakResume = 0;
        float breakWidth = 0f;
        float widthAtResume = 0f;
        int i = 0;
        while (i < s.Length)
        {
            int cp = Read(s, i, out int len);
            if (cp == '\n')
            {
                lines.Add(new LineSpan(lineStart, i, width));
                i += len;
                lineStart = i;
                width = 0f;
                breakEnd = -1;
                continue;
            }

            if (cp == '\r')
            {
                i += len;
                continue;
            }

            float advance = font.Advance(cp) * scale;
            if (IsWide(cp) && i > lineStart)
            {
                breakEnd = i;
                breakResume = i;
                breakWidth = width;
                widthAtResume = width;
            }

            if (cp != ' ' && maxWidth > 0f && width + advance > maxWidth + 0.5f && breakEnd > lineStart)
            {
                lines.Add(new LineSpan(lineStart, breakEnd, breakWidth));
                lineStart = breakResume;
                width -= widthAtResume;
                breakEnd = -1;
            }

            if (cp == ' ')
            {
                breakEnd = i;
                breakResume = i + len;
                breakWidth = width;
                widthAtResume = width + advance;
            }

            width += advance;
            i += len;
        }

        lines.Add(new LineSpan(lineStart, s.Length, width));
    }

    private void GlyphBoxes(Laid laid, FontAtlas font, Text text, string s, float scale, Vector2 min, Vector2 size, float top, float lineHeight)
    {
        float pad = font.Padding;
        for (int l = 0; l < lines.Count; l++)
        {
            LineSpan line = lines[l];
            float x = text.Alignment switch
            {
                TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => min.X,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => min.X + size.X - line.Width,
                _ => min.X + ((size.X - line.Width) * 0.5f),
            };
            float lineTop = top - (l * lineHeight);
            int i = line.Start;
            while (i < line.End)
            {
                int cp = Read(s, i, out int len);
                i += len;
                if (cp == '\r')
                {
                    continue;
                }

                font.Glyph(cp, out GlyphInfo info, out Rectangle rec);
                float advance = (info.AdvanceX != 0 ? info.AdvanceX : rec.Width) * scale;
                if (cp != ' ' && cp != '\t')
                {
                    float gx = x + ((info.OffsetX - pad) * scale);
                    float gTop = lineTop - ((info.OffsetY - pad) * scale);
                    float gw = (rec.Width + (2f * pad)) * scale;
                    float gh = (rec.Height + (2f * pad)) * scale;
                    laid.Add(new GlyphBox(
                        gx,
                        gTop - gh,
                        gw,
                        gh,
                        (rec.X - pad) / font.TextureWidth,
                        (rec.Y - pad) / font.TextureHeight,
                        (rec.X + rec.Width + pad) / font.TextureWidth,
                        (rec.Y + rec.Height + pad) / font.TextureHeight));
                }

                x += advance;
            }
        }
    }

    // One glyph's box in the text's own rectangle, and its texels in the font's atlas.
    private readonly record struct GlyphBox(float X, float Y, float W, float H, float U0, float V0, float U1, float V1);

    // A text's glyph boxes as last laid out, with what they were laid out from.
    private sealed class Laid
    {
        private FontAtlas? font;
        private string? value;
        private float fontSize;
        private float lineSpacing;
        private TextAnchor alignment;
        private Vector2 min;
        private Vector2 size;

        public GlyphBox[] Boxes = new GlyphBox[8];
        public int Count;
        public uint Texture;

        /// <summary>Bumped at every layout, so the quads kept from the last one are told apart.</summary>
        public int Version;

        /// <summary>The quads the text sent when last drawn, and what they were made from.</summary>
        public KeptDraws Kept { get; } = new(1);

        public bool Holds(FontAtlas f, Text text, string s, Vector2 at, Vector2 extent) =>
            ReferenceEquals(font, f) && (ReferenceEquals(value, s) || string.Equals(value, s, StringComparison.Ordinal)) &&
            fontSize == text.FontSize && lineSpacing == text.LineSpacing && alignment == text.Alignment &&
            min == at && size == extent;

        public void Keep(FontAtlas f, Text text, string s, Vector2 at, Vector2 extent)
        {
            font = f;
            value = s;
            fontSize = text.FontSize;
            lineSpacing = text.LineSpacing;
            alignment = text.Alignment;
            min = at;
            size = extent;
        }

        public void Add(in GlyphBox box)
        {
            if (Count == Boxes.Length)
            {
                Array.Resize(ref Boxes, Boxes.Length * 2);
            }

            Boxes[Count++] = box;
        }
    }

    private readonly record struct LineSpan(int Start, int End, float Width);
}
