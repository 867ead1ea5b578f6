/*
 * Checks two generated meshes: the rock block, built for a given scale, and the jelly skin, built
 * from a coarse node mesh. Both tests first check shape against the size they passed in, and both
 * hand vertices and triangle indices to AssertClosed, which matches edges by position. The meshes
 * are read straight from memory, so no window is needed.
 */
using HostMesh = Vellora.Host.Rendering.Mesh;

namespace Vellora.Desktop.Tests;

public class ArtMeshTests
{
    /// <summary>Every edge is shared by exactly two triangles, wound opposite ways: a closed skin with no cracks.</summary>
    private static void AssertClosed(ReadOnlySpan<Vector3> v, ReadOnlySpan<int> t)
    {
        // Keyed by rounded position, not by index, so vertices doubled at one place still join
        // their triangles. The key is directed: a neighbour wound the opposite way adds (b, a),
        // while one wound the same way pushes (a, b) to 2 and fails.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (int i = 0; i < t.Length; i += 3)
            for (int k = 0; k < 3; k++)
            {
                var e = (Round(v[t[i + k]]), Round(v[t[i + (k + 1) % 3]]));
                edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        foreach (var ((a, b), n) in edges)
        {
            if (a == b) continue; // a pole's degenerate triangles
            Assert.True(n == 1 && edges.GetValueOrDefault((b, a)) == 1, $"edge {a} to {b} is not shared once each way");
        }
    }

    private static Vector3 Round(Vector3 p) => new(MathF.Round(p.X, 4), MathF.Round(p.Y, 4), MathF.Round(p.Z, 4));

    [Theory]
    [InlineData(3.7f, 0.8f, 3f)]   // a ledge
    [InlineData(1.5f, 10f, 4f)]    // a wall piece
    public void A_stone_block_stays_on_its_box_never_rises_above_its_top_and_is_closed(float sx, float sy, float sz)
    {
        var scale = new Vector3(sx, sy, sz);
        var block = RockMeshes.Block(scale, 1);
        float slack = RockMeshes.Lump * 1.6f;
        foreach (var p in block.Vertices)
        {
            // Vertices come back unscaled; multiplying by the scale gives the size the limits are
            // written in.
            var w = p * scale;
            Assert.True(MathF.Abs(w.X) <= sx / 2 + slack && MathF.Abs(w.Z) <= sz / 2 + slack && w.Y >= -sy / 2 - slack, $"{w} strays off the box");
            Assert.True(w.Y <= sy / 2 + 1e-4f, $"{w} stands above the top the ball rests on");
        }
        AssertClosed(block.Vertices, block.Triangles);
        // normals point out of the block
        int outward = 0;
        // The block is centred on the origin, so a vertex's position doubles as its outward
        // direction.
        for (int i = 0; i < block.VertexCount; i++) if (Vector3.Dot(block.Normals[i], block.Vertices[i]) > 0) outward++;
        Assert.Equal(block.VertexCount, outward);
    }

    [Fact]
    public void The_drawn_jelly_is_a_finer_closed_skin_whose_squash_is_larger_than_the_nodes()
    {
        // an octahedron of nodes, squashed 20 % flatter than wide
        Vector3[] corners = [new(1, 0, 0), new(-1, 0, 0), new(0, 1, 0), new(0, -1, 0), new(0, 0, 1), new(0, 0, -1)];
        int[] faces = [0, 2, 4, 2, 1, 4, 1, 3, 4, 3, 0, 4, 2, 0, 5, 1, 2, 5, 3, 1, 5, 0, 3, 5];
        var nodes = new HostMesh(corners.Select(p => p * new Vector3(1.1f, 0.9f, 1.1f)).ToArray(), faces);
        var skin = new JellySkin(nodes);
        skin.Update(Vector3.UnitY, 1f);

        Assert.True(skin.VertexCount > nodes.VertexCount * 5, "the skin is cut finer than the nodes");
        AssertClosed(skin.Positions, skin.Triangles);
        static (float w, float h) Extent(ReadOnlySpan<Vector3> v)
        {
            float w = 0, h = 0;
            foreach (var p in v) { w = MathF.Max(w, MathF.Abs(p.X)); h = MathF.Max(h, MathF.Abs(p.Y)); }
            return (w, h);
        }
        // The nodes measure 1.1 / 0.9 = 1.22 wide to high, so the skin must pass about 1.41.
        var (nw, nh) = Extent(nodes.Vertices);
        var (sw, sh) = Extent(skin.Positions);
        Assert.True(sw / sh > nw / nh * 1.15f, $"drawn {sw / sh:0.00} against the nodes' {nw / nh:0.00}");
    }
}
