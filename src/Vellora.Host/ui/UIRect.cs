using System.Numerics;

namespace Vellora.Host.UI;

/// <summary>
/// A UI element's rectangle relative to its parent's: anchors are fractions of the parent (0,0 top-left),
/// offsets are reference pixels added to the anchored corners.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 offsetMin = new(-50, -50);
    public Vector2 offsetMax = new(50, 50);

    /// <summary>The rectangle on the reference canvas, through the parents' rectangles.</summary>
    public UiRectangle Resolve()
    {
        var parent = Transform.Parent?.SceneObject.GetComponent<UIRect>();
        var p = parent?.Resolve() ?? new UiRectangle(0, 0, ReferenceCanvas.Width, ReferenceCanvas.Height);
        float x0 = p.X + anchorMin.X * p.Width + offsetMin.X;
        float y0 = p.Y + anchorMin.Y * p.Height + offsetMin.Y;
        float x1 = p.X + anchorMax.X * p.Width + offsetMax.X;
        float y1 = p.Y + anchorMax.Y * p.Height + offsetMax.Y;
        return new UiRectangle(x0, y0, x1 - x0, y1 - y0);
    }
}
