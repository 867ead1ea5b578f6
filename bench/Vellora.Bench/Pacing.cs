using System.Globalization;
using System.Numerics;
using Vellora.Desktop;
using Vellora.Game;
using Vellora.Host;

namespace Vellora.Bench;

/// <summary>
/// How evenly the ball moves on a display of a given rate. The real game scene is played headless at the
/// display's frame time, an arrow held (flipped every few seconds, as the shaft's ledges make a player do),
/// and each displayed frame's step of the ball is taken in screen pixels against the scenery (what the eye
/// following it sees), where the window draws it. The figure is read over the 120 displayed frames in which
/// the ball's own motion is steadiest (its step per physics step varies least), so what it shows is the
/// drawing's pacing and not the ball meeting a ledge.
/// </summary>
public static class Pacing
{
    public const int Frames = 120;
    private const float Seconds = 40;

    public static void Measure()
    {
        foreach (int hz in new[] { 60, 144 })
        {
            var (steps, stepped, own) = Steps(hz);
            double min = steps.Min(), max = steps.Max();
            Figures.Add($"pacing at {hz} Hz: largest / smallest on-screen step of the ball", $"{Ratio(steps)} (the ball's own steps vary {own:0.00}x)", "<= 1.3", min > 1e-6 && max / min <= 1.3);
            Figures.Add("  the same frames drawn at the last step's poses", Ratio(stepped), "-", null);
            if (hz == 60)
            {
                Figures.Add("  twelve steps in a row at 60 Hz, px", Row(steps), "-", null);
                Figures.Add("  the same drawn at the last step's poses, px", Row(stepped), "-", null);
            }
        }
    }

    private static string Ratio(double[] steps)
    {
        double min = steps.Min(), max = steps.Max();
        return min <= 1e-6
            ? $"undefined: {steps.Count(s => s <= 1e-6)} of {Frames} frames do not move (largest {max:0.0} px)"
            : $"{max:0.00} / {min:0.00} px = {max / min:0.00}";
    }

    private static string Row(double[] steps) => string.Join(" ", steps.Take(12).Select(s => s.ToString("0.0", CultureInfo.InvariantCulture)));

    /// <summary>
    /// The steadiest window's steps in pixels of a 960-pixel-high game screen, drawn between steps and (as
    /// the window drew before) at the last step; and how much the ball's own step per physics step varies in it.
    /// </summary>
    public static (double[] drawn, double[] stepped, double own) Steps(int hz)
    {
        var run = new GameRun(warmUpSeconds: 0);
        var scene = run.Scene;
        var follow = scene.ComponentsInOrder.OfType<MovimientoCamara>().First();
        var camera = scene.MainCamera!;
        var ballTransform = follow.bolaPuntoCentral;
        float dt = 1f / hz;
        int frames = (int)(Seconds * hz);
        var drawnStep = new double[frames];
        var steppedStep = new double[frames];
        // per frame, the ball's step over that frame's physics step (NaN when none ran)
        var ownStep = new double[frames];
        Vector3 lastDrawn = default, lastStepped = ballTransform.Position;
        for (int i = -1; i < frames; i++)
        {
            float t = (i + 1) * dt;
            run.Driver.Input.Acceleration = new Vector3((int)(t / 4) % 2 == 0 ? 1 : -1, 0, 0);
            run.Driver.Step(1, dt);
            float f = scene.Host.Clock.StepFraction;
            var ball = scene.Physics.DrawnPosition(ballTransform, f);
            var cam = follow.DrawnPosition(f);
            float depth = MathF.Max(0.5f, ball.Z - cam.Z);
            float pixelsPerUnit = 960f / (2 * depth * MathF.Tan(camera.fieldOfView * MathF.PI / 360f));
            var stepped = ballTransform.Position;
            if (i >= 0)
            {
                drawnStep[i] = Vector3.Distance(ball, lastDrawn) * pixelsPerUnit;
                steppedStep[i] = Vector3.Distance(stepped, lastStepped) * pixelsPerUnit;
                int ran = scene.Host.PhysicsStepsLastFrame;
                ownStep[i] = ran == 1 ? Vector3.Distance(stepped, lastStepped) : ran == 0 ? double.NaN : -1;
            }
            lastDrawn = ball;
            lastStepped = stepped;
        }

        var (best, bestOwn) = Steadiest(ownStep);
        return (drawnStep[best..(best + Frames)], steppedStep[best..(best + Frames)], bestOwn);
    }

    /// <summary>
    /// The start of the <see cref="Frames"/> frames where the ball's own step per physics step varies least (NaN
    /// where a frame ran none, negative where it ran two), and how much it varies there.
    /// </summary>
    private static (int best, double own) Steadiest(double[] ownStep)
    {
        int frames = ownStep.Length;
        int best = 0;
        double bestOwn = double.PositiveInfinity;
        for (int k = 0; k + Frames <= frames; k++)
        {
            double lo = double.PositiveInfinity, hi = 0;
            bool ok = true;
            for (int i = k; i < k + Frames && ok; i++)
            {
                double s = ownStep[i];
                if (double.IsNaN(s)) continue;
                // a frame that ran two steps, or a ball slower than a unit a second, is no steady stretch
                if (s < 0 || s < 0.02) { ok = false; break; }
                lo = Math.Min(lo, s);
                hi = Math.Max(hi, s);
            }
            if (ok && hi > 0 && hi / lo < bestOwn)
            {
                bestOwn = hi / lo;
                best = k;
            }
        }
        return (best, bestOwn);
    }

