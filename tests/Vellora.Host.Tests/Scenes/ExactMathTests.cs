/*
 * Tests the floating-point math that replays depend on in two ways. One test runs seeded random
 * inputs through ExactMath functions and their library counterparts and compares the results
 * within a tolerance. The other picks a function by name, feeds it 4096 seeded inputs, turns each
 * result into raw bytes with Bits and hashes them, so that a changed bit shows up as another hash.
 * Both draw inputs through F, V, Q and Trs, so changing the number or order of draws in these
 * helpers changes the inputs of the tests that use them.
 */
using System.Runtime.InteropServices;

namespace Vellora.Host.Tests.Scenes;

/// <summary>
/// The math a replay's bits rest on. The written-out operations must mean what the library's do; and the bit
/// results of every function the simulation calls are pinned, so a processor, runtime or system library that
/// rounds one of them otherwise fails here by name instead of as a replay that ends elsewhere.
/// </summary>
public sealed class ExactMathTests
{
    /// <summary>
    /// A fixed seed makes Random repeat the same sequence, which the pinned hashes need.
    /// </summary>
    private static Random Inputs(int seed) => new(seed);

    /// <summary>
    /// Spreads a draw from 0 to 1 over -range to range: 0.75 with the default range gives 5.
    /// </summary>
    private static float F(Random r, float range = 10) => (float)(r.NextDouble() * 2 * range - range);
    private static Vector3 V(Random r) => new(F(r), F(r), F(r));
    private static Quaternion Q(Random r) => Quaternion.Normalize(new Quaternion(F(r), F(r), F(r), F(r)));

    /// <summary>
    /// Scale, then rotation, then translation. Each scale is at least 0.2, which keeps the matrices
    /// clear of zero scale and so invertible.
    /// </summary>
    private static Matrix4x4 Trs(Random r) => ExactMath.Multiply(ExactMath.Multiply(
        Matrix4x4.CreateScale(new Vector3(0.2f, 0.2f, 0.2f) + Vector3.Abs(V(r))), Matrix4x4.CreateFromQuaternion(Q(r))), Matrix4x4.CreateTranslation(V(r)));

    [Fact]
    public void The_written_out_operations_give_what_the_library_gives_to_a_few_units_in_the_last_place()
    {
        var r = Inputs(1);
        for (int i = 0; i < 2000; i++)
        {
            Matrix4x4 a = Trs(r), b = Trs(r);
            var v = V(r);
            float t = (float)r.NextDouble();
            Near(a * b, ExactMath.Multiply(a, b));
            Near(Vector3.Transform(v, a), ExactMath.Transform(v, a));
            Near(Vector3.Lerp(v, -v * 2, t), ExactMath.Lerp(v, -v * 2, t));
            Assert.True(Matrix4x4.Invert(a, out var want));
            Assert.True(ExactMath.InvertAffine(a, out var got));
            Near(want, got);
            Near(Matrix4x4.Identity, ExactMath.Multiply(a, got));
            // Seven radians either way is more than a full turn, so angles that wrap are covered
            // too.
            float yaw = F(r, 7), pitch = F(r, 7), roll = F(r, 7);
            var q = ExactMath.FromYawPitchRoll(yaw, pitch, roll);
            var lib = Quaternion.CreateFromYawPitchRoll(yaw, pitch, roll);
            // q and -q are the same rotation, so the absolute dot product is compared: it is 1 for
            // equal rotations whatever the sign.
            Assert.True(MathF.Abs(Quaternion.Dot(q, lib)) > 1 - 1e-5f, $"{q} against {lib}");
        }
        // A zero scale on y flattens the matrix and leaves no inverse: InvertAffine returns false
        // and puts NaN in its result.
        Assert.False(ExactMath.InvertAffine(Matrix4x4.CreateScale(1, 0, 1), out var none));
        Assert.True(float.IsNaN(none.M11) && float.IsNaN(none.M44));
    }

    /// <summary>
    /// A hash of the bits each function gives for 4096 fixed inputs, as the x64 build that recorded this
    /// repository's runs gives them (with and without vector instructions and fused multiply-add: the same).
    /// </summary>
    public static TheoryData<string, string> Pinned => new()
    {
        { "MathF.Sin", "207f7ad6935aad20" },
        { "MathF.Cos", "c0e7f893b68e72b1" },
        { "MathF.Tan", "ec2bf6a1d00b6259" },
        { "MathF.Tan of half a field of view", "7156d45fb08020b2" },
        { "MathF.Asin", "2673c80f5542ea30" },
        { "MathF.Atan2", "9d53064ba4c9b106" },
        { "MathF.Sqrt", "a135520469450c99" },
        { "MathF.Pow", "a9d5d7a878b0f2d5" },
        { "Math.FusedMultiplyAdd", "109602b65edf3b91" },
        { "Vector3.Dot", "b25174dd1dbcb6d3" },
        { "Vector3.Length", "39b93908eb30b0d7" },
        { "Vector3.Normalize", "f1e402556a433dca" },
        { "Vector3.Cross", "63ed047bf45978d2" },
        { "Vector3.Distance", "5ea48a6ad4bdfa33" },
        { "Vector3.Transform by a quaternion", "037a789b7e18665d" },
        { "Quaternion product", "f9c3889b98d50c89" },
        { "Quaternion.Inverse", "774d8ad4a0308e74" },
        { "Quaternion.Normalize", "411a020e30a65076" },
        { "Quaternion.Slerp", "5d748e2d2f92653d" },
        { "Quaternion.CreateFromAxisAngle", "c38b1c545cc5539d" },
        { "Matrix4x4.CreateFromQuaternion", "e90f73d037f90211" },
        { "ExactMath.Multiply", "5bf27499076f568f" },
        { "ExactMath.Transform", "000e10a52f860448" },
        { "ExactMath.InvertAffine", "cc59df14d7840efa" },
        { "ExactMath.FromYawPitchRoll", "86878475220ea570" },
        { "ExactMath.Lerp", "af3548de3967bd0f" },
    };

