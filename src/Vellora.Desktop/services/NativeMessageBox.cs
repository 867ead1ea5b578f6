using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Vellora.Desktop;

/// <summary>
/// The system's own message box, for an error that comes before the game has a window: a player who started
/// it from a menu or by double-click has no terminal to read stderr in. Windows shows MessageBoxW and waits;
/// macOS (osascript) and Linux (zenity, kdialog or xmessage, the first one found) get a process of their own
/// that outlives the game, so a script is never held up. The text reaches every tool as an argument or on its
/// standard input, never as code or markup.
/// </summary>
public static partial class NativeMessageBox
{
    /// <summary>Set to anything to show no box (tests, scripts).</summary>
    public const string OffSwitch = "VELLORA_NO_DIALOG";

    /// <summary>Shows the box; false when none could be shown (no tool, no display, switched off).</summary>
    public static bool Show(string title, string text)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(OffSwitch))) return false;
        try
        {
            if (OperatingSystem.IsWindows()) return MessageBoxW(IntPtr.Zero, text, title, MbOk | MbIconError | MbSetForeground) != 0;
            if (OperatingSystem.IsMacOS())
                return Start("osascript", ["-e", "on run argv", "-e", "display alert (item 1 of argv) message (item 2 of argv) as critical", "-e", "end run", title, text], null);
            if (Program.DisplayProblem() != null) return false;
            foreach (var (tool, args, stdin) in LinuxTools(title, text))
                if (FindOnPath(tool) is { } path && Start(path, args, stdin)) return true;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or IOException or InvalidOperationException or DllNotFoundException or EntryPointNotFoundException)
        {
        }
        return false;
    }

    /// <summary>The Linux tools in the order they are tried, with their arguments and standard input.</summary>
    public static IEnumerable<(string Tool, string[] Args, string? Stdin)> LinuxTools(string title, string text)
    {
        yield return ("zenity", ["--error", "--no-markup", "--title", title, "--text", text], null);
        yield return ("kdialog", ["--title", title, "--error", text], null);
        // xmessage reads "-" options from its arguments: the text goes in on standard input, wrapped, since
        // it shows each line at its full length
        yield return ("xmessage", ["-center", "-title", title, "-buttons", "OK:0", "-default", "OK", "-file", "-"], Wrap(text, 72));
    }

    /// <summary>The text in lines of at most <paramref name="width"/> characters, broken at spaces where it can be.</summary>
    public static string Wrap(string text, int width)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var paragraph in text.Split('\n'))
        {
            int column = 0;
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (column > 0 && column + 1 + word.Length > width)
                {
                    sb.Append('\n');
                    column = 0;
                }
                else if (column > 0)
                {
                    sb.Append(' ');
                    column++;
                }
                sb.Append(word);
                column += word.Length;
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }

    public static string? FindOnPath(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, tool);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    private static bool Start(string tool, string[] args, string? stdin)
    {
        // through sh only to give the tool no terminal output: a toolkit's warnings are not the game's to print,
        // and the game's stderr says the error once
        var psi = new ProcessStartInfo("/bin/sh") { UseShellExecute = false, RedirectStandardInput = true };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add("exec \"$@\" >/dev/null 2>&1");
        psi.ArgumentList.Add("sh");
        psi.ArgumentList.Add(tool);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi);
        if (p is null) return false;
        if (stdin != null) p.StandardInput.Write(stdin);
        p.StandardInput.Close();
        return true;
    }

    private const uint MbOk = 0x0, MbIconError = 0x10, MbSetForeground = 0x10000;

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MessageBoxW(IntPtr owner, string text, string caption, uint type);
}
