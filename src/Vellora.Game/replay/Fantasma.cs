using System.Numerics;
using Vellora.Host.Rendering;
using Vellora.Host;
namespace Vellora.Game;

/// <summary>
/// The ghost of the best run: a see-through ball that goes where that run's ball went, at the same game time
/// since the start, so the player races it. It has no collider and no body: it never touches anything.
/// </summary>
public sealed class Fantasma : Component
{
    public const string Etiqueta = "Fantasma";

    /// <summary>
    /// Depth of the ghost, a little behind the ball. Both are see-through and drawn in scene order without
    /// writing depth, so the ghost's file comes first in the game scene: the ball is drawn over it.
    /// </summary>
    public float profundidad = 0.3f;

    private MeshRenderer? dibujo;
    private GhostPath? siguiendo;
    private double inicio;

    public override void OnStart()
    {
        dibujo = GetComponent<MeshRenderer>();
        siguiendo = Host.Services.FrontEnd.Get<IRunShelf>()?.Ghost();
        // the run's clock started when the scene loaded, one frame before this
        inicio = Clock.GameTime - Clock.FrameTime;
        Colocar();
    }

    public override void OnFrameTick() => Colocar();

    private void Colocar()
    {
        if (dibujo is null) return;
        if (siguiendo != null && siguiendo.TryAt((float)(Clock.GameTime - inicio), out var p))
        {
            Transform.Position = new Vector3(p.X, p.Y, profundidad);
            dibujo.Enabled = true;
        }
        else dibujo.Enabled = false;
    }
}
