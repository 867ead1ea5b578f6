using System.Globalization;
using Vellora.Host;
using Vellora.Host.Rendering;
using Vellora.Host.UI;

namespace Vellora.Game;

/// <summary>
/// The day's board under the end card of a daily run: the top ten as they last arrived and where this run
/// places among them, with what is still to come (it is sent, and verified, once the player leaves the card).
/// The board is the server's, not the run's: its objects carry <see cref="Etiqueta"/>, which the run's state hash
/// leaves out, and a replay (no server, no daily button) never shows it. With no server set nothing here shows.
/// </summary>
public sealed class TablaFinDiaria : Component
{
    public const string Etiqueta = "EnLinea";
    public const int Filas = 10;

    /// <summary>The end card's layer: the board shows with it.</summary>
    public Panel menuEmergente = null!;
    /// <summary>The card itself, moved up to make room for the board.</summary>
    public UIRect tarjeta = null!;
    public Panel panel = null!;
    public SceneObject lista = null!;
    /// <summary>Said in place of the rows while there are none.</summary>
    public Label textoVacio = null!;
    public Label textoPuesto = null!;
    public Label textoEstado = null!;
    public float alturaFila = 38;
    public float tamanoLetra = 30;
    /// <summary>Between the card and the board.</summary>
    public float separacion = 20;
    /// <summary>Kept clear above the card: the new-record banner stands over its top edge.</summary>
    public float margenArriba = 90;
    public Color colorTexto = Color.White;
    public Color colorPropio = new(1f, 0.85f, 0.4f);

    private readonly List<Label[]> filas = new();
    private bool diario;
    private bool puesta;
    private BoardView? mostrada;
    private bool alcanzable;
    private Menu? menu;

    private IOnlineBoard? Tablero => Host.Services.FrontEnd.Get<IOnlineBoard>();

    public override void OnStart()
    {
        // asked by the daily button right before this scene loaded; a restart from here is an ordinary run
        diario = DailyRun.TakeAsk();
        panel.shown = false;
    }

    public override void OnFrameTick()
    {
        var t = Tablero;
        if (!diario || t is null || !menuEmergente.shown)
        {
            if (panel.shown) panel.shown = false;
            return;
        }
        if (!puesta) Poner(t);
        panel.shown = true;
        // the labels change only when something new arrived
        if (ReferenceEquals(t.Today, mostrada) && t.Reachable == alcanzable) return;
        Mostrar(t);
    }

    private void Poner(IOnlineBoard t)
    {
        puesta = true;
        // the card goes up until it ends above the board, its banner still on the screen
        var card = tarjeta.Resolve();
        float tope = panel.SceneObject.GetComponent<UIRect>()!.Resolve().Y - separacion;
        float subir = Math.Clamp(card.Y + card.Height - tope, 0, Math.Max(0, card.Y - margenArriba));
        tarjeta.offsetMin.Y -= subir;
        tarjeta.offsetMax.Y -= subir;
        for (int i = 0; i < Filas; i++) filas.Add(NuevaFila(i));
        t.Refresh();
        mostrada = null;
        Mostrar(t);
    }

    private void Mostrar(IOnlineBoard t)
    {
        mostrada = t.Today;
        alcanzable = t.Reachable;
        var top = mostrada?.Top ?? [];
        var propia = mostrada?.Player;
        for (int i = 0; i < filas.Count; i++)
        {
            var l = i < top.Count ? top[i] : null;
            var textos = filas[i];
            textos[0].SceneObject.Transform.Parent!.SceneObject.SetActive(l != null);
            if (l is null) continue;
            textos[0].Text = l.Rank.ToString(CultureInfo.InvariantCulture);
            textos[1].Text = l.Name;
            textos[2].Text = l.Points.ToString(CultureInfo.InvariantCulture);
            var color = propia?.Id == l.Id ? colorPropio : colorTexto;
            foreach (var x in textos) x.color = color;
        }
        textoVacio.SceneObject.SetActive(top.Count == 0);
        textoVacio.Text = mostrada != null ? "Nadie ha jugado el reto de hoy todavía."
            : t.Reachable ? "Cargando la tabla de hoy…" : "Sin conexión con el servidor.";

        menu ??= Scene.MainCamera?.SceneObject.GetComponent<Menu>();
        var (puesto, estado) = Puesto(mostrada, Menu.puntos, menu?.puntosPorMetros ?? 0, Host.Assisted, t.Reachable);
        textoPuesto.SceneObject.SetActive(puesto != null);
        textoPuesto.Text = puesto ?? "";
        textoEstado.Text = estado;
    }

    /// <summary>
    /// Where a run stands on the board as it arrived: the player's listed best when that ranks as high (verified),
    /// otherwise the place the run takes once it is listed (the board keeps each player's best, by points, then
    /// height, then the one listed first).
    /// </summary>
    public static (string? Puesto, string Estado) Puesto(BoardView? tabla, int puntos, int altura, bool asistida, bool alcanzable)
    {
        bool Delante(BoardLine l) => l.Points > puntos || (l.Points == puntos && l.Height >= altura);
        if (asistida) return (null, "Partida asistida: no entra en la tabla.");
        string pendiente = alcanzable ? "Sin verificar: se envía al salir." : "Sin conexión: se enviará más tarde.";
        if (tabla is null) return (null, pendiente);
        if (tabla.Player is { } propia && Delante(propia))
            return ("TU PUESTO " + propia.Rank.ToString(CultureInfo.InvariantCulture), "Tu mejor de hoy, ya verificado.");
        int delante = 0;
        foreach (var l in tabla.Top)
            if (l.Id != tabla.Player?.Id && Delante(l)) delante++;
        // past a full top ten the board says nothing of the places below it
        if (delante >= Filas) return ("Fuera de los 10 mejores", pendiente);
        return ("TU PUESTO " + (delante + 1).ToString(CultureInfo.InvariantCulture), pendiente);
    }

    /// <summary>Columns as fractions of the row: place, name, points.</summary>
    private static readonly float[] Columnas = [0f, 0.14f, 0.72f, 1f];

    private Label[] NuevaFila(int i)
    {
        var fila = Scene.CreateObject("Fila" + i.ToString(CultureInfo.InvariantCulture), lista);
        fila.Tag = Etiqueta;
        FilaDeTabla.Rect(fila, 0, 1, i * alturaFila, alturaFila);
        return FilaDeTabla.Columnas(Scene, fila, Columnas, 3, alturaFila, tamanoLetra, colorTexto, c => c == 1 ? (false, TextAlign.Left) : (true, TextAlign.Center), Etiqueta);
    }
}
