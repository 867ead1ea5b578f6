/*
 * Draws one of two full-window overlays, the test video or the share sheet, and closes it on a
 * click or on request. The video wins when both are open, in drawing and in closing alike. Each
 * drawing pass leaves the close button's rectangle in a field, and the pointer step tests the
 * mouse against it, so a click is judged by what was last on screen. The hover result goes the
 * other way, from the pointer step to the next drawing.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Vellora.Desktop;

/// <summary>What the desktop shows in place of the phone's system screens: the test video and the share sheet.</summary>
internal sealed class Overlays(FontBook fonts, Vellora.Host.UI.UiTexts texts)
{
    /// <summary>The close button shows the keyboard focus ring (Enter, Space, Esc or a pad's A or B close).</summary>
    public bool Ring { get; set; }

    /// <summary>
    /// Window pixels, set while an overlay is drawn. With no overlay it is reset to an empty
    /// rectangle, which no pointer position can hit.
    /// </summary>
    private Rectangle closeButton;
    private bool closeHover;
    /// <summary>
    /// Index ranges into the share text, not strings; BreakLines clears and refills the list on
    /// each call.
    /// </summary>
    private readonly List<(int start, int end)> lines = new(32);
    private static readonly Color Ink = new(255, 255, 255, 255);
    private static readonly Color Dim = new(170, 200, 225, 255);

    public void Pointer(DesktopAdvertising ads, DesktopShareSheet share, Vector2 mouse, bool wentDown, bool wentUp)
    {
        closeHover = Raylib.CheckCollisionPointRec(mouse, closeButton);
        if (wentUp && closeHover) Escape(ads, share);
    }

    /// <summary>Esc or the close button: the video ends early, the sheet closes.</summary>
    public void Escape(DesktopAdvertising ads, DesktopShareSheet share)
    {
        // Tests the video first, as Draw does, so one call closes only the overlay on view; a
        // sheet waiting behind a video shows next.
        if (ads.Current != null) ads.Close();
        else share.Close();
    }

    public void Draw(DesktopAdvertising ads, DesktopShareSheet share, CanvasMapping map)
    {
        if (ads.Current is { } video) DrawVideo(video, map);
        else if (share.Current is { } request) DrawShare(request.Text, request.Url, map);
        else closeButton = default;
    }

    /// <summary>
    /// Centres a single unwrapped line on centreTop.X, with its top at centreTop.Y.
    /// </summary>
    private void Text(string s, float px, Vector2 centreTop, Color col, bool bold = true)
    {
        var font = fonts.Get("", bold, px);
        float w = TextDraw.Measure(font, s, 0, s.Length, px);
        TextDraw.DrawLine(font, s, 0, s.Length, centreTop.X - w / 2, centreTop.Y, px, col, snap: true);
    }

    private void DrawVideo(DesktopAdvertising.Showing v, CanvasMapping map)
    {
        float s = map.Scale;
        // Covers the whole window, letterbox bars included, while the rest is placed inside the
        // canvas.
        Raylib.DrawRectangle(0, 0, map.WindowWidth, map.WindowHeight, new Color(4, 10, 24, 255));
        var c = new Vector2(map.X + map.Width / 2f, map.Y + map.Height / 2f);

        // a striped test card so nobody takes it for the game
        float cardW = 900 * s, cardH = 520 * s;
        // The card sits 180 units above centre to leave room for the countdown: its bottom edge is
        // 80 below centre, and the ring's top is 330 - 126 = 204 below.
        var card = new Rectangle(c.X - cardW / 2, c.Y - cardH / 2 - 180 * s, cardW, cardH);
        Raylib.DrawRectangleRounded(card, 0.08f, 12, new Color(24, 40, 70, 255));
        Color[] bars = [new(230, 230, 230, 255), new(235, 205, 60, 255), new(60, 200, 215, 255), new(70, 190, 90, 255), new(200, 70, 190, 255), new(210, 60, 60, 255), new(50, 70, 200, 255)];
        // 40 units stay free at each side: (900 - 80) / 7 gives bars about 117 wide. Each is drawn
        // one pixel wider so that rounding leaves no gap between neighbours.
        float bw = (cardW - 80 * s) / bars.Length;
        for (int i = 0; i < bars.Length; i++)
            Raylib.DrawRectangleRec(new Rectangle(card.X + 40 * s + i * bw, card.Y + 40 * s, bw + 1, 260 * s), bars[i]);
        Text(texts.Show("VÍDEO DE PRUEBA"), 110 * s, new Vector2(c.X, card.Y + 330 * s), Ink);
        Text(texts.Show(v.Rewarded ? "vídeo con premio · sin publicidad real" : "vídeo · sin publicidad real"), 38 * s, new Vector2(c.X, card.Y + 450 * s), Dim, bold: false);

        // the countdown
        float left = v.Remaining;
        var ringC = new Vector2(c.X, c.Y + 330 * s);
        // A zero duration would divide by zero, so it counts as an empty ring.
        float frac = v.Duration > 0 ? left / v.Duration : 0;
        Raylib.DrawRing(ringC, 110 * s, 126 * s, 0, 360, 64, new Color(255, 255, 255, 40));
        // Angle -90 is the top. With half the time left the arc runs from -90 to 90, the right
        // half, and it shrinks back towards the top.
        Raylib.DrawRing(ringC, 110 * s, 126 * s, -90, -90 + 360 * frac, 64, new Color(255, 170, 80, 255));
        // Rounds up, so 4.2 seconds left reads 5 and 0 appears only once no time remains.
        var n = ((int)MathF.Ceiling(left)).ToString(CultureInfo.InvariantCulture);
        Text(n, 110 * s, new Vector2(ringC.X, ringC.Y - 62 * s), Ink);
        Text(texts.Show(v.Rewarded ? "si lo cierras antes, no hay premio" : "el juego sigue cuando acabe"), 36 * s, new Vector2(c.X, ringC.Y + 160 * s), Dim, bold: false);

        CloseButton(map, s);
    }

    private void CloseButton(CanvasMapping map, float s)
    {
        float size = 110 * s;
        // The clickable area is the square around the drawn circle, corners included.
        closeButton = new Rectangle(map.X + map.Width - size - 40 * s, map.Y + 40 * s, size, size);
        var cc = new Vector2(closeButton.X + size / 2, closeButton.Y + size / 2);
        Raylib.DrawCircleV(cc, size / 2, closeHover ? new Color(255, 255, 255, 70) : new Color(255, 255, 255, 35));
        float d = size * 0.2f;
        Raylib.DrawLineEx(cc - new Vector2(d, d), cc + new Vector2(d, d), 8 * s, Ink);
        Raylib.DrawLineEx(cc + new Vector2(-d, d), cc + new Vector2(d, -d), 8 * s, Ink);
        DrawRing(cc, size / 2, s);
    }

    /// <summary>
    /// The yellow band runs from 2.5 to 8.5 units inside a dark band 11 wide, leaving a dark edge
    /// on both sides. The pixel minimums keep both visible in a small window.
    /// </summary>
    private void DrawRing(Vector2 centre, float radius, float s)
    {
        if (!Ring) return;
        float r = radius + 12 * s;
        Raylib.DrawRing(centre, r, r + MathF.Max(3, 11 * s), 0, 360, 48, new Color(0, 20, 45, 220));
        Raylib.DrawRing(centre, r + MathF.Max(1, 2.5f * s), r + MathF.Max(2, 8.5f * s), 0, 360, 48, new Color(255, 214, 64, 255));
    }

    private void DrawShare(string text, string url, CanvasMapping map)
    {
        float s = map.Scale;
        Raylib.DrawRectangle(0, 0, map.WindowWidth, map.WindowHeight, new Color(0, 6, 16, 150));
        float margin = 40 * s;
        float textPx = 40 * s;
        var font = fonts.Get("", false, textPx);
        float innerW = map.Width - 2 * margin - 80 * s;
        // Must run before the sheet is sized, since its height depends on the line count. Font and
        // size match those used to draw the lines below, so the breaks hold.
        TextDraw.BreakLines(font, text, textPx, innerW, wrap: true, lines);
        float textH = lines.Count * textPx * TextDraw.LineSpacing;
        // Two lines of text take 2 * 40 * 1.18 = 94.4 units, making the sheet 434.4 high.
        float h = 270 * s + textH + 70 * s;
        // Anchored to the canvas bottom, so longer text grows the sheet upwards.
        var sheet = new Rectangle(map.X + margin, map.Y + map.Height - h - margin, map.Width - 2 * margin, h);
        // Raylib takes roundness as a share of half the shorter side, so a 40-unit radius is
        // converted here.
        Raylib.DrawRectangleRounded(sheet, 40 * s * 2 / MathF.Min(sheet.Width, sheet.Height), 12, new Color(245, 250, 255, 255));
        float x = sheet.X + 40 * s;
        float y = sheet.Y + 50 * s;
        var titleFont = fonts.Get("", true, 54 * s);
        string title = texts.Show("Copiado al portapapeles");
        TextDraw.DrawLine(titleFont, title, 0, title.Length, x, y, 54 * s, new Color(10, 40, 70, 255), snap: true);
        y += 100 * s;
        var body = new Color(40, 60, 85, 255);
        foreach (var (a, b) in lines)
        {
            TextDraw.DrawLine(font, text, a, b, x, y, textPx, body, snap: true);
            y += textPx * TextDraw.LineSpacing;
        }
        var urlFont = fonts.Get("", true, textPx);
        TextDraw.DrawLine(urlFont, url, 0, url.Length, x, y + 10 * s, textPx, new Color(20, 120, 200, 255), snap: true);
        string hint = texts.Show("Pégalo donde quieras compartirlo.");
        TextDraw.DrawLine(font, hint, 0, hint.Length, x, sheet.Y + sheet.Height - 80 * s, 34 * s, new Color(110, 130, 150, 255), snap: true);

        // the close button sits at the sheet's top right
        float size = 96 * s;
        // Replaces the video's button position, so Pointer follows whichever overlay was drawn
        // last.
        closeButton = new Rectangle(sheet.X + sheet.Width - size - 24 * s, sheet.Y + 24 * s, size, size);
        var cc = new Vector2(closeButton.X + size / 2, closeButton.Y + size / 2);
        Raylib.DrawCircleV(cc, size / 2, closeHover ? new Color(10, 40, 70, 60) : new Color(10, 40, 70, 25));
        float d = size * 0.2f;
        Raylib.DrawLineEx(cc - new Vector2(d, d), cc + new Vector2(d, d), 7 * s, new Color(10, 40, 70, 255));
        Raylib.DrawLineEx(cc + new Vector2(-d, d), cc + new Vector2(d, -d), 7 * s, new Color(10, 40, 70, 255));
        DrawRing(cc, size / 2, s);
    }
}
