using System.Runtime.InteropServices;
using System.Text.Json;
using Vellora.Host.Services;

namespace Vellora.Desktop.Tests;

/// <summary>
/// A signal ends the game as closing its window does: the real program in a child process, with a change
/// in the settings still waiting for its flush when the signal comes.
/// </summary>
[Collection(WindowCollection.Name)]
public class SignalTests
{
    private const int SIGHUP = 1, SIGINT = 2, SIGTERM = 15;

    [WindowTheory]
    [InlineData(SIGINT, "SIGINT")]
    [InlineData(SIGTERM, "SIGTERM")]
    [InlineData(SIGHUP, "SIGHUP")]
    public void A_signal_to_the_window_saves_the_settings_and_the_window_then_exits(int signal, string name)
    {
        using var app = new AppCopy();
        var log = Path.Combine(app.Data, FileDebugLog.FileName);
        // the touch control mode chosen in AJUSTES is flushed only when the page is left, which never happens here
        using var run = app.Start("--click", "Canvas/MenuPrincipal/BotonConfiguracion@0.3", "--click", "Canvas/Configuracion/BotonTactil@0.6", "--ads", "off");
        WaitForLine(log, "modo control: 2", run);

        Assert.Equal(0, kill(run.Process.Id, signal));
        var (code, _, stderr) = run.Wait(TimeSpan.FromSeconds(30));

        Assert.True(code == 0, $"exit {code}\n{stderr}");
        Assert.Contains($"window: {name} received; saving and closing", stderr);
        Assert.Equal(2, new JsonSettingsStore(app.Data, new MemoryLog()).GetInt("modoControl"));
        Assert.True(File.Exists(Path.Combine(app.Data, DesktopPrefs.FileName)), "desktop.json was not written");
    }

    [Fact]
    public void A_signal_to_a_headless_run_saves_and_prints_its_summary()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var app = new AppCopy();
        var log = Path.Combine(app.Data, FileDebugLog.FileName);
        // the handler is in place before the log is opened; the line says frames are running, with the
        // control mode's change still waiting for its flush
        using var run = app.Start("--headless", "--seconds", "100000",
            "--click", "Canvas/MenuPrincipal/BotonConfiguracion@0.3", "--click", "Canvas/Configuracion/BotonTactil@0.6");
        WaitForLine(log, "modo control: 2", run);

        Assert.Equal(0, kill(run.Process.Id, SIGTERM));
        var (code, stdout, stderr) = run.Wait(TimeSpan.FromSeconds(30));

        Assert.True(code == 0, $"exit {code}\n{stderr}");
        Assert.Contains("headless: SIGTERM received after", stderr);
        using var summary = JsonDocument.Parse(stdout);
        Assert.InRange(summary.RootElement.GetProperty("frames").GetInt32(), 36, 100000 * 60 - 1);
        Assert.Equal(2, new JsonSettingsStore(app.Data, new MemoryLog()).GetInt("modoControl"));
    }

    private static void WaitForLine(string log, string line, AppCopy.Running run)
    {
        // Polls every 50 ms for about 30 s, and stops early if the game has exited, since the line
        // could then no longer come.
        for (int i = 0; i < 600; i++)
        {
            if (run.Process.HasExited) Assert.Fail($"the game ended early: {run.Wait(TimeSpan.FromSeconds(1))}");
            try
            {
                // The game still has the log open for writing, so the reader must share both
                // access modes. An IOException, such as the file not being there yet, only means
                // another try.
                using var f = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                if (new StreamReader(f).ReadToEnd().Contains(line, StringComparison.Ordinal)) return;
            }
            catch (IOException) { }
            Thread.Sleep(50);
        }
        Assert.Fail($"\"{line}\" never reached {log}");
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
