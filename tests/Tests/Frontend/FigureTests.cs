/*
 * Checks the two figures a player's end panel shows, at three levels: EventFigures alone, fed with
 * made-up times; whole events played by simulated input; and a recorded event played again. The
 * engine tests drive a game to its end and then read label and value pairs off the panel with
 * Lines, which fails when the panel is missing. The replay test polls with Shown instead, because
 * it must bear frames that have no panel yet. Expected values come from counting frames, 60 to the
 * second, so the frame on which a key goes down decides the result.
 */
using Vantics.Engine;
using Vantics.Engine.Replay;
using Vantics.Game;
using Vantics.Game.Replay;
using Vantics.Tests.Field;
using Vantics.Tests.Judged;
using Vantics.Tests.Race;
using Vantics.Tests.Replay;

namespace Vantics.Tests.Frontend;

/// <summary>What the end panels tell beyond the record: the tracker's arithmetic, and each event's figures as the game counted them.</summary>
public class FigureTests
{
    /// <summary>
    /// An uneven start time far from zero: a figure taken from the clock itself instead of the time
    /// since the gun would come out wrong, and the rounding has to survive fractions that are not
    /// exact.
    /// </summary>
    const double Session = 4321.2345;
    static double At(int frame) => Session + frame / 60.0;

    /// <summary>Taps at these frames after a gun at frame 0: the reaction in milliseconds and the best rate in tenths.</summary>
    public static TheoryData<string, int[], int, int> TapCases() => new()
    {
        { "every 4 frames from frame 10", Every(10, 4, 45), 167, 150 },
        { "the assist's pace", Every(8, 8, 20), 133, 75 },
        // 24 a second on average; the best alignment of a second's taps begins and ends on the quicker step.
        { "2 and 3 frames by turns", Alternating(6, 2, 3, 50), 100, 244 },
        { "two taps a frame apart and no more", new[] { 30, 31 }, 500, -1 },
        { "a quick burst, a rest, then steady tapping", Every(5, 3, 5).Concat(Every(200, 5, 30)).ToArray(), 83, 120 },
        { "one tap a second", Every(60, 60, 5), 1000, 10 },
        { "slower than a tap a second", Every(60, 70, 5), 1000, -1 },
        { "both keys every frame", Enumerable.Range(1, 120).SelectMany(f => new[] { f, f }).ToArray(), 17, 1200 },
    };

    /// <summary>
    /// Gives n frames starting at from: Every(10, 4, 45) is 10, 14, 18 and so on. Its first tap is
    /// 10 / 60 s after the gun, 167 ms, and its rate 60 / 4 = 15 a second, 150 in tenths.
    /// </summary>
    static int[] Every(int from, int step, int n) => Enumerable.Range(0, n).Select(k => from + k * step).ToArray();
    static int[] Alternating(int from, int a, int b, int n)
    {
        var f = new int[n];
        f[0] = from;
        // Odd steps add a and even ones b, so Alternating(6, 2, 3, 50) runs 6, 8, 11, 13, 16.
        for (int k = 1; k < n; k++) f[k] = f[k - 1] + (k % 2 == 1 ? a : b);
        return f;
    }

    [Theory, MemberData(nameof(TapCases))]
    public void The_reaction_is_the_first_tap_after_the_gun_and_the_rate_the_best_second_of_taps(string _, int[] frames, int reactionMs, int rateTenths)
    {
        var f = new EventFigures(EventFigures.Kind.Race);
        // A tap before the gun must count for nothing; taken as the reaction it would hide the
        // first real tap.
        f.Tap(0, At(-5));
        f.Gun(At(0));
        foreach (var t in frames) f.Tap(0, At(t));
        Assert.Equal(reactionMs, f.ReactionMs(0));
        Assert.Equal(rateTenths, f.TapRateTenths(0));
        // Player 1 has not tapped, and -1 stands for "no figure", which also shows that the
        // players are counted apart.
        Assert.Equal(-1, f.ReactionMs(1));
    }

