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
    public const string MeshLoopFlag = "--raylib-mesh-loop";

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

        // as many plain box draws as the game scene has things to draw mid-run: what the GL alone costs for them
        int draws = DrawnThingsMidRun();
        (code, output) = Figures.Run(xvfb, [.. screen, "dotnet", self, MeshLoopFlag, seconds.ToString(CultureInfo.InvariantCulture), draws.ToString(CultureInfo.InvariantCulture)], TimeSpan.FromSeconds(60));
        var loop = MeshLine().Match(output);
        double? loopFps = loop.Success ? double.Parse(loop.Groups[1].Value, CultureInfo.InvariantCulture) : null;
        Figures.Add($"bare Raylib loop of {draws} box draws, per second", loopFps?.ToString("0", CultureInfo.InvariantCulture) ?? $"failed ({code})", "(draw-call floor)", null);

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
                if (scene == 1 && loopFps is { } lf)
                {
                    double ratio = lf / fps; // frame time over frame time
                    Figures.Add("game frame / bare loop frame, same draw count", $"{1000 / fps:0.0} ms / {1000 / lf:0.0} ms = {ratio:0.00}", "<= 1.2", ratio <= 1.2);
                }
            }
            finally { Directory.Delete(data, recursive: true); }
        }
    }

    /// <summary>Meshes, sprites and world texts the game scene has showing after 20 s of a run.</summary>
    private static int DrawnThingsMidRun()
    {
        var run = new GameRun();
        int n = 0;
        foreach (var c in run.Scene.ComponentsInOrder)
            if (c is Vellora.Host.Rendering.Renderer r && r.IsActiveAndEnabled) n++;
        return n;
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

    /// <summary>Clear, then this many lit-free mesh draws (a small box each, spread over the view), and present.</summary>
    public static int MeshFrames(float seconds, int draws)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "meshes");
        Raylib.SetTargetFPS(0);
        var mesh = Raylib.GenMeshCube(0.8f, 0.8f, 0.8f);
        var material = Raylib.LoadMaterialDefault();
        var camera = new Camera3D(new System.Numerics.Vector3(0, 0, -10), System.Numerics.Vector3.Zero, System.Numerics.Vector3.UnitY, 60, CameraProjection.Perspective);
        var at = new System.Numerics.Matrix4x4[draws];
        for (int i = 0; i < draws; i++)
            at[i] = System.Numerics.Matrix4x4.Transpose(System.Numerics.Matrix4x4.CreateTranslation((i % 9) - 4f, (i / 9 % 14) - 7f, i / 126 * 2f));
        int frames = 0;
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.DarkBlue);
            Raylib.BeginMode3D(camera);
            for (int i = 0; i < draws; i++) Raylib.DrawMesh(mesh, material, at[i]);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            frames++;
        }
        Console.WriteLine($"mesh frames: {frames / sw.Elapsed.TotalSeconds:0} per second");
        Raylib.CloseWindow();
        return 0;
    }

    [GeneratedRegex(@"mesh frames: (\d+) per second")]
    private static partial Regex MeshLine();

    [GeneratedRegex(@"frames: \d+ in [\d.]+ s, ([\d.]+) per second")]
    private static partial Regex RateLine();

    [GeneratedRegex(@"empty frames: (\d+) per second")]
    private static partial Regex EmptyLine();
}
