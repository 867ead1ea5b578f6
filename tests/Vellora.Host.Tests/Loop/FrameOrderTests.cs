/*
 * Pins down the order in which the host runs a frame and what happens to objects that appear,
 * wake, fail or go away in the middle of one. Each test builds small scenes of recorder components
 * that append "name.event" to a shared CallLog, steps the headless driver frame by frame and
 * compares the log with the expected sequence. Hooks such as onStart and onTick make the change
 * under test at a known point of the frame. Where physics steps do not matter, they are filtered
 * out of the log.
 */
using Vellora.Host.Tests.Support;

namespace Vellora.Host.Tests.Loop;

public class FrameOrderTests
{
    [Fact]
    public void A_frame_runs_starts_physics_ticks_sequences_removals_then_the_scene_switch()
    {
        var log = new CallLog();
        // Each lambda builds one scene, in build-index order, so LoadScene(1) leads to the scene
        // holding only C.
        var d = TestScenes.Driver(
            scene =>
            {
                var a = scene.Rec("A", log);
                var b = scene.Rec("B", log);
                a.onStart = r => r.StartSequence(Steps(log));
                a.onTick = r =>
                {
                    // The removal is asked for in frame 1 with a delay of one 0.02 s frame, so B
                    // still gets its physics step and tick in frame 2 before it is destroyed.
                    if (r.Clock.FrameCount == 1) r.Scene.Remove(b.SceneObject, 0.02f);
                    if (r.Clock.FrameCount == 2) r.Host.LoadScene(1);
                };
            },
            scene => scene.Rec("C", log));
        d.Load(0);

        d.Step(dt: 0.02f);
        // A.seq1 comes before B.start because StartSequence runs the body at once, up to its first
        // yield.
        Assert.Equal(["A.start", "A.seq1", "B.start", "A.phys", "B.phys", "A.tick", "B.tick"], log);
        log.Clear();

        d.Step(dt: 0.02f);
        // LoadScene was called during A's tick, yet the sequence and the due removal still run in
        // the old scene; the switch comes last and destroys A.
        Assert.Equal(["A.phys", "B.phys", "A.tick", "B.tick", "A.seq2", "B.destroy", "A.destroy"], log);
        Assert.Equal("scene1", d.Scene.Name);
        log.Clear();

        d.Step(dt: 0.02f);
        Assert.Equal(["C.start", "C.phys", "C.tick"], log);

        static IEnumerator<Wait> Steps(CallLog log)
        {
            for (int i = 1; ; i++)
            {
                log.Add("A.seq" + i);
                yield return Wait.NextFrame;
            }
        }
    }

    [Theory]
    [InlineData(0.02f, 1)]
    [InlineData(0.05f, 2)] // the remainder carries to the next frame
    [InlineData(0.1f, 5)]
    [InlineData(0.5f, 5)] // raw Δt is clamped to 0.1 s, and at most 5 steps run
    public void Physics_steps_follow_game_time_at_0_02_s(float dt, int steps)
    {
        // Worked through: 0.05 s gives two steps and leaves 0.01 s; 0.5 s is cut to 0.1 s, which
        // gives five.
        var log = new CallLog();
        var d = TestScenes.Driver(scene => scene.Rec("A", log));
        d.Load(0);
        d.Step(dt: dt);
        Assert.Equal(steps, log.Count(l => l == "A.phys"));

        log.Clear();
        // At time scale 0 no game time builds up, so three frames bring three ticks and no physics
        // step; the 0.01 s left from the 0.05 case is too short for a step by itself.
        d.Clock.TimeScale = 0;
        d.Step(3, dt);
        Assert.DoesNotContain("A.phys", log);
        Assert.Equal(3, log.Count(l => l == "A.tick"));
    }

