/*
 * Plays clay shooting headless and checks the value of a saucer over time, hits and misses, shot
 * effects, the timing of a whole round, pausing, the ending and the reuse of objects. Most tests
 * first call ToReady, which skips the intro; they then place saucers by hand without gravity and
 * move them between the zones, or let the launchers throw. Time is counted in ticks, and a shot
 * through Fire uses one tick itself, which the frame counts in the assertions include. Seeds are
 * fixed, so launcher timing repeats from run to run.
 */
using System.Numerics;
using Vantics.Engine;
using Vantics.Game;

namespace Vantics.Tests.Judged;

public class ClayTests
{
    /// <summary>
    /// Gives what both of a player's audio sources hold now, with an empty string for one that has
    /// no clip yet. Tests ask only whether a sound is among the two, as either source may have
    /// played it.
    /// </summary>
    static List<string> Clips(ClayGame g, int p) => new[] { g.E.Find($"audio{p}_0"), g.E.Find($"audio{p}_1") }.Select(o => o.GetComponent<AudioSource>().clip ?? "").ToList();

    /// <summary>
    /// Finds the score figures on show by their active text and returns the parent objects, which
    /// carry position and scale. Figures that are kept hidden for a later shot are left out by the
    /// isActiveAndEnabled check.
    /// </summary>
    static GameObject[] Labels(ClayGame g) => g.E.scene.AllComponents.OfType<TextMesh>().Where(t => t.isActiveAndEnabled && t.gameObject.transform.parent?.gameObject.name == "mte_score(Clone)").Select(t => t.gameObject.transform.parent.gameObject).ToArray();

    [Fact]
    public void A_saucer_in_a_zone_runs_down_from_50_to_20_and_is_back_at_50_on_the_other_side_once_it_leaves()
    {
        using var g = new ClayGame();
        g.ToReady();
        // The saucer hangs still where it is put, so it enters or leaves a zone only when the test
        // moves it.
        var s = g.Saucer(0, 0, ClayGame.InZone(0, 0));
        g.Tick();
        Assert.True(s.bo_target);
        Assert.Equal(50, s.in_score);
        Assert.Equal(0, s.in_rl);
        Assert.Equal(c_game6_saucer.FirstMark.Split('/')[^1] + "(Clone)", s.p_target.name);
        Assert.Same(s.transform, s.p_target.transform.parent);
        var values = new List<int>();
        // The first tick in the zone left the value at 50. Each later one takes 2 away: 48 after
        // one, 20 after fifteen, and ticks sixteen and seventeen stay at 20, the lowest value.
        for (int i = 0; i < 17; i++) { g.Tick(); values.Add(s.in_score); }
        Assert.Equal(Enumerable.Range(1, 15).Select(k => 50 - 2 * k).Concat(new[] { 20, 20 }), values);

        var mark = s.p_target;
        // The point between the zones lies in neither, so this is an exit. It must do everything
        // at once: switch to the other side, restore 50, set the bonus flag, hide the mark and
        // choose the later mark for the next zone.
        s.transform.position = ClayGame.Between(0);
        g.Tick();
        Assert.False(s.bo_target);
        Assert.True(s.bo_bonus);
        Assert.Equal(50, s.in_score);
        Assert.Equal(1, s.in_rl);
        Assert.False(mark.activeInHierarchy);
        Assert.Equal(c_game6_saucer.LaterMark, s.st_target);

        // Every exit flips the side again; the next zone shows the half-score mark.
        s.transform.position = ClayGame.InZone(0, 1);
        g.Tick();
        Assert.Equal(c_game6_saucer.LaterMark.Split('/')[^1] + "(Clone)", s.p_target.name);
        s.transform.position = ClayGame.Between(0);
        g.Tick();
        Assert.Equal(0, s.in_rl);
    }

    /// <summary>
    /// Points are 50 - 2 × frames, but at least 20, and half of that after an exit. So 1 frame
    /// gives 48, 40 frames still give 20, and 15 frames after an exit give 20 / 2 = 10.
    /// </summary>
    public static TheoryData<int, bool, int, bool> Hits => new()
    {
        // frames in the zone before the shot, left a zone before, points, shown in red
        { 0, false, 50, false },
        { 1, false, 48, false },
        { 15, false, 20, false },
        { 40, false, 20, false },
        { 0, true, 25, true },
        { 15, true, 10, true },
    };

