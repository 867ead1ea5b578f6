/*
 * Pins down what a RigidBody promises its callers: when forces, velocities, moves and position
 * changes take effect, and what happens when a body sleeps, turns kinematic or leaves the world.
 * Each test builds a small scene, steps it by a known count of 0.02 s steps and compares the
 * result with hand-worked motion. Some reach the engine's own body through World.EngineBody to see
 * or set its sleep state, which is not read from RigidBody here.
 */
using Vellora.Host.Physics;

namespace Vellora.Host.Tests.Physics;

public class BodyContractTests
{
    /// <summary>
    /// Builds a ball at the origin with gravity off, so any motion comes from the test's own calls.
    /// The scene callback has run by the time the constructor returns, which is why rb can be
    /// handed out as non-null.
    /// </summary>
    private static (PhysicsScene s, RigidBody rb) FreeBall(float mass, bool kinematic = false, float drag = 0)
    {
        RigidBody? rb = null;
        var s = new PhysicsScene(scene =>
        {
            rb = PhysicsScene.Ball(scene, "Ball", Vector3.Zero, mass: mass).GetComponent<RigidBody>()!;
            rb.useGravity = false;
            rb.isKinematic = kinematic;
            rb.drag = drag;
        });
        return (s, rb!);
    }

    /// <summary>
    /// The expected change is force / mass · 0.02 s: 10 / 2 · 0.02 = 0.1, and -3 / 0.05 · 0.02 =
    /// -1.2.
    /// </summary>
    [Theory]
    [InlineData(1f, 10f, 0.2f)]
    [InlineData(2f, 10f, 0.1f)]
    [InlineData(0.05f, -3f, -1.2f)]
    public void A_continuous_force_changes_velocity_by_F_over_m_dt_in_the_very_next_step(float mass, float force, float expectedDv)
    {
        var (s, rb) = FreeBall(mass);
        s.Steps(1);
        rb.AddForce(new Vector3(force, 0, 0));
        s.Steps(1);
        Assert.Equal(expectedDv, rb.Velocity.X, 5);
        // The position already moves with the new velocity in the same step: 0.2 · 0.02 = 0.004
        // for the first row.
        Assert.Equal(expectedDv * PhysicsScene.StepTime, rb.Position.X, 5);
        // the force lasted one step only
        s.Steps(1);
        Assert.Equal(expectedDv, rb.Velocity.X, 5);
    }

    [Fact]
    public void A_copied_body_and_one_that_left_the_world_and_came_back_each_answer_for_themselves()
    {
        var (s, rb) = FreeBall(1f);
        s.Steps(1);
        rb.Velocity = new Vector3(1, 0, 0);
        // The source is moving at 1 when it is copied, but the copy must start at rest at the
        // position given.
        var copy = s.Scene.Copy(rb.SceneObject, new Vector3(0, 5, 0), Quaternion.Identity).GetComponent<RigidBody>()!;
        s.Steps(10);
        Assert.Equal(new Vector3(0, 5, 0), copy.Position);
        Assert.Equal(Vector3.Zero, copy.Velocity);
        // Ten steps at speed 1 make 10 · 0.02 = 0.2.
        Assert.Equal(0.2f, rb.Position.X, 4);

        // switched off, the body is gone from the world; back on, it is a body of its own again
        rb.SceneObject.SetActive(false);
        s.Steps(1);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        rb.SceneObject.SetActive(true);
        // Set before any step has run since the object came back, so the value must reach the body
        // that the next step simulates: 5 · 0.02 · 2 = 0.2.
        rb.Velocity = new Vector3(0, 0, 2);
        s.Steps(5);
        Assert.Equal(0.2f, rb.Position.Z, 4);
        Assert.Equal(new Vector3(0, 5, 0), copy.Position);
    }

    [Fact]
    public void Forces_added_in_one_step_add_up_and_a_kinematic_body_ignores_them()
    {
        var (s, rb) = FreeBall(1f);
        var (k, krb) = FreeBall(1f, kinematic: true);
        s.Steps(1);
        k.Steps(1);
        rb.AddForce(new Vector3(5, 0, 0));
        rb.AddForce(new Vector3(5, 0, 0));
        krb.AddForce(new Vector3(100, 0, 0));
        s.Steps(1);
        k.Steps(1);
        // Both forces count: (5 + 5) · 0.02 = 0.2. If the second replaced the first, this would be
        // 0.1.
        Assert.Equal(0.2f, rb.Velocity.X, 5);
        Assert.Equal(Vector3.Zero, krb.Position);
    }

