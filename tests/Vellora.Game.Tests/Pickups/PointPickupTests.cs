/*
 * Checks what happens when the ball touches the point pickups: seahorse, shell, starfish and gem.
 * Each test starts a run, freezes the ball so that physics makes no touches of its own, and then
 * reports overlaps by hand through PickupTestKit. The results are read from the static Menu
 * counters and flags, the floating texts and whether the pickup is shown. Two tests also follow a
 * collected pickup until it drops far enough below the lower camera limit to return, and one
 * measures the starfish's spin.
 */
using Vellora.Host.Media;
using Vellora.Host.Rendering;

namespace Vellora.Game.Tests.Pickups;

public class PointPickupTests
{
    private const string Caballito = "Plataformas/Izquierda1/Caballito";
    private const string Estrella = "Plataformas/Derecha1/Estrella";
    private const string Concha = "Plataformas/Izquierda3/Concha";

    /// <summary>
    /// The kit reports more than ten node colliders in one go, so a total of exactly 100 shows that
    /// the overlaps after the first were refused.
    /// </summary>
    [Fact]
    public void A_touch_of_the_whole_ball_collects_once_with_one_floating_text()
    {
        using var g = new GameFixture();
        g.StartGame();
        g.FreezeBall();
        var caballito = g.Get<CaballitoDeMar>(Caballito);
        Assert.True(PickupTestKit.Shown(caballito));
        var donde = caballito.Transform.Position;

        g.TouchWithWholeBall(caballito);
        g.Step();

        Assert.Equal(100, Menu.puntosRecogidos);
        // Menu.puntos also includes the points for metres climbed, so these are subtracted to
        // leave what the pickup gave.
        Assert.Equal(100, Menu.puntos - g.Menu.puntosPorMetros);
        var textos = g.FloatingTexts();
        var texto = Assert.Single(textos);
        Assert.Equal("+100", texto.GetComponent<WorldText>()!.text);
        // 3 nearer the camera than the pickup, risen by its first tick
        Assert.Equal(donde.Z - 3f, texto.Transform.Position.Z, 4);
        Assert.Equal(donde.X, texto.Transform.Position.X, 4);
        Assert.False(PickupTestKit.Shown(caballito));
        // Collecting hides the seahorse but leaves its object active, and its sound is still
        // playing at this point.
        Assert.True(caballito.SceneObject.ActiveSelf);
        Assert.True(caballito.GetComponent<SoundSource>()!.IsPlaying);
    }

    /// <summary>
    /// The amounts identify which touch counted: starfish 50, shell 250, seahorse 100, and the gem
    /// its own puntosASumar. Menu.sumandoEstrella is the flag the first three share.
    /// </summary>
    [Fact]
    public void Seahorse_shell_and_starfish_share_one_lock_while_the_gem_has_its_own()
    {
        using var g = new GameFixture();
        g.StartGame();
        g.FreezeBall();
        var caballito = g.Get<CaballitoDeMar>(Caballito);
        var concha = g.Get<ConchaPerla>(Concha);
        var estrella = g.Get<EstrellaDeMar>(Estrella);
        var gema = g.Get<Gema>("Gema_0");

        // a gem and a starfish in the same physics step both count
        g.TouchWithWholeBall(estrella);
        g.TouchWithWholeBall(gema);
        Assert.Equal(50 + gema.puntosASumar, Menu.puntosRecogidos);
        Assert.Equal("Gema Cogida", Assert.Single(g.Log.Lines, l => l == "Gema Cogida"));

        // the shell, 0.1 s later, is refused until the shared lock clears 0.3 s after the starfish
        g.RunSeconds(0.1f);
        g.TouchWithWholeBall(concha);
        g.TouchWithWholeBall(caballito);
        Assert.Equal(50 + gema.puntosASumar, Menu.puntosRecogidos);
        Assert.True(PickupTestKit.Shown(concha));

        // About 0.2 s of the 0.3 s lock remains, which is 12 steps of 1/60 s, and the upper bound
        // of 13 leaves one to spare. The lower bound of 1 proves the lock was still held when the
        // shell and seahorse were refused.
        int pasos = 0;
        while (Menu.sumandoEstrella) { g.Step(); pasos++; }
        Assert.InRange(pasos, 1, 13);
        // The shell is touched first and takes the freed lock, so the seahorse right after it is
        // refused: the total grows by 250, not 350, and the seahorse stays visible.
        g.TouchWithWholeBall(concha);
        g.TouchWithWholeBall(caballito);
        Assert.Equal(50 + gema.puntosASumar + 250, Menu.puntosRecogidos);
        Assert.False(PickupTestKit.Shown(concha));
        Assert.True(PickupTestKit.Shown(caballito));
    }

