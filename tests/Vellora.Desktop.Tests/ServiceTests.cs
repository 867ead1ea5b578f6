/*
 * Exercises the desktop versions of adverts, sharing and links, and the synthesised sounds,
 * without opening a window. Where a result is expected, the service is attached to a headless
 * driver: closing an advert or share sheet only queues the result, and the callback runs at the
 * driver's next Step. Clipboard and link opening are replaced by delegates that record what they
 * were given. The sound tests render samples and measure them with two helpers, one for brightness
 * and one for loudness.
 */
using Vellora.Game;
using Vellora.Host.Testing;
using Vellora.Host.Media;
using Vellora.Host.Services;

namespace Vellora.Desktop.Tests;

public class ServiceTests
{
    /// <summary>
    /// One empty scene is enough: the services need a host and a main loop to step, not the game's
    /// objects.
    /// </summary>
    private static HeadlessDriver Driver() => new(new CodeSceneSource(("empty", _ => { })));

    [Theory]
    [InlineData(true, 5.5f, ShowResult.Finished)]
    [InlineData(true, 2f, ShowResult.Skipped)]
    [InlineData(false, 5.5f, ShowResult.Finished)]
    [InlineData(false, 2f, ShowResult.Skipped)]
    public void A_test_video_finishes_when_watched_and_is_skipped_when_closed_early(bool rewarded, float watched, ShowResult expected)
    {
        var d = Driver();
        d.Load(0);
        var ads = new DesktopAdvertising(enabled: true, d.Log);
        ads.Attach(d.Host);
        string placement = rewarded ? "rewardedVideo" : "video";
        ads.Initialize("vellora-desktop", testMode: true);
        Assert.False(ads.IsReady(placement));
        // Initialize only begins the loading; the placement becomes ready once Update has been
        // given LoadSeconds of time.
        ads.Update(DesktopAdvertising.LoadSeconds);
        Assert.True(ads.IsReady(placement));

        var results = new List<ShowResult>();
        var content = Assert.IsAssignableFrom<ShowAdPlacementContent>(ads.GetPlacementContent(placement));
        content.Show(results.Add);
        Assert.NotNull(ads.Current);
        Assert.False(ads.IsReady(placement));
        // Watching is fed in small slices because a single long Update is not counted in full, as
        // the stall test shows. Passing 5.5 in one call would not amount to a watched video.
        for (float t = 0; t < watched; t += 0.05f) ads.Update(0.05f);
        ads.Close();
        Assert.Null(ads.Current);
        Assert.Empty(results); // completions wait for the main loop
        d.Step();
        Assert.Equal([expected], results);
        // the placement loads again before it is ready
        Assert.False(ads.IsReady(placement));
        ads.Update(DesktopAdvertising.LoadSeconds);
        Assert.True(ads.IsReady(placement));
    }

    [Theory]
    [InlineData("rewardedVideo")]
    [InlineData("video")]
    public void A_stall_while_a_test_video_shows_is_not_watching(string placement)
    {
        var d = Driver();
        d.Load(0);
        var ads = new DesktopAdvertising(enabled: true, d.Log);
        ads.Attach(d.Host);
        ads.Initialize("vellora-desktop", testMode: true);
        ads.Update(DesktopAdvertising.LoadSeconds);
        var results = new List<ShowResult>();
        Assert.IsAssignableFrom<ShowAdPlacementContent>(ads.GetPlacementContent(placement)).Show(results.Add);

        ads.Update(1f / 60);
        ads.Update(8f); // the process stopped for 8 s, then the first frame after it
        Assert.NotNull(ads.Current);
        // The first frame gives about 0.017 s, so the 8 s step may add only about 0.083 to 0.103
        // s. Were it counted whole, Elapsed would pass 8 and the video could end as watched.
        Assert.InRange(ads.Current!.Elapsed, 0.1f, 0.12f);
        ads.Close();
        d.Step();
        Assert.Equal([ShowResult.Skipped], results);
    }

