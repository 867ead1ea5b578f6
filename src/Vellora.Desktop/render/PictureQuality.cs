using Raylib_cs;

namespace Vellora.Desktop;

/// <summary>
/// Which picture the world is drawn at: desktop.json's choice, Auto's steps with the frames' pace, and the
/// world's own multisampled target once a level that multisamples is first drawn.
/// </summary>
internal sealed class PictureQuality(WorldArt art, Action<string> log, bool msaaAllowed) : IDisposable
{
    private bool msaaChosen;
    private QualityGovernor? governor;
    private string quality = "";

    /// <summary>What the GL calls itself; Auto reads it to tell a processor's rasteriser from a graphics card.</summary>
    public string GlRenderer { get; } = Gl.RendererName();

    /// <summary>The picture drawn now (Auto moves it with the frames' pace).</summary>
    public RenderLevel Level { get; private set; } = RenderLevel.High;

    /// <summary>The world's multisampled target, once chosen; null where the window carries the samples or none do.</summary>
    public MsaaTarget? Target { get; private set; }

    /// <summary>The world's own multisampled target is drawn into this frame.</summary>
    public bool Multisampled => Level.Msaa && Target != null;

    /// <summary>desktop.json's choice: "high" today's picture, "low" the cheapest, "auto" chosen for this GL and its pace.</summary>
    public string Quality
    {
        get => quality;
        set
        {
            if (value == quality) return;
            quality = value;
            governor = null;
            if (value == DesktopPrefs.AutoQuality)
            {
                var start = RenderLevel.StartFor(GlRenderer);
                // a processor's rasteriser never climbs to what it was kept from; a card may climb back to the full picture
                governor = new QualityGovernor(start, RenderLevel.IsSoftware(GlRenderer) ? start : RenderLevel.High);
                SetLevel(start, $"render: quality auto, {start.Name} for \"{GlRenderer}\"");
            }
            else SetLevel(value == "low" ? RenderLevel.Low : RenderLevel.High, $"render: quality {value}");
        }
    }

    private void SetLevel(RenderLevel level, string why)
    {
        Level = level;
        art.Cheap = level.CheapShaders;
        log(why);
    }

    /// <summary>Auto's step for the frame just shown; the first frame with multisampling makes its target.</summary>
    public void Pace()
    {
        if (governor != null)
        {
            int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            double period = 1.0 / (hz > 0 ? hz : 60);
            if (governor.Frame(Raylib.GetFrameTime(), period))
                SetLevel(governor.Level, $"render: quality auto, {governor.Level.Name} (frames {(governor.Level.Index > Level.Index ? "missed" : "had room at")} {1 / period:0} Hz)");
        }
        if (Level.Msaa && msaaAllowed && !msaaChosen)
        {
            msaaChosen = true;
            Target = ChooseMsaa(log);
        }
    }

    /// <summary>
    /// The world's multisampled target where this GL's calls are in reach and its multisampling is seen to
    /// smooth; otherwise none (the window then carries the samples itself where it was given them).
    /// </summary>
    private static MsaaTarget? ChooseMsaa(Action<string> log)
    {
        if (!Gl.Load())
        {
            log("render: multisampling as the window has it (this GL's calls are out of reach)");
            return null;
        }
        Gl.Enable(Gl.Multisample);
        if (Gl.GetInteger(Gl.MaxSamples) < MsaaTarget.SampleCount)
        {
            log("render: no MSAA (this GL offers none)");
            return null;
        }
        var target = new MsaaTarget();
        if (target.Smooths())
        {
            log($"render: {MsaaTarget.SampleCount}x MSAA");
            return target;
        }
        target.Dispose();
        log($"render: no MSAA (this GL takes {MsaaTarget.SampleCount} samples but its edges come out unsmoothed, so they would cost and show nothing)");
        return null;
    }

    public void Dispose() => Target?.Dispose();
}
