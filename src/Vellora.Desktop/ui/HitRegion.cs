using System.Numerics;
using Raylib_cs;
using Vellora.Host;
using Vellora.Host.Media;
using Vellora.Host.UI;
using HColor = Vellora.Host.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Vellora.Desktop;

/// <summary>Something under the pointer: a button, an event trigger, or a panel that keeps clicks off what lies below.</summary>
internal readonly record struct HitRegion(Rectangle Rect, Button? Button, EventTrigger? Trigger);
