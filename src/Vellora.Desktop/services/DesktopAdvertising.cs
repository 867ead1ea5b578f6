using Vellora.Game;
using Vellora.Host;
using Vellora.Host.Services;

namespace Vellora.Desktop;

/// <summary>
/// No ad network exists on the desktop: this stands in for one. Placements load for a moment after start-up
/// and after each showing; a video is a full-window test overlay with a countdown. Closing the rewarded
/// video early skips the reward; watching to the end finishes it. Completions reach the game on the main loop.
/// </summary>
public sealed class DesktopAdvertising : IAdvertising
{
    public const float LoadSeconds = 1.5f;
    public const float VideoSeconds = 5f;

    private readonly bool enabled;
    private readonly IDebugLog log;
    private readonly Dictionary<string, double> readyAt = new();
    private GameHost? host;
    private double now;

    public DesktopAdvertising(bool enabled, IDebugLog log)
    {
        this.enabled = enabled;
        this.log = log;
    }

    public void Attach(GameHost h) => host = h;

    public bool IsInitialized { get; private set; }

    /// <summary>The video on screen, if any.</summary>
    public Showing? Current { get; private set; }

    public sealed class Showing(string placement, Action<ShowResult>? done)
    {
        public string Placement { get; } = placement;
        public Action<ShowResult>? Done { get; } = done;
        public float Elapsed { get; internal set; }
        public float Duration => VideoSeconds;
        public float Remaining => MathF.Max(0, Duration - Elapsed);
        public bool Rewarded => Placement == SceneContract.RewardedVideoPlacement;
    }

    public void Initialize(string gameId, bool testMode)
    {
        if (IsInitialized) return;
        IsInitialized = true;
        foreach (var p in SceneContract.AdPlacements) readyAt[p] = now + LoadSeconds;
        log.Log(enabled
            ? $"ads: simulated service started (test mode {(testMode ? "on" : "off")}); videos are test overlays"
            : "ads: switched off (--ads off): no video will be ready");
    }

    public bool IsReady(string placementId) =>
        enabled && IsInitialized && Current is null && readyAt.TryGetValue(placementId, out var at) && now >= at;

    public PlacementContent? GetPlacementContent(string placementId) =>
        IsReady(placementId) ? new Video(this, placementId) : null;

    /// <summary>Advances the loading and the video on screen by one frame's real time.</summary>
    public void Update(float realDelta)
    {
        if (!float.IsFinite(realDelta)) realDelta = 0;
        now += Math.Max(0, realDelta);
        if (Current is { } c)
        {
            // watched time is clamped as the game clock clamps a frame: a stall (the process stopped, the
            // machine asleep) is not watching
            c.Elapsed += Math.Clamp(realDelta, 0, Clock.MaxRealDelta);
            if (c.Elapsed >= c.Duration) Finish(ShowResult.Finished);
        }
    }

    /// <summary>The player closed the video.</summary>
    public void Close()
    {
        if (Current is { } c) Finish(c.Elapsed >= c.Duration ? ShowResult.Finished : ShowResult.Skipped);
    }

    private void Show(string placement, Action<ShowResult>? done)
    {
        if (Current != null || !IsReady(placement))
        {
            log.Log($"ads: {placement} cannot show now");
            if (done != null) Post(() => done(ShowResult.Failed));
            return;
        }
        log.Log($"ads: showing a test video ({placement})");
        Current = new Showing(placement, done);
    }

    private void Finish(ShowResult result)
    {
        var c = Current!;
        Current = null;
        readyAt[c.Placement] = now + LoadSeconds;
        log.Log($"ads: {c.Placement} {result.ToString().ToUpperInvariant()}");
        if (c.Done is { } done) Post(() => done(result));
    }

    private void Post(Action a)
    {
        if (host is null) throw new InvalidOperationException("the advertising service is not attached to a host");
        host.Post(a);
    }

    private sealed class Video(DesktopAdvertising owner, string id) : ShowAdPlacementContent
    {
        public override string PlacementId => id;
        public override void Show(Action<ShowResult>? finished) => owner.Show(id, finished);
    }
}
