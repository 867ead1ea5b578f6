/*
 * Checks that editing a collider or its object's layer after the ball has come to rest changes its
 * contacts without rebuilding the scene: it settles at a new height or falls through the floor.
 */
using Vellora.Host.Physics;

namespace Vellora.Host.Tests.Physics;

public class ColliderEditTests
{
    /// <summary>
    /// Radius 1, or a centre 0.5 lower, both rest at y = 1. The other two rows only need to end
    /// below -1.
    /// </summary>
    public static TheoryData<string, Action<SceneObject>, float, float> Edits => new()
    {
        { "grown", o => o.GetComponent<SphereCollider>()!.radius = 1f, 0.95f, 1.05f },
        { "re-centred", o => o.GetComponent<SphereCollider>()!.center = new Vector3(0, -0.5f, 0), 0.95f, 1.05f },
        { "made a trigger", o => o.GetComponent<SphereCollider>()!.isTrigger = true, float.MinValue, -1f },
        { "moved onto an ignored layer", o => o.Layer = 3, float.MinValue, -1f },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void A_collider_edited_at_run_time_changes_what_it_touches(string what, Action<SceneObject> edit, float minY, float maxY)
    {
        var s = new PhysicsScene(scene =>
        {
            PhysicsScene.Box(scene, "Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10)).Layer = 12;
            PhysicsScene.Ball(scene, "Ball", new Vector3(0, 0.5f, 0));
        });
        // Only the pair 3 and 12 is ignored, so the ball lands normally until its layer becomes 3.
        s.World.IgnoreLayerCollision(3, 12);
        s.Steps(50);
        var ball = s.Find("Ball");
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
        edit(ball);
        s.Steps(50);
        Assert.True(ball.Transform.Position.Y >= minY && ball.Transform.Position.Y <= maxY, $"{what}: y = {ball.Transform.Position.Y}");
    }
}
