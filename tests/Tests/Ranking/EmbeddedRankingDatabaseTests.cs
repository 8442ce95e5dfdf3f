/*
 * Tests a ranking store that keeps one JSON tree, addressed by slash-separated paths, in memory or
 * in an SQLite file. The store answers through callbacks, which Completion turns into tasks so
 * that tests can await one call after another. Stores are opened through OnFile or InMemory, which
 * fix the date, send log lines to a shared queue and register the store for disposal. Tests then
 * compare tree content, tags and the number of log lines. Damage and locks come from separate raw
 * connections to the same file.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vantics.Game.Ranking;

namespace Vantics.Tests.Ranking;

/// <summary>
/// The base class supplies the path, the directory and the raw SQLite helpers used in the file
/// tests.
/// </summary>
public sealed class EmbeddedRankingDatabaseTests : Vantics.Tests.Engine.SqliteFileFixture
{
    /// <summary>
    /// Literals such as 20250314 in seeded rows and 20250401 for the ranking date follow from this
    /// day; changing it breaks them.
    /// </summary>
    static readonly DateTime Today = new(2025, 3, 14);
    // Generous: only a hang should ever reach it.
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Log lines can arrive from the store's own threads while a test is reading, hence a
    /// concurrent queue.
    /// </summary>
    readonly ConcurrentQueue<string> _log = new();
    readonly List<EmbeddedRankingDatabase> _opened = new();

    public EmbeddedRankingDatabaseTests() : base("vantics ranking 순위", "ranking.db") { }

    /// <summary>
    /// Stores are closed before the base cleans up, since an open database can keep its file from
    /// being deleted. Several tests close a store themselves, so it gets a second Dispose here and
    /// has to accept it.
    /// </summary>
    public override void Dispose()
    {
        foreach (var db in _opened) db.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The date comes in as a function, so a test can reopen the same file as if months had passed.
    /// </summary>
    EmbeddedRankingDatabase OnFile(DateTime? today = null) => Track(new EmbeddedRankingDatabase(_path, _log.Enqueue, () => today ?? Today));

    EmbeddedRankingDatabase InMemory(DateTime? today = null) => Track(EmbeddedRankingDatabase.InMemory(_log.Enqueue, () => today ?? Today));

    /// <summary>
    /// Any word other than "memory" opens the file.
    /// </summary>
    EmbeddedRankingDatabase Open(string where) => where == "memory" ? InMemory() : OnFile();

    EmbeddedRankingDatabase Track(EmbeddedRankingDatabase db)
    {
        _opened.Add(db);
        return db;
    }

    /// <summary>
    /// Starts a callback-style call and waits for its answer. The continuation is made to run
    /// elsewhere, so the test's next steps do not occupy the thread on which the store delivers
    /// callbacks. A call that gives no answer ends in a timeout exception after Patience.
    /// </summary>
    static async Task<T> Completion<T>(Action<Action<T>> start)
    {
        var tcs = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        // SetResult, not TrySetResult: a second completion throws, and the database logs the throwing callback.
        start(tcs.SetResult);
        return await tcs.Task.WaitAsync(Patience);
    }

    static Task<DbRead> Read(IRankingDatabase db, string path) => Completion<DbRead>(done => db.Read(path, done));
    static Task<DbRead> ReadTagged(IRankingDatabase db, string path) => Completion<DbRead>(done => db.ReadWithETag(path, done));
    static Task<bool> WriteJson(IRankingDatabase db, string path, string json) => Completion<bool>(done => db.WriteJson(path, json, done));
    static Task<DbWrite> WriteIfMatch(IRankingDatabase db, string path, string json, string etag) =>
        Completion<DbWrite>(done => db.WriteJsonIfMatch(path, json, etag, done));

    // Barrier waits block their thread; on pool threads they would starve the pool that completions need.
    static Task<T> OwnThread<T>(Func<Task<T>> body) =>
        Task.Factory.StartNew(body, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap();

    /// <summary>
    /// The empty path is the root. Comparing the text is stricter than AssertJson, as it also
    /// notices a changed order of keys; an empty tree reads as "null".
    /// </summary>
    static async Task<string> TreeJson(IRankingDatabase db) => (await Read(db, "")).Value?.ToJsonString() ?? "null";

    /// <summary>
    /// Compares structure, so whitespace and the order of an object's keys do not matter, while the
    /// order of array elements does.
    /// </summary>
    static void AssertJson(string expected, JsonNode actual) =>
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(expected), actual), $"expected {expected}, got {actual?.ToJsonString() ?? "nothing"}");

    /// <summary>
    /// The list a new store is given for an event: ten equal rows, such as
    /// "0-20250314-diving-dummy".
    /// </summary>
    static string SeededList(string ev, string day) =>
        new JsonObject { ["rank"] = new JsonArray(Enumerable.Repeat(0, 10).Select(_ => (JsonNode)$"0-{day}-{ev}-dummy").ToArray()) }.ToJsonString();

    static string List(params string[] rows) => new JsonObject { ["rank"] = new JsonArray(rows.Select(r => (JsonNode)r).ToArray()) }.ToJsonString();

    /// <summary>
    /// Ten distinct rows with falling scores, from "9000-20250314-player0" to
    /// "8991-20250314-player9", so a row in the wrong place shows.
    /// </summary>
    static readonly string[] TenRows = Enumerable.Range(0, 10).Select(i => $"{9000 - i}-20250314-player{i}").ToArray();


    /// <summary>
    /// A callback run twice throws inside SetResult and leaves such a line, so an empty result
    /// means no call was answered twice.
    /// </summary>
    string[] CallbackTrouble() => _log.Where(l => l.Contains("callback", StringComparison.Ordinal)).ToArray();

    // ---- seeding ----------------------------------------------------------------------------------------

    public static TheoryData<string, DateTime, string> SeedDates => new()
    {
        // caller's culture, today, first day of next month
        { "", new DateTime(2025, 3, 14), "20250401" },
        { "", new DateTime(2025, 12, 31), "20260101" },
        { "", new DateTime(2024, 2, 29), "20240301" },
        { "", new DateTime(2025, 1, 1, 23, 59, 59), "20250201" },
        // Other calendars and digits must not leak into stored dates.
        { "th-TH", new DateTime(2025, 3, 14), "20250401" },
        { "ar-SA", new DateTime(2025, 3, 14), "20250401" },
        { "fa-IR", new DateTime(2025, 12, 31), "20260101" },
    };

    /// <summary>
    /// The Thai calendar would write 2025 as 2568, so a date formatted with the caller's culture
    /// fails here. The plain rows cover the turn of the year, a leap day and the last second of a
    /// day.
    /// </summary>
    [Theory]
    [MemberData(nameof(SeedDates))]
    public async Task A_fresh_store_gets_next_months_date_and_a_placeholder_list_per_event(string culture, DateTime today, string expectedDate)
    {
        // The culture belongs to the surrounding context, so it is put back even when a check
        // fails.
        var saved = (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture);
        try
        {
            if (culture != "") CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = new CultureInfo(culture);
            // Opened after the culture is switched, so that the seeding is subject to it.
            var db = InMemory(today);

            var date = await Read(db, "vantic/rankingdate");
            Assert.Equal(DbReadKind.Value, date.Kind);
            Assert.Equal(expectedDate, date.Text);

            // The test formats under the foreign culture too, so the expected day needs the
            // invariant one.
            var day = today.ToString("yyyyMMdd", CultureInfo.InvariantCulture);
            var events = new[] { "100m", "hurdle", "longjump", "javelinthrow", "freestyle100m", "diving", "clayshooting" };
            foreach (var ev in events)
                AssertJson(SeededList(ev, day), (await Read(db, "vantic/" + ev)).Value);
            var vantic = Assert.IsType<JsonObject>((await Read(db, "vantic")).Value);
            // Compares the complete set of keys: the seven events and the date, with nothing extra
            // beside them.
            Assert.Equal(events.Append("rankingdate").Order(), vantic.Select(kv => kv.Key).Order());
        }
        finally
        {
            (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture) = saved;
        }
        Assert.Empty(_log);
    }

    /// <summary>
    /// An existing ranking date marks the tree as seeded. Opened in September, the store must
    /// neither move the date to October nor bring back the hurdle list deleted here.
    /// </summary>
    [Fact]
    public async Task Reopening_a_seeded_store_later_changes_nothing()
    {
        var first = OnFile(new DateTime(2025, 3, 14));
        Assert.True(await WriteJson(first, "vantic/100m", List(TenRows)));
        Assert.True(await WriteJson(first, "vantic/hurdle", "null"));
        var before = await TreeJson(first);
        // The first store is closed, so what the second one reads must have come from the file.
        first.Dispose();

        var second = OnFile(new DateTime(2025, 9, 2));
        Assert.Equal(before, await TreeJson(second));
        Assert.Equal("20250401", (await Read(second, "vantic/rankingdate")).Text);
        Assert.Empty(_log);
    }

    /// <summary>
    /// Without a ranking date the start counts as a first one, yet it adds just what is missing.
    /// Lists seeded now carry the new day, 20250630, and the date becomes 20250701.
    /// </summary>
    [Fact]
    public async Task Seeding_fills_in_what_is_missing_and_keeps_what_is_there()
    {
        var first = OnFile();
        // A tree without a ranking date: the next start seeds it, around what it already holds.
        Assert.True(await WriteJson(first, "", $$"""{"vantic":{"100m":{{List("5000-20240101-kept")}},"extra":"kept too"},"elsewhere":[1,2]}"""));
        first.Dispose();

        var second = OnFile(new DateTime(2025, 6, 30));
        Assert.Equal("20250701", (await Read(second, "vantic/rankingdate")).Text);
        AssertJson(List("5000-20240101-kept"), (await Read(second, "vantic/100m")).Value);
        Assert.Equal("kept too", (await Read(second, "vantic/extra")).Text);
        AssertJson("[1,2]", (await Read(second, "elsewhere")).Value);
        AssertJson(SeededList("diving", "20250630"), (await Read(second, "vantic/diving")).Value);
    }

    // ---- paths and values -------------------------------------------------------------------------------

    [Theory]
    [InlineData("memory")]
    [InlineData("file")]
    public async Task A_list_reads_back_row_by_row(string where)
    {
        var db = Open(where);
        Assert.True(await WriteJson(db, "vantic/100m", List(TenRows)));

        for (int i = 0; i < 10; i++)
        {
            var row = await Read(db, "vantic/100m/rank/" + i.ToString(CultureInfo.InvariantCulture));
            Assert.Equal(DbReadKind.Value, row.Kind);
            Assert.Equal(TenRows[i], row.Text);
        }
        // Ten rows have the indexes 0 to 9, so 10 is the first one past the end.
        Assert.Equal(DbReadKind.NoValue, (await Read(db, "vantic/100m/rank/10")).Kind);
        // The write replaced the seeded list; its neighbours are untouched.
        AssertJson(SeededList("hurdle", "20250314"), (await Read(db, "vantic/hurdle")).Value);
    }

    /// <summary>
    /// An index must be plain digits: "-1" and "01" do not name rows, and nothing lies below a
    /// string. A null inside a list, as in holes/1, counts as no value as well.
    /// </summary>
    [Theory]
    [InlineData("vantic/100m/rank/10")]
    [InlineData("vantic/100m/rank/-1")]
    [InlineData("vantic/100m/rank/01")]
    [InlineData("vantic/100m/rank/first")]
    [InlineData("vantic/100m/rank/0/deeper")]
    [InlineData("vantic/rankingdate/0")]
    [InlineData("vantic/marathon")]
    [InlineData("nothing/at/all")]
    [InlineData("holes/1")]
    public async Task Paths_to_nothing_read_as_no_value(string path)
    {
        var db = InMemory();
        Assert.True(await WriteJson(db, "holes", "[\"a\", null, \"c\"]"));

        var plain = await Read(db, path);
        // A missing node still has a tag, that of null, which lets a caller create it with a
        // conditional write.
        var tagged = await ReadTagged(db, path);

        Assert.Equal(DbReadKind.NoValue, plain.Kind);
        Assert.Null(plain.Value);
        Assert.Equal(DbReadKind.NoValue, tagged.Kind);
        Assert.Equal(EmbeddedRankingDatabase.ETagOf(null), tagged.ETag);
    }

    /// <summary>
    /// The caller may change what it was given without touching the stored tree. A null Parent
    /// shows that the node is detached and can be put into another tree.
    /// </summary>
    [Fact]
    public async Task Reads_hand_out_copies()
    {
        var db = InMemory();
        var first = await Read(db, "vantic/100m");
        ((JsonObject)first.Value)["rank"] = "scribbled on";
        AssertJson(SeededList("100m", "20250314"), (await Read(db, "vantic/100m")).Value);
        Assert.Null(first.Value.Parent);
    }

    [Fact]
    public async Task Plain_string_writes_replace_whatever_was_there()
    {
        var db = InMemory();
        // WriteString reports no completion. The reads that follow see its effect because the
        // store carries out calls in the order they were made.
        db.WriteString("vantic/100m", "flat now");
        // The missing parents, fresh and branch, are created on the way to the leaf.
        db.WriteString("fresh/branch/leaf", "grown");

        var flat = await Read(db, "vantic/100m");
        Assert.Equal(DbReadKind.Value, flat.Kind);
        Assert.Equal(JsonValueKind.String, flat.Value.GetValueKind());
        Assert.Equal("flat now", flat.Text);
        // The rows went with the list; a path leading below a plain string finds nothing.
        Assert.Equal(DbReadKind.NoValue, (await Read(db, "vantic/100m/rank/0")).Kind);
        AssertJson("""{"branch":{"leaf":"grown"}}""", (await Read(db, "fresh")).Value);

        // A value in the way of a deeper write gives way to an object.
        db.WriteString("vantic/100m/note", "under");
        AssertJson("""{"note":"under"}""", (await Read(db, "vantic/100m")).Value);
    }

    /// <summary>
    /// Index 3 exists and is replaced. Index 10 equals the length of the seeded list, so the row is
    /// appended and the count becomes 11.
    /// </summary>
    [Fact]
    public async Task Writes_into_a_list_replace_or_append_rows()
    {
        var db = InMemory();
        db.WriteString("vantic/100m/rank/3", "7777-20250314-new");
        db.WriteString("vantic/100m/rank/10", "1-20250314-eleventh");

        var rank = Assert.IsType<JsonArray>((await Read(db, "vantic/100m/rank")).Value);
        Assert.Equal(11, rank.Count);
        Assert.Equal("7777-20250314-new", (await Read(db, "vantic/100m/rank/3")).Text);
        Assert.Equal("0-20250314-100m-dummy", (await Read(db, "vantic/100m/rank/2")).Text);
        Assert.Equal("1-20250314-eleventh", (await Read(db, "vantic/100m/rank/10")).Text);
    }

    [Fact]
    public async Task Writing_the_root_replaces_the_whole_tree()
    {
        var db = InMemory();
        Assert.True(await WriteJson(db, "", """{"only":{"this":1}}"""));
        AssertJson("""{"only":{"this":1}}""", (await Read(db, "")).Value);
        Assert.Equal(DbReadKind.NoValue, (await Read(db, "vantic/rankingdate")).Kind);

        // "/" addresses the root just as the empty path does, and writing null there leaves no
        // tree at all.
        Assert.True(await WriteJson(db, "/", "null"));
        Assert.Equal(DbReadKind.NoValue, (await Read(db, "")).Kind);
    }

    /// <summary>
    /// The texts pass through JSON and a database column, so they hold quotes, backslashes, control
    /// characters, markup and characters outside the basic plane. One contains the dash that also
    /// separates the fields of a row.
    /// </summary>
    public static TheoryData<string> AwkwardStrings => new()
    {
        "say \"hi\" to \"them\"",
        "back\\slash\\\\double\\",
        "9999-20250314-dash-separated-name-",
        "🏃‍♀️🥇 run! 🇰🇷",
        "달리기 선수 김철수",
        "mixed \"😀\" \\ 한글 - \u00e9",
        "line\nbreak\ttab\u0001control",
        "</script><b>&amp;</b>'",
        "",
    };

    [Theory]
    [MemberData(nameof(AwkwardStrings))]
    public async Task Strings_come_back_exactly_as_written_even_after_a_restart(string text)
    {
        var db = OnFile();
        db.WriteString("vantic/plain", text);
        // The same text is stored as a value of its own and as a list row; the second row shows
        // that the first did not spill over.
        Assert.True(await WriteJson(db, "vantic/100m", List(text, "second")));
        Assert.Equal(text, (await Read(db, "vantic/plain")).Text);
        db.Dispose();

        var reopened = OnFile();
        Assert.Equal(text, (await Read(reopened, "vantic/plain")).Text);
        Assert.Equal(text, (await Read(reopened, "vantic/100m/rank/0")).Text);
        Assert.Equal("second", (await Read(reopened, "vantic/100m/rank/1")).Text);
        Assert.Empty(_log);
    }

    /// <summary>
    /// Four spellings of the same request. An object without members, or with nulls alone, holds
    /// nothing and is therefore treated as a deletion too.
    /// </summary>
    public static TheoryData<string> Deletions => new() { "json null", "string null", "empty object", "object of nulls" };

    /// <summary>
    /// The string form has no callback to wait for, so it reports true at once; the next read still
    /// comes after it in the store's order.
    /// </summary>
    static Task<bool> Delete(IRankingDatabase db, string path, string how)
    {
        switch (how)
        {
            case "string null":
                db.WriteString(path, null);
                return Task.FromResult(true);
            case "json null": return WriteJson(db, path, "null");
            case "empty object": return WriteJson(db, path, "{}");
            case "object of nulls": return WriteJson(db, path, """{"rank":null,"other":null}""");
            default: throw new ArgumentException(how);
        }
    }

    [Theory]
    [MemberData(nameof(Deletions))]
    public async Task Writing_null_deletes_the_node_and_parents_it_leaves_empty(string how)
    {
        var db = InMemory();
        Assert.True(await Delete(db, "vantic/100m", how));
        Assert.Equal(DbReadKind.NoValue, (await Read(db, "vantic/100m")).Kind);
        Assert.Equal(DbReadKind.NoValue, (await Read(db, "vantic/100m/rank/0")).Kind);
        AssertJson(SeededList("hurdle", "20250314"), (await Read(db, "vantic/hurdle")).Value);

        // The leaf is the sole content of both its parents, so removing it must take branch and
        // lonely away with it.
        db.WriteString("lonely/branch/leaf", "x");
        Assert.True(await Delete(db, "lonely/branch/leaf", how));
        Assert.Equal(DbReadKind.NoValue, (await Read(db, "lonely")).Kind);

        // Deleting what isn't there leaves the tree as it was.
        var before = await ReadTagged(db, "");
        Assert.True(await Delete(db, "vantic/100m/rank/4", how));
        // An ordinary write below a string turns that string into an object; a deletion there must
        // leave the ranking date as it is.
        Assert.True(await Delete(db, "vantic/rankingdate/deeper", how));
        Assert.Equal(before.ETag, (await ReadTagged(db, "")).ETag);
    }

    /// <summary>
    /// Removing row 3 leaves a null in its place so that later rows keep their index. Row 9 is the
    /// last, so the list shrinks to nine instead of ending in a null.
    /// </summary>
    [Fact]
    public async Task Deleting_rows_leaves_holes_inside_a_list_and_shortens_it_at_the_end()
    {
        var db = InMemory();
        Assert.True(await WriteJson(db, "vantic/100m", List(TenRows)));
        Assert.True(await WriteJson(db, "vantic/100m/rank/3", "null"));
        Assert.True(await WriteJson(db, "vantic/100m/rank/9", "null"));

        Assert.Equal(DbReadKind.NoValue, (await Read(db, "vantic/100m/rank/3")).Kind);
        Assert.Equal(TenRows[4], (await Read(db, "vantic/100m/rank/4")).Text);
        Assert.Equal(TenRows[8], (await Read(db, "vantic/100m/rank/8")).Text);
        Assert.Equal(9, Assert.IsType<JsonArray>((await Read(db, "vantic/100m/rank")).Value).Count);
    }

    /// <summary>
    /// Besides cut-off text, these include trailing commas, single quotes and text after the value,
    /// which lenient parsers accept. The last one has the same key twice and is refused as well.
    /// </summary>
    public static TheoryData<string> BadBodies => new()
    {
        "{", "not json", "", "   ", "{\"rank\":[\"a\"]} trailing", "{'rank':['a']}", "[\"a\",]", "\"unterminated", "{\"a\":1,\"a\":2}",
    };

    [Theory]
    [MemberData(nameof(BadBodies))]
    public async Task An_invalid_body_is_refused_logged_once_and_changes_nothing(string body)
    {
        var db = InMemory();
        // The root's tag stands for the whole tree, so comparing it later rules out a change
        // anywhere.
        var before = await ReadTagged(db, "");

        Assert.False(await WriteJson(db, "vantic/100m", body));
        var line = Assert.Single(_log);
        Assert.Contains("vantic/100m", line);
        // The tag is up to date, so the refusal is due to the body alone and must be Failed, not
        // Conflict.
        var conditional = await WriteIfMatch(db, "vantic/100m", body, (await ReadTagged(db, "vantic/100m")).ETag);
        Assert.Equal(DbWriteKind.Failed, conditional.Kind);
        Assert.Equal(2, _log.Count);

        Assert.Equal(before.ETag, (await ReadTagged(db, "")).ETag);
        // A parser's message or the body could bring in line breaks; a log entry has to stay on
        // one line.
        Assert.DoesNotContain('\n', string.Concat(_log));
    }

    // ---- conditional writes -----------------------------------------------------------------------------

    [Theory]
    [InlineData("memory", "vantic/100m")]
    [InlineData("file", "vantic/100m")]
    [InlineData("file", "vantic/marathon")]
    [InlineData("file", "vantic/100m/rank/2")]
    [InlineData("memory", "")]
    public async Task The_tag_just_read_writes_and_a_stale_one_conflicts(string where, string path)
    {
        var db = Open(where);
        // The paths include an existing list, a single row, the root and an event that does not
        // exist; each of them yields a tag.
        var read = await ReadTagged(db, path);
        Assert.NotNull(read.ETag);

        var first = await WriteIfMatch(db, path, List("first"), read.ETag);
        Assert.Equal(DbWriteKind.Written, first.Kind);
        // A successful write returns the tag of the new content, so the caller can write again
        // without another read.
        Assert.NotEqual(read.ETag, first.ETag);
        var now = await ReadTagged(db, path);
        Assert.Equal(first.ETag, now.ETag);
        AssertJson(List("first"), now.Value);

        // The old tag no longer matches, so nothing is written. The answer carries the present
        // content and its tag, enough to merge and try again.
        var stale = await WriteIfMatch(db, path, List("second"), read.ETag);
        Assert.Equal(DbWriteKind.Conflict, stale.Kind);
        AssertJson(List("first"), stale.Current);
        Assert.Equal(first.ETag, stale.ETag);
        AssertJson(List("first"), (await Read(db, path)).Value);

        // The conflict's tag is good for the retry.
        Assert.Equal(DbWriteKind.Written, (await WriteIfMatch(db, path, List("second"), stale.ETag)).Kind);
        AssertJson(List("second"), (await Read(db, path)).Value);
    }

    [Fact]
    public async Task An_unconditional_write_in_between_makes_the_old_tag_conflict()
    {
        var db = InMemory();
        var read = await ReadTagged(db, "vantic/diving");
        // Changes one row inside the list; the tag of the list above it must change too.
        db.WriteString("vantic/diving/rank/0", "8000-20250314-sneaky");

        var write = await WriteIfMatch(db, "vantic/diving", List("mine"), read.ETag);
        Assert.Equal(DbWriteKind.Conflict, write.Kind);
        Assert.Equal("8000-20250314-sneaky", write.Current["rank"][0].GetValue<string>());
        // A missing tag is no permission to overwrite: it conflicts with a node that has a value.
        Assert.Equal(DbWriteKind.Conflict, (await WriteIfMatch(db, "vantic/diving", List("mine"), null)).Kind);
    }

    /// <summary>
    /// Nodes a and b hold the same members in a different order and share a tag, while c swaps two
    /// array elements and gets another. Since a tag depends on content, one read before a restart
    /// can still be used after it.
    /// </summary>
    [Fact]
    public async Task Tags_follow_content_not_place_or_key_order_and_survive_a_restart()
    {
        var db = OnFile();
        Assert.True(await WriteJson(db, "a", """{"x":1,"y":["p","q"],"z":{"k":"한"}}"""));
        Assert.True(await WriteJson(db, "b", """{"z":{"k":"한"},"y":["p","q"],"x":1}"""));
        Assert.True(await WriteJson(db, "c", """{"x":1,"y":["q","p"],"z":{"k":"한"}}"""));
        var a = (await ReadTagged(db, "a")).ETag;

        Assert.Equal(a, (await ReadTagged(db, "b")).ETag);
        Assert.NotEqual(a, (await ReadTagged(db, "c")).ETag);
        Assert.Matches("^[0-9a-f]{32}$", a);
        db.Dispose();

        Assert.Equal(a, (await ReadTagged(OnFile(), "a")).ETag);
    }

    // ---- several callers at once ------------------------------------------------------------------------

    public static TheoryData<string> RaceSetups => new() { "one instance in memory", "one instance on a file", "two instances on one file" };

    /// <summary>
    /// With two instances on one path, a lock inside a single instance is not enough; the check of
    /// the tag and the write must be one step in the file itself.
    /// </summary>
    EmbeddedRankingDatabase[] Racers(string setup) => setup switch
    {
        "one instance in memory" => new[] { InMemory() },
        "one instance on a file" => new[] { OnFile() },
        "two instances on one file" => new[] { OnFile(), OnFile() },
        _ => throw new ArgumentException(setup),
    };

    [Theory]
    [MemberData(nameof(RaceSetups))]
    public async Task Of_writers_racing_with_one_tag_exactly_one_wins(string setup)
    {
        var dbs = Racers(setup);
        var tags = new List<string>();
        foreach (var db in dbs) tags.Add((await ReadTagged(db, "vantic/100m")).ETag);
        // All writers must start from the same tag, whichever instance it was read from.
        Assert.Single(tags.Distinct());

        const int writers = 12;
        // Holds the writers until all twelve are there, so their calls overlap as far as possible.
        using var start = new Barrier(writers);
        var results = await Task.WhenAll(Enumerable.Range(0, writers).Select(i => OwnThread(() =>
        {
            start.SignalAndWait();
            // Writers take turns over the instances; with two, each gets six.
            return WriteIfMatch(dbs[i % dbs.Length], "vantic/100m", List("writer " + i), tags[0]);
        })));

        var winners = Enumerable.Range(0, writers).Where(i => results[i].Kind == DbWriteKind.Written).ToArray();
        var winner = Assert.Single(winners);
        // The losers must be told Conflict. Failed would mean that mere competition for the file
        // surfaced as an error.
        Assert.All(results.Where((_, i) => i != winner), r => Assert.Equal(DbWriteKind.Conflict, r.Kind));
        foreach (var db in dbs)
            AssertJson(List("writer " + winner), (await Read(db, "vantic/100m")).Value);
        Assert.Empty(CallbackTrouble());
    }

    /// <summary>
    /// Six threads add one five times each, so the counter must end at 30; an update overwritten by
    /// another thread would leave it lower.
    /// </summary>
    [Theory]
    [MemberData(nameof(RaceSetups))]
    public async Task Counting_up_from_many_threads_with_conditional_writes_loses_no_step(string setup)
    {
        var dbs = Racers(setup);
        const int threads = 6, steps = 5;
        using var start = new Barrier(threads);

        await Task.WhenAll(Enumerable.Range(0, threads).Select(t => OwnThread(async () =>
        {
            var db = dbs[t % dbs.Length];
            // Stands before the first await, while the code is still on the thread made for it;
            // later parts may run on pool threads, which should not be blocked.
            start.SignalAndWait();
            for (int s = 0; s < steps; s++)
            {
                var read = await ReadTagged(db, "counter");
                while (true)
                {
                    // The counter does not exist at first and counts as 0, so the first successful
                    // write stores 1.
                    var n = read.Value == null ? 0 : read.Value.GetValue<int>();
                    var write = await WriteIfMatch(db, "counter", (n + 1).ToString(CultureInfo.InvariantCulture), read.ETag);
                    if (write.Kind == DbWriteKind.Written) break;
                    Assert.Equal(DbWriteKind.Conflict, write.Kind);
                    // Builds the next attempt from the conflict's own content and tag without
                    // reading again. A conflict means that another thread's step went in, so the
                    // threads together always move forward.
                    read = new DbRead(write.Current == null ? DbReadKind.NoValue : DbReadKind.Value, write.Current, write.ETag);
                }
            }
            return 0;
        })));

        foreach (var db in dbs)
            Assert.Equal(threads * steps, (await Read(db, "counter")).Value.GetValue<int>());
    }

    /// <summary>
    /// Eight tasks write ten paths each. The paths differ but share one tree, so a write based on
    /// an outdated tree would drop a neighbour's leaf and the total would miss 80.
    /// </summary>
    [Fact]
    public async Task Reads_and_writes_from_many_threads_at_once_all_land()
    {
        var db = OnFile();
        await Task.WhenAll(Enumerable.Range(0, 8).Select(t => Task.Run(async () =>
        {
            for (int i = 0; i < 10; i++)
            {
                var path = $"load/t{t}/n{i}";
                db.WriteString(path, $"{t}:{i}");
                // The read is issued after the write by the same task, so it must see that value
                // whatever the other tasks do.
                Assert.Equal($"{t}:{i}", (await Read(db, path)).Text);
            }
        })));

        var load = Assert.IsType<JsonObject>((await Read(db, "load")).Value);
        Assert.Equal(80, load.Sum(kv => ((JsonObject)kv.Value).Count));
    }

    // ---- files ------------------------------------------------------------------------------------------

    [Fact]
    public async Task Two_instances_on_one_file_see_each_others_writes_and_keep_them()
    {
        var a = OnFile();
        var b = OnFile();
        a.WriteString("vantic/from", "a");
        // Reading through the writer first makes sure its write is finished; the order of calls
        // holds within one instance, not between two.
        Assert.Equal("a", (await Read(a, "vantic/from")).Text);
        Assert.Equal("a", (await Read(b, "vantic/from")).Text);

        // The second instance must write on top of the first one's change and not from what it saw
        // when it was opened, or vantic/from would be lost.
        Assert.True(await WriteJson(b, "vantic/100m", List(TenRows)));
        Assert.Equal(TenRows[9], (await Read(a, "vantic/100m/rank/9")).Text);
        a.Dispose();
        b.Dispose();

        var c = OnFile(new DateTime(2026, 1, 1));
        Assert.Equal("a", (await Read(c, "vantic/from")).Text);
        AssertJson(List(TenRows), (await Read(c, "vantic/100m")).Value);
        Assert.Equal("20250401", (await Read(c, "vantic/rankingdate")).Text);
        Assert.Empty(_log);
    }

    public static TheoryData<string> BadFiles => new()
    {
        "random bytes", "text file", "header then garbage", "tree that is not JSON", "table of another shape",
    };

    /// <summary>
    /// The kinds fail at different depths: two are no database at all, one begins like a database,
    /// and two are sound databases whose ranking table has unusable content or columns.
    /// </summary>
    void MakeBadFile(string kind)
    {
        switch (kind)
        {
            case "random bytes":
                var bytes = new byte[8192];
                // The fixed seed gives the same bytes in each run.
                new Random(1234).NextBytes(bytes);
                File.WriteAllBytes(_path, bytes);
                break;
            case "text file":
                File.WriteAllText(_path, string.Concat(Enumerable.Repeat("{\"vantic\":{\"rankingdate\":\"20250401\"}}\n", 100)));
                break;
            case "header then garbage":
                // The sixteen bytes that begin an SQLite file, so a check of the header alone
                // would accept it.
                var head = Encoding.ASCII.GetBytes("SQLite format 3\0");
                File.WriteAllBytes(_path, head.Concat(Enumerable.Repeat((byte)0xA5, 4096)).ToArray());
                break;
            case "tree that is not JSON":
                using (var c = RawConnection(_path, timeoutSeconds: 1))
                {
                    // The table is as expected, but its JSON stops in the middle, so the fault
                    // shows when the tree is parsed.
                    RawExec(c, "CREATE TABLE ranking_tree(id INTEGER PRIMARY KEY CHECK (id = 1), json TEXT NOT NULL)");
                    RawExec(c, "INSERT INTO ranking_tree VALUES(1, '{\"vantic\":{\"rankingdate\":')");
                }
                break;
            case "table of another shape":
                using (var c = RawConnection(_path, timeoutSeconds: 1))
                {
                    // Same table name with other columns, so creating the table if it is missing
                    // would not help.
                    RawExec(c, "CREATE TABLE ranking_tree(path TEXT, value TEXT)");
                    RawExec(c, "INSERT INTO ranking_tree VALUES('vantic/rankingdate', '20250401')");
                }
                break;
            default:
                throw new ArgumentException(kind);
        }
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public async Task A_bad_file_is_moved_aside_intact_and_a_fresh_seeded_store_takes_its_place(string kind)
    {
        MakeBadFile(kind);
        // Read before the store opens the path; the file moved aside must hold exactly these
        // bytes.
        var original = File.ReadAllBytes(_path);

        var db = OnFile();
        Assert.Equal("20250401", (await Read(db, "vantic/rankingdate")).Text);
        AssertJson(SeededList("clayshooting", "20250314"), (await Read(db, "vantic/clayshooting")).Value);
        db.WriteString("vantic/after", "recovery");
        // Closed so that the replacement file can be opened anew below.
        db.Dispose();

        var moved = Assert.Single(MovedAsideFiles());
        Assert.Matches(@"ranking\.db\.corrupt-\d{8}-\d{6}$", moved);
        Assert.Equal(original, File.ReadAllBytes(moved));
        // The single log line names the moved file, which tells a user where the old data went.
        Assert.Contains(moved, Assert.Single(_log));

        // The replacement is a real file: it keeps writes and opens cleanly.
        Assert.Equal("recovery", (await Read(OnFile(), "vantic/after")).Text);
        Assert.Single(_log);
        Assert.Single(MovedAsideFiles());
    }

    // Other processes' connections are stood in for by raw connections; SQLite locks per connection, not per process.
    public static TheoryData<string, string[], bool> Holders => new()
    {
        // name, holder's statements, whether a reader can still see the committed tree
        { "exclusive lock", new[] { "PRAGMA locking_mode = EXCLUSIVE", "BEGIN EXCLUSIVE", "UPDATE ranking_tree SET json = '{}'" }, false },
        { "write in progress", new[] { "BEGIN IMMEDIATE", "UPDATE ranking_tree SET json = '{}'" }, true },
    };

    /// <summary>
    /// A locked file is not a damaged one: it must not be moved or replaced. When the holder still
    /// admits readers, the session starts from the committed tree; otherwise it starts from a
    /// freshly seeded one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Holders))]
    public async Task A_file_held_by_another_program_is_left_alone_and_the_session_runs_in_memory(string name, string[] holderSql, bool readable)
    {
        // The name just labels the case in the test results.
        _ = name;
        var setup = OnFile();
        setup.WriteString("vantic/from", "disk");
        Assert.Equal("disk", (await Read(setup, "vantic/from")).Text);
        setup.Dispose();

        byte[] original;
        using (var holder = RawConnection(_path, timeoutSeconds: 1))
        {
            // A rollback journal, so a write in progress still lets readers in while keeping writers out.
            RawExec(holder, "PRAGMA journal_mode = DELETE");
            // Taken before the holder begins its transaction, by a read that tolerates the open
            // connection.
            original = ReadShared(_path);
            foreach (var sql in holderSql) RawExec(holder, sql);
            // Listed after the holder's statements, so a journal they create is part of the
            // comparison.
            var filesBefore = Directory.GetFiles(_dir).Order().ToArray();

            var db = OnFile();
            var from = await Read(db, "vantic/from");
            Assert.Contains("in use", Assert.Single(_log));
            // A readable file yields "disk", the committed value, and not the holder's uncommitted
            // empty tree.
            Assert.Equal(readable ? DbReadKind.Value : DbReadKind.NoValue, from.Kind);
            // Holds in both cases, since a copied tree and one seeded today have the same date.
            Assert.Equal("20250401", (await Read(db, "vantic/rankingdate")).Text);
            db.WriteString("vantic/session", "memory only");
            Assert.Equal("memory only", (await Read(db, "vantic/session")).Text);
            db.Dispose();

            Assert.Equal(filesBefore, Directory.GetFiles(_dir).Order().ToArray());
            // Undoes the holder's change, so the file can be compared with its original bytes.
            RawExec(holder, "ROLLBACK");
        }

        Assert.Empty(MovedAsideFiles());
        Assert.Equal(original, File.ReadAllBytes(_path));
        var after = OnFile();
        Assert.Equal("disk", (await Read(after, "vantic/from")).Text);
        // What was written during the session stayed in memory and is gone with it.
        Assert.Equal(DbReadKind.NoValue, (await Read(after, "vantic/session")).Kind);
        Assert.Single(_log);
    }

    /// <summary>
    /// The tree is damaged behind the open store's back. Noticing it, and working again once it is
    /// mended, requires that calls go to the file and not to a copy held since opening.
    /// </summary>
    [Fact]
    public async Task A_store_broken_mid_session_fails_calls_logs_once_and_recovers_when_mended()
    {
        var db = OnFile();
        Assert.Equal(DbReadKind.Value, (await Read(db, "vantic/100m")).Kind);
        var good = await TreeJson(db);

        using (var c = RawConnection(_path, timeoutSeconds: 1))
            RawExec(c, "UPDATE ranking_tree SET json = '{\"vantic\":'");
        Assert.Equal(DbReadKind.Failed, (await Read(db, "vantic/100m")).Kind);
        Assert.Equal(DbReadKind.Failed, (await ReadTagged(db, "vantic/100m")).Kind);
        Assert.False(await WriteJson(db, "vantic/100m", List("lost")));
        // With the present content unreadable, no tag can be compared, so the answer is Failed and
        // not Conflict.
        Assert.Equal(DbWriteKind.Failed, (await WriteIfMatch(db, "vantic/100m", List("lost"), "any")).Kind);
        // Four calls have failed by now, but the same trouble is reported once.
        Assert.Single(_log);
        // A store that fails now is not a damaged file to move aside mid-session.
        Assert.Empty(MovedAsideFiles());

        using (var c = RawConnection(_path, timeoutSeconds: 1))
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "UPDATE ranking_tree SET json = $j";
            // Passed as a parameter, so quotes inside the JSON cannot break the statement.
            cmd.Parameters.AddWithValue("$j", good);
            cmd.ExecuteNonQuery();
        }
        Assert.Equal(good, await TreeJson(db));
        Assert.Single(_log);
    }

    // ---- how completions arrive -------------------------------------------------------------------------

    public static TheoryData<string> Calls => new()
    {
        "read", "read with tag", "write json", "write json if match", "invalid json", "invalid json if match",
        "read after dispose", "write after dispose",
    };

    /// <summary>
    /// A caller may hold locks or be halfway through a change, so even calls that fail at once, for
    /// a bad body or a closed store, must answer later.
    /// </summary>
    [Theory]
    [MemberData(nameof(Calls))]
    public async Task Completions_never_arrive_inside_the_call(string call)
    {
        var db = OnFile();
        // Fetched before the store may be closed, because a closed one no longer gives out tags.
        var tag = (await ReadTagged(db, "vantic/100m")).ETag;
        if (call.EndsWith("after dispose", StringComparison.Ordinal)) db.Dispose();

        // True on the calling thread alone, and just while the call is running. A callback run
        // synchronously sees true; one on another thread sees the default, false. No await may
        // come between setting and clearing it, as the test could resume on a different thread.
        var insideCall = new ThreadLocal<bool>();
        var tcs = new TaskCompletionSource<(bool inside, string kind)>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Brings the different result types down to text, so one table of expected values serves
        // all the calls.
        void Done(bool inside, object result) => tcs.SetResult((inside, result.ToString()));

        insideCall.Value = true;
        switch (call)
        {
            case "read": db.Read("vantic/100m", r => Done(insideCall.Value, r.Kind)); break;
            case "read with tag": db.ReadWithETag("vantic/100m", r => Done(insideCall.Value, r.Kind)); break;
            case "write json": db.WriteJson("vantic/100m", List("x"), ok => Done(insideCall.Value, ok)); break;
            case "write json if match": db.WriteJsonIfMatch("vantic/100m", List("x"), tag, w => Done(insideCall.Value, w.Kind)); break;
            case "invalid json": db.WriteJson("vantic/100m", "{", ok => Done(insideCall.Value, ok)); break;
            case "invalid json if match": db.WriteJsonIfMatch("vantic/100m", "{", tag, w => Done(insideCall.Value, w.Kind)); break;
            case "read after dispose": db.Read("vantic/100m", r => Done(insideCall.Value, r.Kind)); break;
            case "write after dispose": db.WriteJson("vantic/100m", List("x"), ok => Done(insideCall.Value, ok)); break;
            default: throw new ArgumentException(call);
        }
        insideCall.Value = false;

        var (inside, kind) = await tcs.Task.WaitAsync(Patience);
        Assert.False(inside);
        // The default covers the conditional write with an invalid body and the read after
        // closing; calls with a plain yes or no answer report failure as "False".
        var expected = call switch
        {
            "read" or "read with tag" => "Value",
            "write json" => "True",
            "write json if match" => "Written",
            "invalid json" or "write after dispose" => "False",
            _ => "Failed",
        };
        Assert.Equal(expected, kind);
    }

    /// <summary>
    /// A fault in one caller's callback must not stop the store from answering others. The read of
    /// the hurdle list is made after two such callbacks and has to complete normally.
    /// </summary>
    [Fact]
    public async Task A_throwing_callback_is_logged_and_later_calls_still_complete()
    {
        var db = InMemory();
        db.Read("vantic/100m", _ => throw new InvalidOperationException("caller bug"));
        db.Read("vantic/100m", _ => throw new InvalidOperationException("caller bug"));
        Assert.Equal(DbReadKind.Value, (await Read(db, "vantic/hurdle")).Kind);
        db.Dispose();
        // Callbacks run apart from the queue, so the last one may finish before the throwing ones are logged.
        Assert.All(_log, l => Assert.Contains("caller bug", l));
    }
}
