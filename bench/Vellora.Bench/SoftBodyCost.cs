using System.Diagnostics;
using System.Numerics;
using System.Text.RegularExpressions;
using Molvex;
using Vellora.Game;
using Vellora.Host;
using Vellora.Host.Testing;

namespace Vellora.Bench;

/// <summary>
/// What the soft ball's body costs: the air pressure's own work per physics step, and a game second of the
/// run with the pressure on and off in turn, and whole runs of the shipped scene against the same scene
/// with a spring-only ball (no pressure, the centre node a plain node) and thin walls and glass, turn
/// about so the machine's load weighs on both alike. The runs steer on a sine with shields to spare. `-- --softbody` prints these alone.
/// </summary>
public static partial class SoftBodyCost
{
    public const string Flag = "--softbody";
    const float Dt = 0.02f;
    const int FramesPerSecond = 50;

    sealed class Run
    {
        public readonly HeadlessDriver Driver;
        int frame;

        public Run(string scenes, int seed, float warmUpSeconds)
        {
            GameState.ResetStatics();
            MenuPrincipal.modoControl = 1;
            Driver = new HeadlessDriver(new SceneFileSource(scenes, GameComponents.CreateRegistry()), seed: seed);
            Driver.Load(1);
            Driver.Step(1, Dt);
            if (warmUpSeconds > 0) Seconds(warmUpSeconds);
        }

        public void Seconds(float s)
        {
            for (int i = 0; i < (int)(s * FramesPerSecond); i++, frame++)
            {
                // runs share the process's statics: keep every one from ending
                Menu.escudosRecogidos = 1_000_000;
                Menu.finPartida = false;
                Driver.Input.Acceleration = new Vector3(MathF.Sin(frame * 0.03f), 0, 0);
                Driver.Step(1, Dt);
            }
        }
    }

    public static void Measure(int rounds = 3)
    {
        var shipped = Path.Combine(GameComponents.ContentRoot, "scenes");
        var plain = PlainBall(shipped);
        try
        {
            // its own work, on a ball settled in the shaft; the forces it asks for go with the next step
            var run = new Run(shipped, seed: 7, warmUpSeconds: 60);
            var pressure = run.Driver.Scene.Find("Bola")!.GetComponent<VolumePressure>()!;
            const int calls = 20_000;
            for (int i = 0; i < 1000; i++) pressure.OnPhysicsStep();
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < calls; i++) pressure.OnPhysicsStep();
            double perStep = (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency / calls;

            // the same run second by second with the pressure on and off in turn
            var on = new List<double>();
            var off = new List<double>();
            for (int i = 0; i < 62; i++)
            {
                pressure.Enabled = i % 2 == 0;
                double ms = Time(run, 1);
                if (i >= 2) (pressure.Enabled ? on : off).Add(ms);
            }

            // whole runs of a minute, seed by seed, the shipped ball and a spring-only one turn about
            var a = new List<double>();
            var b = new List<double>();
            for (int r = 0; r < rounds; r++)
                for (int seed = 1; seed <= 4; seed++)
                {
                    a.Add(Time(new Run(shipped, seed, 0), 60));
                    b.Add(Time(new Run(plain, seed, 0), 60));
                }

            Figures.Add("soft body: air pressure's own work per physics step", $"{perStep:0.0} µs (43 nodes, 80 faces)", "-", null);
            Figures.Add("soft body: a game second, air pressure on / off in turn", $"{Median(on):0.00} / {Median(off):0.00} ms (medians of {on.Count})", "-", null);
            Figures.Add("soft body: a minute's run, shipped ball / spring-only ball and thin walls",
                $"{Median(a):0.0} / {Median(b):0.0} ms (medians of {a.Count}, 4 seeds)", "-", null);
        }
        finally
        {
            Directory.Delete(plain, recursive: true);
        }
    }

    static double Median(List<double> v)
    {
        v.Sort();
        return v[v.Count / 2];
    }

    static double Time(Run run, float seconds)
    {
        long t0 = Stopwatch.GetTimestamp();
        run.Seconds(seconds);
        return (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
    }

    /// <summary>A copy of the scene files with the ball's pressure and core and the deep colliders taken out.</summary>
    static string PlainBall(string scenes)
    {
        var dir = Directory.CreateTempSubdirectory("vellora-plainball-").FullName;
        foreach (var f in Directory.GetFiles(scenes)) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
        var ball = Path.Combine(dir, "game.ball.json");
        var text = File.ReadAllText(ball);
        text = PressureLine().Replace(text, "");
        text = text.Replace("\"radius\": 0.75,", "\"radius\": 0.2,");
        File.WriteAllText(ball, text);
        var scene = Path.Combine(dir, "game.scene.json");
        text = File.ReadAllText(scene);
        text = DeepWall().Replace(text, "\"size\": [1.5, 10, 4],");
        text = DeepGlass().Replace(text, "\"size\": [10, 10, 0.2],");
        File.WriteAllText(scene, text);
        return dir;
    }

    [GeneratedRegex(@"\s*\{ ""type"": ""VolumePressure""[^}]*\},")]
    private static partial Regex PressureLine();
    [GeneratedRegex(@"""size"": \[5, 10, 4\], ""center"": \[-?1\.75, 0, 0\],")]
    private static partial Regex DeepWall();
    [GeneratedRegex(@"""size"": \[10, 10, 2\], ""center"": \[0, 0, -?0\.9\],")]
    private static partial Regex DeepGlass();
}
