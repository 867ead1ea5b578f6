using System.Diagnostics.CodeAnalysis;
using Vellora.Host;
using Vellora.Host.Media;
using Vellora.Host.Rendering;
using Vellora.Host.UI;

namespace Vellora.Game;

/// <summary>
/// The run controller on the main camera: the score, the HUD, the ad timer, the control hint and the
/// shield countdown. Game over, the coin award, pause and leaving live in the other Menu.*.cs files.
/// </summary>
public partial class Menu : Component
{
    /// <summary>The camera height is rounded and this is taken off, so the start height (14.67) scores 0.</summary>
    public const int AlturaInicial = 15;
    public const float DuracionEscudo = 10f;
    public const float RetardoBloqueoRecogida = 0.3f;

    [SuppressMessage("Style", "IDE1006", Justification = "the game's own name, as its scene files and the rest of its code use it")]
    public Camera Camara = null!;
    public int puntosPorMetros;

    public Label textoPuntos = null!;
    public Label textoEscudo = null!;
    public Label textoEscudoCuentaAtras = null!;
    /// <summary>"TextoCuentaAtrasEscudo" under the ball centre: the countdown on the ball.</summary>
    public SceneObject textoEnBolaCuentaAtras = null!;
    /// <summary>"EscudoTextura" under the ball centre; its sound source plays the shield sound.</summary>
    public SceneObject escudoTextura = null!;
    public SceneObject escudoAnimacionControl = null!;
    public SceneObject imanAnimacionControl = null!;
    public SceneObject pausaAnimacionControl = null!;
    public Icon telefonoRotando = null!;
    public Icon telefonoTactil = null!;

    public float timerTelefonoFadeout;
    public float alphaIcono;
    public Color tempColor = new(1, 1, 1, 1);

    /// <summary>Seconds left of the running shield; back at 10 whenever none runs.</summary>
    public float cuentaAtrasEscudo = DuracionEscudo;
    public float cuentaAtrasEscudoRedondeada;
    /// <summary>The revive blinking is running: the shield countdown holds still.</summary>
    public bool resucitado;

    public Panel menuPausa = null!;
    public Panel menuEmergente = null!;
    public Panel menuReward = null!;
    public SceneObject[] enemigos = [];

