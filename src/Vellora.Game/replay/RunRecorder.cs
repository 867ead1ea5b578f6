using System.Numerics;
using Vellora.Host.Input;
using Vellora.Host.Services;
using Vellora.Host;
namespace Vellora.Game;

/// <summary>
/// Records every run of the game scene: when the scene loads it notes what decides the run (game data, the
/// random numbers' state, the clock, the statics and the stored values), then on every frame what reaches the
/// game from outside, into buffers sized up front. When the run ends (its scene is left, or the game closes)
/// the recording is finished and handed on to be saved; nothing is written while the run goes on.
/// </summary>
public sealed class RunRecorder
{
    /// <summary>The ball centre node, whose path a ghost follows.</summary>
    public const string NodoCentral = "MolvexSoftbodyNode_26";

    private readonly IDebugLog log;
    private byte[]? contentVersion;
    private readonly ByteSink frames = new(64 * 1024);
    private readonly ByteSink answers = new(4 * 1024);
    private readonly NameTable names = new();
    private GhostPath.Builder ghost = new(6000);
    private Touch[] lastTouches = new Touch[8];
    private int lastTouchCount;
    private uint lastDtBits;
    private Vector3 lastTilt;
    private int lastWidth, lastHeight;
    private GameHost? host;
    private SeededRandom? random;
    private RunTracker? tracker;
    private Transform? ball;
    private DateTime startedUtc;
    private ulong randomState;
    private ClockReading clock;
    private RunStart start;
    private int shows;
    private int runId;
    private bool assisted;

    public RunRecorder(IDebugLog log, byte[]? contentVersion = null)
    {
        this.log = log;
        this.contentVersion = contentVersion;
    }

    /// <summary>Where finished runs go (the data folder's recordings); tests may just read <see cref="Last"/>.</summary>
    public Action<RunRecording>? Saved { get; set; }

    /// <summary>The last run that was finished.</summary>
    public RunRecording? Last { get; private set; }

    public bool IsRecording => tracker != null;

    /// <summary>The run being recorded, while one is.</summary>
    public RunTracker? Current => tracker;

    /// <summary>Watches this host from now on. Its random numbers must be seeded ones, or a run could not be replayed.</summary>
    public void Attach(GameHost h)
    {
        if (host != null) throw new InvalidOperationException("a recorder watches one host");
        host = h;
        random = h.Random as SeededRandom;
        if (random is null)
        {
            log.Log("replays: runs are not recorded (the random numbers cannot be replayed)");
            return;
        }
        h.TapAdvertising(inner => new RecordingAdvertising(inner, this));
        h.SceneLoaded += OnSceneLoaded;
        h.SceneEnding += OnSceneEnding;
        h.FrameStarting += OnFrameStarting;
        h.FrameEnded += OnFrameEnded;
        h.UiInput += OnUiInput;
    }

    /// <summary>The game is closing: a run still going is finished as closed.</summary>
    public void Finish()
    {
        if (tracker != null) Guard(() => End(closed: true));
    }

    private void OnSceneLoaded(Scene scene) => Guard(() =>
    {
        if (scene.BuildIndex == Menu.EscenaJuego) Begin(scene);
    });

    private void OnSceneEnding(Scene scene) => Guard(() =>
    {
        if (tracker?.Scene == scene) End(closed: false);
    });

    private void Begin(Scene scene)
    {
        var h = host!;
        // read when the first run starts: a content fault is then the scene loader's to report
        contentVersion ??= ContentVersion.Shipped;
        runId++;
        frames.Clear();
        answers.Clear();
        names.Clear();
        ghost = new GhostPath.Builder(6000);
        lastTouchCount = 0;
        lastDtBits = BitConverter.SingleToUInt32Bits(float.NaN);
        lastTilt = Vector3.Zero;
        lastWidth = lastHeight = 0;
        shows = 0;
        startedUtc = DateTime.UtcNow;
        randomState = random!.State;
        clock = h.Clock.Read();
        assisted = h.Assisted;
        start = RunStart.Capture(h.Settings);
        ball = scene.Find(NodoCentral)?.Transform;
        tracker = new RunTracker((GameHost)h, scene, start.StoredCoins);
    }

    private void End(bool closed)
    {
        var t = tracker!;
        tracker = null;
        var summary = t.End(closed);
        var recording = new RunRecording
        {
            ContentVersion = contentVersion!,
            StartedUtc = startedUtc,
            RandomState = randomState,
            Clock = clock,
            Start = start,
            Names = names.ToArray(),
            Frames = frames.ToArray(),
            AdAnswers = answers.ToArray(),
            Path = ghost.Build(),
            Summary = summary,
            Assisted = assisted,
        };
        Last = recording;
        Saved?.Invoke(recording);
    }

    private void OnFrameStarting(float dt)
    {
        if (tracker is null) return;
        try
        {
            WriteFrame(dt, host!.Input);
        }
        catch (Exception ex)
        {
            Drop(ex);
        }
    }

