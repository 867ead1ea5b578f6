namespace Vellora.Host.Physics;

/// <summary>
/// A collision contact report: the other side and where they touch. The host reuses one instance for every
/// report, so read it during the call and keep copies, not the object.
/// </summary>
public sealed class Collision
{
    internal readonly List<ContactPoint> contacts = new(16);

    public SceneObject SceneObject { get; internal set; } = null!;
    public Collider Collider { get; internal set; } = null!;
    public RigidBody? RigidBody { get; internal set; }
    public Transform Transform => SceneObject.Transform;
    public IReadOnlyList<ContactPoint> Contacts => contacts;
}