    [Fact]
    public void A_gun_after_a_false_start_counts_the_reaction_and_the_taps_afresh()
    {
        var f = new EventFigures(EventFigures.Kind.Race);
        f.Gun(At(0));
        foreach (var t in Every(40, 2, 40)) f.Tap(1, At(t));
        // The second gun must wipe what player 1 tapped after the first. Player 0's reaction then
        // runs from frame 500: 9 frames, 150 ms.
        f.Gun(At(500));
        f.Tap(0, At(509));
        Assert.Equal(150, f.ReactionMs(0));
        Assert.Equal(-1, f.ReactionMs(1));
        Assert.Equal(-1, f.TapRateTenths(1));
        // The swim's dive is a reaction that taps nothing.
        f.React(1, At(530));
        // A second reaction after the same gun must not replace the first: 30 frames give 500 ms,
        // where 60 would give 1000.
        f.React(1, At(560));
        Assert.Equal(500, f.ReactionMs(1));
        Assert.Equal(-1, f.TapRateTenths(1));
    }

    /// <summary>
    /// The cases in turn: the best record wins, the earlier of two equal records wins, without a
    /// record the last attempt that took off is shown, and without any take-off the answer is -1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 5.5f, 5.2f }, new[] { true, true, true }, 1)]
    [InlineData(new[] { 6f, 0f, 6f }, new[] { true, true, true }, 0)]
    [InlineData(new[] { 0f, 0f, 0f }, new[] { true, true, false }, 1)]
    [InlineData(new[] { 0f, 0f, 0f }, new[] { false, false, false }, -1)]
    public void The_panel_tells_of_the_attempt_that_made_the_record_else_the_last_that_took_off(float[] records, bool[] tookOff, int shown)
    {
        var f = new EventFigures(EventFigures.Kind.Jump);
        for (int k = 0; k < 3; k++) if (tookOff[k]) f.TakeOff(0, k, 0.4f + k * 0.01f, 40 + k);
        Assert.Equal(shown, f.ShownAttempt(0, records));
    }

    static (string label, string value)[] Lines(GameEngine e, int p)
    {
        var plate = e.Find($"g_{p}/g_outcome/g_figures");
        Assert.True(plate != null, $"player {p} shows no figures");
        return Enumerable.Range(0, c_event_player.FigureLines).Select(k => (
            plate.Find(Names.FigureLabel(k)).GetComponent<Text>().text,
            plate.Find(Names.FigureValue(k)).GetComponent<Text>().text)).ToArray();
    }

    /// <summary>A key pressed every few frames (let go the frame after) until the condition holds.</summary>
    static void Mash(GameEngine e, Action tick, Key key, int every, Func<bool> until)
    {
        // The limit of 6000 frames ends the loop even if the condition is never met, so a caller
        // has to check the outcome itself.
        for (int i = 0; i < 6000 && !until(); i++)
        {
            // With every = 4 the key goes down on frames 0, 4, 8 and up on 1, 5, 9. The step must
            // be at least 2, or the release is never sent.
            if (i % every == 0) KeyTaps.Down(e, key);
            if (i % every == 1) KeyTaps.Up(e, key);
            tick();
        }
    }

    [Theory]
    [InlineData("game0")]
    [InlineData("game1")]
    [InlineData("game4")]
    public void A_race_tells_the_reaction_at_the_gun_and_the_best_tap_rate_and_its_buttons_make_way(string scene)
    {
        // The component type is a type argument and must be known at compile time, so each scene
        // name is matched to its own type here.
        switch (scene)
        {
            case "game0": RaceFigures(new ScriptedEvent<c_game0>(scene, 1, 4)); break;
            case "game1": RaceFigures(new ScriptedEvent<c_game1>(scene, 1, 4)); break;
            default: RaceFigures(new ScriptedEvent<c_game4>(scene, 1, 4)); break;
        }
    }

    static void RaceFigures<T>(ScriptedEvent<T> g) where T : Component
    {
        using (g)
        {
            g.ClickThroughIntro();
            g.TickUntil(() => g.Phase == "run", 1000);
            // The gun fired in the last frame; the first press comes twelve frames after it.
            g.Ticks(11);
            // Mash presses before its first tick, so after 11 idle frames the press lands in the
            // twelfth: 12 / 60 = 0.200 s. One press every 4 frames makes 15.0 a second.
            Mash(g.E, g.Tick, Key.A, 4, () => g.Phase == "end");
            Assert.Equal("end", g.Phase);
            Assert.Equal(new[] { ("Reaction", "0.200 s"), ("Tap rate", "15.0 taps/s") }, Lines(g.E, 0));
            Assert.True(g.E.Find("g_0/g_buttons") == null, "the race's buttons still stand under the figures");
        }
    }

