/*
 * Checks how StoredSettings keeps int and string values above an ISettingsStore: a read sees a
 * write at once, while the store gets it on Commit. CountingStore records the batches it is
 * handed, so a test can assert both what a batch held and that none was sent. Most tests drive
 * StoredSettings directly; two go through GameEngine, which commits at the end of a tick and on
 * Dispose. The last one opens a MemorySettingsStore twice to show that values outlive the
 * StoredSettings that wrote them.
 */
using Vantics.Engine.Settings;

namespace Vantics.Tests.Engine;

public sealed class StoredSettingsTests
{
    /// <summary>Keeps every batch it is handed, copied, since the caller may reuse its list.</summary>
    sealed class CountingStore : ISettingsStore
    {
        /// <summary>
        /// Commit does not write back here, so LoadAll keeps returning the starting values and
        /// tests look at commits instead.
        /// </summary>
        readonly Dictionary<string, StoredValue> _initial = new();
        /// <summary>
        /// One entry per Commit call, in call order. An empty batch would be added too, so an empty
        /// list proves the store was not called.
        /// </summary>
        public readonly List<Dictionary<string, StoredValue>> commits = new();
        public bool disposed;
        public CountingStore(params (string key, StoredValue value)[] initial) { foreach (var (k, v) in initial) _initial[k] = v; }
        public IReadOnlyDictionary<string, StoredValue> LoadAll() => _initial;
        public void Commit(IReadOnlyList<KeyValuePair<string, StoredValue>> changes)
        {
            var batch = new Dictionary<string, StoredValue>();
            // The assertion comes before the assignment because the dictionary would silently
            // swallow a repeated key.
            foreach (var kv in changes) { Assert.False(batch.ContainsKey(kv.Key), "a key twice in one batch"); batch[kv.Key] = kv.Value; }
            commits.Add(batch);
        }
        public void Dispose() => disposed = true;
    }

    static StoredValue I(int v) => StoredValue.OfInt(v);
    static StoredValue S(string v) => StoredValue.OfString(v);

    [Theory]
    [InlineData("never_set")]
    [InlineData("")]
    [InlineData(null)]
    public void Absent_keys_read_zero_and_empty(string key)
    {
        var s = new StoredSettings(new CountingStore(("other", I(5))));
        Assert.Equal(0, s.GetInt(key));
        Assert.Equal("", s.GetString(key));
        Assert.False(s.HasKey(key));
    }

    // A script of writes ("i:3" an int, "s:x" a string) → what the key reads as and what gets stored.
    [Theory]
    [InlineData("i:3 s:x", 0, "x")]
    [InlineData("s:x i:3", 3, "")]
    [InlineData("i:3 i:-4", -4, "")]
    [InlineData("s:x s:", 0, "")]
    [InlineData("i:0 s:0", 0, "0")]
    public void A_key_takes_the_kind_of_its_last_write(string writes, int asInt, string asString)
    {
        var store = new CountingStore();
        var s = new StoredSettings(store);
        StoredValue last = default;
        foreach (var w in writes.Split(' '))
        {
            // For "s:" the slice is the empty string, so "s:x s:" ends with an empty string being
            // written over "x".
            var v = w[2..];
            if (w[0] == 'i') { s.SetInt("k", int.Parse(v)); last = I(int.Parse(v)); }
            else { s.SetString("k", v); last = S(v); }
            // A write is visible at once.
            Assert.Equal(last.IsInt ? last.Int : 0, s.GetInt("k"));
            Assert.Equal(last.IsInt ? "" : last.Str, s.GetString("k"));
        }
        Assert.Equal(asInt, s.GetInt("k"));
        Assert.Equal(asString, s.GetString("k"));
        s.Commit();
        // The two Single calls require one batch with one key, however many writes the script
        // made, and the value must match the last write in kind as well as content.
        Assert.Equal(last, Assert.Single(Assert.Single(store.commits)).Value);
    }

    [Fact]
    public void A_null_string_is_stored_as_empty()
    {
        // The key starts as an int, so the null write must also change its kind: the int then
        // reads 0.
        var s = new StoredSettings(new CountingStore(("k", I(7))));
        s.SetString("k", null);
        Assert.Equal("", s.GetString("k"));
        Assert.Equal(0, s.GetInt("k"));
        Assert.True(s.HasKey("k"));
    }

