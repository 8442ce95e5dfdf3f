/*
 * Checks the heart counter: what a screen start grants, how spending and rewards move the stored
 * count and the label, and when an advertisement is offered. Hearts builds a game with chosen
 * settings and a FakeAds service, whose callbacks a test fires through Finish. The stored count
 * changes at once while the label follows over later ticks, so the tests compare Stored and Shown
 * separately and count frames exactly. The last test uses TestGame without the fake and watches
 * the desktop card instead.
 */
using Vantics.Game;
using Vantics.Tests.Game;

namespace Vantics.Tests.Flow;

public class HeartTests
{
    /// <summary>
    /// Owns one game and its fake advertisement service. A test disposes it, usually through using,
    /// and that disposes the game.
    /// </summary>
    sealed class Hearts : IDisposable
    {
        public readonly TestGame G;
        public readonly FakeAds Ads = new();
        public Hearts(int start, int heart, int first, bool adsReady = true, string scene = "main", bool online = true)
        {
            // Has to be set before the game is built, since the start of the first screen may
            // already ask whether the service is ready.
            Ads.initialized = adsReady;
            G = new TestGame(scene, before: s =>
            {
                s.SetString("lang", "English");
                s.SetString("resetrankingdate", "20270101");
                s.SetInt("start", start);
                s.SetInt("heart", heart);
                s.SetInt("first", first);
            }, setup: e => { e.AddService<IRewardedAds>(Ads); });
            // The platform belongs to the game, so this can only be set afterwards; offline
            // therefore applies to what a test does next, not to the construction.
            G.Platform.InternetReachable = online;
        }
        public c_ui_heart H => G.Get<c_ui_heart>("g_heart");
        public string Shown => G.TextOf("g_heart/te_heart");
        public int Stored => G.I("heart");
        /// <summary>
        /// Null when the help line cannot be found, so a comparison fails with a plain mismatch and
        /// no exception.
        /// </summary>
        public string Help => G.E.Find("te_heart_help")?.GetComponentInChildren<Vantics.Engine.Text>()?.text;
        public void Dispose() => G.Dispose();
    }

    [Theory]
    [InlineData(0, 0, 0, "5", 5, 0)]    // a new installation gets five
    [InlineData(0, 3, 1, "5", 5, 1)]    // the grant is made whenever "start" is still 0
    [InlineData(1, 1, 0, "1", 1, 0)]
    [InlineData(1, 0, 0, "5", 5, 1)]    // the one free refill when hearts first run out
    [InlineData(1, -3, 0, "5", 5, 1)]   // below zero counts as run out
    [InlineData(1, 0, 1, "0", 0, 1)]    // refill used: zero stays
    [InlineData(1, -1, 1, "-1", -1, 1)] // a negative count shows its sign
    public void The_count_when_a_screen_starts(int start, int heart, int first, string shown, int stored, int storedFirst)
    {
        using var h = new Hearts(start, heart, first);
        Assert.Equal(shown, h.Shown);
        Assert.Equal(stored, h.Stored);
        // Whatever start was, it is 1 once a screen has run, so the grant of five cannot repeat.
        Assert.Equal(1, h.G.I("start"));
        Assert.Equal(storedFirst, h.G.I("first"));
        Assert.Equal("Heart Charge", h.G.TextOf("bu_heart_charge"));
        Assert.Equal(BuildSettings.AdsGameId, h.Ads.gameId);
        Assert.True(h.Ads.testMode);
    }