    [Theory, MemberData(nameof(Hits))]
    public void A_hit_scores_the_saucers_value_and_half_of_it_in_red_after_a_first_exit(int frames, bool exited, int points, bool red)
    {
        using var g = new ClayGame();
        g.ToReady();
        // The saucer is always thrown as one from side 0, yet it takes its side from the zone it
        // is in. Starting on the right makes the one exit end on the left, so both kinds of case
        // can be shot with the same left button.
        var s = g.Saucer(0, 0, ClayGame.InZone(0, exited ? 1 : 0));
        g.Tick();
        if (exited)
        {
            // Out of the right zone it counts for the left; into the left zone.
            s.transform.position = ClayGame.Between(0);
            g.Tick();
            s.transform.position = ClayGame.InZone(0, 0);
            g.Tick();
        }
        Assert.Equal(0, s.in_rl);
        g.Ticks(frames);
        // The press comes at the start of the frame, before the saucer's value runs on. That is
        // why 0 frames of waiting score 50 and not 48.
        g.Fire(0, 0);
        Assert.Equal(points, g.Score(0));
        Assert.Equal(points.ToString(), g.Panel(0).te_score.text);
        Assert.True(s.gameObject.isDestroyed);
        var label = Assert.Single(Labels(g)).GetComponentInChildren<TextMesh>();
        Assert.Equal(points.ToString(), label.text);
        Assert.Equal(red, label.color == new Color(1, 0, 0, 1));
        Assert.Contains("wav/s_broken", Clips(g, 0));
        Assert.NotNull(g.E.Find("p_exp_parts(Clone)"));
        Assert.NotNull(g.E.Find("p_exp_circle(Clone)"));
        Assert.NotNull(g.E.Find("p_fire(Clone)"));
    }

    [Fact]
    public void Each_fire_button_hits_only_its_own_side_and_the_first_saucer_thrown_there_on_the_players_own_range()
    {
        using var g = new ClayGame(players: 2);
        g.ToReady();
        // The order of these calls is the order in the thrown list, and the first targeted saucer
        // of a side is the one that gets hit: left1 must go before left2.
        var left1 = g.Saucer(0, 0, ClayGame.InZone(0, 0));
        var left2 = g.Saucer(0, 0, ClayGame.InZone(0, 0) + new Vector3(1, 1, 0));
        var right = g.Saucer(0, 1, ClayGame.InZone(0, 1));
        // Player 1's saucer counts in player 1's list; one of player 1's range in player 0's list is never player 0's.
        var stray = g.Saucer(0, 0, ClayGame.InZone(1, 0));
        var other = g.Saucer(1, 0, ClayGame.InZone(1, 0));
        g.Tick();
        // The saucer's player comes from the range it flies on, not from the list it was added to.
        Assert.Equal(1, stray.in_p);
        g.Fire(0, 0);
        Assert.True(left1.gameObject.isDestroyed);
        Assert.False(left2.gameObject.isDestroyed);
        Assert.False(right.gameObject.isDestroyed);
        g.Fire(0, 0);
        Assert.True(left2.gameObject.isDestroyed);
        Assert.False(right.gameObject.isDestroyed);
        // No targeted saucer left on the left: a miss, though one is there on the right and on player 1's range.
        int before = g.Score(0);
        g.Fire(0, 0);
        // The two hits before have brought the score well above 20, so the whole cost shows and is
        // not cut short at 0.
        Assert.Equal(before - 20, g.Score(0));
        Assert.False(right.gameObject.isDestroyed);
        Assert.False(stray.gameObject.isDestroyed);
        Assert.False(other.gameObject.isDestroyed);
        g.Fire(0, 1);
        Assert.True(right.gameObject.isDestroyed);
        // Both shoot at once, each at their own range.
        g.Fire(1, 0);
        Assert.True(other.gameObject.isDestroyed);
        Assert.False(stray.gameObject.isDestroyed);
        Assert.True(g.Score(1) > 0);
    }

    [Fact]
    public void The_shooter_turns_25_degrees_to_the_side_he_fires_at_and_the_muzzle_points_up_the_range()
    {
        using var g = new ClayGame();
        g.ToReady();
        g.Tick();
        var muzzle = g.E.Find("fire0").transform;
        // Forward is mostly along Z, down the range, with a clear upward part.
        Assert.True(muzzle.forward.Z > 0.85f && muzzle.forward.Y > 0.2f, "muzzle " + muzzle.forward);
        foreach (var (side, x) in new[] { (0, -1), (1, 1) })
        {
            g.Fire(0, side);
            var f = g.Man(0).transform;
            // Side 0 gives 0 - 25 = -25 and side 1 gives 50 - 25 = 25 degrees from the facing yaw.
            // The body's yaw is checked in the frame of the shot, the muzzle's sideways direction
            // only 40 frames later.
            Assert.Equal(ClayRange.FacingYaw + side * 50 - 25, NormalizedYaw(f.eulerAngles.Y), 2);
            g.Ticks(40);
            Assert.Equal(x, Math.Sign(muzzle.forward.X));
        }
    }

