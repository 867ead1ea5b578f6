/*
 * Exercises FrontRequests from both ends in one process: Listen plays the running window and the
 * static Ask plays the second launch. They meet at a Unix socket inside a temporary data folder,
 * and Take reports whether a request came in since it was last called. The remaining tests put
 * something else at one end, such as no listener, a raw client that sends the wrong bytes, or a
 * folder at the socket's path.
 */
using System.Net.Sockets;

namespace Vellora.Desktop.Tests;

/// <summary>A second launch asking the running window to come to the front, through the data folder's socket.</summary>
public sealed class FrontRequestsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each one has its own folder, socket path and
    /// log.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("vellora-front-").FullName;
    private readonly List<string> log = [];

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void A_request_is_answered_and_taken_once()
    {
        using var front = FrontRequests.Listen(dir, log.Add);
        Assert.NotNull(front);
        Assert.False(front.Take());
        // Two requests before anyone looks leave one thing to do: the first Take returns true and
        // the second false, so requests are not counted.
        Assert.True(FrontRequests.Ask(dir, TimeSpan.FromSeconds(5)));
        Assert.True(FrontRequests.Ask(dir, TimeSpan.FromSeconds(5)));
        Assert.True(front.Take());
        Assert.False(front.Take());
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(dir, FrontRequests.FileName)));
        Assert.Empty(log);
    }

    [Fact]
    public void Nobody_listening_or_a_crashed_copys_socket_is_no_answer_and_a_new_holder_takes_the_socket_over()
    {
        // With no socket in the folder, Ask must return false rather than throw.
        Assert.False(FrontRequests.Ask(dir, TimeSpan.FromSeconds(1)));
        // a copy killed while listening leaves its socket file behind
        using (var dead = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
            dead.Bind(new UnixDomainSocketEndPoint(Path.Combine(dir, FrontRequests.FileName)));
        Assert.False(FrontRequests.Ask(dir, TimeSpan.FromSeconds(1)));

        using var front = FrontRequests.Listen(dir, log.Add);
        Assert.NotNull(front);
        Assert.True(FrontRequests.Ask(dir, TimeSpan.FromSeconds(5)));
        // The using declaration disposes it again at the end of the test, so Dispose has to
        // tolerate a second call. The first call must also remove the socket file.
        front.Dispose();
        Assert.False(File.Exists(Path.Combine(dir, FrontRequests.FileName)));
        Assert.False(FrontRequests.Ask(dir, TimeSpan.FromSeconds(1)));
    }

    [Fact]
    public void Anything_but_the_request_is_closed_unanswered()
    {
        using var front = FrontRequests.Listen(dir, log.Add);
        Assert.NotNull(front);
        // If the listener kept the connection open, Receive would time out after five seconds. The
        // filter below does not catch that error, so the test fails instead of hanging.
        using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified) { ReceiveTimeout = 5000 };
        s.Connect(new UnixDomainSocketEndPoint(Path.Combine(dir, FrontRequests.FileName)));
        s.Send("GET / HTTP/1.0\r\n\r\nmore than the request\n"u8.ToArray());
        // closed with the rest unread: an end of stream or a reset, never an answer
        int got;
        try
        {
            got = s.Receive(new byte[16]);
        }
        catch (SocketException ex) when (ex.SocketErrorCode == SocketError.ConnectionReset)
        {
            got = 0;
        }
        Assert.Equal(0, got);
        Assert.False(front.Take());
    }

    [Fact]
    public void A_folder_where_the_socket_would_go_leaves_the_plain_refusal()
    {
        // A directory at the path makes binding impossible. Listen must turn that into null and a
        // log line, and Ask into false.
        Directory.CreateDirectory(Path.Combine(dir, FrontRequests.FileName));
        Assert.Null(FrontRequests.Listen(dir, log.Add));
        Assert.Contains(log, l => l.StartsWith("front: cannot listen on", StringComparison.Ordinal));
        Assert.False(FrontRequests.Ask(dir, TimeSpan.FromSeconds(1)));
    }
}