    [Fact]
    public void Spending_the_last_heart_counts_down_next_frame_then_offers_an_advertisement_every_100_counted_frames()
    {
        // One heart left and the free refill already used (first is 1), so spending it really
        // leaves zero.
        using var h = new Hearts(1, 1, 1);
        h.H.f_heart_1minus();
        Assert.Equal(0, h.Stored);
        // The label still shows the old count here, because it is only brought up to date by the
        // next tick.
        Assert.Equal("1", h.Shown);
        h.G.Ticks(1);
        Assert.Equal("0", h.Shown);
        Assert.Equal(1f, h.G.E.Find("im_heart").transform.localScale.X);

        // The tick that lowered the label is not among the 100: 99 more ticks bring nothing and
        // the next one brings the offer.
        h.G.Ticks(99);
        Assert.Empty(h.Ads.shown);
        h.G.Ticks(1);
        Assert.Single(h.Ads.shown);
        Assert.Equal("If you are having trouble [HEART CHARGE], keep pushing, or restart", h.Help);

        // Skipped: nothing changes and the next offer comes 100 counted frames later.
        h.Ads.Finish(ShowResult.Skipped);
        // Finish acts on the last advertisement shown, so both results go to the same callback,
        // and neither may pay.
        h.Ads.Finish(ShowResult.Failed);
        Assert.Equal(0, h.Stored);
        // While an advertisement is up the countdown stands still.
        h.Ads.showing = true;
        // 150 ticks would be enough for another offer if the countdown were running.
        h.G.Ticks(150);
        Assert.Single(h.Ads.shown);
        h.Ads.showing = false;
        h.G.Ticks(100);
        Assert.Equal(2, h.Ads.shown.Count);
        Assert.Equal("0", h.Shown);
    }

    [Fact]
    public void Spending_at_zero_goes_below_zero()
    {
        using var h = new Hearts(1, 0, 1);
        h.H.f_heart_1minus();
        h.G.Ticks(1);
        Assert.Equal(-1, h.Stored);
        Assert.Equal("-1", h.Shown);
    }

    [Fact]
    public void A_finished_advertisement_stores_three_at_once_and_counts_them_in_on_frames_1_25_and_49()
    {
        // Starting below zero shows that the reward is added to the count and does not replace it:
        // -1 + 3 = 2.
        using var h = new Hearts(1, -1, 1);
        h.G.Click("bu_heart_charge");
        Assert.Single(h.Ads.shown);
        h.Ads.Finish(ShowResult.Finished);
        Assert.Equal(2, h.Stored);
        Assert.Equal("prefab/ui/heart/heart", h.G.E.Find("as0").GetComponent<Vantics.Engine.AudioSource>().clip);
        Assert.False(h.G.E.scene.FindAny("te_heart_help").activeSelf);
        var seen = new List<(int frame, string shown)>();
        // Read after the reward and before the first tick, so it still holds "-1" and the step to
        // "0" is recorded as frame 1.
        string last = h.Shown;
        for (int f = 1; f <= 60; f++)
        {
            h.G.Ticks(1);
            if (h.Shown != last) { last = h.Shown; seen.Add((f, last)); }
        }
        // One heart is counted in every 24 frames: 1, 25, 49.
        Assert.Equal(new[] { (1, "0"), (25, "1"), (49, "2") }, seen);
        // The icon grew while counting and is back to its size.
        Assert.Equal(1f, h.G.E.Find("im_heart").transform.localScale.X);
        Assert.Equal("", h.H.Phase);
    }

    [Theory]
    [InlineData(ShowResult.Skipped, false)]
    [InlineData(ShowResult.Finished, false)]
    [InlineData(ShowResult.Failed, true)]
    public void The_help_line_goes_once_an_advertisement_played_and_after_five_seconds(ShowResult result, bool helpStays)
    {
        // With three hearts no automatic offer interferes, so the one advertisement comes from the
        // button.
        using var h = new Hearts(1, 3, 1);
        h.G.Click("bu_heart_charge");
        var help = h.G.E.scene.FindAny("te_heart_help");
        Assert.True(help.activeSelf);
        h.Ads.Finish(result);
        Assert.Equal(helpStays, help.activeSelf);
        // 300 ticks are five seconds at 60 frames a second; the Failed case needs them, as its
        // help line is still up.
        h.G.Ticks(300);
        Assert.False(help.activeSelf);
    }

