using System.Security.Cryptography;
using System.Text;
using Vellora.Host.Services;

namespace Vellora.Game;

/// <summary>
/// The version of the game data a run was played with: a hash of the shipped scene files and config.json
/// together with the recording format, so any change of balance or layout makes old recordings refuse
/// instead of playing a different run.
/// </summary>
public static class ContentVersion
{
    private static byte[]? shipped;
    private const long MaxFileBytes = 64L << 20;

    /// <summary>Of the content beside the binaries, worked out once.</summary>
    /// <exception cref="IOException">a content file cannot be read (the scenes would not load either)</exception>
    public static byte[] Shipped => shipped ??= Of(GameComponents.ContentRoot);

    public static byte[] Of(string contentRoot)
    {
        var files = new List<string>();
        var scenes = Path.Combine(contentRoot, "scenes");
        if (Directory.Exists(scenes)) files.AddRange(Directory.GetFiles(scenes, "*.json"));
        var config = Path.Combine(contentRoot, "config.json");
        if (File.Exists(config)) files.Add(config);
        files.Sort(StringComparer.Ordinal);

        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        sha.AppendData(BitConverter.GetBytes(RecordingFile.FormatVersion));
        foreach (var f in files)
        {
            // a checkout that turns line ends into CR LF holds the same data
            var bytes = Array.FindAll(SafeFile.ReadBytes(f, MaxFileBytes), b => b != (byte)'\r');
            sha.AppendData(Encoding.UTF8.GetBytes(Path.GetRelativePath(contentRoot, f).Replace('\\', '/')));
            sha.AppendData(BitConverter.GetBytes(bytes.LongLength));
            sha.AppendData(bytes);
        }
        return sha.GetHashAndReset()[..RecordingFile.ContentVersionLength];
    }
}