    [Fact]
    public void A_force_on_a_sleeping_body_wakes_it_and_acts_in_the_next_step()
    {
        var (s, rb) = FreeBall(1f);
        s.Steps(1);
        var body = s.World.EngineBody(rb)!;
        // Puts the body to sleep by hand; the two steps after it show that stepping alone does not
        // wake it.
        body.SetActivationState(false);
        s.Steps(2);
        Assert.False(body.IsActive);
        rb.AddForce(new Vector3(0, 0, 50));
        s.Steps(1);
        Assert.True(body.IsActive);
        // The waking step loses nothing of the force: 50 · 0.02 = 1, and 1 · 0.02 = 0.02 of
        // travel.
        Assert.Equal(1f, rb.Velocity.Z, 5);
        Assert.Equal(0.02f, rb.Position.Z, 5);
    }

    [Fact]
    public void Drag_is_per_second_and_steady_forces_reach_a_terminal_speed()
    {
        var (s, rb) = FreeBall(1f, drag: 2f);
        var pusher = s.Find("Ball").AddComponent<EveryStep>();
        pusher.Act = _ => rb.AddForce(new Vector3(4, 0, 0));
        // 400 steps are 8 s, sixteen times the 1 / drag = 0.5 s in which the speed closes most of
        // its gap, so it has settled at 4 / 2 = 2.
        s.Steps(400);
        // F = drag·m·v at the terminal speed
        Assert.Equal(2f, rb.Velocity.X, 1);
    }

    [Fact]
    public void A_kinematic_move_reaches_its_target_in_one_step_and_pushes_a_dynamic_box()
    {
        RigidBody? mover = null;
        var s = new PhysicsScene(scene =>
        {
            var m = PhysicsScene.Box(scene, "Mover", Vector3.Zero, Vector3.One);
            mover = m.AddComponent<RigidBody>();
            mover.isKinematic = true;
            // The unit boxes start with their faces 0.6 apart, so the mover makes contact about
            // six steps in and pushes from then on.
            var box = PhysicsScene.Box(scene, "Box", new Vector3(1.6f, 0, 0), Vector3.One);
            box.AddComponent<RigidBody>();
        }, gravity: Vector3.Zero);
        var driver = s.Find("Mover").AddComponent<EveryStep>();
        // Targets must advance in line with the loop below: the first step asks for 0.1, the
        // sixtieth for 6.
        driver.Act = e => mover!.MovePosition(new Vector3(0.1f * e.Count, 0, 0));
        for (int i = 1; i <= 60; i++)
        {
            s.Steps(1);
            Assert.Equal(new Vector3(0.1f * i, 0, 0), mover!.Position);
            Assert.Equal(0.1f * i, s.Find("Mover").Transform.Position.X, 5);
        }
        float gap = s.Find("Box").Transform.Position.X - mover!.Position.X;
        Assert.True(s.Find("Box").Transform.Position.X > 2.5f, "the box was pushed");
        // Touching faces put the centres 1 apart; the range allows slight overlap and a box that
        // runs a little ahead.
        Assert.InRange(gap, 0.95f, 1.2f);
        // without a move the kinematic body stays put, and falls asleep
        driver.Act = null;
        s.Steps(100);
        Assert.Equal(6f, mover.Position.X, 4);
        Assert.False(s.World.EngineBody(mover)!.IsActive);
        // a move wakes it and still lands in one step
        mover.MovePosition(new Vector3(6.5f, 0, 0));
        s.Steps(1);
        Assert.Equal(new Vector3(6.5f, 0, 0), mover.Position);
    }

