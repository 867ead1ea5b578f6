namespace Vellora.Host.Tests.Support;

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
