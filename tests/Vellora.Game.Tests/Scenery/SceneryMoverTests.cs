using Vellora.Game.Tests.Pickups;

namespace Vellora.Game.Tests.Scenery;

public class SceneryMoverTests
{
    [Fact]
    public void Wall_piece_exactly_8_below_the_limit_stays_and_one_further_down_jumps_60_once_per_tick()
    {
        using var g = new GameFixture();
        g.StartGame();
        g.HoldCamera(20);   // lower limit at exactly 10
        g.Step();
        Assert.Equal(10f, g.LowerLimit());
        var pieza = g.Find("ParedIzquierda_0").Transform;
        Assert.NotNull(pieza.SceneObject.GetComponent<MovimientoParedesFuera>());
        float x = pieza.Position.X, z = pieza.Position.Z;

        pieza.Position = new Vector3(x, 2f, z);
        g.Step();
        Assert.Equal(new Vector3(x, 2f, z), pieza.Position);

        pieza.Position = new Vector3(x, 1.99f, z);
        g.Step();
        Assert.Equal(new Vector3(x, 61.99f, z), pieza.Position);

        // left far behind: one jump per tick until it is back in range
        pieza.Position = new Vector3(x, -120f, z);
        g.Step();
        Assert.Equal(-60f, pieza.Position.Y);
        g.Step();
        Assert.Equal(0f, pieza.Position.Y);
        g.Step();
        Assert.Equal(60f, pieza.Position.Y);
        g.Step();
        Assert.Equal(60f, pieza.Position.Y);
    }

    [Fact]
    public void Wall_pieces_of_each_side_stack_into_one_60_unit_wall()
    {
        using var g = new GameFixture();
        g.StartGame();
        foreach (var lado in new[] { "ParedIzquierda_", "ParedDerecha_" })
        {
            var alturas = Enumerable.Range(0, 6).Select(i => g.Find(lado + i).Transform.Position.Y).Order().ToArray();
            for (int i = 1; i < alturas.Length; i++) Assert.Equal(10f, alturas[i] - alturas[i - 1], 3);
            // so the lowest piece, jumping 60, lands right on top of the highest
            Assert.Equal(60f, alturas[^1] + 10f - alturas[0], 3);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(2.5f)]
    [InlineData(-1.5f)]
    public void Spike_mover_slides_along_its_own_forward_axis_at_a_signed_constant_speed(float movimiento)
    {
        using var g = new GameFixture();
        g.StartGame();
        var erizo = g.Get<MovimientoPinchos>("Erizo_0");
        erizo.movimiento = movimiento;
        var adelante = erizo.Transform.Forward;
        var desde = erizo.Transform.Position;
        double t0 = g.Clock.GameTime;

        g.Step(30);
        float t = (float)(g.Clock.GameTime - t0);
        AssertNear(desde + adelante * movimiento * t, erizo.Transform.Position);

        // paused: no game time, no motion
        var quieto = erizo.Transform.Position;
        g.Clock.TimeScale = 0;
        g.Step(30);
        AssertNear(quieto, erizo.Transform.Position);
    }

    [Fact]
    public void Back_and_forth_movers_follow_the_game_clock_and_swing_in_step()
    {
        using var g = new GameFixture();
        g.Load();
        var a = g.Get<PingPongMove>("Medusa_0");
        var b = g.Get<PingPongMove>("Medusa_1");
        a.secondsPerCycle = 1;
        b.secondsPerCycle = 1;

        g.Step(1, 0f);   // clock 0
        Assert.Equal(0d, g.Clock.GameTime);
        AssertNear(a.frometh, a.Transform.Position);
        AssertNear(b.frometh, b.Transform.Position);

        const float dt = 1f / 16;   // exact in binary, so the clock lands on 0.25, 1 and 2
        g.Step(4, dt);   // 0.25: a quarter of a leg covers 15.625% of the path
        AssertNear(a.frometh + (a.untoeth - a.frometh) * 0.15625f, a.Transform.Position);
        AssertNear(b.frometh + (b.untoeth - b.frometh) * 0.15625f, b.Transform.Position);

        // one started later begins wherever the clock puts it
        g.Step(4, dt);   // 0.5
        var tarde = g.Scene.Copy(a.SceneObject, a.frometh + new Vector3(0, 0, 1), Quaternion.Identity).GetComponent<PingPongMove>()!;

        g.Step(8, dt);   // 1: far end
        Assert.Equal(1d, g.Clock.GameTime);
        AssertNear(a.untoeth, a.Transform.Position);
        AssertNear(b.untoeth, b.Transform.Position);
        AssertNear(tarde.untoeth, tarde.Transform.Position);

        g.Step(16, dt);   // 2: back at the start
        AssertNear(a.frometh, a.Transform.Position);
        AssertNear(b.frometh, b.Transform.Position);
        AssertNear(tarde.frometh, tarde.Transform.Position);
    }

    [Fact]
    public void Floating_text_rises_a_unit_a_second_and_is_gone_after_two_seconds_of_game_time()
    {
        using var g = new GameFixture();
        g.StartGame();
        var plantilla = g.Scene.FindPath("PuntosEmergentes")!;
        Assert.True(plantilla.IsTemplate);
        var texto = g.Scene.Copy(plantilla, new Vector3(1, 12, -3), Quaternion.Identity);

        g.Step(60);   // its first tick is in the first of these frames
        AssertNear(new Vector3(1, 13, -3), texto.Transform.Position);

        // a pause holds both the rise and the removal, however long it lasts in real time
        g.Clock.TimeScale = 0;
        g.Step(600);
        Assert.False(texto.IsDestroyed);
        AssertNear(new Vector3(1, 13, -3), texto.Transform.Position);
        g.Clock.TimeScale = 1;

        // 120 frames of 1/60 s after its first tick make 2 s
        g.Step(60);
        Assert.False(texto.IsDestroyed);
        g.Step(1);
        Assert.True(texto.IsDestroyed);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
}
