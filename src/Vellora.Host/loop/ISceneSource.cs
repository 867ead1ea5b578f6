namespace Vellora.Host;

/// <summary>Where scenes come from by build index: the scene files listed in build.json, or a test's own builder.</summary>
public interface ISceneSource
{
    int Count { get; }
    string NameOf(int buildIndex);
    /// <summary>Builds the scene's objects (not started: the frame loop starts them).</summary>
    Scene Load(GameHost host, int buildIndex);
}

/// <summary>Scenes built in code, for tests and tools.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly (string name, Action<Scene> build)[] scenes;

    public CodeSceneSource(params (string name, Action<Scene> build)[] scenes) => this.scenes = scenes;

    public int Count => scenes.Length;
    public string NameOf(int buildIndex) => scenes[buildIndex].name;

    public Scene Load(GameHost host, int buildIndex)
    {
        var scene = new Scene(host, scenes[buildIndex].name, buildIndex);
        scenes[buildIndex].build(scene);
        return scene;
    }
}
