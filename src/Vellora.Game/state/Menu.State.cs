namespace Vellora.Game;

// The state every room shares. These live as long as the process, survive scene switches and are
// cleared only by the leaving sequences (GameState.ClearRun); no code runs at class initialisation.
public partial class Menu
{
    /// <summary>Score of the current run: height score plus <see cref="puntosRecogidos"/>.</summary>
    public static int puntos;
    /// <summary>True from the pop until a revive or until the run is left.</summary>
    public static bool finPartida;
    public static int puntosRecogidos;
    /// <summary>Shield stock, mirrored under "escudosrecogidos".</summary>
    public static int escudosRecogidos;
    /// <summary>Magnet stock; nothing hands out magnets, so it stays 0.</summary>
    public static int imanesRecogidos;
    /// <summary>Coin balance, mirrored under "monedas".</summary>
    public static int monedas;
    /// <summary>Lock of the seahorse, pearl shell and starfish pickups.</summary>
    public static bool sumandoEstrella;
    public static bool sumandoEscudo;
    public static bool sumandoGema;
    /// <summary>A shield or the revive protection is running.</summary>
    public static bool escudoActivado;
    /// <summary>Game seconds spent in the game scene since the last advertisement.</summary>
    public static float contador;
    /// <summary>Asks the main menu to open its shop page after the scene switch.</summary>
    public static bool voyALaTienda;
}
