using System.Globalization;
using System.Numerics;
using System.Text;
using Vellora.Game;

namespace Molvex;

/// <summary>
/// Authors the soft-body ball as scene data: the surface nodes of a once-subdivided icosphere plus a centre
/// node, springs along every surface edge and from every surface node to the centre, and a skin mesh made
/// of the surface nodes' rest positions. The committed content/scenes/game.ball.json is this output; a test
/// keeps them equal (see README for the command that rewrites it).
/// </summary>
public static partial class BallGenerator
{
    /// <summary>The centre node's index (and name suffix): enemies and pickups find the ball by it.</summary>
    public const int CentreIndex = 26;
    public const string SkinName = "Bola";
    public const string NodePrefix = "MolvexSoftbodyNode_";

    /// <summary>The tunable feel of the ball.</summary>
    public sealed record Settings
    {
        public Vector3 Position { get; init; } = new(1.5f, 8, 0);
        public float Radius { get; init; } = 1f;
        public float NodeRadius { get; init; } = 0.2f;
        /// <summary>
        /// The centre node is a solid core: a ledge's edge slipping between two surface nodes meets it and the
        /// ball slides off instead of hanging on the edge, and a squeeze cannot flatten the ball past it.
        /// </summary>
        public float CoreRadius { get; init; } = 0.75f;
        /// <summary>Outward push of the air inside at half the rest volume (see VolumePressure).</summary>
        public float Pressure { get; init; } = 60f;
        public float NodeMass { get; init; } = 0.1f;
        public float CentreMass { get; init; } = 0.1f;
        public float NodeDrag { get; init; } = 2f;
        /// <summary>
        /// Where two bodies touch the rougher one decides: a slick ball lets each surface say how it grips,
        /// so the shaft's walls can let it slide up while platforms and enemies keep their hold.
        /// </summary>
        public float NodeFriction { get; init; } = 0f;
        public float Stiffness { get; init; } = 500f;
        public float Damping { get; init; } = 6f;
        public float Speed { get; init; } = 130f;
        public float TouchSensitivity { get; init; } = 1f;
        public string Colour { get; init; } = "#ff6f9fd0";
    }

