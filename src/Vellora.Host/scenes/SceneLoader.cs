/*
 * Turns scene JSON into live objects and components, gathering faults as text instead of stopping
 * at the first. Populate runs a private loader: ReadFile gathers the root objects of a file and
 * its includes, CreateObject and CreateComponent build the tree and queue component values,
 * ApplyValue then sets them, and CheckData lets the components inspect the result. These steps
 * share the errors, documents, pending and created lists, so their order matters and a loader
 * serves one load. OpenWithParts is a separate entry that only opens and parses the files, with
 * the same helpers for includes and faults.
 */
using System.Numerics;
using System.Text.Json;
using Vellora.Host.Services;

namespace Vellora.Host;

/// <summary>
/// Builds a scene from its file (and the files it includes) in two passes: first every object and component,
/// then every value, so references can point anywhere in the scene. Every fault is collected; a scene with
/// any fault throws one <see cref="SceneLoadException"/> and never starts.
/// </summary>
internal sealed partial class SceneLoader
{
    /// <summary>The largest shipped scene file is under 100 KB; a file far past that is not a scene.</summary>
    internal const long MaxFileBytes = 16 << 20;

    /// <summary>
    /// Each nested child costs two levels, its object and the "children" array around it, so 256
    /// allows about 127 objects inside one another in one file. This also bounds how deep
    /// CreateObject recurses.
    /// </summary>
    internal static readonly JsonDocumentOptions JsonOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 256,
    };

    private readonly Scene scene;
    private readonly string folder;
    private readonly ComponentRegistry registry;
    private readonly List<string> errors = new();
    /// <summary>
    /// The elements in the root list and in pending are views into these documents, so none may be
    /// disposed before the last value is applied.
    /// </summary>
    private readonly List<JsonDocument> documents = new();
    /// <summary>
    /// Siblings may share a name and so a path, which is why a path maps to a list, in creation
    /// order.
    /// </summary>
    private readonly Dictionary<string, List<SceneObject>> byPath = new(StringComparer.Ordinal);
    /// <summary>
    /// Kept in file order: when two keys set the same member, the later one wins.
    /// </summary>
    private readonly List<PendingValue> pending = new();
    /// <summary>
    /// The type name is kept as the scene file wrote it, for use in fault messages.
    /// </summary>
    private readonly List<(string file, Component component, string typeName)> created = new();

    private readonly record struct PendingValue(string File, SceneObject Owner, object Target, string TypeName, SceneMember Member, JsonElement Value);

    /// <summary>Where a fault is: file, object path, and (for values) "Component.field[2].key".</summary>
    private readonly record struct Where(string File, string ObjectPath, string Field)
    {
        /// <summary>
        /// Both helpers return an extended copy, so a caller can descend into a value and keep its
        /// own position: from "Label.items", At(2).Sub("key") gives "Label.items[2].key".
        /// </summary>
        public Where Sub(string name) => this with { Field = Field + "." + name };
        public Where At(int index) => this with { Field = Field + "[" + index + "]" };
        public override string ToString() => Field.Length == 0 ? $"{File}: {ObjectPath}" : $"{File}: {ObjectPath}: {Field}";
    }

    private SceneLoader(Scene scene, string folder, ComponentRegistry registry)
    {
        this.scene = scene;
        this.folder = folder;
        this.registry = registry;
    }

    /// <summary>Fills an empty scene from a scene file in the folder.</summary>
    public static void Populate(Scene scene, string folder, string fileName, ComponentRegistry registry)
    {
        var loader = new SceneLoader(scene, folder, registry);
        try
        {
            loader.Run(fileName);
        }
        finally
        {
            // Runs even when Run throws. After this no JsonElement from the load can be read.
            foreach (var d in loader.documents) d.Dispose();
        }
        // Reached only when Run returned normally; an exception that escaped Run goes to the
        // caller as it is. The scene already holds whatever was built, so a caller that catches
        // this has a partly filled scene.
        if (loader.errors.Count > 0) throw new SceneLoadException(loader.errors);
    }

    private void Run(string fileName)
    {
        var roots = new List<(string file, JsonElement obj)>();
        ReadFile(fileName, roots, new List<string>());
        int i = 0;
        // The index runs on across files: if the main file has two root objects, the first
        // included one is "objects[2]".
        foreach (var (file, el) in roots) CreateObject(file, el, null, "objects[" + i++ + "]");
        // Nothing called from here may add to pending, since changing a list during its foreach
        // throws.
        foreach (var p in pending) ApplyValue(p);
        // Runs even when faults were already found, so a component may be checked while a member
        // whose value was rejected still has its default.
        CheckData();
    }

    /// <summary>Lets each component look over its own values once they are all in place.</summary>
    private void CheckData()
    {
        var faults = new List<string>();
        foreach (var (file, component, typeName) in created)
        {
            faults.Clear();
            try
            {
                // Faults a component listed before throwing are still reported below, after the
                // exception itself.
                component.CheckSceneData(faults);
            }
            catch (Exception ex)
            {
                errors.Add($"{file}: {component.SceneObject.Path}: {typeName}: checking its values failed: {ex.GetType().Name}: {ex.Message}");
            }
            // The text is joined straight onto the type name and a dot, so a component should
            // start each fault with the member's name.
            foreach (var f in faults) errors.Add($"{file}: {component.SceneObject.Path}: {typeName}.{f}");
        }
    }

    // ---- files and includes ----

    private void ReadFile(string fileName, List<(string, JsonElement)> roots, List<string> chain)
    {
        // The chain holds only the files now being read, from the main one down to the includer.
        // It catches cycles; a file reached through two separate branches is read, and its objects
        // added, once for each.
        if (IncludesItself(fileName, chain, errors)) return;
        if (Open(folder, fileName, errors) is not { } doc) return;
        // Registered before anything is examined, so Populate disposes it whatever happens next.
        documents.Add(doc);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            errors.Add($"{fileName}: expected an object with \"objects\", found {Describe(root)}");
            return;
        }
        // Held back until the loop ends, so a file's own objects come before those it includes,
        // whichever key is written first. Of repeated "include" keys the last counts.
        JsonElement? includes = null;
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "objects":
                    if (p.Value.ValueKind != JsonValueKind.Array) { errors.Add($"{fileName}: objects: expected an array, found {Describe(p.Value)}"); break; }
                    foreach (var o in p.Value.EnumerateArray()) roots.Add((fileName, o));
                    break;
                case "include":
                    includes = p.Value;
                    break;
                default:
                    errors.Add($"{fileName}: unknown key \"{p.Name}\" (a scene file has \"include\" and \"objects\")");
                    break;
            }
        }
        if (includes is not { } inc) return;
        // Pushed only while its includes are read, and popped afterwards so that sibling includes
        // don't see each other as ancestors.
        chain.Add(fileName);
        foreach (var name in IncludeNames(fileName, inc, errors)) ReadFile(name, roots, chain);
        chain.RemoveAt(chain.Count - 1);
    }

    /// <summary>
    /// Opens a scene file and every part it includes, as a load will, without building anything: a part that
    /// is missing, unreadable or not JSON is found when the game starts rather than when the scene is first
    /// asked for. Faults in the objects themselves are left to the load. Each fault goes to
    /// <paramref name="errors"/> after <paramref name="prefix"/>.
    /// </summary>
    internal static void OpenWithParts(string folder, string fileName, string prefix, List<string> errors) =>
        OpenWithParts(folder, fileName, prefix, errors, new List<string>());

    /// <summary>
    /// The prefix grows with each level, so a missing part reads "main.json: include: part.json:
    /// not found in ...". Faults of the parts are added before the file's own, which wait in a
    /// local list until the end. A root that is not an object is passed over without a fault.
    /// </summary>
    private static void OpenWithParts(string folder, string fileName, string prefix, List<string> errors, List<string> chain)
    {
        var faults = new List<string>();
        using (var doc = Open(folder, fileName, faults))
        {
            if (doc is { RootElement: { ValueKind: JsonValueKind.Object } root } && root.TryGetProperty("include", out var inc))
            {
                chain.Add(fileName);
                foreach (var name in IncludeNames(fileName, inc, faults))
                {
                    // Checked before recursing, so the cycle is reported under the including
                    // file's prefix and the recursion ends.
                    if (!IncludesItself(name, chain, faults))
                        OpenWithParts(folder, name, $"{prefix}{fileName}: include: ", errors, chain);
                }
                chain.RemoveAt(chain.Count - 1);
            }
        }
        foreach (var f in faults) errors.Add(prefix + f);
    }

    private static bool IncludesItself(string fileName, List<string> chain, List<string> errors)
    {
        // Past this test the chain holds at least one name, so its last entry, the includer,
        // exists. If main.json includes a.json and that includes main.json, the message blames
        // a.json and shows main.json → a.json → main.json.
        if (!chain.Contains(fileName)) return false;
        errors.Add($"{chain[^1]}: include: \"{fileName}\" includes itself ({string.Join(" → ", chain)} → {fileName})");
        return true;
    }

    /// <summary>The file read and parsed; null, with the fault in <paramref name="errors"/>, when it cannot be.</summary>
    private static JsonDocument? Open(string folder, string fileName, List<string> errors)
    {
        string text;
        try
        {
            text = SafeFile.ReadText(Path.Combine(folder, fileName), MaxFileBytes);
        }
        catch (UnreadableFileException ex)
        {
            errors.Add(ex.NotFound ? $"{fileName}: not found in {folder}" : $"{fileName}: {ex.Reason}");
            return null;
        }
        try
        {
            return SafeFile.ParseJson(text, JsonOptions);
        }
        catch (JsonException ex)
        {
            // JsonException counts lines and bytes from zero, hence the + 1. The column counts
            // bytes, so it runs ahead of the visible column after non-ASCII characters.
            errors.Add($"{fileName}: not valid JSON (line {ex.LineNumber + 1}, column {ex.BytePositionInLine + 1}): {FirstSentence(ex.Message)}");
            return null;
        }
    }

    /// <summary>The file names an "include" lists; each one that is not a plain name in the folder is a fault instead.</summary>
    private static List<string> IncludeNames(string fileName, JsonElement inc, List<string> errors)
    {
        // A bad entry is left out but the good ones are still returned, so faults in the other
        // parts surface in the same run.
        var names = new List<string>();
        if (inc.ValueKind != JsonValueKind.Array)
        {
            errors.Add($"{fileName}: include: expected an array of file names, found {Describe(inc)}");
            return names;
        }
        foreach (var e in inc.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.String || e.GetString() is not { Length: > 0 } name)
                errors.Add($"{fileName}: include: expected a file name, found {Describe(e)}");
            else if (!IsPlainFileName(name))
                errors.Add($"{fileName}: include: \"{name}\" must be a file in the same folder");
            else
                names.Add(name);
        }
        return names;
    }

    /// <summary>
    /// On Unix, GetFileName treats only '/' as a separator and would leave "sub\a.json" unchanged,
    /// so both separators are tested to give the same answer on every platform. "." and ".." also
    /// come through GetFileName unchanged and need their own tests.
    /// </summary>
    internal static bool IsPlainFileName(string name) =>
        name == Path.GetFileName(name) && name != "." && name != ".." && name.IndexOfAny(['/', '\\']) < 0;

    // ---- pass 1: objects and components ----

    private void CreateObject(string file, JsonElement el, SceneObject? parent, string slot)
    {
        string parentPath = parent?.Path ?? "";
        // Until the name is known, the object is located by its slot, such as "objects[2]" or
        // "Menu/children[0]".
        string where = parentPath.Length == 0 ? slot : parentPath + "/" + slot;
        if (el.ValueKind != JsonValueKind.Object)
        {
            errors.Add($"{file}: {where}: expected an object, found {Describe(el)}");
            return;
        }
        string name;
        if (!el.TryGetProperty("name", out var nameEl))
        {
            errors.Add($"{file}: {where}: has no \"name\"");
            // The slot stands in as the name so that the object's components and children are
            // still visited and their faults collected.
            name = slot;
        }
        else if (nameEl.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(nameEl.GetString()))
        {
            errors.Add($"{file}: {where}: name: expected a non-empty string, found {Describe(nameEl)}");
            name = slot;
        }
        else
        {
            name = nameEl.GetString()!;
            if (name.Contains('/')) errors.Add($"{file}: {where}: name \"{name}\" must not contain '/' (paths use it)");
        }

        // Created before the other keys are read, because their fault messages need its path.
        var obj = scene.CreateObject(name, parent);
        string path = obj.Path;
        if (!byPath.TryGetValue(path, out var same)) byPath[path] = same = new List<SceneObject>(1);
        same.Add(obj);

        Vector3 position = Vector3.Zero, euler = Vector3.Zero, scale = Vector3.One;
        // Kept aside so that tag, layer, flags and transform are set before any component or child
        // is created, whatever the key order.
        JsonElement? components = null, children = null;
        foreach (var p in el.EnumerateObject())
        {
            var at = new Where(file, path, p.Name);
            switch (p.Name)
            {
                case "name": break;
                case "tag":
                    if (p.Value.ValueKind == JsonValueKind.String) obj.Tag = p.Value.GetString()!;
                    else Error(at, $"expected a string, found {Describe(p.Value)}");
                    break;
                case "layer":
                    // The range is tested here because the Layer setter throws outside 0 to 31,
                    // which would end the load instead of adding a fault. TryGetInt32 needs a
                    // number, so the kind is tested first; a fraction such as 2.5 makes it return
                    // false.
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int layer) && layer is >= 0 and <= 31) obj.Layer = layer;
                    else Error(at, $"expected a layer from 0 to 31, found {Describe(p.Value)}");
                    break;
                case "active":
                    if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) obj.SetActive(p.Value.GetBoolean());
                    else Error(at, $"expected true or false, found {Describe(p.Value)}");
                    break;
                case "template":
                    if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) obj.IsTemplate = p.Value.GetBoolean();
                    else Error(at, $"expected true or false, found {Describe(p.Value)}");
                    break;
                case "position":
                    if (TryVector3(p.Value, at, out var pos)) position = pos;
                    break;
                case "rotation":
                    if (TryVector3(p.Value, at, out var rot)) euler = rot;
                    break;
                case "scale":
                    if (TryVector3(p.Value, at, out var sc)) scale = sc;
                    break;
                case "components":
                    if (p.Value.ValueKind == JsonValueKind.Array) components = p.Value;
                    else Error(at, $"expected an array, found {Describe(p.Value)}");
                    break;
                case "children":
                    if (p.Value.ValueKind == JsonValueKind.Array) children = p.Value;
                    else Error(at, $"expected an array, found {Describe(p.Value)}");
                    break;
                default:
                    errors.Add($"{file}: {path}: unknown key \"{p.Name}\"");
                    break;
            }
        }
        // Sets all three at once without raising Changed or running the property setters' checks.
        // Keys that were absent or not converted leave zero position, no rotation and unit scale.
        obj.Transform.SetLocalRaw(position, MathUtil.FromEulerDegrees(euler), scale);

        if (components is { } comps)
        {
            int i = 0;
            foreach (var c in comps.EnumerateArray()) CreateComponent(file, obj, c, i++);
        }
        if (children is { } kids)
        {
            int i = 0;
            foreach (var k in kids.EnumerateArray()) CreateObject(file, k, obj, "children[" + i++ + "]");
        }
    }

    private void CreateComponent(string file, SceneObject obj, JsonElement el, int index)
    {
        var at = new Where(file, obj.Path, $"components[{index}]");
        if (el.ValueKind != JsonValueKind.Object) { Error(at, $"expected an object, found {Describe(el)}"); return; }
        if (!el.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
        {
            Error(at, "has no \"type\" naming a component");
            return;
        }
        string typeName = typeEl.GetString()!;
        // An unknown type costs one fault and its values are skipped; the object's other
        // components still load.
        if (!registry.TryGet(typeName, out var type, out var create))
        {
            errors.Add($"{file}: {obj.Path}: unknown component type \"{typeName}\"");
            return;
        }
        var component = create();
        // Attaching notifies the scene at once, so at that moment the component still has its
        // default values.
        obj.AddComponent(component);
        created.Add((file, component, typeName));
        foreach (var p in el.EnumerateObject())
        {
            if (p.Name == "type") continue;
            // Looked up now, so a misspelt key is reported without converting its value.
            var member = SceneMembers.Find(type, p.Name);
            if (member is null)
            {
                errors.Add($"{file}: {obj.Path}: {typeName}.{p.Name}: {typeName} has no such field or settable property");
                continue;
            }
            pending.Add(new PendingValue(file, obj, component, typeName, member, p.Value));
        }
    }

    // ---- pass 2: values ----

    private void ApplyValue(PendingValue p)
    {
        var at = new Where(p.File, p.Owner.Path, p.TypeName + "." + p.Member.Name);
        // On failure the member keeps its default and the load goes on to the next value.
        if (!TryConvert(p.Value, p.Member.Type, at, out var value)) return;
        try
        {
            p.Member.Set(p.Target, value);
        }
        catch (System.Reflection.TargetInvocationException ex) when (ex.InnerException is { } inner)
        {
            // Reflection wraps an exception thrown by a setter; the inner one carries the useful
            // message.
            Error(at, inner.Message);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            Error(at, ex.Message);
        }
    }

    private void Error(Where at, string message) => errors.Add($"{at}: {message}");

    /// <summary>A short, quoted rendering of a JSON value for error messages.</summary>
    internal static string Describe(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object: return "an object";
            case JsonValueKind.Null: return "null";
            case JsonValueKind.Undefined: return "nothing";
        }
        // GetRawText keeps the quotes, so the string "5" and the number 5 look different. Each
        // pass below shortens runs of spaces, four to two to one, until a value spread over lines
        // fits on one.
        string raw = e.GetRawText().ReplaceLineEndings(" ");
        while (raw.Contains("  ")) raw = raw.Replace("  ", " ");
        // 45 characters plus the three dots make 48, so a cut text is no longer than the longest
        // uncut one.
        return raw.Length > 48 ? raw[..45] + "..." : raw;
    }

    private static string FirstSentence(string message)
    {
        // The parser's message ends with its own zero-based position, which would contradict the
        // one-based line and column already given. A message without that marker is kept whole.
        int cut = message.IndexOf(" LineNumber", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd('.', ' ');
    }
}
