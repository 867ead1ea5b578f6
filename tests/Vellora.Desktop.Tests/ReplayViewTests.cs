using Vellora.Game;

namespace Vellora.Desktop.Tests;

/// <summary>Watching a kept run in the window: pause, 1×, 2×, 4× and skipping to the end.</summary>
public class ReplayViewTests
{
    [Fact]
    public void Pause_speeds_and_skip_play_the_frames_they_say_and_end_where_the_run_ended()
    {
        var dir = Directory.CreateTempSubdirectory("vellora-view-").FullName;
        Assert.Equal(0, Program.Run(["--headless", "--scene", "1", "--seconds", "12", "--data-dir", dir, "--seed", "4"], new StringWriter(), new StringWriter()));
        var recording = RunLibrary.Read(Assert.Single(Directory.GetFiles(Path.Combine(dir, "replays"))), ContentVersion.Shipped);
        using var player = new ReplayPlayer(recording, GameScenes.Create(_ => { }));
        var view = new ReplayView(player);

        var frames = new List<int>();
        void Tick() { view.Advance(); frames.Add(player.Frame); }
        Tick();
        view.Do(ReplayAction.Speed2); Tick();
        view.Do(ReplayAction.Speed4); Tick();
        view.Do(ReplayAction.Pause); Tick(); Tick();
        view.Do(ReplayAction.Pause); Tick();
        view.Do(ReplayAction.Speed1); Tick();
        Assert.Equal([1, 3, 7, 7, 7, 11, 12], frames);

        view.Do(ReplayAction.Skip);
        for (int i = 0; i < 10 && !view.Done; i++) view.Advance();

        Assert.True(view.Done);
        Assert.Equal(recording.Summary, view.End);
        Assert.Equal(1f, view.Progress);
        view.Do(ReplayAction.Pause);
        Assert.False(view.Paused);
    }
}
