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
        float got = WorldTexts.InsideView(new Vector3(x, 0, 0), width, 10, Vector3.UnitX, view);
        Assert.Equal(slide, got, 3);
    }

    [Theory]
    [InlineData(4f, 90f, 12)]     // a pause bar's corner: a few pieces
    [InlineData(36f, 90f, 12)]    // a button's corner: fewer than it had
    [InlineData(300f, 90f, 12)]   // a card's corner: its full cut, no finer
    [InlineData(3f, 360f, 36)]    // a glint
    [InlineData(30f, 180f, 48)]   // the magnet's arch
    [InlineData(0f, 360f, 36)]    // nothing to see
    public void A_flat_round_shape_is_cut_within_a_quarter_pixel_of_its_curve(float radius, float degrees, int finest)
    {
        int n = ArcCut.Segments(radius, degrees, finest);
        Assert.InRange(n, ArcCut.Fewest, finest);
        float Stray(int pieces) => radius * (1 - MathF.Cos(degrees / pieces * MathF.PI / 360));
        if (n < finest) Assert.True(Stray(n) <= ArcCut.MaxError, $"{n} pieces stray {Stray(n)} px");
        // and no finer than that needs
        if (n > ArcCut.Fewest) Assert.True(Stray(n - 1) > ArcCut.MaxError, $"{n - 1} pieces would do");
    }
}
