using Vellora.Host.Rendering;

namespace Vellora.Host.Physics;

/// <summary>A collider from a mesh; setting the mesh rebuilds the shape.</summary>
public sealed class MeshCollider : Collider
{
    private Mesh? sharedMesh;

    public Mesh? SharedMesh
    {
        get => sharedMesh ?? GetComponent<MeshFilter>()?.Mesh;
        set { sharedMesh = value; Scene.Physics.OnMeshChanged(this); }
    }
}
