/*
 * Starts the real program with a 16384x16384 window and reads the size it actually got from the
 * screenshot it saves before quitting. The first test asks for that size by option or by a kept
 * setting, and also follows the process's memory and what is left in the settings. The second
 * publishes a work area on a display of its own and expects the window to stay within it.
 */
using System.Diagnostics;

namespace Vellora.Desktop.Tests;

[Collection(WindowCollection.Name)]
public class WindowSizeTests
{
    [WindowTheory]
    [InlineData("--size")]
    [InlineData("desktop.json")]
    public void A_huge_window_is_held_to_the_display_and_a_kept_one_that_no_longer_fits_is_not_saved_back(string how)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var app = new AppCopy();
        Directory.CreateDirectory(app.Data);
        var prefs = Path.Combine(app.Data, DesktopPrefs.FileName);
        var shot = Path.Combine(app.Root, "shot.png");
        var args = new List<string> { "--screenshot", shot, "--after", "1", "--quit-after", "1.5", "--ads", "off" };
        if (how == "--size") args.AddRange(["--size", "16384x16384"]);
        else File.WriteAllText(prefs, """{ "windowWidth": 16384, "windowHeight": 16384 }""");

        using var run = app.Start([.. args]);
        // The status file goes away with the process, so it is polled every 50 ms while the
        // program runs. The kernel's figure is itself a peak, so a short spike between two polls
        // still shows in the next one.
        long peak = 0;
        while (!run.Process.WaitForExit(50)) peak = Math.Max(peak, PeakKilobytes(run.Process.Id));
        var (code, _, stderr) = run.Wait(TimeSpan.FromSeconds(5));

        Assert.True(code == 0, $"exit {code}\n{stderr}");
        // The lower bound fails the test if no reading was ever obtained. The upper one is 400
        // MiB, where a single 16384x16384 buffer at four bytes a pixel would need 1 GiB.
        Assert.InRange(peak, 1, 400 * 1024);
        var (w, h) = PngSize(shot);
        Assert.True(w <= 1280 && h <= 1024 - WindowLimits.PanelRoom, $"the window took {w}x{h} of a 1280x1024 display");
        var kept = DesktopPrefs.Load(app.Data, _ => { });
        if (how == "--size")
        {
            // A size asked for by option is trimmed to the room: 1024 rows less 64 for panels
            // leaves 960. A kept size that does not fit is dropped for the default instead.
            Assert.Equal((1280, 960), (w, h));
        }
        else
        {
            Assert.Equal((WindowLimits.DefaultWidth, WindowLimits.DefaultHeight), (w, h));
            Assert.Contains("window: the kept size 16384x16384 does not fit this display; opening at 540x960", stderr);
        }
        // In both cases the settings end with the default size, so neither the huge size nor the
        // trimmed 1280x960 is kept.
        Assert.Equal((WindowLimits.DefaultWidth, WindowLimits.DefaultHeight), (kept.WindowWidth, kept.WindowHeight));
    }

    [WindowFact]
    public void A_huge_window_is_held_to_what_the_desktops_panels_leave()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/xprop")) return;
        // The work area is a property of the display's root window, so a separate display keeps it
        // from affecting tests on the shared one.
        using var display = new OwnDisplay();
        // a desktop whose panel takes the top 324 rows, as its window manager would publish it
        using (var set = Process.Start("/usr/bin/xprop", ["-display", display.Name, "-root", "-f", "_NET_WORKAREA", "32c", "-set", "_NET_WORKAREA", "0, 324, 1280, 700"])!)
        {
            Assert.True(set.WaitForExit(30_000) && set.ExitCode == 0, "xprop could not set the work area");
        }
        using var app = new AppCopy { DisplayName = display.Name };
        var shot = Path.Combine(app.Root, "shot.png");

        var (code, _, stderr) = app.Run("--size", "16384x16384", "--screenshot", shot, "--after", "1", "--quit-after", "1.5", "--ads", "off");

        Assert.True(code == 0, $"exit {code}\n{stderr}");
        Assert.Equal((1280, 700 - WindowLimits.TitleRoom), PngSize(shot));
    }

    /// <summary>The process's peak resident memory so far (VmHWM), or 0 once it is gone.</summary>
    private static long PeakKilobytes(int pid)
    {
        // A line such as "VmHWM:   51200 kB" gives 51200. If the process ends during the read, the
        // 0 returned leaves the caller's maximum unchanged.
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim());
        }
        catch (IOException) { }
        return 0;
    }

    private static (int w, int h) PngSize(string path)
    {
        // In a PNG the width is at byte 16 and the height at byte 20, each four bytes with the
        // highest first: 0, 0, 5, 0 is 5 << 8, or 1280.
        var b = File.ReadAllBytes(path);
        return ((b[16] << 24) | (b[17] << 16) | (b[18] << 8) | b[19], (b[20] << 24) | (b[21] << 16) | (b[22] << 8) | b[23]);
    }
}
