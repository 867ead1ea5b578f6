using Molvex;
using Vellora.Host;

namespace Vellora.Game;

/// <summary>
/// The one table of what the game's scene files may name: every component type, room by room, and every
/// sound clip with its length.
/// </summary>
public static class GameComponents
{
    /// <summary>Where the shipped content (scenes, config, fonts, pictures) sits: beside the binaries, or in a
    /// macOS bundle's Contents/Resources, since Contents/MacOS is for code alone.</summary>
    public static string ContentRoot => ContentRootFor(AppContext.BaseDirectory);

    public static string ContentRootFor(string programFolder)
    {
        var beside = Path.Combine(programFolder, "content");
        var folder = new DirectoryInfo(Path.TrimEndingDirectorySeparator(programFolder));
        if (folder is { Name: "MacOS", Parent: { Name: "Contents" } contents } && !Directory.Exists(beside))
            return Path.Combine(contents.FullName, "Resources", "content");
        return beside;
    }

    public static ComponentRegistry CreateRegistry()
    {
        var r = ComponentRegistry.WithHostTypes();

        // run
        r.Register<Menu>();
        r.Register<EtiquetaCuentaAtrasEscudo>();
        r.Register<CelebracionRecord>();
        r.Register<SonidosPartida>();

        // ball
        r.Register<MovimientoBola>();
        r.Register<MovimientoCamara>();

        // soft body, its authoring data and developer tools
        r.Register<PhysXMassSpringModel>();
        r.Register<PhysXMeshUpdater>();
        r.Register<VolumePressure>();
        r.Register<TetMesh>();
        r.Register<RaycastDragger>();
        r.Register<ExtendedFlycam>();

        // world: platforms, enemies, scenery movers, floating texts
        r.Register<ControlDePlataformas>();
        r.Register<MovimientoEnemigo>();
        r.Register<DificultadPorAltura>();
        r.Register<AutoDestruir>();
        r.Register<MovimientoParedesFuera>();
        r.Register<MovimientoPinchos>();
        r.Register<PingPongMove>();
        r.Register<PuntosEmergentes>();
        r.Register<AvisoNarval>();
        r.Register<VisitaABolaQuieta>();

        // pickups
        r.Register<CaballitoDeMar>();
        r.Register<ConchaPerla>();
        r.Register<EstrellaDeMar>();
        r.Register<Gema>();
        r.Register<Escudo>();
        r.Register<AnimacionEscudoReward>();
        r.Register<FormaDeRecogible>();

        // menu
        r.Register<MenuPrincipal>();

        // replays: the ghost of the best run, the history page
        r.Register<Fantasma>();
        r.Register<HistorialPartidas>();
        r.Register<TablaDelDia>();
        r.Register<TablaFinDiaria>();

        // "is playing" lasts these lengths with or without a sound device; the desktop synthesizes each to fit
        r.Clips.Register("click", 0.08f);
        r.Clips.Register("pop", 0.25f);
        r.Clips.Register("explosion", 0.9f);
        r.Clips.Register("shield", 8.5f);
        r.Clips.Register("shieldup", 0.4f);
        r.Clips.Register("coin", 2.1f);
        r.Clips.Register("chime", 0.5f);
        // the moments around a game over
        r.Clips.Register("offer", 0.7f);
        r.Clips.Register("tick", 0.14f);
        r.Clips.Register("videostart", 0.55f);
        r.Clips.Register("videoend", 0.8f);
        r.Clips.Register("revive", 3.85f);
        r.Clips.Register("gameover", 1.4f);
        r.Clips.Register("record", 1.8f);
        return r;
    }
}
