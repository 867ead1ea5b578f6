namespace Vellora.Desktop.Tests;

public class FramePacerTests
{
    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    public void Frames_shown_at_a_steady_rate_advance_the_game_by_exactly_one_period_and_keep_real_time(int hz)
    {
        var pacer = new FramePacer { Period = 1.0 / hz };
        var jitter = new Random(3);
        double real = 0, game = 0, lastStamp = 0;
        for (int i = 1; i <= 600; i++)
        {
            // shown on every refresh, but each frame's clock is read up to a tenth of a period late or early
            double stamp = i / (double)hz + (jitter.NextDouble() - 0.5) * 0.2 / hz;
            float measured = (float)(stamp - lastStamp);
            lastStamp = stamp;
            float dt = pacer.Next(measured);
            Assert.Equal(1.0 / hz, dt, 6);
            real += measured;
            game += dt;
            Assert.True(Math.Abs(real - game) <= 0.25 / hz + 1e-6, $"game time {game} drifted from real time {real}");
        }
    }

    [Theory]
    [InlineData(1.0 / 30, 1.0 / 30)]   // a missed refresh: two periods, still on the beat
    [InlineData(0.4 / 60, 0.4 / 60)]   // a display that does not wait: passed on as measured
    [InlineData(0.1, 0.1)]             // a stall
    public void A_frame_off_the_beat_passes_through_and_one_on_it_is_whole_periods(double measured, double expected)
    {
        var pacer = new FramePacer { Period = 1.0 / 60 };
        Assert.Equal(expected, pacer.Next((float)measured), 5);
    }

    [Fact]
    public void Unheld_it_hands_on_the_measured_time()
    {
        var pacer = new FramePacer();
        Assert.Equal(0.0123f, pacer.Next(0.0123f));
    }
}
