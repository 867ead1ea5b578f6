using BenchmarkDotNet.Running;
using Vellora.Bench;

if (args.Length == 3 && args[0] == Drawing.MeshLoopFlag)
    return Drawing.MeshFrames(float.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture), int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture));
if (args.Length > 0 && args[0] == Balance.WorkerFlag) return Balance.RunWorker(args);
if (args.Length > 0 && args[0] == Balance.Flag) return Balance.Run(args);
if (args.Length == 2 && args[0] == Drawing.EmptyFrameFlag) return Drawing.EmptyFrames(float.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture));

// `-- --figures` alone skips the BenchmarkDotNet jobs and prints the quick figures (switch, allocation, start-up, drawing).
var quick = args.Contains("--figures");
var rest = args.Where(a => a != "--figures").ToArray();
if (!quick)
{
    var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(rest.Length > 0 ? rest : ["--filter", "*GameSecondBench*", "*SceneSwitchBench*"]);
    Figures.FromSummaries(summaries);
}
Figures.InterleavedRatio();
Figures.SteadyAllocation();
Figures.SwitchEachWay();
Figures.ColdStart();
Drawing.Measure();
Figures.Print();
return 0;

public partial class Program;
