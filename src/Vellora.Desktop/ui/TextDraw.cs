using System.Numerics;
using Raylib_cs;

namespace Vellora.Desktop;

/// <summary>Lays out and draws text glyph by glyph: no per-frame strings, pixel-snapped when unscaled.</summary>
public static unsafe class TextDraw
{
    public const float LineSpacing = 1.18f;

    private const int NoBreakSpace = 0x00A0;

    public static float Advance(in Font font, int codepoint, float scale)
    {
        // the font gives its no-break space no width: it is a space that keeps two words on one line
        if (codepoint == NoBreakSpace) codepoint = ' ';
        int i = Raylib.GetGlyphIndex(font, codepoint);
        var g = font.Glyphs[i];
        return (g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width) * scale;
    }

    /// <summary>Width of text[start..end) at a pixel size.</summary>
    public static float Measure(in Font font, string text, int start, int end, float pixelSize)
    {
        float scale = pixelSize / font.BaseSize;
        float w = 0;
        for (int i = start; i < end; i++)
        {
            int cp = CodepointAt(text, ref i);
            w += Advance(font, cp, scale);
        }
        return w;
    }

    public static int CodepointAt(string s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            int cp = char.ConvertToUtf32(c, s[i + 1]);
            i++;
            return cp;
        }
        return c;
    }

    /// <summary>Splits text into lines (start, end) that fit a width; explicit newlines always break.</summary>
    public static void BreakLines(in Font font, string text, float pixelSize, float maxWidth, bool wrap, List<(int start, int end)> lines)
    {
        lines.Clear();
        int lineStart = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            int end = i;
            if (wrap) WrapParagraph(font, text, lineStart, end, pixelSize, maxWidth, lines);
            else lines.Add((lineStart, end));
            lineStart = i + 1;
        }
    }

    private static void WrapParagraph(in Font font, string text, int start, int end, float px, float maxWidth, List<(int, int)> lines)
    {
        int lineStart = start;
        int lastSpace = -1;
        float scale = px / font.BaseSize;
        float width = 0;
        for (int i = start; i < end; i++)
        {
            if (text[i] == ' ') lastSpace = i;
            int j = i;
            width += Advance(font, CodepointAt(text, ref j), scale);
            if (width > maxWidth && lastSpace > lineStart)
            {
                lines.Add((lineStart, lastSpace));
                lineStart = lastSpace + 1;
                i = lineStart - 1;
                width = 0;
                lastSpace = -1;
                continue;
            }
            i = j;
        }
        lines.Add((lineStart, end));
    }

    /// <summary>Draws one line with its left end at x and its top at y (window pixels).</summary>
    public static void DrawLine(in Font font, string text, int start, int end, float x, float y, float pixelSize, Color tint, bool snap)
    {
        float scale = pixelSize / font.BaseSize;
        // small text keeps its even spacing; large text gains more from whole-pixel glyph edges
        bool snapEach = snap && pixelSize >= 28;
        if (snap) { x = MathF.Round(x); y = MathF.Round(y); }
        for (int i = start; i < end; i++)
        {
            int cp = CodepointAt(text, ref i);
            if (cp != ' ')
            {
                var pos = snapEach ? new Vector2(MathF.Round(x), y) : new Vector2(x, y);
                Raylib.DrawTextCodepoint(font, cp, pos, pixelSize, tint);
            }
            x += Advance(font, cp, scale);
        }
    }
}
