using System.Numerics;
using Vellora.Host;
using Vellora.Host.Input;
using Vellora.Host.Physics;

namespace Vellora.Game;

/// <summary>Turns tilt or a held finger into a sideways force on one body of the ball.</summary>
public class MovimientoBola : Component
{
    public RigidBody rb = null!;
    public float speed;
    /// <summary>Steering strength in touch mode, before the clamp to 1.</summary>
    public float sensibilidadTactil;
    /// <summary>-1 left half, +1 right half, 0 no touch.</summary>
    public float direccion;
    public Vector3 dir;

    public override void OnFrameTick()
    {
        var input = Host.Input;
        if (input.TouchCount < 1) return;
        var touch = input.GetTouch(0);
        if (touch.Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary)
        {
            // integer halving: on an odd width the middle pixel column belongs to the right
            float half = input.ScreenWidth / 2;
            direccion = touch.Position.X < half ? -1f : 1f;
        }
        // a cancelled touch keeps the last direction until the next touch
        if (touch.Phase == TouchPhase.Ended) direccion = 0f;
    }

    public override void OnPhysicsStep()
    {
        dir = Vector3.Zero;
        if (MenuPrincipal.modoControl == 1) dir.X = Host.Input.Acceleration.X;
        else dir.X = sensibilidadTactil * direccion;
        if (dir.LengthSquared() > 1f) dir = Vector3.Normalize(dir);
        rb.AddForce(dir * speed);
    }
}
