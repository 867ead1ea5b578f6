/*
 * Default advertising in HostServices: Initialize only sets the flag, and no placement is ever
 * ready or has content.
 */
namespace Vellora.Host.Services;

internal sealed class NoAdvertising : IAdvertising
{
    public bool IsInitialized { get; private set; }
    public void Initialize(string gameId, bool testMode) => IsInitialized = true;
    public bool IsReady(string placementId) => false;
    public PlacementContent? GetPlacementContent(string placementId) => null;
}
