/*
 * Runs the game without a window and reports on stdout as one JSON line, with 0 or 1 as the exit
 * code. Run steps a scene for a set time, Submit sends a recording to the leaderboard server, and
 * Replay plays one again and compares how it ended. Run and Submit work inside a session from
 * AppRoot.Run, while Replay loads the content itself and writes its errors straight to stderr.
 * Messages go to the log or stderr, so a script can parse stdout.
 */
using System.Reflection;
using System.Text;
using System.Text.Json;
using Vellora.Game;
using Vellora.Host;
using Vellora.Host.Headless;

namespace Vellora.Desktop;

/// <summary>--headless: the real loop without a window at 1/60 s a frame, then one JSON summary line.</summary>
public static class Headless
{
    public static int Run(DesktopOptions o, TextWriter stdout, TextWriter stderr, ISceneSource? scenesOverride = null) =>
        // without --data-dir a headless run keeps its settings in memory, so trying things never touches a real save
        AppRoot.Run(o, stderr, scenesOverride, inMemory: o.DataDir is null, session => Run(session, stdout));

    /// <summary>
    /// Expects options in which Seconds is set, as CommandLine.Parse ensures for a plain headless
    /// run. Errors the host counts appear in the summary but leave the exit code at 0; a scene that
    /// fails to load gives 1 and no summary.
    /// </summary>
    private static int Run(AppSession session, TextWriter stdout)
    {
        var (o, log) = (session.Options, session.Log);
        var settings = session.OpenSettings();
        // Without --seed the seed is 1, here and for the autopilot, so such runs start from the
        // same numbers.
        var driver = new HeadlessRunner(session.Content.Scenes, settings, o.Seed ?? 1, log, session.Content.Config);
        // with a data folder the runs are kept, as in the window
        var recorder = session.NewRecorder(session.OpenLibrary(), settings);
        // Attached before Load, so the recorder is in place when the first scene comes up.
        recorder.Attach(driver.Host);
        foreach (var placement in SceneContract.AdPlacements) driver.Ads.SetReady(placement, o.AdsOn);
        try
        {
            driver.Load(o.Scene);
        }
        catch (SceneLoadException ex)
        {
            log.Log($"vellora: scene {o.Scene} cannot be loaded:\n{ex.Message}");
            return 1;
        }

        var clicks = new ScriptedClicks(o.Clicks, driver.Log);
        // the autopilot leaves alone what would end the run or leave the game
        var pilot = o.Autopilot
            ? new Autopilot(driver, o.Seed ?? 1, SceneContract.AdPlacements, SceneContract.LeavingButtons, SceneContract.SeldomButtons, (SceneContract.PlayerTag, SceneContract.EnemyTag))
            : null;
        var tally = o.Autopilot ? new PlayTally() : null;
        float dt = HeadlessRunner.DefaultDelta;
        // A part frame counts as a whole one: 0.51 s is 30.6 frames, so 31 run. The small
        // subtraction absorbs float error, as a quotient of 60.00001 would otherwise give 61
        // frames for one second. Zero seconds gives no frames.
        int frames = (int)MathF.Ceiling(o.Seconds!.Value / dt - 1e-4f);
        int ran = 0;
        var signals = session.Signals;
        try
        {
            // ran goes up only after a completed step, so after an early stop by quit or signal it
            // still counts the frames really played.
            for (; ran < frames && !driver.App.QuitRequested && signals.Received is null; ran++)
            {
                // Clicks and the autopilot act before the step, so that frame sees their input; a
                // click at 0 s lands before the first step. Multiplying rather than summing dt
                // keeps rounding errors from piling up.
                clicks.Run(driver.Host.CurrentScene, ran * (double)dt);
                pilot?.BeforeFrame();
                driver.Step(1, dt);
                tally?.Observe(driver.Host);
            }
        }
        catch (SceneLoadException ex)
        {
            log.Log($"vellora: a scene switch failed:\n{ex.Message}");
            return 1;
        }
        if (signals.Received is { } signal) log.Log($"headless: {signal} received after {ran} frames; saving and stopping");
        // Reached after a quit or a signal too, so the recording is finished and the settings are
        // written before the summary appears.
        recorder.Finish();
        settings?.Flush();
        // The seconds are game time, frames times dt, not the time the run took: 120 frames report
        // 2 s however fast they ran.
        stdout.WriteLine(Summary(driver.Host, ran, ran * dt, driver.App.QuitRequested, tally));
        return 0;
    }

    /// <summary>
    /// --headless --submit FILE --server URL: sends one recording, signed with this install's key, and prints the
    /// server's answer as one JSON line. Exit 0 when it was listed, 1 otherwise.
    /// </summary>
    public static int Submit(DesktopOptions o, TextWriter stdout, TextWriter stderr) =>
        AppRoot.Run(o, stderr, null, inMemory: false, session =>
        {
            byte[] bytes;
            try
            {
                // Read before the leaderboard is opened, so an unreadable file ends the command
                // with nothing sent.
                bytes = Vellora.Host.Services.SafeFile.ReadBytes(o.Submit!, 1 << 20);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                session.Log.Log($"vellora: {o.Submit}: {ex.Message}");
                return 1;
            }
            var prefs = DesktopPrefs.Load(session.DataDir!, session.Log.Log);
            using var online = session.OpenLeaderboard(null, prefs.PlayerName);
            if (online is null) return 1;
            // Blocks until the server has answered; GetResult rethrows a failure as it is, not
            // wrapped in an AggregateException.
            var answer = online.SubmitAsync(bytes, CancellationToken.None).GetAwaiter().GetResult();
            stdout.WriteLine(answer.Json);
            // 201 is HTTP's Created. Any other code, even 200, exits with 1, though the answer has
            // been printed by then.
            return answer.Code == 201 ? 0 : 1;
        });

