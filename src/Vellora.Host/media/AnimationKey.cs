namespace Vellora.Host.Media;

/// <summary>A key of an animation track: a time in seconds and a value.</summary>
public sealed class AnimationKey
{
    public float time;
    public float value;
}