    [Fact]
    public void With_ads_off_nothing_is_ever_ready()
    {
        // No host is attached here: a disabled service must accept Initialize and Update without
        // one, and hand out null instead of content.
        var ads = new DesktopAdvertising(enabled: false, new MemoryLog());
        ads.Initialize("id", true);
        ads.Update(60);
        Assert.False(ads.IsReady("video"));
        Assert.False(ads.IsReady("rewardedVideo"));
        Assert.Null(ads.GetPlacementContent("rewardedVideo"));
    }

    [Fact]
    public void The_share_sheet_copies_text_and_address_and_answers_closed_on_the_main_loop()
    {
        var d = Driver();
        d.Load(0);
        string? clipboard = null;
        var sheet = new DesktopShareSheet(d.Log, t => clipboard = t);
        sheet.Attach(d.Host);
        var results = new List<ShareResult>();
        // The text already ends in a space, and the clipboard must hold just that one before the
        // address.
        sheet.Show(new ShareRequest { Text = "¡Hola! ¡He conseguido 7 puntos en Vellora! ", Url = "https://vellora.game/descargar" }, results.Add);
        Assert.Equal("¡Hola! ¡He conseguido 7 puntos en Vellora! https://vellora.game/descargar", clipboard);
        sheet.Close();
        Assert.Empty(results);
        d.Step();
        Assert.Equal([ShareResult.Closed], results);
        Assert.Equal("CLOSED", ShareResult.Closed.ToString().ToUpperInvariant());
    }

