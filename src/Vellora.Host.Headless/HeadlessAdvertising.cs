using Vellora.Host.Services;

namespace Vellora.Host.Headless;

/// <summary>
/// Advertising in a run without a window: a placement has a video when it was made ready, and a shown video
/// ends on the next frame with <see cref="NextResult"/>.
/// </summary>
public class HeadlessAdvertising : IAdvertising
{
    private readonly Dictionary<string, bool> ready = new();
    private GameHost? host;

    public bool IsInitialized { get; private set; }

    /// <summary>The result the next shown video reports.</summary>
    public ShowResult NextResult { get; set; } = ShowResult.Finished;

    /// <summary>Completions are posted to this host's main loop.</summary>
    public void Attach(GameHost h) => host = h;

    public virtual void Initialize(string gameId, bool testMode) => IsInitialized = true;

    public void SetReady(string placementId, bool isReady) => ready[placementId] = isReady;

    public bool IsReady(string placementId) => ready.TryGetValue(placementId, out var r) && r;

    public virtual PlacementContent? GetPlacementContent(string placementId) => IsReady(placementId) ? VideoFor(placementId) : null;

    /// <summary>A video on this placement, whose showing goes to <see cref="OnShow"/>.</summary>
    protected PlacementContent VideoFor(string placementId) => new Video(this, placementId);

    /// <summary>A video was shown: it ends on the next frame.</summary>
    protected virtual void OnShow(string placement, Action<ShowResult>? done) => Complete(done, NextResult);

    /// <summary>Hands a video's result to the game at the start of the next frame.</summary>
    protected void Complete(Action<ShowResult>? done, ShowResult result)
    {
        if (done is null) return;
        if (host is null) throw new InvalidOperationException("headless advertising is not attached to a host");
        host.Post(() => done(result));
    }

    private sealed class Video(HeadlessAdvertising owner, string id) : ShowAdPlacementContent
    {
        public override string PlacementId => id;
        public override void Show(Action<ShowResult>? finished) => owner.OnShow(id, finished);
    }
}
