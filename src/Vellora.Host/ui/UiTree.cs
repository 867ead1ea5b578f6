namespace Vellora.Host.UI;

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
