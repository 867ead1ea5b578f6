namespace Vellora.Host.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>Unlit objects ignore the light from above (glows, effects).</summary>
    public bool unlit;
    /// <summary>Drawn translucent after all opaque objects (the jelly ball).</summary>
    public bool translucent;
}
