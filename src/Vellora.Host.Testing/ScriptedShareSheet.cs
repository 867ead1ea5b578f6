using Vellora.Host.Services;

namespace Vellora.Host.Testing;

/// <summary>A share sheet that records requests and closes on the next frame.</summary>
public sealed class ScriptedShareSheet : HeadlessShareSheet
{
    public List<ShareRequest> Requests { get; } = new();

    public override void Show(ShareRequest request, Action<ShareResult>? completed)
    {
        Requests.Add(request);
        base.Show(request, completed);
    }
}
