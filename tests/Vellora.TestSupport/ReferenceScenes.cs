/*
 * Builds physics set-ups in code, leaving the caller to own the scene and step it. BuildShaft sets
 * gravity, adds boxes, sweepers and pickups, and ends by calling BuildBall, which can also be used
 * alone and then leaves gravity as the scene has it. The ball takes its shape from Icosphere. That
 * method and IcosphereFaces both run Subdivided, so a corner index in the faces names the same
 * point in the list and the same surface node of the ball. Nothing random goes in, so point, node
 * and spring order repeat from call to call.
 */
using System.Numerics;
using Vellora.Host;
using Vellora.Host.Physics;

namespace Vellora.TestSupport;

/// <summary>
/// Scenes shared by the physics tests and the step benchmark: a soft ball of spring-joined node bodies
/// (a once-subdivided icosphere's 42 surface nodes and a centre node), and a shaft of platforms around it.
/// </summary>
public static class ReferenceScenes
{
    public const int BallLayer = 10;
    public const int EnemyLayer = 12;

    public sealed class SoftBall
    {
        public required SceneObject Root;
        public required RigidBody[] Nodes;
        /// <summary>
        /// The 120 surface edges come first, then the 42 spokes, so the spoke to surface node i is
        /// Springs[120 + i].
        /// </summary>
        public required SpringJoint[] Springs;
        public RigidBody Centre => Nodes[^1];
    }

    /// <summary>Node i sits at surface point i; the last node is the centre.</summary>
    public static SoftBall BuildBall(Scene scene, Vector3 centre, float radius = 1f, float nodeRadius = 0.15f,
        float nodeMass = 0.1f, float k = 1000f, float c = 10f, float drag = 0f)
    {
        var (points, edges) = Icosphere();
        var root = scene.CreateObject("Ball");
        root.Transform.Position = centre;
        var nodes = new RigidBody[points.Count + 1];
        for (int i = 0; i <= points.Count; i++)
        {
            var n = scene.CreateObject($"Node_{i}", root);
            n.Tag = "Player";
            n.Layer = BallLayer;
            // The offset is from the root, already placed at the ball's centre. The loop runs one
            // past the last point, and that extra node, index 42, gets a zero offset.
            n.Transform.LocalPosition = i < points.Count ? points[i] * radius : Vector3.Zero;
            n.AddComponent<SphereCollider>().radius = nodeRadius;
            var rb = n.AddComponent<RigidBody>();
            rb.mass = nodeMass;
            rb.freezeRotation = true;
            rb.drag = drag;
            nodes[i] = rb;
        }
        var springs = new List<SpringJoint>();
        // Indexes the finished nodes array, so it can only be called after the loop above. The
        // joint is added to a's object and b is the connected body.
        void Spring(int a, int b)
        {
            var j = nodes[a].SceneObject.AddComponent<SpringJoint>();
            j.connectedBody = nodes[b];
            j.spring = k;
            j.damper = c;
            springs.Add(j);
        }
        foreach (var (a, b) in edges) Spring(a, b);
        // The centre node lies on no surface edge, so these spokes are all that ties it to the
        // ball. It ends up carrying 42 joints on one object.
        for (int i = 0; i < points.Count; i++) Spring(points.Count, i);
        return new SoftBall { Root = root, Nodes = nodes, Springs = springs.ToArray() };
    }

    /// <summary>An icosahedron split once: 42 unit-length points and the 120 edges of its triangles.</summary>
    public static (List<Vector3> points, List<(int, int)> edges) Icosphere()
    {
        var (pts, _, edges) = Subdivided();
        return (pts, edges);
    }

    /// <summary>The 80 triangles of <see cref="Icosphere"/>, wound outwards (cross(b − a, c − a) points away from the centre).</summary>
    public static int[] IcosphereFaces() => Subdivided().faces;

    /// <summary>
    /// Cuts each of an icosahedron's 20 faces into four. The 12 corners and 30 edge midpoints make
    /// 42 points; 30 × 2 half edges and 20 × 3 inner ones make 120 edges.
    /// </summary>
    private static (List<Vector3> pts, int[] faces, List<(int, int)> edges) Subdivided()
    {
        // The golden ratio, about 1.618, makes all 30 edges of the solid below equally long (2
        // before scaling).
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var pts = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        // The corners start about 1.9 from the origin. This puts them on the unit sphere, where
        // Mid also places its points.
        for (int i = 0; i < pts.Count; i++) pts[i] = Vector3.Normalize(pts[i]);
        int[] faces =
        [
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        ];
        var mid = new Dictionary<(int, int), int>();
        int Mid(int a, int b)
        {
            // Two faces share an edge but walk it in opposite directions, so the smaller index
            // goes first: (11, 0) finds the midpoint stored for (0, 11). Without this the mesh
            // would get doubled points and come apart at the seams.
            var key = a < b ? (a, b) : (b, a);
            if (mid.TryGetValue(key, out int m)) return m;
            pts.Add(Vector3.Normalize(pts[a] + pts[b]));
            mid[key] = pts.Count - 1;
            return pts.Count - 1;
        }
        // Each edge is met from both of its triangles; the set keeps one copy, and its sorted
        // order fixes the order of the ball's springs.
        var edges = new SortedSet<(int, int)>();
        var split = new List<int>();
        void Edge(int a, int b) => edges.Add(a < b ? (a, b) : (b, a));
        for (int f = 0; f < faces.Length; f += 3)
        {
            int a = faces[f], b = faces[f + 1], c = faces[f + 2];
            int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
            // Three corner triangles, then the middle one, all turning the same way as their
            // parent face.
            foreach (var (x, y, z) in new[] { (a, ab, ca), (b, bc, ab), (c, ca, bc), (ab, bc, ca) })
            {
                Edge(x, y);
                Edge(y, z);
                Edge(z, x);
                split.AddRange([x, y, z]);
            }
        }
        var tris = split.ToArray();
        // make every triangle face outwards whatever the table's winding
        for (int i = 0; i < tris.Length; i += 3)
        {
            // The solid is centred on the origin, so a corner's own position points outwards. A
            // negative dot product means the normal points inwards, and swapping two corners turns
            // it round.
            var n = Vector3.Cross(pts[tris[i + 1]] - pts[tris[i]], pts[tris[i + 2]] - pts[tris[i]]);
            if (Vector3.Dot(n, pts[tris[i]]) < 0) (tris[i + 1], tris[i + 2]) = (tris[i + 2], tris[i + 1]);
        }
        return (pts, tris, edges.ToList());
    }

