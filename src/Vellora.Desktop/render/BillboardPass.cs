/*
 * Gathers a frame's billboards with their view depth, then draws them blended over the bodies.
 * Begin empties the list, Add fills it and Draw sorts and paints it, so each frame needs them in
 * that order.
 */
using System.Numerics;
using Raylib_cs;
using Vellora.Host.Rendering;

namespace Vellora.Desktop;

/// <summary>Sprites and world texts, drawn after the bodies from the farthest to the nearest, without writing depth.</summary>
internal sealed class BillboardPass(SpriteSheet sprites, WorldTexts texts, DrawnFrame frame)
{
    private readonly List<(float depth, Renderer r)> billboards = new(256);

    public void Begin() => billboards.Clear();

    /// <summary>
    /// Depth is measured along the view's forward axis, not as straight-line distance, so it is
    /// negative behind the camera.
    /// </summary>
    public void Add(Renderer r, in WorldView view) =>
        billboards.Add((Vector3.Dot(r.Transform.Position - view.Position, view.Forward), r));

    public void Draw(Camera3D cam, WorldView view)
    {
        if (billboards.Count == 0) return;
        billboards.Sort(static (a, b) => b.depth.CompareTo(a.depth));
        // Raylib queues quads, so pending ones must go out before the state changes; the flush
        // after the loop likewise comes before depth writing returns.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var (_, r) in billboards)
        {
            if (r is SpriteRenderer sr) DrawSprite(sr, cam, view);
            else if (r is WorldText wt) texts.Draw(wt, cam, view);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void DrawSprite(SpriteRenderer sr, Camera3D cam, WorldView view)
    {
        var tex = sprites.Get(sr.sprite);
        if (tex is null) return;
        var pose = Posing.Of(sr) ?? (1f, 0f, 1f, 0f);
        // Alpha restarts from the sprite's own colour, replacing what Drawn returned: 0.8 with a
        // pose alpha of 0.5 gives 0.4.
        var colour = Appearance.Drawn(sr.color, sr.SceneObject) with { A = sr.color.A * pose.alpha };
        if (colour.A <= 0.001f) return;
        float s = Posing.WorldScale(sr.Transform) * pose.scale;
        var size = sr.size * s;
        var pos = frame.DrawnPosition(sr.Transform) + new Vector3(0, pose.offsetY, 0);
        var t = tex.Value;
        // a negative source width reads the right way round through the mirror
        var src = new Rectangle(t.Width, 0, -t.Width, t.Height);
        Raylib.DrawBillboardPro(cam, t, src, pos, view.Up, size, size / 2, -pose.rotation, WorldRenderer.ToRl(colour));
    }
}
