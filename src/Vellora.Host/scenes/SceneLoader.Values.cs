/*
 * Converts JSON elements into field values, guided by the target type. TryConvert picks the
 * converter, and arrays, lists and plain objects call back into it for their items, passing a
 * location extended by the index or member name. A false result means that a fault has already
 * been recorded through Error; arrays and plain objects then carry on with the remaining items, so
 * one pass can report many faults. References and bindings are looked up through byPath, so the
 * objects and components they name must exist before the values are converted.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Vellora.Host.Rendering;
using Vellora.Host.UI;

namespace Vellora.Host;

// Turning JSON values into field values: numbers, bools, strings, enums, vectors, colours, arrays,
// nested plain objects, references by path and button bindings.
internal sealed partial class SceneLoader
{
    /// <summary>
    /// Callers must go by the return value, not by the out value: true can come with null (a null
    /// reference or nullable), and false can come with a partly filled array or object.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = KeptTypes.Reason)]
    private bool TryConvert(JsonElement v, Type t, Where at, out object? value)
    {
        value = null;
        // For a float? field, null is accepted as it is, and 2.5 goes on as a plain float. A boxed
        // nullable is the same as its boxed inner value, so the result still fits the field.
        if (Nullable.GetUnderlyingType(t) is { } inner)
        {
            if (v.ValueKind == JsonValueKind.Null) return true;
            t = inner;
        }

        if (t == typeof(bool))
        {
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) { value = v.GetBoolean(); return true; }
            return Fail(at, "expected true or false", v);
        }
        if (t == typeof(string))
        {
            // A JSON null is refused here, unlike for references and nullable types.
            if (v.ValueKind == JsonValueKind.String) { value = v.GetString(); return true; }
            return Fail(at, "expected a string", v);
        }
        if (t == typeof(float) || t == typeof(double))
        {
            if (v.ValueKind != JsonValueKind.Number) return Fail(at, "expected a number", v);
            double d = v.GetDouble();
            if (t == typeof(float))
            {
                // A number can fit a double and still overflow a float: 1e39 would become
                // infinity.
                if (!float.IsFinite((float)d)) return Fail(at, "number out of range", v);
                value = (float)d;
            }
            else value = d;
            return true;
        }
        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(uint))
            return TryInteger(v, t, at, out value);
        if (t.IsEnum)
        {
            // Only an exact, case-sensitive name passes. Enum.Parse alone would also take "3" or a
            // comma-separated list. This case must stay ahead of the plain-object test, which an
            // enum outside the System namespaces would pass too.
            if (v.ValueKind == JsonValueKind.String && v.GetString() is { } s && Array.IndexOf(Enum.GetNames(t), s) >= 0)
            {
                value = Enum.Parse(t, s);
                return true;
            }
            return Fail(at, $"expected one of {string.Join(", ", Enum.GetNames(t))}", v);
        }
        if (t == typeof(Vector2))
        {
            if (!TryNumbers(v, 2, 2, at, "[x, y]", out var n)) return false;
            value = new Vector2(n[0], n[1]);
            return true;
        }
        if (t == typeof(Vector3))
        {
            if (!TryVector3(v, at, out var v3)) return false;
            value = v3;
            return true;
        }
        if (t == typeof(Vector4))
        {
            if (!TryNumbers(v, 4, 4, at, "[x, y, z, w]", out var n)) return false;
            value = new Vector4(n[0], n[1], n[2], n[3]);
            return true;
        }
        if (t == typeof(Quaternion))
        {
            // Euler degrees, as the object's own "rotation" is written
            if (!TryVector3(v, at, out var e)) return false;
            value = MathUtil.FromEulerDegrees(e);
            return true;
        }
        if (t == typeof(Color)) return TryColor(v, at, out value);
        if (t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t))
            return TryReference(v, t, at, out value);
        if (t == typeof(Binding)) return TryBinding(v, at, out value);
        // Only one-dimensional arrays are handled, but their elements may be arrays themselves,
        // since each element goes through TryConvert again.
        if (t.IsArray && t.GetArrayRank() == 1) return TryArray(v, t.GetElementType()!, at, out value);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            // The items are converted as an array first, so lists share its checks and its indexed
            // fault locations, and are then moved into the list.
            if (!TryArray(v, t.GetGenericArguments()[0], at, out var arr)) return false;
            var list = (System.Collections.IList)Activator.CreateInstance(t)!;
            foreach (var e in (Array)arr!) list.Add(e);
            value = list;
            return true;
        }
        if (IsPlainObjectType(t)) return TryPlainObject(v, t, at, out value);
        return Fail(at, $"a field of type {t.Name} cannot be set from a scene file", v);
    }

    /// <summary>
    /// Records the fault and returns false, so a caller can report and leave in one statement. The
    /// caller's out value must be assigned before that.
    /// </summary>
    private bool Fail(Where at, string expected, JsonElement found)
    {
        Error(at, $"{expected}, found {Describe(found)}");
        return false;
    }

    private bool TryInteger(JsonElement v, Type t, Where at, out object? value)
    {
        value = null;
        if (v.ValueKind != JsonValueKind.Number) return Fail(at, "expected a whole number", v);
        // Fails for a fraction or an exponent as well as for a value beyond 64 bits, so 1e3 also
        // goes through the double below and comes out as 1000.
        if (!v.TryGetInt64(out long n))
        {
            // "2.0" is still a whole number; 1.5 is not
            double d = v.GetDouble();
            if (d != Math.Floor(d)) return Fail(at, "expected a whole number", v);
            // The limit lies a little under the largest long (about 9.22e18), which keeps the cast
            // below from overflowing. Infinity passes the whole-number test above and is stopped
            // here.
            if (Math.Abs(d) >= 9e18) return Fail(at, "number out of range", v);
            n = (long)d;
        }
        try
        {
            // Gives a box of exactly the field's type and checks the range on the way: 300 for a
            // byte or -1 for a uint throws OverflowException, which becomes a fault.
            value = Convert.ChangeType(n, t, CultureInfo.InvariantCulture);
            return true;
        }
        catch (OverflowException)
        {
            return Fail(at, $"number out of range for {t.Name}", v);
        }
    }

    /// <summary>
    /// Accepts between min and max numbers, both included. The out array stays empty unless every
    /// element passes, so callers may index it only after true, and beyond min only after checking
    /// its length.
    /// </summary>
    private bool TryNumbers(JsonElement v, int min, int max, Where at, string shape, out float[] numbers)
    {
        numbers = [];
        if (v.ValueKind != JsonValueKind.Array) return Fail(at, $"expected {shape}", v);
        int n = v.GetArrayLength();
        if (n < min || n > max) return Fail(at, $"expected {shape}", v);
        var result = new float[n];
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            // The finite test catches numbers too large for a float, such as 1e39.
            if (e.ValueKind != JsonValueKind.Number || !float.IsFinite(e.GetSingle())) return Fail(at, $"expected {shape} of numbers", v);
            result[i++] = e.GetSingle();
        }
        numbers = result;
        return true;
    }

    /// <summary>[x, y, z], or [x, y] with z = 0.</summary>
    private bool TryVector3(JsonElement v, Where at, out Vector3 result)
    {
        result = default;
        if (!TryNumbers(v, 2, 3, at, "[x, y, z]", out var n)) return false;
        result = new Vector3(n[0], n[1], n.Length > 2 ? n[2] : 0);
        return true;
    }

    private bool TryColor(JsonElement v, Where at, out object? value)
    {
        value = null;
        const string shape = "a colour [r, g, b] or [r, g, b, a] (0 to 1) or \"#rrggbb\" / \"#rrggbbaa\"";
        if (v.ValueKind == JsonValueKind.String)
        {
            string s = v.GetString()!;
            // The length includes the "#", so this means six or eight digits. AllowHexSpecifier on
            // its own lets no sign or blanks through.
            if (s.Length is 7 or 9 && s[0] == '#' && uint.TryParse(s.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint hex))
            {
                // Six digits are moved up one byte and given full alpha, so that both forms unpack
                // alike: "#336699" becomes 0x336699FF, which gives 0.2, 0.4, 0.6 and 1.
                if (s.Length == 7) hex = (hex << 8) | 0xFF;
                value = new Color(((hex >> 24) & 0xFF) / 255f, ((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f);
                return true;
            }
            return Fail(at, "expected " + shape, v);
        }
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() is not (3 or 4)) return Fail(at, "expected " + shape, v);
        Span<float> c = stackalloc float[4];
        // Alpha starts at 1 and is overwritten only when the array has a fourth number.
        c[3] = 1;
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            // Both 0 and 1 are allowed. One element outside that range refuses the whole colour.
            if (e.ValueKind != JsonValueKind.Number || e.GetDouble() is < 0 or > 1) return Fail(at, "expected " + shape, v);
            c[i++] = e.GetSingle();
        }
        value = new Color(c[0], c[1], c[2], c[3]);
        return true;
    }

    private bool TryArray(JsonElement v, Type element, Where at, out object? value)
    {
        value = null;
        if (v.ValueKind != JsonValueKind.Array) return Fail(at, "expected an array", v);
        var arr = Array.CreateInstance(element, v.GetArrayLength());
        bool ok = true;
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            // A failed item leaves its slot at the element type's default and the loop goes on, so
            // faults in later items are reported in the same pass.
            if (TryConvert(e, element, at.At(i), out var item)) arr.SetValue(item, i);
            else ok = false;
            i++;
        }
        value = arr;
        return ok;
    }

    /// <summary>Data classes and structs held by a component (an animation state, a trigger entry).</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = KeptTypes.Reason)]
    private static bool IsPlainObjectType(Type t) =>
        !t.IsPrimitive && !t.IsAbstract && !t.IsInterface && !t.IsArray && !t.IsPointer && !t.IsGenericTypeDefinition
        && !typeof(Delegate).IsAssignableFrom(t) && !typeof(Component).IsAssignableFrom(t)
        && t.Namespace is not null && !t.Namespace.StartsWith("System", StringComparison.Ordinal)
        && (t.IsValueType || t.GetConstructor(Type.EmptyTypes) != null);

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = KeptTypes.Reason)]
    private bool TryPlainObject(JsonElement v, Type t, Where at, out object? value)
    {
        value = null;
        if (v.ValueKind != JsonValueKind.Object) return Fail(at, $"expected an object ({t.Name})", v);
        // Held as object on purpose: a struct stays in one box, and each Set below works on that
        // same box. Members the JSON does not name keep the values the new instance starts with.
        object instance = Activator.CreateInstance(t)!;
        bool ok = true;
        foreach (var p in v.EnumerateObject())
        {
            var sub = at.Sub(p.Name);
            var member = SceneMembers.Find(t, p.Name);
            if (member is null)
            {
                Error(sub, $"{t.Name} has no such field or settable property");
                ok = false;
                continue;
            }
            // TryConvert has already recorded the fault, so this only marks the object as failed
            // and moves on to the next member.
            if (!TryConvert(p.Value, member.Type, sub, out var item)) { ok = false; continue; }
            try
            {
                // A setter that rejects the value by throwing arrives wrapped by reflection. Its
                // inner message is recorded against this member, and the remaining members are
                // still tried.
                member.Set(instance, item);
            }
            catch (TargetInvocationException ex) when (ex.InnerException is { } inner)
            {
                Error(sub, inner.Message);
                ok = false;
            }
        }
        value = instance;
        return ok;
    }

    // ---- references ----

    private SceneObject? ResolvePath(string path, Where at)
    {
        // One path can lead to several objects. Such a path is refused instead of taking the
        // first, as the reference would then depend on their order.
        if (byPath.TryGetValue(path, out var found))
        {
            if (found.Count == 1) return found[0];
            Error(at, $"\"{path}\" names {found.Count} objects; a reference needs a unique path");
            return null;
        }
        Error(at, $"no object at \"{path}\"{Suggest(path)}");
        return null;
    }

    /// <summary>A hint for the usual slip: naming an object without its parents.</summary>
    private string Suggest(string path)
    {
        // A path that already has a parent gets no hint. For "Button" the key "Menu/Button" is
        // offered; the added slash keeps "Menu/OldButton" from matching. Only the first match is
        // named.
        if (path.Contains('/')) return "";
        foreach (var key in byPath.Keys)
            if (key.EndsWith("/" + path, StringComparison.Ordinal)) return $" (did you mean \"{key}\"?)";
        return "";
    }

    /// <summary>
    /// Takes a path string, or an object that can also name a component type and an index. The path
    /// is resolved to an object first, and then the object itself, its transform or one of its
    /// components is picked to suit the field.
    /// </summary>
    private bool TryReference(JsonElement v, Type t, Where at, out object? value)
    {
        value = null;
        // An explicit null is valid and gives an empty reference.
        if (v.ValueKind == JsonValueKind.Null) return true;
        string? path;
        string? componentName = null;
        int index = 0;
        if (v.ValueKind == JsonValueKind.String) path = v.GetString();
        else if (v.ValueKind == JsonValueKind.Object)
        {
            path = null;
            foreach (var p in v.EnumerateObject())
            {
                // A known key with a value of the wrong kind falls through to the Fail at the end,
                // just like an unknown key. The index branch has an empty body because TryGetInt32
                // stores the number as part of the test; a negative index is refused.
                if (p.Name == "path" && p.Value.ValueKind == JsonValueKind.String) path = p.Value.GetString();
                else if (p.Name == "component" && p.Value.ValueKind == JsonValueKind.String) componentName = p.Value.GetString();
                // an object may carry several components of one kind (a soft-body node's springs): pick the n-th
                else if (p.Name == "index" && p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out index) && index >= 0) { }
                else return Fail(at, "expected a path, or {\"path\": \"A/B\", \"component\": \"Type\", \"index\": n}", v);
            }
            if (path is null) return Fail(at, "expected {\"path\": \"A/B\", \"component\": \"Type\"}", v);
        }
        else return Fail(at, "expected a path to an object", v);

        if (string.IsNullOrEmpty(path)) return Fail(at, "expected a path to an object", v);
        var obj = ResolvePath(path, at);
        if (obj is null) return false;

        Type wanted = t;
        if (componentName != null)
        {
            if (!registry.TryGet(componentName, out var named, out _))
            {
                Error(at, $"unknown component type \"{componentName}\"");
                return false;
            }
            // A field for an object or a transform takes no component name. For other fields the
            // named type must be the field's type or derive from it.
            if (t == typeof(SceneObject) || t == typeof(Transform) || !t.IsAssignableFrom(named))
            {
                Error(at, $"a {componentName} does not fit a field of type {t.Name}");
                return false;
            }
            // From here the search uses the named type, so the index counts only components of
            // that type, not all that would fit the field.
            wanted = named;
        }

        if (wanted == typeof(SceneObject)) { value = obj; return true; }
        if (wanted == typeof(Transform)) { value = obj.Transform; return true; }
        Component? component = null;
        int seen = 0;
        // seen goes up only on a match. With components A, B, A, a wanted type A and index 1, the
        // third component is chosen. If none is chosen, seen holds the number of matches for the
        // message below.
        foreach (var c in obj.Components)
            if (wanted.IsInstanceOfType(c) && seen++ == index) { component = c; break; }
        if (component is null)
        {
            Error(at, index == 0 ? $"\"{path}\" has no {wanted.Name}" : $"\"{path}\" has {seen} {wanted.Name}, so no index {index}");
            return false;
        }
        value = component;
        return true;
    }

    /// <summary>
    /// Builds a button binding from a target path, a method name and an optional component type.
    /// Both names are resolved now, so a wrong one is reported while the scene is loading and not
    /// at the first click.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = KeptTypes.Reason)]
    private bool TryBinding(JsonElement v, Where at, out object? value)
    {
        value = null;
        const string shape = "expected {\"target\": \"A/B\", \"component\": \"Type\", \"method\": \"Name\"}";
        if (v.ValueKind != JsonValueKind.Object) return Fail(at, shape, v);
        string? target = null, componentName = null, method = null;
        foreach (var p in v.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.String) return Fail(at, shape, v);
            switch (p.Name)
            {
                case "target": target = p.Value.GetString(); break;
                case "component": componentName = p.Value.GetString(); break;
                case "method": method = p.Value.GetString(); break;
                default: return Fail(at, shape, v);
            }
        }
        // The component may be left out, but the target and the method may not.
        if (string.IsNullOrEmpty(target) || string.IsNullOrEmpty(method)) return Fail(at, shape, v);
        var obj = ResolvePath(target, at);
        if (obj is null) return false;

        IEnumerable<Component> candidates;
        if (componentName != null)
        {
            if (!registry.TryGet(componentName, out var type, out _))
            {
                Error(at, $"unknown component type \"{componentName}\"");
                return false;
            }
            // With a component named, only the one that GetComponent returns is considered.
            // Without it, the object's components are tried in order and the first with a fitting
            // method wins.
            var c = obj.GetComponent(type);
            if (c is null)
            {
                Error(at, $"\"{target}\" has no {componentName}");
                return false;
            }
            candidates = [c];
        }
        else candidates = obj.Components;

        foreach (var c in candidates)
        {
            // Asking for an empty parameter list picks the overload without parameters and avoids
            // an ambiguous match when the name has several. A method that returns a value is
            // passed over, and the search moves on to the next component.
            var m = c.GetType().GetMethod(method, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
            if (m is null || m.ReturnType != typeof(void) || m.IsGenericMethodDefinition) continue;
            value = new Binding(c, m);
            return true;
        }
        string on = componentName ?? "any component of it";
        Error(at, $"\"{target}\": {on} has no public method {method}() that takes nothing and returns nothing");
        return false;
    }
}
