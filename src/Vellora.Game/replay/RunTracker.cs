using Vellora.Host;
namespace Vellora.Game;

/// <summary>
/// Follows one run of the game scene to its end, the same way while it is played and while it is replayed:
/// the summary (points, height, coins, pops, continues, how it ended) and a hash of the state it ends in.
/// </summary>
public sealed class RunTracker
{
    private readonly GameHost host;
    private readonly int coinsAtStart;
    private readonly double gameTimeAtStart;
    private readonly long frameAtStart;
    private Menu? menu;
    private int points, height, coins, pops, continues, frames;
    private float seconds;
    private bool finPartida;

    public RunTracker(GameHost host, Scene scene, int coinsAtStart)
    {
        this.host = host;
        Scene = scene;
        this.coinsAtStart = coinsAtStart;
        coins = coinsAtStart;
        gameTimeAtStart = host.Clock.GameTime;
        frameAtStart = host.Clock.FrameCount;
    }

    public Scene Scene { get; }

    /// <summary>Set once the run has ended; the summary no longer changes.</summary>
    public RunSummary? Result { get; private set; }

    /// <summary>Game seconds since the run started.</summary>
    public float GameSeconds => (float)(host.Clock.GameTime - gameTimeAtStart);

    /// <summary>After each frame: what the run has come to so far, while its scene still runs. False for a frame not of this run.</summary>
    public bool AfterFrame()
    {
        // the frame that switched to the run's scene belongs to the run before
        if (Result != null || host.CurrentScene != Scene || host.Clock.FrameCount == frameAtStart) return false;
        frames++;
        seconds += host.Clock.RealFrameTime;
        menu ??= Scene.MainCamera?.SceneObject.GetComponent<Menu>();
        points = Menu.puntos;
        if (menu != null) height = menu.puntosPorMetros;
        coins = Menu.monedas;
        if (Menu.finPartida && !finPartida) pops++;
        if (!Menu.finPartida && finPartida) continues++;
        finPartida = Menu.finPartida;
        return true;
    }

    /// <summary>The run ends here: by leaving its scene, or with the game closed during it.</summary>
    public RunSummary End(bool closed)
    {
        if (Result is { } done) return done;
        var ended = closed ? RunEnd.Closed : finPartida ? RunEnd.Popped : RunEnd.Left;
        var summary = new RunSummary(points, height, coins - coinsAtStart, ended, pops, continues, frames, seconds, StateHash.Of(Scene));
        Result = summary;
        return summary;
    }
}
