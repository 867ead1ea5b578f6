using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Vellora.Game;
using Vellora.Host;
using Vellora.Host.Services;
using Vellora.Host.UI;

namespace Vellora.Desktop.Tests;

/// <summary>
/// Coins still counting up on screen when the game goes: the window closed, SIGINT, SIGTERM or SIGHUP, or a
/// SIGKILL right after the award reached the settings file. Each way leaves the whole award stored, once.
/// </summary>
[Collection(WindowCollection.Name)]
public class CoinsKeptTests
{
    private const int SIGHUP = 1, SIGINT = 2, SIGKILL = 9, SIGTERM = 15;
    private const string ShopButton = "Canvas/MenuPrincipal/BotonTienda";
    private const string RewardButton = "Canvas/CarritoMenu/TarjetaVideo/BotonRewardEscudo";

    /// <summary>
    /// The shop opened, then the reward pressed once its video is ready (1.5 s after the menu starts). A
    /// loaded machine can take seconds over its first frames, and a press before the video is ready is
    /// ignored, so the press is tried every half second; those that come while a video runs only queue
    /// another, after the one whose reward the test watches.
    /// </summary>
    private static readonly string[] ShopClicks =
        ["--click", ShopButton + "@0.5", .. Enumerable.Range(0, 20).SelectMany(i => new[] { "--click", string.Create(CultureInfo.InvariantCulture, $"{RewardButton}@{2.5 + i * 0.5}") })];

    /// <summary>Closes the window on the first frame the coins are counting and the label is still behind them.</summary>
    private sealed class CloseMidCount(bool shop) : IWindowDriver
    {
        private GameHost host = null!;
        public string? ShownAtClose { get; private set; }
        public int StoredAtClose { get; private set; }

        public void Loaded(GameHost h) => host = h;

        public void BeforeFrame(GameHost h)
        {
            if (shop && h.CurrentScene is { } menu)
            {
                // as a player would: into the shop, then the reward as soon as its video is ready
                var tienda = menu.FindPath(ShopButton)?.GetComponent<Button>();
                var reward = menu.FindPath(RewardButton)?.GetComponent<Button>();
                if (tienda is { IsClickable: true }) tienda.Click();
                else if (Menu.monedas == 100 && reward is { IsClickable: true }) reward.Click();
            }
            // a run that ends at once with 1239 points, as a pop would end it
            if (!shop && h.CurrentScene?.MainCamera?.GetComponent<Menu>() is { } m && !Menu.finPartida && m.sumandoMonedas == 0)
            {
                Menu.puntosRecogidos = 1239;
                Menu.finPartida = true;
            }
        }

        public bool AfterDrawnFrame()
        {
            var scene = host.CurrentScene!;
            var label = scene.FindPath(shop ? "Canvas/CarritoMenu/TextoMonedas" : "MenuEmergente/Tarjeta/TextoMonedasEmergente")?.GetComponent<Label>();
            bool counting = shop
                ? Menu.monedas == 1600 && label?.Text is { } t && t != "100" && t != "1600"
                : scene.MainCamera?.GetComponent<Menu>() is { sumandoMonedas: 1, puntosTemp: > 0 } m && m.puntosTemp < m.puntosParaMonedas;
            if (!counting) return true;
            ShownAtClose = label?.Text;
            StoredAtClose = host.Settings.GetInt(SettingsKeys.Monedas, -1);
            return false;
        }
    }

    [WindowTheory]
    [InlineData(true, 1600)]   // the shop's rewarded video: 100 + 1500
    [InlineData(false, 224)]   // game over with 1239 points: 100 + 124
    public void The_window_closed_mid_count_leaves_the_whole_award_stored(bool shop, int expected)
    {
        GameState.ResetStatics();
        var dir = Directory.CreateTempSubdirectory("vellora-kept-").FullName;
        File.WriteAllText(Path.Combine(dir, JsonSettingsStore.FileName), """{ "monedas": 100, "record": 99999 }""");
        string[] args = shop
            ? ["--data-dir", dir, "--quit-after", "60"]
            : ["--data-dir", dir, "--scene", "1", "--ads", "off", "--quit-after", "60"];
        var driver = new CloseMidCount(shop);
        var err = new StringWriter();

        int code = new DesktopApp(CommandLine.Parse(args), err, hidden: true, driver: driver).Run();
        GameState.ResetStatics();

        Assert.True(code == 0, err.ToString());
        Assert.True(driver.ShownAtClose != null, "the window closed before the coins were counting\n" + err);
        Assert.NotEqual(expected.ToString(CultureInfo.InvariantCulture), driver.ShownAtClose);
        Assert.Equal(expected, driver.StoredAtClose);
        Assert.Equal(expected, new JsonSettingsStore(dir, new MemoryLog()).GetInt(SettingsKeys.Monedas));
        Directory.Delete(dir, recursive: true);
    }

