/*
 * Checks that a scene switch which throws while building its scene is contained: the old scene
 * stays current with its objects, and the failure is logged and counted once.
 */
using Vellora.Host.Testing;

namespace Vellora.Host.Tests.Loop;

public class SceneSwitchFaultTests
{
    [Fact]
    public void A_scene_that_fails_to_load_leaves_the_running_scene_in_place_and_is_logged()
    {
        var driver = new HeadlessDriver(new CodeSceneSource(
            ("good", scene => scene.CreateObject("still here")),
            ("broken", _ => throw new SceneLoadException(["broken.scene.json: Thing: Label.fontSize: expected a number"]))));
        driver.Load(0);
        driver.Host.LoadScene(1);
        // The outcome is read after a full frame, which must itself not throw.
        driver.Step();
        Assert.Equal("good", driver.Scene.Name);
        Assert.NotNull(driver.Scene.Find("still here"));
        Assert.Contains(driver.Log.Lines, l => l.Contains("Label.fontSize: expected a number"));
        Assert.Equal(1, driver.Host.ErrorCount);
    }
}
