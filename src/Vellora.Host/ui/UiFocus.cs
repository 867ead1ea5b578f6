namespace Vellora.Host.UI;

/// <summary>
/// Keyboard and gamepad focus over the buttons a player can press now. The order follows the layout: rows
/// top to bottom, each row left to right. Buttons that are hidden, not interactable, marked to be skipped or
/// covered by a panel drawn above them are left out. Each page remembers its last focused button, so coming
/// back to it lands where the player left, unless that was its way back. A focused button that dims where it
/// is (a video button while the next video loads) keeps the focus: a press on it does nothing, a move starts
/// from it, and it can be pressed again once it lights up.
/// </summary>
public sealed class UiFocus
{
    private readonly record struct Stop(Button Button, UiRectangle Rect, long Layer, SceneObject LayerObject, int Row);
    private readonly record struct Cover(UiRectangle Rect, long Layer);

    private readonly List<Stop> found = new();
    private readonly List<Stop> stops = new();
    private readonly List<Cover> covers = new();
    private readonly Dictionary<SceneObject, Button> remembered = new();
    private readonly List<SceneObject> uiRoots = new();
    private int rootsSeen = -1;
    private Scene? scene;
    private Button? focused;
    private UiRectangle focusedRect;

    public Button? Focused => focused;

    /// <summary>Whether the ring is drawn: shown by keyboard and gamepad use, hidden while the mouse is used.</summary>
    public bool RingVisible { get; private set; }

    public int Count => stops.Count;
    public Button this[int index] => stops[index].Button;

    /// <summary>Where the focused button sits on the reference canvas.</summary>
    public UiRectangle? FocusedRect
    {
        get
        {
            int i = IndexOf(focused);
            if (i >= 0) return stops[i].Rect;
            return DimmedInPlace(focused) ? focusedRect : null;
        }
    }

    /// <summary>Reads what can be focused now. Call once a frame, before handling that frame's commands.</summary>
    public void Refresh(Scene? current)
    {
        if (!ReferenceEquals(current, scene))
        {
            scene = current;
            remembered.Clear();
            focused = null;
            rootsSeen = -1;
        }
        found.Clear();
        stops.Clear();
        covers.Clear();
        if (current is null) return;

        // the world's objects outnumber the UI's many times over: only trees holding UI are walked each frame
        var roots = current.Roots;
        if (roots.Count != rootsSeen)
        {
            rootsSeen = roots.Count;
            uiRoots.Clear();
            for (int i = 0; i < roots.Count; i++)
                if (HoldsUi(roots[i])) uiRoots.Add(roots[i]);
        }
        int seq = 0;
        foreach (var root in uiRoots) Collect(root, null, 0, false, ref seq);
        foreach (var s in found)
            if (!Covered(s)) stops.Add(s);
        ArrangeInRows();

        if (IndexOf(focused) < 0 && !DimmedInPlace(focused)) focused = Fallback();
        if (IndexOf(focused) is int at and >= 0)
        {
            remembered[stops[at].LayerObject] = focused!;
            focusedRect = stops[at].Rect;
        }
    }

    /// <summary>Carries out one command; false when nothing could take it (no button, no way back).</summary>
    public bool Handle(NavCommand command)
    {
        if (command == NavCommand.Back) return PressBack();
        bool held = IndexOf(focused) < 0 && DimmedInPlace(focused);
        if (held && (command == NavCommand.Press || !RingVisible))
        {
            // a press meant for the dimmed button (or the player's close-the-video Enter) goes nowhere else
            RingVisible = true;
            return true;
        }
        if (stops.Count == 0) return false;
        int at = held ? NearestTo(focusedRect.Center) : Math.Max(0, IndexOf(focused));
        if (command == NavCommand.Press)
        {
            RingVisible = true;
            return UiPress.Press(stops[at].Button);
        }
        if (!RingVisible)
        {
            // the first move only shows where the focus is
            RingVisible = true;
            focused = stops[at].Button;
            return true;
        }
        int to = command switch
        {
            NavCommand.Next => (at + 1) % stops.Count,
            NavCommand.Previous => (at - 1 + stops.Count) % stops.Count,
            NavCommand.Down => NearestInRow(RowAfter(stops[at].Row, +1), stops[at].Rect.Center.X),
            NavCommand.Up => NearestInRow(RowAfter(stops[at].Row, -1), stops[at].Rect.Center.X),
            NavCommand.Left => at > 0 && stops[at - 1].Row == stops[at].Row ? at - 1 : at,
            NavCommand.Right => at + 1 < stops.Count && stops[at + 1].Row == stops[at].Row ? at + 1 : at,
            _ => at,
        };
        MoveTo(to);
        return true;
    }

    /// <summary>The mouse is in use: the ring hides, and a button it pressed becomes the focus.</summary>
    public void PointerUsed(Button? pressed = null)
    {
        RingVisible = false;
        int i = IndexOf(pressed);
        if (i >= 0) MoveTo(i);
    }

    private bool PressBack()
    {
        // the frontmost page's way back
        int best = -1;
        for (int i = 0; i < stops.Count; i++)
            if (stops[i].Button.SceneObject.GetComponent<UiNavigation>() is { back: true } && (best < 0 || stops[i].Layer > stops[best].Layer))
                best = i;
        return best >= 0 && UiPress.Press(stops[best].Button);
    }

