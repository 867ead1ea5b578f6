using Vellora.Desktop;
using Vellora.Game;

namespace Vellora.Bench;

/// <summary>
/// One screenshot of the game window at a moment any build reaches alike: twenty seconds of steered play
/// fast-forwarded at 0.02 s steps, a frame just short of the next step (so bodies are drawn at their last
/// step's poses whether a build draws between steps or not), then time stopped. Two builds' pictures of
/// it differ only in how they draw.
/// </summary>
public static class GameShot
{
    public const string Flag = "--game-shot";

    /// <param name="fullDetail">round shapes at their full cut whatever their size, to weigh the coarser ones</param>
    /// <param name="msaa">the world multisampled, as the game has it by default</param>
    public static int Run(string path, bool fullDetail = false, bool msaa = true, string quality = "high")
    {
        GpuMeshes.FullDetail = fullDetail;
        GameState.ResetStatics();
        MenuPrincipal.modoControl = 1;
        var data = Drawing.DataFolder(quality);
        try
        {
            var options = Vellora.Desktop.CommandLine.Parse(["--scene", "1", "--size", "540x960", "--data-dir", data, "--ads", "off", "--seed", "7",
                "--screenshot", path, "--after", "0"]);
            options.Msaa = msaa;
            int frames = 0;
            var driver = new BenchWindowDriver
            {
                OnLoaded = host => GameRun.FastForward(host, h =>
                {
                    h.RunFrame(GameRun.Dt * 0.9995f);
                    h.Clock.TimeScale = 0;
                }),
                OnDrawnFrame = () => ++frames < 1,
            };
            return new DesktopApp(options, Console.Error, driver: driver).Run();
        }
        finally { Directory.Delete(data, recursive: true); }
    }
}
