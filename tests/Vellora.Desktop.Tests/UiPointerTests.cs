/*
 * Tests how pointer input becomes button clicks, without a window. OneButton builds a real button
 * whose click is bound to a counter; the tests then place it on screen themselves through a list
 * of hit regions and feed positions and presses to a UiPointer. The pointer remembers the pressed
 * button between calls to Update, so the order of the calls in a test is part of what it checks.
 */
using Raylib_cs;
using Vellora.Host.Testing;
using Vellora.Host;
using Vellora.Host.UI;

namespace Vellora.Desktop.Tests;

public class UiPointerTests
{
    public sealed class Counter : Component
    {
        public int Clicks;
        public void Press() => Clicks++;
    }

    private static (Button button, Counter counter, HeadlessDriver driver) OneButton()
    {
        // Both are assigned inside the scene callback, which runs during Load, so they are null
        // until then and may be returned as non-null only after it.
        Button? button = null;
        Counter? counter = null;
        var d = new HeadlessDriver(new CodeSceneSource(("ui", s =>
        {
            var o = s.CreateObject("Boton");
            button = o.AddComponent<Button>();
            counter = o.AddComponent<Counter>();
            button.onClick = [new Binding(counter, typeof(Counter).GetMethod(nameof(Counter.Press))!)];
        }
        )));
        d.Load(0);
        d.Step();
        return (button!, counter!, d);
    }

    [Fact]
    public void A_click_is_a_press_and_a_release_on_the_same_button()
    {
        var (button, counter, _) = OneButton();
        // The region spans x 100 to 300 and y 100 to 180, so (150, 120) falls inside it and (10,
        // 10) outside.
        var regions = new List<HitRegion> { new(new Rectangle(100, 100, 200, 80), button, null) };
        var pointer = new UiPointer();
        var on = new Vector2(150, 120);
        var off = new Vector2(10, 10);

        pointer.Update(regions, on, true, down: true, wentDown: true, wentUp: false);
        Assert.Same(button, pointer.Pressed);
        pointer.Update(regions, on, true, down: false, wentDown: false, wentUp: true);
        Assert.Equal(1, counter.Clicks);

        // pressed on the button, let go beside it: no click
        pointer.Update(regions, on, true, down: true, wentDown: true, wentUp: false);
        pointer.Update(regions, off, true, down: false, wentDown: false, wentUp: true);
        // pressed beside it, let go on it: no click either
        pointer.Update(regions, off, true, down: true, wentDown: true, wentUp: false);
        pointer.Update(regions, on, true, down: false, wentDown: false, wentUp: true);
        Assert.Equal(1, counter.Clicks);
    }

    [Fact]
    public void A_panel_drawn_above_keeps_the_click_from_the_button_below()
    {
        var (button, counter, _) = OneButton();
        // The list is in drawing order and the last region under the point wins. The panel's
        // region carries no button, so it takes the hit and passes nothing on.
        var regions = new List<HitRegion>
        {
            new(new Rectangle(100, 100, 200, 80), button, null),
            new(new Rectangle(0, 0, 540, 960), null, null), // a pause panel with a background, drawn later
        };
        var pointer = new UiPointer();
        pointer.Update(regions, new Vector2(150, 120), true, down: true, wentDown: true, wentUp: false);
        pointer.Update(regions, new Vector2(150, 120), true, down: false, wentDown: false, wentUp: true);
        Assert.Equal(0, counter.Clicks);
        Assert.Null(UiPointer.HitTest(regions, new Vector2(150, 120)));
    }

    [Theory]
    [InlineData(false, "press release", 1)]       // a tap inside one frame
    [InlineData(false, "press release press release", 2)]
    [InlineData(true, "release press", 1)]        // a held press let go and pressed again: one click, one new press
    [InlineData(false, "release", 0)]
    public void Presses_and_releases_inside_one_frame_still_click(bool heldBefore, string events, int clicks)
    {
        var (button, counter, _) = OneButton();
        var regions = new List<HitRegion> { new(new Rectangle(100, 100, 200, 80), button, null) };
        var pointer = new UiPointer();
        var on = new Vector2(150, 120);
        // A separate earlier frame leaves the button pressed, which gives the release at the start
        // of the next frame something to complete.
        if (heldBefore) pointer.Update(regions, on, true, down: true, [true]);
        // Each entry is one event, true for a press. "release press" becomes false, true: the
        // release ends the earlier hold with a click, the press starts a new one, and the last
        // entry is also the button's state at the end of the frame.
        var list = events.Split(' ').Select(e => e == "press").ToList();

        pointer.Update(regions, on, true, down: list[^1], list);

        Assert.Equal(clicks, counter.Clicks);
        // A frame with no completed click must leave Clicked null, and Pressed is set only if the
        // frame ended on a press.
        Assert.Equal(clicks > 0 ? button : null, pointer.Clicked);
        Assert.Equal(list[^1] ? button : null, pointer.Pressed);
    }
}
