using System.Text.Json;
using Vellora.Host.Services;

namespace Vellora.Host;

/// <summary>
/// Scenes from the files of a scenes folder. build.json lists them: a scene's build index is its position
/// in "scenes". A scene is read afresh on every load, so a switch always starts from the file's values.
/// </summary>
public sealed class SceneFileSource : ISceneSource
{
    public const string BuildFileName = "build.json";
    private const string SceneSuffix = ".scene.json";

    private readonly ComponentRegistry registry;
    private readonly string[] files;

    /// <exception cref="SceneLoadException">build.json is missing, malformed, or lists a file that is not there.</exception>
    public SceneFileSource(string scenesFolder, ComponentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(scenesFolder);
        ArgumentNullException.ThrowIfNull(registry);
        // Made absolute once, so a later change of the working directory does not move the folder.
        Folder = Path.GetFullPath(scenesFolder);
        this.registry = registry;
        files = ReadBuildList(Folder);
    }

    public string Folder { get; }

    public Media.SoundClips Clips => registry.Clips;

    /// <summary>The scene files in build order.</summary>
    public IReadOnlyList<string> Files => files;

    public int Count => files.Length;

    /// <summary>The file name without ".scene.json": "menu", "game".</summary>
    public string NameOf(int buildIndex)
    {
        CheckIndex(buildIndex);
        string f = files[buildIndex];
        // Both "menu.scene.json" and "menu.json" give "menu". The suffix match is case-sensitive,
        // so "menu.Scene.json" takes the second route and gives "menu.Scene".
        return f.EndsWith(SceneSuffix, StringComparison.Ordinal) ? f[..^SceneSuffix.Length] : Path.GetFileNameWithoutExtension(f);
    }

    /// <exception cref="SceneLoadException">the scene has faults; none of its components has started.</exception>
    public Scene Load(GameHost host, int buildIndex)
    {
        CheckIndex(buildIndex);
        var scene = new Scene(host, NameOf(buildIndex), buildIndex);
        try
        {
            SceneLoader.Populate(scene, Folder, files[buildIndex], registry);
        }
        catch
        {
            // Populate fills the scene in place, so a failure can leave it half built. It is
            // unloaded here and the same exception goes on to the caller, who never receives a
            // partial scene.
            scene.Unload();
            throw;
        }
        return scene;
    }

    private void CheckIndex(int buildIndex)
    {
        // The cast turns a negative index into a huge one (-1 becomes 4294967295), so one
        // comparison covers both ends.
        if ((uint)buildIndex >= (uint)files.Length)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"no scene has build index {buildIndex} ({BuildFileName} lists {files.Length})");
    }

    private static string[] ReadBuildList(string folder)
    {
        string path = Path.Combine(folder, BuildFileName);
        JsonDocument doc;
        try
        {
            doc = SafeFile.ParseJson(SafeFile.ReadText(path, SceneLoader.MaxFileBytes), SceneLoader.JsonOptions);
        }
        catch (JsonException ex)
        {
            throw new SceneLoadException($"{BuildFileName}: not valid JSON (line {ex.LineNumber + 1}): {ex.Message}");
        }
        catch (UnreadableFileException ex)
        {
            throw new SceneLoadException(ex.NotFound ? $"{BuildFileName}: not found in {folder}" : $"{BuildFileName}: {ex.Reason}");
        }
        using (doc)
        {
            var errors = new List<string>();
            var list = new List<string>();
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("scenes", out var scenes) || scenes.ValueKind != JsonValueKind.Array)
                throw new SceneLoadException($"{BuildFileName}: expected {{\"scenes\": [\"file.scene.json\", ...]}}");
            foreach (var p in root.EnumerateObject())
                if (p.Name != "scenes") errors.Add($"{BuildFileName}: unknown key \"{p.Name}\"");
            int i = 0;
            foreach (var e in scenes.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.String || e.GetString() is not { Length: > 0 } name)
                    errors.Add($"{BuildFileName}: scenes[{i}]: expected a file name, found {SceneLoader.Describe(e)}");
                else if (!SceneLoader.IsPlainFileName(name))
                    errors.Add($"{BuildFileName}: scenes[{i}]: \"{name}\" must be a file in the same folder");
                else
                {
                    // opened here, with every part it includes, so a file that is missing, cannot be read (its
                    // mode, its owner, a folder in its place) or is not JSON stops the game before the first
                    // frame, instead of when the player first asks for that scene
                    SceneLoader.OpenWithParts(folder, name, $"{BuildFileName}: scenes[{i}]: ", errors);
                    list.Add(name);
                }
                i++;
            }
            if (i == 0) errors.Add($"{BuildFileName}: \"scenes\" lists no scene");
            if (errors.Count > 0) throw new SceneLoadException(errors);
            return list.ToArray();
        }
    }
}
