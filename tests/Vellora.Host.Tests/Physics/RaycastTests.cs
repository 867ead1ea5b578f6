/*
 * Checks what a ray cast into the physics world hits: the nearest collider on the masked layers,
 * its distance, point, normal and body. Other tests move static colliders, bodies and mesh
 * vertices and expect the ray to find them at their new place, for static colliders even before
 * another step has run. The scenes are small rows of shapes, so the distances follow directly from
 * positions and sizes.
 */
using Vellora.Host.Physics;
using Vellora.Host.Rendering;

namespace Vellora.Host.Tests.Physics;

public class RaycastTests
{
    private static PhysicsScene Row() => new(scene =>
    {
        // three balls along +z on layers 1, 2 and 3, and a static wall behind them on layer 4
        for (int i = 1; i <= 3; i++)
        {
            // Centres lie at z 2, 4 and 6 with a radius of 0.5, so the near faces are at 1.5, 3.5
            // and 5.5. The wall's near face is at 10 - 0.5 = 9.5.
            var b = PhysicsScene.Ball(scene, $"Ball{i}", new Vector3(0, 0, 2 * i));
            b.Layer = i;
        }
        PhysicsScene.Box(scene, "Wall", new Vector3(0, 0, 10), new Vector3(4, 4, 1)).Layer = 4;
    }, gravity: Vector3.Zero);

    [Theory]
    [InlineData(-1, "Ball1", 1.5f)]
    [InlineData(1 << 2, "Ball2", 3.5f)]
    [InlineData((1 << 3) | (1 << 4), "Ball3", 5.5f)]
    [InlineData(1 << 4, "Wall", 9.5f)]
    public void A_masked_ray_returns_the_nearest_collider_on_its_layers(int mask, string expected, float distance)
    {
        var s = Row();
        // The direction has length 2 on purpose: the distance must still come back in world units,
        // 1.5 for the first ball and not 0.75.
        Assert.True(s.World.Raycast(new Ray(Vector3.Zero, new Vector3(0, 0, 2)), float.MaxValue, mask, out var hit));
        Assert.Equal(expected, hit.Collider!.SceneObject.Name);
        Assert.Equal(distance, hit.Distance, 4);
        Assert.Equal(new Vector3(0, 0, distance), hit.Point);
        Assert.Equal(-1f, hit.Normal.Z, 3);
        if (expected == "Wall") Assert.Null(hit.RigidBody);
        else Assert.Same(s.Find(expected).GetComponent<RigidBody>(), hit.RigidBody);
    }

