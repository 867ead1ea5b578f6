/*
 * Follows the phone icon that hints at the control mode, in frames of 0.05 s, from its scene
 * colour through opaque and fading to hidden. Icons picks the icon for the mode and the one that
 * must stay hidden, and RunUntil steps by the menu's own hint timer, so each colour is read at a
 * known time.
 */
using Vellora.Host.UI;

namespace Vellora.Game.Tests.Run;

public class ControlHintTests
{
    private const float Dt = 0.05f;

    private static (Icon used, Icon other) Icons(GameFixture g, int mode) => mode == 1
        ? (g.Get<Icon>("MenuJuego/TelefonoRotando"), g.Get<Icon>("MenuJuego/TelefonoTactil"))
        : (g.Get<Icon>("MenuJuego/TelefonoTactil"), g.Get<Icon>("MenuJuego/TelefonoRotando"));

    /// <summary>Runs frames of 0.05 s until the hint's timer has reached the time.</summary>
    private static void RunUntil(GameFixture g, float seconds)
    {
        // The 1e-4 absorbs float error in the summed steps; without it a timer a hair under the
        // target would cost another frame.
        for (int i = 0; g.Menu.timerTelefonoFadeout < seconds - 1e-4f; i++)
        {
            Assert.True(i < 1000, $"the hint timer stopped at {g.Menu.timerTelefonoFadeout}");
            g.Step(1, Dt);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(0)] // never set by a menu: steers and hints as touch
    public void Hint_goes_through_scene_colour_opaque_fading_and_hidden(int mode)
    {
        using var g = new GameFixture();
        MenuPrincipal.modoControl = mode;
        g.Load();
        var (used, other) = Icons(g, mode);
        var sceneColour = used.color;
        g.Step(1, Dt);

        Assert.False(other.SceneObject.ActiveSelf);
        Assert.True(used.SceneObject.ActiveSelf);

        RunUntil(g, 1.9f);
        Assert.Equal(sceneColour, used.color);

        RunUntil(g, 2.5f);
        Assert.Equal(1f, used.color.R);
        // Alpha here is 4 minus the timer: 1.5 at 2.5 s and 0.5 at 3.5 s. By 3.95 s the icon is
        // already off and its alpha 0.
        Assert.Equal(1.5f, used.color.A, 3); // drawn opaque until 3 s

        RunUntil(g, 3.5f);
        Assert.Equal(0.5f, used.color.A, 3);
        Assert.True(used.SceneObject.ActiveSelf);

        RunUntil(g, 3.95f);
        Assert.False(used.SceneObject.ActiveSelf);
        Assert.Equal(0f, used.color.A);
        Assert.False(other.SceneObject.ActiveSelf);

        // the step stops once past 5 s: the timer no longer moves
        g.Step(40, Dt);
        float stopped = g.Menu.timerTelefonoFadeout;
        Assert.InRange(stopped, 5f, 5f + Dt + 1e-4f);
        g.Step(20, Dt);
        Assert.Equal(stopped, g.Menu.timerTelefonoFadeout);
    }

    [Fact]
    public void Hint_holds_while_the_time_scale_is_zero()
    {
        using var g = new GameFixture();
        g.StartGame(controlMode: 1);
        RunUntil(g, 3.2f);
        var icon = g.Get<Icon>("MenuJuego/TelefonoRotando");
        var held = icon.color;

        g.Clock.TimeScale = 0;
        // These 200 frames would add 10 s at normal scale, well past the end of the hint.
        g.Step(200, Dt);

        Assert.Equal(held, icon.color);
        Assert.True(icon.SceneObject.ActiveSelf);

        g.Clock.TimeScale = 1;
        RunUntil(g, 3.95f);
        Assert.False(icon.SceneObject.ActiveSelf);
    }
}
