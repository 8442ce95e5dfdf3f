/*
 * Drives the diving event headless through DivingGame, from the bare scoring rules up to a whole
 * event. Some tests call SpinSpeed, Judged and Spread directly; the others open the scene, pass
 * ToFirstDive, and either play dives with Dive and FinishDive or take a shortcut through
 * f_show_jury, f_record or f_end. A recorded dive takes C.phase from run to tape if a list took
 * it, or straight to next, and then to run or end. Full or empty ranking lists choose that path,
 * and WorldRead must come first where a world rank matters.
 */
using Vantics.Engine;
using Vantics.Game;

namespace Vantics.Tests.Judged;

public class DivingTests
{
    /// <summary>
    /// The number is the tempo as it stands before the tap raises it. The row for 20 is the case
    /// the next scene test plays: x is 20, the tap gives 33.97, and x becomes 21.
    /// </summary>
    [Theory]
    [InlineData(0, 4.726f)]
    [InlineData(9, 25f)]
    [InlineData(20, 33.97f)]
    [InlineData(-1, 0.245f)]
    public void A_spin_tap_sets_the_speed_from_the_tempo_before_it(int n, float speed) =>
        Assert.Equal(speed, c_game5_man.SpinSpeed(n), 2);

    /// <summary>
    /// The speed is negative here, not zero. The scene test below shows that the next frame sets
    /// such a speed to 0 without turning the diver.
    /// </summary>
    [Fact]
    public void Tempos_below_minus_one_give_no_spin() =>
        Assert.All(new[] { -4, -3, -2 }, n => Assert.True(c_game5_man.SpinSpeed(n) < 0));

    [Fact]
    public void The_jump_waits_for_the_first_dive_and_the_spin_holds_eight_frames_then_slows_twice_as_fast()
    {
        // The seed fixes the random numbers of the run, so the frame by frame comparison below
        // repeats exactly.
        using var g = new DivingGame(seed: 4);
        // A tap during the intro does nothing: the diver is not yet on the tower.
        g.TickUntil(() => g.C.phase == "in" && g.Panel(0) != null, 10);
        g.Panel(0).f_press_dash();
        g.Tick();
        Assert.Null(g.Man(0).g_jumper);
        g.ToFirstDive();
        var m = g.Man(0);
        Assert.Equal("ready", m.phase);
        Assert.Equal("man0", m.gameObject.name);
        Assert.Equal(new System.Numerics.Vector3(-0.35f, 10, 0), m.transform.position);
        // The first tap on the tower is the jump: it creates the carrier and is not counted, which
        // is why in_score_press is 1, not 2, after the next tap.
        g.Panel(0).f_press_dash();
        Assert.Equal("run", m.phase);
        Assert.NotNull(m.g_jumper);
        Assert.Equal("jumper", m.g_jumper.name);

        // The tempo is set by hand so that one tap gives a long spin, without the many taps it
        // would take to reach 20.
        m.x = 20;
        g.Panel(0).f_press_dash();
        Assert.Equal(33.97f, m.fl_speed, 2);
        Assert.Equal(21, m.x);
        Assert.Equal(1, m.in_score_press);
        // The same rules by hand: a boost frame costs 1.8 after the turn, a frame after it 3.6.
        float s = m.fl_speed, total = 0;
        // x starts at 21 because the tap has already raised it, and pow holds the eight frames in
        // which the tempo does not fall.
        int x = 21, pow = 8;
        var turned = new List<float>();
        var expected = new List<float>();
        float last = m.fl_angle_x;
        for (int i = 0; i < 24; i++)
        {
            // After eight frames 33.97 has fallen by 8 × 1.8 to 19.57. In the ninth, 1.8 comes off
            // before the turn, so the diver turns 17.77 degrees, and another 1.8 after it. The
            // tempo falls by 5 in each such frame while it is at least 1: 21, 16, 11, 6, 1, -4.
            if (pow > 0) pow--; else { if (x >= 1) x -= 5; s -= 1.8f; }
            if (s > 0) { expected.Add(s); total += s; s -= 1.8f; } else { expected.Add(0); s = 0; }
            g.Tick();
            // fl_angle_x starts again at each full turn, so the counted turns are added back as
            // 360 degrees each. Without that, a frame that crosses the full circle would give a
            // negative difference.
            float now = m.fl_angle_x + 360 * m.in_score_turning;
            turned.Add(now - last);
            last = now;
        }
        // Twenty-four frames outlast the spin, which is spent in the fourteenth, so the zeros
        // after it are compared too.
        for (int i = 0; i < 24; i++) Assert.Equal(expected[i], turned[i], 2);
        Assert.Equal(0, m.fl_speed);
        Assert.Equal(-4, m.x);
        // The turns of this spin add up to about 274 degrees, so the expected count of full turns
        // is 0.
        Assert.Equal((int)(total / 360), m.in_score_turning);
        // From -4 the next taps give no spin until the tempo is back at -1.
        for (int k = 0; k < 3; k++) { g.Panel(0).f_press_dash(); Assert.True(m.fl_speed < 0); g.Tick(); Assert.Equal(0, m.fl_speed); }
        // The three taps read -4, -3 and -2 and left the tempo at -1, which this one reads. The
        // ticks between them took nothing off, since the tempo falls only from 1 upwards.
        g.Panel(0).f_press_dash();
        Assert.Equal(0.245f, m.fl_speed, 3);
        Assert.Contains("speed " + c_game5_man.SpinSpeed(20).ToString(System.Globalization.CultureInfo.InvariantCulture), g.E.log.Lines());
    }

