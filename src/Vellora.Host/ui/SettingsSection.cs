/*
 * Turns the front end's settings rows into scene objects when OnStart runs, then keeps their
 * displayed values current from OnFrameTick. OnStart measures the room, picks one scale for the
 * whole section and stacks the lines downward; the helpers below create the labels, buttons and
 * rectangles. A press travels from Button through a Binding to SettingsRowAction, which runs the
 * row's action and then the click sound. The row list is read only in OnStart, so later changes to
 * it do not alter the layout.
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
    public float rowHeight = 84;
    public float fontSize = 40;
    public float titleFontSize = 44;
    public Color titleColor = new(0.55f, 0.85f, 1f);
    public Color nameColor = Color.White;
    public Color valueColor = Color.White;
    public Color buttonColor = new(0.16f, 0.42f, 0.58f);
    /// <summary>Played after a row changed, so a volume change is heard at the new volume.</summary>
    public SoundSource? click;

    /// <summary>
    /// Rows whose value label is refreshed each frame; text-only rows are not added, so their value
    /// is read once.
    /// </summary>
    private readonly List<(SettingsRow row, Label label)> values = new();

    public override void OnStart()
    {
        if (Host.Services.FrontEndSettings is not { } section) return;
        var rows = section.Rows;
        // more rows than the page has room for are drawn closer together, never past the section's bottom
        int lines = 1;
        // Starts from 1 for the heading. Lines below 1 count as 1, matching the height given to
        // the row further down.
        foreach (var r in rows) lines += Math.Max(1, r.Lines);
        float room = GetComponent<UIRect>()?.Resolve().Height ?? float.MaxValue;
        // Shrinks but never enlarges: nine one-line rows plus the heading need 10 × 84 = 840, so a
        // room of 420 gives 0.5, rows of 42 and text of 20. Without a UIRect the room is unlimited
        // and the scale stays 1.
        float fit = Math.Min(1, room / (lines * this.rowHeight));
        float rowH = this.rowHeight * fit, textSize = this.fontSize * fit;
        float y = 0;
        Add(Text("Titulo", section.Title, titleFontSize * fit, titleColor, TextAlign.Left, true), 0, 1, y, rowH);
        y += rowH;
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            float h = rowH * Math.Max(1, row.Lines);
            var line = Scene.CreateObject("Fila" + i, SceneObject);
            Rect(line, 0, 1, y, h);
            bool textOnly = row.Press is null && row.Decrease is null && row.Increase is null;
            var name = Text("Nombre", row.Name, textSize, nameColor, TextAlign.Left, !textOnly, line);
            // Replaces the full-parent rectangle that Text set; 0.44 leaves a small gap before the
            // controls, which start at 0.46.
            Rect(name.SceneObject, 0, textOnly ? 1 : 0.44f, 0, h);
            name.wrap = textOnly;
            if (textOnly)
            {
                name.Text = row.Name + "\n" + row.Value();
                y += h;
                continue;
            }
            float gap = 12;
            // Press takes precedence: a row that has it gets one wide value button, and its
            // Decrease and Increase are not offered.
            if (row.Press != null)
            {
                var b = RowButton(line, "Valor", 0.46f, 1, gap, h, row.Press, textSize);
                values.Add((row, Text("Texto", row.Value(), textSize, valueColor, TextAlign.Center, true, b.SceneObject)));
            }
            else
            {
                RowButton(line, "Menos", 0.46f, 0.46f, gap, h, row.Decrease, textSize, "-", width: h);
                RowButton(line, "Mas", 1, 1, gap, h, row.Increase, textSize, "+", width: -h);
                var v = Text("Valor", row.Value(), textSize, valueColor, TextAlign.Center, true, line);
                var vr = v.SceneObject.GetComponent<UIRect>()!;
                vr.anchorMin = new Vector2(0.46f, 0);
                vr.anchorMax = new Vector2(1, 0);
                vr.offsetMin = new Vector2(h, 0);
                vr.offsetMax = new Vector2(-h, h);
                values.Add((row, v));
            }
            y += h;
        }
    }

    public override void OnFrameTick()
    {
        foreach (var (row, label) in values)
        {
            var v = row.Value();
            // Compares references, not characters, which is cheap but rewrites the label whenever
            // the row returns a new string.
            if (!ReferenceEquals(v, label.Text)) label.Text = v;
        }
    }

    private Button RowButton(SceneObject line, string name, float anchorFrom, float anchorTo, float gap, float h, Action? action,
        float fontSize, string? text = null, float width = 0)
    {
        var obj = Scene.CreateObject(name, line);
        var r = obj.AddComponent<UIRect>();
        r.anchorMin = new Vector2(anchorFrom, 0);
        r.anchorMax = new Vector2(anchorTo, 0);
        // a width of ±h makes a square button growing right (−) or left (+) from its anchor
        r.offsetMin = new Vector2(width < 0 ? width : 0, gap / 2);
        // Half the gap comes off top and bottom, so buttons on neighbouring lines stand a full gap
        // apart.
        r.offsetMax = new Vector2(width > 0 ? width : 0, h - gap / 2);
        var b = obj.AddComponent<Button>();
        b.normalColor = buttonColor;
        var act = obj.AddComponent<SettingsRowAction>();
        act.Action = action;
        act.Click = click;
        b.onClick = [new Binding(act, InvokeMethod)];
        if (text != null) Text("Texto", text, fontSize * 1.2f, valueColor, TextAlign.Center, true, obj);
        return b;
    }

    /// <summary>
    /// Looked up once and shared by every row button. GetMethod by name finds only public methods,
    /// so Invoke must stay public and without overloads.
    /// </summary>
    private static readonly MethodInfo InvokeMethod = typeof(SettingsRowAction).GetMethod(nameof(SettingsRowAction.Invoke))!;

    /// <summary>
    /// Creates a label filling its parent, or this section when no parent is given; callers wanting
    /// another place call Rect afterwards.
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

    private static void Rect(SceneObject obj, float from, float to, float y, float h)
    {
        // Labels already carry a UIRect, while a fresh line object does not and gets one here.
        var r = obj.GetComponent<UIRect>() ?? obj.AddComponent<UIRect>();
        r.anchorMin = new Vector2(from, 0);
        r.anchorMax = new Vector2(to, 0);
        r.offsetMin = new Vector2(0, y);
        r.offsetMax = new Vector2(0, y + h);
    }
}
