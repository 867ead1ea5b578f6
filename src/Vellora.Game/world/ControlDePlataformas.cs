using System.Globalization;
using System.Numerics;
using Vellora.Host;

namespace Vellora.Game;

/// <summary>
/// Keeps the shaft endless with twenty platforms: four groups of five (left 1-5, left 6-10, right 1-5,
/// right 6-10). A group that falls more than 60 units behind the lower camera limit jumps one band
/// (100 units) up and its platforms trade slots at random, so the climb never repeats the same order.
/// </summary>
public sealed class ControlDePlataformas : Component
{
    const float Umbral = -60f;

    public Transform? izquierda1, izquierda2, izquierda3, izquierda4, izquierda5;
    public Transform? izquierda6, izquierda7, izquierda8, izquierda9, izquierda10;
    public Transform? derecha1, derecha2, derecha3, derecha4, derecha5;
    public Transform? derecha6, derecha7, derecha8, derecha9, derecha10;

    // every value the reshuffles draw lands here; nothing reads it, it only helps when debugging
    public int temp, temp2, temp3, temp4;

    public int[] valoresRndIzquierda = [];
    public int[] valoresRndIzquierda_old = [];
    public int[] valoresRndIzquierda_sup = [];
    public int[] valoresRndIzquierda_sup_old = [];
    public int[] valoresRndDerecha = [];
    public int[] valoresRndDerecha_old = [];
    public int[] valoresRndDerecha_sup = [];
    public int[] valoresRndDerecha_sup_old = [];

    public SceneObject camaraPorAbajo = null!;

    public bool primerCiclo = true, primerCiclo2 = true, primerCiclo3 = true, primerCiclo4 = true;

    // the groups' platforms in slot order, gathered once so the tick allocates nothing
    Transform?[] grupo1 = [], grupo2 = [], grupo3 = [], grupo4 = [];

    public override void OnStart()
    {
        camaraPorAbajo = Scene.Find(SceneContract.LowerCameraLimit)!;

        valoresRndIzquierda = new int[5];
        valoresRndIzquierda_old = [1, 2, 3, 4, 5];
        valoresRndIzquierda_sup = new int[5];
        valoresRndIzquierda_sup_old = [6, 7, 8, 9, 10];
        valoresRndDerecha = new int[5];
        valoresRndDerecha_old = [1, 2, 3, 4, 5];
        valoresRndDerecha_sup = new int[5];
        valoresRndDerecha_sup_old = [6, 7, 8, 9, 10];

        grupo1 = [izquierda1, izquierda2, izquierda3, izquierda4, izquierda5];
        grupo2 = [izquierda6, izquierda7, izquierda8, izquierda9, izquierda10];
        grupo3 = [derecha1, derecha2, derecha3, derecha4, derecha5];
        grupo4 = [derecha6, derecha7, derecha8, derecha9, derecha10];
    }

    public override void OnFrameTick()
    {
        if (Rezagado(grupo1)) BuscarAleatorio();
        if (Rezagado(grupo2)) BuscarAleatorio2();
        if (Rezagado(grupo3)) BuscarAleatorio3();
        if (Rezagado(grupo4)) BuscarAleatorio4();
    }

    /// <summary>True as soon as one platform of the group is strictly more than 60 below the lower limit.</summary>
    bool Rezagado(Transform?[] grupo)
    {
        for (int i = 0; i < grupo.Length; i++)
        {
            if (grupo[i]!.Position.Y - camaraPorAbajo.Transform.Position.Y < Umbral) return true;
        }
        return false;
    }

    public void BuscarAleatorio() =>
        Barajar(grupo1, valoresRndIzquierda, valoresRndIzquierda_old, 1, ref primerCiclo, ref temp, log: false);

    public void BuscarAleatorio2() =>
        Barajar(grupo2, valoresRndIzquierda_sup, valoresRndIzquierda_sup_old, 6, ref primerCiclo2, ref temp2, log: true);

    public void BuscarAleatorio3() =>
        Barajar(grupo3, valoresRndDerecha, valoresRndDerecha_old, 1, ref primerCiclo3, ref temp3, log: false);

    public void BuscarAleatorio4() =>
        Barajar(grupo4, valoresRndDerecha_sup, valoresRndDerecha_sup_old, 6, ref primerCiclo4, ref temp4, log: true);

    /// <summary>
    /// One band up, new slots: draw five values of the group's range, redraw clashes element by element
    /// (each element against the ones before it only), then move every platform by its slot change.
    /// </summary>
    void Barajar(Transform?[] plataformas, int[] actual, int[] anterior, int minimo, ref bool primero, ref int ultimo, bool log)
    {
        if (!primero)
        {
            for (int k = 0; k < 5; k++) anterior[k] = actual[k];
        }

        for (int k = 0; k < 5; k++) actual[k] = ultimo = Sacar(minimo);

        for (int k = 1; k < 5; k++)
        {
            while (Repetido(actual, k)) actual[k] = ultimo = Sacar(minimo);
        }

        if (log)
        {
            var debugLog = Host.Log;
            for (int k = 0; k < 5; k++) debugLog.Log(Linea(actual[k], Sup, "sup"));
            for (int k = 0; k < 5; k++) debugLog.Log(Linea(anterior[k], SupOld, "sup_old"));
        }

        for (int k = 0; k < 5; k++)
        {
            var plataforma = plataformas[k]!;
            var p = plataforma.Position;
            float y = ((p.Y + 100f) - (float)(10 * anterior[k])) + (float)(10 * actual[k]);
            plataforma.Position = new Vector3(p.X, y, p.Z);
        }

        primero = false;
    }

    // the group's lines made once: a band jump happens below the view, mid-run, in a frame that shows nothing
    static readonly string[] Sup = Lineas("sup"), SupOld = Lineas("sup_old");

    static string[] Lineas(string tras) =>
        [.. Enumerable.Range(0, 11).Select(v => v.ToString(CultureInfo.InvariantCulture) + tras)];

    static string Linea(int valor, string[] hechas, string tras) =>
        (uint)valor < (uint)hechas.Length ? hechas[valor] : valor.ToString(CultureInfo.InvariantCulture) + tras;

    int Sacar(int minimo) => Host.Random.Range(minimo, minimo + 5);

    static bool Repetido(int[] valores, int k)
    {
        for (int j = 0; j < k; j++)
        {
            if (valores[k] == valores[j]) return true;
        }
        return false;
    }
}
