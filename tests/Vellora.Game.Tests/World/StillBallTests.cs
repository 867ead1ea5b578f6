namespace Vellora.Game.Tests.World;

using Menu = Vellora.Game.Menu;

/// <summary>A ball left still under a ledge is visited: a narwhal is announced, then reaches it.</summary>
public sealed class StillBallTests
{
    [Theory]
    [InlineData(1, 0f)]    // never steered: rests under the first ledge
    [InlineData(2, 20f)]   // let go after twenty seconds of swinging, higher up
    [InlineData(3, 40f)]
    public void A_ball_left_still_under_a_ledge_is_reached_by_an_announced_narwhal_within_10_s(int seed, float steerFor)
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
        // shields picked up on the way would be spent on the narwhal instead of ending the run
        Menu.escudosRecogidos = 0;

        var restAt = centre.Position;
        float restSince = frame / 60f, badgeSeen = float.NegativeInfinity;
        string? reached = null;
        for (int end = frame + 60 * 60; frame < end && reached is null && !Menu.finPartida; frame++)
        {
            f.Step();
            float t = frame / 60f;
            var c = centre.Position;
            if (badges[0].ActiveSelf || badges[1].ActiveSelf) badgeSeen = t;
            if (Vector3.Distance(c, restAt) > 1f) { restAt = c; restSince = t; }
            foreach (var e in enemies)
                if (e.ActiveInHierarchy && Vector3.Distance(e.Transform.Position, c) < 3.2f) reached = e.Name;
            if (reached is null && !Menu.finPartida) Assert.True(t - restSince <= 10f, $"the ball sat {t - restSince:F1} s at {c.Y:F0} with nothing coming near it");
        }
        Assert.True(reached is not null || Menu.finPartida, "no narwhal ever came for the resting ball");
        // it came announced: a badge showed on the way
        Assert.True(frame / 60f - badgeSeen < 6f, $"{reached} reached the ball with no warning since {badgeSeen:F1} s");
    }
}
