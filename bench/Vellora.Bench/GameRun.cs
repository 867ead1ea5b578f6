using System.Numerics;
using Vellora.Game;
using Vellora.Host.Testing;
using Vellora.Host;

namespace Vellora.Bench;

/// <summary>
/// The real game scene played headless at 1/50 s a frame, mid-run: platforms, enemies and pickups in play,
/// steered left and right, with shields in stock so an enemy costs a shield rather than the run.
/// </summary>
public sealed class GameRun
{
    public const float Dt = 0.02f;
    public const int FramesPerSecond = 50;
    /// <summary>
    /// After some minutes the ball climbs pressed against the glass with about a hundred contacts; the first
    /// seconds have a handful. Timings start there, so the bare replay and the measured run are alike.
    /// </summary>
    public const float SettledSeconds = 300f;

    private int frame;

    public GameRun(float warmUpSeconds = 20f, int seed = 7)
    {
        GameState.ResetStatics();
        MenuPrincipal.modoControl = 1;
        Scenes = new SceneFileSource(Path.Combine(GameComponents.ContentRoot, "scenes"), GameComponents.CreateRegistry());
        Driver = new HeadlessDriver(Scenes, seed: seed);
        Driver.Load(1);
        Driver.Step(1, Dt);
        Menu.escudosRecogidos = 1_000_000;
        Frames((int)(warmUpSeconds * FramesPerSecond));
    }

    public SceneFileSource Scenes { get; }
    public HeadlessDriver Driver { get; }
    public Scene Scene => Driver.Scene;

    /// <summary>Steers on a slow sine, so the ball sweeps the shaft and meets what is in it.</summary>
    public void Frames(int n)
    {
        var input = Driver.Input;
        for (int i = 0; i < n; i++, frame++)
        {
            input.Acceleration = new Vector3(MathF.Sin(frame * 0.03f), 0, 0);
            Driver.Step(1, Dt);
        }
    }
}
