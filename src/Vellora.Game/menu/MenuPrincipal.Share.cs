using System.Numerics;
using Vellora.Host;
using Vellora.Host.Services;

namespace Vellora.Game;

// Sharing the record through the system's share sheet.
public sealed partial class MenuPrincipal
{
    private string m_shareMessage = "";
    private string m_shareURL = "";
    private Vector2 ultimoToque;

    // A desktop game sends nobody to a phone's store: the address after the text is where to get it. The
    // English is in texts.json under "¡Hola! ¡He conseguido {0} puntos en Vellora! ¿Me superas? ¡Descárgalo aquí!".
    private static string ComponerMensaje(string record) =>
        "¡Hola! ¡He conseguido " + record + " puntos en Vellora! ¿Me superas? ¡Descárgalo aquí!";

    public void Compartir() => StartSequence(CompartirCorrutina());

    private IEnumerator<Wait> CompartirCorrutina()
    {
        Click();
        yield return Wait.Seconds(delayCorregirSonido);
        ShareURLUsingShareSheet();
    }

    private void ShareURLUsingShareSheet()
    {
        var peticion = new ShareRequest
        {
            Text = m_shareMessage,
            Url = m_shareURL,
            Anchor = ultimoToque,
        };
        Host.ShareSheet.Show(peticion, FinishedSharing);
    }

    private void FinishedSharing(ShareResult resultado)
    {
        Host.Log.Log("Finished sharing");
        // the sheet's one result, Closed, is logged the way the platform names it: "CLOSED"
        Host.Log.Log("Share Result = " + resultado.ToString().ToUpperInvariant());
    }

    // where a popover sheet points: the last place the player touched
    private void RecordarToque()
    {
        var input = Host.Input;
        if (input.TouchCount > 0) ultimoToque = input.GetTouch(0).Position;
    }
}
