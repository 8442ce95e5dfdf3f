/*
 * Checks the scheduled wipe of the rankings, which runs from the main menu. Menu builds an engine
 * over a staged tree and a chosen date, then ticks until the reads are answered and any reset has
 * run. The tests compare three places: the shared tree, this device's settings and the notice on
 * screen. The order of writes matters: the seven lists come first, then the shared date, and this
 * device's own rows and note change only once those succeeded.
 */
using System.Text.Json.Nodes;
using Vantics.Engine.Settings;
using Vantics.Game;
using Vantics.Game.Ranking;
using Vantics.Tests.Game;

namespace Vantics.Tests.Services;

public class ResetTests
{
    /// <summary>
    /// In each case the result keeps the day of r and takes the first scheduled month after the
    /// month of t. With 1 that is the following month, and with 3 it is the next of January, April,
    /// July and October, so May 15 leads to July 15.
    /// </summary>
    [Theory]
    [InlineData("20261201", "20261203", 1, "20270101")]
    [InlineData("20261201", "20270105", 1, "20270201")]
    [InlineData("20260615", "20260620", 1, "20260715")]
    [InlineData("20260101", "20260101", 1, "20260201")]
    [InlineData("20261001", "20261002", 3, "20270101")]
    [InlineData("20260401", "20260405", 3, "20260701")]
    [InlineData("20260101", "20260301", 3, "20260401")]
    [InlineData("20260701", "20260702", 3, "20261001")]
    [InlineData("20260515", "20260520", 3, "20260715")]
    public void The_next_reset_date_follows_the_schedule(string r, string t, int every, string expected)
        => Assert.Equal(expected, c_database_rank.NextResetDate(r, t, every));

    sealed class Menu : IDisposable
    {
        public readonly Vantics.Engine.GameEngine E;
        public readonly FakeTree Tree;
        /// <summary>
        /// The hook runs after the defaults and before the scene loads, so a test can plant stored
        /// values that the menu will find.
        /// </summary>
        public Menu(FakeTree tree, DateTime today, Action<StoredSettings> before = null)
        {
            Tree = tree;
            var platform = new FakePlatform { LocalDate = today, SystemLanguageName = "English" };
            E = GameApp.CreateEngine(new GameOptions { Strict = true, Seed = 1, MemoryOnly = true }, new MemorySettingsStore(), platform, quiet: true);
            E.AddService(new RankingService(tree));
            E.settings.SetString("lang", "English");
            before?.Invoke(E.settings);
            E.LoadScene("main");
            // Reads are held by the tree, so each frame releases them before ticking. The chain of
            // reads and writes needs several such rounds.
            for (int i = 0; i < 5; i++) { tree.Release(); E.Tick(); }
        }
        public bool NoticeShown => E.Find("g_reset_ranking") != null;
        public string Notice => E.scene.FindAny("te_reset_ranking").GetComponent<Vantics.Engine.Text>().text;
        public void Dispose()
        {
            E.Dispose();
            Vantics.Tests.Game.LogCheck.AssertClean(E);
        }
    }

    /// <summary>
    /// Today equals the shared reset date. The planted world and family records must both be gone,
    /// and the new date, one month on with the same day, must be in the tree and in the settings.
    /// </summary>
    [Fact]
    public void On_the_reset_date_every_list_and_this_devices_family_rankings_are_wiped()
    {
        var tree = FakeTree.Seeded("20261101", "20261223");
        tree.Set("vantic/100m/rank/0", JsonValue.Create("990-20261130-Kim-English"));
        using var m = new Menu(tree, new DateTime(2026, 12, 23), s => s.SetString("longjump_rank0", "8.1-20261201-Kim"));
        Assert.True(m.NoticeShown);
        Assert.Equal("Ranking has been reset in December The ranking is reset every months.", m.Notice);
        foreach (var ev in RankText.Events)
        {
            // Family placeholders use N as the nickname, while world placeholders use the event
            // name and end in dummy.
            for (int k = 0; k < 10; k++) Assert.Equal("0-20261223-N", m.E.settings.GetString(ev + "_rank" + k));
            Assert.Equal("0-20261223-" + ev + "-dummy", tree.Get($"vantic/{ev}/rank/9")!.GetValue<string>());
        }
        Assert.Equal("20270123", tree.Get("vantic/rankingdate")!.GetValue<string>());
        Assert.Equal("20270123", m.E.settings.GetString("resetrankingdate"));
    }

