/*
 * Checks callback order in the headless driver: a video result waits for the next Step, and a
 * component's start, physics and tick calls follow the frame time that has built up.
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
        var driver = new HeadlessDriver(new CodeSceneSource(("s", scene => rec = scene.CreateObject("a").AddComponent<Recorder>())));
        driver.Load(0);
        driver.Ads.SetReady("rewardedVideo", true);
        ShowResult? result = null;
        var content = (ShowAdPlacementContent)driver.Ads.GetPlacementContent("rewardedVideo")!;
        content.Show(r => result = r);
        // Show must return before its callback runs, so a caller never gets the result while still
        // inside its own call.
        Assert.Null(result);
        driver.Step();
        Assert.Equal(ShowResult.Finished, result);
        // 1/60 s is less than one 0.02 s physics step: the first frame only ticks, the second steps first
        driver.Step();
        // Two frames give about 0.033 s, enough for one 0.02 s step.
        Assert.Equal(["start", "tick", "physics", "tick"], rec!.Calls);
    }
}
