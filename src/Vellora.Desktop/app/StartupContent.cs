using Vellora.Game;
using Vellora.Host;
using Vellora.Host.Services;

namespace Vellora.Desktop;

/// <summary>
/// The game's own files that every start reads before a frame runs: the scenes' build list and config.json.
/// A fault in any of them is one message naming the file, never a stack trace.
/// </summary>
public sealed class StartupContent
{
    private StartupContent(ISceneSource scenes, GameConfig config)
    {
        Scenes = scenes;
        Config = config;
    }

    public ISceneSource Scenes { get; }
    public GameConfig Config { get; }

    /// <summary>The content, or null with <paramref name="failure"/> saying what is wrong (already prefixed "vellora: ").</summary>
    public static StartupContent? Load(ISceneSource? scenesOverride, Action<string> log, out string failure)
    {
        failure = "";
        try
        {
            var scenes = scenesOverride ?? GameScenes.Create(log);
            var configPath = Path.Combine(GameComponents.ContentRoot, "config.json");
            var config = SafeFile.Exists(configPath) ? GameConfig.Load(configPath) : GameConfig.Empty;
            return new StartupContent(scenes, config);
        }
        catch (Exception ex) when (ex is SceneLoadException or InvalidDataException)
        {
            failure = $"vellora: the game's content cannot be loaded:{(ex.Message.Contains('\n') ? "\n" : " ")}{ex.Message}";
            return null;
        }
    }
}