    [Fact]
    public void The_help_line_follows_a_change_of_language()
    {
        using var h = new Hearts(1, 3, 1, online: false);
        h.G.Click("bu_heart_charge");
        Assert.Equal("Please connect to the Internet first", h.Help);
        // The setting is changed behind the open help line, which must pick up the new language
        // within one tick.
        h.G.E.settings.SetString("lang", "Korean");
        h.G.Ticks(1);
        Assert.Equal("인터넷 연결을 먼저 해주세요~", h.Help);
    }

    [Fact]
    public void The_charge_button_before_the_service_is_ready_or_offline_only_shows_help()
    {
        using (var h = new Hearts(1, 0, 1, adsReady: false))
        {
            h.G.Click("bu_heart_charge");
            Assert.Empty(h.Ads.shown);
            Assert.True(h.G.E.scene.FindAny("te_heart_help").activeSelf);
            // No automatic offer before the service says it is ready.
            h.G.Ticks(300);
            Assert.Empty(h.Ads.shown);
            // The countdown has not moved from 0, so waiting for the service does not build up an
            // offer.
            Assert.Equal(0, h.H.AdsCountdown);
        }
        using (var h = new Hearts(1, 3, 1, online: false))
        {
            h.G.Click("bu_heart_charge");
            // Offline, the press still reaches Show once when the service is ready; the difference
            // is in the help text.
            Assert.Single(h.Ads.shown);
            Assert.Equal("Please connect to the Internet first", h.Help);
            h.Ads.Finish(ShowResult.Failed);
            Assert.Equal(3, h.Stored);
        }
    }

    [Fact]
    public void A_watched_advertisement_that_reports_after_its_screen_has_gone_still_pays()
    {
        using var h = new Hearts(1, 0, 1);
        h.G.Click("bu_heart_charge");
        // The screen that asked for the advertisement is left before the result arrives, so the
        // callback has to pay into the settings without relying on that screen.
        h.G.E.LoadScene("othergame");
        h.G.Ticks(1);
        h.Ads.Finish(ShowResult.Finished);
        Assert.Equal(3, h.Stored);
    }

    [Fact]
    public void With_the_desktop_card_the_automatic_offer_at_zero_hearts_pays_three_when_watched_and_nothing_when_skipped()
    {
        // No FakeAds is added here, so the offer goes through RewardedAdCard. Zero hearts with
        // first at 1 rules out the free refill.
        using var g = new TestGame("main", before: s =>
        {
            s.SetString("lang", "English"); s.SetString("resetrankingdate", "20270101");
            s.SetInt("start", 1); s.SetInt("heart", 0); s.SetInt("first", 1);
        });
        bool Card() => g.E.Find(RewardedAdCard.CardName) != null;
        int frames = 0;
        // The limit of 400 ends the wait if no card comes, and the range check then fails.
        while (!Card() && frames < 400) { g.Ticks(1); frames++; }
        // Ready after its start-up delay, then 100 counted frames.
        Assert.InRange(frames, 100, 140);
        // Escape closes the card as skipped; the scene check shows that the same key press does
        // not act on the menu as well.
        g.Key(Vantics.Engine.Key.Escape);
        Assert.False(Card());
        Assert.Equal("main", g.E.activeSceneName);
        Assert.Equal(0, g.I("heart"));

        frames = 0;
        while (!Card() && frames < 400) { g.Ticks(1); frames++; }
        // The start-up delay is over, so this wait is about the 100 counted frames alone.
        Assert.InRange(frames, 95, 105);
        g.Ticks(RewardedAdCard.ShowFrames + 2);
        Assert.False(Card());
        Assert.Equal(3, g.I("heart"));
        // The label needs up to frame 49 to count in three hearts, so 60 ticks cover it.
        g.Ticks(60);
        Assert.Equal("3", g.TextOf("g_heart/te_heart"));
    }
}
