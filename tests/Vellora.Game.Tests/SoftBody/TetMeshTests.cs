/*
 * Checks what a TetMesh shows through its debug overlay: a sphere per node, a coloured line per
 * edge, and how a pass ends when a count or index runs past its array. Each test hands Fixture a
 * callback that shapes the mesh while the scene is being built. Draw then collects one overlay
 * pass, and the test reads its lines and spheres and the host's error count. Each fixture owns its
 * driver and scene, so errors counted in one test don't reach another.
 */
using Molvex;
using Vellora.Host.Testing;
using Vellora.Host.Rendering;

namespace Vellora.Game.Tests.SoftBody;

public class TetMeshTests
{
    private static readonly Vector3 Origin = new(1, 2, 3);

    /// <summary>A scene with one soft-body object at <see cref="Origin"/>, started, and one overlay pass.</summary>
    private sealed class Fixture
    {
        public readonly HeadlessDriver Driver;
        public TetMesh Mesh = null!;

        /// <summary>
        /// The callback runs while the scene is built, before the first Step, so its arrays and
        /// counts are in place when the component starts. Mesh is assigned inside the scene lambda
        /// and may be read only once this constructor has returned.
        /// </summary>
        public Fixture(Action<TetMesh> setup, Vector3? scale = null, Quaternion? rotation = null)
        {
            Driver = new HeadlessDriver(new CodeSceneSource(("s", scene =>
            {
                var obj = scene.CreateObject("Soft");
                obj.Transform.LocalPosition = Origin;
                obj.Transform.LocalScale = scale ?? Vector3.One;
                obj.Transform.LocalRotation = rotation ?? Quaternion.Identity;
                Mesh = obj.AddComponent<TetMesh>();
                // Set before the callback runs, so a test can still switch the overlay off.
                Mesh.drawDebug = true;
                setup(Mesh);
            }
            )));
            Driver.Load(0);
            Driver.Step();
        }

        public DebugDraw Draw()
        {
            // A new collector for each call keeps the counts to a single pass instead of adding up
            // over several.
            var draw = new DebugDraw();
            draw.Collect(Driver.Scene);
            return draw;
        }
    }

    [Fact]
    public void A_fresh_mesh_draws_nothing_even_with_the_overlay_on()
    {
        var f = new Fixture(_ => { });
        // Counts start at -1, not 0, and the overlay must take that as nothing to draw without
        // raising an index error.
        Assert.Equal((-1, -1, -1, -1, 0.1f), (f.Mesh.pointsCount, f.Mesh.edgesCount, f.Mesh.trianglesCount, f.Mesh.tetrasCount, f.Mesh.debugRadius));
        var draw = f.Draw();
        Assert.Empty(draw.Lines);
        Assert.Empty(draw.Spheres);
        Assert.Equal(0, f.Driver.Host.ErrorCount);
    }

    [Fact]
    public void InitArrays_3_draws_three_green_spheres_at_the_object_origin_and_no_lines()
    {
        var f = new Fixture(m => m.InitArrays(3));
        Assert.Equal(3, f.Mesh.pointsCount);
        Assert.Equal(new bool[3], f.Mesh.onSurface);
        var draw = f.Draw();
        Assert.Empty(draw.Lines);
        Assert.Equal(3, draw.Spheres.Count);
        // InitArrays leaves the node positions at local zero, so all three spheres land on the
        // object's own position.
        Assert.All(draw.Spheres, s => Assert.Equal(new DebugDraw.Sphere(Origin, 0.1f, Color.Green), s));
    }

    [Fact]
    public void Nothing_is_drawn_with_the_overlay_off()
    {
        var f = new Fixture(m => { m.InitArrays(3); m.drawDebug = false; });
        Assert.Empty(f.Draw().Spheres);
    }

    [Fact]
    public void Edges_are_coloured_by_type_and_drawn_in_world_space()
    {
        // turned 90° about y and doubled: local +x lands on world −z, two units long
        var f = new Fixture(m =>
        {
            m.InitArrays(2);
            m.nodesPositions![1] = new Vector3(1, 0, 0);
            // Five edges give four lines: types 0, 1 and 2 are red, green and blue, and just one
            // of -1 and 7 yields the white line.
            m.edges = [Edge(0), Edge(1), Edge(2), Edge(-1), Edge(7)];
            m.edgesCount = 5;
        }, scale: new Vector3(2, 2, 2), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));

        var draw = f.Draw();
        Assert.Equal([Color.Red, Color.Green, Color.Blue, Color.White], draw.Lines.Select(l => l.Color));
        Assert.All(draw.Lines, l =>
        {
            // Node 0 sits at local zero, so it maps exactly to Origin. Node 1 goes from (1, 0, 0)
            // to (2, 0, 0) by scale, to (0, 0, -2) by rotation and to (1, 2, 1) in the world; the
            // tolerance absorbs the rotation's rounding.
            Assert.Equal(Origin, l.From);
            Assert.True(Vector3.Distance(Origin + new Vector3(0, 0, -2), l.To) < 1e-5f, $"edge ends at {l.To}");
        });
        Assert.Equal(2, draw.Spheres.Count);

        static Link Edge(int type) => new(0, 1, 1f) { type = type };
    }

    /// <summary>
    /// Each fault is applied to a valid mesh of three nodes and one edge, and goes one past the
    /// end: edge 1 of an array of one, node 3 of nodes 0 to 2, and a fourth node of three. The
    /// string labels the case in a failure message.
    /// </summary>
    public static TheoryData<string, Action<TetMesh>> Faults => new()
    {
        { "edge count past its array", m => m.edgesCount = 2 },
        { "edge node outside the positions", m => m.edges![0].idB = 3 },
        { "node count past its array", m => m.pointsCount = 4 },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_count_or_index_past_its_array_ends_the_pass_with_a_logged_index_error(string fault, Action<TetMesh> breakIt)
    {
        var f = new Fixture(m =>
        {
            m.InitArrays(3);
            m.edges = [new Link(0, 1, 1f)];
            m.edgesCount = 1;
            breakIt(m);
        });

        var draw = f.Draw();
        // The bound is loose because the pass may stop before or after some spheres are collected;
        // a fourth would mean a node was read past the array.
        Assert.True(draw.Spheres.Count < 4, fault);
        // Draw returns normally: the exception is caught on the way, logged and counted once per
        // pass.
        Assert.Equal(1, f.Driver.Host.ErrorCount);
        Assert.Contains(f.Driver.Log.Lines, l => l.StartsWith("ERROR Soft [TetMesh.", StringComparison.Ordinal) && l.Contains("IndexOutOfRangeException"));

        // the next pass starts again from the beginning
        f.Draw();
        Assert.Equal(2, f.Driver.Host.ErrorCount);
    }
}
