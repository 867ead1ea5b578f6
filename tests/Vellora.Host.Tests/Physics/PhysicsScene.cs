/*
 * Wraps a headless driver around one scene built by a callback, so that physics tests run on the
 * engine's own loop. The constructor sets up and loads the scene; a test then looks objects up
 * with Find and advances time with Steps, while Box and Ball are helpers for the build callback.
 */
using Vellora.Host.Physics;
using Vellora.Host.Testing;

namespace Vellora.Host.Tests.Physics;

/// <summary>A scene built in code and run on the real loop, one 0.02 s physics step per frame.</summary>
internal sealed class PhysicsScene
{
    public const float StepTime = 0.02f;

    public PhysicsScene(Action<Scene> build, Vector3? gravity = null)
    {
        Driver = new HeadlessDriver(new CodeSceneSource(("physics", scene =>
        {
            // Without a gravity argument no settings object is made, and the world keeps its own
            // gravity.
            if (gravity is { } g) scene.CreateObject("Physics").AddComponent<PhysicsSettings>().gravity = g;
            build(scene);
        }
        )));
        Driver.Load(0);
    }

    public HeadlessDriver Driver { get; }
    public Scene Scene => Driver.Scene;
    public PhysicsWorld World => Driver.Scene.Physics;

    /// <summary>Runs frames of exactly one physics step each.</summary>
    public void Steps(int n = 1) => Driver.Step(n, StepTime);

    public SceneObject Find(string path) => Scene.Find(path) ?? throw new InvalidOperationException($"no object {path}");

    /// <summary>
    /// The position is in world space even under a parent. The box is static unless the caller adds
    /// a RigidBody.
    /// </summary>
    public static SceneObject Box(Scene scene, string name, Vector3 position, Vector3 size, SceneObject? parent = null)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().size = size;
        return o;
    }

    public static SceneObject Ball(Scene scene, string name, Vector3 position, float radius = 0.5f, float mass = 1f, SceneObject? parent = null)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>().radius = radius;
        o.AddComponent<RigidBody>().mass = mass;
        return o;
    }
}
