using System.Globalization;
using System.Text.Json.Nodes;
using Vantics.Game;
using Xunit.Abstractions;

namespace Vantics.Tests.Ranking;

/// <summary>
/// World lists as other installations, old builds and hostile servers leave them: real entries in order
/// with odd rows among them (numbers, null, objects, strings that are no entry, values no event makes,
/// missing rows). A record placed and written back must never push out a better entry, nor drop a real
/// entry while an empty slot is left.
/// </summary>
public sealed class WorldListFuzzTests
{
    readonly ITestOutputHelper _out;
    public WorldListFuzzTests(ITestOutputHelper output) => _out = output;

    static readonly string[] Odd =
    {
        "5", "null", "{\"a\":1}", "[1,2]", "true", "\"\"", "\"nodash\"", "\"abc-20261223-X-English\"",
        "\"1e38-20261223-Huge-English\"", "\"NaN-20261223-N-English\"", "\"Infinity-20261223-I-English\"",
        "\"-5-20261223-Neg-English\"", "-5", "1e38",
    };

    /// <summary>Ten rows: real entries best first, then placeholders, with one to three odd rows among them and maybe one missing; the real entries it holds.</summary>
    static (JsonNode rank, List<string> real) MakeList(Random r)
    {
        var oddAt = new HashSet<int>();
        for (int k = r.Next(1, 4); oddAt.Count < k;) oddAt.Add(r.Next(0, 10));
        int reals = r.Next(3, 11);
        var items = new List<string>();
        var real = new List<string>();
        double v = 999;
        for (int i = 0; i < 10; i++)
        {
            if (oddAt.Contains(i)) { items.Add(Odd[r.Next(Odd.Length)]); continue; }
            if (real.Count == reals) { items.Add("\"0-20261201-100m-dummy\""); continue; }
            v -= 0.25 + r.NextDouble() * 2;
            var entry = RankText.Number(v) + "-20261223-P" + i.ToString(CultureInfo.InvariantCulture) + "-English";
            real.Add(entry);
            items.Add(JsonValue.Create(entry).ToJsonString());
        }
        if (r.Next(4) == 0)
        {
            // A list of nine, or one with a hole (the tree then hands it back keyed by row).
            int hole = r.Next(0, 10);
            if (items[hole].Contains("-P", StringComparison.Ordinal)) real.Remove(JsonNode.Parse(items[hole])!.GetValue<string>());
            if (hole == 9) items.RemoveAt(9);
            else
            {
                var keyed = string.Join(",", items.Select((it, i) => (it, i)).Where(x => x.i != hole)
                    .Select(x => "\"" + x.i.ToString(CultureInfo.InvariantCulture) + "\":" + x.it));
                return (JsonNode.Parse("{" + keyed + "}"), real);
            }
        }
        return (JsonNode.Parse("[" + string.Join(",", items) + "]"), real);
    }

    /// <summary>Row i as a read of "rank/i" answers it: a string, or nothing to show for anything else.</summary>
    static string RowText(JsonNode rank, int i)
    {
        var item = rank is JsonArray a ? (i < a.Count ? a[i] : null) : rank[i.ToString(CultureInfo.InvariantCulture)];
        return WorldRows.Text(item) ?? "";
    }

    static bool IsEmpty(string row) => row.StartsWith("0-", StringComparison.Ordinal);

    [Fact]
    public void Placing_a_record_into_odd_lists_never_pushes_out_a_better_entry_or_drops_one_while_a_slot_is_empty()
    {
        var r = new Random(20261223);
        int lists = 0, pushedOut = 0, droppedBesideEmpty = 0, outOfOrder = 0;
        var first = new List<string>();
        for (; lists < 800; lists++)
        {
            var (rank, real) = MakeList(r);
            var current = new JsonObject { ["rank"] = rank };
            // Anywhere from above the best to below the last entry.
            double top = RankText.Value(real[0].Split('-')[0]), bottom = RankText.Value(real[^1].Split('-')[0]);
            double record = bottom - 1 + r.NextDouble() * (top - bottom + 2);
            var ours = RankText.Number(record) + "-20261223-Kim-Korean";
            var written = c_database_rank.Merge(current, new[] { "ours" }, new[] { ours });
            bool pushed = real.Any(e => RankText.Value(e.Split('-')[0]) >= (float)record && !written.Contains(e));
            bool dropped = real.Any(e => !written.Contains(e)) && written.Any(IsEmpty);
            var values = written.Where(w => !IsEmpty(w)).Select(w => RankText.Value(w.Split('-')[0])).ToList();
            bool ranks = real.Count(e => RankText.Value(e.Split('-')[0]) >= (float)record) < 10;
            bool order = values.Zip(values.Skip(1)).Any(p => p.First < p.Second) || written.Contains(ours) != ranks
                         || written.Take(values.Count).Any(IsEmpty);
            // Read row by row as a scene reads it, the record placed, the list shows what is written.
            var shown = WorldRows.List(Enumerable.Range(0, 10).Select(i => RowText(rank, i)).ToList());
            int at = RankText.Place((float)record, shown);
            if (at <= 9) RankText.Insert(shown, at, ours.Split('-'));
            if (!shown.Select(row => RankText.Join(row, 4)).SequenceEqual(written)) order = true;
            if (pushed) pushedOut++;
            if (dropped) droppedBesideEmpty++;
            if (order) outOfOrder++;
            if ((pushed || dropped || order) && first.Count < 3) first.Add(rank.ToJsonString() + " + " + ours + " -> " + string.Join(", ", written));
        }
        _out.WriteLine($"{lists} lists: a better entry pushed out in {pushedOut}, a real entry dropped beside an empty slot in {droppedBesideEmpty}, entries out of order, ours missing or the list shown not the one written in {outOfOrder}");
        foreach (var f in first) _out.WriteLine(f);
        Assert.True(pushedOut == 0 && droppedBesideEmpty == 0 && outOfOrder == 0, string.Join("\n", first));
    }
}
