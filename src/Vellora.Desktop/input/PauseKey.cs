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

    public static bool Press(Scene? scene)
    {
        if (scene is null) return false;
        foreach (var obj in scene.FindAllWithTag(Tag))
            if (obj.GetComponent<Button>() is { IsClickable: true } b) return b.Click();
        return scene.Find(Name)?.GetComponent<Button>() is { IsClickable: true } named && named.Click();
    }
}
