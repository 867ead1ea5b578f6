using Vellora.Host.Media;
using Vellora.Host.Services;
using Vellora.Host.UI;
using Vellora.Host;
namespace Vellora.Game;

/// <summary>
/// Plays a recorded run again through the real frame loop, on a host of its own: the same scene, the same start
/// (random numbers, clock, statics), an in-memory copy of the store and the recorded input frame by frame. The
/// player's settings store and the statics outside the replay are never touched by it (see <see cref="Dispose"/>).
/// </summary>
public sealed class ReplayPlayer : IDisposable
{
    private readonly RunRecording recording;
    private readonly FrameDecoder decoder;
    private readonly int frames;
    private readonly ReplayAdvertising ads;
    private readonly RunStart before;
    private bool disposed;

    /// <param name="audio">where the replay's sounds go (silent by default)</param>
    /// <param name="log">where the replay's game log goes (kept in memory by default, apart from the real log)</param>
    public ReplayPlayer(RunRecording recording, ISceneSource scenes, IAudioOutput? audio = null, IDebugLog? log = null, GameConfig? config = null)
    {
        this.recording = recording;
        try
        {
            frames = RecordingCheck.FramesOf(recording);
        }
        catch (InvalidDataException ex)
        {
            throw new ReplayRefusedException($"replay refused: the recording is damaged inside ({ex.Message})");
        }
        // both streams are read as the replay goes, never held unpacked
        decoder = new FrameDecoder(recording.FrameStream.Open(), recording.Names.Length, int.MaxValue);
        ads = new ReplayAdvertising(recording.AnswerStream.Open(), recording.Names);
        var random = new SeededRandom(0);
        Settings = recording.Start.StoreCopy();
        Log = log ?? new ReplayLog();
        Host = new GameHost(new HostServices
        {
            Settings = Settings,
            Log = Log,
            Ads = ads,
            Random = random,
            Audio = audio ?? new SilentAudio(),
            Config = config ?? GameConfig.Empty,
        }, scenes)
        {
            // the recorded run ends where it left its scene: the replay stays on that last frame
            HoldSceneSwitches = true,
            Assisted = recording.Assisted,
        };
        before = RunStart.Capture(new ReplaySettingsStore());
        Host.SceneEnding += s => Tracker?.End(closed: false);
        Host.LoadSceneNow(Menu.EscenaJuego);
        // the recorder notes the random numbers, the clock and the statics once the scene is loaded: they are
        // put back at that same point, so a draw while the scene loads cannot put the replay one number out
        random.State = recording.RandomState;
        Host.Clock.Restore(recording.Clock);
        recording.Start.Apply();
        Tracker = new RunTracker(Host, Host.CurrentScene!, recording.Start.StoredCoins);
    }

    public GameHost Host { get; }
    public RunTracker Tracker { get; }
    public ReplaySettingsStore Settings { get; }
    public IDebugLog Log { get; }
    public RunRecording Recording => recording;

    /// <summary>Frames played so far.</summary>
    public int Frame { get; private set; }

    /// <summary>The frames the recording holds; the replay plays these and no more.</summary>
    public int TotalFrames => frames;

    public bool Finished => Frame >= frames;

    /// <summary>Plays the next recorded frame; false once there are none.</summary>
    /// <exception cref="ReplayDivergedException">the replay asked for something the recorded run did not</exception>
    public bool Step()
    {
        if (disposed) throw new ObjectDisposedException(nameof(ReplayPlayer));
        if (Frame >= frames && decoder.AtEnd) return false;
        // the time scale is the game's own: a replay that gets this far in game time is not the recorded run
        if (Tracker.GameSeconds > RecordingCheck.MaxSeconds)
            throw new ReplayDivergedException($"the replay passed {RecordingCheck.MaxSeconds} s of game time at frame {Frame}");
        bool frame;
        try
        {
            // past the last frame only the presses the run ended with are left
            frame = decoder.Next();
        }
        catch (InvalidDataException ex)
        {
            throw new ReplayDivergedException($"the recorded input is damaged at frame {Frame}: {ex.Message}");
        }
        foreach (var (name, kind) in decoder.Presses) Press(recording.Names[name], kind);
        if (!frame) return false;
        var input = Host.Input;
        input.BeginFill();
        input.Acceleration = decoder.Tilt;
        input.ScreenWidth = decoder.Width;
        input.ScreenHeight = decoder.Height;
        foreach (var t in decoder.Touches) input.AddTouch(t);
        foreach (var (show, result) in decoder.Videos)
        {
            var done = ads.Completion(show);
            if (done != null) Host.Post(() => done(result));
        }
        Host.RunFrame(decoder.Dt);
        Tracker.AfterFrame();
        Frame++;
        return true;
    }

    /// <summary>Plays every frame left and ends the run as the recording did.</summary>
    public RunSummary PlayToEnd()
    {
        while (Step()) { }
        return End();
    }

    /// <summary>The run's end: left as recorded (the held switch), or cut off where the recording stopped.</summary>
    public RunSummary End() => Tracker.End(closed: !Host.SwitchHeld);

    private void Press(string path, int kind)
    {
        var scene = Host.CurrentScene!;
        var obj = scene.FindPath(path) ?? throw new ReplayDivergedException($"frame {Frame}: the recorded run pressed {path}, which this replay does not have");
        if (kind == 0)
        {
            var button = obj.GetComponent<Button>() ?? throw new ReplayDivergedException($"frame {Frame}: {path} has no button");
            if (!button.Click()) throw new ReplayDivergedException($"frame {Frame}: {path} cannot be pressed here, though the recorded run pressed it");
        }
        else
        {
            var trigger = obj.GetComponent<EventTrigger>() ?? throw new ReplayDivergedException($"frame {Frame}: {path} has no event trigger");
            trigger.Fire((PointerEvent)(kind - 1));
        }
    }

    /// <summary>Ends the replay's scene and puts the statics back as they were before the replay began.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Host.UnloadScene();
        before.Apply();
        decoder.Dispose();
        ads.Dispose();
    }
}
