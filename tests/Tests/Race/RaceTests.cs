/*
 * Checks the running race from the speed formula up to the scene change that follows it. A seeded
 * headless game is brought to the start signal, taps or key events are fed in, and frames are
 * ticked until a phase is reached. Results are then read from the scene objects, the stored
 * settings, the family ranking and the log. An athlete who has not finished holds the time 1000,
 * and the ranking score is 1000 minus the time, so a faster run scores higher. Index 2 is the
 * computer; 0 and 1 are the human players.
 */
using Vantics.Engine;
using Vantics.Game;

namespace Vantics.Tests.Race;

/// <summary>
/// Pins the formula apart from any scene, so a failure here explains failures in the race tests,
/// whose expected steps come from it.
/// </summary>
public class DashModelTests
{
    /// <summary>
    /// Speed rises ever more slowly with tempo: from 1 to 10 it gains 0.2385, from 50 to 100 just
    /// 0.0581. A tempo of 0 still gives 0.0029, and negative tempos give negative speeds. The value
    /// for 1, 0.0556, is the step a single tap produces in the next test.
    /// </summary>
    [Theory]
    [InlineData(1, 0.0556f)]
    [InlineData(10, 0.2941f)]
    [InlineData(20, 0.3931f)]
    [InlineData(50, 0.4979f)]
    [InlineData(100, 0.5560f)]
    [InlineData(0, 0.0029f)]
    [InlineData(-1, -0.0615f)]
    [InlineData(-4, -0.3827f)]
    public void The_dash_formula_gives_the_speed_of_a_tempo(int x, float expected)
        => Assert.Equal(expected, c_game0_man.DashSpeed(x, 68), 4);
}

