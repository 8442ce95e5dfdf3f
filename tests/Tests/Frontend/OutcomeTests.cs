/*
 * Brings field, clay and race events to their end, and a race to a false start, then reads what
 * each player's half of the panel shows. Plate is the common reader: it reduces one half to
 * headline, record and a good flag, which the tests compare with the expected values. The field
 * and clay tests write results straight into the controller before triggering the end, while the
 * race tests tap their way there.
 */
using Vantics.Engine;
using Vantics.Game;
using Vantics.Tests.Field;
using Vantics.Tests.Race;

namespace Vantics.Tests.Frontend;

/// <summary>What each half shows, large, when an event ends.</summary>
public class OutcomeTests
{
    static (string headline, string record, bool good) Plate(GameEngine e, int p)
    {
        var g = e.Find($"g_{p}/g_outcome");
        // Checked first so that an event that has not ended fails with the player's number, not
        // with a null reference on the next step.
        Assert.True(g != null, $"player {p} shows no outcome plate");
        var t = g.Find("te_outcome").GetComponent<Text>();
        // The flag comes from the headline's colour alone, so a headline with the right words in
        // the wrong colour still fails.
        return (t.text, g.Find("te_outcome_record").GetComponent<Text>().text, t.color.Equals(c_event_player.OutcomeGood));
    }

    /// <summary>
    /// A best of 0 counts as no valid mark: "Failure" with an empty record, even beside a winner.
    /// Distances are cut, not rounded, so 7.129 shows as 7.12. With one player the headline is
    /// "RESULT" and the null columns are not read.
    /// </summary>
    [Theory]
    [InlineData(2, 5.5f, 6.25f, "YOU LOSE", "5.50 m", false, "YOU WIN!", "6.25 m", true)]
    [InlineData(2, 0f, 3f, "Failure", "", false, "YOU WIN!", "3.00 m", true)]
    [InlineData(1, 7.129f, 0f, "RESULT", "7.12 m", true, null, null, false)]
    [InlineData(1, 0f, 0f, "Failure", "", false, null, null, false)]
    public void A_field_event_shows_win_or_loss_against_the_other_player_and_the_best_distance(
        int players, float a, float b, string h0, string r0, bool good0, string h1, string r1, bool good1)
    {
        using var g = new LongJumpGame(players: players, seed: 1);
        g.ToFirstAttempt();
        Assert.Null(g.E.Find("g_0/g_outcome"));
        // The two marks sit at different attempt indexes, 1 and 2, so the plate has to find each
        // player's best instead of reading one fixed slot.
        g.C.fl_records[0][1] = a;
        g.C.fl_records[1][2] = b;
        g.C.f_end();
        Assert.Equal((h0, r0, good0), Plate(g.E, 0));
        if (players == 2) Assert.Equal((h1, r1, good1), Plate(g.E, 1));
    }

    /// <summary>
    /// Unlike a field event, a score of 0 is a valid result here: alone it reads "RESULT" and "0",
    /// not "Failure".
    /// </summary>
    [Theory]
    [InlineData(2, 120, 80, "YOU WIN!", "120", "YOU LOSE", "80")]
    [InlineData(1, 0, 0, "RESULT", "0", null, null)]
    public void Clay_shooting_shows_the_scores(int players, int a, int b, string h0, string r0, string h1, string r1)
    {
        using var g = new Vantics.Tests.Judged.ClayGame(players: players, dev: true);
        g.ToReady();
        g.C.in_scores[0] = a;
        g.C.in_scores[1] = b;
        // In a dev game the typed letter ends the event on the next tick, so the scores set above
        // stand without a shot fired.
        g.E.input.Enqueue(new InputEvent(InputEventKind.Text, Text: "a"));
        g.Tick();
        Assert.Equal((h0, r0), (Plate(g.E, 0).headline, Plate(g.E, 0).record));
        if (players == 2) Assert.Equal((h1, r1), (Plate(g.E, 1).headline, Plate(g.E, 1).record));
    }

    [Fact]
    public void The_false_start_words_stand_once_on_a_light_plate_above_the_start_signal()
    {
        using var g = new RaceGame(players: 2, seed: 9);
        g.ToStartSignal();
        g.TickUntil(() => g.C.phase == "bang");
        g.Tap(1);
        Assert.Equal("falsestart", g.C.phase);
        var plate = g.E.Find("g_1/im_info_plate").GetComponent<Image>();
        var info = g.E.Find("g_1/te_info").GetComponent<Text>();
        Assert.Equal((0f, 0f, 0f), (info.color.r, info.color.g, info.color.b));
        Assert.True(plate.color.a > 0.8f && plate.color.r > 0.9f, "no light plate under the black words: " + plate.color);
        Assert.Equal(0f, g.E.Find("g_0/im_info_plate").GetComponent<Image>().color.a);
        // A higher sibling index draws later, so both plate and words must come after the start
        // signal to stay readable over it.
        int bang = g.E.Find("g_1/im_bang").transform.GetSiblingIndex();
        Assert.True(g.E.Find("g_1/im_info_plate").transform.GetSiblingIndex() > bang && info.transform.GetSiblingIndex() > bang);
        // The plate fades with the words.
        g.Ticks(60);
        Assert.Equal(info.color.a * 0.9f, plate.color.a, 3);
    }

    [Fact]
    public void A_race_shows_each_human_against_the_computer_with_the_time_or_no_finish()
    {
        using var g = new RaceGame(players: 2, seed: 5);
        g.ToStartSignal();
        // Player 0 taps fast enough to beat the computer; player 1 never moves and is stopped at its finish.
        g.Race(4, 0);
        var (h0, r0, good0) = Plate(g.E, 0);
        Assert.Equal("YOU WIN!", h0);
        Assert.True(good0);
        // The time to the thousandth, "." whatever the machine's culture.
        Assert.Matches(@"^\d+\.\d{3}$", r0);
        // The shown time is cut too: 10.4567 would read 10.456, leaving 0.0007. A time rounded up
        // would make the difference negative and fail.
        Assert.InRange(g.C.fl_records[0] - float.Parse(r0, System.Globalization.CultureInfo.InvariantCulture), 0f, 0.001f);
        Assert.Equal(("DID NOT FINISH", "", false), Plate(g.E, 1));
    }
}
