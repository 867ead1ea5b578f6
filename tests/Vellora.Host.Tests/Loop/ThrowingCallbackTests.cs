/*
 * Makes one component throw from a chosen kind of callback and checks that the frames go on. The
 * theory passes a Where value to Thrower, whose callbacks compare it with their own place, so one
 * place throws in each case. A recorder created after the thrower shows whether the rest of the
 * scene still ticks, and the error count and log show that the throw was reported.
 */
using Vellora.Host.Tests.Support;
using Vellora.Host.UI;

namespace Vellora.Host.Tests.Loop;

/// <summary>Whatever callback throws, the loop goes on: the rest of the scene keeps running frame after frame.</summary>
public class ThrowingCallbackTests
{
    public enum Where { Start, PhysicsStep, FrameTick, Sequence, Posted, Click, DestroyOnSwitch }

    /// <summary>Throws from one place, once per chance it gets.</summary>
    public sealed class Thrower : Component
    {
        public Where where;

        public override void OnStart()
        {
            Boom(Where.Start);
            if (where == Where.Sequence) StartSequence(Steps());
        }

        public override void OnPhysicsStep() => Boom(Where.PhysicsStep);

        public override void OnFrameTick()
        {
            Boom(Where.FrameTick);
            if (where == Where.Posted) Host.Post(() => throw new InvalidOperationException("posted boom"));
            if (where == Where.Click) GetComponent<Button>()!.Click();
        }

        public override void OnDestroy() => Boom(Where.DestroyOnSwitch);

        public void Pressed() => throw new InvalidOperationException("click boom");

        private IEnumerator<Wait> Steps()
        {
            // Waiting a frame first makes the throw come from the loop resuming the sequence, not
            // from inside StartSequence in OnStart.
            yield return Wait.NextFrame;
            throw new InvalidOperationException("sequence boom");
        }

        private void Boom(Where at)
        {
            if (where == at) throw new InvalidOperationException(at + " boom");
        }
    }

    [Theory]
    [InlineData(Where.Start)]
    [InlineData(Where.PhysicsStep)]
    [InlineData(Where.FrameTick)]
    [InlineData(Where.Sequence)]
    [InlineData(Where.Posted)]
    [InlineData(Where.Click)]
    [InlineData(Where.DestroyOnSwitch)]
    public void A_throw_anywhere_is_logged_and_the_frames_go_on(Where where)
    {
        var log = new CallLog();
        var d = TestScenes.Driver(
            scene =>
            {
                var obj = scene.CreateObject("Thrower");
                obj.AddComponent<Thrower>().where = where;
                if (where == Where.Click)
                {
                    var b = obj.AddComponent<Button>();
                    // GetMethod with only a name finds public methods, so Pressed has to stay
                    // public.
                    b.onClick = [new Binding(obj.GetComponent<Thrower>()!, typeof(Thrower).GetMethod(nameof(Thrower.Pressed))!)];
                }
                scene.Rec("After", log);
            },
            scene => scene.Rec("Next", log));
        d.Load(0);

        d.Step(5, 0.02f);
        // After follows Thrower in scene order, so five ticks in five frames show that a throw
        // cuts short neither its own frame nor later ones.
        Assert.Equal(5, log.Count(l => l == "After.tick"));
        if (where == Where.DestroyOnSwitch)
        {
            // OnDestroy has not run up to here. The switch is what gives this case its chance to
            // throw.
            d.Host.LoadScene(1);
            d.Step(5, 0.02f);
            Assert.Equal("scene1", d.Scene.Name);
            Assert.Equal(4, log.Count(l => l == "Next.tick")); // the first of the five frames is the one that switches
        }

        // The count depends on the case: FrameTick throws in every frame, DestroyOnSwitch once, so
        // only a minimum is checked.
        Assert.True(d.Host.ErrorCount >= 1);
        Assert.Contains(d.Log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal) && l.Contains("boom"));
    }
}
