using SharpFuzz;
using Vellora.Fuzz;

// tools/fuzz.sh runs this under afl-fuzz; `--seeds DIR OUT` turns recordings into inputs, `--run FILE…` replays inputs
if (args.Length == 3 && args[0] == "--seeds") return Harness.MakeSeeds(args[1], args[2]);
if (args.Length >= 2 && args[0] == "--run")
{
    foreach (var f in args[1..]) Console.WriteLine($"{Path.GetFileName(f)}: {Harness.Check(File.ReadAllBytes(f))}");
    return 0;
}
Fuzzer.OutOfProcess.Run(stream =>
{
    using var ms = new MemoryStream();
    stream.CopyTo(ms);
    Harness.Check(ms.ToArray());
});
return 0;
