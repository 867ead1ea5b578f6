using System.Numerics;
using Raylib_cs;
using Vellora.Host;
using Vellora.Host.Media;
using Vellora.Host.UI;
using HColor = Vellora.Host.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Vellora.Desktop;

/// <summary>
/// Draws the scene's UI onto the letterboxed reference canvas, panel layers in order, and records where the
/// clickable things ended up so the pointer hits what the player saw.
/// </summary>
internal sealed class UiRenderer
{
    private readonly FontBook fonts;
    private readonly Action<string> log;
    private readonly UiLayers layers = new();
    private readonly List<(int start, int end)> lines = new(32);
    private readonly HashSet<string> unknownSprites = new();

    private readonly UiTexts texts;
    private UiFocus? focus;
    private Rectangle? ring;

    public UiRenderer(FontBook fonts, Action<string> log, UiTexts texts)
    {
        this.fonts = fonts;
        this.log = log;
        this.texts = texts;
    }

    /// <summary>Clickable regions in draw order (topmost last), in window pixels.</summary>
    public List<HitRegion> Regions { get; } = new(128);

    /// <summary>The pad was used last: the focus ring carries the button that presses.</summary>
    public bool PadLast { get; set; }

    /// <summary>Texts that name keys, shown with the keys and buttons the player has bound.</summary>
    public KeyHints? Hints { get; set; }

    /// <summary>What the pointer is over and what it holds, for the buttons' looks.</summary>
    public Component? Hovered { get; set; }
    public Component? Pressed { get; set; }

    /// <summary>The layer being drawn lies under a shown dimming panel.</summary>
    private bool dimmedBelow;

    /// <summary>
    /// Being a struct, it is copied into each DrawTree call, so a pose applied to one element
    /// reaches its children but never its siblings. With S 0.5 and O (100, 0), the reference point
    /// (200, 300) maps to (200, 150).
    /// </summary>
    private struct Xf
    {
        public float S;       // window pixels per reference pixel
        public Vector2 O;     // window position of the reference origin
        public bool Rotated;
        public Vector2 Map(Vector2 r) => O + r * S;
    }

