using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Vellora.Desktop;

/// <summary>The plain lit shader and its material: what draws a mesh that has no look of its own.</summary>
internal sealed unsafe class PlainShader : IDisposable
{
    private Material material;
    private readonly int locView, locUnlit, locRim;

    public PlainShader(Vector3 light)
    {
        Shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        material = Raylib.LoadMaterialDefault();
        material.Shader = Shader;
        locView = Raylib.GetShaderLocation(Shader, "viewPos");
        locUnlit = Raylib.GetShaderLocation(Shader, "unlit");
        locRim = Raylib.GetShaderLocation(Shader, "rim");
        Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "lightDir"), light, ShaderUniformDataType.Vec3);
    }

    public Shader Shader { get; }

    public void SetView(Vector3 position) => Raylib.SetShaderValue(Shader, locView, position, ShaderUniformDataType.Vec3);

    /// <summary>How the meshes drawn next are lit: unlit 1 shows their colour flat, a rim lights their edge.</summary>
    public void SetSurface(float unlit, float rim)
    {
        Raylib.SetShaderValue(Shader, locUnlit, unlit, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, locRim, rim, ShaderUniformDataType.Float);
    }

    public void Draw(Raylib_cs.Mesh gpu, RlColor colour, in Matrix4x4 model)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Color = colour;
        Raylib.DrawMesh(gpu, material, WorldView.ToRaylib(model));
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
