namespace Vellora.Host.Physics;

/// <summary>What the world keeps per scene component; reached from a transform change.</summary>
internal abstract class Entry
{
    public int Seq;
    public bool Seen;
    public abstract void OnTransformChanged(PhysicsWorld world);
}