    private void MoveTo(int index)
    {
        focused = stops[index].Button;
        remembered[stops[index].LayerObject] = focused;
    }

    /// <summary>A focused button still on screen that can no longer be pressed (a page that closed is not this).</summary>
    private static bool DimmedInPlace(Button? b) =>
        b is { interactable: false } && b.IsActiveAndEnabled && UiTree.IsShown(b.SceneObject);

    private int NearestTo(System.Numerics.Vector2 p)
    {
        int best = 0;
        for (int i = 1; i < stops.Count; i++)
            if (System.Numerics.Vector2.DistanceSquared(stops[i].Rect.Center, p) < System.Numerics.Vector2.DistanceSquared(stops[best].Rect.Center, p)) best = i;
        return best;
    }

    private Button? Fallback()
    {
        if (stops.Count == 0) return null;
        // the frontmost page's remembered button, else the first in order; a page left by its way back is
        // visited afresh next time, never started on the button that closed it
        int front = 0;
        for (int i = 1; i < stops.Count; i++)
            if (stops[i].Layer > stops[front].Layer) front = i;
        if (remembered.TryGetValue(stops[front].LayerObject, out var last) && IndexOf(last) >= 0
            && last.SceneObject.GetComponent<UiNavigation>() is not { back: true })
            return last;
        for (int i = 0; i < stops.Count; i++)
            if (stops[i].Layer == stops[front].Layer) return stops[i].Button;
        return stops[0].Button;
    }

    private int IndexOf(Button? b)
    {
        if (b is null) return -1;
        for (int i = 0; i < stops.Count; i++)
            if (ReferenceEquals(stops[i].Button, b)) return i;
        return -1;
    }

    private int RowAfter(int row, int step)
    {
        int last = stops[^1].Row;
        return ((row + step) % (last + 1) + last + 1) % (last + 1);
    }

    private int NearestInRow(int row, float x)
    {
        int best = -1;
        float bestDx = float.MaxValue;
        for (int i = 0; i < stops.Count; i++)
        {
            if (stops[i].Row != row) continue;
            float dx = MathF.Abs(stops[i].Rect.Center.X - x);
            if (dx < bestDx) { bestDx = dx; best = i; }
        }
        return best;
    }

    // Layers as the UI draws them: every panel is a layer of its own (by order, then scene order), and a UI
    // tree outside any panel is one layer at order 0.
    private void Collect(SceneObject obj, SceneObject? layerObject, long layer, bool insideUi, ref int seq)
    {
        if (obj.IsTemplate || obj.IsDestroyed || !obj.ActiveSelf) return;
        var panel = obj.GetComponent<Panel>();
        bool isUi = panel != null || obj.GetComponent<UIRect>() != null || obj.GetComponent<Label>() != null
                    || obj.GetComponent<Icon>() != null || obj.GetComponent<Button>() != null;
        if (panel != null)
        {
            if (!panel.shown || !panel.Enabled) return;
            layer = LayerKey(panel.order, seq++);
            layerObject = obj;
            if (panel.background.A > 0.001f && obj.GetComponent<UIRect>() is { } pr) covers.Add(new Cover(pr.Resolve(), layer));
        }
        else if (isUi && !insideUi)
        {
            layer = LayerKey(0, seq++);
            layerObject = obj;
        }
        if (obj.GetComponent<Button>() is { } b && b.IsClickable && obj.GetComponent<UiNavigation>() is not { skip: true }
            && obj.GetComponent<UIRect>() is { } r)
            found.Add(new Stop(b, r.Resolve(), layer, layerObject ?? obj, 0));
        for (int i = 0; i < obj.Transform.ChildCount; i++)
            Collect(obj.Transform.GetChild(i).SceneObject, layerObject, layer, insideUi || isUi, ref seq);
    }

    private static bool HoldsUi(SceneObject obj)
    {
        if (obj.GetComponent<UIRect>() != null || obj.GetComponent<Panel>() != null || obj.GetComponent<Button>() != null) return true;
        for (int i = 0; i < obj.Transform.ChildCount; i++)
            if (HoldsUi(obj.Transform.GetChild(i).SceneObject)) return true;
        return false;
    }

    private static long LayerKey(int order, int seq) => ((long)order << 32) + seq;

    private bool Covered(Stop s)
    {
        var c = s.Rect.Center;
        foreach (var cover in covers)
            if (cover.Layer > s.Layer && cover.Rect.Contains(c)) return true;
        return false;
    }

    private void ArrangeInRows()
    {
        stops.Sort(static (a, b) => a.Rect.Y != b.Rect.Y ? a.Rect.Y.CompareTo(b.Rect.Y) : a.Rect.X.CompareTo(b.Rect.X));
        // a button whose middle lies within the first button of the row's height shares that row
        int row = -1, first = 0;
        for (int i = 0; i < stops.Count; i++)
        {
            var f = stops[first].Rect;
            if (row < 0 || stops[i].Rect.Center.Y > f.Y + f.Height)
            {
                row++;
                first = i;
            }
            stops[i] = stops[i] with { Row = row };
        }
        stops.Sort(static (a, b) => a.Row != b.Row ? a.Row.CompareTo(b.Row) : a.Rect.X.CompareTo(b.Rect.X));
    }
}
