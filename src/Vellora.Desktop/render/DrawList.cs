using System.Numerics;
using Raylib_cs;
using HostMesh = Vellora.Host.Rendering.Mesh;

namespace Vellora.Desktop;

/// <summary>
/// One frame's mesh draws as the world renderer issued them, after culling: the meshes, their matrices,
/// colours, shader switches and face culling. The benchmark replays it in a bare loop to see what the GL
/// alone costs for exactly the game's draws.
/// </summary>
internal sealed class DrawList
{
    /// <param name="Look">the shader: 0 the plain lit one, 1 the jelly's, 2 the rock's (with the jelly's <paramref name="Mode"/>)</param>
    public readonly record struct Draw(int Mesh, Matrix4x4 Model, Color Colour, float Unlit, float Rim, int CullFace, int Look = 0, float Mode = 0);

    public WorldView View;
    /// <summary>The water's colour the looks fade into.</summary>
    public Vector3 Fog;
    /// <summary>The water's gradient and how many draws came before it; At is -1 where the multisampled target's resolve laid it.</summary>
    public (int At, Color Top, Color Bottom) Backdrop = (-1, default, default);
    public readonly List<(Vector3[] Vertices, Vector3[] Normals, ushort[] Indices)> Meshes = new();
    public readonly List<Draw> Draws = new();
    private readonly Dictionary<uint, int> meshOf = new();

    public int Triangles
    {
        get
        {
            int n = 0;
            foreach (var d in Draws) n += Meshes[d.Mesh].Indices.Length / 3;
            return n;
        }
    }

    /// <summary>
    /// Adds one draw. The data is what the GL was given: the GPU mesh's own copy, or the host mesh's current
    /// vertices where the GPU one is that mesh refreshed in place (a skin the game moves).
    /// </summary>
    public unsafe void Add(Raylib_cs.Mesh gpu, HostMesh mesh, in Matrix4x4 model, Color colour, float unlit, float rim, int cullFace, int look = 0, float mode = 0)
    {
        if (!meshOf.TryGetValue(gpu.VaoId, out int index))
        {
            index = Meshes.Count;
            meshOf[gpu.VaoId] = index;
            int n = gpu.VertexCount;
            Vector3[] vertices, normals;
            if (n == mesh.VertexCount)
            {
                vertices = mesh.Vertices.ToArray();
                normals = mesh.Normals.ToArray();
            }
            else
            {
                vertices = new ReadOnlySpan<Vector3>(gpu.Vertices, n).ToArray();
                normals = new ReadOnlySpan<Vector3>(gpu.Normals, n).ToArray();
            }
            Meshes.Add((vertices, normals, new ReadOnlySpan<ushort>(gpu.Indices, gpu.TriangleCount * 3).ToArray()));
        }
        Draws.Add(new Draw(index, model, colour, unlit, rim, cullFace, look, mode));
    }

    public void Save(string path)
    {
        using var w = new BinaryWriter(File.Create(path));
        var v = View;
        Write(w, v.Position); Write(w, v.Forward); Write(w, v.Up);
        w.Write(v.FieldOfView); w.Write(v.Near); w.Write(v.Far); w.Write(v.Aspect);
        Write(w, Fog);
        w.Write(Backdrop.At);
        Write(w, Backdrop.Top);
        Write(w, Backdrop.Bottom);
        w.Write(Meshes.Count);
        foreach (var (vertices, normals, indices) in Meshes)
        {
            w.Write(vertices.Length);
            foreach (var p in vertices) Write(w, p);
            foreach (var n in normals) Write(w, n);
            w.Write(indices.Length);
            foreach (var i in indices) w.Write(i);
        }
        w.Write(Draws.Count);
        foreach (var d in Draws)
        {
            w.Write(d.Mesh);
            for (int r = 0; r < 4; r++)
                for (int c = 0; c < 4; c++) w.Write(d.Model[r, c]);
            Write(w, d.Colour);
            w.Write(d.Unlit); w.Write(d.Rim); w.Write(d.CullFace); w.Write(d.Look); w.Write(d.Mode);
        }
    }

    public static DrawList Load(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        var list = new DrawList();
        var pos = Read(r); var fwd = Read(r); var up = Read(r);
        list.View = new WorldView(pos, fwd, up, r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        list.Fog = Read(r);
        list.Backdrop = (r.ReadInt32(), ReadColour(r), ReadColour(r));
        int meshes = r.ReadInt32();
        for (int m = 0; m < meshes; m++)
        {
            int n = r.ReadInt32();
            var vertices = new Vector3[n];
            var normals = new Vector3[n];
            for (int i = 0; i < n; i++) vertices[i] = Read(r);
            for (int i = 0; i < n; i++) normals[i] = Read(r);
            var indices = new ushort[r.ReadInt32()];
            for (int i = 0; i < indices.Length; i++) indices[i] = r.ReadUInt16();
            list.Meshes.Add((vertices, normals, indices));
        }
        int draws = r.ReadInt32();
        for (int d = 0; d < draws; d++)
        {
            int mesh = r.ReadInt32();
            var model = new Matrix4x4();
            for (int row = 0; row < 4; row++)
                for (int c = 0; c < 4; c++) model[row, c] = r.ReadSingle();
            var colour = ReadColour(r);
            list.Draws.Add(new Draw(mesh, model, colour, r.ReadSingle(), r.ReadSingle(), r.ReadInt32(), r.ReadInt32(), r.ReadSingle()));
        }
        return list;
    }

    private static void Write(BinaryWriter w, Vector3 v) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); }
    private static Vector3 Read(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
    private static void Write(BinaryWriter w, Color c) { w.Write(c.R); w.Write(c.G); w.Write(c.B); w.Write(c.A); }
    private static Color ReadColour(BinaryReader r) => new(r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte());
}