    protected override void CheckSceneData(List<string> faults)
    {
        SceneRanges.Seconds(faults, nameof(segundosIncrementando), segundosIncrementando, positive: true);
        SceneRanges.Seconds(faults, nameof(delayCorregirSonido), delayCorregirSonido);
        // minutes between interstitials are a fair choice, so only the sign and a day's length are held
        if (!(tiempoEntreAnuncios >= 0 && tiempoEntreAnuncios <= 86_400))
            faults.Add($"{nameof(tiempoEntreAnuncios)}: must be 0 to 86400 seconds, got {tiempoEntreAnuncios.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        SceneRanges.AtLeast(faults, nameof(maximoContinues), maximoContinues, 0);
    }

    public override void OnStart()
    {
        Camara = Scene.MainCamera!;
        menuPausa = Scene.Find("MenuPausa")!.GetComponent<Panel>()!;
        menuEmergente = Scene.Find("MenuEmergente")!.GetComponent<Panel>()!;
        menuReward = Scene.Find("MenuReward")!.GetComponent<Panel>()!;
        pausaAnimacionControl.GetComponent<Animator>()!.Enabled = false;

        escudosRecogidos = Host.Settings.GetInt(SettingsKeys.EscudosRecogidos, 0);
        escudoAnimacionControl.GetComponent<Animator>()!.Enabled = escudosRecogidos >= 1;
        imanAnimacionControl.GetComponent<Animator>()!.Enabled = imanesRecogidos >= 1;

        if (MenuPrincipal.modoControl == 1) telefonoTactil.SceneObject.SetActive(false);
        else telefonoRotando.SceneObject.SetActive(false);

        enemigos = Scene.FindAllWithTag(SceneContract.EnemyTag);
        monedas = Host.Settings.GetInt(SettingsKeys.Monedas, 0);
    }

    public override void OnFrameTick()
    {
        // Score: the camera height, rounded half to even, from the start height on.
        puntosPorMetros = MathUtil.RoundToEven(Camara.Transform.Position.Y) - AlturaInicial;
        puntos = puntosPorMetros + puntosRecogidos;

        textoPuntos.SetNumber(puntos);
        textoEscudo.SetNumber(escudosRecogidos);

        float dt = Clock.FrameTime;
        contador += dt;

        if (timerTelefonoFadeout <= 5f) AvanzarPista(dt);

        if (escudoActivado && !resucitado) AvanzarEscudo(dt);

        if (!finPartida) return;
        OnGameOverTick();
    }

    // The hint keeps the scene's colour for 2 s, is drawn opaque to 3 s, fades to 0.1 at 3.9 s, then hides.
    private void AvanzarPista(float dt)
    {
        timerTelefonoFadeout += dt;
        if (timerTelefonoFadeout < 2f) return;
        var icono = MenuPrincipal.modoControl == 1 ? telefonoRotando : telefonoTactil;
        alphaIcono = 4f - timerTelefonoFadeout;
        if (alphaIcono <= 0.1f)
        {
            alphaIcono = 0f;
            icono.SceneObject.SetActive(false);
        }
        tempColor = new Color(1, 1, 1, alphaIcono);
        icono.color = tempColor;
    }

    private void AvanzarEscudo(float dt)
    {
        cuentaAtrasEscudo -= dt;
        cuentaAtrasEscudoRedondeada = MathF.Round(cuentaAtrasEscudo, MidpointRounding.ToEven);
        textoEscudoCuentaAtras.SetNumber((int)cuentaAtrasEscudoRedondeada);
        // the label caches the numeral, so the ball's text shares the same string without allocating
        textoEnBolaCuentaAtras.GetComponent<WorldText>()!.text = textoEscudoCuentaAtras.Text;

        var sonido = escudoTextura.GetComponent<SoundSource>()!;
        if (cuentaAtrasEscudo < 1.5f && sonido.IsPlaying) sonido.Stop();

        if (cuentaAtrasEscudo <= 0f)
        {
            textoEnBolaCuentaAtras.SetActive(false);
            escudoAnimacionControl.GetComponent<Animator>()!.Enabled = escudosRecogidos != 0;
            escudoActivado = false;
            cuentaAtrasEscudo = DuracionEscudo;
            escudoTextura.SetActive(false);
        }
    }

    /// <summary>Game-over handling, on every tick once the ball has popped.</summary>
    partial void OnGameOverTick();

    /// <summary>An enemy met the ball with shields in stock: start one (the store is written elsewhere).</summary>
    public void ActivarEscudo()
    {
        escudoTextura.GetComponent<SoundSource>()!.Play();
        escudosRecogidos = GameState.SubtractClamped(escudosRecogidos, 1);
        escudoActivado = true;
    }

    /// <summary>Clears the seahorse/pearl/starfish lock a moment after a pickup.</summary>
    public IEnumerator<Wait> SumarPuntosEstrella()
    {
        yield return Wait.Seconds(RetardoBloqueoRecogida);
        sumandoEstrella = false;
    }

    public IEnumerator<Wait> SumarPuntosGema()
    {
        yield return Wait.Seconds(RetardoBloqueoRecogida);
        sumandoGema = false;
    }

    public IEnumerator<Wait> SumarEscudo()
    {
        yield return Wait.Seconds(RetardoBloqueoRecogida);
        sumandoEscudo = false;
    }

    public void DispararCorrutina() => StartSequence(SumarPuntosEstrella());
    public void DispararCorrutinaGema() => StartSequence(SumarPuntosGema());
    public void DispararCorrutinaEscudo() => StartSequence(SumarEscudo());
}
