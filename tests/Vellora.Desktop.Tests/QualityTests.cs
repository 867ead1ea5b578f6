namespace Vellora.Desktop.Tests;

public class QualityTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("zink (llvmpipe (LLVM 17.0.6, 256 bits))", true)]
    [InlineData("D3D12 (Microsoft Basic Render Driver)", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Apple Software Renderer", true)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("Apple M1", false)]
    [InlineData("", false)]
    public void Auto_starts_cheap_on_a_processors_rasteriser_and_full_on_a_card(string renderer, bool software)
    {
        Assert.Equal(software, RenderLevel.IsSoftware(renderer));
        Assert.Equal(software ? RenderLevel.Low : RenderLevel.High, RenderLevel.StartFor(renderer));
    }

    /// <summary>Stretches of frames, each as seconds and the frame's length in display periods, and the level after each.</summary>
    [Theory]
    // missed frames for a few seconds step down, one level at a time
    [InlineData("high", "high", "3.5 2.0", "medium", "3 2.0", "low", "3 2.0", "low")]
    // a second or two of missed frames is a hitch, not a pace
    [InlineData("high", "high", "2 2.0", "high", "3 1.0", "high")]
    // after a quiet while it tries the level above; one that fits stays
    [InlineData("high", "high", "3.5 2.0", "medium", "9 0.5", "medium", "3 0.5", "high", "30 0.9", "high")]
    // a try that misses at once is taken back, and the next try waits twice as long
    [InlineData("high", "high", "3.5 2.0", "medium", "12 0.5", "high", "3.5 2.0", "medium", "18 0.5", "medium", "4 0.5", "high")]
    // a processor's rasteriser never climbs past where it started
    [InlineData("low", "low", "60 0.3", "low")]
    // stalls of half a second or more (a load, a window dragged) say nothing about the pace
    [InlineData("high", "high", "9 40", "high")]
    public void Auto_steps_down_when_frames_keep_missing_and_tries_back_up_when_there_is_room(string start, string ceiling, params string[] script)
    {
        RenderLevel Named(string name) => Array.Find(RenderLevel.Steps, l => l.Name == name);
        var g = new QualityGovernor(Named(start), Named(ceiling));
        const double period = 1 / 60.0;
        for (int i = 0; i < script.Length; i += 2)
        {
            var parts = script[i].Split(' ');
            double seconds = double.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture);
            double frame = double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) * period;
            for (double t = 0; t < seconds - 1e-9; t += frame) g.Frame(frame, period);
            Assert.True(g.Level.Name == script[i + 1], $"after stretch {i / 2} ({script[i]}): {g.Level.Name}, expected {script[i + 1]}");
        }
    }
}
