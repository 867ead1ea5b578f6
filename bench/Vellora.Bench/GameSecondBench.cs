using BenchmarkDotNet.Attributes;

namespace Vellora.Bench;

/// <summary>
/// One simulated second of the game mid-run (50 frames at 1/50 s: every physics step with its requests,
/// trigger and contact reports, every frame tick, the skin following the nodes, the HUD) against 50 bare
/// Jitter2 steps of the same bodies. The ratio is the host's and the game's cost over the engine's.
/// </summary>
[MemoryDiagnoser]
public class GameSecondBench
{
    private GameRun run = null!;
    private BareWorld bare = null!;

    [GlobalSetup]
    public void Setup()
    {
        run = new GameRun(GameRun.SettledSeconds);
        bare = new BareWorld(run.Scene, run.Frames, RecordedSeconds * GameRun.FramesPerSecond);
    }

    /// <summary>The bare world replays this much of the run, over and over.</summary>
    public const int RecordedSeconds = 20;

    [Benchmark(Baseline = true)]
    public void BareJitterSecond() => bare.Step(GameRun.FramesPerSecond, GameRun.Dt);

    [Benchmark]
    public void GameSecond() => run.Frames(GameRun.FramesPerSecond);
}
