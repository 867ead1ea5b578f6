using Vellora.Host;
using Vellora.Host.Media;
using Vellora.Host.UI;

namespace Vellora.Game;

/// <summary>
/// Sounds for the moments of a game over that have no source of their own: the continue offer appearing,
/// each second of its countdown, the revive and the game-over card. It listens to what the player sees
/// (panels, the countdown's numeral, the revive flag), so the run controller's steps stay as they are.
/// </summary>
public sealed class SonidosPartida : Component
{
    public Menu menu = null!;
    public Panel menuReward = null!;
    public Panel menuEmergente = null!;
    public Label textoCuentaAtras = null!;
    public SoundSource sonidoOferta = null!;
    public SoundSource sonidoSegundo = null!;
    public SoundSource sonidoRevivir = null!;
    public SoundSource sonidoFin = null!;
    /// <summary>With a new record the card's fanfare speaks for it, instead of the calm end.</summary>
    public CelebracionRecord? celebracion;

    bool ofertaVista, finVisto, revivirVisto;
    string ultimoSegundo = "";

    public override void OnStart()
    {
        ofertaVista = UiTree.IsShown(menuReward.SceneObject);
        finVisto = UiTree.IsShown(menuEmergente.SceneObject);
        revivirVisto = menu.resucitado;
    }

    public override void OnFrameTick()
    {
        bool oferta = UiTree.IsShown(menuReward.SceneObject);
        if (oferta)
        {
            string segundo = textoCuentaAtras.Text;
            if (!ofertaVista) sonidoOferta.Play();
            else if (segundo != ultimoSegundo) sonidoSegundo.Play();
            ultimoSegundo = segundo;
        }
        ofertaVista = oferta;

        bool fin = UiTree.IsShown(menuEmergente.SceneObject);
        if (fin && !finVisto && celebracion is not { HayRecord: true }) sonidoFin.Play();
        finVisto = fin;

        if (menu.resucitado && !revivirVisto) sonidoRevivir.Play();
        revivirVisto = menu.resucitado;
    }
}
