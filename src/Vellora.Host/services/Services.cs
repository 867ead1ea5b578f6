using Vellora.Host.Media;

namespace Vellora.Host.Services;

/// <summary>The platform facilities a host hands to the game. The front end or a test driver fills them.</summary>
public sealed class HostServices
{
    public required ISettingsStore Settings { get; init; }
    public required IDebugLog Log { get; init; }
    public IAdvertising Ads { get; init; } = new NoAdvertising();
    public IShareSheet ShareSheet { get; init; } = new NoShareSheet();
    public IApplication App { get; init; } = new NullApplication();
    public IRandomSource Random { get; init; } = new SeededRandom(0);
    public IAudioOutput Audio { get; init; } = new SilentAudio();
    public GameConfig Config { get; init; } = GameConfig.Empty;
}

/// <summary>The device's persistent store of integers under string keys.</summary>
public interface ISettingsStore
{
    int GetInt(string key, int defaultValue = 0);
    bool HasKey(string key);
    void SetInt(string key, int value);
    /// <summary>Writes every pending change to permanent storage.</summary>
    void Flush();
}

public interface IDebugLog
{
    void Log(string line);
}

public enum ScreenSleep { NeverSleep, SystemSetting }

/// <summary>Application services: links, quitting, the screen-sleep setting.</summary>
public interface IApplication
{
    void OpenUrl(string url);
    void Quit();
    ScreenSleep ScreenSleep { get; set; }
}

/// <summary>Uniform random numbers.</summary>
public interface IRandomSource
{
    /// <summary>An integer from min (included) to max (excluded).</summary>
    int Range(int minInclusive, int maxExclusive);
    /// <summary>A float from min to max, both included.</summary>
    float Range(float minInclusive, float maxInclusive);
}

public enum ShowResult { Failed, Skipped, Finished }

/// <summary>What a placement holds right now; only a <see cref="ShowAdPlacementContent"/> can be shown.</summary>
public abstract class PlacementContent
{
    public abstract string PlacementId { get; }
}

public abstract class ShowAdPlacementContent : PlacementContent
{
    /// <summary>Shows the video; the completion, if any, arrives later on the main loop, never inside this call.</summary>
    public abstract void Show(Action<ShowResult>? finished);
}

/// <summary>The advertising service: placements "video" and "rewardedVideo".</summary>
public interface IAdvertising
{
    void Initialize(string gameId, bool testMode);
    bool IsInitialized { get; }
    bool IsReady(string placementId);
    PlacementContent? GetPlacementContent(string placementId);
}

public enum ShareResult { Closed }

public sealed class ShareRequest
{
    public string Text { get; set; } = "";
    public string Url { get; set; } = "";
    /// <summary>Where a popover sheet would point: the last touch, in pixels.</summary>
    public System.Numerics.Vector2 Anchor { get; set; }
}

/// <summary>The operating system's share sheet.</summary>
public interface IShareSheet
{
    /// <summary>Shows the sheet; the completion arrives once, later, on the main loop.</summary>
    void Show(ShareRequest request, Action<ShareResult>? completed);
}

/// <summary>Settings beyond the scene: the advertising identifier and the links (content/config.json).</summary>
public sealed partial class GameConfig
{
    public static readonly GameConfig Empty = new(new Dictionary<string, string>());

    private readonly IReadOnlyDictionary<string, string> values;

    public GameConfig(IReadOnlyDictionary<string, string> values) => this.values = values;

    public string Get(string key) =>
        values.TryGetValue(key, out var v) ? v : throw new KeyNotFoundException($"config.json has no \"{key}\"");

    public string? GetOrNull(string key) => values.TryGetValue(key, out var v) ? v : null;
}

internal sealed class NoAdvertising : IAdvertising
{
    public bool IsInitialized { get; private set; }
    public void Initialize(string gameId, bool testMode) => IsInitialized = true;
    public bool IsReady(string placementId) => false;
    public PlacementContent? GetPlacementContent(string placementId) => null;
}

internal sealed class NoShareSheet : IShareSheet
{
    public void Show(ShareRequest request, Action<ShareResult>? completed) { }
}

internal sealed class NullApplication : IApplication
{
    public ScreenSleep ScreenSleep { get; set; } = ScreenSleep.SystemSetting;
    public void OpenUrl(string url) { }
    public void Quit() { }
}

/// <summary>A seedable uniform source (xorshift), so runs replay.</summary>
public sealed class SeededRandom : IRandomSource
{
    private ulong state;

    public SeededRandom(int seed) => state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x2545F4914F6CDD1DUL;

    private ulong Next()
    {
        state ^= state << 13;
        state ^= state >> 7;
        state ^= state << 17;
        return state;
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)(Next() % span));
    }

    public float Range(float minInclusive, float maxInclusive)
    {
        // 24 bits over [0, 1] inclusive of both ends
        float u = (Next() >> 40) / (float)((1 << 24) - 1);
        return minInclusive + (maxInclusive - minInclusive) * u;
    }
}
