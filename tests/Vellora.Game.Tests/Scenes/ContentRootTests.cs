namespace Vellora.Game.Tests.Scenes;

/// <summary>Where the program finds its content: beside it, or in a macOS bundle's Resources.</summary>
public class ContentRootTests
{
    [Theory]
    // program folder (under a fresh root), folders made there, where the content must be found
    [InlineData("Vellora.app/Contents/MacOS", "Vellora.app/Contents/Resources/content", "Vellora.app/Contents/Resources/content")]
    [InlineData("Vellora.app/Contents/MacOS", "Vellora.app/Contents/MacOS/content", "Vellora.app/Contents/MacOS/content")]
    [InlineData("game", "game/content", "game/content")]
    [InlineData("Other/MacOS", "Other/Resources/content", "Other/MacOS/content")]
    public void Content_is_found_beside_the_program_or_in_the_bundles_resources(string program, string made, string expected)
    {
        var root = Directory.CreateTempSubdirectory("vellora-content-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, program));
            Directory.CreateDirectory(Path.Combine(root, made));
            // AppContext.BaseDirectory ends in a separator
            var found = GameComponents.ContentRootFor(Path.Combine(root, program) + Path.DirectorySeparatorChar);
            Assert.Equal(Path.GetFullPath(Path.Combine(root, expected)), Path.GetFullPath(found));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
