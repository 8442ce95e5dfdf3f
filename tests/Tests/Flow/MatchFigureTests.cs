/*
 * Checks how the best figures of a match are merged into settings keys, read back, cleared and
 * shown on the results screen. The first tests build EventFigures by hand, pass them to
 * MatchFigures.Merge over an in-memory store and compare the stored text, which keeps fractions as
 * whole numbers, such as 183 for 0.183 s. Later ones start a RaceGame or ResultGame with the keys
 * already written, because the scene takes them from the settings. A malformed key has to count as
 * no figure, leave one log line and give way to the next figure merged.
 */
using System.Globalization;
using Vantics.Engine;
using Vantics.Engine.Settings;
using Vantics.Game;
using Vantics.Tests.Race;

namespace Vantics.Tests.Flow;

/// <summary>Each player's best figures of the match: kept in keys of our own from event to event, shown on the results screen.</summary>
public class MatchFigureTests
{
    /// <summary>
    /// Each call wraps a new memory store, so no test or theory case sees keys left by another.
    /// </summary>
    static StoredSettings Store() => new(new MemorySettingsStore());

    /// <summary>
    /// Times are frame counts divided by 60, with the gun at 0. Race(12, 4) puts player 0's first
    /// tap at 12/60 = 0.2 s and the rest 4/60 s apart, which is 15 taps a second.
    /// </summary>
    static EventFigures Race(int reactionFrames, int tapEvery)
    {
        var f = new EventFigures(EventFigures.Kind.Race);
        f.Gun(0);
        for (int k = 0; k < 40; k++) f.Tap(0, (reactionFrames + k * tapEvery) / 60.0);
        return f;
    }

    [Fact]
    public void The_events_of_a_match_leave_each_figures_best()
    {
        var s = Store();
        // The first race gives 200 ms and 15 taps/s, the second 150 ms and 12 taps/s. Reaction is
        // kept in milliseconds and the rate in tenths, so both keys read 150 although they come
        // from different races.
        MatchFigures.Merge(s, 0, Race(12, 4));
        MatchFigures.Merge(s, 0, Race(9, 5));
        // Quickest reaction, fastest rate: from different races.
        Assert.Equal(("150", "150"), (s.GetString("figs.p0.reaction"), s.GetString("figs.p0.taprate")));

        // The faster take-off, 0.45, wins and brings its own angle, 51.5 stored as 515. The
        // throw's 0.41 is about 44.3 km/h, below the stored 48.6, so a merge from another kind of
        // event changes neither half of the pair.
        var jump = new EventFigures(EventFigures.Kind.Jump);
        jump.TakeOff(0, 0, 0.40f, 38.27f);
        jump.TakeOff(0, 2, 0.45f, 51.5f);
        MatchFigures.Merge(s, 0, jump);
        var slower = new EventFigures(EventFigures.Kind.Throw);
        slower.TakeOff(0, 1, 0.41f, 44f);
        MatchFigures.Merge(s, 0, slower);
        // The fastest run-up with the angle it left at; 0.45 units a frame is 48.6 km/h.
        Assert.Equal("486 515", s.GetString("figs.p0.runup"));

        // Turns and entry are judged apart: the spinning dive gives the 5 turns, yet its perfect
        // 180 loses the entry to the straight ones. Of those, 350 is 10 degrees off and 184.5 is
        // 4.5 off, which is stored as 5 after the 2 for straight.
        var dive = new EventFigures(EventFigures.Kind.Dive);
        dive.Entry(0, 0, 3, c_game5_man.EntryStraight, 350f);
        dive.Entry(0, 1, 5, c_game5_man.EntrySpinning, 180f);
        dive.Entry(0, 2, 2, c_game5_man.EntryStraight, 184.5f);
        MatchFigures.Merge(s, 0, dive);
        // The most turns of any dive; the cleanest entry: straight before all, then nearest upright.
        Assert.Equal(("5", "2 5"), (s.GetString("figs.p0.turns"), s.GetString("figs.p0.entry")));

        // Hits decide first and fewer misses break a tie: 30 and 2 replaces 30 and 4, while 29 and
        // 0 does not replace it despite having no miss.
        foreach (var (hits, misses) in new[] { (30, 4), (30, 2), (29, 0) })
        {
            var clay = new EventFigures(EventFigures.Kind.Clay);
            for (int k = 0; k < hits; k++) clay.Shot(0, true);
            for (int k = 0; k < misses; k++) clay.Shot(0, false);
            MatchFigures.Merge(s, 0, clay);
        }
        Assert.Equal("30 2", s.GetString("figs.p0.clay"));
        // Player 1 played none of it.
        Assert.Equal(MatchFigures.Best.None, MatchFigures.Read(s, 1));

        MatchFigures.Reset(s);
        Assert.Equal(MatchFigures.Best.None, MatchFigures.Read(s, 0));
    }

