using System.Net.Sockets;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vellora.Desktop.Tests;

/// <summary>
/// A display that refuses connections, as an X server does while it resets: opening a window there is one
/// line, never GL called through dead pointers, and the display coming back opens windows again.
/// </summary>
[Collection(WindowCollection.Name)]
public class WindowOpenerTests
{
    [WindowFact]
    public void A_window_on_a_display_that_refuses_connections_is_one_line_and_the_next_one_opens()
    {
        if (!OperatingSystem.IsLinux()) return;
        string good = Environment.GetEnvironmentVariable("DISPLAY")!;
        // a window first, so a second one would meet whatever the first left behind
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Assert.Null(WindowOpener.Open(64, 64, "first"));
        Raylib.CloseWindow();

        using var refusing = new RefusingDisplay();
        SetDisplay(refusing.Name);
        string? why;
        try
        {
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            why = WindowOpener.Open(64, 64, "refused");
        }
        finally
        {
            SetDisplay(good);
        }
        Assert.Equal($"the display {refusing.Name} refuses connections; no window can be opened (is its X server running?)", why);
        Assert.False(Raylib.IsWindowReady());

        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Assert.Null(WindowOpener.Open(64, 64, "again"));
        try
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.DarkBlue);
            Raylib.EndDrawing();
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    [WindowFact]
    public void The_test_display_stops_when_its_watchdog_input_ends_and_leaves_nothing_behind()
    {
        if (!OperatingSystem.IsLinux() || Display.WhyNot() != null) return;
        var (watchdog, pid, n) = Display.StartServer(700 + Environment.ProcessId % 200);
        using (watchdog)
        {
            Assert.True(File.Exists($"/tmp/.X11-unix/X{n}"), "the server never came up");
            Assert.True(File.Exists($"/tmp/.X{n}-lock"));

            // what the test host's death does too: the kernel closes its end of the pipe
            watchdog.StandardInput.Close();
            Assert.True(watchdog.WaitForExit(10_000), "the watchdog did not end");
        }
        Assert.False(Directory.Exists($"/proc/{pid}"), "the server outlived its watchdog");
        Assert.False(File.Exists($"/tmp/.X{n}-lock"), "the server left its lock file");
        Assert.False(File.Exists($"/tmp/.X11-unix/X{n}"), "the server left its socket");
    }

    private static void SetDisplay(string name)
    {
        // the window library reads the C environment
        setenv("DISPLAY", name, 1);
        Environment.SetEnvironmentVariable("DISPLAY", name);
    }

    /// <summary>An X display's socket with nothing listening on it: every connection is refused.</summary>
    private sealed class RefusingDisplay : IDisposable
    {
        private readonly string path;

        public RefusingDisplay()
        {
            int n = 600 + Environment.ProcessId % 300;
            while (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) n++;
            path = $"/tmp/.X11-unix/X{n}";
            Directory.CreateDirectory("/tmp/.X11-unix");
            using (var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
                s.Bind(new UnixDomainSocketEndPoint(path)); // bound and closed: the file stays, nobody answers
            Name = $":{n}";
        }

        public string Name { get; }

        public void Dispose() => File.Delete(path);
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);
}
