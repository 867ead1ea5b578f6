using Vellora.Host.UI;

namespace Vellora.Game.Tests.World;

public sealed class NarwhalWarningTests
{
    // the camera parked at 20 looks at depth 10 with a 90° view: the screen is 20 high and 11.25 wide there
    [Theory]
    [InlineData(-9f, 20f, 1.5f, true, 960f)]    // 1.8 units (1.2 s) outside on the left, coming in: warned, mid-height
    [InlineData(9f, 25f, -1.5f, false, 480f)]   // on the right, a quarter down the screen
    [InlineData(-9f, 20f, -1.5f, null, 0f)]     // swimming away
    [InlineData(-12f, 20f, 1.5f, null, 0f)]     // 3.2 s away: too early to say
    [InlineData(-3f, 20f, 1.5f, null, 0f)]      // already in view
    [InlineData(9f, 31f, -1.5f, null, 0f)]      // will pass above the screen
    public void An_enemy_is_announced_only_when_it_will_soon_swim_into_view(float x, float y, float vx, bool? left, float canvasY)
    {
        using var f = new GameFixture();
        f.StartGame();
        f.ParkCamera(20f);
        var aviso = f.Get<AvisoNarval>("MenuJuego/AvisosNarval");

        float? t = aviso.SegundosHastaEntrar(new Vector3(x, y, 0), vx, out float yl, out bool fromLeft);

        Assert.Equal(left is not null, t is not null);
        if (left is { } l)
        {
            Assert.Equal(l, fromLeft);
            Assert.Equal(canvasY, yl, 1f);
        }
    }

    [Fact]
    public void The_first_narwhal_is_announced_on_its_side_before_it_shows_and_not_after()
    {
        using var f = new GameFixture();
        f.StartGame();
        var narwhal = f.Enemy(1);
        f.ParkCamera(narwhal.Transform.Position.Y);
        var right = f.Find("MenuJuego/AvisosNarval/AvisoDerecha");
        var left = f.Find("MenuJuego/AvisosNarval/AvisoIzquierda");

        f.Driver.StepUntil(() => right.ActiveSelf, 2000, WorldProbe.StepDt);
        Assert.True(right.ActiveSelf);
        Assert.False(left.ActiveSelf);
        // still outside the view (5.6 to the edge, 1.6 its half length) and under 2.5 s from it
        float x = narwhal.Transform.Position.X;
        Assert.InRange(x, 5.6f + 1.6f, 5.6f + 1.6f + 2.5f * narwhal.velocidad + 0.1f);

        f.Driver.StepUntil(() => !right.ActiveSelf, 2000, WorldProbe.StepDt);
        Assert.InRange(narwhal.Transform.Position.X, 5.6f, 5.6f + 1.6f + 0.1f); // gone as its nose comes in
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_warning_high_on_the_screen_stays_clear_of_the_hud_on_its_side(bool fromLeft)
    {
        using var f = new GameFixture();
        f.StartGame();
        var narwhal = f.Enemy(1);
        // just outside the edge, crossing near the top of the screen
        float y = narwhal.Transform.Position.Y;
        f.ParkCamera(y - 8.5f * (narwhal.Transform.Position.Z + 10) / 10);
        float x = 5.6f * (narwhal.Transform.Position.Z + 10) / 10 + 1.6f + 0.5f;
        narwhal.Transform.Position = narwhal.Transform.Position with { X = fromLeft ? -x : x };
        if (MathF.Sign(narwhal.Transform.Right.X) != (fromLeft ? -1 : 1))
            narwhal.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * narwhal.Transform.Rotation;
        var aviso = f.Get<AvisoNarval>("MenuJuego/AvisosNarval");

        aviso.OnFrameTick();

        var badge = f.Find(fromLeft ? "MenuJuego/AvisosNarval/AvisoIzquierda" : "MenuJuego/AvisosNarval/AvisoDerecha");
        Assert.True(badge.ActiveSelf);
        var shown = badge.GetComponent<UIRect>()!.Resolve();
        foreach (var hud in fromLeft
                     ? new[] { "MenuJuego/BotonEscudo/TextoEscudo", "MenuJuego/BotonIman", "MenuJuego/BotonIman/TextoIman" }
                     : new[] { "MenuJuego/BotonPausa" })
        {
            var r = f.Get<UIRect>(hud).Resolve();
            bool overlaps = shown.X < r.X + r.Width && r.X < shown.X + shown.Width && shown.Y < r.Y + r.Height && r.Y < shown.Y + shown.Height;
            Assert.False(overlaps, $"the warning {shown} covers {hud} {r}");
        }
    }
}
