/*
 * Exercises the enemies of the shipped game scene: their setup, their swimming, the two ways they
 * come back, and what contact with the ball does to shield, contact count and pop. A test starts a
 * GameFixture, forces a position or a static, then steps the world or reports contacts through
 * Touch, and reads the enemy, the Menu statics, the scene, the log or the store. Touch takes the
 * number of contacts, which makes thresholds exact, while the last test lets physics produce them.
 * Shield stock is set after StartGame, and the fixture resets the statics on disposal.
 */
using System.Globalization;
using Vellora.Host;
using Vellora.Host.Media;
using Vellora.Host.Physics;
using Vellora.Host.Rendering;

namespace Vellora.Game.Tests.World;

public sealed class EnemyTests
{
    [Fact]
    public void Every_enemy_is_tagged_on_layer_12_with_a_kinematic_body_a_collider_a_sound_and_a_collision_centre()
    {
        using var f = new GameFixture();
        f.StartGame();
        var enemies = f.Scene.FindAllWithTag("Enemigo");
        Assert.True(enemies.Length >= 4);
        // Compares order as well as content, so the menu's array must list the enemies as the tag
        // search does.
        Assert.Equal(enemies, f.Menu.enemigos);
        foreach (var e in enemies)
        {
            Assert.Equal(Menu.CapaEnemigos, e.Layer);
            Assert.True(e.GetComponent<RigidBody>()!.isKinematic);
            Assert.NotNull(e.GetComponent<Collider>());
            Assert.NotNull(e.GetComponent<SoundSource>());
            Assert.NotNull(e.Transform.FindChild("CentroColision"));
            Assert.True(e.GetComponent<MovimientoEnemigo>()!.velocidad > 0);
            // what the player sees is where it collides: every drawn part sits on the collider
            foreach (var part in e.Transform.Children)
                Assert.True(Vector3.Distance(part.Position, e.Transform.Position) < 2.5f, $"{part.SceneObject.Path} is drawn away from its collider");
        }
        // both directions of travel are in the scene, across the shaft rather than up or down it
        Assert.Contains(enemies, e => e.Transform.Right.X > 0.9f);
        // Enemies move along their negative right axis, so a right axis toward -X means swimming
        // toward +X. An X beyond 0.9 in a unit vector keeps the lane within about 26 degrees of
        // horizontal.
        Assert.Contains(enemies, e => e.Transform.Right.X < -0.9f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void An_enemy_glides_along_its_negative_right_axis_at_its_speed(int n)
    {
        using var f = new GameFixture();
        f.StartGame();
        var enemy = f.Enemy(n);
        var start = enemy.Transform.Position;

        f.Step(25, WorldProbe.StepDt);   // 25 physics steps, half a second

        // A speed of 1.2 should cover 0.6 units in the half second.
        var expected = start - enemy.Transform.Right * enemy.velocidad * 0.5f;
        var now = enemy.Transform.Position;
        Assert.Equal(expected.X, now.X, 3);
        Assert.Equal(expected.Y, now.Y, 3);
        Assert.Equal(start.Z, now.Z, 3);
    }

    [Theory]
    [InlineData(8f, false)]
    [InlineData(8.01f, true)]
    [InlineData(40f, true)]
    public void An_enemy_left_more_than_8_behind_comes_back_20_to_30_above_the_view_with_its_count_cleared(float below, bool respawned)
    {
        using var f = new GameFixture();
        f.StartGame();
        f.ParkCamera(50);
        f.Step();
        var enemy = f.Enemy(1);
        // The count and the flag both get non-default values, so the checks can tell a cleared one
        // from a kept one.
        enemy.colisionesNarval = 120;
        enemy.explosionInstanciada = true;
        var rb = enemy.rb!;
        // Three units off the starting line, so the final x check shows the respawn moved it back:
        // to xReaparicion, or to xInicial when that is NaN.
        float driftedX = enemy.xInicial - 3f;
        // Exactly 8 below the limit must not trigger a respawn, while 8.01 must. The depth of 0.5
        // is there to be found unchanged afterwards.
        rb.Position = new Vector3(driftedX, f.LowerLimit() - below, 0.5f);

        f.Step(1, WorldProbe.StepDt);

        var p = enemy.Transform.Position;
        if (!respawned)
        {
            Assert.Equal(120, enemy.colisionesNarval);
            Assert.True(p.Y < f.LowerLimit());
            return;
        }
        Assert.InRange(p.Y, f.UpperLimit() + 20f, f.UpperLimit() + 30f);
        Assert.Equal(0, enemy.colisionesNarval);
        Assert.True(enemy.explosionInstanciada, "a respawn keeps the pop flag");
        Assert.Equal(0.5f, p.Z, 4);
        // back on its respawn line, from where it reaches the shaft about when a climbing ball does
        Assert.Equal(float.IsNaN(enemy.xReaparicion) ? enemy.xInicial : enemy.xReaparicion, p.X, 3);
    }

    [Theory]
    [InlineData(1, 0f, false)]     // at the edge of its reach: still on its way
    [InlineData(1, 0.01f, true)]   // past it on the far side: out of reach
    [InlineData(2, 0.01f, true)]   // the same going the other way
    public void An_enemy_that_crossed_out_of_reach_comes_back_across_its_lane_from_the_near_side(int n, float past, bool back)
    {
        using var f = new GameFixture();
        f.StartGame();
        f.ParkCamera(50);
        f.Step();
        var enemy = f.Enemy(n);
        Assert.True(enemy.alcanceLateral > 5f, "the lane does not reach past the walls");
        // Gives +1 for an enemy swimming toward +X and -1 for the other way, so the same
        // expressions serve both directions.
        float heading = MathF.Sign(-enemy.Transform.Right.X);
        enemy.colisionesNarval = 120;
        enemy.explosionInstanciada = true;
        // at the ball's height, in view: the camera has not climbed and the enemy is not behind it
        enemy.rb!.Position = new Vector3(heading * (enemy.alcanceLateral + past), 52f, 0.5f);
        f.Step(1, WorldProbe.StepDt);

        var p = enemy.Transform.Position;
        if (!back)
        {
            Assert.Equal(120, enemy.colisionesNarval);
            // The step carries the enemy over the edge, yet it isn't sent back: the reach is
            // compared with the position held before the move, and equality still counts as within
            // reach.
            Assert.True(p.X * heading > enemy.alcanceLateral, "turned back before leaving its reach");
            return;
        }
        // It re-enters at the opposite end of its lane: heading +1 with a reach of 8 puts it at x
        // = -8. Height and depth stay as they were, unlike a respawn from below, which picks a new
        // height.
        Assert.Equal(-heading * enemy.alcanceLateral, p.X, 3);
        Assert.Equal(52f, p.Y, 3);
        Assert.Equal(0.5f, p.Z, 3);
        Assert.Equal(0, enemy.colisionesNarval);
        Assert.True(enemy.explosionInstanciada, "coming back keeps the pop flag, as a respawn does");

        // and it swims its lane again, at its speed
        f.Step(25, WorldProbe.StepDt);
        // With a reach of 8, heading +1 and speed 1.5, half a second takes it from -8 to -7.25.
        // The factor from the right axis allows for a lane that is slightly slanted.
        Assert.Equal(-heading * enemy.alcanceLateral + heading * MathF.Abs(enemy.Transform.Right.X) * enemy.velocidad * 0.5f,
            enemy.Transform.Position.X, 2);
    }

    [Fact]
    public void Respawn_heights_spread_over_the_whole_window()
    {
        using var f = new GameFixture();
        f.StartGame();
        f.ParkCamera(50);
        f.Step();
        var enemy = f.Enemy(1);
        var heights = new List<float>();
        for (int i = 0; i < 200; i++)
        {
            // Nine below the limit is past the threshold of 8, so each pass of the loop forces one
            // respawn and yields one height.
            enemy.rb!.Position = new Vector3(enemy.xInicial, f.LowerLimit() - 9, 0);
            f.Step(1, WorldProbe.StepDt);
            heights.Add(enemy.Transform.Position.Y - f.UpperLimit());
        }
        Assert.All(heights, h => Assert.InRange(h, 20f, 30f));
        // With heights spread evenly over the ten units, 200 draws would all miss the lowest unit
        // with a chance of about 0.9^200, or 7 in ten billion, so a failure points to a narrowed
        // window.
        Assert.True(heights.Min() < 21f && heights.Max() > 29f);
    }

    [Fact]
    public void First_contact_with_shields_in_stock_switches_one_on_instead_of_counting()
    {
        using var f = new GameFixture();
        f.StartGame();
        Menu.escudosRecogidos = 2;
        var enemy = f.Enemy(1);
        var node = f.CentreNode();
        // Measured before the contact because the log line quotes this distance. It is formatted
        // with the invariant culture below so the decimal sign doesn't depend on the machine.
        float distance = Vector3.Distance(node.Transform.Position, enemy.Transform.FindChild("CentroColision")!.Position);

        f.Touch(enemy, 1);

        Assert.Contains("ENEMIGO DETECTADO. ACTIVANDO ESCUDO " + distance.ToString(CultureInfo.InvariantCulture), f.Log.Lines);
        Assert.True(node.Transform.FindChild("EscudoTextura")!.SceneObject.ActiveSelf);
        Assert.True(node.Transform.FindChild("TextoCuentaAtrasEscudo")!.SceneObject.ActiveSelf);
        Assert.Equal(1, Menu.escudosRecogidos);
        Assert.True(Menu.escudoActivado);
        // The contact that spends a shield isn't itself counted.
        Assert.Equal(0, enemy.colisionesNarval);

        // with the shield running, further contacts are counted but cannot pop the ball
        f.Touch(enemy, 600);
        // 600 is well past the 450 that pop an unshielded ball, so the running shield alone
        // prevents the pop here, and no second shield is taken from the stock.
        Assert.Equal(600, enemy.colisionesNarval);
        Assert.False(Menu.finPartida);
        Assert.Equal(1, Menu.escudosRecogidos);
    }

    [Theory]
    [InlineData(449, false)]
    [InlineData(450, true)]
    public void With_no_shield_at_all_the_450th_counted_contact_pops_the_ball(int contacts, bool popped)
    {
        using var f = new GameFixture();
        f.StartGame();
        // No stock is set: the fixture resets the statics and starts on an empty store, so
        // contacts count from the first one. The limit is inclusive, with 449 harmless and 450 a
        // pop.
        f.Touch(f.Enemy(1), contacts);
        f.Step();
        Assert.Equal(popped, Menu.finPartida);
        Assert.Equal(popped, !f.Get<MeshRenderer>("Bola").Enabled);
        Assert.Equal(popped ? 1 : 0, Explosions(f));
    }

    [Fact]
    public void A_stock_left_over_blocks_the_pop_even_past_450()
    {
        using var f = new GameFixture();
        f.StartGame();
        var enemy = f.Enemy(1);
        Menu.escudosRecogidos = -1;   // a stored negative stock is used as read: not empty, yet no shield to spend
        // 500 contacts would pop a ball with zero stock. The pop needs a stock of exactly zero and
        // spending needs a positive one, so -1 leads to neither.
        f.Touch(enemy, 500);
        Assert.False(Menu.finPartida);
    }

    [Fact]
    public void Objects_other_than_the_ball_are_ignored()
    {
        using var f = new GameFixture();
        f.StartGame();
        Menu.escudosRecogidos = 3;
        var enemy = f.Enemy(1);
        // The third argument replaces the ball with a platform. One contact would be enough to
        // spend a shield, and 500 to pop without one, so the checks cover both outcomes.
        f.Touch(enemy, 500, f.Find("Plataformas/Izquierda1"));
        Assert.Equal(0, enemy.colisionesNarval);
        Assert.Equal(3, Menu.escudosRecogidos);
        Assert.False(Menu.escudoActivado || Menu.finPartida);
    }

    [Fact]
    public void The_pop_effects_happen_once_while_every_later_contact_hides_and_freezes_the_ball_again()
    {
        using var f = new GameFixture();
        f.StartGame();
        var enemy = f.Enemy(1);
        Menu.escudosRecogidos = 0;
        f.Pop();
        f.Step();

        var skin = f.Get<MeshRenderer>("Bola");
        var nodes = f.Find("Bola").Transform;
        Assert.True(Menu.finPartida);
        Assert.False(skin.Enabled);
        // Freezing means that each child node's body is kinematic, not just the centre one.
        Assert.All(Enumerable.Range(0, nodes.ChildCount), i => Assert.True(nodes.GetChild(i).SceneObject.GetComponent<RigidBody>()!.isKinematic));
        Assert.Equal(1, Explosions(f));
        Assert.True(enemy.GetComponent<SoundSource>()!.IsPlaying);
        // The key's presence shows that the pop saved the shield stock.
        Assert.True(f.Store.HasKey(SettingsKeys.EscudosRecogidos));

        // something wakes the ball: the next report puts it back, without a second explosion or save
        f.Store.SetInt(SettingsKeys.EscudosRecogidos, 99);
        skin.Enabled = true;
        nodes.GetChild(3).SceneObject.GetComponent<RigidBody>()!.isKinematic = false;
        // Cleared by hand, so the check after the next contact can show that a repeated report
        // doesn't end the run again.
        Menu.finPartida = false;
        f.Touch(enemy, 1);
        f.Step();
        Assert.False(skin.Enabled);
        Assert.True(nodes.GetChild(3).SceneObject.GetComponent<RigidBody>()!.isKinematic);
        Assert.False(Menu.finPartida);
        // 99 serves as a marker: another save would have overwritten it with the current stock of
        // 0, as the second full pop below does.
        Assert.Equal(99, f.Store.GetInt(SettingsKeys.EscudosRecogidos));

        // once cleared, the same enemy pops the ball again with all its effects
        enemy.ResetearColisiones();
        // ResetearColisiones lets the effects run again, whereas a respawn keeps
        // explosionInstanciada set and so keeps them off.
        f.Pop();
        f.Step();
        Assert.True(Menu.finPartida);
        Assert.Equal(0, f.Store.GetInt(SettingsKeys.EscudosRecogidos));
    }

    [Fact]
    public void The_explosion_swells_fades_and_is_gone_within_a_second()
    {
        using var f = new GameFixture();
        f.StartGame();
        f.Pop();
        f.Step();
        var boom = ExplosionCopies(f).Single();
        Assert.Equal(f.CentreNode().Transform.Position, boom.Transform.Position);
        // a jelly's splash: a glossy blob with droplets around it
        var sprite = boom.GetComponent<MeshRenderer>()!;
        Assert.Equal("droplet", sprite.material);
        // Taken after the first frame, so the fade is measured against what was first shown and
        // not against a fixed number.
        float startAlpha = sprite.color.A;
        f.RunSeconds(0.5f);
        Assert.True(boom.Transform.LocalScale.X > 1.2f);
        Assert.True(sprite.color.A < startAlpha);
        f.RunSeconds(0.5f);
        Assert.Empty(ExplosionCopies(f));
    }

    [Fact]
    public void A_real_enemy_swimming_into_the_real_ball_spends_a_shield_then_pops_it_once_the_stock_is_empty()
    {
        using var f = new GameFixture();
        f.StartGame();
        Menu.escudosRecogidos = 1;
        var enemy = f.Enemy(1);
        var ball = f.CentreNode();
        f.Step(10, WorldProbe.StepDt);
        // parked right across the ball's path, level with it, and left there
        var centre = ball.Transform.Position;
        // With no speed the enemy stays where it is put, so contact lasts long enough to be
        // counted instead of ending as it swims past.
        enemy.velocidad = 0;
        enemy.rb!.Position = new Vector3(centre.X, centre.Y + 0.3f, 0);

        // The limit is 200 steps of 0.02 s, or 4 s, for the ball to reach the enemy.
        f.Driver.StepUntil(() => Menu.escudoActivado, 200, WorldProbe.StepDt);
        Assert.Single(f.Log.StartingWith("ENEMIGO DETECTADO. ACTIVANDO ESCUDO "));
        Assert.Equal(0, Menu.escudosRecogidos);
        Assert.False(Menu.finPartida);

        // the shield runs out after 10 s; with nothing in stock the contacts now count
        f.Driver.StepUntil(() => Menu.finPartida, 2000, WorldProbe.StepDt);
        Assert.False(Menu.escudoActivado);
        Assert.Equal(1, Explosions(f));
        Assert.False(f.Get<MeshRenderer>("Bola").Enabled);
    }

    /// <summary>
    /// Leaves out the template of the same name and copies already destroyed, so an empty result
    /// means the splash is gone. It looks only at root objects.
    /// </summary>
    private static IEnumerable<SceneObject> ExplosionCopies(GameFixture f) =>
        f.Scene.Roots.Where(o => o.Name == "Explosion" && !o.IsTemplate && !o.IsDestroyed);

    private static int Explosions(GameFixture f) => ExplosionCopies(f).Count();
}
