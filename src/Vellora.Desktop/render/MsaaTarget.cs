using Raylib_cs;

namespace Vellora.Desktop;

/// <summary>
/// A 4× multisampled colour and depth target for the world, for a window whose GL gives it no samples of
/// its own (a virtual display, some drivers). The world is drawn into it over nothing (clear, transparent),
/// then resolved into its rectangle of the window in one pass that lays it over the water's gradient: the
/// water is never drawn at four samples, and it has no edges to smooth.
/// </summary>
internal sealed class MsaaTarget : IDisposable
{
    public const int SampleCount = 4;

    private const string ResolveVertex = """
        #version 330
        in vec3 vertexPosition;
        void main()
        {
            gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    // what the world left uncovered (its alpha short of one) shows the water; translucent draws blended into
    // the clear target hold their colour already weighted by their alpha, so this is the same blend as over
    // the water itself
    private const string ResolveFragment = """
        #version 330
        uniform sampler2DMS world;
        uniform vec3 top;
        uniform vec3 bottom;
        uniform vec2 origin;
        uniform float height;
        out vec4 finalColor;
        void main()
        {
            ivec2 p = ivec2(gl_FragCoord.xy - origin);
            vec4 c = (texelFetch(world, p, 0) + texelFetch(world, p, 1) + texelFetch(world, p, 2) + texelFetch(world, p, 3)) * 0.25;
            vec3 water = mix(bottom, top, (gl_FragCoord.y - origin.y) / height);
            finalColor = vec4(c.rgb + (1.0 - c.a) * water, 1.0);
        }
        """;

    private readonly Shader resolve = Raylib.LoadShaderFromMemory(ResolveVertex, ResolveFragment);
    private readonly int locTop, locBottom, locOrigin, locHeight;
    private uint fbo, color, depth;
    private int width, height;

    public MsaaTarget()
    {
        locTop = Raylib.GetShaderLocation(resolve, "top");
        locBottom = Raylib.GetShaderLocation(resolve, "bottom");
        locOrigin = Raylib.GetShaderLocation(resolve, "origin");
        locHeight = Raylib.GetShaderLocation(resolve, "height");
    }

    /// <summary>Binds the target at this size in pixels (made or remade as needed); false when the GL refuses it.</summary>
    public bool Begin(int w, int h)
    {
        if (w <= 0 || h <= 0) return false;
        if (fbo == 0 || w != width || h != height)
        {
            Free();
            fbo = Gl.GenFramebuffer();
            Gl.BindFramebuffer(Gl.Framebuffer, fbo);
            color = Gl.GenTexture();
            Gl.BindMultisampleTexture(color);
            Gl.TexImage2DMultisample(SampleCount, Gl.Rgba8, w, h);
            Gl.BindMultisampleTexture(0);
            Gl.FramebufferMultisampleTexture(Gl.ColorAttachment0, color);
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

    /// <summary>
    /// Resolves the samples into the window's back buffer at (x, y), counted in pixels from its bottom left,
    /// over the water running from <paramref name="top"/> to <paramref name="bottom"/>.
    /// </summary>
    public void End(int x, int y, Color top, Color bottom)
    {
        Rlgl.DrawRenderBatchActive();
        Gl.BindFramebuffer(Gl.Framebuffer, 0);
        Rlgl.Viewport(x, y, width, height);
        Rlgl.DisableColorBlend();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(resolve);
        Raylib.SetShaderValue(resolve, locTop, Rgb(top), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(resolve, locBottom, Rgb(bottom), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(resolve, locOrigin, new System.Numerics.Vector2(x, y), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(resolve, locHeight, (float)height, ShaderUniformDataType.Float);
        Gl.BindMultisampleTexture(color);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Vertex3f(-1, -1, 0); Rlgl.Vertex3f(1, -1, 0); Rlgl.Vertex3f(1, 1, 0);
        Rlgl.Vertex3f(-1, -1, 0); Rlgl.Vertex3f(1, 1, 0); Rlgl.Vertex3f(-1, 1, 0);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Gl.BindMultisampleTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableColorBlend();
    }

    private static System.Numerics.Vector3 Rgb(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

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
        End(0, 0, Color.Black, Color.Black);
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
        if (color != 0) Gl.DeleteTexture(color);
        if (depth != 0) Gl.DeleteRenderbuffer(depth);
        if (fbo != 0) Gl.DeleteFramebuffer(fbo);
        fbo = color = depth = 0;
        width = height = 0;
    }

    public void Dispose()
    {
        Free();
        Raylib.UnloadShader(resolve);
    }
}
