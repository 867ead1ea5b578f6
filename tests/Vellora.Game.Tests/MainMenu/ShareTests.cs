/*
 * Tests the menu's share button against a driver that records share requests. The record is stored
 * before the menu starts, and time must be run on after a click because the request goes out only
 * after a delay.
 */
using Vellora.Host.Input;

namespace Vellora.Game.Tests.MainMenu;

/// <summary>Sharing the record through the share sheet.</summary>
public sealed class ShareTests : IDisposable
{
    private readonly MenuHarness m = new();

    public void Dispose() => m.Dispose();

    [Fact]
    public void A_stored_record_of_zero_shows_the_share_button_and_shares_that_zero()
    {
        m.Store.SetInt(SettingsKeys.Record, 0);
        m.Start();

        Assert.True(m.IsVisible(MenuHarness.ShareButton));
        Assert.Equal("0", m.Text(MenuHarness.RecordLabel));

        // The sheet's anchor is checked against this touch, so the touch comes before the click.
        m.Input.AddTouch(new Touch(0, new Vector2(540, 420), TouchPhase.Began));
        m.Driver.Step();
        m.Click(MenuHarness.ShareButton);
        Assert.Empty(m.Driver.Share.Requests); // the click sound comes first
        m.Driver.RunSeconds(0.3f);

        var peticion = Assert.Single(m.Driver.Share.Requests);
        Assert.Equal("¡Hola! ¡He conseguido 0 puntos en Vellora! ¿Me superas? ¡Descárgalo aquí!", peticion.Text);
        Assert.Equal(m.Config("shareUrl"), peticion.Url);
        Assert.Equal(new Vector2(540, 420), peticion.Anchor);
        // Skips to the first matching line and takes two, so the result must be logged directly
        // after it.
        Assert.Equal(["Finished sharing", "Share Result = CLOSED"], m.Driver.Log.Lines.SkipWhile(l => l != "Finished sharing").Take(2));
    }

    [Fact]
    public void Two_quick_taps_make_two_requests_with_the_record()
    {
        m.Store.SetInt(SettingsKeys.Record, 3141);
        m.Start();

        // The second tap comes one frame after the first, while that request is still waiting;
        // neither may swallow the other.
        m.Click(MenuHarness.ShareButton);
        m.Driver.Step();
        m.Click(MenuHarness.ShareButton);
        m.Driver.RunSeconds(0.5f);

        Assert.Equal(2, m.Driver.Share.Requests.Count);
        Assert.All(m.Driver.Share.Requests, r => Assert.Contains(" 3141 puntos en Vellora!", r.Text));
        Assert.Equal(2, m.Driver.Log.Count("Share Result = CLOSED"));
    }
}