    /// <summary>One figure of the kind a key holds, and what it leaves stored there.</summary>
    static (EventFigures figures, string stored) Next(string key)
    {
        // The key's ending picks the kind of event that can fill it; a key ending in neither clay
        // nor entry falls to a race. The second item is the exact text a merge into an empty key
        // must leave.
        var f = new EventFigures(key.EndsWith("clay", StringComparison.Ordinal) ? EventFigures.Kind.Clay : key.EndsWith("entry", StringComparison.Ordinal) ? EventFigures.Kind.Dive : EventFigures.Kind.Race);
        switch (f.kind)
        {
            case EventFigures.Kind.Clay: f.Shot(0, true); f.Shot(0, false); return (f, "1 1");
            case EventFigures.Kind.Dive: f.Entry(0, 0, 1, c_game5_man.EntryStraightening, 10f); return (f, "1 10");
            // Here f has only served to choose the branch. The figures come from Race, whose first
            // tap at 30/60 s is stored as 500 ms.
            default: return (Race(30, 4), "500");
        }
    }

    /// <summary>
    /// The cases cover text, signs, overflow of an int, fractions, stray spaces, too few or too
    /// many parts, and parts out of range, such as an entry kind of 5 or 91 degrees off.
    /// </summary>
    [Theory]
    [InlineData("figs.p0.reaction", "abc")]
    [InlineData("figs.p0.reaction", "-5")]
    [InlineData("figs.p0.reaction", "99999999999")]
    [InlineData("figs.p0.reaction", "1.5")]
    [InlineData("figs.p0.reaction", "1 2")]
    [InlineData("figs.p0.reaction", " 7")]
    [InlineData("figs.p0.clay", "7\n8")]
    [InlineData("figs.p0.clay", "3")]
    [InlineData("figs.p0.clay", "3 -1")]
    [InlineData("figs.p0.entry", "5 10")]
    [InlineData("figs.p0.entry", "2 91")]
    [InlineData("figs.p0.entry", "1 2 3")]
    public void A_stored_best_that_is_not_ours_is_logged_left_out_and_replaced_by_the_next_figure(string key, string stored)
    {
        var log = new DebugLog();
        var s = Store();
        s.SetString(key, stored);
        Assert.Equal(MatchFigures.Best.None, MatchFigures.Read(s, 0, log));
        var line = Assert.Single(log.Lines(), l => l.StartsWith("figures: " + key + " = \"", StringComparison.Ordinal));
        Assert.EndsWith("is not a figure of ours; left out", line);
        // The value 7, line break, 8 must not split the message, since the log is read line by
        // line.
        Assert.DoesNotContain('\n', line);
        var (next, want) = Next(key);
        // The bad value must not compete as a best: whatever it was, the first proper figure takes
        // the key.
        MatchFigures.Merge(s, 0, next, log);
        Assert.Equal(want, s.GetString(key));
    }