public class RaceTests
{
    /// <summary>
    /// Eight frames at 0.0556 are the tap's own frame plus seven ticks. After that the step shrinks
    /// by 0.013 a frame: 0.0426, 0.0296, 0.0166, 0.0036, then 0.
    /// </summary>
    [Fact]
    public void A_single_tap_from_rest_runs_eight_frames_then_drains_to_a_stop()
    {
        using var g = new RaceGame(seed: 8);
        g.ToStartSignal();
        g.TickUntil(() => g.C.phase == "run");
        var man = g.C.Man(0);
        float x0 = man.transform.position.X;
        g.Tap(0);
        var steps = new List<float>();
        // Taken after the tap, so the distance covered in the tap's own frame stays out of the
        // steps and is checked separately.
        float last = man.transform.position.X;
        for (int i = 0; i < 14; i++)
        {
            g.Tick();
            steps.Add(man.transform.position.X - last);
            last = man.transform.position.X;
        }
        float[] expected = { 0.0556f, 0.0556f, 0.0556f, 0.0556f, 0.0556f, 0.0556f, 0.0556f, 0.0426f, 0.0296f, 0.0166f, 0.0036f, 0f, 0f };
        // The tap frame itself moves the runner once.
        Assert.Equal(0.0556f, man.transform.position.X - x0 - steps.Sum(), 3);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], steps[i], 3);
        // The tempo goes on falling below zero while the runner slows, so standing still does not
        // mean a tempo of 0.
        Assert.Equal(-4, man.x);
        var anim = man.GetComponent<Animation>();
        Assert.NotNull(anim);
        Assert.True(anim.IsPlaying("idle_breath"));
    }

    [Fact]
    public void A_fast_single_player_beats_the_computer_and_keeps_the_record()
    {
        using var g = new RaceGame(seed: 5);
        g.ToStartSignal();
        // The argument sets how a player taps: the smaller number is the faster runner, so 4 beats
        // the computer and 40 loses to it.
        g.Race(4);
        var c = g.C;
        float time = c.fl_records[0];
        Assert.InRange(time, 3f, 11f);
        Assert.Equal(RankText.Number(time), g.E.settings.GetString("record0"));
        Assert.Equal(0, g.E.settings.GetInt("winner0"));
        // The race ended before the computer reached the line, so its slot keeps the unfinished
        // value.
        Assert.Equal(1000f, c.fl_records[2]);
        // Place 0 is the top row of the family list; a runner who does not get in has 11.
        Assert.Equal(0, g.Panel(0).in_rank_family);
        // A time of 8.5 would be listed as 991.5.
        Assert.Equal(RankText.Number(1000.0 - time), g.F.ranks_family[0][0]);
        Assert.Contains("f_end() excute", g.E.log.Lines());
        // The clock froze at the finish time.
        Assert.Equal(c_function.f_passtime(time), g.E.Find("g_0/im_time/te_time").GetComponent<Text>().text);
    }

    [Fact]
    public void A_slow_single_player_is_stopped_when_the_computer_finishes_and_loses()
    {
        // With one player the race is over as soon as the computer finishes; the human's time
        // stays at 1000, which is stored as "1000" and scores 0.
        using var g = new RaceGame(seed: 6);
        g.ToStartSignal();
        g.Race(40);
        Assert.Equal("1000", g.E.settings.GetString("record0"));
        // A winner of -1 stands for the computer.
        Assert.Equal(-1, g.E.settings.GetInt("winner0"));
        Assert.Equal(11, g.Panel(0).in_rank_family);
        Assert.InRange(g.C.fl_records[2], 10.5f, 11.5f);
        Assert.All(g.F.ranks_family, r => Assert.Equal("0", r[0]));
    }

    [Fact]
    public void Two_players_one_faster_and_one_slower_than_the_computer()
    {
        using var g = new RaceGame(players: 2, seed: 7);
        g.ToStartSignal();
        g.Race(40, 4);
        Assert.Equal(1, g.E.settings.GetInt("winner0"));
        // With two players record0 stays empty here, whereas a lone player who fails to finish
        // gets "1000".
        Assert.Equal("", g.E.settings.GetString("record0"));
        Assert.Equal(1000f, g.C.fl_records[0]);
        Assert.True(g.C.fl_records[1] < g.C.fl_records[2]);
        Assert.Equal("win", g.E.Find("g_1/te_info").GetComponent<Text>().text);
        Assert.Equal("lose", g.E.Find("g_0/te_info").GetComponent<Text>().text);
        Assert.Equal(0, g.Panel(1).in_rank_family);
        Assert.Equal(11, g.Panel(0).in_rank_family);
        // The winner's fresh entry heads the family list with player 1's mark until the list is written.
        Assert.Equal("1player\u2194", g.F.ranks_family[0][2]);
    }

    /// <summary>
    /// Equal times need a fixed order: player 0 is the winner and player 1 is told "lose", although
    /// both beat the computer and both enter the family list.
    /// </summary>
    [Fact]
    public void Two_players_who_touch_the_line_in_the_same_frame_tie_and_player_0_wins()
    {
        using var g = new RaceGame(players: 2, seed: 7);
        g.ToStartSignal();
        g.Race(4, 4);
        Assert.Equal(g.C.fl_records[0], g.C.fl_records[1]);
        Assert.True(g.C.fl_records[0] < g.C.fl_records[2]);
        Assert.Equal(0, g.E.settings.GetInt("winner0"));
        Assert.Equal("win", g.E.Find("g_0/te_info").GetComponent<Text>().text);
        Assert.Equal("lose", g.E.Find("g_1/te_info").GetComponent<Text>().text);
        // Both entered the family list with the same value.
        Assert.Equal(g.F.ranks_family[0][0], g.F.ranks_family[1][0]);
    }

    [Fact]
    public void A_tap_before_the_gun_is_a_false_start_and_the_race_restarts()
    {
        using var g = new RaceGame(players: 2, seed: 9);
        g.ToStartSignal();
        // Hold the signal back so that the "bang" window is sure to come.
        g.E.Find("g_0/im_bang").GetComponent<c_bang>().in_n = g.E.Find("g_1/im_bang").GetComponent<c_bang>().in_n = 5000;
        g.TickUntil(() => g.C.phase == "bang", 200);
        // Read before the tap, so the later comparison shows that the runner was put back on the
        // line.
        float startX = g.C.Man(1).transform.position.X;
        // Tap advances a frame, which is the first of the 200 waiting frames. That leaves 199
        // here, where the swim test, which presses between frames, needs 200.
        g.Tap(1);
        Assert.Equal("falsestart", g.C.phase);
        Assert.Equal("False Start", g.E.Find("g_1/te_info").GetComponent<Text>().text);
        Assert.NotEqual("False Start", g.E.Find("g_0/te_info").GetComponent<Text>().text);
        // Both signals stop counting: 10000 frames is beyond any race (this frame may already have counted one).
        Assert.InRange(g.E.Find("g_0/im_bang").GetComponent<c_bang>().in_n, 9999, 10000);
        // 200 frames of waiting counted from the tap's own frame, then a new ready step.
        g.Ticks(199);
        Assert.Equal("falsestart", g.C.phase);
        g.Tick();
        Assert.Equal("gun", g.C.phase);
        Assert.Equal(startX, g.C.Man(1).transform.position.X);
        Assert.InRange(g.E.Find("g_0/im_bang").GetComponent<c_bang>().in_n, 99, 299);
    }

    /// <summary>
    /// In "gun" a tap neither counts towards the tempo nor causes a false start; the false start
    /// belongs to the "bang" phase.
    /// </summary>
    [Fact]
    public void Taps_during_the_countdown_are_ignored()
    {
        using var g = new RaceGame(seed: 10);
        g.ToStartSignal();
        g.Tap(0);
        Assert.Equal("gun", g.C.phase);
        Assert.Equal(0, g.C.Man(0).x);
    }

    [Fact]
    public void The_test_key_a_ends_with_fixed_times_only_in_developer_mode()
    {
        // The key sets a time of 14, which the family list shows as 1000 - 14 = 986.
        using var g = new RaceGame(dev: true);
        g.E.input.Enqueue(new InputEvent(InputEventKind.Text, Text: "a"));
        g.Tick();
        Assert.Equal("end", g.C.phase);
        Assert.Equal("14", g.E.settings.GetString("record0"));
        Assert.Equal("986", g.F.ranks_family[0][0]);
        // The same key in a game without developer mode must leave the race going.
        using var off = new RaceGame(dev: false);
        off.E.input.Enqueue(new InputEvent(InputEventKind.Text, Text: "a"));
        off.Tick();
        Assert.NotEqual("end", off.C.phase);
    }

    [Fact]
    public void After_the_race_the_half_key_steps_through_the_windows_and_ready_moves_on()
    {
        // The setting is written before the scene loads; it names the scene that has to be active
        // at the end of the test.
        using var g = new RaceGame(seed: 5, before: s => s.SetString("game1", "game3"));
        g.ToStartSignal();
        g.Race(4);
        // The photo finish comes between the race and the result windows, so the key steps below
        // would not line up without passing it first.
        Vantics.Tests.Replay.PhotoFinishSteps.PassPhotoFinish(g.E, g.Tick);
        var panel = g.Panel(0);
        // The key is pressed once and stays down: the family window shows after one frame, the
        // world window after twelve more, and the release comes another twelve later.
        g.E.input.Enqueue(new InputEvent(InputEventKind.KeyDown, Key.S));
        g.Ticks(1);
        Assert.Equal("check_rank_family", panel.phase);
        Assert.True(g.E.Find("g_0/im_rank") != null);
        g.Ticks(12);
        Assert.Equal("check_rank_world", panel.phase);
        g.Ticks(12);
        g.E.input.Enqueue(new InputEvent(InputEventKind.KeyUp, Key.S));
        g.Tick();
        Assert.NotNull(g.E.Find("g_0/g_next"));
        Assert.Null(g.E.Find("g_0/im_rank"));
        // The family list was written once with the nickname.
        Assert.StartsWith(RankText.Number(1000.0 - g.C.fl_records[0]) + "-20261223-Kim", g.E.settings.GetString("100m_rank0"));
        // With the windows gone, a new press means ready and loads the next scene, which takes two
        // frames.
        g.E.input.Enqueue(new InputEvent(InputEventKind.KeyDown, Key.S));
        g.Tick();
        g.Tick();
        Assert.Equal("game3", g.E.activeSceneName);
        Assert.Equal(1, g.E.settings.GetInt("current_event"));
    }

    /// <summary>
    /// Scene, panel and athletes each keep a phase of their own, so each must remember what it was
    /// doing and return to it: "gun" for the scene, "ready" for the other two.
    /// </summary>
    [Fact]
    public void The_back_dialog_freezes_the_race_and_resumes_it_exactly()
    {
        using var g = new RaceGame(players: 2, seed: 12);
        g.ToStartSignal();
        var bang = g.E.Find("g_0/im_bang").GetComponent<c_bang>();
        g.E.input.Enqueue(new InputEvent(InputEventKind.KeyDown, Key.Escape));
        g.Tick();
        g.E.input.Enqueue(new InputEvent(InputEventKind.KeyUp, Key.Escape));
        // Read once the pause is in force; fifty further frames must leave the count where it is.
        int before = bang.in_n;
        Assert.Equal(0f, g.E.time.timeScale);
        Assert.Equal("pause", g.C.phase);
        Assert.Equal("pause", g.Panel(0).phase);
        Assert.Equal("pause", g.C.Man(2).phase);
        g.Ticks(50);
        Assert.Equal(before, bang.in_n);
        g.E.input.Enqueue(new InputEvent(InputEventKind.KeyDown, Key.Escape));
        g.Tick();
        Assert.Equal(1f, g.E.time.timeScale);
        Assert.Equal("gun", g.C.phase);
        Assert.Equal("ready", g.Panel(0).phase);
        Assert.Equal("ready", g.C.Man(2).phase);
    }

    /// <summary>
    /// Each sequence closes whatever it opened, so the scene must be back in "gun" at the end. In
    /// the last one J closes player 1's window while player 0's is still open, and the race stays
    /// paused until C. Pressing Z twice leaves the window open.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { Key.Z, Key.X, Key.C })]
    [InlineData(1, new[] { Key.Z, Key.Z, Key.C })]
    [InlineData(1, new[] { Key.X, Key.Z, Key.X, Key.C })]
    [InlineData(2, new[] { Key.Z, Key.X, Key.K, Key.C, Key.J })]
    [InlineData(2, new[] { Key.K, Key.Z, Key.L, Key.J, Key.Z, Key.C })]
    public void Opening_a_rank_window_over_an_open_one_switches_the_list_and_closing_resumes(int players, Key[] keys)
    {
        using var g = new RaceGame(players: players, seed: 12);
        g.ToStartSignal();
        // The world list must have been read first, or its window would refuse to open.
        Assert.Equal("complite", g.F.phase);
        // The test's own record of which player's window should be showing; the race is paused
        // while either is.
        var open = new bool[2];
        foreach (var k in keys)
        {
            g.E.input.Enqueue(new InputEvent(InputEventKind.KeyDown, k));
            g.Tick();
            g.E.input.Enqueue(new InputEvent(InputEventKind.KeyUp, k));
            g.Tick();
            // Z / X open player 0's window and C closes it; K / L and J are player 1's.
            if (k is Key.Z or Key.X) open[0] = true;
            if (k is Key.K or Key.L) open[1] = true;
            if (k == Key.C) open[0] = false;
            if (k == Key.J) open[1] = false;
            Assert.Equal(open[0] || open[1] ? "pause" : "gun", g.C.phase);
        }
        Assert.Equal("gun", g.C.phase);
        Assert.Null(g.E.Find("g_0/im_rank"));
        // Proves that the countdown really goes on after the windows, beyond the phase name being
        // right.
        g.TickUntil(() => g.C.phase == "run", 400);
    }

    [Fact]
    public void The_start_signal_shakes_the_camera_of_its_own_panel()
    {
        using var g = new RaceGame(players: 2, seed: 12);
        g.ToStartSignal();
        var fov0 = g.E.Find("cam0").GetComponent<Camera>();
        var fov1 = g.E.Find("cam1").GetComponent<Camera>();
        float rest0 = fov0.fieldOfView, rest1 = fov1.fieldOfView;
        // Only player 1's signal fires: player 0's waits on.
        g.E.Find("g_0/im_bang").GetComponent<c_bang>().in_n = 10000;
        g.E.Find("g_1/im_bang").GetComponent<c_bang>().in_n = 1;
        // The first tick fires the signal; the field of view is compared after a second one.
        g.Tick();
        g.Tick();
        Assert.NotEqual(rest1, fov1.fieldOfView);
        Assert.Equal(rest0, fov0.fieldOfView);
    }

    /// <summary>
    /// The one-player rows pass 0 for the absent player 1. If that slot were compared, it would be
    /// the fastest time and win, so these rows also check that it is left out.
    /// </summary>
    [Theory]
    [InlineData(1, 12f, 0f, 12f, 0)]      // equal to the computer: the human wins
    [InlineData(1, 12.001f, 0f, 12f, -1)] // a thousandth slower: the computer wins
    [InlineData(2, 11f, 11f, 12f, 0)]     // two humans tied ahead of the computer: player 0
    [InlineData(2, 13f, 11f, 12f, 1)]
    [InlineData(2, 13f, 13f, 12f, -1)]
    public void The_winner_is_the_fastest_human_unless_the_computer_was_faster(int players, float t0, float t1, float computer, int winner)
    {
        using var g = new RaceGame(players: players, seed: 12);
        g.ToStartSignal();
        g.C.fl_records[0] = t0;
        g.C.fl_records[1] = t1;
        g.C.fl_records[2] = computer;
        // Called directly, so the three times set above decide the result without a race being
        // run.
        g.C.f_end();
        Assert.Equal(winner, g.E.settings.GetInt("winner0"));
    }

    [Fact]
    public void Player_1s_position_strip_runs_mirrored_from_the_right()
    {
        using var g = new RaceGame(players: 2, seed: 12);
        g.ToStartSignal();
        g.TickUntil(() => g.C.phase == "run");
        for (int f = 0; f < 240; f++)
        {
            if (f % 4 == 0) { g.Tap(0); g.Tap(1); }
            else g.Tick();
        }
        // The screen width converted to canvas units, which the strip positions are measured in.
        float width = g.E.input.screenWidth / Vantics.Engine.RectTransform.CanvasScale(g.E.input.screenWidth, g.E.input.screenHeight);
        // Both strips show all three athletes. Each pair of positions must add up to the canvas
        // width, and the first check makes sure the marker has left its starting place.
        for (int k = 0; k < 3; k++)
        {
            float x0 = g.E.Find($"g_0/g_showplayer/im_pos{k}").transform.localPosition.X;
            float x1 = g.E.Find($"g_1/g_showplayer/im_pos{k}").transform.localPosition.X;
            Assert.True(x0 > 5.4f + 1, $"athlete {k} has not moved on player 0's strip ({x0})");
            Assert.Equal(width - x0, x1, 2);
        }
    }

    /// <summary>
    /// The computer's country is drawn at random, so one seed could avoid a clash by luck; twenty
    /// make that unlikely.
    /// </summary>
    public static TheoryData<int> Seeds => new() { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19 };

    [Theory, MemberData(nameof(Seeds))]
    public void The_computer_wears_a_country_neither_player_chose(int seed)
    {
        using var g = new RaceGame(players: 2, seed: seed);
        g.Ticks(2);
        // The head model hangs under the head bone as its first child, and its name tells the
        // country. The names refused below belong to the two players' countries.
        var head = g.C.g_man[2].transform.Find("bones01/bones19/bones33/bones34/bones18/head_bone").GetChild(0).name;
        Assert.DoesNotContain("head1", head);
        Assert.DoesNotContain("head4", head);
    }

    [Fact]
    public void The_world_window_stays_shut_until_the_world_list_has_been_read()
    {
        using var g = new RaceGame(seed: 12);
        // Frames that do not hand the tree's answers over: the world list is still being read.
        g.E.Tick();
        g.E.Tick();
        Assert.NotEqual("complite", g.F.phase);
        var panel = g.Panel(0);
        // A refused press must not pause the race either, so the phase is kept for comparison.
        string before = g.C.phase;
        panel.f_press_world_record();
        Assert.False(panel.g_rank.activeSelf);
        Assert.Equal(before, g.C.phase);
        // The family list is on the device: its window opens at once.
        panel.f_press_family_record();
        Assert.True(panel.g_rank.activeSelf);
        // Closes the window again, so that the later world press starts from a closed one.
        panel.f_press_rank();
        Assert.False(panel.g_rank.activeSelf);
        g.TickUntil(() => g.F.phase == "complite", 200);
        panel.f_press_world_record();
        Assert.True(panel.g_rank.activeSelf);
        Assert.Equal("pause", g.C.phase);
    }

    /// <summary>
    /// Player 1's panel and marker are taken out of the scene, not just hidden, and a cover fills
    /// the free half. The running race has no use for the act button, which the swim uses for
    /// breathing.
    /// </summary>
    [Fact]
    public void One_player_layout_removes_the_second_panel_and_shows_the_cover()
    {
        using var g = new RaceGame(players: 1);
        g.Ticks(2);
        Assert.Null(g.E.Find("g_1"));
        Assert.Null(g.E.Find("g_0/g_showplayer/im_pos1"));
        Assert.NotNull(g.E.Find("g_2pblack"));
        Assert.Null(g.E.Find("g_0/g_buttons/bu_act"));
        Assert.Equal("Run", g.E.Find("g_0/g_buttons/bu_dash0").GetComponentInChildren<Text>().text);
    }
}
