using System.Text;
using Vellora.Game;
using Vellora.Host;
using Vellora.TestSupport;

namespace Vellora.Desktop.Tests.Perf;

/// <summary>
/// The window's whole frame (input, the host's frame with the run's recorder, the world, the HUD and the
/// present) allocates nothing when nothing happens to the player: a collection mid-run is a dropped frame.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowAllocationTests
{
    /// <summary>Last in the scene's order: where the host's frame has got to when its ticks are done.</summary>
    public sealed class Probe : Component
    {
        public static long Tick;
        public override void OnFrameTick() => Tick = GC.GetAllocatedBytesForCurrentThread();
    }

    private sealed class TestDriver : IWindowDriver
    {
        public Action<GameHost> OnLoaded = _ => { }, OnBeforeFrame = _ => { };
        public Func<bool> OnDrawnFrame = () => true;
        public void Loaded(GameHost host) => OnLoaded(host);
        public void BeforeFrame(GameHost host) => OnBeforeFrame(host);
        public bool AfterDrawnFrame() => OnDrawnFrame();
    }

    [WindowFact]
    public void Steady_frames_in_the_window_allocate_nothing()
    {
        GameState.ResetStatics();
        MenuPrincipal.modoControl = 1;
        var dir = Directory.CreateTempSubdirectory("vellora-window-").FullName;
        var options = CommandLine.Parse(["--scene", "1", "--uncapped", "--size", "540x960", "--data-dir", dir, "--ads", "off", "--seed", "7"]);
        var err = new StringWriter();
        int frame = 0;
        void Steer(GameHost host) => host.Input.Acceleration = new Vector3(MathF.Sin(frame++ * 0.03f), 0, 0);
        SteadyFrames steady = null!;
        GameHost host = null!;
        var driver = new TestDriver();
        driver.OnLoaded = h =>
        {
            host = h;
            // the fast-forward's steps are exact, not a player's input to round
            var rounding = h.RoundInput;
            h.RoundInput = null;
            h.RunFrame(1 / 60f);
            // shields in stock so an enemy costs a shield, not the run
            Menu.escudosRecogidos = 1_000_000;
            for (int i = 0; i < 1200; i++)
            {
                Steer(h);
                h.RunFrame(1 / 60f);
                h.Input.BeginFillKeepingHeld();
            }
            h.RoundInput = rounding;
            h.CurrentScene!.CreateObject("probe").AddComponent<Probe>();
            steady = new SteadyFrames(h.CurrentScene!);
        };
        long mid = 0;
        driver.OnBeforeFrame = h => { Steer(h); mid = GC.GetAllocatedBytesForCurrentThread(); };
        var offenders = new StringBuilder();
        int drawn = 0, counted = 0; // steady frames drawn, and those counted
        long bytesBefore = 0, engineBefore = 0;
        driver.OnDrawnFrame = () =>
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            long engine = host.CurrentScene!.Physics.EngineAllocatedBytes - engineBefore;
            // the first frames compile and fill the caches of what they draw
            if (steady.Next() && ++drawn > 120)
            {
                counted++;
                if (bytes - engine != 0 && offenders.Length < 2000) offenders.Append($"frame {drawn}: {bytes - engine} B ({mid - bytesBefore} before the host's frame, {Probe.Tick - mid} up to its ticks); ");
            }
            engineBefore = host.CurrentScene!.Physics.EngineAllocatedBytes;
            bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            return counted < 600 && host.Clock.FrameCount < 8000;
        };

        int code = new DesktopApp(options, err, hidden: true, driver: driver).Run();

        Assert.True(code == 0, err.ToString());
        Assert.False(Menu.finPartida, "the run ended before its frames were counted");
        Assert.True(counted >= 600, $"only {counted} of {drawn} frames were free of events");
        Assert.True(offenders.Length == 0, $"steady frames allocated: {offenders}");
    }
}
