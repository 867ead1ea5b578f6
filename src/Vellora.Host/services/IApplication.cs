namespace Vellora.Host.Services;

/// <summary>Application services: links, quitting, the screen-sleep setting.</summary>
public interface IApplication
{
    void OpenUrl(string url);
    void Quit();
    ScreenSleep ScreenSleep { get; set; }
}
