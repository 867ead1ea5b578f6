using Vellora.Host.Rendering;

namespace Vellora.Host.UI;

/// <summary>A screen-space layer shown or hidden as a whole. Its object stays active so lookups find it.</summary>
public sealed class Panel : Component
{
    public bool shown = true;
    /// <summary>Drawn above panels with a lower order.</summary>
    public int order;
    /// <summary>A full-panel tint drawn behind its children (transparent for none).</summary>
    public Color background = Color.Clear;
}
