using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Vellora.Game;

namespace Vellora.Desktop;

/// <summary>
/// The controls of a watched run: a band at the top saying it is a replay (and how fast, and how far), a row of
/// buttons at the bottom, and a card at its end. The run is drawn smaller between band and row, so they never
/// cover its own score, pause button or shield. Drawn by the window, never part of the run's scene.
/// </summary>
internal readonly struct ReplayBar
{
    private static readonly Color Band = new(0, 12, 30, 200);
    private static readonly Color Face = new(26, 95, 134, 235);
    private static readonly Color Lit = new(255, 138, 92, 240);
    private static readonly Color Ink = new(255, 255, 255, 255);
    private static readonly Color Dim = new(143, 227, 239, 255);

    private readonly (Rectangle rect, ReplayAction action)[] buttons;

    /// <summary>Heights of the band and of the row of buttons, in reference pixels of the whole screen.</summary>
    public const float BandHeight = 100, RowHeight = 150;

    private ReplayBar((Rectangle, ReplayAction)[] buttons, Rectangle top, Rectangle card, CanvasMapping picture)
    {
        this.buttons = buttons;
        Top = top;
        Card = card;
        Picture = picture;
    }

    /// <summary>Where the run itself is drawn: the game screen between the band and the row.</summary>
    public CanvasMapping Picture { get; }
    public Rectangle Top { get; }
    public Rectangle Card { get; }
    public IReadOnlyList<(Rectangle rect, ReplayAction action)> Buttons => buttons;

    public static ReplayBar Layout(CanvasMapping m, bool done)
    {
        float s = m.Scale;
        Rectangle R(float x, float y, float w, float h) => new(m.X + x * s, m.Y + y * s, w * s, h * s);
        // band and row run the window's width, so a wide window frames the run as a tall one does
        var top = new Rectangle(0, m.Y, m.WindowWidth, BandHeight * s);
        int pictureTop = (int)MathF.Ceiling(m.Y + BandHeight * s);
        int pictureBottom = (int)MathF.Floor(m.Y + m.Height - RowHeight * s);
        var fit = CanvasMapping.For(m.WindowWidth, Math.Max(1, pictureBottom - pictureTop));
        var picture = fit with { WindowHeight = m.WindowHeight, Y = pictureTop + fit.Y };
        if (done)
            return new ReplayBar([(R(290, 1080, 500, 130), ReplayAction.Leave)], top, R(140, 700, 800, 560), picture);
        var actions = new[] { ReplayAction.Pause, ReplayAction.Speed1, ReplayAction.Speed2, ReplayAction.Speed4, ReplayAction.Skip, ReplayAction.Leave };
        var widths = new float[] { 200, 120, 120, 120, 220, 180 };
        float gap = 16, total = widths.Sum() + gap * (widths.Length - 1), x = (1080 - total) / 2;
        var list = new (Rectangle, ReplayAction)[actions.Length];
        for (int i = 0; i < actions.Length; i++)
        {
            list[i] = (R(x, Vellora.Host.UI.ReferenceCanvas.Height - RowHeight + 20, widths[i], 110), actions[i]);
            x += widths[i] + gap;
        }
        return new ReplayBar(list, top, default, picture);
    }

    public ReplayAction? Hit(Vector2 p)
    {
        foreach (var (r, a) in buttons)
            if (Raylib.CheckCollisionPointRec(p, r)) return a;
        return null;
    }

    public static void Draw(ReplayBar bar, ReplayView view, FontBook fonts, Vellora.Host.UI.UiTexts texts, CanvasMapping m)
    {
        float s = m.Scale;
        var t = bar.Top;
        Raylib.DrawRectangleRec(t, Band);
        string title = texts.Show("REPETICIÓN");
        string state = view.Done ? "" : view.Skipping ? texts.Show("Saltando al final…") : view.Paused ? texts.Show("PAUSA") : view.Speed.ToString(CultureInfo.InvariantCulture) + "×";
        Text(fonts, title, m.X + 40 * s, t.Y + 18 * s, 54 * s, Ink);
        Text(fonts, state, m.X + m.Width - 40 * s - Width(fonts, state, 50 * s), t.Y + 20 * s, 50 * s, Lit);
        // how far the run has been played
        Raylib.DrawRectangleRec(new Rectangle(t.X, t.Y + t.Height - 8 * s, t.Width, 8 * s), new Color(255, 255, 255, 50));
        Raylib.DrawRectangleRec(new Rectangle(t.X, t.Y + t.Height - 8 * s, t.Width * view.Progress, 8 * s), Lit);

        if (view.Done && view.End is { } end)
        {
            // the run's own game-over card sits behind this one: veil it so the two do not read as one
            var p = bar.Picture;
            Raylib.DrawRectangleRec(new Rectangle(p.X, p.Y, p.Width, p.Height), new Color(0, 12, 30, 190));
            var c = bar.Card;
            Raylib.DrawRectangleRounded(c, 0.12f, 16, new Color(0, 12, 30, 225));
            string head = texts.Show("FIN DE LA REPETICIÓN");
            Text(fonts, head, c.X + (c.Width - Width(fonts, head, 60 * s)) / 2, c.Y + 50 * s, 60 * s, Ink);
            string points = end.Points.ToString(CultureInfo.InvariantCulture) + " " + texts.Show("puntos");
            Text(fonts, points, c.X + (c.Width - Width(fonts, points, 90 * s)) / 2, c.Y + 150 * s, 90 * s, Lit);
            string line = end.Height.ToString(CultureInfo.InvariantCulture) + " m · +" + end.CoinsEarned.ToString(CultureInfo.InvariantCulture) + " · " + texts.Show(HistorialPartidas.TextoFinal(end.Ended));
            Text(fonts, line, c.X + (c.Width - Width(fonts, line, 46 * s)) / 2, c.Y + 270 * s, 46 * s, Dim);
            // a build whose code plays differently is not caught by the game data's version: say so, never hide it
            if (!view.AsRecorded)
            {
                string warn = texts.Show("No acabó como la partida grabada");
                Text(fonts, warn, c.X + (c.Width - Width(fonts, warn, 38 * s)) / 2, c.Y + 330 * s, 38 * s, Lit);
            }
        }
        foreach (var (r, a) in bar.Buttons)
        {
            bool lit = a switch
            {
                ReplayAction.Speed1 => view.Speed == 1 && !view.Paused,
                ReplayAction.Speed2 => view.Speed == 2 && !view.Paused,
                ReplayAction.Speed4 => view.Speed == 4 && !view.Paused,
                ReplayAction.Pause => view.Paused,
                ReplayAction.Skip => view.Skipping,
                _ => false,
            };
            Raylib.DrawRectangleRounded(r, 0.35f, 12, lit ? Lit : Face);
            string label = Label(a, view.Paused, view.Done, texts);
            float px = (view.Done ? 60 : 40) * s;
            Text(fonts, label, r.X + (r.Width - Width(fonts, label, px)) / 2, r.Y + (r.Height - px) / 2, px, Ink);
        }
    }

    /// <summary>A button's text; the pause button says what it does, not the state the band shows.</summary>
    public static string Label(ReplayAction a, bool paused, bool done, Vellora.Host.UI.UiTexts texts) => a switch
    {
        ReplayAction.Pause => texts.Show(paused ? "SEGUIR" : "PAUSAR"),
        ReplayAction.Speed1 => "1×",
        ReplayAction.Speed2 => "2×",
        ReplayAction.Speed4 => "4×",
        ReplayAction.Skip => texts.Show("AL FINAL"),
        _ => texts.Show(done ? "VOLVER" : "SALIR"),
    };

    private static float Width(FontBook fonts, string text, float px) => TextDraw.Measure(fonts.Get("", true, px), text, 0, text.Length, px);

    private static void Text(FontBook fonts, string text, float x, float y, float px, Color c) =>
        TextDraw.DrawLine(fonts.Get("", true, px), text, 0, text.Length, x, y, px, c, snap: true);
}
