using System.Numerics;

namespace Vellora.Host.Rendering;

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
        // only components whose class draws anything, kept by the scene: a frame with no overlay costs nothing
        var all = scene.DebugDrawOrder;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.Started && c.IsActiveAndEnabled) scene.Host.InvokeDebugDraw(c, this);
        }
    }
}
