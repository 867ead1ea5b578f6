/*
 * Feeds NavKeys.Map one frame of input at a time (pressed keys, the shift state, a pad frame and
 * the frame's length) and checks the NavAction list it fills. Key presses map without any history,
 * so those tests use a fresh NavKeys. Stick repeat depends on time already held, so that test
 * keeps one instance across frames.
 */
using Raylib_cs;

namespace Vellora.Desktop.Tests;

public class NavKeysTests
{
    [Theory]
    [InlineData("Up Down Left Right", false, "Up Down Left Right")]
    [InlineData("Tab", false, "Next")]
    [InlineData("Tab", true, "Previous")]
    [InlineData("LeftShift Tab", false, "Previous")] // Shift+Tab over before the frame looked: the queue has it
    [InlineData("Enter KpEnter Space", false, "Press Press Press")]
    [InlineData("Escape", false, "Escape")]
    [InlineData("A D W", false, "")]                  // steering keys leave the screens alone
    public void Keys_map_to_what_they_do_on_a_screen(string keys, bool shift, string expected)
    {
        var got = new List<NavAction>();
        var pressed = keys.Split(' ').Select(Enum.Parse<KeyboardKey>).ToList();
        new NavKeys().Map(pressed, shift, default, 1 / 60f, got);
        Assert.Equal(expected, string.Join(' ', got));
    }

    [Theory]
    [InlineData(0.1f, 1)]   // a push moves once
    [InlineData(0.44f, 1)]
    [InlineData(0.5f, 2)]   // held past the delay: it repeats
    [InlineData(0.95f, 5)]  // then every 0.15 s
    public void A_held_stick_repeats_like_a_held_key(float seconds, int moves)
    {
        var keys = new NavKeys();
        var frame = new List<NavAction>();
        int count = 0;
        // The small margin stops float rounding from adding a frame: 0.1 s is ten steps of 0.01.
        for (float t = 0; t < seconds - 1e-4f; t += 0.01f)
        {
            // The stick leans slightly sideways, yet only Down may come out. The list is reused,
            // so Map must empty it each frame or old moves would be counted again.
            keys.Map([], false, new PadFrame(Stick: new Vector2(0.1f, 0.9f)), 0.01f, frame);
            count += frame.Count(a => a == NavAction.Down);
            Assert.All(frame, a => Assert.Equal(NavAction.Down, a));
        }
        Assert.Equal(moves, count);
    }

    [Fact]
    public void The_pad_presses_backs_out_and_pauses()
    {
        var got = new List<NavAction>();
        new NavKeys().Map([], false, new PadFrame(Up: true, A: true, B: true, Start: true), 1 / 60f, got);
        // The order counts too: the move comes first, then press, back and pause.
        Assert.Equal([NavAction.Up, NavAction.Press, NavAction.Back, NavAction.Pause], got);
    }
}