    /// <summary>
    /// Each row pairs the carrier height below which Dive makes the entry tap with the quality the
    /// diver must get at the water. Null means that the tap is not made at all.
    /// </summary>
    public static TheoryData<float?, float> Entries => new()
    {
        // Never straightened: still spinning at the water.
        { null, 0.1f },
        // Straightened a few frames above the water: the clip is still playing.
        { 0.6f, 0.5f },
        // Straightened high up: holding the entry pose.
        { 7f, 1f },
    };

    [Theory, MemberData(nameof(Entries))]
    public void The_entry_is_judged_at_the_water_line_by_the_pose_the_diver_is_in(float? straightenBelow, float quality)
    {
        // Ten taps, four frames apart, are the same in each row, so the height of the entry tap is
        // the one thing that differs.
        using var g = new DivingGame(seed: 5);
        g.ToFirstDive();
        var m = g.Dive(taps: 10, straightenBelow: straightenBelow);
        Assert.Equal(quality, m.fl_score_perfect_pos);
        // Under water the carrier is gone and the diver stays where he is; the splash and its sound came at the line.
        Assert.Null(m.g_jumper);
        // The diver must be off the carrier by the time it is gone; as its child he could not stay
        // behind under water.
        Assert.Null(m.transform.parent);
        Assert.True(m.transform.position.Y < -5);
        Assert.NotNull(m.p_dabble);
        Assert.Contains("wav/s_enter_water", g.Clips(0));
        // The spin stopped at the entry tap: the turned angle does not change once straightening.
        if (straightenBelow != null) Assert.Equal(0, m.fl_speed);
    }

    [Fact]
    public void The_splash_removes_itself_so_the_next_dive_splashes_again()
    {
        // The splash is kept in a local because p_dabble points to a new one after the second
        // dive. The first must be destroyed before that dive starts, or the test would not show
        // that a fresh one is made.
        using var g = new DivingGame(seed: 5);
        g.ToFirstDive();
        var m = g.Dive();
        var splash = m.p_dabble;
        g.TickUntil(() => splash.isDestroyed, 200);
        g.FinishDive(0);
        g.Dive();
        Assert.NotSame(splash, m.p_dabble);
        Assert.False(m.p_dabble.isDestroyed);
    }

