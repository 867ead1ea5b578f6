using System.Numerics;
using Raylib_cs;
using Vellora.Host;
using Vellora.Host.Rendering;
using RlColor = Raylib_cs.Color;
using Camera = Vellora.Host.Rendering.Camera;

namespace Vellora.Desktop;

/// <summary>
/// Draws a scene's world: background, meshes, sprites, world texts and the debug overlay. It sets the frame
/// up (target, viewport, view) and hands the renderers to their passes; the GPU's resources are theirs.
/// </summary>
internal sealed class WorldRenderer : IDisposable
{
    private readonly SpriteSheet sprites;
    private readonly GpuMeshes meshes;
    private readonly PlainShader plain;
    private readonly WorldArt art;
    private readonly Backdrop backdrop = new();
    private readonly PictureQuality quality;
    private readonly DrawnFrame frame = new();
    private readonly BodyPass bodies;
    private readonly BillboardPass billboards;
    private readonly DebugPass debug;
    private Scene? lastScene;

    /// <param name="msaa">4× multisampling may be used: the window's own, or else a target of the world's</param>
    /// <param name="quality">"auto", "high" or "low" (desktop.json's)</param>
    public WorldRenderer(FontBook fonts, SpriteSheet sprites, Action<string> log, bool msaa = false, string quality = DesktopPrefs.AutoQuality)
    {
        this.sprites = sprites;
        meshes = new GpuMeshes(log);
        var light = Vector3.Normalize(new Vector3(0.25f, 1f, -0.45f));
        plain = new PlainShader(light);
        art = new WorldArt(light, plain.Shader);
        bodies = new BodyPass(meshes, art, plain, frame);
        billboards = new BillboardPass(sprites, new WorldTexts(fonts, frame), frame);
        debug = new DebugPass(meshes, plain);
        this.quality = new PictureQuality(art, log, msaa) { Quality = quality };
    }

    /// <summary>What the GL calls itself; Auto reads it to tell a processor's rasteriser from a graphics card.</summary>
    public string GlRenderer => quality.GlRenderer;

    /// <summary>The picture drawn now (Auto moves it with the frames' pace).</summary>
    public RenderLevel Level => quality.Level;

    /// <summary>desktop.json's choice: "high" today's picture, "low" the cheapest, "auto" chosen for this GL and its pace.</summary>
    public string Quality
    {
        get => quality.Quality;
        set => quality.Quality = value;
    }

    public int DrawnMeshes => bodies.DrawnMeshes;

    /// <summary>Before a frame begins: the next billboard picture is made while no frame or target is open.</summary>
    public void BeforeFrame() => sprites.MakeNext();

    /// <summary>
    /// The world will cover the whole window by itself this frame: its own target's resolve writes every
    /// pixel of the game screen, and the game screen is the window. A clear under it would be drawn for nothing.
    /// </summary>
    public bool CoversWindow(Scene? scene, CanvasMapping screen) =>
        scene != null && quality.Multisampled && screen.X == 0 && screen.Y == 0
        && screen.Width == screen.WindowWidth && screen.Height == screen.WindowHeight;

