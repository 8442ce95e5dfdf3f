using Vantics.Engine.Settings;
using System.Globalization;
using System.IO.Hashing;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Vantics.Game.Ranking;

/// <summary>
/// The ranking tree kept on this machine, for when no server is configured: one SQLite row holds the whole
/// tree as JSON, read and rewritten on every call so that several copies of the game sharing the file see
/// each other's writes. Calls run one after another in the order they were made, on the thread pool; their
/// completions are handed to the thread pool separately, so a slow callback never holds up the next call.
/// A damaged file is moved aside and replaced; a file another process holds is left alone and the session
/// runs on a tree in memory.
/// </summary>
public sealed class EmbeddedRankingDatabase : IRankingDatabase
{
    public static string[] EventKeys => EventCatalogue.Keys;

    const string CreateTableSql =
        "CREATE TABLE IF NOT EXISTS ranking_tree(id INTEGER PRIMARY KEY CHECK (id = 1), json TEXT NOT NULL)";
    const string SelectSql = "SELECT json FROM ranking_tree WHERE id = 1";
    const string UpsertSql =
        "INSERT INTO ranking_tree(id, json) VALUES(1, $json) ON CONFLICT(id) DO UPDATE SET json = excluded.json";
    const string DeleteSql = "DELETE FROM ranking_tree WHERE id = 1";

    // Seconds to wait on another connection's write before giving up. Calls run off the frame loop, so this
    // can be longer than a settings save may wait, but a stuck holder must still end in Failed, not a hang.
    const int BusyTimeoutSeconds = 2;

    // The tree's root hangs under this key of a holder object, so writes at "" take the same path as any other.
    const string RootKey = "root";


    // Stored text stays readable (Hangul, emoji); it is never embedded in HTML.
    static readonly JsonSerializerOptions StorageOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    static readonly JsonWriterOptions CanonicalOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    enum State { Unopened, File, Memory, Closed }

    readonly string _path;
    readonly Action<string> _log;
    readonly Func<DateTime> _today;
    readonly object _queueGate = new();
    readonly HashSet<string> _logged = new();

    // Everything below is touched only by the queue, one call at a time.
    Task _tail = Task.CompletedTask;
    bool _disposed;
    State _state;
    JsonObject _memory;
    SqliteConnection _conn;

    /// <summary>A tree kept in the SQLite file at <paramref name="dbPath"/>, created and seeded on first use.</summary>
    public EmbeddedRankingDatabase(string dbPath, Action<string> log, Func<DateTime> today)
    {
        _path = dbPath;
        _log = log;
        _today = today;
    }

    EmbeddedRankingDatabase(Action<string> log, Func<DateTime> today) : this(null, log, today)
    {
        _memory = new JsonObject();
    }

    /// <summary>A tree that lives only as long as this object; seeded on first use like a fresh file.</summary>
    public static EmbeddedRankingDatabase InMemory(Action<string> log, Func<DateTime> today) => new(log, today);

    // ---- the interface ----------------------------------------------------------------------------------

    public void Read(string path, Action<DbRead> done) => ReadNode(path, withTag: false, done);

    public void ReadWithETag(string path, Action<DbRead> done) => ReadNode(path, withTag: true, done);

    public void WriteString(string path, string value, Action<bool> done = null) =>
        Write(path, value == null ? null : JsonValue.Create(value), done);

    public void WriteJson(string path, string json, Action<bool> done = null)
    {
        if (!TryParseBody(path, json, out var value))
        {
            Deliver(done, false);
            return;
        }
        Write(path, value, done);
    }

    public void WriteJsonIfMatch(string path, string json, string etag, Action<DbWrite> done)
    {
        var failed = new DbWrite(DbWriteKind.Failed);
        if (!TryParseBody(path, json, out var value))
        {
            Deliver(done, failed);
            return;
        }
        var segs = Segments(path);
        Submit(() => WithTree(write: true, holder =>
        {
            var current = Navigate(holder, segs);
            var tag = ETagOf(current);
            if (!string.Equals(tag, etag, StringComparison.OrdinalIgnoreCase))
                return (false, new DbWrite(DbWriteKind.Conflict, current?.DeepClone(), tag));
            SetAt(holder, segs, value);
            var now = Navigate(holder, segs);
            return (true, new DbWrite(DbWriteKind.Written, now?.DeepClone(), ETagOf(now)));
        }), failed, done);
    }

