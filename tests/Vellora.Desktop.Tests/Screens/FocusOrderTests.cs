using Raylib_cs;

namespace Vellora.Desktop.Tests;

[Collection(RealGameCollection.Name)]
public class FocusOrderTests
{
    public static TheoryData<string, string[]> Pages => new()
    {
        { "menu", ["BotonJugar", "BotonDiario", "BotonTienda", "BotonPartidas", "BotonConfiguracion", "BotonInfo", "BotonMasJuegos", "BotonPrivacidad", "BotonSalir"] },
        { "menu with a record", ["BotonJugar", "BotonDiario", "BotonTienda", "BotonPartidas", "BotonConfiguracion", "BotonInfo", "BotonCompartir", "BotonMasJuegos", "BotonPrivacidad", "BotonSalir"] },
        { "settings", ["BotonAcelerometro", "BotonTactil", "Menos", "Mas", "Menos", "Mas", "Valor", "Valor", "Valor", "Valor", "Valor", "Valor", "Valor", "Valor", "Valor", "Valor", "BotonVolver"] },
        { "how to play", ["BotonVolver"] },
        { "shop, too few coins, no video", ["BotonVolverCarrito"] },
        { "shop, coins and a video", ["BotonRewardEscudo", "BotonComprarEscudo", "BotonVolverCarrito"] },
        { "run", [] },
        { "pause", ["BotonReanudar", "BotonReiniciarPausa", "BotonMenuPausa"] },
        { "continue offer", ["BotonVideo"] },
        { "continue offer after 6 s", ["BotonVideo", "BotonNoGracias"] },
        { "game over", ["BotonReiniciar", "BotonMenu", "BotonCarrito"] },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public void Each_page_is_walked_in_the_order_of_its_layout(string page, string[] order)
    {
        using var g = Open(page);
        Assert.Equal(order, g.Order());
        // the reward button wakes a frame after the shop opens, when the focus has already landed
        if (!page.Contains("a video", StringComparison.Ordinal)) Assert.Equal(order.FirstOrDefault(), g.Focused);
    }

    [Fact]
    public void A_focused_button_that_dims_keeps_the_focus_and_an_Enter_on_it_goes_nowhere_else()
    {
        using var g = Open("shop, coins and a video");
        g.Frame();
        g.Frame(KeyboardKey.Up); // shows the ring where the focus is
        while (g.Focused != "BotonRewardEscudo") g.Frame(KeyboardKey.Up);
        g.Frame(KeyboardKey.Enter); // the video plays to its end and the reward button dims for the count-up
        var reward = g.Find("Canvas/CarritoMenu/TarjetaVideo/BotonRewardEscudo").GetComponent<Vellora.Host.UI.Button>()!;
        g.Ads.SetReady("rewardedVideo", false); // the next video loads after a showing, as the desktop's does
        g.RunUntil(() => !reward.interactable, 5);
        Assert.Equal("BotonRewardEscudo", g.Focused);
        Assert.NotNull(g.Focus.FocusedRect); // the ring stays drawn on it
        int coins = g.Store.GetInt("monedas");
        g.Frame(KeyboardKey.Enter); // the player's "close the video" Enter
        Assert.Equal(0, g.Store.GetInt("escudosrecogidos"));
        Assert.Equal(coins, g.Store.GetInt("monedas"));
        Assert.True(g.Shown("CarritoMenu"), "the Enter left the shop");
        Assert.Equal("BotonRewardEscudo", g.Focused);

        // lit again, it takes presses; a move starts from it
        g.Ads.SetReady("rewardedVideo", true);
        g.RunUntil(() => reward.interactable, 10);
        Assert.Equal("BotonRewardEscudo", g.Focused);
    }

    [Theory]
    [InlineData("keyboard", 600, "BotonComprarEscudo")]
    [InlineData("gamepad", 600, "BotonComprarEscudo")]
    [InlineData("keyboard", 0, "BotonVolverCarrito")]
    public void Every_visit_to_the_shop_starts_at_its_first_control_however_the_last_one_ended(string device, int coins, string first)
    {
        using var g = new RealGame(coins: coins);
        void Key(KeyboardKey key, PadFrame pad)
        {
            if (device == "keyboard") g.Frame(key);
            else g.Frame([], pad);
        }
        void Down() => Key(KeyboardKey.Down, new PadFrame(Down: true));
        void Press() => Key(KeyboardKey.Enter, new PadFrame(A: true));
        void Enter()
        {
            while (g.Focused != "BotonTienda") Down();
            Press();
            Assert.True(g.Shown("CarritoMenu"));
            Assert.Equal(first, g.Focused);
            Assert.True(g.Focus.RingVisible);
        }

        Down(); // the ring shows on JUGAR
        Enter();
        // the way back focused, then pressed
        while (g.Focused != "BotonVolverCarrito") Down();
        Press();
        Assert.True(g.Shown("Canvas/MenuPrincipal"));
        Enter();
        // left by the back key while on the way back
        while (g.Focused != "BotonVolverCarrito") Down();
        Key(KeyboardKey.Escape, new PadFrame(B: true));
        Enter();
    }

    [Fact]
    public void Entering_the_shop_by_mouse_shows_no_ring_until_a_key_then_it_is_on_the_first_control()
    {
        using var g = new RealGame(coins: 600);
        g.Frame(KeyboardKey.Down); // a keyboard player before, so the mouse has a ring to hide
        var tienda = g.Find("Canvas/MenuPrincipal/BotonTienda").GetComponent<Vellora.Host.UI.Button>()!;
        g.Focus.PointerUsed(tienda); // the click on TIENDA, as the window reports it
        g.Press("Canvas/MenuPrincipal/BotonTienda");

        Assert.True(g.Shown("CarritoMenu"));
        Assert.False(g.Focus.RingVisible);
        g.Frame(KeyboardKey.Down); // the first key only shows where the focus is
        Assert.True(g.Focus.RingVisible);
        Assert.Equal("BotonComprarEscudo", g.Focused);
    }

    /// <summary>Reaches a page as a player would, by pressing its buttons.</summary>
    internal static RealGame Open(string page)
    {
        var g = new RealGame(coins: page.Contains("coins and", StringComparison.Ordinal) ? 600 : 0);
        if (page.Contains("record"))
        {
            g.Store.SetInt("record", 120);
            g.Host.LoadSceneNow(0);
            g.Frame();
        }
        if (page.Contains("video")) g.Ads.SetReady("rewardedVideo", !page.Contains("no video"));
        switch (page)
        {
            case "settings": g.Press("Canvas/MenuPrincipal/BotonConfiguracion"); break;
            case "how to play": g.Press("Canvas/MenuPrincipal/BotonInfo"); break;
            case var p when p.StartsWith("shop", StringComparison.Ordinal): g.Press("Canvas/MenuPrincipal/BotonTienda"); break;
            case var p when !p.StartsWith("menu", StringComparison.Ordinal): g.StartRun(p); break;
        }
        return g;
    }
}
