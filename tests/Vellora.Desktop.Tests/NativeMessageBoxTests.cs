namespace Vellora.Desktop.Tests;

/// <summary>The text the plainest box (xmessage, which does not wrap) is given.</summary>
public class NativeMessageBoxTests
{
    [Theory]
    [InlineData("short", 10, "short\n")]
    [InlineData("the game's content is missing", 10, "the game's\ncontent is\nmissing\n")]
    [InlineData("a /very/long/path/that/fits/nowhere b", 10, "a\n/very/long/path/that/fits/nowhere\nb\n")]
    [InlineData("two\nlines", 72, "two\nlines\n")]
    public void Long_lines_are_broken_at_spaces_and_nothing_is_lost(string text, int width, string expected)
    {
        Assert.Equal(expected, NativeMessageBox.Wrap(text, width));
    }
}
