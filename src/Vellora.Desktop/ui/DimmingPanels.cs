using Vellora.Host;
using Vellora.Host.UI;

namespace Vellora.Desktop;

/// <summary>
/// A shown panel that dims the whole game screen (pause, continue offer, game over). What lies under it stays
/// visible through the dimming, except hints and floating scores, which would read as part of the menu.
/// </summary>
internal static class DimmingPanels
{
    private const float MinDim = 0.3f;

    /// <summary>The highest layer order of a shown dimming panel, or null when none is up.</summary>
    public static int? TopOrder(Scene? scene)
    {
        if (scene is null) return null;
        int? top = null;
        var all = scene.All<Panel>();
        for (int i = 0; i < all.Count; i++)
        {
            var p = all[i];
            if (!p.Enabled || !p.shown || p.background.A < MinDim) continue;
            if (top is { } t && t >= p.order) continue;
            if (!CoversCanvas(p.SceneObject) || !UiTree.IsShown(p.SceneObject)) continue;
            top = p.order;
        }
        return top;
    }

    private static bool CoversCanvas(SceneObject obj)
    {
        if (obj.GetComponent<UIRect>() is not { } r) return true;
        var rect = r.Resolve();
        return rect.Width >= ReferenceCanvas.Width - 1 && rect.Height >= ReferenceCanvas.Height - 1;
    }
}
