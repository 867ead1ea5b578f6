using Vellora.Host.Testing;
using Vellora.Host.Rendering;
using Vellora.Host.UI;

namespace Vellora.Desktop.Tests;

public class DrawRulesTests
{
    [Theory]
    [InlineData(true, 0.72f, false, 10)]     // the pause panel: full screen, dimmed
    [InlineData(false, 0.72f, false, null)]  // hidden
    [InlineData(true, 0.1f, false, null)]    // too faint to count as a dim
    [InlineData(true, 0.94f, true, null)]    // a card, not the whole screen
    public void A_shown_full_screen_dim_hides_what_asks_to_be_hidden(bool shown, float dim, bool card, int? expected)
    {
        var d = new HeadlessDriver(new CodeSceneSource(("s", s =>
        {
            var hud = s.CreateObject("Hud");
            hud.AddComponent<Panel>().order = 0;
            var o = s.CreateObject("Pausa");
            if (card)
            {
                var r = o.AddComponent<UIRect>();
                r.offsetMin = new Vector2(-300, -300);
                r.offsetMax = new Vector2(300, 300);
            }
            var p = o.AddComponent<Panel>();
            p.order = 10;
            p.shown = shown;
            p.background = new Color(0, 0, 0.1f, dim);
        }
        )));
        d.Load(0);
        d.Step();
        Assert.Equal(expected, DimmingPanels.TopOrder(d.Scene));
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]      // in the middle: stays
    [InlineData(9.5f, 2f, -0.9f)] // past the right edge: slides in until whole
    [InlineData(-9.5f, 2f, 0.9f)] // and the left
    [InlineData(3f, 40f, -3f)]    // wider than the view: centred
    public void A_floating_text_is_slid_inside_the_screen_whole(float x, float width, float slide)
    {
        // 90 degrees high at 1:1, 10 units deep: the view is 20 units wide
        var view = new WorldView(new Vector3(0, 0, -10), Vector3.UnitZ, Vector3.UnitY, 90, 0.3f, 1000, 1f);
        float got = WorldRenderer.InsideView(new Vector3(x, 0, 0), width, 10, Vector3.UnitX, view);
        Assert.Equal(slide, got, 3);
    }
}