    /// <summary>
    /// The two kinds differ on purpose here: with finPartida set, the gem neither scores, hides nor
    /// takes its lock, while the seahorse still gives its 100. A shared end-of-run check added to
    /// all pickups would break this test.
    /// </summary>
    [Fact]
    public void After_the_run_ends_a_gem_is_ignored_but_a_seahorse_still_counts()
    {
        using var g = new GameFixture();
        g.StartGame();
        g.FreezeBall();
        Menu.finPartida = true;
        var gema = g.Get<Gema>("Gema_0");
        g.TouchWithWholeBall(gema);
        Assert.Equal(0, Menu.puntosRecogidos);
        Assert.True(PickupTestKit.Shown(gema));
        Assert.False(Menu.sumandoGema);

        g.TouchWithWholeBall(g.Get<CaballitoDeMar>(Caballito));
        Assert.Equal(100, Menu.puntosRecogidos);
    }

    [Fact]
    public void Gem_shows_a_plus_and_its_own_amount()
    {
        using var g = new GameFixture();
        g.StartGame();
        g.FreezeBall();
        var gema = g.Get<Gema>("Gema_0");
        // An amount changed after the scene has started must reach both the score and the text, so
        // neither may rely on a fixed number.
        gema.puntosASumar = 40;
        g.TouchOnce(gema);
        g.Step();
        Assert.Equal(40, Menu.puntosRecogidos);
        Assert.Equal("+40", Assert.Single(g.FloatingTexts()).GetComponent<WorldText>()!.text);
    }

    [Fact]
    public void A_collected_seahorse_comes_back_only_once_it_is_more_than_8_below_the_view()
    {
        using var g = new GameFixture();
        g.StartGame();
        g.FreezeBall();
        g.HoldCamera(20);   // lower limit at 10, level with the seahorse
        g.Step();
        var caballito = g.Get<CaballitoDeMar>(Caballito);
        // The seahorse is a child of its platform, so the test lowers the platform to carry it
        // down.
        var plataforma = caballito.Transform.Parent!;
        g.TouchOnce(caballito);
        g.RunSeconds(0.5f);
        Assert.False(PickupTestKit.Shown(caballito));

        // With the limit at 10 this puts the platform at 2, exactly 8 below, which is not yet
        // enough. The next move, to 1.5, passes the threshold.
        plataforma.Position = plataforma.Position with { Y = g.LowerLimit() - 8f };
        g.Step();
        Assert.False(PickupTestKit.Shown(caballito));

        plataforma.Position = plataforma.Position with { Y = g.LowerLimit() - 8.5f };
        g.Step();
        Assert.True(PickupTestKit.Shown(caballito));
    }

    [Fact]
    public void Starfish_turns_the_negative_way_at_its_speed()
    {
        using var g = new GameFixture();
        g.StartGame();
        g.FreezeBall();
        var estrella = g.Get<EstrellaDeMar>(Estrella);
        estrella.velocidadRotacion = 90;
        var antes = estrella.Transform.LocalRotation;
        double t0 = g.Clock.GameTime;
        g.Step(30);
        // The angle comes from the game time that really passed, so the test doesn't depend on the
        // step length. Half a second, for example, gives -45 degrees.
        float grados = -90f * (float)(g.Clock.GameTime - t0);
        var esperado = antes * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, grados * MathF.PI / 180f);
        // A quaternion and its negative describe the same rotation, hence the absolute value. A
        // dot product near 1 means the two orientations match.
        Assert.True(MathF.Abs(Quaternion.Dot(esperado, estrella.Transform.LocalRotation)) > 0.99999f);
    }

    [Fact]
    public void A_gem_more_than_8_below_respawns_at_x_0_a_hundred_above_the_view()
    {
        using var g = new GameFixture();
        g.StartGame();
        g.FreezeBall();
        g.HoldCamera(40);
        g.Step();
        var gema = g.Get<Gema>("Gema_0");
        g.TouchOnce(gema);
        float z = gema.Transform.Position.Z;

        // one physics step per frame: exactly 8 below is still in play and sinks with its sway
        const float paso = 0.02f;
        gema.rb!.Position = new Vector3(1.5f, g.LowerLimit() - 8f, z);
        g.Step(1, paso);
        // The sway is computed from the clock as it stood before the step, so one step is taken
        // off the current time. It moves the gem at most 0.05 sideways.
        float t = (float)g.Clock.GameTime - paso;
        Assert.Equal(g.LowerLimit() - 8f - gema.velocidad * paso, gema.rb.Position.Y, 3);
        Assert.Equal(1.5f + MathF.Sin(1.3f * t) / 20f, gema.rb.Position.X, 2);
        Assert.False(PickupTestKit.Shown(gema));

        // now more than 8 below: the next step brings it back
        g.Step(1, paso);
        var p = gema.rb.Position;
        Assert.Equal(0f, p.X, 1);
        Assert.Equal(g.UpperLimit() + 100f, p.Y, 1);
        Assert.Equal(z, p.Z, 3);
        Assert.True(PickupTestKit.Shown(gema));
    }
}
