/*
 * Checks the spring joint against figures worked out separately from the solver. One test compares
 * 100 steps of a stretched spring with a one-dimensional recurrence; the other compares the
 * joint's softness and bias with their formulas, before and after retuning. Both switch gravity
 * off and take one step before reading the rest length or the joint state.
 */
using Vellora.Host.Physics;

namespace Vellora.Host.Tests.Physics;

public class SpringTests
{
    [Theory]
    [InlineData(1000f, 10f, 0.1f)]
    [InlineData(1000f, 10f, 1f)]
    [InlineData(50f, 0f, 0.5f)]
    [InlineData(5000f, 2f, 0.2f)]
    public void A_spring_joint_stretch_follows_the_backward_Euler_figures(float k, float c, float mass)
    {
        RigidBody? rb = null;
        SpringJoint? joint = null;
        var s = new PhysicsScene(scene =>
        {
            var anchor = scene.CreateObject("Anchor");
            var arb = anchor.AddComponent<RigidBody>();
            arb.isKinematic = true;
            var node = scene.CreateObject("Node");
            node.Transform.Position = new Vector3(2, 0, 0);
            rb = node.AddComponent<RigidBody>();
            rb.mass = mass;
            joint = node.AddComponent<SpringJoint>();
            joint.connectedBody = arb;
            joint.spring = k;
            joint.damper = c;
        }, gravity: Vector3.Zero);
        s.Steps(1);
        Assert.Equal(2f, joint!.RestLength, 6);
        // The rest length is already fixed at 2, so this move gives the stretch of 0.5 that x
        // starts from.
        rb!.Position = new Vector3(2.5f, 0, 0);

        // m·(v1 − v0) = −dt·(k·x1 + c·v1), x1 = x0 + dt·v1
        const float dt = PhysicsScene.StepTime;
        double x = 0.5, v = 0;
        for (int i = 0; i < 100; i++)
        {
            // The two equations solved for v1. With k = 1000, c = 10, mass 1 and a step of 0.02,
            // the first pass gives v = -10 / 1.6 = -6.25 and x = 0.375.
            v = (v - dt / mass * k * x) / (1 + dt / mass * (c + dt * k));
            x += dt * v;
            s.Steps(1);
            Assert.Equal(x, rb.Position.X - 2.0, 4);
        }
    }

    [Fact]
    public void Changing_spring_and_damper_takes_effect_at_the_next_step()
    {
        SpringJoint? joint = null;
        var s = new PhysicsScene(scene =>
        {
            var a = PhysicsScene.Ball(scene, "A", Vector3.Zero);
            var b = PhysicsScene.Ball(scene, "B", new Vector3(1, 0, 0));
            joint = a.AddComponent<SpringJoint>();
            joint.connectedBody = b.GetComponent<RigidBody>();
            joint.spring = 1000;
            joint.damper = 10;
        }, gravity: Vector3.Zero);
        s.Steps(1);
        var before = s.World.JointState(joint!)!.Value;
        Assert.Equal(1f / (10 + 0.02f * 1000), before.Softness, 6);
        Assert.Equal(0.02f * 1000 / (10 + 0.02f * 1000), before.Bias, 6);
        joint!.spring = 500;
        joint.damper = 5;
        s.Steps(1);
        var after = s.World.JointState(joint!)!.Value;
        // Halving both values leaves the bias at 10 / 15, the same as 20 / 30, so only the
        // softness, going from 1/30 to 1/15, can show the change.
        Assert.Equal(1f / (5 + 0.02f * 500), after.Softness, 6);
        Assert.Equal(1f, after.RestLength, 6);
    }
}
