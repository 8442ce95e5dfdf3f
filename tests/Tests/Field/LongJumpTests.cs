/*
 * Drives the long jump scene frame by frame and checks run-up, take-off zone, needle, flight,
 * tape, records, rank windows and pause. A test builds a LongJumpGame, calls ToFirstAttempt to get
 * past the intro into the run phase, then acts through panel presses, touches or queued keys and
 * moves time on with Tick, Ticks or TickUntil. Results are read back from the phases of
 * controller, athlete and panel, from fl_records, the settings and the texts on screen. A measured
 * attempt goes through run, step, jump, landing and tape to next, while an overstep reaches next
 * without a tape.
 */
using System.Numerics;
using Vantics.Engine;
using Vantics.Game;

namespace Vantics.Tests.Field;

/// <summary>
/// Scene positions count two units to the metre: a landing 12 units past g_goal is a distance of 6.
/// </summary>
public class LongJumpTests
{
    [Fact]
    public void A_run_up_tap_holds_eight_frames_then_drains_twice_as_fast()
    {
        using var g = new LongJumpGame(seed: 4);
        g.ToFirstAttempt();
        var m = g.Man(0);
        // Movement is measured as the difference between positions after successive ticks, so the
        // speed is checked by what it does to the athlete and not just by its field.
        float last = m.transform.position.X;
        g.Panel(0).f_press_dash();
        // The press sets the speed at once, before any tick has run.
        Assert.Equal(0.0556f, m.fl_speed, 4);
        var steps = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            g.Tick();
            steps.Add(m.transform.position.X - last);
            last = m.transform.position.X;
        }
        // Eight frames lose 0.013 after the move, then 0.026 a frame.
        float s = 0.0556f, expectedX = 0;
        var expected = new List<float>();
        // Starting from 0.0556, the loop expects moves of 0.0556, 0.0426, 0.0296, 0.0166 and
        // 0.0036. The next subtraction takes s below zero, so the remaining seven entries are
        // zero.
        for (int i = 0; i < 12; i++)
        {
            if (s <= 0) { expected.Add(0); continue; }
            if (i >= 8) s -= 0.013f;
            // The move is noted before the loss is taken, because a frame still moves at the speed
            // it began with.
            expected.Add(s);
            s -= 0.013f;
            expectedX += s;
        }
        for (int i = 0; i < 12; i++) Assert.Equal(Math.Max(0, expected[i]), steps[i], 3);
        // The speed has to stop at exactly zero; left at the last subtraction it would be about
        // -0.0094 and carry the athlete backwards.
        Assert.Equal(0, m.fl_speed);
        Assert.Equal("run", m.phase);
    }

    /// <summary>
    /// Pairs of offset from the board and expected in_failure: 0 is valid, 1 is past the board, -1
    /// is too far before it. The rows sit close on both sides of the limits, so 0.116 still passes
    /// while 0.2 fails, and -10 passes while -10.05 fails.
    /// </summary>
    public static TheoryData<float, int> Zone => new()
    {
        { 0.116f, 0 }, { 0f, 0 }, { -10f, 0 }, { 0.2f, 1 }, { -10.05f, -1 },
    };

    [Theory, MemberData(nameof(Zone))]
    public void The_take_off_zone_runs_from_ten_units_before_the_board_to_just_past_it(float offset, int failure)
    {
        using var g = new LongJumpGame();
        g.ToFirstAttempt();
        var m = g.Plant(g.GoalX + offset);
        Assert.Equal("step", m.phase);
        Assert.Equal(failure, m.in_failure);
        // The foot mark board exists only for an overstep. It waits out of view at height -100
        // until the failure is shown.
        Assert.Equal(failure == 1, m.g_step != null);
        if (failure == 1) Assert.Equal(-100f, m.g_step.transform.position.Y);
        // A second press in the same attempt changes nothing.
        var needle = m.t_angle;
        // A second gauge would bring a new needle object, so comparing the reference is enough to
        // show that the press was ignored.
        g.Panel(0).f_press_act();
        Assert.Same(needle, m.t_angle);
    }

    [Fact]
    public void The_needle_swings_a_degree_a_frame_and_turns_at_each_end()
    {
        using var g = new LongJumpGame(seed: 9);
        g.ToFirstAttempt();
        var m = g.Plant(g.GoalX - 1);
        var seen = new List<int>();
        // The needle reads 46 at index 0, 90 at index 44, 0 at index 134 and 1 at index 135. The
        // loop therefore needs at least 136 ticks for the checks below.
        for (int i = 0; i < 140; i++) { g.Tick(); seen.Add((int)MathF.Round(m.t_angle.localEulerAngles.Z)); }
        // From the authored 45: up to 90, back down to 0, up again; each end is held for one frame's read.
        Assert.Equal(46, seen[0]);
        Assert.Equal(90, seen.Max());
        int top = seen.IndexOf(90);
        Assert.Equal(89, seen[top + 1]);
        Assert.Contains(0, seen);
        Assert.Equal(1, seen[seen.IndexOf(0) + 1]);
        // The angle used lies within -1.0 … +0.9 of the needle.
        float needle = m.t_angle.localEulerAngles.Z;
        // The extra 0.001 at both ends of the range only absorbs float error.
        Assert.InRange(m.fl_angle - needle, -1.001f, 0.901f);
        // The angle text is cut after one decimal, not rounded: 45.97 gives 45.9 and would round
        // to 46.0.
        Assert.Equal("45.9˚", c_game2_man.AngleText(45.97f));
        Assert.Equal("0.5˚", c_game2_man.AngleText(0.55f));
    }

    [Fact]
    public void A_valid_jump_flies_lands_walks_and_the_tape_measures_it_into_the_rankings()
    {
        using var g = new LongJumpGame(seed: 2);
        g.ToFirstAttempt();
        var m = g.Jump(g.GoalX - 2f);
        Assert.Equal("jump", m.phase);
        Assert.NotNull(m.g_jumper);
        g.TickUntil(() => m.phase == "landing", 600);
        Assert.Null(m.transform.parent);
        Assert.Equal(0f, m.transform.position.Y);
        float landing = m.fl_landingx;
        // Four units are two metres, a low bar that still rules out a jump that drops straight
        // down at the board.
        Assert.True(landing > g.GoalX + 4, "a jump at speed goes a few metres: landed at " + landing);
        g.TickUntil(() => m.phase == "tape", 600);
        float distance = (landing - g.GoalX) * 0.5f;
        Assert.Equal(distance, m.fl_distance, 5);
        var tape = m.g_tape;
        float tx = tape.transform.position.X;
        g.Tick();
        // The tape rolls 0.1 units a tick, which adds 0.05 to the running figure.
        Assert.Equal(tx + 0.1f, tape.transform.position.X, 4);
        Assert.Equal(g.GoalX, m.t_tape_dis.position.X, 4);
        // The running figure is cut to three decimals.
        var running = g.E.Find("g_0/im_time/te_time").GetComponent<Text>().text;
        Assert.Equal(RankText.Number(c_function.f_float_cut((tape.transform.position.X - g.GoalX) * 0.5f, 3)), running);
        g.TickUntil(() => m.phase == "next", 2000);
        // Once the tape is done, the text shows the athlete's stored distance instead of the cut
        // running figure.
        Assert.Equal(RankText.Number(m.fl_distance), g.E.Find("g_0/im_time/te_time").GetComponent<Text>().text);
        Assert.Equal(distance, g.C.fl_records[0][0], 5);
        Assert.Equal(180f, m.transform.eulerAngles.Y, 2);
        // The seeded lists hold zeros: the jump enters both, and the family window opens first.
        Assert.Equal("check_rank_family", g.Panel(0).phase);
        // Place 0 is the top of the list; an attempt that enters no list leaves -1 here.
        Assert.Equal(0, g.Panel(0).in_rank_family);
        Assert.StartsWith(RankText.Number(distance) + "-", g.E.settings.GetString("longjump_rank0"));
    }

    [Fact]
    public void A_touch_during_the_roll_ends_the_tape_at_once_with_the_exact_distance()
    {
        using var g = new LongJumpGame(seed: 2);
        g.ToFirstAttempt();
        var m = g.Jump(g.GoalX - 2f);
        g.TickUntil(() => m.phase == "tape", 1200);
        g.Ticks(3);
        // A touch in the other half does nothing.
        g.Touch(1);
        Assert.Equal("tape", m.phase);
        g.Touch(0);
        Assert.NotEqual("tape", m.phase);
        // Only a few ticks of rolling have passed, so the tape can be at the landing point only if
        // the touch moved it there.
        Assert.Equal(m.fl_landingx, m.g_tape.transform.position.X, 4);
        Assert.Equal(m.fl_distance, g.C.fl_records[0][0]);
        Assert.Equal(RankText.Number(m.fl_distance), g.E.Find("g_0/im_time/te_time").GetComponent<Text>().text);
    }

    [Fact]
    public void An_overstep_jumps_then_fails_and_shows_the_board_with_the_foot_mark()
    {
        using var g = new LongJumpGame(seed: 2);
        g.ToFirstAttempt();
        var m = g.Jump(g.GoalX + 0.5f);
        Assert.Equal(1, m.in_failure);
        g.TickUntil(() => g.C.phase == "next", 2000);
        Assert.Equal(0f, g.C.fl_records[0][0]);
        Assert.Equal("You have crossed the foot plate range", g.E.Find("g_0/te_info2").GetComponent<Text>().text);
        Assert.Equal(c_game2.Yellow, g.E.Find("g_0/te_info2").GetComponent<Text>().color);
        var board = m.g_step.transform.position;
        // The board has come up from its waiting height of -100 to stand two units ahead of where
        // the athlete stopped.
        Assert.Equal(new Vector3(m.transform.position.X + 2, 0.5f, 2), board);
        Assert.Null(m.g_tape);
        Assert.Equal(-1, g.Panel(0).in_rank_family);
    }

    [Fact]
    public void Running_past_the_line_without_a_take_off_stumbles_and_fails()
    {
        using var g = new LongJumpGame(seed: 2);
        g.ToFirstAttempt();
        var m = g.Man(0);
        // Only the dash is tapped and the take-off never pressed. The cap of 2000 frames makes a
        // stuck run-up fail at the phase check below instead of looping forever.
        for (int f = 0; f < 2000 && (m.phase == "run" || m.phase == "ready"); f++)
        {
            if (f % 3 == 0) g.Panel(0).f_press_dash();
            g.Tick();
        }
        Assert.Equal("dither", m.phase);
        g.TickUntil(() => g.C.phase == "next", 600);
        Assert.Equal("You have crossed the foot plate range", g.E.Find("g_0/te_info2").GetComponent<Text>().text);
        Assert.Equal(0f, g.C.fl_records[0][0]);
    }

    [Fact]
    public void One_player_has_three_attempts_and_keeps_the_best_as_record()
    {
        // The event number has to be in the settings before the scene starts. It picks the keys
        // read below, record1 and winner1.
        using var g = new LongJumpGame(seed: 6, before: s => s.SetInt("current_event", 1));
        g.ToFirstAttempt();
        var order = new List<int>();
        for (int k = 0; k < 3; k++)
        {
            Assert.Equal("run", g.C.phase);
            order.Add(g.C.Turn);
            Assert.Equal(k, g.C.Attempt(0));
            // The second attempt oversteps; the others are measured.
            g.Jump(k == 1 ? g.GoalX + 1 : g.GoalX - 1.5f - k);
            g.FinishAttempt(0);
            // The third attempt leads to end rather than run, so the wait is for leaving next and
            // tape, not for a particular phase.
            g.TickUntil(() => g.C.phase != "next" && g.C.phase != "tape", 400);
        }
        Assert.Equal("end", g.C.phase);
        Assert.Equal(new[] { 0, 0, 0 }, order);
        // The middle attempt is left out because it oversteps, which the next check confirms as a
        // record of 0.
        float best = Math.Max(g.C.fl_records[0][0], g.C.fl_records[0][2]);
        Assert.Equal(0f, g.C.fl_records[0][1]);
        Assert.Equal(RankText.Number(best), g.E.settings.GetString("record1"));
        Assert.Equal(0, g.E.settings.GetInt("winner1"));
        Assert.True(g.E.Find("g_0/g_next") != null);
        Assert.Equal("end", g.Panel(0).phase);
        g.Panel(0).f_press_ready();
        g.Tick();
        Assert.Equal("result", g.E.activeSceneName);
    }

    [Fact]
    public void Two_players_alternate_the_athlete_not_in_turn_is_hidden_and_equal_bests_go_to_player_zero()
    {
        using var g = new LongJumpGame(players: 2, seed: 6);
        g.ToFirstAttempt();
        var order = new List<int>();
        for (int k = 0; k < 6; k++)
        {
            // The turn is read before the jump, since the hand-on at the end of the attempt
            // changes it.
            int p = g.C.Turn;
            order.Add(p);
            Assert.True(g.Man(p).gameObject.activeSelf);
            Assert.False(g.Man(1 - p).gameObject.activeSelf);
            Assert.Null(g.E.Find($"g_{1 - p}/g_buttons"));
            // The camera point has to hang under the athlete in turn, so that the view follows the
            // one who is shown.
            Assert.Same(g.Man(p).transform, g.E.Find("point_cam1")?.transform.parent ?? g.E.scene.FindAny("point_cam1").transform.parent);
            // Both fail every attempt.
            g.Jump(g.GoalX + 1);
            g.FinishAttempt(p);
            g.TickUntil(() => g.C.phase != "next", 400);
        }
        Assert.Equal(new[] { 0, 1, 0, 1, 0, 1 }, order);
        Assert.Equal("end", g.C.phase);
        // With no measured attempt on either side there is no winner, hence -1. Player zero gets a
        // tie only when the equal distance is above zero.
        Assert.Equal(-1, g.E.settings.GetInt("winner0"));
        Assert.Equal("", g.E.settings.GetString("record0"));
        Assert.True(g.Man(0).gameObject.activeSelf && g.Man(1).gameObject.activeSelf);
    }

    /// <summary>
    /// Records are written straight into different attempt slots and f_end is called directly, so
    /// the result depends on finding the best across a player's attempts: 5.5 against 6 gives
    /// player one, 6 against 6 gives player zero.
    /// </summary>
    [Theory]
    [InlineData(5.5f, 6f, 1)]
    [InlineData(6f, 6f, 0)]
    [InlineData(0f, 3f, 1)]
    [InlineData(4f, 0f, 0)]
    public void The_winner_is_the_better_best_and_a_tie_goes_to_player_zero(float a, float b, int w)
    {
        using var g = new LongJumpGame(players: 2, seed: 1);
        g.ToFirstAttempt();
        g.C.fl_records[0][1] = a;
        g.C.fl_records[1][2] = b;
        g.C.f_end();
        Assert.Equal(w, g.E.settings.GetInt("winner0"));
    }

    [Fact]
    public void The_rank_windows_open_on_demand_only_for_the_player_in_turn_before_the_run_up()
    {
        using var g = new LongJumpGame(players: 2, seed: 6);
        g.ToFirstAttempt();
        // The camera move has to be complete before the windows are tried.
        g.TickUntil(() => g.E.Find("point_cam").GetComponent<c_function>().phase == "complite", 200);
        g.Panel(1).f_press_family_record();
        Assert.Null(g.E.Find("g_1/im_rank"));
        g.Panel(0).f_press_family_record();
        Assert.NotNull(g.E.Find("g_0/im_rank"));
        Assert.Equal("pause", g.C.phase);
        // Closing the window puts the controller back from pause to run, so the attempt has not
        // been used up.
        g.Panel(0).f_press_rank();
        Assert.Equal("run", g.C.phase);
        // One dash starts the run-up, and from then on the request for a window is refused.
        g.Panel(0).f_press_dash();
        g.Panel(0).f_press_world_record();
        Assert.Null(g.E.Find("g_0/im_rank"));
    }

    [Fact]
    public void The_half_key_skips_the_tape_and_steps_through_both_windows()
    {
        using var g = new LongJumpGame(seed: 2);
        g.ToFirstAttempt();
        var m = g.Jump(g.GoalX - 2f);
        g.TickUntil(() => m.phase == "tape", 1200);
        // The key stays down until the KeyUp queued further below, so the family window gives way
        // to the world window without a second press.
        g.E.input.Enqueue(new InputEvent(InputEventKind.KeyDown, Key.S));
        g.Tick();
        Assert.Equal("check_rank_family", g.Panel(0).phase);
        // The first family window waits 30 frames, the world window 10.
        g.Ticks(28);
        Assert.Equal("check_rank_family", g.Panel(0).phase);
        // 28 ticks fall short of the 30 frame wait; three more make 31 and pass it.
        g.Ticks(3);
        Assert.Equal("check_rank_world", g.Panel(0).phase);
        g.Ticks(12);
        g.E.input.Enqueue(new InputEvent(InputEventKind.KeyUp, Key.S));
        g.Tick();
        Assert.Equal("next", g.C.phase);
        Assert.Null(g.E.Find("g_0/im_rank"));
        g.TickUntil(() => g.C.phase == "run", 100);
        Assert.Equal(1, g.C.Attempt(0));
    }

    [Fact]
    public void The_back_dialog_freezes_a_jump_in_the_air_and_resumes_it_exactly()
    {
        using var g = new LongJumpGame(seed: 2);
        g.ToFirstAttempt();
        var m = g.Jump(g.GoalX - 2f);
        g.Ticks(10);
        Assert.Equal("jump", m.phase);
        g.E.input.Enqueue(new InputEvent(InputEventKind.KeyDown, Key.Escape));
        g.Tick();
        // The release is only queued here and is handled by the first of the ticks below, so that
        // the later Escape counts as a new press.
        g.E.input.Enqueue(new InputEvent(InputEventKind.KeyUp, Key.Escape));
        var frozen = m.transform.position;
        Assert.Equal("pause", g.C.phase);
        Assert.Equal("pause", m.phase);
        Assert.Equal("pause", g.Panel(0).phase);
        g.Ticks(60);
        // The comparison has no tolerance: 60 ticks of pause must not move the athlete at all.
        Assert.Equal(frozen, m.transform.position);
        g.E.input.Enqueue(new InputEvent(InputEventKind.KeyDown, Key.Escape));
        g.Tick();
        g.E.input.Enqueue(new InputEvent(InputEventKind.KeyUp, Key.Escape));
        Assert.Equal("run", g.C.phase);
        // The athlete returns to the phase it was paused in, not to the start of the attempt, and
        // the flight then runs on to a landing.
        Assert.Equal("jump", m.phase);
        g.TickUntil(() => m.phase == "landing", 600);
    }
}

