/*
 * Do-nothing advertising, share sheet and application, so game code can call these services
 * without null checks when a host supplies none.
 */
namespace Vellora.Host.Services;

internal sealed class NoAdvertising : IAdvertising
{
    public bool IsInitialized { get; private set; }
    public void Initialize(string gameId, bool testMode) => IsInitialized = true;
    public bool IsReady(string placementId) => false;
    public PlacementContent? GetPlacementContent(string placementId) => null;
}

/// <summary>
/// Nothing is shown and completed is never invoked.
/// </summary>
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
