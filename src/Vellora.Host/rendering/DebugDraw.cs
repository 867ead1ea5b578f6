using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Vellora.Host.Rendering;

/// <summary>Lines and spheres a component draws for developers; the front end renders them over the scene.</summary>
public sealed class DebugDraw
{
    public readonly record struct Line(Vector3 From, Vector3 To, Color Color);
    public readonly record struct Sphere(Vector3 Center, float Radius, Color Color);

    private readonly List<Line> lines = new();
    private readonly List<Sphere> spheres = new();

    private static readonly ConcurrentDictionary<Type, bool> drawsDebug = new();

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
        // indexed, and only components that draw anything: a frame with no overlay costs nothing
        var all = scene.ComponentsInOrder;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.Started && c.IsActiveAndEnabled && DrawsDebug(c.GetType()))
                scene.Host.InvokeDebugDraw(c, this);
        }
    }

    private static bool DrawsDebug(Type t) => drawsDebug.GetOrAdd(t, OverridesDebugDraw);

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = KeptTypes.Reason)]
    private static bool OverridesDebugDraw(Type t) =>
        t.GetMethod(nameof(Component.OnDebugDraw), [typeof(DebugDraw)])?.DeclaringType is { } d && d != typeof(Component);
}