    [Fact]
    public void At_the_step_cap_the_backlog_is_dropped_not_carried_into_the_next_frame()
    {
        var log = new CallLog();
        var d = TestScenes.Driver(scene => scene.Rec("A", log));
        d.Load(0);
        // three times game speed: 0.3 s of game time a frame, fifteen steps' worth
        d.Clock.TimeScale = 3;
        int[] steps = new int[2];
        for (int frame = 0; frame < 2; frame++)
        {
            log.Clear();
            d.Step(dt: 0.1f);
            steps[frame] = log.Count(l => l == "A.phys");
        }
        // A carried backlog would also fill the second frame to the cap, so this check alone
        // cannot tell dropped from carried; the step fraction and the normal-speed frame below do.
        Assert.Equal([GameHost.MaxPhysicsStepsPerFrame, GameHost.MaxPhysicsStepsPerFrame], steps);
        Assert.Equal(0f, d.Clock.StepFraction);

        // back at normal speed one step's worth of time is one step: nothing was left over to catch up on
        log.Clear();
        d.Clock.TimeScale = 1;
        d.Step(dt: 0.02f);
        Assert.Equal(1, log.Count(l => l == "A.phys"));
    }

    [Fact]
    public void Components_left_unstarted_start_in_scene_order_when_switched_on_however_late()
    {
        var log = new CallLog();
        var d = TestScenes.Driver(scene =>
        {
            // Covers both ways of being held back: B and D sit on inactive objects, while C is a
            // disabled component on an active one.
            scene.Rec("A", log);
            scene.Rec("B", log).SceneObject.SetActive(false);
            scene.Rec("C", log).Enabled = false;
            scene.Rec("D", log).SceneObject.SetActive(false);
        });
        d.Load(0);
        d.Step(3);
        Assert.Equal(["A.start"], log.Where(l => l.EndsWith(".start", StringComparison.Ordinal)));
        // after other starts and scans have come and gone, the last first: they still start in scene order
        log.Clear();
        var all = d.Scene.ComponentsInOrder.OfType<Recorder>().ToDictionary(r => r.SceneObject.Name);
        // D is switched on before C but within the same frame, so C still starts first. B waits
        // for a later frame and starts last, although it stands ahead of both in the scene.
        all["D"].SceneObject.SetActive(true);
        all["C"].Enabled = true;
        d.Step();
        all["B"].SceneObject.SetActive(true);
        d.Step();
        Assert.Equal(["C.start", "D.start", "B.start"], log.Where(l => l.EndsWith(".start", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_object_made_in_another_ones_start_starts_before_its_first_tick()
    {
        var log = new CallLog();
        var d = TestScenes.Driver(scene =>
        {
            var template = scene.Rec("Coin", log);
            template.SceneObject.IsTemplate = true;
            scene.Rec("Spawner", log).onStart = r => r.Scene.Copy(template.SceneObject, Vector3.Zero, Quaternion.Identity);
        });
        d.Load(0);
        d.Step();
        // The template itself never starts or ticks; both Coin entries come from the copy, which
        // is started before the frame's ticks begin.
        Assert.Equal(["Spawner.start", "Coin.start", "Spawner.tick", "Coin.tick"], log);
    }

    [Fact]
    public void Copies_made_during_a_tick_are_invisible_to_lookups_until_applied_and_start_before_their_first_tick()
    {
        var log = new CallLog();
        SceneObject? seenInTick = null, copy = null;
        var d = TestScenes.Driver(scene =>
        {
            var template = scene.Rec("Coin", log);
            template.SceneObject.IsTemplate = true;
            template.SceneObject.Tag = "Coin";
            scene.Rec("Spawner", log).onTick = r =>
            {
                if (r.Clock.FrameCount != 2) return;
                copy = r.Scene.Copy(template.SceneObject, Vector3.One, Quaternion.Identity);
                copy.Name = "Coin(copy)";
                // Tries both lookups, by name and by tag. The template carries the same tag, so a
                // null result also shows that templates are left out of the tag lookup.
                seenInTick = r.Scene.Find("Coin(copy)") ?? r.Scene.FindAllWithTag("Coin").FirstOrDefault();
            };
        });
        d.Load(0);
        d.Step(2);
        Assert.Null(seenInTick);
        Assert.Same(copy, d.Scene.Find("Coin(copy)"));
        // The copy starts at the end of frame 2, after the ticks, and the recorder logs it under
        // the name given after copying; its first tick belongs to frame 3.
        Assert.Equal(["Spawner.start", "Spawner.tick", "Spawner.tick", "Coin(copy).start"], log.Without("phys"));
        d.Step();
        Assert.Equal("Coin(copy).tick", log.Without("phys").Last());
    }

    [Fact]
    public void An_object_added_and_removed_in_the_same_frame_never_starts()
    {
        var log = new CallLog();
        var d = TestScenes.Driver(scene =>
        {
            var template = scene.Rec("Coin", log);
            template.SceneObject.IsTemplate = true;
            scene.Rec("Spawner", log).onTick = r =>
            {
                var c = r.Scene.Copy(template.SceneObject, Vector3.Zero, Quaternion.Identity);
                // Removed while the copy is still waiting to be applied, so it must drop out
                // without a start.
                r.Scene.Remove(c);
            };
        });
        d.Load(0);
        d.Step(3);
        Assert.DoesNotContain(log, l => l.StartsWith("Coin", StringComparison.Ordinal));
        // The two are the template's recorder and the spawner's; copies left behind by three
        // frames would raise the count.
        Assert.Equal(2, d.Scene.ComponentsInOrder.Count);
    }

    [Fact]
    public void An_object_activated_during_a_tick_starts_in_the_same_frame_and_ticks_from_the_next()
    {
        var log = new CallLog();
        var d = TestScenes.Driver(scene =>
        {
            var late = scene.Rec("Late", log);
            late.SceneObject.SetActive(false);
            scene.Rec("Switch", log).onTick = r => late.SceneObject.SetActive(true);
        });
        d.Load(0);
        d.Step(2);
        // Late stands before Switch in the scene, so from frame 2 it ticks first. Activating it
        // again on each tick brings no second start.
        Assert.Equal(["Switch.start", "Switch.tick", "Late.start", "Late.tick", "Switch.tick"], log.Without("phys"));
    }

    [Fact]
    public void A_throwing_component_is_logged_with_its_path_and_the_frame_goes_on()
    {
        var log = new CallLog();
        int calls = 0;
        var d = TestScenes.Driver(scene =>
        {
            var root = scene.CreateObject("Root");
            // Placed under Root so that the log line has to show the full path, and ahead of After
            // so that After's ticks prove the frame went on past the exception.
            scene.Rec("Thrower", log, root).onTick = _ => { calls++; throw new InvalidOperationException("no label"); };
            scene.Rec("After", log);
        });
        d.Load(0);
        d.Step(2);
        Assert.Equal(2, calls); // the next call starts afresh
        Assert.Equal(2, log.Count(l => l == "After.tick"));
        Assert.Equal(2, d.Host.ErrorCount);
        var line = d.Log.Lines.First(l => l.StartsWith("ERROR", StringComparison.Ordinal));
        Assert.Contains("Root/Thrower", line);
        Assert.Contains("InvalidOperationException: no label", line);
    }

    [Fact]
    public void Out_of_range_arguments_are_clear_errors()
    {
        // Only one scene is registered, so build index 0 is the sole valid one and 1 is already
        // out of range.
        var d = TestScenes.Driver(scene => scene.CreateObject("A"));
        var scene = d.Load(0);
        var a = scene.Find("A")!;
        Assert.Contains("0 or more seconds", Assert.Throws<ArgumentOutOfRangeException>(() => scene.Remove(a, -1)).Message);
        // NaN needs a check of its own, since every ordered comparison with it is false and a
        // plain "less than 0" test would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.Remove(a, float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => Wait.Seconds(-0.5f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Wait.RealSeconds(float.PositiveInfinity));
        Assert.Throws<ArgumentOutOfRangeException>(() => d.Clock.TimeScale = -1);
        Assert.Contains("no scene has build index 1", Assert.Throws<ArgumentOutOfRangeException>(() => d.Host.LoadScene(1)).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => d.Host.LoadScene(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => a.Layer = 32);
    }
}
