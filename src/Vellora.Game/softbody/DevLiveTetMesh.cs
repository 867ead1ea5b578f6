using System.Numerics;
using Molvex;
using Vellora.Host;

namespace Vellora.Game;

/// <summary>
/// Keeps a soft body's mesh overlay on its live nodes. The skin object stays where the ball was authored
/// while its nodes travel, so the stored rest shape would be drawn far behind the ball.
/// </summary>
public sealed class DevLiveTetMesh : Component
{
    private TetMesh mesh = null!;
    private PhysXMassSpringModel model = null!;

    public override void OnStart()
    {
        mesh = GetComponent<TetMesh>()!;
        model = GetComponent<PhysXMassSpringModel>()!;
    }

    public override void OnFrameTick()
    {
        var positions = mesh.nodesPositions;
        if (positions is null) return;
        var toLocal = Transform.WorldToLocalMatrix;
        int n = Math.Min(Math.Min(mesh.pointsCount, positions.Length), Math.Min(model.m_rigidBodiesCount, model.m_rigidBodies.Length));
        for (int i = 0; i < n; i++)
            positions[i] = Vector3.Transform(model.m_rigidBodies[i].Position, toLocal);
    }
}
