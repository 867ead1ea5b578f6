using System.Numerics;
using HostMesh = Vellora.Host.Rendering.Mesh;

namespace Vellora.Desktop;

/// <summary>
/// Stone shapes made in code for the boxes and balls the scenes ask to be rock: the box becomes a block with
/// rounded, chipped edges and lumpy faces, the ball a boulder. Bumps are sized in world units, so a long
/// ledge and a tall wall are as rough as each other; the shape stays within a few hundredths of the box it
/// replaces (the top barely moves, as the ball rests on it), and the colliders are not touched.
/// </summary>
internal static class RockMeshes
{
    /// <summary>How far a lump stands out of (or sinks into) a face, in world units.</summary>
    public const float Lump = 0.09f;
    /// <summary>The rounding of a block's edges, in world units at most.</summary>
    public const float Edge = 0.16f;

    /// <summary>A unit box (±0.5) as a rough stone block, for a box drawn at this scale.</summary>
    public static HostMesh Block(Vector3 scale, int seed)
    {
        var half = scale / 2;
        float r = MathF.Min(Edge, 0.3f * MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        var verts = new List<Vector3>();
        var tris = new List<int>();
        // each face a grid just fine enough for its lumps: about one cell per 0.8 units, 2 to 7 across (a
        // software rasteriser pays for every vertex of the tall walls)
        for (int axis = 0; axis < 3; axis++)
            for (int sign = -1; sign <= 1; sign += 2)
            {
                int u = (axis + 1) % 3, v = (axis + 2) % 3;
                // an axis is cut the same on every face it runs along, so neighbouring faces meet without cracks
                int nu = Math.Clamp((int)MathF.Ceiling(scale[u] / 0.8f), 2, 7);
                int nv = Math.Clamp((int)MathF.Ceiling(scale[v] / 0.8f), 2, 7);
                int first = verts.Count;
                // which way this face's grid winds, from its flat corners (the lumps may tilt single cells)
                var o = Vector3.Zero;
                o[axis] = sign;
                var du = Vector3.Zero; du[u] = 1;
                var dv = Vector3.Zero; dv[v] = 1;
                bool flip = MathF.Sign(Vector3.Dot(Vector3.Cross(du, du + dv), o)) != Winding;
                for (int j = 0; j <= nv; j++)
                    for (int i = 0; i <= nu; i++)
                    {
                        var p = Vector3.Zero;
                        p[axis] = sign * half[axis];
                        p[u] = (i / (float)nu - 0.5f) * scale[u];
                        p[v] = (j / (float)nv - 0.5f) * scale[v];
                        verts.Add(Surface(p, half, r, seed) / scale);
                    }
                for (int j = 0; j < nv; j++)
                    for (int i = 0; i < nu; i++)
                    {
                        int a = first + j * (nu + 1) + i, b = a + 1, c = a + nu + 1, d = c + 1;
                        if (flip) { tris.Add(a); tris.Add(d); tris.Add(b); tris.Add(a); tris.Add(c); tris.Add(d); }
                        else { tris.Add(a); tris.Add(b); tris.Add(d); tris.Add(a); tris.Add(d); tris.Add(c); }
                    }
            }
        return Finish(verts, tris, "rockblock");
    }

    /// <summary>A world-space point of the box's face moved onto the rough rounded block.</summary>
    private static Vector3 Surface(Vector3 w, Vector3 half, float r, int seed)
    {
        var inner = Vector3.Clamp(w, -(half - new Vector3(r)), half - new Vector3(r));
        var out_ = w - inner;
        float len = out_.Length();
        var n = len > 1e-6f ? out_ / len : Vector3.UnitY;
        var p = inner + n * r;
        float lump = (Noise(p * 1.3f, seed) - 0.5f) * 2 * Lump + (Noise(p * 3.1f, seed + 7) - 0.5f) * Lump * 0.6f;
        // what faces up is where the ball sits: it only ever sinks a little, never rises
        if (n.Y > 0.7f) lump = -MathF.Abs(lump) * 0.35f;
        return p + n * lump;
    }

    /// <summary>A sphere mesh as a boulder: every point pushed in or out along its direction.</summary>
    public static HostMesh Boulder(HostMesh sphere, Vector3 scale, int seed)
    {
        var src = sphere.Vertices;
        var verts = new List<Vector3>(src.Length);
        float size = (scale.X + scale.Y + scale.Z) / 3;
        foreach (var v in src)
        {
            var w = v * scale;
            float k = 1 + ((Noise(w * 1.4f, seed) - 0.5f) * 2 * Lump * 1.6f + (Noise(w * 3.3f, seed + 3) - 0.5f) * Lump) / MathF.Max(0.2f, size * 0.5f);
            verts.Add(v * k);
        }
        return Finish(verts, new List<int>(sphere.Triangles.ToArray()), "rockboulder");
    }

    /// <summary>Which way the host's primitives wind: the sign of (b − a) × (c − a) against the outward direction.</summary>
    private static readonly float Winding = WindingOf(HostMesh.Primitive("box"));

    private static float WindingOf(HostMesh m)
    {
        var v = m.Vertices;
        var t = m.Triangles;
        var n = Vector3.Cross(v[t[1]] - v[t[0]], v[t[2]] - v[t[0]]);
        return MathF.Sign(Vector3.Dot(n, (v[t[0]] + v[t[1]] + v[t[2]]) / 3));
    }

    private static HostMesh Finish(List<Vector3> verts, List<int> tris, string name)
    {
        var v = verts.ToArray();
        var t = tris.ToArray();
        return new HostMesh(v, t, SmoothNormals(v, t, Winding), name);
    }

    /// <summary>Normals shared across the faces that meet at a point, so the block's edges shade round.</summary>
    private static Vector3[] SmoothNormals(Vector3[] v, int[] t, float winding)
    {
        var sum = new Dictionary<(int, int, int), Vector3>();
        static (int, int, int) Key(Vector3 p) => ((int)MathF.Round(p.X * 4096), (int)MathF.Round(p.Y * 4096), (int)MathF.Round(p.Z * 4096));
        for (int i = 0; i < t.Length; i += 3)
        {
            var n = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]) * winding;
            for (int k = 0; k < 3; k++)
            {
                var key = Key(v[t[i + k]]);
                sum[key] = sum.TryGetValue(key, out var s) ? s + n : n;
            }
        }
        var normals = new Vector3[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            var n = sum.TryGetValue(Key(v[i]), out var s) ? s : Vector3.UnitY;
            float l = n.Length();
            normals[i] = l > 1e-9f ? n / l : Vector3.UnitY;
        }
        return normals;
    }

    /// <summary>Smooth value noise in 0 to 1.</summary>
    internal static float Noise(Vector3 p, int seed)
    {
        int x0 = (int)MathF.Floor(p.X), y0 = (int)MathF.Floor(p.Y), z0 = (int)MathF.Floor(p.Z);
        float fx = p.X - x0, fy = p.Y - y0, fz = p.Z - z0;
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy); fz = fz * fz * (3 - 2 * fz);
        float Lerp(float a, float b, float t) => a + (b - a) * t;
        float c00 = Lerp(Hash(x0, y0, z0, seed), Hash(x0 + 1, y0, z0, seed), fx);
        float c10 = Lerp(Hash(x0, y0 + 1, z0, seed), Hash(x0 + 1, y0 + 1, z0, seed), fx);
        float c01 = Lerp(Hash(x0, y0, z0 + 1, seed), Hash(x0 + 1, y0, z0 + 1, seed), fx);
        float c11 = Lerp(Hash(x0, y0 + 1, z0 + 1, seed), Hash(x0 + 1, y0 + 1, z0 + 1, seed), fx);
        return Lerp(Lerp(c00, c10, fy), Lerp(c01, c11, fy), fz);
    }

    private static float Hash(int x, int y, int z, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + z * 2147483647 + seed * 1442695041);
        h = (h ^ (h >> 13)) * 1274126177;
        h ^= h >> 16;
        return (h & 0xFFFF) / 65535f;
    }
}
