/*
 * Keeps a table from component type names to a class and a factory that makes a new instance of
 * it. Register fills the table, TryGet looks up by name and TryGetName goes the other way.
 * WithHostTypes returns a fresh table already holding the host's components, to which a caller can
 * add more.
 */
using System.Diagnostics.CodeAnalysis;

namespace Vellora.Host;

/// <summary>
/// The one table that maps a scene file's component "type" to a class, with the clips a scene may name. Types are registered explicitly,
/// never found by scanning assemblies.
/// </summary>
public sealed class ComponentRegistry
{
    /// <summary>
    /// Ordinal comparison makes names case-sensitive: "camera" does not find "Camera".
    /// </summary>
    private readonly Dictionary<string, (Type type, Func<Component> create)> types = new(StringComparer.Ordinal);

    /// <summary>The sound clips scene data may name.</summary>
    public Media.SoundClips Clips { get; } = new();

    public void Register<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] T>(string? name = null) where T : Component, new()
    {
        // The default key is the class name without its namespace, so same-named classes from two
        // namespaces collide unless one is given another name. Registering the same class again
        // under the same name passes.
        string key = name ?? typeof(T).Name;
        if (types.TryGetValue(key, out var existing) && existing.type != typeof(T))
            throw new InvalidOperationException($"component type name \"{key}\" is registered twice ({existing.type.FullName}, {typeof(T).FullName})");
        types[key] = (typeof(T), static () => new T());
    }

    public bool TryGet(string name, out Type type, out Func<Component> create)
    {
        if (types.TryGetValue(name, out var entry))
        {
            type = entry.type;
            create = entry.create;
            return true;
        }
        // On a miss both outputs are null despite their non-nullable types, so test the result
        // first.
        type = null!;
        create = null!;
        return false;
    }

    public bool TryGetName(Type type, [NotNullWhen(true)] out string? name)
    {
        // Scans the whole table if need be; a class registered under several names yields
        // whichever the dictionary enumerates first.
        foreach (var (k, v) in types)
            if (v.type == type) { name = k; return true; }
        name = null;
        return false;
    }

    /// <summary>
    /// A live view of the keys, not a snapshot.
    /// </summary>
    public IEnumerable<string> Names => types.Keys;

    /// <summary>A registry holding the host's own components (cameras, renderers, UI, media, physics).</summary>
    public static ComponentRegistry WithHostTypes()
    {
        var r = new ComponentRegistry();
        r.Register<Rendering.Camera>();
        r.Register<Rendering.MeshRenderer>();
        r.Register<Rendering.MeshFilter>();
        r.Register<Rendering.SpriteRenderer>();
        r.Register<Rendering.WorldText>();
        r.Register<UI.UIRect>();
        r.Register<UI.Panel>();
        r.Register<UI.Label>();
        r.Register<UI.Icon>();
        r.Register<UI.Button>();
        r.Register<UI.EventTrigger>();
        r.Register<UI.Burst>();
        r.Register<UI.UiNavigation>();
        r.Register<UI.SettingsSection>();
        r.Register<Media.Animator>();
        r.Register<Media.SoundSource>();
        r.Register<Physics.PhysicsSettings>();
        r.Register<Physics.RigidBody>();
        r.Register<Physics.SphereCollider>();
        r.Register<Physics.BoxCollider>();
        r.Register<Physics.CapsuleCollider>();
        r.Register<Physics.MeshCollider>();
        r.Register<Physics.SpringJoint>();
        return r;
    }
}
