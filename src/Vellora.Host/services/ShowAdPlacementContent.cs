namespace Vellora.Host.Services;

public abstract class ShowAdPlacementContent : PlacementContent
{
    /// <summary>Shows the video; the completion, if any, arrives later on the main loop, never inside this call.</summary>
    public abstract void Show(Action<ShowResult>? finished);
}
