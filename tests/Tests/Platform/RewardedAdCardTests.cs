/*
 * Drives the test advertisement card in the headless game and checks when it opens, what it
 * reports and that it reports once. AdsGame owns a TestGame, registers its own RewardedAdCard
 * there and, unless told not to, ticks until the card is ready. Show asks for a card between
 * frames and ShowByKey asks from inside one, which matters because a result comes in a tick and
 * not within the Show call. The tests therefore tick first and then read Results, with InitFrames
 * and ShowFrames marking the exact frames to look at.
 */
using Vantics.Engine;
using Vantics.Game;
using Vantics.Tests.Game;

namespace Vantics.Tests.Platform;

public class RewardedAdCardTests
{
    /// <summary>The menu with a fresh advertisement service of its own and a record of every result.</summary>
    sealed class AdsGame : IDisposable
    {
        public readonly TestGame G;
        public readonly RewardedAdCard Ads;
        public readonly List<ShowResult> Results = new();

        public AdsGame(bool initialize = true, string scene = "main")
        {
            G = new TestGame(scene);
            Ads = new RewardedAdCard(G.E, G.Platform);
            // Registered with the engine as well, so code that asks for IRewardedAds and the
            // tests' direct calls are meant to meet the same card.
            G.E.AddService<IRewardedAds>(Ads);
            if (!initialize) return;
            Ads.Initialize(BuildSettings.AdsGameId, true);
            // Readiness takes exactly InitFrames ticks, so every test that starts initialised has
            // already spent them before its own counting begins.
            G.Ticks(RewardedAdCard.InitFrames);
            Assert.True(Ads.isInitialized);
        }

        public void Show() => Ads.Show(new ShowOptions { resultCallback = Results.Add });

        Button _showButton;

        /// <summary>Shows from a button's handler, as the hearts do: inside a frame, before the frame's hooks run.</summary>
        public void ShowByKey()
        {
            // Built on the first press and reused after that, so a second call adds no second
            // button bound to F5.
            _showButton ??= Vantics.Game.Scenes.UiKit.Button(G.E, "bu_test_show", G.E.Find("Canvas"), 0, 0, 40, 40, "", Vantics.Game.Scenes.UiKit.ButtonGrey, "F5", new[] { Key.F5 }, Show);
            G.E.input.Enqueue(new InputEvent(InputEventKind.KeyDown, Key.F5));
            G.E.Tick();
            // The release stays queued until the next tick, which lets go of the key before a
            // later call presses it again.
            G.E.input.Enqueue(new InputEvent(InputEventKind.KeyUp, Key.F5));
        }
        /// <summary>
        /// Looked up afresh on each read, so it turns null once the card has left the scene.
        /// </summary>
        public GameObject Card => G.E.Find(RewardedAdCard.CardName);
        public IEnumerable<string> Log => G.E.log.Lines().Where(l => l.StartsWith("ads", StringComparison.Ordinal));
        public void Dispose() => G.Dispose();
    }

    [Fact]
    public void The_game_registers_the_card_and_it_is_ready_a_fixed_number_of_frames_after_Initialize()
    {
        using var a = new AdsGame(initialize: false);
        // AdsGame has put its own card into its engine, so what the game itself registers can only
        // be seen on a separate engine.
        using (var fresh = GameApp.CreateEngine(new GameOptions { Strict = true, MemoryOnly = true, Seed = 1 }, quiet: true))
            Assert.IsType<RewardedAdCard>(fresh.Service<IRewardedAds>());
        a.Ads.Initialize(BuildSettings.AdsGameId, true);
        a.G.Ticks(RewardedAdCard.InitFrames - 1);
        Assert.False(a.Ads.isInitialized);
        // A second call neither restarts the wait nor changes what was given.
        a.Ads.Initialize("7654321", false);
        // This is tick InitFrames counted from the first call. Had the second call restarted the
        // wait, the card would not be ready yet.
        a.G.Ticks();
        Assert.True(a.Ads.isInitialized);
        Assert.Equal((BuildSettings.AdsGameId, true), (a.Ads.gameId, a.Ads.testMode));
    }

    /// <summary>
    /// The cases cover null, empty, six digits, eight digits, a letter among the digits, a space
    /// that brings six digits up to seven characters, and full-width digits, which a Unicode digit
    /// test would accept.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("481730")]
    [InlineData("48173050")]
    [InlineData("48173o5")]
    [InlineData(" 481730")]
    [InlineData("４８１７３０５")]
    public void An_id_that_is_not_seven_digits_never_initialises_and_says_so_once(string id)
    {
        using var a = new AdsGame(initialize: false);
        a.Ads.Initialize(id, true);
        a.Ads.Initialize(id, true);
        // Waiting four times the normal delay shows that the id is refused and not just slow to be
        // accepted.
        a.G.Ticks(RewardedAdCard.InitFrames * 4);
        Assert.False(a.Ads.isInitialized);
        Assert.Single(a.Log, l => l.StartsWith("ads failed: game id", StringComparison.Ordinal));
    }

