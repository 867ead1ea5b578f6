using System.Numerics;

namespace Vellora.Host.Rendering;

/// <summary>A camera-facing picture in the world (shield on the ball, explosions).</summary>
public sealed class SpriteRenderer : Renderer
{
    public string sprite = "";
    public Vector2 size = Vector2.One;
}