    /// <summary>
    /// Brings an angle given as 0 to 360 into -180 to 180, so that a turn to the left compares as a
    /// negative number: 335 becomes -25.
    /// </summary>
    static float NormalizedYaw(float y) => y > 180 ? y - 360 : y;

    [Fact]
    public void The_metal_saucer_rings_and_scores_on_every_hit_in_a_zone_and_stays()
    {
        using var g = new ClayGame();
        g.ToReady();
        var s = g.Saucer(0, 1, ClayGame.InZone(0, 1));
        // Set by hand, since a saucer placed by the test is breakable and only the last launcher
        // throw of a round is metal.
        s.bo_breakable = false;
        g.Tick();
        g.Fire(0, 1);
        g.Fire(0, 1);
        g.Fire(0, 1);
        // 50, then 48 and 46 as its value runs on.
        Assert.Equal(50 + 48 + 46, g.Score(0));
        Assert.False(s.gameObject.isDestroyed);
        Assert.Contains("wav/hit_metal", Clips(g, 0));
        // Its half scores after a first exit are half its running value each time, not a half of a half.
        s.transform.position = ClayGame.Between(0);
        g.Tick();
        // Leaving the right zone made the saucer count for the left, so it has to be put in the
        // left zone and shot with the left button.
        s.transform.position = ClayGame.InZone(0, 0);
        g.Tick();
        int before = g.Score(0);
        g.Fire(0, 0);
        g.Fire(0, 0);
        Assert.Equal(before + 25 + 24, g.Score(0));
    }

    /// <summary>
    /// The cost stops at 0: 15 - 20 becomes 0, while 30 - 20 leaves 10. The shot follows the ready
    /// step at once, before any launcher has thrown, so there is nothing it could hit.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(15, 0)]
    [InlineData(30, 10)]
    public void A_miss_costs_20_never_below_0_and_shows_a_red_minus_20_over_the_shooter_for_30_frames(int start, int after)
    {
        using var g = new ClayGame();
        g.ToReady();
        g.C.in_scores[0] = start;
        g.Fire(0, 1);
        Assert.Equal(after, g.Score(0));
        Assert.Equal(after.ToString(), g.Panel(0).te_score.text);
        var label = Assert.Single(Labels(g));
        var tm = label.GetComponentInChildren<TextMesh>();
        Assert.Equal("-20", tm.text);
        Assert.Equal(new Color(1, 0, 0, 1), tm.color);
        var man = g.Man(0).transform.position;
        // The figure stands about 2.6 above the shooter's position, and may lie up to 0.19 off in
        // height and to the side.
        Assert.InRange(label.transform.position.Y - man.Y, 2.6f - 0.19f, 2.6f + 0.19f);
        Assert.InRange(label.transform.position.X - man.X, -0.19f, 0.19f);
        Assert.Equal(0.3f, label.transform.localScale.X, 3);
        // The shot's own frame and these 28 make 29, so the figure must still be there; the next
        // two carry it past its 30 frames.
        g.Ticks(28);
        Assert.True(label.activeInHierarchy);
        g.Ticks(2);
        // Gone from the screen; the figure is kept hidden for the next miss.
        Assert.False(label.activeInHierarchy);
    }

    /// <summary>
    /// Counts only active effects. Finished ones stay in the scene, hidden for reuse, and would
    /// otherwise be counted as on show.
    /// </summary>
    static int Shown(ClayGame g, string name) => g.E.scene.AllComponents.OfType<c_game6_effect>().Count(f => f.gameObject.activeInHierarchy && f.gameObject.name == name);

