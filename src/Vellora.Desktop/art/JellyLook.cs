using System.Numerics;
using Raylib_cs;

namespace Vellora.Desktop;

/// <summary>
/// The jelly's shader, which also draws the bubble and the droplet (its mode tells them apart), and the
/// same look lit per vertex, made the first time a cheaper picture asks for it.
/// </summary>
internal sealed unsafe class JellyLook : IDisposable
{
    private readonly Vector3 light;
    private readonly Shader full;
    private Material fullMat;
    private readonly LookUniforms fullLoc;
    private readonly int fullMode;
    private Shader cheap;
    private Material cheapMat;
    private LookUniforms cheapLoc;
    private int cheapMode = -1;

    /// <summary>The jelly and the bubble lit per vertex (a processor's rasteriser pays for every pixel's light).</summary>
    public bool Cheap { get; set; }

    public JellyLook(Vector3 light)
    {
        this.light = light;
        full = Raylib.LoadShaderFromMemory(ArtShaders.Vertex, ArtShaders.JellyFragment);
        fullMat = Raylib.LoadMaterialDefault();
        fullMat.Shader = full;
        fullLoc = new LookUniforms(full);
        fullMode = Raylib.GetShaderLocation(full, "mode");
        fullLoc.SetWater(full, light);
    }

    public void BeginFrame(in WorldView view, Vector3 fog, float time)
    {
        if (Cheap && cheap.Id == 0) MakeCheap();
        if (Cheap) cheapLoc.SetFrame(cheap, view, fog, time);
        else fullLoc.SetFrame(full, view, fog, time);
    }

    private void MakeCheap()
    {
        cheap = Raylib.LoadShaderFromMemory(ArtShaders.JellyVertexLit, LitShader.Fragment);
        cheapMat = Raylib.LoadMaterialDefault();
        cheapMat.Shader = cheap;
        cheapLoc = new LookUniforms(cheap);
        cheapMode = Raylib.GetShaderLocation(cheap, "mode");
        cheapLoc.SetWater(cheap, light);
    }

    /// <param name="mode">0 the jelly, 1 a bubble's film</param>
    public void Draw(float mode, Raylib_cs.Mesh gpu, in Matrix4x4 model, Raylib_cs.Color colour)
    {
        var mat = Cheap ? cheapMat : fullMat;
        mat.Maps[(int)MaterialMapIndex.Albedo].Color = colour;
        Raylib.SetShaderValue(Cheap ? cheap : full, Cheap ? cheapMode : fullMode, mode, ShaderUniformDataType.Float);
        Raylib.DrawMesh(gpu, mat, WorldView.ToRaylib(model));
    }

    public void Dispose()
    {
        Raylib.UnloadShader(full);
        if (cheap.Id != 0) Raylib.UnloadShader(cheap);
    }
}
