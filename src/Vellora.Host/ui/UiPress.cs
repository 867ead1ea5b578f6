namespace Vellora.Host.UI;

/// <summary>Presses a button the way a pointer's press and release on it would, triggers included.</summary>
public static class UiPress
{
    public static bool Press(Button button)
    {
        if (!button.IsClickable) return false;
        var trigger = button.SceneObject.GetComponent<EventTrigger>();
        trigger?.Fire(PointerEvent.PointerDown);
        trigger?.Fire(PointerEvent.PointerUp);
        button.Click();
        trigger?.Fire(PointerEvent.PointerClick);
        return true;
    }
}
