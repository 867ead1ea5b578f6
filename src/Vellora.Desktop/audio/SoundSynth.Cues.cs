namespace Vellora.Desktop;

// The moments around a game over: the offer, its seconds, the video, the revive, the card and a new record.
// Soft plucks and bells in one key (C major), so cues that overlap still sound like one piece.
public static partial class SoundSynth
{
    private const float C4 = 261.63f, E4 = 329.63f, G4 = 392f, A4 = 440f, C5 = 523.25f, E5 = 659.26f, G5 = 783.99f,
        A5 = 880f, C6 = 1046.5f, E6 = 1318.5f, G6 = 1568f;

    /// <summary>How loud each clip may peak: cues that come often or last long sit lower than the one-off ones.</summary>
    private static float Peak(string clip) => clip switch
    {
        "shield" => 0.35f,
        "click" => 0.5f,
        "shieldup" => 0.6f,
        "coin" => 0.5f,
        "tick" => 0.32f,
        "videostart" or "revive" => 0.42f,
        "offer" or "videoend" or "gameover" => 0.55f,
        "record" => 0.7f,
        _ => 0.75f,
    };

    private static void Cue(string clip, float[] s, Random rng)
    {
        switch (clip)
        {
            case "offer":
                Pluck(s, 0f, E5, 7, 0.7f);
                Pluck(s, 0.13f, A5, 6, 0.8f);
                Bubble(s, 0.02f, 0.18f, 500, 1400, 0.25f);
                break;
            case "tick":
                // a soft wooden knock, not a beep: most of it is the low partial and it is gone in a tenth
                Pluck(s, 0f, 740f, 38, 0.9f, bright: 0.15f);
                Pluck(s, 0f, 1480f, 60, 0.25f, bright: 0f);
                break;
            case "videostart": Sweep(s, rng, 280, 760, rising: true); break;
            case "videoend":
                Sweep(s, rng, 760, 320, rising: false);
                Bell(s, 0.22f, C6, 7, 0.5f);
                break;
            case "revive": Revive(s); break;
            case "gameover":
                Pad(s, 0f, [C4, G4, E5], 1.4f, 0.18f);
                Pluck(s, 0f, G5, 5, 0.6f);
                Pluck(s, 0.22f, E5, 5, 0.6f);
                Pluck(s, 0.44f, C5, 3.5f, 0.7f);
                break;
            case "record": Record(s, rng); break;
        }
    }

    /// <summary>A plucked note: a few harmonics that fade faster the higher they are.</summary>
    private static void Pluck(float[] s, float start, float freq, float decay, float gain, float bright = 0.35f)
    {
        int from = (int)(start * SampleRate);
        for (int i = from; i < s.Length; i++)
        {
            float t = (i - from) / (float)SampleRate;
            float env = MathF.Min(1, t * 700) * MathF.Exp(-t * decay);
            if (t > 0.01f && env < 1e-4f) break;
            float w = 2 * MathF.PI * freq * t;
            s[i] += gain * env * (MathF.Sin(w) + bright * MathF.Sin(2 * w) * MathF.Exp(-t * decay) + bright * 0.4f * MathF.Sin(3 * w) * MathF.Exp(-t * decay * 2));
        }
    }

    /// <summary>A soft sustained chord, slowly swelling in and out, a little detuned for warmth.</summary>
    private static void Pad(float[] s, float start, float[] notes, float length, float gain)
    {
        int from = (int)(start * SampleRate);
        int count = Math.Min(s.Length - from, (int)(length * SampleRate));
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            float env = MathF.Sin(MathF.PI * t / length);
            float v = 0;
            foreach (float f in notes) v += MathF.Sin(2 * MathF.PI * f * t) + MathF.Sin(2 * MathF.PI * f * 1.004f * t);
            s[from + i] += gain * env * env * v / notes.Length;
        }
    }

    private static void Bubble(float[] s, float start, float length, float from, float to, float gain)
    {
        int first = (int)(start * SampleRate);
        int count = Math.Min(s.Length - first, (int)(length * SampleRate));
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            float f = from + (to - from) * MathF.Sqrt(t / length);
            phase += 2 * Math.PI * f / SampleRate;
            float env = MathF.Sin(MathF.PI * t / length);
            s[first + i] += gain * env * (float)Math.Sin(phase);
        }
    }

    /// <summary>Water pushed aside: softened noise swelling (or ebbing) under a gliding tone.</summary>
    private static void Sweep(float[] s, Random rng, float fromHz, float toHz, bool rising)
    {
        float length = s.Length / (float)SampleRate;
        float low = 0, lower = 0;
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float u = t / length;
            float env = rising ? MathF.Pow(u, 1.5f) * MathF.Min(1, (1 - u) * 12) : MathF.Min(1, u * 30) * MathF.Pow(1 - u, 2f);
            float noise = (float)rng.NextDouble() * 2 - 1;
            low += 0.08f * (noise - low);
            lower += 0.08f * (low - lower);
            float f = fromHz + (toHz - fromHz) * u;
            phase += 2 * Math.PI * f / SampleRate;
            s[i] += env * (lower * 2.2f + 0.35f * (float)Math.Sin(phase));
        }
    }

    /// <summary>
    /// The revive: a glassy tone climbing for the whole blink, with a soft pulse on every change of the blink
    /// (0.25 s apart for seven changes, then 0.1 s apart), so the ear follows what the eye sees.
    /// </summary>
    private static void Revive(float[] s)
    {
        const float blink = 3.6f;
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float u = MathF.Min(1, t / blink);
            float f = C5 * MathF.Pow(2, u); // an octave over the blink
            phase += 2 * Math.PI * f / SampleRate;
            float env = MathF.Min(1, t * 8) * (t < blink ? 1 : MathF.Exp(-(t - blink) * 18));
            s[i] += 0.22f * env * ((float)Math.Sin(phase) + 0.3f * (float)Math.Sin(2 * phase));
        }
        float at = 0.25f;
        for (int k = 0; k < 23; k++)
        {
            Pluck(s, at, (k % 2 == 0 ? G5 : C6) * MathF.Pow(2, at / blink * 0.5f), 30, k % 2 == 0 ? 0.18f : 0.3f, bright: 0.1f);
            at += k < 7 ? 0.25f : 0.1f;
        }
        Bell(s, blink, C6, 9, 0.5f);
    }

    /// <summary>A new record: a climbing arpeggio onto a bright held chord with a few sparkles.</summary>
    private static void Record(float[] s, Random rng)
    {
        float[] run = [C5, E5, G5, C6];
        for (int k = 0; k < run.Length; k++) Pluck(s, k * 0.11f, run[k], 5, 0.6f);
        Pad(s, 0.4f, [C6, E6, G6], 1.35f, 0.3f);
        Bell(s, 0.44f, E6, 4, 0.35f);
        for (int k = 0; k < 7; k++)
            Bell(s, 0.5f + k * 0.13f + (float)rng.NextDouble() * 0.05f, G6 * (1 + 0.5f * (float)rng.NextDouble()), 12, 0.12f);
    }
}
