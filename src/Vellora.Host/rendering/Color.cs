/*
 * Holds a colour as four floats compared by value, with ready-made constants.
 */
namespace Vellora.Host.Rendering;

/// <summary>An RGBA colour, each channel 0 to 1.</summary>
public record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Red = new(1, 0, 0, 1);
    public static readonly Color Green = new(0, 1, 0, 1);
    public static readonly Color Blue = new(0, 0, 1, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>
    /// Works on a copy, so the colour it is called on keeps its alpha: Clear.WithAlpha(1) equals
    /// Black and leaves Clear unchanged.
    /// </summary>
    public Color WithAlpha(float a) => this with { A = a };
}
