using System.Globalization;
using System.Reflection;
using Vellora.Host;
using Vellora.Host.Media;
using Vellora.Host.Rendering;
using Vellora.Host.UI;

namespace Vellora.Game;

/// <summary>
/// The day's board, a page of its own reached from the history page: the top ten of today's shaft and where the
/// player stands, each row with CORRER to race that run as the ghost. Shown only when the front end has a
/// leaderboard server; it reads the board as it last arrived and never waits for one.
/// </summary>
public sealed class TablaDelDia : Component
{
    public const int Filas = 10;

    public Panel historial = null!;
    public Panel pagina = null!;
    /// <summary>The button on the history page that opens this one: hidden with no server.</summary>
    public SceneObject botonAbrir = null!;
    public SceneObject lista = null!;
    /// <summary>Where the player's own row goes when it is not in the top.</summary>
    public SceneObject jugador = null!;
    public Label textoEstado = null!;
    public SoundSource? click;
    public float alturaFila = 96;
    public float tamanoLetra = 40;
    public Color colorTexto = Color.White;
    public Color colorPropio = new(1f, 0.85f, 0.4f);
    public Color colorBoton = new(0.16f, 0.42f, 0.58f);

    private readonly List<Fila> filas = new();
    private Fila? filaJugador;
    private BoardView? mostrada;
    private long? corriendo;
    private bool? alcanzable;

    private static readonly MethodInfo CorrerFila = typeof(FilaTabla).GetMethod(nameof(FilaTabla.Correr))!;

    private IOnlineBoard? Tablero => Host.Services.FrontEnd.Get<IOnlineBoard>();

    public override void OnStart() => botonAbrir.SetActive(Tablero != null);

    public override void OnFrameTick()
    {
        if (!pagina.shown) return;
        var t = Tablero;
        // the labels change only when something new arrived
        if (t is null || (ReferenceEquals(t.Today, mostrada) && t.Racing == corriendo && t.Reachable == alcanzable)) return;
        Mostrar(t);
    }

    public void Abrir()
    {
        click?.Play();
        // the rows are made the first time the page opens: a game with no server never carries them
        if (filaJugador is null)
        {
            for (int i = 0; i < Filas; i++) filas.Add(NuevaFila(lista, "Fila" + i.ToString(CultureInfo.InvariantCulture), i * alturaFila, i));
            filaJugador = NuevaFila(jugador, "Propia", 0, -1);
        }
        Tablero?.Refresh();
        historial.shown = false;
        pagina.shown = true;
        mostrada = null;
        alcanzable = null;
        if (Tablero is { } t) Mostrar(t);
    }

    public void Volver()
    {
        click?.Play();
        pagina.shown = false;
        historial.shown = true;
    }

    internal void Correr(int fila)
    {
        var linea = fila < 0 ? filaJugador?.Linea : filas[fila].Linea;
        if (linea is null) return;
        click?.Play();
        Tablero?.Race(linea.Id);
    }

    private void Mostrar(IOnlineBoard t)
    {
        mostrada = t.Today;
        corriendo = t.Racing;
        alcanzable = t.Reachable;
        var top = mostrada?.Top ?? [];
        var propia = mostrada?.Player;
        for (int i = 0; i < filas.Count; i++) filas[i].Poner(i < top.Count ? top[i] : null, propia, corriendo, colorTexto, colorPropio);
        bool fuera = propia != null && propia.Rank > top.Count;
        jugador.SetActive(fuera);
        filaJugador?.Poner(fuera ? propia : null, propia, corriendo, colorTexto, colorPropio);
        textoEstado.SceneObject.SetActive(top.Count == 0);
        textoEstado.Text = !t.Reachable && mostrada is null ? "Sin conexión con el servidor." : "Nadie ha jugado el reto de hoy todavía.";
    }

    /// <summary>Columns as fractions of the row: place, name, points, then the button.</summary>
    private static readonly float[] Columnas = [0f, 0.12f, 0.56f, 0.78f, 1f];

    private Fila NuevaFila(SceneObject padre, string nombre, float y, int indice)
    {
        var obj = Scene.CreateObject(nombre, padre);
        Rect(obj, 0, 1, y, alturaFila);
        var textos = FilaDeTabla.Columnas(Scene, obj, Columnas, 3, alturaFila, tamanoLetra, colorTexto, c => (c != 1, c == 1 ? TextAlign.Left : TextAlign.Center));
        var (_, lt) = FilaDeTabla.Boton(Scene, obj, "BotonCorrer", Columnas[3], Columnas[4], alturaFila, colorBoton, colorTexto, tamanoLetra * 0.8f, "CORRER", b =>
        {
            var accion = b.AddComponent<FilaTabla>();
            accion.tabla = this;
            accion.fila = indice;
            return accion;
        }, CorrerFila);
        return new Fila(obj, textos, lt);
    }

    private static UIRect Rect(SceneObject obj, float from, float to, float y, float h) => FilaDeTabla.Rect(obj, from, to, y, h);

    private sealed class Fila(SceneObject obj, Label[] textos, Label textoBoton)
    {
        public BoardLine? Linea { get; private set; }

        public void Poner(BoardLine? l, BoardLine? propia, long? corriendo, Color normal, Color propio)
        {
            Linea = l;
            obj.SetActive(l != null);
            if (l is null) return;
            textos[0].Text = l.Rank.ToString(CultureInfo.InvariantCulture);
            textos[1].Text = l.Name;
            textos[2].Text = l.Points.ToString(CultureInfo.InvariantCulture);
            var color = propia?.Id == l.Id ? propio : normal;
            foreach (var t in textos) t.color = color;
            textoBoton.Text = corriendo == l.Id ? "LISTO" : "CORRER";
        }
    }
}
