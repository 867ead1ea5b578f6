/*
 * Runs the headless driver on scenes built in code, to check that a scripted video reports its
 * result a frame later and that a failed scene switch leaves the running scene in place.
 */
using Vellora.Host.Testing;
using Vellora.Host.Services;

namespace Vellora.Host.Tests.Loop;

public class HeadlessDriverTests
{
    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        public override void OnStart() => Calls.Add("start");
        public override void OnPhysicsStep() => Calls.Add("physics");
        public override void OnFrameTick() => Calls.Add("tick");
    }

    [Fact]
    public void Scripted_video_completes_on_the_next_frame_not_inside_show()
    {
        Recorder? rec = null;
        // The scene callback hands the recorder out through rec, which stays null until Load has
        // built the scene.
        var driver = new HeadlessDriver(new CodeSceneSource(("s", scene => rec = scene.CreateObject("a").AddComponent<Recorder>())));
        driver.Load(0);
        driver.Ads.SetReady("rewardedVideo", true);
        ShowResult? result = null;
        var content = (ShowAdPlacementContent)driver.Ads.GetPlacementContent("rewardedVideo")!;
        content.Show(r => result = r);
        // A callback run inside Show would already have set the result here, before the caller had
        // carried on.
        Assert.Null(result);
        driver.Step();
        Assert.Equal(ShowResult.Finished, result);
        // 1/60 s is less than one 0.02 s physics step: the first frame only ticks, the second steps first
        driver.Step();
        Assert.Equal(["start", "tick", "physics", "tick"], rec!.Calls);
    }
}

public class SceneSwitchFaultTests
{
    [Fact]
    public void A_scene_that_fails_to_load_leaves_the_running_scene_in_place_and_is_logged()
    {
        var driver = new HeadlessDriver(new CodeSceneSource(
            ("good", scene => scene.CreateObject("still here")),
            ("broken", _ => throw new SceneLoadException(["broken.scene.json: Thing: Label.fontSize: expected a number"]))));
        driver.Load(0);
        // The broken scene's exception must not escape from this call or from Step. It shows up
        // only as a log line and one counted error.
        driver.Host.LoadScene(1);
        driver.Step();
        Assert.Equal("good", driver.Scene.Name);
        Assert.NotNull(driver.Scene.Find("still here"));
        Assert.Contains(driver.Log.Lines, l => l.Contains("Label.fontSize: expected a number"));
        Assert.Equal(1, driver.Host.ErrorCount);
    }
}
