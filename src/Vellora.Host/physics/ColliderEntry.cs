using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Vellora.Host.Physics;

/// <summary>One collider: its shapes on its body, or on a static body of its own.</summary>
internal sealed class ColliderEntry : Entry
{
    public ColliderEntry(Collider component) => Component = component;

    public readonly Collider Component;
    /// <summary>The body it moves with, or null for a static collider.</summary>
    public BodyEntry? Owner;
    public JBody? StaticBody;
    public readonly List<RigidBodyShape> Shapes = new();
    public bool ShapeDirty = true;
    /// <summary>Its static body waits to be put where its transform now is (done once, before the next step or query).</summary>
    public bool PoseDirty;
    /// <summary>A value of the component was written since the last step.</summary>
    public bool Edited;
    /// <summary>A lone sphere round the body's own origin: turning the body changes nothing the engine sees.</summary>
    public bool TurnsFreely;
    /// <summary>For a trigger, per shape, what was within reach when the neighbours were last found (room for at least its shapes).</summary>
    public List<PhysicsWorld.Neighbour>[] Near = [];
    /// <summary><see cref="Near"/> holds what the last search found; false while the trigger has no body or shapes.</summary>
    public bool NearKnown;
    public Vector3 BuiltScale;
    public bool BuiltTrigger;
    public int BuiltLayer;
    /// <summary>The component's size fields as they were when its shapes were built.</summary>
    public Vector4 BuiltSize;
    public Vector3 BuiltCenter;
    public float BuiltFriction = Collider.DefaultFriction;
    public bool BadFrictionLogged;
    public Rendering.Mesh? BuiltMesh;
    public int BuiltMeshVersion = -1;
    /// <summary>Set when the mesh was handed over again: its vertices may have moved.</summary>
    public bool MeshDirty;
    /// <summary>For each mesh vertex, the engine mesh's vertex it became (the engine merges equal ones).</summary>
    public int[]? MeshMap;
    public Jitter2.Collision.Shapes.TriangleMesh? EngineMesh;
    public bool Invalid;

    public JBody? Body => Owner?.Body ?? StaticBody;
    public SceneObject Object => Component.SceneObject;
    public int Layer => Component.SceneObject.Layer;

    public override void OnTransformChanged(PhysicsWorld world) => world.OnColliderTransformChanged(this);

    public Vector4 SizeOf() => Component switch
    {
        SphereCollider s => new Vector4(s.radius, 0, 0, 0),
        BoxCollider b => new Vector4(b.size, 0),
        CapsuleCollider c => new Vector4(c.radius, c.height, c.direction, 0),
        _ => default,
    };
}
