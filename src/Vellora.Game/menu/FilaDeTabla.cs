using System.Globalization;
using System.Numerics;
using System.Reflection;
using Vellora.Host;
using Vellora.Host.Rendering;
using Vellora.Host.UI;

namespace Vellora.Game;

/// <summary>How the menu's tables build a row in code: columns laid by fractions of the row, and its button.</summary>
public static class FilaDeTabla
{
    /// <summary>A rectangle from <paramref name="from"/> to <paramref name="to"/> of the row's width, <paramref name="h"/> high at <paramref name="y"/>.</summary>
    public static UIRect Rect(SceneObject obj, float from, float to, float y, float h)
    {
        var r = obj.AddComponent<UIRect>();
        r.anchorMin = new Vector2(from, 0);
        r.anchorMax = new Vector2(to, 0);
        r.offsetMin = new Vector2(0, y);
        r.offsetMax = new Vector2(0, y + h);
        return r;
    }

    /// <summary>
    /// A label in each of the row's first <paramref name="count"/> columns (between the fractions of
    /// <paramref name="fractions"/>); <paramref name="style"/> gives a column's weight and alignment.
    /// </summary>
    public static Label[] Columnas(Scene scene, SceneObject row, float[] fractions, int count, float h, float size, Color color,
        Func<int, (bool Bold, TextAlign Align)> style, string? tag = null)
    {
        var labels = new Label[count];
        for (int c = 0; c < count; c++)
        {
            var t = scene.CreateObject("Columna" + c.ToString(CultureInfo.InvariantCulture), row);
            if (tag != null) t.Tag = tag;
            Rect(t, fractions[c], fractions[c + 1], 0, h);
            var l = t.AddComponent<Label>();
            l.fontSize = size;
            l.color = color;
            (l.bold, l.align) = style(c);
            labels[c] = l;
        }
        return labels;
    }

    /// <summary>
    /// The row's button between two fractions, calling <paramref name="method"/> on the component
    /// <paramref name="action"/> puts on the button; the button and its label.
    /// </summary>
    /// <param name="inset">kept clear on the button's left</param>
    public static (Button Boton, Label Texto) Boton(Scene scene, SceneObject row, string name, float from, float to, float h,
        Color fondo, Color color, float size, string text, Func<SceneObject, Component> action, MethodInfo method, float inset = 0)
    {
        var b = scene.CreateObject(name, row);
        var r = Rect(b, from, to, 0, h);
        r.offsetMin += new Vector2(inset, 12);
        r.offsetMax -= new Vector2(0, 12);
        b.AddComponent<Icon>().color = fondo;
        var boton = b.AddComponent<Button>();
        boton.onClick = [new Binding(action(b), method)];
        var texto = scene.CreateObject("Texto", b);
        Rect(texto, 0, 1, 0, h - 24);
        var lt = texto.AddComponent<Label>();
        lt.fontSize = size;
        lt.bold = true;
        lt.color = color;
        lt.Text = text;
        return (boton, lt);
    }
}
