namespace Vellora.Host.Rendering;

/// <summary>A text drawn in the 3D world, facing the camera.</summary>
public sealed class WorldText : Renderer
{
    public string text = "";
    /// <summary>Height of a line in world units.</summary>
    public float size = 1f;
    public string font = "";
    /// <summary>Left out while a dimming panel covers the game (floating scores over a menu).</summary>
    public bool hideUnderPanels;
}
