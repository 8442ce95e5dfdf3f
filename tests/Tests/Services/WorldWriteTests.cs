using System.Text.Json.Nodes;
using Vantics.Game;

namespace Vantics.Tests.Services;

public class WorldWriteTests
{
    /// <summary>
    /// The world list must be complete before a record can be added, so each test starts from a
    /// finished read.
    /// </summary>
    static ServicesGame Ready(FakeTree tree, string nick)
    {
        var g = new ServicesGame("game0", tree: tree, before: s => s.SetString("nickname0", nick));
        g.CompleteWorldRead();
        return g;
    }

    [Fact]
    public void The_list_is_written_as_compact_json_with_the_nickname_and_language()
    {
        var tree = FakeTree.Seeded();
        using var g = Ready(tree, "Q\"uo\\te-한글😀");
        int row = g.F.f_add_rank(1000 - 10.5f, "world", 0);
        Assert.Equal(0, row);
        g.F.f_print_rank("world", "all", 0, row);
        var (path, json) = Assert.Single(tree.ListWrites);
        Assert.Equal("vantic/100m", path);
        Assert.StartsWith("{\"rank\":[\"989.5-20261223-Q\\\"uo\\\\te-한글", json);
        var parsed = JsonNode.Parse(json)!["rank"]!.AsArray();
        Assert.Equal(10, parsed.Count);
        Assert.Equal("0-20261223-100m-dummy", parsed[1]!.GetValue<string>());
        Assert.DoesNotContain(" ", json);
        var back = tree.Get("vantic/100m/rank/0")!.GetValue<string>();
        Assert.Equal("989.5-20261223-Q\"uo\\te-한글😀-Korean", back);
        // Read back in a later scene, the whole nickname shows (cut to the window).
        using var later = Ready(tree, "x");
        Assert.Equal("Q\"uo\\..", later.Text("g_0/g_record/im_world_record/te_nick0"));
        g.F.f_print_rank("world", "all", 0, row);
        Assert.Single(tree.ListWrites);
    }

    [Fact]
    public void Two_installations_adding_records_at_once_both_keep_theirs()
    {
        var tree = FakeTree.Seeded();
        using var a = Ready(tree, "Alice");
        using var b = Ready(tree, "Bob");
        // Both games read the list before either wrote, so each believes its record is at row 0.
        int ra = a.F.f_add_rank(1000 - 10.2f, "world", 0);
        int rb = b.F.f_add_rank(1000 - 10.9f, "world", 0);
        Assert.Equal(0, ra);
        Assert.Equal(0, rb);
        // Alice's write lands between Bob's read of the tag and his write.
        tree.BeforeNextIfMatch = () => a.F.f_print_rank("world", "all", 0, ra);
        b.F.f_print_rank("world", "all", 0, rb);
        Assert.True(tree.Conflicts >= 1);
        var rows = Enumerable.Range(0, 10).Select(i => tree.Get("vantic/100m/rank/" + i)!.GetValue<string>()).ToArray();
        Assert.Equal("989.8-20261223-Alice-Korean", rows[0]);
        Assert.Equal("989.1-20261223-Bob-Korean", rows[1]);
        Assert.All(rows.Skip(2), r => Assert.EndsWith("-dummy", r));
    }

    [Fact]
    public void A_reset_elsewhere_since_the_read_keeps_only_our_record_on_fresh_placeholders()
    {
        var tree = FakeTree.Seeded();
        tree.Set("vantic/100m/rank/0", JsonValue.Create("995-20261201-Old-English"));
        // This game reads the list while the old 995 is still in it, so its own 989 gets row 1.
        using var g = Ready(tree, "Kim");
        int row = g.F.f_add_rank(1000 - 11f, "world", 0);
        Assert.Equal(1, row);
        var fresh = JsonNode.Parse("{\"rank\":[" + string.Join(",", Enumerable.Repeat("\"0-20261224-100m-dummy\"", 10)) + "]}");
        tree.BeforeNextIfMatch = () => tree.Set("vantic/100m", fresh);
        // The merge starts from what the tree holds now. Our entry moves up to row 0, the
        // placeholders keep the later date, and the old 995 is not brought back from memory.
        g.F.f_print_rank("world", "all", 0, row);
        Assert.Equal("989-20261223-Kim-Korean", tree.Get("vantic/100m/rank/0")!.GetValue<string>());
        Assert.Equal("0-20261224-100m-dummy", tree.Get("vantic/100m/rank/1")!.GetValue<string>());
    }

    [Fact]
    public void Our_entry_already_in_the_tree_is_not_added_twice()
    {
        // Merge takes the tree's current list, our full list as a fallback, and the entries we
        // added. The entry is already present, as after a write whose answer was lost, so it stays
        // single and the two rows are filled up to ten.
        var merged = c_database_rank.Merge(JsonNode.Parse("{\"rank\":[\"990-d-Kim-Korean\",\"0-d-100m-dummy\"]}"),
            new[] { "ours" }, new[] { "990-d-Kim-Korean" });
        Assert.Equal(1, merged.Count(r => r == "990-d-Kim-Korean"));
        Assert.Equal(10, merged.Length);
    }

