using Vellora.Host.Testing;

namespace Vellora.Host.Tests.Support;

/// <summary>One log shared by a test's recorders. Its own class, so copies of a recorder keep writing to it (copied lists are the copy's own).</summary>
public sealed class CallLog : List<string>
{
    public IEnumerable<string> Without(string phase) => this.Where(l => !l.EndsWith("." + phase, StringComparison.Ordinal));
}

/// <summary>Writes every callback it gets into a shared log, as "name.phase".</summary>
public sealed class Recorder : Component
{
    public CallLog Log = new();
    public string Label = "";
    public Action<Recorder>? onStart;
    public Action<Recorder>? onTick;

    private string Id => Label.Length > 0 ? Label : SceneObject.Name;

    public override void OnStart()
    {
        Log.Add(Id + ".start");
        onStart?.Invoke(this);
    }

    public override void OnPhysicsStep() => Log.Add(Id + ".phys");

    public override void OnFrameTick()
    {
        Log.Add(Id + ".tick");
        onTick?.Invoke(this);
    }

    public override void OnDestroy() => Log.Add(Id + ".destroy");
}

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