    /// <summary>Moves its kinematic body back and forth along x, one kinematic move per physics step.</summary>
    public sealed class Sweeper : Component
    {
        public float speed = 3f;
        public float range = 4f;
        private float x0;
        private int steps;

        public override void OnStart() => x0 = Transform.Position.X;

        public override void OnPhysicsStep()
        {
            steps++;
            var rb = GetComponent<RigidBody>()!;
            // Phase comes from counted steps, not elapsed time, so a run repeats exactly. Dividing
            // by range makes speed the peak speed, reached at x0: with 3 and 4 the body swings 4
            // either side and takes 2π × 4 / 3, about 8.4 s, a cycle.
            float phase = steps * Clock.PhysicsStepTime * speed / range;
            float x = x0 + range * MathF.Sin(phase);
            var p = rb.Position;
            rb.MovePosition(new Vector3(x, p.Y, p.Z));
        }
    }

    /// <summary>Counts what its trigger or collider is told about.</summary>
    public sealed class Counter : Component
    {
        /// <summary>
        /// Both counts only go up, so to measure a stretch of steps, compare the values before and
        /// after it.
        /// </summary>
        public int Overlaps;
        public int Contacts;
        public override void OnTriggerOverlap(Collider other) => Overlaps++;
        public override void OnCollisionContact(Collision contact) => Contacts++;
    }

    /// <summary>
    /// The ball above a floor in a shaft of 40 static boxes (floor, side walls, platforms), with 6 kinematic
    /// sweepers crossing it on the enemy layer and 4 trigger pickups.
    /// </summary>
    public static SoftBall BuildShaft(Scene scene)
    {
        scene.CreateObject("Physics").AddComponent<PhysicsSettings>().gravity = new Vector3(0, -9.81f, 0);
        int boxes = 0;
        void Box(Vector3 at, Vector3 size)
        {
            var o = scene.CreateObject($"Static_{boxes++}");
            o.Transform.Position = at;
            o.AddComponent<BoxCollider>().size = size;
        }
        Box(new Vector3(0, -0.5f, 0), new Vector3(12, 1, 4));
        // Each segment is 4 high and 4 above the last, so the walls run unbroken from the floor's
        // top at y = 0 to y = 36, with inner faces at x = ±5.5.
        for (int i = 0; i < 9; i++)
        {
            Box(new Vector3(-6, 2 + i * 4, 0), new Vector3(1, 4, 4));
            Box(new Vector3(6, 2 + i * 4, 0), new Vector3(1, 4, 4));
        }
        // Platforms alternate sides, shifted by 0, 0.5 or 1: number 4 sits at x = -2.5, y = 9.4.
        // These 21, the 18 wall segments and the floor make the 40 boxes.
        for (int i = 0; i < 21; i++)
            Box(new Vector3((i % 2 == 0 ? -3 : 3) + (i % 3) * 0.5f, 3 + i * 1.6f, 0), new Vector3(2.5f, 0.3f, 2));

        for (int i = 0; i < 6; i++)
        {
            var e = scene.CreateObject($"Sweeper_{i}");
            e.Tag = "Enemigo";
            e.Layer = EnemyLayer;
            e.Transform.Position = new Vector3(0, 1.2f + i * 3f, 0);
            e.AddComponent<BoxCollider>().size = new Vector3(1, 0.6f, 1);
            e.AddComponent<RigidBody>().isKinematic = true;
            var s = e.AddComponent<Sweeper>();
            // Speeds run from 2 to 4.5, so the sweepers start in line at x = 0 and then drift out
            // of step.
            s.speed = 2f + i * 0.5f;
            e.AddComponent<Counter>();
        }
        for (int i = 0; i < 4; i++)
        {
            var p = scene.CreateObject($"Pickup_{i}");
            p.Transform.Position = new Vector3(i % 2 == 0 ? -1.5f : 1.5f, 0.8f + i * 2.5f, 0);
            var col = p.AddComponent<SphereCollider>();
            col.radius = 0.6f;
            col.isTrigger = true;
            p.AddComponent<Counter>();
        }
        return BuildBall(scene, new Vector3(0, 3, 0));
    }
}
