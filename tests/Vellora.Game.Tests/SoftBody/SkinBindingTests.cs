/*
 * Checks how a skin mesh is tied to the soft body's nodes and how the model passes its spring
 * strength to the joints. Rig builds a skin with node bodies, optional springs and an optional
 * mesh collider, then loads the scene and steps once, so the vertex mapping and the starting
 * spring values are ready when the constructor returns. The tests read the mapping and the log, or
 * move a body or change the strength afterwards and look at the mesh and joints.
 */
using Molvex;
using Vellora.Host.Testing;
using Vellora.Host;
using Vellora.Host.Physics;
using Vellora.Host.Rendering;

namespace Vellora.Game.Tests.SoftBody;

public class SkinBindingTests
{
    /// <summary>
    /// A tiny offset in the skin's local units that must already be enough for a vertex not to
    /// count as lying on its node.
    /// </summary>
    private const float Off = 0.00002f;

    /// <summary>
    /// A skin object (moved, turned and scaled, so local space matters) whose children are nodes at the
    /// given local positions, with a skin mesh of the given local vertices.
    /// </summary>
    private sealed class Rig
    {
        public readonly HeadlessDriver Driver;
        public SceneObject Skin = null!;
        public PhysXMassSpringModel Model = null!;
        public PhysXMeshUpdater Updater = null!;
        public readonly List<RigidBody> Bodies = new();
        public readonly List<SpringJoint> Joints = new();

