using System.Numerics;
using Vellora.Host;
using Vellora.Host.Rendering;
using Vellora.Host.Services;

namespace Vellora.Game;

/// <summary>Keeps the camera level with the ball's centre, never below the start height, and the screen awake.</summary>
public class MovimientoCamara : Component, IDrawnPlacement
{
    /// <summary>Lowest camera height; it rounds to 15, where the height score is 0.</summary>
    public const float AlturaMinima = 14.67f;
    public const float DistanciaCamara = -10f;

    public Transform bolaPuntoCentral = null!;

    public override void OnStart() => Host.App.ScreenSleep = ScreenSleep.NeverSleep;

    public override void OnFrameTick()
    {
        if (bolaPuntoCentral is null || bolaPuntoCentral.SceneObject.IsDestroyed) return;
        float y = bolaPuntoCentral.Position.Y;
        // written so that a NaN height also falls back to the floor
        if (!(y > AlturaMinima)) y = AlturaMinima;
        Transform.Position = new Vector3(0f, y, DistanciaCamara);
    }

    /// <summary>Level with the ball as it is drawn, so the ball and the world scroll evenly together.</summary>
    public Vector3 DrawnPosition(float stepFraction)
    {
        if (bolaPuntoCentral is null || bolaPuntoCentral.SceneObject.IsDestroyed) return Transform.Position;
        float y = Scene.Physics.DrawnPosition(bolaPuntoCentral, stepFraction).Y;
        if (!(y > AlturaMinima)) y = AlturaMinima;
        return new Vector3(0f, y, DistanciaCamara);
    }
}
