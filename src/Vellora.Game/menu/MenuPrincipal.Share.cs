namespace Vellora.Game;

// Sharing the record through the system's share sheet.
public sealed partial class MenuPrincipal
{
    private string m_shareMessage = "";
    private string m_shareURL = "";
    private Vector2 ultimoToque;

    /// <summary>The share text as the menu composed it at start (empty without a record).</summary>
    public string MensajeCompartir => m_shareMessage;

    private static string ComponerMensaje(string record) =>
        "¡Hola! ¡He conseguido " + record + " puntos en Vellora! ¿me superas? ¡Descargalo ahora en PlayStore! ";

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
        Host.Log.Log("Share Result = " + NombreResultado(resultado));
    }

    private static string NombreResultado(ShareResult resultado) => resultado switch
    {
        ShareResult.Closed => "CLOSED",
        _ => resultado.ToString().ToUpperInvariant(),
    };

    // where a popover sheet points: the last place the player touched
    private void RecordarToque()
    {
        var input = Host.Input;
        if (input.TouchCount > 0) ultimoToque = input.GetTouch(0).Position;
    }
}
