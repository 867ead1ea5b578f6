using System.Numerics;
using Raylib_cs;
using Vellora.Host.UI;

namespace Vellora.Desktop;

/// <summary>
/// Confetti and sparkles thrown out of a point, falling a little as they slow. Every piece is worked out
/// from the shower's seed and its index, so nothing is kept between frames and nothing is allocated.
/// </summary>
internal static class BurstArt
{
    public static void Draw(Burst burst, Vector2 centre, float scale, float alpha)
    {
        float t = burst.Elapsed;
        if (t < 0 || t >= burst.duration || burst.colors.Length == 0) return;
        float u = t / burst.duration;
        for (int i = 0; i < burst.count; i++)
        {
            uint h = Hash((uint)burst.Seed * 7919u + (uint)i * 104729u);
            float angle = Unit(h) * MathF.Tau;
            float speed = 0.45f + 0.55f * Unit(h >> 8);
            float spin = (Unit(h >> 16) - 0.5f) * 900f;
            bool sparkle = (h & 3) == 0;
            // flies out fast, slows, and drifts down as it settles
            float out_ = 1 - (1 - u) * (1 - u);
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle) * 0.8f - 0.25f);
            var p = centre + dir * (burst.reach * speed * out_ * scale) + new Vector2(0, 260 * u * u * scale);
            float fade = 1 - u * u;
            var c = burst.colors[(int)(h >> 24) % burst.colors.Length];
            var col = WorldRenderer.ToRl(c with { A = c.A * fade * alpha });
            if (sparkle)
            {
                float r = (8 + 6 * MathF.Sin(t * 20 + i)) * scale;
                r = MathF.Max(1, r);
                Raylib.DrawCircleSector(p, r, 0, 360, ArcCut.Segments(r, 360, 36), col);
            }
            else
            {
                float w = (22 + 14 * Unit(h >> 4)) * scale, hgt = w * 0.55f;
                // a tumbling strip: its width flickers as it turns over
                float flip = MathF.Abs(MathF.Cos(t * (4 + 6 * Unit(h >> 12)) + i));
                var rect = new Rectangle(p.X, p.Y, w, MathF.Max(1, hgt * flip));
                Raylib.DrawRectanglePro(rect, new Vector2(rect.Width / 2, rect.Height / 2), spin * t, col);
            }
        }
    }

    private static float Unit(uint h) => (h & 0xFFFF) / 65535f;

    private static uint Hash(uint x)
    {
        x ^= x >> 16;
        x *= 0x7feb352d;
        x ^= x >> 15;
        x *= 0x846ca68b;
        x ^= x >> 16;
        return x;
    }
}
