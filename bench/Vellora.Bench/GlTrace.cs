/*
 * Swaps the function pointers in Raylib's GL loader for hooks, records the calls that come through
 * them, and replays that record straight into the driver. Start installs the hooks and turns
 * recording on; from then on a call from Raylib lands in an H method, which hands its arguments to
 * Tape and forwards them to the driver. Stop freezes the lists into arrays and puts the loader's
 * pointers back, after which Play can walk the arrays as often as wanted. A function's index in
 * Fns ties the table, the hooks, the saved pointers and the taped calls together. The state is
 * static, so there is one tape at a time.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vellora.Bench;

/// <summary>
/// Every GL call of one frame, taped as the game makes it and played back on the same context: the floor
/// under the game's drawing. Raylib reaches the GL through its loader's function pointers, so swapping those
/// for taping ones sees every draw, upload, uniform and state change, the HUD's and the billboards' batches
/// included, with the bytes each upload carried (a skin refreshed that frame goes in as it was sent). Played
/// back, the GL does exactly the game's frame, and nothing of the game's own work is left.
/// </summary>
internal static unsafe class GlTrace
{
    /// <summary>
    /// A kind stands for one native signature and picks the pointer cast in Play. That switch has
    /// no default case, so a kind added here without a case there would be taped and then silently
    /// skipped.
    /// </summary>
    private enum Kind : byte { U1, B1, U2, U4, I4, F4, F1, BufferSubData, Uniform1i, Uniform1f, Uniform4f, UniformV, UniformMatrix, DrawArrays, DrawElements, AttribPointer, AttribV }

    /// <summary>
    /// Width is the number of 4-byte components in one element, read only for the UniformV and
    /// AttribV kinds to work out how many bytes lie behind the pointer.
    /// </summary>
    private readonly record struct Fn(string Name, Kind Kind, int Width = 0);

    // the calls Raylib makes inside a frame; the check below counts any it makes beyond them
    private static readonly Fn[] Fns =
    [
        new("glUseProgram", Kind.U1), new("glBindVertexArray", Kind.U1), new("glEnable", Kind.U1), new("glDisable", Kind.U1),
        new("glActiveTexture", Kind.U1), new("glCullFace", Kind.U1), new("glClear", Kind.U1), new("glEnableVertexAttribArray", Kind.U1),
        new("glDisableVertexAttribArray", Kind.U1), new("glBlendEquation", Kind.U1), new("glDepthFunc", Kind.U1), new("glFrontFace", Kind.U1),
        new("glDepthMask", Kind.B1),
        new("glBindTexture", Kind.U2), new("glBindBuffer", Kind.U2), new("glBindFramebuffer", Kind.U2), new("glBlendFunc", Kind.U2),
        new("glBlendEquationSeparate", Kind.U2), new("glBindRenderbuffer", Kind.U2),
        new("glBlendFuncSeparate", Kind.U4),
        new("glViewport", Kind.I4), new("glScissor", Kind.I4),
        new("glClearColor", Kind.F4), new("glLineWidth", Kind.F1),
        new("glBufferSubData", Kind.BufferSubData),
        new("glUniform1i", Kind.Uniform1i), new("glUniform1f", Kind.Uniform1f), new("glUniform4f", Kind.Uniform4f),
        new("glUniform1fv", Kind.UniformV, 1), new("glUniform2fv", Kind.UniformV, 2), new("glUniform3fv", Kind.UniformV, 3), new("glUniform4fv", Kind.UniformV, 4),
        new("glUniform1iv", Kind.UniformV, 1), new("glUniform2iv", Kind.UniformV, 2), new("glUniform3iv", Kind.UniformV, 3), new("glUniform4iv", Kind.UniformV, 4),
        new("glUniformMatrix4fv", Kind.UniformMatrix),
        new("glDrawArrays", Kind.DrawArrays), new("glDrawElements", Kind.DrawElements),
        new("glVertexAttribPointer", Kind.AttribPointer),
        new("glVertexAttrib1fv", Kind.AttribV, 1), new("glVertexAttrib2fv", Kind.AttribV, 2), new("glVertexAttrib3fv", Kind.AttribV, 3), new("glVertexAttrib4fv", Kind.AttribV, 4),
    ];

    /// <summary>
    /// One taped call in a flat shape that fits any signature in the table, so a frame is a plain
    /// array with no object per call.
    /// </summary>
    private struct Call
    {
        /// <summary>
        /// Index into Fns and originals, not a GL name.
        /// </summary>
        public ushort Fn;
        /// <summary>
        /// Arguments in order, widened to long. Integers and offsets are cast back by Play, floats
        /// travel as their bit pattern, and six fields are enough for the longest signature,
        /// glVertexAttribPointer.
        /// </summary>
        public long A, B, C, D, E, F;
        /// <summary>
        /// Data is an offset into the byte store rather than a pointer, because the store is a
        /// growing list while taping and becomes a separate array at Stop.
        /// </summary>
        public int Data, Length;
    }

    /// <summary>
    /// Kept once loaded, so later traces skip the search.
    /// </summary>
    private static nint lib;
    /// <summary>
    /// Addresses of the loader's own pointer variables, the places to write to when hooking and
    /// unhooking.
    /// </summary>
    private static nint* slots;
    /// <summary>
    /// The driver's entry points as they stood before hooking. Hooks forward through them, and Play
    /// still needs them after Uninstall, so they must outlive a trace.
    /// </summary>
    private static nint* originals;
    /// <summary>
    /// installed says the loader's variables hold the hooks; taping says the hooks record. A hook
    /// forwards its call whatever taping says.
    /// </summary>
    private static bool installed, taping;
    private static readonly List<Call> calls = new();
    /// <summary>
    /// Payloads laid end to end: buffer uploads, but also uniform arrays, matrices and attribute
    /// vectors, so UploadBytes counts those too.
    /// </summary>
    private static readonly List<byte> bytes = new();
    private static byte[] data = [];
    /// <summary>
    /// Empty until the first Stop, which makes Play do nothing and Count zero before then.
    /// </summary>
    private static Call[] tape = [];

    /// <summary>Calls on the tape.</summary>
    public static int Count => tape.Length;

    /// <summary>Draw calls on the tape.</summary>
    public static int Draws
    {
        get
        {
            // Counted afresh at each read by looking up the call's kind through its table index.
            int n = 0;
            foreach (var c in tape)
                if (Fns[c.Fn].Kind is Kind.DrawArrays or Kind.DrawElements) n++;
            return n;
        }
    }

    /// <summary>Bytes the tape uploads each frame.</summary>
    public static int UploadBytes => data.Length;

    /// <summary>Tapes from now until <see cref="Stop"/>; false where Raylib's loader is out of reach.</summary>
    public static bool Start()
    {
        // On failure the previous tape and lists are left as they were.
        if (!Install()) return false;
        calls.Clear();
        bytes.Clear();
        // Set after the lists are cleared, so nothing from an earlier trace leads the new one. The
        // previous tape stays playable until Stop replaces it.
        taping = true;
        return true;
    }

    /// <summary>
    /// Needs no matching Start: with none, the lists give the same tape again, or an empty one, and
    /// Uninstall returns at once.
    /// </summary>
    public static void Stop()
    {
        taping = false;
        tape = calls.ToArray();
        data = bytes.ToArray();
        Uninstall();
    }

    /// <summary>Plays the tape once: the GL does what the game's frame did.</summary>
    public static void Play()
    {
        // Pinned for the whole playback, since the driver is given raw pointers into this array.
        // For an empty array the pointer is null, which does no harm as no call then has a payload
        // to read.
        fixed (byte* d = data)
        {
            var t = tape;
            for (int i = 0; i < t.Length; i++)
            {
                // By reference, to spare a copy of a large struct on each call and keep the
                // playback's own cost low.
                ref var c = ref t[i];
                // Taken from the saved pointers rather than the loader's variables, so playback
                // never passes through the hooks and cannot tape itself.
                nint f = originals[c.Fn];
                // Only the kinds with a payload pass this on; for the others it is computed and
                // ignored.
                byte* p = d + c.Data;
                // The cast must match the native signature exactly, in types and order, and the
                // fields must be read in the order the hook taped them. Nothing checks either.
                switch (Fns[c.Fn].Kind)
                {
                    case Kind.U1: ((delegate* unmanaged<uint, void>)f)((uint)c.A); break;
                    case Kind.B1: ((delegate* unmanaged<byte, void>)f)((byte)c.A); break;
                    case Kind.U2: ((delegate* unmanaged<uint, uint, void>)f)((uint)c.A, (uint)c.B); break;
                    case Kind.U4: ((delegate* unmanaged<uint, uint, uint, uint, void>)f)((uint)c.A, (uint)c.B, (uint)c.C, (uint)c.D); break;
                    case Kind.I4: ((delegate* unmanaged<int, int, int, int, void>)f)((int)c.A, (int)c.B, (int)c.C, (int)c.D); break;
                    case Kind.F4: ((delegate* unmanaged<float, float, float, float, void>)f)(F(c.A), F(c.B), F(c.C), F(c.D)); break;
                    case Kind.F1: ((delegate* unmanaged<float, void>)f)(F(c.A)); break;
                    case Kind.BufferSubData: ((delegate* unmanaged<uint, nint, nint, void*, void>)f)((uint)c.A, (nint)c.B, (nint)c.C, p); break;
                    case Kind.Uniform1i: ((delegate* unmanaged<int, int, void>)f)((int)c.A, (int)c.B); break;
                    case Kind.Uniform1f: ((delegate* unmanaged<int, float, void>)f)((int)c.A, F(c.B)); break;
                    case Kind.Uniform4f: ((delegate* unmanaged<int, float, float, float, float, void>)f)((int)c.A, F(c.B), F(c.C), F(c.D), F(c.E)); break;
                    // Serves the float and the int arrays alike: the bytes are passed untouched
                    // and the entry point in f decides how they are read.
                    case Kind.UniformV: ((delegate* unmanaged<int, int, void*, void>)f)((int)c.A, (int)c.B, p); break;
                    case Kind.UniformMatrix: ((delegate* unmanaged<int, int, byte, void*, void>)f)((int)c.A, (int)c.B, (byte)c.C, p); break;
                    case Kind.DrawArrays: ((delegate* unmanaged<uint, int, int, void>)f)((uint)c.A, (int)c.B, (int)c.C); break;
                    // The last argument is replayed as the number it was. No index bytes are
                    // taped, so the draw relies on the element buffer bound at that moment.
                    case Kind.DrawElements: ((delegate* unmanaged<uint, int, uint, nint, void>)f)((uint)c.A, (int)c.B, (uint)c.C, (nint)c.D); break;
                    case Kind.AttribPointer: ((delegate* unmanaged<uint, int, uint, byte, int, nint, void>)f)((uint)c.A, (int)c.B, (uint)c.C, (byte)c.D, (int)c.E, (nint)c.F); break;
                    case Kind.AttribV: ((delegate* unmanaged<uint, void*, void>)f)((uint)c.A, p); break;
                }
            }
        }
    }

    /// <summary>
    /// Takes the low 32 bits as a float's pattern, undoing Bits. A negative float is sign-extended
    /// on its way into the long, and the cast to int drops that extension again.
    /// </summary>
    private static float F(long bits) => BitConverter.Int32BitsToSingle((int)bits);
    /// <summary>
    /// Keeps the pattern, not the value: 1.0f becomes 1065353216 and comes back exactly, where a
    /// plain cast to long would lose fractions such as 0.5f.
    /// </summary>
    private static long Bits(float f) => BitConverter.SingleToInt32Bits(f);

    /// <summary>
    /// All or nothing: either the whole table is hooked and this returns true, or the loader is
    /// left with its own pointers and it returns false.
    /// </summary>
    private static bool Install()
    {
        // Hooking twice would save the hooks themselves as the originals, and a hook would then
        // call itself without end.
        if (installed) return true;
        // Searched for on behalf of the Raylib_cs assembly, so the lookup follows that assembly's
        // native library paths.
        if (lib == 0 && !NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out lib)) return false;
        if (slots == null)
        {
            // Unmanaged memory stays put and is allocated once, then reused by later traces.
            slots = (nint*)NativeMemory.AllocZeroed((nuint)(Fns.Length * sizeof(nint)));
            originals = (nint*)NativeMemory.AllocZeroed((nuint)(Fns.Length * sizeof(nint)));
        }
        var hooks = Hooks();
        for (int i = 0; i < Fns.Length; i++)
        {
            // The export is a variable holding the function pointer, hence the extra dereference.
            // It is zero until the loader has filled it, so Start has to come after the GL context
            // is set up.
            if (!NativeLibrary.TryGetExport(lib, "glad_" + Fns[i].Name, out var slot) || *(nint*)slot == 0)
            {
                Console.Error.WriteLine($"gl trace: {Fns[i].Name} is not loaded");
                // Undoes the entries already swapped: a failure at i = 3 restores 0, 1 and 2,
                // while entry 3 was not touched yet.
                for (int k = 0; k < i; k++) *(nint*)slots[k] = originals[k];
                return false;
            }
            slots[i] = slot;
            // Must be saved before the next line overwrites it, and before the hook can be called,
            // since the hook forwards through this entry.
            originals[i] = *(nint*)slot;
            *(nint*)slot = hooks[i];
        }
        installed = true;
        return true;
    }

    private static void Uninstall()
    {
        // Before a first successful Install the pointer tables may be null, so this also guards
        // the loop.
        if (!installed) return;
        for (int i = 0; i < Fns.Length; i++) *(nint*)slots[i] = originals[i];
        installed = false;
    }

    /// <summary>
    /// Appends one call to the tape, copying length bytes from the given address when there is a
    /// payload.
    /// </summary>
    private static void Tape(int fn, long a = 0, long b = 0, long c = 0, long d = 0, long e = 0, long f = 0, void* from = null, int length = 0)
    {
        if (!taping) return;
        // Taken before the copy, so it marks where this payload begins: with 100 bytes stored, a
        // 16-byte vector gets offset 100 and the next payload 116.
        int at = bytes.Count;
        // Copied now because the pointer belongs to the caller, who may reuse or free the memory
        // once the GL call returns.
        if (from != null && length > 0) bytes.AddRange(new ReadOnlySpan<byte>(from, length));
        calls.Add(new Call { Fn = (ushort)fn, A = a, B = b, C = c, D = d, E = e, F = f, Data = at, Length = length });
    }

    /// <summary>
    /// Addresses in the order of Fns. Entry i here, row i there and the number inside the hook must
    /// agree: glUniform3fv is row 30, so entry 30 is H30, which passes 30. A row inserted in the
    /// middle shifts everything after it in all three places.
    /// </summary>
    private static nint[] Hooks() =>
    [
        (nint)(delegate* unmanaged<uint, void>)&H0, (nint)(delegate* unmanaged<uint, void>)&H1, (nint)(delegate* unmanaged<uint, void>)&H2,
        (nint)(delegate* unmanaged<uint, void>)&H3, (nint)(delegate* unmanaged<uint, void>)&H4, (nint)(delegate* unmanaged<uint, void>)&H5,
        (nint)(delegate* unmanaged<uint, void>)&H6, (nint)(delegate* unmanaged<uint, void>)&H7, (nint)(delegate* unmanaged<uint, void>)&H8,
        (nint)(delegate* unmanaged<uint, void>)&H9, (nint)(delegate* unmanaged<uint, void>)&H10, (nint)(delegate* unmanaged<uint, void>)&H11,
        (nint)(delegate* unmanaged<byte, void>)&H12,
        (nint)(delegate* unmanaged<uint, uint, void>)&H13, (nint)(delegate* unmanaged<uint, uint, void>)&H14, (nint)(delegate* unmanaged<uint, uint, void>)&H15,
        (nint)(delegate* unmanaged<uint, uint, void>)&H16, (nint)(delegate* unmanaged<uint, uint, void>)&H17, (nint)(delegate* unmanaged<uint, uint, void>)&H18,
        (nint)(delegate* unmanaged<uint, uint, uint, uint, void>)&H19,
        (nint)(delegate* unmanaged<int, int, int, int, void>)&H20, (nint)(delegate* unmanaged<int, int, int, int, void>)&H21,
        (nint)(delegate* unmanaged<float, float, float, float, void>)&H22, (nint)(delegate* unmanaged<float, void>)&H23,
        (nint)(delegate* unmanaged<uint, nint, nint, void*, void>)&H24,
        (nint)(delegate* unmanaged<int, int, void>)&H25, (nint)(delegate* unmanaged<int, float, void>)&H26, (nint)(delegate* unmanaged<int, float, float, float, float, void>)&H27,
        (nint)(delegate* unmanaged<int, int, void*, void>)&H28, (nint)(delegate* unmanaged<int, int, void*, void>)&H29, (nint)(delegate* unmanaged<int, int, void*, void>)&H30,
        (nint)(delegate* unmanaged<int, int, void*, void>)&H31, (nint)(delegate* unmanaged<int, int, void*, void>)&H32, (nint)(delegate* unmanaged<int, int, void*, void>)&H33,
        (nint)(delegate* unmanaged<int, int, void*, void>)&H34, (nint)(delegate* unmanaged<int, int, void*, void>)&H35,
        (nint)(delegate* unmanaged<int, int, byte, void*, void>)&H36,
        (nint)(delegate* unmanaged<uint, int, int, void>)&H37, (nint)(delegate* unmanaged<uint, int, uint, nint, void>)&H38,
        (nint)(delegate* unmanaged<uint, int, uint, byte, int, nint, void>)&H39,
        (nint)(delegate* unmanaged<uint, void*, void>)&H40, (nint)(delegate* unmanaged<uint, void*, void>)&H41,
        (nint)(delegate* unmanaged<uint, void*, void>)&H42, (nint)(delegate* unmanaged<uint, void*, void>)&H43,
    ];

    /// <summary>
    /// Like the other helpers, tapes first and then forwards, so the game's frame is still drawn
    /// while it is recorded.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void U1(int fn, uint a) { Tape(fn, a); ((delegate* unmanaged<uint, void>)originals[fn])(a); }
    private static void U2(int fn, uint a, uint b) { Tape(fn, a, b); ((delegate* unmanaged<uint, uint, void>)originals[fn])(a, b); }
    private static void I4(int fn, int a, int b, int c, int d) { Tape(fn, a, b, c, d); ((delegate* unmanaged<int, int, int, int, void>)originals[fn])(a, b, c, d); }
    private static void UV(int fn, int loc, int count, void* v)
    {
        // Payload is elements times components times 4 bytes: glUniform3fv with a count of 2
        // copies 2 * 3 * 4 = 24. Ints and floats are both 4 bytes, so the iv calls share the sum.
        Tape(fn, loc, count, from: v, length: count * Fns[fn].Width * 4);
        ((delegate* unmanaged<int, int, void*, void>)originals[fn])(loc, count, v);
    }
    private static void AV(int fn, uint index, void* v)
    {
        // These calls carry a single vector and no count, so the width alone gives the size: 16
        // bytes for glVertexAttrib4fv.
        Tape(fn, index, from: v, length: Fns[fn].Width * 4);
        ((delegate* unmanaged<uint, void*, void>)originals[fn])(index, v);
    }

    /// <summary>
    /// A bare native function pointer carries no state to tell which GL function was called, so
    /// there is one hook per table row with its index written in. Managed code can't call these
    /// directly, only take their address.
    /// </summary>
    [UnmanagedCallersOnly] private static void H0(uint a) => U1(0, a);
    [UnmanagedCallersOnly] private static void H1(uint a) => U1(1, a);
    [UnmanagedCallersOnly] private static void H2(uint a) => U1(2, a);
    [UnmanagedCallersOnly] private static void H3(uint a) => U1(3, a);
    [UnmanagedCallersOnly] private static void H4(uint a) => U1(4, a);
    [UnmanagedCallersOnly] private static void H5(uint a) => U1(5, a);
    [UnmanagedCallersOnly] private static void H6(uint a) => U1(6, a);
    [UnmanagedCallersOnly] private static void H7(uint a) => U1(7, a);
    [UnmanagedCallersOnly] private static void H8(uint a) => U1(8, a);
    [UnmanagedCallersOnly] private static void H9(uint a) => U1(9, a);
    [UnmanagedCallersOnly] private static void H10(uint a) => U1(10, a);
    [UnmanagedCallersOnly] private static void H11(uint a) => U1(11, a);
    [UnmanagedCallersOnly] private static void H12(byte a) { Tape(12, a); ((delegate* unmanaged<byte, void>)originals[12])(a); }
    [UnmanagedCallersOnly] private static void H13(uint a, uint b) => U2(13, a, b);
    [UnmanagedCallersOnly] private static void H14(uint a, uint b) => U2(14, a, b);
    [UnmanagedCallersOnly] private static void H15(uint a, uint b) => U2(15, a, b);
    [UnmanagedCallersOnly] private static void H16(uint a, uint b) => U2(16, a, b);
    [UnmanagedCallersOnly] private static void H17(uint a, uint b) => U2(17, a, b);
    [UnmanagedCallersOnly] private static void H18(uint a, uint b) => U2(18, a, b);
    [UnmanagedCallersOnly] private static void H19(uint a, uint b, uint c, uint d) { Tape(19, a, b, c, d); ((delegate* unmanaged<uint, uint, uint, uint, void>)originals[19])(a, b, c, d); }
    [UnmanagedCallersOnly] private static void H20(int a, int b, int c, int d) => I4(20, a, b, c, d);
    [UnmanagedCallersOnly] private static void H21(int a, int b, int c, int d) => I4(21, a, b, c, d);
    /// <summary>
    /// Floats go to the tape as bits but to the driver as they came.
    /// </summary>
    [UnmanagedCallersOnly] private static void H22(float a, float b, float c, float d) { Tape(22, Bits(a), Bits(b), Bits(c), Bits(d)); ((delegate* unmanaged<float, float, float, float, void>)originals[22])(a, b, c, d); }
    [UnmanagedCallersOnly] private static void H23(float a) { Tape(23, Bits(a)); ((delegate* unmanaged<float, void>)originals[23])(a); }
    [UnmanagedCallersOnly]
    private static void H24(uint target, nint offset, nint size, void* from)
    {
        // The size is taped as an argument and also sets how many bytes are copied, so playback
        // hands the driver the same amount that was stored.
        Tape(24, target, offset, size, from: from, length: (int)size);
        ((delegate* unmanaged<uint, nint, nint, void*, void>)originals[24])(target, offset, size, from);
    }
    [UnmanagedCallersOnly] private static void H25(int a, int b) { Tape(25, a, b); ((delegate* unmanaged<int, int, void>)originals[25])(a, b); }
    [UnmanagedCallersOnly] private static void H26(int a, float b) { Tape(26, a, Bits(b)); ((delegate* unmanaged<int, float, void>)originals[26])(a, b); }
    [UnmanagedCallersOnly]
    private static void H27(int a, float b, float c, float d, float e)
    {
        // The location is an ordinary integer and only the four values are bit patterns; Play
        // unpacks them the same way.
        Tape(27, a, Bits(b), Bits(c), Bits(d), Bits(e));
        ((delegate* unmanaged<int, float, float, float, float, void>)originals[27])(a, b, c, d, e);
    }
    [UnmanagedCallersOnly] private static void H28(int a, int b, void* v) => UV(28, a, b, v);
    [UnmanagedCallersOnly] private static void H29(int a, int b, void* v) => UV(29, a, b, v);
    [UnmanagedCallersOnly] private static void H30(int a, int b, void* v) => UV(30, a, b, v);
    [UnmanagedCallersOnly] private static void H31(int a, int b, void* v) => UV(31, a, b, v);
    [UnmanagedCallersOnly] private static void H32(int a, int b, void* v) => UV(32, a, b, v);
    [UnmanagedCallersOnly] private static void H33(int a, int b, void* v) => UV(33, a, b, v);
    [UnmanagedCallersOnly] private static void H34(int a, int b, void* v) => UV(34, a, b, v);
    [UnmanagedCallersOnly] private static void H35(int a, int b, void* v) => UV(35, a, b, v);
    [UnmanagedCallersOnly]
    private static void H36(int loc, int count, byte transpose, void* v)
    {
        // A 4x4 float matrix is 16 * 4 = 64 bytes, so a count of 2 copies 128.
        Tape(36, loc, count, transpose, from: v, length: count * 64);
        ((delegate* unmanaged<int, int, byte, void*, void>)originals[36])(loc, count, transpose, v);
    }
    /// <summary>
    /// No vertex data is taped with a draw. It reads the buffers and attributes bound by then,
    /// which is why playback has to keep the taped order.
    /// </summary>
    [UnmanagedCallersOnly] private static void H37(uint mode, int first, int count) { Tape(37, mode, first, count); ((delegate* unmanaged<uint, int, int, void>)originals[37])(mode, first, count); }
    [UnmanagedCallersOnly]
    private static void H38(uint mode, int count, uint type, nint offset)
    {
        Tape(38, mode, count, type, offset);
        ((delegate* unmanaged<uint, int, uint, nint, void>)originals[38])(mode, count, type, offset);
    }
    [UnmanagedCallersOnly]
    private static void H39(uint index, int size, uint type, byte norm, int stride, nint offset)
    {
        // The offset is taken as a number and refers to the array buffer bound at the time, so the
        // bind taped before it must be replayed first.
        Tape(39, index, size, type, norm, stride, offset);
        ((delegate* unmanaged<uint, int, uint, byte, int, nint, void>)originals[39])(index, size, type, norm, stride, offset);
    }
    [UnmanagedCallersOnly] private static void H40(uint a, void* v) => AV(40, a, v);
    [UnmanagedCallersOnly] private static void H41(uint a, void* v) => AV(41, a, v);
    [UnmanagedCallersOnly] private static void H42(uint a, void* v) => AV(42, a, v);
    [UnmanagedCallersOnly] private static void H43(uint a, void* v) => AV(43, a, v);
}
