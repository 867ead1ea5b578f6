/*
 * Writes small config.json files into a temporary folder and checks what GameConfig.Load returns,
 * or the message it throws with.
 */
using Vellora.Host.Services;
using Vellora.Host.Tests.Support;

namespace Vellora.Host.Tests.Services;

public class GameConfigTests
{
    [Fact]
    public void Config_is_a_flat_object_of_strings()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("config.json"), "{ \"gameId\": \"1234567\", \"urlWeb\": \"https://example.org/\" }");
        var config = GameConfig.Load(dir.File("config.json"));
        Assert.Equal("1234567", config.Get("gameId"));
        // A missing key gives null from GetOrNull, while Get throws and names the key.
        Assert.Null(config.GetOrNull("urlTwitter"));
        Assert.Contains("config.json has no \"urlTwitter\"", Assert.Throws<KeyNotFoundException>(() => config.Get("urlTwitter")).Message);
    }

    /// <summary>
    /// The second case holds two values that are not strings, and the message must start with the
    /// first, gameId.
    /// </summary>
    [Theory]
    [InlineData(null, "config.json: not found at")]
    [InlineData("{ \"gameId\": 1234567, \"ok\": \"x\", \"testMode\": true }", "config.json: \"gameId\": expected a string, found number")]
    [InlineData("{ \"gameId\": ", "config.json: not valid JSON (line 1)")]
    [InlineData("[\"a\"]", "config.json: expected an object")]
    public void A_bad_config_file_is_a_clear_error(string? content, string expectedStart)
    {
        using var dir = new TempDir();
        // Null content stands for a file that does not exist, so nothing is written and Load meets
        // a missing path.
        if (content != null) File.WriteAllText(dir.File("config.json"), content);
        var ex = Assert.Throws<InvalidDataException>(() => GameConfig.Load(dir.File("config.json")));
        Assert.StartsWith(expectedStart, ex.Message);
    }
}