    [WindowFact]
    public void The_close_button_of_a_running_game_mid_count_leaves_the_whole_award_stored()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var shopDisplay = new OwnDisplay();
        using var overDisplay = new OwnDisplay();
        using var shopApp = new AppCopy { DisplayName = shopDisplay.Name };
        using var overApp = new AppCopy { DisplayName = overDisplay.Name };
        Directory.CreateDirectory(shopApp.Data);
        File.WriteAllText(Path.Combine(shopApp.Data, JsonSettingsStore.FileName), """{ "monedas": 100 }""");

        // what a window manager does when the player clicks the close button, as each count begins
        var shop = Task.Run(() =>
        {
            using var run = shopApp.Start([.. ShopClicks, "--quit-after", "120"]);
            return ClosedWhen(shopApp, run, shopDisplay, "COMPLETADA REWARD");
        });
        var over = Task.Run(() =>
        {
            using var run = overApp.Start("--scene", "1", "--ads", "off", "--seed", "3", "--quit-after", "180");
            return ClosedWhen(overApp, run, overDisplay, "incrementoTemp: ");
        });

        Assert.Equal(1600, shop.Result.coins);
        var (coins, record, shown) = over.Result;
        Assert.True(record >= 10, $"the run scored {record}");
        Assert.Equal((int)Math.Round(record / 10m, MidpointRounding.ToEven), coins);
        Assert.True(shown.Count > 0 && shown[^1] < coins, $"the close came after the count had ended ({string.Join(", ", shown.TakeLast(3))} shown of {coins})");
    }

    /// <summary>The window asked to close once the log shows <paramref name="moment"/>; what was stored then, and what the count had shown.</summary>
    private static (int coins, int record, List<int> shown) ClosedWhen(AppCopy app, AppCopy.Running run, OwnDisplay display, string moment)
    {
        WaitFor(() => LogHas(app, moment), run, $"\"{moment}\" in the log", TimeSpan.FromSeconds(170));
        Assert.True(CloseRequest.Send(display.Name, "Vellora"), "no window titled Vellora on " + display.Name);
        var (code, _, stderr) = run.Wait(TimeSpan.FromSeconds(60));
        Assert.True(code == 0, $"exit {code}\n{stderr}");
        Assert.Contains("window: closed", stderr);
        var store = new JsonSettingsStore(app.Data, new MemoryLog());
        return (store.GetInt(SettingsKeys.Monedas, -1), store.GetInt(SettingsKeys.Record, -1), Shown(app));
    }

    /// <summary>Each balance the game-over card showed while it counted, in order.</summary>
    private static List<int> Shown(AppCopy app) =>
        File.ReadAllLines(Path.Combine(app.Data, FileDebugLog.FileName))
            .Where(l => l.StartsWith("monedasTemp: ", StringComparison.Ordinal))
            .Select(l => int.Parse(l[13..], CultureInfo.InvariantCulture)).ToList();

    [WindowFact]
    public void A_signal_or_a_kill_while_the_shop_counts_a_reward_leaves_it_stored_whole()
    {
        if (!OperatingSystem.IsLinux()) return;
        var ways = new[] { SIGINT, SIGTERM, SIGHUP, SIGKILL };
        var apps = ways.Select(_ => new AppCopy()).ToArray();
        try
        {
            var runs = apps.Select(app =>
            {
                Directory.CreateDirectory(app.Data);
                File.WriteAllText(Path.Combine(app.Data, JsonSettingsStore.FileName), """{ "monedas": 100 }""");
                return app.Start([.. ShopClicks, "--quit-after", "120"]);
            }).ToArray();
            var ends = ways.Select((signal, i) => Task.Run(() =>
            {
                var settings = Path.Combine(apps[i].Data, JsonSettingsStore.FileName);
                if (signal == SIGKILL) WaitFor(() => Stored(settings) == 1600, runs[i], "the reward reached the settings file");
                else WaitFor(() => LogHas(apps[i], "COMPLETADA REWARD"), runs[i], "the reward's count began");
                Assert.Equal(0, kill(runs[i].Process.Id, signal));
                var (code, _, stderr) = runs[i].Wait(TimeSpan.FromSeconds(60));
                if (signal != SIGKILL)
                {
                    Assert.True(code == 0, $"exit {code}\n{stderr}");
                    Assert.Contains("received; saving and closing", stderr);
                }
                return Stored(settings);
            })).ToArray();

            Assert.All(ends, e => Assert.Equal(1600, e.Result));
            foreach (var r in runs) r.Dispose();
        }
        finally
        {
            foreach (var a in apps) a.Dispose();
        }
    }

    [WindowFact]
    public void A_signal_while_the_game_over_card_counts_the_coins_leaves_the_whole_award_stored()
    {
        if (!OperatingSystem.IsLinux()) return;
        var ways = new[] { SIGINT, SIGTERM, SIGHUP };
        // One display each, side by side: a run holds while its window is away, and windows on one display
        // take its focus from each other.
        var displays = new List<OwnDisplay>();
        var apps = new List<AppCopy>();
        try
        {
            foreach (var _ in ways)
            {
                displays.Add(new OwnDisplay());
                apps.Add(new AppCopy { DisplayName = displays[^1].Name });
            }
            // nobody steers: the ball pops some twenty seconds in, and no video means no continue offer
            var ends = ways.Select((signal, i) => Task.Run(() => GameOverEndedBy(apps[i], signal))).ToArray();
            Task.WaitAll(ends);
        }
        finally
        {
            foreach (var a in apps) a.Dispose();
            foreach (var d in displays) d.Dispose();
        }
    }

    private static void GameOverEndedBy(AppCopy app, int signal)
    {
        using var run = app.Start("--scene", "1", "--ads", "off", "--seed", "3", "--quit-after", "180");
        WaitFor(() => LogHas(app, "incrementoTemp: "), run, $"the coins began counting (signal {signal})", TimeSpan.FromSeconds(170));
        Assert.Equal(0, kill(run.Process.Id, signal));
        var (code, _, stderr) = run.Wait(TimeSpan.FromSeconds(60));

        Assert.True(code == 0, $"signal {signal}: exit {code}\n{stderr}");
        Assert.Contains("received; saving and closing", stderr);
        var store = new JsonSettingsStore(app.Data, new MemoryLog());
        int record = store.GetInt(SettingsKeys.Record, -1), coins = store.GetInt(SettingsKeys.Monedas, -1);
        var shown = Shown(app);
        // a first run from no coins: a tenth of its score, the record it set, rounded half to even
        Assert.True(record >= 10, $"signal {signal}: the run scored {record}");
        Assert.Equal((int)Math.Round(record / 10m, MidpointRounding.ToEven), coins);
        Assert.True(shown.Count > 0 && shown[^1] < coins, $"signal {signal}: it came after the count had ended ({string.Join(", ", shown.TakeLast(3))} shown of {coins})");
    }

    [Fact]
    public void A_headless_run_killed_right_after_an_award_reached_the_file_has_that_award_whole()
    {
        if (!OperatingSystem.IsLinux()) return;
        // the same seed plays the same runs: one copy played on shows every balance the awards come to
        using var whole = new AppCopy();
        var (code, _, stderr) = whole.Run("--headless", "--seconds", "900", "--autopilot", "--ads", "off", "--seed", "4");
        Assert.True(code == 0, stderr);
        var balances = File.ReadAllLines(Path.Combine(whole.Data, FileDebugLog.FileName))
            .Where(l => l.StartsWith("monedas: ", StringComparison.Ordinal))
            .Select(l => int.Parse(l[9..], CultureInfo.InvariantCulture)).Distinct().ToList();
        Assert.NotEmpty(balances);

        using var killed = new AppCopy();
        var settings = Path.Combine(killed.Data, JsonSettingsStore.FileName);
        using var run = killed.Start("--headless", "--seconds", "900", "--autopilot", "--ads", "off", "--seed", "4");
        WaitFor(() => Stored(settings) > 0, run, "an award reached the settings file", TimeSpan.FromSeconds(120), pollMs: 1);
        Assert.Equal(0, kill(run.Process.Id, SIGKILL));
        run.Process.WaitForExit();

        Assert.Contains(Stored(settings), balances);
    }

    private static bool LogHas(AppCopy app, string text)
    {
        try
        {
            using var f = new FileStream(Path.Combine(app.Data, FileDebugLog.FileName), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(f).ReadToEnd().Contains(text, StringComparison.Ordinal);
        }
        catch (IOException)
        {
            return false;
        }
    }

    /// <summary>"monedas" as the settings file holds it now (0 while there is none).</summary>
    private static int Stored(string settings)
    {
        try
        {
            if (!File.Exists(settings)) return 0;
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(settings));
            return doc.RootElement.TryGetProperty(SettingsKeys.Monedas, out var v) ? v.GetInt32() : 0;
        }
        catch (Exception ex) when (ex is IOException or System.Text.Json.JsonException)
        {
            return 0; // mid-rename
        }
    }

    private static void WaitFor(Func<bool> condition, AppCopy.Running run, string what, TimeSpan? limit = null, int pollMs = 20)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (run.Process.HasExited) Assert.Fail($"the game ended before {what}: {run.Wait(TimeSpan.FromSeconds(1))}");
            if (clock.Elapsed > (limit ?? TimeSpan.FromSeconds(90))) Assert.Fail($"{what}: not within {clock.Elapsed.TotalSeconds:0} s");
            Thread.Sleep(pollMs);
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
