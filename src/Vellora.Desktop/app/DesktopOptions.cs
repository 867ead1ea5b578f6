namespace Vellora.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class DesktopOptions
{
    // the flags stay one flat list; the values that belong together are kept together
    private readonly DisplayOptions display = new();
    private readonly WindowScript script = new();
    private readonly HeadlessOptions headless = new();

    public int Scene { get; set; }
    public string? DataDir { get; set; }
    public int? Seed { get; set; }
    public bool AdsOn { get; set; } = true;
    public string? ScreenshotPath { get => script.ScreenshotPath; set => script.ScreenshotPath = value; }
    public float ScreenshotAfter { get => script.ScreenshotAfter; set => script.ScreenshotAfter = value; }
    public float? QuitAfter { get => script.QuitAfter; set => script.QuitAfter = value; }
    /// <summary>No frame cap and no vertical sync; the average frame rate is logged at exit (measuring).</summary>
    public bool Uncapped { get => display.Uncapped; set => display.Uncapped = value; }
    /// <summary>4× multisampled edges where the GL offers them; the benchmark turns them off to weigh them.</summary>
    public bool Msaa { get => display.Msaa; set => display.Msaa = value; }
    public List<ScriptedClick> Clicks => script.Clicks;
    public bool Headless { get => headless.On; set => headless.On = value; }
    public float? Seconds { get => headless.Seconds; set => headless.Seconds = value; }
    public bool Autopilot { get => headless.Autopilot; set => headless.Autopilot = value; }
    public (int Width, int Height)? WindowSize { get => display.WindowSize; set => display.WindowSize = value; }
    /// <summary>The display's refresh in Hz where the monitor's own is not the one to keep to (the bench plays a 144 Hz display on a virtual one).</summary>
    public int? DisplayRate { get => display.DisplayRate; set => display.DisplayRate = value; }
    public bool Help { get; set; }
    public bool Version { get; set; }
    /// <summary>Developer tools in the run: soft-body overlay, node dragger, free camera.</summary>
    public bool Dev { get; set; }
    /// <summary>A recorded run to play again (in the window, or headless to its summary and end hash).</summary>
    public string? Replay { get; set; }
    /// <summary>The leaderboard server's address (over desktop.json's "server").</summary>
    public Uri? Server { get; set; }
    /// <summary>A recording to submit to <see cref="Server"/> (headless): the server's answer is printed as one line.</summary>
    public string? Submit { get => headless.Submit; set => headless.Submit = value; }
}
