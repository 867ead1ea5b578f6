using System.Numerics;
using Vellora.Host;
namespace Vellora.Game;

/// <summary>
/// Where the ball centre was, sampled every <see cref="Interval"/> seconds of game time from the run's start,
/// in hundredths of a unit: enough for a ghost to follow, a few bytes a second.
/// </summary>
public sealed class GhostPath
{
    public const float Interval = 0.1f;
    private const float Unit = 0.01f;

    private readonly int[] xs;
    private readonly int[] ys;

    public GhostPath(int[] xs, int[] ys)
    {
        if (xs.Length != ys.Length) throw new ArgumentException("a ghost path needs as many x as y samples");
        this.xs = xs;
        this.ys = ys;
    }

    public static readonly GhostPath Empty = new([], []);

    public int Count => xs.Length;

    /// <summary>Game seconds the path covers.</summary>
    public float Duration => Count == 0 ? 0 : (Count - 1) * Interval;

    public Vector2 this[int i] => new(xs[i] * Unit, ys[i] * Unit);

    /// <summary>The position at game time t since the run's start, between samples; false past either end.</summary>
    public bool TryAt(float t, out Vector2 position)
    {
        position = default;
        if (Count == 0 || !(t >= 0) || t > Duration) return false;
        float f = t / Interval;
        int i = Math.Min((int)f, Count - 1);
        if (i == Count - 1) { position = this[i]; return true; }
        position = ExactMath.Lerp(this[i], this[i + 1], f - i);
        return true;
    }

    public void WriteTo(BinaryWriter w)
    {
        w.Write(Count);
        int lx = 0, ly = 0;
        var sink = new ByteSink(Count * 3 + 16);
        for (int i = 0; i < Count; i++)
        {
            sink.WriteVarInt(xs[i] - lx);
            sink.WriteVarInt(ys[i] - ly);
            lx = xs[i];
            ly = ys[i];
        }
        w.Write(sink.Length);
        w.Write(sink.Written);
    }

    /// <summary>Samples a run of the longest length takes.</summary>
    public const int MaxSamples = (int)(RecordingCheck.MaxSeconds / Interval) + 2;

    /// <summary>Checks the ghost path where the reader stands, holding nothing of it: its sample count and its length.</summary>
    internal static (int count, int length) Check(FieldReader r)
    {
        int count = r.Count("the ghost path's samples", MaxSamples, 0);
        // each sample is two numbers of a byte or more
        int length = r.Count("the ghost path's length", FrameDecoderLimit, 1);
        if (length < 2L * count) throw new InvalidDataException($"the ghost path's {count} samples do not fit in its {length} bytes");
        Walk(r.Source, count, length, null, null);
        return (count, length);
    }

    /// <summary>Reads a path <see cref="Check"/> passed, from the start of its samples.</summary>
    internal static GhostPath Read(ByteSource source, int count, int length)
    {
        var xs = new int[count];
        var ys = new int[count];
        Walk(source, count, length, xs, ys);
        return new GhostPath(xs, ys);
    }

    private static void Walk(ByteSource source, int count, int length, int[]? xs, int[]? ys)
    {
        long end = source.Left - length;
        int lx = 0, ly = 0;
        try
        {
            for (int i = 0; i < count; i++)
            {
                lx = Step(lx, source.ReadVarInt());
                ly = Step(ly, source.ReadVarInt());
                if (source.Left < end) throw new InvalidDataException("the ghost path ends early: it runs past its length");
                if (xs == null || ys == null) continue;
                xs[i] = lx;
                ys[i] = ly;
            }
        }
        catch (EndOfStreamException ex)
        {
            throw new InvalidDataException($"the ghost path ends early: {ex.Message}");
        }
        if (source.Left != end) throw new InvalidDataException("the ghost path has bytes after its samples");
    }

    private const int FrameDecoderLimit = RecordingFile.MaxPayloadBytes;

    /// <summary>A ball farther out than this (in hundredths) is not in any shaft the game builds.</summary>
    private const int MaxCoordinate = 1 << 28;

    private static int Step(int from, int by)
    {
        long v = (long)from + by;
        return Math.Abs(v) <= MaxCoordinate ? (int)v : throw new InvalidDataException("the ghost path leaves the shaft");
    }

    /// <summary>Collects samples during a run into buffers sized up front.</summary>
    public sealed class Builder(int capacity)
    {
        private int[] xs = new int[capacity];
        private int[] ys = new int[capacity];
        private int count;

        public int Count => count;

        /// <summary>Adds the samples due by game time t (since the run's start), all at this position.</summary>
        public void SampleUntil(float t, Vector3 position)
        {
            while (count * Interval <= t + 1e-4f)
            {
                if (count == xs.Length)
                {
                    Array.Resize(ref xs, xs.Length * 2);
                    Array.Resize(ref ys, ys.Length * 2);
                }
                xs[count] = (int)MathF.Round(position.X / Unit);
                ys[count] = (int)MathF.Round(position.Y / Unit);
                count++;
            }
        }

        public GhostPath Build() => new(xs[..count], ys[..count]);
    }
}