    [Fact]
    public void A_number_stored_where_a_figure_belongs_is_named_as_it_stands()
    {
        var log = new DebugLog();
        var s = Store();
        // An integer under a key that should hold text is refused too. The turns read as -1,
        // meaning none, and the message shows 7 without the quotes that text gets.
        s.SetInt("figs.p1.turns", 7);
        Assert.Equal(-1, MatchFigures.Read(s, 1, log).turns);
        Assert.Contains("figures: figs.p1.turns = 7 is not a figure of ours; left out", log.Lines());
        // Reset has to clear the key whichever type it held, so both getters are asked afterwards.
        MatchFigures.Reset(s);
        Assert.Equal("", s.GetString("figs.p1.turns"));
        Assert.Equal(0, s.GetInt("figs.p1.turns"));
    }

    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "183")]
    public void The_first_event_of_a_playlist_starts_the_bests_afresh_and_a_later_one_keeps_them(int position, string left)
    {
        // The keys are written before the scene loads, as an earlier match would leave them.
        // Position 0 must clear both players' keys, position 1 must keep both.
        using var g = new RaceGame(seed: 3, before: s => { s.SetInt("current_event", position); s.SetString("figs.p0.reaction", "183"); s.SetString("figs.p1.clay", "4 1"); });
        g.Tick();
        Assert.Equal(left, g.E.settings.GetString("figs.p0.reaction"));
        Assert.Equal(left == "" ? "" : "4 1", g.E.settings.GetString("figs.p1.clay"));
    }

    [Fact]
    public void A_first_event_on_a_fresh_machine_writes_no_figure_keys_before_its_end()
    {
        using var g = new RaceGame(seed: 3);
        g.Ticks(5);
        // Clearing must not create empty keys where none were stored, so the prefix is searched
        // for among all the keys.
        Assert.DoesNotContain(g.E.settings.All.Keys, k => k.StartsWith(MatchFigures.Prefix, StringComparison.Ordinal));
    }

    /// <summary>
    /// Reads the cells row by row, two to a row, after one frame that lets the scene build them. No
    /// box gives an empty list, and hidden labels are passed over.
    /// </summary>
    static List<(string label, string value)> Best(ResultGame g, int p)
    {
        g.Ticks(1);
        var box = g.E.Find($"g_{p}/g_best");
        var cells = new List<(string, string)>();
        if (box == null) return cells;
        for (int r = 0; r < Vantics.Game.Scenes.ResultScene.BestRows; r++)
            for (int c = 0; c < 2; c++)
            {
                var label = box.Find(Vantics.Game.Scenes.ResultScene.BestLabel(r, c));
                if (label == null || !label.activeSelf) continue;
                cells.Add((label.GetComponent<Text>().text, box.Find(Vantics.Game.Scenes.ResultScene.BestValue(r, c)).GetComponent<Text>().text));
            }
        return cells;
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("es-ES")]
    [InlineData("ko-KR")]
    public void The_results_show_each_players_bests_under_their_panel_with_only_what_the_match_gave(string culture)
    {
        var old = CultureInfo.CurrentCulture;
        try
        {
            // Spanish formatting writes a decimal comma, so the expected points show that the
            // texts ignore the machine's culture. The finally block restores it for the tests that
            // follow.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            using var g = new ResultGame(2, new[] { "game0", "game2", "game5", "game6" }, winners: new[] { 0, 1, 0, 1 }, before: s =>
            {
                // The stored tenths and milliseconds come back as units: 132 as 13.2 taps/s, 432
                // as 43.2 km/h, -5 as -0.5 degrees.
                s.SetString("figs.p0.reaction", "183");
                s.SetString("figs.p0.taprate", "132");
                s.SetString("figs.p0.runup", "432 -5");
                s.SetString("figs.p0.turns", "4");
                s.SetString("figs.p0.entry", "1 2");
                s.SetString("figs.p0.clay", "31 4");
                // Player 1 never tapped after a gun, never took off, and the clay key was tampered with.
                s.SetString("figs.p1.entry", "2 0");
                s.SetString("figs.p1.clay", "lots");
            });
            Assert.Equal(new[]
            {
                ("Reaction", "0.183 s"), ("Tap rate", "13.2 taps/s"),
                ("Run-up", "43.2 km/h"), ("Angle", "-0.5˚"),
                ("Turns", "4"), ("Entry", "late, 2˚ off"),
                ("Hits", "31"), ("Misses", "4"),
            }, Best(g, 0));
            // Turns and entry share a row, so the missing turns show a dash beside the entry. Rows
            // with neither figure, and the refused clay row, are left out.
            Assert.Equal(new[] { ("Turns", "—"), ("Entry", "straight, 0˚ off") }, Best(g, 1));
            Assert.Equal("BEST OF THE MATCH", g.E.Find("g_1/g_best/te_best_title").GetComponent<Text>().text);
            // Player 1's box holds one row: it is as tall as that.
            Assert.Equal(Vantics.Game.Scenes.ResultScene.BestHeight(1), g.E.Find("g_1/g_best").rect.sizeDelta.Y);
            Assert.Contains(g.E.log.Lines(), l => l == "figures: figs.p1.clay = \"lots\" is not a figure of ours; left out");
        }
        finally { CultureInfo.CurrentCulture = old; }
    }

    [Fact]
    public void A_match_without_figures_shows_no_box_and_one_player_shows_only_their_own()
    {
        using (var g = new ResultGame(1, new[] { "game0" }, records: new[] { "5.5" }))
        {
            g.Ticks(1);
            Assert.Null(g.E.Find("g_0/g_best"));
        }
        // Player 1's key is stored on purpose: in a match for one player it must not produce a
        // second box.
        using (var g = new ResultGame(1, new[] { "game6" }, records: new[] { "80" }, before: s => { s.SetString("figs.p0.clay", "3 9"); s.SetString("figs.p1.clay", "8 0"); }))
        {
            Assert.Equal(new[] { ("Hits", "3"), ("Misses", "9") }, Best(g, 0));
            Assert.Null(g.E.Find("g_1/g_best"));
        }
    }

    [Theory]
    [InlineData("Korean", "반응 시간", "0.183초")]
    [InlineData("Japanese", "反応時間", "0.183秒")]
    [InlineData("Spanish", "Reacción", "0.183 s")]
    public void The_figures_speak_the_players_language_with_the_same_numbers(string lang, string label, string value)
    {
        using var g = new ResultGame(1, new[] { "game0" }, before: s => { s.SetString("lang", lang); s.SetString("figs.p0.reaction", "183"); });
        // Reaction is the first cell, so index 0 is enough to check both the translated label and
        // the unit.
        Assert.Equal((label, value), Best(g, 0)[0]);
    }
}
