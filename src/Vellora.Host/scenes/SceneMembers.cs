using System.Diagnostics.CodeAnalysis;
using System.Collections.Concurrent;
using System.Reflection;

namespace Vellora.Host;

/// <summary>
/// Which key sets what: an exact public field name, or a public settable property whose name matches with
/// the first letter in either case ("text" sets Label.Text).
/// </summary>
internal static class SceneMembers
{
    private static readonly ConcurrentDictionary<(Type, string), SceneMember?> Cache = new();

    public static SceneMember? Find(Type type, string key) =>
        key.Length == 0 ? null : Cache.GetOrAdd((type, key), static k => Lookup(k.Item1, k.Item2));

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = KeptTypes.Reason)]
    private static SceneMember? Lookup(Type type, string key)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        var f = type.GetField(key, flags);
        if (f != null && !f.IsInitOnly && !f.IsLiteral) return new SceneMember(f);
        foreach (var p in type.GetProperties(flags))
        {
            if (p.GetIndexParameters().Length > 0 || p.GetSetMethod() is null) continue;
            if (p.Name.Length == key.Length && SameButFirstCase(p.Name, key)) return new SceneMember(p);
        }
        return null;
    }

    private static bool SameButFirstCase(string a, string b) =>
        char.ToUpperInvariant(a[0]) == char.ToUpperInvariant(b[0]) && a.AsSpan(1).SequenceEqual(b.AsSpan(1));
}
