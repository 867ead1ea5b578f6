using System.Numerics;
using Vellora.Host;
using Vellora.Host.Rendering;

namespace Molvex;

/// <summary>
/// The authored description of one soft body: nodes, edges, surface triangles and tetrahedra, in this
/// object's local space. The running game only draws it, as a developer overlay.
/// </summary>
public class TetMesh : Component
{
    // -1: not set yet
    public int pointsCount = -1;
    public int edgesCount = -1;
    public int trianglesCount = -1;
    public int tetrasCount = -1;
    public float debugRadius = 0.1f;
    public int[]? pointTypes;
    public Vector3[]? nodesPositions;
    public Link[]? edges;
    public Triangle[]? triangles;
    public Tetrahedron[]? tetras;
    public bool[]? onSurface;
    public bool drawDebug;

    public TetMesh() => OnCreated();

    /// <summary>Runs when the component is created, before any scene data is set.</summary>
    protected virtual void OnCreated()
    {
    }

    public override void OnStart()
    {
    }

    /// <summary>Fresh node positions (all at the origin) and surface flags for this many nodes; the rest is kept.</summary>
    public virtual void InitArrays(int pointsCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(pointsCount);
        this.pointsCount = pointsCount;
        nodesPositions = new Vector3[pointsCount];
        onSurface = new bool[pointsCount];
    }

    /// <summary>
    /// The counts bound the loops, not the arrays: a count past its array throws out of here, which ends this
    /// pass and lands in the host's log; the next pass starts over.
    /// </summary>
    public override void OnDebugDraw(DebugDraw draw)
    {
        if (!drawDebug) return;
        var toWorld = Transform.LocalToWorldMatrix;

        if (edges != null && edgesCount >= 1)
        {
            var positions = nodesPositions ?? throw new IndexOutOfRangeException($"{SceneObject.Path}: edges but no node positions");
            for (int i = 0; i < edgesCount; i++)
            {
                var e = edges[i];
                switch (e.type)
                {
                    case -1: continue;
                    case 0: draw.CurrentColor = Color.Red; break;
                    case 1: draw.CurrentColor = Color.Green; break;
                    case 2: draw.CurrentColor = Color.Blue; break;
                    default: draw.CurrentColor = Color.White; break;
                }
                draw.DrawLine(Vector3.Transform(positions[e.idA], toWorld), Vector3.Transform(positions[e.idB], toWorld));
            }
        }

        if (nodesPositions != null)
        {
            draw.CurrentColor = Color.Green;
            for (int i = 0; i < pointsCount; i++)
                draw.DrawSphere(Vector3.Transform(nodesPositions[i], toWorld), debugRadius);
        }
    }
}