    /// <summary>Draws the world into the game screen's rectangle of the window, which must be cleared unless <see cref="CoversWindow"/> said otherwise.</summary>
    /// <param name="windowCleared">false when the caller left the window uncleared on the word of <see cref="CoversWindow"/></param>
    public void Draw(Scene? scene, CanvasMapping screen, bool windowCleared = true)
    {
        int width = screen.Width, height = screen.Height;
        frame.ScreenHeight = height;
        if (!ReferenceEquals(scene, lastScene))
        {
            meshes.DropDynamic();
            art.DropSkins();
            lastScene = scene;
            if (scene != null) Prepare(scene);
        }
        var cam = scene?.MainCamera;
        // framebuffer pixels per window unit; GL counts from the window's bottom
        float k = Raylib.GetRenderHeight() / (float)Math.Max(1, screen.WindowHeight);
        int px = (int)MathF.Round(screen.X * k), py = (int)MathF.Round((screen.WindowHeight - screen.Y - height) * k);
        int pw = (int)MathF.Round(width * k), ph = (int)MathF.Round(height * k);
        Rlgl.DrawRenderBatchActive();
        if (scene is null)
        {
            Background(cam, new Rectangle(screen.X, screen.Y, width, height));
            return;
        }
        // a change of level here is safe either way: a world that now misses the window's clear clears it below,
        // and one now drawn into its own target covers the window in the resolve
        quality.Pace();
        var msaaTarget = quality.Multisampled ? quality.Target : null;
        bool offscreen = msaaTarget != null && msaaTarget.Begin(pw, ph);
        // the target refused this frame: the world is drawn into the window after all, which needs its clear
        if (!offscreen && !windowCleared) Raylib.ClearBackground(RlColor.Black);
        // the target's resolve lays the world over the water: what nothing covers stays clear
        if (offscreen) Raylib.ClearBackground(RlColor.Blank);

        // the 3D view covers only the game screen
        Rlgl.DrawRenderBatchActive();
        if (!offscreen) Rlgl.Viewport(px, py, pw, ph);
        // drawn between the last two physics steps: bodies, and the camera that follows the ball with them
        float stepFraction = scene.Host.Clock.StepFraction;
        var view = cam is null ? WorldView.Default(width / (float)height)
            : WorldView.From(cam, width / (float)height, cam.SceneObject.GetComponent<IDrawnPlacement>()?.DrawnPosition(stepFraction));
        frame.Begin(scene.Physics, stepFraction, view);
        var camera3D = view.ToCamera3D();
        Raylib.BeginMode3D(camera3D);
        Rlgl.SetMatrixProjection(view.MirroredProjection);
        // the mirror turns the winding round: outward faces now wind the other way
        Rlgl.SetCullFace(0);
        plain.SetView(view.Position);
        art.BeginFrame(view, WorldArt.FogColour(cam), Raylib.GetFrameTime());

        bodies.Begin();
        billboards.Begin();
        bool dimmed = DimmingPanels.TopOrder(scene) is not null;
        // the renderers alone, kept by the scene: a walk over every component misses the cache on each
        var all = scene.All<Renderer>();
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            switch (c)
            {
                case MeshRenderer mr when mr.IsActiveAndEnabled:
                    bodies.Add(mr);
                    break;
                case WorldText { hideUnderPanels: true } when dimmed:
                    break;
                case SpriteRenderer or WorldText when c.IsActiveAndEnabled:
                    billboards.Add(c, view);
                    break;
            }
        }

        // the water behind what is solid, then what fades over it
        var (top, bottom) = BackgroundColours(cam);
        if (!offscreen)
        {
            backdrop.Draw(top, bottom);
            bodies.BlendingReset();
        }
        bodies.DrawFaded();
        bodies.DrawTranslucent(quality.Level.InsideFaces);
        billboards.Draw(camera3D, view);
        debug.Draw(scene);

        Rlgl.DrawRenderBatchActive();
        Raylib.EndMode3D();
        meshes.EndFrame();
        // back to the ordinary winding and the whole window before anything 2D, or it is culled or squeezed
        Rlgl.SetCullFace(1);
        if (offscreen) msaaTarget!.End(px, py, top, bottom);
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    /// <summary>The water's gradient behind everything. It is opaque, so it is written without blending.</summary>
    private static void Background(Camera? cam, Rectangle area)
    {
        var (top, bottom) = BackgroundColours(cam);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawRectangleGradientV((int)area.X, (int)area.Y, (int)area.Width, (int)area.Height, top, bottom);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private static (RlColor Top, RlColor Bottom) BackgroundColours(Camera? cam)
    {
        var top = cam?.backgroundTop ?? new Vellora.Host.Rendering.Color(0.05f, 0.35f, 0.55f);
        var bottom = cam?.backgroundBottom ?? new Vellora.Host.Rendering.Color(0.01f, 0.06f, 0.18f);
        return (ToRl(top with { A = 1 }), ToRl(bottom with { A = 1 }));
    }

    /// <summary>
    /// What a scene's first frames would otherwise make mid-run: its looks' shapes. An upload in the middle
    /// of play is a frame that stalls.
    /// </summary>
    private void Prepare(Scene scene)
    {
        var all = scene.All<Renderer>();
        for (int i = 0; i < all.Count; i++)
            if (all[i] is MeshRenderer { material.Length: > 0 } mr && mr.SceneObject.GetComponent<MeshFilter>() is { } filter)
                art.Prepare(mr, filter.Mesh, mr.Transform.LocalToWorldMatrix);
    }

    public static RlColor ToRl(Vellora.Host.Rendering.Color c) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255), 0, 255), (byte)Math.Clamp(MathF.Round(c.G * 255), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.B * 255), 0, 255), (byte)Math.Clamp(MathF.Round(c.A * 255), 0, 255));

    public void Dispose()
    {
        quality.Dispose();
        backdrop.Dispose();
        art.Dispose();
        meshes.Dispose();
        plain.Dispose();
    }
}
