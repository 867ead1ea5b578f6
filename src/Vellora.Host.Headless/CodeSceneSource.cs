using Vellora.Host.Media;

namespace Vellora.Host.Headless;

/// <summary>Scenes built in code, for tests and tools.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly (string name, Action<Scene> build)[] scenes;

    public CodeSceneSource(params (string name, Action<Scene> build)[] scenes) => this.scenes = scenes;

    public int Count => scenes.Length;

    /// <summary>Code-built scenes name no clips unless a test registers some.</summary>
    public SoundClips Clips { get; init; } = new();
    public string NameOf(int buildIndex) => scenes[buildIndex].name;

    public Scene Load(GameHost host, int buildIndex)
    {
        var scene = new Scene(host, scenes[buildIndex].name, buildIndex);
        scenes[buildIndex].build(scene);
        return scene;
    }
}
