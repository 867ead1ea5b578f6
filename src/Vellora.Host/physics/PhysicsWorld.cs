using System.Numerics;
using Vellora.Host.Rendering;

namespace Vellora.Host.Physics;

/// <summary>The scene's physics world. Placeholder until the Jitter2 world is wired in.</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Scene scene;
    private readonly bool[,] ignored = new bool[32, 32];

    internal PhysicsWorld(Scene scene) => this.scene = scene;

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        ignored[a, b] = ignore;
        ignored[b, a] = ignore;
    }

    public bool GetIgnoreLayerCollision(int a, int b) => ignored[a, b];

    public bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        return false;
    }

    internal void MarkDirty() { }
    internal void OnBodyChanged(RigidBody body) { }
    internal void OnJointChanged(SpringJoint joint) { }
    internal Vector3 GetPosition(RigidBody body) => body.Transform.Position;
    internal void SetPosition(RigidBody body, Vector3 p) => body.Transform.Position = p;
    internal Vector3 GetVelocity(RigidBody body) => Vector3.Zero;
    internal void SetVelocity(RigidBody body, Vector3 v) { }
    internal void Step(float dt) { _ = scene; }
    internal void ReportContacts() { }
    public void Dispose() { }
}
