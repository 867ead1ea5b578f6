using Vellora.Host;
using Vellora.Host.Input;
using Vellora.Host.Testing;
using Vellora.Host.UI;
using Vellora.TestSupport;

namespace Vellora.Game.Tests.Replay;

using Menu = Vellora.Game.Menu;

public sealed class ReplayTests
{
    /// <summary>
    /// A full run with everything that reaches the game from outside: tilt and touch steering, a pause pressed
    /// and released, a shield spent, a pickup, a pop, a continue watched to the end, the revive, more steering and
    /// the restart button on the pause panel; then the next run, which starts where the first left the clock and
    /// the statics. Played back, each must end the same in every respect the summary and the hash see.
    /// </summary>
    [Fact]
    public void A_recorded_run_replays_headless_to_the_same_summary_and_end_hash()
    {
        using var f = new GameFixture();
        var runs = new List<RunRecording>();
        f.Recorder.Saved = runs.Add;
        f.Store.SetInt(SettingsKeys.EscudosRecogidos, 1);
        f.Store.SetInt(SettingsKeys.Monedas, 40);
        f.Driver.Ads.SetReady("rewardedVideo", true);
        f.StartGame(controlMode: 1);

        for (int i = 0; i < 30; i++) { f.Input.Acceleration = new Vector3(0.6f, 0, 0); f.Step(); }
        f.Input.Acceleration = Vector3.Zero;
        f.Input.AddTouch(new Touch(0, new Vector2(100, 900), TouchPhase.Began));
        f.Step(20);
        f.Input.ClearTouches();
        f.Step(10);
        Press(f, "BotonPausa");
        f.Step(30);
        Press(f, "BotonReanudar");

        f.Driver.StepUntil(() => Menu.escudoActivado, 60 * 40);
        f.Driver.StepUntil(() => Menu.finPartida, 60 * 300);
        Assert.True(Menu.puntosRecogidos > 0, "the ball took no pickup on the way");
        f.Driver.StepUntil(() => Clickable(f, "BotonVideo"), 60 * 5);
        Press(f, "BotonVideo");
        f.Driver.StepUntil(() => !Menu.finPartida, 60);
        for (int i = 0; i < 240; i++) { f.Input.Acceleration = new Vector3(i % 120 < 60 ? -1f : 1f, 0, 0); f.Step(); }
        Press(f, "BotonPausa");
        f.Step(5);
        Press(f, "BotonReiniciarPausa");
        f.Driver.StepUntil(() => runs.Count == 1, 60 * 2);

        // the second run, with the clock well on
        for (int i = 0; i < 180; i++) { f.Input.Acceleration = new Vector3(-0.8f, 0, 0); f.Step(); }
        Press(f, "BotonPausa");
        Press(f, "BotonMenuPausa");
        f.Driver.StepUntil(() => runs.Count == 2, 60 * 2);

        var s = runs[0].Summary;
        Assert.Equal((RunEnd.Left, 1, 1), (s.Ended, s.Pops, s.Continues));
        // CI replays this run on every build it makes (.ci/replay-builds.sh)
        if (Environment.GetEnvironmentVariable("VELLORA_RECORDING_OUT") is { Length: > 0 } keep) File.WriteAllBytes(keep, RecordingFile.Write(runs[0]));
        Assert.True(s.Points > s.Height, $"{s}");

        int coins = Menu.monedas, stock = Menu.escudosRecogidos;
        // the player has moved on since: a replay writing the real store would put the runs' values back
        var store = (MemorySettingsStore)f.Store;
        store.SetInt(SettingsKeys.EscudosRecogidos, 77);
        store.SetInt(SettingsKeys.Monedas, 5);
        int flushes = store.FlushCount;
        foreach (var recorded in runs)
        {
            var read = RecordingFile.Read(RecordingFile.Write(recorded), "run", ContentVersion.Shipped);
            using var player = new ReplayPlayer(read, f.Scenes);
            Assert.Equal(recorded.Summary, player.PlayToEnd());
        }
        Assert.Equal(RunEnd.Left, runs[1].Summary.Ended);
        Assert.True(runs[1].Clock.GameTime > 20, "the second run started from a fresh clock");
        // the replays played against copies: the player's store and statics are as the runs left them
        Assert.Equal((coins, stock), (Menu.monedas, Menu.escudosRecogidos));
        Assert.Equal((flushes, 77, 5), (store.FlushCount, store.GetInt(SettingsKeys.EscudosRecogidos), store.GetInt(SettingsKeys.Monedas)));
    }

    [Fact]
    public void A_replay_plays_the_frames_its_run_had_and_refuses_a_recording_with_more()
    {
        using var f = new GameFixture();
        var run = f.RecordRun(1.5f);

        using (var player = new ReplayPlayer(run, f.Scenes))
        {
            Assert.Equal(run.Summary, player.PlayToEnd());
            Assert.Equal(run.Summary.Frames, player.Frame);
            Assert.False(player.Step());
        }
        // three million steady frames more would otherwise play on for an hour of game time
        var padded = CraftedRecordings.WithSteadyFrames(run, 3_000_000);
        var ex = Assert.Throws<ReplayRefusedException>(() => new ReplayPlayer(padded, f.Scenes));
        Assert.Contains($"goes on past the {run.Summary.Frames} frames the run had", ex.Message);
    }

    [Fact]
    public void A_random_number_drawn_while_the_scene_loads_does_not_put_the_replay_out()
    {
        DrawingLoader? loader = null;
        using var f = new GameFixture(scenes: s => loader = new DrawingLoader(s));
        var run = f.RecordRun(3);

        using var player = new ReplayPlayer(run, loader!);
        // the run's own draws start where the recorder noted them, after the load's
        Assert.Equal(run.RandomState, Assert.IsType<Vellora.Host.Services.SeededRandom>(player.Host.Random).State);
        Assert.Equal(run.Summary, player.PlayToEnd());
    }

    /// <summary>The shipped scenes, with a random number drawn each time one is built.</summary>
    private sealed class DrawingLoader(ISceneSource inner) : ISceneSource
    {
        public int Count => inner.Count;
        public string NameOf(int buildIndex) => inner.NameOf(buildIndex);
        public Vellora.Host.Media.SoundClips Clips => inner.Clips;

        public Scene Load(GameHost host, int buildIndex)
        {
            var scene = inner.Load(host, buildIndex);
            host.Random.Range(0, 1000);
            return scene;
        }
    }

    private static bool Clickable(GameFixture f, string name) => f.Get<Button>(name).IsClickable;

    private static void Press(GameFixture f, string name) => Assert.True(f.Get<Button>(name).Click(), $"{name} could not be pressed");
}
