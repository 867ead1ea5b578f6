namespace Vellora.Game.Tests.World;

using Menu = Vellora.Game.Menu;

/// <summary>A ball that sits still under a ledge is visited: a narwhal is announced, then reaches it.</summary>
public sealed class StillBallTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_ball_left_still_under_a_ledge_is_reached_by_an_announced_narwhal_within_10_s(int seed)
    {
        using var f = new GameFixture(seed: seed);
        f.Driver.Ads.SetReady("rewardedVideo", false);
        f.StartGame();
        // shields enough that nothing ends the run: what is measured is how long the ball is left alone
        Menu.escudosRecogidos = 50;
        var centre = f.CentreNode().Transform;
        var enemies = f.Scene.FindAllWithTag(SceneContract.EnemyTag);
        var warner = f.Get<Vellora.Game.AvisoNarval>("AvisosNarval");
        var badges = new[] { warner.avisoIzquierda.SceneObject, warner.avisoDerecha.SceneObject };

        var restAt = centre.Position;
        float restSince = 0, longest = 0;
        int visits = 0;
        float badgeSeen = float.NegativeInfinity;
        for (int frame = 0; frame < 60 * 120; frame++)
        {
            f.Step();
            float t = frame / 60f;
            var c = centre.Position;
            if (badges[0].ActiveSelf || badges[1].ActiveSelf) badgeSeen = t;
            bool near = false;
            for (int i = 0; i < enemies.Length; i++)
            {
                var p = enemies[i].Transform.Position;
                if (enemies[i].ActiveInHierarchy && Vector3.Distance(p, c) < 3.2f)
                {
                    near = true;
                    // nothing reaches the ball unannounced: a badge showed within the last few seconds
                    Assert.True(t - badgeSeen < 6f, $"{enemies[i].Name} reached the ball at {t:F1} s with no warning since {badgeSeen:F1} s");
                }
            }
            if (near) visits++;
            if (near || Vector3.Distance(c, restAt) > 1f) { restAt = c; restSince = t; }
            longest = MathF.Max(longest, t - restSince);
        }
        Assert.True(visits > 0, "no narwhal ever came near the resting ball");
        Assert.True(longest <= 10f, $"the ball sat {longest:F1} s with nothing coming near it");
    }
}
