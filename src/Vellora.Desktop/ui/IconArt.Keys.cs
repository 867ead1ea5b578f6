/*
 * Draws the two control hints for play on a computer, reached through IconArt.Draw under the names
 * "keys" and "mouse". Both methods take a Pen that already carries centre, size and tint, and give
 * their shapes in its −1 to 1 units. Later shapes cover earlier ones, so faint faces come first
 * and the white symbols last.
 */
using System.Numerics;

namespace Vellora.Desktop;

public static partial class IconArt
{
    /// <summary>Tilt on a computer: the arrow keys over A and D.</summary>
    private static void Keys(Pen p)
    {
        var white = p.Col(255, 255, 255);
        var face = p.Col(255, 255, 255, 46);
        foreach (var (x, y) in new[] { (-0.92f, -0.84f), (0.08f, -0.84f), (-0.92f, 0.08f), (0.08f, 0.08f) })
        {
            p.RoundRect(x, y, 0.84f, 0.76f, 0.3f, face);
            p.RoundRectLines(x, y, 0.84f, 0.76f, 0.3f, 0.07f, white);
        }
        Span<Vector2> left = [new(-0.70f, -0.46f), new(-0.38f, -0.64f), new(-0.38f, -0.28f)];
        p.Fan(left, white);
        Span<Vector2> right = [new(0.70f, -0.46f), new(0.38f, -0.64f), new(0.38f, -0.28f)];
        p.Fan(right, white);
        // A
        p.Line(-0.66f, 0.66f, -0.50f, 0.24f, 0.08f, white);
        p.Line(-0.50f, 0.24f, -0.34f, 0.66f, 0.08f, white);
        p.Line(-0.60f, 0.52f, -0.40f, 0.52f, 0.07f, white);
        // D
        p.Line(0.38f, 0.25f, 0.38f, 0.65f, 0.08f, white);
        p.Line(0.38f, 0.25f, 0.46f, 0.25f, 0.08f, white);
        p.Line(0.38f, 0.65f, 0.46f, 0.65f, 0.08f, white);
        // The right half of a ring closes the D: its band runs from 0.16 to 0.24, so its middle
        // radius of 0.20 meets the strokes at 0.25 and 0.65.
        p.Ring(0.46f, 0.45f, 0.16f, 0.24f, -90, 90, white);
    }

    /// <summary>Touch on a computer: the window's two halves, each held down with the mouse.</summary>
    private static void MouseHalves(Pen p)
    {
        var white = p.Col(255, 255, 255);
        p.RoundRect(-0.94f, -0.72f, 0.9f, 1.44f, 0.22f, p.Col(255, 255, 255, 36));
        // More opaque than the left half, 70 against 36, because the pointer presses here.
        p.RoundRect(0.04f, -0.72f, 0.9f, 1.44f, 0.22f, p.Col(255, 255, 255, 70));
        p.RoundRectLines(-0.96f, -0.74f, 1.92f, 1.48f, 0.16f, 0.07f, white);
        for (float y = -0.62f; y < 0.62f; y += 0.22f) p.Line(0, y, 0, y + 0.1f, 0.05f, white);
        Span<Vector2> left = [new(-0.78f, -0.30f), new(-0.44f, -0.50f), new(-0.44f, -0.10f)];
        p.Fan(left, white);
        Span<Vector2> right = [new(0.78f, -0.30f), new(0.44f, -0.50f), new(0.44f, -0.10f)];
        p.Fan(right, white);
        // the pointer, pressing on the right half
        Span<Vector2> arrow =
        [
            new(0.36f, 0.02f), new(0.36f, 0.58f), new(0.49f, 0.46f), new(0.58f, 0.66f),
            new(0.67f, 0.62f), new(0.58f, 0.42f), new(0.76f, 0.40f),
        ];
        var dark = p.Col(10, 40, 70);
        // The modulo joins the last point to the first. The fan then covers the inner half of this
        // outline, leaving a dark rim.
        for (int i = 0; i < arrow.Length; i++)
        {
            var a = arrow[i];
            var b = arrow[(i + 1) % arrow.Length];
            p.Line(a.X, a.Y, b.X, b.Y, 0.07f, dark);
        }
        p.Fan(arrow, white);
    }
}
