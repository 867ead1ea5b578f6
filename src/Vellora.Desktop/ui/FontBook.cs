using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Vellora.Desktop;

/// <summary>
/// The shipped fonts, rasterised at the pixel size they are drawn at so text stays crisp at any window size.
/// Atlases are made on first use and kept until the window changes size.
/// </summary>
public sealed class FontBook : IDisposable
{
    public const string DefaultFamily = "Quicksand";

    private readonly string folder;
    private readonly Dictionary<(string family, bool bold, int px), Font> loaded = new();
    private readonly HashSet<string> missingLogged = new();
    private readonly Action<string> log;
    private static readonly int[] Codepoints = BuildCodepoints();

    public FontBook(string fontsFolder, Action<string> log)
    {
        folder = fontsFolder;
        this.log = log;
    }

    private static int[] BuildCodepoints()
    {
        var cps = new List<int>();
        for (int c = 32; c <= 126; c++) cps.Add(c);
        for (int c = 160; c <= 255; c++) cps.Add(c);
        cps.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC]);
        return cps.ToArray();
    }

    /// <summary>Sizes are rounded up to a small set so a resize does not make a new atlas per pixel.</summary>
    public static int Bucket(float pixels)
    {
        int px = (int)MathF.Ceiling(MathF.Max(6, pixels));
        if (px <= 24) return px;
        if (px <= 64) return (px + 1) / 2 * 2;
        if (px <= 160) return (px + 3) / 4 * 4;
        return Math.Min(320, (px + 7) / 8 * 8);
    }

    public Font Get(string family, bool bold, float pixels)
    {
        if (string.IsNullOrEmpty(family)) family = DefaultFamily;
        int px = Bucket(pixels);
        if (loaded.TryGetValue((family, bold, px), out var f)) return f;
        f = Load(family, bold, px);
        loaded[(family, bold, px)] = f;
        return f;
    }

    private Font Load(string family, bool bold, int px)
    {
        string? path = Resolve(family, bold) ?? Resolve(DefaultFamily, bold);
        if (path is null)
        {
            if (missingLogged.Add(family)) log($"font: no font file for \"{family}\" in {folder}; using the built-in one");
            return Raylib.GetFontDefault();
        }
        var font = Raylib.LoadFontEx(path, px, Codepoints, Codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private string? Resolve(string family, bool bold)
    {
        foreach (var name in bold ? new[] { family + "-Bold", family } : new[] { family + "-Regular", family + "-Medium", family })
        {
            var p = Path.Combine(folder, name + ".ttf");
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>Drops every atlas (the window changed size, so the sizes in use change).</summary>
    public void Clear()
    {
        foreach (var f in loaded.Values)
            if (f.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(f);
        loaded.Clear();
    }

    public void Dispose() => Clear();
}

/// <summary>Lays out and draws text glyph by glyph: no per-frame strings, pixel-snapped when unscaled.</summary>
public static unsafe class TextDraw
{
    public const float LineSpacing = 1.18f;

    public static float Advance(in Font font, int codepoint, float scale)
    {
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
