using Raylib_cs;

namespace Vellora.Desktop;

/// <summary>
/// The water's gradient where the world is drawn straight into the window, drawn after everything solid as
/// one quad on the far plane, depth-tested: only the pixels nothing covers are shaded, and with colours from
/// the vertices alone, no texture read. On a software rasteriser a full-screen pass is paid per pixel; the
/// gradient has no edges, so the picture is the one a background drawn first would give. (A multisampled
/// world's target lays the water in its resolve instead.)
/// </summary>
internal sealed class Backdrop : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            // on the far plane whatever the view: the depth test keeps it behind everything drawn
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    // the colour the vertices hand on, as the lit shader's fragment stage takes it
    private const string Fragment = LitShader.Fragment;

    private readonly Shader shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);

    /// <summary>
    /// Fills what is left of the current viewport, top colour at its top. Call inside the 3D pass, after the
    /// opaque draws and before anything that blends over the water.
    /// </summary>
    public void Draw(Color top, Color bottom)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(shader);
        Rlgl.Begin(DrawMode.Triangles);
        Corner(bottom, -1, -1); Corner(bottom, 1, -1); Corner(top, 1, 1);
        Corner(bottom, -1, -1); Corner(top, 1, 1); Corner(top, -1, 1);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();
    }

    private static void Corner(Color c, float x, float y)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, 255);
        Rlgl.Vertex3f(x, y, 0);
    }

    public void Dispose() => Raylib.UnloadShader(shader);
}