    [Fact]
    public void A_ray_misses_beyond_its_length_off_its_layers_and_past_a_collider_it_starts_in()
    {
        var s = Row();
        // The first ball begins at 1.5, just past this length of 1.4.
        Assert.False(s.World.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), 1.4f, -1, out _));
        Assert.False(s.World.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), float.MaxValue, 1 << 7, out _));
        Assert.False(s.World.Raycast(new Ray(new Vector3(5, 0, 0), Vector3.UnitZ), float.MaxValue, -1, out _));
        // This ray starts at the centre of Ball1, which it must pass over and go on to Ball2.
        Assert.True(s.World.Raycast(new Ray(new Vector3(0, 0, 2), Vector3.UnitZ), float.MaxValue, -1, out var hit));
        Assert.Equal("Ball2", hit.Collider!.SceneObject.Name);
    }

    /// <summary>
    /// Each row holds a label, the move to make, and where the sphere's centre must be afterwards.
    /// A quarter turn about z, for example, carries the offset (2, 0, 0) to (0, 2, 0), and of two
    /// moves in one frame only the last counts.
    /// </summary>
    public static TheoryData<string, Action<SceneObject>, Vector3> StaticMoves => new()
    {
        // a sphere of radius 0.5 on a static object at the origin, its centre offset 2 along x
        { "its object moved", o => o.Transform.Position = new Vector3(0, 3, 0), new Vector3(2, 3, 0) },
        { "its parent moved", o => o.Transform.Parent!.Position = new Vector3(0, -4, 0), new Vector3(2, -4, 0) },
        { "turned about its origin", o => o.Transform.Rotate(Vector3.UnitZ, 90), new Vector3(0, 2, 0) },
        { "moved twice in one frame", o => { o.Transform.Position = new Vector3(0, 9, 0); o.Transform.Position = new Vector3(0, 1, 0); }, new Vector3(2, 1, 0) },
    };

    [Theory]
    [MemberData(nameof(StaticMoves))]
    public void A_static_collider_moved_by_its_transform_is_hit_where_it_now_is_before_and_after_a_step(string what, Action<SceneObject> move, Vector3 centre)
    {
        SceneObject sphere = null!;
        var s = new PhysicsScene(scene =>
        {
            var holder = scene.CreateObject("Holder");
            sphere = scene.CreateObject("Sphere", holder);
            var c = sphere.AddComponent<SphereCollider>();
            c.center = new Vector3(2, 0, 0);
        }, gravity: Vector3.Zero);
        s.Steps(1);
        move(sphere);
        // The first pass casts right after the move, with no step taken since; the step at the end
        // of the loop body sets up the second pass.
        foreach (var when in new[] { "before the step", "after it" })
        {
            Assert.True(s.World.Raycast(new Ray(centre - new Vector3(0, 0, 5), Vector3.UnitZ), 10, -1, out var hit), $"{what}, {when}");
            // The ray starts 5 in front of the centre, so it meets the surface after 5 - 0.5 =
            // 4.5.
            Assert.Equal(4.5f, hit.Distance, 3);
            // Each move takes the centre at least 1 away from (2, 0, 0), more than the radius, so
            // a hit here can only come from a stale pose.
            Assert.False(s.World.Raycast(new Ray(new Vector3(2, 0, -5), Vector3.UnitZ), 10, -1, out _), $"{what}, {when}: still seen where it was");
            s.Steps(1);
        }
    }

    [Fact]
    public void A_ray_sees_a_body_where_physics_moved_it()
    {
        var s = Row();
        var rb = s.Find("Ball2").GetComponent<RigidBody>()!;
        rb.Velocity = new Vector3(5, 0, 0);
        // Ten steps at speed 5 carry the ball 1 unit along x, clear of its old outline, so the ray
        // below misses if the world still has the ball at its start.
        s.Steps(10);
        Assert.True(s.World.Raycast(new Ray(new Vector3(rb.Position.X, 0, 0), Vector3.UnitZ), 100, 1 << 2, out var hit));
        Assert.Same(rb, hit.RigidBody);
    }

    [Fact]
    public void Mesh_triangles_are_one_sided_and_resetting_the_mesh_rebuilds_the_shape()
    {
        Mesh quad = new([new(-1, -1, 0), new(-1, 1, 0), new(1, 1, 0), new(1, -1, 0)], [0, 1, 2, 0, 2, 3]);
        // outward is cross(b - a, c - a): here -z, towards a viewer at negative z
        Assert.True(Vector3.Cross(quad.Vertices[1] - quad.Vertices[0], quad.Vertices[2] - quad.Vertices[0]).Z < 0);
        MeshCollider? mc = null;
        var s = new PhysicsScene(scene =>
        {
            var o = scene.CreateObject("Skin");
            o.Transform.Position = new Vector3(0, 0, 5);
            mc = o.AddComponent<MeshCollider>();
            mc.SharedMesh = quad;
        });
        // One ray comes from each side of the quad at z 5. They are aimed off centre, away from
        // the diagonal the two triangles share.
        var front = new Ray(new Vector3(0.2f, 0.3f, 0), Vector3.UnitZ);
        var back = new Ray(new Vector3(0.2f, 0.3f, 10), -Vector3.UnitZ);
        Assert.True(s.World.Raycast(front, 100, -1, out var hit));
        Assert.Equal(5f, hit.Distance, 4);
        Assert.Equal(-1f, hit.Normal.Z, 3);
        Assert.Same(mc, hit.Collider);
        Assert.False(s.World.Raycast(back, 100, -1, out _));

        // move the vertices (as the skin updater does), then hand the mesh back to the collider
        var moved = new Vector3[4];
        quad.GetVertices(moved);
        for (int i = 0; i < 4; i++) moved[i].Z = 2;
        quad.SetVertices(moved);
        // The collider gets the same mesh object again, cleared first and then set. The vertices
        // now lie at local z 2 on an object at 5, so the ray must travel 7.
        mc!.SharedMesh = null;
        mc.SharedMesh = quad;
        Assert.True(s.World.Raycast(front, 100, -1, out hit));
        Assert.Equal(7f, hit.Distance, 4);
    }

    [Fact]
    public void Triggers_are_hit_unless_the_caller_leaves_them_out()
    {
        var s = new PhysicsScene(scene =>
        {
            PhysicsScene.Box(scene, "Pickup", new Vector3(0, 0, 3), Vector3.One).GetComponent<BoxCollider>()!.isTrigger = true;
            PhysicsScene.Box(scene, "Wall", new Vector3(0, 0, 6), Vector3.One);
        });
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        Assert.True(s.World.Raycast(ray, 100, -1, out var hit));
        Assert.Equal("Pickup", hit.Collider!.SceneObject.Name);
        // With triggers left out, the ray goes through the pickup in front and reaches the wall
        // behind it.
        Assert.True(s.World.Raycast(ray, 100, -1, hitTriggers: false, out hit));
        Assert.Equal("Wall", hit.Collider!.SceneObject.Name);
    }
}
