using System.Diagnostics;
using Vellora.Host.Services;

namespace Vellora.Desktop;

/// <summary>Links, quitting and the screen-sleep setting on the desktop.</summary>
public sealed class DesktopApplication : IApplication
{
    private readonly IDebugLog log;
    private readonly Func<string, Process?> start;
    private readonly Func<string, string> shown;
    private ScreenSleep sleep = ScreenSleep.SystemSetting;

    /// <param name="shown">the address in the player's language (the game's links are its Spanish pages)</param>
    public DesktopApplication(IDebugLog log, Func<string, Process?>? start = null, Func<string, string>? shown = null)
    {
        this.log = log;
        this.start = start ?? StartHandler;
        this.shown = shown ?? (t => t);
    }

    /// <summary>Set once the game asked to quit; the window loop closes after this frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Only web addresses leave the game: anything else could make the system's handler run a program or open a file.</summary>
    public static bool IsWebAddress(string url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || url.Any(char.IsControl) || url.Any(char.IsWhiteSpace)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(u.Host)) return false;
        uri = u;
        return true;
    }

    public void OpenUrl(string url)
    {
        url = shown(url);
        if (!IsWebAddress(url, out var uri))
        {
            log.Log($"link refused (only http and https addresses open): {Printable(url)}");
            return;
        }
        log.Log($"link: opening {uri!.AbsoluteUri}");
        try
        {
            start(uri.AbsoluteUri)?.Dispose();
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Log($"link: the system could not open it ({ex.Message})");
        }
    }

    /// <summary>The URL goes to the handler as one argument, never through a shell.</summary>
    private static Process? StartHandler(string url)
    {
        var psi = new ProcessStartInfo { UseShellExecute = false, RedirectStandardOutput = false };
        if (OperatingSystem.IsWindows()) { psi.FileName = "rundll32"; psi.ArgumentList.Add("url.dll,FileProtocolHandler"); }
        else if (OperatingSystem.IsMacOS()) psi.FileName = "open";
        else psi.FileName = "xdg-open";
        psi.ArgumentList.Add(url);
        return Process.Start(psi);
    }

    private static string Printable(string s)
    {
        var t = new string(s.Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return t.Length > 200 ? t[..200] + "…" : t;
    }

    public void Quit()
    {
        if (!QuitRequested) log.Log("quit: closing the window");
        QuitRequested = true;
    }

    public ScreenSleep ScreenSleep
    {
        get => sleep;
        set
        {
            if (sleep == value) return;
            sleep = value;
            // the window library has no screensaver switch; the desktop keeps its own setting
            log.Log(value == ScreenSleep.NeverSleep
                ? "screen sleep: NeverSleep (asked; the desktop's screensaver setting stays in charge)"
                : "screen sleep: SystemSetting");
        }
    }
}
