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
