using System.Runtime.InteropServices;
using Raylib_cs;
using HostMesh = Vellora.Host.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Vellora.Desktop;

/// <summary>
/// GPU copies of the host's meshes. Untouched primitives share one upload per kind; a mesh the game rewrites
/// is uploaded once as dynamic and then only its positions and normals are refreshed when its version moves.
/// </summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    private struct Entry
    {
        public RlMesh Mesh;
        public int Version;
        public long LastUsed;
    }

    /// <summary>Meshes not drawn for this many frames (their objects removed mid-scene) give their memory back.</summary>
    private const int ForgetAfterFrames = 600;
    private long frame;
    // roomy: the sweep runs in whatever frame its turn comes, most often a steady one
    private readonly List<HostMesh> stale = new(64);

    private readonly Dictionary<string, Entry> primitives = new();
    // round primitives at each level of Tessellation.Segments
    private readonly Entry?[] spheres = new Entry?[Tessellation.Segments.Length];
    private readonly Entry?[] capsules = new Entry?[Tessellation.Segments.Length];
    // entries kept by value in a roomy table: a rewritten mesh first drawn mid-run (a copy coming into view) adds none
    private readonly Dictionary<HostMesh, Entry> dynamic = new(256, ReferenceEqualityComparer.Instance);
    private readonly Action<string> log;
    private bool tooBigLogged;

    public GpuMeshes(Action<string> log)
    {
        this.log = log;
        // bound now: its first call comes in a sweep long after the mesh's object went, mid-run, and binding allocates
        Marshal.Prelink(typeof(Raylib).GetMethod(nameof(Raylib.UnloadMesh))!);
    }

    /// <summary>Every round primitive at the shipped cut, whatever its size (the benchmark's comparison picture).</summary>
    internal static bool FullDetail { get; set; }

    /// <summary>
    /// The GPU mesh for a host mesh, uploading or refreshing as needed; null when it cannot be drawn. An
    /// untouched sphere or capsule comes cut for <paramref name="radiusPixels"/>, its radius on screen.
    /// </summary>
    public RlMesh? Get(HostMesh mesh, string primitiveName, float radiusPixels = float.PositiveInfinity)
    {
        if (mesh.VertexCount == 0 || mesh.Triangles.Length == 0) return null;
        bool pristinePrimitive = primitiveName.Length > 0 && mesh.Version == 0 && mesh.Name == primitiveName;
        if (pristinePrimitive && primitiveName is "sphere" or "capsule")
        {
            bool sphere = primitiveName == "sphere";
            var levels = sphere ? spheres : capsules;
            int level = FullDetail ? Tessellation.Segments.Length - 1 : Tessellation.LevelFor(radiusPixels);
            // every cut at once: a shape that comes nearer mid-run finds its finer one made already
            if (levels[level] is null)
                for (int l = 0; l < levels.Length; l++)
                    levels[l] ??= new Entry { Mesh = Upload(HostMesh.RoundPrimitive(primitiveName, Tessellation.Segments[l], Tessellation.Rings(l)), dynamicBuffers: false) };
            return levels[level]!.Value.Mesh;
        }
        if (pristinePrimitive)
        {
            if (!primitives.TryGetValue(primitiveName, out var p))
            {
                p = new Entry { Mesh = Upload(mesh, dynamicBuffers: false), Version = 0 };
                primitives[primitiveName] = p;
            }
            return p.Mesh;
        }
        if (mesh.VertexCount > ushort.MaxValue)
        {
            if (!tooBigLogged) log($"render: a mesh of {mesh.VertexCount} vertices is more than one draw can index; not drawn");
            tooBigLogged = true;
            return null;
        }
        ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(dynamic, mesh, out bool known);
        if (!known) e = new Entry { Mesh = Upload(mesh, dynamicBuffers: true), Version = mesh.Version };
        e.LastUsed = frame;
        if (e.Version != mesh.Version)
        {
            Raylib.UpdateMeshBuffer(e.Mesh, 0, MemoryMarshal.Cast<System.Numerics.Vector3, float>(mesh.Vertices), 0);
            Raylib.UpdateMeshBuffer(e.Mesh, 2, MemoryMarshal.Cast<System.Numerics.Vector3, float>(mesh.Normals), 0);
            e.Version = mesh.Version;
        }
        return e.Mesh;
    }

    internal static RlMesh Upload(HostMesh src, bool dynamicBuffers)
    {
        var m = new RlMesh(src.VertexCount, src.Triangles.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        MemoryMarshal.Cast<System.Numerics.Vector3, float>(src.Vertices).CopyTo(new Span<float>(m.Vertices, src.VertexCount * 3));
        MemoryMarshal.Cast<System.Numerics.Vector3, float>(src.Normals).CopyTo(new Span<float>(m.Normals, src.VertexCount * 3));
        new Span<float>(m.TexCoords, src.VertexCount * 2).Clear();
        var idx = new Span<ushort>(m.Indices, src.Triangles.Length);
        var tris = src.Triangles;
        for (int i = 0; i < tris.Length; i++) idx[i] = (ushort)tris[i];
        Raylib.UploadMesh(ref m, dynamicBuffers);
        return m;
    }

    /// <summary>Called once per drawn frame.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % ForgetAfterFrames != 0) return;
        foreach (var (mesh, e) in dynamic)
            if (frame - e.LastUsed > ForgetAfterFrames) stale.Add(mesh);
        foreach (var mesh in stale)
        {
            Raylib.UnloadMesh(dynamic[mesh].Mesh);
            dynamic.Remove(mesh);
        }
        stale.Clear();
    }

    /// <summary>Forgets the meshes of a scene that has ended (primitives stay).</summary>
    public void DropDynamic()
    {
        foreach (var e in dynamic.Values) Raylib.UnloadMesh(e.Mesh);
        dynamic.Clear();
    }

    public void Dispose()
    {
        DropDynamic();
        foreach (var e in primitives.Values) Raylib.UnloadMesh(e.Mesh);
        primitives.Clear();
        foreach (var levels in new[] { spheres, capsules })
            for (int i = 0; i < levels.Length; i++)
            {
                if (levels[i] is { } e) Raylib.UnloadMesh(e.Mesh);
                levels[i] = null;
            }
    }
}
