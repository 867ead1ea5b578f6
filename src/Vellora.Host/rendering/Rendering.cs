using System.Numerics;

namespace Vellora.Host.Rendering;

/// <summary>An RGBA colour, each channel 0 to 1.</summary>
public record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Red = new(1, 0, 0, 1);
    public static readonly Color Green = new(0, 1, 0, 1);
    public static readonly Color Blue = new(0, 0, 1, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public Color WithAlpha(float a) => this with { A = a };
}

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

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

/// <summary>Anything drawn in the world; hidden while disabled.</summary>
public abstract class Renderer : Component
{
    public Color color = Color.White;
}

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>Unlit objects ignore the light from above (glows, effects).</summary>
    public bool unlit;
    /// <summary>Drawn translucent after all opaque objects (the jelly ball).</summary>
    public bool translucent;
}

/// <summary>Holds a mesh: a named primitive ("box", "sphere", "capsule", "plane", "quad") or vertices and triangles from the scene.</summary>
public sealed class MeshFilter : Component
{
    public string primitive = "";
    public Vector3[] vertices = [];
    public int[] triangles = [];

    private Mesh? mesh;

    /// <summary>This object's own mesh instance (made on first use).</summary>
    public Mesh Mesh
    {
        get => mesh ??= primitive.Length > 0 ? Mesh.Primitive(primitive) : Mesh.FromData(vertices, triangles);
        set => mesh = value;
    }

    protected internal override void OnCopied() => mesh = null;

    protected internal override void CheckSceneData(List<string> faults)
    {
        if (primitive.Length > 0)
        {
            if (primitive is not ("box" or "sphere" or "capsule" or "plane" or "quad"))
                faults.Add($"primitive: no primitive mesh named \"{primitive}\" (box, sphere, capsule, plane, quad)");
            return;
        }
        if (triangles.Length % 3 != 0) faults.Add($"triangles: {triangles.Length} indices do not come in threes");
        foreach (int i in triangles)
            if ((uint)i >= (uint)vertices.Length)
            {
                faults.Add($"triangles: index {i} is outside the {vertices.Length} vertices");
                break;
            }
    }
}

/// <summary>A camera-facing picture in the world (shield on the ball, explosions).</summary>
public sealed class SpriteRenderer : Renderer
{
    public string sprite = "";
    public Vector2 size = Vector2.One;
}

/// <summary>A text drawn in the 3D world, facing the camera.</summary>
public sealed class WorldText : Renderer
{
    public string text = "";
    /// <summary>Height of a line in world units.</summary>
    public float size = 1f;
    public string font = "";
    /// <summary>Left out while a dimming panel covers the game (floating scores over a menu).</summary>
    public bool hideUnderPanels;
}

/// <summary>Lines and spheres a component draws for developers; the front end renders them over the scene.</summary>
public sealed class DebugDraw
{
    public readonly record struct Line(Vector3 From, Vector3 To, Color Color);
    public readonly record struct Sphere(Vector3 Center, float Radius, Color Color);

    private readonly List<Line> lines = new();
    private readonly List<Sphere> spheres = new();

    public Color CurrentColor { get; set; } = Color.White;
    public IReadOnlyList<Line> Lines => lines;
    public IReadOnlyList<Sphere> Spheres => spheres;

    public void DrawLine(Vector3 from, Vector3 to) => lines.Add(new Line(from, to, CurrentColor));
    public void DrawLine(Vector3 from, Vector3 to, Color color) => lines.Add(new Line(from, to, color));
    public void DrawSphere(Vector3 center, float radius) => spheres.Add(new Sphere(center, radius, CurrentColor));

    public void Clear()
    {
        lines.Clear();
        spheres.Clear();
    }

    /// <summary>Asks every active component of the scene to draw; a throw ends only that component's pass.</summary>
    public void Collect(Scene scene)
    {
        Clear();
        foreach (var c in scene.ComponentsInOrder)
            if (c.Started && c.IsActiveAndEnabled)
                scene.Host.InvokeDebugDraw(c, this);
    }
}
