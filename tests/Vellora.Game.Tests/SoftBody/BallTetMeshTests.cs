/*
 * Loads the real game scene and checks that the ball's TetMesh agrees with the physics objects it
 * describes. The first two tests read the mesh before any physics step, while rest positions and
 * current positions still coincide, and compare it with the rigid bodies, spring joints, skin
 * triangles and expected volume. The last two attach the dev tools, let the game run and inspect
 * what DebugDraw collects from the scene. All of them start from the Ball helper, which hands over
 * a live game that the test has to dispose.
 */
using Molvex;
using Vellora.Host.Rendering;

namespace Vellora.Game.Tests.SoftBody;

/// <summary>The shipped ball's mesh description against the ball's own bodies, springs and skin.</summary>
public class BallTetMeshTests
{
    private static (GameFixture game, TetMesh mesh, PhysXMassSpringModel model) Ball(bool dev)
    {
        var game = new GameFixture();
        // Attached before the scene loads, in the same order as DevToolsTests uses.
        if (dev) DevTools.Attach(game.Host);
        game.Load(GameFixture.GameScene);
        var skin = game.Find(BallGenerator.SkinName);
        // checked before the first physics step, with every node at rest
        return (game, skin.GetComponent<TetMesh>()!, skin.GetComponent<PhysXMassSpringModel>()!);
    }

    [Fact]
    public void Every_node_edge_and_triangle_matches_the_ball_it_describes()
    {
        var (game, mesh, model) = Ball(dev: false);
        using var _ = game;
        var skin = mesh.Transform;

        Assert.Equal(model.m_rigidBodiesCount, mesh.pointsCount);
        // Mesh nodes are stored in the skin's local space and bodies report world positions, so
        // the node goes through TransformPoint before the two are compared.
        for (int i = 0; i < mesh.pointsCount; i++)
            Assert.True(Vector3.Distance(model.m_rigidBodies[i].Transform.Position, skin.TransformPoint(mesh.nodesPositions![i])) < 1e-4f, $"node {i}");

        // edge i is spring i
        Assert.Equal(model.m_springsCount, mesh.edgesCount);
        // Index order is the contract here: the joint must sit on the body of idA and connect to
        // the body of idB. An edge with its ends swapped fails even though it joins the same two
        // nodes.
        for (int i = 0; i < mesh.edgesCount; i++)
        {
            var e = mesh.edges![i];
            var joint = model.m_springJoints[i];
            Assert.Same(model.m_rigidBodies[e.idA].SceneObject, joint.SceneObject);
            Assert.Same(model.m_rigidBodies[e.idB], joint.connectedBody);
            // Type 1 marks an edge that ends at the centre node, and type 0 the rest. The centre
            // has to be idB, because an edge that had it as idA would be expected to carry type 0.
            Assert.Equal(e.idB == BallGenerator.CentreIndex ? 1 : 0, e.type);
            Assert.Equal(Vector3.Distance(mesh.nodesPositions![e.idA], mesh.nodesPositions[e.idB]), e.restLength, 4);
        }

        // the surface triangles are the skin's, corner for corner
        var skinMesh = skin.SceneObject.GetComponent<MeshFilter>()!.Mesh;
        Assert.Equal(skinMesh.Triangles.Length / 3, mesh.trianglesCount);
        for (int t = 0; t < mesh.trianglesCount; t++)
            for (int k = 0; k < 3; k++)
            {
                // Corners are compared by position rather than by index, since skin vertices and
                // mesh nodes are numbered separately. Corner k must still match corner k, so the
                // winding is checked too.
                var corner = mesh.nodesPositions![mesh.triangles![t].GetById(k)];
                Assert.True(Vector3.Distance(skinMesh.Vertices[skinMesh.Triangles[3 * t + k]], corner) < 1e-4f, $"triangle {t} corner {k}");
            }

        var onSurface = mesh.onSurface!;
        // Together these two lines pin the centre as the single interior node: one node is off the
        // surface, and it is that one.
        Assert.Equal(mesh.pointsCount - 1, onSurface.Count(s => s));
        Assert.False(onSurface[BallGenerator.CentreIndex]);
    }

    [Fact]
    public void The_tetrahedra_fill_the_ball()
    {
        var (game, mesh, _) = Ball(dev: false);
        using var _g = game;
        // One tetrahedron per surface triangle, each closed by the centre node as its pD corner.
        Assert.Equal(mesh.trianglesCount, mesh.tetrasCount);
        float total = 0;
        for (int i = 0; i < mesh.tetrasCount; i++)
        {
            var t = mesh.tetras![i];
            Assert.Equal(BallGenerator.CentreIndex, t.pD);
            // Exact equality is intended: no physics step has run, so the current volume must
            // still be the rest volume. A rest volume of zero or less would mean a flat or
            // inverted tetrahedron.
            Assert.True(t.restVolume > 0 && t.volume == t.restVolume, $"tetrahedron {i}");
            total += t.restVolume;
        }
        // an 80-face sphere of radius 1 holds a little less than the round one
        float sphere = 4f / 3f * MathF.PI;
        // The full sphere holds about 4.19, so the sum must lie between roughly 3.56 and 4.19.
        // Flat faces with their corners on the sphere cut inside it, which makes the round volume
        // an upper limit.
        Assert.InRange(total, 0.85f * sphere, sphere);
    }

    [Fact]
    public void With_dev_the_overlay_shows_every_spring_and_node_of_the_ball()
    {
        var (game, mesh, model) = Ball(dev: true);
        using var _ = game;
        game.Step();
        var draw = new DebugDraw();
        draw.Collect(game.Scene);

        Assert.Equal(0, game.Host.ErrorCount);
        Assert.Equal(mesh.edgesCount, draw.Lines.Count);
        // 42 is also the number of points BallGeneratorTests demands of the icosphere. The other
        // edges must be red, so the two counts add up to the line total above.
        Assert.Equal(42, draw.Lines.Count(l => l.Color == Color.Green));
        Assert.Equal(mesh.edgesCount - 42, draw.Lines.Count(l => l.Color == Color.Red));
        Assert.Equal(model.m_rigidBodiesCount, draw.Spheres.Count(s => s.Color == Color.Green && s.Radius == mesh.debugRadius));
    }

    [Fact]
    public void With_dev_the_overlay_stays_on_the_moving_ball()
    {
        var (game, mesh, model) = Ball(dev: true);
        using var _ = game;
        var centre = model.m_rigidBodies[BallGenerator.CentreIndex];
        var start = centre.Position;
        game.RunSeconds(2);
        // Without this check the comparison below would also pass for an overlay stuck at the
        // starting position, as long as the ball had stayed there.
        Assert.True(Vector3.Distance(start, centre.Position) > 0.5f, "the ball should have moved");

        var draw = new DebugDraw();
        draw.Collect(game.Scene);
        // Relies on the overlay's spheres coming in node order, so sphere i is compared with body
        // i.
        for (int i = 0; i < mesh.pointsCount; i++)
            Assert.True(Vector3.Distance(model.m_rigidBodies[i].Position, draw.Spheres[i].Center) < 1e-3f, $"node {i}");
    }
}
