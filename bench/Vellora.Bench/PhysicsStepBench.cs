using BenchmarkDotNet.Attributes;
using Vellora.Host.Testing;
using Vellora.Host;

using Vellora.TestSupport;

namespace Vellora.Bench;

/// <summary>
/// One 0.02 s physics step of the reference shaft: a 43-node soft ball (162 springs), 41 static boxes,
/// 6 kinematic sweepers and 4 trigger pickups. The wrapper's step (requests in, engine step, transforms
/// out, trigger and contact reports) against the bare Jitter2 step of the same world, and a whole host
/// frame that runs one step.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    private HeadlessDriver driver = null!;
    private Scene scene = null!;
    private Jitter2.World engine = null!;
    private ReferenceScenes.Sweeper[] sweepers = [];

    [GlobalSetup]
    public void Setup()
    {
        driver = new HeadlessDriver(new CodeSceneSource(("shaft", s => ReferenceScenes.BuildShaft(s))));
        driver.Load(0);
        // past the start and the first fall, so the ball is rolling among the sweepers
        driver.Step(200, 0.02f);
        scene = driver.Scene;
        engine = scene.Physics.Engine!;
        sweepers = scene.ComponentsInOrder.OfType<ReferenceScenes.Sweeper>().ToArray();
    }

    [Benchmark(Baseline = true)]
    public void WrapperStepWithReports()
    {
        foreach (var s in sweepers) s.OnPhysicsStep();
        scene.Physics.Step(0.02f);
        scene.Physics.ReportContacts();
    }

    [Benchmark]
    public void RawJitterStep() => engine.Step(0.02f, multiThread: false);

    [Benchmark]
    public void HostFrameWithOneStep() => driver.Host.RunFrame(0.02f);
}
