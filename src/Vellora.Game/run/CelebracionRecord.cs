using Vellora.Host;
using Vellora.Host.Media;
using Vellora.Host.UI;

namespace Vellora.Game;

/// <summary>
/// A new record on the game-over card: a banner pops in, a fanfare plays and confetti bursts from it. It
/// only watches the card and the score; the card's own steps (record label, coin count, buttons) keep
/// their timing.
/// </summary>
public sealed class CelebracionRecord : Component
{
    public Panel menuEmergente = null!;
    /// <summary>The banner, hidden until a record; its animator has the pop-in state.</summary>
    public SceneObject banner = null!;
    public string estadoAparecer = "AparecerRecord";
    public Burst estallido = null!;
    public SoundSource sonido = null!;
    /// <summary>Seconds after the card appears, so the card lands first and the banner crowns it.</summary>
    public float retardo = 0.5f;

    /// <summary>The record as it stood when the run began: beating it is what is celebrated.</summary>
    public int recordAlEmpezar;
    bool tarjetaVista;

    /// <summary>This run beats the record it started with (any score above 0 on a first run); an assisted run never does.</summary>
    public bool HayRecord => Menu.puntos > recordAlEmpezar && Menu.puntos > 0 && !Host.Assisted;

    protected override void CheckSceneData(List<string> faults) =>
        SceneRanges.Seconds(faults, nameof(retardo), retardo);

    public override void OnStart()
    {
        recordAlEmpezar = Host.Settings.GetInt(SettingsKeys.Record, 0);
        banner.SetActive(false);
    }

    public override void OnFrameTick()
    {
        if (tarjetaVista || !UiTree.IsShown(menuEmergente.SceneObject)) return;
        tarjetaVista = true;
        if (HayRecord) StartSequence(Celebrar());
    }

    IEnumerator<Wait> Celebrar()
    {
        yield return Wait.Seconds(retardo);
        banner.SetActive(true);
        banner.GetComponent<Animator>()?.Play(estadoAparecer);
        sonido.Play();
        estallido.Play();
    }
}