    /// <summary>
    /// Columns are angle, quality, taps, turns and the expected value. Upright counts the same at 0
    /// and 180 degrees, and lying flat at 90 or 270 gives 0 whatever the taps. The last row weighs
    /// 80 down to 20 and so meets the third, where 20 taps count in full.
    /// </summary>
    public static TheoryData<float, float, int, int, float> Judgings => new()
    {
        { 0, 1, 32, 8, 8.881f },
        { 180, 1, 32, 8, 8.881f },
        { 360 - 0.001f, 1, 20, 0, 5.882f },
        { 0, 1, 100, 0, 10.96f },
        { 90, 1, 40, 8, 0 },
        { 270, 1, 40, 8, 0 },
        // Never straightened: the pose counts a tenth as well, and even 995 taps and turns score nothing.
        { 0, 0.1f, 990, 5, 0 },
        { 0, 1, 0, 0, 0 },
        // Half straightened at 45 degrees from upright: b = 0.5 × 0.5 × 80 = 20.
        { 45, 0.5f, 72, 8, 5.882f },
    };

    [Theory, MemberData(nameof(Judgings))]
    public void The_judged_value_weighs_taps_and_turns_by_the_entry_and_the_tilt(float angle, float quality, int presses, int turns, float s) =>
        Assert.Equal(s, c_game5_man.Judged(angle, quality, presses, turns), 2);

    /// <summary>
    /// The first two rows move in steps of a tenth, the others in finer ones, and the largest
    /// addition depends on the number of turns.
    /// </summary>
    [Theory]
    [InlineData(8, 0f, 0.6f, true)]
    [InlineData(0, 0f, 0.6f, true)]
    [InlineData(10, 0f, 0.0098f, false)]
    [InlineData(20, 0f, 1.0f, false)]
    public void Each_judge_adds_a_spread_of_his_own(int turns, float min, float max, bool tenths)
    {
        // One generator serves the whole loop; a new one with the same seed in each pass would
        // draw the same first value 400 times.
        var r = new GameRandom(17);
        var seen = new HashSet<float>();
        for (int i = 0; i < 400; i++)
        {
            float j = c_game5_man.Spread(turns, r);
            // The small margin lets a float that rounds just above the limit pass.
            Assert.InRange(j, min, max + 1e-5f);
            if (tenths) Assert.Equal(MathF.Round(j * 10), j * 10, 3);
            seen.Add(j);
        }
        // From 0 to 0.6 in tenths there are exactly seven values, so each of them has to turn up
        // in the 400 draws. The finer spreads must show at least 50 different ones.
        Assert.True(seen.Count >= (tenths ? 7 : 50));
    }