    [Theory]
    [MemberData(nameof(Pinned))]
    public void The_math_the_simulation_relies_on_gives_the_pinned_bits(string function, string expected)
    {
        // The seed comes from the name's length, so renaming a case can change its inputs and its
        // hash: "MathF.Sin" has 9 characters and gets 71271.
        var r = Inputs(function.Length * 7919);
        // Each call draws fresh inputs from r, kept inside the function's domain where it is
        // limited: Asin gets -1 to 1, Sqrt 0 to 2000, and Pow a base from 0 to 10.
        Func<object> f = function switch
        {
            "MathF.Sin" => () => MathF.Sin(F(r, 100)),
            "MathF.Cos" => () => MathF.Cos(F(r, 100)),
            "MathF.Tan" => () => MathF.Tan(F(r, 3)),
            // as the camera and the enemies' sight take it, from a scene's field of view in tenths of a degree
            "MathF.Tan of half a field of view" => () => MathF.Tan((r.Next(10, 1791) / 10f) * MathUtil.Deg2Rad / 2),
            "MathF.Asin" => () => MathF.Asin(F(r, 1)),
            "MathF.Atan2" => () => MathF.Atan2(F(r), F(r)),
            "MathF.Sqrt" => () => MathF.Sqrt(F(r, 1000) + 1000),
            "MathF.Pow" => () => MathF.Pow(F(r, 5) + 5, F(r, 3)),
            "Math.FusedMultiplyAdd" => () => (float)Math.FusedMultiplyAdd(F(r), F(r), F(r)),
            "Vector3.Dot" => () => Vector3.Dot(V(r), V(r)),
            "Vector3.Length" => () => V(r).Length(),
            "Vector3.Normalize" => () => Vector3.Normalize(V(r)),
            "Vector3.Cross" => () => Vector3.Cross(V(r), V(r)),
            "Vector3.Distance" => () => Vector3.Distance(V(r), V(r)),
            "Vector3.Transform by a quaternion" => () => Vector3.Transform(V(r), Q(r)),
            "Quaternion product" => () => Q(r) * Q(r),
            "Quaternion.Inverse" => () => Quaternion.Inverse(Q(r)),
            "Quaternion.Normalize" => () => Quaternion.Normalize(new Quaternion(F(r), F(r), F(r), F(r))),
            "Quaternion.Slerp" => () => Quaternion.Slerp(Q(r), Q(r), (float)r.NextDouble()),
            "Quaternion.CreateFromAxisAngle" => () => Quaternion.CreateFromAxisAngle(Vector3.Normalize(V(r)), F(r)),
            "Matrix4x4.CreateFromQuaternion" => () => Matrix4x4.CreateFromQuaternion(Q(r)),
            "ExactMath.Multiply" => () => ExactMath.Multiply(Trs(r), Trs(r)),
            "ExactMath.Transform" => () => ExactMath.Transform(V(r), Trs(r)),
            "ExactMath.InvertAffine" => () => { ExactMath.InvertAffine(Trs(r), out var m); return m; }
            ,
            "ExactMath.FromYawPitchRoll" => () => ExactMath.FromYawPitchRoll(F(r, 7), F(r, 7), F(r, 7)),
            "ExactMath.Lerp" => () => ExactMath.Lerp(V(r), V(r), (float)r.NextDouble()),
            _ => throw new ArgumentException(function),
        };
        // The start value of 64-bit FNV-1a: each byte is mixed in by exclusive or, then the hash
        // is multiplied by the prime, with overflow wrapping. The order of the bytes matters, so
        // the results must come in a fixed sequence.
        ulong h = 0xcbf29ce484222325UL;
        for (int i = 0; i < 4096; i++)
            foreach (byte b in Bits(f())) h = (h ^ b) * 0x100000001b3UL;
        // Sixteen digits with leading zeros, as the pinned strings have them; the one for
        // ExactMath.Transform starts with three zeros.
        Assert.Equal(expected, h.ToString("x16", System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Gives the bytes as they lie in memory, so results that compare equal but differ in bits,
    /// such as 0 and -0, hash differently. A type without a case throws, which is why the fused
    /// multiply-add is cast to float first.
    /// </summary>
    private static byte[] Bits(object o) => o switch
    {
        float x => BitConverter.GetBytes(x),
        Vector3 v => MemoryMarshal.AsBytes([v]).ToArray(),
        Quaternion q => MemoryMarshal.AsBytes([q]).ToArray(),
        Matrix4x4 m => MemoryMarshal.AsBytes([m]).ToArray(),
        _ => throw new ArgumentException(o.GetType().Name),
    };

    private static void Near(float want, float got, string what)
    {
        // Absolute up to a magnitude of 1 and relative above: 0.00008 for a value of 0.5, 0.004
        // for 50.
        float tolerance = 1e-5f * MathF.Max(1, MathF.Abs(want)) * 8;
        Assert.True(MathF.Abs(want - got) <= tolerance, $"{what}: {got}, the library {want}");
    }

    private static void Near(Vector3 want, Vector3 got)
    {
        Near(want.X, got.X, "x"); Near(want.Y, got.Y, "y"); Near(want.Z, got.Z, "z");
    }

    private static void Near(Matrix4x4 want, Matrix4x4 got)
    {
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 4; j++)
                Near(want[i, j], got[i, j], $"M{i + 1}{j + 1}");
    }
}
