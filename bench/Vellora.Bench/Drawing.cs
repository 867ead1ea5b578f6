using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Raylib_cs;

namespace Vellora.Bench;

/// <summary>
/// Frame rates under Xvfb's software GL at 540×960: the desktop program with its frame cap off, in the
/// menu and in a run, beside an empty Raylib frame (clear and present, nothing drawn) as the floor.
/// </summary>
public static partial class Drawing
{
    public const string EmptyFrameFlag = "--empty-raylib-frame";

    public static void Measure(float seconds = 8)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Vellora.Desktop.dll");
        if (!File.Exists(dll) || Figures.Which("xvfb-run") is not { } xvfb)
        {
            Figures.Add("game scene frames per second, 540x960", "not measured (needs xvfb-run)", ">= 120", null);
            return;
        }
        string[] screen = ["-a", "-s", "-screen 0 1280x1024x24"];
        var self = Path.Combine(AppContext.BaseDirectory, "Vellora.Bench.dll");
        var (code, output) = Figures.Run(xvfb, [.. screen, "dotnet", self, EmptyFrameFlag, seconds.ToString(CultureInfo.InvariantCulture)], TimeSpan.FromSeconds(60));
        var empty = EmptyLine().Match(output);
        Figures.Add("empty Raylib frame per second, 540x960", empty.Success ? empty.Groups[1].Value : $"failed ({code})", "(floor)", null);

        foreach (var (scene, name) in new[] { (0, "menu"), (1, "game scene") })
        {
            var data = Directory.CreateTempSubdirectory("vellora-bench-").FullName;
            try
            {
                (code, output) = Figures.Run(xvfb, [.. screen, "dotnet", dll, "--scene", scene.ToString(CultureInfo.InvariantCulture), "--uncapped",
                    "--size", "540x960", "--quit-after", seconds.ToString(CultureInfo.InvariantCulture), "--data-dir", data], TimeSpan.FromSeconds(90));
                var m = RateLine().Match(output);
                if (!m.Success)
                {
                    Figures.Add($"{name} frames per second, 540x960", $"failed (exit {code})", scene == 1 ? ">= 120" : "-", scene == 1 ? false : null);
                    Console.Error.WriteLine(output);
                    continue;
                }
                double fps = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
                Figures.Add($"{name} frames per second, 540x960", $"{fps:0}", scene == 1 ? ">= 120" : "-", scene == 1 ? fps >= 120 : null);
            }
            finally { Directory.Delete(data, recursive: true); }
        }
    }

    /// <summary>Run inside Xvfb by <see cref="Measure"/>: clear and present as fast as the GL allows.</summary>
    public static int EmptyFrames(float seconds)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "empty");
        Raylib.SetTargetFPS(0);
        int frames = 0;
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.DarkBlue);
            Raylib.EndDrawing();
            frames++;
        }
        Console.WriteLine($"empty frames: {frames / sw.Elapsed.TotalSeconds:0} per second");
        Raylib.CloseWindow();
        return 0;
    }

    [GeneratedRegex(@"frames: \d+ in [\d.]+ s, ([\d.]+) per second")]
    private static partial Regex RateLine();

    [GeneratedRegex(@"empty frames: (\d+) per second")]
    private static partial Regex EmptyLine();
}