    [Fact]
    public void The_card_counts_down_five_seconds_of_frames_even_with_time_stopped_then_finishes_once()
    {
        using var a = new AdsGame();
        // With scaled time at zero, a countdown fed by delta time would stand still, so passing
        // proves that it counts frames.
        a.G.E.time.timeScale = 0;
        a.ShowByKey();
        Assert.True(a.Ads.isShowing);
        Assert.NotNull(a.Card.GetComponent<UiModal>());
        Assert.Equal("TEST AD", a.G.TextOf("te_ads_tag"));
        Assert.Equal("5", a.G.TextOf("te_ads_count"));
        var count = a.G.E.Find("te_ads_count").GetComponent<Text>();
        int version = count.version;
        a.G.Ticks(60);
        Assert.Equal("4", count.text);
        // One change per second, not one per frame.
        Assert.Equal(version + 1, count.version);
        // With the 60 ticks above this makes ShowFrames - 1, the last frame with the card up. The
        // next tick finishes it, so the frame in which ShowByKey opened it is not part of the
        // count.
        a.G.Ticks(RewardedAdCard.ShowFrames - 61);
        Assert.Equal("1", count.text);
        Assert.True(a.Ads.isShowing);
        Assert.Empty(a.Results);
        a.G.Ticks();
        Assert.Equal(new[] { ShowResult.Finished }, a.Results);
        Assert.False(a.Ads.isShowing);
        a.G.Ticks(RewardedAdCard.ShowFrames * 2);
        Assert.Null(a.Card);
        Assert.Equal(new[] { ShowResult.Finished }, a.Results);
        Assert.Contains("ads show", a.Log);
        Assert.Contains("ads finished", a.Log);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("escape")]
    public void Skipping_closes_the_card_and_the_menu_below_neither_quits_nor_takes_keys(string how)
    {
        using var a = new AdsGame();
        a.Show();
        a.G.Ticks(30);
        // The menu's own keys stay with the card while it is up.
        a.G.Key(Key.D1);
        // An unchanged sprite in the first slot shows that the D1 press did not reach the menu.
        Assert.Equal("alpha0", a.G.Get<Image>("im_slot0").sprite.name);
        if (how == "button") a.G.Click(RewardedAdCard.SkipName);
        else a.G.Key(Key.Escape);
        a.G.Ticks();
        Assert.Equal(new[] { ShowResult.Skipped }, a.Results);
        Assert.False(a.Ads.isShowing);
        Assert.Null(a.Card);
        Assert.False(a.G.E.quitRequested);
        Assert.Contains("ads skipped", a.Log);
        // A handler that throws or a refused click may only leave a line in the log, so the log is
        // searched as well as the state.
        Assert.DoesNotContain(a.G.E.log.Lines(), l => l.StartsWith("ui:", StringComparison.Ordinal) || l.StartsWith("error in ", StringComparison.Ordinal));
        // Runs past the moment when the countdown would have ended, to catch a skipped card that
        // still reports Finished.
        a.G.Ticks(RewardedAdCard.ShowFrames);
        Assert.Single(a.Results);
        // With the card gone the back key is the menu's again.
        a.G.Key(Key.Escape);
        Assert.True(a.G.E.quitRequested);
    }

    [Theory]
    [InlineData(false, true, "ads failed: not initialized")]
    [InlineData(true, false, "ads failed: no network")]
    public void Without_the_service_ready_or_a_network_Show_fails_on_the_next_frame_with_no_card(bool initialize, bool network, string line)
    {
        using var a = new AdsGame(initialize);
        a.G.Platform.InternetReachable = network;
        a.Show();
        Assert.Empty(a.Results);
        a.G.Ticks();
        Assert.Equal(new[] { ShowResult.Failed }, a.Results);
        // Asked inside a frame, the answer still waits for the next one.
        a.Results.Clear();
        // ShowByKey runs a whole frame itself. Results must still be empty after it, so a failure
        // raised in mid-frame is not delivered by that same frame.
        a.ShowByKey();
        Assert.Empty(a.Results);
        Assert.False(a.Ads.isShowing);
        Assert.Null(a.Card);
        a.G.Ticks();
        Assert.Equal(new[] { ShowResult.Failed }, a.Results);
        Assert.Contains(line, a.Log);
        a.G.Ticks(RewardedAdCard.ShowFrames + 10);
        Assert.Single(a.Results);
    }

    [Fact]
    public void A_second_Show_while_showing_fails_and_the_first_goes_on_to_the_end()
    {
        using var a = new AdsGame();
        a.Show();
        a.G.Ticks(100);
        var second = new List<ShowResult>();
        a.Ads.Show(new ShowOptions { resultCallback = second.Add });
        Assert.Empty(second);
        a.G.Ticks();
        Assert.Equal(new[] { ShowResult.Failed }, second);
        Assert.True(a.Ads.isShowing);
        Assert.Single(a.G.E.scene.Roots, r => r.name == RewardedAdCard.CardName);
        // 100 ticks, then 1, then ShowFrames - 102 make ShowFrames - 1 since the first Show. The
        // tick after that must finish the card, which proves the refused call did not restart the
        // countdown.
        a.G.Ticks(RewardedAdCard.ShowFrames - 102);
        Assert.Empty(a.Results);
        a.G.Ticks();
        Assert.Equal(new[] { ShowResult.Finished }, a.Results);
        Assert.Equal(new[] { ShowResult.Failed }, second);
    }

    [Fact]
    public void A_scene_change_under_the_card_counts_as_skipped_and_the_next_card_shows_in_the_new_scene()
    {
        using var a = new AdsGame();
        a.Show();
        a.G.Ticks(10);
        a.G.E.LoadScene("select_country");
        // One tick switches the scene and ends the showing. The callback is only required after
        // the following tick, so isShowing can be false before Skipped has been checked.
        a.G.Ticks();
        Assert.Equal("select_country", a.G.E.activeSceneName);
        Assert.False(a.Ads.isShowing);
        a.G.Ticks();
        Assert.Equal(new[] { ShowResult.Skipped }, a.Results);
        a.Show();
        Assert.True(a.Ads.isShowing);
        Assert.NotNull(a.Card);
        a.G.Ticks(RewardedAdCard.ShowFrames);
        Assert.Equal(new[] { ShowResult.Skipped, ShowResult.Finished }, a.Results);
    }
}
