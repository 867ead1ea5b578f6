/*
 * Puts a reflected field or property behind one name, type and setter, so the loader can convert
 * and assign without knowing which it has.
 */
using System.Reflection;

namespace Vellora.Host;

/// <summary>A field or settable property a scene file may set.</summary>
internal sealed class SceneMember
{
    /// <summary>
    /// Each constructor fills one of these two, and Set relies on that.
    /// </summary>
    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    public SceneMember(FieldInfo f)
    {
        field = f;
        Name = f.Name;
        Type = f.FieldType;
    }

    public SceneMember(PropertyInfo p)
    {
        property = p;
        Name = p.Name;
        Type = p.PropertyType;
    }

    public string Name { get; }
    public Type Type { get; }

    public void Set(object target, object? value)
    {
        if (field != null) field.SetValue(target, value);
        else property!.SetValue(target, value);
    }
}
