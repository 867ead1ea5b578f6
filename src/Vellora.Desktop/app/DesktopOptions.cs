namespace Vellora.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class DesktopOptions
{
    public int Scene { get; set; }
    public string? DataDir { get; set; }
    public int? Seed { get; set; }
    public bool AdsOn { get; set; } = true;
    public string? ScreenshotPath { get; set; }
    public float ScreenshotAfter { get; set; } = 1f;
    public float? QuitAfter { get; set; }
    /// <summary>No frame cap and no vertical sync; the average frame rate is logged at exit (measuring).</summary>
    public bool Uncapped { get; set; }
    /// <summary>4× multisampled edges where the GL offers them; the benchmark turns them off to weigh them.</summary>
    public bool Msaa { get; set; } = true;
    public List<ScriptedClick> Clicks { get; } = new();
    public bool Headless { get; set; }
    public float? Seconds { get; set; }
    public bool Autopilot { get; set; }
    public (int Width, int Height)? WindowSize { get; set; }
    /// <summary>The display's refresh in Hz where the monitor's own is not the one to keep to (the bench plays a 144 Hz display on a virtual one).</summary>
    public int? DisplayRate { get; set; }
    public bool Help { get; set; }
    public bool Version { get; set; }
    /// <summary>Developer tools in the run: soft-body overlay, node dragger, free camera.</summary>
    public bool Dev { get; set; }
    /// <summary>A recorded run to play again (in the window, or headless to its summary and end hash).</summary>
    public string? Replay { get; set; }
    /// <summary>The leaderboard server's address (over desktop.json's "server").</summary>
    public Uri? Server { get; set; }
    /// <summary>A recording to submit to <see cref="Server"/> (headless): the server's answer is printed as one line.</summary>
    public string? Submit { get; set; }
}
