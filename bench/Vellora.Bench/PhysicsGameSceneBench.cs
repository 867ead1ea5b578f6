using BenchmarkDotNet.Attributes;
using Vellora.Host.Testing;
using Vellora.Host;

namespace Vellora.Bench;

/// <summary>
/// The shipped game scene a few seconds into a run (the ball rising, steered by tilt): one physics step of
/// its world with the reports to the game's components, against the bare Jitter2 step of the same world.
/// </summary>
[MemoryDiagnoser]
public class PhysicsGameSceneBench
{
    private HeadlessDriver driver = null!;
    private Scene scene = null!;
    private Jitter2.World engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        Vellora.Game.GameState.ResetStatics();
        Vellora.Game.MenuPrincipal.modoControl = 1;
        var root = Vellora.Game.GameComponents.ContentRoot;
        var scenes = new SceneFileSource(System.IO.Path.Combine(root, "scenes"), Vellora.Game.GameComponents.CreateRegistry());
        driver = new HeadlessDriver(scenes, config: Vellora.Host.Services.GameConfig.Load(System.IO.Path.Combine(root, "config.json")));
        driver.Load(1);
        driver.Input.Acceleration = new System.Numerics.Vector3(0.3f, 0, 0);
        driver.Step(150, 0.02f);
        scene = driver.Scene;
        engine = scene.Physics.Engine!;
    }

    [Benchmark(Baseline = true)]
    public void WrapperStepWithReports()
    {
        scene.Physics.Step(0.02f);
        scene.Physics.ReportContacts();
    }

    [Benchmark]
    public void RawJitterStep() => engine.Step(0.02f, multiThread: false);
}
