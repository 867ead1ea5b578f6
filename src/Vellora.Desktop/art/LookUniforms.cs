using System.Numerics;
using Raylib_cs;

namespace Vellora.Desktop;

/// <summary>Where a look's shader takes the view, the water's fog, the light and the time.</summary>
internal readonly struct LookUniforms
{
    public readonly int View, Forward, Fog, Density, Light, Time;

    public LookUniforms(Shader s)
    {
        View = Raylib.GetShaderLocation(s, "viewPos");
        Forward = Raylib.GetShaderLocation(s, "viewForward");
        Fog = Raylib.GetShaderLocation(s, "fogColor");
        Density = Raylib.GetShaderLocation(s, "fogDensity");
        Light = Raylib.GetShaderLocation(s, "lightDir");
        Time = Raylib.GetShaderLocation(s, "time");
    }

    /// <summary>What stays put for the shader's life: the light and how thick the water is.</summary>
    public void SetWater(Shader s, Vector3 light)
    {
        Raylib.SetShaderValue(s, Light, light, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, Density, WorldArt.FogDensity, ShaderUniformDataType.Float);
    }

    public void SetFrame(Shader s, in WorldView view, Vector3 fog, float time)
    {
        Raylib.SetShaderValue(s, View, view.Position, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, Forward, view.Forward, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, Fog, fog, ShaderUniformDataType.Vec3);
        if (Time >= 0) Raylib.SetShaderValue(s, Time, time, ShaderUniformDataType.Float);
    }
}
