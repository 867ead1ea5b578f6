/*
 * Collects the scene's debug shapes on each Draw, then renders lines through Raylib's batch and
 * spheres as scaled copies of one mesh.
 */
using System.Numerics;
using Raylib_cs;
using Vellora.Host;
using Vellora.Host.Rendering;

namespace Vellora.Desktop;

/// <summary>The debug overlay: the lines and spheres the scene's components asked for this frame.</summary>
internal sealed class DebugPass(GpuMeshes meshes, PlainShader plain)
{
    private readonly DebugDraw debug = new();
    private readonly Vellora.Host.Rendering.Mesh sphere = Vellora.Host.Rendering.Mesh.Primitive("sphere");

    public void Draw(Scene scene)
    {
        debug.Collect(scene);
        if (debug.Lines.Count == 0 && debug.Spheres.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        var lines = debug.Lines;
        for (int i = 0; i < lines.Count; i++) Raylib.DrawLine3D(lines[i].From, lines[i].To, WorldRenderer.ToRl(lines[i].Color));
        // Flushing ahead of the null check below lets the lines appear even when no sphere mesh
        // can be had.
        Rlgl.DrawRenderBatchActive();
        var gpu = meshes.Get(sphere, "sphere");
        if (gpu is null) return;
        plain.SetSurface(1f, 0f);
        var spheres = debug.Spheres;
        for (int i = 0; i < spheres.Count; i++)
        {
            var s = spheres[i];
            // The sphere mesh has radius 0.5, so a radius of 3 needs scale 6; scaling first leaves
            // the centre unscaled.
            var m = Matrix4x4.CreateScale(s.Radius * 2) * Matrix4x4.CreateTranslation(s.Center);
            plain.Draw(gpu.Value, WorldRenderer.ToRl(s.Color), m);
        }
    }
}
