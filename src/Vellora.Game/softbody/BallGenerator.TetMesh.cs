/*
 * Writes the TetMesh component into the ball's scene JSON, between the pressure and movement
 * components that Generate emits. AppendTetMesh adds to Generate's builder and takes the same node
 * positions, spring lists and triangles, so its numbers agree with the bodies and joints written
 * around it. Counts go first, then per-node arrays, edges, triangles and tetrahedra, whose sizes
 * come from TetVolume. The committed scene must equal this output, so a change here means
 * rewriting it too.
 */
using System.Numerics;
using System.Text;

namespace Molvex;

// The ball's tetrahedral description for the developer overlay: the same nodes, one edge per spring and
// one tetrahedron per surface triangle and the centre.
public static partial class BallGenerator
{
    /// <summary>Edge and node type codes: red surface, green spokes to the centre.</summary>
    public const int SurfaceType = 0;
    public const int CentreType = 1;
    /// <summary>Small enough that the springs stay visible between the nodes.</summary>
    public const float DebugNodeRadius = 0.06f;

    /// <summary>
    /// nodePos and jointsOn are indexed by node, but surfaceTriangles holds surface point numbers,
    /// which skip the centre. Each corner must go through NodeOfSurfacePoint: point 25 stays 25,
    /// point 26 becomes node 27.
    /// </summary>
    private static void AppendTetMesh(StringBuilder w, Vector3[] nodePos, List<int>[] jointsOn, int[] surfaceTriangles)
    {
        int nodeCount = nodePos.Length;
        int edgeCount = 0;
        // A spring is listed only on the node that carries it, so the plain sum counts none twice:
        // 120 surface edges and 42 spokes give 162.
        foreach (var l in jointsOn) edgeCount += l.Count;
        int triangleCount = surfaceTriangles.Length / 3;

        w.Append("        { \"type\": \"TetMesh\", \"pointsCount\": ").Append(nodeCount)
         .Append(", \"edgesCount\": ").Append(edgeCount)
         .Append(", \"trianglesCount\": ").Append(triangleCount)
         .Append(", \"tetrasCount\": ").Append(triangleCount)
         .Append(", \"debugRadius\": ").Append(F(DebugNodeRadius)).Append(",\n");

        w.Append("          \"pointTypes\": [");
        for (int n = 0; n < nodeCount; n++) w.Append(n % 24 == 0 ? "\n            " : " ").Append(n == CentreIndex ? CentreType : SurfaceType).Append(n + 1 < nodeCount ? "," : "");
        w.Append("\n          ],\n          \"onSurface\": [");
        for (int n = 0; n < nodeCount; n++) w.Append(n % 12 == 0 ? "\n            " : " ").Append(n == CentreIndex ? "false" : "true").Append(n + 1 < nodeCount ? "," : "");
        w.Append("\n          ],\n          \"nodesPositions\": [");
        for (int n = 0; n < nodeCount; n++) w.Append(n % 6 == 0 ? "\n            " : " ").Append(Vec(nodePos[n])).Append(n + 1 < nodeCount ? "," : "");

        // in the springs' own order, so edge i is spring joint i
        w.Append("\n          ],\n          \"edges\": [");
        int written = 0;
        for (int n = 0; n < nodeCount; n++)
            foreach (int other in jointsOn[n])
            {
                // The centre carries no springs itself, so a spoke has it as idB and testing that
                // end is enough.
                w.Append(written % 3 == 0 ? "\n            " : " ")
                 .Append("{ \"idA\": ").Append(n).Append(", \"idB\": ").Append(other)
                 .Append(", \"restLength\": ").Append(F(Vector3.Distance(nodePos[n], nodePos[other])))
                 .Append(", \"type\": ").Append(other == CentreIndex ? CentreType : SurfaceType).Append(" }");
                // Nodes carry different numbers of springs, so the last edge is known only by a
                // count across both loops.
                if (++written < edgeCount) w.Append(',');
            }

        w.Append("\n          ],\n          \"triangles\": [");
        for (int t = 0; t < triangleCount; t++)
        {
            w.Append(t % 3 == 0 ? "\n            " : " ")
             .Append("{ \"id\": ").Append(t)
             .Append(", \"pointAid\": ").Append(NodeOfSurfacePoint(surfaceTriangles[3 * t]))
             .Append(", \"pointBid\": ").Append(NodeOfSurfacePoint(surfaceTriangles[3 * t + 1]))
             .Append(", \"pointCid\": ").Append(NodeOfSurfacePoint(surfaceTriangles[3 * t + 2])).Append(" }")
             .Append(t + 1 < triangleCount ? "," : "");
        }

        w.Append("\n          ],\n          \"tetras\": [");
        for (int t = 0; t < triangleCount; t++)
        {
            int a = NodeOfSurfacePoint(surfaceTriangles[3 * t]);
            int b = NodeOfSurfacePoint(surfaceTriangles[3 * t + 1]);
            int c = NodeOfSurfacePoint(surfaceTriangles[3 * t + 2]);
            // Corner D is the centre. The volume is unsigned, so winding does not matter, and one
            // string fills both fields because the mesh is written at rest.
            string v = F(TetVolume(nodePos[a], nodePos[b], nodePos[c], nodePos[CentreIndex]));
            w.Append(t % 2 == 0 ? "\n            " : " ")
             .Append("{ \"pA\": ").Append(a).Append(", \"pB\": ").Append(b).Append(", \"pC\": ").Append(c).Append(", \"pD\": ").Append(CentreIndex)
             .Append(", \"restVolume\": ").Append(v).Append(", \"volume\": ").Append(v).Append(" }")
             .Append(t + 1 < triangleCount ? "," : "");
        }
        // The trailing comma is needed because Generate appends the MovimientoBola component next.
        w.Append("\n          ] },\n");
    }

    /// <summary>Unsigned volume of the tetrahedron with these corners.</summary>
    public static float TetVolume(Vector3 a, Vector3 b, Vector3 c, Vector3 d) =>
        MathF.Abs(Vector3.Dot(a - d, Vector3.Cross(b - d, c - d))) / 6f;
}
