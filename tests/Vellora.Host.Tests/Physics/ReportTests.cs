/*
 * Checks when collision and trigger reports are delivered, to whom and how often. Each test builds
 * a small PhysicsScene with a ContactLog on the objects of interest, runs a set number of steps
 * and compares the logged entries with what the geometry calls for. Since Steps runs one physics
 * step per frame, an expected count is often just steps times overlapping partners. Several tests
 * first run some steps to settle and then clear the log, so that entries from the start do not
 * count.
 */
using Vellora.Host.Physics;
using Vellora.Host.Rendering;

namespace Vellora.Host.Tests.Physics;

public class ReportTests
{
    public enum Partner { Static, Kinematic, Dynamic }

    [Theory]
    [InlineData(Partner.Static, false)]
    [InlineData(Partner.Kinematic, false)]
    [InlineData(Partner.Kinematic, true)]
    [InlineData(Partner.Dynamic, false)]
    [InlineData(Partner.Dynamic, true)]
    public void A_trigger_reports_each_overlapping_collider_once_per_step_and_gives_no_response(Partner partner, bool sleeping)
    {
        var s = new PhysicsScene(scene =>
        {
            var t = PhysicsScene.Box(scene, "Pickup", Vector3.Zero, new Vector3(2, 2, 2));
            t.GetComponent<BoxCollider>()!.isTrigger = true;
            t.AddComponent<ContactLog>();
            var other = scene.CreateObject("Node");
            other.Transform.Position = new Vector3(0.5f, 0, 0);
            other.AddComponent<SphereCollider>().radius = 0.5f;
            other.AddComponent<ContactLog>();
            // A static partner gets no RigidBody, which is why the data holds no sleeping static
            // case: there is no body to put to sleep.
            if (partner != Partner.Static) other.AddComponent<RigidBody>().isKinematic = partner == Partner.Kinematic;
            // a second collider far away is never reported
            PhysicsScene.Box(scene, "Far", new Vector3(10, 0, 0), Vector3.One);
        }, gravity: Vector3.Zero);
        s.Steps(1);
        var node = s.Find("Node");
        if (sleeping)
        {
            var body = s.World.EngineBody(node.GetComponent<RigidBody>()!)!;
            // Puts the engine body to sleep by hand; the check after two more steps shows that
            // lying inside a trigger does not wake it.
            body.SetActivationState(false);
            s.Steps(2);
            Assert.False(body.IsActive);
        }
        var log = s.Find("Pickup").GetComponent<ContactLog>()!;
        log.Triggers.Clear();
        s.Steps(10);
        // Ten entries with ten distinct step numbers mean exactly one per step; a duplicate in one
        // step and a gap in another would pass the count alone.
        Assert.Equal(10, log.Triggers.Count);
        Assert.All(log.Triggers, t => Assert.Equal("Node", t.other));
        Assert.Equal(10, log.Triggers.Select(t => t.step).Distinct().Count());
        Assert.Equal(new Vector3(0.5f, 0, 0), node.Transform.Position);
        Assert.Empty(node.GetComponent<ContactLog>()!.Contacts);
        Assert.Empty(log.Contacts);
    }

    public static TheoryData<string> Approaches => new()
    {
        "a ball flying in from afar", "a ball crossing it fast", "a ball put beside it", "a static box moved onto it", "the trigger moved onto a resting ball",
        "a riding trigger and a ball meeting head on", "a riding trigger crossing a resting ball fast", "a riding trigger put beside a resting ball",
    };