    [Fact]
    public void Shot_effects_come_back_for_every_volley_and_go_away_after_their_own_frames_without_more_objects_being_made()
    {
        using var g = new ClayGame();
        g.ToReady();
        var fx = g.Panel(0).Effects;
        // The launchers go on throwing: their saucers are taken away before each shot, so it meets only the test's own.
        void OnlyOwn(c_game6_saucer own)
        {
            // An entry is null once its saucer is out of play. Passing null as the one to keep
            // clears the whole range for a sure miss. The tick afterwards also lets the kept
            // saucer enter its zone at full value, so the hit that follows scores 50.
            foreach (var go in g.C.g_saucers[0]) if (go != null && go.GetComponent<c_game6_saucer>() != own) g.E.Destroy(go);
            g.Tick();
        }
        string[] paths = { "particle/fire/p_fire", "particle/exp_parts/p_exp_parts", "particle/exp_circle/p_exp_circle", "prefab/props/mte_score" };
        // Taken before the first shot and compared again after three volleys: equal counts mean
        // that the shots used only objects that were there from the start.
        var kept = paths.Select(fx.Count).ToArray();
        for (int volley = 0; volley < 3; volley++)
        {
            var s = g.Saucer(0, 0, ClayGame.InZone(0, 0));
            OnlyOwn(s);
            g.Fire(0, 0);
            Assert.True(s.gameObject.isDestroyed);
            Assert.Equal(1, Shown(g, "p_fire(Clone)"));
            Assert.Equal(1, Shown(g, "p_exp_parts(Clone)"));
            Assert.Equal(1, Shown(g, "p_exp_circle(Clone)"));
            var label = Assert.Single(Labels(g)).GetComponentInChildren<TextMesh>();
            Assert.Equal("50", label.text);
            // A hit figure after a miss figure is full size and yellow again.
            Assert.NotEqual(new Color(1, 0, 0, 1), label.color);
            Assert.Equal(1f, label.transform.parent.localScale.X, 3);
            var emitter = g.E.Find("p_exp_parts(Clone)").GetComponent<ParticleEmitter>();
            g.Tick();
            Assert.True(emitter.count > 0, "the burst throws its shards again");
            // The flash goes after 20 frames, the ring with its clip, shards and figure after 60.
            g.Ticks(20);
            // The shot's frame, one tick and these 20 make 22, past the 20 of the flash but short
            // of the 60 of the shards. The 40 that follow make 62, so the shards and the figure
            // must be gone as well.
            Assert.Equal(0, Shown(g, "p_fire(Clone)"));
            Assert.Equal(0, Shown(g, "p_exp_circle(Clone)"));
            Assert.Equal(1, Shown(g, "p_exp_parts(Clone)"));
            g.Ticks(40);
            Assert.Equal(0, Shown(g, "p_exp_parts(Clone)"));
            Assert.Empty(Labels(g));
            // A miss: the red figure, small, gone after 30 frames.
            OnlyOwn(null);
            g.Fire(0, 1);
            var miss = Assert.Single(Labels(g));
            Assert.Equal(0.3f, miss.transform.localScale.X, 3);
            g.Ticks(30);
            Assert.Empty(Labels(g));
            // Lets the other effects of the miss run out too, so the next volley counts only its
            // own.
            g.Ticks(30);
        }
        Assert.Equal(kept, paths.Select(fx.Count).ToArray());
    }

    [Fact]
    public void A_shot_before_the_ready_step_only_sounds()
    {
        using var g = new ClayGame();
        // Ten ticks without the click leave the intro running, so the shooters are not yet ready.
        g.Ticks(10);
        g.Fire(0, 0);
        Assert.Equal(0, g.Score(0));
        Assert.Contains("wav/s_fire_power1", Clips(g, 0));
        // The score alone proves little, as a miss at 0 also leaves 0. The missing flash and the
        // missing red figure show that the shot was not counted as a miss either.
        Assert.Null(g.E.Find("p_fire(Clone)"));
        Assert.Empty(Labels(g));
    }

