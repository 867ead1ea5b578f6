using System.Numerics;
using Vellora.Host;

namespace Vellora.Game;

/// <summary>
/// A piece of side wall that jumps 60 up once it has dropped out of sight, so a few pieces make an endless wall.
/// </summary>
public sealed class MovimientoParedesFuera : Component
{
    public const float Umbral = -8f;
    public const float Salto = 60f;

    public SceneObject camaraPorAbajo = null!;

    public override void OnStart() => camaraPorAbajo = Scene.Find(SceneContract.LowerCameraLimit)!;

    public override void OnFrameTick()
    {
        var p = Transform.Position;
        // one jump per tick: a piece left far behind catches up over several ticks
        if (p.Y - camaraPorAbajo.Transform.Position.Y < Umbral)
            Transform.Position = new Vector3(p.X, p.Y + Salto, p.Z);
    }
}
