namespace Vellora.Host.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>Unlit objects ignore the light from above (glows, effects).</summary>
    public bool unlit;
    /// <summary>Drawn translucent after all opaque objects (the jelly ball).</summary>
    public bool translucent;
    /// <summary>
    /// A look the front end draws in its own way: "jelly" (the ball's glossy skin), "bubble" (a shield around
    /// it), "rock" (stone with relief); empty for plain lit colour. Only the drawing changes, never a collider.
    /// </summary>
    public string material = "";
}
