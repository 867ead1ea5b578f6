using Raylib_cs;
using Vellora.Host.UI;

namespace Vellora.Desktop;

/// <summary>Something under the pointer: a button, an event trigger, or a panel that keeps clicks off what lies below.</summary>
internal readonly record struct HitRegion(Rectangle Rect, Button? Button, EventTrigger? Trigger);