    public void Dispose()
    {
        Task last;
        lock (_queueGate)
        {
            if (_disposed) return;
            _disposed = true;
            last = _tail = _tail.ContinueWith(_ => Close(), CancellationToken.None,
                TaskContinuationOptions.DenyChildAttach, TaskScheduler.Default);
        }
        // Writes already asked for go out before the file is let go; bounded so a stuck disk can't hang exit.
        try { last.Wait(TimeSpan.FromSeconds(BusyTimeoutSeconds * 5)); } catch { }
    }

    /// <summary>The version tag of a value: a hash of its JSON with object keys in order, "null" when absent.</summary>
    public static string ETagOf(JsonNode node)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, CanonicalOptions)) WriteCanonical(w, node);
        Span<byte> sum = stackalloc byte[16];
        XxHash128.Hash(buffer.WrittenSpan, sum);
        return Convert.ToHexStringLower(sum);
    }

    // ---- calls ------------------------------------------------------------------------------------------

    void ReadNode(string path, bool withTag, Action<DbRead> done)
    {
        var segs = Segments(path);
        Submit(() => WithTree(write: false, holder =>
        {
            var node = Navigate(holder, segs);
            var tag = withTag ? ETagOf(node) : null;
            return (false, node == null ? DbRead.None(tag) : new DbRead(DbReadKind.Value, node.DeepClone(), tag));
        }), DbRead.Failed, done);
    }

    void Write(string path, JsonNode value, Action<bool> done)
    {
        var segs = Segments(path);
        Submit(() => WithTree(write: true, holder => (SetAt(holder, segs, value), true)), false, done);
    }

    bool TryParseBody(string path, string json, out JsonNode value)
    {
        try
        {
            value = Normalize(JsonNode.Parse(json ?? ""));
            return true;
        }
        // Parse errors, and duplicate keys, which only show up once the object is looked into.
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            value = null;
            SqliteFiles.SafeLog(_log, $"ranking: refused a write to '{path}': the body is not valid JSON ({SqliteFiles.Reason(e)})");
            return false;
        }
    }

    /// <summary>Runs <paramref name="work"/> after every call made before it, then hands its result to <paramref name="done"/>.</summary>
    void Submit<T>(Func<T> work, T failed, Action<T> done)
    {
        lock (_queueGate)
        {
            if (!_disposed)
            {
                _tail = _tail.ContinueWith(_ =>
                {
                    T result;
                    try { result = work(); }
                    catch (Exception e)
                    {
                        StoreFailed(e);
                        result = failed;
                    }
                    Deliver(done, result);
                }, CancellationToken.None, TaskContinuationOptions.DenyChildAttach, TaskScheduler.Default);
                return;
            }
        }
        LogOnce("closed", "a call came after the ranking database was closed; it ends as failed");
        Deliver(done, failed);
    }

    void Deliver<T>(Action<T> done, T result)
    {
        if (done == null) return;
        // Always through the pool: never inside the caller's call, and a throwing callback is only logged.
        ThreadPool.QueueUserWorkItem(_ =>
        {
            try { done(result); }
            catch (Exception e) { LogOnce("callback " + e.GetType().FullName, $"a ranking callback threw ({SqliteFiles.Reason(e)})"); }
        });
    }

    /// <summary>Hands the current tree (under a holder object) to <paramref name="apply"/>, and stores it if it changed.</summary>
    T WithTree<T>(bool write, Func<JsonObject, (bool changed, T result)> apply)
    {
        EnsureOpen();
        if (_state == State.Memory) return apply(_memory).result;
        if (_state != State.File) throw new ObjectDisposedException(nameof(EmbeddedRankingDatabase));

        _conn ??= Connect(_path, readOnly: false);
        if (!write) return apply(Load(_conn, null)).result;

        // IMMEDIATE takes the write lock before reading, so no other writer can slip in between the read
        // the change is based on and the write: two conditional writes with one tag can't both succeed.
        using var tx = _conn.BeginTransaction(deferred: false);
        var holder = Load(_conn, tx);
        var (changed, result) = apply(holder);
        if (changed) Store(_conn, tx, holder[RootKey]);
        tx.Commit();
        return result;
    }

    void StoreFailed(Exception e)
    {
        // A failed connection may stay failed after the cause is gone; the next call starts a new one.
        Disconnect();
        var kind = e is SqliteException se
            ? "sqlite " + se.SqliteExtendedErrorCode.ToString(CultureInfo.InvariantCulture)
            : e.GetType().FullName;
        LogOnce(kind, $"a ranking database call on '{_path ?? "memory"}' failed ({SqliteFiles.Reason(e)})");
    }

    void Close()
    {
        Disconnect();
        _memory = null;
        _state = State.Closed;
    }

    // ---- opening ----------------------------------------------------------------------------------------

    void EnsureOpen()
    {
        if (_state != State.Unopened) return;
        if (_memory != null)
        {
            _state = State.Memory;
            Seed(_memory);
            return;
        }
        OpenFile();
    }

    void OpenFile()
    {
        string full;
        try
        {
            ArgumentException.ThrowIfNullOrEmpty(_path);
            full = Path.GetFullPath(_path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e)
        {
            UseMemory(null, $"cannot use '{_path}' ({SqliteFiles.Reason(e)}); the ranking lasts only for this session");
            return;
        }

        // Look read-only first: a read-write open may checkpoint or roll back into a file we are about to
        // declare bad, and the moved-aside copy should be what we found. Its tree also backs a memory-only session.
        JsonNode found = null;
        Exception firstLook = null;
        if (File.Exists(full) && new FileInfo(full).Length > 0)
        {
            try
            {
                using var look = Connect(full, readOnly: true);
                found = HasTable(look) ? Load(look, null)[RootKey]?.DeepClone() : null;
            }
            catch (Exception e) { firstLook = e; }
        }

        // A reader can be refused where a writer is not (a leftover journal needs a writer to roll it back),
        // so only damage or a lock, which the writer would meet all over again, is decided on the first look.
        var trouble = firstLook == null ? SqliteTrouble.None : SqliteFiles.Classify(firstLook);
        if (trouble is SqliteTrouble.None or SqliteTrouble.Unreachable)
        {
            try
            {
                OpenReadWrite(full);
                return;
            }
            catch (Exception e)
            {
                Disconnect();
                firstLook = e;
                trouble = SqliteFiles.Classify(e);
            }
        }

        if (Directory.Exists(full) || !File.Exists(full))
        {
            UseMemory(null, $"cannot open '{full}' ({SqliteFiles.Reason(firstLook)}); the ranking lasts only for this session");
            return;
        }
        if (trouble != SqliteTrouble.Damaged)
        {
            // Moving it aside would hide the ranking from whoever holds it, and from us next time.
            UseMemory(found, trouble == SqliteTrouble.InUse
                ? $"'{full}' is in use by another program ({SqliteFiles.Reason(firstLook)}); the ranking this session is kept in memory only"
                : $"cannot write to '{full}' ({SqliteFiles.Reason(firstLook)}); left it as it is, and the ranking this session is kept in memory only");
            return;
        }

        string movedTo;
        try { movedTo = SqliteFiles.MoveAside(full); }
        catch (Exception e)
        {
            UseMemory(null, $"'{full}' is unusable ({SqliteFiles.Reason(firstLook)}) and could not be moved aside ({SqliteFiles.Reason(e)}); " +
                            "the ranking lasts only for this session");
            return;
        }
        SqliteFiles.SafeLog(_log, $"ranking: '{full}' was unusable ({SqliteFiles.Reason(firstLook)}); moved it to '{movedTo}' and started a fresh ranking");
        try
        {
            OpenReadWrite(full);
        }
        catch (Exception e)
        {
            Disconnect();
            UseMemory(null, $"cannot create a fresh '{full}' ({SqliteFiles.Reason(e)}); the ranking lasts only for this session");
        }
    }

    void OpenReadWrite(string full)
    {
        _conn = Connect(full, readOnly: false);
        Exec(_conn, "PRAGMA journal_mode = WAL");
        Exec(_conn, "PRAGMA synchronous = NORMAL");
        Exec(_conn, CreateTableSql);
        using (var tx = _conn.BeginTransaction(deferred: false))
        {
            var holder = Load(_conn, tx);
            if (Seed(holder)) Store(_conn, tx, holder[RootKey]);
            tx.Commit();
        }
        _state = State.File;
    }

    void UseMemory(JsonNode tree, string why)
    {
        Disconnect();
        _memory = new JsonObject();
        if (tree != null) _memory[RootKey] = tree;
        Seed(_memory);
        _state = State.Memory;
        SqliteFiles.SafeLog(_log, "ranking: " + why);
    }

    static SqliteConnection Connect(string path, bool readOnly)
    {
        var conn = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            // A pooled connection keeps the file open after Dispose, which blocks moving it aside on some systems.
            Pooling = false,
            DefaultTimeout = BusyTimeoutSeconds,
        }.ToString());
        try
        {
            conn.Open();
            Exec(conn, "PRAGMA busy_timeout = " + (BusyTimeoutSeconds * 1000).ToString(CultureInfo.InvariantCulture));
            // Garbage files and broken pages show up here, before we trust anything in them.
            using var check = conn.CreateCommand();
            check.CommandText = "PRAGMA quick_check";
            var verdict = check.ExecuteScalar() as string;
            if (verdict != "ok") throw new InvalidDataException("integrity check failed: " + (verdict ?? "no answer"));
            return conn;
        }
        catch
        {
            conn.Dispose();
            throw;
        }
    }

    void Disconnect()
    {
        try { _conn?.Dispose(); } catch { }
        _conn = null;
    }

    static bool HasTable(SqliteConnection conn)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'ranking_tree'";
        return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) > 0;
    }

    static JsonObject Load(SqliteConnection conn, SqliteTransaction tx)
    {
        string text;
        using (var cmd = conn.CreateCommand())
        {
            cmd.Transaction = tx;
            cmd.CommandText = SelectSql;
            text = cmd.ExecuteScalar() as string;
        }
        JsonNode root;
        try
        {
            root = text == null ? null : JsonNode.Parse(text);
            // Walking it now makes duplicate keys fail here rather than in the middle of a change.
            ETagOf(root);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            throw new InvalidDataException("the stored ranking is not JSON: " + SqliteFiles.Reason(e), e);
        }
        return new JsonObject { [RootKey] = root };
    }

    static void Store(SqliteConnection conn, SqliteTransaction tx, JsonNode root)
    {
        using var cmd = conn.CreateCommand();
        cmd.Transaction = tx;
        if (root == null) cmd.CommandText = DeleteSql;
        else
        {
            cmd.CommandText = UpsertSql;
            cmd.Parameters.AddWithValue("$json", root.ToJsonString(StorageOptions));
        }
        cmd.ExecuteNonQuery();
    }

    static void Exec(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>Gives a tree with no ranking date one, and every event without a list ten placeholder rows.</summary>
    bool Seed(JsonObject holder)
    {
        var datePath = new[] { RootKey, "vantic", "rankingdate" };
        if (Navigate(holder, datePath) != null) return false;

        DateTime today;
        try { today = (_today ?? (() => DateTime.Today))().Date; }
        catch (Exception e)
        {
            LogOnce("today", $"the date source failed ({SqliteFiles.Reason(e)}); seeding with the system date");
            today = DateTime.Today;
        }
        // Invariant: a Thai, Saudi or Persian culture would otherwise write its own calendar's year.
        var day = today.ToString("yyyyMMdd", CultureInfo.InvariantCulture);
        var nextMonth = new DateTime(today.Year, today.Month, 1).AddMonths(1).ToString("yyyyMMdd", CultureInfo.InvariantCulture);

        SetAt(holder, datePath, JsonValue.Create(nextMonth));
        foreach (var ev in EventKeys)
        {
            var listPath = new[] { RootKey, "vantic", ev };
            if (Navigate(holder, listPath) != null) continue;
            var rows = new JsonArray();
            for (int i = 0; i < 10; i++) rows.Add((JsonNode)JsonValue.Create($"0-{day}-{ev}-dummy"));
            SetAt(holder, listPath, new JsonObject { ["rank"] = rows });
        }
        return true;
    }

    // ---- the tree ---------------------------------------------------------------------------------------

    static string[] Segments(string path) =>
        new[] { RootKey }.Concat((path ?? "").Split('/', StringSplitOptions.RemoveEmptyEntries)).ToArray();

    static JsonNode Navigate(JsonObject holder, string[] segs)
    {
        JsonNode node = holder;
        foreach (var seg in segs)
        {
            node = Child(node, seg);
            if (node == null) return null;
        }
        return node;
    }

    static JsonNode Child(JsonNode node, string seg) => node switch
    {
        JsonObject o => o.TryGetPropertyValue(seg, out var v) ? v : null,
        JsonArray a => TryIndex(seg, out var i) && i < a.Count ? a[i] : null,
        _ => null,
    };

    /// <summary>Replaces (or, for null, deletes) the node at a path; false when nothing changed.</summary>
    static bool SetAt(JsonObject holder, string[] segs, JsonNode value)
    {
        bool deleting = value == null;
        var chain = new List<(JsonNode parent, string key)>();
        JsonNode node = holder;
        for (int i = 0; i < segs.Length - 1; i++)
        {
            var child = Child(node, segs[i]);
            if (child is not (JsonObject or JsonArray))
            {
                if (deleting) return false;
                // A value in the way of a deeper write gives way to an object, as the server does.
                child = new JsonObject();
                SetChild(node, segs[i], child);
            }
            if (child is JsonArray arr && !FitsArray(arr, segs[i + 1], deleting))
            {
                if (deleting) return false;
                // A key an array can't take: the array becomes the object of its indices it always stood for.
                var obj = new JsonObject();
                for (int k = 0; k < arr.Count; k++)
                    if (arr[k] != null) obj[k.ToString(CultureInfo.InvariantCulture)] = arr[k].DeepClone();
                SetChild(node, segs[i], obj);
                child = obj;
            }
            chain.Add((node, segs[i]));
            node = child;
        }

        var last = segs[^1];
        if (!deleting)
        {
            SetChild(node, last, value);
            return true;
        }
        if (Child(node, last) == null) return false;
        RemoveChild(node, last);
        // The server keeps no empty objects: a parent left with nothing goes too.
        while (chain.Count > 0 && IsEmpty(node))
        {
            var (parent, key) = chain[^1];
            chain.RemoveAt(chain.Count - 1);
            RemoveChild(parent, key);
            node = parent;
        }
        return true;
    }

    static bool FitsArray(JsonArray arr, string seg, bool deleting) =>
        TryIndex(seg, out var i) && (deleting ? i < arr.Count : i <= arr.Count);

    static void SetChild(JsonNode container, string key, JsonNode value)
    {
        if (container is JsonArray arr)
        {
            TryIndex(key, out var i);
            if (i == arr.Count) arr.Add(value);
            else arr[i] = value;
        }
        else ((JsonObject)container)[key] = value;
    }

    static void RemoveChild(JsonNode container, string key)
    {
        if (container is JsonArray arr)
        {
            TryIndex(key, out var i);
            arr[i] = null;
            while (arr.Count > 0 && arr[^1] == null) arr.RemoveAt(arr.Count - 1);
        }
        else ((JsonObject)container).Remove(key);
    }

    static bool IsEmpty(JsonNode node) => node switch
    {
        JsonObject o => o.Count == 0,
        JsonArray a => a.Count == 0,
        _ => false,
    };

    static bool TryIndex(string seg, out int index)
    {
        index = -1;
        // "01" is a key, not an index, just as the server sees it.
        if (seg.Length == 0 || (seg.Length > 1 && seg[0] == '0')) return false;
        foreach (var c in seg)
            if (c is < '0' or > '9') return false;
        return int.TryParse(seg, NumberStyles.None, CultureInfo.InvariantCulture, out index);
    }

    /// <summary>
    /// A detached copy as the server would store it: nulls and empty objects dropped, an array's trailing
    /// holes trimmed, a value that ends up empty is null.
    /// </summary>
    static JsonNode Normalize(JsonNode node)
    {
        switch (node)
        {
            case null:
                return null;
            case JsonObject o:
                var obj = new JsonObject();
                foreach (var kv in o)
                {
                    var v = Normalize(kv.Value);
                    if (v != null) obj[kv.Key] = v;
                }
                return obj.Count == 0 ? null : obj;
            case JsonArray a:
                var items = a.Select(Normalize).ToList();
                while (items.Count > 0 && items[^1] == null) items.RemoveAt(items.Count - 1);
                return items.Count == 0 ? null : new JsonArray(items.ToArray());
            default:
                return node.GetValueKind() == JsonValueKind.Null ? null : node.DeepClone();
        }
    }

    static void WriteCanonical(Utf8JsonWriter w, JsonNode node)
    {
        switch (node)
        {
            case null:
                w.WriteNullValue();
                break;
            case JsonObject o:
                w.WriteStartObject();
                foreach (var kv in o.OrderBy(kv => kv.Key, StringComparer.Ordinal))
                {
                    w.WritePropertyName(kv.Key);
                    WriteCanonical(w, kv.Value);
                }
                w.WriteEndObject();
                break;
            case JsonArray a:
                w.WriteStartArray();
                foreach (var item in a) WriteCanonical(w, item);
                w.WriteEndArray();
                break;
            default:
                node.WriteTo(w);
                break;
        }
    }

    // ---- files we can't use -----------------------------------------------------------------------------


    void LogOnce(string kind, string message)
    {
        // One line per kind of trouble: a broken disk would otherwise log on every call.
        lock (_logged)
            if (!_logged.Add(kind)) return;
        SqliteFiles.SafeLog(_log, "ranking: " + message);
    }


}
