/*
 * Checks the remote ranking client from two sides: against a running peer, directly or behind the
 * fault proxy, and offline against a stub message handler that records requests. The client
 * reports through callbacks, so most tests start a call with Completion.Run and await Outcome,
 * which yields the value and also asserts how the callback came. Log lines go to a queue per test
 * instance and are checked for leaked tokens or unexpected noise. Tests that need the peer carry
 * one of two attributes that skip them when no address is set, and they write mostly under fresh
 * paths, because they share that peer.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Vantics.Game.Ranking;

namespace Vantics.Tests.Ranking;

/// <summary>Runs when VANTICS_RANKING_PEER names a running test peer (the test run starts one where node is installed); skipped, not failed, elsewhere.</summary>
public sealed class PeerFactAttribute : FactAttribute
{
    /// <summary>
    /// A non-null Skip makes xunit report the test as skipped with this text. It is set while the
    /// attribute is constructed, so the variable must be in place before the tests are discovered.
    /// </summary>
    public PeerFactAttribute() { if (Peer.Address == null) Skip = "no ranking peer: " + (TestEnvironment.PeerSkipReason ?? "set " + Peer.Variable); }
}

public sealed class PeerTheoryAttribute : TheoryAttribute
{
    public PeerTheoryAttribute() { if (Peer.Address == null) Skip = "no ranking peer: " + (TestEnvironment.PeerSkipReason ?? "set " + Peer.Variable); }
}

public static class Peer
{
    public const string Variable = "VANTICS_RANKING_PEER";
    public static string Address => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } a ? a.TrimEnd('/') : null;
}

/// <summary>Waits for callbacks and checks how they came: once, on a pool thread, never inside the call.</summary>
public sealed class Completion<T>
{
    /// <summary>
    /// Set on the thread that starts the call, so a callback that runs on another thread before the
    /// call returns is not mistaken for one made inside it.
    /// </summary>
    [ThreadStatic] static bool _insideCall;
    /// <summary>
    /// Without this option the awaiting test could go on inside the client's own callback, on its
    /// thread, and hold it up.
    /// </summary>
    readonly TaskCompletionSource<T> _first = new(TaskCreationOptions.RunContinuationsAsynchronously);
    int _calls;
    public bool CameInline, CameOffPool;
    public int Calls => Volatile.Read(ref _calls);

    /// <summary>
    /// The flags and the count are set before the result, so they are in place when Outcome wakes.
    /// TrySetResult ignores a second value where SetResult would throw into the client; the counter
    /// is what shows the extra call.
    /// </summary>
    public Action<T> Callback => value =>
    {
        if (_insideCall) CameInline = true;
        if (!Thread.CurrentThread.IsThreadPoolThread) CameOffPool = true;
        Interlocked.Increment(ref _calls);
        _first.TrySetResult(value);
    };

    /// <summary>Starts the operation; a synchronous callback from inside it is caught by the thread-static mark.</summary>
    public static Completion<T> Run(Action<Action<T>> start)
    {
        var c = new Completion<T>();
        _insideCall = true;
        // The finally clears the mark even if the call throws, since the thread will go on to run
        // other work.
        try { start(c.Callback); }
        finally { _insideCall = false; }
        return c;
    }

    /// <summary>
    /// The outcome, checked for the ways a callback can come wrong. The bound only keeps a broken client
    /// from hanging the suite: the faults hold far longer than it, so waiting it out means no deadline was kept.
    /// </summary>
    public async Task<T> Outcome(double boundSeconds = 10)
    {
        var first = await Task.WhenAny(_first.Task, Task.Delay(TimeSpan.FromSeconds(boundSeconds)));
        Assert.True(first == _first.Task, "no completion: the client kept no deadline of its own");
        await Task.Delay(150); // room for a wrong second call to show up
        Assert.Equal(1, Calls);
        Assert.False(CameInline, "completed synchronously inside the call");
        Assert.False(CameOffPool, "completed off the thread pool");
        return await _first.Task;
    }
}

/// <summary>Against the real test peer, directly or through the fault proxy.</summary>
public class RemoteRankingDatabaseTests
{
    const string Token = "SECRET-TOKEN-123";
    /// <summary>
    /// Far below the 10 second bound of Outcome and the proxy's 30 and 60 second delays, so under a
    /// stalling fault the client's own deadline has to act first.
    /// </summary>
    static readonly TimeSpan ShortTimeout = TimeSpan.FromSeconds(1.5);
    /// <summary>
    /// A concurrent queue, because the client may log from pool threads. xunit makes a new instance
    /// of the class for each test case, so it starts empty.
    /// </summary>
    readonly ConcurrentQueue<string> _log = new();

    RemoteRankingDatabase Direct() => new(Peer.Address, null, _log.Enqueue, ShortTimeout);
    RemoteRankingDatabase Via(FaultProxy proxy, string token = Token) => new(proxy.BaseAddress, token, _log.Enqueue, ShortTimeout);
    /// <summary>
    /// Twelve hex digits of a new GUID keep tests and repeated runs from meeting each other's data
    /// on the shared peer.
    /// </summary>
    static string Fresh(string what) => "test/" + what + "-" + Guid.NewGuid().ToString("N")[..12];

    static Task<DbRead> Read(IRankingDatabase db, string path) => Completion<DbRead>.Run(d => db.Read(path, d)).Outcome();
    static Task<DbRead> ReadTagged(IRankingDatabase db, string path) => Completion<DbRead>.Run(d => db.ReadWithETag(path, d)).Outcome();
    static Task<bool> Write(IRankingDatabase db, string path, string json) => Completion<bool>.Run(d => db.WriteJson(path, json, d)).Outcome();
    static Task<DbWrite> WriteIf(IRankingDatabase db, string path, string json, string etag) =>
        Completion<DbWrite>.Run(d => db.WriteJsonIfMatch(path, json, etag, d)).Outcome();

    /// <summary>Fire-and-forget writes give no completion, so read until the value shows (bounded).</summary>
    static async Task<DbRead> ReadUntil(IRankingDatabase db, string path, Func<DbRead, bool> arrived)
    {
        // When the value does not show, 50 rounds of a read (at least 150 ms in Outcome) and a 50
        // ms pause take about 10 seconds or more; the last answer is then returned, so the
        // caller's assertion fails on what was really there.
        DbRead r = default;
        for (int i = 0; i < 50; i++)
        {
            r = await Read(db, path);
            if (arrived(r)) break;
            await Task.Delay(50);
        }
        return r;
    }

    [PeerFact]
    public async Task A_rank_list_round_trips_and_reads_row_by_row()
    {
        using var db = Direct();
        var rows = Enumerable.Range(0, 10).Select(i => "e" + i).ToArray();
        var json = new JsonObject { ["rank"] = new JsonArray(rows.Select(r => (JsonNode)r).ToArray()) }.ToJsonString();

        Assert.True(await Write(db, "vantic/100m", json));

        var whole = await Read(db, "vantic/100m");
        Assert.Equal(DbReadKind.Value, whole.Kind);
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(json), whole.Value), whole.Text);
        for (int i = 0; i < rows.Length; i++)
        {
            var row = await Read(db, "vantic/100m/rank/" + i);
            Assert.Equal((DbReadKind.Value, rows[i]), (row.Kind, row.Text));
        }
        Assert.Equal(DbReadKind.NoValue, (await Read(db, "vantic/100m/rank/10")).Kind);
        // A read that finds nothing is a normal answer and must not be logged as trouble.
        Assert.Empty(_log);
    }

    [PeerFact]
    public async Task A_missing_node_reads_as_no_value_not_as_failure()
    {
        using var db = Direct();
        var path = Fresh("missing");
        Assert.Equal(DbReadKind.NoValue, (await Read(db, path)).Kind);
        Assert.Equal(DbReadKind.NoValue, (await Read(db, path + "/deeper/still")).Kind);
    }

    /// <summary>A plain string write stores a JSON string, even when the text looks like another JSON value.</summary>
    [PeerTheory]
    [InlineData("hello")]
    [InlineData("42")]
    [InlineData("true")]
    [InlineData("null")]
    [InlineData("{\"a\":1}")]
    [InlineData("")]
    public async Task A_plain_string_write_reads_back_as_that_string(string text)
    {
        using var db = Direct();
        var path = Fresh("plain");
        // No callback is given, so nothing reports when the write lands; ReadUntil polls until the
        // path reads as a value.
        db.WriteString(path, text);
        var r = await ReadUntil(db, path, r => r.Kind == DbReadKind.Value);
        Assert.Equal(DbReadKind.Value, r.Kind);
        // Comparing Text alone is not enough: the number 42 and the string "42" can give the same
        // text, and the node's kind tells them apart.
        Assert.Equal(System.Text.Json.JsonValueKind.String, r.Value.GetValueKind());
        Assert.Equal(text, r.Text);
    }

    /// <summary>
    /// The names cover quotes, backslashes, control characters, emoji sequences and line
    /// separators. The one that starts with a quote and closing brackets would end its row and open
    /// a new list if it were pasted into JSON unescaped.
    /// </summary>
    [PeerTheory]
    [InlineData("say \"hi\"")]
    [InlineData("back\\slash\\")]
    [InlineData("-")]
    [InlineData("--dash-name-")]
    [InlineData("🏃‍♀️💨🥇")]
    [InlineData("달리기왕")]
    [InlineData("\"}],\"rank\":[\"x")]
    [InlineData("tab\there\nnew line")]
    [InlineData("</script><b>&amp;'+")]
    [InlineData("line\u2028sep\u2029")]
    public async Task Nicknames_survive_the_trip_out_and_back(string nick)
    {
        using var db = Direct();
        var path = Fresh("nick");
        var row = new JsonObject { ["name"] = nick, ["time"] = 9.58 }.ToJsonString();

        Assert.True(await Write(db, path + "/row", row));
        var name = await Read(db, path + "/row/name");
        Assert.Equal((DbReadKind.Value, nick), (name.Kind, name.Text));
        var whole = await Read(db, path + "/row");
        Assert.Equal(nick, whole.Value?["name"]?.GetValue<string>());

        db.WriteString(path + "/plain", nick);
        var plain = await ReadUntil(db, path + "/plain", r => r.Kind == DbReadKind.Value);
        Assert.Equal(nick, plain.Text);
    }

    public enum Op { Read, ReadWithETag, WriteJson, WriteJsonIfMatch }

    /// <summary>
    /// Takes the modes from the enum, so a new fault is tested without a change here. Three are
    /// left out because their answers are not plain failures. The other 13 modes times 4 operations
    /// give 52 cases.
    /// </summary>
    public static TheoryData<FaultMode, Op> Faults()
    {
        var data = new TheoryData<FaultMode, Op>();
        foreach (var mode in Enum.GetValues<FaultMode>())
            if (mode is not (FaultMode.PassThrough or FaultMode.BadRow or FaultMode.StripETag))
                foreach (var op in Enum.GetValues<Op>()) data.Add(mode, op);
        return data;
    }

    /// <summary>Whatever goes wrong on the way, the caller gets one Failed, in time, and the token stays out of the log.</summary>
    [PeerTheory]
    [MemberData(nameof(Faults))]
    public async Task Every_fault_ends_as_one_failed_completion(FaultMode mode, Op op)
    {
        using var proxy = new FaultProxy(Peer.Address) { Mode = mode };
        using var db = Via(proxy);
        var path = Fresh("fault");
        var json = "{\"rank\":[\"e0\",\"e1\",\"e2\"]}";

        // An answer over the bound is no failure of the tree: the read says it was there but too large.
        var readFails = mode is FaultMode.OversizeDeclared or FaultMode.OversizeChunked ? DbReadKind.TooLarge : DbReadKind.Failed;
        switch (op)
        {
            case Op.Read: Assert.Equal(readFails, (await Read(db, path)).Kind); break;
            case Op.ReadWithETag: Assert.Equal(readFails, (await ReadTagged(db, path)).Kind); break;
            // An oversize answer to a write is a plain failure: the callback takes a bool and has
            // no value for too large.
            case Op.WriteJson: Assert.False(await Write(db, path, json)); break;
            case Op.WriteJsonIfMatch:
                // The tag of null matches the missing node, so where the request does reach the
                // peer the condition holds, and the failure comes from the damaged answer and not
                // from a conflict.
                Assert.Equal(DbWriteKind.Failed, (await WriteIf(db, path, json, FaultProxy.Tag("null"))).Kind);
                break;
        }

        // Refused is left out because no request gets as far as the proxy's queue.
        if (mode != FaultMode.Refused)
            Assert.Contains(proxy.Requests, r => r.Contains("auth=" + Token)); // the token was really in play
        Assert.DoesNotContain(_log, line => line.Contains(Token) || line.Contains("127.0.0.1:" + proxy.Port));
        Assert.True(_log.Count <= 1, string.Join(" | ", _log)); // one short diagnostic at most
    }

    /// <summary>After a fault clears, the same client works again: no state is poisoned by it.</summary>
    [PeerFact]
    public async Task The_client_recovers_when_the_fault_clears()
    {
        using var proxy = new FaultProxy(Peer.Address) { Mode = FaultMode.Refused };
        using var db = Via(proxy);
        var path = Fresh("recover");
        Assert.Equal(DbReadKind.Failed, (await Read(db, path)).Kind);
        // Leaving Refused opens the listener on the same port, so the client's address stays valid
        // through the three modes.
        proxy.Mode = FaultMode.Hang;
        Assert.Equal(DbReadKind.Failed, (await Read(db, path)).Kind);
        proxy.Mode = FaultMode.PassThrough;
        Assert.True(await Write(db, path, "\"back\""));
        Assert.Equal("back", (await Read(db, path)).Text);
    }

    /// <summary>One hostile row must not throw anywhere later, nor spoil the other rows.</summary>
    [PeerTheory]
    [InlineData("\"\\ud800\"", "\uFFFD")]                      // a lone surrogate: parses lazily, then throws on first use
    [InlineData("\"a\\udc00\\ud83c\"", "a\uFFFD\uFFFD")]
    [InlineData("1e400", "1e400")]                              // past double's range
    [InlineData("{\"name\":{\"$\":[true,null]}}", "{\"name\":{\"$\":[true,null]}}")]
    [InlineData("\"a\\u0000b\"", "a\0b")]
    [InlineData("-0.0000000000000000000000001", "-0.0000000000000000000000001")]
    public async Task A_hostile_row_reads_without_harm(string hostile, string expectedText)
    {
        // The rows are stored while the proxy still passes everything through; the damage is added
        // later, on reads, so the peer itself holds ten good rows.
        using var proxy = new FaultProxy(Peer.Address) { Mode = FaultMode.PassThrough, HostileRow = hostile };
        using var db = Via(proxy);
        var path = Fresh("badrow");
        var rows = Enumerable.Range(0, 10).Select(i => (JsonNode)("e" + i)).ToArray();
        Assert.True(await Write(db, path, new JsonObject { ["rank"] = new JsonArray(rows) }.ToJsonString()));

        proxy.Mode = FaultMode.BadRow;
        var r = await Read(db, path);
        Assert.Equal(DbReadKind.Value, r.Kind);
        var rank = r.Value["rank"].AsArray();
        Assert.Equal(10, rank.Count);
        for (int i = 0; i < 10; i++)
            if (i != proxy.BadRowIndex) Assert.Equal("e" + i, rank[i].GetValue<string>());
        // Wrapped in a DbRead to get its Text, which also works for a row that is a number or an
        // object, where asking the node for a string would throw.
        var bad = new DbRead(DbReadKind.Value, rank[proxy.BadRowIndex]);
        Assert.Equal(expectedText, bad.Text);
        Assert.NotNull(r.Value.ToJsonString());

        var single = await Read(db, path + "/rank/" + proxy.BadRowIndex); // a scalar answer is replaced whole
        Assert.Equal(expectedText, single.Text);
    }

    [PeerTheory]
    [InlineData(200)]
    [InlineData(10000)]
    public async Task A_row_nested_past_any_sane_depth_is_cut_off_there_and_spares_the_other_rows(int depth)
    {
        var hostile = new string('[', depth) + new string(']', depth);
        using var proxy = new FaultProxy(Peer.Address) { Mode = FaultMode.PassThrough, HostileRow = hostile };
        using var db = Via(proxy);
        var path = Fresh("deep");
        // Four rows, because the replaced index is 3; with fewer the proxy would pass the answer
        // on as it is.
        Assert.True(await Write(db, path, "[\"e0\",\"e1\",\"e2\",\"e3\"]"));
        proxy.Mode = FaultMode.BadRow;
        var r = await Read(db, path);
        Assert.Equal(DbReadKind.Value, r.Kind);
        Assert.Equal("[\"e0\",\"e1\",\"e2\",", r.Text[..16]);
        // Past the bound the row is null: no deeper than the bound, and no string anywhere in it.
        var deepest = r.Value[3];
        int levels = 0;
        // Follows the single child down and counts the arrays. Had the whole row survived, the
        // walk would stop at its innermost empty array, which is not null, so the null check
        // proves that the row was cut.
        while (deepest is JsonArray { Count: 1 } a) { deepest = a[0]; levels++; }
        Assert.Null(deepest);
        Assert.InRange(levels, 1, RemoteRankingDatabase.MaxJsonDepth);
        // The array was stored at the path itself; the proxy still answers rank/3 with the hostile
        // row, because it goes by the ending of the path when the answer holds no array.
        var single = await Read(db, path + "/rank/3");
        Assert.Equal(DbReadKind.Value, single.Kind);
    }

    /// <summary>
    /// Seven writes at once to a slow server (as a reset makes): the three that wait for one of the four
    /// connections still get their whole deadline once sent, and none times out.
    /// </summary>
    [PeerFact]
    public async Task A_request_waiting_for_a_connection_keeps_its_whole_deadline()
    {
        // With four connections the seven writes run in two rounds, ending at about 2.5 and 5
        // seconds. A 4 second deadline counted from the call would fail the second round; counted
        // from sending, each needs 2.5.
        using var proxy = new FaultProxy(Peer.Address) { Mode = FaultMode.Slow, SlowDelay = TimeSpan.FromSeconds(2.5) };
        using var db = new RemoteRankingDatabase(proxy.BaseAddress, null, _log.Enqueue, TimeSpan.FromSeconds(4));
        var path = Fresh("slow");
        var writes = Enumerable.Range(0, 7).Select(i => Completion<bool>.Run(d => db.WriteJson(path + "/l" + i, "[\"e" + i + "\"]", d))).ToArray();
        foreach (var w in writes) Assert.True(await w.Outcome(boundSeconds: 30));
        Assert.Empty(_log);
    }

    [PeerFact]
    public async Task A_conditional_write_wins_once_and_the_stale_writer_sees_what_won()
    {
        using var proxy = new FaultProxy(Peer.Address);
        using var first = Via(proxy);
        using var second = Via(proxy);
        var path = Fresh("cond");
        Assert.True(await Write(first, path, "{\"rank\":[\"e0\"]}"));

        // Both read before either writes, so they hold the same tag and the second write is bound
        // to be stale.
        var seenByFirst = await ReadTagged(first, path);
        var seenBySecond = await ReadTagged(second, path);
        Assert.Equal(DbReadKind.Value, seenByFirst.Kind);
        Assert.NotNull(seenByFirst.ETag);
        Assert.Equal(seenByFirst.ETag, seenBySecond.ETag);

        var won = await WriteIf(first, path, "{\"rank\":[\"first\",\"e0\"]}", seenByFirst.ETag);
        Assert.Equal(DbWriteKind.Written, won.Kind);
        Assert.NotNull(won.ETag);
        Assert.NotEqual(seenByFirst.ETag, won.ETag);

        var lost = await WriteIf(second, path, "{\"rank\":[\"second\",\"e0\"]}", seenBySecond.ETag);
        Assert.Equal(DbWriteKind.Conflict, lost.Kind);
        // The conflict brings back what is stored now, and its tag equals the one the winner was
        // given, so the loser needs no extra read.
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse("{\"rank\":[\"first\",\"e0\"]}"), lost.Current), lost.Current?.ToJsonString());
        Assert.Equal(won.ETag, lost.ETag);

        // The loser retries on what it was shown, and that works.
        var retry = await WriteIf(second, path, "{\"rank\":[\"first\",\"second\",\"e0\"]}", lost.ETag);
        Assert.Equal(DbWriteKind.Written, retry.Kind);
        Assert.Equal("[\"first\",\"second\",\"e0\"]", (await Read(first, path + "/rank")).Text);
        Assert.Empty(_log);
    }

    [PeerFact]
    public async Task A_missing_node_has_a_tag_and_can_be_created_conditionally()
    {
        using var proxy = new FaultProxy(Peer.Address);
        using var db = Via(proxy);
        var path = Fresh("create");
        // The proxy tags a missing node as the value null, which gives the client something to put
        // in if-match.
        var none = await ReadTagged(db, path);
        Assert.Equal(DbReadKind.NoValue, none.Kind);
        Assert.NotNull(none.ETag);
        Assert.Equal(DbWriteKind.Written, (await WriteIf(db, path, "[\"e0\"]", none.ETag)).Kind);
        // The same tag again: it matched while the node was missing and is stale now that the node
        // exists.
        var again = await WriteIf(db, path, "[\"e1\"]", none.ETag);
        Assert.Equal((DbWriteKind.Conflict, "[\"e0\"]"), (again.Kind, again.Current?.ToJsonString()));
    }

    [PeerFact]
    public async Task Dispose_ends_a_request_in_flight_quietly_and_later_calls_fail()
    {
        using var proxy = new FaultProxy(Peer.Address) { Mode = FaultMode.Hang };
        // The 30 second deadline is longer than Outcome's 10, so a completion within the bound can
        // only come from Dispose. The client has no using, because it is disposed in the middle of
        // the test.
        var db = new RemoteRankingDatabase(proxy.BaseAddress, Token, _log.Enqueue, TimeSpan.FromSeconds(30));
        var pending = Completion<DbRead>.Run(d => db.Read("vantic/100m", d));
        // Waits up to about 2 seconds for the request to reach the proxy; disposing sooner could
        // test a request that was not yet sent.
        for (int i = 0; i < 100 && proxy.Requests.IsEmpty; i++) await Task.Delay(20);
        Assert.False(proxy.Requests.IsEmpty);

        db.Dispose();
        Assert.Equal(DbReadKind.Failed, (await pending.Outcome()).Kind);
        Assert.Equal(DbReadKind.Failed, (await Read(db, "vantic/100m")).Kind);
        Assert.False(await Write(db, "vantic/100m", "1"));
        db.Dispose();
        Assert.Empty(_log);
    }
}

/// <summary>The parts that need no peer: what is sent, what is refused before sending, what is logged.</summary>
public class RemoteRankingOfflineTests
{
    const string Token = "SECRET-TOKEN-123";
    readonly ConcurrentQueue<string> _log = new();

    /// <summary>Answers every request from a function and keeps what was asked; never touches the network.</summary>
    sealed class StubHandler(Func<HttpRequestMessage, HttpResponseMessage> answer) : HttpMessageHandler
    {
        public readonly ConcurrentQueue<(HttpRequestMessage Request, string Body)> Seen = new();
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            // The body is copied as text before the answer is made, because the client may dispose
            // the content once sending ends.
            Seen.Enqueue((request, request.Content == null ? null : await request.Content.ReadAsStringAsync(ct)));
            // An exception thrown by the function leaves SendAsync as a failed send would, which
            // one test uses to fake a network error.
            return answer(request);
        }
    }

    static HttpResponseMessage Json(string json, HttpStatusCode status = HttpStatusCode.OK, string etag = null)
    {
        var m = new HttpResponseMessage(status) { Content = new StringContent(json, Encoding.UTF8, "application/json") };
        // Added without validation, since some test tags, such as abc=, lack the quotes that the
        // typed header demands.
        if (etag != null) m.Headers.TryAddWithoutValidation("ETag", etag);
        return m;
    }

    static Task<DbRead> Read(IRankingDatabase db, string path) => Completion<DbRead>.Run(d => db.Read(path, d)).Outcome();

    /// <summary>
    /// The rows allow https, and plain http when the host is a loopback address or localhost in any
    /// letter case. The decision must rest on the parsed host, because a name that merely starts
    /// with a loopback address can resolve anywhere. Credentials inside the address are refused
    /// even with https.
    /// </summary>
    [Theory]
    [InlineData("https://ranking.invalid", true)]
    [InlineData("https://ranking.invalid/prefix/", true)]
    [InlineData("http://127.0.0.1:5455", true)]
    [InlineData("http://127.8.9.10", true)]
    [InlineData("http://[::1]:5455", true)]
    [InlineData("http://localhost:5455", true)]
    [InlineData("http://LOCALHOST", true)]
    [InlineData("http://ranking.invalid", false)]
    [InlineData("http://10.1.2.3:5455", false)]
    [InlineData("http://[fe80::1]", false)]
    [InlineData("http://127.0.0.1.ranking.invalid", false)]  // looks loopback, resolves anywhere
    [InlineData("http://localhost.ranking.invalid", false)]
    [InlineData("http://[::ffff:10.0.0.1]", false)]
    [InlineData("ftp://127.0.0.1", false)]
    [InlineData("not a url", false)]
    [InlineData("", false)]
    [InlineData("https://ranking.invalid/?auth=" + Token, false)] // a token in the address would be logged and shown
    [InlineData("https://user:" + Token + "@ranking.invalid", false)]
    public async Task Plain_http_goes_only_to_this_machine(string address, bool allowed)
    {
        // Answers null to everything, which an allowed client must report as NoValue for the read
        // and success for the write.
        var stub = new StubHandler(_ => Json("null"));
        using var db = new RemoteRankingDatabase(address, Token, _log.Enqueue, TimeSpan.FromSeconds(1.5), stub);

        var read = await Read(db, "vantic/100m");
        var wrote = await Completion<bool>.Run(d => db.WriteJson("vantic/100m", "1", d)).Outcome();
        db.WriteString("vantic/100m", "x");
        var cond = await Completion<DbWrite>.Run(d => db.WriteJsonIfMatch("vantic/100m", "1", "\"t\"", d)).Outcome();

        Assert.Equal(allowed ? DbReadKind.NoValue : DbReadKind.Failed, read.Kind);
        Assert.Equal(allowed, wrote);
        // Three calls were awaited; WriteString gives no sign, so its request may or may not have
        // been seen yet.
        if (allowed) Assert.True(stub.Seen.Count >= 3);
        else
        {
            Assert.Equal(DbWriteKind.Failed, cond.Kind);
            await Task.Delay(100); // the fire-and-forget write would have been sent by now
            Assert.Empty(stub.Seen);
            Assert.Single(_log);
            Assert.Contains("refused", _log.Single());
        }
        Assert.DoesNotContain(_log, l => l.Contains(Token));
        Assert.DoesNotContain(Token, db.ToString());
    }

    /// <summary>
    /// Empty segments are dropped and the others percent-encoded as UTF-8, so ? and &amp; in a key
    /// can't start a query. A null expectation marks a path that must fail without a request.
    /// </summary>
    [Theory]
    [InlineData("vantic/100m/rank/3", "/vantic/100m/rank/3.json")]
    [InlineData("/vantic//100m/", "/vantic/100m.json")]
    [InlineData("", "/.json")]
    [InlineData("a b/달리기", "/a%20b/%EB%8B%AC%EB%A6%AC%EA%B8%B0.json")]
    [InlineData("x?auth=other&y", "/x%3Fauth%3Dother%26y.json")]
    [InlineData("100%", "/100%25.json")]
    [InlineData("a.b", null)]
    [InlineData("a#b", null)]
    [InlineData("a$b", null)]
    [InlineData("rank[0]", null)]
    [InlineData("a\nb", null)]
    [InlineData("a<lone surrogate>", null)]
    public async Task Path_segments_are_encoded_and_impossible_keys_never_sent(string path, string expected)
    {
        path = path.Replace("<lone surrogate>", "\ud800"); // xunit's case names can't carry one intact
        var stub = new StubHandler(_ => Json("\"v\""));
        using var db = new RemoteRankingDatabase("https://ranking.invalid", Token, _log.Enqueue, TimeSpan.FromSeconds(1.5), stub);
        var r = await Read(db, path);
        if (expected == null)
        {
            Assert.Equal(DbReadKind.Failed, r.Kind);
            Assert.Empty(stub.Seen);
            return;
        }
        var sent = Assert.Single(stub.Seen).Request.RequestUri;
        Assert.Equal(expected, sent.AbsolutePath);
        Assert.Equal("?auth=" + Token, sent.Query);
    }

    [Fact]
    public async Task A_token_with_query_characters_is_encoded_as_one_parameter()
    {
        // Left bare, & would end the parameter and + could be read as a space; the slash, the
        // equals sign and the space are encoded too.
        const string odd = "a+b/c=&d e";
        var stub = new StubHandler(_ => Json("null"));
        using var db = new RemoteRankingDatabase("https://ranking.invalid", odd, _log.Enqueue, null, stub);
        await Read(db, "x");
        Assert.Equal("?auth=a%2Bb%2Fc%3D%26d%20e", Assert.Single(stub.Seen).Request.RequestUri.Query);
    }

    /// <summary>The peer dies on a body that is not JSON, and a hosted one rejects it: such writes go nowhere.</summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"a\":1")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("[1] [2]")]
    public async Task A_write_that_is_not_json_is_refused_before_sending(string json)
    {
        // The stub would answer with success, so a failure here can only come from the check made
        // before sending. In the last row both parts are valid JSON, but two values in a row are
        // not one document.
        var stub = new StubHandler(_ => Json("null"));
        using var db = new RemoteRankingDatabase("https://ranking.invalid", Token, _log.Enqueue, null, stub);
        Assert.False(await Completion<bool>.Run(d => db.WriteJson("vantic/100m", json, d)).Outcome());
        Assert.Equal(DbWriteKind.Failed, (await Completion<DbWrite>.Run(d => db.WriteJsonIfMatch("vantic/100m", json, "\"t\"", d)).Outcome()).Kind);
        Assert.Empty(stub.Seen);
    }

    [Fact]
    public async Task A_plain_string_is_sent_as_a_json_string_literal()
    {
        var stub = new StubHandler(_ => Json("null"));
        using var db = new RemoteRankingDatabase("https://ranking.invalid", null, _log.Enqueue, null, stub);
        db.WriteString("n", "say \"hi\" \\ 달");
        for (int i = 0; i < 100 && stub.Seen.IsEmpty; i++) await Task.Delay(20);
        var (request, body) = Assert.Single(stub.Seen);
        Assert.Equal(HttpMethod.Put, request.Method);
        Assert.Equal("", request.RequestUri.Query);
        // Parsed and not compared as text, because the encoder may write the Korean letter as
        // itself or as an escape.
        Assert.Equal("say \"hi\" \\ 달", JsonNode.Parse(body).GetValue<string>());
    }

    /// <summary>Exception messages can carry the request URL, token and all; none of it may reach the log.</summary>
    [Fact]
    public async Task A_failure_whose_message_holds_the_url_logs_no_token()
    {
        var stub = new StubHandler(r => throw new HttpRequestException("connection to " + r.RequestUri + " failed"));
        using var db = new RemoteRankingDatabase("https://ranking.invalid", Token, _log.Enqueue, null, stub);
        Assert.Equal(DbReadKind.Failed, (await Read(db, "x")).Kind);
        Assert.Equal(DbReadKind.Failed, (await Read(db, "x")).Kind);
        Assert.Single(_log); // once per kind of trouble, not once per request
        Assert.DoesNotContain(_log, l => l.Contains(Token) || l.Contains("ranking.invalid"));
    }

    /// <summary>
    /// The limit is inclusive: 1,048,576 bytes pass and 1,048,577 do not.
    /// </summary>
    [Theory]
    [InlineData(1 << 20, DbReadKind.Value)]
    [InlineData((1 << 20) + 1, DbReadKind.TooLarge)]
    public async Task Answers_are_capped_at_one_mebibyte(int bytes, DbReadKind expected)
    {
        // The two quotes count, hence bytes - 2; each x is one byte in UTF-8, so the body has
        // exactly the wanted size.
        var body = "\"" + new string('x', bytes - 2) + "\"";
        var stub = new StubHandler(_ => Json(body));
        using var db = new RemoteRankingDatabase("https://ranking.invalid", null, _log.Enqueue, null, stub);
        Assert.Equal(expected, (await Read(db, "x")).Kind);
    }

    /// <summary>Tags pass through as the server spelled them, quoted or not; only 200 and 412 mean anything.</summary>
    [Theory]
    [InlineData(200, "\"abc=\"", "{\"a\":1}", DbWriteKind.Written)]
    [InlineData(200, "abc=", "{\"a\":1}", DbWriteKind.Written)]
    [InlineData(412, "xyz", "{\"a\":2}", DbWriteKind.Conflict)]
    [InlineData(412, "xyz", "<html>busy</html>", DbWriteKind.Failed)]
    [InlineData(200, "xyz", "<html>signed in</html>", DbWriteKind.Failed)]
    [InlineData(409, "xyz", "{\"a\":2}", DbWriteKind.Failed)]
    [InlineData(500, "xyz", "{\"error\":\"x\"}", DbWriteKind.Failed)]
    [InlineData(304, "xyz", "{\"a\":2}", DbWriteKind.Failed)]
    public async Task Conditional_writes_carry_the_tag_and_read_the_answer(int status, string tag, string body, DbWriteKind expected)
    {
        // One stub plays both steps: the GET returns a fixed value with the tag under test, and
        // the PUT returns the row's status and body.
        var stub = new StubHandler(r => r.Method == HttpMethod.Get ? Json("{\"a\":0}", etag: tag) : Json(body, (HttpStatusCode)status, tag));
        using var db = new RemoteRankingDatabase("https://ranking.invalid", null, _log.Enqueue, null, stub);

        var read = await Completion<DbRead>.Run(d => db.ReadWithETag("x", d)).Outcome();
        Assert.Equal(tag, read.ETag);
        var w = await Completion<DbWrite>.Run(d => db.WriteJsonIfMatch("x", "{\"a\":1}", read.ETag, d)).Outcome();

        var requests = stub.Seen.Select(s => s.Request).ToArray();
        Assert.Equal(new[] { "true" }, requests[0].Headers.GetValues("X-Firebase-ETag"));
        // NonValidated returns the header as it was set; the checked view could reject or reshape
        // a tag without quotes.
        Assert.Equal(new[] { tag }, requests[1].Headers.NonValidated["if-match"]);
        Assert.Equal(expected, w.Kind);
        if (expected != DbWriteKind.Failed)
        {
            Assert.Equal(tag, w.ETag);
            // Current is the value in the server's answer: in the conflict row it is {"a":2}, not
            // the {"a":1} that was sent.
            Assert.True(JsonNode.DeepEquals(JsonNode.Parse(body), w.Current));
        }
    }

    /// <summary>A throwing callback is the caller's bug, but it must not be called again or take the client down.</summary>
    [Fact]
    public async Task A_throwing_callback_is_contained()
    {
        var stub = new StubHandler(_ => Json("1"));
        using var db = new RemoteRankingDatabase("https://ranking.invalid", null, _log.Enqueue, null, stub);
        int calls = 0;
        // Passed directly and not through Completion, whose callback does not throw.
        db.Read("x", _ => { Interlocked.Increment(ref calls); throw new InvalidOperationException("caller bug"); });
        for (int i = 0; i < 100 && Volatile.Read(ref calls) == 0; i++) await Task.Delay(20);
        await Task.Delay(100);
        Assert.Equal(1, calls);
        Assert.Equal(DbReadKind.Value, (await Read(db, "x")).Kind);
    }
}
