using Vellora.Game.Tests.World;
using Vellora.Host.Media;
using Vellora.Host.Testing;
using Vellora.Host.UI;

namespace Vellora.Game.Tests.Run;

/// <summary>The sounds and the record celebration around a game over, heard and seen on the game's clock.</summary>
public sealed class GameOverMomentsTests
{
    private const float Dt = 0.05f;
    private static readonly string[] Sources = ["Oferta", "Segundo", "Revivir", "Fin", "Record"];

    private static GameFixture Popped(int score, int? record, bool rewardReady)
    {
        var store = new MemorySettingsStore();
        if (record is { } r) store.SetInt(SettingsKeys.Record, r);
        var f = new GameFixture(store);
        f.Driver.Ads.SetReady("rewardedVideo", rewardReady);
        f.StartGame();
        Menu.puntosRecogidos = score;
        f.Pop();
        return f;
    }

    /// <summary>Steps the run and notes each sound as it starts, with the game seconds since the pop.</summary>
    private static List<(string clip, double at)> Listen(GameFixture f, float seconds, Action<double>? each = null)
    {
        var sources = Sources.Select(n => f.Get<SoundSource>("MomentosFin/" + n)).ToArray();
        var coins = f.Get<SoundSource>("MenuEmergente/Tarjeta/IconoMoneda");
        var all = sources.Append(coins).ToArray();
        var was = new bool[all.Length];
        var heard = new List<(string, double)>();
        double start = f.Clock.GameTime;
        while (f.Clock.GameTime - start < seconds)
        {
            f.Step(1, Dt);
            double at = f.Clock.GameTime - start;
            for (int i = 0; i < all.Length; i++)
            {
                // a short clip that starts again while still ringing is not expected here
                if (all[i].IsPlaying && !was[i]) heard.Add((all[i].clip, Math.Round(at, 2)));
                was[i] = all[i].IsPlaying;
            }
            each?.Invoke(at);
        }
        return heard;
    }

    [Fact]
    public void An_offer_sounds_when_it_appears_ticks_each_second_and_its_time_out_ends_on_the_calm_card()
    {
        using var f = Popped(score: 80, record: 200, rewardReady: true);
        var heard = Listen(f, 14f);

        Assert.Equal("offer", heard[0].clip);
        Assert.InRange(heard[0].at, 1.5, 1.6);
        var ticks = heard.Where(h => h.clip == "tick").Select(h => h.at).ToList();
        Assert.Equal(10, ticks.Count); // 9, 8, ..., 0
        Assert.All(ticks.Zip(ticks.Skip(1)), p => Assert.InRange(p.Second - p.First, 0.95, 1.05));
        Assert.Equal(["offer", .. Enumerable.Repeat("tick", 10), "gameover", "coin"], heard.Select(h => h.clip));
        Assert.InRange(heard[^2].at, 11.9, 12.0);
        Assert.InRange(heard[^1].at, 13.4, 13.5); // the coins, 1.5 s after the time-out as always
        Assert.False(f.Find("MenuEmergente/Tarjeta/BannerRecord").ActiveSelf); // 80 is no record
    }

    [Fact]
    public void A_new_record_is_crowned_by_banner_fanfare_and_burst_while_the_coins_keep_their_time()
    {
        using var f = Popped(score: 120, record: 50, rewardReady: false);
        var banner = f.Find("MenuEmergente/Tarjeta/BannerRecord");
        double bannerAt = -1;
        var heard = Listen(f, 4f, at => { if (bannerAt < 0 && banner.ActiveInHierarchy) bannerAt = at; });

        Assert.Equal(["record", "coin"], heard.Select(h => h.clip)); // the fanfare, not the calm end
        Assert.InRange(heard[0].at, 2.0, 2.2);                       // the card at 1.5 s, the banner half a second on
        Assert.InRange(bannerAt, 2.0, 2.2);
        Assert.InRange(heard[1].at, 3.0, 3.1);                       // coins counted 3 s after the pop, as without it
        Assert.True(f.Get<Burst>("MenuEmergente/Tarjeta/BannerRecord").StartedAt > 0);
    }

    [Fact]
    public void A_revive_sounds_once_as_the_blinking_starts()
    {
        using var f = Popped(score: 80, record: 200, rewardReady: true);
        f.RunSeconds(2f, Dt);
        f.Menu.ShowRewardAd();
        var heard = Listen(f, 5f);

        Assert.Single(heard, h => h.clip == "revive");
        Assert.DoesNotContain(heard, h => h.clip is "gameover" or "record");
        Assert.False(Menu.finPartida);
    }
}
