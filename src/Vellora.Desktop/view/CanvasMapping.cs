using System.Numerics;
using Vellora.Host.UI;

namespace Vellora.Desktop;

/// <summary>
/// Where the portrait game screen sits in the window. The game is drawn 9:16 like the phone it was made for,
/// centred with bars on the long sides, so a wide window never shows past the shaft's walls. Inside it the
/// 1080 × 1920 reference canvas is scaled uniformly.
/// </summary>
public readonly record struct CanvasMapping(int WindowWidth, int WindowHeight, int X, int Y, int Width, int Height)
{
    public float Scale => MathF.Min(Width / ReferenceCanvas.Width, Height / ReferenceCanvas.Height);

    public static CanvasMapping For(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        float aspect = ReferenceCanvas.Width / ReferenceCanvas.Height;
        int w, h;
        if (windowWidth >= windowHeight * aspect)
        {
            h = windowHeight;
            w = Math.Min(windowWidth, Math.Max(1, (int)MathF.Round(h * aspect)));
        }
        else
        {
            w = windowWidth;
            h = Math.Min(windowHeight, Math.Max(1, (int)MathF.Round(w / aspect)));
        }
        return new CanvasMapping(windowWidth, windowHeight, (windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>Window pixels (y down) to reference pixels.</summary>
    public Vector2 WindowToReference(Vector2 p) => new((p.X - X) / Scale, (p.Y - Y) / Scale);

    public Vector2 ReferenceToWindow(Vector2 r) => new(X + r.X * Scale, Y + r.Y * Scale);

    /// <summary>Window pixels (y down) to the game's screen pixels: x from the game screen's left, y from its bottom.</summary>
    public Vector2 WindowToScreen(Vector2 p) => new(p.X - X, Y + Height - p.Y);

    public Vector2 ScreenToWindow(Vector2 s) => new(X + s.X, Y + Height - s.Y);

    public bool Contains(Vector2 windowPoint) =>
        windowPoint.X >= X && windowPoint.X < X + Width && windowPoint.Y >= Y && windowPoint.Y < Y + Height;
}
