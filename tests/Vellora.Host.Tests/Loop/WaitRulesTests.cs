using System.Globalization;
using Vellora.Host.Tests.Support;

namespace Vellora.Host.Tests.Loop;

public class WaitRulesTests
{
    public enum Twist { None, DestroyOwner, SwitchScene, StopsItself, StoppedByAnother, StartsAnother }

    /// <summary>
    /// The owner starts one sequence in its OnStart on frame 1: it waits, then notes the frame it resumed on.
    /// Each row says how many frames after the start frame that is (null: never, within 40 frames).
    /// </summary>
    public static TheoryData<string, Twist, float, float, int?> Cases => new()
    {
        // wait        twist                    real Δt scale  resumes after
        { "frame",     Twist.None,              1/60f, 1f,    1 },
        { "game 1",    Twist.None,              0.1f,  2.5f,  4 },    // game Δt 0.25: anchored on the clock, not one frame late
        { "game 0.3",  Twist.None,              0.1f,  2.5f,  2 },
        { "game 0",    Twist.None,              0.1f,  2.5f,  1 },
        { "game 1",    Twist.None,              0.1f,  0.5f,  20 },
        { "game 1",    Twist.None,              0.3f,  1f,    10 },   // raw Δt is clamped to 0.1 s
        { "game 1",    Twist.None,              0.1f,  0f,    null }, // game time stands still at time scale 0
        { "real 1",    Twist.None,              0.1f,  0f,    10 },   // real time goes on
        { "real 1",    Twist.None,              0.1f,  3f,    10 },
        { "game 1",    Twist.DestroyOwner,      0.1f,  2.5f,  null },
        { "game 1",    Twist.SwitchScene,       0.1f,  2.5f,  null },
        { "frame",     Twist.StopsItself,       1/60f, 1f,    null },
        { "game 1",    Twist.StoppedByAnother,  0.1f,  2.5f,  null },
        { "frame",     Twist.StartsAnother,     1/60f, 1f,    1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Wait_rules(string wait, Twist twist, float dt, float timeScale, int? resumesAfter)
    {
        Sequence? seq = null;
        bool finallyRan = false, finallyRanInsideStop = false;
        long startFrame = -1, resumedFrame = -1, innerFrame = -1;

        IEnumerator<Wait> Body(Recorder r)
        {
            try
            {
                float s = wait.Length > 5 ? float.Parse(wait[5..], CultureInfo.InvariantCulture) : 0;
                yield return wait[0] switch { 'g' => Wait.Seconds(s), 'r' => Wait.RealSeconds(s), _ => Wait.NextFrame };
                if (twist == Twist.StopsItself)
                {
                    r.StopSequence(seq);
                    finallyRanInsideStop = finallyRan; // the rest of this step must still run first
                    yield return Wait.NextFrame;
                }
                resumedFrame = r.Clock.FrameCount;
                if (twist == Twist.StartsAnother) r.StartSequence(Inner(r));
            }
            finally
            {
                finallyRan = true;
            }
        }

        IEnumerator<Wait> Inner(Recorder r)
        {
            innerFrame = r.Clock.FrameCount;
            yield break;
        }

        IEnumerator<Wait> Stopper()
        {
            yield return Wait.NextFrame;
            seq!.Stop();
        }

        var log = new CallLog();
        var d = TestScenes.Driver(
            scene =>
            {
                var owner = scene.Rec("Owner", log);
                var other = scene.Rec("Other", log);
                owner.onStart = r => { startFrame = r.Clock.FrameCount; seq = r.StartSequence(Body(r)); };
                if (twist == Twist.StoppedByAnother) other.onStart = r => r.StartSequence(Stopper());
                other.onTick = r =>
                {
                    if (r.Clock.FrameCount != 2) return;
                    if (twist == Twist.DestroyOwner) r.Scene.Remove(owner.SceneObject);
                    if (twist == Twist.SwitchScene) r.Host.LoadScene(1);
                };
            },
            scene => scene.CreateObject("Elsewhere"));
        d.Clock.TimeScale = timeScale;
        d.Load(0);
        d.Step(41, dt);

        Assert.Equal(1, startFrame);
        Assert.Equal(resumesAfter is { } n ? startFrame + n : -1, resumedFrame);
        bool stillWaiting = resumesAfter is null && twist == Twist.None;
        Assert.Equal(stillWaiting, seq!.IsRunning);
        Assert.Equal(!stillWaiting, finallyRan); // however it ended, its finally blocks ran
        Assert.False(finallyRanInsideStop);
        if (twist == Twist.StartsAnother) Assert.Equal(resumedFrame, innerFrame); // a new sequence's first step runs at once
    }
}
