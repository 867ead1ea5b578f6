/*
 * Turns the front end's list of settings rows into scene objects: labels for names and values, and
 * buttons whose clicks run the row's actions. Build creates the whole section from scratch when
 * the component starts, and again from OnFrameTick when the section's Version differs from the one
 * last built. Between builds, OnFrameTick only refreshes the value labels, through the Shown
 * entries Build left in the values list. Clicks travel from Button through a Binding to a
 * SettingsRowAction, which runs the row's action and then the click sound.
 */
using System.Numerics;
using System.Reflection;
using Vellora.Host.Media;
using Vellora.Host.Rendering;

namespace Vellora.Host.UI;

/// <summary>
/// A place on a settings page where the front end's own rows appear (<see cref="HostServices.FrontEndSettings"/>):
/// a heading, then one line per row, laid out top to bottom inside this object's rectangle. With no front-end
/// rows it stays empty.
/// </summary>
public sealed class SettingsSection : Component
{
    /// <summary>
    /// Row height and font sizes are upper limits: Build scales them down together when the rows
    /// don't fit.
    /// </summary>
    public float rowHeight = 84;
    public float fontSize = 40;
    public float titleFontSize = 44;
    public Color titleColor = new(0.55f, 0.85f, 1f);
    public Color nameColor = Color.White;
    public Color valueColor = Color.White;
    public Color buttonColor = new(0.16f, 0.42f, 0.58f);
    /// <summary>Played after a row changed, so a volume change is heard at the new volume.</summary>
    public SoundSource? click;

    private readonly List<Shown> values = new();

    /// <summary>A label showing a value read every frame; a text-only row shows its name above it.</summary>
    private sealed class Shown(Func<string> value, Label label, string? name)
    {
        private string? last;

        public void Refresh()
        {
            var v = value();
            // Compares instances, not contents, so an unchanged string costs nothing, while an
            // equal but newly made one is written again.
            if (ReferenceEquals(v, last)) return;
            last = v;
            // A null or empty name shows the value alone, and an empty value shows the name alone.
            // Otherwise "Sonido" and "70" make two lines of one label.
            label.Text = name is null ? v : name.Length == 0 ? v : v.Length == 0 ? name : name + "\n" + v;
        }
    }
    /// <summary>
    /// Holds just the title and the row objects, the roots a rebuild removes; labels and buttons
    /// inside a row are not listed.
    /// </summary>
    private readonly List<SceneObject> built = new();
    private int builtVersion;

    public override void OnStart() => Build();

