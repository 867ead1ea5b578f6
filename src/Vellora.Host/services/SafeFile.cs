using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.Win32.SafeHandles;

namespace Vellora.Host.Services;

/// <summary>
/// The one way the game reads the files it meets at start (saves, preferences, content). Only a regular file
/// is read; a FIFO is never waited on, a device never drained; the size cap holds while reading, whatever
/// the file claims its length to be; text must be UTF-8 (a byte-order mark is fine).
/// </summary>
public static class SafeFile
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>True when anything is at the path: a file, a folder, a FIFO, a link (even one pointing nowhere).</summary>
    public static bool Exists(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists || info.LinkTarget != null || Directory.Exists(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException) { return false; }
    }

    /// <exception cref="UnreadableFileException">not a regular file, larger than the cap, or unreadable.</exception>
    public static byte[] ReadBytes(string path, long maxBytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        using var handle = Open(path);
        try
        {
            long length = RandomAccess.GetLength(handle);
            if (length > maxBytes) throw TooLarge(path, maxBytes);
            // the length is a hint only: the file may grow while we read
            var buffer = new byte[Math.Min(length, maxBytes) + 1];
            int total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (buffer.Length > maxBytes) throw TooLarge(path, maxBytes);
                    Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, Math.Max(4096, (long)buffer.Length * 2)));
                }
                int n = RandomAccess.Read(handle, buffer.AsSpan(total), total);
                if (n == 0) break;
                total += n;
            }
            if (total > maxBytes) throw TooLarge(path, maxBytes);
            Array.Resize(ref buffer, total);
            return buffer;
        }
        catch (Exception ex) when (ex is IOException and not UnreadableFileException || ex is UnauthorizedAccessException)
        {
            throw new UnreadableFileException(path, $"cannot be read ({ex.Message})", inner: ex);
        }
    }

    /// <summary>The file as UTF-8 text, without its byte-order mark.</summary>
    /// <exception cref="UnreadableFileException">as <see cref="ReadBytes"/>, or the bytes are not UTF-8.</exception>
    public static string ReadText(string path, long maxBytes)
    {
        var bytes = ReadBytes(path, maxBytes);
        int start = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        try
        {
            return StrictUtf8.GetString(bytes, start, bytes.Length - start);
        }
        catch (DecoderFallbackException ex)
        {
            string at = ex.Index >= 0 ? $" (byte {(ex.Index + start + 1).ToString(CultureInfo.InvariantCulture)})" : "";
            throw new UnreadableFileException(path, $"is not UTF-8 text{at}", inner: ex);
        }
    }

    /// <summary>
    /// Parses a document and makes sure every key and text in it can be read: the reader lets an escaped half
    /// of a surrogate pair ("\udc00") through, and only reading that text later throws.
    /// </summary>
    /// <exception cref="JsonException">not JSON, or text that is not text.</exception>
    public static JsonDocument ParseJson(string text, JsonDocumentOptions options = default)
    {
        var doc = JsonDocument.Parse(text, options);
        try
        {
            CheckText(doc.RootElement);
            return doc;
        }
        catch (InvalidOperationException ex)
        {
            doc.Dispose();
            throw new JsonException($"an escaped half of a surrogate pair is not text ({ex.Message})", null, LineOfHalfSurrogate(text), null, ex);
        }
    }

    private static void CheckText(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String: _ = e.GetString(); break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray()) CheckText(item);
                break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    _ = p.Name;
                    CheckText(p.Value);
                }
                break;
        }
    }

    private static long LineOfHalfSurrogate(string text)
    {
        long line = 0;
        for (int i = 0; i + 5 < text.Length; i++)
        {
            if (text[i] == '\n') line++;
            else if (text[i] == '\\' && text[i + 1] == 'u' && (text[i + 2] | 0x20) == 'd' && text[i + 3] is >= '8' and <= '9' or >= 'a' and <= 'f' or >= 'A' and <= 'F') return line;
        }
        return 0;
    }

    private static SafeFileHandle Open(string path)
    {
        if (!Posix.Available) return OpenPortable(path);
        var handle = Posix.OpenForReading(path, out int errno);
        if (handle.IsInvalid)
        {
            handle.Dispose();
            throw Posix.IsNotFound(errno)
                ? new UnreadableFileException(path, "not found", notFound: true)
                : new UnreadableFileException(path, $"cannot be opened ({Posix.Describe(errno)})");
        }
        var kind = Posix.KindOf(handle);
        if (kind != Posix.Kind.Regular)
        {
            handle.Dispose();
            throw new UnreadableFileException(path, NotRegular(kind));
        }
        return handle;
    }

    // elsewhere .NET's own checks stand in: a folder is refused on open, the cap still holds while reading
    private static SafeFileHandle OpenPortable(string path)
    {
        try
        {
            if (Directory.Exists(path)) throw new UnreadableFileException(path, NotRegular(Posix.Kind.Directory));
            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new UnreadableFileException(path, "not found", notFound: true, inner: ex);
        }
        catch (Exception ex) when (ex is IOException and not UnreadableFileException || ex is UnauthorizedAccessException)
        {
            throw new UnreadableFileException(path, $"cannot be opened ({ex.Message})", inner: ex);
        }
    }

    private static string NotRegular(Posix.Kind kind) => kind switch
    {
        Posix.Kind.Directory => "is a folder, not a file",
        Posix.Kind.Fifo => "is a FIFO, not a regular file",
        Posix.Kind.CharacterDevice or Posix.Kind.BlockDevice => "is a device, not a regular file",
        Posix.Kind.Socket => "is a socket, not a regular file",
        _ => "is not a regular file",
    };

    private static UnreadableFileException TooLarge(string path, long maxBytes) =>
        new(path, $"is larger than {Size(maxBytes)}, too large to be ours");

    private static string Size(long bytes) => bytes >= 1 << 20 && bytes % (1 << 20) == 0
        ? $"{(bytes >> 20).ToString(CultureInfo.InvariantCulture)} MiB"
        : $"{bytes.ToString(CultureInfo.InvariantCulture)} bytes";
}
