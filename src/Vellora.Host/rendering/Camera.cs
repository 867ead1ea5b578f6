using System.Numerics;

namespace Vellora.Host.Rendering;

/// <summary>A perspective camera looking along its object's forward axis.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClip = 0.3f;
    public float farClip = 1000f;
    /// <summary>Drawn behind everything: the top and bottom of a vertical gradient.</summary>
    public Color backgroundTop = new(0.05f, 0.35f, 0.55f);
    public Color backgroundBottom = new(0.01f, 0.06f, 0.18f);

    /// <summary>
    /// A ray from the camera through a screen point (pixels, x from the left, y from the bottom) on a screen of the given size.
    /// +x in the world is on the right of the screen.
    /// </summary>
    public Ray ScreenPointToRay(Vector2 pixel, Vector2 screenSize)
    {
        float aspect = screenSize.X / MathF.Max(1, screenSize.Y);
        float tanHalf = MathF.Tan(fieldOfView * MathUtil.Deg2Rad / 2);
        float nx = pixel.X / MathF.Max(1, screenSize.X) * 2 - 1;
        float ny = pixel.Y / MathF.Max(1, screenSize.Y) * 2 - 1;
        var local = Vector3.Normalize(new Vector3(nx * tanHalf * aspect, ny * tanHalf, 1));
        return new Ray(Transform.Position, Transform.TransformDirection(local));
    }

    /// <summary>A world point to screen pixels (x from the left, y from the bottom); z is the depth along the view.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        var local = Transform.InverseTransformDirection(world - Transform.Position);
        float aspect = screenSize.X / MathF.Max(1, screenSize.Y);
        float tanHalf = MathF.Tan(fieldOfView * MathUtil.Deg2Rad / 2);
        if (local.Z <= 1e-6f) return new Vector3(float.NaN, float.NaN, local.Z);
        float nx = local.X / (local.Z * tanHalf * aspect);
        float ny = local.Y / (local.Z * tanHalf);
        return new Vector3((nx + 1) / 2 * screenSize.X, (ny + 1) / 2 * screenSize.Y, local.Z);
    }
}
