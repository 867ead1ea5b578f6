using System.Numerics;
using Raylib_cs;
using Vellora.Host;
using Vellora.Host.Media;
using Vellora.Host.Physics;
using Vellora.Host.Rendering;
using RlColor = Raylib_cs.Color;
using Camera = Vellora.Host.Rendering.Camera;

namespace Vellora.Desktop;

/// <summary>Draws a scene's world: background, meshes, sprites, world texts and the debug overlay.</summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    private readonly GpuMeshes meshes;
    private readonly SpriteSheet sprites;
    private readonly FontBook fonts;
    private readonly Shader shader;
    private Material material;
    private readonly int locLight, locView, locUnlit, locRim;
    // made roomy once: a list that grows mid-run allocates in a frame where nothing happened
    private readonly List<MeshRenderer> translucent = new(64);
    private readonly List<MeshRenderer> faded = new(64);
    private readonly Backdrop backdrop = new();
    private readonly List<(float depth, Renderer r)> billboards = new(256);
    private readonly DebugDraw debug = new();
    private readonly HostMeshHolder sphere = new(Vellora.Host.Rendering.Mesh.Primitive("sphere"));
    private Scene? lastScene;
    private readonly WorldArt art;

    private MsaaTarget? msaaTarget;
    private int screenHeight = 960;
    private bool blending = true;
    private WorldView currentView;
    private float tanHalfFov = 0.577f;
    private PhysicsWorld? physics;
    private float stepFraction;

    private sealed class HostMeshHolder(Vellora.Host.Rendering.Mesh mesh) { public readonly Vellora.Host.Rendering.Mesh Mesh = mesh; }

    /// <param name="msaa">4× multisampling may be used: the window's own, or else a target of the world's</param>
    /// <param name="quality">"auto", "high" or "low" (desktop.json's)</param>
    public WorldRenderer(FontBook fonts, SpriteSheet sprites, Action<string> log, bool msaa = false, string quality = DesktopPrefs.AutoQuality)
    {
        this.log = log;
        msaaAllowed = msaa;
        GlRenderer = Gl.RendererName();
        this.fonts = fonts;
        this.sprites = sprites;
        meshes = new GpuMeshes(log);
        shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        locLight = Raylib.GetShaderLocation(shader, "lightDir");
        locView = Raylib.GetShaderLocation(shader, "viewPos");
        locUnlit = Raylib.GetShaderLocation(shader, "unlit");
        locRim = Raylib.GetShaderLocation(shader, "rim");
        var light = Vector3.Normalize(new Vector3(0.25f, 1f, -0.45f));
        art = new WorldArt(light, shader);
        Raylib.SetShaderValue(shader, locLight, light, ShaderUniformDataType.Vec3);
        Quality = quality;
    }

    private readonly Action<string> log;
    private readonly bool msaaAllowed;
    private bool msaaChosen;
    private QualityGovernor? governor;
    private string quality = "";

    /// <summary>What the GL calls itself; Auto reads it to tell a processor's rasteriser from a graphics card.</summary>
    public string GlRenderer { get; }

    /// <summary>The picture drawn now (Auto moves it with the frames' pace).</summary>
    public RenderLevel Level { get; private set; } = RenderLevel.High;

    /// <summary>desktop.json's choice: "high" today's picture, "low" the cheapest, "auto" chosen for this GL and its pace.</summary>
    public string Quality
    {
        get => quality;
        set
        {
            if (value == quality) return;
            quality = value;
            governor = null;
            if (value == DesktopPrefs.AutoQuality)
            {
                var start = RenderLevel.StartFor(GlRenderer);
                // a processor's rasteriser never climbs to what it was kept from; a card may climb back to the full picture
                governor = new QualityGovernor(start, RenderLevel.IsSoftware(GlRenderer) ? start : RenderLevel.High);
                SetLevel(start, $"render: quality auto, {start.Name} for \"{GlRenderer}\"");
            }
            else SetLevel(value == "low" ? RenderLevel.Low : RenderLevel.High, $"render: quality {value}");
        }
    }

    private void SetLevel(RenderLevel level, string why)
    {
        Level = level;
        art.Cheap = level.CheapShaders;
        log(why);
    }

    /// <summary>Auto's step for the frame just shown; the first frame with multisampling makes its target.</summary>
    private void Pace()
    {
        if (governor != null)
        {
            int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            double period = 1.0 / (hz > 0 ? hz : 60);
            if (governor.Frame(Raylib.GetFrameTime(), period))
                SetLevel(governor.Level, $"render: quality auto, {governor.Level.Name} (frames {(governor.Level.Index > Level.Index ? "missed" : "had room at")} {1 / period:0} Hz)");
        }
        if (Level.Msaa && msaaAllowed && !msaaChosen)
        {
            msaaChosen = true;
            msaaTarget = ChooseMsaa(log);
        }
    }

    /// <summary>Before a frame begins: the next billboard picture is made while no frame or target is open.</summary>
    public void BeforeFrame() => sprites.MakeNext();

    /// <summary>The world's own multisampled target is drawn into this frame.</summary>
    private bool Multisampled => Level.Msaa && msaaTarget != null;

    public int DrawnMeshes { get; private set; }

    /// <summary>
    /// The world's multisampled target where this GL's calls are in reach and its multisampling is seen to
    /// smooth; otherwise none (the window then carries the samples itself where it was given them).
    /// </summary>
    private static MsaaTarget? ChooseMsaa(Action<string> log)
    {
        if (!Gl.Load())
        {
            log("render: multisampling as the window has it (this GL's calls are out of reach)");
            return null;
        }
        Gl.Enable(Gl.Multisample);
        if (Gl.GetInteger(Gl.MaxSamples) < MsaaTarget.SampleCount)
        {
            log("render: no MSAA (this GL offers none)");
            return null;
        }
        var target = new MsaaTarget();
        if (target.Smooths())
        {
            log($"render: {MsaaTarget.SampleCount}x MSAA");
            return target;
        }
        target.Dispose();
        log($"render: no MSAA (this GL takes {MsaaTarget.SampleCount} samples but its edges come out unsmoothed, so they would cost and show nothing)");
        return null;
    }

    /// <summary>
    /// The world will cover the whole window by itself this frame: its own target's resolve writes every
    /// pixel of the game screen, and the game screen is the window. A clear under it would be drawn for nothing.
    /// </summary>
    public bool CoversWindow(Scene? scene, CanvasMapping screen) =>
        scene != null && Multisampled && screen.X == 0 && screen.Y == 0
        && screen.Width == screen.WindowWidth && screen.Height == screen.WindowHeight;

    /// <summary>Draws the world into the game screen's rectangle of the window, which must be cleared unless <see cref="CoversWindow"/> said otherwise.</summary>
    /// <param name="windowCleared">false when the caller left the window uncleared on the word of <see cref="CoversWindow"/></param>
    public void Draw(Scene? scene, CanvasMapping screen, bool windowCleared = true)
    {
        int width = screen.Width, height = screen.Height;
        screenHeight = height;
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
        Pace();
        bool offscreen = Multisampled && msaaTarget!.Begin(pw, ph);
        // the target refused this frame: the world is drawn into the window after all, which needs its clear
        if (!offscreen && !windowCleared) Raylib.ClearBackground(RlColor.Black);
        // the target's resolve lays the world over the water: what nothing covers stays clear
        if (offscreen) Raylib.ClearBackground(RlColor.Blank);

        // the 3D view covers only the game screen
        Rlgl.DrawRenderBatchActive();
        if (!offscreen) Rlgl.Viewport(px, py, pw, ph);
        // drawn between the last two physics steps: bodies, and the camera that follows the ball with them
        physics = scene.Physics;
        stepFraction = scene.Host.Clock.StepFraction;
        var view = cam is null ? WorldView.Default(width / (float)height)
            : WorldView.From(cam, width / (float)height, cam.SceneObject.GetComponent<IDrawnPlacement>()?.DrawnPosition(stepFraction));
        currentView = view;
        tanHalfFov = MathF.Tan(view.FieldOfView * MathF.PI / 360f);
        var camera3D = view.ToCamera3D();
        Raylib.BeginMode3D(camera3D);
        Rlgl.SetMatrixProjection(view.MirroredProjection);
        // the mirror turns the winding round: outward faces now wind the other way
        SetCullFace(0);
        Raylib.SetShaderValue(shader, locView, view.Position, ShaderUniformDataType.Vec3);
        art.BeginFrame(view, WorldArt.FogColour(cam), Raylib.GetFrameTime());

        DrawnMeshes = 0;
        translucent.Clear();
        faded.Clear();
        billboards.Clear();
        bool dimmed = DimmingPanels.TopOrder(scene) is not null;
        // the renderers alone, kept by the scene: a walk over every component misses the cache on each
        var all = scene.All<Renderer>();
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            switch (c)
            {
                case MeshRenderer mr when mr.IsActiveAndEnabled:
                    if (mr.translucent) translucent.Add(mr);
                    else DrawMeshRenderer(mr, 0, faded);
                    break;
                case WorldText { hideUnderPanels: true } when dimmed:
                    break;
                case SpriteRenderer or WorldText when c.IsActiveAndEnabled:
                    billboards.Add((Vector3.Dot(c.Transform.Position - view.Position, view.Forward), c));
                    break;
            }
        }

        // the water behind what is solid, then what fades over it
        var (top, bottom) = BackgroundColours(cam);
        if (!offscreen)
        {
            backdrop.Draw(top, bottom);
            blending = true;
        }
        foreach (var mr in faded) DrawMeshRenderer(mr, 0);

        SetBlending(true);
        // see-through bodies after everything solid: their inside first, then their front, without writing depth
        if (translucent.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var mr in translucent)
            {
                if (Level.InsideFaces)
                {
                    SetCullFace(1);
                    DrawMeshRenderer(mr, 1);
                    SetCullFace(0);
                }
                DrawMeshRenderer(mr, 1);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }

        if (billboards.Count > 0)
        {
            billboards.Sort(static (a, b) => b.depth.CompareTo(a.depth));
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            foreach (var (_, r) in billboards)
            {
                if (r is SpriteRenderer sr) DrawSprite(sr, camera3D, view);
                else if (r is WorldText wt) DrawWorldText(wt, camera3D, view);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
        }

        DrawDebug(scene);

        Rlgl.DrawRenderBatchActive();
        Raylib.EndMode3D();
        meshes.EndFrame();
        // back to the ordinary winding and the whole window before anything 2D, or it is culled or squeezed
        SetCullFace(1);
        if (offscreen) msaaTarget!.End(px, py, top, bottom);
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }


    private void SetBlending(bool on)
    {
        if (on == blending) return;
        blending = on;
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
    }

    private static void SetCullFace(int face) => Rlgl.SetCullFace(face);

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
    /// The mesh's bounds as a sphere in the world, tested against the view; when seen, also how many pixels
    /// the shape's own radius covers (a round primitive's radius is half its widest scaled axis).
    /// </summary>
    private bool InView(Vellora.Host.Rendering.Mesh mesh, in Matrix4x4 model, out float radiusPixels)
    {
        var b = mesh.Bounds;
        var center = Vector3.Transform(b.Center, model);
        float sx = new Vector3(model.M11, model.M12, model.M13).Length();
        float sy = new Vector3(model.M21, model.M22, model.M23).Length();
        float sz = new Vector3(model.M31, model.M32, model.M33).Length();
        float scale = MathF.Max(sx, MathF.Max(sy, sz));
        radiusPixels = 0;
        if (!currentView.MaySee(center, b.Size.Length() * 0.5f * scale)) return false;
        // a capsule runs along its y: only x and z are its girth
        float girth = mesh.Name == "capsule" ? MathF.Max(sx, sz) : scale;
        float depth = MathF.Max(currentView.Near, Vector3.Dot(center - currentView.Position, currentView.Forward));
        radiusPixels = 0.5f * girth / (depth * tanHalfFov) * (screenHeight * 0.5f);
        return true;
    }

    private Matrix4x4 DrawnMatrix(Vellora.Host.Transform t) => physics?.DrawnMatrix(t, stepFraction) ?? t.LocalToWorldMatrix;
    private Vector3 DrawnPosition(Vellora.Host.Transform t) => physics?.DrawnPosition(t, stepFraction) ?? t.Position;

    /// <param name="fading">where a solid body drawn see-through for now waits until the water is behind it</param>
    private void DrawMeshRenderer(MeshRenderer mr, float rim, List<MeshRenderer>? fading = null)
    {
        var filter = mr.SceneObject.GetComponent<MeshFilter>();
        if (filter is null) return;
        // a skin built from bodies has a mesh of its own for the drawn moment
        var mesh = mr.SceneObject.GetComponent<IDrawnMesh>() is { } skin ? skin.DrawnMesh(stepFraction) : filter.Mesh;
        if (mesh.VertexCount == 0) return;
        if (Appearance.IsHiddenEffect(mr.SceneObject)) return;
        var model = DrawnMatrix(mr.Transform);
        var pose = PoseOf(mr);
        var colour = Appearance.Drawn(mr.color, mr.SceneObject);
        if (pose is { } ps)
        {
            model = Matrix4x4.CreateScale(ps.scale) * model * Matrix4x4.CreateTranslation(0, ps.offsetY, 0);
            colour = colour with { A = colour.A * ps.alpha };
        }
        if (colour.A <= 0.001f) return;
        if (fading != null && colour.A < 0.999f)
        {
            fading.Add(mr);
            return;
        }
        if (!InView(mesh, model, out float radiusPixels)) return;
        // what covers its pixels whole needs no blending: on a software rasteriser that is a read per pixel saved
        SetBlending(rim > 0 || colour.A < 0.999f);
        var gpu = meshes.Get(mesh, filter.primitive, radiusPixels);
        if (gpu is null) return;
        if (mr.material.Length > 0 && art.Draw(mr, mesh, gpu.Value, model, ToRl(colour)))
        {
            DrawnMeshes++;
            return;
        }
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(colour);
        float unlit = mr.unlit ? 1f : 0f;
        Raylib.SetShaderValue(shader, locUnlit, unlit, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, locRim, rim, ShaderUniformDataType.Float);
        var rlModel = WorldView.ToRaylib(model);
        Raylib.DrawMesh(gpu.Value, material, rlModel);
        DrawnMeshes++;
    }

    private static (float scale, float rotation, float alpha, float offsetY)? PoseOf(Component c)
    {
        var anim = c.SceneObject.GetComponent<Animator>();
        return anim is { Current: not null } a && a.IsActiveAndEnabled ? a.Pose : null;
    }

    private static float WorldScale(Vellora.Host.Transform t)
    {
        var m = t.LocalToWorldMatrix;
        return new Vector3(m.M11, m.M12, m.M13).Length();
    }

    private void DrawSprite(SpriteRenderer sr, Camera3D cam, WorldView view)
    {
        var tex = sprites.Get(sr.sprite);
        if (tex is null) return;
        var pose = PoseOf(sr) ?? (1f, 0f, 1f, 0f);
        var colour = Appearance.Drawn(sr.color, sr.SceneObject) with { A = sr.color.A * pose.alpha };
        if (colour.A <= 0.001f) return;
        float s = WorldScale(sr.Transform) * pose.scale;
        var size = sr.size * s;
        var pos = DrawnPosition(sr.Transform) + new Vector3(0, pose.offsetY, 0);
        var t = tex.Value;
        // a negative source width reads the right way round through the mirror
        var src = new Rectangle(t.Width, 0, -t.Width, t.Height);
        Raylib.DrawBillboardPro(cam, t, src, pos, view.Up, size, size / 2, -pose.rotation, ToRl(colour));
    }

    private void DrawWorldText(WorldText wt, Camera3D cam, WorldView view)
    {
        if (wt.text.Length == 0) return;
        var pose = PoseOf(wt) ?? (1f, 0f, 1f, 0f);
        var colour = wt.color with { A = wt.color.A * pose.alpha };
        if (colour.A <= 0.001f) return;
        float lineHeight = wt.size * WorldScale(wt.Transform) * pose.scale;
        var centre = DrawnPosition(wt.Transform) + new Vector3(0, pose.offsetY, 0);
        // rasterise at about the size it covers on screen, so near texts stay sharp and far ones stay cheap
        float depth = MathF.Max(0.5f, Vector3.Dot(centre - view.Position, view.Forward));
        float onScreen = lineHeight / (2 * depth * MathF.Tan(view.FieldOfView * MathF.PI / 360f)) * screenHeight;
        if (!worldTextFonts.Contains(wt.font))
        {
            // every size at once, in the frame the text appears: one floating nearer finds its size made
            foreach (int px in WorldTextSizes) fonts.Get(wt.font, true, px);
            worldTextFonts.Add(wt.font);
        }
        var font = fonts.Get(wt.font, true, WorldTextPixels(onScreen));
        float k = lineHeight / font.BaseSize;
        var right = Vector3.Normalize(Vector3.Cross(view.Up, view.Forward)); // the game's right: +x for a camera looking along +z
        var up = view.Up;
        float width = TextDraw.Measure(font, wt.text, 0, wt.text.Length, font.BaseSize) * k;
        centre += right * InsideView(centre, width, depth, right, view);
        float pen = -width / 2;
        var tint = ToRl(colour);
        for (int i = 0; i < wt.text.Length; i++)
        {
            int cp = TextDraw.CodepointAt(wt.text, ref i);
            int g = Raylib.GetGlyphIndex(font, cp);
            var rec = font.Recs[g];
            var info = font.Glyphs[g];
            if (cp != ' ' && rec.Width > 0)
            {
                var size = new Vector2(rec.Width, rec.Height) * k;
                float cx = pen + (info.OffsetX + rec.Width / 2) * k;
                float cy = (font.BaseSize / 2f - info.OffsetY - rec.Height / 2) * k;
                var at = centre + right * cx + up * cy;
                var src = new Rectangle(rec.X + rec.Width, rec.Y, -rec.Width, rec.Height);
                Raylib.DrawBillboardPro(cam, font.Texture, src, at, up, size, size / 2, 0, tint);
            }
            pen += TextDraw.Advance(font, cp, k);
        }
    }

    /// <summary>
    /// The few sizes world texts are baked at, the next one up from what a text covers: a text that floats
    /// nearer then finds its size made, and a bigger bake drawn smaller stays sharp.
    /// </summary>
    internal static readonly int[] WorldTextSizes = [24, 48, 96, 160];

    private readonly HashSet<string> worldTextFonts = new(8);

    internal static int WorldTextPixels(float onScreen)
    {
        foreach (int px in WorldTextSizes)
            if (onScreen <= px) return px;
        return WorldTextSizes[^1];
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

    /// <summary>
    /// How far to slide a text of this width sideways so it stays whole on screen: a score picked up against
    /// the wall would otherwise be cut by the screen's edge. Only the drawing moves.
    /// </summary>
    internal static float InsideView(Vector3 centre, float width, float depth, Vector3 right, in WorldView view)
    {
        float half = depth * MathF.Tan(view.FieldOfView * MathF.PI / 360f) * view.Aspect;
        float room = half * 0.96f - width / 2;
        float x = Vector3.Dot(centre - view.Position, right);
        if (room <= 0) return -x;
        return Math.Clamp(x, -room, room) - x;
    }

    private void DrawDebug(Scene scene)
    {
        debug.Collect(scene);
        if (debug.Lines.Count == 0 && debug.Spheres.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        var lines = debug.Lines;
        for (int i = 0; i < lines.Count; i++) Raylib.DrawLine3D(lines[i].From, lines[i].To, ToRl(lines[i].Color));
        Rlgl.DrawRenderBatchActive();
        var gpu = meshes.Get(sphere.Mesh, "sphere");
        if (gpu is null) return;
        Raylib.SetShaderValue(shader, locUnlit, 1f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, locRim, 0f, ShaderUniformDataType.Float);
        var spheres = debug.Spheres;
        for (int i = 0; i < spheres.Count; i++)
        {
            var s = spheres[i];
            material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(s.Color);
            var m = Matrix4x4.CreateScale(s.Radius * 2) * Matrix4x4.CreateTranslation(s.Center);
            Raylib.DrawMesh(gpu.Value, material, WorldView.ToRaylib(m));
        }
    }

    public static RlColor ToRl(Vellora.Host.Rendering.Color c) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255), 0, 255), (byte)Math.Clamp(MathF.Round(c.G * 255), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.B * 255), 0, 255), (byte)Math.Clamp(MathF.Round(c.A * 255), 0, 255));

    public void Dispose()
    {
        msaaTarget?.Dispose();
        backdrop.Dispose();
        art.Dispose();
        meshes.Dispose();
        Raylib.UnloadShader(shader);
    }
}
