using System.Numerics;
using Raylib_cs;

namespace Vellora.Desktop;

/// <summary>
/// The jelly's shader, which also draws the bubble and the droplet (its mode tells them apart), and the
/// same look lit per vertex, made the first time a cheaper picture asks for it.
/// </summary>
internal sealed unsafe class JellyLook(Vector3 light) : IDisposable
{
    private readonly Variant full = new(ArtShaders.Vertex, ArtShaders.JellyFragment, light);
    private Variant? cheap;

    private sealed class Variant
    {
        public readonly Shader Shader;
        public Material Material;
        public readonly LookUniforms Loc;
        public readonly int Mode;

        public Variant(string vertex, string fragment, Vector3 light)
        {
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = Shader;
            Loc = new LookUniforms(Shader);
            Mode = Raylib.GetShaderLocation(Shader, "mode");
            Loc.SetWater(Shader, light);
        }
    }

    /// <summary>The jelly and the bubble lit per vertex (a processor's rasteriser pays for every pixel's light).</summary>
    public bool Cheap { get; set; }

    private Variant Drawn => Cheap ? cheap! : full;

    public void BeginFrame(in WorldView view, Vector3 fog, float time)
    {
        if (Cheap) cheap ??= new Variant(ArtShaders.JellyVertexLit, LitShader.Fragment, light);
        var v = Drawn;
        v.Loc.SetFrame(v.Shader, view, fog, time);
    }

    /// <param name="mode">0 the jelly, 1 a bubble's film</param>
    public void Draw(float mode, Raylib_cs.Mesh gpu, in Matrix4x4 model, Raylib_cs.Color colour)
    {
        var v = Drawn;
        v.Material.Maps[(int)MaterialMapIndex.Albedo].Color = colour;
        Raylib.SetShaderValue(v.Shader, v.Mode, mode, ShaderUniformDataType.Float);
        Raylib.DrawMesh(gpu, v.Material, WorldView.ToRaylib(model));
    }

    public void Dispose()
    {
        Raylib.UnloadShader(full.Shader);
        if (cheap != null) Raylib.UnloadShader(cheap.Shader);
    }
}
