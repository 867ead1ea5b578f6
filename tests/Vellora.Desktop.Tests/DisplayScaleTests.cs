namespace Vellora.Desktop.Tests;

public class DisplayScaleTests
{
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 2f)]     // Xft.dpi 192
    [InlineData(1.5f, 1.5f)] // 144
    [InlineData(1.3f, 1.25f)]
    [InlineData(0.5f, 1f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(9f, 4f)]
    public void The_display_scale_is_kept_to_quarters_from_1_to_4(float reported, float scale) =>
        Assert.Equal(scale, DisplayScale.Of(reported));

    [Theory]
    [InlineData(540, 960, 1f, 1280, 1024, 540, 960)]
    [InlineData(540, 960, 2f, 2560, 2048, 1080, 1920)]   // the same size to the eye on a 2× display
    [InlineData(540, 960, 2f, 1920, 1080, 1080, 1016)]   // kept inside a screen too small for it
    [InlineData(540, 960, 2f, 0, 0, 1080, 1920)]         // no monitor known
    public void The_window_opens_at_the_display_scale(int w, int h, float scale, int mw, int mh, int pw, int ph)
    {
        Assert.Equal((pw, ph), DisplayScale.Pixels(w, h, scale, mw, mh));
        if (mw == 0 || (pw, ph) == ((int)(w * scale), (int)(h * scale)))
            Assert.Equal((w, h), DisplayScale.Units(pw, ph, scale)); // and is kept in the same units
    }
}
