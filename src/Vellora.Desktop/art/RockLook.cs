using System.Numerics;
using Raylib_cs;
using HostMesh = Vellora.Host.Rendering.Mesh;

namespace Vellora.Desktop;

/// <summary>The stone look: its shader and texture, and the stone shapes made for the ledge and wall sizes drawn.</summary>
internal sealed unsafe class RockLook : IDisposable
{
    private readonly Shader shader;
    private readonly Texture2D texture;
    private Material material;
    private readonly LookUniforms loc;
    private readonly Dictionary<(string, int, int, int), Raylib_cs.Mesh> shapes = new();

    public RockLook(Vector3 light)
    {
        shader = Raylib.LoadShaderFromMemory(ArtShaders.RockVertex, ArtShaders.RockFragment);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        texture = RockTexture.Load();
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        loc = new LookUniforms(shader);
        loc.SetWater(shader, light);
    }

    public void BeginFrame(in WorldView view, Vector3 fog, float time) => loc.SetFrame(shader, view, fog, time);

    /// <param name="plain">the mesh's own shape, drawn where no stone shape stands for it</param>
    public void Draw(HostMesh mesh, Raylib_cs.Mesh plain, in Matrix4x4 model, Raylib_cs.Color colour)
    {
        var gpu = Shape(mesh, model) ?? plain;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = colour;
        Raylib.DrawMesh(gpu, material, WorldView.ToRaylib(model));
    }

    /// <summary>
    /// The stone shape for a box or a ball drawn at this scale, made on first use and kept: a scene has a
    /// handful of ledge and wall sizes. Anything else keeps its own shape.
    /// </summary>
    public Raylib_cs.Mesh? Shape(HostMesh mesh, in Matrix4x4 model)
    {
        if (mesh.Version != 0 || mesh.Name is not ("box" or "sphere")) return null;
        var scale = new Vector3(new Vector3(model.M11, model.M12, model.M13).Length(),
            new Vector3(model.M21, model.M22, model.M23).Length(), new Vector3(model.M31, model.M32, model.M33).Length());
        var key = (mesh.Name, (int)MathF.Round(scale.X * 20), (int)MathF.Round(scale.Y * 20), (int)MathF.Round(scale.Z * 20));
        if (shapes.TryGetValue(key, out var gpu)) return gpu;
        var shape = mesh.Name == "box" ? RockMeshes.Block(scale, shapes.Count) : RockMeshes.Boulder(mesh, scale, shapes.Count);
        gpu = GpuMeshes.Upload(shape, dynamicBuffers: false);
        shapes[key] = gpu;
        return gpu;
    }

    public void Dispose()
    {
        foreach (var m in shapes.Values) Raylib.UnloadMesh(m);
        shapes.Clear();
        Raylib.UnloadShader(shader);
        Raylib.UnloadTexture(texture);
    }
}
