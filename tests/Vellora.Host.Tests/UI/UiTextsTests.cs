using Vellora.Host.UI;

namespace Vellora.Host.Tests.UI;

public class UiTextsTests
{
    private static UiTexts Table()
    {
        var t = new UiTexts(new Dictionary<string, string> { ["RÉCORD"] = "BEST", ["PAUSA"] = "PAUSED", ["Tienes:"] = "You have:", ["Llevas {0} puntos."] = "You have {0} points." });
        t.SetLanguage(UiTexts.English);
        return t;
    }

    [Theory]
    [InlineData("PAUSA", "PAUSED")]
    [InlineData("RÉCORD 321", "BEST 321")]          // a line ending in a number
    [InlineData("140\nRÉCORD 321", "140\nBEST 321")] // line by line
    [InlineData("Llevas 681 puntos.", "You have 681 points.")] // a number inside: the wording with {0}
    [InlineData("Llevas 6 y 8 puntos.", "Llevas 6 y 8 puntos.")] // only the first number stands in
    [InlineData("1234", "1234")]
    [InlineData("—", "—")]
    [InlineData("Otra cosa", "Otra cosa")]          // not in the table: shown as written
    [InlineData("", "")]
    public void English_is_looked_up_by_the_Spanish_wording(string spanish, string shown)
    {
        var t = Table();
        Assert.Equal(shown, t.Show(spanish));
        Assert.Same(t.Show(spanish), t.Show(spanish)); // worked out once, so steady frames allocate nothing
    }

    [Fact]
    public void Spanish_shows_the_texts_as_they_are_and_anything_else_is_Spanish()
    {
        var t = Table();
        int changes = 0;
        t.Changed += () => changes++;
        t.SetLanguage("fr");
        // The table starts in English, so an unknown code such as "fr" falls back to "es" and
        // counts as one change.
        Assert.Equal(("es", "RÉCORD 321", 1), (t.Language, t.Show("RÉCORD 321"), changes));
        t.SetLanguage("es");
        // Setting the language already in use must not raise Changed again, so the count stays at
        // 1.
        Assert.Equal(1, changes);
    }

    /// <summary>
    /// The cases are a Spanish text listed twice, an entry without English, a root that is not an
    /// object, and broken JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"texts\": [{\"es\": \"A\", \"en\": \"B\"}, {\"es\": \"A\", \"en\": \"C\"}]}", "\"A\" appears twice")]
    [InlineData("{\"texts\": [{\"es\": \"A\"}]}", "texts[0]")]
    [InlineData("[]", "expected {\"texts\"")]
    [InlineData("{ nope", "not valid JSON")]
    public void A_faulty_table_is_refused_with_its_fault(string file, string message)
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("vellora-texts-").FullName, "texts.json");
        File.WriteAllText(path, file);
        var ex = Assert.Throws<InvalidDataException>(() => UiTexts.Load(path));
        Assert.Contains(message, ex.Message, StringComparison.Ordinal);
    }
}
