/*
 * Loads the real game's scenes and checks what a player reads in them, from the colours behind the
 * settings cards to the wording of the record, help and rewards texts. Each test builds its own
 * RealGame, finds objects by their scene path and disposes the game at the end. The contrast test
 * feeds scene colours through Over to flatten the translucent layers, then through Contrast, which
 * rests on Luminance. The help page test uses resolved rectangles instead, comparing the page's
 * children pairwise.
 */
using Vellora.Host.Rendering;
using Vellora.Host.UI;

namespace Vellora.Desktop.Tests;

[Collection(RealGameCollection.Name)]
public class SceneTextTests
{
    /// <summary>
    /// Flattens a translucent colour onto an opaque one by its alpha: white at alpha 0.25 over
    /// black gives 0.25 in each channel.
    /// </summary>
    private static Color Over(Color top, Color below) => new(
        top.R * top.A + below.R * (1 - top.A), top.G * top.A + below.G * (1 - top.A), top.B * top.A + below.B * (1 - top.A));

    private static double Luminance(Color c)
    {
        // Undoes the sRGB curve, linear near black and a power above it, because the weights in
        // the sum hold for linear light only.
        static double Lin(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Lin(c.R) + 0.7152 * Lin(c.G) + 0.0722 * Lin(c.B);
    }

    private static double Contrast(Color a, Color b)
    {
        // Sorting the two luminances makes the argument order irrelevant. White on black gives
        // 1.05 / 0.05 = 21, and equal colours give 1.
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    [Theory]
    [InlineData("BotonAcelerometro", "SeleccionAcelerometro")]
    [InlineData("BotonTactil", "SeleccionTactil")]
    public void Text_on_the_control_cards_reads_at_4_5_to_1_chosen_or_not(string card, string mark)
    {
        using var g = new RealGame();
        var camera = g.Find("Main Camera").GetComponent<Camera>()!;
        var page = g.Find("Canvas/Configuracion").GetComponent<Panel>()!.background;
        var cardFace = g.Find($"Canvas/Configuracion/{card}").GetComponent<Icon>()!.color;
        var chosen = g.Find($"Canvas/Configuracion/{card}/{mark}").GetComponent<Icon>()!.color;
        // over the brighter end of the water, the harder case for light text
        var plain = Over(cardFace, Over(page, camera.backgroundTop));
        // The chosen mark is a child of the card, so it is laid over the already flattened card,
        // not straight over the page.
        var selected = Over(chosen, plain);

        var help = g.Find($"Canvas/Configuracion/{card}/Ayuda").GetComponent<Label>()!.color;
        var badge = g.Find($"Canvas/Configuracion/{card}/{mark}/Texto").GetComponent<Label>()!.color;
        Assert.True(Contrast(help, plain) >= 4.5, $"help text {Contrast(help, plain):0.0}:1");
        Assert.True(Contrast(help, selected) >= 4.5, $"help text on the chosen card {Contrast(help, selected):0.0}:1");
        Assert.True(Contrast(badge, selected) >= 4.5, $"ELEGIDO {Contrast(badge, selected):0.0}:1");
    }

    [Fact]
    public void With_no_record_the_continue_card_shows_a_dash_as_the_menu_does()
    {
        using var g = new RealGame();
        Assert.Equal("—", g.Reads("Canvas/MenuPrincipal/TextoNumeroRecord"));
        g.StartRun("continue offer");
        Assert.Equal("—", g.Reads("MenuReward/Tarjeta/TextoPuntosRecordReward"));
    }

    [Fact]
    public void How_to_play_gives_the_gems_their_worth()
    {
        using var g = new RealGame();
        var prizes = g.Reads("Canvas/InfoJuego/Texto3");
        Assert.Contains("gemas +40 o +60", prizes, StringComparison.Ordinal);
        Assert.DoesNotContain("más", prizes, StringComparison.Ordinal);
    }

    [Fact]
    public void How_to_play_names_the_runs_page_and_its_blocks_stand_clear_of_each_other()
    {
        using var g = new RealGame();
        g.Press("Canvas/MenuPrincipal/BotonInfo");
        Assert.Equal("PARTIDAS", g.Reads("Canvas/InfoJuego/Seccion5"));
        Assert.Contains("fantasma", g.Reads("Canvas/InfoJuego/Texto5"), StringComparison.Ordinal);

        // a section squeezed in must not run into its neighbours or under the way back
        var blocks = g.Find("Canvas/InfoJuego").Transform;
        var rects = Enumerable.Range(0, blocks.ChildCount).Select(i => blocks.GetChild(i).SceneObject)
            .Select(o => (o.Name, rect: o.GetComponent<UIRect>()!.Resolve())).ToList();
        // The ordinal name comparison takes a pair in one order only and skips a block against
        // itself. The overlap test is strict, so blocks that merely share an edge pass.
        foreach (var (a, ra) in rects)
            foreach (var (b, rb) in rects)
                if (string.CompareOrdinal(a, b) < 0)
                    Assert.False(ra.X < rb.X + rb.Width && rb.X < ra.X + ra.Width && ra.Y < rb.Y + rb.Height && rb.Y < ra.Y + ra.Height, $"{a} overlaps {b}");
    }
}
