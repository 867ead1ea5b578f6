namespace Vellora.Desktop;

/// <summary>The command line's say over the window's display: its size, its pace and its multisampling.</summary>
internal sealed class DisplayOptions
{
    public bool Uncapped { get; set; }
    public bool Msaa { get; set; } = true;
    public (int Width, int Height)? WindowSize { get; set; }
    public int? DisplayRate { get; set; }
}
