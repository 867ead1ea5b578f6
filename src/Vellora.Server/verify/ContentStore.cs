using Vellora.Game;

namespace Vellora.Server;

/// <summary>
/// The game content of every version this server accepts, one folder per version under the data folder:
/// its own shipped content is added at start, and older versions stay, so a run of an older release still
/// replays against the scenes it was played on.
/// </summary>
public sealed class ContentStore
{
    public ContentStore(string dataFolder) => Folder = Path.Combine(dataFolder, "content");

    public string Folder { get; }

    public static string Name(ReadOnlySpan<byte> version) => Convert.ToHexStringLower(version);

    /// <summary>Copies the content beside the binaries in, if this version is not kept yet; returns its name.</summary>
    public string KeepShipped()
    {
        var version = Name(ContentVersion.Shipped);
        var target = Path.Combine(Folder, version);
        if (Directory.Exists(target)) return version;
        Directory.CreateDirectory(Folder);
        var staging = Path.Combine(Folder, $".{version}-{Environment.ProcessId}");
        if (Directory.Exists(staging)) Directory.Delete(staging, recursive: true);
        var source = GameComponents.ContentRoot;
        Directory.CreateDirectory(Path.Combine(staging, "scenes"));
        foreach (var f in Directory.GetFiles(Path.Combine(source, "scenes"), "*.json"))
            File.Copy(f, Path.Combine(staging, "scenes", Path.GetFileName(f)));
        var config = Path.Combine(source, "config.json");
        if (File.Exists(config)) File.Copy(config, Path.Combine(staging, "config.json"));
        if (Name(ContentVersion.Of(staging)) != version)
            throw new ServerConfigException($"the content copied to {staging} does not hash as the shipped content");
        try
        {
            Directory.Move(staging, target);
        }
        catch (IOException) when (Directory.Exists(target))
        {
            // another process on this folder kept it first
            Directory.Delete(staging, recursive: true);
        }
        return version;
    }

    /// <summary>The folder of a kept version, or null when this server does not accept it.</summary>
    public string? Find(string version)
    {
        if (version.Length != 2 * RecordingFile.ContentVersionLength || !version.All(Uri.IsHexDigit)) return null;
        var dir = Path.Combine(Folder, version);
        return Directory.Exists(dir) ? dir : null;
    }

    public IReadOnlyList<string> Versions() =>
        Directory.Exists(Folder)
            ? [.. Directory.GetDirectories(Folder).Select(Path.GetFileName).Where(n => n != null && !n.StartsWith('.')).Select(n => n!).Order(StringComparer.Ordinal)]
            : [];
}
