/*
 * Checks how records enter a ranking list, how the list is shown, and when it is stored.
 * f_add_rank changes the list in memory and returns the row, or 11 when the record does not enter.
 * f_print_rank then fills the mini or full window, and writes the list only when asked for the
 * full window with a marked row. Most tests prepare stored family rows before the scene starts,
 * because the scene reads them once at its start.
 */
using Vantics.Engine;

namespace Vantics.Tests.Services;

public class RankTableTests
{
    /// <summary>
    /// Always stores ten rows, filling those not given with zero-valued placeholders, so the scene
    /// has no reason to create its own.
    /// </summary>
    static Action<Vantics.Engine.Settings.StoredSettings> Family(string ev, params string[] rows) => s =>
    {
        for (int k = 0; k < 10; k++) s.SetString(ev + "_rank" + k, k < rows.Length ? rows[k] : "0-20261201-N");
    };

    [Fact]
    public void An_equal_value_goes_below_and_the_list_keeps_ten_rows()
    {
        using var g = new ServicesGame("game2", before: Family("longjump", "9-20261201-A", "8.5-20261201-B", "8-20261201-C"));
        // The new 8.5 passes below the stored 8.5 at row 1 and above the 8, so it takes row 2 and
        // the last placeholder drops out.
        Assert.Equal(2, g.F.f_add_rank(8.5f, "family", 0));
        var values = g.F.ranks_family.Select(r => r[0]).ToArray();
        Assert.Equal(new[] { "9", "8.5", "8.5", "8", "0", "0", "0", "0", "0", "0" }, values);
        // A fresh entry holds the value, today's date, the player's mark in place of a nickname,
        // and the language.
        Assert.Equal(new[] { "8.5", "20261223", "0player\u2194", "Korean" }, g.F.ranks_family[2]);
    }

    /// <summary>
    /// The stored values run from 10 down to 1. Adding 9.5 drops the 1, and adding 11 drops the 2
    /// and moves 9.5 from row 1 to row 2. The final 2 is below the remaining 3, so it gets 11.
    /// </summary>
    [Fact]
    public void A_later_better_record_pushes_an_earlier_one_down_and_row_nine_falls_out()
    {
        var rows = Enumerable.Range(0, 10).Select(i => $"{10 - i}-20261201-P{i}").ToArray();
        using var g = new ServicesGame("game3", 2, before: Family("javelinthrow", rows));
        Assert.Equal(1, g.F.f_add_rank(9.5f, "family", 0));
        Assert.Equal(0, g.F.f_add_rank(11f, "family", 1));
        Assert.Equal(new[] { "11", "10", "9.5", "9", "8", "7", "6", "5", "4", "3" }, g.F.ranks_family.Select(r => r[0]));
        Assert.Equal(11, g.F.f_add_rank(2f, "family", 0));
    }

    /// <summary>
    /// A time of 1000 seconds is worth zero. A record needs a strictly lower row to take its place,
    /// and zero is not above the zero placeholders.
    /// </summary>
    [Fact]
    public void A_timed_event_without_a_time_never_ranks_even_among_placeholders()
    {
        using var g = new ServicesGame("game0");
        Assert.Equal(11, g.F.f_add_rank(1000 - 1000f, "family", 0));
        Assert.All(g.F.ranks_family, r => Assert.Equal("0", r[0]));
    }

    /// <summary>
    /// Nothing is stored beforehand, so the scene creates ten rows itself. Their value of zero is
    /// shown as a blank record.
    /// </summary>
    [Fact]
    public void Placeholders_are_made_on_the_first_read_and_show_the_event_as_nickname()
    {
        using var g = new ServicesGame("game4");
        for (int k = 0; k < 10; k++) Assert.Equal("0-20261223-freestyle100m", g.E.settings.GetString("freestyle100m_rank" + k));
        Assert.Equal("frees..", g.Text("g_0/g_record/im_family_record/te_nick0"));
        Assert.Equal("", g.Text("g_0/g_record/im_family_record/te_rec0"));
    }

