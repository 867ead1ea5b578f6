using Vellora.Host.Physics;
using Vellora.Host.Rendering;
using Vellora.Host.UI;

namespace Vellora.Host.Tests.Support;

/// <summary>A component with one field of every kind a scene file can set.</summary>
public sealed class Probe : Component
{
    public int count;
    public float speed;
    public bool flag;
    public string word = "";
    public Mood mood;
    public Vector3 offset;
    public Vector2 size;
    public Color tint;
    public Color shade;
    public SceneObject? target;
    public Transform? anchor;
    public Label? label;
    public Collider? collider;
    public SceneObject[] group = [];
    public Label[] labels = [];
    public SceneObject? prefab;

    /// <summary>
    /// A property among the fields, so that tests can show the loader sets both.
    /// </summary>
    public int Hits { get; set; }
    public int clicks;

    public void Poke() => clicks++;
    /// <summary>
    /// Takes an argument, which makes it unfit for a click binding; the faulty scene relies on its
    /// being refused.
    /// </summary>
    public int Secret(int x) => x;
}
