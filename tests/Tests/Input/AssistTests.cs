using Vantics.Engine;
using Vantics.Game;
using Vantics.Tests.Flow;
using Vantics.Tests.Race;

namespace Vantics.Tests.Input;

/// <summary>The hold-to-run assist: its steady rate, what it gives in the 100m, and its mark on a record that never reaches the world list.</summary>
public class AssistTests
{
    static RaceGame Race(bool assist, int players = 1) => new(players, before: s => { if (assist) s.SetInt("assist.p0", 1); });

    static void Down(RaceGame g, Key k) => g.E.input.Enqueue(new InputEvent(InputEventKind.KeyDown, k));
    static void Up(RaceGame g, Key k) => g.E.input.Enqueue(new InputEvent(InputEventKind.KeyUp, k));

    [Theory]
    [InlineData(true, 1, 6)]
    [InlineData(false, 1, -4)]
    public void A_held_dash_key_taps_once_per_hold_time_while_it_stays_down(bool assist, int afterPress, int afterFortyFrames)
    {
        using var g = Race(assist);
        g.ToStartSignal();
        g.TickUntil(() => g.C.phase == "run");
        var man = g.C.Man(0);
        Assert.Equal(8, g.Panel(0).AssistInterval);
        int x0 = man.x;
        Down(g, Key.Pad0A);
        g.Tick();
        Assert.Equal(afterPress, man.x - x0);
        // Taps 8, 16, 24, 32 and 40 frames after the press: the hold never runs out, so the tempo never falls.
        g.Ticks(40);
        Assert.Equal(afterFortyFrames, man.x - x0);
        Up(g, Key.Pad0A);
        g.Ticks(1);
        int released = man.x;
        g.Ticks(7);
        Assert.True(man.x <= released, "the assist goes on tapping after the key was let go");
    }

    /// <summary>The 100m time of a runner who holds a dash key from the frame the race starts, or taps every n frames.</summary>
    static (float time, RaceGame game) Run(bool assist, int tapEvery)
    {
        var g = Race(assist);
        g.ToStartSignal();
        if (tapEvery == 0)
        {
            g.TickUntil(() => g.C.phase == "run");
            Down(g, Key.A);
            g.TickUntil(() => g.C.phase == "end", 3000);
            Up(g, Key.A);
            g.Tick();
        }
        else g.Race(tapEvery);
        return (g.C.fl_records[0], g);
    }

    [Fact]
    public void The_assist_runs_the_100m_in_about_five_seconds_a_good_masher_runs_faster_and_nobody_waits_for_the_computer()
    {
        var (assisted, a) = Run(assist: true, tapEvery: 0);
        var (masher, m) = Run(assist: false, tapEvery: 6);
        var (slow, s) = Run(assist: false, tapEvery: 9);
        a.Dispose(); m.Dispose(); s.Dispose();
        Assert.InRange(assisted, 4.7f, 5.0f);
        // Ten taps a second beat the assist's seven and a half.
        Assert.True(masher < assisted - 0.2f, $"masher {masher}, assist {assisted}");
        // Tapping a little slower than the hold time lets the tempo fall: no finish at all.
        Assert.Equal(1000, slow);
    }

    [Fact]
    public void An_assisted_record_is_marked_in_the_family_list_and_the_end_panel_and_is_never_sent_to_the_world_list()
    {
        var (time, g) = Run(assist: true, tapEvery: 0);
        using (g)
        {
            var rec = g.Panel(0).g_outcome.Find("te_outcome_record").GetComponent<Text>().text;
            Assert.EndsWith(" " + AssistMarks.Mark, rec);
            Assert.Equal(0, g.Panel(0).in_rank_family);
            Assert.True(g.Panel(0).in_rank_world > 10);
            // Past the photo finish, the half key steps to the family window, then to the world window.
            Vantics.Tests.Replay.PhotoFinishSteps.PassPhotoFinish(g.E, g.Tick);
            Down(g, Key.S);
            g.Tick();
            Assert.EndsWith(AssistMarks.Mark, g.E.Find("g_0/im_rank/te_rec0").GetComponent<Text>().text);
            g.Ticks(12);
            Assert.Equal("check_rank_world", g.Panel(0).phase);
            Assert.Equal("Assist: no world ranking", g.E.Find("g_0/g_noranking/te_noranking").GetComponent<Text>().text);
            g.Ticks(12);
            Up(g, Key.S);
            g.Ticks(30);
            Assert.DoesNotContain(g.Tree.Writes, w => w.path.StartsWith("vantic/100m", StringComparison.Ordinal));
            // The family row keeps its own form; the mark is kept beside it.
            var row = g.E.settings.GetString("100m_rank0");
            Assert.Matches(@"^\d+(\.\d+)?-\d{8}-Kim$", row);
            Assert.Equal(row, g.E.settings.GetString(AssistMarks.RowKey("100m", 0)));
            Assert.Equal(1, g.E.settings.GetInt(AssistMarks.PositionKey(0)) & 1);
            Assert.True(time < 6);
        }
    }