    /// <summary>
    /// --replay FILE --headless: plays a recorded run through the real loop and prints one JSON line with its
    /// summary and end hash beside the recorded ones. Exit 0 when the replay reached the recorded end, 1 when
    /// the recording is refused or the replay went elsewhere.
    /// </summary>
    public static int Replay(string file, TextWriter stdout, TextWriter stderr, ISceneSource? scenesOverride = null)
    {
        RunRecording recording;
        try
        {
            // Reading can fail in two ways with different wording: the recording is refused, or
            // the shipped content cannot be read.
            recording = RunLibrary.Read(file, ContentVersion.Shipped);
        }
        catch (ReplayRefusedException ex)
        {
            stderr.WriteLine($"vellora: {ex.Message}");
            return 1;
        }
        catch (IOException ex)
        {
            stderr.WriteLine($"vellora: the game's content cannot be read: {ex.Message}");
            return 1;
        }
        if (StartupContent.Load(scenesOverride, stderr.WriteLine, out string failure) is not { } content)
        {
            stderr.WriteLine(failure);
            return 1;
        }
        string name = Path.GetFileName(file);
        ReplayVerdict verdict;
        try
        {
            // Throws when the replay cannot follow the recording to its end, and then no JSON is
            // printed. A replay that ends differently returns a verdict instead.
            verdict = ReplayVerdict.Of(recording, content.Scenes, content.Config);
        }
        catch (ReplayRefusedException ex)
        {
            stderr.WriteLine($"vellora: the replay of {name} left the recorded run: {ex.Message}");
            return 1;
        }
        bool same = verdict.Matches;
        // Printed for a mismatch as well, so both hashes can be compared; the differences go to
        // stderr.
        stdout.WriteLine(ReplaySummary(name, verdict.Replayed, verdict.Recorded, same));
        if (!same) stderr.WriteLine($"vellora: the replay of {name} did not end as recorded: {verdict.Differences}");
        return same ? 0 : 1;
    }

    /// <summary>
    /// The figures come from the replayed run s; recorded supplies only its hash.
    /// </summary>
    public static string ReplaySummary(string name, RunSummary s, RunSummary recorded, bool same)
    {
        using var ms = new MemoryStream();
        // The writer buffers, so it has to be disposed before ToArray, or the end of the JSON
        // would be missing. Summary nests its two usings for the same reason.
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("replay", name);
            w.WriteNumber("frames", s.Frames);
            w.WriteNumber("seconds", Math.Round(s.Seconds, 4));
            w.WriteNumber("points", s.Points);
            w.WriteNumber("height", s.Height);
            w.WriteNumber("coinsEarned", s.CoinsEarned);
            w.WriteString("ended", s.Ended.ToString().ToLowerInvariant());
            w.WriteNumber("pops", s.Pops);
            w.WriteNumber("continues", s.Continues);
            w.WriteString("hash", s.HashText);
            w.WriteString("recordedHash", recorded.HashText);
            w.WriteBoolean("matches", same);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    public static string Summary(GameHost host, int frames, float seconds, bool quit = false, PlayTally? tally = null)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            // With no current scene the name is written as JSON null.
            w.WriteString("scene", host.CurrentScene?.Name);
            w.WriteNumber("frames", frames);
            w.WriteNumber("seconds", Math.Round(seconds, 4));
            // cameraY is present either way, as a number or null, whereas quit appears only when
            // true and the tally's fields only when a tally is passed. Readers should take a
            // missing quit as false.
            if (host.CurrentScene?.MainCamera is { } cam) w.WriteNumber("cameraY", Math.Round(cam.Transform.Position.Y, 4));
            else w.WriteNull("cameraY");
            w.WriteNumber("errors", host.ErrorCount);
            if (quit) w.WriteBoolean("quit", true);
            if (tally != null)
            {
                w.WriteNumber("gameOvers", tally.GameOvers);
                w.WriteNumber("pops", tally.Pops);
                w.WriteNumber("coinAwards", tally.Awards.Count);
                w.WriteNumber("coinsAwarded", tally.CoinsAwarded);
                w.WriteNumber("records", tally.Records);
                w.WriteNumber("bestScore", tally.BestScore);
            }
            WriteMenuStatics(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>The run's shared statics, whichever the game has.</summary>
    private static void WriteMenuStatics(Utf8JsonWriter w)
    {
        var menu = typeof(Menu);
        w.WriteStartObject("menu");
        // Found by reflection, so a public static field added to Menu shows up in the output under
        // its own name, and renaming one changes the JSON.
        foreach (var f in menu.GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            // Constants are static fields too, but cannot change during a run.
            if (f.IsLiteral) continue;
            // Values that match no case are left out: null strings, other types, and NaN or
            // infinite numbers, which the JSON writer would throw on.
            switch (f.GetValue(null))
            {
                case bool b: w.WriteBoolean(f.Name, b); break;
                case int i: w.WriteNumber(f.Name, i); break;
                case float x when float.IsFinite(x): w.WriteNumber(f.Name, Math.Round(x, 4)); break;
                case double d when double.IsFinite(d): w.WriteNumber(f.Name, Math.Round(d, 4)); break;
                case string s: w.WriteString(f.Name, s); break;
            }
        }
        w.WriteEndObject();
    }
}