    /// <summary>
    /// The same in the game window at a display's rate, with the window's real frame times: each drawn frame's
    /// present time and the ball's drawn position as the window drew it, over <paramref name="seconds"/> of
    /// steady steering (an arrow held, flipped every four seconds).
    /// </summary>
    public static void MeasureWindow(int seconds = 10)
    {
        if (Figures.Which("xvfb-run") is not { } xvfb)
        {
            Figures.Add("pacing in the window", "not measured (needs xvfb-run)", "<= 1.3", null);
            return;
        }
        var self = Path.Combine(AppContext.BaseDirectory, "Vellora.Bench.dll");
        foreach (int hz in new[] { 60, 144 })
        {
            var (code, output) = Figures.Run(xvfb, ["-a", "-s", "-screen 0 1280x1024x24", "dotnet", self, WindowFlag, hz.ToString(CultureInfo.InvariantCulture), seconds.ToString(CultureInfo.InvariantCulture)], TimeSpan.FromSeconds(seconds + 120));
            var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("window pacing:", StringComparison.Ordinal));
            if (line is null)
            {
                Console.Error.WriteLine($"window pacing at {hz} Hz: exit {code}\n{output}");
                Figures.Add($"pacing in the window at {hz} Hz", "failed (see above)", "<= 1.3", false);
                continue;
            }
            var parts = line["window pacing:".Length..].Trim().Split(' ');
            double ratio = double.Parse(parts[0], CultureInfo.InvariantCulture);
            Figures.Add($"pacing in the window at {hz} Hz: largest / smallest on-screen step", $"{string.Join(' ', parts[1..])} (load {Figures.Load()})", "<= 1.3", ratio <= 1.3);
        }
    }

    public const string WindowFlag = "--pacing-window";

    /// <summary>Run inside Xvfb by <see cref="MeasureWindow"/>: prints one "window pacing:" line.</summary>
    public static int Window(int hz, int seconds)
    {
        GameState.ResetStatics();
        MenuPrincipal.modoControl = 1;
        var data = Drawing.DataFolder("auto");
        try
        {
            var options = Vellora.Desktop.CommandLine.Parse(["--scene", "1", "--size", "540x960", "--data-dir", data, "--ads", "off", "--seed", "7"]);
            options.DisplayRate = hz;
            int total = (int)((seconds + 2) * hz * 1.5);
            var present = new List<double>(total);
            var drawn = new List<double>(total);
            var own = new List<double>(total);
            Vector3 lastDrawn = default, lastStepped = default;
            bool first = true;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            double steering = 0;
            GameHost? host = null;
            MovimientoCamara? follow = null;
            var driver = new BenchWindowDriver
            {
                OnLoaded = h =>
                {
                    host = h;
                    GameRun.FastForward(h);
                    follow = h.CurrentScene!.ComponentsInOrder.OfType<MovimientoCamara>().First();
                },
                OnBeforeFrame = h =>
                {
                    steering += h.Clock.RealFrameTime;
                    h.Input.Acceleration = new Vector3((int)(steering / 4) % 2 == 0 ? 1 : -1, 0, 0);
                },
                OnDrawnFrame = () =>
                {
                    double t = clock.Elapsed.TotalSeconds;
                    var scene = host!.CurrentScene!;
                    float f = scene.Host.Clock.StepFraction;
                    var ballT = follow!.bolaPuntoCentral;
                    var ball = scene.Physics.DrawnPosition(ballT, f);
                    var cam = follow.DrawnPosition(f);
                    float depth = MathF.Max(0.5f, ball.Z - cam.Z);
                    float pixelsPerUnit = 960f / (2 * depth * MathF.Tan(scene.MainCamera!.fieldOfView * MathF.PI / 360f));
                    var stepped = ballT.Position;
                    // the first two seconds compile and settle
                    if (t > 2 && !first)
                    {
                        present.Add(t);
                        drawn.Add(Vector3.Distance(ball, lastDrawn) * pixelsPerUnit);
                        int ran = host.PhysicsStepsLastFrame;
                        own.Add(ran == 1 ? Vector3.Distance(stepped, lastStepped) : ran == 0 ? double.NaN : -1);
                    }
                    first = false;
                    lastDrawn = ball;
                    lastStepped = stepped;
                    return t < seconds + 2;
                },
            };
            new DesktopApp(options, Console.Error, driver: driver).Run();
            var intervals = new double[present.Count - 1];
            for (int i = 1; i < present.Count; i++) intervals[i - 1] = (present[i] - present[i - 1]) * 1000;
            var (best, ownVaries) = Steadiest([.. own]);
            var steps = drawn.GetRange(best, Math.Min(Frames, drawn.Count - best));
            double lo = steps.Min(), hi = steps.Max();
            var sortedIntervals = intervals.Order().ToArray();
            double p50 = sortedIntervals[sortedIntervals.Length / 2];
            int late = intervals.Count(x => x > 1.5 * 1000.0 / hz);
            Console.WriteLine(FormattableString.Invariant(
                $"window pacing: {(lo > 1e-6 ? hi / lo : double.PositiveInfinity):0.00} {hi:0.00} / {lo:0.00} px = {(lo > 1e-6 ? hi / lo : double.PositiveInfinity):0.00} over the steadiest {steps.Count} of {drawn.Count} frames (the ball's own steps vary {ownVaries:0.00}x); presents every {p50:0.00} ms (median), {late} of {intervals.Length} later than 1.5 periods"));
            return 0;
        }
        finally { Directory.Delete(data, recursive: true); }
    }
}
