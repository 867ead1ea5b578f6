using Raylib_cs;

namespace Vellora.Desktop;

/// <summary>
/// A 4× multisampled colour and depth target for the world, for a window whose GL gives it no samples of
/// its own (a virtual display, some drivers). The world is drawn into it, then resolved into its rectangle
/// of the window in one copy.
/// </summary>
internal sealed class MsaaTarget : IDisposable
{
    public const int SampleCount = 4;

    private uint fbo, color, depth;
    private int width, height;

    /// <summary>Binds the target at this size in pixels (made or remade as needed); false when the GL refuses it.</summary>
    public bool Begin(int w, int h)
    {
        if (w <= 0 || h <= 0) return false;
        if (fbo == 0 || w != width || h != height)
        {
            Free();
            fbo = Gl.GenFramebuffer();
            Gl.BindFramebuffer(Gl.Framebuffer, fbo);
            color = Gl.GenRenderbuffer();
            Gl.BindRenderbuffer(color);
            Gl.RenderbufferStorageMultisample(SampleCount, Gl.Rgba8, w, h);
            Gl.FramebufferRenderbuffer(Gl.ColorAttachment0, color);
            depth = Gl.GenRenderbuffer();
            Gl.BindRenderbuffer(depth);
            Gl.RenderbufferStorageMultisample(SampleCount, Gl.DepthComponent24, w, h);
            Gl.FramebufferRenderbuffer(Gl.DepthAttachment, depth);
            Gl.BindRenderbuffer(0);
            bool complete = Gl.FramebufferIsComplete();
            Gl.BindFramebuffer(Gl.Framebuffer, 0);
            if (!complete)
            {
                Free();
                return false;
            }
            width = w;
            height = h;

        }
        Gl.BindFramebuffer(Gl.Framebuffer, fbo);
        Rlgl.Viewport(0, 0, w, h);
        return true;
    }

    /// <summary>Resolves the samples into the window's back buffer at (x, y), counted in pixels from its bottom left.</summary>
    public void End(int x, int y)
    {
        Rlgl.DrawRenderBatchActive();
        Gl.BindFramebuffer(Gl.ReadFramebuffer, fbo);
        Gl.BindFramebuffer(Gl.DrawFramebuffer, 0);
        Gl.BlitFramebuffer(0, 0, width, height, x, y, x + width, y + height);
        Gl.BindFramebuffer(Gl.Framebuffer, 0);
    }

    /// <summary>
    /// Whether this GL's multisampling smooths anything: a diagonal edge drawn small, resolved into the
    /// window's corner and read back. Some software GLs grant the samples and resolve to one of them, which
    /// costs the samples' work and shows none of it. The window's next frame clears the corner.
    /// </summary>
    public bool Smooths()
    {
        const int n = 16;
        if (!Begin(n, n)) return false;
        Raylib.ClearBackground(Color.Black);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // window coordinates cover the target whole: a triangle over the lower left half of it
        float w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.DrawTriangle(new System.Numerics.Vector2(0, 0), new System.Numerics.Vector2(0, h), new System.Numerics.Vector2(w, h), Color.White);
        Raylib.DrawTriangle(new System.Numerics.Vector2(0, 0), new System.Numerics.Vector2(w, h), new System.Numerics.Vector2(0, h), Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        End(0, 0);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            int between = 0;
            for (int y = image.Height - n; y < image.Height; y++)
                for (int x = 0; x < n; x++)
                {
                    var p = Raylib.GetImageColor(image, x, y);
                    if (p.R > 24 && p.R < 232) between++;
                }
            return between >= n / 2;
        }
        finally
        {
            Raylib.UnloadImage(image);
            Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        }
    }

    private void Free()
    {
        if (color != 0) Gl.DeleteRenderbuffer(color);
        if (depth != 0) Gl.DeleteRenderbuffer(depth);
        if (fbo != 0) Gl.DeleteFramebuffer(fbo);
        fbo = color = depth = 0;
        width = height = 0;
    }

    public void Dispose() => Free();
}
