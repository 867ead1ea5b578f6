/*
 * Checks how RunLibrary keeps runs in a folder, which one it calls best and offers as the ghost,
 * and how the menu's history page shows them. Run makes small recordings whose points, dates and
 * random state are chosen by the test; the forgery test records a played run instead, because its
 * replay check must reproduce the summary from the input. The page tests fill the library and put
 * it on a TestShelf before the menu loads, open the page with BotonPartidas, step a frame, and
 * read the rows through Cell and ShownTexts.
 */
using Vellora.Host;
using Vellora.Host.UI;
using Vellora.TestSupport;

namespace Vellora.Game.Tests.Replay;

/// <summary>The kept runs: the best and the latest in the folder, and on the menu's history page.</summary>
public sealed class HistoryTests
{
    /// <summary>
    /// Metres and coins are derived from the points by whole division, so a test can predict a row:
    /// 4821 points give 1607 m and 482 coins. The summary has to agree with the two frames below: a
    /// Closed run counts both, 2 frames and 40 ms, while any other ending leaves out the last one
    /// and counts 1 frame and 20 ms.
    /// </summary>
    private static RunRecording Run(int points, DateTime at, byte[]? content = null, RunEnd ended = RunEnd.Popped, ulong random = 1) => new()
    {
        ContentVersion = content ?? ContentVersion.Shipped,
        StartedUtc = at,
        RandomState = random,
        Clock = new ClockReading(0, 0, 0, 1),
        Start = new RunStart(0, false, 0, 0, 0, 0, false, false, false, false, 0, false, 1, [null, null, null, null]),
        Names = [],
        // a frame of 20 ms, then the frame that left the scene
        Frames = [FrameCodes.DtMilliseconds, 20, 0],
        AdAnswers = [],
        Path = GhostPath.Empty,
        Summary = new RunSummary(points, points / 3, points / 10, ended, 1, 0, ended == RunEnd.Closed ? 2 : 1,
            ended == RunEnd.Closed ? FrameCodes.Milliseconds(20) * 2 : FrameCodes.Milliseconds(20), 7),
    };

