using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using HostMesh = Vellora.Host.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Vellora.Desktop;

/// <summary>
/// The ball as it is drawn: the physics skin (a few dozen nodes) cut into a finer surface whose points lie on
/// a smooth blob through the nodes, with smooth normals. Its squash and stretch are shown larger than the
/// nodes make them, and it leans into its motion; the nodes and colliders themselves are left as they are.
/// </summary>
internal sealed class JellySkin
{
    /// <summary>How many times each skin edge is cut: 3 makes 9 small triangles of every skin triangle.</summary>
    public const int Cuts = 3;

    private readonly HostMesh source;
    // each fine point is a blend of one skin triangle's three corners
    private readonly int[] corner;      // 3 per fine point
    private readonly Vector3[] weight;  // barycentric weights
    private readonly int[] triangles;
    private readonly Vector3[] positions;
    private readonly Vector3[] normals;
    private readonly float[] radius;

    public JellySkin(HostMesh source)
    {
        this.source = source;
        var tris = source.Triangles;
        int perTri = (Cuts + 1) * (Cuts + 2) / 2;
        var keyOf = new Dictionary<(int, int, int, int, int, int), int>();
        var corners = new List<int>();
        var weights = new List<Vector3>();
        var fine = new List<int>();
        var local = new int[perTri];
        for (int t = 0; t < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            int n = 0;
            for (int i = 0; i <= Cuts; i++)
                for (int j = 0; j <= Cuts - i; j++)
                {
                    int k = Cuts - i - j;
                    local[n++] = PointFor(a, b, c, i, j, k, keyOf, corners, weights);
                }
            // rows of the triangle grid: point (i, j) sits at Index(i, j)
            for (int i = 0; i < Cuts; i++)
                for (int j = 0; j < Cuts - i; j++)
                {
                    int p = local[Index(i, j)], q = local[Index(i + 1, j)], r = local[Index(i, j + 1)];
                    fine.Add(p); fine.Add(q); fine.Add(r);
                    if (j < Cuts - i - 1)
                    {
                        int s = local[Index(i + 1, j + 1)];
                        fine.Add(q); fine.Add(s); fine.Add(r);
                    }
                }
        }
        corner = corners.ToArray();
        weight = weights.ToArray();
        triangles = fine.ToArray();
        positions = new Vector3[weight.Length];
        normals = new Vector3[weight.Length];
        radius = new float[source.VertexCount];
    }

    private static int Index(int i, int j)
    {
        // points are laid out row by row (i), each row holding Cuts + 1 - i points (j)
        int before = 0;
        for (int r = 0; r < i; r++) before += Cuts + 1 - r;
        return before + j;
    }

    /// <summary>A point shared by neighbouring triangles is made once, so the surface has no cracks.</summary>
    private static int PointFor(int a, int b, int c, int i, int j, int k, Dictionary<(int, int, int, int, int, int), int> keyOf,
        List<int> corners, List<Vector3> weights)
    {
        // a canonical key: the corners in index order with their shares
        Span<(int v, int w)> p = [(a, k), (b, i), (c, j)];
        p.Sort(static (x, y) => x.v.CompareTo(y.v));
        // a corner with no share does not make the point different
        for (int m = 0; m < 3; m++) if (p[m].w == 0) p[m] = (-1, 0);
        p.Sort(static (x, y) => x.v.CompareTo(y.v));
        var key = (p[0].v, p[0].w, p[1].v, p[1].w, p[2].v, p[2].w);
        if (keyOf.TryGetValue(key, out int at)) return at;
        at = weights.Count;
        keyOf[key] = at;
        corners.Add(a); corners.Add(b); corners.Add(c);
        weights.Add(new Vector3(k, i, j) / Cuts);
        return at;
    }

    public int VertexCount => positions.Length;
    public ReadOnlySpan<Vector3> Positions => positions;
    public ReadOnlySpan<int> Triangles => triangles;

    /// <summary>
    /// Lays the fine surface over the skin as it is now: every point on the blob's radius in its direction
    /// from the centre, the radius blended from the three nodes around it and its difference from the mean
    /// made <see cref="Appearance.SquashGain"/> times larger; then stretched by <paramref name="stretch"/> along
    /// <paramref name="along"/> (local axes), the volume kept.
    /// </summary>
    public void Update(Vector3 along, float stretch)
    {
        var v = source.Vertices;
        var centre = Vector3.Zero;
        for (int i = 0; i < v.Length; i++) centre += v[i];
        centre /= Math.Max(1, v.Length);
        float mean = 0;
        for (int i = 0; i < v.Length; i++)
        {
            radius[i] = Vector3.Distance(v[i], centre);
            mean += radius[i];
        }
        mean /= Math.Max(1, v.Length);
        float side = 1 / MathF.Sqrt(MathF.Max(0.5f, stretch));
        for (int p = 0; p < positions.Length; p++)
        {
            int a = corner[3 * p], b = corner[3 * p + 1], c = corner[3 * p + 2];
            var w = weight[p];
            var flat = v[a] * w.X + v[b] * w.Y + v[c] * w.Z;
            var dir = flat - centre;
            float len = dir.Length();
            dir = len > 1e-6f ? dir / len : Vector3.UnitY;
            float r = radius[a] * w.X + radius[b] * w.Y + radius[c] * w.Z;
            r = mean + (r - mean) * Appearance.SquashGain;
            var offset = dir * MathF.Max(r, mean * 0.3f);
            float d = Vector3.Dot(offset, along);
            offset = (offset - along * d) * side + along * (d * stretch);
            positions[p] = centre + offset;
        }
        SmoothNormals();
    }

    private void SmoothNormals()
    {
        Array.Clear(normals);
        for (int t = 0; t < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            normals[a] += n; normals[b] += n; normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++)
        {
            float l = normals[i].Length();
            normals[i] = l > 1e-9f ? normals[i] / l : Vector3.UnitY;
        }
    }

    private RlMesh gpu;
    private bool uploaded;

    public unsafe RlMesh Upload()
    {
        if (!uploaded)
        {
            var m = new RlMesh(positions.Length, triangles.Length / 3);
            m.AllocVertices();
            m.AllocNormals();
            m.AllocTexCoords();
            m.AllocIndices();
            new Span<float>(m.TexCoords, positions.Length * 2).Clear();
            var idx = new Span<ushort>(m.Indices, triangles.Length);
            for (int i = 0; i < triangles.Length; i++) idx[i] = (ushort)triangles[i];
            MemoryMarshal.Cast<Vector3, float>(positions).CopyTo(new Span<float>(m.Vertices, positions.Length * 3));
            MemoryMarshal.Cast<Vector3, float>(normals).CopyTo(new Span<float>(m.Normals, positions.Length * 3));
            Raylib.UploadMesh(ref m, true);
            gpu = m;
            uploaded = true;
            return gpu;
        }
        Raylib.UpdateMeshBuffer(gpu, 0, MemoryMarshal.Cast<Vector3, float>(positions), 0);
        Raylib.UpdateMeshBuffer(gpu, 2, MemoryMarshal.Cast<Vector3, float>(normals), 0);
        return gpu;
    }

    public void Unload()
    {
        if (uploaded) Raylib.UnloadMesh(gpu);
        uploaded = false;
    }
}
