using BenchmarkDotNet.Attributes;
using Vellora.Host.Testing;

using Vellora.TestSupport;

namespace Vellora.Bench;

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
