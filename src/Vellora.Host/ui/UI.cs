using System.Numerics;
using System.Reflection;
using Vellora.Host.Rendering;

namespace Vellora.Host.UI;

/// <summary>
/// The UI's reference canvas: 1080 × 1920 portrait, origin top-left, y down, in reference pixels.
/// The front end letterboxes it into the window.
/// </summary>
public static class ReferenceCanvas
{
    public const float Width = 1080;
    public const float Height = 1920;
}

public readonly record struct UiRectangle(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
}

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

/// <summary>A screen-space layer shown or hidden as a whole. Its object stays active so lookups find it.</summary>
public sealed class Panel : Component
{
    public bool shown = true;
    /// <summary>Drawn above panels with a lower order.</summary>
    public int order;
    /// <summary>A full-panel tint drawn behind its children (transparent for none).</summary>
    public Color background = Color.Clear;

    public bool IsShown => shown;
    public void Show() => shown = true;
    public void Hide() => shown = false;
    public void SetShown(bool value) => shown = value;
}

public enum TextAlign { Left, Center, Right }

public sealed class Label : Component
{
    private string text = "";
    public float fontSize = 48;
    public Color color = Color.White;
    public TextAlign align = TextAlign.Center;
    /// <summary>A font name from content/fonts, or empty for the default.</summary>
    public string font = "";
    public bool bold;
    /// <summary>Wrap lines to the rectangle's width.</summary>
    public bool wrap;

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    /// <summary>Sets the text from an integer without allocating when it has not changed.</summary>
    public void SetNumber(int value)
    {
        if (lastNumber == value && ReferenceEquals(text, lastNumberText)) return;
        lastNumber = value;
        lastNumberText = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        text = lastNumberText;
    }

    private int lastNumber;
    private string? lastNumberText;
}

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

/// <summary>A call bound in the scene: a public no-argument operation of a component.</summary>
public sealed class Binding
{
    private Action? compiled;

    public Binding(Component target, MethodInfo method)
    {
        Target = target;
        Method = method;
    }

    public Component Target { get; }
    public MethodInfo Method { get; }

    /// <summary>Invokes the operation; a throw is logged by the host and the frame goes on.</summary>
    public void Invoke()
    {
        compiled ??= Method.CreateDelegate<Action>(Target);
        Target.Host.Guarded(Target, Method.Name, compiled);
    }

    internal Binding Remapped(IReadOnlyDictionary<object, object> map) =>
        map.TryGetValue(Target, out var t) ? new Binding((Component)t, Method) : this;

    public override string ToString() => $"{Target.SceneObject.Path}:{Target.GetType().Name}.{Method.Name}";
}

public sealed class Button : Component
{
    public bool interactable = true;
    public Color normalColor = Color.White;
    public Color hoverColor = new(0.92f, 0.96f, 1f);
    public Color pressedColor = new(0.75f, 0.8f, 0.9f);
    public Color disabledColor = new(0.6f, 0.6f, 0.6f, 0.5f);
    /// <summary>The operations a click calls, in order.</summary>
    public Binding[] onClick = [];

    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    /// <summary>Whether a click would do anything now: interactable, enabled, object active, panels shown.</summary>
    public bool IsClickable => interactable && IsActiveAndEnabled && UiTree.IsShown(SceneObject);

    /// <summary>Presses the button as a click would; ignored when it is not clickable.</summary>
    public bool Click()
    {
        if (!IsClickable) return false;
        foreach (var b in onClick) b.Invoke();
        return true;
    }
}

public enum PointerEvent { PointerDown, PointerUp, PointerClick, PointerEnter, PointerExit }

public sealed class EventTriggerEntry
{
    public PointerEvent eventId = PointerEvent.PointerClick;
    public Binding[] callbacks = [];
}

/// <summary>Pointer events on a UI element bound to operations.</summary>
public sealed class EventTrigger : Component
{
    public EventTriggerEntry[] triggers = [];

    public void Fire(PointerEvent ev)
    {
        if (!IsActiveAndEnabled || !UiTree.IsShown(SceneObject)) return;
        foreach (var t in triggers)
            if (t.eventId == ev)
                foreach (var b in t.callbacks) b.Invoke();
    }
}

public static class UiTree
{
    /// <summary>True when the object is active and no panel on it or above it is hidden.</summary>
    public static bool IsShown(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return false;
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Panel>() is { } p && (!p.shown || !p.Enabled)) return false;
        return true;
    }
}
