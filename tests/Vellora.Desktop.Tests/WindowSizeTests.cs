namespace Vellora.Desktop.Tests;

/// <summary>The window's size held to the largest monitor's room and a ceiling; a kept size that no longer fits dropped.</summary>
public class WindowLimitsTests
{
    [Theory]
    [InlineData(1280, 1024, 1280, 960)]
    [InlineData(3840, 2160, 3840, 2096)]
    [InlineData(16384, 16384, WindowLimits.MaxPixels, WindowLimits.MaxPixels)] // a display reporting nonsense
    [InlineData(0, 0, WindowLimits.MaxPixels, WindowLimits.MaxPixels)]         // no monitor known
    [InlineData(200, 300, WindowLimits.MinWidth, WindowLimits.MinHeight)]      // never below the least window
    public void The_room_is_the_largest_monitor_less_its_panels_held_to_the_ceiling(int mw, int mh, int w, int h)
    {
        Assert.Equal((w, h), WindowLimits.Room((mw, mh)));
    }

    [Theory]
    [InlineData(540, 960, true, 540, 960)]
    [InlineData(1280, 960, true, 1280, 960)]
    [InlineData(1281, 960, false, 1280, 960)]
    [InlineData(16384, 16384, false, 1280, 960)]
    [InlineData(540, 1100, false, 540, 960)]
    public void A_size_fits_the_room_or_is_held_inside_it_side_by_side(int pw, int ph, bool fits, int w, int h)
    {
        var room = WindowLimits.Room((1280, 1024));
        Assert.Equal(fits, WindowLimits.Fits((pw, ph), room));
        Assert.Equal((w, h), WindowLimits.Within((pw, ph), room));
    }
}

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
        long peak = 0;
        while (!run.Process.WaitForExit(50)) peak = Math.Max(peak, PeakKilobytes(run.Process.Id));
        var (code, _, stderr) = run.Wait(TimeSpan.FromSeconds(5));

        Assert.True(code == 0, $"exit {code}\n{stderr}");
        Assert.InRange(peak, 1, 400 * 1024);
        var (w, h) = PngSize(shot);
        Assert.True(w <= 1280 && h <= 1024 - WindowLimits.PanelRoom, $"the window took {w}x{h} of a 1280x1024 display");
        var kept = DesktopPrefs.Load(app.Data, _ => { });
        if (how == "--size")
        {
            Assert.Equal((1280, 960), (w, h));
        }
        else
        {
            Assert.Equal((WindowLimits.DefaultWidth, WindowLimits.DefaultHeight), (w, h));
            Assert.Contains("window: the kept size 16384x16384 does not fit this display; opening at 540x960", stderr);
        }
        Assert.Equal((WindowLimits.DefaultWidth, WindowLimits.DefaultHeight), (kept.WindowWidth, kept.WindowHeight));
    }

    /// <summary>The process's peak resident memory so far (VmHWM), or 0 once it is gone.</summary>
    private static long PeakKilobytes(int pid)
    {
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
        var b = File.ReadAllBytes(path);
        return ((b[16] << 24) | (b[17] << 16) | (b[18] << 8) | b[19], (b[20] << 24) | (b[21] << 16) | (b[22] << 8) | b[23]);
    }
}
