using BenchmarkDotNet.Running;
using Vellora.Bench;

var inv = System.Globalization.CultureInfo.InvariantCulture;
if (args.Length is 4 or 5 && args[0] == Drawing.GameWindowFlag)
    return Drawing.GameWindow(float.Parse(args[1], inv), int.Parse(args[2], inv), args[3], msaa: args.Length == 4 || args[4] != Drawing.NoMsaa);
if (args.Length > 0 && args[0] == Balance.WorkerFlag) return Balance.RunWorker(args);
if (args.Length > 0 && args[0] == Balance.Flag) return Balance.Run(args);
// `--game-shot PATH [full|no-msaa|auto|low]`: one picture of the game window at a moment any build reaches alike
if (args.Length is 2 or 3 && args[0] == GameShot.Flag)
    return GameShot.Run(args[1], fullDetail: args.Length == 3 && args[2] == "full", msaa: args.Length == 2 || args[2] != Drawing.NoMsaa,
        quality: args.Length == 3 && args[2] is "auto" or "low" ? args[2] : "high");
if (args.Length == 3 && args[0] == Pacing.WindowFlag) return Pacing.Window(int.Parse(args[1], inv), int.Parse(args[2], inv));
if (args.Length == 2 && args[0] == Drawing.EmptyFrameFlag) return Drawing.EmptyFrames(float.Parse(args[1], inv));

// `-- --recordings` plays the crafted recordings through the program and prints their memory and time
if (args.Contains(CraftedFiles.Flag)) { CraftedFiles.Measure(); Figures.Print(); return 0; }
if (args.Contains(SoftBodyCost.Flag))
{
    SoftBodyCost.Measure();
    Figures.Print();
    return 0;
}
// `-- --physics` prints the physics floor alone (half a minute), for measuring changes to the host's step
if (Array.IndexOf(args, "--physics") is int physicsAt and >= 0)
{
    // `-- --physics 1000` times that many game seconds instead (narrower medians when comparing two builds)
    int rounds = physicsAt + 1 < args.Length && int.TryParse(args[physicsAt + 1], out int n) && n > 0 ? n : 200;
    Figures.PhysicsFloor(rounds);
    Figures.Print();
    return 0;
}
// `-- --figures` alone skips the BenchmarkDotNet jobs and prints the quick figures (switch, allocation, start-up, drawing).
// `--before DIR` also runs the program from another build's output folder, turn about with this one.
// `--published DIR` times the cold start of the release package's program there (publish.sh's output).
var quick = args.Contains("--figures");
// `--pacing` alone prints the pacing figures, which take a second
if (args.Contains("--pacing")) { Pacing.Measure(); Pacing.MeasureWindow(); Figures.Print(); return 0; }
string? before = null;
int at = Array.IndexOf(args, "--before");
if (at >= 0 && at + 1 < args.Length) before = args[at + 1];
int publishedAt = Array.IndexOf(args, "--published");
string? published = publishedAt >= 0 && publishedAt + 1 < args.Length ? args[publishedAt + 1] : null;
if (args.Contains("--cold-start")) { Figures.ColdStart(published: published); Figures.Print(); return 0; }
// `--drawing` alone runs the frame-rate rounds under Xvfb (a few minutes)
// `--rounds N` takes more turns (narrower medians on a busy machine)
int roundsAt = Array.IndexOf(args, "--rounds");
int drawingRounds = roundsAt >= 0 && roundsAt + 1 < args.Length && int.TryParse(args[roundsAt + 1], out int dr) && dr > 0 ? dr : 3;
if (args.Contains("--drawing")) { Drawing.Measure(rounds: drawingRounds, before: before); Figures.Print(); return 0; }
var rest = args.Where((a, i) => a != "--figures" && (at < 0 || (i != at && i != at + 1)) && (roundsAt < 0 || (i != roundsAt && i != roundsAt + 1))
    && (publishedAt < 0 || (i != publishedAt && i != publishedAt + 1))).ToArray();
if (!quick)
{
    var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(rest.Length > 0 ? rest : ["--filter", "*GameSecondBench*", "*SceneSwitchBench*"]);
    Figures.FromSummaries(summaries);
}
Figures.PhysicsFloor();
SoftBodyCost.Measure();
Figures.SteadyAllocation();
Figures.SwitchEachWay();
Figures.ColdStart(published: published);
Pacing.Measure();
Pacing.MeasureWindow();
Drawing.Measure(rounds: drawingRounds, before: before);
Figures.Print();
return 0;

public partial class Program;
