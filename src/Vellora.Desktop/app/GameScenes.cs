using Vellora.Game;
using Vellora.Host;

namespace Vellora.Desktop;

/// <summary>Where the window's scenes come from.</summary>
public static class GameScenes
{
    public static string ScenesFolder => Path.Combine(GameComponents.ContentRoot, "scenes");

    /// <summary>The shipped scenes; in development builds, the front end's preview scene when none are there yet.</summary>
    /// <exception cref="SceneLoadException">build.json is there but faulty.</exception>
    public static ISceneSource Create(Action<string> log)
    {
        if (Vellora.Host.Services.SafeFile.Exists(Path.Combine(ScenesFolder, SceneFileSource.BuildFileName)))
            return new SceneFileSource(ScenesFolder, GameComponents.CreateRegistry());
#if DEBUG
        log($"scenes: no {SceneFileSource.BuildFileName} in {ScenesFolder}; showing the front end's preview scene");
        return new Vellora.Host.Headless.CodeSceneSource(("preview", PreviewScene.Build));
#else
        throw new SceneLoadException($"{SceneFileSource.BuildFileName}: not found in {ScenesFolder}");
#endif
    }
}
