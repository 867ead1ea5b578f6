using Vellora.Host;
using Vellora.Host.Physics;

namespace Molvex;

/// <summary>
/// The soft body's node bodies and springs. The arrays come with the authored ball; on start every spring in
/// use gets the same strength and damper.
/// </summary>
public class PhysXMassSpringModel : Component
{
    public float m_stiffness = 1000f;
    public float m_damping = 10f;
    public int m_rigidBodiesCount;
    public int m_springsCount;
    public RigidBody[] m_rigidBodies = [];
    public SpringJoint[] m_springJoints = [];

    public override void OnStart() => SetSpringProperties(m_stiffness, m_damping);

    /// <summary>Retunes the springs in use; the stored defaults stay as they are.</summary>
    public void SetSpringProperties(float stiffness, float damping)
    {
        for (int i = 0; i < m_springsCount; i++)
        {
            m_springJoints[i].spring = stiffness;
            m_springJoints[i].damper = damping;
        }
    }
}
