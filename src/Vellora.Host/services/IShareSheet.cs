namespace Vellora.Host.Services;

/// <summary>The operating system's share sheet.</summary>
public interface IShareSheet
{
    /// <summary>Shows the sheet; the completion arrives once, later, on the main loop.</summary>
    void Show(ShareRequest request, Action<ShareResult>? completed);
}