    /// <summary>
    /// The refused rows differ in kind: a scheme other than http or https, a space or line break
    /// inside the address, a start that a command would read as an option, no scheme, and an empty
    /// string.
    /// </summary>
    [Theory]
    [InlineData("https://vellora.game/juegos", true)]
    [InlineData("http://example.org/a?b=c&d=e", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://x.org/a b", false)]
    [InlineData("--help", false)]
    [InlineData("https://x.org/\nrm -rf ~", false)]
    [InlineData("vellora.game", false)]
    [InlineData("", false)]
    public void Only_web_addresses_reach_the_system_handler_as_one_argument(string url, bool opens)
    {
        var log = new MemoryLog();
        var asked = new List<string>();
        var app = new DesktopApplication(log, u => { asked.Add(u); return null; });
        app.OpenUrl(url);
        if (opens)
        {
            // The handler receives the parsed address in its AbsoluteUri form, so that is what the
            // expectation is built from.
            Assert.Equal([new Uri(url).AbsoluteUri], asked);
        }
        else
        {
            Assert.Empty(asked);
            Assert.Contains(log.Lines, l => l.StartsWith("link refused", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void In_English_the_boast_its_address_and_the_links_are_the_English_ones()
    {
        var texts = Vellora.Host.UI.UiTexts.Load(Path.Combine(GameComponents.ContentRoot, "texts.json"));
        texts.SetLanguage(Vellora.Host.UI.UiTexts.English);
        var config = GameConfig.Load(Path.Combine(GameComponents.ContentRoot, "config.json"));
        var d = Driver();
        string? clipboard = null;
        var sheet = new DesktopShareSheet(d.Log, t => clipboard = t, texts.Show);
        // The score has to survive translation: 681 is part of the Spanish sentence and must
        // reappear in the English one. The sheet has no host and no callback here, since filling
        // the clipboard needs neither.
        sheet.Show(new ShareRequest { Text = "¡Hola! ¡He conseguido 681 puntos en Vellora! ¿Me superas? ¡Descárgalo aquí!", Url = config.Get("shareUrl") }, null);
        Assert.Equal("Hi! I scored 681 points in Vellora! Can you beat me? Get it here! https://vellora.game/en/download", clipboard);
        // ClipboardText is static and is given only the request, so Current must already hold the
        // English text and address.
        Assert.Equal(clipboard, DesktopShareSheet.ClipboardText(sheet.Current!));

        var asked = new List<string>();
        var app = new DesktopApplication(d.Log, u => { asked.Add(u); return null; }, texts.Show);
        foreach (var key in new[] { "moreGamesUrl", "privacyUrl" }) app.OpenUrl(config.Get(key));
        Assert.Equal(["https://vellora.game/en/games", "https://vellora.game/en/privacy"], asked);
    }

    /// <summary>
    /// The same registry supplies the theory's rows and the expected lengths, so a newly registered
    /// clip is tested without adding a row here.
    /// </summary>
    private static readonly SoundClips Clips = GameComponents.CreateRegistry().Clips;

    public static TheoryData<string> ClipNames => new(Clips.Names);

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void Every_clip_lasts_what_the_game_registered_and_is_audible_without_clipping(string clip)
    {
        var samples = SoundSynth.Render(clip, Clips.LengthOf(clip));
        // A clip is a whole number of samples and may miss its registered length by a fraction of
        // one, hence three decimals instead of equality.
        Assert.Equal(Clips.LengthOf(clip), samples.Length / (float)SoundSynth.SampleRate, 3);
        float peak = samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.2f, 0.99f);
        Assert.True(MathF.Abs(samples[0]) < 0.01f && MathF.Abs(samples[^1]) < 0.01f, "a clip starts and ends at silence, or it clicks");
        // nothing harsh: no clip is mostly hiss, and none stays loud for a tenth of a second at full peak
        Assert.InRange(RmsFrequency(samples), 0, 3500);
        // A mean power of 0.12 is that of a steady sine with a peak of about 0.49 (0.49² / 2), so
        // a clip may peak higher than that only briefly.
        Assert.InRange(LoudestTenth(samples), 0, 0.12);
    }

    [Fact]
    public void The_music_loops_without_a_seam_and_stays_under_the_game_sounds()
    {
        var m = MusicSynth.Render();
        Assert.Equal(MusicSynth.LoopSeconds, m.Length / (float)MusicSynth.SampleRate, 3);
        float step = 0;
        for (int i = 1; i < m.Length; i++) step = MathF.Max(step, MathF.Abs(m[i] - m[i - 1]));
        // the jump from its last sample back to its first is no bigger than any step inside it
        Assert.True(MathF.Abs(m[0] - m[^1]) <= step, $"seam {MathF.Abs(m[0] - m[^1])} against the largest step {step}");
        Assert.InRange(m.Max(MathF.Abs), 0.3f, 0.5f);
        Assert.InRange(RmsFrequency(m, MusicSynth.SampleRate), 0, 800);
    }

    /// <summary>The frequency of a sine as bright as the sound: from the power of its first difference.</summary>
    private static double RmsFrequency(float[] s, int rate = SoundSynth.SampleRate)
    {
        // Both sums start at sample 1, so they have the same number of terms and their ratio needs
        // no division by length. Samples alternating 1, -1 give a ratio of 4 and so rate / 2; a
        // long run of 0, 1, 0, -1 gives 2 and so rate / 4. The first sample counts only in the
        // difference, which can push the ratio above 4; Min then keeps Asin within its domain.
        // Silence, or a single sample, returns 0.
        double all = 0, diff = 0;
        for (int i = 1; i < s.Length; i++)
        {
            all += s[i] * (double)s[i];
            double d = s[i] - s[i - 1];
            diff += d * d;
        }
        // a sine of frequency f has a difference 2·sin(πf/rate) times as large
        return all == 0 ? 0 : rate / Math.PI * Math.Asin(Math.Min(1, Math.Sqrt(diff / all) / 2));
    }

    /// <summary>Mean power of the loudest tenth of a second.</summary>
    private static double LoudestTenth(float[] s)
    {
        // A running sum over w samples: each step adds the new square and drops the one that has
        // just left the window. Until the window fills, the sum is still divided by w, so a sound
        // shorter than a tenth of a second reads as quieter, as if padded with silence. A constant
        // 0.5 reaches 0.25 once w samples are in.
        int w = SoundSynth.SampleRate / 10;
        double sum = 0, best = 0;
        for (int i = 0; i < s.Length; i++)
        {
            sum += s[i] * (double)s[i];
            if (i >= w) sum -= s[i - w] * (double)s[i - w];
            best = Math.Max(best, sum / w);
        }
        return best;
    }
}
