using Raylib_cs;

namespace Vellora.Desktop;

/// <summary>
/// A short line at the top of the game screen (volume, sound on and off, a run that cannot be watched), gone
/// after a moment; with a smaller second line under it when there is a reason to give. The moment counts from
/// when it is first drawn, so a line shown while the window is still starting is seen all the same.
/// </summary>
internal sealed class ToastScreen(FontBook fonts)
{
    private string? text;
    private string? detail;
    private float seconds;
    private double? until;

    /// <summary>The window's time, set by the loop each frame.</summary>
    public double Now { get; set; }

    public void Show(string line) => Show(line, null, 1.6f);

    public void Show(string line, string? reason, float forSeconds)
    {
        text = line;
        detail = reason;
        seconds = forSeconds;
        until = null;
    }

    public void Draw(CanvasMapping mapping)
    {
        if (text is null) return;
        until ??= Now + seconds;
        if (Now > until) return;
        float s = mapping.Scale;
        float px = 40 * s;
        var font = fonts.Get("", true, px);
        float w = TextDraw.Measure(font, text, 0, text.Length, px) + 60 * s;
        float dpx = 26 * s;
        var small = fonts.Get("", false, dpx);
        if (detail != null)
        {
            // the reason in one line across the screen, smaller if it must be
            float most = mapping.Width - 80 * s;
            float dw = TextDraw.Measure(small, detail, 0, detail.Length, dpx);
            if (dw > most)
            {
                dpx *= most / dw;
                small = fonts.Get("", false, dpx);
            }
            w = MathF.Max(w, MathF.Min(most, dw) + 60 * s);
        }
        float h = detail is null ? 84 * s : 84 * s + dpx + 20 * s;
        var r = new Rectangle(mapping.X + (mapping.Width - w) / 2, mapping.Y + 80 * s, w, h);
        Raylib.DrawRectangleRounded(r, detail is null ? 1f : 0.3f, 16, new Color(0, 12, 30, 210));
        TextDraw.DrawLine(font, text, 0, text.Length, r.X + (r.Width - TextDraw.Measure(font, text, 0, text.Length, px)) / 2, r.Y + (84 * s - px) / 2, px, Color.White, snap: true);
        if (detail != null)
            TextDraw.DrawLine(small, detail, 0, detail.Length, r.X + 30 * s, r.Y + 84 * s - 4 * s, dpx, new Color(143, 227, 239, 255), snap: true);
    }
}
