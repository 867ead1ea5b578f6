namespace Vellora.Game.Tests.World;

using Vellora.Host;
using Vellora.Host.Rendering;
using Vellora.Host.UI;
using Menu = Vellora.Game.Menu;

/// <summary>A ball left still under a ledge is visited: a narwhal is announced, then reaches it.</summary>
public sealed class StillBallTests
{
    [Theory]
    [InlineData(1, 0f, 0)]    // never steered: rests under the first ledge
    [InlineData(2, 20f, 0)]   // let go after twenty seconds of swinging, higher up
    [InlineData(3, 40f, 0)]
    [InlineData(1, 0f, 2)]    // holding shields: each visit spends one, and the ball is not left to sit
    [InlineData(3, 40f, 3)]
    public void A_ball_left_still_under_a_ledge_is_reached_by_an_announced_narwhal_within_10_s(int seed, float steerFor, int shields)
    {
        using var f = new GameFixture(seed: seed);
        f.Driver.Ads.SetReady("rewardedVideo", false);
        f.StartGame();
        var centre = f.CentreNode().Transform;
        var enemies = f.Scene.FindAllWithTag(SceneContract.EnemyTag);
        var warner = f.Get<AvisoNarval>("AvisosNarval");
        var badges = new[] { warner.avisoIzquierda.SceneObject, warner.avisoDerecha.SceneObject };

        int frame = 0;
        for (; frame < steerFor * 60; frame++)
        {
            f.Input.Acceleration = new Vector3((frame / 90) % 2 == 0 ? -1f : 1f, 0, 0);
            f.Step();
        }
        f.Input.Acceleration = Vector3.Zero;
        Menu.escudosRecogidos = shields;

        var restAt = centre.Position;
        float restSince = frame / 60f, badgeSeen = float.NegativeInfinity;
        var camera = f.Scene.MainCamera!;
        var was = enemies.Select(e => e.Transform.Position).ToArray();
        int reached = 0;
        // with no shields the first narwhal to reach the ball ends the test; with shields, every one until
        // the stock is spent and the run ends
        for (int end = frame + 120 * 60; frame < end && !Menu.finPartida && (shields > 0 || reached == 0); frame++)
        {
            f.Step();
            float t = frame / 60f;
            var c = centre.Position;
            if (badges[0].ActiveSelf || badges[1].ActiveSelf) badgeSeen = t;
            for (int i = 0; i < enemies.Length; i++)
            {
                var p = enemies[i].Transform.Position;
                if (Vector3.Distance(p, was[i]) > 3f && OnLineThrough(enemies[i].Transform, c))
                {
                    // sent along its lane to the ball: it must swim the whole warning before it shows
                    float toView = SecondsToView(camera, enemies[i], p);
                    Assert.True(toView >= warner.segundosAviso, $"{enemies[i].Name} was sent {toView:F2} s out of view, the warning is {warner.segundosAviso} s");
                }
                was[i] = p;
            }
            if (Vector3.Distance(c, restAt) > 1f) { restAt = c; restSince = t; }
            bool near = false;
            foreach (var e in enemies)
                if (e.ActiveInHierarchy && Vector3.Distance(e.Transform.Position, c) < 3.2f) near = true;
            if (near)
            {
                // the first one is the visit, and it came announced: a badge showed on the way
                if (reached == 0) Assert.True(t - badgeSeen < 6f, $"a narwhal reached the ball with no warning since {badgeSeen:F1} s");
                reached++;
                restAt = c;
                restSince = t;
            }
            Assert.True(t - restSince <= 10f, $"the ball sat {t - restSince:F1} s at {c.Y:F0} with nothing coming near it");
        }
        Assert.True(reached > 0 || Menu.finPartida, "no narwhal ever came for the resting ball");
        if (shields > 0)
        {
            Assert.True(Menu.finPartida, $"the shielded ball was still in play after two minutes, {Menu.escudosRecogidos} shields left");
            Assert.Equal(0, Menu.escudosRecogidos);
        }
    }

    /// <summary>The ball's centre lies on the narwhal's line of swimming.</summary>
    static bool OnLineThrough(Transform narwhal, Vector3 ball)
    {
        var d = -narwhal.Right;
        var to = ball - narwhal.Position;
        return Vector3.Cross(d, to).Length() < 0.3f;
    }

    /// <summary>Seconds of swimming until the narwhal's nose crosses the screen's edge.</summary>
    static float SecondsToView(Camera camera, SceneObject narwhal, Vector3 p)
    {
        var cam = camera.Transform.Position;
        float half = (p.Z - cam.Z) * MathF.Tan(camera.fieldOfView * MathF.PI / 360f) * (ReferenceCanvas.Width / (float)ReferenceCanvas.Height);
        var mov = narwhal.GetComponent<MovimientoEnemigo>()!;
        float vx = MathF.Abs(narwhal.Transform.Right.X) * mov.velocidad;
        return (MathF.Abs(p.X - cam.X) - 1.6f - half) / vx;
    }
}
