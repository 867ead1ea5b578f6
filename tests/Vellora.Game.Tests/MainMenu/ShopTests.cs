/*
 * Tests the shop page on the shipped menu scene: video rewards, the coin label's count-up and
 * shield purchases. A balance shows in three places that the tests compare: the static
 * Menu.monedas, the settings file on disk and the coin label. A reward of 1500 goes into the first
 * two at once, while the label climbs to the total over later frames. The scripted ads decide when
 * a video is ready and how it ends, and a step is needed before the page reacts to either. xUnit
 * makes a new instance, and so a new harness and scratch folder, for each test case.
 */
using Vellora.Host.Media;
using Vellora.Host.Services;

namespace Vellora.Game.Tests.MainMenu;

/// <summary>The shop page: the reward button, the coin count-up and buying shields.</summary>
public sealed class ShopTests : IDisposable
{
    private const string Reward = "rewardedVideo";
    private readonly MenuHarness m = new();

    public void Dispose() => m.Dispose();

    /// <summary>
    /// Stores the balance before Start so that the menu finds it on its first frame. Other stored
    /// values, such as the shields, must likewise be set before this call.
    /// </summary>
    private void OpenShop(int monedas)
    {
        m.Store.SetInt(SettingsKeys.Monedas, monedas);
        m.Start();
        m.Click("Canvas/MenuPrincipal/BotonTienda");
        Assert.True(m.IsVisible("Canvas/CarritoMenu"));
    }

    private Animator RewardAnimator => m.Object(MenuHarness.RewardButton).GetComponent<Animator>()!;

    [Fact]
    public void Reward_button_follows_the_video_readiness_without_restarting_its_animation()
    {
        OpenShop(0);

        m.Driver.Step(3);
        Assert.False(m.Button(MenuHarness.RewardButton).interactable);
        Assert.True(m.IsVisible(MenuHarness.NotAvailable));
        Assert.Equal(MenuPrincipal.AnimacionRecompensaIdle, RewardAnimator.Current?.name);

        m.Driver.Ads.SetReady(Reward, true);
        m.Driver.Step();
        Assert.True(m.Button(MenuHarness.RewardButton).interactable);
        Assert.False(m.IsVisible(MenuHarness.NotAvailable));
        Assert.Equal(MenuPrincipal.AnimacionRecompensa, RewardAnimator.Current?.name);

        // asked again every frame, the state keeps running from where it was
        float antes = RewardAnimator.StateTime;
        // A state restarted on each frame would stay near its start; a growing time shows it is
        // left running.
        m.Driver.Step(10);
        Assert.True(RewardAnimator.StateTime > antes);

        m.Driver.Ads.SetReady(Reward, false);
        m.Driver.Step();
        Assert.False(m.Button(MenuHarness.RewardButton).interactable);
        Assert.True(m.IsVisible(MenuHarness.NotAvailable));
        Assert.Equal(MenuPrincipal.AnimacionRecompensaIdle, RewardAnimator.Current?.name);
    }

    /// <summary>
    /// The step length varies because the count-up moves with time: large steps may jump past the
    /// total and tiny ones may add less than a coin, yet the label must end on exactly 1620.
    /// </summary>
    [Theory]
    [InlineData(1f / 30)]
    [InlineData(1f / 45)] // steps that do not divide 1500: the last one overshoots
    [InlineData(1f / 60)]
    [InlineData(1f / 90)]
    [InlineData(1f / 144)]
    [InlineData(1f / 1000)] // shorter than one coin's worth at the scene's pace
    public void A_finished_video_saves_1500_at_once_and_the_label_counts_them_up(float dt)
    {
        OpenShop(120);
        // A leftover value, so that the zero checked below proves the completion reset the
        // counter.
        Menu.contador = 42;
        m.Driver.Ads.SetReady(Reward, true);
        m.Driver.Step(); // the reward button wakes up on the next frame

        m.Click(MenuHarness.RewardButton);
        m.Driver.Step(1, dt); // the completion arrives on the next frame and the count-up starts
        Assert.Equal(["rewardedVideo"], m.Driver.Ads.Shown);
        Assert.True(m.Driver.Log.Contains("COMPLETADA REWARD"));
        Assert.Equal(0, Menu.contador);
        // 120 + 1500, paid in full before the label has counted up.
        Assert.Equal(1620, Menu.monedas);
        Assert.Equal(1620, m.StoredOnDisk(SettingsKeys.Monedas));

        var vistas = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            m.Driver.Step(1, dt);
            vistas.Add(int.Parse(m.Text(MenuHarness.CoinLabel)));
        }
        // The upper bound is one short of 1620, so the count must still be under way after these
        // three frames.
        Assert.All(vistas, v => Assert.InRange(v, 120, 1619));
        // Not strictly greater, because at the 1 ms step three frames may not add up to a whole
        // coin.
        Assert.True(vistas[2] >= vistas[0]);
        Assert.False(m.Button(MenuHarness.BuyButton).interactable); // set again only when the count ends

