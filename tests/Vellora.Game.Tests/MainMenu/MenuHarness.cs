using Vellora.Host.Testing;
using Vellora.Host;
using Vellora.Host.Input;
using Vellora.Host.Services;
using Vellora.Host.UI;

namespace Vellora.Game.Tests.MainMenu;

/// <summary>
/// The shipped menu scene on the game fixture, with the real settings file in a scratch folder (so a test
/// can tell what reached the disk) and the paths the tests look at.
/// </summary>
internal sealed class MenuHarness : IDisposable
{
    public const string ControllerObject = "Main Camera";
    public const string TiltMark = "Canvas/Configuracion/BotonAcelerometro/SeleccionAcelerometro";
    public const string TouchMark = "Canvas/Configuracion/BotonTactil/SeleccionTactil";
    public const string RecordLabel = "Canvas/MenuPrincipal/TextoNumeroRecord";
    public const string ShareButton = "Canvas/MenuPrincipal/BotonCompartir";
    public const string CoinLabel = "Canvas/CarritoMenu/TextoMonedas";
    public const string RewardButton = "Canvas/CarritoMenu/TarjetaVideo/BotonRewardEscudo";
    public const string NotAvailable = "Canvas/CarritoMenu/TarjetaVideo/TextoNoDisponible";
    public const string BuyButton = "Canvas/CarritoMenu/TarjetaEscudo/BotonComprarEscudo";
    public const string ShieldObject = "Canvas/CarritoMenu/TarjetaEscudo/ObjetoEscudo";
    public const string ShieldCount = "Canvas/CarritoMenu/TarjetaEscudo/TextoNumeroEscudos";

    private readonly string dataDir = Directory.CreateTempSubdirectory("vellora-menu-").FullName;
    private readonly GameFixture game;
    private bool loaded;

    public MenuHarness()
    {
        Store = new JsonSettingsStore(dataDir, new MemoryLog());
        game = new GameFixture(Store);
    }

    public ISettingsStore Store { get; }
    public HeadlessDriver Driver => game.Driver;
    public InputState Input => game.Input;
    public MenuPrincipal Controller => Object(ControllerObject).GetComponent<MenuPrincipal>()!;

    public string Config(string key) => game.Config.Get(key);

    /// <summary>Builds the menu without starting it, so a test can look at or adjust the scene's own values.</summary>
    public void Load()
    {
        game.Load(GameFixture.MenuScene);
        loaded = true;
    }

    /// <summary>Loads the menu (unless already loaded) and runs its first frame.</summary>
    public void Start()
    {
        if (!loaded) Load();
        game.Step();
    }

    /// <summary>Comes back to the menu, as a run's way out does.</summary>
    public void Restart()
    {
        game.Load(GameFixture.MenuScene);
        game.Step();
    }

    public SceneObject Object(string path) =>
        Driver.Scene.FindPath(path) ?? throw new InvalidOperationException($"the scene has no \"{path}\"");

    public string Text(string path) => Object(path).GetComponent<Label>()!.Text;
    public Button Button(string path) => Object(path).GetComponent<Button>()!;
    public bool IsVisible(string path) => UiTree.IsShown(Object(path));

    /// <summary>Presses a button the way a player's click does; fails the test when it is not clickable.</summary>
    public void Click(string path)
    {
        if (!TryClick(path)) throw new InvalidOperationException($"\"{path}\" cannot be clicked now");
    }

    public bool TryClick(string path) => Button(path).Click();

    /// <summary>What settings.json holds under a key, read afresh from the file (null when absent).</summary>
    public int? StoredOnDisk(string key)
    {
        var enDisco = new JsonSettingsStore(dataDir, new MemoryLog());
        return enDisco.HasKey(key) ? enDisco.GetInt(key) : null;
    }

    public void Dispose()
    {
        game.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
