using Vellora.Host.Services;

namespace Vellora.Host.Testing;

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

    /// <summary>Completions are posted to this host's main loop.</summary>
    public void Attach(GameHost h) => host = h;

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
