using Vellora.Host;
using Vellora.Host.Rendering;

namespace Vellora.Game;

/// <summary>
/// Gives a pickup its silhouette: puts the named shape's mesh on the object's mesh filter when it starts.
/// The shapes are built here once and shared, faceted so the light from above picks them out.
/// </summary>
public sealed class FormaDeRecogible : Component
{
    /// <summary>"caballito", "concha", "estrella" or "gema".</summary>
    public string forma = "";

    protected override void CheckSceneData(List<string> faults)
    {
        if (!Formas.Existe(forma)) faults.Add($"forma: no pickup shape named \"{forma}\" (caballito, concha, estrella, gema)");
        if (GetComponent<MeshFilter>() is null) faults.Add("MeshFilter: missing; the shape goes on the object's mesh filter");
    }

    public override void OnStart() => GetComponent<MeshFilter>()!.Mesh = Formas.De(forma);
}
