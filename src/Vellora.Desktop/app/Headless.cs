using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Vellora.Game;
using Vellora.Host;
using Vellora.Host.Services;
using Vellora.Host.Testing;

namespace Vellora.Desktop;

/// <summary>--headless: the real loop without a window at 1/60 s a frame, then one JSON summary line.</summary>
public static class Headless
{
    public static int Run(DesktopOptions o, TextWriter stdout, TextWriter stderr, ISceneSource? scenesOverride = null)
    {
        var echo = new FileDebugLog(null, stderr);
        ISceneSource scenes;
        try
        {
            scenes = scenesOverride ?? GameScenes.Create(echo.Log);
        }
        catch (SceneLoadException ex)
        {
            stderr.WriteLine($"vellora: the scenes cannot be loaded:\n{ex.Message}");
            return 1;
        }
        if (o.Scene >= scenes.Count)
        {
            stderr.WriteLine($"vellora: --scene {o.Scene}: the build lists {scenes.Count} scene(s), 0 to {scenes.Count - 1}");
            return 2;
        }

        // without --data-dir a headless run keeps its settings in memory, so trying things never touches a real save
        ISettingsStore? settings = null;
        if (o.DataDir != null)
        {
            try { settings = new JsonSettingsStore(DataDirectory.Resolve(o.DataDir), echo); }
            catch (IOException ex) { stderr.WriteLine($"vellora: {ex.Message}"); return 1; }
        }
        GameConfig config;
        try
        {
            var path = Path.Combine(GameComponents.ContentRoot, "config.json");
            config = File.Exists(path) ? GameConfig.Load(path) : GameConfig.Empty;
        }
        catch (InvalidDataException ex)
        {
            stderr.WriteLine($"vellora: {ex.Message}");
            return 1;
        }
        var driver = new HeadlessDriver(scenes, settings, o.Seed ?? 1, echo, config);
        foreach (var placement in SceneContract.AdPlacements) driver.Ads.SetReady(placement, o.AdsOn);
        try
        {
            driver.Load(o.Scene);
        }
        catch (SceneLoadException ex)
        {
            stderr.WriteLine($"vellora: scene {o.Scene} cannot be loaded:\n{ex.Message}");
            return 1;
        }

        var clicks = new ScriptedClicks(o.Clicks, driver.Log);
        // the autopilot leaves alone what would end the run or leave the game
        var pilot = o.Autopilot ? new Autopilot(driver, o.Seed ?? 1, SceneContract.AdPlacements, SceneContract.LeavingButtons) : null;
        float dt = HeadlessDriver.DefaultDelta;
        int frames = (int)MathF.Ceiling(o.Seconds!.Value / dt - 1e-4f);
        int ran = 0;
        try
        {
            for (; ran < frames && !driver.App.QuitRequested; ran++)
            {
                clicks.Run(driver.Host.CurrentScene, ran * (double)dt);
                pilot?.BeforeFrame();
                driver.Step(1, dt);
            }
        }
        catch (SceneLoadException ex)
        {
            stderr.WriteLine($"vellora: a scene switch failed:\n{ex.Message}");
            return 1;
        }
        settings?.Flush();
        stdout.WriteLine(Summary(driver.Host, ran, ran * dt, driver.App.QuitRequested));
        return 0;
    }

    public static string Summary(GameHost host, int frames, float seconds, bool quit = false)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("scene", host.CurrentScene?.Name);
            w.WriteNumber("frames", frames);
            w.WriteNumber("seconds", Math.Round(seconds, 4));
            if (host.CurrentScene?.MainCamera is { } cam) w.WriteNumber("cameraY", Math.Round(cam.Transform.Position.Y, 4));
            else w.WriteNull("cameraY");
            w.WriteNumber("errors", host.ErrorCount);
            if (quit) w.WriteBoolean("quit", true);
            WriteMenuStatics(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>The run's shared statics, whichever the game has.</summary>
    private static void WriteMenuStatics(Utf8JsonWriter w)
    {
        var menu = typeof(Menu);
        w.WriteStartObject("menu");
        foreach (var f in menu.GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (f.IsLiteral) continue;
            switch (f.GetValue(null))
            {
                case bool b: w.WriteBoolean(f.Name, b); break;
                case int i: w.WriteNumber(f.Name, i); break;
                case float x when float.IsFinite(x): w.WriteNumber(f.Name, Math.Round(x, 4)); break;
                case double d when double.IsFinite(d): w.WriteNumber(f.Name, Math.Round(d, 4)); break;
                case string s: w.WriteString(f.Name, s); break;
            }
        }
        w.WriteEndObject();
    }
}
