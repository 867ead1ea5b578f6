/*
 * Decodes by difference: a frame carries only the inputs that changed, so Dt, Tilt, Touches, Width
 * and Height keep their values from one Next call to the following one, while Presses and Videos
 * are emptied at each call. Next gathers presses until a flags byte comes, hands that byte to
 * ReadFrame, then takes the video results directly behind it. Frames must therefore be read in
 * order from the start, and the lists copied if their contents are to outlive the next call.
 */
using System.Numerics;
using Vellora.Host.Input;
using Vellora.Host.Services;
using Vellora.Host.UI;

namespace Vellora.Game;

/// <summary>
/// Reads the frame stream a frame at a time: the presses before it, what reached the game in it, the video
/// results handed over after it. Every record is checked as it is read (its kind, its numbers, the names and
/// videos it refers to), so a stream that reads to its end holds nothing the game could not have written.
/// </summary>
internal sealed class FrameDecoder(ByteSource source, int nameCount, int videoCount) : IDisposable
{
    public FrameDecoder(byte[] frames, int nameCount, int videoCount) : this(new ByteSource(frames), nameCount, videoCount) { }

    public const int MaxTouches = 64;
    public const int MaxScreenSide = 1 << 16;
    /// <summary>
    /// Equals 1e6 times 100, the size at which IsWholeHundredths stops taking a tilt, and keeps the
    /// later cast to int in range.
    /// </summary>
    private const int MaxHundredths = 100_000_000;

    public float Dt { get; private set; }
    public Vector3 Tilt => tilt;
    public List<Touch> Touches { get; } = new();
    public int Width { get; private set; }
    public int Height { get; private set; }
    /// <summary>Name index and kind of each press before this frame.</summary>
    public List<(int Name, int Kind)> Presses { get; } = new();
    /// <summary>Video index and result of each video result handed over with this frame.</summary>
    public List<(int Show, ShowResult Result)> Videos { get; } = new();

    public bool AtEnd => source.AtEnd;

    private Vector3 tilt = Vector3.Zero;

    /// <summary>Reads the next frame; false when the stream ended without one (the presses read may still be there).</summary>
    /// <exception cref="InvalidDataException">the stream holds what no recording writes</exception>
    public bool Next()
    {
        Presses.Clear();
        Videos.Clear();
        try
        {
            while (!source.AtEnd)
            {
                byte tag = source.ReadByte();
                if (tag == FrameCodes.UiInput)
                {
                    int name = Index(source.ReadVarUInt(), nameCount, "a press names");
                    int kind = source.ReadByte();
                    if (kind > (int)PointerEvent.PointerExit + 1) throw new InvalidDataException($"a press of kind {kind}");
                    Presses.Add((name, kind));
                    continue;
                }
                // Any mix of the five flags, 0 to 31, is a frame. A video result's 65 gets here
                // only when no frame or other result comes right before it, and is refused.
                if (tag > FrameCodes.LastFrameFlag) throw new InvalidDataException($"an unknown record {tag}");
                ReadFrame(tag);
                // Peeking leaves any other tag unread, since it begins what the next call must
                // read.
                while (!source.AtEnd && source.PeekByte() == FrameCodes.VideoResult)
                {
                    source.ReadByte();
                    int show = Index(source.ReadVarUInt(), videoCount, "a video result is for video");
                    byte result = source.ReadByte();
                    if (result > (byte)ShowResult.Finished) throw new InvalidDataException($"a video result {result}");
                    Videos.Add((show, (ShowResult)result));
                }
                return true;
            }
            return false;
        }
        catch (EndOfStreamException ex)
        {
            // Running out in mid-record becomes the same exception as a bad value, so callers
            // catch one type.
            throw new InvalidDataException(ex.Message);
        }
    }

    /// <summary>
    /// Compared as unsigned before the cast, so a huge number can't turn negative and slip through:
    /// with a count of 3, only 0 to 2 pass.
    /// </summary>
    private static int Index(uint i, int count, string what) =>
        i < (uint)count ? (int)i : throw new InvalidDataException($"{what} {i}, and the recording has {count}");

    private void ReadFrame(byte flags)
    {
        if ((flags & FrameCodes.DtMilliseconds) != 0)
        {
            uint ms = source.ReadVarUInt();
            if (ms > 1_000_000) throw new InvalidDataException($"a frame of {ms} ms");
            Dt = FrameCodes.Milliseconds((int)ms);
        }
        if ((flags & FrameCodes.DtRaw) != 0)
        {
            float dt = source.ReadFloat();
            if (!float.IsFinite(dt) || dt < 0) throw new InvalidDataException($"a frame time of {dt}");
            Dt = dt;
        }
        if ((flags & FrameCodes.Tilt) != 0)
        {
            // The low three bits mark the axes that changed, the next three those stored as a
            // change in hundredths instead of a float. So 1 is a raw x, 9 is a stepped x, and 8
            // alone is refused.
            byte axes = source.ReadByte();
            if (axes > 63) throw new InvalidDataException($"tilt axes {axes}");
            for (int a = 0; a < 3; a++)
            {
                if ((axes & (1 << a)) == 0)
                {
                    if ((axes & (8 << a)) != 0) throw new InvalidDataException("a tilt change on an axis that did not change");
                    continue;
                }
                if ((axes & (8 << a)) == 0)
                {
                    float v = source.ReadFloat();
                    if (!float.IsFinite(v)) throw new InvalidDataException("a tilt that is not a number");
                    tilt[a] = v;
                    continue;
                }
                // A step counts from the current value, which must itself be exact hundredths:
                // 0.25 gives 25, and a step of -3 makes 22, so 0.22. The sum is a long so it can't
                // wrap before the range check.
                if (!FrameCodes.IsWholeHundredths(tilt[a], out int was)) throw new InvalidDataException("a tilt change from a tilt not in hundredths");
                long k = (long)was + source.ReadVarInt();
                if (Math.Abs(k) > MaxHundredths) throw new InvalidDataException($"a tilt of {k} hundredths");
                tilt[a] = FrameCodes.Hundredths((int)k);
            }
        }
        if ((flags & FrameCodes.Touches) != 0)
        {
            uint n = source.ReadVarUInt();
            if (n > MaxTouches) throw new InvalidDataException($"{n} touches in one frame");
            // The recorded touches replace the whole set, so a count of 0 leaves none.
            Touches.Clear();
            for (int i = 0; i < n; i++)
            {
                uint finger = source.ReadVarUInt();
                if (finger > int.MaxValue) throw new InvalidDataException($"finger {finger}");
                byte phase = source.ReadByte();
                if (phase > (byte)TouchPhase.Canceled) throw new InvalidDataException($"a touch phase {phase}");
                float x = source.ReadFloat(), y = source.ReadFloat();
                if (!float.IsFinite(x) || !float.IsFinite(y)) throw new InvalidDataException("a touch that is not on the screen");
                Touches.Add(new Touch((int)finger, new Vector2(x, y), (TouchPhase)phase));
            }
        }
        if ((flags & FrameCodes.Screen) != 0)
        {
            uint w = source.ReadVarUInt(), h = source.ReadVarUInt();
            if (w > MaxScreenSide || h > MaxScreenSide) throw new InvalidDataException($"a screen of {w}×{h}");
            Width = (int)w;
            Height = (int)h;
        }
    }

    /// <summary>
    /// Closes the stream under the source if it reads from one; over a byte array there is nothing
    /// to close.
    /// </summary>
    public void Dispose() => source.Dispose();
}
