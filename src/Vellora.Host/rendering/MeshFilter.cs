using System.Numerics;

namespace Vellora.Host.Rendering;

/// <summary>Holds a mesh: a named primitive ("box", "sphere", "capsule", "plane", "quad") or vertices and triangles from the scene.</summary>
public sealed class MeshFilter : Component
{
    public string primitive = "";
    public Vector3[] vertices = [];
    public int[] triangles = [];

    private Mesh? mesh;

    /// <summary>This object's own mesh instance (made on first use).</summary>
    public Mesh Mesh
    {
        get => mesh ??= primitive.Length > 0 ? Mesh.Primitive(primitive) : Mesh.FromData(vertices, triangles);
        set => mesh = value;
    }

    protected internal override void OnCopied() => mesh = null;

    protected internal override void CheckSceneData(List<string> faults)
    {
        if (primitive.Length > 0)
        {
            if (primitive is not ("box" or "sphere" or "capsule" or "plane" or "quad"))
                faults.Add($"primitive: no primitive mesh named \"{primitive}\" (box, sphere, capsule, plane, quad)");
            return;
        }
        if (triangles.Length % 3 != 0) faults.Add($"triangles: {triangles.Length} indices do not come in threes");
        foreach (int i in triangles)
            if ((uint)i >= (uint)vertices.Length)
            {
                faults.Add($"triangles: index {i} is outside the {vertices.Length} vertices");
                break;
            }
    }
}