    public void Draw(Scene? scene, CanvasMapping map, UiFocus? keyboardFocus = null)
    {
        Regions.Clear();
        focus = keyboardFocus;
        ring = null;
        if (scene is null) return;
        var inOrder = layers.Of(scene);
        int? dimOrder = DimmingPanels.TopOrder(scene);
        var baseXf = new Xf { S = map.Scale, O = new Vector2(map.X, map.Y) };
        Rlgl.DisableBackfaceCulling();
        foreach (var (obj, order, _) in inOrder)
        {
            if (!UiTree.IsShown(obj)) continue;
            dimmedBelow = dimOrder is { } d && order < d;
            var parentRect = ParentRect(obj);
            DrawTree(obj, parentRect, baseXf, 1f, map.Scale);
        }
        if (ring is { } r)
        {
            DrawRing(r, map.Scale);
            if (PadLast && Hints != null) DrawPadBadge(r, map.Scale);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The keyboard focus: a bright ring with a dark edge, readable on light and dark faces alike.</summary>
    private static void DrawRing(Rectangle r, float s)
    {
        float pad = 12 * s;
        var outer = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        float round = Roundness(outer, 44 * s);
        Raylib.DrawRectangleRoundedLinesEx(outer, round, 16, MathF.Max(3, 11 * s), new RlColor(0, 20, 45, 220));
        // The narrower bright stroke goes over the dark one and must come second, or the dark one
        // would cover it.
        Raylib.DrawRectangleRoundedLinesEx(outer, round, 16, MathF.Max(2, 6 * s), new RlColor(255, 214, 64, 255));
    }

    /// <summary>A round badge on the ring's right edge naming the pad button that presses what it is on.</summary>
    private void DrawPadBadge(Rectangle r, float s)
    {
        string name = Hints!.PressButton;
        if (name.Length == 0) return;
        float rad = 34 * s;
        var c = new Vector2(r.X + r.Width + 4 * s, r.Y + r.Height / 2);
        Raylib.DrawCircleV(c, rad + 3 * s, new RlColor(0, 20, 45, 230));
        Raylib.DrawCircleV(c, rad, new RlColor(255, 214, 64, 255));
        float px = (name.Length > 2 ? 22 : 36) * s;
        var font = fonts.Get("", true, px);
        float w = TextDraw.Measure(font, name, 0, name.Length, px);
        TextDraw.DrawLine(font, name, 0, name.Length, c.X - w / 2, c.Y - px / 2, px, new RlColor(0, 20, 45, 255), false);
    }

    /// <summary>
    /// A nested layer is entered partway down the tree, so the rectangle its parents would have
    /// passed along is looked up here: that of the nearest ancestor with a UIRect, or the whole
    /// reference canvas.
    /// </summary>
    private static UiRectangle ParentRect(SceneObject obj)
    {
        var parent = obj.Transform.Parent?.SceneObject;
        while (parent != null)
        {
            if (parent.GetComponent<UIRect>() is { } r) return r.Resolve();
            parent = parent.Transform.Parent?.SceneObject;
        }
        return new UiRectangle(0, 0, ReferenceCanvas.Width, ReferenceCanvas.Height);
    }

    private void DrawTree(SceneObject obj, UiRectangle parentRect, Xf xf, float alpha, float baseScale)
    {
        var rect = obj.GetComponent<UIRect>() is { } ur ? ur.Resolve() : parentRect;
        bool pushed = false;
        if (obj.GetComponent<Animator>() is { Current: not null } anim && anim.IsActiveAndEnabled)
        {
            var (k, rot, a, offY) = anim.Pose;
            // under reduced motion a card or banner is simply there: it fades, it does not fly, spin or swell
            if (Appearance.ReducedMotion) (k, rot, offY) = (1, 0, 0);
            var c = rect.Center;
            xf.O += xf.S * (1 - k) * c + new Vector2(0, -offY * xf.S);
            xf.S *= k;
            alpha *= a;
            if (MathF.Abs(rot) > 0.01f)
            {
                var pivot = xf.Map(c);
                Rlgl.PushMatrix();
                Rlgl.Translatef(pivot.X, pivot.Y, 0);
                Rlgl.Rotatef(-rot, 0, 0, 1); // counter-clockwise, as the animation data means it
                Rlgl.Translatef(-pivot.X, -pivot.Y, 0);
                pushed = true;
                xf.Rotated = true;
            }
        }

        if (alpha > 0.002f) DrawElement(obj, rect, xf, alpha, baseScale);

        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            var co = obj.Transform.GetChild(i).SceneObject;
            if (!co.ActiveSelf || co.IsTemplate || co.GetComponent<Panel>() != null) continue;
            DrawTree(co, rect, xf, alpha, baseScale);
        }
        if (pushed) Rlgl.PopMatrix();
    }

    private void DrawElement(SceneObject obj, UiRectangle rect, Xf xf, float alpha, float baseScale)
    {
        var tl = xf.Map(new Vector2(rect.X, rect.Y));
        var win = new Rectangle(tl.X, tl.Y, rect.Width * xf.S, rect.Height * xf.S);

        if (obj.GetComponent<Panel>() is { } panel && panel.Enabled && panel.background.A > 0.001f)
        {
            var col = Rl(panel.background, alpha);
            bool full = rect.Width >= ReferenceCanvas.Width - 1 && rect.Height >= ReferenceCanvas.Height - 1;
            if (full) Raylib.DrawRectangleRec(win, col);
            else Rounded(win, Roundness(win, 28 * xf.S), 12, col);
            Regions.Add(new HitRegion(win, null, null));
        }

        var button = obj.GetComponent<Button>();
        var icon = obj.GetComponent<Icon>();
        HColor tint = HColor.White;
        bool disabled = false;
        if (button != null && button.Enabled)
        {
            disabled = !button.interactable;
            bool down = ReferenceEquals(Pressed, button) && ReferenceEquals(Hovered, button);
            bool over = ReferenceEquals(Hovered, button) || ReferenceEquals(Pressed, button);
            if (icon is null || !icon.Enabled)
            {
                // a button without a picture is a rounded face in its normal colour; the state colours shade it
                var face = disabled ? Mul(button.normalColor, button.disabledColor)
                    : down ? Mul(button.normalColor, button.pressedColor)
                    : over ? Lighten(button.normalColor, 0.12f)
                    : button.normalColor;
                float round = Roundness(win, 36 * xf.S);
                if (!down && face.A > 0.5f)
                    Rounded(Shadowed(win, xf.S), round, 12, Rl(new HColor(0, 0.05f, 0.15f, 0.3f * face.A), alpha));
                Rounded(down ? Shadowed(win, xf.S * 0.5f) : win, round, 12, Rl(face, alpha));
            }
            else
            {
                // a picture button is tinted like any image: normal, hover, pressed, disabled
                tint = disabled ? button.disabledColor : down ? button.pressedColor : over ? button.hoverColor : button.normalColor;
            }
            if (!disabled && button.IsActiveAndEnabled) Regions.Add(new HitRegion(win, button, obj.GetComponent<EventTrigger>()));
            if (focus is { RingVisible: true } f && ReferenceEquals(f.Focused, button)) ring = win;
        }
        else if (obj.GetComponent<EventTrigger>() is { } trigger && trigger.Enabled)
        {
            Regions.Add(new HitRegion(win, null, trigger));
        }

        if (icon != null && icon.Enabled && !(icon.hideUnderPanels && dimmedBelow))
        {
            var col = Mul(icon.color, tint);
            DrawIcon(icon, win, Rl(col, alpha), xf.S);
        }

        if (obj.GetComponent<Label>() is { } label && label.Enabled && label.Text.Length > 0)
            DrawLabel(label, win, xf, alpha * (disabled ? 0.6f : 1f), baseScale);

        if (obj.GetComponent<Burst>() is { } burst && burst.Enabled && burst.IsPlaying && !Appearance.ReducedMotion)
            BurstArt.Draw(burst, new Vector2(win.X + win.Width / 2, win.Y + win.Height / 2), baseScale, 1f);
    }

    private static Rectangle Shadowed(Rectangle r, float s) => r with { Y = r.Y + 6 * s };

    /// <summary>A rounded rectangle with its corners cut as finely as their size needs, up to <paramref name="finest"/>.</summary>
    private static void Rounded(Rectangle r, float roundness, int finest, RlColor col) =>
        Raylib.DrawRectangleRounded(r, roundness, ArcCut.Segments(MathF.Min(r.Width, r.Height) * Math.Clamp(roundness, 0, 1) / 2, 90, finest), col);

    /// <summary>
    /// Turns a radius in pixels into raylib's 0 to 1 share of half the shorter side. A radius of 36
    /// on a 200 × 80 face gives 72 / 80 = 0.9; on a 200 × 60 face it is capped at 1, a full pill.
    /// The floor of 1 avoids dividing by zero on an empty rectangle.
    /// </summary>
    private static float Roundness(Rectangle r, float radius) =>
        Math.Clamp(2 * radius / MathF.Max(1, MathF.Min(r.Width, r.Height)), 0, 1);

    private void DrawIcon(Icon icon, Rectangle win, RlColor col, float scale)
    {
        if (col.A == 0) return;
        var centre = new Vector2(win.X + win.Width / 2, win.Y + win.Height / 2);
        float half = MathF.Min(win.Width, win.Height) / 2;
        // Draw reports whether it knew the name. An unknown name is logged and falls through to
        // the tile; an empty one goes there without a log entry.
        if (icon.sprite.Length > 0 && IconArt.Draw(icon.sprite, centre, half, col)) return;
        if (icon.sprite.Length > 0 && unknownSprites.Add(icon.sprite))
            log($"ui: no picture named \"{icon.sprite}\" ({icon.SceneObject.Path}); drawn as a plain tile");
        // no picture: a plain tinted tile, as an image without a sprite is
        Rounded(win, Roundness(win, 32 * scale), 10, col);
    }

    /// <summary>What the text size came to for a label in its box, worked out again only when either changes.</summary>
    private readonly Dictionary<Label, (string text, float w, float h, float asked, float size)> grown = new(ReferenceEqualityComparer.Instance);

    private void DrawLabel(Label label, Rectangle win, Xf xf, float alpha, float baseScale)
    {
        string text = Hints?.Show(label.Text) ?? texts.Show(label.Text);
        float grow = Appearance.TextScale > 1.001f ? Grown(label, text, win, xf.S) : 1f;
        float px = label.fontSize * xf.S * grow;
        if (px < 2) return;
        var font = fonts.Get(label.font, label.bold, label.fontSize * baseScale * grow);
        bool snap = !xf.Rotated && MathF.Abs(xf.S - baseScale) < 1e-4f;
        TextDraw.BreakLines(font, text, px, win.Width, label.wrap, lines);
        float lineH = px * TextDraw.LineSpacing;
        float total = lineH * (lines.Count - 1) + px;
        float y = win.Y + (win.Height - total) / 2;
        var col = Rl(label.color, alpha);
        bool light = label.color.R * 0.3f + label.color.G * 0.59f + label.color.B * 0.11f > 0.6f;
        var shadow = new RlColor((byte)0, (byte)20, (byte)45, (byte)(col.A * 0.35f));
        foreach (var (start, end) in lines)
        {
            float w = TextDraw.Measure(font, text, start, end, px);
            float x = label.align switch
            {
                TextAlign.Left => win.X,
                TextAlign.Right => win.X + win.Width - w,
                _ => win.X + (win.Width - w) / 2,
            };
            if (light && shadow.A > 0)
            {
                float d = MathF.Max(1, px * 0.05f);
                TextDraw.DrawLine(font, text, start, end, x + d * 0.5f, y + d, px, shadow, snap);
            }
            TextDraw.DrawLine(font, text, start, end, x, y, px, col, snap);
            y += lineH;
        }
    }

    /// <summary>
    /// The largest text size up to the one asked for at which the label still fits its box: every line as wide
    /// as the box at most (wrapped labels wrap at the larger size), all lines as tall as the box at most. A
    /// label its text overfills already stays as it was.
    /// </summary>
    private float Grown(Label label, string text, Rectangle win, float s)
    {
        float asked = Appearance.TextScale;
        if (grown.TryGetValue(label, out var g) && ReferenceEquals(g.text, text) && g.w == win.Width && g.h == win.Height && g.asked == asked)
            return g.size;
        float size = 1;
        for (float k = asked; k > 1.001f; k -= 0.05f)
        {
            float px = label.fontSize * s * k;
            var font = fonts.Get(label.font, label.bold, px);
            TextDraw.BreakLines(font, text, px, win.Width, label.wrap, lines);
            float height = px * TextDraw.LineSpacing * (lines.Count - 1) + px;
            bool fits = height <= win.Height + 0.5f;
            foreach (var (start, end) in lines)
                if (TextDraw.Measure(font, text, start, end, px) > win.Width + 0.5f) { fits = false; break; }
            if (fits) { size = k; break; }
        }
        grown[label] = (text, win.Width, win.Height, asked, size);
        if (grown.Count > 4096) grown.Clear();
        return size;
    }

    /// <summary>
    /// Moves each channel part of the way to white, so it can't pass 1: 0.2 lightened by 0.12
    /// becomes 0.296. Opacity is unchanged.
    /// </summary>
    private static HColor Lighten(HColor c, float by) =>
        new(c.R + (1 - c.R) * by, c.G + (1 - c.G) * by, c.B + (1 - c.B) * by, c.A);

    private static HColor Mul(HColor a, HColor b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    private static RlColor Rl(HColor c, float alpha) => WorldRenderer.ToRl(Appearance.Map(c) with { A = c.A * alpha });
}
