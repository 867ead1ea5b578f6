using Vellora.Host.Services;

namespace Vellora.Host.Testing;

/// <summary>An advertising service whose readiness and results a test sets. Completions arrive on the next frame.</summary>
public sealed class ScriptedAdvertising : HeadlessAdvertising
{
    private readonly List<Action<ShowResult>?> pending = new();

    public string? GameId { get; private set; }
    public bool TestMode { get; private set; }
    public int InitializeCount { get; private set; }

    /// <summary>Results per placement, ahead of <see cref="HeadlessAdvertising.NextResult"/>.</summary>
    public Dictionary<string, ShowResult> ResultFor { get; } = new();

    /// <summary>Whether a placement hands out content of another kind than a video.</summary>
    public HashSet<string> NotAVideo { get; } = new();

    /// <summary>Placements shown, in order.</summary>
    public List<string> Shown { get; } = new();

    /// <summary>When false, shown videos never complete until <see cref="CompletePending"/> is called.</summary>
    public bool AutoComplete { get; set; } = true;

    public override void Initialize(string gameId, bool testMode)
    {
        base.Initialize(gameId, testMode);
        GameId = gameId;
        TestMode = testMode;
        InitializeCount++;
    }

    public override PlacementContent? GetPlacementContent(string placementId)
    {
        if (!IsReady(placementId)) return null;
        return NotAVideo.Contains(placementId) ? new OtherContent(placementId) : VideoFor(placementId);
    }

    /// <summary>Completes every video that is still showing, with the given result, on the next frame.</summary>
    public void CompletePending(ShowResult result)
    {
        foreach (var done in pending) Complete(done, result);
        pending.Clear();
    }

    protected override void OnShow(string placement, Action<ShowResult>? done)
    {
        Shown.Add(placement);
        if (!AutoComplete) { pending.Add(done); return; }
        Complete(done, ResultFor.TryGetValue(placement, out var r) ? r : NextResult);
    }

    private sealed class OtherContent(string id) : PlacementContent
    {
        public override string PlacementId => id;
    }
}
