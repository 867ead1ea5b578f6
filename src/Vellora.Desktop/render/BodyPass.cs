using System.Numerics;
using Raylib_cs;
using Vellora.Host.Rendering;

namespace Vellora.Desktop;

/// <summary>
/// The bodies: mesh renderers drawn in their look or the plain way, solid ones first, then those fading over
/// the water, then the see-through ones. It keeps the blending state it last set, so a pass of solid meshes
/// never switches it.
/// </summary>
internal sealed class BodyPass(GpuMeshes meshes, WorldArt art, PlainShader plain, DrawnFrame frame)
{
    // made roomy once: a list that grows mid-run allocates in a frame where nothing happened
    private readonly List<MeshRenderer> translucent = new(64);
    private readonly List<MeshRenderer> faded = new(64);
    private bool blending = true;

    public int DrawnMeshes { get; private set; }

    public void Begin()
    {
        DrawnMeshes = 0;
        translucent.Clear();
        faded.Clear();
    }

    /// <summary>A solid body is drawn now; a see-through one waits for <see cref="DrawTranslucent"/>.</summary>
    public void Add(MeshRenderer mr)
    {
        if (mr.translucent) translucent.Add(mr);
        else Draw(mr, 0, faded);
    }

    /// <summary>The backdrop was drawn and left blending on.</summary>
    public void BlendingReset() => blending = true;

    /// <summary>What fades over the water, once the water is behind it.</summary>
    public void DrawFaded()
    {
        foreach (var mr in faded) Draw(mr, 0);
    }

    /// <summary>See-through bodies after everything solid: their inside first, then their front, without writing depth.</summary>
    public void DrawTranslucent(bool insideFaces)
    {
        SetBlending(true);
        if (translucent.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var mr in translucent)
        {
            if (insideFaces)
            {
                Rlgl.SetCullFace(1);
                Draw(mr, 1);
                Rlgl.SetCullFace(0);
            }
            Draw(mr, 1);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private void SetBlending(bool on)
    {
        if (on == blending) return;
        blending = on;
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
    }

    /// <param name="fading">where a solid body drawn see-through for now waits until the water is behind it</param>
    private void Draw(MeshRenderer mr, float rim, List<MeshRenderer>? fading = null)
    {
        var filter = mr.SceneObject.GetComponent<MeshFilter>();
        if (filter is null) return;
        // a skin built from bodies has a mesh of its own for the drawn moment
        var mesh = mr.SceneObject.GetComponent<IDrawnMesh>() is { } skin ? skin.DrawnMesh(frame.StepFraction) : filter.Mesh;
        if (mesh.VertexCount == 0) return;
        if (Appearance.IsHiddenEffect(mr.SceneObject)) return;
        var model = frame.DrawnMatrix(mr.Transform);
        var pose = Posing.Of(mr);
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
        if (!frame.InView(mesh, model, out float radiusPixels)) return;
        // what covers its pixels whole needs no blending: on a software rasteriser that is a read per pixel saved
        SetBlending(rim > 0 || colour.A < 0.999f);
        // a look with a finer skin of its own never has the coarse one sent to the GL (it moved, so that was an upload a frame)
        var gpu = WorldArt.DrawsOwnSkin(mr) ? default(Raylib_cs.Mesh) : meshes.Get(mesh, filter.primitive, radiusPixels);
        if (gpu is null) return;
        if (mr.material.Length > 0 && art.Draw(mr, mesh, gpu.Value, model, WorldRenderer.ToRl(colour)))
        {
            DrawnMeshes++;
            return;
        }
        plain.SetSurface(mr.unlit ? 1f : 0f, rim);
        plain.Draw(gpu.Value, WorldRenderer.ToRl(colour), model);
        DrawnMeshes++;
    }
}
