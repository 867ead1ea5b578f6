using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Vellora.Host;
using Vellora.Host.Input;
using Vellora.Host.Services;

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
        var driver = new HeadlessDriver(scenes, settings, o.Seed ?? 1, echo);
        driver.Ads.SetReady("video", o.AdsOn);
        driver.Ads.SetReady("rewardedVideo", o.AdsOn);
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
        float dt = HeadlessDriver.DefaultDelta;
        int frames = (int)MathF.Ceiling(o.Seconds!.Value / dt - 1e-4f);
        try
        {
            for (int f = 0; f < frames; f++)
            {
                double t = f * (double)dt;
                clicks.Run(driver.Host.CurrentScene, t);
                if (o.Autopilot) Autopilot(driver.Input, t);
                driver.Step(1, dt);
            }
        }
        catch (SceneLoadException ex)
        {
            stderr.WriteLine($"vellora: a scene switch failed:\n{ex.Message}");
            return 1;
        }
        settings?.Flush();
        stdout.WriteLine(Summary(driver.Host, frames, frames * dt));
        return 0;
    }

    /// <summary>Leans left and right and holds each half in turn, so both control modes move.</summary>
    private static void Autopilot(InputState input, double t)
    {
        float x = MathF.Sin((float)t * 1.3f) * 0.7f;
        input.Acceleration = new System.Numerics.Vector3(x, -MathF.Sqrt(1 - x * x), 0);
        input.ClearTouches();
        int side = (int)(t / 1.5) % 2 == 0 ? -1 : 1;
        var pos = InputMapper.KeyTouchPosition(side, new System.Numerics.Vector2(input.ScreenWidth, input.ScreenHeight));
        input.AddTouch(new Touch(0, pos, TouchPhase.Stationary));
    }

    public static string Summary(GameHost host, int frames, float seconds)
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
            WriteMenuStatics(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>The run's shared statics, whichever the game has.</summary>
    private static void WriteMenuStatics(Utf8JsonWriter w)
    {
        var menu = typeof(Vellora.Game.GameComponents).Assembly.GetType("Vellora.Game.Menu");
        if (menu is null) return;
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
