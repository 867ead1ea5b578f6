using Vellora.Host.Rendering;

namespace Vellora.Host.UI;

/// <summary>A picture (by name) tinted with a colour; alpha below 1 is see-through.</summary>
public sealed class Icon : Component
{
    public string sprite = "";
    public Color color = Color.White;
    /// <summary>Keeps the picture's own proportions inside the rectangle.</summary>
    public bool preserveAspect = true;
    /// <summary>Left out while a dimming panel is shown above it: a hint has nothing to say over a menu.</summary>
    public bool hideUnderPanels;
}
