using System.Text.Json.Nodes;
using Vantics.Engine.Settings;
using Vantics.Game;
using Vantics.Game.Ranking;
using Vantics.Tests.Game;
using Vantics.Tests.Services;

namespace Vantics.Tests.Ranking;

/// <summary>
/// The monthly reset cut off at any point (a slow or failing server, a quit), run again, or run by two
/// installations: it never removes a record made in the new period and always ends in the same tree.
/// </summary>
public class ResetConvergenceTests
{
    const string Due = "20261223", Next = "20270123";
    static readonly DateTime Today = new(2026, 12, 23);

    /// <summary>One menu visit on the reset date; what the tree and the device hold after it.</summary>
    static Dictionary<string, StoredValue> Visit(FakeTree tree, Dictionary<string, StoredValue> from = null)
    {
        var e = GameApp.CreateEngine(new GameOptions { Strict = true, Seed = 1, MemoryOnly = true },
            new MemorySettingsStore(from ?? new Dictionary<string, StoredValue>()), new FakePlatform { LocalDate = Today, SystemLanguageName = "English" }, quiet: true);
        e.AddService(new RankingService(tree));
        e.settings.SetString("lang", "English");
        e.LoadScene("main");
        for (int i = 0; i < 8; i++) { tree.Release(); e.Tick(); }
        e.settings.Commit();
        var all = new Dictionary<string, StoredValue>(e.settings.All);
        e.Dispose();
        LogCheck.AssertClean(e);
        return all;
    }

    static FakeTree OldTree()
    {
        var tree = FakeTree.Seeded("20261101", Due);
        tree.Set("vantic/100m/rank/0", JsonValue.Create("990-20261130-Old-English"));
        return tree;
    }

    static string[] Rows(FakeTree tree, string ev) => Enumerable.Range(0, 10).Select(i => tree.Get($"vantic/{ev}/rank/{i}")?.GetValue<string>()).ToArray();

    static string Dump(FakeTree tree) => string.Join("\n", RankText.Events.SelectMany(ev => Rows(tree, ev))) + "\n" + tree.Get("vantic/rankingdate");

    public static TheoryData<int> CutOffs()
    {
        var d = new TheoryData<int>();
        for (int k = 0; k <= RankText.Events.Length; k++) d.Add(k);
        return d;
    }

    /// <summary>
    /// The first k lists are reset and then the server stops taking writes (k = 7: only the date is lost).
    /// Meanwhile another installation puts a record of the new period into 100m; the next visit finishes.
    /// </summary>
    [Theory]
    [MemberData(nameof(CutOffs))]
    public void A_reset_cut_off_anywhere_and_run_again_ends_in_the_tree_of_one_clean_reset(int k)
    {
        var clean = OldTree();
        var fresh = "991-20261223-New-English";
        Visit(clean);
        clean.Set("vantic/100m/rank/0", JsonValue.Create(fresh));

        var tree = OldTree();
        for (int i = k; i < RankText.Events.Length; i++) tree.FailWrites.Add("vantic/" + RankText.Events[i]);
        tree.FailWrites.Add("vantic/rankingdate");
        var device = Visit(tree);
        Assert.Equal(Due, tree.Get("vantic/rankingdate")!.GetValue<string>());
        Assert.NotEqual(Next, device.GetValueOrDefault("resetrankingdate").Str);
        // The other installation read the list as it stood and placed its record at the top.
        tree.Set("vantic/100m/rank/0", JsonValue.Create(fresh));
        tree.FailWrites.Clear();
        var after = Visit(tree, device);

        Assert.Equal(Dump(clean), Dump(tree));
        Assert.Equal(fresh, Rows(tree, "100m")[0]);
        Assert.Equal(Next, after["resetrankingdate"].Str);

        // Once more: nothing left to reset, nothing written but the date.
        int writes = tree.Writes.Count;
        Visit(tree, after);
        Assert.Equal(Dump(clean), Dump(tree));
        Assert.Equal(writes, tree.Writes.Count);
    }

    [Fact]
    public void The_reset_keeps_the_new_periods_rows_and_drops_the_old_and_the_unreadable()
    {
        var current = new[]
        {
            "995-20261224-Kept-English", "994-20261222-Old-English", "993-20270123-NextPeriod-English", "nodash",
            "990-20261223-AlsoKept-Korean", "0-20261223-100m-dummy", "0-20261101-100m-dummy", null, "", "989-2026-Bad-English",
        };
        var rows = c_database_rank.ResetRows(current, "100m", Due, Next, "20261225");
        Assert.Equal(new[] { "995-20261224-Kept-English", "990-20261223-AlsoKept-Korean", "0-20261223-100m-dummy" }
            .Concat(Enumerable.Repeat("0-20261225-100m-dummy", 7)), rows);
        Assert.Null(c_database_rank.ResetRows(rows, "100m", Due, Next, "20261226"));

        var family = c_database_rank.ResetFamilyRows(new[] { "8.1-20261224-Kim", "8-20261201-Kim", "0-20261101-N", "", "7.5-20261223-Lee", "x", "", "", "", "" }, Due, Next, "20261225");
        Assert.Equal(new[] { "8.1-20261224-Kim", "7.5-20261223-Lee" }.Concat(Enumerable.Repeat("0-20261225-N", 8)), family);
    }
}
