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

    [Theory]
    [InlineData(0, 0, 1280, 1024, 0, 324, 1280, 700, 1280, 668)]     // a tall panel along the top
    [InlineData(0, 0, 1280, 1024, 200, 0, 1080, 1024, 1080, 960)]    // a dock on the left; the height as before
    [InlineData(1280, 0, 1920, 1080, 0, 0, 3200, 1050, 1920, 1016)]  // the second monitor's share of a work area over both
    [InlineData(0, 0, 1280, 1024, 5000, 0, 100, 100, 1280, 960)]     // a work area off the monitor says nothing of it
    [InlineData(0, 0, 1280, 1024, 0, 0, 1280, 1024, 1280, 960)]      // no panels: never more than before
    public void Where_the_desktop_gives_its_work_area_the_room_is_what_its_panels_leave(int mx, int my, int mw, int mh, int ax, int ay, int aw, int ah, int w, int h)
    {
        Assert.Equal((w, h), WindowLimits.Room((mx, my, mw, mh), (ax, ay, aw, ah)));
        Assert.Equal(WindowLimits.Room((mw, mh)), WindowLimits.Room((mx, my, mw, mh), null));
    }
}
