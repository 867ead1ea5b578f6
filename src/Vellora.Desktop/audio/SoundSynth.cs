/*
 * Synthesizes a named clip as float samples and converts such samples to 16-bit PCM. Render
 * allocates the buffer, lets one recipe method write into it, then fades the edges and scales the
 * result to the clip's peak. Recipes either fill the whole buffer or layer notes with helpers such
 * as Bell and Chirp, which add to what is there. They need not watch their absolute level, since
 * Normalise sets it afterwards; only the balance within a clip matters.
 */
namespace Vellora.Desktop;

/// <summary>
/// The game's sounds, made from sine waves and noise at start-up: nothing to ship, and every clip lasts
/// exactly the length the game registered for it, so "is playing" means what the player hears.
/// </summary>
public static partial class SoundSynth
{
    /// <summary>
    /// Converts seconds to sample indexes throughout the class, and must also be the rate given to
    /// the device. The music uses a different rate of its own.
    /// </summary>
    public const int SampleRate = 44100;

    /// <summary>
    /// The name must not be empty, since its first character is read for the seed. A name that no
    /// recipe knows leaves the buffer at zero and gives silence of the requested length.
    /// </summary>
    public static float[] Render(string clip, float length)
    {
        var s = new float[(int)MathF.Round(length * SampleRate)];
        // A fixed seed per name makes the noise identical on every run; "click" gives 5 * 7919 +
        // 99 = 39694.
        var rng = new Random(clip.Length * 7919 + clip[0]);
        switch (clip)
        {
            case "click": Click(s, rng); break;
            case "pop": Pop(s); break;
            case "explosion": Explosion(s, rng); break;
            case "shield": Shield(s); break;
            case "shieldup": ShieldUp(s); break;
            case "coin": Coin(s); break;
            case "chime": Chime(s); break;
            default: Cue(clip, s, rng); break;
        }
        // Fading comes before Normalise so that the peak is measured on the samples that will
        // really be heard.
        Fade(s, 0.004f, 0.02f);
        Normalise(s, Peak(clip));
        return s;
    }

