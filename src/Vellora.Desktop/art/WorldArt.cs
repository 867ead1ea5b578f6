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
internal sealed class WorldArt : IDisposable
{
    /// <summary>How thick the water is: a thing 30 units past the ball is mostly water colour.</summary>
    public const float FogDensity = 0.045f;

    private readonly JellyLook jelly;
    private readonly RockLook rock;
    private readonly JellySkins skins = new();
    private readonly Shader plain;
    private readonly LookUniforms plainLoc;
    private float time;

    /// <param name="plain">the plain lit shader, which fades into the water the same way</param>
    public WorldArt(Vector3 light, Shader plain)
    {
        this.plain = plain;
        plainLoc = new LookUniforms(plain);
        Raylib.SetShaderValue(plain, plainLoc.Density, FogDensity, ShaderUniformDataType.Float);
        jelly = new JellyLook(light);
        rock = new RockLook(light);
    }

    /// <summary>The colour far things fade to: the water between the two ends of the backdrop.</summary>
    public static Vector3 FogColour(Camera? cam)
    {
        var top = cam?.backgroundTop ?? new Vellora.Host.Rendering.Color(0.05f, 0.35f, 0.55f);
        var bottom = cam?.backgroundBottom ?? new Vellora.Host.Rendering.Color(0.01f, 0.06f, 0.18f);
        return new Vector3(top.R * 0.45f + bottom.R * 0.55f, top.G * 0.45f + bottom.G * 0.55f, top.B * 0.45f + bottom.B * 0.55f);
    }

    /// <summary>The jelly and the bubble lit per vertex (a processor's rasteriser pays for every pixel's light).</summary>
    public bool Cheap
    {
        get => jelly.Cheap;
        set => jelly.Cheap = value;
    }

    public void BeginFrame(in WorldView view, Vector3 fog, float realDelta)
    {
        // the water's light stands still under reduced motion
        if (!Appearance.ReducedMotion) time += realDelta;
        jelly.BeginFrame(view, fog, time);
        rock.BeginFrame(view, fog, time);
        plainLoc.SetFrame(plain, view, fog, time);
        skins.BeginFrame(realDelta);
    }

    /// <summary>Draws the renderer in its look; false when it has none this class knows.</summary>
    public bool Draw(MeshRenderer mr, HostMesh mesh, Raylib_cs.Mesh plain, in Matrix4x4 model, Raylib_cs.Color colour)
    {
        switch (mr.material)
        {
            case "jelly":
                jelly.Draw(0f, skins.For(mesh), model, colour);
                return true;
            case "bubble":
                jelly.Draw(1f, plain, model, colour);
                return true;
            case "droplet":
                jelly.Draw(0f, plain, model, colour);
                return true;
            case "rock":
                rock.Draw(mesh, plain, model, colour);
                return true;
            default:
                return false;
        }
    }

    /// <summary>The renderer's look draws a skin of its own made from the mesh, never the mesh itself.</summary>
    public static bool DrawsOwnSkin(MeshRenderer mr) => mr.material == "jelly";

    /// <summary>Makes what the renderer's look will need when it is first drawn (its stone shape).</summary>
    public void Prepare(MeshRenderer mr, HostMesh mesh, in Matrix4x4 model)
    {
        if (mr.material == "rock") rock.Shape(mesh, model);
    }

    /// <summary>A scene ended: its skins go with it.</summary>
    public void DropSkins() => skins.Drop();

    public void Dispose()
    {
        skins.Drop();
        jelly.Dispose();
        rock.Dispose();
    }
}
