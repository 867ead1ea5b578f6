using Vellora.Game;

namespace Vellora.Desktop;

/// <summary>
/// What the window draws with, and the screens it draws itself: fonts and sprites, the world's and the UI's
/// renderers, the system overlays, the toasts and the replay viewer.
/// </summary>
internal sealed class WindowScreens : IDisposable
{
    private readonly SpriteSheet sprites;

    public WindowScreens(WindowServices services, DesktopOptions options, Action<string> log)
    {
        var texts = services.Host.Services.Texts;
        Fonts = new FontBook(Path.Combine(GameComponents.ContentRoot, "fonts"), log);
        sprites = new SpriteSheet(Path.Combine(GameComponents.ContentRoot, "sprites"), log);
        GameWindow.SetIcon();
        World = new WorldRenderer(Fonts, sprites, log, msaa: options.Msaa, quality: services.Prefs.Quality);
        Ui = new UiRenderer(Fonts, log, texts);
        Overlay = new OverlayScreen(new Overlays(Fonts, texts), services.Ads, services.Share, services.Audio);
        Toast = new ToastScreen(Fonts);
        Drawer = new FrameDrawer(World, Ui, options, log);
        Replays = new ReplayViewer(services.Library, services.Host, services.Prefs, new ReplayAudio(services.Audio), Toast, texts);
        services.RunSaved = Replays.RunSaved;
        services.Host.Services.FrontEnd.Set<IRunShelf>(Replays);
        // with no server set the menu's online parts stay hidden
        if (services.Online is { } online) services.Host.Services.FrontEnd.Set<IOnlineBoard>(new OnlineBoard(online, Replays, log));
    }

    public FontBook Fonts { get; }
    public WorldRenderer World { get; }
    public UiRenderer Ui { get; }
    public OverlayScreen Overlay { get; }
    public ToastScreen Toast { get; }
    public FrameDrawer Drawer { get; }
    public ReplayViewer Replays { get; }

    public void Dispose()
    {
        World.Dispose();
        sprites.Dispose();
        Fonts.Dispose();
    }
}