    [Fact]
    public void Switching_kinematic_freezes_a_falling_body_and_switching_back_lets_it_fall_from_rest()
    {
        RigidBody? rb = null;
        var s = new PhysicsScene(scene => rb = PhysicsScene.Ball(scene, "Ball", new Vector3(0, 10, 0)).GetComponent<RigidBody>());
        s.Steps(20);
        Assert.True(rb!.Velocity.Y < -3f);
        rb.isKinematic = true;
        s.Steps(1);
        // Read after one step with the flag set, so the test does not fix where within that step
        // the body stops.
        var frozen = rb.Position;
        s.Steps(30);
        Assert.Equal(frozen, rb.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        rb.isKinematic = false;
        s.Steps(1);
        // A body that kept its earlier fall speed of over 3 would fall outside this range.
        Assert.InRange(rb.Velocity.Y, -0.5f, 0f);
        s.Steps(10);
        Assert.True(rb.Position.Y < frozen.Y - 0.1f);
    }

    [Fact]
    public void Setting_a_body_position_jumps_and_setting_its_transform_moves_the_body()
    {
        RigidBody? rb = null;
        var s = new PhysicsScene(scene =>
        {
            var parent = scene.CreateObject("Group");
            parent.Transform.Position = new Vector3(0, 0, 5);
            rb = PhysicsScene.Ball(scene, "Ball", new Vector3(0, 0, 5), parent: parent).GetComponent<RigidBody>()!;
            rb.useGravity = false;
        });
        s.Steps(1);
        rb!.Velocity = new Vector3(1, 0, 0);
        rb.Position = new Vector3(3, 4, 5);
        // No step has run yet, so the transform must follow the body's position at once.
        Assert.Equal(new Vector3(3, 4, 5), rb.Transform.Position);
        s.Steps(1);
        // The jump keeps the velocity: 3 + 1 · 0.02 = 3.02.
        Assert.Equal(3.02f, rb.Position.X, 5);
        Assert.Equal(1f, rb.Velocity.X, 5);

        rb.Transform.Position = new Vector3(-2, 0, 5);
        Assert.Equal(new Vector3(-2, 0, 5), rb.Position);
        // Raising the parent by 10 carries the child's body along, again without a step.
        s.Find("Group").Transform.Position = new Vector3(0, 10, 5);
        Assert.Equal(new Vector3(-2, 10, 5), rb.Position);
    }

    [Theory]
    [InlineData(-9.81f, true, -1)]
    [InlineData(9.81f, true, 1)]
    [InlineData(-9.81f, false, 0)]
    public void Gravity_comes_from_the_scene_settings_and_may_point_up(float g, bool useGravity, int direction)
    {
        RigidBody? rb = null;
        var s = new PhysicsScene(scene =>
        {
            rb = PhysicsScene.Ball(scene, "Ball", Vector3.Zero).GetComponent<RigidBody>()!;
            rb.useGravity = useGravity;
        }, gravity: new Vector3(0, g, 0));
        s.Steps(50);
        // Rounding to three decimals lets tiny drift count as zero in the row without gravity.
        Assert.Equal(direction, Math.Sign(MathF.Round(rb!.Position.Y, 3)));
        // 50 steps are 1 s, so the distance is about 9.81 / 2 = 4.9; comparing whole numbers
        // absorbs the error of stepwise integration.
        if (direction != 0) Assert.Equal(MathF.Abs(g) * 0.5f * 1f * 1f, MathF.Abs(rb.Position.Y), 0);
    }

    [Fact]
    public void A_body_on_an_inactive_object_leaves_the_world_and_comes_back_where_its_object_is()
    {
        RigidBody? rb = null;
        var s = new PhysicsScene(scene => rb = PhysicsScene.Ball(scene, "Ball", new Vector3(0, 10, 0)).GetComponent<RigidBody>());
        s.Steps(10);
        var ball = s.Find("Ball");
        ball.SetActive(false);
        s.Steps(10);
        Assert.Null(s.World.EngineBody(rb!));
        // Moved while it has no engine body, so the new one must take its place from the
        // transform.
        ball.Transform.Position = new Vector3(5, 5, 0);
        ball.SetActive(true);
        s.Steps(1);
        Assert.Equal(5f, rb!.Position.X, 5);
        Assert.InRange(rb.Position.Y, 4.9f, 5f);
    }

    // Where two bodies touch the rougher one decides; a friction changed while they touch acts at once.
    [Theory]
    [InlineData(0f, 0f, false, 2.9f, 3.01f)]
    [InlineData(0.4f, 0.4f, false, -0.01f, 0.05f)]
    [InlineData(0f, 0.4f, false, -0.01f, 0.05f)]
    [InlineData(0.4f, 0f, false, -0.01f, 0.05f)]
    [InlineData(0.4f, 0f, true, 2.9f, 3.01f)]
    public void A_box_pushed_along_a_floor_slides_on_or_stops_by_its_friction(float floor, float box, bool floorToZeroOnLanding, float minSpeed, float maxSpeed)
    {
        RigidBody? rb = null;
        BoxCollider? floorCollider = null;
        var s = new PhysicsScene(scene =>
        {
            floorCollider = PhysicsScene.Box(scene, "Floor", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 10)).GetComponent<BoxCollider>()!;
            floorCollider.friction = floor;
            var o = PhysicsScene.Box(scene, "Box", new Vector3(0, 0.5f, 0), Vector3.One);
            o.GetComponent<BoxCollider>()!.friction = box;
            rb = o.AddComponent<RigidBody>();
            // Without rotation the box cannot tip, so friction alone decides its speed.
            rb.freezeRotation = true;
        });
        // Lets contact form first, so the last row changes friction on a touching pair and must
        // slide on like the first.
        s.Steps(10);
        if (floorToZeroOnLanding) floorCollider!.friction = 0f;
        rb!.Velocity = new Vector3(3, 0, 0);
        s.Steps(50);
        Assert.InRange(rb.Velocity.X, minSpeed, maxSpeed);
        Assert.InRange(rb.Position.Y, 0.45f, 0.55f);
    }
}
