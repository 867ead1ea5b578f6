using System.Numerics;
using Raylib_cs;
using Vellora.Host.Rendering;
using HostMesh = Vellora.Host.Rendering.Mesh;

namespace Vellora.Desktop;

/// <summary>
/// The named looks of mesh renderers ("jelly", "bubble", "rock"): their shaders, the ball's fine skin, and
/// the water's fog and light they share. The world renderer hands a mesh here first; anything without a
/// look it knows is drawn the plain way.
/// </summary>
internal sealed unsafe class WorldArt : IDisposable
{
    private readonly Shader jelly, rock;
    private readonly Texture2D rockTexture;
    private Material jellyMat, rockMat;
    private readonly Loc jellyLoc, rockLoc;
    private readonly int locMode;
    // the jelly lit per vertex, made the first time a cheaper picture asks for it
    private Shader jellyCheap;
    private Material jellyCheapMat;
    private Loc jellyCheapLoc;
    private int locCheapMode = -1;
    private readonly Dictionary<HostMesh, Skin> skins = new(ReferenceEqualityComparer.Instance);
    private readonly List<HostMesh> gone = new();
    private long frame;
    private float time;

    private sealed class Skin(JellySkin mesh)
    {
        public readonly JellySkin Mesh = mesh;
        public long Frame = -1;
        public Vector3 LastCentre;
        public bool HasLast;
        public Vector3 Along = Vector3.UnitY;
        public float Stretch = 1;
        public Raylib_cs.Mesh Gpu;
    }

    private readonly struct Loc
    {
        public readonly int View, Forward, Fog, Density, Light, Time;
        public Loc(Shader s)
        {
            View = Raylib.GetShaderLocation(s, "viewPos");
            Forward = Raylib.GetShaderLocation(s, "viewForward");
            Fog = Raylib.GetShaderLocation(s, "fogColor");
            Density = Raylib.GetShaderLocation(s, "fogDensity");
            Light = Raylib.GetShaderLocation(s, "lightDir");
            Time = Raylib.GetShaderLocation(s, "time");
        }
    }

    /// <summary>How thick the water is: a thing 30 units past the ball is mostly water colour.</summary>
    public const float FogDensity = 0.045f;

    private readonly Shader plain;
    private readonly Loc plainLoc;

    /// <param name="plain">the plain lit shader, which fades into the water the same way</param>
    private readonly Vector3 light;