    [Theory]
    [MemberData(nameof(Approaches))]
    public void A_trigger_static_or_riding_a_body_reports_exactly_the_steps_in_which_something_overlaps_it(string approach)
    {
        // a trigger sphere of radius 1 at the origin; the other collider a sphere of radius 0.5
        bool riding = approach.StartsWith("a riding trigger", StringComparison.Ordinal);
        var s = new PhysicsScene(scene =>
        {
            var t = scene.CreateObject("Pickup");
            t.AddComponent<SphereCollider>().isTrigger = true;
            t.GetComponent<SphereCollider>()!.radius = 1f;
            t.AddComponent<ContactLog>();
            if (riding) t.AddComponent<RigidBody>().useGravity = false;
            var o = scene.CreateObject("Other");
            o.AddComponent<SphereCollider>().radius = 0.5f;
            if (approach != "a static box moved onto it") o.AddComponent<RigidBody>().useGravity = false;
            // head on, both ends close in on each other: the gap left when they last looked round is under twice the reach
            o.Transform.Position = new Vector3(approach == "a riding trigger and a ball meeting head on" ? 5 : 6, 0, 0);
        }, gravity: Vector3.Zero);
        var other = s.Find("Other");
        var pickup = s.Find("Pickup");
        var rb = other.GetComponent<RigidBody>();
        var rider = pickup.GetComponent<RigidBody>();
        s.Steps(2);
        switch (approach)
        {
            // At 0.02 s per step this ball moves 0.08 a step. Starting 6 away with a reach of 1.5,
            // and with nothing slowing it, it begins to overlap on the 57th step and has left
            // again before the loop ends.
            case "a ball flying in from afar": rb!.Velocity = new Vector3(-4, 0, 0); break;
            // Moves 0.8 a step, so with nothing slowing it x runs 5.2, 4.4, 3.6, 2.8, 2.0, 1.2,
            // 0.4, -0.4, -1.2, -2.0: only four steps overlap, and a pair search that lags behind
            // would miss them.
            case "a ball crossing it fast": rb!.Velocity = new Vector3(-40, 0, 0); break;
            case "a riding trigger and a ball meeting head on":
                rb!.Velocity = new Vector3(-3, 0, 0);
                rider!.Velocity = new Vector3(3, 0, 0);
                break;
            case "a riding trigger crossing a resting ball fast": rider!.Velocity = new Vector3(40, 0, 0); break;
        }
        var log = pickup.GetComponent<ContactLog>()!;
        for (int i = 0; i < 120; i++)
        {
            switch (approach)
            {
                // At 1.2 the ball is 0.3 inside the reach of 1.5, at 1.6 it is 0.1 outside, so the
                // reports must start at step 30 and stop at step 60.
                case "a ball put beside it" when i == 30: rb!.Position = new Vector3(1.2f, 0, 0); break;
                case "a ball put beside it" when i == 60: rb!.Position = new Vector3(1.6f, 0, 0); break;
                // Jumps to 2, 1.5, 1.3, 0.5, 0 and -0.5, one every 20 steps. At i = 20 the spheres
                // just touch, which the tolerance below skips; at i = 40 the formula would give 1,
                // and 1.3 makes a shallower overlap.
                case "a static box moved onto it" when i % 20 == 0: other.Transform.Position = new Vector3(i == 40 ? 1.3f : 2f - i / 40f, 0, 0); break;
                case "the trigger moved onto a resting ball" when i % 10 == 0: pickup.Transform.Position = new Vector3(i / 20f, 0, 0); break;
                case "a riding trigger put beside a resting ball" when i % 10 == 0: rider!.Position = new Vector3(i / 20f, 0, 0); break;
            }
            int before = log.Triggers.Count;
            s.Steps(1);
            // Centre distance minus the two radii, 1 + 0.5, measured after the step: negative
            // means overlap.
            float gap = Vector3.Distance(other.Transform.Position, pickup.Transform.Position) - 1.5f;
            bool reported = log.Triggers.Count > before;
            // touching within a hair counts either way
            if (MathF.Abs(gap) > 1e-3f) Assert.True(reported == gap < 0, $"{approach}, step {i}: gap {gap}, reported {reported}");
        }
        // Guards against an approach that never reached the trigger, for which the loop would pass
        // with no report at all.
        Assert.NotEmpty(log.Triggers);
    }

