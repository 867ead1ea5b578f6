namespace Vellora.Host.Physics;

/// <summary>A set of physics layers as bits (layer n is 1 &lt;&lt; n).</summary>
public static class LayerMask
{
    public const int All = -1;
    public static int Of(params int[] layers)
    {
        int m = 0;
        foreach (int l in layers) m |= 1 << l;
        return m;
    }
}
