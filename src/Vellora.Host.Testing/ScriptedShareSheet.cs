using Vellora.Host.Services;

namespace Vellora.Host.Testing;

/// <summary>A share sheet that records requests and closes on the next frame.</summary>
public sealed class ScriptedShareSheet : IShareSheet
{
    private GameHost? host;

    public List<ShareRequest> Requests { get; } = new();

    /// <summary>Completions are posted to this host's main loop.</summary>
    public void Attach(GameHost h) => host = h;

    public void Show(ShareRequest request, Action<ShareResult>? completed)
    {
        Requests.Add(request);
        if (completed != null && host != null) host.Post(() => completed(ShareResult.Closed));
    }
}
