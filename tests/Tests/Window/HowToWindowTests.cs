using static Vantics.Tests.Window.WindowTests;

namespace Vantics.Tests.Window;

/// <summary>The how-to cards in the real window: opaque, kept for slow readers, gone at the right moment.</summary>
public class HowToWindowTests
{
    // The cards of a 1280x720 window, from the top-left: both halves' card boxes and a strip just inside each card's top edge.
    const int CardX = 352, CardW = 720, CardH = 90;
    static int CardY(int p) => (p == 0 ? 720 : 360) - 12 - CardH;

    static ShotPixels Shot(string file) => ShotPixels.Load(Path.Combine(ShotDir, file));

    /// <summary>The card's own dark blue along its top edge, where no text is.</summary>
    static bool CardShows(ShotPixels s, int p) =>
        s.Share(CardX + 30, CardY(p) + 1, CardW - 60, 3, (r, g, b) => Math.Abs(r - 13) < 8 && Math.Abs(g - 20) < 8 && Math.Abs(b - 51) < 10) > 0.95;

    [WindowFact]
    public void Off_a_race_the_cards_hide_what_is_behind_them_and_stay_until_each_players_first_key()
    {
        // The intro's camera flies between the first two shots and has settled by the third; then player 0 runs.
        var script = new[] { "100 shot ht_intro_a.png", "170 shot ht_intro_b.png", "300 shot ht_ready.png", "310 key D", "340 shot ht_p0_moved.png", "350 quit" };
        PlayEvent("game2", 2, script, "ht_intro_a.png", "ht_intro_b.png", "ht_ready.png", "ht_p0_moved.png");
        ShotPixels a = Shot("ht_intro_a.png"), b = Shot("ht_intro_b.png"), ready = Shot("ht_ready.png"), moved = Shot("ht_p0_moved.png");
        for (int p = 0; p < 2; p++)
        {
            Assert.True(CardShows(a, p) && CardShows(ready, p), $"player {p}'s card is not up");
            // The picture behind moved; nothing of it came through the card.
            Assert.True(a.Changed(b, 0, CardY(p) - 150, 1280, 120) > 0.3, "the intro camera did not move");
            Assert.True(a.Changed(b, CardX + 20, CardY(p) + 4, CardW - 40, CardH - 8) < 0.005, $"player {p}'s card let the scene through");
        }
        Assert.False(CardShows(moved, 0), "player 0 ran and his card stayed");
        Assert.True(CardShows(moved, 1));
        Assert.True(ready.Changed(moved, CardX + 20, CardY(1) + 4, CardW - 40, CardH - 8) < 0.005, "player 1's card changed with player 0's key");
    }

    [WindowFact]
    public void A_races_cards_stay_through_the_countdown_and_are_gone_once_the_gun_has_fired()
    {
        // Nobody touches anything: the intro ends by itself about frame 240 and the gun fires before frame 560.
        var script = new[] { "300 shot hr_countdown.png", "600 shot hr_run.png", "610 quit" };
        PlayEvent("game0", 2, script, "hr_countdown.png", "hr_run.png");
        ShotPixels countdown = Shot("hr_countdown.png"), run = Shot("hr_run.png");
        for (int p = 0; p < 2; p++)
        {
            Assert.True(CardShows(countdown, p), $"player {p}'s card went before the gun");
            Assert.False(CardShows(run, p), $"player {p}'s card outlasted the gun");
        }
    }
}
