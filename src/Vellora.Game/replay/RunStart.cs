using Vellora.Host.Services;
namespace Vellora.Game;

/// <summary>The shared statics and the stored values a run starts from: together with the seed they decide it.</summary>
public readonly record struct RunStart(
    int Puntos, bool FinPartida, int PuntosRecogidos, int EscudosRecogidos, int ImanesRecogidos, int Monedas,
    bool SumandoEstrella, bool SumandoEscudo, bool SumandoGema, bool EscudoActivado, float Contador, bool VoyALaTienda,
    int ModoControl, int?[] Stored)
{
    /// <summary>The store keys a run reads, in the order of <see cref="Stored"/>.</summary>
    public static readonly string[] StoredKeys =
        [SettingsKeys.Record, SettingsKeys.Monedas, SettingsKeys.EscudosRecogidos, SettingsKeys.ModoControl];

    public static RunStart Capture(ISettingsStore store)
    {
        var stored = new int?[StoredKeys.Length];
        for (int i = 0; i < stored.Length; i++)
            stored[i] = store.HasKey(StoredKeys[i]) ? store.GetInt(StoredKeys[i]) : null;
        return new RunStart(Menu.puntos, Menu.finPartida, Menu.puntosRecogidos, Menu.escudosRecogidos, Menu.imanesRecogidos,
            Menu.monedas, Menu.sumandoEstrella, Menu.sumandoEscudo, Menu.sumandoGema, Menu.escudoActivado, Menu.contador,
            Menu.voyALaTienda, MenuPrincipal.modoControl, stored);
    }

    /// <summary>Puts the statics back as the run found them.</summary>
    public void Apply()
    {
        Menu.puntos = Puntos;
        Menu.finPartida = FinPartida;
        Menu.puntosRecogidos = PuntosRecogidos;
        Menu.escudosRecogidos = EscudosRecogidos;
        Menu.imanesRecogidos = ImanesRecogidos;
        Menu.monedas = Monedas;
        Menu.sumandoEstrella = SumandoEstrella;
        Menu.sumandoEscudo = SumandoEscudo;
        Menu.sumandoGema = SumandoGema;
        Menu.escudoActivado = EscudoActivado;
        Menu.contador = Contador;
        Menu.voyALaTienda = VoyALaTienda;
        MenuPrincipal.modoControl = ModoControl;
    }

    /// <summary>A store in memory holding what the run's store held, so a replay never writes the real one.</summary>
    public ReplaySettingsStore StoreCopy()
    {
        var store = new ReplaySettingsStore();
        for (int i = 0; i < StoredKeys.Length; i++)
            if (Stored[i] is { } v) store.SetInt(StoredKeys[i], v);
        return store;
    }

    /// <summary>The coin balance the run's controller loads when it starts.</summary>
    public int StoredCoins => Stored[1] ?? 0;
}
