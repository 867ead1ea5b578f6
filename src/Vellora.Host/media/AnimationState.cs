namespace Vellora.Host.Media;

/// <summary>A named state: tracks of scale, rotation (degrees about the view axis) and alpha over time.</summary>
public sealed class AnimationState
{
    public string name = "";
    public float duration = 1f;
    public bool loop = true;
    public AnimationKey[] scale = [];
    public AnimationKey[] rotation = [];
    public AnimationKey[] alpha = [];
    /// <summary>Optional vertical offset in reference pixels (UI) or units (world).</summary>
    public AnimationKey[] offsetY = [];

    public static float Sample(AnimationKey[] keys, float t, float fallback)
    {
        if (keys.Length == 0) return fallback;
        if (t <= keys[0].time) return keys[0].value;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                float span = b.time - a.time;
                float u = span <= 0 ? 1 : (t - a.time) / span;
                return a.value + (b.value - a.value) * u;
            }
        }
        return keys[^1].value;
    }
}
