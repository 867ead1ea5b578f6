using System.Globalization;
using System.Numerics;
using Vellora.Game;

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
        return (drawnStep[best..(best + Frames)], steppedStep[best..(best + Frames)], bestOwn);
    }
}