    [Fact]
    public void A_false_start_is_no_reaction_the_restarted_gun_counts_for_both_players()
    {
        using var g = new RaceGame(players: 2, seed: 9);
        g.ToStartSignal();
        g.E.Find("g_0/im_bang").GetComponent<c_bang>().in_n = g.E.Find("g_1/im_bang").GetComponent<c_bang>().in_n = 5000;
        g.TickUntil(() => g.C.phase == "bang", 200);
        g.Tap(1);
        Assert.Equal("falsestart", g.C.phase);
        g.TickUntil(() => g.C.phase == "run", 1000);
        for (int i = 0; i < 3000 && g.C.phase != "end"; i++)
        {
            // The first press is at i = 8, in the ninth frame after the gun: 9 / 60 = 0.150 s.
            // Pressing every third frame gives 20.0 taps a second.
            if (i >= 8 && i % 3 == 2) KeyTaps.Down(g.E, Key.A);
            if (i >= 8 && i % 3 == 0) KeyTaps.Up(g.E, Key.A);
            // Player 1 starts at i = 29, in the thirtieth frame: 0.500 s. Every fourth frame gives
            // 15.0 taps a second. The different numbers would show up players whose figures were
            // mixed.
            if (i >= 29 && i % 4 == 1) KeyTaps.Down(g.E, Key.Right);
            if (i >= 29 && i % 4 == 3) KeyTaps.Up(g.E, Key.Right);
            g.Tick();
        }
        Assert.Equal("end", g.C.phase);
        Assert.Equal(("Reaction", "0.150 s"), Lines(g.E, 0)[0]);
        Assert.Equal(("Reaction", "0.500 s"), Lines(g.E, 1)[0]);
        Assert.Equal(("Tap rate", "20.0 taps/s"), Lines(g.E, 0)[1]);
        Assert.Equal(("Tap rate", "15.0 taps/s"), Lines(g.E, 1)[1]);
    }

    [Theory]
    [InlineData("game2", "Take-off")]
    [InlineData("game3", "Release")]
    public void A_field_event_tells_the_run_up_speed_and_angle_of_the_attempt_that_made_the_record(string scene, string angleLabel)
    {
        using var g = new LongJumpGame(seed: 2, scene: scene);
        g.ToFirstAttempt();
        var m = g.Jump(g.GoalX - 2f, holdFrames: 7);
        // Both values are kept now because the later attempts run on the same m.
        float speed = m.fl_speed, angle = m.fl_angle;
        Assert.InRange(speed, 0.2f, 0.8f);
        g.FinishAttempt(0);
        // Two overruns: no take-off, nothing that could stand for the record.
        for (int k = 1; k < 3; k++)
        {
            g.TickUntil(() => g.C.phase == "run", 400);
            for (int f = 0; f < 2000 && (m.phase == "run" || m.phase == "ready"); f++)
            {
                // Dashing on every other frame without ever pressing the action button carries the
                // athlete past the line.
                if (f % 2 == 0) g.Panel(0).f_press_dash();
                g.Tick();
            }
            g.TickUntil(() => g.C.phase == "next" || g.C.phase == "end", 3000);
        }
        g.TickUntil(() => g.C.phase == "end", 400);
        // Rounds to a tenth of a km/h: a speed of 0.5 gives 540, then "54.0 km/h". The invariant
        // culture keeps the decimal point whatever the machine's language.
        var kmh = (MathF.Round(speed * 1080) / 10).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " km/h";
        Assert.Equal(new[] { ("Run-up", kmh), (angleLabel, c_game2_man.AngleText(angle)) }, Lines(g.E, 0));
    }

    [Fact]
    public void A_field_event_without_a_take_off_tells_nothing_but_the_foul()
    {
        using var g = new LongJumpGame(seed: 2);
        g.ToFirstAttempt();
        // Ends the event before any attempt has been made; both labels must still stand, each with
        // a dash for its value.
        g.C.f_end();
        Assert.Equal(new[] { ("Run-up", "—"), ("Take-off", "—") }, Lines(g.E, 0));
    }

