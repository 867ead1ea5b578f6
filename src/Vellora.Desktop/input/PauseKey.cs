using Vellora.Host;
using Vellora.Host.UI;

namespace Vellora.Desktop;

/// <summary>
/// Esc presses the pause button the player can see: a button on an object tagged "PauseButton" first (any
/// name), else the object named "BotonPausa". Nothing happens when it is hidden or not interactable (already
/// paused, game over, the menu).
/// </summary>
public static class PauseKey
{
    public const string Tag = "PauseButton";
    public const string Name = "BotonPausa";

    public static bool Press(Scene? scene) => Find(scene) is { } b && UiPress.Press(b);

    /// <summary>The pause button a press would reach, or null.</summary>
    public static Button? Find(Scene? scene)
    {
        if (scene is null) return null;
        foreach (var obj in scene.FindAllWithTag(Tag))
            if (obj.GetComponent<Button>() is { IsClickable: true } b) return b;
        return scene.Find(Name)?.GetComponent<Button>() is { IsClickable: true } named ? named : null;
    }

    /// <summary>Whether the scene is a run: it has a pause button, shown or not.</summary>
    public static bool IsRun(Scene? scene) =>
        scene != null && (scene.FindAllWithTag(Tag).Length > 0 || scene.Find(Name) != null);
}