    [Fact]
    public void Commit_hands_over_only_changed_keys_once()
    {
        var store = new CountingStore(("a", I(1)), ("name", S("Ann")));
        var s = new StoredSettings(store);
        Assert.Equal(1, s.GetInt("a"));
        Assert.Equal("Ann", s.GetString("name"));

        // Rewriting what is already stored is no change.
        s.SetInt("a", 1);
        s.SetString("name", "Ann");
        s.Commit();
        Assert.Empty(store.commits);

        s.SetInt("b", 2);
        s.SetInt("b", 3);
        s.SetString("name", "Bo");
        // Three writes touch two keys, so two are pending; b goes out once, with 3 and not 2.
        Assert.Equal(2, s.PendingCount);
        s.Commit();
        // Nothing is pending any more, so this second call must not reach the store.
        s.Commit();
        var batch = Assert.Single(store.commits);
        Assert.Equal(new Dictionary<string, StoredValue> { ["b"] = I(3), ["name"] = S("Bo") }, batch);
        Assert.Equal(0, s.PendingCount);

        // The comparison is with the value committed last, not with what was loaded: b was absent
        // at the start and is 3 now.
        s.SetInt("b", 3);
        s.Commit();
        Assert.Single(store.commits);

        // Same digits, other kind: a change.
        s.SetString("b", "3");
        s.Commit();
        Assert.Equal(new Dictionary<string, StoredValue> { ["b"] = S("3") }, store.commits[1]);
    }

    [Fact]
    public void The_engine_commits_the_frame_s_writes_at_the_end_of_each_tick()
    {
        var store = new CountingStore();
        using var e = TestWorld.Run(e =>
        {
            e.settings.SetInt("built", 1);
            var p = e.CreateObject("writer").AddComponent(new Probe(new List<string>(), "w"));
            p.update = self =>
            {
                if (self.updates == 2) self.engine.settings.SetInt("frame", 2);
                if (self.updates == 3) self.engine.settings.SetString("frame", "three");
            };
            // Written in the same frame as "three" but from LateUpdate. Both must land in one
            // batch, so the commit has to come after LateUpdate.
            p.lateUpdate = self => { if (self.updates == 3) self.engine.settings.SetInt("late", 3); };
        }, store: store);

        var sizes = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            e.Tick();
            // Each entry lists the batches so far: "+" joins the keys of one batch, sorted because
            // a dictionary promises no order, and "," separates batches. Ticks 4 and 5 write
            // nothing, so their entries repeat the third.
            sizes.Add(string.Join(",", store.commits.Select(c => string.Join("+", c.Keys.Order()))));
        }

        Assert.Equal(new[] { "built", "built,frame", "built,frame,frame+late", "built,frame,frame+late", "built,frame,frame+late" }, sizes);
        Assert.Equal(S("three"), store.commits[2]["frame"]);
    }

    [Fact]
    public void Closing_the_engine_commits_what_is_pending_and_closes_the_store()
    {
        var store = new CountingStore();
        // Disposed by hand rather than with using, because the assertions need the state after
        // closing.
        var e = TestWorld.Run(e => { }, store: store);
        e.Tick();
        e.settings.SetInt("x", 9);
        e.Dispose();
        Assert.Equal(I(9), store.commits.Single()["x"]);
        Assert.True(store.disposed);
    }

    [Fact]
    public void The_memory_store_keeps_values_for_the_next_start_and_counts_its_commits()
    {
        var memory = new MemorySettingsStore();
        var first = new StoredSettings(memory);
        first.SetInt("volume", 7);
        first.Commit();
        first.SetString("name", "Zed");
        first.Commit();
        // Has nothing to hand over, so the count stays at 2 after three calls.
        first.Commit();
        Assert.Equal(2, memory.CommitCount);

        var second = new StoredSettings(memory);
        Assert.Equal(7, second.GetInt("volume"));
        Assert.Equal("Zed", second.GetString("name"));
    }
}
