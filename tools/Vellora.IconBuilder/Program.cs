using Vellora.Desktop;
using Vellora.IconBuilder;

// Writes the game's icon at every size the release packages need: PNGs for Linux, .ico for Windows,
// .icns for macOS. The packaging script runs it; nothing it writes is committed.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Vellora.IconBuilder OUTPUT_FOLDER");
    return 2;
}
var outDir = Directory.CreateDirectory(args[0]).FullName;
var cache = new Dictionary<int, byte[]>();
byte[] PngOf(int size)
{
    if (!cache.TryGetValue(size, out var png)) cache[size] = png = IconFiles.Png(AppIcon.Render(size), size);
    return png;
}
foreach (var size in IconFiles.PngSizes) File.WriteAllBytes(Path.Combine(outDir, $"vellora-{size}.png"), PngOf(size));
File.WriteAllBytes(Path.Combine(outDir, "vellora.ico"), IconFiles.Ico(PngOf));
File.WriteAllBytes(Path.Combine(outDir, "vellora.icns"), IconFiles.Icns(PngOf));
Console.WriteLine($"icons: {cache.Count} sizes written to {outDir}");
return 0;
