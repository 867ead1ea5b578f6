using System.Numerics;
using Raylib_cs;
using Vellora.Host.Rendering;

namespace Vellora.Desktop;

/// <summary>Texts that float in the world, drawn glyph by glyph as billboards facing the camera.</summary>
internal sealed unsafe class WorldTexts(FontBook fonts, DrawnFrame frame)
{
    /// <summary>
    /// The few sizes world texts are baked at, the next one up from what a text covers: a text that floats
    /// nearer then finds its size made, and a bigger bake drawn smaller stays sharp.
    /// </summary>
    internal static readonly int[] WorldTextSizes = [24, 48, 96, 160];

    private readonly HashSet<string> baked = new(8);

    internal static int WorldTextPixels(float onScreen)
    {
        foreach (int px in WorldTextSizes)
            if (onScreen <= px) return px;
        return WorldTextSizes[^1];
    }

    /// <summary>
    /// How far to slide a text of this width sideways so it stays whole on screen: a score picked up against
    /// the wall would otherwise be cut by the screen's edge. Only the drawing moves.
    /// </summary>
    internal static float InsideView(Vector3 centre, float width, float depth, Vector3 right, in WorldView view)
    {
        float half = depth * MathF.Tan(view.FieldOfView * MathF.PI / 360f) * view.Aspect;
        float room = half * 0.96f - width / 2;
        float x = Vector3.Dot(centre - view.Position, right);
        if (room <= 0) return -x;
        return Math.Clamp(x, -room, room) - x;
    }

    public void Draw(WorldText wt, Camera3D cam, WorldView view)
    {
        if (wt.text.Length == 0) return;
        var pose = Posing.Of(wt) ?? (1f, 0f, 1f, 0f);
        var colour = wt.color with { A = wt.color.A * pose.alpha };
        if (colour.A <= 0.001f) return;
        float lineHeight = wt.size * Posing.WorldScale(wt.Transform) * pose.scale;
        var centre = frame.DrawnPosition(wt.Transform) + new Vector3(0, pose.offsetY, 0);
        // rasterise at about the size it covers on screen, so near texts stay sharp and far ones stay cheap
        float depth = MathF.Max(0.5f, Vector3.Dot(centre - view.Position, view.Forward));
        float onScreen = lineHeight / (2 * depth * MathF.Tan(view.FieldOfView * MathF.PI / 360f)) * frame.ScreenHeight;
        if (!baked.Contains(wt.font))
        {
            // every size at once, in the frame the text appears: one floating nearer finds its size made
            foreach (int px in WorldTextSizes) fonts.Get(wt.font, true, px);
            baked.Add(wt.font);
        }
        var font = fonts.Get(wt.font, true, WorldTextPixels(onScreen));
        float k = lineHeight / font.BaseSize;
        var right = Vector3.Normalize(Vector3.Cross(view.Up, view.Forward)); // the game's right: +x for a camera looking along +z
        var up = view.Up;
        float width = TextDraw.Measure(font, wt.text, 0, wt.text.Length, font.BaseSize) * k;
        centre += right * InsideView(centre, width, depth, right, view);
        float pen = -width / 2;
        var tint = WorldRenderer.ToRl(colour);
        for (int i = 0; i < wt.text.Length; i++)
        {
            int cp = TextDraw.CodepointAt(wt.text, ref i);
            int g = Raylib.GetGlyphIndex(font, cp);
            var rec = font.Recs[g];
            var info = font.Glyphs[g];
            if (cp != ' ' && rec.Width > 0)
            {
                var size = new Vector2(rec.Width, rec.Height) * k;
                float cx = pen + (info.OffsetX + rec.Width / 2) * k;
                float cy = (font.BaseSize / 2f - info.OffsetY - rec.Height / 2) * k;
                var at = centre + right * cx + up * cy;
                var src = new Rectangle(rec.X + rec.Width, rec.Y, -rec.Width, rec.Height);
                Raylib.DrawBillboardPro(cam, font.Texture, src, at, up, size, size / 2, 0, tint);
            }
            pen += TextDraw.Advance(font, cp, k);
        }
    }
}
