namespace Vellora.Host.Tests.Physics;

/// <summary>Runs a test's action on every physics step, before the engine steps.</summary>
internal sealed class EveryStep : Component
{
    public Action<EveryStep>? Act;
    public int Count;

    public override void OnPhysicsStep()
    {
        Count++;
        Act?.Invoke(this);
    }
}
