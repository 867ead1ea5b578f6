using System.Security.Cryptography;
using System.Text;

namespace Vellora.Game;

/// <summary>
/// How a submitted run is signed: the install's P-256 key signs the player's name together with a hash of the
/// recording, so neither can be swapped on the way. The server and the game both build the message here.
/// </summary>
public static class RunSignature
{
    public const string KeyHeader = "X-Vellora-Key";
    public const string SignatureHeader = "X-Vellora-Signature";
    /// <summary>The player's name, percent-encoded UTF-8 (a header carries ASCII only).</summary>
    public const string NameHeader = "X-Vellora-Name";
    public const int MaxNameLength = 20;

    private const string P256Oid = "1.2.840.10045.3.1.7";
    // a P-256 public key is 91 bytes of SubjectPublicKeyInfo; anything far larger is not one
    private const int MaxKeyText = 256;
    private const int MaxSignatureText = 256;

    public static byte[] Message(string name, ReadOnlySpan<byte> recording)
    {
        var text = "vellora-run-1\n" + name + "\n" + Convert.ToHexStringLower(SHA256.HashData(recording));
        return Encoding.UTF8.GetBytes(text);
    }

    /// <summary>The public half as the key header carries it (base64 SubjectPublicKeyInfo).</summary>
    public static string PublicKeyText(ECDsa key) => Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());

    public static string Sign(ECDsa key, string name, ReadOnlySpan<byte> recording) =>
        Convert.ToBase64String(key.SignData(Message(name, recording), HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation));

    /// <summary>
    /// Whether <paramref name="signatureText"/> is the signature of this name and recording by the P-256 key in
    /// <paramref name="keyText"/>; <paramref name="keyId"/> names the key (hex SHA-256 of its public half).
    /// </summary>
    public static bool Verify(string? keyText, string? signatureText, string name, ReadOnlySpan<byte> recording, out string keyId)
    {
        keyId = "";
        if (string.IsNullOrEmpty(keyText) || string.IsNullOrEmpty(signatureText)) return false;
        if (keyText.Length > MaxKeyText || signatureText.Length > MaxSignatureText) return false;
        var spki = new byte[keyText.Length];
        var signature = new byte[signatureText.Length];
        if (!Convert.TryFromBase64String(keyText, spki, out int spkiLength)) return false;
        if (!Convert.TryFromBase64String(signatureText, signature, out int signatureLength)) return false;
        try
        {
            using var key = ECDsa.Create();
            key.ImportSubjectPublicKeyInfo(spki.AsSpan(0, spkiLength), out int read);
            if (read != spkiLength || key.KeySize != 256 || key.ExportParameters(false).Curve.Oid.Value != P256Oid) return false;
            if (!key.VerifyData(Message(name, recording), signature.AsSpan(0, signatureLength), HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation))
                return false;
            keyId = Convert.ToHexStringLower(SHA256.HashData(key.ExportSubjectPublicKeyInfo()));
            return true;
        }
        catch (CryptographicException)
        {
            return false;
        }
    }

    /// <summary>POST /api/runs for this recording, signed by <paramref name="key"/> under <paramref name="name"/>.</summary>
    public static HttpRequestMessage Request(Uri server, byte[] recording, ECDsa key, string name)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server, "/api/runs")) { Content = new ByteArrayContent(recording) };
        request.Content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/octet-stream");
        request.Headers.Add(NameHeader, Uri.EscapeDataString(name));
        request.Headers.Add(KeyHeader, PublicKeyText(key));
        request.Headers.Add(SignatureHeader, Sign(key, name, recording));
        return request;
    }

    /// <summary>The name as players see it, or null with <paramref name="why"/> when it cannot be one.</summary>
    public static string? CleanName(string? raw, out string why)
    {
        why = "";
        var name = (raw ?? "").Trim().Normalize(NormalizationForm.FormC);
        if (name.Length == 0) { why = "a name is needed"; return null; }
        if (name.Length > MaxNameLength) { why = $"a name has at most {MaxNameLength} characters"; return null; }
        foreach (var c in name)
            if (!(char.IsLetterOrDigit(c) || c is ' ' or '_' or '-' or '.'))
            {
                why = "a name has letters, digits, spaces, '_', '-' and '.' only";
                return null;
            }
        return name;
    }
}
