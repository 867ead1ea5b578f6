using Vellora.Host;
using Vellora.Host.Services;

namespace Vellora.Desktop;

/// <summary>
/// The share sheet of a desktop: the text and address go to the clipboard and a small sheet says so.
/// Closing it completes the request with "CLOSED" on the main loop. The text and address are the player's
/// language's, as the window's texts give them.
/// </summary>
public sealed class DesktopShareSheet : IShareSheet
{
    private readonly IDebugLog log;
    private readonly Action<string> toClipboard;
    private readonly Func<string, string> shown;
    private GameHost? host;
    private Action<ShareResult>? completion;

    public DesktopShareSheet(IDebugLog log, Action<string> toClipboard, Func<string, string>? shown = null)
    {
        this.log = log;
        this.toClipboard = toClipboard;
        this.shown = shown ?? (t => t);
    }

    public void Attach(GameHost h) => host = h;

    public ShareRequest? Current { get; private set; }

    /// <summary>What goes on the clipboard: the text, then the address.</summary>
    public static string ClipboardText(ShareRequest r)
    {
        if (string.IsNullOrEmpty(r.Url)) return r.Text;
        if (string.IsNullOrEmpty(r.Text)) return r.Url;
        return char.IsWhiteSpace(r.Text[^1]) ? r.Text + r.Url : r.Text + " " + r.Url;
    }

    public void Show(ShareRequest request, Action<ShareResult>? completed)
    {
        if (Current != null) Close(); // a new request replaces the sheet; the old one still gets its answer
        Current = new ShareRequest { Text = shown(request.Text), Url = shown(request.Url), Anchor = request.Anchor };
        completion = completed;
        toClipboard(ClipboardText(Current));
        log.Log("share: text and address copied to the clipboard");
    }

    public void Close()
    {
        if (Current is null) return;
        Current = null;
        var done = completion;
        completion = null;
        if (done != null && host != null) host.Post(() => done(ShareResult.Closed));
    }
}
