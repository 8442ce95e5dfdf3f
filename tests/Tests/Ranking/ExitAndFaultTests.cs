using System.Text.Json.Nodes;
using Vantics.Engine.Settings;
using Vantics.Game;
using Vantics.Game.Ranking;
using Vantics.Tests.Game;
using Vantics.Tests.Services;

namespace Vantics.Tests.Ranking;

/// <summary>
/// The game against the test peer: quitting right after a write, and a concurrent writer while this
/// installation's read before its write fails. Each test keeps its tree under a path of its own.
/// </summary>
public class ExitAndFaultTests
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(3);

    /// <summary>
    /// Twelve hex digits of a new GUID keep repeated or parallel runs from meeting in the same
    /// tree.
    /// </summary>
    static string Prefix(string what) => Peer.Address + "/test/" + what + "-" + Guid.NewGuid().ToString("N")[..12];

    static RemoteRankingDatabase Client(string address) => new(address, null, _ => { }, Timeout);

    static async Task Seed(string address, string rankingDate)
    {
        var tree = new JsonObject { ["rankingdate"] = rankingDate };
        // Ten rows per event, all with score 0, so any real score ranks above them; the first 100m
        // row is "0-20261201-100m-dummy".
        foreach (var ev in RankText.Events)
            tree[ev] = new JsonObject { ["rank"] = new JsonArray(Enumerable.Range(0, 10).Select(_ => (JsonNode)JsonValue.Create($"0-20261201-{ev}-dummy")).ToArray()) };
        using var db = Client(address);
        Assert.True(await Completion<bool>.Run(d => db.WriteJson("vantic", tree.ToJsonString(), d)).Outcome());
    }

    static async Task<string> Row(string address, string path)
    {
        // A fresh client reads what the peer holds, not a list the game keeps in memory.
        using var db = Client(address);
        return (await Completion<DbRead>.Run(d => db.Read(path, d)).Outcome()).Text;
    }

    /// <summary>Runs frames until every call the game started has ended.</summary>
    static void Settle(ServicesGame g, FrameQueuedDatabase db)
    {
        // 2000 rounds of at least 5 ms give about 10 seconds, well beyond the 3 second client
        // timeout. A call that never ends fails the assertion below instead of hanging the run.
        for (int i = 0; i < 2000 && db.Outstanding > 0; i++) { g.E.Tick(); Thread.Sleep(5); }
        Assert.Equal(0, db.Outstanding);
    }

    [PeerFact]
    public async Task A_record_written_just_before_quitting_reaches_the_tree()
    {
        var address = Prefix("quit-write");
        // This ranking date lies after the game's day, 20261223, so no reset is due to replace the
        // rows under test.
        await Seed(address, "20270101");
        var g = new ServicesGame("game0", tree: new FrameQueuedDatabase(Client(address), false));
        try
        {
            g.CompleteWorldRead();
            // 1000 - 10.5 gives 989.5, which beats the zero dummies and so is expected in row 0.
            int row = g.F.f_add_rank(1000 - 10.5f, "world", 0);
            g.F.f_print_rank("world", "all", 0, row);
        }
        finally { g.Dispose(); } // quit in the same frame
        Assert.Equal("989.5-20261223-Kim-Korean", await Row(address, "vantic/100m/rank/0"));
    }

    [PeerFact]
    public async Task Quitting_right_after_a_due_reset_leaves_tree_and_device_reset_alike()
    {
        var address = Prefix("quit-reset");
        // The ranking date equals the platform's LocalDate below, which makes the reset due; it
        // moves the date one month on, to 20270123.
        await Seed(address, "20261223");
        var store = new MemorySettingsStore(new[] { new KeyValuePair<string, StoredValue>("longjump_rank0", StoredValue.OfString("8.1-20261201-Kim")) });
        var platform = new FakePlatform { LocalDate = new DateTime(2026, 12, 23), SystemLanguageName = "English" };
        var e = GameApp.CreateEngine(new GameOptions { Strict = true, Seed = 1, MemoryOnly = true }, store, platform, quiet: true);
        try
        {
            e.AddService(new RankingService(new FrameQueuedDatabase(Client(address), false)));
            e.settings.SetString("lang", "English");
            e.LoadScene("main");
            var rank = e.Find("cam0").GetComponent<c_database_rank>();
            for (int i = 0; i < 2000 && rank.phase != "check"; i++) { e.Tick(); Thread.Sleep(5); }
            Assert.Equal("check", rank.phase); // the reset's writes have just gone out
        }
        finally { e.Dispose(); }

        // Row 9 is the last of the ten, and its date tells the reset's dummies (20261223) from the
        // seeded ones (20261201).
        foreach (var ev in RankText.Events)
            Assert.Equal("0-20261223-" + ev + "-dummy", await Row(address, $"vantic/{ev}/rank/9"));
        Assert.Equal("20270123", await Row(address, "vantic/rankingdate"));
        var kept = store.LoadAll();
        Assert.Equal("0-20261223-N", kept["longjump_rank0"].Str);
        Assert.Equal("20270123", kept["resetrankingdate"].Str);
    }

    /// <summary>Alice's and Bob's installations on one tree behind a fault proxy, each with the 100m world list read.</summary>
    sealed class TwoInstallations : IDisposable
    {
        public readonly FaultProxy Proxy = new(Peer.Address);
        public string Address;
        FrameQueuedDatabase _dbA, _dbB;
        public ServicesGame A, B;

        public static async Task<TwoInstallations> Start(string what)
        {
            var t = new TwoInstallations();
            t.Address = t.Proxy.BaseAddress + "/test/" + what + "-" + Guid.NewGuid().ToString("N")[..12];
            await Seed(t.Address, "20270101");
            t._dbA = new FrameQueuedDatabase(Client(t.Address), false);
            t._dbB = new FrameQueuedDatabase(Client(t.Address), false);
            t.A = new ServicesGame("game0", tree: t._dbA, before: s => s.SetString("nickname0", "Alice"));
            t.B = new ServicesGame("game0", tree: t._dbB, before: s => s.SetString("nickname0", "Bob"));
            t.A.CompleteWorldRead();
            t.B.CompleteWorldRead();
            return t;
        }

        /// <summary>Places a time into one installation's world list, writes it and lets the write end.</summary>
        public void Record(ServicesGame g, float seconds)
        {
            int row = g.F.f_add_rank(1000 - seconds, "world", 0);
            g.F.f_print_rank("world", "all", 0, row);
            Settle(g, g == A ? _dbA : _dbB);
        }

        public void Dispose()
        {
            A?.Dispose();
            B?.Dispose();
            Proxy.Dispose();
        }
    }

    [PeerTheory]
    [InlineData(FaultMode.Status500)]
    [InlineData(FaultMode.TruncatedJson)]
    [InlineData(FaultMode.Html)]
    public async Task A_failed_read_before_a_write_leaves_a_concurrent_record_in_place(FaultMode fault)
    {
        using var t = await TwoInstallations.Start("prefail");
        // Bob's record lands after Alice read the list.
        t.Record(t.B, 10.9f);
        t.Proxy.Mode = fault;
        t.Record(t.A, 10.2f);
        t.Proxy.Mode = FaultMode.PassThrough;

        Assert.Equal("989.1-20261223-Bob-Korean", await Row(t.Address, "vantic/100m/rank/0"));
        Assert.Equal("0-20261201-100m-dummy", await Row(t.Address, "vantic/100m/rank/1"));
        Assert.Contains(t.A.E.log.Lines(), l => l.Contains("could not read the 100m list"));
    }

    /// <summary>
    /// A cache in front of the tree starts dropping the tag after we have seen it: our record waits, and
    /// the record another installation wrote meanwhile is not wiped by a blind write.
    /// </summary>
    [PeerFact]
    public async Task A_stripped_tag_never_turns_a_write_blind()
    {
        using var t = await TwoInstallations.Start("strip");
        t.Record(t.A, 10.2f);
        Assert.Equal(1, t.A.E.settings.GetInt(TagMemory.Key("")));

        t.Proxy.Mode = FaultMode.StripETag;
        // Bob's copy has seen tags before too (the same tree, remembered across runs).
        t.B.E.settings.SetInt(TagMemory.Key(""), 1);
        int puts = t.Proxy.Requests.Count(r => r.StartsWith("PUT", StringComparison.Ordinal));
        t.Record(t.B, 10.9f);
        Assert.Equal(puts, t.Proxy.Requests.Count(r => r.StartsWith("PUT", StringComparison.Ordinal)));
        t.Proxy.Mode = FaultMode.PassThrough;

        Assert.Equal("989.8-20261223-Alice-Korean", await Row(t.Address, "vantic/100m/rank/0"));
        Assert.Equal("0-20261201-100m-dummy", await Row(t.Address, "vantic/100m/rank/1"));
        Assert.Contains(t.B.E.log.Lines(), l => l.Contains("without a version tag, though it has given one before"));
    }

    /// <summary>
    /// A row over the answer bound in the tree: each row read alone is bounded, so the list reads with that
    /// row empty, and the write reads the list row by row under its tag and leaves the tree readable again.
    /// </summary>
    [PeerFact]
    public async Task A_row_over_the_answer_bound_blocks_neither_the_read_nor_the_write()
    {
        var huge = JsonValue.Create("990-20261222-" + new string('z', RemoteRankingDatabase.MaxResponseBytes + 1000) + "-English").ToJsonString();
        using var proxy = new FaultProxy(Peer.Address) { HostileRow = huge, BadRowIndex = 2 };
        var address = proxy.BaseAddress + "/test/huge-" + Guid.NewGuid().ToString("N")[..12];
        await Seed(address, "20270101");
        // The peer takes no row that large, so the proxy shows one in its place, in every answer.
        proxy.Mode = FaultMode.BadRow;
        var db = new FrameQueuedDatabase(Client(address), false);
        using var g = new ServicesGame("game0", tree: db);
        g.CompleteWorldRead();
        Assert.Equal(new[] { "0", "", "", "" }, g.F.ranks[9]);
        int row = g.F.f_add_rank(1000 - 10.5f, "world", 0);
        g.F.f_print_rank("world", "all", 0, row);
        Settle(g, db);
        proxy.Mode = FaultMode.PassThrough;
        Assert.Equal("989.5-20261223-Kim-Korean", await Row(address, "vantic/100m/rank/0"));
        Assert.Equal("0-20261201-100m-dummy", await Row(address, "vantic/100m/rank/1"));
        // Row 2 was shown as past reading: the list written has it as an empty slot, at the bottom.
        Assert.Equal("0-20261201-100m-dummy", await Row(address, "vantic/100m/rank/9"));
        Assert.DoesNotContain("failed", g.E.log.Lines());
        Assert.Contains(g.E.log.Lines(), l => l.Contains("writing the 100m list over its row 2"));
    }

    /// <summary>A tree that answers every write a little later, on its own thread, and notes when it is closed.</summary>
    sealed class SlowTree : IRankingDatabase
    {
        public readonly System.Collections.Concurrent.ConcurrentQueue<string> Events = new();
        /// <summary>
        /// The 200 ms delay comes before the event is noted, so a Dispose that did not wait would
        /// put "closed" ahead of the writes.
        /// </summary>
        void Later(string what, Action<bool> done) => ThreadPool.QueueUserWorkItem(_ => { Thread.Sleep(200); Events.Enqueue(what); done?.Invoke(true); });
        public void Read(string path, Action<DbRead> done) => ThreadPool.QueueUserWorkItem(_ => done(DbRead.None("t")));
        public void ReadWithETag(string path, Action<DbRead> done) => Read(path, done);
        public void WriteString(string path, string value, Action<bool> done = null) => Later("string " + path, done);
        public void WriteJson(string path, string json, Action<bool> done = null) => Later("json " + path, done);
        public void WriteJsonIfMatch(string path, string json, string etag, Action<DbWrite> done) => Later("if-match " + path, ok => done(new DbWrite(DbWriteKind.Written)));
        public void Dispose() => Events.Enqueue("closed");
    }

    [Fact]
    public void Closing_waits_for_writes_nobody_asked_the_outcome_of_and_for_what_completions_start()
    {
        var tree = new SlowTree();
        var db = new FrameQueuedDatabase(tree, waitForAnswers: false);
        db.WriteJson("vantic/100m", "{}");
        db.WriteString("vantic/note", "x");
        // The completion starts a fourth write while the queue is already closing, and that one
        // must also land before the tree is closed.
        db.WriteJson("vantic/hurdle", "{}", ok => db.WriteString("vantic/rankingdate", "20270101"));
        db.Dispose();
        var seen = tree.Events.ToArray();
        Assert.Equal("closed", seen[^1]);
        // Sorted before comparing, because the pool threads may finish the writes in any order;
        // only "closed" has a fixed place.
        Assert.Equal(new[] { "json vantic/100m", "json vantic/hurdle", "string vantic/note", "string vantic/rankingdate" }, seen[..^1].Order());
    }
}
