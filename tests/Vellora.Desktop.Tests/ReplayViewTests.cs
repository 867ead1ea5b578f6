/*
 * Records runs headless through Program.Run and plays the kept files back in two ways: by the
 * program's own --replay option, and frame by frame with a ReplayPlayer driven by a ReplayView.
 * Record supplies the kept run for the ReplayView tests. Those tests send actions with Do, step
 * with Advance, then read player.Frame to see how far the run went. The last two tests need no
 * recording: one compares the rectangles of ReplayBar with those of a live game's own controls,
 * the other checks the button labels in English.
 */
using System.Text.Json;
using Vellora.Game;
using Raylib_cs;
using Vellora.Host.UI;

namespace Vellora.Desktop.Tests;

/// <summary>
/// Kept runs played again through the program: headless to their summary, and as the window watches them.
/// The game's statics are process-wide, so these run on their own.
/// </summary>
[Collection(RealGameCollection.Name)]
public class ReplayViewTests
{
    /// <summary>
    /// Goes through the program's arguments, exit code and two writers, so it covers what a command
    /// line user sees rather than the player class alone.
    /// </summary>
    [Fact]
    public void A_headless_run_is_kept_and_replays_to_its_recorded_end_while_a_changed_copy_is_refused()
    {
        // A new directory for this test is what lets Assert.Single below pick out the one kept
        // run.
        var dir = Directory.CreateTempSubdirectory("vellora-replay-").FullName;
        Assert.Equal(0, Program.Run(["--headless", "--scene", "1", "--seconds", "4", "--data-dir", dir, "--seed", "9"], new StringWriter(), new StringWriter()));
        var file = Assert.Single(Directory.GetFiles(Path.Combine(dir, "replays")));

        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // Only the file is passed: no scene, length or seed, so what the replay needs has to come
        // from the recording.
        int code = Program.Run(["--headless", "--replay", file], stdout, stderr);

        // The error output serves as the failure message, so a refused replay says why.
        Assert.True(code == 0, stderr.ToString());
        // The report must be exactly one non-empty line of JSON; a stray print on standard output
        // fails here.
        using var json = JsonDocument.Parse(Assert.Single(stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        var root = json.RootElement;
        // 4 seconds at 60 frames a second make 240 frames.
        Assert.Equal(240, root.GetProperty("frames").GetInt32());
        Assert.Equal("closed", root.GetProperty("ended").GetString());
        // The hash reached by playing again is compared with the one kept in the file, and the
        // program's own verdict in "matches" has to agree.
        Assert.Equal(root.GetProperty("recordedHash").GetString(), root.GetProperty("hash").GetString());
        Assert.True(root.GetProperty("matches").GetBoolean());

        var bytes = File.ReadAllBytes(file);
        // Flips the lowest bit of the 30th byte from the end. The length stays the same, so the
        // refusal has to come from the content.
        bytes[^30] ^= 1;
        var changed = Path.Combine(dir, "changed.vrun");
        File.WriteAllBytes(changed, bytes);
        stdout = new StringWriter();
        stderr = new StringWriter();
        // A refusal means exit code 1, nothing on standard output and a single line on standard
        // error that names the file.
        Assert.Equal(1, Program.Run(["--headless", "--replay", changed], stdout, stderr));
        Assert.Equal("", stdout.ToString());
        var line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("changed.vrun has been changed since it was recorded", line);
    }

    /// <summary>
    /// Each speed is the number of frames one Advance plays, so the frame counter after each tick
    /// shows which speed was in force.
    /// </summary>
    [Fact]
    public void Pause_speeds_and_skip_play_the_frames_they_say_and_end_where_the_run_ended()
    {
        var recording = Record(seconds: 12, seed: 4);
        using var player = new ReplayPlayer(recording, GameScenes.Create(_ => { }));
        var view = new ReplayView(player);

        // The expected list adds up as 0+1=1, +2=3, +4=7, two paused ticks at 7, then +4=11 and
        // +1=12. The 11 shows that Pause is a toggle and that resuming keeps the speed of 4.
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
        // At 60 frames a second 708 of the 720 frames remain, far more than ten ticks at speed 4
        // could play. The limit of ten also keeps a skip that never finishes from hanging the
        // test.
        for (int i = 0; i < 10 && !view.Done; i++) view.Advance();

        Assert.True(view.Done);
        Assert.Equal(recording.Summary, view.End);
        Assert.True(view.AsRecorded);
        Assert.Equal(1f, view.Progress);
        // Once the run is done there is nothing to hold, so Pause must leave the view unpaused.
        view.Do(ReplayAction.Pause);
        Assert.False(view.Paused);
    }

    [Fact]
    public void A_watched_run_pauses_when_the_window_is_left_and_resumes_from_its_button()
    {
        // 3 seconds leave plenty of frames, so a counter that stands still means a pause and not
        // the end of the run.
        using var player = new ReplayPlayer(Record(seconds: 3, seed: 5), GameScenes.Create(_ => { }));
        var view = new ReplayView(player);
        var texts = new UiTexts();
        view.Do(ReplayAction.Speed2);
        view.Advance();

        // away for a while: the run stands where it was, and the button offers to go on
        view.WindowAway(true);
        // WindowAway(true) is repeated before each Advance. If it toggled the pause instead of
        // setting it, the run would move on during some of these 30 passes.
        for (int i = 0; i < 30; i++)
        {
            view.WindowAway(true);
            view.Advance();
        }
        Assert.Equal(2, player.Frame);
        // Coming back does not resume by itself; the frame stays at 2 until the player presses the
        // button.
        view.WindowAway(false);
        view.Advance();
        Assert.Equal(2, player.Frame);
        // This UiTexts has no table loaded, so the label comes out in the game's Spanish.
        Assert.Equal("SEGUIR", ReplayBar.Label(ReplayAction.Pause, view.Paused, view.Done, texts));

        // Resuming keeps speed 2, so one tick goes from frame 2 to 4.
        view.Do(ReplayAction.Pause);
        view.Advance();
        Assert.Equal(4, player.Frame);

        // paused by the player before leaving: leaving again does not resume it
        view.Do(ReplayAction.Pause);
        view.WindowAway(true);
        view.WindowAway(false);
        view.Advance();
        Assert.Equal(4, player.Frame);
        Assert.True(view.Paused);
    }

    /// <summary>
    /// The sizes cover an exact 9:16 window, a taller one and wide ones, so the free space falls in
    /// different places around the picture.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(270, 480)] // the smallest window
    [InlineData(540, 1200)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void The_replay_controls_leave_the_runs_own_score_shield_and_pause_button_clear(int width, int height)
    {
        using var g = new RealGame();
        // StartRun has no case for "running", so the run is simply left about half a second in.
        g.StartRun("running");
        var hud = new[] { "MenuJuego/TextoPuntos", "MenuJuego/BotonEscudo", "MenuJuego/BotonIman", "MenuJuego/BotonPausa" }
            .Select(path => (path, rect: g.Find(path).GetComponent<UIRect>()!.Resolve())).ToList();
        var window = new Rectangle(0, 0, width, height);
        // The comparisons are strict: rectangles that only share an edge do not overlap.
        static bool Overlap(Rectangle a, Rectangle b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
        // Half a pixel of slack on each side absorbs rounding in the layout.
        static bool Inside(Rectangle a, Rectangle outer) =>
            a.X >= outer.X - 0.5f && a.Y >= outer.Y - 0.5f && a.X + a.Width <= outer.X + outer.Width + 0.5f && a.Y + a.Height <= outer.Y + outer.Height + 0.5f;

        foreach (bool done in new[] { false, true })
        {
            var bar = ReplayBar.Layout(CanvasMapping.For(width, height), done);
            var p = bar.Picture;
            var picture = new Rectangle(p.X, p.Y, p.Width, p.Height);
            Assert.True(Inside(picture, window));
            // The picture keeps the 9:16 shape, 0.5625, within 0.01 to allow for whole pixel
            // sizes.
            Assert.InRange(p.Width / (float)p.Height, 9f / 16 - 0.01f, 9f / 16 + 0.01f);
            Assert.False(Overlap(bar.Top, picture), "the band covers the run");
            var controls = bar.Buttons.Select(b => (name: b.action.ToString(), b.rect)).ToList();
            foreach (var (name, rect) in controls)
            {
                Assert.True(Inside(rect, window), $"{name} leaves the window");
                Assert.False(Overlap(rect, bar.Top), $"{name} under the band");
                // Checked only while the run plays; once it is done the buttons may lie over the
                // picture.
                if (!done) Assert.False(Overlap(rect, picture), $"{name} covers the run");
            }
            foreach (var (path, r) in hud)
            {
                // The game's rectangles are in reference units. The corner goes through the
                // picture's mapping and the size through its scale, which gives the place where
                // they are drawn in this window.
                var at = p.ReferenceToWindow(new System.Numerics.Vector2(r.X, r.Y));
                var drawn = new Rectangle(at.X, at.Y, r.Width * p.Scale, r.Height * p.Scale);
                Assert.True(Inside(drawn, picture), $"{path} outside the run's picture");
                Assert.False(Overlap(drawn, bar.Top), $"the band covers {path}");
            }
        }
    }

    [Theory]
    [InlineData(nameof(ReplayAction.Pause), false, false, "PAUSE")]  // the band says PAUSED once it is; the button says what it does
    [InlineData(nameof(ReplayAction.Pause), true, false, "RESUME")]
    [InlineData(nameof(ReplayAction.Skip), false, false, "TO THE END")]
    [InlineData(nameof(ReplayAction.Leave), false, false, "QUIT")]
    [InlineData(nameof(ReplayAction.Leave), false, true, "BACK")]
    public void The_replay_buttons_read_in_English(string action, bool paused, bool done, string english)
    {
        var texts = UiTexts.Load(Path.Combine(GameComponents.ContentRoot, "texts.json"));
        texts.SetLanguage(UiTexts.English);

        Assert.Equal(english, ReplayBar.Label(Enum.Parse<ReplayAction>(action), paused, done, texts));
        // "PAUSA" reads PAUSED, so the button's PAUSE has to come from a different text.
        Assert.Equal("PAUSED", texts.Show("PAUSA"));
    }

    /// <summary>A run of the game scene played headless through the program, as it was kept.</summary>
    private static RunRecording Record(int seconds, int seed)
    {
        var dir = Directory.CreateTempSubdirectory("vellora-view-").FullName;
        // Numbers are written with the invariant culture so the arguments do not depend on the
        // machine's settings.
        string[] args = ["--headless", "--scene", "1", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dir, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture)];
        Assert.Equal(0, Program.Run(args, new StringWriter(), new StringWriter()));
        // The new directory holds just this run. Reading it takes the shipped content version
        // along with the path.
        return RunLibrary.Read(Assert.Single(Directory.GetFiles(Path.Combine(dir, "replays"))), ContentVersion.Shipped);
    }
}