    [Fact]
    public void Without_the_assist_the_same_record_goes_to_the_world_list_unmarked()
    {
        var (_, g) = Run(assist: false, tapEvery: 6);
        using (g)
        {
            Assert.DoesNotContain(AssistMarks.Mark, g.Panel(0).g_outcome.Find("te_outcome_record").GetComponent<Text>().text);
            Assert.True(g.Panel(0).in_rank_world <= 9);
            Vantics.Tests.Replay.PhotoFinishSteps.PassPhotoFinish(g.E, g.Tick);
            Down(g, Key.S);
            g.Ticks(26);
            Up(g, Key.S);
            g.Ticks(30);
            Assert.Contains(g.Tree.Writes, w => w.path.StartsWith("vantic/100m", StringComparison.Ordinal));
            Assert.Equal("", g.E.settings.GetString(AssistMarks.RowKey("100m", 0)));
        }
    }

    [Fact]
    public void A_mark_follows_its_row_down_the_family_list_and_is_dropped_when_the_row_is_rewritten()
    {
        var s = new Vantics.Engine.Settings.StoredSettings(null);
        var rows = new List<string[]>();
        for (int k = 0; k < 10; k++) rows.Add(new[] { (900 - k).ToString(System.Globalization.CultureInfo.InvariantCulture), "20261223", "n" + k });
        AssistMarks.MarkRow(rows[1]);
        void Write() { for (int k = 0; k < 10; k++) s.SetString("100m_rank" + k, string.Join("-", rows[k])); AssistMarks.Save(s, "100m", rows); }
        Write();
        RankText.Insert(rows, 0, new[] { "950", "20261224", "new" });
        Write();
        var read = rows.Select(r => RankText.FamilyRow(string.Join("-", r))).ToList();
        AssistMarks.Load(s, "100m", read);
        Assert.Equal(new[] { 2 }, Enumerable.Range(0, 10).Where(k => AssistMarks.IsMarked(read[k])));
        // Someone else's row now stands where the mark was kept: the mark no longer matches and is not shown.
        s.SetString("100m_rank2", "0-20261225-N");
        var again = Enumerable.Range(0, 10).Select(k => RankText.FamilyRow(s.GetString("100m_rank" + k))).ToList();
        AssistMarks.Load(s, "100m", again);
        Assert.DoesNotContain(again, AssistMarks.IsMarked);
    }

    [Theory]
    [InlineData(1, 1, "100m Running : 5.05 ⓐ")]
    [InlineData(1, 0, "100m Running : 5.05")]
    [InlineData(2, 2, "100m Running : 1Player ⓐ")]
    public void The_results_show_the_mark_beside_an_assisted_record_or_winner(int players, int bits, string line)
    {
        using var g = new ResultGame(players, new[] { "game0" }, new[] { "5.05" }, new[] { players - 1 }, before: s => s.SetInt(AssistMarks.PositionKey(0), bits));
        g.Ticks(30);
        Assert.Equal(line, g.Row(0, 0).text);
    }
}

/// <summary>The assist in a run-up: the long jump's attempt it made shows its family place and says why the world list has none.</summary>
public class AssistRunUpTests
{
    [Fact]
    public void A_jump_run_up_by_the_assist_enters_the_family_list_marked_and_its_world_window_says_why_it_is_empty()
    {
        using var g = new Vantics.Tests.Field.LongJumpGame(seed: 2, before: s => s.SetInt("assist.p0", 1));
        g.ToFirstAttempt();
        var m = g.Man(0);
        // Held from the start of the run-up; the action key plants a few steps before the board.
        g.E.input.Enqueue(new InputEvent(InputEventKind.KeyDown, Key.D));
        g.TickUntil(() => m.transform.position.X > g.GoalX - 2f, 2000);
        Assert.True(m.x > 20, "the assist ran the run-up: tempo " + m.x);
        g.E.input.Enqueue(new InputEvent(InputEventKind.KeyDown, Key.W));
        g.Tick();
        g.E.input.Enqueue(new InputEvent(InputEventKind.KeyUp, Key.W));
        g.E.input.Enqueue(new InputEvent(InputEventKind.KeyUp, Key.D));
        g.TickUntil(() => g.Panel(0).phase == "check_rank_family", 3000);
        Assert.Equal(0, g.Panel(0).in_rank_family);
        Assert.True(g.Panel(0).in_rank_world > 10);
        Assert.EndsWith(AssistMarks.Mark, g.E.Find("g_0/im_rank/te_rec0").GetComponent<Text>().text);
        g.Ticks(32);
        g.Touch(0);
        Assert.Equal("check_rank_world", g.Panel(0).phase);
        Assert.Equal("Assist: no world ranking", g.E.Find("g_0/g_noranking/te_noranking").GetComponent<Text>().text);
        g.Ticks(12);
        g.Touch(0);
        Assert.Equal("next", g.C.phase);
        Assert.DoesNotContain(g.Tree.Writes, w => w.path.StartsWith("vantic/longjump", StringComparison.Ordinal));
    }
}
