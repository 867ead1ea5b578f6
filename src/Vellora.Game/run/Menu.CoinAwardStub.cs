namespace Vellora.Game;

// Stand-in for the coin award until it is written (it replaces this whole file): it marks the award
// as started and puts up the game-over panel's labels and buttons, so a run can still be left.
public partial class Menu
{
    IEnumerator<Wait> SumarMonedas()
    {
        sumandoMonedas = 1;
        textoPuntosEmergente!.SetNumber(Menu.puntos);
        textoMonedasEmergente!.SetNumber(Menu.monedas);
        yield return Wait.Seconds(3f);
        MostrarBotones();
    }
}