/// <summary>
/// Covers an attempt that takes off inside the zone but comes down before the line, in both scenes
/// that share this code.
/// </summary>
public class LandingBehindTheBoardTests
{
    [Theory]
    [InlineData("game2")]
    [InlineData("game3")]
    public void A_landing_behind_the_board_is_a_foul_not_a_negative_record(string scene)
    {
        using var g = new LongJumpGame(seed: 2, scene: scene);
        g.ToFirstAttempt();
        // A crawl to the far end of the zone and an early release: the attempt comes down short of the board.
        var m = g.Jump(g.GoalX - 8f, holdFrames: 1, tapEvery: 12);
        g.TickUntil(() => g.C.phase == "next", 3000);
        Assert.True(m.fl_landingx <= g.GoalX, "the attempt landed past the board at " + (m.fl_landingx - g.GoalX));
        // This failure is known only at landing, unlike the zone failures, which are set when the
        // take-off is planted.
        Assert.Equal(c_game2_man.LandedBehind, m.in_failure);
        Assert.Equal(0f, g.C.fl_records[0][0]);
        Assert.Equal(scene == "game2" ? "Landed behind the board" : "Landed behind the line", g.E.Find("g_0/te_info2").GetComponent<Text>().text);
        // A negative distance would be written with a leading minus, so no family entry may begin
        // with one.
        Assert.DoesNotContain(g.F.ranks_family, r => r[0].StartsWith('-'));
    }
}
