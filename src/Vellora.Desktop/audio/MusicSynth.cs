namespace Vellora.Desktop;

/// <summary>
/// The calm loop under the game: four slow chords (A minor, F, C, G) as a warm detuned pad, a few far-off bell
/// notes with an echo, low rolling water and now and then a bubble. Rendered once, off the main thread, and
/// folded so its end runs into its start without a seam.
/// </summary>
public static class MusicSynth
{
    public const int SampleRate = 22050;
    public const float ChordSeconds = 8f;
    public const float LoopSeconds = ChordSeconds * 4;
    private const float Tail = 4f;

    private static readonly float[][] Chords =
    [
        [110f, 220f, 261.63f, 329.63f, 493.88f],   // A minor, with its ninth
        [87.31f, 174.61f, 220f, 261.63f, 329.63f], // F major seventh
        [130.81f, 196f, 246.94f, 329.63f, 392f],   // C major seventh
        [98f, 196f, 246.94f, 293.66f, 329.63f],    // G with its sixth
    ];

    // A minor pentatonic, an octave up: the bells never clash with the pad
    private static readonly float[] Bells = [440f, 523.25f, 587.33f, 659.26f, 783.99f, 880f];

    public static float[] Render()
    {
        int loop = (int)(LoopSeconds * SampleRate);
        int total = loop + (int)(Tail * SampleRate);
        var buf = new float[total];
        for (int k = 0; k < Chords.Length; k++) Chord(buf, k * ChordSeconds, Chords[k]);
        var rng = new Random(20);
        BellLine(buf, rng, loop);
        for (int k = 0; k < 9; k++) Bubble(buf, 1.3f + k * 3.5f + (float)rng.NextDouble() * 1.5f, 300 + (float)rng.NextDouble() * 400);

        // what rings past the end of the loop is heard again at its start
        var outp = new float[loop];
        Array.Copy(buf, outp, loop);
        for (int i = loop; i < total; i++) outp[i - loop] += buf[i];
        Water(outp, rng);

        float peak = 0;
        foreach (var v in outp) peak = MathF.Max(peak, MathF.Abs(v));
        if (peak > 0)
            for (int i = 0; i < outp.Length; i++) outp[i] *= 0.5f / peak;
        return outp;
    }

    /// <summary>A chord swells in over 3 s, holds, and fades out over 3 s into the next one.</summary>
    private static void Chord(float[] buf, float start, float[] notes)
    {
        const float fade = 3f, length = ChordSeconds + fade;
        int from = (int)(start * SampleRate), count = (int)(length * SampleRate);
        for (int n = 0; n < notes.Length; n++)
        {
            float f = notes[n];
            float gain = (n == 0 ? 0.5f : 0.32f) / (1 + n * 0.12f);
            double p1 = n * 0.7, p2 = n * 1.3;
            double w1 = 2 * Math.PI * f / SampleRate, w2 = 2 * Math.PI * f * 1.0035 / SampleRate;
            for (int i = 0; i < count && from + i < buf.Length; i++)
            {
                float t = i / (float)SampleRate;
                float env = t < fade ? Smooth(t / fade) : t > length - fade ? Smooth((length - t) / fade) : 1;
                // each voice breathes at its own slow rate, so the pad never stands quite still
                float breath = 0.8f + 0.2f * MathF.Sin(2 * MathF.PI * (0.05f + 0.013f * n) * (start + t) + n);
                p1 += w1;
                p2 += w2;
                buf[from + i] += gain * env * breath * (float)(Math.Sin(p1) + Math.Sin(p2) + 0.12 * Math.Sin(2 * p1));
            }
        }
    }

    private static float Smooth(float u) => u * u * (3 - 2 * u);

    /// <summary>Sparse soft bells, each echoed twice as if off the shaft's far wall.</summary>
    private static void BellLine(float[] buf, Random rng, int loop)
    {
        float t = 1.5f;
        while (t < LoopSeconds - 1)
        {
            float f = Bells[rng.Next(Bells.Length)];
            for (int echo = 0; echo < 3; echo++)
                Bell(buf, t + echo * 0.55f, f, 0.16f * MathF.Pow(0.4f, echo));
            t += 1.6f + (float)rng.NextDouble() * 2.4f;
        }
    }

    private static void Bell(float[] buf, float start, float freq, float gain)
    {
        int from = (int)(start * SampleRate);
        for (int i = from; i < buf.Length; i++)
        {
            float t = (i - from) / (float)SampleRate;
            float env = MathF.Min(1, t * 200) * MathF.Exp(-t * 2.2f);
            if (env < 1e-4f && t > 0.1f) break;
            buf[i] += gain * env * (MathF.Sin(2 * MathF.PI * freq * t) + 0.2f * MathF.Sin(2 * MathF.PI * freq * 2.01f * t) * MathF.Exp(-t * 3));
        }
    }

    private static void Bubble(float[] buf, float start, float freq)
    {
        int from = (int)(start * SampleRate), count = (int)(0.09f * SampleRate);
        double phase = 0;
        for (int i = 0; i < count && from + i < buf.Length; i++)
        {
            float t = i / (float)SampleRate;
            phase += 2 * Math.PI * freq * (1 + t * 14) / SampleRate;
            buf[from + i] += 0.07f * MathF.Sin(MathF.PI * t / 0.09f) * (float)Math.Sin(phase);
        }
    }

    /// <summary>Low rolling water: noise darkened twice, slowly swelling; its two ends are crossfaded into one.</summary>
    private static void Water(float[] outp, Random rng)
    {
        int n = outp.Length, x = (int)(Tail * SampleRate);
        var w = new float[n + x];
        float a = 0, b = 0;
        for (int i = 0; i < w.Length; i++)
        {
            float noise = (float)rng.NextDouble() * 2 - 1;
            a += 0.02f * (noise - a);
            b += 0.02f * (a - b);
            float t = i / (float)SampleRate;
            w[i] = b * (0.7f + 0.3f * MathF.Sin(2 * MathF.PI * t / 11f)) * 9f;
        }
        for (int i = 0; i < n; i++)
        {
            float v = w[i];
            if (i < x)
            {
                float u = i / (float)x;
                v = w[i] * MathF.Sqrt(u) + w[n + i] * MathF.Sqrt(1 - u);
            }
            outp[i] += v;
        }
    }
}
