using System.Text.Json.Nodes;
using Vantics.Engine.Settings;
using Vantics.Game;
using Vantics.Tests.Services;

namespace Vantics.Tests.Ranking;

/// <summary>World lists that one bad row, a lost tag or an odd server would otherwise keep from everyone.</summary>
public class WorldListFaultTests
{
    static string[] Rows(FakeTree tree) => Enumerable.Range(0, 10).Select(i => tree.Get("vantic/100m/rank/" + i)?.GetValue<string>()).ToArray();

    static ServicesGame Read(FakeTree tree, Action<StoredSettings> before = null)
    {
        var g = new ServicesGame("game0", tree: tree, before: before);
        g.CompleteWorldRead();
        return g;
    }

    static void AddAndWrite(ServicesGame g, float value)
    {
        int row = g.F.f_add_rank(value, "world", 0);
        g.F.f_print_rank("world", "all", 0, row);
    }

    [Theory]
    [InlineData("list of nine")]
    [InlineData("null row")]
    public void A_missing_row_is_an_empty_slot_and_the_list_is_read_and_written(string how)
    {
        var tree = FakeTree.Seeded();
        tree.Set("vantic/100m/rank/0", JsonValue.Create("995-20261222-Other-English"));
        if (how == "list of nine") tree.Root["vantic"]!["100m"]!["rank"]!.AsArray().RemoveAt(9);
        else tree.Set("vantic/100m/rank/4", null);
        using var g = Read(tree);
        Assert.Equal("995", g.F.ranks[0][0]);
        Assert.Equal(new[] { "0", "", "", "" }, g.F.ranks[9]);
        Assert.Single(g.E.log.Lines(), l => l.Contains("could not be read", StringComparison.Ordinal));
        AddAndWrite(g, 1000 - 11f);
        var rows = Rows(tree);
        Assert.Equal(new[] { "995-20261222-Other-English", "989-20261223-Kim-Korean" }, rows[..2]);
        Assert.Equal(10, rows.Length);
    }

    [Fact]
    public void A_list_too_large_to_read_whole_is_merged_into_row_by_row_under_its_tag()
    {
        var tree = FakeTree.Seeded();
        tree.Set("vantic/100m/rank/0", JsonValue.Create("995-20261222-Other-English"));
        tree.Set("vantic/100m/rank/5", JsonValue.Create("990-20261222-" + new string('z', 200_000) + "-English"));
        tree.TooLargePaths.Add("vantic/100m");
        using var g = Read(tree);
        // Another installation writes after our read: its record must survive ours.
        tree.Set("vantic/100m/rank/1", JsonValue.Create("993-20261223-Late-English"));
        AddAndWrite(g, 1000 - 11f);
        // The rows are read one by one as plain reads, which the fake tree holds until released.
        for (int i = 0; i < 3; i++) { tree.Release(); g.E.Tick(); }
        var rows = Rows(tree);
        Assert.Equal(new[] { "995-20261222-Other-English", "993-20261223-Late-English", "989-20261223-Kim-Korean" }, rows[..3]);
        // The row past reading is gone from the tree: the list fits its bound again.
        Assert.All(rows, r => Assert.True(r.Length < 100));
        Assert.Contains(g.E.log.Lines(), l => l.Contains("writing the 100m list over its row 5", StringComparison.Ordinal));
    }

    [Fact]
    public void A_list_too_large_to_read_without_a_tag_is_left_alone()
    {
        var tree = FakeTree.Seeded();
        tree.TooLargePaths.Add("vantic/100m");
        tree.NoTags = true;
        using var g = Read(tree);
        var before = Rows(tree);
        AddAndWrite(g, 1000 - 11f);
        Assert.Equal(before, Rows(tree));
        Assert.Empty(tree.ListWrites);
        Assert.Contains("failed", g.E.log.Lines());
    }

    /// <summary>
    /// A proxy or cache that strips the tag: a tree that has given tags before is never written blind,
    /// and the address is remembered in a key of the game's own across scenes and runs.
    /// </summary>
    [Fact]
    public void Once_a_tree_has_given_a_tag_it_is_never_written_without_one()
    {
        var tree = FakeTree.Seeded();
        Dictionary<string, StoredValue> kept;
        using (var first = Read(tree))
        {
            AddAndWrite(first, 1000 - 11f);
            first.E.settings.Commit();
            kept = new Dictionary<string, StoredValue>(first.E.settings.All);
        }
        var key = Assert.Single(kept.Keys, k => k.StartsWith(TagMemory.KeyPrefix, StringComparison.Ordinal));
        Assert.Equal(TagMemory.Key(""), key);

        tree.NoTags = true;
        using var second = Read(tree, s => s.SetInt(key, 1));
        tree.Set("vantic/100m/rank/1", JsonValue.Create("993-20261223-Other-English"));
        int writes = tree.ListWrites.Count;
        AddAndWrite(second, 1000 - 12f);
        Assert.Equal(writes, tree.ListWrites.Count);
        Assert.Equal("993-20261223-Other-English", Rows(tree)[1]);
        Assert.Single(second.E.log.Lines(), l => l.Contains("answered without a version tag, though it has given one before", StringComparison.Ordinal));
    }

    [Fact]
    public void A_tree_that_never_gave_a_tag_is_written_over_what_it_holds_now()
    {
        var tree = FakeTree.Seeded();
        tree.NoTags = true;
        using var g = Read(tree);
        tree.Set("vantic/100m/rank/0", JsonValue.Create("995-20261223-Other-English"));
        AddAndWrite(g, 1000 - 11f);
        Assert.Equal(new[] { "995-20261223-Other-English", "989-20261223-Kim-Korean" }, Rows(tree)[..2]);
        Assert.Equal(0, g.E.settings.GetInt(TagMemory.Key("")));
    }
}
