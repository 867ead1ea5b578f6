/*
 * Guards the per-frame code of the run controller, camera, ball and skin against managed
 * allocation. The test sets up a running shield and a held touch, freezes game time, then calls
 * the ticks directly, which keeps the host's own work out of the measurement.
 */
using Molvex;
using Vellora.Host.Input;

namespace Vellora.Game.Tests.Run;

public class SteadyStateAllocationTests
{
    [Fact]
    public void Run_controller_steering_camera_and_skin_ticks_allocate_nothing()
    {
        using var g = new GameFixture();
        g.StartGame(controlMode: 2);
        g.Find("Bola/MolvexSoftbodyNode_26/EscudoTextura").SetActive(true);
        g.Find("Bola/MolvexSoftbodyNode_26/TextoCuentaAtrasEscudo").SetActive(true);
        Menu.escudosRecogidos = 2;
        g.Menu.ActivarEscudo();
        g.Input.AddTouch(new Touch(0, new Vector2(900, 400), TouchPhase.Stationary));
        g.Step(30);
        // frame time 0: every branch still runs (shield countdown, hint, HUD) but no numeral changes,
        // so whatever is allocated below is the ticks' own doing
        g.Clock.TimeScale = 0;
        g.Step();

        var menu = g.Menu;
        var camara = g.Get<MovimientoCamara>("Main Camera");
        var bola = g.Get<MovimientoBola>("Bola");
        var skin = g.Get<PhysXMeshUpdater>("Bola");
        void Tick()
        {
            menu.OnFrameTick();
            camara.OnFrameTick();
            bola.OnFrameTick();
            bola.OnPhysicsStep();
            skin.OnFrameTick();
        }
        // One uncounted pass first, so that one-time costs such as compiling the local function
        // fall before the baseline.
        Tick();

        // This counter is per thread and only grows, so a collection in between can't hide an
        // allocation.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) Tick();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Shows that the shield branch was still live during the measured passes.
        Assert.True(Menu.escudoActivado);
        Assert.True(menu.timerTelefonoFadeout <= 5f);
    }
}
