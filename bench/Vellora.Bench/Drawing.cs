using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Raylib_cs;
using Vellora.Desktop;
using Vellora.Game;
using Vellora.Host;

namespace Vellora.Bench;

/// <summary>
/// Frame rates under Xvfb's software GL at 540×960, each run in its own process, turn about so a busy
/// machine weighs on all alike: the game window mid-run (after twenty seconds of steered play, its first
/// seconds left out), a bare Raylib loop replaying that frame's own culled mesh draws (same meshes,
/// matrices, colours and shader), and an empty frame (clear and present).
/// </summary>
public static partial class Drawing
{
    public const string EmptyFrameFlag = "--empty-raylib-frame";
    public const string DrawListFlag = "--raylib-draw-list";
    public const string GameWindowFlag = "--game-window";
    public const string NoMsaa = "no-msaa";
    private const float WarmUp = 2f;

    /// <param name="before">another build's bench folder, run beside this one (a build from before a change)</param>
    public static void Measure(float seconds = 6, int rounds = 3, string? before = null)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Vellora.dll");
        if (!File.Exists(dll) || Figures.Which("xvfb-run") is not { } xvfb)
        {
            Figures.Add("game scene frames per second, 540x960", "not measured (needs xvfb-run)", ">= 120", null);
            return;
        }
        string[] screen = ["-a", "-s", "-screen 0 1280x1024x24"];
        var self = Path.Combine(AppContext.BaseDirectory, "Vellora.Bench.dll");
        var beforeDll = before is null ? null : Path.Combine(Path.GetFullPath(before), "Vellora.Bench.dll");
        if (beforeDll != null && !File.Exists(beforeDll))
        {
            Console.Error.WriteLine($"--before: no Vellora.Bench.dll in {before}");
            beforeDll = null;
        }
        string secs = seconds.ToString(CultureInfo.InvariantCulture);
        var list = Path.Combine(Path.GetTempPath(), $"vellora-drawlist-{Environment.ProcessId}.bin");
        var game = new List<double>();
        var old = new List<double>();
        var plain = new List<double>();
        var floor = new List<double>();
        var plainFloor = new List<double>();
        var empty = new List<double>();
        var cpu = new List<double>();
        var plainCpu = new List<double>();
        // each round's game and floor run minutes apart at most, so their ratio shares the machine's load of the moment
        var ratios = new List<double>();
        var plainRatios = new List<double>();
        string drawn = "";
        double? Rate(string bench, string[] args, Regex line, List<double> into)
        {
            var (code, output) = Figures.Run(xvfb, [.. screen, "dotnet", bench, .. args], TimeSpan.FromSeconds(120));
            var m = line.Match(output);
            if (!m.Success)
            {
                Console.Error.WriteLine($"{args[0]}: exit {code}\n{output}");
                return null;
            }
            double fps = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            into.Add(fps);
            return fps;
        }
        try
        {
            for (int r = 0; r < rounds; r++)
            {
                int games = game.Count, plains = plain.Count, floors = floor.Count, plainFloors = plainFloor.Count;
                var (code, output) = Figures.Run(xvfb, [.. screen, "dotnet", self, GameWindowFlag, secs, list], TimeSpan.FromSeconds(120));
                var m = GameLine().Match(output);
                if (!m.Success) { Console.Error.WriteLine($"game window: exit {code}\n{output}"); continue; }
                game.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
                if (m.Groups[4].Success) cpu.Add(double.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture));
                drawn = $"{m.Groups[2].Value} meshes, {m.Groups[3].Value} triangles";
                if (beforeDll != null) Rate(beforeDll, [GameWindowFlag, secs, list + ".before"], GameLine(), old);
                if (Figures.Run(xvfb, [.. screen, "dotnet", self, GameWindowFlag, secs, list + ".plain", NoMsaa], TimeSpan.FromSeconds(120)) is var (_, po)
                    && GameLine().Match(po) is { Success: true } pm)
                {
                    plain.Add(double.Parse(pm.Groups[1].Value, CultureInfo.InvariantCulture));
                    if (pm.Groups[4].Success) plainCpu.Add(double.Parse(pm.Groups[4].Value, CultureInfo.InvariantCulture));
                }
                Rate(self, [DrawListFlag, secs, list], ListLine(), floor);
                Rate(self, [DrawListFlag, secs, list + ".plain", NoMsaa], ListLine(), plainFloor);
                Rate(self, [EmptyFrameFlag, secs], EmptyLine(), empty);
                if (game.Count > games && floor.Count > floors) ratios.Add(floor[^1] / game[^1]);
                if (plain.Count > plains && plainFloor.Count > plainFloors) plainRatios.Add(plainFloor[^1] / plain[^1]);
            }
        }
        finally
        {
            File.Delete(list);
            File.Delete(list + ".before");
            File.Delete(list + ".plain");
        }
        string load = $"load {Load()}";
        if (game.Count == 0)
        {
            Figures.Add("game scene frames per second, 540x960", "failed (see above)", ">= 120", false);
            return;
        }
        double g = Median(game);
        Figures.Add("game scene frames per second, 540x960, mid-run", $"{g:0} ({Span(game)}, {load})", ">= 120", g >= 120);
        if (cpu.Count > 0)
            Figures.Add("  processor time a frame, every thread", $"{Median(cpu):0.0} ms ({string.Join(" ", cpu.Select(x => x.ToString("0.0", CultureInfo.InvariantCulture)))})"
                + (plainCpu.Count > 0 ? $"; without MSAA {Median(plainCpu):0.0} ms" : ""), "-", null);
        if (old.Count > 0)
        {
            double o = Median(old);
            Figures.Add("  the build given by --before, same rounds", $"{o:0} ({Span(old)}); this build is {g / o:0.00}x", ">= 3x", g / o >= 3);
        }
        if (plain.Count > 0)
        {
            double p = Median(plain);
            Figures.Add("  the same without 4x MSAA (its cost)", $"{p:0} ({Span(plain)}): MSAA costs {1000 / g - 1000 / p:0.00} ms a frame", "-", null);
        }
        if (empty.Count > 0)
        {
            double e = Median(empty);
            Figures.Add("empty Raylib frame per second", $"{e:0} ({Span(empty)})", "(floor)", null);
            Figures.Add("game frame / empty frame", $"{1000 / g:0.00} ms / {1000 / e:0.00} ms = {e / g:0.0}", "(for scale)", null);
        }
        if (floor.Count > 0)
        {
            double f = Median(floor);
            Figures.Add($"bare loop of the game frame's own draws ({drawn})", $"{f:0} per second ({Span(floor)})", "(draw floor)", null);
            double r = ratios.Count > 0 ? Median(ratios) : f / g;
            Figures.Add("game frame / own-draws floor, median of the rounds' ratios", $"{r:0.00} ({Ratios(ratios)}); medians {1000 / g:0.00} ms / {1000 / f:0.00} ms", "<= 1.2", r <= 1.2);
            if (plain.Count > 0 && plainFloor.Count > 0)
            {
                double p = Median(plain), pf = Median(plainFloor);
                double pr = plainRatios.Count > 0 ? Median(plainRatios) : pf / p;
                Figures.Add("  the same both without MSAA", $"{pr:0.00} ({Ratios(plainRatios)}); medians {1000 / p:0.00} ms / {1000 / pf:0.00} ms", "<= 1.2", pr <= 1.2);
            }
        }
        MenuRate(xvfb, screen, dll, secs);
    }

    private static void MenuRate(string xvfb, string[] screen, string dll, string secs)
    {
        var data = Directory.CreateTempSubdirectory("vellora-bench-").FullName;
        try
        {
            var (code, output) = Figures.Run(xvfb, [.. screen, "dotnet", dll, "--scene", "0", "--uncapped", "--size", "540x960", "--quit-after", secs, "--data-dir", data], TimeSpan.FromSeconds(90));
            var m = RateLine().Match(output);
            Figures.Add("menu frames per second, 540x960", m.Success ? m.Groups[1].Value : $"failed (exit {code})", "-", null);
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    private static double Median(List<double> v)
    {
        var s = v.Order().ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    private static string Ratios(List<double> v) => string.Join(" ", v.Select(x => x.ToString("0.00", CultureInfo.InvariantCulture)));

    private static string Span(List<double> v) => string.Join(" ", v.Select(x => x.ToString("0", CultureInfo.InvariantCulture)));

    internal static string Load()
    {
        try { return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "?"; }
    }

    /// <summary>Seconds of frames counted after the first ones, which compile and fill caches.</summary>
    private sealed class FrameCounter(float seconds)
    {
        private readonly Stopwatch clock = Stopwatch.StartNew();
        private long startTicks = -1;
        private TimeSpan startCpu;
        private double startThread;
        public int Frames { get; private set; }
        public bool Done => Elapsed >= seconds;
        public bool Halfway => Elapsed >= seconds / 2;
        private double Elapsed => startTicks < 0 ? 0 : Stopwatch.GetElapsedTime(startTicks).TotalSeconds;

        public void Frame()
        {
            if (startTicks < 0)
            {
                if (clock.Elapsed.TotalSeconds < WarmUp) return;
                startTicks = Stopwatch.GetTimestamp();
                startCpu = Process.GetCurrentProcess().TotalProcessorTime;
                startThread = ThreadMs();
                return;
            }
            Frames++;
        }

        /// <summary>Processor time of the drawing thread alone per frame: the GL's vertex work and binning run on it too.</summary>
        public double MainMsPerFrame => (ThreadMs() - startThread) / Math.Max(1, Frames);

        private static unsafe double ThreadMs()
        {
            // CLOCK_THREAD_CPUTIME_ID; 0 where the call is not there
            long* ts = stackalloc long[2];
            return OperatingSystem.IsLinux() && ClockGetTime(3, ts) == 0 ? ts[0] * 1000.0 + ts[1] / 1e6 : 0;
        }

        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
        private static extern unsafe int ClockGetTime(int clock, long* ts);

        public double PerSecond => Frames / Math.Max(1e-9, Elapsed);

        /// <summary>Processor time of every thread (the GL's own included) per frame: steadier than the rate on a busy machine.</summary>
        public double CpuMsPerFrame => (Process.GetCurrentProcess().TotalProcessorTime - startCpu).TotalMilliseconds / Math.Max(1, Frames);
    }

    /// <summary>
    /// Run inside Xvfb by <see cref="Measure"/>: the desktop program in a run, twenty seconds of steered play
    /// fast-forwarded before the first frame, then steered frames as fast as they come. Halfway through it
    /// writes the frame's culled draws to <paramref name="listPath"/> for the bare loop.
    /// </summary>
    public static int GameWindow(float seconds, string listPath, bool msaa = true)
    {
        GameState.ResetStatics();
        MenuPrincipal.modoControl = 1;
        var data = Directory.CreateTempSubdirectory("vellora-bench-").FullName;
        try
        {
            var options = Vellora.Desktop.CommandLine.Parse(["--scene", "1", "--uncapped", "--size", "540x960", "--data-dir", data, "--ads", "off", "--seed", "7"]);
            options.Msaa = msaa;
            var counter = new FrameCounter(seconds);
            var list = new DrawList();
            bool asked = false;
            int frame = 0;
            void Steer(GameHost host) => host.Input.Acceleration = new Vector3(MathF.Sin(frame++ * 0.03f), 0, 0);
            BenchWindowDriver driver = null!;
            driver = new BenchWindowDriver
            {
                OnLoaded = host =>
            {
                // the fast-forward is the bench's own exact steps, not a player's input to round
                var round = host.RoundInput;
                host.RoundInput = null;
                host.RunFrame(GameRun.Dt);
                Menu.escudosRecogidos = 1_000_000;
                for (int i = 0; i < 20 * GameRun.FramesPerSecond; i++)
                {
                    Steer(host);
                    host.RunFrame(GameRun.Dt);
                    host.Input.BeginFillKeepingHeld();
                }
                host.RoundInput = round;
            },
                OnBeforeFrame = Steer,
                OnDrawnFrame = () =>
                {
                    counter.Frame();
                    if (counter.Halfway && !asked)
                    {
                        asked = true;
                        driver.Record = list;
                    }
                    return !counter.Done;
                },
            };
            new DesktopApp(options, Console.Error, driver: driver).Run();
            list.Save(listPath);
            Console.WriteLine($"game frames: {counter.PerSecond:0.0} per second, {list.Draws.Count} meshes, {list.Triangles} triangles, {counter.CpuMsPerFrame:0.00} ms CPU a frame, {counter.MainMsPerFrame:0.00} ms on the drawing thread");
            return 0;
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    /// <summary>Run inside Xvfb by <see cref="Measure"/>: clear and present as fast as the GL allows.</summary>
    public static int EmptyFrames(float seconds)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (WindowOpener.Open(540, 960, "empty") is { } why)
        {
            Console.Error.WriteLine(why);
            return 1;
        }
        Raylib.SetTargetFPS(0);
        var counter = new FrameCounter(seconds);
        while (!counter.Done && !Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.DarkBlue);
            Raylib.EndDrawing();
            counter.Frame();
        }
        Console.WriteLine($"empty frames: {counter.PerSecond:0} per second");
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// Run inside Xvfb by <see cref="Measure"/>: clear, replay the recorded draws with the game's shaders (the
    /// plain lit one and the looks', the rock's texture) and view (translucent ones without depth writes, as
    /// the game does), the water's gradient where the game drew it, present.
    /// </summary>
    /// <param name="msaa">multisampled as the game's world is: into a 4x target resolved into the window</param>
    public static unsafe int DrawListFrames(float seconds, string listPath, bool msaa = true)
    {
        var list = DrawList.Load(listPath);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (WindowOpener.Open(540, 960, "draw list") is { } why)
        {
            Console.Error.WriteLine(why);
            return 1;
        }
        Raylib.SetTargetFPS(0);
        MsaaTarget? target = null;
        if (msaa && Gl.Load())
        {
            Gl.Enable(Gl.Multisample);
            target = new MsaaTarget();
        }
        var backdrop = new Backdrop();
        var shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        int locUnlit = Raylib.GetShaderLocation(shader, "unlit"), locRim = Raylib.GetShaderLocation(shader, "rim");
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightDir"), Vector3.Normalize(new Vector3(0.25f, 1f, -0.45f)), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "viewPos"), list.View.Position, ShaderUniformDataType.Vec3);
        // the looks' own shaders, with what the game sets on them each frame
        var light = Vector3.Normalize(new Vector3(0.25f, 1f, -0.45f));
        var looks = new Material[3];
        looks[0] = material;
        var lookShaders = new[] { shader, Raylib.LoadShaderFromMemory(ArtShaders.Vertex, ArtShaders.JellyFragment), Raylib.LoadShaderFromMemory(ArtShaders.RockVertex, ArtShaders.RockFragment) };
        for (int l = 1; l < 3; l++)
        {
            var sh = lookShaders[l];
            looks[l] = Raylib.LoadMaterialDefault();
            looks[l].Shader = sh;
            Raylib.SetShaderValue(sh, Raylib.GetShaderLocation(sh, "lightDir"), light, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, Raylib.GetShaderLocation(sh, "fogDensity"), WorldArt.FogDensity, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(sh, Raylib.GetShaderLocation(sh, "viewPos"), list.View.Position, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, Raylib.GetShaderLocation(sh, "viewForward"), list.View.Forward, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, Raylib.GetShaderLocation(sh, "fogColor"), list.Fog, ShaderUniformDataType.Vec3);
        }
        var rockTexture = RockTexture.Load();
        looks[2].Maps[(int)MaterialMapIndex.Albedo].Texture = rockTexture;
        int locMode = Raylib.GetShaderLocation(lookShaders[1], "mode");
        var meshes = new Raylib_cs.Mesh[list.Meshes.Count];
        for (int i = 0; i < meshes.Length; i++)
        {
            var (vertices, normals, indices) = list.Meshes[i];
            var m = new Raylib_cs.Mesh(vertices.Length, indices.Length / 3);
            m.AllocVertices();
            m.AllocNormals();
            m.AllocTexCoords();
            m.AllocIndices();
            System.Runtime.InteropServices.MemoryMarshal.Cast<Vector3, float>(vertices).CopyTo(new Span<float>(m.Vertices, vertices.Length * 3));
            System.Runtime.InteropServices.MemoryMarshal.Cast<Vector3, float>(normals).CopyTo(new Span<float>(m.Normals, normals.Length * 3));
            new Span<float>(m.TexCoords, vertices.Length * 2).Clear();
            indices.CopyTo(new Span<ushort>(m.Indices, indices.Length));
            Raylib.UploadMesh(ref m, false);
            meshes[i] = m;
        }
        var camera = list.View.ToCamera3D();
        var counter = new FrameCounter(seconds);
        while (!counter.Done && !Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Blending.Begin();
            Raylib.ClearBackground(Color.DarkBlue);
            Rlgl.DrawRenderBatchActive();
            if (target != null && target.Begin(540, 960)) Raylib.ClearBackground(Color.Blank);
            Raylib.BeginMode3D(camera);
            Rlgl.SetMatrixProjection(list.View.MirroredProjection);
            bool seeThrough = false, blending = true;
            for (int i = 0; i < list.Draws.Count; i++)
            {
                var d = list.Draws[i];
                if (i == list.Backdrop.At)
                {
                    backdrop.Draw(list.Backdrop.Top, list.Backdrop.Bottom);
                    blending = true;
                }
                if (d.Rim > 0 && !seeThrough)
                {
                    seeThrough = true;
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableDepthMask();
                }
                // blended only where the game blends: see-through or fading
                if (blending != (d.Rim > 0 || d.Colour.A < 255))
                {
                    Rlgl.DrawRenderBatchActive();
                    blending = !blending;
                    if (blending) Rlgl.EnableColorBlend();
                    else Rlgl.DisableColorBlend();
                }
                Rlgl.SetCullFace(d.CullFace);
                var look = looks[Math.Clamp(d.Look, 0, 2)];
                look.Maps[(int)MaterialMapIndex.Albedo].Color = d.Colour;
                if (d.Look == 0)
                {
                    Raylib.SetShaderValue(shader, locUnlit, d.Unlit, ShaderUniformDataType.Float);
                    Raylib.SetShaderValue(shader, locRim, d.Rim, ShaderUniformDataType.Float);
                }
                else if (d.Look == 1) Raylib.SetShaderValue(lookShaders[1], locMode, d.Mode, ShaderUniformDataType.Float);
                Raylib.DrawMesh(meshes[d.Mesh], look, d.Model);
            }
            if (list.Backdrop.At == list.Draws.Count) backdrop.Draw(list.Backdrop.Top, list.Backdrop.Bottom);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            Rlgl.EnableDepthMask();
            Raylib.EndMode3D();
            Rlgl.SetCullFace(1);
            if (target != null)
            {
                target.End(0, 0, list.Backdrop.Top, list.Backdrop.Bottom);
                Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            }
            Blending.End();
            Raylib.EndDrawing();
            counter.Frame();
        }
        Console.WriteLine($"draw list frames: {counter.PerSecond:0.0} per second, {counter.CpuMsPerFrame:0.00} ms CPU a frame, {counter.MainMsPerFrame:0.00} ms on the drawing thread");
        backdrop.Dispose();
        target?.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    [GeneratedRegex(@"game frames: ([\d.]+) per second, (\d+) meshes, (\d+) triangles(?:, ([\d.]+) ms CPU)?")]
    private static partial Regex GameLine();

    [GeneratedRegex(@"draw list frames: ([\d.]+) per second")]
    private static partial Regex ListLine();

    [GeneratedRegex(@"frames: \d+ in [\d.]+ s, ([\d.]+) per second")]
    private static partial Regex RateLine();

    [GeneratedRegex(@"empty frames: (\d+) per second")]
    private static partial Regex EmptyLine();
}
