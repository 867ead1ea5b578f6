using System.Net.Sockets;
using System.Text;

namespace Vellora.Desktop;

/// <summary>
/// A second launch on a data folder whose window is already open asks that window to come to the front
/// instead of refusing. The copy that holds the folder's lock listens on a local socket in the folder; the
/// request is one fixed line and anything else is closed unanswered. The socket file is the user's alone
/// (owner read and write) in the user's own data folder, and all a request can do is raise the window.
/// </summary>
public sealed class FrontRequests : IDisposable
{
    public const string FileName = "vellora.front";

    private static readonly byte[] Request = "vellora: to the front\n"u8.ToArray();
    private static readonly byte[] Answer = "ok\n"u8.ToArray();

    // the kernel's limit on a socket's path is about 104 bytes (macOS) or 108 (Linux)
    private const int MaxPathBytes = 100;

    private readonly Socket listener;
    private readonly string path;
    private readonly CancellationTokenSource stop = new();
    private int pending;

    private FrontRequests(Socket listener, string path)
    {
        this.listener = listener;
        this.path = path;
        _ = AcceptLoop();
    }

    /// <summary>
    /// Listens in <paramref name="dataDir"/>, whose lock the caller holds (so a socket file left there is a
    /// crashed copy's). Null, with a log line, when no socket can be made there: a second launch then gets the
    /// plain refusal.
    /// </summary>
    public static FrontRequests? Listen(string dataDir, Action<string> log)
    {
        var path = Path.Combine(dataDir, FileName);
        if (!Socket.OSSupportsUnixDomainSockets || Encoding.UTF8.GetByteCount(path) > MaxPathBytes)
        {
            log($"front: no local socket at {path} (too long a path for one, or none on this system); a second launch will say the folder is in use");
            return null;
        }
        Socket? s = null;
        try
        {
            if (Directory.Exists(path)) throw new IOException($"{path} is a folder");
            File.Delete(path);
            s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Bind(new UnixDomainSocketEndPoint(path));
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            s.Listen(4);
            return new FrontRequests(s, path);
        }
        catch (Exception ex) when (ex is SocketException or IOException or UnauthorizedAccessException)
        {
            s?.Dispose();
            log($"front: cannot listen on {path} ({ex.Message}); a second launch will say the folder is in use");
            return null;
        }
    }

    /// <summary>True once after any number of requests since the last call: the window then comes to the front.</summary>
    public bool Take() => Interlocked.Exchange(ref pending, 0) != 0;

    /// <summary>
    /// From a second launch: asks the copy holding <paramref name="dataDir"/> to bring its window to the front.
    /// True when it answered that it will; false when nothing listens (a headless copy, an older one).
    /// </summary>
    public static bool Ask(string dataDir, TimeSpan timeout)
    {
        var path = Path.Combine(dataDir, FileName);
        if (!Socket.OSSupportsUnixDomainSockets || Encoding.UTF8.GetByteCount(path) > MaxPathBytes) return false;
        using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            s.SendTimeout = s.ReceiveTimeout = (int)timeout.TotalMilliseconds;
            s.Connect(new UnixDomainSocketEndPoint(path));
            s.Send(Request);
            var got = new byte[Answer.Length];
            int n = 0;
            while (n < got.Length)
            {
                int r = s.Receive(got, n, got.Length - n, SocketFlags.None);
                if (r == 0) return false;
                n += r;
            }
            return got.AsSpan().SequenceEqual(Answer);
        }
        catch (Exception ex) when (ex is SocketException or IOException)
        {
            return false;
        }
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            Socket client;
            try
            {
                client = await listener.AcceptAsync(stop.Token);
            }
            catch (Exception ex) when (ex is SocketException or OperationCanceledException or ObjectDisposedException)
            {
                return;
            }
            _ = Serve(client);
        }
    }

    private async Task Serve(Socket client)
    {
        using (client)
        {
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
            limit.CancelAfter(TimeSpan.FromSeconds(2));
            try
            {
                var got = new byte[Request.Length];
                int n = 0;
                while (n < got.Length)
                {
                    int r = await client.ReceiveAsync(got.AsMemory(n), SocketFlags.None, limit.Token);
                    if (r == 0) return;
                    n += r;
                }
                if (!got.AsSpan().SequenceEqual(Request)) return;
                Interlocked.Exchange(ref pending, 1);
                await client.SendAsync(Answer, SocketFlags.None, limit.Token);
            }
            catch (Exception ex) when (ex is SocketException or OperationCanceledException or ObjectDisposedException)
            {
            }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Dispose();
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }
}
