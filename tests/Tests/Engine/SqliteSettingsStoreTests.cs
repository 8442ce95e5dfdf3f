/*
 * Drives SqliteSettingsStore against real files and checks both what the open store reports and
 * what a later start finds on disk. Most tests prepare the file with Write, MakeBadFile or a raw
 * connection, open the store, commit, dispose it and call Reopen. The store's type tells whether
 * the file is really in use or the settings live only in a MemorySettingsStore. Messages from the
 * store gather in _log, whose count shows whether a problem was reported once, or not at all.
 * Stores must be disposed before Reopen, because a second store on a file still held gets the
 * memory fallback.
 */
using System.Text;
using Vantics.Engine.Settings;

namespace Vantics.Tests.Engine;

public sealed class SqliteSettingsStoreTests : SqliteFileFixture
{
    /// <summary>
    /// Receives the messages of every store opened by the test, in order, so counts add up across
    /// several opens.
    /// </summary>
    readonly List<string> _log = new();

    public SqliteSettingsStoreTests() : base("vantics settings 설정", "settings.db") { }

    static KeyValuePair<string, StoredValue> Int(string key, int v) => new(key, StoredValue.OfInt(v));
    static KeyValuePair<string, StoredValue> Str(string key, string v) => new(key, StoredValue.OfString(v));

    ISettingsStore OpenStore() => SqliteSettingsStore.Open(_path, _log.Add);

    /// <summary>
    /// Seeds the file as an earlier run of the game would. The type check matters: a fallback to
    /// memory would accept the commit and lose it, and the test would then fail later for a
    /// misleading reason. Disposing the store at the end frees the file for the next open.
    /// </summary>
    void Write(params KeyValuePair<string, StoredValue>[] changes)
    {
        using var store = OpenStore();
        Assert.IsType<SqliteSettingsStore>(store);
        store.Commit(changes);
    }

    /// <summary>What a fresh start of the game would read, asserting that the file opened cleanly.</summary>
    IReadOnlyDictionary<string, StoredValue> Reopen()
    {
        // Some tests have already caused messages, so only an increase during this open counts as
        // unclean.
        var before = _log.Count;
        using var store = OpenStore();
        Assert.IsType<SqliteSettingsStore>(store);
        Assert.Equal(before, _log.Count);
        // The store is disposed as this returns, so callers read the dictionary with no connection
        // open behind it.
        return store.LoadAll();
    }


    // ---- round trips ------------------------------------------------------------------------------------

