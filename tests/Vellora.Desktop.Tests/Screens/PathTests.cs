/*
 * Plays one fixed route from the menu through a run to the shop and back, with the keyboard alone
 * or the gamepad alone. Do turns a Step into that device's key or button for one frame, and
 * PlayThrough strings the steps together, checking focus, clock and labels on the way. Waits for
 * scene changes and for the game-over card go through RunUntil, since these can take many frames.
 * The route expects a RealGame with 600 coins, because its sums depend on that.
 */
using Raylib_cs;
using Vellora.Game;

namespace Vellora.Desktop.Tests;

[Collection(RealGameCollection.Name)]
public class PathTests
{
    public enum Step { Press, Down, Back, Pause }

    private static void Do(RealGame g, string device, Step step)
    {
        if (device == "keyboard")
        {
            // Escape serves both Back and Pause here; the pad has B and Start for them.
            g.Frame(step switch
            {
                Step.Press => KeyboardKey.Enter,
                Step.Down => KeyboardKey.Down,
                _ => KeyboardKey.Escape,
            });
            return;
        }
        var pad = step switch
        {
            Step.Press => new PadFrame(A: true),
            Step.Down => new PadFrame(Down: true),
            Step.Back => new PadFrame(B: true),
            _ => new PadFrame(Start: true),
        };
        g.Frame([], pad);
    }

    /// <summary>Menu → JUGAR → pause → resume → game over → Tienda → COMPRAR ESCUDO → VOLVER, by one device alone.</summary>
    private static void PlayThrough(RealGame g, string device)
    {
        Assert.Equal("BotonJugar", g.Focused);
        Do(g, device, Step.Press);
        g.RunUntil(() => g.Scene.BuildIndex == 1);
        g.Run(1);
        Assert.True(g.Shown("MenuJuego/TextoPuntos"));

        Do(g, device, Step.Pause);
        Assert.True(g.Shown("MenuPausa"));
        Assert.Equal(0, g.Host.Clock.TimeScale);
        Assert.Equal("BotonReanudar", g.Focused);
        g.Run(1);
        Do(g, device, Step.Press);
        Assert.False(g.Shown("MenuPausa"));
        Assert.Equal(1, g.Host.Clock.TimeScale);

        // The flag is static, so setting it ends the run without playing on to a loss.
        Menu.finPartida = true; // the ball pops
        g.RunUntil(() => g.Shown("MenuEmergente/Tarjeta/BotonCarrito"));
        Assert.Equal("BotonReiniciar", g.Focused);
        // The card's order is BotonReiniciar, BotonMenu, BotonCarrito, hence two steps down.
        Do(g, device, Step.Down);
        Do(g, device, Step.Down);
        Assert.Equal("BotonCarrito", g.Focused);
        Do(g, device, Step.Press);
        g.RunUntil(() => g.Scene.BuildIndex == 0);
        g.Frame();

        Assert.True(g.Shown("CarritoMenu"));
        // With 610 coins the shield's 500 can be paid, so the buy button takes the focus; with too
        // few it would start on BotonVolverCarrito.
        Assert.Equal("BotonComprarEscudo", g.Focused);
        Do(g, device, Step.Press);
        Assert.Equal("1", g.Reads("Canvas/CarritoMenu/TarjetaEscudo/TextoNumeroEscudos"));
        // 600 + the run's 10 coins, kept whole though the card was left while they were still counting, - 500
        Assert.Equal("110", g.Reads("Canvas/CarritoMenu/TextoMonedas"));
        Do(g, device, Step.Back);
        Assert.False(g.Shown("CarritoMenu"));
        Assert.True(g.Shown("Canvas/MenuPrincipal"));
    }

    [Theory]
    [InlineData("keyboard")]
    [InlineData("gamepad")]
    public void One_device_alone_plays_from_the_menu_to_a_bought_shield(string device)
    {
        using var g = new RealGame(coins: 600);
        PlayThrough(g, device);
        Assert.Equal(1, g.Store.GetInt("escudosrecogidos"));
        Assert.Equal(110, g.Store.GetInt("monedas"));
    }

    [Fact]
    public void In_English_the_same_path_reads_differently_but_logs_and_stores_the_same()
    {
        using var es = new RealGame(coins: 600);
        // Finished before the English game is made: the RealGame constructor resets static game
        // state that both share.
        PlayThrough(es, "keyboard");
        using var en = new RealGame("en", coins: 600);
        PlayThrough(en, "keyboard");

        Assert.Equal("BUY SHIELD", en.Reads("Canvas/CarritoMenu/TarjetaEscudo/BotonComprarEscudo/Texto"));
        Assert.Equal("COMPRAR ESCUDO", es.Reads("Canvas/CarritoMenu/TarjetaEscudo/BotonComprarEscudo/Texto"));
        Assert.Equal(es.Log.Lines, en.Log.Lines);
        Assert.Equal(es.Store.Flushed, en.Store.Flushed);
        Assert.Equal(es.Store.GetInt("monedas"), en.Store.GetInt("monedas"));
    }
}
