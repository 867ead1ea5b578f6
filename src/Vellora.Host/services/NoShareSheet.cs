/*
 * Default share sheet in HostServices: drops the request without calling completed.
 */
namespace Vellora.Host.Services;

internal sealed class NoShareSheet : IShareSheet
{
    public void Show(ShareRequest request, Action<ShareResult>? completed) { }
}
