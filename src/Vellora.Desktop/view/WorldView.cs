using System.Numerics;
using Raylib_cs;
using Camera = Vellora.Host.Rendering.Camera;

namespace Vellora.Desktop;

/// <summary>
/// The 3D view the window draws with: the scene camera's pose and lens as Raylib matrices, with the
/// projection mirrored in x. Raylib's view is right-handed while the game's world has x to the right of a
/// camera looking along +z; mirroring the projection puts +x on the right without touching world data.
/// </summary>
public readonly record struct WorldView(Vector3 Position, Vector3 Forward, Vector3 Up, float FieldOfView, float Near, float Far, float Aspect)
{
    /// <param name="drawnPosition">where the camera is drawn, when that is not where it stands (between physics steps)</param>
    public static WorldView From(Camera camera, float aspect, Vector3? drawnPosition = null)
    {
        var t = camera.Transform;
        return new WorldView(drawnPosition ?? t.Position, t.Forward, t.Up, camera.fieldOfView, MathF.Max(0.01f, camera.nearClip),
            MathF.Max(camera.nearClip + 0.1f, camera.farClip), aspect);
    }

    /// <summary>A fallback for scenes without a main camera: the game's usual framing.</summary>
    public static WorldView Default(float aspect) => new(new Vector3(0, 0, -10), Vector3.UnitZ, Vector3.UnitY, 60, 0.3f, 1000, aspect);

    public Camera3D ToCamera3D() => new(Position, Position + Forward, Up, FieldOfView, CameraProjection.Perspective);

    /// <summary>Raymath layout (translation in M14/M24/M34), as Rlgl and DrawMesh expect.</summary>
    public Matrix4x4 ViewMatrix => Raymath.MatrixLookAt(Position, Position + Forward, Up);

    public Matrix4x4 MirroredProjection
    {
        get
        {
            var p = Raymath.MatrixPerspective(FieldOfView * MathF.PI / 180f, Aspect, Near, Far);
            // what Rlgl.Scalef(-1, 1, 1) does to the projection: scale first, then project
            return Raymath.MatrixMultiply(Raymath.MatrixScale(-1, 1, 1), p);
        }
    }

    /// <summary>
    /// A world point to the game's screen pixels (x from the left, y from the bottom) through the very matrices
    /// the renderer uses; null behind the camera.
    /// </summary>
    public Vector2? Project(Vector3 world, Vector2 screenSize)
    {
        var m = Raymath.MatrixMultiply(ViewMatrix, MirroredProjection);
        float x = m.M11 * world.X + m.M12 * world.Y + m.M13 * world.Z + m.M14;
        float y = m.M21 * world.X + m.M22 * world.Y + m.M23 * world.Z + m.M24;
        float w = m.M41 * world.X + m.M42 * world.Y + m.M43 * world.Z + m.M44;
        if (w <= 1e-6f) return null;
        return new Vector2((x / w + 1) / 2 * screenSize.X, (y / w + 1) / 2 * screenSize.Y);
    }

    /// <summary>
    /// Whether a sphere can show in the view. The shaft is tall and the view sees a slice of it, so most
    /// objects are off screen at any moment; a software rasteriser pays for every triangle it is handed.
    /// </summary>
    public bool MaySee(Vector3 center, float radius)
    {
        var d = center - Position;
        float z = Vector3.Dot(d, Forward);
        if (z + radius < Near || z - radius > Far) return false;
        var right = Vector3.Cross(Up, Forward);
        float tanV = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float tanH = tanV * Aspect;
        // a plane's distance grows by 1/cos of its half-angle: sqrt(1 + tan²)
        if (MathF.Abs(Vector3.Dot(d, Up)) - radius * MathF.Sqrt(1 + tanV * tanV) > z * tanV) return false;
        if (MathF.Abs(Vector3.Dot(d, right)) - radius * MathF.Sqrt(1 + tanH * tanH) > z * tanH) return false;
        return true;
    }

    /// <summary>Raymath's model matrix for a transform: System.Numerics keeps translation in M41–M43, Raymath in M14–M34.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 numerics) => Matrix4x4.Transpose(numerics);
}
