/*
 * Renders the app icon at several sizes and samples the same relative points in each, so one set
 * of colour expectations holds for them all.
 */
namespace Vellora.Desktop.Tests;

public class AppIconTests
{
    /// <summary>
    /// Reads four bytes per pixel, row by row from the top; fractions must stay below 1. At size
    /// 16, (0.12, 0.5) is x 1, y 8, byte offset 516.
    /// </summary>
    private static (byte R, byte G, byte B, byte A) At(byte[] px, int size, float fx, float fy)
    {
        int x = (int)(fx * size), y = (int)(fy * size), i = (y * size + x) * 4;
        return (px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    [Theory]
    [InlineData(16)]
    [InlineData(48)]
    [InlineData(256)]
    [InlineData(1024)]
    public void Every_size_is_the_same_picture_a_bubble_on_a_blue_tile(int size)
    {
        var px = AppIcon.Render(size);
        Assert.Equal(size * size * 4, px.Length);
        Assert.Equal(0, At(px, size, 0, 0).A); // rounded corner: see-through
        var tile = At(px, size, 0.12f, 0.5f);
        Assert.Equal((16, 84, 130, 255), (tile.R, tile.G, tile.B, tile.A));
        var rim = At(px, size, 0.5f, 0.5f + 0.36f * 0.83f); // the bubble's light ring below the centre
        Assert.True(rim.B > tile.B + 60 && rim.R > tile.R + 80, $"rim {rim}"); // blended with its surroundings at 16 px
        var inside = At(px, size, 0.5f, 0.5f);
        Assert.True(inside.B > tile.B && inside.A == 255, $"inside {inside}");
    }
}
