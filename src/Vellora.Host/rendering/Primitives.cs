/*
 * Builds the vertex, normal and index arrays of the unit box, sphere, capsule, plane and quad, and
 * hands them to a new Mesh on each call. Sphere and capsule share one path: Lathe stacks rings
 * from top to bottom, joins neighbouring rings with triangles, then corrects their winding. Box,
 * plane and quad get their winding from the order of their corners alone. Normals are passed in,
 * so the Mesh constructor does not ask for them to be worked out.
 */
using System.Numerics;

namespace Vellora.Host.Rendering;

/// <summary>Unit primitives. Every triangle's outward normal is cross(b − a, c − a).</summary>
internal static class Primitives
{
    public static Mesh Box()
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var t = new List<int>();
        // Corners are not shared between faces, so each face keeps its own flat normal: 6 faces
        // give 24 vertices and 36 indices.
        void Face(Vector3 normal, Vector3 u, Vector3 w)
        {
            // u × w == normal, so (c − a) × ... ordering below keeps cross(b − a, c − a) outward
            int b = v.Count;
            var centre = normal * 0.5f;
            v.Add(centre - u * 0.5f - w * 0.5f);
            v.Add(centre + u * 0.5f - w * 0.5f);
            v.Add(centre + u * 0.5f + w * 0.5f);
            v.Add(centre - u * 0.5f + w * 0.5f);
            for (int i = 0; i < 4; i++) n.Add(normal);
            t.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        Face(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        return new Mesh(v.ToArray(), t.ToArray(), n.ToArray(), "box");
    }

    public static Mesh Sphere(int segments, int rings) => Lathe(segments, rings, 0.5f, 0f, "sphere");

    /// <summary>Height 2, radius 0.5, along y.</summary>
    public static Mesh Capsule(int segments, int rings) => Lathe(segments, rings | 1, 0.5f, 0.5f, "capsule");

    private static Mesh Lathe(int segments, int rings, float radius, float halfStretch, string name)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var t = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings; // 0 at the top
            float y = MathF.Cos(phi);
            float s = MathF.Sin(phi);
            // An even ring count puts one ring on the equator, which stays unshifted; the
            // capsule's odd count avoids that. With 13 rings, r = 6 moves up by 0.5 and r = 7 down
            // by 0.5, so the band between them becomes the long side.
            float stretch = r < rings / 2f ? halfStretch : r > rings / 2f ? -halfStretch : 0;
            // The last column repeats the position of the first, so 16 segments give rows of 17
            // vertices and the quads below never wrap around.
            for (int k = 0; k <= segments; k++)
            {
                float theta = 2 * MathF.PI * k / segments;
                var dir = new Vector3(s * MathF.Cos(theta), y, s * MathF.Sin(theta));
                v.Add(dir * radius + new Vector3(0, stretch, 0));
                n.Add(dir);
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int k = 0; k < segments; k++)
            {
                int a = r * row + k, b = a + 1, c = a + row, d = c + 1;
                t.AddRange([a, b, c, b, d, c]);
            }
        // fix winding so cross(b − a, c − a) points outward
        var verts = v.ToArray();
        var tris = t.ToArray();
        // The origin lies inside both shapes, so a triangle's centroid points outward from it. A
        // negative dot product means the winding faces inward, and swapping the last two corners
        // flips it.
        for (int i = 0; i < tris.Length; i += 3)
        {
            var a = verts[tris[i]];
            var cross = Vector3.Cross(verts[tris[i + 1]] - a, verts[tris[i + 2]] - a);
            var mid = (a + verts[tris[i + 1]] + verts[tris[i + 2]]) / 3;
            if (Vector3.Dot(cross, mid) < 0) (tris[i + 1], tris[i + 2]) = (tris[i + 2], tris[i + 1]);
        }
        return new Mesh(verts, tris, n.ToArray(), name);
    }

    /// <summary>10 × 10 in x and z, facing up.</summary>
    public static Mesh Plane()
    {
        Vector3[] v = [new(-5, 0, -5), new(5, 0, -5), new(5, 0, 5), new(-5, 0, 5)];
        return new Mesh(v, [0, 2, 1, 0, 3, 2], [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY], "plane");
    }

    /// <summary>1 × 1 in x and y, facing the camera (−z).</summary>
    public static Mesh Quad()
    {
        Vector3[] v = [new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0)];
        var back = -Vector3.UnitZ;
        return new Mesh(v, [0, 2, 1, 0, 3, 2], [back, back, back, back], "quad");
    }
}
