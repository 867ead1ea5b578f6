using BenchmarkDotNet.Running;
using Vellora.Bench;

// `-- --figures` alone skips the BenchmarkDotNet jobs and prints the quick figures (switch, allocation, start-up, drawing).
var quick = args.Contains("--figures");
var rest = args.Where(a => a != "--figures").ToArray();
if (!quick)
{
    var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(rest.Length > 0 ? rest : ["--filter", "*GameSecondBench*", "*SceneSwitchBench*"]);
    Figures.FromSummaries(summaries);
}
Figures.SteadyAllocation();
Figures.SwitchEachWay();
Figures.ColdStart();
Figures.Print();

public partial class Program;
