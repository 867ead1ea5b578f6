namespace Vellora.Host.UI;

/// <summary>Pointer events on a UI element bound to operations.</summary>
public sealed class EventTrigger : Component
{
    public EventTriggerEntry[] triggers = [];

    public void Fire(PointerEvent ev)
    {
        if (!IsActiveAndEnabled || !UiTree.IsShown(SceneObject)) return;
        Host.NotifyUiInput(this, 1 + (int)ev);
        foreach (var t in triggers)
            if (t.eventId == ev)
                foreach (var b in t.callbacks) b.Invoke();
    }
}
