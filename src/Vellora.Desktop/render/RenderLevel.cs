namespace Vellora.Desktop;

/// <summary>
/// How much the world's picture costs to draw. Every level draws every object, the HUD, the translucency and
/// the fog; the cheaper ones smooth no edges, draw see-through bodies from their front alone and light the
/// jelly per vertex (its fine skin carries the light well enough).
/// </summary>
internal readonly record struct RenderLevel(string Name, bool Msaa, bool InsideFaces, bool CheapShaders)
{
    /// <summary>Today's full picture: 4× MSAA, see-through bodies inside and out, the jelly lit per pixel.</summary>
    public static readonly RenderLevel High = new("high", Msaa: true, InsideFaces: true, CheapShaders: false);
    public static readonly RenderLevel Medium = new("medium", Msaa: false, InsideFaces: true, CheapShaders: false);
    public static readonly RenderLevel Low = new("low", Msaa: false, InsideFaces: false, CheapShaders: true);

    /// <summary>Dearest first: where Auto steps down to and back up from.</summary>
    public static readonly RenderLevel[] Steps = [High, Medium, Low];

    public int Index => Array.IndexOf(Steps, this);

    /// <summary>
    /// Whether a GL renderer string names a rasteriser that runs on the processor (virtual machines, remote
    /// desktops, machines without a driver): every pixel there is paid for by the processor.
    /// </summary>
    public static bool IsSoftware(string renderer)
    {
        foreach (var name in SoftwareNames)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    private static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "swrast", "software", "swr ", "lavapipe", "basic render", "gdi generic"];

    /// <summary>Where Auto starts on this GL: the full picture on a graphics card, the cheapest on a processor's rasteriser.</summary>
    public static RenderLevel StartFor(string renderer) => IsSoftware(renderer) ? Low : High;
}
