using System.Numerics;
using Raylib_cs;
using Vellora.Host;
using Vellora.Host.UI;

namespace Vellora.Desktop;

/// <summary>
/// The mouse on the UI: presses land on the topmost button or trigger under the pointer (a panel with a
/// background keeps them from reaching what lies below); a click is a press and release on the same button.
/// </summary>
internal sealed class UiPointer
{
    private Component? hovered;
    private Component? pressed;

    public Component? Hovered => hovered;
    public Component? Pressed => pressed;

    public static Component? HitTest(List<HitRegion> regions, Vector2 p)
    {
        for (int i = regions.Count - 1; i >= 0; i--)
        {
            var r = regions[i];
            if (!Raylib.CheckCollisionPointRec(p, r.Rect)) continue;
            return (Component?)r.Button ?? r.Trigger; // null: a panel that swallows the pointer
        }
        return null;
    }

    /// <summary>The button a click landed on in the last update, if any.</summary>
    public Button? Clicked { get; private set; }

    public void Update(List<HitRegion> regions, Vector2 mouse, bool inside, bool down, bool wentDown, bool wentUp)
    {
        edges.Clear();
        if (wentDown) edges.Add(true);
        if (wentUp) edges.Add(false);
        Update(regions, mouse, inside, down, edges);
    }

    private readonly List<bool> edges = new(4);

    /// <param name="events">the button's presses (true) and releases (false) since the last update, in order:
    /// a press and its release in one frame still make a click</param>
    public void Update(List<HitRegion> regions, Vector2 mouse, bool inside, bool down, IReadOnlyList<bool> events)
    {
        Clicked = null;
        var hit = inside ? HitTest(regions, mouse) : null;
        if (!ReferenceEquals(hit, hovered))
        {
            Trigger(hovered)?.Fire(PointerEvent.PointerExit);
            hovered = hit;
            Trigger(hovered)?.Fire(PointerEvent.PointerEnter);
        }
        for (int i = 0; i < events.Count; i++)
        {
            if (events[i])
            {
                pressed = hit;
                Trigger(pressed)?.Fire(PointerEvent.PointerDown);
                continue;
            }
            var was = pressed;
            pressed = null;
            Trigger(was)?.Fire(PointerEvent.PointerUp);
            if (was != null && ReferenceEquals(was, hit))
            {
                if (was is Button b && b.Click()) Clicked = b;
                Trigger(was)?.Fire(PointerEvent.PointerClick);
            }
        }
        if (!down && events.Count == 0) pressed = null;
    }

    /// <summary>A held press ends without a click (focus lost, an overlay opened, the scene changed).</summary>
    public void Cancel()
    {
        if (pressed != null) Trigger(pressed)?.Fire(PointerEvent.PointerUp);
        pressed = null;
        hovered = null;
    }

    private static EventTrigger? Trigger(Component? c) => c switch
    {
        EventTrigger t => t,
        Button b => b.SceneObject.GetComponent<EventTrigger>(),
        _ => null,
    };
}
