using System.Globalization;
using System.Numerics;
using Vellora.Host;
using Vellora.Host.Physics;
using Vellora.Host.Rendering;

namespace Molvex;

/// <summary>
/// Makes the drawn skin follow the node bodies. Each vertex is bound once, at start while the nodes are
/// still at rest, to the node sitting on it; every tick the vertices are moved to their nodes.
/// </summary>
public class PhysXMeshUpdater : Component, IDrawnMesh
{
    /// <summary>Per skin vertex, the index into the model's bodies that it follows.</summary>
    public int[] mappings = [];

    internal PhysXMassSpringModel m_msm = null!;
    internal Mesh m_mesh = null!;
    internal MeshCollider? m_collider;
    internal Vector3[] m_vertices = [];
    internal Vector3[] m_nodes = [];
    // Binding only accepts a node that sits on the vertex: the skin is authored from the nodes' rest positions.
    internal readonly float m_maxSearchDistance = 0.00001f;

    public override void OnStart()
    {
        m_msm = GetComponent<PhysXMassSpringModel>()!;
        m_mesh = GetComponent<MeshFilter>()!.Mesh;
        m_collider = GetComponent<MeshCollider>();
        m_vertices = new Vector3[m_mesh.VertexCount];
        m_mesh.GetVertices(m_vertices);
        m_nodes = new Vector3[m_msm.m_rigidBodiesCount];

        mappings = new int[m_vertices.Length];
        var toLocal = Transform.WorldToLocalMatrix;
        for (int i = 0; i < m_vertices.Length; i++)
        {
            int best = 0;
            float bestDistance = 100000f;
            for (int j = 0; j < m_msm.m_rigidBodiesCount; j++)
            {
                var node = ExactMath.Transform(m_msm.m_rigidBodies[j].Position, toLocal);
                float d = Vector3.Distance(node, m_vertices[i]);
                if (d < bestDistance)
                {
                    best = j;
                    bestDistance = d;
                }
            }
            if (bestDistance < m_maxSearchDistance) mappings[i] = best;
            else Host.Log.Log("MappingMissing: " + i.ToString(CultureInfo.InvariantCulture));
        }
    }

    public override void OnFrameTick()
    {
        var toLocal = Transform.WorldToLocalMatrix;
        var bodies = m_msm.m_rigidBodies;
        // a node carries several vertices (seams, poles): each node is read and brought into the skin's frame once
        int count = m_msm.m_rigidBodiesCount;
        if (m_nodes.Length < count) m_nodes = new Vector3[count];
        for (int j = 0; j < count; j++) m_nodes[j] = ExactMath.Transform(bodies[j].Position, toLocal);
        for (int i = 0; i < m_vertices.Length; i++)
            m_vertices[i] = m_nodes[mappings[i]];
        m_mesh.SetVertices(m_vertices);
        m_mesh.RecalculateNormals();
        m_mesh.RecalculateBounds();
        if (m_collider != null)
        {
            // dropping and re-setting the mesh makes the collider rebuild from the new shape
            m_collider.SharedMesh = null;
            m_collider.SharedMesh = m_mesh;
        }
    }

    private Mesh? m_drawn;
    private Vector3[] m_drawnVertices = [];
    private Vector3[] m_drawnNodes = [];
    private long m_drawnFrame = -1;
    private float m_drawnFraction;

    /// <summary>The skin on the nodes as they are drawn between steps; built once a frame (it is drawn twice, inside and out).</summary>
    public Mesh DrawnMesh(float stepFraction)
    {
        if (m_msm is null || m_vertices.Length == 0) return GetComponent<MeshFilter>()!.Mesh;
        if (m_drawn is null)
        {
            m_drawn = Mesh.FromData(m_vertices, m_mesh.Triangles.ToArray());
            m_drawnVertices = new Vector3[m_vertices.Length];
            m_drawnNodes = new Vector3[m_msm.m_rigidBodiesCount];
        }
        else if (m_drawnFrame == Clock.FrameCount && m_drawnFraction == stepFraction) return m_drawn;
        m_drawnFrame = Clock.FrameCount;
        m_drawnFraction = stepFraction;
        var physics = Scene.Physics;
        var bodies = m_msm.m_rigidBodies;
        for (int j = 0; j < m_drawnNodes.Length; j++) m_drawnNodes[j] = physics.DrawnPosition(bodies[j], stepFraction);
        var toLocal = Transform.WorldToLocalMatrix;
        for (int i = 0; i < m_drawnVertices.Length; i++)
            m_drawnVertices[i] = ExactMath.Transform(m_drawnNodes[mappings[i]], toLocal);
        m_drawn.SetVertices(m_drawnVertices);
        m_drawn.RecalculateNormals();
        m_drawn.RecalculateBounds();
        return m_drawn;
    }
}