    [Fact]
    public void Fifty_saucers_fly_on_both_ranges_at_the_same_moments_the_last_one_metal_then_the_end_and_the_family_window()
    {
        using var g = new ClayGame(players: 2, seed: 9);
        g.ToReady();
        // The loop's frames count from the one after the ready step.
        int ready = -1;
        var thrown = new List<(int frame, int side, int elevation)>();
        // Frames are numbered from 1 by the first tick of the loop. With ready at -1, the first
        // throw is due in frame 49, as 49 - (-1) = 50.
        int frame = 0, endFrame = -1, tapeFrame = -1;
        // The upper limit ends the loop if the round never reaches its last phase; the counts
        // below then fail and the test does not hang.
        while (g.C.phase != "tape" && frame < 5000)
        {
            // A throw adds one entry to each list and saucers out of play keep their place, so a
            // longer list after the tick means that a throw took place in this frame.
            int before = g.C.g_saucers[0].Count;
            g.Tick();
            frame++;
            var lists = g.C.g_saucers;
            Assert.Equal(lists[0].Count, lists[1].Count);
            if (lists[0].Count > before)
            {
                var a = lists[0][^1];
                var b = lists[1][^1];
                // The name is "saucer", then the player, then the side, so the last digit tells
                // which launcher threw: saucer01 came from the right one of player 0.
                int side = a.name.EndsWith("1") ? 1 : 0;
                Assert.Equal("saucer0" + side, a.name);
                Assert.Equal("saucer1" + side, b.name);
                var ea = g.C.Launcher(0, side).transform.eulerAngles;
                var eb = g.C.Launcher(1, side).transform.eulerAngles;
                // Both ranges get the same throw: equal launcher angles, and the same height apart
                // from the distance by which player 1's range lies lower.
                Assert.Equal(ea.Z, eb.Z, 3);
                Assert.Equal(a.transform.position.Y - ClayRange.RangeDrop, b.transform.position.Y, 2);
                thrown.Add((frame, side, (int)MathF.Round(ea.Z)));
                // Only the last is the blue metal saucer, on both ranges.
                foreach (var saucer in new[] { a, b })
                {
                    var mr = new List<MeshRenderer>();
                    saucer.GetComponentsInChildren(mr);
                    // The throw is already in the list at this point, so a count of 50 means the
                    // last one. It alone must be unbreakable and have the metal colour.
                    Assert.Equal(thrown.Count < 50, saucer.GetComponent<c_game6_saucer>().bo_breakable);
                    Assert.Equal(thrown.Count == 50, mr[0].color == c_game6.Metal);
                }
            }
            if (g.C.phase == "end" && endFrame < 0) endFrame = frame;
        }
        tapeFrame = frame;
        Assert.Equal(50, thrown.Count);
        // The tap that skips the intro counts down in its own frame: the first saucer flies 50 frames later.
        Assert.Equal(50, thrown[0].frame - ready);
        Assert.All(thrown.Take(49), t => Assert.InRange(t.elevation, 20, 44));
        Assert.Equal(45, thrown[49].elevation);
        Assert.Contains(thrown, t => t.side == 0);
        Assert.Contains(thrown, t => t.side == 1);
        // The pause between throws shrinks as the round goes on. For k = 1 it lies between 60 and
        // 79 frames, for k = 40 between 21 and 40, and from there on the upper limit stays at 40,
        // with 13 as the lower one for k = 48. The wait before the metal saucer is fixed and is
        // checked separately below.
        for (int k = 1; k <= 48; k++)
        {
            int gap = thrown[k].frame - thrown[k - 1].frame - 1;
            Assert.InRange(gap, Math.Max(10, 61 - k), k <= 40 ? 80 - k : 40);
        }
        // Differences of frame numbers include the frame of the event itself, so 101 means 100
        // frames between the last two throws, and 201 means 200 frames before each of the next two
        // phases.
        Assert.Equal(101, thrown[49].frame - thrown[48].frame);
        Assert.Equal(201, endFrame - thrown[49].frame);
        Assert.Equal(201, tapeFrame - endFrame);

        // Nobody shot: two scores of 0, the family window by itself with the not-ranked notice.
        Assert.Equal(-1, g.E.settings.GetInt("winner0"));
        for (int p = 0; p < 2; p++)
        {
            var panel = g.Panel(p);
            Assert.Equal("check_rank_family", panel.phase);
            Assert.True(panel.g_rank.activeSelf);
            Assert.True(panel.g_noranking.activeSelf);
            Assert.False(panel.gameObject.Find("g_buttons").activeSelf);
        }
    }

    /// <summary>
    /// A tie above 0 goes to player 0, but 0 against 0 has no winner and gives -1. A player alone
    /// wins with any score, even 0, and only then is the score stored as a record; with two players
    /// the record stays empty.
    /// </summary>
    public static TheoryData<int, int, int, int, string> Winners => new()
    {
        // players, score 0, score 1, winner, record
        { 2, 120, 80, 0, "" },
        { 2, 80, 120, 1, "" },
        { 2, 90, 90, 0, "" },
        { 2, 0, 0, -1, "" },
        { 1, 0, 0, 0, "0" },
        { 1, 345, 0, 0, "345" },
    };

