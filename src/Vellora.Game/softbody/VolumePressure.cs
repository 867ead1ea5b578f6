using System.Numerics;
using Vellora.Host;
using Vellora.Host.Physics;
using Vellora.Host.Rendering;

namespace Molvex;

/// <summary>
/// The air inside the ball: on every physics step the volume the skin encloses is measured from the nodes,
/// and every face of the skin is pushed out (or drawn in) in proportion to how far that volume is from the
/// volume at rest. Springs alone keep edge lengths, not the ball's body, so a ball squeezed against a wall
/// could fold flat and stay folded; with the pressure it swells back round once the squeeze ends.
/// </summary>
public class VolumePressure : Component
{
    /// <summary>Outward push per unit of skin area at half the rest volume (and proportionally in between).</summary>
    public float m_pressure = 60f;

    /// <summary>Below this share of the rest volume the push stops growing, so a crushed ball is not shot away.</summary>
    public float m_minVolumeRatio = 0.3f;

    internal float m_restVolume;
    /// <summary>Three node indices per skin face, wound so the cross product points out of the rest shape.</summary>
    internal int[] m_faces = [];
    internal RigidBody[] m_nodes = [];
    internal Vector3[] m_positions = [];
    internal Vector3[] m_forces = [];

    /// <summary>Binds once the skin has bound its vertices to the nodes (its start runs before the first step).</summary>
    void Bind()
    {
        var msm = GetComponent<PhysXMassSpringModel>();
        var skin = GetComponent<PhysXMeshUpdater>();
        var mesh = GetComponent<MeshFilter>()?.Mesh;
        if (msm == null || skin == null || mesh == null || skin.mappings.Length != mesh.VertexCount) return;

        var tris = mesh.Triangles;
        m_faces = new int[tris.Length];
        for (int i = 0; i < tris.Length; i++) m_faces[i] = skin.mappings[tris[i]];
        m_nodes = msm.m_rigidBodies[..msm.m_rigidBodiesCount];
        m_positions = new Vector3[m_nodes.Length];
        m_forces = new Vector3[m_nodes.Length];
        m_restVolume = Volume();
        if (m_restVolume < 0)
        {
            for (int f = 0; f < m_faces.Length; f += 3) (m_faces[f + 1], m_faces[f + 2]) = (m_faces[f + 2], m_faces[f + 1]);
            m_restVolume = -m_restVolume;
        }
    }

    public override void OnPhysicsStep()
    {
        if (m_faces.Length == 0)
        {
            Bind();
            return;
        }
        if (m_restVolume == 0) return;

        float volume = Volume();
        float ratio = MathF.Max(volume / m_restVolume, m_minVolumeRatio);
        // a gas that pushes twice as hard at half the volume; a swollen ball is drawn back in as gently
        float pressure = m_pressure * (1f / ratio - 1f);
        if (pressure == 0f) return;

        Array.Clear(m_forces);
        for (int f = 0; f < m_faces.Length; f += 3)
        {
            int a = m_faces[f], b = m_faces[f + 1], c = m_faces[f + 2];
            // the face's area times its outward normal, shared by its three corners
            var push = Vector3.Cross(m_positions[b] - m_positions[a], m_positions[c] - m_positions[a]) * (pressure / 6f);
            m_forces[a] += push;
            m_forces[b] += push;
            m_forces[c] += push;
        }
        for (int i = 0; i < m_nodes.Length; i++)
            if (!m_nodes[i].isKinematic && m_forces[i] != Vector3.Zero) m_nodes[i].AddForce(m_forces[i]);
    }

    /// <summary>The skin's enclosed volume; also leaves the nodes' positions, about their mean, in m_positions.</summary>
    float Volume()
    {
        // about the nodes' mean, so high up the shaft single precision still resolves the ball
        var mean = Vector3.Zero;
        for (int i = 0; i < m_nodes.Length; i++) mean += m_positions[i] = m_nodes[i].Position;
        mean /= m_nodes.Length;
        for (int i = 0; i < m_nodes.Length; i++) m_positions[i] -= mean;
        float six = 0;
        for (int f = 0; f < m_faces.Length; f += 3)
            six += Vector3.Dot(m_positions[m_faces[f]], Vector3.Cross(m_positions[m_faces[f + 1]], m_positions[m_faces[f + 2]]));
        return six / 6f;
    }
}
