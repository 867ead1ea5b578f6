using Vellora.Game;
using Vellora.Host;
using Vellora.Host.Input;
using Vellora.Host.Services;
using Vellora.Host.UI;

namespace Vellora.Game.Tests.Menu;

/// <summary>The shipped menu scene on a headless host, with the paths the tests look at.</summary>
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

    private readonly string dir = Directory.CreateTempSubdirectory("vellora-menu-").FullName;
    private readonly string dataDir = Directory.CreateTempSubdirectory("vellora-data-").FullName;
    private readonly JsonSettingsStore store;
    private readonly GameConfig config;
    private bool loaded;

    public MenuHarness()
    {
        GameState.ResetStatics();
        string scenes = Path.Combine(GameComponents.ContentRoot, "scenes");
        File.Copy(Path.Combine(scenes, "menu.scene.json"), Path.Combine(dir, "menu.scene.json"));
        File.WriteAllText(Path.Combine(dir, "build.json"), "{\"scenes\": [\"menu.scene.json\"]}");
        store = new JsonSettingsStore(dataDir, new MemoryLog());
        config = GameConfig.Load(Path.Combine(GameComponents.ContentRoot, "config.json"));
        Driver = new HeadlessDriver(new SceneFileSource(dir, GameComponents.CreateRegistry()), store);
        typeof(HostServices).GetProperty(nameof(HostServices.Config))!.SetValue(Driver.Host.Services, config); // the headless driver has no config of its own yet
    }

    public HeadlessDriver Driver { get; }
    public ISettingsStore Store => store;
    public InputState Input => Driver.Input;
    public MenuPrincipal Controller => Object(ControllerObject).GetComponent<MenuPrincipal>()!;

    public string Config(string key) => config.Get(key);

    /// <summary>Builds the scene without starting it, so a test can look at or adjust the scene's own values.</summary>
    public void Load()
    {
        Driver.Load(0);
        loaded = true;
    }

    /// <summary>Loads the menu (unless already loaded) and runs its first frame.</summary>
    public void Start()
    {
        if (!loaded) Load();
        Driver.Step();
    }

    /// <summary>Comes back to the menu, as a run's way out does.</summary>
    public void Restart()
    {
        Driver.Load(0);
        Driver.Step();
    }

    public SceneObject Object(string path) =>
        Driver.Scene.FindPath(path) ?? throw new InvalidOperationException($"the menu scene has no \"{path}\"");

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
        GameState.ResetStatics();
        foreach (var d in new[] { dir, dataDir })
            try { Directory.Delete(d, true); } catch (IOException) { }
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameCollection
{
    public const string Name = "game statics";
}