    public static TheoryData<string, string> Strings => new()
    {
        { "name", "설정 저장됨" },
        { "emoji 🎉", "🎉👩‍👩‍👧 and 𝄞" },
        { "it's \"quoted\"", "it's \"quoted\" `too`" },
        { "x'); DROP TABLE settings; --", "'); DROP TABLE settings; --" },
        { @"C:\saves\", @"C:\path\to\n\0 \' \\" },
        { "empty", "" },
        { "", "under the empty key" },
        { "nul", "a\0b" },
        { "lines", "one\r\ntwo\nthree\t" },
        { "huge", new string('설', 1 << 20) + "🎉" },
    };

    [Theory]
    [MemberData(nameof(Strings))]
    public void Strings_survive_reopen_exactly(string key, string value)
    {
        Write(Str(key, value));
        var loaded = Reopen();
        // One row exactly: a key holding quotes or SQL text must be stored as plain data, neither
        // ending the statement nor adding a row.
        Assert.Single(loaded);
        Assert.False(loaded[key].IsInt);
        Assert.Equal(value, loaded[key].Str);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(-123456)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Ints_survive_reopen_exactly(int value)
    {
        // Both ends of the int range are among the cases, so a value narrowed or changed in sign
        // on its way through the file would show.
        Write(Int("score", value));
        Assert.Equal(StoredValue.OfInt(value), Reopen()["score"]);
    }

    [Fact]
    public void A_batch_and_later_updates_all_survive_reopen()
    {
        var expected = new Dictionary<string, StoredValue>();
        var batch = new List<KeyValuePair<string, StoredValue>>();
        for (int i = 0; i < 500; i++)
        {
            // Even numbers give negative ints and odd ones give strings, so one batch mixes both
            // kinds: i = 2 stores -15838 under int/2, and i = 3 stores a string with Hangul and
            // both sorts of quotes under str/3.
            var kv = i % 2 == 0 ? Int("int/" + i, -i * 7919) : Str("str/" + i, "값 " + i + " 'q' \"dq\"");
            batch.Add(kv);
            expected[kv.Key] = kv.Value;
        }

        using (var store = OpenStore())
        {
            store.Commit(batch);
            // A second frame touching a few of the same keys, one of them twice: the later entry wins.
            var update = new[] { Int("int/0", 42), Str("str/1", "changed"), Str("new", "first"), Str("new", "second") };
            store.Commit(update);
            foreach (var kv in update) expected[kv.Key] = kv.Value;
            // Compared twice on purpose: here through the store that made the changes, and below
            // through a new one, which can know only what reached the disk.
            Assert.Equal(expected, store.LoadAll());
        }

        Assert.Equal(expected, Reopen());
    }

    /// <summary>
    /// Each row holds a label, the batches in the order they are committed, and the value that must
    /// remain. The rows with zero and the empty string check that the kind is replaced along with
    /// the value, since a leftover int of 0 could pass for a real setting.
    /// </summary>
    public static TheoryData<string, KeyValuePair<string, StoredValue>[][], StoredValue> KindSwitches => new()
    {
        { "int then string", new[] { new[] { Int("k", 5) }, new[] { Str("k", "five") } }, StoredValue.OfString("five") },
        { "string then int", new[] { new[] { Str("k", "five") }, new[] { Int("k", 5) } }, StoredValue.OfInt(5) },
        { "empty string then zero", new[] { new[] { Str("k", "") }, new[] { Int("k", 0) } }, StoredValue.OfInt(0) },
        { "zero then empty string", new[] { new[] { Int("k", 0) }, new[] { Str("k", "") } }, StoredValue.OfString("") },
        { "both in one batch, string last", new[] { new[] { Int("k", 1), Str("k", "x") } }, StoredValue.OfString("x") },
        { "both in one batch, int last", new[] { new[] { Str("k", "x"), Int("k", 1) } }, StoredValue.OfInt(1) },
    };

    [Theory]
    [MemberData(nameof(KindSwitches))]
    public void A_key_changing_kind_keeps_only_the_last_write(string name, KeyValuePair<string, StoredValue>[][] commits, StoredValue expected)
    {
        _ = name;
        using (var store = OpenStore())
        {
            // One inner array is one commit, so the last two cases put both kinds of the key into
            // a single batch, while the others spread them over two.
            foreach (var c in commits) store.Commit(c);
            Assert.Equal(expected, store.LoadAll()["k"]);
        }
        Assert.Equal(expected, Reopen()["k"]);
    }

    [Fact]
    public void Dispose_closes_the_file_and_later_calls_are_harmless()
    {
        var store = OpenStore();
        store.Commit(new[] { Int("a", 1) });
        // The log file beside the database shows that the connection is open in write-ahead mode,
        // which gives the check after Dispose its meaning.
        Assert.True(File.Exists(_path + "-wal"));

        store.Dispose();
        // SQLite removes the write-ahead log when the last connection closes; a pooled connection would keep it.
        Assert.False(File.Exists(_path + "-wal"));

        // Neither a second Dispose nor a commit after it may throw. Only a is checked afterwards;
        // what becomes of b is not asserted.
        store.Dispose();
        store.Commit(new[] { Int("b", 2) });
        Assert.Equal(StoredValue.OfInt(1), Reopen()["a"]);
    }

    // ---- files we can't use -----------------------------------------------------------------------------

    public static TheoryData<string> BadFiles => new()
    {
        "random bytes", "text file", "header then garbage", "truncated database", "wrong columns", "no unique key",
    };

    /// <summary>
    /// Puts one kind of unusable file at _path, overwriting what is there for the kinds written as
    /// plain bytes or text. Callers read the bytes back straight afterwards, before a store opens
    /// the file, to have something to compare the moved copy with.
    /// </summary>
    void MakeBadFile(string kind)
    {
        switch (kind)
        {
            case "random bytes":
                var bytes = new byte[8192];
                // A fixed seed gives the same bytes on every run, so a failure can be repeated.
                new Random(1234).NextBytes(bytes);
                File.WriteAllBytes(_path, bytes);
                break;
            case "text file":
                File.WriteAllText(_path, string.Concat(Enumerable.Repeat("volume=7\nname=player one\n", 100)));
                break;
            case "header then garbage":
                // These are the 16 bytes a real database starts with, so a check of the signature
                // alone would accept the file; the fault shows only in what follows.
                var head = Encoding.ASCII.GetBytes("SQLite format 3\0");
                File.WriteAllBytes(_path, head.Concat(Enumerable.Repeat((byte)0xA5, 4096)).ToArray());
                break;
            case "truncated database":
                // Four hundred values of about 500 characters make some 200 kB, enough for the
                // table to span many pages, so cutting the file in half loses real data and not
                // just slack.
                Write(Enumerable.Range(0, 400).Select(i => Str("key" + i, new string('x', 500) + i)).ToArray());
                // The rows must all be in the main file before it is cut. Were some still in the
                // write-ahead log, the next open could bring them back.
                Assert.False(File.Exists(_path + "-wal"));
                using (var f = new FileStream(_path, FileMode.Open))
                    f.SetLength(f.Length / 2);
                break;
            case "wrong columns":
                // A sound database this time, but its settings table has no key or is_int column,
                // so the fault lies in the schema and not in the bytes.
                using (var c = RawConnection(_path))
                {
                    RawExec(c, "CREATE TABLE settings(name TEXT, value TEXT)");
                    RawExec(c, "INSERT INTO settings VALUES('volume', '7')");
                }
                break;
            case "no unique key":
                // The columns have the expected names, but nothing in the schema stops two rows
                // from having the same key, so a write could not rely on replacing the earlier
                // one.
                using (var c = RawConnection(_path))
                {
                    RawExec(c, "CREATE TABLE settings(key TEXT, is_int INTEGER NOT NULL, ival INTEGER, sval TEXT)");
                    RawExec(c, "INSERT INTO settings VALUES('volume', 1, 7, NULL)");
                }
                break;
            default:
                throw new ArgumentException(kind);
        }
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_moved_aside_intact_and_replaced_with_a_working_one(string kind)
    {
        MakeBadFile(kind);
        // Taken before the store opens the file, because by the time it is open a new database
        // stands at this path.
        var original = File.ReadAllBytes(_path);

        using (var store = OpenStore())
        {
            Assert.IsType<SqliteSettingsStore>(store);
            Assert.Empty(store.LoadAll());
            store.Commit(new[] { Str("after", "recovery") });
        }

        // MovedAsideFiles leaves out journal companions, so a single result means the database
        // itself was moved exactly once.
        var moved = Assert.Single(MovedAsideFiles());
        Assert.Matches(@"settings\.db\.corrupt-\d{8}-\d{6}$", moved);
        Assert.Equal(original, File.ReadAllBytes(moved));
        var line = Assert.Single(_log);
        Assert.Contains(moved, line);

        Assert.Equal(StoredValue.OfString("recovery"), Reopen()["after"]);
        // The replacement opened cleanly, so the second start must not have moved anything further
        // aside.
        Assert.Single(MovedAsideFiles());
    }

    [Fact]
    public void Journal_files_of_a_bad_file_move_with_it()
    {
        MakeBadFile("random bytes");
        var wal = Encoding.ASCII.GetBytes("old write-ahead log");
        // Stale companions are planted beside the bad file. They have to follow it under the same
        // new stem: left behind, they would sit next to the fresh database as if they were its
        // own.
        File.WriteAllBytes(_path + "-wal", wal);
        File.WriteAllBytes(_path + "-shm", new byte[32768]);

        using (var store = OpenStore())
            store.Commit(new[] { Int("a", 1) });

        var moved = Assert.Single(MovedAsideFiles());
        Assert.Equal(wal, File.ReadAllBytes(moved + "-wal"));
        Assert.True(File.Exists(moved + "-shm"));
        Assert.Equal(StoredValue.OfInt(1), Reopen()["a"]);
    }

    [Fact]
    public void Earlier_moved_aside_files_are_never_overwritten()
    {
        // Decoys under the names the next few seconds would produce, so the move must pick another name.
        var now = DateTime.Now;
        // Names for the current second and the four after it. A test begun at 12:00:00 occupies
        // the names up to 12:00:04, so a move within that time finds its first choice taken.
        var decoys = Enumerable.Range(0, 5)
            .Select(s => _path + ".corrupt-" + now.AddSeconds(s).ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture))
            .ToArray();
        foreach (var d in decoys) File.WriteAllText(d, "decoy " + d);

        MakeBadFile("text file");
        var first = File.ReadAllBytes(_path);
        OpenStore().Dispose();
        // The first open left a working database here; this overwrites it with a second bad file,
        // so two moves happen close together and must not take the same name either.
        MakeBadFile("random bytes");
        var second = File.ReadAllBytes(_path);
        OpenStore().Dispose();

        foreach (var d in decoys) Assert.Equal("decoy " + d, File.ReadAllText(d));
        // What remains after removing the decoys must be the two bad files. Their names are not
        // predictable, so they are recognised by content, in either order.
        var moved = MovedAsideFiles().Except(decoys).Select(File.ReadAllBytes).ToList();
        Assert.Equal(2, moved.Count);
        Assert.Contains(moved, b => b.AsSpan().SequenceEqual(first));
        Assert.Contains(moved, b => b.AsSpan().SequenceEqual(second));
        Assert.Equal(2, _log.Count);
    }

    [Fact]
    public void A_journal_left_without_its_database_is_not_replayed_into_a_new_one()
    {
        // A crash leaves settings.db-wal with committed pages; if the player then deletes settings.db to
        // reset, those pages must not come back.
        var other = Path.Combine(_dir, "other.db");
        using (var c = RawConnection(other))
        {
            RawExec(c, "PRAGMA journal_mode = WAL");
            RawExec(c, "PRAGMA wal_autocheckpoint = 0");
            RawExec(c, "CREATE TABLE settings(key TEXT PRIMARY KEY NOT NULL, is_int INTEGER NOT NULL, ival INTEGER, sval TEXT)");
            RawExec(c, "INSERT INTO settings VALUES('ghost', 1, 13, NULL)");
            // Copied while the connection is still open: closing the last one would merge the
            // pages into other.db and delete the log. With automatic checkpoints off, the ghost
            // row is still in it.
            File.Copy(other + "-wal", _path + "-wal");
        }

        using (var store = OpenStore())
        {
            Assert.IsType<SqliteSettingsStore>(store);
            Assert.Empty(store.LoadAll());
            store.Commit(new[] { Int("real", 1) });
        }
        // A ghost key here would mean that the stray log had been replayed into the new database.
        Assert.Equal(new[] { "real" }, Reopen().Keys);
    }

    // Other processes' connections are stood in for by raw connections; SQLite locks per connection, not per process.
    public static TheoryData<string, string[], bool> Holders => new()
    {
        // name, holder's statements, whether a reader can still see the committed rows
        { "exclusive lock", new[] { "PRAGMA locking_mode = EXCLUSIVE", "BEGIN EXCLUSIVE", "INSERT INTO settings VALUES('b', 1, 2, NULL)" }, false },
        { "write in progress", new[] { "BEGIN IMMEDIATE", "INSERT INTO settings VALUES('b', 1, 2, NULL)" }, true },
    };

    [Theory]
    [MemberData(nameof(Holders))]
    public void A_file_in_use_elsewhere_is_left_alone_and_read_if_it_can_be(string name, string[] holderSql, bool readable)
    {
        _ = name;
        Write(Int("a", 1), Str("name", "설정"));
        byte[] original;
        using (var holder = RawConnection(_path))
        {
            // A rollback journal, so a write in progress still lets readers in while keeping writers out.
            RawExec(holder, "PRAGMA journal_mode = DELETE");
            // Read after the change of journal mode, which itself rewrites part of the header, and
            // before the holder's own writes. It is therefore the exact state the file must return
            // to.
            original = ReadShared(_path);
            foreach (var sql in holderSql) RawExec(holder, sql);
            // Listed once the holder's statements have run, so a journal that they created counts
            // as already present and only files made by the store would differ.
            var filesBefore = Directory.GetFiles(_dir).Order().ToArray();

            using var store = OpenStore();

            Assert.IsType<MemorySettingsStore>(store);
            Assert.Contains("in use by another copy", Assert.Single(_log));
            Assert.Equal(filesBefore, Directory.GetFiles(_dir).Order().ToArray());
            // Row b is in neither expectation, since the holder never commits it. Under the
            // exclusive lock nothing can be read, so the store starts empty.
            var expected = readable
                ? new Dictionary<string, StoredValue> { ["a"] = StoredValue.OfInt(1), ["name"] = StoredValue.OfString("설정") }
                : new Dictionary<string, StoredValue>();
            Assert.Equal(expected, store.LoadAll());

            // The fallback still takes changes for this session, but c must not reach the file,
            // which the byte comparison and the key list below confirm.
            store.Commit(new[] { Int("c", 3) });
            Assert.Equal(StoredValue.OfInt(3), store.LoadAll()["c"]);
        }

        // The holder gave up its write; what is on disk is exactly what was there before, and still ours.
        Assert.Empty(MovedAsideFiles());
        Assert.Equal(original, File.ReadAllBytes(_path));
        var after = Reopen();
        Assert.Equal(new[] { "a", "name" }, after.Keys.Order());
        Assert.Equal(StoredValue.OfString("설정"), after["name"]);
    }

    [Fact]
    public void A_write_cut_short_by_a_crash_is_rolled_back_not_moved_aside()
    {
        // Only a writer may roll back a leftover journal, so the read-only first look is refused here.
        Write(Int("kept", 7));
        using (var holder = RawConnection(_path))
        {
            RawExec(holder, "PRAGMA journal_mode = DELETE");
            // With room for one page in the cache, SQLite has to write changed pages to the
            // database before the transaction ends. That is what makes the copy below truly half
            // written, with the journal holding the old pages.
            RawExec(holder, "PRAGMA cache_size = 1");
            RawExec(holder, "BEGIN IMMEDIATE");
            for (int i = 0; i < 200; i++)
                RawExec(holder, $"INSERT INTO settings VALUES('junk{i}', 0, NULL, '{new string('x', 1000)}')");
            Assert.True(File.Exists(_path + "-journal"));
            // Copies taken mid-write are what a crash at this moment leaves behind.
            File.WriteAllBytes(_path + ".crash", ReadShared(_path));
            File.WriteAllBytes(_path + ".crash-journal", ReadShared(_path + "-journal"));
            // Undoes the live file and removes its journal, so the holder closes normally. The
            // copies have other names and are untouched by this.
            RawExec(holder, "ROLLBACK");
        }
        // The half-written pair takes the real names only after the holder has closed, so no open
        // connection has the files swapped beneath it.
        File.Move(_path + ".crash", _path, overwrite: true);
        File.Move(_path + ".crash-journal", _path + "-journal");

        using (var store = OpenStore())
        {
            Assert.IsType<SqliteSettingsStore>(store);
            // None of the 200 junk rows may appear: opening has to apply the journal and go back
            // to the single row committed before them.
            Assert.Equal(new[] { "kept" }, store.LoadAll().Keys);
        }
        Assert.Empty(_log);
        Assert.Empty(MovedAsideFiles());
        Assert.Equal(StoredValue.OfInt(7), Reopen()["kept"]);
    }

    // ---- nowhere to write -------------------------------------------------------------------------------

    public static TheoryData<string> UnusableLocations => new() { "parent is a file", "path is a directory" };

    [Theory]
    [MemberData(nameof(UnusableLocations))]
    public void No_usable_location_falls_back_to_memory(string kind)
    {
        string path;
        if (kind == "parent is a file")
        {
            var blocker = Path.Combine(_dir, "not-a-dir");
            // An ordinary file stands where the parent folder should be, so the folder can neither
            // exist nor be created.
            File.WriteAllText(blocker, "x");
            path = Path.Combine(blocker, "settings.db");
        }
        else
        {
            path = _path;
            // The database path itself is a directory, and it has something in it so that the
            // check at the end can tell that it was neither removed nor emptied.
            Directory.CreateDirectory(Path.Combine(path, "inside"));
        }

        using var store = SqliteSettingsStore.Open(path, _log.Add);

        Assert.IsType<MemorySettingsStore>(store);
        Assert.Contains("only for this session", Assert.Single(_log));
        store.Commit(new[] { Str("k", "v") });
        Assert.Equal(StoredValue.OfString("v"), store.LoadAll()["k"]);
        if (kind == "path is a directory") Assert.True(Directory.Exists(Path.Combine(path, "inside")));
        Assert.Empty(MovedAsideFiles());
    }

    [Fact]
    public void A_read_only_directory_never_costs_the_existing_file()
    {
        if (OperatingSystem.IsWindows()) return;
        Write(Int("kept", 7));
        var original = File.ReadAllBytes(_path);
        // Without the write right no file can be added, renamed or removed in the folder, though
        // existing ones can still be opened. The fixture's Dispose gives the right back so that
        // the folder can be deleted.
        File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);

        // Root writes through permissions; then the directory is writable in fact and the store must be real.
        bool writable;
        // Tries an actual write instead of asking for the user's name, and removes the probe at
        // once so that it does not upset the file listing below.
        try { File.WriteAllText(Path.Combine(_dir, "probe"), ""); File.Delete(Path.Combine(_dir, "probe")); writable = true; }
        catch (UnauthorizedAccessException) { writable = false; }

        using (var store = OpenStore())
        {
            if (writable)
            {
                Assert.IsType<SqliteSettingsStore>(store);
                Assert.Equal(StoredValue.OfInt(7), store.LoadAll()["kept"]);
            }
            else
            {
                Assert.IsType<MemorySettingsStore>(store);
                Assert.Contains("kept in memory only", Assert.Single(_log));
            }
            Assert.Equal(StoredValue.OfInt(7), store.LoadAll()["kept"]);
        }
        // The directory's lock file (and the note of what its holder is doing) was made while it was still writable.
        Assert.Equal(new[] { _path }, Directory.GetFiles(_dir).Where(f => Path.GetFileName(f) is not (DataDirLock.FileName or DataDirLock.StateFileName)));
        Assert.Equal(original, File.ReadAllBytes(_path));
    }

    // ---- failures while the game runs -------------------------------------------------------------------

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_file_deleted_under_us_is_rewritten_with_everything(bool wholeDirectory)
    {
        using (var store = OpenStore())
        {
            store.Commit(new[] { Int("before", 1), Str("name", "설정") });
            if (wholeDirectory) Directory.Delete(_dir, true);
            else foreach (var f in Directory.GetFiles(_dir)) File.Delete(f);

            // The rows committed earlier are gone from the disk, so this commit must write them
            // again from what the store remembers, not just the new key. The next commit shows
            // that the store carries on normally afterwards.
            store.Commit(new[] { Int("after", 2) });
            store.Commit(new[] { Int("later", 3) });
        }

        // One message for the loss; the commit after the recovery adds none.
        Assert.Single(_log);
        var loaded = Reopen();
        Assert.Equal(StoredValue.OfInt(1), loaded["before"]);
        Assert.Equal(StoredValue.OfString("설정"), loaded["name"]);
        Assert.Equal(StoredValue.OfInt(2), loaded["after"]);
        Assert.Equal(StoredValue.OfInt(3), loaded["later"]);
    }

    [Fact]
    public void A_refused_commit_is_logged_once_kept_in_memory_and_retried()
    {
        using (var store = OpenStore())
        {
            store.Commit(new[] { Int("start", 0) });
            using (var holder = RawConnection(_path))
            {
                // Takes the write lock, so the store's commits are refused while its reads still
                // work.
                RawExec(holder, "BEGIN IMMEDIATE");

                // An empty batch with nothing carried over needs no write, so the lock must go
                // unnoticed and unreported.
                store.Commit(Array.Empty<KeyValuePair<string, StoredValue>>());
                Assert.Empty(_log);

                store.Commit(new[] { Int("x", 1) });
                store.Commit(new[] { Str("y", "two") });
                Assert.Single(_log);
                // Refused changes have to be visible to the running game at once, although the
                // file does not hold them yet.
                Assert.Equal(StoredValue.OfInt(1), store.LoadAll()["x"]);
                Assert.Equal(StoredValue.OfString("two"), store.LoadAll()["y"]);

                RawExec(holder, "ROLLBACK");
            }
            // Only z is new, but this commit must carry x and y along, as the final key list
            // shows.
            store.Commit(new[] { Int("z", 3) });
            Assert.Single(_log);
        }

        var loaded = Reopen();
        Assert.Equal(new[] { "start", "x", "y", "z" }, loaded.Keys.Order());
        Assert.Equal(StoredValue.OfString("two"), loaded["y"]);
    }

    [Fact]
    public void A_file_deleted_after_a_refused_commit_still_gets_everything()
    {
        using (var store = OpenStore())
        {
            store.Commit(new[] { Int("a", 1) });
            using (var holder = RawConnection(_path))
            {
                RawExec(holder, "BEGIN IMMEDIATE");
                store.Commit(new[] { Int("b", 2) });
                RawExec(holder, "ROLLBACK");
            }
            // Now a has been lost from the disk and b never got there. The next commit must bring
            // back both together with c, so rewriting only the pending changes, or only those once
            // saved, would fail.
            foreach (var f in Directory.GetFiles(_dir)) File.Delete(f);
            store.Commit(new[] { Int("c", 3) });
        }

        Assert.Equal(new[] { "a", "b", "c" }, Reopen().Keys.Order());
    }

    // ---- two copies, and a file held by another program -------------------------------------------------

    [Fact]
    public void A_second_store_on_the_same_file_reads_it_and_writes_nothing_to_it()
    {
        using (var first = OpenStore())
        {
            Assert.IsType<SqliteSettingsStore>(first);
            first.Commit(new[] { Int("heart", 5), Str("0_family", "mine") });

            using (var second = OpenStore())
            {
                var memory = Assert.IsType<MemorySettingsStore>(second);
                Assert.True(memory.InUseElsewhere);
                Assert.Contains("in use by another copy", Assert.Single(_log));
                Assert.Equal(StoredValue.OfInt(5), second.LoadAll()["heart"]);
                // The second copy's changes live in its own memory: it sees heart as 1, while the
                // first goes on to save 4, and that 4 is what the file must hold in the end.
                second.Commit(new[] { Int("heart", 1), Str("1_family", "theirs") });
                Assert.Equal(StoredValue.OfInt(1), second.LoadAll()["heart"]);
            }
            first.Commit(new[] { Int("heart", 4) });
        }

        // Closed, the first copy lets go of the directory: the next start owns it again.
        var after = Reopen();
        Assert.Equal(StoredValue.OfInt(4), after["heart"]);
        Assert.Equal(StoredValue.OfString("mine"), after["0_family"]);
        Assert.False(after.ContainsKey("1_family"));
    }

    [Fact]
    public void A_commit_behind_another_programs_lock_returns_at_once_and_the_next_frame_saves_it()
    {
        using (var store = OpenStore())
        {
            var settings = new StoredSettings(store);
            settings.SetInt("before", 1);
            settings.Commit();
            using var holder = RawConnection(_path);
            RawExec(holder, "BEGIN IMMEDIATE");
            // Let go a little later on another thread: a commit that waited (the library retries for up to its
            // timeout) would find the file free and save; one that does not wait finds it still held.
            var release = new Thread(() => { Thread.Sleep(400); RawExec(holder, "ROLLBACK"); });
            release.Start();
            settings.SetInt("during", 2);
            settings.Commit();
            Assert.True(store.HasPending);
            Assert.Contains("locked by another program", Assert.Single(_log));
            // Waits until the lock has really been released; without this the next commit could be
            // refused again and the test would depend on timing.
            release.Join();

            // Nothing new this frame: the carried change goes out anyway.
            settings.Commit();
            Assert.False(store.HasPending);
            Assert.Single(_log);
        }
        Assert.Equal(StoredValue.OfInt(2), Reopen()["during"]);
    }

    [Fact]
    public void Changes_still_held_up_at_exit_get_a_short_wait()
    {
        // Not in a using block, because the moment of Dispose is the step under test.
        var store = OpenStore();
        store.Commit(new[] { Int("a", 1) });
        using (var h = RawConnection(_path))
        {
            RawExec(h, "BEGIN IMMEDIATE");
            store.Commit(new[] { Int("b", 2) });
            Assert.True(store.HasPending);
            var release = new Thread(() => { Thread.Sleep(300); RawExec(h, "ROLLBACK"); });
            release.Start();
            // Called while the lock is still held, with the release about 300 ms away. Giving up
            // immediately would lose b, so closing has to keep trying for at least that long.
            store.Dispose();
            release.Join();
        }
        Assert.Equal(new[] { "a", "b" }, Reopen().Keys.Order());
    }
}
