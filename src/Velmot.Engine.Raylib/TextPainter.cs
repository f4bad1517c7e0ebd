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

        if (text.Outline is Color outline && outline.A > 0f)
        {
            float d = MathF.Max(1.5f, text.FontSize * 0.06f);
            p.SetColor(outline.WithAlpha(outline.A * text.Color.A));
            for (int i = 0; i < OutlineOffsets.Length; i++)
            {
                DrawLines(p, font, text, s, scale, min, size, top, lineHeight, OutlineOffsets[i] * d);
            }
        }

        p.SetColor(text.Color);
        DrawLines(p, font, text, s, scale, min, size, top, lineHeight, Vector2.Zero);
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

    private void DrawLines(Painter p, FontAtlas font, Text text, string s, float scale, Vector2 min, Vector2 size, float top, float lineHeight, Vector2 offset)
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
            x += offset.X;
            float lineTop = top - (l * lineHeight) + offset.Y;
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
                    float u0 = (rec.X - pad) / font.TextureWidth;
                    float v0 = (rec.Y - pad) / font.TextureHeight;
                    float u1 = (rec.X + rec.Width + pad) / font.TextureWidth;
                    float v1 = (rec.Y + rec.Height + pad) / font.TextureHeight;
                    p.UncutRect(gx, gTop - gh, gw, gh, font.TextureId, u0, v0, u1, v1);
                }

                x += advance;
            }
        }
    }

    private readonly record struct LineSpan(int Start, int End, float Width);
}