    [Theory, MemberData(nameof(Winners))]
    public void The_end_decides_the_winner_and_a_one_player_match_stores_the_score(int players, int a, int b, int winner, string record)
    {
        using var g = new ClayGame(players: players, dev: true);
        g.ToReady();
        g.C.in_scores[0] = a;
        g.C.in_scores[1] = b;
        // With developer mode on, this typed letter ends the event, so the scores set above are
        // judged as they stand.
        g.E.input.Enqueue(new InputEvent(InputEventKind.Text, Text: "a"));
        g.Tick();
        Assert.Equal("end", g.C.phase);
        Assert.Equal(winner, g.E.settings.GetInt("winner0"));
        Assert.Equal(record, g.E.settings.GetString("record0"));
        for (int p = 0; p < players; p++) Assert.Equal("run", g.Man(p).phase);
        if (winner == -1)
        {
            // Without a winner both panels must say "lose", and the losing sound must be heard.
            Assert.Equal("lose", g.Panel(0).gameObject.Find("te_info").GetComponent<Text>().text);
            Assert.Equal("lose", g.Panel(1).gameObject.Find("te_info").GetComponent<Text>().text);
            Assert.Contains("wav/s_no_0", Clips(g, 0));
        }
        else Assert.Equal("win", g.Panel(winner).gameObject.Find("te_info").GetComponent<Text>().text);
    }

    [Fact]
    public void After_the_end_the_family_window_shows_by_itself_then_touches_step_to_the_world_window_and_the_next_event()
    {
        using var g = new ClayGame(dev: true);
        g.ToReady();
        g.C.in_scores[0] = 640;
        g.C.f_end();
        // 200 ticks still leave the end phase in place and the next one moves on, the same 201
        // frames as at the end of a full round.
        g.Ticks(200);
        Assert.Equal("end", g.C.phase);
        var panel = g.Panel(0);
        Assert.False(panel.g_rank.activeSelf);
        g.Tick();
        Assert.Equal("tape", g.C.phase);
        Assert.Equal("check_rank_family", panel.phase);
        Assert.True(panel.g_rank.activeSelf);
        Assert.False(panel.g_noranking.activeSelf);
        Assert.Equal(0, panel.in_rank_family);
        // The entry begins with the score, followed by a dash and further fields, so only the
        // first part is compared. Place 0 in the family list is the top one.
        Assert.Equal("640", g.E.settings.GetString("clayshooting_rank0").Split('-')[0]);
        // A touch at once changes nothing; one after the wait shows the world window.
        g.E.input.Enqueue(new InputEvent(InputEventKind.KeyDown, Key.S));
        g.Tick();
        g.E.input.Enqueue(new InputEvent(InputEventKind.KeyUp, Key.S));
        g.Tick();
        Assert.Equal("check_rank_family", panel.phase);
        // The touch before this came too soon after the window opened and was ignored. Ten more
        // ticks take the wait past its end, and the same touch then works.
        g.Ticks(10);
        g.E.input.Enqueue(new InputEvent(InputEventKind.KeyDown, Key.S));
        g.Tick();
        g.E.input.Enqueue(new InputEvent(InputEventKind.KeyUp, Key.S));
        g.Tick();
        Assert.Equal("check_rank_world", panel.phase);
        g.Ticks(10);
        g.E.input.Enqueue(new InputEvent(InputEventKind.KeyDown, Key.S));
        g.Tick();
        g.E.input.Enqueue(new InputEvent(InputEventKind.KeyUp, Key.S));
        g.Tick();
        // The second accepted touch closes the rank window and offers the next event, but the
        // panel's phase keeps its last value, so phase alone does not tell whether the window is
        // open.
        Assert.False(panel.g_rank.activeSelf);
        Assert.True(panel.g_next.activeSelf);
        Assert.Equal("check_rank_world", panel.phase);
        // A second end while the scores wait only restarts the wait.
        g.C.f_end();
        Assert.Equal("tape", g.C.phase);
    }

    [Fact]
    public void During_the_event_only_player_0_opens_rank_windows_the_throwing_stops_and_saucers_in_the_air_fly_on_and_can_be_shot()
    {
        using var g = new ClayGame(players: 2);
        g.ToReady();
        g.TickUntil(() => g.F.phase == "complite");
        // Waits for the first throw, so that a saucer is in the air when the window opens.
        g.TickUntil(() => g.C.g_saucers[0].Count == 1);
        var flying = g.C.g_saucers[0][0];
        // Player 1's press comes first, while nothing else is open, so the closed window can only
        // be due to which player asked.
        g.Panel(1).f_press_family_record();
        Assert.False(g.Panel(1).g_rank.activeSelf);
        g.Panel(0).f_press_family_record();
        Assert.True(g.Panel(0).g_rank.activeSelf);
        Assert.Equal("pause", g.C.phase);
        int countdown = g.C.Countdown;
        var at = flying.transform.position;
        g.Ticks(5);
        // The rank window stops the countdown to the next throw but not the saucer in flight,
        // unlike the back dialog, which holds both.
        Assert.Equal(countdown, g.C.Countdown);
        Assert.NotEqual(at, flying.transform.position);
        // Switching to the world list while the window is open keeps the Phase to go back to.
        g.Panel(0).f_press_world_record();
        g.Panel(0).f_press_rank();
        Assert.Equal("run", g.C.phase);
        Assert.False(g.Panel(0).g_rank.activeSelf);
        // Opens the world list first this time and then presses the family list twice. If a press
        // while paused stored "pause" as the phase to return to, closing would not bring back
        // "run".
        g.Panel(0).f_press_world_record();
        g.Panel(0).f_press_family_record();
        g.Panel(0).f_press_family_record();
        g.Panel(0).f_press_rank();
        Assert.Equal("run", g.C.phase);
    }