    /// <summary>
    /// A fixed UTC morning, so runs a few minutes or hours later still fall on the same day, which
    /// the daily run test relies on.
    /// </summary>
    private static readonly DateTime T0 = new(2026, 12, 24, 8, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void The_folder_keeps_the_best_run_and_the_last_twenty()
    {
        // Run 2 scores 5000 and the others at most 126, so the best is also too old to be among
        // the last twenty and must be kept as an extra.
        var dir = Directory.CreateTempSubdirectory("vellora-runs-").FullName;
        var library = new RunLibrary(dir, new MemoryLog());
        // the best is the third run played; 24 more follow, none as good
        for (int i = 0; i < 27; i++) library.Save(Run(i == 2 ? 5000 : 100 + i, T0.AddMinutes(i)));

        var kept = library.List();

        Assert.Equal(RunLibrary.KeepLast + 1, kept.Count);
        Assert.Equal(T0.AddMinutes(26), kept[0].Header.StartedUtc);
        var best = Assert.Single(kept, e => e.IsBest);
        Assert.Equal(5000, best.Summary.Points);
        // With 27 runs and 20 kept, the oldest of the latest is run 27 - 20 = 7. It is second from
        // the end because the best, run 2, is older still and comes last.
        Assert.Equal(T0.AddMinutes(27 - RunLibrary.KeepLast), kept[^2].Header.StartedUtc);
        // A finished Save must leave no temporary file beside the recordings.
        Assert.Empty(Directory.GetFiles(library.Folder, "*.tmp"));
    }

    [Fact]
    public void A_damaged_file_is_left_out_with_one_log_line_and_never_becomes_the_ghost()
    {
        var dir = Directory.CreateTempSubdirectory("vellora-runs-").FullName;
        var log = new MemoryLog();
        var library = new RunLibrary(dir, log);
        library.Save(Run(200, T0));
        // the best by far, but cut short
        var path = library.Save(Run(9000, T0.AddMinutes(1)))!;
        var bytes = File.ReadAllBytes(path);
        // Five bytes off the end leave the header whole, so the 9000 points could still be read;
        // the file must be refused all the same.
        File.WriteAllBytes(path, bytes[..^5]);

        Assert.Equal([200], library.List().Select(e => e.Summary.Points));
        Assert.Equal(200, library.BestForGhost()?.Summary.Points);
        // Another listing meets the damaged file again, and Assert.Single below then proves it is
        // reported once and not at each reading.
        library.List();
        var line = Assert.Single(log.Lines, l => l.Contains(Path.GetFileName(path)));
        Assert.Contains("is left out of the history", line);
        Assert.Contains("is cut short", line);
    }

    [Fact]
    public void A_forged_best_never_takes_the_ghost_and_the_real_best_survives_pruning()
    {
        using var g = new GameFixture();
        // The run has to be really played: the check further down replays its input, and a
        // recording from Run has no play behind its points.
        var real = g.RecordRun(6);
        Assert.True(real.Summary.Points > 0, $"{real.Summary}");
        var library = new RunLibrary(g.DataDir, g.Log);
        var realPath = library.Save(real)!;

        // the same run with its points edited and its checksum made again, dropped into the folder
        var forged = CraftedRecordings.Reseal(CraftedRecordings.I32(File.ReadAllBytes(realPath), CraftedRecordings.Points, 99_999));
        // The new checksum makes the file read as intact, so only the library's own notion of
        // which files it wrote can keep these 99,999 points from being the best.
        var forgedPath = Path.Combine(library.Folder, "run-999999-forged.vrun");
        File.WriteAllBytes(forgedPath, forged);
        // and a genuine run from another install: the same run, numbered by that install
        real.Sequence = 77;
        var foreignPath = Path.Combine(library.Folder, "run-000077-friend.vrun");
        File.WriteAllBytes(foreignPath, RecordingFile.Write(real));

        var listed = library.List();
        Assert.Equal(realPath, Assert.Single(listed, e => e.IsBest).Path);
        // An untrusted run is still listed at this stage; it just cannot be the best or the ghost.
        Assert.False(listed.Single(e => e.Path == forgedPath).Trusted);
        Assert.Equal(real.Summary.Points, library.BestForGhost()?.Summary.Points);

        // two dozen runs later, none as good: the real best is kept, what came from elsewhere is left alone
        for (int i = 0; i < 24; i++) library.Save(Run(0, T0.AddMinutes(i)));
        // One real run and 24 more exceed the twenty kept, so pruning has taken place. The real
        // run is the oldest and survives only as the best, and the two files from elsewhere are
        // not deleted to make room.
        Assert.True(File.Exists(realPath));
        Assert.True(File.Exists(forgedPath));
        Assert.Equal(realPath, Assert.Single(library.List(), e => e.IsBest).Path);

        // the background check replays each stranger: the forgery is caught, the friend's run is trusted
        Assert.Equal([forgedPath, foreignPath], library.Unverified());
        foreach (var path in library.Unverified())
            library.Verified(path, ReplayVerdict.Of(library.Load(path), g.Scenes, g.Config).Matches);
        // Verified has recorded a verdict for each stranger: a failed replay takes the run off the
        // list with a log line, a matching one makes it trusted.
        var after = library.List();
        Assert.DoesNotContain(after, e => e.Path == forgedPath);
        Assert.Contains(g.Log.Lines, l => l.Contains("run-999999-forged.vrun is left out of the history") && l.Contains("did not replay to what it says"));
        // The friend's run carries number 77, ahead of the 25 runs saved here, so it heads the
        // list whatever its date.
        Assert.Equal(foreignPath, after[0].Path);
        Assert.True(after[0].Trusted);
        Assert.Equal(real.Summary.Points, library.BestForGhost()?.Summary.Points);
        // Both verdicts are remembered, the refusal too, so neither file is offered for checking
        // again.
        Assert.Empty(library.Unverified());
    }

    [Fact]
    public void Runs_are_kept_in_the_order_they_were_recorded_whatever_the_clock_says()
    {
        var dir = Directory.CreateTempSubdirectory("vellora-runs-").FullName;
        var library = new RunLibrary(dir, new MemoryLog());
        var later = new DateTime(2031, 5, 1, 0, 0, 0, DateTimeKind.Utc);
        // 21 runs dated years ahead, the first the best; then the clock is set back
        for (int i = 0; i < 21; i++) library.Save(Run(i == 0 ? 5000 : 10, later.AddMinutes(i)));
        // Recorded last but dated years before the others, so sorting by date would put it at the
        // end and make it the first to go.
        library.Save(Run(20, T0));

        var kept = library.List();
        // Of 22 runs, the last twenty are runs 2 to 20 and the one dated T0; run 0 stays as the
        // best, which leaves only run 1 to drop.
        Assert.Equal(RunLibrary.KeepLast + 1, kept.Count);
        Assert.Equal(T0, kept[0].Header.StartedUtc);
        Assert.Equal(5000, Assert.Single(kept, e => e.IsBest).Summary.Points);
        // the one let go is the oldest recorded after the best, not the one with the oldest date
        Assert.DoesNotContain(kept, e => e.Header.StartedUtc == later.AddMinutes(1));
    }

    [Fact]
    public void A_kept_run_edited_after_it_was_written_is_a_stranger_and_never_the_best()
    {
        var dir = Directory.CreateTempSubdirectory("vellora-runs-").FullName;
        var library = new RunLibrary(dir, new MemoryLog());
        library.Save(Run(300, T0));
        var low = library.Save(Run(200, T0.AddMinutes(1)))!;
        // The file keeps its name and gets a valid checksum, so neither gives the edit away; the
        // library must notice that the content is no longer what it saved.
        File.WriteAllBytes(low, CraftedRecordings.Reseal(CraftedRecordings.I32(File.ReadAllBytes(low), CraftedRecordings.Points, 9000)));

        var kept = library.List();
        Assert.Equal(300, Assert.Single(kept, e => e.IsBest).Summary.Points);
        Assert.False(kept.Single(e => e.Path == low).Trusted);
    }

    [Fact]
    public void The_history_page_lists_the_runs_and_plays_the_one_chosen()
    {
        using var g = new GameFixture();
        var library = new RunLibrary(g.DataDir, g.Log);
        library.Save(Run(321, T0, ended: RunEnd.Left));
        library.Save(Run(4821, T0.AddMinutes(5)));
        // Sixteen bytes of 3 stand for other game data, which makes this newest run the one that
        // is listed but cannot be played.
        library.Save(Run(90, T0.AddMinutes(9), content: Enumerable.Repeat((byte)3, 16).ToArray(), ended: RunEnd.Closed));
        var shelf = new TestShelf(library).On(g);
        g.Load(GameFixture.MenuScene);
        g.Step(2);

        Assert.True(g.Get<Button>("BotonPartidas").Click());
        g.Step();

        Assert.False(g.Get<Panel>("Canvas/MenuPrincipal").shown);
        Assert.True(g.Get<Panel>("Historial").shown);
        // Column 1 holds the points, and the rows run from the newest save to the oldest.
        Assert.Equal(["90", "4821", "321"], Enumerable.Range(0, 3).Select(i => Cell(g, $"Historial/Lista/Fila{i}", 1)));
        Assert.Equal(["1607 m", "+482", "Reventó"], new[] { 2, 3, 4 }.Select(c => Cell(g, "Historial/Lista/Fila1", c)));
        Assert.Equal("Dejada", Cell(g, "Historial/Lista/Fila2", 4));
        // Three runs fill rows 0 to 2, and the rows left over are hidden.
        Assert.False(g.Scene.FindPath("Historial/Lista/Fila3")!.ActiveInHierarchy);
        Assert.Equal("4821", Cell(g, "Historial/Mejor/Mejor", 1));
        Assert.False(g.Scene.FindPath("Historial/TextoVacio")!.ActiveInHierarchy);
        Assert.Contains("FECHA", ShownTexts(g, "Historial"));

        // a run of other game data is listed but cannot be played
        Assert.False(g.Scene.FindPath("Historial/Lista/Fila0/BotonVer")!.GetComponent<Button>()!.Click());
        Assert.Empty(shelf.Watched);
        Assert.True(g.Scene.FindPath("Historial/Mejor/Mejor/BotonVer")!.GetComponent<Button>()!.Click());
        // Exactly one path was asked for, the 4821 run at index 1, so the refused click on row 0
        // left nothing behind.
        Assert.Equal([library.List()[1].Path], shelf.Watched);

        Assert.True(g.Get<Button>("Historial/BotonVolver").Click());
        Assert.True(g.Get<Panel>("Canvas/MenuPrincipal").shown);
    }

    /// <summary>The mark comes from where the run's random numbers started, as the server tells a daily run.</summary>
    [Fact]
    public void A_run_of_a_days_shaft_is_marked_as_the_days_and_an_ordinary_one_is_not()
    {
        using var g = new GameFixture();
        var library = new RunLibrary(g.DataDir, g.Log);
        var day = DateOnly.FromDateTime(T0);
        library.Save(Run(500, T0, random: DailyRun.StateFor(day)));
        // started a minute past midnight on the shaft of the day before
        library.Save(Run(400, T0.Date.AddDays(1).AddMinutes(1), random: DailyRun.StateFor(day)));
        // A shaft from three days before the run's own date is too old to count as that day's, so
        // this one must stay unmarked.
        library.Save(Run(300, T0.AddHours(1), random: DailyRun.StateFor(day.AddDays(-3))));
        library.Save(Run(200, T0.AddHours(2)));
        new TestShelf(library).On(g);
        g.Load(GameFixture.MenuScene);
        g.Step(2);
        Assert.True(g.Get<Button>("BotonPartidas").Click());
        g.Step();

        var dates = Enumerable.Range(0, 4).Select(i => Cell(g, $"Historial/Lista/Fila{i}", 0)).ToList();
        // Rows are newest first, the reverse of saving: 200 (ordinary), 300 (old shaft), 400
        // (begun just after midnight), 500 (same day). Only the last two carry the mark, on a
        // second line under the date.
        Assert.Equal([false, false, true, true], dates.Select(d => d.EndsWith("\nReto diario", StringComparison.Ordinal)));
        Assert.DoesNotContain('\n', dates[0]);
    }

    [Fact]
    public void With_no_runs_kept_the_page_says_so_and_offers_only_the_way_back()
    {
        using var g = new GameFixture();
        new TestShelf(new RunLibrary(g.DataDir, g.Log)).On(g);
        g.Load(GameFixture.MenuScene);
        g.Step(2);
        g.Get<Button>("BotonPartidas").Click();
        g.Step();

        // no headings over rows that are not there
        Assert.Equal(["PARTIDAS", "Aún no hay partidas. Juega una y aparecerá aquí.", "VOLVER"], ShownTexts(g, "Historial"));
        // UiFocus gathers what can be focused in the scene, so a count of 1 also shows that the
        // menu behind the page and the hidden rows offer nothing.
        var focus = new UiFocus();
        focus.Refresh(g.Scene);
        Assert.Equal(1, focus.Count);
        Assert.Equal("BotonVolver", focus[0].SceneObject.Name);
    }

    /// <summary>
    /// Texts come in scene order, which the exact comparison above depends on. The slash added to
    /// the page name keeps out objects whose path merely begins with the same letters.
    /// </summary>
    private static List<string> ShownTexts(GameFixture g, string page)
    {
        var texts = new List<string>();
        foreach (var c in g.Scene.ComponentsInOrder)
            if (c is Label { Enabled: true } l && l.Text.Length > 0 && UiTree.IsShown(l.SceneObject) && l.SceneObject.Path.StartsWith(page + "/", StringComparison.Ordinal))
                texts.Add(l.Text);
        return texts;
    }

    /// <summary>
    /// Reads the label even when its row is hidden, so visibility has to be checked apart; a wrong
    /// path fails with a null reference.
    /// </summary>
    private static string Cell(GameFixture g, string row, int column) =>
        g.Scene.FindPath($"{row}/Columna{column}")!.GetComponent<Label>()!.Text;
}
