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
    /// <summary>The texts the player reads, in the language the player chose.</summary>
    public UI.UiTexts Texts { get; init; } = new();
    /// <summary>Rows a front end adds to the game's settings page, or none.</summary>
    public UI.ISettingsRows? FrontEndSettings { get; init; }
    /// <summary>The game's own services that a front end provides (the kept runs, for one), by type.</summary>
    public ServiceTable FrontEnd { get; init; } = new();
}
