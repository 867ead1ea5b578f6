using BenchmarkDotNet.Attributes;
using Vellora.Game;
using Vellora.Host.Testing;
using Vellora.Host;

namespace Vellora.Bench;

/// <summary>
/// A scene switch as the player meets it: the frame that asks for it (the new scene is read, built and
/// made current at its end) and the next one, which starts it. Each call goes to the other scene, so the
/// figure is the mean of menu → game and game → menu.
/// </summary>
[MemoryDiagnoser]
public class SceneSwitchBench
{
    private HeadlessDriver driver = null!;

    [GlobalSetup]
    public void Setup()
    {
        driver = NewDriver();
        driver.Load(0);
        driver.Step(2);
    }

    public static HeadlessDriver NewDriver()
    {
        GameState.ResetStatics();
        return new HeadlessDriver(new SceneFileSource(Path.Combine(GameComponents.ContentRoot, "scenes"), GameComponents.CreateRegistry()));
    }

    [Benchmark]
    public void SwitchToTheOtherScene()
    {
        driver.Host.LoadScene(1 - driver.Scene.BuildIndex);
        driver.Step(2);
    }
}
