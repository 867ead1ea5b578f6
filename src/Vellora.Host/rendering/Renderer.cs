namespace Vellora.Host.Rendering;

/// <summary>Anything drawn in the world; hidden while disabled.</summary>
public abstract class Renderer : Component
{
    public Color color = Color.White;
}
