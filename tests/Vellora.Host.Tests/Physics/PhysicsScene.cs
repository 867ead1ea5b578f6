/*
 * Gives the physics tests a scene they can build in a callback and step by hand, along with
 * components that act on steps or record reports. The constructor wraps the callback in a scene
 * source and loads it into a headless driver, after which Steps advances it by frames as long as
 * one physics step. Tests reach the running scene and its physics world through the driver.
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
            // Without a gravity argument no settings object is made, and the scene keeps its
            // default gravity.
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

    /// <summary>
    /// Throws on a wrong path, so a misspelt name fails here and not as a null further on.
    /// </summary>
    public SceneObject Find(string path) => Scene.Find(path) ?? throw new InvalidOperationException($"no object {path}");

    public static SceneObject Box(Scene scene, string name, Vector3 position, Vector3 size, SceneObject? parent = null)
    {
        var o = scene.CreateObject(name, parent);
        // Set after parenting and through Position, so callers give world coordinates even for a
        // child.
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

/// <summary>Runs a test's action on every physics step, before the engine steps.</summary>
internal sealed class EveryStep : Component
{
    public Action<EveryStep>? Act;
    public int Count;

    public override void OnPhysicsStep()
    {
        // Raised before the action runs, so the action sees 1 on the first step.
        Count++;
        Act?.Invoke(this);
    }
}

/// <summary>Records the contact reports its object receives.</summary>
internal sealed class ContactLog : Component
{
    public readonly List<(int step, string other, int points, Vector3 normal)> Contacts = new();
    public readonly List<(int step, string other)> Triggers = new();
    /// <summary>
    /// Raised at the start of a step and stamped on the reports that follow, so two entries with
    /// the same number mean two reports in one step.
    /// </summary>
    public int StepNo;
    public Action<ContactLog, Collision>? OnContact;
    public Action<ContactLog, Collider>? OnTrigger;

    public override void OnPhysicsStep() => StepNo++;

    public override void OnCollisionContact(Collision contact)
    {
        // The entry is stored before the callback runs, so it survives a callback that throws. A
        // contact without points gets a zero normal.
        Contacts.Add((StepNo, contact.SceneObject.Name, contact.Contacts.Count, contact.Contacts.Count > 0 ? contact.Contacts[0].Normal : default));
        OnContact?.Invoke(this, contact);
    }

    public override void OnTriggerOverlap(Collider other)
    {
        Triggers.Add((StepNo, other.SceneObject.Name));
        OnTrigger?.Invoke(this, other);
    }
}
