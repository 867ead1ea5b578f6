using System.Globalization;
using System.Reflection;
using Vellora.Host;
using Vellora.Host.Media;
using Vellora.Host.Rendering;
using Vellora.Host.UI;

namespace Vellora.Game;

/// <summary>
/// The history page of the main menu: the best run and the latest ones (date, points, height, coins earned,
/// how each ended), read from the kept recordings, a page of rows at a time; each row's VER plays that run again.
/// </summary>
public sealed class HistorialPartidas : Component
{
    public Panel menuPrincipal = null!;
    public Panel historial = null!;
    /// <summary>Where the best run's row goes.</summary>
    public SceneObject mejor = null!;
    /// <summary>Where the latest runs' rows go, top to bottom.</summary>
    public SceneObject lista = null!;
    /// <summary>The headings over the rows: with no runs to head they are not shown, only <see cref="textoVacio"/>.</summary>
    public SceneObject encabezados = null!;
    public Label textoPagina = null!;
    public Label textoVacio = null!;
    public Button botonAnterior = null!, botonSiguiente = null!;
    public SoundSource? click;
    public int filasPorPagina = 8;
    public float alturaFila = 110;
    public float tamanoLetra = 40;
    public Color colorTexto = Color.White;
    public Color colorBoton = new(0.16f, 0.42f, 0.58f);

    private readonly List<Fila> filas = new();
    private Fila? filaMejor;
    private IReadOnlyList<RunEntry> entradas = [];
    private int pagina;

    private static readonly MethodInfo VerFila = typeof(FilaHistorial).GetMethod(nameof(FilaHistorial.Ver))!;

    public override void OnStart()
    {
        filaMejor = NuevaFila(mejor, "Mejor", 0, -1);
        for (int i = 0; i < filasPorPagina; i++) filas.Add(NuevaFila(lista, "Fila" + i.ToString(CultureInfo.InvariantCulture), i * alturaFila, i));
    }

    public void Abrir()
    {
        click?.Play();
        pagina = 0;
        Refrescar();
        menuPrincipal.shown = false;
        historial.shown = true;
    }

    public void Volver()
    {
        click?.Play();
        historial.shown = false;
        menuPrincipal.shown = true;
    }

    public void Anterior()
    {
        click?.Play();
        if (pagina > 0) pagina--;
        Mostrar();
    }

    public void Siguiente()
    {
        click?.Play();
        if ((pagina + 1) * filasPorPagina < entradas.Count) pagina++;
        Mostrar();
    }

    /// <summary>Reads the kept runs afresh (a run may have been added since the page was last open).</summary>
    public void Refrescar()
    {
        try
        {
            entradas = Host.Services.FrontEnd.Get<IRunShelf>()?.List() ?? [];
        }
        catch (IOException ex)
        {
            Host.Log.Log($"replays: the history cannot be read ({ex.Message})");
            entradas = [];
        }
        Mostrar();
    }

    internal void Ver(int fila)
    {
        var e = fila < 0 ? filaMejor?.Entrada : filas[fila].Entrada;
        if (e is null || !e.SameGameData) return;
        click?.Play();
        Host.Services.FrontEnd.Get<IRunShelf>()?.Watch(e.Path);
    }

    private void Mostrar()
    {
        RunEntry? best = null;
        foreach (var e in entradas)
            if (e.IsBest) best = e;
        filaMejor?.Poner(best);
        mejor.SetActive(best != null);
        for (int i = 0; i < filas.Count; i++)
        {
            int n = pagina * filasPorPagina + i;
            filas[i].Poner(n < entradas.Count ? entradas[n] : null);
        }
        int paginas = Math.Max(1, (entradas.Count + filasPorPagina - 1) / filasPorPagina);
        textoPagina.Text = paginas > 1 ? $"{pagina + 1} / {paginas}" : "";
        encabezados.SetActive(entradas.Count > 0);
        textoVacio.SceneObject.SetActive(entradas.Count == 0);
        botonAnterior.SceneObject.SetActive(paginas > 1);
        botonSiguiente.SceneObject.SetActive(paginas > 1);
        botonAnterior.interactable = pagina > 0;
        botonSiguiente.interactable = pagina + 1 < paginas;
    }

    /// <summary>Columns as fractions of the row: date, points, height, coins, how it ended, then the button.</summary>
    private static readonly float[] Columnas = [0f, 0.25f, 0.41f, 0.55f, 0.69f, 0.85f, 1f];

    private Fila NuevaFila(SceneObject padre, string nombre, float y, int indice)
    {
        var obj = Scene.CreateObject(nombre, padre);
        FilaDeTabla.Rect(obj, 0, 1, y, alturaFila);
        var textos = FilaDeTabla.Columnas(Scene, obj, Columnas, 5, alturaFila, tamanoLetra, colorTexto, c => (c == 1, c == 0 ? TextAlign.Left : TextAlign.Center));
        // inset from the left too: a long "how it ended" fills its column right up to the button
        var (boton, lt) = FilaDeTabla.Boton(Scene, obj, "BotonVer", Columnas[5], Columnas[6], alturaFila, colorBoton, colorTexto, tamanoLetra, "VER", b =>
        {
            var accion = b.AddComponent<FilaHistorial>();
            accion.historial = this;
            accion.fila = indice;
            return accion;
        }, VerFila, inset: 24);
        return new Fila(obj, textos, boton, lt);
    }

    /// <summary>Under the date of a run that played a day's shaft.</summary>
    public const string MarcaDiaria = "Reto diario";

    /// <summary>How a run ended, as the page says it.</summary>
    public static string TextoFinal(RunEnd fin) => fin switch
    {
        RunEnd.Popped => "Reventó",
        RunEnd.Left => "Dejada",
        _ => "Cerrada",
    };

    private sealed class Fila(SceneObject obj, Label[] textos, Button boton, Label textoBoton)
    {
        public RunEntry? Entrada { get; private set; }

        public void Poner(RunEntry? e)
        {
            Entrada = e;
            obj.SetActive(e != null);
            if (e is null) return;
            var s = e.Summary;
            var fecha = e.Header.StartedUtc.ToLocalTime().ToString("dd/MM HH:mm", CultureInfo.InvariantCulture);
            textos[0].Text = e.Header.Day is null ? fecha : fecha + "\n" + MarcaDiaria;
            textos[1].Text = s.Points.ToString(CultureInfo.InvariantCulture);
            textos[2].Text = s.Height.ToString(CultureInfo.InvariantCulture) + " m";
            textos[3].Text = "+" + s.CoinsEarned.ToString(CultureInfo.InvariantCulture);
            textos[4].Text = e.Assisted ? TextoFinal(s.Ended) + "\nAsistida" : TextoFinal(s.Ended);
            // a run of other game data would play differently: it is listed, not played
            boton.interactable = e.SameGameData;
            textoBoton.Text = e.SameGameData ? "VER" : "—";
        }
    }
}
