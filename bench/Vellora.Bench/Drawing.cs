using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Raylib_cs;
using Vellora.Desktop;
using Vellora.Game;
using Vellora.Host;

namespace Vellora.Bench;

/// <summary>
/// Frame rates under Xvfb's software GL at 540×960. In one window the game plays mid-run (twenty seconds of
/// steered play fast-forwarded before its first frame) and, turn about with it, its floor: one of its own
/// frames taped at the GL and played back as fast as it goes, so both share the load of the moment. Beside
/// them, each in its own process and taken turn about: the same without MSAA, an empty frame, and the plain
/// program steered by keys (this build and, with --before, another one side by side).
/// </summary>
public static partial class Drawing
{
    public const string EmptyFrameFlag = "--empty-raylib-frame";
    public const string GameWindowFlag = "--game-window";
    public const string NoMsaa = "no-msaa";
    private const float WarmUp = 2f;
    /// <summary>Frames right after a turn's switch are left out: the caches are the other side's.</summary>
    private const float Settle = 0.3f;

    /// <param name="before">another build's bench folder, whose program runs beside this one's (a build from before a change)</param>
    public static void Measure(float seconds = 3, int rounds = 3, string? before = null)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Vellora.dll");
        if (!File.Exists(dll) || Figures.Which("xvfb-run") is not { } xvfb)
        {
            Figures.Add("game scene frames per second, 540x960", "not measured (needs xvfb-run)", ">= 120", null);
            return;
        }
        string[] screen = ["-a", "-s", "-screen 0 1280x1024x24"];
        var self = Path.Combine(AppContext.BaseDirectory, "Vellora.Bench.dll");
        // the program was Vellora.Desktop.dll in builds before it was renamed
        var beforeDll = before is null ? null : new[] { "Vellora.dll", "Vellora.Desktop.dll" }.Select(n => Path.Combine(Path.GetFullPath(before), n)).FirstOrDefault(File.Exists) ?? Path.Combine(before, "Vellora.dll");
        if (beforeDll != null && !File.Exists(beforeDll))
        {
            Console.Error.WriteLine($"--before: no Vellora.dll in {before}");
            beforeDll = null;
        }
        string secs = seconds.ToString(CultureInfo.InvariantCulture);
        var shots = Directory.CreateTempSubdirectory("vellora-shots-").FullName;
        var msaa = new Turns();
        var plain = new Turns();
        var empty = new List<double>();
        var keyed = new List<double>();
        var old = new List<double>();
        var keyedRatios = new List<double>();
        string psnr = "", psnrPlain = "", drawn = "";
        try
        {
            for (int r = 0; r < rounds; r++)
            {
                foreach (var (turns, noMsaa) in new[] { (msaa, false), (plain, true) })
                {
                    var shot = Path.Combine(shots, $"{(noMsaa ? "plain" : "msaa")}-{r}");
                    string[] args = [.. screen, "dotnet", self, GameWindowFlag, secs, "2", shot, .. noMsaa ? new[] { NoMsaa } : []];
                    var (code, output) = Figures.Run(xvfb, args, TimeSpan.FromSeconds(180));
                    if (!turns.Read(output)) { Console.Error.WriteLine($"game window: exit {code}\n{output}"); continue; }
                    if (PictureLine().Match(output) is { Success: true } pm)
                    {
                        if (noMsaa) psnrPlain = pm.Groups[1].Value;
                        else psnr = pm.Groups[1].Value;
                    }
                    if (TapeLine().Match(output) is { Success: true } tm) drawn = tm.Groups[1].Value;
                }
                double? k = KeyedRate(xvfb, screen, dll, 10), o = beforeDll is null ? null : KeyedRate(xvfb, screen, beforeDll, 10);
                if (k is { } kv) keyed.Add(kv);
                if (o is { } ov) old.Add(ov);
                if (k is { } a && o is { } b) keyedRatios.Add(a / b);
                var (_, eo) = Figures.Run(xvfb, [.. screen, "dotnet", self, EmptyFrameFlag, secs], TimeSpan.FromSeconds(60));
                if (EmptyLine().Match(eo) is { Success: true } em) empty.Add(double.Parse(em.Groups[1].Value, CultureInfo.InvariantCulture));
            }
        }
        finally { Directory.Delete(shots, recursive: true); }
        string load = $"load {Figures.Load()}";
        if (msaa.Game.Count == 0)
        {
            Figures.Add("game scene frames per second, 540x960", "failed (see above)", ">= 120", false);
            return;
        }
        double g = Median(msaa.Game);
        Figures.Add("game scene frames per second, 540x960, mid-run, 4x MSAA", $"{g:0} ({Span(msaa.Game)}, {load})", ">= 120", g >= 120);
        Figures.Add("  drawing thread's processor time a frame", $"{Median(msaa.GameThread):0.00} ms ({Ms(msaa.GameThread)}); its floor {Median(msaa.FloorThread):0.00} ms", "<= 1.5 ms", Median(msaa.GameThread) <= 1.5);
        Figures.Add("  every thread's processor time a frame", $"{Median(msaa.GameCpu):0.0} ms; its floor {Median(msaa.FloorCpu):0.0} ms", "-", null);
        if (plain.Game.Count > 0)
        {
            double p = Median(plain.Game);
            Figures.Add("  the same without MSAA (its cost)", $"{p:0} ({Span(plain.Game)}): MSAA costs {1000 / g - 1000 / p:0.00} ms a frame", "-", null);
            Figures.Add("    drawing thread's processor time a frame", $"{Median(plain.GameThread):0.00} ms ({Ms(plain.GameThread)}); its floor {Median(plain.FloorThread):0.00} ms", "<= 1.5 ms", Median(plain.GameThread) <= 1.5);
        }
        double fr = Median(msaa.Ratios);
        Figures.Add($"game frame / its own frame played back at the GL ({drawn})", $"{fr:0.00} ({Ratios(msaa.Ratios)}); medians {1000 / g:0.00} ms / {1000 / Median(msaa.Floor):0.00} ms", "<= 1.1", fr <= 1.1);
        if (plain.Ratios.Count > 0)
        {
            double pr = Median(plain.Ratios);
            Figures.Add("  the same both without MSAA", $"{pr:0.00} ({Ratios(plain.Ratios)}); medians {1000 / Median(plain.Game):0.00} ms / {1000 / Median(plain.Floor):0.00} ms", "<= 1.1", pr <= 1.1);
        }
        Figures.Add("  the floor's picture against the game's, same frame", $"PSNR {psnr} with MSAA, {psnrPlain} without", ">= 40 dB", Psnr(psnr) >= 40 && Psnr(psnrPlain) >= 40);
        if (empty.Count > 0)
        {
            double e = Median(empty);
            Figures.Add("empty Raylib frame per second", $"{e:0} ({Span(empty)})", "(for scale)", null);
        }
        if (keyed.Count > 0)
            Figures.Add("the program as shipped, steered by keys, default quality", $"{Median(keyed):0} fps ({Span(keyed)})", "-", null);
        if (old.Count > 0)
        {
            double ratio = keyedRatios.Count > 0 ? Median(keyedRatios) : Median(keyed) / Median(old);
            Figures.Add("  the build given by --before, same rounds", $"{Median(old):0} fps ({Span(old)}); this build / that one, median of the rounds' ratios {ratio:0.00} ({Ratios(keyedRatios)})", ">= 2x", ratio >= 2);
        }
        MenuRate(xvfb, screen, dll, secs);
    }

    private static double Psnr(string s) => s == "identical" ? double.PositiveInfinity
        : double.TryParse(s.Replace(" dB", ""), CultureInfo.InvariantCulture, out double v) ? v : 0;

    /// <summary>Each turn's figures from a game window's output.</summary>
    private sealed class Turns
    {
        public readonly List<double> Game = new(), Floor = new(), GameThread = new(), FloorThread = new(), GameCpu = new(), FloorCpu = new(), Ratios = new();

        public bool Read(string output)
        {
            bool any = false;
            foreach (Match m in TurnLine().Matches(output))
            {
                double D(int i) => double.Parse(m.Groups[i].Value, CultureInfo.InvariantCulture);
                Game.Add(D(1)); GameCpu.Add(D(2)); GameThread.Add(D(3));
                Floor.Add(D(4)); FloorCpu.Add(D(5)); FloorThread.Add(D(6));
                Ratios.Add(D(4) / D(1));
                any = true;
            }
            return any;
        }
    }

    /// <summary>
    /// The desktop program as a player starts it, in a run, uncapped, steered by held arrow keys that swap
    /// every second and a half; its own log line gives the rate.
    /// </summary>
    private static double? KeyedRate(string xvfb, string[] screen, string dll, int seconds)
    {
        if (Figures.Which("xdotool") is null) return null;
        var data = Directory.CreateTempSubdirectory("vellora-bench-").FullName;
        try
        {
            string script = $"""
                dotnet "{dll}" --scene 1 --uncapped --size 540x960 --quit-after {seconds} --data-dir "{data}" --seed 7 --ads off &
                game=$!
                sleep 1.5
                xdotool mousemove 270 200
                key=Left
                while kill -0 $game 2>/dev/null; do
                  xdotool keydown $key; sleep 1.5; xdotool keyup $key
                  if [ $key = Left ]; then key=Right; else key=Left; fi
                done
                wait $game
                """;
            var (code, output) = Figures.Run(xvfb, [.. screen, "bash", "-c", script], TimeSpan.FromSeconds(seconds + 60));
            var m = RateLine().Match(output);
            if (!m.Success) { Console.Error.WriteLine($"{dll}: exit {code}\n{output}"); return null; }
            return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    /// <summary>
    /// Starts the desktop program itself rather than the bench, lets it quit after the given
    /// seconds and reads the rate from its own closing line.
    /// </summary>
    private static void MenuRate(string xvfb, string[] screen, string dll, string secs)
    {
        // A fresh folder gives the run an empty data directory and keeps its files out of any
        // other; the finally block removes it whether or not the run succeeded.
        var data = Directory.CreateTempSubdirectory("vellora-bench-").FullName;
        try
        {
            var (code, output) = Figures.Run(xvfb, [.. screen, "dotnet", dll, "--scene", "0", "--uncapped", "--size", "540x960", "--quit-after", secs, "--data-dir", data], TimeSpan.FromSeconds(90));
            var m = RateLine().Match(output);
            Figures.Add("menu frames per second, 540x960", m.Success ? m.Groups[1].Value : $"failed (exit {code})", "-", null);
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    internal static double Median(List<double> v)
    {
        if (v.Count == 0) return double.NaN;
        var s = v.Order().ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    private static string Ratios(List<double> v) => string.Join(" ", v.Select(x => x.ToString("0.00", CultureInfo.InvariantCulture)));
    private static string Ms(List<double> v) => string.Join(" ", v.Select(x => x.ToString("0.00", CultureInfo.InvariantCulture)));
    private static string Span(List<double> v) => string.Join(" ", v.Select(x => x.ToString("0", CultureInfo.InvariantCulture)));

    /// <summary>
    /// Run inside Xvfb by <see cref="Measure"/>: the desktop program in a run, twenty seconds of steered play
    /// fast-forwarded before the first frame, then turn about: steered game frames as fast as they come for
    /// <paramref name="seconds"/>, one more frame taped at the GL, and that frame played back for as long. The
    /// first turn's taped frame is also saved as the game drew it and as the floor drew it, and compared.
    /// </summary>
    /// <param name="quality">desktop.json's quality for the run: the floor and the drawing thread's limit are weighed at "high", today's picture</param>
    public static int GameWindow(float seconds, int rounds, string shotPath, bool msaa = true, string quality = "high")
    {
        GameState.ResetStatics();
        MenuPrincipal.modoControl = 1;
        var data = DataFolder(quality);
        try
        {
            var options = Vellora.Desktop.CommandLine.Parse(["--scene", "1", "--uncapped", "--size", "540x960", "--data-dir", data, "--ads", "off", "--seed", "7"]);
            options.Msaa = msaa;
            int frame = 0;
            void Steer(GameHost host) => host.Input.Acceleration = new Vector3(MathF.Sin(frame++ * 0.03f), 0, 0);
            var counter = new FrameCounter(WarmUp, seconds);
            int round = 0;
            bool taping = false, stop = false;
            string gameShot = shotPath + "-game.png", floorShot = shotPath + "-floor.png";
            var driver = new BenchWindowDriver
            {
                OnLoaded = host => GameRun.FastForward(host),
                OnBeforeFrame = Steer,
                OnDrawnFrame = () =>
                {
                    if (taping)
                    {
                        GlTrace.Stop();
                        taping = false;
                        var floor = Floor(seconds, round == 0 ? floorShot : null);
                        if (round == 0) Console.WriteLine($"tape: {GlTrace.Draws} draws, {GlTrace.Count} GL calls, {GlTrace.UploadBytes / 1024.0:0.0} KB uploaded a frame");
                        if (round == 0) Console.WriteLine($"picture: PSNR {Compare(gameShot, floorShot)}");
                        Console.WriteLine($"turn {round}: game {counter.PerSecond:0.0} per second, {counter.CpuMsPerFrame:0.00} ms CPU, {counter.ThreadMsPerFrame:0.00} ms thread;"
                            + $" floor {floor.PerSecond:0.0} per second, {floor.CpuMsPerFrame:0.00} ms CPU, {floor.ThreadMsPerFrame:0.00} ms thread");
                        if (++round == rounds) stop = true;
                        counter = new FrameCounter(Settle, seconds);
                        return !stop;
                    }
                    if (!counter.Frame()) return true;
                    // the turn is over: the next frame goes on the tape (the first one also to a screenshot)
                    if (round == 0)
                    {
                        options.ScreenshotPath = gameShot;
                        options.ScreenshotAfter = 0;
                    }
                    taping = GlTrace.Start();
                    if (!taping) Console.Error.WriteLine("gl trace: Raylib's GL loader is out of reach");
                    return taping;
                },
            };
            new DesktopApp(options, Console.Error, driver: driver).Run();
            return 0;
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    /// <summary>A data folder of its own for one run, its desktop.json asking for <paramref name="quality"/>.</summary>
    internal static string DataFolder(string quality)
    {
        var data = Directory.CreateTempSubdirectory("vellora-bench-").FullName;
        new DesktopPrefs { Quality = quality }.Save(data, Console.Error.WriteLine);
        return data;
    }

    /// <summary>The taped frame played back for <paramref name="seconds"/>, with Raylib's own frame around it (present, events).</summary>
    private static FrameCounter Floor(float seconds, string? shot)
    {
        var counter = new FrameCounter(Settle, seconds);
        bool first = true;
        while (true)
        {
            Raylib.BeginDrawing();
            GlTrace.Play();
            if (first && shot != null) Save(shot);
            first = false;
            Raylib.EndDrawing();
            if (counter.Frame()) return counter;
        }
    }

    private static unsafe void Save(string path)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        var image = new Image { Data = Rlgl.ReadScreenPixels(w, h), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    }

    /// <summary>Peak signal to noise over the colour channels of two same-sized pictures.</summary>
    internal static unsafe string Compare(string a, string b)
    {
        if (!File.Exists(a) || !File.Exists(b)) return "not compared (a picture is missing)";
        var x = Raylib.LoadImage(a);
        var y = Raylib.LoadImage(b);
        try
        {
            if (x.Width != y.Width || x.Height != y.Height) return "not compared (sizes differ)";
            Raylib.ImageFormat(ref x, PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageFormat(ref y, PixelFormat.UncompressedR8G8B8A8);
            int n = x.Width * x.Height;
            byte* p = (byte*)x.Data, q = (byte*)y.Data;
            double sum = 0;
            int differ = 0;
            for (int i = 0; i < n; i++)
            {
                bool d = false;
                for (int c = 0; c < 3; c++)
                {
                    int e = p[4 * i + c] - q[4 * i + c];
                    sum += e * e;
                    d |= e != 0;
                }
                if (d) differ++;
            }
            if (sum == 0) return $"identical ({n} pixels)";
            double mse = sum / (3.0 * n);
            return $"{10 * Math.Log10(255.0 * 255.0 / mse):0.0} dB ({differ} of {n} pixels differ)";
        }
        finally
        {
            Raylib.UnloadImage(x);
            Raylib.UnloadImage(y);
        }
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
        var counter = new FrameCounter(WarmUp, seconds);
        while (!Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.DarkBlue);
            Raylib.EndDrawing();
            if (counter.Frame()) break;
        }
        Console.WriteLine($"empty frames: {counter.PerSecond:0} per second");
        Raylib.CloseWindow();
        return 0;
    }

    [GeneratedRegex(@"turn \d+: game ([\d.]+) per second, ([\d.]+) ms CPU, ([\d.]+) ms thread; floor ([\d.]+) per second, ([\d.]+) ms CPU, ([\d.]+) ms thread")]
    private static partial Regex TurnLine();

    [GeneratedRegex(@"picture: PSNR (identical|[\d.]+ dB)")]
    private static partial Regex PictureLine();

    [GeneratedRegex(@"tape: (\d+ draws, \d+ GL calls)")]
    private static partial Regex TapeLine();

    /// <summary>
    /// Matches the desktop program's closing line, not one printed here: "frames: 600 in 5.0 s,
    /// 120.0 per second" gives 120.0.
    /// </summary>
    [GeneratedRegex(@"frames: \d+ in [\d.]+ s, ([\d.]+) per second")]
    private static partial Regex RateLine();

    [GeneratedRegex(@"empty frames: (\d+) per second")]
    private static partial Regex EmptyLine();
}