    [Fact]
    public void Diving_tells_the_turns_and_the_entry_the_judges_saw_in_the_best_dive()
    {
        using var g = new DivingGame(seed: 3);
        g.ToFirstDive();
        var seen = new List<(int turns, float quality, float angle)>();
        foreach (var (taps, straighten) in new (int, float?)[] { (12, 6f), (24, null), (5, 9f) })
        {
            var m = g.Dive(taps, 3, straighten);
            g.TickUntil(() => m.phase == "score", 200);
            // Read while the dive is being scored and before FinishDive moves on. The list keeps
            // the order of the dives, so an index into the records also finds the dive here.
            seen.Add((m.in_score_turning, m.fl_score_perfect_pos, m.fl_angle_x));
            g.FinishDive(0);
        }
        g.TickUntil(() => g.C.phase == "end", 400);
        var records = g.C.fl_records[0];
        int best = Array.IndexOf(records, records.Max());
        var (turns, quality, angle) = seen[best];
        var word = quality == c_game5_man.EntryStraight ? "straight" : quality == c_game5_man.EntryStraightening ? "late" : "spinning";
        // Halves round away from zero, so 2.5 becomes 3; the default rounding would give 2 and
        // disagree with the panel.
        var tilt = ((int)MathF.Round(c_game5_man.Tilt(angle), MidpointRounding.AwayFromZero)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(new[] { ("Turns", turns.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("Entry", word + ", " + tilt + "˚ off") }, Lines(g.E, 0));
        // The dives differ, so picking the best one matters.
        Assert.True(seen.Select(s => (s.turns, s.quality)).Distinct().Count() > 1, string.Join(", ", seen));
    }

    [Fact]
    public void Clay_tells_the_hits_and_misses_as_the_shots_were_counted()
    {
        using var g = new ClayGame(players: 2, dev: true);
        g.ToReady();
        // Player 0 fires at nothing twice, then hits a saucer held in his left zone; player 1 hits the metal one twice.
        g.Fire(0, 0);
        g.Fire(0, 1);
        g.Saucer(0, 0, ClayGame.InZone(0, 0));
        var metal = g.Saucer(1, 1, ClayGame.InZone(1, 1));
        // An unbreakable saucer is still there after the first hit, so player 1's second shot can
        // hit it again.
        metal.bo_breakable = false;
        g.Tick();
        g.Fire(0, 0);
        g.Fire(1, 1);
        g.Fire(1, 1);
        // The typed "a" ends the event at once, so that the panels stand when Lines reads them.
        g.E.input.Enqueue(new InputEvent(InputEventKind.Text, Text: "a"));
        g.Tick();
        Assert.Equal(new[] { ("Hits", "1"), ("Misses", "2") }, Lines(g.E, 0));
        Assert.Equal(new[] { ("Hits", "2"), ("Misses", "0") }, Lines(g.E, 1));
    }

    /// <summary>The figures of every half at the end of an engine's event, as the panels show them.</summary>
    static List<string> Shown(GameEngine e)
    {
        // A half without a panel is skipped, so an empty list means that no figures are showing
        // yet.
        var shown = new List<string>();
        for (int p = 0; p < 2; p++)
        {
            var plate = e.Find($"g_{p}/g_outcome/g_figures");
            if (plate == null) continue;
            for (int k = 0; k < c_event_player.FigureLines; k++)
                shown.Add(p + ": " + plate.Find(Names.FigureLabel(k)).GetComponent<Text>().text + " = " + plate.Find(Names.FigureValue(k)).GetComponent<Text>().text);
        }
        return shown;
    }

    [Theory]
    [InlineData("game0", 2, 1500)]
    [InlineData("game1", 2, 1600)]
    [InlineData("game2", 2, 4200)]
    [InlineData("game3", 1, 2600)]
    [InlineData("game4", 1, 2600)]
    [InlineData("game5", 2, 4200)]
    [InlineData("game6", 2, 3300)]
    public void The_figures_read_the_same_in_the_replay_of_the_recording(string scene, int players, int frames)
    {
        using var g = ScriptedEvent.Of(scene, players, seed: 11);
        // What the end panels showed last before the scene moved on.
        List<string> live = null, replayed = null;
        // Each frame with figures overwrites the last one, and empty frames are passed over, so
        // the final reading outlives the change of scene.
        g.E.FrameStarted += () => { var s = Shown(g.E); if (s.Count > 0) live = s; };
        g.ClickThroughIntro();
        g.Play(frames, players);
        Assert.True(live != null, scene + " never showed its figures: " + string.Join("|", g.Trace));
        Assert.Equal(2 * players, live.Count);
        // At least one figure must hold a number; panels full of dashes would match in the replay
        // and prove nothing.
        Assert.Contains(live, l => l.Any(char.IsDigit));
        // The recording goes through its byte form and back first, so whatever the figures need
        // has to survive being saved.
        ReplayKit.RunHeadless(Recording.FromBytes(g.E.Service<ReplayLibrary>().Last.ToBytes()), e => { var s = Shown(e); if (s.Count > 0) replayed = s; });
        Assert.Equal(live, replayed);
    }
}
