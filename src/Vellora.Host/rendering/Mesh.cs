using System.Numerics;

namespace Vellora.Host.Rendering;

/// <summary>
/// Vertices, normals and triangles. The game may rewrite the vertices every frame; <see cref="Version"/>
/// tells the front end what to upload again.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertices;
    private Vector3[] normals;
    private readonly int[] triangles;
    // Normals and bounds asked for are worked out when next read, from the vertices they were asked of: a skin
    // rebuilt every tick and read only when it is drawn pays for them once. Vertices replaced before that read
    // are kept aside for it.
    private Vector3[]? normalsOf;
    private Vector3[]? boundsOf;
    private Vector3[]? aside;
    private Bounds bounds;

    public Mesh(Vector3[] vertices, int[] triangles, Vector3[]? normals = null, string name = "")
    {
        if (triangles.Length % 3 != 0) throw new ArgumentException("triangles must come in threes");
        foreach (int i in triangles)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"triangle index {i} is outside the {vertices.Length} vertices");
        this.vertices = vertices;
        this.triangles = triangles;
        this.normals = normals ?? new Vector3[vertices.Length];
        Name = name;
        if (normals is null) RecalculateNormals();
        RecalculateBounds();
    }

    public string Name { get; }
    public int VertexCount => vertices.Length;
    public ReadOnlySpan<Vector3> Vertices => vertices;
    public ReadOnlySpan<Vector3> Normals
    {
        get
        {
            if (normalsOf != null) ComputeNormals();
            return normals;
        }
    }

    public ReadOnlySpan<int> Triangles => triangles;

    public Bounds Bounds
    {
        get
        {
            if (boundsOf != null) ComputeBounds();
            return bounds;
        }
    }

    /// <summary>Grows on every change of vertices or normals.</summary>
    public int Version { get; private set; }

    /// <summary>Copies the vertex positions into a caller's array (no allocation).</summary>
    public void GetVertices(Vector3[] into) => vertices.AsSpan().CopyTo(into);

    /// <summary>Replaces the vertex positions; the count must stay the same.</summary>
    public void SetVertices(ReadOnlySpan<Vector3> positions)
    {
        if (positions.Length != vertices.Length) throw new ArgumentException($"expected {vertices.Length} vertices, got {positions.Length}");
        bool normalsHere = normalsOf == vertices, boundsHere = boundsOf == vertices;
        if (normalsHere || boundsHere)
        {
            // older vertices still waited on take the place aside first
            if (aside != null && normalsOf == aside) ComputeNormals();
            if (aside != null && boundsOf == aside) ComputeBounds();
            aside ??= new Vector3[vertices.Length];
            vertices.CopyTo(aside, 0);
            if (normalsHere) normalsOf = aside;
            if (boundsHere) boundsOf = aside;
        }
        positions.CopyTo(vertices);
        Version++;
    }

    /// <summary>Area-weighted vertex normals from the triangles.</summary>
    public void RecalculateNormals()
    {
        normalsOf = vertices;
        Version++;
    }

    private void ComputeNormals()
    {
        var from = normalsOf!;
        normalsOf = null;
        Array.Clear(normals);
        for (int t = 0; t < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            var n = Vector3.Cross(from[b] - from[a], from[c] - from[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++)
        {
            float len = normals[i].Length();
            normals[i] = len > 1e-12f ? normals[i] / len : Vector3.UnitY;
        }
    }

    public void RecalculateBounds() => boundsOf = vertices;

    private void ComputeBounds()
    {
        var from = boundsOf!;
        boundsOf = null;
        if (from.Length == 0) { bounds = default; return; }
        var min = from[0];
        var max = from[0];
        foreach (var v in from)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        bounds = new Bounds(min, max);
    }

    public static Mesh FromData(Vector3[] vertices, int[] triangles) => new((Vector3[])vertices.Clone(), (int[])triangles.Clone());

    /// <summary>Unit primitives centred on the origin. Triangles wind counter-clockwise seen from outside (left-handed view, +z away).</summary>
    public static Mesh Primitive(string name) => name switch
    {
        "box" => Primitives.Box(),
        "sphere" => Primitives.Sphere(16, 12),
        "capsule" => Primitives.Capsule(16, 12),
        "plane" => Primitives.Plane(),
        "quad" => Primitives.Quad(),
        _ => throw new ArgumentException($"no primitive mesh named \"{name}\" (box, sphere, capsule, plane, quad)"),
    };

    /// <summary>
    /// A round primitive cut coarser or finer than the shipped one (16 segments around, 12 rings): a front end
    /// draws small ones with fewer triangles.
    /// </summary>
    public static Mesh RoundPrimitive(string name, int segments, int rings)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 2);
        return name switch
        {
            "sphere" => Primitives.Sphere(segments, rings),
            "capsule" => Primitives.Capsule(segments, rings),
            _ => throw new ArgumentException($"no round primitive named \"{name}\" (sphere, capsule)"),
        };
    }
}
