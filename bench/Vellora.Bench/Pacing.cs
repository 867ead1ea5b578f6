using System.Globalization;
using System.Numerics;
using Vellora.Game;
using Vellora.Host;

namespace Vellora.Bench;

/// <summary>
/// How evenly the ball moves on a display of a given rate: the real game scene played headless, a display's
/// frame time per frame, steered steadily, and for each displayed frame the ball's step in screen pixels
/// against the scenery (what the eye following it sees), drawn as the window draws it.
/// </summary>
public static class Pacing
{
    public const int Frames = 120;

    public static void Measure()
    {
        foreach (int hz in new[] { 60, 144 })
        {
            var steps = Steps(hz);
            double min = steps.Min(), max = steps.Max();
            string figure = min <= 1e-6
                ? $"undefined: {steps.Count(s => s <= 1e-6)} of {Frames} frames do not move (largest {max:0.0} px)"
                : $"{max:0.00} / {min:0.00} px = {max / min:0.00}";
            Figures.Add($"pacing at {hz} Hz: largest / smallest on-screen step of the ball", figure, "<= 1.3", min > 1e-6 && max / min <= 1.3);
            if (hz == 60) Figures.Add("  the first steps at 60 Hz, px", string.Join(" ", steps.Take(12).Select(s => s.ToString("0.0", CultureInfo.InvariantCulture))), "-", null);
        }
    }

    /// <summary>Each displayed frame's step of the ball in pixels of a 960-pixel-high game screen.</summary>
    public static double[] Steps(int hz)
    {
        var run = new GameRun(warmUpSeconds: 10);
        var scene = run.Scene;
        var follow = scene.ComponentsInOrder.OfType<MovimientoCamara>().First();
        var camera = scene.ComponentsInOrder.OfType<Vellora.Host.Rendering.Camera>().First(c => c.SceneObject.Tag == "MainCamera");
        float dt = 1f / hz;
        var input = run.Driver.Input;
        var steps = new double[Frames];
        Vector3 last = default;
        for (int i = -1; i < Frames; i++)
        {
            input.Acceleration = new Vector3(0.5f, 0, 0);
            run.Driver.Step(1, dt);
            var ball = Drawn(scene, follow.bolaPuntoCentral);
            var cam = Drawn(scene, camera.Transform);
            float depth = MathF.Max(0.5f, ball.Z - cam.Z);
            float pixelsPerUnit = 960f / (2 * depth * MathF.Tan(camera.fieldOfView * MathF.PI / 360f));
            if (i >= 0) steps[i] = Vector3.Distance(ball, last) * pixelsPerUnit;
            last = ball;
        }
        return steps;
    }

    /// <summary>Where the window draws a transform this frame.</summary>
    private static Vector3 Drawn(Scene scene, Transform t) => t.Position;
}