    private void WriteFrame(float dt, InputState input)
    {
        byte flags = 0;
        uint dtBits = BitConverter.SingleToUInt32Bits(dt);
        int ms = 0;
        if (dtBits != lastDtBits) flags |= FrameCodes.IsWholeMilliseconds(dt, out ms) ? FrameCodes.DtMilliseconds : FrameCodes.DtRaw;
        var tilt = input.Acceleration;
        if (tilt != lastTilt) flags |= FrameCodes.Tilt;
        if (TouchesChanged(input)) flags |= FrameCodes.Touches;
        if (input.ScreenWidth != lastWidth || input.ScreenHeight != lastHeight) flags |= FrameCodes.Screen;

        frames.WriteByte(flags);
        if ((flags & FrameCodes.DtMilliseconds) != 0) frames.WriteVarUInt((uint)ms);
        if ((flags & FrameCodes.DtRaw) != 0) frames.WriteFloat(dt);
        lastDtBits = dtBits;
        if ((flags & FrameCodes.Tilt) != 0)
        {
            int axes = 0;
            for (int a = 0; a < 3; a++)
            {
                if (tilt[a] == lastTilt[a]) continue;
                axes |= 1 << a;
                if (FrameCodes.IsWholeHundredths(tilt[a], out _) && FrameCodes.IsWholeHundredths(lastTilt[a], out _)) axes |= 8 << a;
            }
            frames.WriteByte((byte)axes);
            for (int a = 0; a < 3; a++)
            {
                if ((axes & (1 << a)) == 0) continue;
                if ((axes & (8 << a)) == 0) { frames.WriteFloat(tilt[a]); continue; }
                FrameCodes.IsWholeHundredths(tilt[a], out int k);
                FrameCodes.IsWholeHundredths(lastTilt[a], out int was);
                frames.WriteVarInt(k - was);
            }
            lastTilt = tilt;
        }
        if ((flags & FrameCodes.Touches) != 0)
        {
            int n = input.TouchCount;
            frames.WriteVarUInt((uint)n);
            if (lastTouches.Length < n) lastTouches = new Touch[n * 2];
            for (int i = 0; i < n; i++)
            {
                var t = input.GetTouch(i);
                frames.WriteVarUInt((uint)t.FingerId);
                frames.WriteByte((byte)t.Phase);
                frames.WriteFloat(t.Position.X);
                frames.WriteFloat(t.Position.Y);
                lastTouches[i] = t;
            }
            lastTouchCount = n;
        }
        if ((flags & FrameCodes.Screen) != 0)
        {
            frames.WriteVarUInt((uint)Math.Max(0, input.ScreenWidth));
            frames.WriteVarUInt((uint)Math.Max(0, input.ScreenHeight));
            lastWidth = input.ScreenWidth;
            lastHeight = input.ScreenHeight;
        }
    }

    private bool TouchesChanged(InputState input)
    {
        int n = input.TouchCount;
        if (n != lastTouchCount) return true;
        for (int i = 0; i < n; i++)
            if (input.GetTouch(i) != lastTouches[i]) return true;
        return false;
    }

    private void OnFrameEnded()
    {
        var t = tracker;
        if (t is null) return;
        try
        {
            if (t.AfterFrame() && ball != null) ghost.SampleUntil(t.GameSeconds, ball.Position);
        }
        catch (Exception ex)
        {
            Drop(ex);
        }
    }

    private void OnUiInput(Component source, int kind) => Guard(() =>
    {
        if (tracker is null || source.SceneObject.Scene != tracker.Scene) return;
        frames.WriteByte(FrameCodes.UiInput);
        frames.WriteVarUInt((uint)names.IndexOf(source.SceneObject.Path));
        frames.WriteByte((byte)kind);
    });

    internal void Answer(AdQuestion question, string placement, byte value)
    {
        if (tracker is null) return;
        answers.WriteByte((byte)question);
        answers.WriteVarUInt((uint)names.IndexOf(placement));
        answers.WriteByte(value);
    }

    /// <summary>The index a shown video's result will be filed under; results are tied to the run that showed it.</summary>
    internal int NextShow() => (runId << 16) | shows++;

    internal void Delivered(int show, ShowResult result)
    {
        if (tracker is null || show >> 16 != runId) return;
        frames.WriteByte(FrameCodes.VideoResult);
        frames.WriteVarUInt((uint)(show & 0xFFFF));
        frames.WriteByte((byte)result);
    }

    private void Guard(Action a)
    {
        try { a(); }
        catch (Exception ex) { Drop(ex); }
    }

    /// <summary>A fault in recording must never cost the player the run: that recording is given up.</summary>
    private void Drop(Exception ex)
    {
        tracker = null;
        log.Log($"replays: this run is not recorded ({ex.GetType().Name}: {ex.Message})");
    }
}
