using System.Reflection;

namespace Vellora.Host.UI;

/// <summary>A call bound in the scene: a public no-argument operation of a component.</summary>
public sealed class Binding
{
    private Action? compiled;

    public Binding(Component target, MethodInfo method)
    {
        Target = target;
        Method = method;
    }

    public Component Target { get; }
    public MethodInfo Method { get; }

    /// <summary>Invokes the operation; a throw is logged by the host and the frame goes on.</summary>
    public void Invoke()
    {
        compiled ??= Method.CreateDelegate<Action>(Target);
        Target.Host.Guarded(Target, Method.Name, compiled);
    }

    internal Binding Remapped(IReadOnlyDictionary<object, object> map) =>
        map.TryGetValue(Target, out var t) ? new Binding((Component)t, Method) : this;

    public override string ToString() => $"{Target.SceneObject.Path}:{Target.GetType().Name}.{Method.Name}";
}
