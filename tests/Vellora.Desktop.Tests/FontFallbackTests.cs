/*
 * Checks font loading through FontBook against a real Raylib context, because a font's texture
 * lives on the graphics device. Two tests open a hidden window in this process, load fonts,
 * compare texture ids with Raylib's built-in font and close the window in a finally block. The
 * third starts a copy of the whole game with an empty font file and judges it by exit code, stderr
 * and screenshot. RandomBytes and Sfnt build the broken files, and HostileFileTests.Plant supplies
 * the ones that are not plain files.
 */
using Raylib_cs;

namespace Vellora.Desktop.Tests;

/// <summary>
/// A font file that is empty, unreadable or not a font: the text is drawn in the built-in font and one line
/// says which file was refused. Before, an empty file crashed the window before its first frame.
/// </summary>
[Collection(WindowCollection.Name)]
public class FontFallbackTests
{
    [WindowTheory]
    [InlineData("empty")]
    [InlineData("random bytes")]
    [InlineData("a table past the end")]
    [InlineData("a header and garbage")]
    [InlineData("folder")]
    [InlineData("fifo")]
    public void A_broken_font_falls_back_to_the_built_in_one_with_one_line(string kind)
    {
        using var dir = new HostileFileTests.Folder();
        var path = Path.Combine(dir.Path, FontBook.DefaultFamily + "-Regular.ttf");
        // The fixed seed gives the same noise on each run, so a failure can be repeated.
        var random = new Random(7);
        switch (kind)
        {
            case "empty": File.WriteAllBytes(path, []); break;
            case "random bytes": File.WriteAllBytes(path, RandomBytes(random, 90_000)); break;
            // The one table starts at 28, right after the 12-byte header and its 16-byte entry,
            // and claims 1,000,000 bytes of a 4096-byte file. The next case claims 1000, which
            // ends at 1028 and fits, so there the bounds hold and the contents are what must be
            // refused.
            case "a table past the end": File.WriteAllBytes(path, Sfnt(tableOffset: 28, tableLength: 1_000_000, size: 4096, random)); break;
            case "a header and garbage": File.WriteAllBytes(path, Sfnt(tableOffset: 28, tableLength: 1000, size: 4096, random)); break;
            default: HostileFileTests.Plant(kind, path, ""); break;
        }
        var log = new MemoryLog();

        // Raylib reads the hidden-window flag when it creates the window, so it must be set before
        // Open.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Assert.Null(WindowOpener.Open(64, 64, "fonts"));
        try
        {
            // Declared inside the try so that the fonts are disposed before the finally block
            // closes the window and its graphics context.
            using var fonts = new FontBook(dir.Path, log.Log);
            var font = fonts.Get(FontBook.DefaultFamily, bold: false, 24);
            fonts.Get(FontBook.DefaultFamily, bold: false, 48); // another size: no second line

            // Equal texture ids show that this is the built-in font itself, not an empty font that
            // happens to draw nothing.
            Assert.Equal(Raylib.GetFontDefault().Texture.Id, font.Texture.Id);
            Assert.True(font.GlyphCount > 0);
            var line = Assert.Single(log.Lines);
            Assert.StartsWith($"font: {path} ", line);
            Assert.EndsWith("; using the built-in font", line);
            Assert.True(TextDraw.Measure(font, "¡Hola!", 0, 6, 24) > 0);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    [WindowFact]
    public void The_game_opens_and_draws_with_an_empty_font_file()
    {
        using var app = new AppCopy();
        File.WriteAllBytes(Path.Combine(app.Root, "content", "fonts", FontBook.DefaultFamily + "-Regular.ttf"), []);
        var shot = Path.Combine(app.Root, "shot.png");

        var (code, _, stderr) = app.Run("--screenshot", shot, "--after", "1", "--quit-after", "1.5", "--ads", "off");

        Assert.True(code == 0, $"exit {code}\n{stderr}");
        // The family name is spelled out here but comes from FontBook.DefaultFamily above, so
        // changing the default family means changing this text too.
        Assert.Single(stderr.Split('\n'), l => l.StartsWith("font: ", StringComparison.Ordinal) && l.EndsWith("Quicksand-Regular.ttf is not a TrueType font; using the built-in font", StringComparison.Ordinal));
        Assert.True(File.Exists(shot), stderr);
    }

    [WindowFact]
    public void The_shipped_fonts_load_with_their_glyphs()
    {
        var log = new MemoryLog();
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Assert.Null(WindowOpener.Open(64, 64, "fonts"));
        try
        {
            using var fonts = new FontBook(Path.Combine(Vellora.Game.GameComponents.ContentRoot, "fonts"), log.Log);
            foreach (var bold in new[] { false, true })
            {
                var font = fonts.Get(FontBook.DefaultFamily, bold, 32);
                Assert.NotEqual(Raylib.GetFontDefault().Texture.Id, font.Texture.Id);
                // The base size must match the size asked for, which shows the glyphs were made at
                // 32 and not scaled from another size.
                Assert.Equal(32, font.BaseSize);
            }
            Assert.Empty(log.Lines);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static byte[] RandomBytes(Random random, int n)
    {
        var b = new byte[n];
        random.NextBytes(b);
        return b;
    }

    /// <summary>An sfnt header with one table entry and the rest noise.</summary>
    private static byte[] Sfnt(uint tableOffset, uint tableLength, int size, Random random)
    {
        var b = RandomBytes(random, size);
        void U32(int at, uint v) { b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v; }
        U32(0, 0x00010000);
        b[4] = 0; b[5] = 1;
        "cmap"u8.CopyTo(b.AsSpan(12));
        U32(20, tableOffset);
        U32(24, tableLength);
        return b;
    }
}
