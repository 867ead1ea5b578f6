using System.Numerics;
using Vellora.Game;
using Vellora.Host.Testing;
using Vellora.Host;

namespace Vellora.Bench;

/// <summary>
/// The real game scene played headless at 1/50 s a frame, mid-run: platforms, enemies and pickups in play,
/// steered from wall to wall, with shields in stock so an enemy costs a shield rather than the run.
/// </summary>
public sealed class GameRun
{
    public const float Dt = 0.02f;
    public const int FramesPerSecond = 50;
    /// <summary>Timings start five minutes into a run, with the later lanes' enemies and pickups in play.</summary>
    public const float SettledSeconds = 300f;

    private int frame;
    private float side = 1f;
    private float heightAtLastLook;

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

    /// <summary>
    /// Steers as a player climbing the shaft does: the ball pressed against one side wall, sliding up the
    /// glass, and taken to the other side when the climb stalls under a ledge (less than a unit in a second).
    /// </summary>
    public void Frames(int n)
    {
        var input = Driver.Input;
        for (int i = 0; i < n; i++, frame++)
        {
            if (frame % FramesPerSecond == 0)
            {
                float y = Scene.MainCamera!.Transform.Position.Y;
                if (y - heightAtLastLook < 1f) side = -side;
                heightAtLastLook = y;
            }
            input.Acceleration = new Vector3(side, 0, 0);
            Driver.Step(1, Dt);
        }
    }

    /// <summary>
    /// A window's game twenty seconds into a run before its first frame, steered from side to side, with
    /// shields in stock: the bench's own exact steps, not a player's input to round.
    /// </summary>
    /// <param name="finish">run in the host after the last step, still unrounded</param>
    public static void FastForward(GameHost host, Action<GameHost>? finish = null)
    {
        var rounding = host.RoundInput;
        host.RoundInput = null;
        host.RunFrame(Dt);
        Menu.escudosRecogidos = 1_000_000;
        for (int i = 0; i < 20 * FramesPerSecond; i++)
        {
            host.Input.Acceleration = new Vector3(MathF.Sin(i * 0.03f), 0, 0);
            host.RunFrame(Dt);
            host.Input.BeginFillKeepingHeld();
        }
        finish?.Invoke(host);
        host.RoundInput = rounding;
    }
}
