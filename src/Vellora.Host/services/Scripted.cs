namespace Vellora.Host.Services;

/// <summary>An advertising service whose readiness and results a test sets. Completions arrive on the next frame.</summary>
public sealed class ScriptedAdvertising : IAdvertising
{
    private readonly Dictionary<string, bool> ready = new();
    private GameHost? host;

    public bool IsInitialized { get; private set; }
    public string? GameId { get; private set; }
    public bool TestMode { get; private set; }
    public int InitializeCount { get; private set; }

    /// <summary>The result the next shown video reports (per placement via <see cref="ResultFor"/>).</summary>
    public ShowResult NextResult { get; set; } = ShowResult.Finished;
    public Dictionary<string, ShowResult> ResultFor { get; } = new();

    /// <summary>Whether a placement hands out content of another kind than a video.</summary>
    public HashSet<string> NotAVideo { get; } = new();

    /// <summary>Placements shown, in order.</summary>
    public List<string> Shown { get; } = new();

    /// <summary>When false, shown videos never complete until <see cref="CompletePending"/> is called.</summary>
    public bool AutoComplete { get; set; } = true;

    private readonly List<(string placement, Action<ShowResult>? done)> pending = new();

    internal void Attach(GameHost h) => host = h;

    public void Initialize(string gameId, bool testMode)
    {
        IsInitialized = true;
        GameId = gameId;
        TestMode = testMode;
        InitializeCount++;
    }

    public void SetReady(string placementId, bool isReady) => ready[placementId] = isReady;

    public bool IsReady(string placementId) => ready.TryGetValue(placementId, out var r) && r;

    public PlacementContent? GetPlacementContent(string placementId)
    {
        if (!IsReady(placementId)) return null;
        return NotAVideo.Contains(placementId) ? new OtherContent(placementId) : new Video(this, placementId);
    }

    /// <summary>Completes every video that is still showing, with the given result, on the next frame.</summary>
    public void CompletePending(ShowResult result)
    {
        foreach (var (_, done) in pending)
            if (done != null) Post(() => done(result));
        pending.Clear();
    }

    private void Post(Action a)
    {
        if (host is null) throw new InvalidOperationException("scripted advertising is not attached to a host");
        host.Post(a);
    }

    private void OnShow(string placement, Action<ShowResult>? done)
    {
        Shown.Add(placement);
        if (!AutoComplete) { pending.Add((placement, done)); return; }
        var result = ResultFor.TryGetValue(placement, out var r) ? r : NextResult;
        if (done != null) Post(() => done(result));
    }

    private sealed class Video(ScriptedAdvertising owner, string id) : ShowAdPlacementContent
    {
        public override string PlacementId => id;
        public override void Show(Action<ShowResult>? finished) => owner.OnShow(id, finished);
    }

    private sealed class OtherContent(string id) : PlacementContent
    {
        public override string PlacementId => id;
    }
}

/// <summary>A share sheet that records requests and closes on the next frame.</summary>
public sealed class ScriptedShareSheet : IShareSheet
{
    private GameHost? host;

    public List<ShareRequest> Requests { get; } = new();

    internal void Attach(GameHost h) => host = h;

    public void Show(ShareRequest request, Action<ShareResult>? completed)
    {
        Requests.Add(request);
        if (completed != null && host != null) host.Post(() => completed(ShareResult.Closed));
    }
}

/// <summary>Application services that only record what was asked.</summary>
public sealed class RecordingApplication : IApplication
{
    public List<string> OpenedUrls { get; } = new();
    public bool QuitRequested { get; private set; }
    public ScreenSleep ScreenSleep { get; set; } = ScreenSleep.SystemSetting;
    public List<ScreenSleep> ScreenSleepHistory { get; } = new();

    public void OpenUrl(string url) => OpenedUrls.Add(url);
    public void Quit() => QuitRequested = true;

    ScreenSleep IApplication.ScreenSleep
    {
        get => ScreenSleep;
        set { ScreenSleep = value; ScreenSleepHistory.Add(value); }
    }
}

/// <summary>A debug log kept in memory (and optionally echoed), for tests and the headless summary.</summary>
public sealed class MemoryLog : IDebugLog
{
    private readonly IDebugLog? echo;

    public MemoryLog(IDebugLog? echo = null) => this.echo = echo;

    public List<string> Lines { get; } = new();

    public void Log(string line)
    {
        Lines.Add(line);
        echo?.Log(line);
    }

    public bool Contains(string line) => Lines.Contains(line);
    public int Count(string line) => Lines.Count(l => l == line);
    public IEnumerable<string> StartingWith(string prefix) => Lines.Where(l => l.StartsWith(prefix, StringComparison.Ordinal));
    public void Clear() => Lines.Clear();
}

/// <summary>A settings store in memory only, for tests that do not look at files.</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, int> values = new();
    public int FlushCount { get; private set; }
    public IReadOnlyDictionary<string, int> Flushed => flushed;
    private Dictionary<string, int> flushed = new();

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;
    public bool HasKey(string key) => values.ContainsKey(key);
    public void SetInt(string key, int value) => values[key] = value;

    public void Flush()
    {
        FlushCount++;
        flushed = new Dictionary<string, int>(values);
    }
}
