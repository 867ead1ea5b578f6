/*
 * Copies a scene object with its components and children in two phases that share one map from
 * each original to its copy. CopyTree first builds the whole new tree and records every object,
 * transform and component in the map. Only then does Remap go through the fields of each cloned
 * component and swap the values that point into the original tree. OnCopied runs after the last
 * remap, so a component finds its final references there. The field lists come from reflection and
 * are cached per type across copies.
 */
using System.Diagnostics.CodeAnalysis;
using System.Collections.Concurrent;
using System.Reflection;
using Vellora.Host.UI;

namespace Vellora.Host;

/// <summary>
/// Deep copies of an object tree, as a copy of a template is expected to behave: components keep their
/// current values, and references that point inside the copied tree are re-pointed at the copy.
/// </summary>
internal static class SceneCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Copy(SceneObject original, Scene scene)
    {
        // Keys are compared by identity, so two originals that count as equal through their own
        // Equals still get separate entries.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(original, scene, null, map);
        // The map must be complete before any field is remapped: a component on the root may point
        // at one on the last child. Remap only reads the map, which keeps this enumeration valid.
        foreach (var (from, to) in map)
            if (from is Component && to is Component c) Remap(c, map);
        foreach (var (from, to) in map)
            if (from is Component && to is Component c) c.OnCopied();
        return copy;
    }

    private static SceneObject CopyTree(SceneObject original, Scene scene, SceneObject? parent, Dictionary<object, object> map)
    {
        var copy = new SceneObject(scene, original.Name) { Tag = original.Tag, IsPending = true };
        copy.Transform.SetLocalRaw(original.Transform.LocalPosition, original.Transform.LocalRotation, original.Transform.LocalScale);
        if (!original.ActiveSelf) copy.SetActive(false);
        copy.Layer = original.Layer;
        parent?.Transform.AttachChildRaw(copy.Transform);
        map[original] = copy;
        // The transform gets its own entry because a field may hold either the object or its
        // transform.
        map[original.Transform] = copy.Transform;
        foreach (var c in original.components)
        {
            var clone = c.CloneRaw();
            clone.ResetForCopy();
            clone.Attach(copy);
            copy.components.Add(clone);
            map[c] = clone;
        }
        // Children attach to the new parent during recursion. The root is passed a null parent, so
        // the copy does not join the original's parent here.
        foreach (var child in original.Transform.Children)
            CopyTree(child.SceneObject, scene, copy, map);
        return copy;
    }

    private static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var value = f.GetValue(c);
            if (value is null) continue;
            var remapped = RemapValue(value, map);
            // Arrays and lists come back as new instances and are written; a string or a reference
            // to something outside the tree comes back as itself and is skipped.
            if (!ReferenceEquals(remapped, value)) f.SetValue(c, remapped);
        }
    }

    /// <summary>
    /// The copy's own version of a field value: references into the copied tree re-pointed, arrays and lists
    /// cloned (a list the template filled must not be shared by every copy), bindings aimed at the copy.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = KeptTypes.Reason)]
    private static object RemapValue(object value, Dictionary<object, object> map)
    {
        if (map.TryGetValue(value, out var mapped)) return mapped;
        switch (value)
        {
            case Binding b:
                return b.Remapped(map);
            case EventTriggerEntry entry:
                return new EventTriggerEntry { eventId = entry.eventId, callbacks = (Binding[])RemapValue(entry.callbacks, map) };
            case Array arr:
            {
                var clone = (Array)arr.Clone();
                // Clone has already copied value-type elements in full. Reference elements are
                // remapped one by one, and null slots stay null.
                if (!arr.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < clone.Length; i++)
                        if (clone.GetValue(i) is { } e) clone.SetValue(RemapValue(e, map), i);
                return clone;
            }
        }
        var type = value.GetType();
        if (!type.IsGenericType) return value;
        var def = type.GetGenericTypeDefinition();
        if (def == typeof(List<>))
        {
            var source = (System.Collections.IList)value;
            var list = (System.Collections.IList)Activator.CreateInstance(type, source.Count)!;
            foreach (var e in source) list.Add(e is null ? null : RemapValue(e, map));
            return list;
        }
        // These are copied through the constructor that takes a collection; the entries are
        // carried over as they are.
        if (def == typeof(Dictionary<,>) || def == typeof(HashSet<>) || def == typeof(Queue<>))
            return Activator.CreateInstance(type, value)!;
        return value;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = KeptTypes.Reason)]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = KeptTypes.Reason)]
    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // GetFields does not return a base class's private fields, so each level is asked for its
        // own. The walk stops before Component, whose fields are left alone, and fields of value
        // types are skipped.
        for (var k = t; k != null && k != typeof(Component); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType || f.FieldType.IsArray) fields.Add(f);
        return fields.ToArray();
    });
}
