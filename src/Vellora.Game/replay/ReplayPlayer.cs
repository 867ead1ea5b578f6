using System.Numerics;
using Vellora.Host.Input;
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
    private readonly ByteSource source;
    private readonly ReplayAdvertising ads;
    private readonly RunStart before;
    private readonly GhostPath? ghostBefore;
    private bool disposed;

    /// <param name="audio">where the replay's sounds go (silent by default)</param>
    /// <param name="log">where the replay's game log goes (kept in memory by default, apart from the real log)</param>
    public ReplayPlayer(RunRecording recording, ISceneSource scenes, IAudioOutput? audio = null, IDebugLog? log = null, GameConfig? config = null)
    {
        this.recording = recording;
        source = new ByteSource(recording.Frames);
        ads = new ReplayAdvertising(recording.AdAnswers, recording.Names);
        var random = new SeededRandom(0) { State = recording.RandomState };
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
        };
        before = RunStart.Capture(new ReplaySettingsStore());
        Host.SceneEnding += s => Tracker?.End(closed: false);
        Host.LoadSceneNow(Menu.EscenaJuego);
        Host.Clock.Restore(recording.Clock);
        recording.Start.Apply();
        Tracker = new RunTracker(Host, Host.CurrentScene!, recording.Start.StoredCoins);
        // a replay races nothing
        ghostBefore = Fantasma.camino;
        Fantasma.camino = null;
    }

    public GameHost Host { get; }
    public RunTracker Tracker { get; }
    public ReplaySettingsStore Settings { get; }
    public IDebugLog Log { get; }
    public RunRecording Recording => recording;

    /// <summary>Frames played so far.</summary>
    public int Frame { get; private set; }

    public int TotalFrames => recording.Summary.Frames;

    public bool Finished => source.AtEnd;

    /// <summary>Plays the next recorded frame; false once there are none.</summary>
    /// <exception cref="ReplayDivergedException">the replay asked for something the recorded run did not</exception>
    public bool Step()
    {
        if (disposed) throw new ObjectDisposedException(nameof(ReplayPlayer));
        var input = Host.Input;
        while (!source.AtEnd)
        {
            byte tag;
            try
            {
                tag = source.ReadByte();
                if (tag == FrameCodes.UiInput) { Press(); continue; }
                if (tag > FrameCodes.LastFrameFlag) throw new InvalidDataException($"an unknown record {tag}");
                ReadFrame(tag, input);
                while (!source.AtEnd && source.PeekByte() == FrameCodes.VideoResult)
                {
                    source.ReadByte();
                    int show = (int)source.ReadVarUInt();
                    var result = (ShowResult)source.ReadByte();
                    var done = ads.Completion(show);
                    if (done != null) Host.Post(() => done(result));
                }
            }
            catch (Exception ex) when (ex is EndOfStreamException or InvalidDataException)
            {
                throw new ReplayDivergedException($"the recorded input is damaged at frame {Frame}: {ex.Message}");
            }
            Host.RunFrame(frameDt);
            Tracker.AfterFrame();
            Frame++;
            return true;
        }
        return false;
    }

    /// <summary>Plays every frame left and ends the run as the recording did.</summary>
    public RunSummary PlayToEnd()
    {
        while (Step()) { }
        return End();
    }

    /// <summary>The run's end: left as recorded (the held switch), or cut off where the recording stopped.</summary>
    public RunSummary End() => Tracker.End(closed: !Host.SwitchHeld);

    private float frameDt;
    private Vector3 tilt = Vector3.Zero;
    private readonly List<Touch> touches = new();
    private int width, height;

    private void ReadFrame(byte flags, InputState input)
    {
        if ((flags & FrameCodes.DtMilliseconds) != 0) frameDt = FrameCodes.Milliseconds((int)source.ReadVarUInt());
        if ((flags & FrameCodes.DtRaw) != 0) frameDt = source.ReadFloat();
        if ((flags & FrameCodes.Tilt) != 0)
        {
            byte axes = source.ReadByte();
            for (int a = 0; a < 3; a++)
            {
                if ((axes & (1 << a)) == 0) continue;
                if ((axes & (8 << a)) == 0) { tilt[a] = source.ReadFloat(); continue; }
                FrameCodes.IsWholeHundredths(tilt[a], out int was);
                tilt[a] = FrameCodes.Hundredths(was + source.ReadVarInt());
            }
        }
        if ((flags & FrameCodes.Touches) != 0)
        {
            int n = (int)source.ReadVarUInt();
            if (n > 64) throw new InvalidDataException($"{n} touches in one frame");
            touches.Clear();
            for (int i = 0; i < n; i++)
            {
                int finger = (int)source.ReadVarUInt();
                var phase = (TouchPhase)source.ReadByte();
                float x = source.ReadFloat(), y = source.ReadFloat();
                touches.Add(new Touch(finger, new Vector2(x, y), phase));
            }
        }
        if ((flags & FrameCodes.Screen) != 0)
        {
            width = (int)source.ReadVarUInt();
            height = (int)source.ReadVarUInt();
        }
        input.BeginFill();
        input.Acceleration = tilt;
        input.ScreenWidth = width;
        input.ScreenHeight = height;
        foreach (var t in touches) input.AddTouch(t);
    }

    private void Press()
    {
        string path = NameAt((int)source.ReadVarUInt());
        int kind = source.ReadByte();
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

    private string NameAt(int i) =>
        i < recording.Names.Length ? recording.Names[i] : throw new InvalidDataException($"name {i} is not in the recording's table");

    /// <summary>Ends the replay's scene and puts the statics back as they were before the replay began.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Host.UnloadScene();
        before.Apply();
        Fantasma.camino = ghostBefore;
    }
}