    /// <summary>Surface points (unit sphere) and outward-wound triangles of a once-subdivided icosahedron.</summary>
    public static (Vector3[] points, int[] triangles) Icosphere()
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var pts = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        int[] faces =
        [
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11,
            1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9,
            4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        ];
        var midpoints = new Dictionary<(int, int), int>();
        int Mid(int a, int b)
        {
            var key = a < b ? (a, b) : (b, a);
            if (!midpoints.TryGetValue(key, out int m))
            {
                m = pts.Count;
                pts.Add((pts[a] + pts[b]) / 2f);
                midpoints[key] = m;
            }
            return m;
        }
        var tris = new List<int>();
        for (int f = 0; f < faces.Length; f += 3)
        {
            int a = faces[f], b = faces[f + 1], c = faces[f + 2];
            int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
            tris.AddRange([a, ab, ca, b, bc, ab, c, ca, bc, ab, bc, ca]);
        }
        var points = new Vector3[pts.Count];
        for (int i = 0; i < points.Length; i++) points[i] = Vector3.Normalize(pts[i]);
        var triangles = tris.ToArray();
        // the host's outward normal is cross(b - a, c - a): flip any triangle that faces in
        for (int i = 0; i < triangles.Length; i += 3)
        {
            var p0 = points[triangles[i]];
            var n = Vector3.Cross(points[triangles[i + 1]] - p0, points[triangles[i + 2]] - p0);
            if (Vector3.Dot(n, p0) < 0) (triangles[i + 1], triangles[i + 2]) = (triangles[i + 2], triangles[i + 1]);
        }
        return (points, triangles);
    }

    /// <summary>Every surface edge once, lower index first, in a stable order.</summary>
    public static (int a, int b)[] Edges(int[] triangles)
    {
        var set = new SortedSet<(int, int)>();
        for (int i = 0; i < triangles.Length; i += 3)
            for (int k = 0; k < 3; k++)
            {
                int a = triangles[i + k], b = triangles[i + (k + 1) % 3];
                set.Add(a < b ? (a, b) : (b, a));
            }
        return [.. set];
    }

    /// <summary>Node index of surface point i: the centre takes slot 26, the surface fills the rest in order.</summary>
    public static int NodeOfSurfacePoint(int i) => i < CentreIndex ? i : i + 1;

    public static string Generate() => Generate(new Settings());

    public static string Generate(Settings s)
    {
        var (unit, triangles) = Icosphere();
        var surface = new Vector3[unit.Length];
        for (int i = 0; i < unit.Length; i++) surface[i] = Round(unit[i] * s.Radius);
        int nodeCount = surface.Length + 1;
        var nodePos = new Vector3[nodeCount];
        for (int i = 0; i < surface.Length; i++) nodePos[NodeOfSurfacePoint(i)] = surface[i];
        nodePos[CentreIndex] = Vector3.Zero;

        // springs grouped by the node that carries them, so each node's joints are listed together
        var jointsOn = new List<int>[nodeCount];
        for (int n = 0; n < nodeCount; n++) jointsOn[n] = new List<int>();
        foreach (var (a, b) in Edges(triangles)) jointsOn[NodeOfSurfacePoint(a)].Add(NodeOfSurfacePoint(b));
        for (int i = 0; i < surface.Length; i++) jointsOn[NodeOfSurfacePoint(i)].Add(CentreIndex);

        var w = new StringBuilder();
        w.Append("{\n  \"objects\": [\n    {\n");
        w.Append("      \"name\": \"").Append(SkinName).Append("\", \"tag\": \"").Append(SceneContract.PlayerTag).Append("\", \"layer\": ").Append(SceneContract.PlayerLayer)
         .Append(", \"position\": ").Append(Vec(s.Position)).Append(",\n");
        w.Append("      \"components\": [\n");

        w.Append("        { \"type\": \"MeshFilter\",\n          \"vertices\": [");
        for (int i = 0; i < surface.Length; i++) w.Append(i % 6 == 0 ? "\n            " : " ").Append(Vec(surface[i])).Append(i + 1 < surface.Length ? "," : "");
        w.Append("\n          ],\n          \"triangles\": [");
        for (int i = 0; i < triangles.Length; i++) w.Append(i % 24 == 0 ? "\n            " : " ").Append(triangles[i]).Append(i + 1 < triangles.Length ? "," : "");
        w.Append("\n          ] },\n");
        w.Append("        { \"type\": \"MeshRenderer\", \"color\": \"").Append(s.Colour).Append("\", \"translucent\": true, \"material\": \"jelly\" },\n");

        w.Append("        { \"type\": \"PhysXMassSpringModel\", \"m_stiffness\": ").Append(F(s.Stiffness))
         .Append(", \"m_damping\": ").Append(F(s.Damping))
         .Append(", \"m_rigidBodiesCount\": ").Append(nodeCount);
        int springCount = 0;
        foreach (var l in jointsOn) springCount += l.Count;
        w.Append(", \"m_springsCount\": ").Append(springCount).Append(",\n          \"m_rigidBodies\": [");
        for (int n = 0; n < nodeCount; n++) w.Append(n % 4 == 0 ? "\n            " : " ").Append('"').Append(NodePath(n)).Append('"').Append(n + 1 < nodeCount ? "," : "");
        w.Append("\n          ],\n          \"m_springJoints\": [");
        int written = 0;
        for (int n = 0; n < nodeCount; n++)
            for (int k = 0; k < jointsOn[n].Count; k++)
            {
                w.Append(written % 2 == 0 ? "\n            " : " ")
                 .Append("{ \"path\": \"").Append(NodePath(n)).Append("\", \"component\": \"SpringJoint\", \"index\": ").Append(k).Append(" }");
                written++;
                if (written < springCount) w.Append(',');
            }
        w.Append("\n          ] },\n");
        w.Append("        { \"type\": \"PhysXMeshUpdater\" },\n");
        w.Append("        { \"type\": \"VolumePressure\", \"m_pressure\": ").Append(F(s.Pressure)).Append(" },\n");
        AppendTetMesh(w, nodePos, jointsOn, triangles);
        w.Append("        { \"type\": \"MovimientoBola\", \"rb\": \"").Append(NodePath(CentreIndex)).Append("\", \"speed\": ").Append(F(s.Speed))
         .Append(", \"sensibilidadTactil\": ").Append(F(s.TouchSensitivity)).Append(" }\n");
        w.Append("      ],\n      \"children\": [\n");

        for (int n = 0; n < nodeCount; n++)
        {
            bool centre = n == CentreIndex;
            w.Append("        { \"name\": \"").Append(NodePrefix).Append(n).Append("\", \"tag\": \"").Append(SceneContract.PlayerTag).Append("\", \"layer\": ").Append(SceneContract.PlayerLayer)
             .Append(", \"position\": ").Append(Vec(nodePos[n])).Append(",\n          \"components\": [\n");
            w.Append("            { \"type\": \"RigidBody\", \"mass\": ").Append(F(centre ? s.CentreMass : s.NodeMass))
             .Append(", \"drag\": ").Append(F(s.NodeDrag)).Append(", \"freezeRotation\": true },\n");
            w.Append("            { \"type\": \"SphereCollider\", \"radius\": ").Append(F(centre ? s.CoreRadius : s.NodeRadius))
             .Append(", \"friction\": ").Append(F(s.NodeFriction)).Append(" }");
            foreach (int other in jointsOn[n])
                w.Append(",\n            { \"type\": \"SpringJoint\", \"connectedBody\": \"").Append(NodePath(other)).Append("\" }");
            w.Append("\n          ]");
            if (centre) AppendCentreChildren(w, s);
            w.Append(" }").Append(n + 1 < nodeCount ? "," : "").Append('\n');
        }
        w.Append("      ]\n    }\n  ]\n}\n");
        return w.ToString();
    }

    // The shield and its countdown sit at the ball's centre, seen through the jelly: anything in front of the
    // ball would drift off it by parallax whenever the ball is away from the middle of the view.
    private static void AppendCentreChildren(StringBuilder w, Settings s)
    {
        float front = 0f;
        w.Append(",\n          \"children\": [\n");
        // the shield is a bubble round the ball, so the ball stays in sight inside it
        w.Append("            { \"name\": \"EscudoTextura\", \"active\": false, \"position\": ").Append(Vec(new Vector3(0, 0, front)))
         .Append(", \"scale\": ").Append(Vec(new Vector3(s.Radius * 2.7f))).Append(",\n")
         .Append("              \"components\": [\n")
         .Append("                { \"type\": \"MeshFilter\", \"primitive\": \"sphere\" },\n")
         .Append("                { \"type\": \"MeshRenderer\", \"color\": [0.75, 0.92, 1, 0.9], \"translucent\": true, \"material\": \"bubble\" },\n")
         .Append("                { \"type\": \"SoundSource\", \"clip\": \"shield\" }\n")
         .Append("              ] },\n");
        w.Append("            { \"name\": \"TextoCuentaAtrasEscudo\", \"active\": false, \"position\": ").Append(Vec(new Vector3(0, 0, front - 0.05f))).Append(",\n")
         .Append("              \"components\": [\n")
         .Append("                { \"type\": \"WorldText\", \"text\": \"10\", \"size\": ").Append(F(s.Radius * 0.9f)).Append(", \"color\": \"#ffffff\" }\n")
         .Append("              ] }\n");
        w.Append("          ]");
    }

    private static string NodePath(int n) => SkinName + "/" + NodePrefix + n.ToString(CultureInfo.InvariantCulture);

    private static Vector3 Round(Vector3 v) => new(R(v.X), R(v.Y), R(v.Z));
    private static float R(float x) => (float)Math.Round(x, 5, MidpointRounding.ToEven);

    private static string F(float x)
    {
        var text = R(x).ToString("0.#####", CultureInfo.InvariantCulture);
        return text == "-0" ? "0" : text;
    }

    private static string Vec(Vector3 v) => "[" + F(v.X) + ", " + F(v.Y) + ", " + F(v.Z) + "]";
    private static string Vec2(float size) => "[" + F(size) + ", " + F(size) + "]";
}
