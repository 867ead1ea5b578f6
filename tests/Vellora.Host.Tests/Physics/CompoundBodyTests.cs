/*
 * Drops a body whose only collider sits on a child object and checks that the two fall as one,
 * that both objects log the contact, and that a ray hitting the child's collider names the
 * parent's body.
 */
using Vellora.Host.Rendering;
using Vellora.Host.Physics;

namespace Vellora.Host.Tests.Physics;

public class CompoundBodyTests
{
    [Fact]
    public void A_collider_on_a_child_moves_with_the_parent_body_and_both_objects_hear_its_contacts()
    {
        var s = new PhysicsScene(scene =>
        {
            PhysicsScene.Box(scene, "Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            var body = scene.CreateObject("Sled");
            body.Transform.Position = new Vector3(0, 3, 0);
            // With rotation frozen the sled cannot tip over, so the runner stays straight below it
            // and the heights checked at the end hold.
            body.AddComponent<RigidBody>().freezeRotation = true;
            body.AddComponent<ContactLog>();
            // the only collider hangs one unit below the body, on a child
            var runner = PhysicsScene.Box(scene, "Runner", new Vector3(0, 2, 0), new Vector3(2, 0.5f, 2), parent: body);
            runner.AddComponent<ContactLog>();
        });
        s.Steps(100);
        var sled = s.Find("Sled");
        // the runner rests on the floor (its centre at 0.25), the body one unit above it
        Assert.InRange(sled.Transform.Position.Y, 1.2f, 1.3f);
        Assert.InRange(s.Find("Sled/Runner").Transform.Position.Y, 0.2f, 0.3f);
        Assert.NotEmpty(sled.GetComponent<ContactLog>()!.Contacts);
        Assert.NotEmpty(s.Find("Sled/Runner").GetComponent<ContactLog>()!.Contacts);
        // Straight down from y 5, the ray meets the runner's top near y 0.5, well within its 10
        // units.
        Assert.True(s.World.Raycast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), 10, -1, out var hit));
        Assert.Equal("Runner", hit.Collider!.SceneObject.Name);
        Assert.Same(sled.GetComponent<RigidBody>(), hit.RigidBody);
    }
}
