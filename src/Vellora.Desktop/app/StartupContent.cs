using Vellora.Game;
using Vellora.Host;
using Vellora.Host.Services;
using Vellora.Host.UI;

namespace Vellora.Desktop;

/// <summary>
/// The game's own files that every start reads before a frame runs: the scenes' build list, config.json and texts.json.
/// A fault in any of them is one message naming the file, never a stack trace.
/// </summary>
public sealed class StartupContent
{
    private StartupContent(ISceneSource scenes, GameConfig config, UiTexts texts)
    {
        Scenes = scenes;
        Config = config;
        Texts = texts;
    }

    public ISceneSource Scenes { get; }
    public GameConfig Config { get; }
    /// <summary>The texts the player reads, in Spanish and English (texts.json).</summary>
    public UiTexts Texts { get; }

    /// <summary>The content, or null with <paramref name="failure"/> saying what is wrong (already prefixed "vellora: ").</summary>
    public static StartupContent? Load(ISceneSource? scenesOverride, Action<string> log, out string failure)
    {
        failure = "";
        try
        {
            var scenes = scenesOverride ?? GameScenes.Create(log);
            var configPath = Path.Combine(GameComponents.ContentRoot, "config.json");
            var config = SafeFile.Exists(configPath) ? GameConfig.Load(configPath) : GameConfig.Empty;
            var textsPath = Path.Combine(GameComponents.ContentRoot, "texts.json");
            var texts = SafeFile.Exists(textsPath) ? UiTexts.Load(textsPath) : new UiTexts();
            return new StartupContent(scenes, config, texts);
        }
        catch (Exception ex) when (ex is SceneLoadException or InvalidDataException)
        {
            failure = $"vellora: the game's content cannot be loaded:{(ex.Message.Contains('\n') ? "\n" : " ")}{ex.Message}";
            return null;
        }
    }
}