    private void Build()
    {
        if (Host.Services.FrontEndSettings is not { } section) return;
        foreach (var o in built) Scene.Remove(o);
        built.Clear();
        values.Clear();
        builtVersion = section.Version;
        var rows = section.Rows;
        // more rows than the page has room for are drawn closer together, never past the section's bottom
        int lines = 1;
        foreach (var r in rows) lines += Math.Max(1, r.Lines);
        // Without a UIRect the room is unlimited and nothing shrinks. With a height of 840, a
        // rowHeight of 84 and 14 one-line rows plus the title, fit is 840 / 1260, so each line is
        // 56 high.
        float room = GetComponent<UIRect>()?.Resolve().Height ?? float.MaxValue;
        float fit = Math.Min(1, room / (lines * this.rowHeight));
        float rowH = this.rowHeight * fit, textSize = this.fontSize * fit;
        float y = 0;
        var title = Text("Titulo", section.Title, titleFontSize * fit, titleColor, TextAlign.Left, true);
        built.Add(title.SceneObject);
        Add(title, 0, 1, y, rowH);
        y += rowH;
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            // Needs the same minimum of one line as the sum above, or the rows would outgrow the
            // computed fit.
            float h = rowH * Math.Max(1, row.Lines);
            var line = Scene.CreateObject("Fila" + i, SceneObject);
            built.Add(line);
            Rect(line, 0, 1, y, h);
            bool textOnly = row.Press is null && row.Decrease is null && row.Increase is null && row.Buttons is null;
            var name = Text("Nombre", row.Name, textSize, nameColor, TextAlign.Left, !textOnly, line);
            Rect(name.SceneObject, 0, textOnly ? 1 : 0.44f, 0, h);
            name.wrap = textOnly;
            if (textOnly)
            {
                values.Add(new Shown(row.Value, name, row.Name));
                // Fills in the value at once, since the label was created with the name only.
                values[^1].Refresh();
                y += h;
                continue;
            }
            float gap = 12;
            if (row.Buttons is { Count: > 0 } many)
            {
                // Two buttons get 0.27 of the width each: 0.46 to 0.73, then 0.73 to 1.
                float from = 0.46f, each = (1 - from) / many.Count;
                for (int k = 0; k < many.Count; k++)
                {
                    var slot = many[k];
                    var b = RowButton(line, "Valor" + k, from + each * k, from + each * (k + 1), gap, h, slot.Press, textSize, width: 0, inset: k == 0 ? 0 : gap / 2);
                    values.Add(new Shown(slot.Value, Text("Texto", slot.Value(), textSize, valueColor, TextAlign.Center, true, b.SceneObject), null));
                }
            }
            else if (row.Press != null)
            {
                var b = RowButton(line, "Valor", 0.46f, 1, gap, h, row.Press, textSize);
                values.Add(new Shown(row.Value, Text("Texto", row.Value(), textSize, valueColor, TextAlign.Center, true, b.SceneObject), null));
            }
            else
            {
                RowButton(line, "Menos", 0.46f, 0.46f, gap, h, row.Decrease, textSize, "-", width: h);
                RowButton(line, "Mas", 1, 1, gap, h, row.Increase, textSize, "+", width: -h);
                // The value sits between the two buttons, so its rectangle is pulled in by one
                // button width, h, on either side.
                var v = Text("Valor", row.Value(), textSize, valueColor, TextAlign.Center, true, line);
                var vr = v.SceneObject.GetComponent<UIRect>()!;
                vr.anchorMin = new Vector2(0.46f, 0);
                vr.anchorMax = new Vector2(1, 0);
                vr.offsetMin = new Vector2(h, 0);
                vr.offsetMax = new Vector2(-h, h);
                values.Add(new Shown(row.Value, v, null));
            }
            y += h;
        }
    }

    public override void OnFrameTick()
    {
        // Rebuilding comes before the loop because Build clears and refills values, which must not
        // happen during enumeration. It also means a press that changes Version leaves its own
        // button in place until this tick.
        if (Host.Services.FrontEndSettings is { } section && section.Version != builtVersion) Build();
        foreach (var v in values) v.Refresh();
    }

    private Button RowButton(SceneObject line, string name, float anchorFrom, float anchorTo, float gap, float h, Action? action,
        float fontSize, string? text = null, float width = 0, float inset = 0)
    {
        var obj = Scene.CreateObject(name, line);
        var r = obj.AddComponent<UIRect>();
        r.anchorMin = new Vector2(anchorFrom, 0);
        r.anchorMax = new Vector2(anchorTo, 0);
        // a width of ±h makes a square button growing right (−) or left (+) from its anchor
        r.offsetMin = new Vector2(width < 0 ? width : inset, gap / 2);
        // With zero width the button spans its two anchors. Vertically, h = 84 and gap = 12 give 6
        // to 78.
        r.offsetMax = new Vector2(width > 0 ? width : 0, h - gap / 2);
        var b = obj.AddComponent<Button>();
        b.normalColor = buttonColor;
        var act = obj.AddComponent<SettingsRowAction>();
        act.Action = action;
        act.Click = click;
        // A Binding needs a component and a method, so the delegate is carried by a
        // SettingsRowAction on the same object.
        b.onClick = [new Binding(act, InvokeMethod)];
        if (text != null) Text("Texto", text, fontSize * 1.2f, valueColor, TextAlign.Center, true, obj);
        return b;
    }

    /// <summary>
    /// GetMethod finds only public methods here and throws on overloads, so Invoke must stay public
    /// and single.
    /// </summary>
    private static readonly MethodInfo InvokeMethod = typeof(SettingsRowAction).GetMethod(nameof(SettingsRowAction.Invoke))!;

    /// <summary>
    /// The label fills its parent, or this section's object when none is given; callers wanting a
    /// narrower area overwrite the rectangle afterwards.
    /// </summary>
    private Label Text(string name, string text, float size, Color color, TextAlign align, bool bold, SceneObject? parent = null)
    {
        var obj = Scene.CreateObject(name, parent ?? SceneObject);
        var r = obj.AddComponent<UIRect>();
        r.anchorMin = Vector2.Zero;
        r.anchorMax = Vector2.One;
        r.offsetMin = Vector2.Zero;
        r.offsetMax = Vector2.Zero;
        var l = obj.AddComponent<Label>();
        l.Text = text;
        l.fontSize = size;
        l.color = color;
        l.align = align;
        l.bold = bold;
        return l;
    }

    private static void Add(Label l, float from, float to, float y, float h) => Rect(l.SceneObject, from, to, y, h);

    /// <summary>
    /// Horizontal limits are fractions of the parent's width; y and h are pixels down from its top.
    /// Reuses an existing UIRect, as labels from Text already have one.
    /// </summary>
    private static void Rect(SceneObject obj, float from, float to, float y, float h)
    {
        var r = obj.GetComponent<UIRect>() ?? obj.AddComponent<UIRect>();
        r.anchorMin = new Vector2(from, 0);
        r.anchorMax = new Vector2(to, 0);
        r.offsetMin = new Vector2(0, y);
        r.offsetMax = new Vector2(0, y + h);
    }
}