    public WorldArt(Vector3 light, Shader plain)
    {
        this.light = light;
        this.plain = plain;
        plainLoc = new Loc(plain);
        Raylib.SetShaderValue(plain, plainLoc.Density, FogDensity, ShaderUniformDataType.Float);
        jelly = Raylib.LoadShaderFromMemory(ArtShaders.Vertex, ArtShaders.JellyFragment);
        rock = Raylib.LoadShaderFromMemory(ArtShaders.RockVertex, ArtShaders.RockFragment);
        jellyMat = Raylib.LoadMaterialDefault();
        jellyMat.Shader = jelly;
        rockMat = Raylib.LoadMaterialDefault();
        rockMat.Shader = rock;
        rockTexture = RockTexture.Load();
        rockMat.Maps[(int)MaterialMapIndex.Albedo].Texture = rockTexture;
        jellyLoc = new Loc(jelly);
        rockLoc = new Loc(rock);
        locMode = Raylib.GetShaderLocation(jelly, "mode");
        Raylib.SetShaderValue(jelly, jellyLoc.Light, light, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(rock, rockLoc.Light, light, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(jelly, jellyLoc.Density, FogDensity, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(rock, rockLoc.Density, FogDensity, ShaderUniformDataType.Float);
    }

    /// <summary>The colour far things fade to: the water between the two ends of the backdrop.</summary>
    public static Vector3 FogColour(Camera? cam)
    {
        var top = cam?.backgroundTop ?? new Vellora.Host.Rendering.Color(0.05f, 0.35f, 0.55f);
        var bottom = cam?.backgroundBottom ?? new Vellora.Host.Rendering.Color(0.01f, 0.06f, 0.18f);
        return new Vector3(top.R * 0.45f + bottom.R * 0.55f, top.G * 0.45f + bottom.G * 0.55f, top.B * 0.45f + bottom.B * 0.55f);
    }

    /// <summary>The jelly and the bubble lit per vertex (a processor's rasteriser pays for every pixel's light).</summary>
    public bool Cheap { get; set; }

    public void BeginFrame(in WorldView view, Vector3 fog, float realDelta)
    {
        frame++;
        // the water's light stands still under reduced motion
        if (!Appearance.ReducedMotion) time += realDelta;
        dt = realDelta;
        if (Cheap && jellyCheap.Id == 0) MakeCheapJelly();
        if (Cheap) Frame(jellyCheap, jellyCheapLoc, view, fog);
        else Frame(jelly, jellyLoc, view, fog);
        Frame(rock, rockLoc, view, fog);
        Frame(plain, plainLoc, view, fog);
        if (frame % 600 == 0) ForgetUnused();
    }

    private void MakeCheapJelly()
    {
        jellyCheap = Raylib.LoadShaderFromMemory(ArtShaders.JellyVertexLit, LitShader.Fragment);
        jellyCheapMat = Raylib.LoadMaterialDefault();
        jellyCheapMat.Shader = jellyCheap;
        jellyCheapLoc = new Loc(jellyCheap);
        locCheapMode = Raylib.GetShaderLocation(jellyCheap, "mode");
        Raylib.SetShaderValue(jellyCheap, jellyCheapLoc.Light, light, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(jellyCheap, jellyCheapLoc.Density, FogDensity, ShaderUniformDataType.Float);
    }

    private void Frame(Shader s, in Loc l, in WorldView view, Vector3 fog)
    {
        Raylib.SetShaderValue(s, l.View, view.Position, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, l.Forward, view.Forward, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, l.Fog, fog, ShaderUniformDataType.Vec3);
        if (l.Time >= 0) Raylib.SetShaderValue(s, l.Time, time, ShaderUniformDataType.Float);
    }

    private float dt = 1 / 60f;

    /// <summary>Draws the renderer in its look; false when it has none this class knows.</summary>
    public bool Draw(MeshRenderer mr, HostMesh mesh, Raylib_cs.Mesh plain, in Matrix4x4 model, Raylib_cs.Color colour)
    {
        switch (mr.material)
        {
            case "jelly":
                return DrawWith(JellyMat, JellyShader, 0f, SkinFor(mesh).Gpu, model, colour);
            case "bubble":
                return DrawWith(JellyMat, JellyShader, 1f, plain, model, colour);
            case "droplet":
                return DrawWith(JellyMat, JellyShader, 0f, plain, model, colour);
            case "rock":
                return DrawWith(rockMat, rock, -1f, RockShape(mesh, model) ?? plain, model, colour);
            default:
                return false;
        }
    }

    /// <summary>Makes what the renderer's look will need when it is first drawn (its stone shape).</summary>
    public void Prepare(MeshRenderer mr, HostMesh mesh, in Matrix4x4 model)
    {
        if (mr.material == "rock") RockShape(mesh, model);
    }

    private Material JellyMat => Cheap ? jellyCheapMat : jellyMat;
    private Shader JellyShader => Cheap ? jellyCheap : jelly;

    private bool DrawWith(Material mat, Shader s, float mode, Raylib_cs.Mesh gpu, in Matrix4x4 model, Raylib_cs.Color colour)
    {
        mat.Maps[(int)MaterialMapIndex.Albedo].Color = colour;
        if (mode >= 0) Raylib.SetShaderValue(s, s.Id == jellyCheap.Id && Cheap ? locCheapMode : locMode, mode, ShaderUniformDataType.Float);
        Raylib.DrawMesh(gpu, mat, WorldView.ToRaylib(model));
        return true;
    }

    private readonly Dictionary<(string, int, int, int), Raylib_cs.Mesh> rocks = new();

    /// <summary>
    /// The stone shape for a box or a ball drawn at this scale, made on first use and kept: a scene has a
    /// handful of ledge and wall sizes. Anything else keeps its own shape.
    /// </summary>
    private Raylib_cs.Mesh? RockShape(HostMesh mesh, in Matrix4x4 model)
    {
        if (mesh.Version != 0 || mesh.Name is not ("box" or "sphere")) return null;
        var scale = new Vector3(new Vector3(model.M11, model.M12, model.M13).Length(),
            new Vector3(model.M21, model.M22, model.M23).Length(), new Vector3(model.M31, model.M32, model.M33).Length());
        var key = (mesh.Name, (int)MathF.Round(scale.X * 20), (int)MathF.Round(scale.Y * 20), (int)MathF.Round(scale.Z * 20));
        if (rocks.TryGetValue(key, out var gpu)) return gpu;
        var shape = mesh.Name == "box" ? RockMeshes.Block(scale, rocks.Count) : RockMeshes.Boulder(mesh, scale, rocks.Count);
        gpu = GpuMeshes.Upload(shape, dynamicBuffers: false);
        rocks[key] = gpu;
        return gpu;
    }

    private Skin SkinFor(HostMesh mesh)
    {
        if (!skins.TryGetValue(mesh, out var s)) skins[mesh] = s = new Skin(new JellySkin(mesh));
        if (s.Frame == frame) return s;
        s.Frame = frame;
        // the skin leans into its motion: stretched along its velocity, thinner across, its volume kept
        var v = mesh.Vertices;
        var centre = Vector3.Zero;
        for (int i = 0; i < v.Length; i++) centre += v[i];
        centre /= Math.Max(1, v.Length);
        if (s.HasLast && dt > 1e-4f)
        {
            var vel = (centre - s.LastCentre) / dt;
            float speed = vel.Length();
            float target = 1 + Math.Clamp(speed * 0.04f, 0, 0.3f);
            if (speed > 0.5f) s.Along = Vector3.Normalize(Vector3.Lerp(s.Along, vel / speed, 0.35f));
            s.Stretch += (target - s.Stretch) * MathF.Min(1, dt * 10);
        }
        s.LastCentre = centre;
        s.HasLast = true;
        s.Mesh.Update(s.Along, s.Stretch);
        s.Gpu = s.Mesh.Upload();
        return s;
    }

    private void ForgetUnused()
    {
        foreach (var (m, s) in skins)
            if (frame - s.Frame > 600) gone.Add(m);
        foreach (var m in gone)
        {
            skins[m].Mesh.Unload();
            skins.Remove(m);
        }
        gone.Clear();
    }

    /// <summary>A scene ended: its skins go with it.</summary>
    public void DropSkins()
    {
        foreach (var s in skins.Values) s.Mesh.Unload();
        skins.Clear();
    }

    public void Dispose()
    {
        DropSkins();
        Raylib.UnloadShader(jelly);
        if (jellyCheap.Id != 0) Raylib.UnloadShader(jellyCheap);
        foreach (var m in rocks.Values) Raylib.UnloadMesh(m);
        rocks.Clear();
        Raylib.UnloadShader(rock);
        Raylib.UnloadTexture(rockTexture);
    }
}
