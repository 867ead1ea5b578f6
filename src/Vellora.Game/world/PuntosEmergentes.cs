using System.Numerics;
using Vellora.Host;

namespace Vellora.Game;

/// <summary>A floating score text: drifts up one unit per second and is gone two seconds after it appeared.</summary>
public sealed class PuntosEmergentes : Component
{
    public const float Vida = 2f;

    public override void OnFrameTick()
    {
        Transform.Translate(new Vector3(0, Clock.FrameTime, 0));
        // asked again every tick; the earliest request decides, so the first tick sets the end
        Scene.Remove(SceneObject, Vida);
    }
}
