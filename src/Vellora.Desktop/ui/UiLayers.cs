using Vellora.Host;
using Vellora.Host.UI;

namespace Vellora.Desktop;

/// <summary>
/// The UI's layers: every panel, and every UI tree that no panel holds, in the order they are drawn (by the
/// panel's order, then as the scene lists them).
/// </summary>
internal sealed class UiLayers
{
    private readonly List<(SceneObject obj, int order, int seq)> layers = new(64);
    private readonly List<(SceneObject obj, Panel? panel)> layerRoots = new(64);
    private Scene? layersOf;
    private int layersVersion;

    /// <summary>The scene's layers, lowest first; the list is this object's and is refilled on the next call.</summary>
    public List<(SceneObject obj, int order, int seq)> Of(Scene scene)
    {
        // which objects start a layer changes only with the tree; a panel's order may change any frame
        if (!ReferenceEquals(scene, layersOf) || scene.StructureVersion != layersVersion)
        {
            layerRoots.Clear();
            var roots = scene.Roots;
            for (int i = 0; i < roots.Count; i++) Collect(roots[i], insideUi: false);
            layersOf = scene;
            layersVersion = scene.StructureVersion;
        }
        layers.Clear();
        for (int i = 0; i < layerRoots.Count; i++) layers.Add((layerRoots[i].obj, layerRoots[i].panel?.order ?? 0, i));
        layers.Sort(static (a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.seq.CompareTo(b.seq));
        return layers;
    }

    private void Collect(SceneObject obj, bool insideUi)
    {
        if (obj.IsTemplate || obj.IsDestroyed) return;
        var panel = obj.GetComponent<Panel>();
        bool isUi = panel != null || obj.GetComponent<UIRect>() != null || obj.GetComponent<Label>() != null
                    || obj.GetComponent<Icon>() != null || obj.GetComponent<Button>() != null;
        if (panel != null || (isUi && !insideUi)) layerRoots.Add((obj, panel));
        for (int i = 0; i < obj.Transform.ChildCount; i++) Collect(obj.Transform.GetChild(i).SceneObject, insideUi || isUi);
    }
}
