using System.Text.Json.Nodes;
using Vantics.Game;
using Vantics.Tests.Services;

namespace Vantics.Tests.Ranking;

public class WorldRowsTests
{
    /// <summary>
    /// Reads back the ten slots by index. A missing slot gives null, but a slot holding a bare
    /// number makes GetValue&lt;string&gt; throw, so this suits a list the game has already
    /// rewritten.
    /// </summary>
    static string[] Rows(FakeTree tree) => Enumerable.Range(0, 10).Select(i => tree.Get("vantic/100m/rank/" + i)?.GetValue<string>()).ToArray();

    static FakeTree Tree(params JsonNode[] rows)
    {
        var tree = FakeTree.Seeded();
        // DeepClone is needed because a JsonNode can have only one parent. Slots past the given
        // rows keep what the seeded tree holds.
        for (int i = 0; i < rows.Length; i++) tree.Set("vantic/100m/rank/" + i, rows[i]?.DeepClone());
        return tree;
    }

    [Fact]
    public void An_unreadable_row_is_an_empty_slot_below_the_entries_and_no_entry_falls_off_for_it()
    {
        // 999, 998, 997, a bare number, 996 … 991; a 990.65 run goes last, and 991 stays.
        var rows = new List<JsonNode>();
        foreach (var v in new[] { 999, 998, 997 }) rows.Add(JsonValue.Create(v + "-20261220-R" + v + "-English"));
        // This lands at index 3, and the log counts from 0 too, hence "row 3" below. With three
        // entries before it and six after, all ten slots are taken.
        rows.Add(JsonValue.Create(5));
        foreach (var v in new[] { 996, 995, 994, 993, 992, 991 }) rows.Add(JsonValue.Create(v + "-20261220-R" + v + "-English"));
        var tree = Tree(rows.ToArray());
        using var g = new ServicesGame("game0", tree: tree);
        g.CompleteWorldRead();
        Assert.Contains(g.E.log.Lines(), l => l.Contains("the 100m list's row 3 could not be read", StringComparison.Ordinal));
        // Nine readable entries fill indexes 0 to 8 once the bare number is passed over, so
        // 990.65, just under 991, gets index 9.
        int row = g.F.f_add_rank(990.65f, "world", 0);
        Assert.Equal(9, row);
        g.F.f_print_rank("world", "all", 0, row);
        var written = Rows(tree);
        Assert.Equal(new[] { 999, 998, 997, 996, 995, 994, 993, 992, 991 }.Select(v => v + "-20261220-R" + v + "-English").Append("990.65-20261223-Kim-Korean"), written);
    }

    /// <summary>
    /// The value limit lies between 9999999, still an entry, and 1e7, which is not. A zero value
    /// makes a placeholder whatever follows it, and the last row has a good value but is refused
    /// for its length.
    /// </summary>
    public static TheoryData<string, WorldRows.Kind> Texts => new()
    {
        { "987.6543-20261223-Kim-Korean", WorldRows.Kind.Entry },
        { "9999999-20261223-Max-English", WorldRows.Kind.Entry },
        { "0-20261223-100m-dummy", WorldRows.Kind.Empty },
        { "0---", WorldRows.Kind.Empty },
        { "1e38-20261223-Huge-English", WorldRows.Kind.Unreadable },
        { "1e7-20261223-Big-English", WorldRows.Kind.Unreadable },
        { "NaN-20261223-N-English", WorldRows.Kind.Unreadable },
        { "Infinity-20261223-I-English", WorldRows.Kind.Unreadable },
        { "-5-20261223-Neg-English", WorldRows.Kind.Unreadable },
        { "-5", WorldRows.Kind.Unreadable },
        { "abc-20261223-X-English", WorldRows.Kind.Unreadable },
        { "nodash", WorldRows.Kind.Unreadable },
        { "", WorldRows.Kind.Unreadable },
        { "990-20261223-" + new string('z', 2000) + "-English", WorldRows.Kind.Unreadable },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Rows_are_entries_placeholders_or_unreadable(string text, WorldRows.Kind kind) => Assert.Equal(kind, WorldRows.Classify(text));

    [Theory]
    [InlineData("es-ES")]
    [InlineData("ko-KR")]
    public void Row_values_read_the_same_under_any_culture(string culture)
    {
        // The culture belongs to the running thread, which other tests may use later, so the
        // finally block puts it back even when an assertion fails.
        var before = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo(culture);
        try
        {
            Assert.Equal(WorldRows.Kind.Entry, WorldRows.Classify("987.6543-20261223-Kim-Korean"));
            // A comma is no decimal point in the tree, whatever this machine writes.
            Assert.Equal(WorldRows.Kind.Unreadable, WorldRows.Classify("987,6543-20261223-Kim-Korean"));
            // "nodash" takes no place ahead of the real entry: the entry comes first and the next
            // slot is the blank "0---".
            Assert.Equal(new[] { "990.5-d-A-English", "0---" }, c_database_rank.MergeRows(new[] { "nodash" }, new[] { "990.5-d-A-English" })[..2]);
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void Line_breaks_and_nuls_in_a_remote_nickname_show_as_a_box_the_font_draws()
    {
        var tree = Tree(JsonValue.Create("999-20261220-Ki\nm-English"), JsonValue.Create("998-20261220-A\0B-English"),
            JsonValue.Create("997-20261220-x\r\n\u2028y-English"), JsonValue.Create("996-2026\n1220-T\tab-English"));
        using var g = new ServicesGame("game0", tree: tree);
        g.CompleteWorldRead();
        Assert.Equal("Ki\u25A1m", g.Text("g_0/g_record/im_world_record/te_nick0"));
        Assert.Equal("A\u25A1B", g.Text("g_0/g_record/im_world_record/te_nick1"));
        Assert.Equal("x\u25A1\u25A1\u25A1y", g.Text("g_0/g_record/im_world_record/te_nick2"));
        g.F.f_print_rank("world", "all", 0, 100);
        // A missing child gives null here, so it shows up as a failed comparison with the expected
        // text.
        string Full(string child) => g.E.Find("g_0").transform.Find("im_rank/" + child)?.gameObject.GetComponent<Vantics.Engine.Text>()?.text;
        Assert.Equal("2026\u25A11220", Full("te_date3"));
        Assert.Equal("T\u25A1ab", Full("te_nick3"));
        Assert.True(FontCoverage.Covers(RankText.Unprintable));
    }
}