        /// <summary>
        /// The counts are separate from the array lengths so that tests can leave part of an array
        /// out of use: a null bodiesCount means all nodes, and springsInUse may be smaller than
        /// springs. Springs need at least one node, because their ends are picked modulo the node
        /// count.
        /// </summary>
        public Rig(Vector3[] nodes, Vector3[] vertices, int? bodiesCount = null, bool meshCollider = false, int springs = 0, int springsInUse = 0)
        {
            var source = new CodeSceneSource(("rig", scene =>
            {
                // No gravity, and kinematic bodies below, so a node moves when a test moves it and
                // otherwise stays put.
                scene.CreateObject("Settings").AddComponent<PhysicsSettings>().gravity = Vector3.Zero;
                Skin = scene.CreateObject("Skin");
                Skin.Transform.LocalPosition = new Vector3(2, 5, 1);
                Skin.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f);
                Skin.Transform.LocalScale = new Vector3(2, 2, 2);
                var filter = Skin.AddComponent<MeshFilter>();
                filter.vertices = vertices;
                // No faces are needed, as the binding is about vertices.
                filter.triangles = [];
                Skin.AddComponent<MeshRenderer>();
                if (meshCollider) Skin.AddComponent<MeshCollider>();
                Model = Skin.AddComponent<PhysXMassSpringModel>();
                Updater = Skin.AddComponent<PhysXMeshUpdater>();
                for (int i = 0; i < nodes.Length; i++)
                {
                    var node = scene.CreateObject("Node" + i, Skin);
                    node.Transform.LocalPosition = nodes[i];
                    var rb = node.AddComponent<RigidBody>();
                    rb.useGravity = false;
                    rb.isKinematic = true;
                    node.AddComponent<SphereCollider>().radius = 0.01f;
                    Bodies.Add(rb);
                }
                for (int k = 0; k < springs; k++)
                {
                    // Spring k runs from node k to node k + 1, wrapping at the end: with six nodes
                    // and five springs that gives 0–1 up to 4–5. Looking the holder up by child
                    // index works because the nodes are the skin's children, created in order.
                    var holder = Skin.Transform.GetChild(k % nodes.Length).SceneObject;
                    var j = holder.AddComponent<SpringJoint>();
                    j.connectedBody = Bodies[(k + 1) % nodes.Length];
                    // Deliberately unlike the model's 800 and 7, so a spring the model hasn't
                    // touched can be recognised by its 1 and 2.
                    j.spring = 1;
                    j.damper = 2;
                    Joints.Add(j);
                }
                Model.m_rigidBodies = Bodies.ToArray();
                Model.m_rigidBodiesCount = bodiesCount ?? nodes.Length;
                Model.m_springJoints = Joints.ToArray();
                Model.m_springsCount = springsInUse;
                Model.m_stiffness = 800;
                Model.m_damping = 7;
            }
            ));
            Driver = new HeadlessDriver(source);
            Driver.Load(0);
            Driver.Step();
        }
    }

    private static readonly Vector3[] SixNodes =
    [
        new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(0, 0, 1), new(-1, 0, 0), new(0.3f, -0.7f, 0.2f),
    ];

    [Fact]
    public void Vertex_on_a_node_is_bound_to_it_and_a_vertex_off_every_node_follows_node_0_with_a_log_line()
    {
        // Vertices 0 and 2 share node 5, vertex 3 is far from every node, and vertex 4 misses node
        // 1 by the small offset.
        var rig = new Rig(SixNodes, [SixNodes[5], SixNodes[2], SixNodes[5], new(5, 5, 5), SixNodes[1] + new Vector3(0, Off, 0)]);

        // Vertex 4 ends up on node 0 although node 1 is by far the nearest: a miss falls back to
        // node 0 and not to the closest node. The numbers in the log lines are vertex indices.
        Assert.Equal([5, 2, 5, 0, 0], rig.Updater.mappings);
        Assert.Equal(["MappingMissing: 3", "MappingMissing: 4"], rig.Driver.Log.Lines.Where(l => l.StartsWith("MappingMissing")).ToArray());
    }

    [Fact]
    public void Equal_distances_go_to_the_lower_node_index()
    {
        // nodes 1 and 3 sit on the same point, as do 2 and 4
        var nodes = new Vector3[] { new(9, 9, 9), new(0.5f, 0.5f, 0), new(-0.25f, 0, 0.5f), new(0.5f, 0.5f, 0), new(-0.25f, 0, 0.5f) };
        // The vertices are taken from nodes 3 and 4, yet the lower twins 1 and 2 must win. Node 0
        // is kept far away, so a 0 in the mapping could only come from the fallback.
        var rig = new Rig(nodes, [nodes[3], nodes[4]]);
        Assert.Equal([1, 2], rig.Updater.mappings);
        Assert.DoesNotContain(rig.Driver.Log.Lines, l => l.StartsWith("MappingMissing"));
    }

    [Fact]
    public void With_no_node_bodies_in_use_every_vertex_is_logged_missing()
    {
        // The body array is still filled with six nodes, but a count of 0 puts them all out of
        // use, so even vertices lying exactly on a node find none.
        var rig = new Rig(SixNodes, [SixNodes[0], SixNodes[1], SixNodes[2]], bodiesCount: 0);
        Assert.Equal([0, 0, 0], rig.Updater.mappings);
        Assert.Equal(["MappingMissing: 0", "MappingMissing: 1", "MappingMissing: 2"], rig.Driver.Log.Lines.Where(l => l.StartsWith("MappingMissing")).ToArray());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Skin_follows_its_nodes_in_the_skin_objects_local_space(bool meshCollider)
    {
        var rig = new Rig(SixNodes, [SixNodes[1], SixNodes[3], SixNodes[1]], meshCollider: meshCollider);
        var mesh = rig.Skin.GetComponent<MeshFilter>()!.Mesh;
        // Remembered so that the check after the step can tell that the mesh was really updated.
        int version = mesh.Version;

        // The target is chosen in local space and converted to world space for the body. Since the
        // skin is moved, turned and scaled by 2, the vertex returns to (1.5, 0.25, 0) only if the
        // updater converts back properly.
        var moved = rig.Skin.Transform.TransformPoint(new Vector3(1.5f, 0.25f, 0));
        rig.Bodies[1].Position = moved;
        rig.Driver.Step();

        Assert.True(mesh.Version > version);
        // Vertices 0 and 2 are both bound to node 1 and must move together, while vertex 1 stays
        // with the unmoved node 3.
        Assert.True(Vector3.Distance(new Vector3(1.5f, 0.25f, 0), mesh.Vertices[0]) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(1.5f, 0.25f, 0), mesh.Vertices[2]) < 1e-4f);
        Assert.True(Vector3.Distance(SixNodes[3], mesh.Vertices[1]) < 1e-4f);
        // The largest x among the vertices goes from 1 to 1.5, so bounds left over from before the
        // move would fail here.
        Assert.Equal(new Vector3(1.5f, 0.25f, 0).X, mesh.Bounds.Max.X, 3);
        if (meshCollider) Assert.Same(mesh, rig.Skin.GetComponent<MeshCollider>()!.SharedMesh);
    }

    [Fact]
    public void The_springs_in_use_get_the_models_strength_at_start()
    {
        var rig = new Rig(SixNodes, [SixNodes[0]], springs: 5, springsInUse: 3);

        // The first three joints changed from 1 and 2 to the model's stiffness and damping without
        // any call from the test; the two beyond the count keep what they had.
        Assert.All(rig.Joints.Take(3), j => Assert.Equal((800f, 7f), (j.spring, j.damper)));
        Assert.All(rig.Joints.Skip(3), j => Assert.Equal((1f, 2f), (j.spring, j.damper)));
    }

    [Fact]
    public void SetSpringProperties_touches_only_the_springs_in_use_and_not_the_models_own_values()
    {
        var rig = new Rig(SixNodes, [SixNodes[0]], springs: 5, springsInUse: 3);

        rig.Model.SetSpringProperties(500, 5);

        Assert.All(rig.Joints.Take(3), j => Assert.Equal((500f, 5f), (j.spring, j.damper)));
        Assert.All(rig.Joints.Skip(3), j => Assert.Equal((1f, 2f), (j.spring, j.damper)));
        // The new strength goes to the joints alone: the model still holds 800 and 7 after they
        // have been set to 500 and 5.
        Assert.Equal(800f, rig.Model.m_stiffness);
        Assert.Equal(7f, rig.Model.m_damping);
    }
}
