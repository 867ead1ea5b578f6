namespace Vellora.Game.Tests.Replay;

using Menu = Vellora.Game.Menu;

public sealed class AssistedRunTests
{
    /// <summary>
    /// A run at 60 % speed, left to pop, then a worse one at full speed: the slow one sets no record and no
    /// celebration, is kept and watchable as assisted, and the full-speed run is the best and the ghost.
    /// </summary>
    [Fact]
    public void An_assisted_run_is_kept_but_never_becomes_the_record_or_the_ghost()
    {
        using var f = new GameFixture();
        var library = new RunLibrary(f.DataDir, f.Log);
        var runs = new List<RunRecording>();
        f.Recorder.Saved = r => { runs.Add(r); library.Save(r); };
        f.Host.Assisted = true;
        f.StartGame(controlMode: 1);
        float slow = Vellora.Host.Testing.HeadlessDriver.DefaultDelta * 0.6f;
        for (int i = 0; i < 60 * 120 && !Menu.finPartida; i++) f.Step(1, slow);
        Assert.True(Menu.finPartida, "the unsteered ball did not pop");
        int points = Menu.puntos;
        Assert.True(points > 0);
        f.Step(60 * 4, slow);
        Assert.False(f.Store.HasKey(SettingsKeys.Record), "an assisted run wrote the record");
        Assert.False(f.Get<CelebracionRecord>("MomentosFin").HayRecord);
        f.Recorder.Finish();

        var assisted = Assert.Single(runs);
        Assert.True(assisted.Assisted);
        var listed = Assert.Single(library.List());
        Assert.True(listed.Assisted);
        Assert.False(listed.IsBest);
        Assert.Null(library.BestForGhost());
        // played again it is still assisted, so it ends as it did (no celebration there either)
        using (var player = new ReplayPlayer(library.Load(listed.Path), f.Scenes))
            Assert.Equal(assisted.Summary, player.PlayToEnd());

        // a full-speed run, popped sooner for fewer points, is the best all the same
        GameState.ResetStatics();
        f.Host.Assisted = false;
        f.StartGame(controlMode: 1);
        f.Driver.StepUntil(() => Menu.finPartida, 60 * 60);
        f.Step(60 * 4);
        Assert.True(f.Store.HasKey(SettingsKeys.Record));
        f.Recorder.Finish();
        var best = Assert.Single(library.List(), e => e.IsBest);
        Assert.False(best.Assisted);
        Assert.Equal(runs[1].Summary.Points, library.BestForGhost()!.Summary.Points);
    }
}
