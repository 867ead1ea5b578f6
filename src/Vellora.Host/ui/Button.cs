using Vellora.Host.Rendering;

namespace Vellora.Host.UI;

public sealed class Button : Component
{
    public bool interactable = true;
    public Color normalColor = Color.White;
    public Color hoverColor = new(0.92f, 0.96f, 1f);
    public Color pressedColor = new(0.75f, 0.8f, 0.9f);
    public Color disabledColor = new(0.6f, 0.6f, 0.6f, 0.5f);
    /// <summary>The operations a click calls, in order.</summary>
    public Binding[] onClick = [];

    /// <summary>Whether a click would do anything now: interactable, enabled, object active, panels shown.</summary>
    public bool IsClickable => interactable && IsActiveAndEnabled && UiTree.IsShown(SceneObject);

    /// <summary>Presses the button as a click would; ignored when it is not clickable.</summary>
    public bool Click()
    {
        if (!IsClickable) return false;
        Host.NotifyUiInput(this, 0);
        foreach (var b in onClick) b.Invoke();
        return true;
    }
}
