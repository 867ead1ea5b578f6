namespace Vellora.Host;

/// <summary>Where scenes come from by build index: the scene files listed in build.json, or a test's own builder.</summary>
public interface ISceneSource
{
    int Count { get; }
    string NameOf(int buildIndex);
    /// <summary>Builds the scene's objects (not started: the frame loop starts them).</summary>
    Scene Load(GameHost host, int buildIndex);
    /// <summary>The sound clips these scenes may name.</summary>
    Media.SoundClips Clips { get; }
}
