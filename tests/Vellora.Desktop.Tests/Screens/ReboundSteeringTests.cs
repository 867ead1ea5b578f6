/*
 * Checks a changed key binding by how far the ball moves in the real game. Each simulated frame
 * turns one held key into left and right flags, maps those flags onto the host's input and then
 * advances the game, so bindings, mapping and physics are all exercised together.
 */
using Raylib_cs;

namespace Vellora.Desktop.Tests;

/// <summary>A run on the real scenes, steered through the window's own mapping from held keys to tilt and touch.</summary>
[Collection(RealGameCollection.Name)]
public sealed class ReboundSteeringTests
{
    [Fact]
    public void A_rebound_key_steers_the_ball_and_the_key_it_replaced_does_not()
    {
        using var g = new RealGame();
        var c = g.Prefs.Controls;
        c.BindKey(ControlAction.Right, 0, KeyboardKey.L);
        // With L in slot 0 and slot 1 emptied, the right arrow must not count as Right in either
        // slot.
        c.UnbindKey(ControlAction.Right, 1);
        g.StartRun("run");
        var ball = g.Find("MolvexSoftbodyNode_26").Transform;
        var mapper = new InputMapper();

        // Returns signed travel along x, positive to the right, so the key's direction is checked
        // as well as its effect.
        float Hold(KeyboardKey key, float seconds)
        {
            float from = ball.Position.X;
            for (float t = 0; t < seconds; t += RealGame.Dt)
            {
                var (left, right) = InputPump.Steering(c, k => k == key, _ => false);
                var raw = new RawPointer { WindowFocused = true, LeftHeld = left, RightHeld = right, ScreenSize = new Vector2(540, 960) };
                g.Host.Input.ScreenWidth = 540;
                g.Host.Input.ScreenHeight = 960;
                mapper.Map(raw, RealGame.Dt, g.Host.Input);
                g.Frame();
            }
            return ball.Position.X - from;
        }

        float arrow = Hold(KeyboardKey.Right, 1f);
        Hold(KeyboardKey.Null, 1f); // let it settle
        float bound = Hold(KeyboardKey.L, 1f);
        Assert.True(MathF.Abs(arrow) < 0.3f, $"the unbound arrow moved the ball {arrow:0.00}");
        Assert.True(bound > 1f, $"the bound key moved the ball {bound:0.00}");
        float back = Hold(KeyboardKey.A, 1f);
        Assert.True(back < -1f, $"the default left key moved the ball {back:0.00}");
    }
}
