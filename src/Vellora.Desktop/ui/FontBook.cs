using System.Buffers.Binary;
using Raylib_cs;
using Vellora.Host.Services;

namespace Vellora.Desktop;

/// <summary>
/// The shipped fonts, rasterised at the pixel size they are drawn at so text stays crisp at any window size.
/// Atlases are made on first use and kept until the window changes size.
/// </summary>
public sealed class FontBook : IDisposable
{
    public const string DefaultFamily = "Quicksand";

    private readonly string folder;
    // roomy: a size first needed mid-run (a text that floats nearer) adds to it without growing it
    private readonly Dictionary<(string family, bool bold, int px), Font> loaded = new(128);
    private readonly HashSet<string> missingLogged = new();
    // a file read once: a size first needed mid-run bakes from memory, not from a fresh read into a new array
    private readonly Dictionary<string, byte[]> files = new();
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
        if (refused.Contains(path)) return Raylib.GetFontDefault();
        if (!files.TryGetValue(path, out var data))
        {
            try
            {
                data = SafeFile.ReadBytes(path, MaxFileBytes);
            }
            catch (UnreadableFileException ex)
            {
                return Refuse(path, ex.Reason);
            }
            files[path] = data;
        }
        // the rasteriser trusts the file's table directory, so a file whose tables lie outside it never reaches it
        if (!LooksLikeTrueType(data)) return Refuse(path, "is not a TrueType font");
        var font = Raylib.LoadFontFromMemory(".ttf", data, px, Codepoints, Codepoints.Length);
        // the library answers a font it cannot read with an empty one, or quietly with its own
        if (!HasGlyphs(font) || font.Texture.Id == Raylib.GetFontDefault().Texture.Id) return Refuse(path, "has no glyphs that can be drawn");
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>A font file is a few hundred kilobytes; one far past that is not ours.</summary>
    public const long MaxFileBytes = 16 << 20;

    private readonly HashSet<string> refused = new();

    private Font Refuse(string path, string why)
    {
        if (refused.Add(path)) log($"font: {path} {why}; using the built-in font");
        return Raylib.GetFontDefault();
    }

    private static unsafe bool HasGlyphs(in Font font) =>
        font.GlyphCount > 0 && font.Glyphs != null && font.Recs != null && font.Texture.Id != 0;

    /// <summary>An sfnt header whose every table lies inside the file.</summary>
    public static bool LooksLikeTrueType(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12) return false;
        uint version = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (version is not (0x00010000 or 0x74727565 /* true */)) return false;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (tables == 0 || 12 + tables * 16 > data.Length) return false;
        for (int i = 0; i < tables; i++)
        {
            var entry = data.Slice(12 + i * 16, 16);
            ulong offset = BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            ulong length = BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            if (offset + length > (ulong)data.Length) return false;
        }
        return true;
    }

    private string? Resolve(string family, bool bold)
    {
        foreach (var name in bold ? new[] { family + "-Bold", family } : new[] { family + "-Regular", family + "-Medium", family })
        {
            var p = Path.Combine(folder, name + ".ttf");
            if (SafeFile.Exists(p)) return p;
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
