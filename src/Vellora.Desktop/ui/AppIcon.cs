using System.Numerics;

namespace Vellora.Desktop;

/// <summary>
/// The game's icon, a bubble on the water's blue, as plain pixels. Drawn without a GPU so that the build can
/// make every size a platform asks for from the same art the window shows in its title bar.
/// </summary>
public static class AppIcon
{
    // Designed on a 128-pixel square; every size is the same picture scaled.
    private const float Design = 128f;
    private static readonly Rgba Water = new(16, 84, 130, 255);

    /// <summary>Non-premultiplied RGBA, rows from the top.</summary>
    public static byte[] Render(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        var pixels = new byte[size * size * 4];
        float scale = size / Design;
        // Finer sampling where a pixel holds more of the design, so small sizes stay crisp and large ones fast.
        int grid = size <= 64 ? 8 : size <= 256 ? 4 : 2;
        Span<Vector4> layer = stackalloc Vector4[Shapes.Length];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var acc = Vector4.Zero;
                for (int sy = 0; sy < grid; sy++)
                {
                    for (int sx = 0; sx < grid; sx++)
                    {
                        var p = new Vector2((x + (sx + 0.5f) / grid) / scale, (y + (sy + 0.5f) / grid) / scale);
                        acc += Sample(p);
                    }
                }
                acc /= grid * grid;
                int i = (y * size + x) * 4;
                float a = acc.W;
                pixels[i + 3] = ToByte(a);
                if (a <= 0) continue;
                // Averaged premultiplied samples, back to straight alpha for the file formats.
                pixels[i] = ToByte(acc.X / a);
                pixels[i + 1] = ToByte(acc.Y / a);
                pixels[i + 2] = ToByte(acc.Z / a);
            }
        }
        return pixels;
    }

    private readonly record struct Rgba(byte R, byte G, byte B, byte A);

    private enum Kind { RoundRect, Circle, Ring }

    /// <summary>Centre and sizes in design pixels; angles in degrees, clockwise from +x with y down.</summary>
    private readonly record struct Shape(Kind Kind, Vector2 Centre, float A, float B, float From, float To, Rgba Colour);

    private static Shape Circle(float x, float y, float r, Rgba c) => new(Kind.Circle, Bubble(x, y), r * BubbleRadius, 0, 0, 360, c);

    private static Shape Ring(float inner, float outer, float from, float to, Rgba c) =>
        new(Kind.Ring, Bubble(0, 0), inner * BubbleRadius, outer * BubbleRadius, from, to, c);

    private const float BubbleRadius = Design * 0.36f;

    private static Vector2 Bubble(float x, float y) => new(Design / 2 + x * BubbleRadius, Design / 2 + y * BubbleRadius);

    private static readonly Shape[] Shapes =
    [
        // the tile: inset 4, corners of 0.3 of the half side
        new(Kind.RoundRect, new Vector2(Design / 2), (Design - 8) / 2, (Design - 8) * 0.15f, 0, 0, Water),
        Circle(0, 0, 0.86f, new(150, 220, 255, 70)),
        Ring(0.78f, 0.88f, 0, 360, new(200, 240, 255, 220)),
        Ring(0.52f, 0.64f, 200, 260, new(255, 255, 255, 230)),
        Circle(-0.36f, -0.44f, 0.10f, new(255, 255, 255, 240)),
        Circle(0.42f, 0.40f, 0.06f, new(255, 255, 255, 120)),
    ];

    /// <summary>Premultiplied colour of the design at one point, shapes laid over each other in order.</summary>
    private static Vector4 Sample(Vector2 p)
    {
        var dst = Vector4.Zero;
        foreach (var s in Shapes)
        {
            if (!Inside(s, p)) continue;
            float a = s.Colour.A / 255f;
            var src = new Vector4(s.Colour.R / 255f * a, s.Colour.G / 255f * a, s.Colour.B / 255f * a, a);
            dst = src + dst * (1 - a);
        }
        return dst;
    }

    private static bool Inside(in Shape s, Vector2 p)
    {
        var d = p - s.Centre;
        switch (s.Kind)
        {
            case Kind.RoundRect:
            {
                float half = s.A, round = s.B;
                var q = new Vector2(MathF.Abs(d.X), MathF.Abs(d.Y)) - new Vector2(half - round);
                return Vector2.Max(q, Vector2.Zero).Length() <= round && MathF.Max(q.X, q.Y) <= round;
            }
            case Kind.Circle:
                return d.LengthSquared() <= s.A * s.A;
            default:
            {
                float r = d.Length();
                if (r < s.A || r > s.B) return false;
                if (s.To - s.From >= 360) return true;
                float deg = MathF.Atan2(d.Y, d.X) * 180 / MathF.PI;
                if (deg < 0) deg += 360;
                return deg >= s.From && deg <= s.To;
            }
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255), 0, 255);
}
