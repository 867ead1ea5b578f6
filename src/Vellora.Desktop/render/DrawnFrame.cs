using System.Numerics;
using Vellora.Host.Physics;
using HostMesh = Vellora.Host.Rendering.Mesh;
using Transform = Vellora.Host.Transform;

namespace Vellora.Desktop;

/// <summary>
/// The frame being drawn, as every pass sees it: the view, the screen's height, and the moment between the
/// last two physics steps that bodies are drawn at. Set once a frame, before any pass runs.
/// </summary>
internal sealed class DrawnFrame
{
    private PhysicsWorld? physics;
    private float tanHalfFov = 0.577f;
    private WorldView view;

    public WorldView View => view;

    public int ScreenHeight { get; set; } = 960;

    public float StepFraction { get; private set; }

    public void Begin(PhysicsWorld? physics, float stepFraction, in WorldView view)
    {
        this.physics = physics;
        StepFraction = stepFraction;
        this.view = view;
        tanHalfFov = MathF.Tan(view.FieldOfView * MathF.PI / 360f);
    }

    public Matrix4x4 DrawnMatrix(Transform t) => physics?.DrawnMatrix(t, StepFraction) ?? t.LocalToWorldMatrix;

    public Vector3 DrawnPosition(Transform t) => physics?.DrawnPosition(t, StepFraction) ?? t.Position;

    /// <summary>
    /// The mesh's bounds as a sphere in the world, tested against the view; when seen, also how many pixels
    /// the shape's own radius covers (a round primitive's radius is half its widest scaled axis).
    /// </summary>
    public bool InView(HostMesh mesh, in Matrix4x4 model, out float radiusPixels)
    {
        var b = mesh.Bounds;
        var center = Vector3.Transform(b.Center, model);
        float sx = new Vector3(model.M11, model.M12, model.M13).Length();
        float sy = new Vector3(model.M21, model.M22, model.M23).Length();
        float sz = new Vector3(model.M31, model.M32, model.M33).Length();
        float scale = MathF.Max(sx, MathF.Max(sy, sz));
        radiusPixels = 0;
        if (!view.MaySee(center, b.Size.Length() * 0.5f * scale)) return false;
        // a capsule runs along its y: only x and z are its girth
        float girth = mesh.Name == "capsule" ? MathF.Max(sx, sz) : scale;
        float depth = MathF.Max(view.Near, Vector3.Dot(center - view.Position, view.Forward));
        radiusPixels = 0.5f * girth / (depth * tanHalfFov) * (ScreenHeight * 0.5f);
        return true;
    }
}
