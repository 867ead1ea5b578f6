using Vellora.Host.Services;

namespace Vellora.Host.Headless;

/// <summary>A share sheet in a run without a window: it closes on the next frame.</summary>
public class HeadlessShareSheet : IShareSheet
{
    private GameHost? host;

    /// <summary>Completions are posted to this host's main loop.</summary>
    public void Attach(GameHost h) => host = h;

    public virtual void Show(ShareRequest request, Action<ShareResult>? completed)
    {
        if (completed != null && host != null) host.Post(() => completed(ShareResult.Closed));
    }
}