    /// <summary>
    /// Today is before the reset date, but this device has no note of one yet. It shows the notice
    /// and stores the date without touching its family lists. A second visit with that note stays
    /// quiet.
    /// </summary>
    [Fact]
    public void A_fresh_installation_is_told_once_and_remembers_the_date()
    {
        var tree = FakeTree.Seeded("20261201", "20270101");
        string stored;
        using (var m = new Menu(tree, new DateTime(2026, 12, 23)))
        {
            Assert.True(m.NoticeShown);
            Assert.Contains("December", m.Notice);
            stored = m.E.settings.GetString("resetrankingdate");
            Assert.Equal("20270101", stored);
            Assert.Equal("", m.E.settings.GetString("100m_rank0"));
        }
        using var again = new Menu(tree, new DateTime(2026, 12, 24), s => s.SetString("resetrankingdate", stored));
        Assert.False(again.NoticeShown);
        // Both visits share this tree, so the check covers the first one as well.
        Assert.Empty(tree.Writes);
    }

    /// <summary>
    /// A date with dashes, plain text, an empty string and a number of ten digits must all leave
    /// the lists, the tree and the screen as they were.
    /// </summary>
    [Theory]
    [InlineData("2027-01-01")]
    [InlineData("garbage")]
    [InlineData("")]
    [InlineData("9999999999")]
    public void A_broken_reset_date_wipes_nothing(string date)
    {
        var tree = FakeTree.Seeded();
        tree.Set("vantic/rankingdate", JsonValue.Create(date));
        using var m = new Menu(tree, new DateTime(2026, 12, 23), s => s.SetString("100m_rank0", "990-20261201-Kim"));
        Assert.False(m.NoticeShown);
        Assert.Equal("990-20261201-Kim", m.E.settings.GetString("100m_rank0"));
        Assert.Empty(tree.Writes);
    }

    /// <summary>
    /// The failed read is logged and the phase stays at reading, so no comparison of dates takes
    /// place.
    /// </summary>
    [Fact]
    public void Without_a_reset_date_there_is_no_check()
    {
        var tree = FakeTree.Seeded();
        tree.FailPaths.Add("vantic/rankingdate");
        using var m = new Menu(tree, new DateTime(2026, 12, 23));
        Assert.False(m.NoticeShown);
        Assert.Contains("rankingdate_failed", m.E.log.Lines());
        Assert.Equal("reading", m.E.Find("cam0").GetComponent<c_database_rank>().phase);
    }

    /// <summary>
    /// The shared date is what triggers a reset. If it moved before the lists were wiped, a failure
    /// in between would leave old lists that no later visit would clear.
    /// </summary>
    [Fact]
    public void The_reset_date_moves_only_after_all_seven_lists_are_wiped()
    {
        var tree = FakeTree.Seeded("20261101", "20261223");
        using var m = new Menu(tree, new DateTime(2026, 12, 23));
        Assert.Equal(RankText.Events.Select(ev => "vantic/" + ev).Append("vantic/rankingdate"), tree.Writes.Select(w => w.path));
    }

    // The tree refusing part of a reset: this device wipes nothing and keeps its note of the date, so the
    // next visit (here or elsewhere) runs the reset again.
    [Theory]
    [InlineData("vantic/hurdle", false)]
    [InlineData("vantic/rankingdate", true)]
    public void A_reset_the_tree_did_not_take_leaves_this_device_as_it_was(string failing, bool listsWritten)
    {
        var tree = FakeTree.Seeded("20261101", "20261223");
        tree.FailWrites.Add(failing);
        // The planted record and date show whether the device changed anything of its own.
        using var m = new Menu(tree, new DateTime(2026, 12, 23), s =>
        {
            s.SetString("longjump_rank0", "8.1-20261201-Kim");
            s.SetString("resetrankingdate", "20261223");
        });
        Assert.False(m.NoticeShown);
        Assert.Equal("8.1-20261201-Kim", m.E.settings.GetString("longjump_rank0"));
        Assert.Equal("20261223", m.E.settings.GetString("resetrankingdate"));
        Assert.Equal("20261223", tree.Get("vantic/rankingdate")!.GetValue<string>());
        // When the hurdle list is refused, the six other lists are written and the date is not.
        // When only the date is refused, all seven lists are written.
        Assert.Equal(listsWritten ? 7 : 6, tree.Writes.Count);
        Assert.Contains("rankingreset_failed", m.E.log.Lines());
    }
}
