/*
 * Drives the main menu scene through `MenuHarness`: a test seeds the store or the `Menu` statics,
 * calls `Start` to run the first frame, clicks buttons by path and checks what is visible, stored
 * or requested from the host. Seeding has to come before `Start`, because the first frame loads
 * the stored values and picks the opening page. Links, play and quit act a moment after the click,
 * so those tests check that nothing has happened yet and then run 0.3 seconds.
 */
using Vellora.Host.Media;
using Vellora.Host.Services;

namespace Vellora.Game.Tests.MainMenu;

/// <summary>The main menu's pages, control mode, links and quitting, on the shipped menu scene.</summary>
public sealed class MenuPrincipalTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each one gets its own scene
    /// and scratch settings folder; `Dispose` removes them. The `Menu` and `MenuPrincipal` values
    /// are static and do not belong to the harness.
    /// </summary>
    private readonly MenuHarness m = new();

    public void Dispose() => m.Dispose();

    [Fact]
    public void First_launch_shows_tilt_hides_share_and_loads_nothing()
    {
        Menu.monedas = 77; // stored values win over whatever the statics held
        Menu.escudosRecogidos = 3;
        m.Load();
        // Read between `Load` and `Start`, while the label still holds the scene's own text. With
        // no record stored the first frame must leave it as it is.
        string recordDeLaEscena = m.Text(MenuHarness.RecordLabel);

        m.Start();

        // With nothing stored the mode falls back to 1, which is tilt.
        Assert.Equal(1, MenuPrincipal.modoControl);
        Assert.True(m.Object(MenuHarness.TiltMark).ActiveSelf);
        Assert.False(m.Object(MenuHarness.TouchMark).ActiveSelf);
        Assert.False(m.Object(MenuHarness.ShareButton).ActiveSelf);
        Assert.Equal(recordDeLaEscena, m.Text(MenuHarness.RecordLabel));
        // The 77 coins and 3 shields set above are replaced by 0, since the store has neither key.
        Assert.Equal(0, Menu.monedas);
        Assert.Equal(0, Menu.escudosRecogidos);

        Assert.True(m.IsVisible("Canvas/MenuPrincipal"));
        Assert.False(m.IsVisible("Canvas/Configuracion"));
        Assert.False(m.IsVisible("Canvas/InfoJuego"));
        Assert.False(m.IsVisible("Canvas/CarritoMenu"));
        Assert.Equal("500", m.Text("Canvas/CarritoMenu/TarjetaEscudo/TextoPrecioEscudo"));

        Assert.Equal(1, m.Driver.Ads.InitializeCount);
        Assert.Equal(m.Config("adsGameId"), m.Driver.Ads.GameId);
        Assert.True(m.Driver.Ads.TestMode);
        Assert.Equal(ScreenSleep.SystemSetting, m.Driver.App.ScreenSleep);
        Assert.Equal(0, m.Driver.Host.ErrorCount);
    }

    /// <summary>
    /// Mode 2 moves the mark to touch. Mode 7 is kept as the current mode although it matches
    /// neither button, so the marks stay as the scene has them: tilt on, touch off.
    /// </summary>
    [Theory]
    [InlineData(2, false, true)]
    [InlineData(7, true, false)] // neither mark reacts: the scene's own marks stay
    public void Stored_control_mode_is_loaded_and_marked(int guardado, bool tilt, bool touch)
    {
        m.Store.SetInt(SettingsKeys.ModoControl, guardado);

        m.Start();

        Assert.Equal(guardado, MenuPrincipal.modoControl);
        Assert.Equal(tilt, m.Object(MenuHarness.TiltMark).ActiveSelf);
        Assert.Equal(touch, m.Object(MenuHarness.TouchMark).ActiveSelf);
    }

    [Fact]
    public void Toggling_twice_keeps_the_last_mode_and_only_Volver_writes_it_to_disk()
    {
        m.Start();
        m.Click("Canvas/MenuPrincipal/BotonConfiguracion");
        Assert.True(m.IsVisible("Canvas/Configuracion"));
        Assert.False(m.IsVisible("Canvas/MenuPrincipal"));

        m.Click("Canvas/Configuracion/BotonAcelerometro");
        m.Click("Canvas/Configuracion/BotonTactil");

        Assert.Equal(2, MenuPrincipal.modoControl);
        Assert.False(m.Object(MenuHarness.TiltMark).ActiveSelf);
        Assert.True(m.Object(MenuHarness.TouchMark).ActiveSelf);
        // The choice is already in the store's memory at this point, but not in the file.
        // `StoredOnDisk` opens a second store on the same folder, so it sees just what was saved,
        // and null means the key is absent.
        Assert.Equal(2, m.Store.GetInt(SettingsKeys.ModoControl, 0));
        Assert.Equal(["modo control: 1", "modo control: 2"], m.Driver.Log.StartingWith("modo control: "));
        Assert.Null(m.StoredOnDisk(SettingsKeys.ModoControl));

        // Going back is what saves the store, so leaving this page by another route would need its
        // own save.
        m.Click("Canvas/Configuracion/BotonVolver");

        Assert.Equal(2, m.StoredOnDisk(SettingsKeys.ModoControl));
        Assert.True(m.IsVisible("Canvas/MenuPrincipal"));
        Assert.False(m.IsVisible("Canvas/Configuracion"));
    }

    /// <summary>
    /// The columns are the button's name on the main page, the page's name under Canvas, and the
    /// full path of the button that leads back.
    /// </summary>
    [Theory]
    [InlineData("BotonInfo", "InfoJuego", "Canvas/InfoJuego/BotonVolver")]
    [InlineData("BotonTienda", "CarritoMenu", "Canvas/CarritoMenu/BotonVolverCarrito")]
    public void A_page_opens_from_the_main_page_and_comes_back(string boton, string pagina, string volver)
    {
        m.Start();
        var click = m.Object(MenuHarness.ControllerObject).GetComponent<SoundSource>()!;

        m.Click("Canvas/MenuPrincipal/" + boton);
        Assert.True(click.IsPlaying);
        Assert.True(m.IsVisible("Canvas/" + pagina));
        Assert.False(m.IsVisible("Canvas/MenuPrincipal"));

        m.Click(volver);
        Assert.False(m.IsVisible("Canvas/" + pagina));
        Assert.True(m.IsVisible("Canvas/MenuPrincipal"));
    }

    [Fact]
    public void Arriving_for_the_shop_opens_it_without_a_click_and_clears_the_request()
    {
        // 820 covers the price of 500, so the buy button must be on as soon as the page opens.
        m.Store.SetInt(SettingsKeys.Monedas, 820);
        // This static flag is how another scene asks for the shop. The menu's first frame reads it
        // and must reset it, or later visits would open the shop too.
        Menu.voyALaTienda = true;

        m.Start();

        Assert.True(m.IsVisible("Canvas/CarritoMenu"));
        Assert.False(m.IsVisible("Canvas/MenuPrincipal"));
        Assert.False(Menu.voyALaTienda);
        Assert.Equal("820", m.Text(MenuHarness.CoinLabel));
        Assert.True(m.Button(MenuHarness.BuyButton).interactable);
        // The click sound stays silent because the page was opened by the flag and not by a
        // button.
        Assert.False(m.Object(MenuHarness.ControllerObject).GetComponent<SoundSource>()!.IsPlaying);

        // the next visit starts on the main page again
        m.Restart();
        Assert.True(m.IsVisible("Canvas/MenuPrincipal"));
        Assert.False(m.IsVisible("Canvas/CarritoMenu"));
    }

    [Theory]
    [InlineData("BotonMasJuegos", "moreGamesUrl")]
    [InlineData("BotonPrivacidad", "privacyUrl")]
    public void Links_open_their_configured_page_after_the_click(string boton, string clave)
    {
        m.Start();

        m.Click("Canvas/MenuPrincipal/" + boton);
        // Checked without stepping a frame, so an address opened directly by the click handler
        // would fail here.
        Assert.Empty(m.Driver.App.OpenedUrls); // the click is heard first
        m.Driver.RunSeconds(0.3f);

        string url = Assert.Single(m.Driver.App.OpenedUrls);
        Assert.Equal(m.Config(clave), url);
        Assert.StartsWith("https://", url);
    }

    [Fact]
    public void Jugar_switches_to_the_game_scene_after_the_click()
    {
        m.Start();

        m.Click("Canvas/MenuPrincipal/BotonJugar");
        m.Driver.Step();
        // One frame after the click the menu must still be the current scene; the switch has to
        // come within the next 0.3 seconds.
        Assert.Equal(GameFixture.MenuScene, m.Driver.Scene.BuildIndex);
        m.Driver.RunSeconds(0.3f);

        Assert.Equal(GameFixture.GameScene, m.Driver.Scene.BuildIndex);
        Assert.Equal(0, m.Driver.Host.ErrorCount);
    }

    [Fact]
    public void Salir_quits_through_the_application_after_the_click()
    {
        m.Start();

        m.Click("Canvas/MenuPrincipal/BotonSalir");
        Assert.False(m.Driver.App.QuitRequested);
        m.Driver.RunSeconds(0.3f);

        Assert.True(m.Driver.App.QuitRequested);
    }
}