    [Fact]
    public void The_back_dialog_freezes_saucers_in_flight_and_the_throwing_and_resumes_them_exactly()
    {
        // Both games have the same seed and get the same ticks, so they stay identical until one
        // is paused. The other serves as the measure of what the pause changed.
        using var paused = new ClayGame(players: 2, seed: 12);
        using var plain = new ClayGame(players: 2, seed: 12);
        foreach (var g in new[] { paused, plain })
        {
            g.ToReady();
            // Two throws and 12 more frames put the pause in the middle of a flight, with a
            // countdown under way.
            g.TickUntil(() => g.C.g_saucers[0].Count == 2);
            g.Ticks(12);
        }
        // A saucer out of play leaves its place in the thrown list empty.
        string State(ClayGame g) => string.Join(";", g.C.g_saucers.SelectMany(l => l).Select(s =>
        {
            if (s == null) return "gone";
            var c = s.GetComponent<c_game6_saucer>();
            return $"{s.name}:{s.isDestroyed}:{s.transform.position}:{c?.in_score}:{c?.bo_target}:{c?.in_rl}";
        })) + $"|{g.C.phase}:{g.C.Countdown}:{g.C.g_saucers[0].Count}";
        Assert.Equal(State(plain), State(paused));

        paused.E.input.Enqueue(new InputEvent(InputEventKind.KeyDown, Key.Escape));
        paused.Tick();
        paused.E.input.Enqueue(new InputEvent(InputEventKind.KeyUp, Key.Escape));
        // Taken after the frame that opened the dialog, since that frame still moved the saucers.
        var frozen = State(paused);
        Assert.Equal("pause", paused.C.phase);
        paused.Ticks(90);
        // A fire key goes nowhere while the dialog is open.
        paused.E.input.Enqueue(new InputEvent(InputEventKind.KeyDown, Key.A));
        paused.Tick();
        paused.E.input.Enqueue(new InputEvent(InputEventKind.KeyUp, Key.A));
        paused.Tick();
        // The phase is made alike on both sides, so the comparison is of positions, values, zones,
        // the countdown and the number of throws.
        Assert.Equal(frozen.Replace("|run", "|pause"), State(paused).Replace("|run", "|pause"));
        Assert.Equal(0, paused.Score(0));
        paused.E.input.Enqueue(new InputEvent(InputEventKind.KeyDown, Key.Escape));
        paused.Tick();
        paused.E.input.Enqueue(new InputEvent(InputEventKind.KeyUp, Key.Escape));
        Assert.Equal("run", paused.C.phase);
        // The frame that opened the dialog still ran the event; the one that closed it runs it again.
        plain.Tick();
        Assert.Equal(State(plain), State(paused));
        // The 200 further frames contain new throws, so the launchers' random choices must also
        // continue as if there had been no pause.
        for (int i = 0; i < 200; i++) { paused.Tick(); plain.Tick(); }
        Assert.Equal(State(plain), State(paused));
    }