    [Fact]
    public void The_full_window_shows_times_dates_cut_nicknames_and_marks_the_new_row()
    {
        using var g = new ServicesGame("game0", before: s =>
        {
            // The row without dashes counts as zero, so the new 986.5 goes in above it at row 1
            // and pushes it to row 2, where its time is blank.
            Family("100m", "987.6543-20261201-Abcdefghijkl", "bad row without dash")(s);
            s.SetString("nickname0", "NicknameOfTwelve");
        });
        g.E.Find("g_0").transform.Find("im_rank").gameObject.SetActive(true);
        int row = g.F.f_add_rank(1000 - 13.5f, "family", 0);
        Assert.Equal(1, row);
        g.F.f_print_rank("family", "all", 0, row);
        Assert.Equal("0:12:345", g.Text("g_0/im_rank/te_rec0"));
        // The full window keeps ten characters of a nickname, while the mini window keeps five.
        Assert.Equal("Abcdefghij..", g.Text("g_0/im_rank/te_nick0"));
        Assert.Equal("20261201", g.Text("g_0/im_rank/te_date0"));
        Assert.Equal("0:13:5", g.Text("g_0/im_rank/te_rec1"));
        Assert.Equal("NicknameOf..", g.Text("g_0/im_rank/te_nick1"));
        Assert.Equal("", g.Text("g_0/im_rank/te_rec2"));
        Assert.Equal("Family Record", g.Text("g_0/im_rank/te_rank_title"));
        var rank = g.E.Find("g_0/im_rank").transform;
        Assert.True(rank.Find("im_focus1").gameObject.activeSelf);
        Assert.True(rank.Find("im_edge").gameObject.activeSelf);
        Assert.False(rank.Find("im_focus0").gameObject.activeSelf);
        Assert.Equal(new Color(0, 0, 0.1f, 0.88f), g.E.Find("g_0/im_rank").GetComponent<Image>().color);
        // Written once, with the nickname in place of the mark.
        Assert.Equal("986.5-20261223-NicknameOfTwelve", g.E.settings.GetString("100m_rank1"));
        // The insertion moved the placeholders down by one and dropped the last, so the list still
        // ends at row 9 with one of them.
        Assert.Equal("0-20261201-N", g.E.settings.GetString("100m_rank9"));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(9, false)]
    public void Only_rows_zero_and_one_light_the_edge(int row, bool edge)
    {
        using var g = new ServicesGame("game2");
        g.E.Find("g_0").transform.Find("im_rank").gameObject.SetActive(true);
        // No record is added here: the row argument alone decides the highlight, the edge and the
        // sound.
        g.F.f_print_rank("family", "all", 0, row);
        var rank = g.E.Find("g_0/im_rank").transform;
        Assert.True(rank.Find("im_focus" + row).gameObject.activeSelf);
        Assert.Equal(edge, rank.Find("im_edge").gameObject.activeSelf);
        Assert.Contains("wav/s_rank", ((SilentAudio)g.E.audio).played);
    }

    /// <summary>
    /// A row argument of 100 marks nothing, so the list is shown but not stored, even when it holds
    /// a new entry. The entry reaches the settings with the next call that marks a row.
    /// </summary>
    [Fact]
    public void A_list_is_written_when_a_row_is_marked_and_again_only_after_a_new_entry()
    {
        using var g = new ServicesGame("game5");
        g.F.f_print_rank("family", "all", 0, 100);
        Assert.Equal("0-20261223-diving", g.E.settings.GetString("diving_rank0"));
        g.F.f_add_rank(55.5f, "family", 0);
        g.F.f_print_rank("family", "all", 0, 100);
        Assert.Equal("0-20261223-diving", g.E.settings.GetString("diving_rank0"));
        g.F.f_print_rank("family", "all", 0, 0);
        Assert.Equal("55.5-20261223-Kim", g.E.settings.GetString("diving_rank0"));
        // Shown again with nothing new: not written again.
        g.E.settings.SetString("diving_rank0", "kept");
        g.F.f_print_rank("family", "all", 0, 0);
        Assert.Equal("kept", g.E.settings.GetString("diving_rank0"));
        // A later dive of the same scene that enters the list is kept too, not lost with the scene.
        g.F.f_add_rank(60f, "family", 0);
        g.F.f_print_rank("family", "all", 0, 0);
        Assert.Equal("60-20261223-Kim", g.E.settings.GetString("diving_rank0"));
        Assert.Equal("55.5-20261223-Kim", g.E.settings.GetString("diving_rank1"));
    }

    /// <summary>
    /// A stored family row is split at its first two dashes only, and the rest is the nickname.
    /// </summary>
    [Fact]
    public void A_nickname_with_dashes_survives_storage_and_display()
    {
        using var g = new ServicesGame("game6", before: s => s.SetString("nickname0", "Ann-Marie-X"));
        int row = g.F.f_add_rank(20f, "family", 0);
        g.F.f_print_rank("family", "all", 0, row);
        Assert.Equal("20-20261223-Ann-Marie-X", g.E.settings.GetString("clayshooting_rank0"));
        // Each game has its own memory store, so the row is handed over as text to act as a later
        // visit.
        using var again = new ServicesGame("game6", before: s => s.SetString("clayshooting_rank0", "20-20261223-Ann-Marie-X"));
        Assert.Equal("Ann-M..", again.Text("g_0/g_record/im_family_record/te_nick0"));
        Assert.Equal("20", again.Text("g_0/g_record/im_family_record/te_rec0"));
    }

    [Fact]
    public void Mini_windows_show_three_rows_and_five_characters()
    {
        using var g = new ServicesGame("game1", 2, before: Family("hurdle", "985-20261201-Abcdefghijkl"));
        // 1000 - 985 is exactly 15 seconds, so the fraction part is empty. Both players' panels
        // show the same family list.
        Assert.Equal("0:15:", g.Text("g_0/g_record/im_family_record/te_rec0"));
        Assert.Equal("Abcde..", g.Text("g_0/g_record/im_family_record/te_nick0"));
        Assert.Equal("Abcde..", g.Text("g_1/g_record/im_family_record/te_nick0"));
    }

    /// <summary>
    /// Only one frame has run, so the world list is still null. Adding must answer 11, and printing
    /// must not send a list that was never read.
    /// </summary>
    [Fact]
    public void World_operations_before_the_read_completes_change_nothing()
    {
        using var g = new ServicesGame("game0");
        Assert.Null(g.F.ranks);
        Assert.Equal(11, g.F.f_add_rank(990f, "world", 0));
        g.F.f_print_rank("world", "all", 0, 0);
        Assert.Empty(((FakeTree)g.Tree).Writes);
    }
}
