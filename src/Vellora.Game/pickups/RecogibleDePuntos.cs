using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Vellora.Host;
using Vellora.Host.Media;
using Vellora.Host.Physics;
using Vellora.Host.Rendering;

namespace Vellora.Game;

/// <summary>
/// What the seahorse, the pearl shell, the starfish and the gem have in common: the same lookups, the same
/// collection (lock, points, floating text, sound, hide) and the same "well below the camera" test.
/// Members say only what differs: the points, the lock and the sequence that frees it.
/// </summary>
public abstract class RecogibleDePuntos : Component
{
    /// <summary>How far below the lower camera limit a pickup must be before it comes back.</summary>
    public const float Umbral = -8f;
    /// <summary>Floating texts sit this much nearer the camera than the pickup, so nothing hides them.</summary>
    public const float AdelantoTexto = -3f;

    public SceneObject? puntosEmergentes;
    public Menu menuScript = null!;
    public SceneObject camaraPorAbajo = null!;
    [SuppressMessage("Style", "IDE1006", Justification = "the game's own name, as its scene files and the rest of its code use it")]
    public Collider m_Collider = null!;
    public Renderer rend = null!;

    protected abstract int Puntos { get; }
    protected abstract string TextoEmergente { get; }
    /// <summary>The shared static that keeps one touch of the many-collider ball from counting many times.</summary>
    protected abstract ref bool Cerrojo { get; }
    protected abstract IEnumerator<Wait> LiberarCerrojo(Menu menu);
    protected virtual bool IgnoraTrasFinPartida => false;
    protected virtual void TrasRecoger() { }

    protected override void CheckSceneData(List<string> faults)
    {
        // without its text a collection would stop half way with the lock left set for good
        if (puntosEmergentes is null) faults.Add("puntosEmergentes: not set; the floating-text template is needed");
        else if (puntosEmergentes.GetComponent<WorldText>() is null) faults.Add($"puntosEmergentes: \"{puntosEmergentes.Path}\" has no WorldText");
        if (GetComponent<SoundSource>() is null) faults.Add("SoundSource: missing on the pickup's own object");
        if (GetComponent<Collider>() is not { isTrigger: true }) faults.Add("m_Collider: needs a trigger collider on the pickup's own object");
        if (GetComponent<Renderer>() is null) faults.Add("rend: needs a renderer on the pickup's own object");
    }

    public override void OnStart() => Buscar();

    protected void Buscar()
    {
        menuScript = Scene.MainCamera?.GetComponent<Menu>()!;
        m_Collider = GetComponent<Collider>()!;
        rend = GetComponent<Renderer>()!;
        camaraPorAbajo = Scene.Find(SceneContract.LowerCameraLimit)!;
    }

    public override void OnTriggerOverlap(Collider other)
    {
        if (other.SceneObject.Tag != SceneContract.PlayerTag) return;
        if (IgnoraTrasFinPartida && Menu.finPartida) return;
        ref bool cerrojo = ref Cerrojo;
        if (cerrojo) return;
        cerrojo = true;
        Menu.puntosRecogidos += Puntos;

        // the template keeps the text; the copy is what floats
        puntosEmergentes!.GetComponent<WorldText>()!.text = TextoEmergente;
        var p = Transform.Position;
        Scene.Copy(puntosEmergentes, new Vector3(p.X, p.Y, p.Z + AdelantoTexto), Quaternion.Identity);

        GetComponent<SoundSource>()!.Play();
        menuScript.StartSequence(LiberarCerrojo(menuScript));
        Mostrar(false);
        TrasRecoger();
    }

    protected bool MuyPorDebajo() => Transform.Position.Y - camaraPorAbajo.Transform.Position.Y < Umbral;

    /// <summary>The object stays active while hidden, so its sound plays on and its ticks go on.</summary>
    protected void Mostrar(bool visible)
    {
        m_Collider.Enabled = visible;
        rend.Enabled = visible;
    }
}