    [Fact]
    public void The_judges_show_their_scores_51_frames_apart_with_faces_and_sounds_then_the_total_is_recorded()
    {
        // Both lists are full of 90s, so the total of about 16.4 enters neither and the panel goes
        // on without waiting for a touch.
        using var g = new DivingGame(seed: 6, before: DivingGame.FullFamily, tree: DivingGame.FullWorld);
        g.ToFirstDive();
        var panel = g.Panel(0);
        Assert.Equal(Vector(0), panel.g_jury.transform.localScale);
        // The diver is put into the scoring phase by hand and the scores are passed in, so the
        // test can name exact texts and faces without playing a dive.
        g.Man(0).phase = "score";
        panel.f_show_jury(new[] { 8.881f, 2.5f, 5f });
        Assert.Equal("ready_jury", panel.phase);
        Assert.Equal(Vector(1), panel.g_jury.transform.localScale);
        // Fifty ticks still show the 0 and the next one shows the score, which fixes the wait at
        // 51 frames.
        g.Ticks(50);
        Assert.Equal("0", panel.te_jurys[0].text);
        g.Tick();
        Assert.Equal("jury0", panel.phase);
        Assert.Equal("8.881", panel.te_jurys[0].text);
        // The first number is the judge and the second his face: 2 for the 8.881, 0 for the 2.5
        // and 1 for the 5. Face 1 is also the one they go back to at the end.
        Assert.Equal("man_score_0_2", panel.im_jurys[0].sprite.name);
        Assert.Contains("wav/s_wow_suprise_0", g.Clips(0));
        Assert.Equal("8.881", panel.te_score.text);
        g.Ticks(51);
        Assert.Equal("2.5", panel.te_jurys[1].text);
        Assert.Equal("man_score_1_0", panel.im_jurys[1].sprite.name);
        Assert.Contains("wav/s_no_0", g.Clips(0));
        g.Ticks(51);
        Assert.Equal("man_score_2_1", panel.im_jurys[2].sprite.name);
        Assert.Contains("wav/s_applau_0", g.Clips(0));
        Assert.Equal(RankText.Number(8.881f + 2.5f + 5f), panel.te_score.text);
        // The panel already shows the full total, but the event gets it only 51 frames after the
        // last judge.
        Assert.Equal(0f, g.C.fl_records[0][0]);
        g.Ticks(50);
        Assert.Equal("run", g.C.phase);
        g.Tick();
        // Neither list took it: straight on to the hand-on; the judges go and their faces reset.
        Assert.Equal(8.881f + 2.5f + 5f, g.C.fl_records[0][0], 4);
        Assert.Equal("next", g.C.phase);
        Assert.Equal("ready", panel.phase);
        Assert.Equal(Vector(0), panel.g_jury.transform.localScale);
        Assert.All(panel.te_jurys, t => Assert.Equal("0", t.text));
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal("man_score_" + i + "_1", panel.im_jurys[i].sprite.name));
    }

    static System.Numerics.Vector3 Vector(float v) => new(v, v, v);

    [Fact]
    public void A_whole_dive_is_judged_from_its_taps_turns_and_entry_and_recorded_into_both_lists()
    {
        using var g = new DivingGame(seed: 8);
        g.ToFirstDive();
        // The world list has to be read before the dive ends, or the dive could not take the world
        // rank checked below.
        g.WorldRead();
        var m = g.Dive(taps: 30, tapEvery: 3, straightenBelow: 7);
        Assert.Equal(1f, m.fl_score_perfect_pos);
        Assert.True(m.in_score_turning >= 3, "turns " + m.in_score_turning);
        // The expected value is worked out from the diver's own angle, taps and turns, so the test
        // does not depend on how many turns this seed and tempo give.
        float s = c_game5_man.Judged(m.fl_angle_x, 1, m.in_score_press, m.in_score_turning);
        g.TickUntil(() => g.Panel(0).phase == "ready_jury", 60);
        var scores = g.Panel(0).fl_score;
        // Each judge may add up to 1.0, the widest spread in the rows above; the thousandths allow
        // for rounding.
        Assert.All(scores, x => Assert.InRange(x, s - 0.001f, s + 1.001f));
        g.TickUntil(() => g.C.phase == "tape", 300);
        float total = scores[0] + scores[1] + scores[2];
        Assert.Equal(total, g.C.fl_records[0][0], 4);
        // Rank 0 is the top of a list. A dive that misses the list gets 11, as the tests with full
        // lists show.
        Assert.Equal(0, g.Panel(0).in_rank_family);
        Assert.Equal(0, g.Panel(0).in_rank_world);
        Assert.Equal("check_rank_ready", g.Panel(0).phase);
        Assert.Equal("cheer", g.E.Find("crowd").GetComponent<c_crowd>().phase);
    }

    [Fact]
    public void One_player_dives_three_times_and_keeps_the_best_total_as_record()
    {
        // With current_event at 2, the results go under record2 and winner2, so the test also
        // shows that the keys follow the event's place.
        using var g = new DivingGame(seed: 6, before: s => { DivingGame.FullFamily(s); s.SetInt("current_event", 2); }, tree: DivingGame.FullWorld);
        g.ToFirstDive();
        for (int k = 0; k < 3; k++)
        {
            Assert.Equal(0, g.C.Turn);
            Assert.Equal(k, g.C.Attempt(0));
            // The second dive never straightens: it scores only the judges' spread.
            g.Dive(taps: 20, tapEvery: 3, straightenBelow: k == 1 ? null : 7);
            g.FinishDive(0);
        }
        Assert.Equal("end", g.C.phase);
        var r = g.C.fl_records[0];
        // Without the entry tap the judged part is 0. At up to 0.6 from each of three judges the
        // middle total stays under 2, while the straightened dives pass 5.
        Assert.True(r[0] > 5 && r[2] > 5 && r[1] < 2, string.Join(",", r));
        Assert.Equal(RankText.Number(r.Max()), g.E.settings.GetString("record2"));
        // The plate and the score box above it both end on the best total, written as the lists write it.
        Assert.Equal(RankText.Number(r.Max()), g.E.Find("g_0/g_outcome/te_outcome_record").GetComponent<Text>().text);
        Assert.Equal(RankText.Number(r.Max()), g.Panel(0).te_score.text);
        Assert.Null(g.E.Find("g_0/g_waiting"));
        Assert.Equal(0, g.E.settings.GetInt("winner2"));
        Assert.Equal("end", g.Panel(0).phase);
        Assert.NotNull(g.E.Find("g_0/g_next"));
        Assert.Null(g.E.Find("g_0/g_buttons"));
        Assert.Contains("end", g.E.log.Lines());
        g.Panel(0).f_press_ready();
        g.Tick();
        Assert.Equal("result", g.E.activeSceneName);
    }

    [Fact]
    public void Two_players_dive_in_turn_zero_one_zero_one_zero_one()
    {
        using var g = new DivingGame(players: 2, seed: 6, before: DivingGame.FullFamily, tree: DivingGame.FullWorld);
        g.ToFirstDive();
        // Both have put their how-to cards away: the dives below are made by calls, which a card does not see.
        for (int q = 0; q < 2; q++) g.E.Find($"g_{q}/{c_howto.Card}")?.SetActive(false);
        var order = new List<int>();
        for (int k = 0; k < 6; k++)
        {
            // The turn is read before the dive, because FinishDive hands on and C.Turn may then
            // name the other player.
            int p = g.C.Turn;
            order.Add(p);
            Assert.Equal("Player" + (p + 1), g.E.Find("mte_player").GetComponent<TextMesh>().text);
            Assert.True(g.Man(p).gameObject.activeSelf);
            Assert.False(g.Man(1 - p).gameObject.activeSelf);
            Assert.Null(g.E.Find($"g_{1 - p}/g_buttons"));
            Assert.Equal("ready", g.Man(p).phase);
            Assert.Contains("wav/s_whistle", g.Clips(p));
            // Nothing dives on the other player's taps.
            g.Panel(1 - p).f_press_dash();
            // The tap on the waiting panel must leave that diver without a carrier, since a
            // carrier would mean he had jumped.
            Assert.Null(g.Man(1 - p).g_jumper);
            g.Tick();
            // The waiting half names the diver, through the dive and the judges; the diver's half does not.
            void Waiting()
            {
                Assert.Equal(new[] { "Kim", "Lee" }[p], g.E.Find($"g_{1 - p}/g_waiting/te_waiting_name")?.GetComponent<Text>().text);
                Assert.Null(g.E.Find($"g_{p}/g_waiting"));
            }
            Waiting();
            Assert.Equal("NOW DIVING", g.E.Find($"g_{1 - p}/g_waiting/te_waiting").GetComponent<Text>().text);
            g.Dive(taps: 15, straightenBelow: p == 0 ? 7 : null);
            Waiting();
            // The second judge is a point in the middle of the scoring, where the notice in the
            // other half must still stand.
            g.TickUntil(() => g.Panel(p).phase == "jury1", 400);
            Waiting();
            g.FinishDive(p);
        }
        Assert.Null(g.E.Find("g_0/g_waiting"));
        Assert.Null(g.E.Find("g_1/g_waiting"));
        Assert.Equal(new[] { 0, 1, 0, 1, 0, 1 }, order);
        Assert.Equal("end", g.C.phase);
        // Player 1 never straightens and scores only the spread, so player 0 wins. With two
        // players the winner is stored and the record text stays empty.
        Assert.Equal(0, g.E.settings.GetInt("winner0"));
        Assert.Equal("", g.E.settings.GetString("record0"));
        Assert.True(g.Man(0).gameObject.activeSelf && g.Man(1).gameObject.activeSelf);
        Assert.Equal("end", g.Man(0).phase);
    }

    [Theory]
    [InlineData(5.5f, 6f, 1)]
    [InlineData(6f, 6f, 0)]
    [InlineData(0f, 3f, 1)]
    [InlineData(0f, 0f, -1)]
    public void The_better_best_total_wins_a_tie_goes_to_player_zero_and_nothing_at_all_is_nobodys(float a, float b, int w)
    {
        using var g = new DivingGame(players: 2, seed: 1);
        g.ToFirstDive();
        // The totals go into different attempts, the second and the third, so the winner has to
        // come from the best of each row and not from one fixed attempt.
        g.C.fl_records[0][1] = a;
        g.C.fl_records[1][2] = b;
        g.C.f_end();
        Assert.Equal(w, g.E.settings.GetInt("winner0"));
        if (w == -1)
        {
            Assert.Equal("lose", g.E.Find("g_0/te_info").GetComponent<Text>().text);
            Assert.Equal("lose", g.E.Find("g_1/te_info").GetComponent<Text>().text);
            Assert.Contains("wav/s_no_0", g.Clips(0));
        }
    }

    [Fact]
    public void One_player_wins_even_with_nothing()
    {
        using var g = new DivingGame(seed: 1);
        g.ToFirstDive();
        // Ending at once leaves the totals at 0. Two players would get -1 for that, but a single
        // player is still the winner and his record is written as 0.
        g.C.f_end();
        Assert.Equal(0, g.E.settings.GetInt("winner0"));
        Assert.Equal("0", g.E.settings.GetString("record0"));
    }

    [Fact]
    public void A_dive_outside_both_lists_moves_on_by_itself()
    {
        using var g = new DivingGame(seed: 2, before: DivingGame.FullFamily, tree: DivingGame.FullWorld);
        g.ToFirstDive();
        g.WorldRead();
        // f_record stands in for the dive and the judges, so the hand-on starts from a known total
        // and frame.
        g.C.f_record(0, 12.5f);
        Assert.Equal("next", g.C.phase);
        Assert.Equal(11, g.Panel(0).in_rank_family);
        Assert.Equal(11, g.Panel(0).in_rank_world);
        // The hand-on lasts 51 frames: after fifty the event still waits, and one more opens the
        // second attempt.
        g.Ticks(50);
        Assert.Equal("next", g.C.phase);
        g.Tick();
        Assert.Equal("run", g.C.phase);
        Assert.Equal(1, g.C.Attempt(0));
    }

    [Fact]
    public void A_dive_in_only_one_list_waits_for_one_touch_and_shows_no_window()
    {
        // The family list is full and the world list is not, so 12.5 is ranked in the world list
        // alone.
        using var g = new DivingGame(seed: 2, before: DivingGame.FullFamily);
        g.ToFirstDive();
        g.WorldRead();
        g.C.f_record(0, 12.5f);
        Assert.Equal(11, g.Panel(0).in_rank_family);
        Assert.Equal(0, g.Panel(0).in_rank_world);
        Assert.Equal("tape", g.C.phase);
        Assert.Equal("check_rank_ready", g.Panel(0).phase);
        // A hundred frames are well past the 51 of an unranked hand-on, so the event is truly
        // waiting for the touch.
        g.Ticks(100);
        Assert.Equal("tape", g.C.phase);
        // A touch in the other half does nothing.
        g.Touch(1);
        Assert.Equal("tape", g.C.phase);
        g.Touch(0);
        Assert.Equal("next", g.C.phase);
        Assert.Null(g.E.Find("g_0/im_rank"));
    }

    [Fact]
    public void A_dive_in_both_lists_shows_the_family_then_the_world_window_one_touch_each_ten_frames_apart()
    {
        using var g = new DivingGame(seed: 2);
        g.ToFirstDive();
        g.WorldRead();
        g.C.f_record(0, 12.5f);
        var panel = g.Panel(0);
        Assert.Equal("check_rank_ready", panel.phase);
        Assert.Null(g.E.Find("g_0/im_rank"));
        g.Touch(0);
        Assert.Equal("check_rank_family", panel.phase);
        Assert.NotNull(g.E.Find("g_0/im_rank"));
        Assert.Equal("12.5", g.E.Find("g_0/im_rank/te_rec0").GetComponent<Text>().text);
        // The same touch reached the panel twice; the world window waits its ten frames.
        g.Touch(0);
        Assert.Equal("check_rank_family", panel.phase);
        // After these frames the wait is over, and the next touch goes on to the world list
        // instead of being dropped.
        g.Ticks(8);
        g.Touch(0);
        Assert.Equal("check_rank_world", panel.phase);
        Assert.Equal("tape", g.C.phase);
        g.Ticks(10);
        g.Touch(0);
        Assert.Equal("next", g.C.phase);
        Assert.Null(g.E.Find("g_0/im_rank"));
        Assert.Equal("ready", panel.phase);
        Assert.Contains("phase:check_rank_ready", g.E.log.Lines());
    }

    [Fact]
    public void The_rank_windows_open_only_for_the_diver_in_turn_and_only_while_he_is_not_spinning()
    {
        using var g = new DivingGame(players: 2, seed: 6);
        g.ToFirstDive();
        g.WorldRead();
        g.Panel(1).f_press_family_record();
        Assert.Null(g.E.Find("g_1/im_rank"));
        g.Panel(0).f_press_dash();
        // The first tap was the jump and this one starts the spin, so the window is asked for
        // while fl_speed is above 0 and must stay shut.
        g.Panel(0).f_press_dash();
        g.Panel(0).f_press_world_record();
        Assert.Null(g.E.Find("g_0/im_rank"));
        g.TickUntil(() => g.Man(0).fl_speed == 0, 60);
        g.Panel(0).f_press_world_record();
        Assert.NotNull(g.E.Find("g_0/im_rank"));
        // The window pauses the event phase but not the diver, unlike the back dialog, which stops
        // both.
        Assert.Equal("pause", g.C.phase);
        // The dive goes on behind the window.
        Assert.Equal("run", g.Man(0).phase);
        g.Panel(0).f_press_rank();
        Assert.Equal("run", g.C.phase);
    }

    [Fact]
    public void A_window_opened_during_a_dive_never_leaves_the_event_waiting_for_nothing()
    {
        // An unranked dive: the judges and the record go on behind the window, the hand-on takes it down.
        using var g = new DivingGame(seed: 6, before: DivingGame.FullFamily, tree: DivingGame.FullWorld);
        // Without spin taps the dive earns only the judges' spread. The two full lists refuse it
        // here, while the world list in the second half takes it.
        g.ToFirstDive();
        g.WorldRead();
        var panel = g.Panel(0);
        panel.f_press_family_record();
        Assert.Equal("pause", g.C.phase);
        g.Dive(taps: 0, straightenBelow: 7);
        // No one closes the window, so leaving the pause must come from the record of the dive
        // itself.
        g.TickUntil(() => g.C.phase != "pause", 400);
        Assert.Equal("next", g.C.phase);
        Assert.Null(g.E.Find("g_0/im_rank"));
        // The close key now finds no window, and a stray close changes nothing.
        g.E.input.Enqueue(new InputEvent(InputEventKind.KeyDown, Key.C));
        g.Tick();
        g.E.input.Enqueue(new InputEvent(InputEventKind.KeyUp, Key.C));
        panel.f_press_rank();
        Assert.Equal("next", g.C.phase);
        g.TickUntil(() => g.C.phase == "run", 60);
        Assert.Equal(1, g.C.Attempt(0));

        // A ranked dive: closing is ignored while the player steps through the lists; the touch moves on.
        using var h = new DivingGame(seed: 6, before: DivingGame.FullFamily);
        // Only the family list is full this time, so the dive ends in tape and a single touch is
        // enough to hand on.
        h.ToFirstDive();
        h.WorldRead();
        h.Panel(0).f_press_family_record();
        h.Dive(taps: 0, straightenBelow: 7);
        h.TickUntil(() => h.C.phase == "tape", 400);
        h.Panel(0).f_press_rank();
        Assert.Equal("tape", h.C.phase);
        h.Touch(0);
        Assert.Equal("next", h.C.phase);
        Assert.Null(h.E.Find("g_0/im_rank"));
    }

    [Fact]
    public void Closing_restores_only_a_pause_the_window_made()
    {
        using var g = new DivingGame(seed: 6);
        g.ToFirstDive();
        g.WorldRead();
        var panel = g.Panel(0);
        panel.f_press_world_record();
        Assert.Equal("pause", g.C.phase);
        // The event moved on behind the window (as the record of a dive does): closing leaves it there.
        g.C.phase = "tape";
        // Closing puts the phase back to run only if it still finds the pause; otherwise it would
        // undo the tape phase and the event would lose its place.
        panel.f_press_rank();
        Assert.Equal("tape", g.C.phase);
        g.C.phase = "run";
        panel.f_press_family_record();
        panel.f_press_rank();
        Assert.Equal("run", g.C.phase);
    }

    [Fact]
    public void The_back_dialog_freezes_a_dive_in_the_air_and_resumes_it_exactly()
    {
        // The same taps at the same moments of the dive, counted in frames in which the dive moved.
        (List<float> angles, float[] records) Play(bool pause)
        {
            // Both plays use the same seed and full lists, so the judges add the same spread and
            // the records can be compared exactly.
            using var g = new DivingGame(seed: 9, before: DivingGame.FullFamily, tree: DivingGame.FullWorld);
            g.ToFirstDive();
            var m = g.Man(0);
            var panel = g.Panel(0);
            panel.f_press_dash();
            var angles = new List<float>();
            int live = 0;
            float lastY = m.g_jumper.transform.position.Y;
            bool paused = false;
            while (m.phase != "enter" && angles.Count < 400)
            {
                // Taps are tied to live and not to ticks. The last falls at 33 and the entry tap
                // at 70, so the pause at 40 lies between them and does not shift any.
                if (live < 36 && live % 3 == 0) panel.f_press_dash();
                if (live == 70 && m.phase == "run") panel.f_press_act();
                if (pause && !paused && live == 40)
                {
                    paused = true;
                    g.Escape();
                    Assert.Equal("pause", g.C.phase);
                    Assert.Equal("pause", m.phase);
                    Assert.Equal("pause", panel.phase);
                    var at = m.g_jumper.transform.position;
                    float angle = m.fl_angle_x, speed = m.fl_speed;
                    // Taps and entry taps are sent through all sixty paused frames; had one got
                    // through, the angle, the speed or the final record would differ.
                    for (int i = 0; i < 60; i++) { panel.f_press_dash(); panel.f_press_act(); g.Tick(); }
                    Assert.Equal(at, m.g_jumper.transform.position);
                    Assert.Equal(angle, m.fl_angle_x);
                    Assert.Equal(speed, m.fl_speed);
                    Assert.Equal("pause", m.phase);
                    g.Escape();
                    Assert.Equal("run", g.C.phase);
                    Assert.Equal("run", m.phase);
                    Assert.Equal("ready", panel.phase);
                }
                else g.Tick();
                // The carrier is gone once the diver enters the water. The -99 then differs from
                // the last height, so that frame is counted too.
                float y = m.g_jumper?.transform.position.Y ?? -99;
                if (y != lastY) { live++; angles.Add(m.fl_angle_x); lastY = y; }
            }
            g.TickUntil(() => g.C.phase == "next", 400);
            return (angles, g.C.fl_records[0].ToArray());
        }
        var plain = Play(false);
        var paused = Play(true);
        // The angles are compared without a tolerance, so a single frame lost or added by the
        // pause makes the lists differ.
        Assert.Equal(plain.angles, paused.angles);
        Assert.Equal(plain.records, paused.records);
        Assert.True(plain.records[0] > 0);
    }

    [Fact]
    public void Developer_keys_set_the_dive_total_and_dash_only_for_the_diver_in_turn()
    {
        using var g = new DivingGame(players: 2, seed: 3, dev: true);
        g.ToFirstDive();
        // The developer keys arrive as typed text and not as key presses. The first sets the total
        // of the current dive to 4, and the second makes player 0 jump while player 1 stays on the
        // tower.
        g.E.input.Enqueue(new InputEvent(InputEventKind.Text, Text: "a"));
        g.Tick();
        Assert.Equal(4f, g.C.fl_records[0][0]);
        g.E.input.Enqueue(new InputEvent(InputEventKind.Text, Text: "."));
        g.Tick();
        Assert.Equal("run", g.Man(0).phase);
        Assert.Null(g.Man(1).g_jumper);
    }
}
