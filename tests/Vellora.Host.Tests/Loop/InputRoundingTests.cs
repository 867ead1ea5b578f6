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
}
