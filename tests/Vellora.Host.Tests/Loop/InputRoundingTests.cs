using Vellora.Host.Tests.Support;

namespace Vellora.Host.Tests.Loop;

public class InputRoundingTests
{
    [Fact]
    public void A_live_frame_is_rounded_once_by_the_host_while_asked_and_left_exact_otherwise()
    {
        var d = TestScenes.Driver(_ => { });
        d.Load(0);
        bool recording = true;
        d.Host.RoundInput = () => recording;

        var times = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            d.Input.Acceleration = new Vector3(0.123456f, -0.5049f, float.NaN);
            d.Host.RunFrame(1f / 60);
            times.Add(d.Clock.RealFrameTime);
        }
        // whole milliseconds, the rest carried on so three frames still make 50 ms
        Assert.Equal([0.017f, 0.016f, 0.017f], times);
        Assert.Equal(new Vector3(0.12f, -0.5f, 0f), d.Input.Acceleration);

        recording = false;
        d.Input.Acceleration = new Vector3(0.123456f, 0, 0);
        d.Host.RunFrame(1f / 60);
        Assert.Equal(1f / 60, d.Clock.RealFrameTime);
        Assert.Equal(0.123456f, d.Input.Acceleration.X);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    public void A_rounded_frame_is_still_drawn_at_the_wall_clocks_moment(int hz)
    {
        var d = TestScenes.Driver(_ => { });
        d.Load(0);
        d.Host.RoundInput = () => true;
        float step = d.Clock.PhysicsStepTime;
        long steps = 0;
        double last = 0;
        var off = new List<double>();
        for (int i = 0; i < 5 * hz; i++)
        {
            d.Host.RunFrame(1f / hz);
            steps += d.Host.PhysicsStepsLastFrame;
            // the moment bodies are drawn at: the steps taken and how far into the next one
            double drawn = (steps + d.Clock.StepFraction) * step;
            if (i > 0) off.Add(Math.Abs(drawn - last - 1.0 / hz));
            last = drawn;
        }
        // the game's whole milliseconds would put a frame in every few a millisecond off: the eye sees a jolt;
        // only a frame next to a step, its moment past what the steps hold, is drawn up to half a millisecond off
        Assert.True(off.Max() < 0.0006, $"a frame drawn {off.Max() * 1000:0.000} ms off its moment");
        Assert.True(off.Count(o => o > 0.00002) <= off.Count / 20, $"{off.Count(o => o > 0.00002)} of {off.Count} frames drawn off their moment");
    }
}
