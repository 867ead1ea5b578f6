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

        // every step: the arrays are held in locals, so the loops do not fetch them again after each write
        var faces = m_faces;
        var positions = m_positions;
        var forces = m_forces;
        var nodes = m_nodes;
        Array.Clear(forces);
        float share = pressure / 6f;
        for (int f = 0; f + 2 < faces.Length; f += 3)
        {
            int a = faces[f], b = faces[f + 1], c = faces[f + 2];
            // the face's area times its outward normal, shared by its three corners
            var pa = positions[a];
            var push = Vector3.Cross(positions[b] - pa, positions[c] - pa) * share;
            forces[a] += push;
            forces[b] += push;
            forces[c] += push;
        }
        for (int i = 0; i < nodes.Length; i++)
            if (!nodes[i].isKinematic && forces[i] != Vector3.Zero) nodes[i].AddForce(forces[i]);
    }

    /// <summary>The skin's enclosed volume; also leaves the nodes' positions, about their mean, in m_positions.</summary>
    float Volume()
    {
        // about the nodes' mean, so high up the shaft single precision still resolves the ball
        var nodes = m_nodes;
        var positions = m_positions;
        var faces = m_faces;
        var mean = Vector3.Zero;
        for (int i = 0; i < nodes.Length; i++) mean += positions[i] = nodes[i].Position;
        mean /= nodes.Length;
        for (int i = 0; i < positions.Length; i++) positions[i] -= mean;
        float six = 0;
        for (int f = 0; f + 2 < faces.Length; f += 3)
            six += Vector3.Dot(positions[faces[f]], Vector3.Cross(positions[faces[f + 1]], positions[faces[f + 2]]));
        return six / 6f;
    }
}
