/*
 * Checks that NaN and infinity never spread through the physics world, whichever way they come in.
 * Values passed by a caller throw at once, values set on components while a scene is built are
 * logged and kept out, and a body that turns non-finite inside the engine is put back. Each test
 * then runs more steps to show that the simulation still works, and each expects the message to
 * name the object.
 */
using Vellora.Host.Physics;

namespace Vellora.Host.Tests.Physics;

public class BadInputTests
{
    /// <summary>
    /// Each row pairs a word the exception must contain with the call that must throw. The last row
    /// goes through the transform instead of the body, and its message speaks of LocalPosition.
    /// </summary>
    public static TheoryData<string, Action<RigidBody>> CallerValues => new()
    {
        { "force", rb => rb.AddForce(new Vector3(float.NaN, 0, 0)) },
        { "MovePosition target", rb => rb.MovePosition(new Vector3(0, float.PositiveInfinity, 0)) },
        { "position", rb => rb.Position = new Vector3(0, 0, float.NegativeInfinity) },
        { "velocity", rb => rb.Velocity = new Vector3(float.NaN, 1, 1) },
        { "LocalPosition", rb => rb.Transform.Position = new Vector3(float.NaN, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(CallerValues))]
    public void Non_finite_values_from_callers_are_refused_with_the_object_named(string what, Action<RigidBody> act)
    {
        RigidBody? rb = null;
        var s = new PhysicsScene(scene =>
        {
            // The parent gives the ball the path Ball/Node_3, so the message must hold the whole
            // path and not just the object's own name.
            var parent = scene.CreateObject("Ball");
            rb = PhysicsScene.Ball(scene, "Node_3", Vector3.One, parent: parent).GetComponent<RigidBody>();
        });
        s.Steps(2);
        var before = rb!.Position;
        var ex = Assert.Throws<ArgumentException>(() => act(rb));
        Assert.Contains("Ball/Node_3", ex.Message);
        Assert.Contains(what, ex.Message);
        // A force or a move target only acts in a step, so one more step would bring out a bad
        // value that had been stored before the throw. Gravity must also still pull the ball down.
        s.Steps(1);
        Assert.True(MathUtil.IsFinite(rb.Position));
        Assert.True(rb.Position.Y < before.Y);
    }

    public static TheoryData<string, Action<SceneObject>, string> SceneValues => new()
    {
        { "sphere radius", o => o.AddComponent<SphereCollider>().radius = float.NaN, "SphereCollider left out" },
        { "negative radius", o => o.AddComponent<SphereCollider>().radius = -1, "SphereCollider left out" },
        { "box size", o => o.AddComponent<BoxCollider>().size = new Vector3(1, float.PositiveInfinity, 1), "BoxCollider left out" },
        { "capsule height", o => o.AddComponent<CapsuleCollider>().height = float.NaN, "CapsuleCollider left out" },
        { "mass", o => o.AddComponent<RigidBody>().mass = float.NaN, "mass must be finite and positive" },
        { "friction", o => o.AddComponent<SphereCollider>().friction = float.NaN, "friction must be finite and not negative" },
        { "negative friction", o => o.AddComponent<BoxCollider>().friction = -1, "friction must be finite and not negative" },
        { "spring", o =>
            {
                var j = o.AddComponent<SpringJoint>();
                j.connectedBody = o.Scene.Find("Other")!.GetComponent<RigidBody>();
                j.spring = float.PositiveInfinity;
            }, "the spring is off" },
        { "gravity", o => o.AddComponent<PhysicsSettings>().gravity = new Vector3(0, float.NaN, 0), "gravity must be finite" },
    };

    [Theory]
    [MemberData(nameof(SceneValues))]
    public void Non_finite_scene_values_are_logged_with_the_object_named_and_kept_from_the_engine(string what, Action<SceneObject> build, string logged)
    {
        var s = new PhysicsScene(scene =>
        {
            PhysicsScene.Box(scene, "Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            PhysicsScene.Ball(scene, "Other", new Vector3(3, 2, 0));
            var bad = scene.CreateObject("Bad");
            bad.Transform.Position = new Vector3(0, 2, 0);
            // The mass row adds its own RigidBody with the bad value already set; every other row
            // needs a body here.
            if (what != "mass") bad.AddComponent<RigidBody>();
            build(bad);
        });
        s.Steps(100);
        // One line over 100 steps: a bad value is reported once, not again in every step.
        Assert.Single(s.Driver.Log.Lines, l => l.Contains(logged));
        Assert.Contains(s.Driver.Log.Lines, l => l.Contains(logged) && l.Contains("Bad"));
        Assert.True(MathUtil.IsFinite(s.Find("Bad").Transform.Position));
        // the rest of the world carries on: the other ball fell onto the floor
        Assert.InRange(s.Find("Other").Transform.Position.Y, 0.45f, 0.55f);
        // A refused scene value is logged but does not count as a host error.
        Assert.Equal(0, s.Driver.Host.ErrorCount);
    }

    [Fact]
    public void A_body_that_turns_non_finite_is_logged_once_and_put_back_where_it_last_was_finite()
    {
        RigidBody? rb = null;
        var s = new PhysicsScene(scene =>
        {
            var parent = scene.CreateObject("Ball");
            rb = PhysicsScene.Ball(scene, "Node_7", new Vector3(0, 5, 0), parent: parent).GetComponent<RigidBody>();
        });
        s.Steps(10);
        var good = rb!.Position;
        // The Velocity setter refuses NaN, so the test writes to the engine's body directly to get
        // past it.
        var body = s.World.EngineBody(rb)!;
        for (int i = 0; i < 3; i++)
        {
            body.Data.Velocity = new Jitter2.LinearMath.JVector(float.NaN, 0, 0);
            s.Steps(1);
            // Exact equality holds in all three rounds, because each bad step is undone in full
            // and leaves the body at rest at the same point.
            Assert.Equal(good, rb.Position);
            Assert.Equal(good, rb.Transform.Position);
            Assert.Equal(Vector3.Zero, rb.Velocity);
        }
        Assert.Single(s.Driver.Log.Lines, l => l.Contains("Ball/Node_7") && l.Contains("non-finite"));
        s.Steps(10);
        Assert.True(rb.Position.Y < good.Y);
    }
}