    [Fact]
    public void Player_1s_camera_goes_down_to_its_own_range_and_both_see_100_degrees_across()
    {
        using var g = new ClayGame(players: 2);
        // Read before the ready step, because that step is what moves the camera down by 100.
        var before = g.E.Find("point_cam1").transform.position;
        g.ToReady();
        Assert.Equal(before.Y - 100, g.E.Find("point_cam1").transform.position.Y, 3);
        Assert.Equal(0, g.Man(0).transform.position.Y, 3);
        Assert.Equal(-100, g.Man(1).transform.position.Y, 3);
        Assert.Equal("man0", g.Man(0).gameObject.name);
        Assert.Equal("man1", g.Man(1).gameObject.name);
        foreach (var cam in new[] { "cam0", "cam1" })
        {
            var c = g.E.Find(cam).GetComponent<Camera>();
            // The camera stores its vertical angle, and each player's view is 1280 by 360, so the
            // width follows from the tangent of the half angle times that ratio. About 37.1
            // degrees upright gives 100 across.
            float across = 2 * MathF.Atan(MathF.Tan(c.fieldOfView / 2 * MathX.Deg2Rad) * 1280f / 360f) * MathX.Rad2Deg;
            Assert.Equal(100, across, 1);
            // The camera script holds its own copy of the angle, and the two must agree.
            Assert.Equal(c.fieldOfView, g.E.Find(cam).GetComponent<c_cam>().fl_camfov);
        }
        Assert.Null(g.E.Find("mte_player0"));
        Assert.NotNull(g.E.Find("fire1"));
        Assert.NotNull(g.Man(1).transform.Find(AthleteAssets.HeadBonePath).Children[0].gameObject.Find("clay_ear(Clone)"));
    }

    [Fact]
    public void Developer_keys_fire_for_player_0_and_end_the_event()
    {
        using var g = new ClayGame(players: 2, dev: true);
        g.ToReady();
        g.C.in_scores[0] = 40;
        g.E.input.Enqueue(new InputEvent(InputEventKind.Text, Text: "/"));
        g.Tick();
        // No saucer is up yet, so each key is a miss for 20: 40 becomes 20 with the first and 0
        // with the second. Player 1 stays at 0.
        Assert.Equal(20, g.Score(0));
        g.E.input.Enqueue(new InputEvent(InputEventKind.Text, Text: "."));
        g.Tick();
        Assert.Equal(0, g.Score(0));
        Assert.Equal(0, g.Score(1));
    }

    /// <summary>
    /// Broken and fallen saucers are thrown again rather than built anew: a whole round of fifty throws on
    /// both ranges makes only the few that are in the air at once, and each comes back as a fresh one.
    /// </summary>
    [Fact]
    public void A_round_throws_its_fifty_saucers_again_and_again_from_a_few_objects_each_as_good_as_new()
    {
        using var g = new ClayGame(players: 2);
        g.ToReady();
        var seen = new HashSet<GameObject>();
        int rethrown = 0, frames = 0;
        // Covers the throws up to and including the metal one. The frame limit keeps a round that
        // never ends from hanging the test.
        while (g.C.phase is "run" or "lastsaucer" && frames++ < 6000)
        {
            int before = g.C.g_saucers[0].Count;
            // Player 0 shoots now and then, so saucers go out of play both ways.
            if (frames % 37 == 0) g.Panel(0).f_press_fire(frames / 37 % 2);
            g.Tick();
            var lists = g.C.g_saucers;
            if (lists[0].Count == before) continue;
            for (int p = 0; p < 2; p++)
            {
                var go = lists[p][^1];
                var s = go.GetComponent<c_game6_saucer>();
                // Add answers false for an object that was thrown before. Such a saucer must carry
                // nothing over from its last flight: full value, first mark, no zone, no bonus and
                // no mark attached.
                if (!seen.Add(go))
                {
                    rethrown++;
                    Assert.True(go.activeInHierarchy);
                    Assert.Equal(c_game6_saucer.FullScore, s.in_score);
                    Assert.Equal(c_game6_saucer.FirstMark, s.st_target);
                    Assert.False(s.bo_target || s.bo_bonus);
                    Assert.Null(s.p_target);
                    // Only the throw's own push moves it: it starts at the launcher.
                    Assert.True(Vector3.Distance(go.transform.position, g.C.Launcher(p, go.name.EndsWith('1') ? 1 : 0).transform.position) < 0.5f);
                }
                // Thrown once at a time: the list never holds the same object twice.
                Assert.Single(lists[p], x => ReferenceEquals(x, go));
            }
        }
        // Entries are kept after a saucer goes out of play, so each list ends with one for every
        // throw, although far fewer objects were made.
        Assert.Equal(c_game6.Saucers, g.C.g_saucers[0].Count);
        Assert.Equal(c_game6.Saucers, g.C.g_saucers[1].Count);
        // Each of the 100 throws either brings a new object or counts as rethrown, so the two
        // numbers add up to 100: fewer than 30 objects means more than 70 throws with a used one.
        Assert.True(rethrown > 50, $"{rethrown} of 100 throws reused a saucer");
        Assert.True(seen.Count < 30, $"{seen.Count} saucer objects made for 100 throws");
    }
}
