/*
 * Tests the daily run: its seed, which day a recording belongs to, and the best score kept for
 * that day. The first test plays real runs through the menu and passes each saved recording to
 * DailyBest through the recorder's Saved hook. The others call DailyRun and DailyBest directly,
 * with fixed dates and hand-made recordings. A run's day is worked out from its random state
 * together with its UTC start.
 */
using Vellora.Host.Testing;
using Vellora.Host.UI;

namespace Vellora.Game.Tests.MainMenu;

public sealed class DailyRunTests
{
    private const string DailyButton = "Canvas/MenuPrincipal/BotonDiario";
    private const string TodaysBest = "Canvas/MenuPrincipal/BotonDiario/NumeroHoy";

    /// <summary>
    /// Two daily runs from the menu start from the same random numbers (the day's shaft) and the better one is
    /// the day's best on the button; an ordinary run in between, however good, is not the day's.
    /// </summary>
    [Fact]
    public void The_daily_button_plays_the_days_shaft_and_keeps_the_days_best()
    {
        using var f = new GameFixture();
        var today = DailyRun.Today;
        var runs = new List<RunRecording>();
        f.Recorder.Saved = r =>
        {
            runs.Add(r);
            DailyBest.Note(r, f.Store, today);
        };
        f.Load(GameFixture.MenuScene);
        f.Step();
        Assert.Equal("—", f.Label(TodaysBest).Text);

        // The ordinary run is the longest so that it outscores the first daily one; had it been
        // counted, the best checked below would come out too high.
        Play(f, DailyButton, seconds: 6);
        Play(f, "Canvas/MenuPrincipal/BotonJugar", seconds: 20);
        Play(f, DailyButton, seconds: 3);

        Assert.Equal(3, runs.Count);
        var state = DailyRun.StateFor(today);
        Assert.Equal((state, state), (runs[0].RandomState, runs[2].RandomState));
        Assert.NotEqual(state, runs[1].RandomState);
        Assert.Equal([today, null, today], runs.Select(r => DailyRun.DayOf(r.RandomState, r.StartedUtc)));
        Assert.True(runs[1].Summary.Points > runs[0].Summary.Points, "the ordinary run should score more, or the test shows nothing");
        int best = Math.Max(runs[0].Summary.Points, runs[2].Summary.Points);
        Assert.Equal(best, DailyBest.Read(f.Store, today));
        Assert.Equal(best.ToString(System.Globalization.CultureInfo.InvariantCulture), f.Label(TodaysBest).Text);
    }

    /// <summary>
    /// The start may fall on the seed's day or the day after. Two days later gives null, and so
    /// does a start before the seed's day, as in the last case.
    /// </summary>
    [Theory]
    // started on the day, or just after midnight with the seed taken before it
    [InlineData("2027-01-02", "2027-01-02T12:00:00", "2027-01-02")]
    [InlineData("2027-01-02", "2027-01-03T00:00:01", "2027-01-02")]
    [InlineData("2027-01-02", "2027-01-04T00:00:01", null)]
    [InlineData("2027-01-03", "2027-01-02T23:59:59", null)]
    public void A_run_is_the_days_when_it_starts_from_that_days_seed(string seeded, string started, string? day)
    {
        var state = DailyRun.StateFor(DateOnly.Parse(seeded));
        var expected = day is null ? (DateOnly?)null : DateOnly.Parse(day);
        // Parse leaves the kind unspecified here; SpecifyKind marks the time as UTC without
        // shifting the hours.
        Assert.Equal(expected, DailyRun.DayOf(state, DateTime.SpecifyKind(DateTime.Parse(started), DateTimeKind.Utc)));
    }

    /// <summary>
    /// Note returns true only when the run becomes the day's best: 100 replaces yesterday's 900
    /// because the day changed, while 50 does not beat 100.
    /// </summary>
    [Fact]
    public void Yesterdays_best_gives_way_to_any_run_of_today()
    {
        var store = new MemorySettingsStore();
        var yesterday = new DateOnly(2027, 1, 1);
        var today = yesterday.AddDays(1);
        Assert.True(DailyBest.Note(Run(yesterday, 900), store, yesterday));
        Assert.Null(DailyBest.Read(store, today));
        Assert.True(DailyBest.Note(Run(today, 100), store, today));
        Assert.False(DailyBest.Note(Run(today, 50), store, today));
        // a run of yesterday's shaft finished today is not today's
        Assert.False(DailyBest.Note(Run(yesterday, 5000), store, today));
        Assert.Equal(100, DailyBest.Read(store, today));
    }

    /// <summary>
    /// Seed and start agree on the day, at noon and so far from midnight; only the day and the
    /// points matter to these tests.
    /// </summary>
    private static RunRecording Run(DateOnly day, int points) => new()
    {
        ContentVersion = new byte[RecordingFile.ContentVersionLength],
        StartedUtc = day.ToDateTime(new TimeOnly(12, 0), DateTimeKind.Utc),
        RandomState = DailyRun.StateFor(day),
        Clock = default,
        Start = default,
        Names = [],
        Frames = [],
        AdAnswers = [],
        Path = GhostPath.Empty,
        Summary = new RunSummary(points, 0, 0, RunEnd.Left, 0, 0, 1, 1, 0),
    };

    /// <summary>
    /// Plays one run from menu to menu: presses the button, waits for the game scene, steers, then
    /// leaves through the pause menu. It must begin with the menu loaded and ends there, so calls
    /// can follow one another.
    /// </summary>
    private static void Play(GameFixture f, string button, float seconds)
    {
        Press(f, button);
        f.Driver.StepUntil(() => f.Host.CurrentScene?.BuildIndex == GameFixture.GameScene, 60);
        for (int i = 0; i < seconds * 60; i++)
        {
            // Tilts one way for 45 frames and the other way for the next 45, a full swing each 90
            // frames.
            f.Input.Acceleration = new System.Numerics.Vector3(i % 90 < 45 ? -0.7f : 0.7f, 0, 0);
            f.Step();
        }
        // Stops the tilt from carrying over into the next run.
        f.Input.Acceleration = default;
        Press(f, "BotonPausa");
        f.Step(5);
        Press(f, "BotonMenuPausa");
        f.Driver.StepUntil(() => f.Host.CurrentScene?.BuildIndex == GameFixture.MenuScene, 60 * 3);
        // Gives the menu a frame before the next press or label check.
        f.Step();
    }

    private static void Press(GameFixture f, string path) => Assert.True(f.Get<Button>(path).Click(), $"{path} could not be pressed");
}
