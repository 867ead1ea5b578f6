/*
 * Draws one frame of the window, back to front: the world, the game's UI, the bars that cover what
 * the UI spills past the canvas, then the overlays and the toast on top of those. The steps share
 * mapping, which places the game screen inside the window. A requested screenshot is read back
 * last, so it holds all of these layers.
 */
using Raylib_cs;

namespace Vellora.Desktop;

public sealed partial class DesktopApp
{
    private static readonly Color BarColour = new(2, 8, 20, 255);

    private void DrawFrame()
    {
        var scene = host.CurrentScene;

        Raylib.BeginDrawing();
        // the screen stays opaque under translucent draws: screenshots read its alpha back
        Blending.Begin();
        Raylib.ClearBackground(BarColour);
        // the world is drawn straight into its part of the window: no second pass to copy it there
        world.Draw(scene, mapping);

        ui.Draw(scene, mapping, focus);
        Bars();
        overlays.Draw(ads, share, mapping);
        DrawToast();

        // Taken once, on the first frame at or past the time: for 1 s, frames at 0.99 and 1.01
        // give the second.
        if (options.ScreenshotPath is { } path && !screenshotTaken && elapsed >= options.ScreenshotAfter)
        {
            // Raylib queues draws in a batch; without this flush the read-back would miss those
            // still waiting.
            Rlgl.DrawRenderBatchActive();
            SaveScreenshot(path);
            // Set even if saving failed, so it is not tried again each frame; exitCode keeps the
            // failure.
            screenshotTaken = true;
        }
        Blending.End();
        Raylib.EndDrawing();
    }

    /// <summary>Bars beside the game screen: UI that reaches past the canvas stays inside it.</summary>
    private void Bars()
    {
        if (mapping.X > 0)
        {
            Raylib.DrawRectangle(0, 0, mapping.X, mapping.WindowHeight, BarColour);
            // The far bar takes whatever is left: window 1001, X 100 and Width 800 give 101 pixels
            // from 900, so an odd pixel is covered.
            Raylib.DrawRectangle(mapping.X + mapping.Width, 0, mapping.WindowWidth - mapping.X - mapping.Width, mapping.WindowHeight, BarColour);
        }
        if (mapping.Y > 0)
        {
            Raylib.DrawRectangle(0, 0, mapping.WindowWidth, mapping.Y, BarColour);
            Raylib.DrawRectangle(0, mapping.Y + mapping.Height, mapping.WindowWidth, mapping.WindowHeight - mapping.Y - mapping.Height, BarColour);
        }
    }

    private void DrawToast()
    {
        if (toast is null || elapsed > toastUntil) return;
        float s = mapping.Scale;
        var font = fonts.Get("", true, 40 * s);
        float px = 40 * s;
        // The 60 units are 30 of padding on each side, matching the text's offset below.
        float w = TextDraw.Measure(font, toast, 0, toast.Length, px) + 60 * s;
        var r = new Rectangle(mapping.X + (mapping.Width - w) / 2, mapping.Y + 80 * s, w, 84 * s);
        Raylib.DrawRectangleRounded(r, 1f, 16, new Color(0, 12, 30, 210));
        TextDraw.DrawLine(font, toast, 0, toast.Length, r.X + 30 * s, r.Y + (r.Height - px) / 2, px, Color.White, snap: true);
    }

    private void SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { } dir) Directory.CreateDirectory(dir);
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            // The image lives in unmanaged memory, which the garbage collector does not free.
            Raylib.UnloadImage(image);
            log.Log(ok ? $"screenshot: {full}" : $"screenshot: could not write {full}");
            if (!ok) exitCode = 1;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            log.Log($"screenshot: could not write {path}: {ex.Message}");
            exitCode = 1;
        }
    }
}
