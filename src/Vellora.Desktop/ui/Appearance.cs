using System.Numerics;
using Vellora.Game;
using Vellora.Host;
using HColor = Vellora.Host.Rendering.Color;

namespace Vellora.Desktop;

/// <summary>
/// How the window draws for the player who asked for it: reduced motion, a colour-blind-safe palette,
/// high-contrast danger and the text size. Only what is drawn changes, never the scene: a run plays and
/// records the same whichever is on. The window sets these from desktop.json; the defaults draw as always.
/// </summary>
public static class Appearance
{
    /// <summary>No confetti, splash or moving screens; the ball's squash at its own size.</summary>
    public static bool ReducedMotion { get; set; }
    public static bool ColourBlind { get; set; }
    public static bool HighContrastDanger { get; set; }
    /// <summary>1 to 2: labels grow up to this, never past their own box.</summary>
    public static float TextScale { get; set; } = 1;

    public static void Apply(DesktopPrefs p)
    {
        ReducedMotion = p.ReducedMotion;
        ColourBlind = p.ColourBlindPalette;
        HighContrastDanger = p.HighContrastDanger;
        TextScale = p.TextSize / 100f;
    }

    /// <summary>How much larger than the nodes' own the drawn squash of the ball is.</summary>
    public static float SquashGain => ReducedMotion ? 1.2f : 2.2f;

    /// <summary>Hazard yellow: what high-contrast danger is drawn in, on black.</summary>
    public static readonly HColor HazardYellow = new(1f, 0.86f, 0f);

    /// <summary>
    /// A colour as the palette draws it. The colour-blind palette moves every hue onto the nearest of a set told
    /// apart under the common kinds of colour blindness (vermillion, orange, yellow, bluish green, sky blue,
    /// blue, reddish purple), keeping the colour's greyness and brightness.
    /// </summary>
    public static HColor Map(HColor c)
    {
        if (!ColourBlind) return c;
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        float chroma = max - min;
        if (chroma < 0.08f || max <= 0) return c;
        float hue = Hue(c.R, c.G, c.B, max, chroma);
        var target = Nearest(hue);
        float tmax = MathF.Max(target.X, MathF.Max(target.Y, target.Z));
        float sat = chroma / max;
        // the palette colour at this colour's brightness, as grey as this one
        var tinted = target / tmax * max;
        var grey = new Vector3(max);
        var mixed = Vector3.Lerp(grey, tinted, sat);
        return new HColor(mixed.X, mixed.Y, mixed.Z, c.A);
    }

    private static readonly (float hue, Vector3 rgb)[] Safe =
    [
        (0, new Vector3(0.84f, 0.37f, 0f)),     // vermillion
        (30, new Vector3(0.90f, 0.62f, 0f)),    // orange
        (55, new Vector3(0.94f, 0.89f, 0.26f)), // yellow
        (120, new Vector3(0f, 0.62f, 0.45f)),   // bluish green
        (195, new Vector3(0.34f, 0.71f, 0.91f)), // sky blue
        (235, new Vector3(0f, 0.45f, 0.70f)),   // blue
        (320, new Vector3(0.80f, 0.47f, 0.65f)), // reddish purple: pinks go here
    ];

    private static Vector3 Nearest(float hue)
    {
        var best = Safe[0].rgb;
        float bestD = float.MaxValue;
        foreach (var (h, rgb) in Safe)
        {
            float d = MathF.Abs(hue - h);
            d = MathF.Min(d, 360 - d);
            if (d < bestD) { bestD = d; best = rgb; }
        }
        return best;
    }

    private static float Hue(float r, float g, float b, float max, float chroma)
    {
        float h = max == r ? (g - b) / chroma % 6 : max == g ? (b - r) / chroma + 2 : (r - g) / chroma + 4;
        h *= 60;
        return h < 0 ? h + 360 : h;
    }

    /// <summary>A world object's colour as drawn: high-contrast danger first (light parts hazard yellow, dark ones black), then the palette.</summary>
    public static HColor Drawn(HColor c, SceneObject obj)
    {
        if (!ColourBlind && !HighContrastDanger) return c;
        if (HighContrastDanger && IsDanger(obj))
            return (c.R * 0.3f + c.G * 0.59f + c.B * 0.11f > 0.3f ? HazardYellow : new HColor(0.06f, 0.06f, 0.06f)) with { A = c.A };
        return Map(c);
    }

    /// <summary>A short-lived splash (the pop's burst of droplets): not drawn under reduced motion.</summary>
    public static bool IsHiddenEffect(SceneObject obj)
    {
        if (!ReducedMotion) return false;
        for (var o = obj; o != null; o = o.Transform.Parent?.SceneObject)
            if (o.GetComponent<AutoDestruir>() is { crecimiento: not 1f }) return true;
        return false;
    }

    /// <summary>Whether an object is part of an enemy (what pops the ball).</summary>
    public static bool IsDanger(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Transform.Parent?.SceneObject)
            if (o.Tag == SceneContract.EnemyTag) return true;
        return false;
    }
}