    /// <summary>
    /// None of these gives a usable list under rank, so Merge returns our full list unchanged.
    /// Parsing the text null yields a null node, which takes the same path.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData("\"not a list\"")]
    [InlineData("{\"rank\":[]}")]
    [InlineData("[1,2,3]")]
    public void A_broken_list_in_the_tree_is_replaced_by_ours_not_merged_into(string current)
    {
        var ours = Enumerable.Range(0, 10).Select(i => $"{990 - i}-d-N{i}-English").ToArray();
        Assert.Equal(ours, c_database_rank.Merge(JsonNode.Parse(current), ours, new[] { ours[0] }));
    }

    static string[] Rows(FakeTree tree) => Enumerable.Range(0, 10).Select(i => tree.Get("vantic/100m/rank/" + i)?.GetValue<string>()).ToArray();

    // A tagged read that fails (a 500, half an answer, a login page) says nothing about what is there now.
    [Theory]
    [InlineData(9, false, true, false)] // keeps failing: nothing written, the other record stays
    [InlineData(2, false, true, true)]  // fails twice, then reads: both records
    [InlineData(0, true, true, true)]   // a tree without tags: the only write without one, over what it holds now
    public void A_failed_read_before_a_write_never_overwrites_blind(int failures, bool noTags, bool othersKept, bool oursWritten)
    {
        var tree = FakeTree.Seeded();
        using var g = Ready(tree, "Kim");
        // Another installation's record lands after our read.
        tree.Set("vantic/100m/rank/0", JsonValue.Create("995-20261222-Other-English"));
        tree.FailTaggedReads = failures;
        tree.NoTags = noTags;
        int row = g.F.f_add_rank(1000 - 11f, "world", 0);
        g.F.f_print_rank("world", "all", 0, row);

        var rows = Rows(tree);
        Assert.Equal(othersKept, rows.Contains("995-20261222-Other-English"));
        Assert.Equal(oursWritten, rows.Contains("989-20261223-Kim-Korean"));
        if (!oursWritten)
        {
            Assert.Empty(tree.ListWrites);
            // The recording sent ahead of the list goes again: no row names it.
            Assert.All(tree.Recordings("100m"), kv => Assert.Null(kv.Value));
            Assert.Contains(g.E.log.Lines(), l => l.Contains("could not read the 100m list"));
            // The scene still holds the record.
            Assert.Equal("Kim", g.F.ranks[0][2]);
        }
    }

    /// <summary>
    /// Each list has 990 at row 0 and 980 at row 2, with something unusable or missing between
    /// them.
    /// </summary>
    public static TheoryData<string> OddLists => new()
    {
        "[\"990-d-A-English\",123.5,\"980-d-B-English\"]",
        "[\"990-d-A-English\",{\"a\":1},\"980-d-B-English\",true,false,null,[1],\"\",\"nodash\",7]",
        // An array with holes comes back as an object keyed by row.
        "{\"0\":\"990-d-A-English\",\"2\":\"980-d-B-English\"}",
    };

    [Theory]
    [MemberData(nameof(OddLists))]
    public void Odd_rows_merge_as_the_empty_rows_a_read_makes_of_them(string rank)
    {
        var merged = c_database_rank.Merge(JsonNode.Parse("{\"rank\":" + rank + "}"), new[] { "ours" }, new[] { "985-d-Kim-Korean" });
        // An odd row is an empty slot below every entry: 985 goes between A and B, and no entry falls off.
        Assert.Equal(new[] { "990-d-A-English", "985-d-Kim-Korean", "980-d-B-English" }.Concat(Enumerable.Repeat("0---", 7)), merged);
    }

    [Fact]
    public void Odd_rows_read_and_written_back_take_one_form()
    {
        var tree = FakeTree.Seeded();
        tree.Set("vantic/100m/rank/3", JsonValue.Create(123.5));
        tree.Set("vantic/100m/rank/4", JsonValue.Create("nodash"));
        using var g = Ready(tree, "Kim");
        // Read, the two odd rows are blank slots at the bottom, below the placeholders.
        Assert.Equal(new[] { "0", "", "", "" }, g.F.ranks[8]);
        Assert.Equal(new[] { "0", "", "", "" }, g.F.ranks[9]);
        int row = g.F.f_add_rank(1000 - 11f, "world", 0);
        g.F.f_print_rank("world", "all", 0, row);
        var rows = Rows(tree);
        Assert.Equal("989-20261223-Kim-Korean", rows[0]);
        // Our entry pushed out one blank slot; the other is written back as an empty row.
        Assert.Equal(new[] { "0-20261223-100m-dummy", "0---" }, rows[8..10]);
    }
}
