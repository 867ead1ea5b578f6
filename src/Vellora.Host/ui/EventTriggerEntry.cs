/*
 * Pairs one pointer event with the bindings EventTrigger.Fire invokes, in array order, when it
 * arrives.
 */
namespace Vellora.Host.UI;

public sealed class EventTriggerEntry
{
    public PointerEvent eventId = PointerEvent.PointerClick;
    public Binding[] callbacks = [];
}
