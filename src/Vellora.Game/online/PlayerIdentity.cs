using System.Security.Cryptography;
using Vellora.Host.Services;

namespace Vellora.Game;

/// <summary>
/// This install's key pair (ECDSA P-256), made at first use and kept in the data folder, readable by its owner
/// only: the server gives a name to the first key that claims it, so the key is the player's identity there.
/// </summary>
public sealed class PlayerIdentity : IDisposable
{
    public const string FileName = "identity.pem";
    private const long MaxFileBytes = 16 * 1024;

    private PlayerIdentity(ECDsa key) => Key = key;

    public ECDsa Key { get; }

    /// <summary>Names the key: the hex SHA-256 of its public half, as the server names it.</summary>
    public string Id => Convert.ToHexStringLower(SHA256.HashData(Key.ExportSubjectPublicKeyInfo()));

    /// <summary>The name a player who never chose one goes by.</summary>
    public string DefaultName => "Jugador-" + Id[..6];

    /// <exception cref="IOException">the folder cannot be written</exception>
    public static PlayerIdentity LoadOrCreate(string dataFolder, IDebugLog log)
    {
        var path = Path.Combine(dataFolder, FileName);
        if (SafeFile.Exists(path))
        {
            try
            {
                var key = ECDsa.Create();
                key.ImportFromPem(SafeFile.ReadText(path, MaxFileBytes));
                if (key.KeySize == 256) return new PlayerIdentity(key);
                key.Dispose();
            }
            catch (Exception ex) when (ex is CryptographicException or ArgumentException or IOException)
            {
                log.Log($"online: {FileName} cannot be read ({ex.Message}); it is kept aside and a new key made");
            }
            File.Move(path, path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture), overwrite: true);
        }
        var made = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var pem = made.ExportPkcs8PrivateKeyPem();
        AtomicFile.Write(path, stream =>
        {
            if (!OperatingSystem.IsWindows() && stream is FileStream fs) File.SetUnixFileMode(fs.SafeFileHandle, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            stream.Write(System.Text.Encoding.ASCII.GetBytes(pem));
        });
        return new PlayerIdentity(made);
    }

    public void Dispose() => Key.Dispose();
}
