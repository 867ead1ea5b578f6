using Vellora.Host.Testing;

namespace Vellora.Host.Tests.Support;

public static class TestScenes
{
    /// <summary>A driver over scenes built in code; every Recorder made with <see cref="Rec"/> writes to one log.</summary>
    public static HeadlessDriver Driver(params Action<Scene>[] builds) =>
        new(new CodeSceneSource(builds.Select((b, i) => ("scene" + i, b)).ToArray()));

    public static Recorder Rec(this Scene scene, string name, CallLog log, SceneObject? parent = null)
    {
        var r = scene.CreateObject(name, parent).AddComponent<Recorder>();
        r.Log = log;
        return r;
    }
}
