namespace Vellora.Host.UI;

/// <summary>
/// How a button takes part in keyboard and gamepad navigation. Without this component a clickable button
/// is simply one stop in the page's order.
/// </summary>
public sealed class UiNavigation : Component
{
    /// <summary>Left out of the focus order (the run's HUD, which the arrow keys steer past).</summary>
    public bool skip;
    /// <summary>The page's way back: Esc and a pad's B press it while it can be pressed.</summary>
    public bool back;
}
