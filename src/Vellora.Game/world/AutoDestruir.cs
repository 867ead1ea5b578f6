using System.Numerics;
using Vellora.Host;
using Vellora.Host.Rendering;

namespace Vellora.Game;

/// <summary>
/// A short-lived effect (the explosion at the pop): it swells, fades out and removes itself.
/// </summary>
public sealed class AutoDestruir : Component
{
    /// <summary>Seconds of game time before the object goes away.</summary>
    public float tiempoDeVida = 0.8f;
    /// <summary>How much the effect grows over its life (1 = not at all).</summary>
    public float crecimiento = 1.8f;

    readonly List<Renderer> partes = new();
    Color[] coloresIniciales = [];
    Vector3 escalaInicial;
    double inicio;

    protected override void CheckSceneData(List<string> faults) =>
        SceneRanges.Seconds(faults, nameof(tiempoDeVida), tiempoDeVida, positive: true);

    public override void OnStart()
    {
        Recoger(SceneObject);
        coloresIniciales = new Color[partes.Count];
        for (int i = 0; i < partes.Count; i++) coloresIniciales[i] = partes[i].color;
        escalaInicial = Transform.LocalScale;
        inicio = Clock.GameTime;
        Scene.Remove(SceneObject, tiempoDeVida);
    }

    void Recoger(SceneObject obj)
    {
        obj.GetComponents(partes);
        for (int i = 0; i < obj.Transform.ChildCount; i++) Recoger(obj.Transform.GetChild(i).SceneObject);
    }

    public override void OnFrameTick()
    {
        if (tiempoDeVida <= 0) return;
        float t = Math.Clamp((float)(Clock.GameTime - inicio) / tiempoDeVida, 0f, 1f);
        Transform.LocalScale = escalaInicial * (1f + (crecimiento - 1f) * t);
        // full strength for the first third, then a fade to nothing
        float alpha = Math.Clamp(t < 1f / 3f ? 1f : 1f - (t - 1f / 3f) * 1.5f, 0f, 1f);
        for (int i = 0; i < partes.Count; i++)
            partes[i].color = coloresIniciales[i].WithAlpha(coloresIniciales[i].A * alpha);
    }
}
