using Vellora.Host;

namespace Vellora.Game;

/// <summary>
/// The deeper into the climb, the busier the shaft: band by band, more of the enemies under this object
/// swim and all of them swim faster. Bands are scene data; the highest band reached holds for the rest of
/// the run. An enemy brought into play comes in from below the view, so it first shows above it.
/// </summary>
public sealed class DificultadPorAltura : Component
{
    public TramoDeDificultad[] tramos = [];

    MovimientoEnemigo[] enemigos = [];
    float[] velocidadBase = [];
    Transform? camara;
    int tramoActual = -1;

    public override void OnStart()
    {
        var hijos = new List<MovimientoEnemigo>();
        for (int i = 0; i < Transform.ChildCount; i++)
            if (Transform.GetChild(i).SceneObject.GetComponent<MovimientoEnemigo>() is { } e) hijos.Add(e);
        enemigos = hijos.ToArray();
        velocidadBase = new float[enemigos.Length];
        for (int i = 0; i < enemigos.Length; i++) velocidadBase[i] = enemigos[i].velocidad;
        camara = Scene.MainCamera?.Transform;
        Aplicar();
    }

    public override void OnFrameTick() => Aplicar();

    void Aplicar()
    {
        if (camara is null) return;
        int tramo = tramoActual;
        while (tramo + 1 < tramos.Length && camara.Position.Y >= tramos[tramo + 1].altura) tramo++;
        if (tramo == tramoActual) return;
        tramoActual = tramo;

        var t = tramos[tramo];
        for (int i = 0; i < enemigos.Length; i++)
        {
            enemigos[i].velocidad = velocidadBase[i] * t.velocidad;
            var objeto = enemigos[i].SceneObject;
            bool enJuego = i < t.enemigos;
            if (enJuego == objeto.ActiveSelf) continue;
            objeto.SetActive(enJuego);
        }
    }

    protected override void CheckSceneData(List<string> faults)
    {
        for (int i = 0; i < tramos.Length; i++)
        {
            var t = tramos[i];
            if (t is null) { faults.Add($"tramos[{i}]: empty"); continue; }
            if (i > 0 && tramos[i - 1] is { } antes && !(t.altura > antes.altura)) faults.Add($"tramos[{i}].altura: must rise band by band");
            if (t.enemigos < 0) faults.Add($"tramos[{i}].enemigos: must be 0 or more, got {t.enemigos}");
            if (!(t.velocidad > 0)) faults.Add($"tramos[{i}].velocidad: must be more than 0, got {t.velocidad}");
        }
    }
}
