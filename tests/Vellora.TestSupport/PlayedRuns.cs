using System.Numerics;
using Vellora.Game;
using Vellora.Host;
using Vellora.Host.Services;

namespace Vellora.TestSupport;

/// <summary>
/// Real recordings, made by playing the shipped game headless with a recorder attached, steered in a pattern
/// of each variant's own and left from the pause panel as a player would. The game's statics are shared, so one
/// run is played at a time.
/// </summary>
public static class PlayedRuns
{
    private static readonly Lock Gate = new();

    /// <summary>A run of about <paramref name="seconds"/>; <paramref name="randomState"/> sets the shaft (the day's, say).</summary>
    public static RunRecording Play(int variant, float seconds = 4, ulong? randomState = null)
    {
        lock (Gate)
        {
            GameState.ResetStatics();
            var scenes = new SceneFileSource(Path.Combine(GameComponents.ContentRoot, "scenes"), GameComponents.CreateRegistry());
            var config = GameConfig.Load(Path.Combine(GameComponents.ContentRoot, "config.json"));
            var driver = new HeadlessRunner(scenes, new MemorySettings(), 1000 + variant, config: config);
            var recorder = new RunRecorder(driver.Log);
            recorder.Attach(driver.Host);
            if (randomState is { } state) driver.Random.State = state;
            driver.Load(1);
            int frames = (int)(seconds * 60);
            for (int i = 0; i < frames; i++)
            {
                float x = MathF.Sin((i + variant * 17) / (20f + variant % 7)) * 0.9f;
                driver.Input.Acceleration = new Vector3(x, 0, 0);
                driver.Step();
            }
            Press(driver, "BotonPausa");
            driver.Step(5);
            Press(driver, "BotonMenuPausa");
            driver.StepUntil(() => recorder.Last != null, 60 * 3);
            var run = recorder.Last ?? throw new InvalidOperationException("the run was not recorded");
            GameState.ResetStatics();
            return run;
        }
    }

    private static void Press(HeadlessRunner driver, string name)
    {
        var button = driver.Scene.Find(name)?.GetComponent<Vellora.Host.UI.Button>() ?? throw new InvalidOperationException($"no button {name}");
        if (!button.Click()) throw new InvalidOperationException($"{name} cannot be pressed");
    }
}
