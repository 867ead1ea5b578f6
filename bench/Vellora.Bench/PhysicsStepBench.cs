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

/// <summary>
/// The skin's mesh collider refreshed as the skin updater does every frame (vertices rewritten, the mesh
/// handed to the collider again): the collider's triangles are moved in place, not rebuilt.
/// </summary>
[MemoryDiagnoser]
public class PhysicsSkinColliderBench
{
    private HeadlessDriver driver = null!;
    private Vellora.Host.Physics.MeshCollider collider = null!;
    private Vellora.Host.Rendering.Mesh mesh = null!;
    private System.Numerics.Vector3[] rest = [];
    private System.Numerics.Vector3[] moved = [];
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        var (points, _) = ReferenceScenes.Icosphere();
        var faces = ReferenceScenes.IcosphereFaces();
        rest = points.ToArray();
        moved = new System.Numerics.Vector3[rest.Length];
        mesh = new Vellora.Host.Rendering.Mesh((System.Numerics.Vector3[])rest.Clone(), faces);
        driver = new HeadlessDriver(new CodeSceneSource(("skin", s =>
        {
            var skin = s.CreateObject("Skin");
            collider = skin.AddComponent<Vellora.Host.Physics.MeshCollider>();
            collider.SharedMesh = mesh;
            // the ball rests on a floor beside the skin, as far from it as the skin from the origin
            var floor = s.CreateObject("Floor");
            floor.Transform.Position = new System.Numerics.Vector3(0, -0.5f, 0);
            floor.AddComponent<Vellora.Host.Physics.BoxCollider>().size = new System.Numerics.Vector3(20, 1, 20);
            skin.Transform.Position = new System.Numerics.Vector3(0, 1.2f, 0);
            ReferenceScenes.BuildBall(s, new System.Numerics.Vector3(3, 1.2f, 0));
        }
        )));
        driver.Load(0);
        driver.Step(5, 0.02f);
    }

    [Benchmark(Baseline = true)]
    public void StepOnly()
    {
        driver.Scene.Physics.Step(0.02f);
        driver.Scene.Physics.ReportContacts();
    }

    [Benchmark]
    public void RefreshSkinColliderAndStep()
    {
        float wobble = 1f + 0.01f * (frame++ % 7);
        for (int i = 0; i < rest.Length; i++) moved[i] = rest[i] * wobble;
        mesh.SetVertices(moved);
        mesh.RecalculateNormals();
        collider.SharedMesh = null;
        collider.SharedMesh = mesh;
        driver.Scene.Physics.Step(0.02f);
        driver.Scene.Physics.ReportContacts();
    }
}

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
