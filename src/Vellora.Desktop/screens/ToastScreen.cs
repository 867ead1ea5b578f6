using Raylib_cs;

namespace Vellora.Desktop;

/// <summary>A short line at the top of the game screen (volume, sound on and off, a run that cannot be watched), gone after a moment.</summary>
internal sealed class ToastScreen(FontBook fonts)
{
    private string? text;
    private float until;

    /// <summary>The window's time, set by the loop each frame.</summary>
    public double Now { get; set; }

    public void Show(string line)
    {
        text = line;
        until = (float)Now + 1.6f;
    }

    public void Draw(CanvasMapping mapping)
    {
        if (text is null || Now > until) return;
        float s = mapping.Scale;
        var font = fonts.Get("", true, 40 * s);
        float px = 40 * s;
        float w = TextDraw.Measure(font, text, 0, text.Length, px) + 60 * s;
        var r = new Rectangle(mapping.X + (mapping.Width - w) / 2, mapping.Y + 80 * s, w, 84 * s);
        Raylib.DrawRectangleRounded(r, 1f, 16, new Color(0, 12, 30, 210));
        TextDraw.DrawLine(font, text, 0, text.Length, r.X + 30 * s, r.Y + (r.Height - px) / 2, px, Color.White, snap: true);
    }
}