    private static void Click(float[] s, Random rng)
    {
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float env = MathF.Exp(-t * 90);
            // The noise decays at 90 + 400 = 490 per second, so it colours only the first few
            // milliseconds and leaves the tone.
            s[i] = env * (MathF.Sin(2 * MathF.PI * 1650 * t) * 0.8f + ((float)rng.NextDouble() * 2 - 1) * 0.25f * MathF.Exp(-t * 400));
        }
    }

    private static void Pop(float[] s)
    {
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 260 + 1100 * (1 - MathF.Exp(-t * 22)); // a bubble rising in pitch as it bursts
            // Phase is summed sample by sample because the pitch moves; multiplying the current
            // frequency by t would bend the pitch wrongly. Here it climbs from 260 Hz towards 1360
            // Hz.
            phase += 2 * Math.PI * f / SampleRate;
            float env = MathF.Min(1, t * 400) * MathF.Exp(-t * 16);
            s[i] = env * (float)Math.Sin(phase);
        }
    }

    private static void Explosion(float[] s, Random rng)
    {
        float low = 0;
        double thump = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float noise = (float)rng.NextDouble() * 2 - 1;
            float cutoff = 0.02f + 0.25f * MathF.Exp(-t * 6); // darkens as it rolls away
            // A one-pole low-pass filter: the smaller the cutoff factor, the slower low follows
            // the noise. It falls from 0.27 to about 0.02.
            low += cutoff * (noise - low);
            thump += 2 * Math.PI * (70 - 30 * t) / SampleRate;
            float env = MathF.Min(1, t * 200) * MathF.Exp(-t * 4.2f);
            s[i] = env * (low * 1.6f + (float)Math.Sin(thump) * 0.7f * MathF.Exp(-t * 5));
        }
    }

    private static void Shield(float[] s)
    {
        float length = s.Length / (float)SampleRate;
        float[] f = [392f, 587.3f, 784f, 1174.7f];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float shimmer = 0.75f + 0.25f * MathF.Sin(2 * MathF.PI * 3.2f * t);
            float v = 0;
            for (int k = 0; k < f.Length; k++)
                v += MathF.Sin(2 * MathF.PI * (f[k] + 1.5f * MathF.Sin(t * (1.3f + k))) * t) / (k + 1.5f);
            // Rises over 0.4 s and falls over the last 1.2 s. In a clip shorter than 1.6 s the two
            // ramps overlap and full level is never reached.
            float env = MathF.Min(1, t / 0.4f) * MathF.Min(1, (length - t) / 1.2f);
            s[i] = v * shimmer * env;
        }
    }

    // a shield picked up: two quick bright notes, each sliding up a touch, the second a fifth higher
    private static void ShieldUp(float[] s)
    {
        Chirp(s, 0f, 0.16f, 784f, 880f);
        Chirp(s, 0.11f, 0.29f, 1174.7f, 1318.5f);
    }

    /// <summary>
    /// Adds a note that reaches its final pitch after 0.06 s and fades out over its last 25 ms. The
    /// count is cut to the buffer, and a start beyond the end writes nothing.
    /// </summary>
    internal static void Chirp(float[] s, float start, float length, float from, float to)
    {
        int first = (int)(start * SampleRate);
        int count = Math.Min(s.Length - first, (int)(length * SampleRate));
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            float f = from + (to - from) * MathF.Min(1, t / 0.06f);
            phase += 2 * Math.PI * f / SampleRate;
            float env = MathF.Min(1, t * 500) * MathF.Exp(-t * 9) * MathF.Min(1, (length - t) * 40);
            s[first + i] += env * ((float)Math.Sin(phase) + 0.3f * (float)Math.Sin(2 * phase) + 0.12f * (float)Math.Sin(3 * phase));
        }
    }

    /// <summary>
    /// Adds a struck tone that rings until inaudible or until the buffer ends; with decay 16 that
    /// takes about 0.58 s. The overtone at 2.76 times the pitch is not a harmonic, which gives the
    /// metallic sound.
    /// </summary>
    internal static void Bell(float[] s, float start, float freq, float decay, float gain)
    {
        int from = (int)(start * SampleRate);
        for (int i = from; i < s.Length; i++)
        {
            float t = (i - from) / (float)SampleRate;
            float env = MathF.Min(1, t * 600) * MathF.Exp(-t * decay);
            // The envelope is zero at the first sample, so without the time check the note would
            // end before it began.
            if (t > 0.01f && env < 1e-4f) break;
            s[i] += gain * env * (MathF.Sin(2 * MathF.PI * freq * t) + 0.35f * MathF.Sin(2 * MathF.PI * freq * 2.76f * t) * MathF.Exp(-t * decay * 2));
        }
    }

    private static void Coin(float[] s)
    {
        // coins counted into the purse: quick soft tings climbing a little, as long as the count takes
        for (int k = 0; k < 20; k++)
        {
            // The last pair starts at 1.9 s and 1.95 s, about a quarter higher in pitch than the
            // first; in a shorter clip the late tings fall outside the buffer and are skipped.
            float at = k * 0.1f;
            Bell(s, at, 1318.5f * MathF.Pow(1.012f, k), 16, 0.55f);
            Bell(s, at + 0.05f, 1760f * MathF.Pow(1.012f, k), 18, 0.3f);
        }
    }

    private static void Chime(float[] s)
    {
        Bell(s, 0f, 1046.5f, 7, 0.6f);
        Bell(s, 0.07f, 1318.5f, 7, 0.55f);
        Bell(s, 0.14f, 1568f, 6, 0.55f);
    }

    /// <summary>
    /// Brings the first and last samples to exactly zero so the clip does not click at its edges.
    /// Both ramps are limited to the clip's length.
    /// </summary>
    private static void Fade(float[] s, float inSeconds, float outSeconds)
    {
        int a = Math.Min(s.Length, (int)(inSeconds * SampleRate));
        int b = Math.Min(s.Length, (int)(outSeconds * SampleRate));
        for (int i = 0; i < a; i++) s[i] *= i / (float)a;
        for (int i = 0; i < b; i++) s[s.Length - 1 - i] *= i / (float)b;
    }

    private static void Normalise(float[] s, float peak)
    {
        float max = 0;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        // Near silence is left alone, which also avoids dividing by zero.
        if (max < 1e-6f) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }

    public static short[] ToPcm16(float[] s)
    {
        var pcm = new short[s.Length];
        // Clamping before the cast keeps samples beyond 1 from wrapping round to the opposite
        // sign; 1.2 becomes 32767.
        for (int i = 0; i < s.Length; i++) pcm[i] = (short)Math.Clamp(MathF.Round(s[i] * 32767), -32767, 32767);
        return pcm;
    }
}
