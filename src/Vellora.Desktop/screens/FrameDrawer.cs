using Raylib_cs;
using Vellora.Host;
using Vellora.Host.UI;

namespace Vellora.Desktop;

/// <summary>
/// One picture in the window: the world, the UI, the bars beside the game screen, whatever the front end's
/// own screens put over them, and the screenshot the command line asked for once its time has come.
/// </summary>
internal sealed class FrameDrawer(WorldRenderer world, UiRenderer ui, DesktopOptions options, Action<string> log)
{
    public static readonly Color BarColour = new(2, 8, 20, 255);

    private bool screenshotTaken;

    /// <summary>The screenshot asked for could not be written (the run then exits 1).</summary>
    public bool ScreenshotFailed { get; private set; }

    /// <summary>The game's frame; <paramref name="over"/> draws the front end's screens on top.</summary>
    public void Draw(Scene? scene, CanvasMapping mapping, UiFocus focus, double elapsed, Action over)
    {
        world.BeforeFrame();
        Raylib.BeginDrawing();
        // the screen stays opaque under translucent draws: screenshots read its alpha back
        Blending.Begin();
        // on a software rasteriser a clear is a pass over every pixel: left out where the world covers them all
        bool cleared = !world.CoversWindow(scene, mapping);
        if (cleared) Raylib.ClearBackground(BarColour);
        // the world is drawn straight into its part of the window: no second pass to copy it there
        world.Draw(scene, mapping, cleared);

        ui.Draw(scene, mapping, focus);
        Bars(mapping, scene);
        over();
        End(elapsed);
    }

    /// <summary>A watched run's frame: the run drawn into <paramref name="picture"/>, then its controls.</summary>
    public void DrawWatched(Scene? scene, CanvasMapping picture, double elapsed, Action over)
    {
        Raylib.BeginDrawing();
        Blending.Begin();
        Raylib.ClearBackground(BarColour);
        world.Draw(scene, picture);
        ui.Draw(scene, picture);
        Bars(picture, scene);
        over();
        End(elapsed);
    }

    /// <summary>The frame's last steps: the screenshot asked for on the command line, once its time has come.</summary>
    private void End(double elapsed)
    {
        if (options.ScreenshotPath is { } path && !screenshotTaken && elapsed >= options.ScreenshotAfter)
        {
            Rlgl.DrawRenderBatchActive();
            SaveScreenshot(path);
            screenshotTaken = true;
        }
        Blending.End();
        Raylib.EndDrawing();
    }

    /// <summary>Bars beside a game screen drawn at <paramref name="m"/>: UI that reaches past the canvas stays inside it.</summary>
    public static void Bars(CanvasMapping m, Scene? scene)
    {
        if (m.X > 0)
        {
            SideArea(new Rectangle(0, 0, m.X, m.WindowHeight), shadeRight: true, m, scene);
            SideArea(new Rectangle(m.X + m.Width, 0, m.WindowWidth - m.X - m.Width, m.WindowHeight), shadeRight: false, m, scene);
        }
        if (m.Y > 0) Raylib.DrawRectangle(0, 0, m.WindowWidth, m.Y, BarColour);
        if (m.Y + m.Height < m.WindowHeight) Raylib.DrawRectangle(0, m.Y + m.Height, m.WindowWidth, m.WindowHeight - m.Y - m.Height, BarColour);
    }

    /// <summary>
    /// Beside the game screen in a wide window: the scene's own water, dimmed, so it goes on to the window's
    /// edges instead of stopping at black. It also hides any UI that reaches past the canvas, as a bar would.
    /// </summary>
    private static void SideArea(Rectangle area, bool shadeRight, CanvasMapping m, Scene? scene)
    {
        var cam = scene?.MainCamera;
        var top = cam?.backgroundTop ?? new Vellora.Host.Rendering.Color(0.05f, 0.35f, 0.55f);
        var bottom = cam?.backgroundBottom ?? new Vellora.Host.Rendering.Color(0.01f, 0.06f, 0.18f);
        Raylib.DrawRectangleGradientV((int)area.X, (int)area.Y, (int)area.Width, (int)area.Height,
            WorldRenderer.ToRl(top with { R = top.R * 0.55f, G = top.G * 0.55f, B = top.B * 0.6f }),
            WorldRenderer.ToRl(bottom with { R = bottom.R * 0.6f, G = bottom.G * 0.6f, B = bottom.B * 0.7f }));
        // a soft shadow where the side meets the game screen, so the real play area stays plain to see
        int w = (int)MathF.Min(area.Width, 28 * m.Scale + 6);
        var edge = new Color(0, 4, 12, 200);
        var clear = new Color(0, 4, 12, 0);
        if (shadeRight) Raylib.DrawRectangleGradientH((int)(area.X + area.Width) - w, (int)area.Y, w, (int)area.Height, clear, edge);
        else Raylib.DrawRectangleGradientH((int)area.X, (int)area.Y, w, (int)area.Height, edge, clear);
    }

    private void SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { } dir) Directory.CreateDirectory(dir);
            bool ok = ExportScreen(full);
            log(ok ? $"screenshot: {full}" : $"screenshot: could not write {full}");
            if (!ok) ScreenshotFailed = true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            log($"screenshot: could not write {path}: {ex.Message}");
            ScreenshotFailed = true;
        }
    }

    /// <summary>
    /// The window's pixels as they are: Raylib's own screen grab multiplies the window by the display's scale,
    /// which on a scaled display is a picture twice too big with the game in one corner.
    /// </summary>
    private static unsafe bool ExportScreen(string path)
    {
        if (OperatingSystem.IsMacOS())
        {
            var grab = Raylib.LoadImageFromScreen();
            bool done = Raylib.ExportImage(grab, path);
            Raylib.UnloadImage(grab);
            return done;
        }
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        var image = new Image
        {
            Data = Rlgl.ReadScreenPixels(w, h),
            Width = w,
            Height = h,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        return ok;
    }
}
