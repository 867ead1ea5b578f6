using Raylib_cs;
using Vellora.Game;
using Vellora.Host;
using Vellora.Host.Services;
using Vellora.Host.Testing;
using Vellora.Host.UI;

namespace Vellora.Desktop.Tests;

/// <summary>
/// The shipped scenes on a fixed clock with the desktop's own pieces: its settings section and preferences,
/// the texts table, the focus and the key and pad mapping. Each frame takes the keys and pad buttons that went
/// down in it, as the window reads them.
/// </summary>
internal sealed class RealGame : IDisposable
{
    public const float Dt = 1f / 60f;
    private readonly List<NavAction> actions = new();

    public RealGame(string language = "es", int coins = 0)
    {
        GameState.ResetStatics();
        DataDir = Directory.CreateTempSubdirectory("vellora-screens-").FullName;
        Prefs = new DesktopPrefs { Language = language };
        Texts = UiTexts.Load(Path.Combine(GameComponents.ContentRoot, "texts.json"));
        Texts.SetLanguage(language);
        Section = new DesktopSettings(Prefs);
        Keys.Controls = Prefs.Controls;
        Section.Changed += _ =>
        {
            Texts.SetLanguage(Prefs.Language);
            Prefs.Save(DataDir, Log.Log);
        };
        if (coins > 0) Store.SetInt("monedas", coins);
        Host = new GameHost(new HostServices
        {
            Settings = Store,
            Log = Log,
            Ads = Ads,
            Texts = Texts,
            FrontEndSettings = Section,
            Config = GameConfig.Load(Path.Combine(GameComponents.ContentRoot, "config.json")),
        }, new SceneFileSource(Path.Combine(GameComponents.ContentRoot, "scenes"), GameComponents.CreateRegistry()));
        Host.LoadSceneNow(0);
        Frame();
    }

    public string DataDir { get; }
    public DesktopPrefs Prefs { get; }
    public DesktopSettings Section { get; }
    public UiTexts Texts { get; }
    public MemorySettingsStore Store { get; } = new();
    public MemoryLog Log { get; } = new();
    public ScriptedAdvertising Ads { get; } = new();
    public GameHost Host { get; }
    public UiFocus Focus { get; } = new();
    public NavKeys Keys { get; } = new();

    public Scene Scene => Host.CurrentScene!;

    public void Frame(params KeyboardKey[] keys) => Frame(keys, default);

    public void Frame(IReadOnlyList<KeyboardKey> keys, PadFrame pad, float dt = Dt)
    {
        Focus.Refresh(Scene);
        Section.Tick(Host.Clock.RealTime);
        if (!Section.Take(keys, pad.Pressed))
        {
            Keys.Map(keys, false, pad, dt, actions);
            NavKeys.Apply(actions, Focus, Scene);
        }
        Host.RunFrame(dt);
        Host.Input.BeginFill();
        Focus.Refresh(Scene);
    }

    public void Run(float seconds)
    {
        for (float t = 0; t < seconds; t += Dt) Frame();
    }

    /// <summary>Frames until the condition holds (a sequence's wait, a scene switch).</summary>
    public void RunUntil(Func<bool> condition, float maxSeconds = 30)
    {
        for (float t = 0; t < maxSeconds; t += Dt)
        {
            if (condition()) return;
            Frame();
        }
        throw new TimeoutException("the screen never got there");
    }

    public SceneObject Find(string path) => Scene.Find(path) ?? throw new InvalidOperationException($"no object \"{path}\"");

    public bool Shown(string path) => UiTree.IsShown(Find(path));

    /// <summary>What a label reads on screen, in the player's language.</summary>
    public string Reads(string path) => Texts.Show(Find(path).GetComponent<Label>()!.Text);

    /// <summary>The focus order, by object name.</summary>
    public string[] Order()
    {
        var names = new string[Focus.Count];
        for (int i = 0; i < names.Length; i++) names[i] = Focus[i].SceneObject.Name;
        return names;
    }

    public string? Focused => Focus.Focused?.SceneObject.Name;

    /// <summary>Every label the player can see now, as it reads.</summary>
    public List<(string path, string text)> VisibleLabels()
    {
        var all = new List<(string, string)>();
        foreach (var c in Scene.ComponentsInOrder)
            if (c is Label { Enabled: true } l && l.Text.Length > 0 && UiTree.IsShown(l.SceneObject))
                all.Add((l.SceneObject.Path, Texts.Show(l.Text)));
        return all;
    }

    public void Dispose()
    {
        GameState.ResetStatics();
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
    }
}