        m.Driver.RunSeconds(4f, dt);

        Assert.Equal(1620, Menu.monedas);
        Assert.Equal("1620", m.Text(MenuHarness.CoinLabel));
        Assert.Equal(1620, m.StoredOnDisk(SettingsKeys.Monedas));
        Assert.True(m.Button(MenuHarness.BuyButton).interactable);
        Assert.Equal(0, m.Driver.Host.ErrorCount);
    }

    [Theory]
    [InlineData(0)]  // the frame the video's completion came in
    [InlineData(40)] // mid-count
    public void Left_for_a_run_or_killed_mid_count_the_reward_is_kept_whole_once(int frames)
    {
        OpenShop(100);
        m.Driver.Ads.SetReady(Reward, true);
        m.Driver.Step();
        m.Click(MenuHarness.RewardButton);
        m.Driver.Step();
        // With 0 no further frame runs, so the checks fall on the completion's own frame.
        m.Driver.Step(frames);
        // Guards the test itself: had the label already reached the total, nothing would have been
        // interrupted.
        Assert.NotEqual("1600", m.Text(MenuHarness.CoinLabel));

        // killed now: a fresh process reads the file as it is
        Assert.Equal(1600, m.StoredOnDisk(SettingsKeys.Monedas));

        // left now, for a run: the run loads the whole balance, and coming back shows it
        m.Click("Canvas/CarritoMenu/BotonVolverCarrito");
        m.Click("Canvas/MenuPrincipal/BotonJugar");
        m.Driver.RunSeconds(0.5f);
        Assert.Equal(GameFixture.GameScene, m.Driver.Scene.BuildIndex);
        Assert.Equal(1600, Menu.monedas);
        // Loads the menu again straight from the run; the label must show the whole balance with
        // no count-up left over.
        m.Restart();
        m.Click("Canvas/MenuPrincipal/BotonTienda");
        Assert.Equal("1600", m.Text(MenuHarness.CoinLabel));
        // Time enough for a count-up to finish; a leftover one that paid again would push the file
        // past 1600.
        m.Driver.RunSeconds(3f);
        Assert.Equal(1600, m.StoredOnDisk(SettingsKeys.Monedas));
    }

    [Theory]
    [InlineData(ShowResult.Skipped)]
    [InlineData(ShowResult.Failed)]
    public void A_video_not_watched_to_the_end_gives_nothing(ShowResult resultado)
    {
        OpenShop(120);
        // Must still be 42 at the end, which shows that no count-up was begun.
        Menu.contador = 42;
        m.Driver.Ads.SetReady(Reward, true);
        m.Driver.Step(); // the reward button wakes up on the next frame
        m.Driver.Ads.NextResult = resultado;

        m.Click(MenuHarness.RewardButton);
        m.Driver.RunSeconds(4f);

        Assert.Single(m.Driver.Ads.Shown);
        Assert.Equal(120, Menu.monedas);
        Assert.Equal(42, Menu.contador);
        Assert.False(m.Driver.Log.Contains("COMPLETADA REWARD"));
        Assert.Equal(120, m.Store.GetInt(SettingsKeys.Monedas, 0));
    }

    [Fact]
    public void The_reward_waits_for_a_video_to_be_ready()
    {
        OpenShop(0);
        var menu = m.Controller;

        // Called directly, since the button cannot be pressed while no video is ready. The request
        // is remembered: nothing shows for 30 frames, then one video once it is ready.
        menu.ShowMonedasRewardAd(); // as if pressed the moment the video stopped being ready
        m.Driver.Step(30);
        Assert.Empty(m.Driver.Ads.Shown);

        m.Driver.Ads.SetReady(Reward, true);
        m.Driver.Step(2);
        Assert.Single(m.Driver.Ads.Shown);
    }

    [Fact]
    public void A_second_reward_mid_count_up_is_paid_in_full_beside_the_first()
    {
        OpenShop(0);
        m.Driver.Ads.SetReady(Reward, true);
        m.Driver.Step(); // the reward button wakes up on the next frame
        // Lets the test choose the frame in which each video ends, so the second can finish while
        // the first is still being counted.
        m.Driver.Ads.AutoComplete = false;

        m.Click(MenuHarness.RewardButton);
        m.Driver.Step();
        m.Driver.Ads.CompletePending(ShowResult.Finished);
        m.Driver.Step(30);
        // Read mid-count, this is the floor for the label after the second reward: a count begun
        // again from zero would fall below it.
        int mitad = int.Parse(m.Text(MenuHarness.CoinLabel));
        Assert.InRange(mitad, 1, 1499);

        m.Click(MenuHarness.RewardButton);
        m.Driver.Step();
        m.Driver.Ads.CompletePending(ShowResult.Finished);
        m.Driver.Step(); // the completion comes in on the main loop
        // Both rewards are in the balance already, 2 x 1500, though the label is still below that.
        Assert.Equal(3000, Menu.monedas);
        Assert.Equal(3000, m.StoredOnDisk(SettingsKeys.Monedas));
        Assert.InRange(int.Parse(m.Text(MenuHarness.CoinLabel)), mitad, 2999); // counting on from where it was

        m.Driver.RunSeconds(4f);
        Assert.Equal("3000", m.Text(MenuHarness.CoinLabel));
        Assert.Equal(3000, m.StoredOnDisk(SettingsKeys.Monedas));
        Assert.Equal(2, m.Driver.Log.Count("COMPLETADA REWARD"));
    }

    /// <summary>
    /// The price is 500, so the balance reaches exactly zero. The button must turn off in the click
    /// itself, as no step runs before the checks, and a further click must be refused.
    /// </summary>
    [Fact]
    public void Buying_with_exactly_the_price_leaves_zero_and_turns_the_button_off()
    {
        m.Store.SetInt(SettingsKeys.EscudosRecogidos, 2);
        OpenShop(500);
        Assert.True(m.Button(MenuHarness.BuyButton).interactable);
        Assert.Equal("2", m.Text(MenuHarness.ShieldCount));

        m.Click(MenuHarness.BuyButton);

        Assert.Equal(0, Menu.monedas);
        Assert.Equal(3, Menu.escudosRecogidos);
        Assert.Equal("3", m.Text(MenuHarness.ShieldCount));
        Assert.Equal("0", m.Text(MenuHarness.CoinLabel));
        Assert.False(m.Button(MenuHarness.BuyButton).interactable);
        Assert.Equal(0, m.StoredOnDisk(SettingsKeys.Monedas));
        Assert.Equal(3, m.StoredOnDisk(SettingsKeys.EscudosRecogidos));
        Assert.False(m.TryClick(MenuHarness.BuyButton)); // nothing more to spend
        Assert.Equal(0, Menu.monedas);
    }

    [Fact]
    public void Coins_and_shields_stop_at_the_32_bit_limit_instead_of_wrapping()
    {
        m.Store.SetInt(SettingsKeys.EscudosRecogidos, int.MaxValue);
        // 647 below int.MaxValue, so the 1500 reward can only be paid in part and the balance
        // stops at the limit.
        OpenShop(2_147_483_000);
        m.Driver.Ads.SetReady(Reward, true);
        m.Driver.Step();

        m.Click(MenuHarness.RewardButton); // 1500 more would wrap below zero
        m.Driver.RunSeconds(4f);
        Assert.Equal(int.MaxValue, Menu.monedas);
        Assert.Equal(int.MaxValue, m.StoredOnDisk(SettingsKeys.Monedas));

        m.Click(MenuHarness.BuyButton);
        Assert.Equal(int.MaxValue - 500, Menu.monedas);
        // The purchase still costs 500, but the shield count is already at its limit and stays
        // there.
        Assert.Equal(int.MaxValue, Menu.escudosRecogidos);
        Assert.Equal(int.MaxValue, m.StoredOnDisk(SettingsKeys.EscudosRecogidos));
    }

    /// <summary>
    /// 1000 coins pay for exactly two purchases.
    /// </summary>
    [Fact]
    public void Every_purchase_plays_the_shield_animation_from_its_start()
    {
        OpenShop(1000);
        var escudo = m.Object(MenuHarness.ShieldObject);
        var anim = escudo.GetComponent<Animator>()!;

        m.Click(MenuHarness.BuyButton);
        Assert.Equal(MenuPrincipal.AnimacionEscudoComprado, anim.Current?.name);
        Assert.True(escudo.GetComponent<SoundSource>()!.IsPlaying);
        m.Driver.Step(10);
        Assert.True(anim.StateTime > 0);

        m.Click(MenuHarness.BuyButton);
        // No frame runs between the click and this check, so a restarted animation reads exactly
        // zero.
        Assert.Equal(0, anim.StateTime);
        Assert.Equal(2, Menu.escudosRecogidos);
    }

    [Fact]
    public void Buying_during_a_count_up_takes_the_price_off_the_whole_balance_and_shows_it()
    {
        OpenShop(600);
        m.Driver.Ads.SetReady(Reward, true);
        m.Driver.Step(); // the reward button wakes up on the next frame

        m.Click(MenuHarness.RewardButton);
        m.Driver.Step(20);
        Assert.InRange(int.Parse(m.Text(MenuHarness.CoinLabel)), 601, 2099);

        // Buying ends the count-up: the label jumps to 600 + 1500 - 500 = 1600 with no step in
        // between, and the seconds run afterwards must not add to it.
        m.Click(MenuHarness.BuyButton);
        Assert.Equal("1600", m.Text(MenuHarness.CoinLabel));
        Assert.Equal(1600, m.StoredOnDisk(SettingsKeys.Monedas));
        m.Driver.RunSeconds(4f);

        Assert.Equal(600 + 1500 - 500, Menu.monedas);
        Assert.Equal(1, Menu.escudosRecogidos);
        Assert.Equal(1600, m.StoredOnDisk(SettingsKeys.Monedas));
        Assert.True(m.Button(MenuHarness.BuyButton).interactable);
    }

    [Fact]
    public void Without_an_animation_controller_on_the_shield_a_purchase_still_counts()
    {
        m.Store.SetInt(SettingsKeys.Monedas, 700);
        // Loads without running a frame, so the reference can be swapped before the menu starts;
        // the Start below then does not load the scene again.
        m.Load();
        // point the shop at a picture that has neither an animation nor a sound
        m.Controller.objetoEscudo = m.Object("Canvas/CarritoMenu/TarjetaEscudo/IconoMonedaPrecio");
        m.Start();
        m.Click("Canvas/MenuPrincipal/BotonTienda");

        m.Click(MenuHarness.BuyButton);

        Assert.Equal(200, Menu.monedas);
        Assert.Equal(1, Menu.escudosRecogidos);
        Assert.Equal(200, m.StoredOnDisk(SettingsKeys.Monedas));
        Assert.Equal(1, m.StoredOnDisk(SettingsKeys.EscudosRecogidos));
        // The shield still has its animator, but the shop no longer points to it, so nothing may
        // have played there.
        Assert.Null(m.Object(MenuHarness.ShieldObject).GetComponent<Animator>()!.Current);
        Assert.Equal(0, m.Driver.Host.ErrorCount);
    }

    [Fact]
    public void A_run_left_for_the_shop_comes_back_to_it_and_the_next_run_carries_the_shield_bought()
    {
        m.Store.SetInt(SettingsKeys.Monedas, 900);
        m.Start();
        m.Click("Canvas/MenuPrincipal/BotonJugar");
        m.Driver.RunSeconds(0.5f);
        Assert.Equal(GameFixture.GameScene, m.Driver.Scene.BuildIndex);

        // The static count outlives the scene change, which is how the shop comes to show these 2
        // shields.
        Menu.escudosRecogidos = 2; // picked up during the run
        m.Object("Main Camera").GetComponent<Menu>()!.IrALaTienda();
        m.Driver.RunSeconds(1f);

        Assert.Equal(GameFixture.MenuScene, m.Driver.Scene.BuildIndex);
        Assert.True(m.IsVisible("Canvas/CarritoMenu"));
        Assert.False(m.IsVisible("Canvas/MenuPrincipal"));
        // The flag that asks the menu to open on the shop must be cleared, or later visits would
        // land there too.
        Assert.False(Menu.voyALaTienda);
        Assert.Equal("900", m.Text(MenuHarness.CoinLabel));
        Assert.Equal("2", m.Text(MenuHarness.ShieldCount));

        m.Click(MenuHarness.BuyButton);
        m.Click("Canvas/CarritoMenu/BotonVolverCarrito");
        m.Click("Canvas/MenuPrincipal/BotonJugar");
        m.Driver.RunSeconds(0.5f);

        Assert.Equal(GameFixture.GameScene, m.Driver.Scene.BuildIndex);
        // The 2 shields from the first run plus the one bought; the balance below is 900 - 500.
        Assert.Equal("3", m.Text("MenuJuego/BotonEscudo/TextoEscudo"));
        Assert.Equal(400, Menu.monedas);
        Assert.Equal(0, m.Driver.Host.ErrorCount);
    }
}