    [Fact]
    public void A_trigger_disabled_by_a_report_hears_nothing_more_and_resumes_when_enabled()
    {
        var s = new PhysicsScene(scene =>
        {
            var t = PhysicsScene.Box(scene, "Pickup", Vector3.Zero, new Vector3(2, 2, 2));
            t.GetComponent<BoxCollider>()!.isTrigger = true;
            t.AddComponent<ContactLog>();
            // two nodes of one ball inside the same pickup
            PhysicsScene.Ball(scene, "Node", Vector3.Zero).GetComponent<RigidBody>()!.useGravity = false;
            PhysicsScene.Ball(scene, "Node2", new Vector3(0.3f, 0, 0), radius: 0.2f).GetComponent<RigidBody>()!.useGravity = false;
        });
        var log = s.Find("Pickup").GetComponent<ContactLog>()!;
        var col = s.Find("Pickup").GetComponent<BoxCollider>()!;
        // the pickup disables its own collider on the first overlap, as the game's pickups do
        log.OnTrigger = (l, _) => col.Enabled = false;
        // The first report switches the collider off, so the second ball's report is dropped even
        // within that same step: one entry after five steps, not two.
        s.Steps(5);
        Assert.Single(log.Triggers);
        log.OnTrigger = null;
        col.Enabled = true;
        s.Steps(3);
        // One entry from before, plus three steps with two balls each: 7. The disabled spell
        // leaves nothing behind, and the first step after enabling already counts.
        Assert.Equal(1 + 3 * 2, log.Triggers.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Touching_pairs_are_reported_once_per_step_to_both_sides(bool meshFloor)
    {
        var s = new PhysicsScene(scene =>
        {
            var floor = scene.CreateObject("Floor");
            if (meshFloor)
            {
                // a grid of small triangles, so the box touches several at once
                var verts = new List<Vector3>();
                var tris = new List<int>();
                // Eight by eight cells of unit size, spanning -4 to 4 with 9 vertices a side. The
                // box, 1.5 wide at the origin, lies across the four middle cells and so on eight
                // triangles.
                const int n = 8;
                for (int z = 0; z <= n; z++)
                    for (int x = 0; x <= n; x++)
                        verts.Add(new Vector3(x - n / 2f, 0, z - n / 2f));
                for (int z = 0; z < n; z++)
                    for (int x = 0; x < n; x++)
                    {
                        // Index of the cell's corner at the lowest x and z; adding n + 1 steps one
                        // row along z. For the first cell i is 0 and the triangles are 0, 9, 1 and
                        // 1, 9, 10.
                        int i = z * (n + 1) + x;
                        // outward (up) = cross(b - a, c - a)
                        tris.AddRange([i, i + n + 1, i + 1, i + 1, i + n + 1, i + n + 2]);
                    }
                floor.AddComponent<MeshCollider>().SharedMesh = new Mesh(verts.ToArray(), tris.ToArray());
            }
            else
            {
                floor.Transform.Position = new Vector3(0, -0.5f, 0);
                floor.AddComponent<BoxCollider>().size = new Vector3(10, 1, 10);
            }
            floor.AddComponent<ContactLog>();
            var box = PhysicsScene.Box(scene, "Box", new Vector3(0, 0.6f, 0), new Vector3(1.5f, 1, 1.5f));
            box.AddComponent<RigidBody>();
            box.AddComponent<ContactLog>();
        });
        s.Steps(60);
        var floorLog = s.Find("Floor").GetComponent<ContactLog>()!;
        var boxLog = s.Find("Box").GetComponent<ContactLog>()!;
        Assert.InRange(s.Find("Box").Transform.Position.Y, 0.45f, 0.55f);
        floorLog.Contacts.Clear();
        boxLog.Contacts.Clear();
        s.Steps(20);
        // One entry a step even on the mesh, where several triangles touch: reports are per pair
        // of colliders, not per triangle or contact point.
        Assert.Equal(20, boxLog.Contacts.Count);
        Assert.Equal(20, floorLog.Contacts.Count);
        Assert.Equal(20, boxLog.Contacts.Select(c => c.step).Distinct().Count());
        Assert.All(boxLog.Contacts, c => Assert.Equal("Floor", c.other));
        Assert.All(floorLog.Contacts, c => Assert.Equal("Box", c.other));
        // The normal points toward the object that receives the report, so the box on top sees it
        // up and the floor sees the same contact down.
        Assert.All(boxLog.Contacts, c => Assert.True(c.points >= 1 && c.normal.Y > 0.9f, $"{c.points} {c.normal}"));
        Assert.All(floorLog.Contacts, c => Assert.True(c.normal.Y < -0.9f, $"{c.normal}"));
    }

    [Fact]
    public void A_listener_added_to_a_resting_body_hears_its_contacts_once_it_has_started()
    {
        var s = new PhysicsScene(scene =>
        {
            var floor = scene.CreateObject("Floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().size = new Vector3(10, 1, 10);
            floor.AddComponent<ContactLog>();
            PhysicsScene.Box(scene, "Box", new Vector3(0, 0.6f, 0), Vector3.One).AddComponent<RigidBody>();
        });
        // the box has been heard of without a listener of its own for many steps
        s.Steps(60);
        var box = s.Find("Box");
        // Created disabled, so adding it to the box does not start it; its log must stay empty
        // until it is enabled.
        var log = new ContactLog { Enabled = false };
        box.AddComponent(log);
        s.Steps(10);
        Assert.Empty(log.Contacts);
        // enabled, it starts before the next step and hears every step from then on
        log.Enabled = true;
        s.Steps(10);
        Assert.Equal(10, log.Contacts.Count);
        Assert.All(log.Contacts, c => Assert.Equal("Floor", c.other));
    }

    [Fact]
    public void Reports_may_freeze_bodies_and_remove_and_copy_objects_without_harm()
    {
        var s = new PhysicsScene(scene =>
        {
            PhysicsScene.Box(scene, "Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            var template = PhysicsScene.Ball(scene, "Template", new Vector3(0, 5, 0));
            template.IsTemplate = true;
            var enemy = PhysicsScene.Box(scene, "Enemy", new Vector3(0, 0.5f, 0), Vector3.One);
            enemy.AddComponent<RigidBody>().isKinematic = true;
            enemy.AddComponent<ContactLog>();
            for (int i = 0; i < 4; i++) PhysicsScene.Ball(scene, $"Node{i}", new Vector3(0, 0.5f, 2 + i * 1.2f));
        });
        var enemy = s.Find("Enemy");
        var log = enemy.GetComponent<ContactLog>()!;
        int copies = 0;
        // Runs inside the report: it freezes the other body, removes its object and adds a new
        // one, so the delivery of reports must cope with bodies and objects changing under it.
        log.OnContact = (l, c) =>
        {
            if (c.RigidBody is { } rb) rb.isKinematic = true;
            s.Scene.Remove(c.SceneObject);
            s.Scene.Copy(s.Scene.FindPath("Template")!, new Vector3(copies++, 3, -3), Quaternion.Identity);
        };
        var mover = enemy.AddComponent<EveryStep>();
        // Moves the kinematic enemy 0.1 a step along z. Its front face, 0.5 ahead of its centre,
        // meets the first ball's near side at z 1.5 after 10 steps, and by step 60 its centre is
        // at z 6, past the last ball at 5.6.
        mover.Act = e => enemy.GetComponent<RigidBody>()!.MovePosition(new Vector3(0, 0.5f, 0.1f * e.Count));
        s.Steps(60);
        mover.Act = null;
        s.Steps(100);
        Assert.Equal(0, s.Driver.Host.ErrorCount);
        Assert.True(log.Contacts.Count >= 4, $"{log.Contacts.Count} contacts");
        // The counter grows only in the handler's last statement, so equal counts show that every
        // report got through the freeze and the removal.
        Assert.Equal(log.Contacts.Count, copies);
        for (int i = 0; i < 4; i++) Assert.Null(s.Scene.Find($"Node{i}"));
        // the copies fell onto the floor
        Assert.All(s.Scene.Roots.Where(r => r.Name == "Template" && !r.IsTemplate),
            c => Assert.InRange(c.Transform.Position.Y, 0.4f, 0.6f));
    }

    [Fact]
    public void A_throwing_report_is_logged_and_the_other_side_still_hears_of_it()
    {
        var s = new PhysicsScene(scene =>
        {
            var floor = PhysicsScene.Box(scene, "Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            floor.AddComponent<ContactLog>().OnContact = (_, _) => throw new InvalidOperationException("boom");
            PhysicsScene.Ball(scene, "Ball", new Vector3(0, 0.5f, 0)).AddComponent<ContactLog>();
        });
        s.Steps(10);
        s.Find("Ball").GetComponent<ContactLog>()!.Contacts.Clear();
        int errors = s.Driver.Host.ErrorCount;
        s.Steps(5);
        // One error for each of the five steps: the exception does not switch the listener off,
        // and it is caught apart from the ball's report.
        Assert.Equal(errors + 5, s.Driver.Host.ErrorCount);
        Assert.Contains(s.Driver.Log.Lines, l => l.Contains("Floor") && l.Contains("boom"));
        Assert.Equal(5, s.Find("Ball").GetComponent<ContactLog>()!.Contacts.Count);
    }

    [Fact]
    public void A_trigger_stops_and_resumes_hearing_a_layer_at_once_when_the_pair_is_ignored_and_restored()
    {
        var s = new PhysicsScene(scene =>
        {
            var t = scene.CreateObject("Pickup");
            t.AddComponent<SphereCollider>().isTrigger = true;
            t.Layer = 12;
            t.AddComponent<ContactLog>();
            var ball = PhysicsScene.Ball(scene, "Ball", new Vector3(0.5f, 0, 0));
            ball.Layer = 10;
            ball.GetComponent<RigidBody>()!.useGravity = false;
        }, gravity: Vector3.Zero);
        var log = s.Find("Pickup").GetComponent<ContactLog>()!;
        s.Steps(5);
        Assert.Equal(5, log.Triggers.Count);
        // With the layers ignored the count must stay at 5, and once they are restored it must
        // reach 10, so neither switch may lag by a step.
        s.World.IgnoreLayerCollision(10, 12);
        s.Steps(5);
        Assert.Equal(5, log.Triggers.Count);
        s.World.IgnoreLayerCollision(10, 12, false);
        s.Steps(5);
        Assert.Equal(10, log.Triggers.Count);
    }

    [Fact]
    public void An_ignored_layer_pair_stops_colliding_at_once_even_when_already_resting_in_contact()
    {
        var s = new PhysicsScene(scene =>
        {
            var floor = PhysicsScene.Box(scene, "Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            floor.Layer = 12;
            var ball = PhysicsScene.Ball(scene, "Ball", new Vector3(0, 0.5f, 0));
            ball.Layer = 10;
            ball.AddComponent<ContactLog>();
            // Rests on the same floor but on layer 11, and so shows that the switch affects only
            // the pair 10 and 12.
            var other = PhysicsScene.Ball(scene, "Other", new Vector3(3, 0.5f, 0));
            other.Layer = 11;
        });
        s.Steps(100);
        var ball = s.Find("Ball");
        var log = ball.GetComponent<ContactLog>()!;
        Assert.NotEmpty(log.Contacts);
        // let the resting ball fall asleep first: the switch must reach it anyway
        Assert.False(s.World.EngineBody(ball.GetComponent<RigidBody>()!)!.IsActive);
        log.Contacts.Clear();
        s.World.IgnoreLayerCollision(10, 12);
        // Reads the pair in reverse order: the setting holds whichever layer is named first.
        Assert.True(s.World.GetIgnoreLayerCollision(12, 10));
        s.Steps(1);
        Assert.Empty(log.Contacts);
        s.Steps(30);
        Assert.True(ball.Transform.Position.Y < -0.5f, $"fell through: {ball.Transform.Position.Y}");
        Assert.InRange(s.Find("Other").Transform.Position.Y, 0.45f, 0.55f);

        s.World.IgnoreLayerCollision(10, 12, false);
        ball.GetComponent<RigidBody>()!.Position = new Vector3(0, 2, 0);
        s.Steps(100);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Bodies_joined_by_a_spring_pass_through_each_other_unless_the_joint_asks_for_collisions()
    {
        foreach (bool collide in new[] { false, true })
        {
            var s = new PhysicsScene(scene =>
            {
                var a = PhysicsScene.Ball(scene, "A", Vector3.Zero);
                // The balls overlap by 0.2, with radii of 0.5 each and centres 0.8 apart, so they
                // collide unless the joint prevents it.
                var b = PhysicsScene.Ball(scene, "B", new Vector3(0.8f, 0, 0));
                var j = a.AddComponent<SpringJoint>();
                j.connectedBody = b.GetComponent<RigidBody>();
                // Zero spring and damper leave the joint without force, so only its collision
                // setting can make a difference.
                j.spring = 0;
                j.damper = 0;
                j.enableCollision = collide;
                a.AddComponent<ContactLog>();
            }, gravity: Vector3.Zero);
            s.Steps(5);
            Assert.Equal(collide, s.Find("A").GetComponent<ContactLog>()!.Contacts.Count > 0);
        }
    }
}
