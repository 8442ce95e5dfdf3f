using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Vantics.Engine.Settings;

/// <summary>
/// Stored settings in one SQLite file. Opening goes through <see cref="Open"/>, which never throws: a damaged
/// file is moved aside and replaced, a file that is merely locked or out of reach is left alone, and when no
/// file can be had the game runs on a <see cref="MemorySettingsStore"/>. The file's directory is claimed with
/// a <see cref="DataDirLock"/> for as long as the store lives, so a second copy of the game never writes to
/// it. A commit never waits: when another program holds the file, or the write fails, the changes are
/// logged once and carried into the next commit.
/// </summary>
public sealed class SqliteSettingsStore : ISettingsStore
{
    const string CreateTableSql =
        "CREATE TABLE IF NOT EXISTS settings(key TEXT PRIMARY KEY NOT NULL, is_int INTEGER NOT NULL, ival INTEGER, sval TEXT)";
    const string SelectSql = "SELECT key, is_int, ival, sval FROM settings";
    const string UpsertSql =
        "INSERT INTO settings(key, is_int, ival, sval) VALUES($key, $is_int, $ival, $sval) " +
        "ON CONFLICT(key) DO UPDATE SET is_int = excluded.is_int, ival = excluded.ival, sval = excluded.sval";

    // Seconds. Microsoft.Data.Sqlite retries busy/locked for this long; 0 would mean forever, which would
    // freeze the game behind another process holding the file.
    const int BusyTimeoutSeconds = 1;


    readonly string _path;
    readonly Action<string> _log;
    readonly object _gate = new();
    // Everything we believe is stored, including changes the disk refused; LoadAll answers from it.
    readonly Dictionary<string, StoredValue> _values = new();
    // Changes not yet written; they go out with the next commit.
    readonly Dictionary<string, StoredValue> _pending = new();
    readonly HashSet<string> _loggedFailures = new();

    SqliteConnection _conn;
    SqliteCommand _upsert;
    SqliteParameter _pKey, _pIsInt, _pIval, _pSval;
    bool _disposed;
    DataDirLock _dirLock;

    // At exit there is no frame to stall: a file locked by another program gets this long to come free.
    public static readonly TimeSpan ExitWait = TimeSpan.FromSeconds(2);

    public void Closing(TimeSpan budget) => _dirLock?.MarkClosing(budget);

    /// <summary>
    /// Opens (creating if needed) the database at <paramref name="path"/> and reads it whole. Throws when the
    /// file can't be used; <see cref="Open"/> is the forgiving way in.
    /// </summary>
    public SqliteSettingsStore(string path, Action<string> log) : this(path, log, null) { }

    /// <param name="readable">Given what the read-only look found, if it got that far.</param>
    SqliteSettingsStore(string path, Action<string> log, Action<Dictionary<string, StoredValue>> readable)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _path = Path.GetFullPath(path);
        _log = log;
        // Look read-only first: a read-write open may rewrite the header or checkpoint and delete the
        // -wal of a file we are about to declare bad, and the moved-aside copy should be what we found.
        if (File.Exists(_path) && new FileInfo(_path).Length > 0)
        {
            var found = new Dictionary<string, StoredValue>();
            try
            {
                Connect(readOnly: true, loadInto: found);
                readable?.Invoke(found);
            }
            // A reader can be refused where a writer is not (a journal left by a crash needs a writer to roll
            // it back), so only damage, or a lock the writer would wait on all over again, ends it here.
            catch (Exception e) when (SqliteFiles.Classify(e) == SqliteTrouble.Unreachable)
            {
                // In a read-only folder even a reader needs side files it can't create. With no journal to
                // honour, reading the file as it stands is exact, and lets a memory-only session keep them.
                if (readable != null && !File.Exists(_path + "-wal") && !File.Exists(_path + "-journal"))
                {
                    try
                    {
                        Connect(readOnly: true, loadInto: found, immutable: true);
                        readable(found);
                    }
                    catch { }
                }
            }
        }
        Connect(readOnly: false, loadInto: _values);
    }

    /// <summary>
    /// Opens the settings file, recovering from a damaged one by moving it to <c>&lt;name&gt;.corrupt-&lt;stamp&gt;</c>
    /// and starting fresh. A file that is locked or can't be written is left where it is, and a memory-only store
    /// is returned holding whatever could be read from it; so is an empty one when no file can be had. Never throws.
    /// </summary>
    /// <param name="dirLock">The claim on the file's directory, if the caller has taken it already; the store
    /// keeps it (and lets go of it when disposed). Without one the store takes its own.</param>
    public static ISettingsStore Open(string path, Action<string> log, DataDirLock dirLock = null)
    {
        string full;
        try
        {
            ArgumentException.ThrowIfNullOrEmpty(path);
            full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e)
        {
            dirLock?.Dispose();
            SqliteFiles.SafeLog(log, $"settings: cannot use '{path}' ({SqliteFiles.Reason(e)}); settings will last only for this session");
            return new MemorySettingsStore();
        }

        // Two copies writing one file would each overwrite the other's keys, silently: the second copy
        // reads what the first has saved and keeps its own changes in memory.
        var home = Path.GetDirectoryName(full) ?? ".";
        dirLock ??= DataDirLock.Take(home);
        if (dirLock.HeldElsewhere)
        {
            // A copy whose window has closed and that only finishes its writes is waited for, not worked around.
            if (DataDirLock.ClosingUntil(home) is DateTime until && until > DateTime.UtcNow)
            {
                var at = until.ToLocalTime().ToString("HH:mm:ss", CultureInfo.InvariantCulture);
                SqliteFiles.SafeLog(log, $"settings: '{full}' is still held by the copy before, which is finishing its writes; waiting for it (until {at} at the latest), settings kept meanwhile");
                return new WaitingSettingsStore(full, log, until, Snapshot(full));
            }
            SqliteFiles.SafeLog(log, $"settings: '{full}' is in use by another copy of the game (its data directory is locked); settings this session are kept in memory only");
            return new MemorySettingsStore(Snapshot(full)) { InUseElsewhere = true };
        }

        Dictionary<string, StoredValue> readable = null;
        var store = OpenFile(full, log, found => readable = found, () => readable);
        if (store is SqliteSettingsStore sqlite) sqlite._dirLock = dirLock;
        else dirLock.Dispose();
        return store;
    }

    static ISettingsStore OpenFile(string full, Action<string> log, Action<Dictionary<string, StoredValue>> found, Func<Dictionary<string, StoredValue>> foundSoFar)
    {
        try
        {
            return new SqliteSettingsStore(full, log, found);
        }
        catch (Exception first)
        {
            // A directory in the way isn't ours to move, and a file that isn't there can't be the problem.
            if (Directory.Exists(full) || !File.Exists(full))
            {
                SqliteFiles.SafeLog(log, $"settings: cannot open '{full}' ({SqliteFiles.Reason(first)}); settings will last only for this session");
                return new MemorySettingsStore();
            }

            // Nothing wrong with the file itself: moving it aside would hide the player's settings (and, with
            // another copy of the game writing to it, send that copy's saves into the moved-aside file too).
            var trouble = SqliteFiles.Classify(first);
            if (trouble != SqliteTrouble.Damaged)
            {
                SqliteFiles.SafeLog(log, trouble == SqliteTrouble.InUse
                    ? $"settings: '{full}' is in use by another copy of the game ({SqliteFiles.Reason(first)}); settings this session are kept in memory only"
                    : $"settings: cannot write to '{full}' ({SqliteFiles.Reason(first)}); left it as it is, and settings this session are kept in memory only");
                var readable = foundSoFar();
                return readable == null ? new MemorySettingsStore() : new MemorySettingsStore(readable);
            }

            string movedTo;
            try
            {
                movedTo = SqliteFiles.MoveAside(full);
            }
            catch (Exception moveFailed)
            {
                SqliteFiles.SafeLog(log, $"settings: '{full}' is unusable ({SqliteFiles.Reason(first)}) and could not be moved aside ({SqliteFiles.Reason(moveFailed)}); " +
                             "settings will last only for this session");
                return new MemorySettingsStore();
            }
            SqliteFiles.SafeLog(log, $"settings: '{full}' was unusable ({SqliteFiles.Reason(first)}); moved it to '{movedTo}' and started with fresh settings");

            try
            {
                return new SqliteSettingsStore(full, log);
            }
            catch (Exception second)
            {
                SqliteFiles.SafeLog(log, $"settings: cannot create a fresh '{full}' ({SqliteFiles.Reason(second)}); settings will last only for this session");
                return new MemorySettingsStore();
            }
        }
    }

    /// <summary>What the file holds now, read without writing anything; empty when it can't be read.</summary>
    static Dictionary<string, StoredValue> Snapshot(string full)
    {
        var found = new Dictionary<string, StoredValue>();
        if (!File.Exists(full)) return found;
        try
        {
            var cs = new SqliteConnectionStringBuilder { DataSource = full, Mode = SqliteOpenMode.ReadOnly, Pooling = false, DefaultTimeout = BusyTimeoutSeconds }.ToString();
            using var conn = new SqliteConnection(cs);
            conn.Open();
            using var cmd = conn.CreateCommand();
            cmd.CommandText = SelectSql;
            using var r = cmd.ExecuteReader();
            while (r.Read()) AddRow(r, found);
        }
        catch (Exception) { found.Clear(); }
        return found;
    }

    static void AddRow(SqliteDataReader r, Dictionary<string, StoredValue> rows)
    {
        if (r.IsDBNull(0)) return;
        var key = r.GetString(0);
        bool isInt = !r.IsDBNull(1) && r.GetInt64(1) != 0;
        rows[key] = isInt
            ? StoredValue.OfInt(r.IsDBNull(2) ? 0 : (int)Math.Clamp(r.GetInt64(2), int.MinValue, int.MaxValue))
            : StoredValue.OfString(r.IsDBNull(3) ? "" : r.GetString(3));
    }

    public bool HasPending
    {
        get { lock (_gate) return _pending.Count > 0 && !_disposed; }
    }

    public IReadOnlyDictionary<string, StoredValue> LoadAll()
    {
        lock (_gate) return new Dictionary<string, StoredValue>(_values);
    }

    public void Commit(IReadOnlyList<KeyValuePair<string, StoredValue>> changes)
    {
        changes ??= Array.Empty<KeyValuePair<string, StoredValue>>();
        lock (_gate)
        {
            if (changes.Count == 0 && (_pending.Count == 0 || _disposed)) return;
            foreach (var kv in changes)
            {
                if (kv.Key == null) continue;
                var v = kv.Value.IsInt ? kv.Value : StoredValue.OfString(kv.Value.Str);
                _values[kv.Key] = v;
                _pending[kv.Key] = v;
            }
            if (_disposed)
            {
                LogOnce("closed", "a save came after the settings store was closed; the change is kept for this session only");
                return;
            }
            try
            {
                if (!File.Exists(_path))
                {
                    // Deleted under us: writes would land in the unlinked file and vanish at exit, so start a
                    // new file and give it everything we hold, not just this frame's changes.
                    Disconnect();
                    foreach (var kv in _values) _pending[kv.Key] = kv.Value;
                    LogOnce("vanished", $"'{_path}' disappeared while the game was running; writing a new one from the settings in memory");
                }
                if (_conn == null)
                {
                    var dir = Path.GetDirectoryName(_path);
                    if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                    Connect(readOnly: false, loadInto: null);
                }
                if (!TryWritePending())
                {
                    LogOnce("busy", $"'{_path}' is locked by another program; keeping changes in memory and saving them with a later frame");
                    return;
                }
                _pending.Clear();
                // A later lock is news again.
                _loggedFailures.Remove("busy");
            }
            catch (Exception e)
            {
                // Start from a clean connection next time; a failed one may stay failed after the cause is gone.
                Disconnect();
                LogOnce(FailureKind(e), $"saving settings to '{_path}' failed ({SqliteFiles.Reason(e)}); keeping changes in memory and retrying with the next save");
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            if (_pending.Count > 0 && _conn != null)
            {
                var until = DateTime.UtcNow + ExitWait;
                try
                {
                    bool saved;
                    while (!(saved = TryWritePending()) && DateTime.UtcNow < until) Thread.Sleep(50);
                    if (saved) _pending.Clear();
                }
                catch (Exception e) { LogOnce(FailureKind(e), $"saving settings to '{_path}' at exit failed ({SqliteFiles.Reason(e)})"); }
            }
            if (_pending.Count > 0) SqliteFiles.SafeLog(_log, $"settings: {_pending.Count} changes could not be saved to '{_path}' before closing");
            _disposed = true;
            Disconnect();
            _dirLock?.Dispose();
            _dirLock = null;
        }
    }

    void Connect(bool readOnly, Dictionary<string, StoredValue> loadInto, bool immutable = false)
    {
        var cs = new SqliteConnectionStringBuilder
        {
            // Immutable: no locks and no side files, for a file nobody can be writing to.
            DataSource = immutable ? new Uri(_path).AbsoluteUri + "?immutable=1" : _path,
            Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            // A pooled connection keeps the file open after Dispose, which blocks moving it aside on some systems.
            Pooling = false,
            DefaultTimeout = BusyTimeoutSeconds,
        }.ToString();
        _conn = new SqliteConnection(cs);
        try
        {
            _conn.Open();
            // Garbage files and broken pages show up here, before we trust anything in them.
            var check = Scalar("PRAGMA quick_check") as string;
            if (check != "ok") throw new InvalidDataException("integrity check failed: " + (check ?? "no answer"));
            if (readOnly)
            {
                var tables = Convert.ToInt64(Scalar("SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'settings'"), CultureInfo.InvariantCulture);
                if (tables == 0) return;
            }
            else
            {
                Exec("PRAGMA journal_mode = WAL");
                Exec("PRAGMA synchronous = NORMAL");
                Exec(CreateTableSql);
            }

            var rows = new Dictionary<string, StoredValue>();
            using (var select = _conn.CreateCommand())
            {
                select.CommandText = SelectSql;
                using var r = select.ExecuteReader();
                while (r.Read()) AddRow(r, rows);
            }

            // Preparing here means a table with the right name but the wrong shape fails now, not mid-game.
            _upsert = _conn.CreateCommand();
            _upsert.CommandText = UpsertSql;
            _pKey = _upsert.Parameters.Add("$key", SqliteType.Text);
            _pIsInt = _upsert.Parameters.Add("$is_int", SqliteType.Integer);
            _pIval = _upsert.Parameters.Add("$ival", SqliteType.Integer);
            _pSval = _upsert.Parameters.Add("$sval", SqliteType.Text);
            _upsert.Prepare();

            if (loadInto != null)
                foreach (var kv in rows) loadInto[kv.Key] = kv.Value;
        }
        catch
        {
            Disconnect();
            throw;
        }
        finally
        {
            if (readOnly) Disconnect();
        }
    }

    void Disconnect()
    {
        try { _upsert?.Dispose(); } catch { }
        try { _conn?.Dispose(); } catch { }
        _upsert = null;
        _conn = null;
    }

    /// <summary>
    /// Writes everything pending in one transaction, or nothing when another connection holds the write lock
    /// (false). The lock is asked for straight from SQLite, which answers at once; the library's own busy
    /// retry would sleep on the frame loop for up to its timeout.
    /// </summary>
    bool TryWritePending()
    {
        if (_pending.Count == 0) return true;
        var db = _conn.Handle;
        int rc = SQLitePCL.raw.sqlite3_exec(db, "BEGIN IMMEDIATE");
        if (IsBusy(rc)) return false;
        SqliteException.ThrowExceptionForRC(rc, db);
        try
        {
            foreach (var kv in _pending)
            {
                _pKey.Value = kv.Key;
                _pIsInt.Value = kv.Value.IsInt ? 1 : 0;
                _pIval.Value = kv.Value.IsInt ? kv.Value.Int : DBNull.Value;
                _pSval.Value = kv.Value.IsInt ? DBNull.Value : kv.Value.Str;
                _upsert.ExecuteNonQuery();
            }
            rc = SQLitePCL.raw.sqlite3_exec(db, "COMMIT");
            // Without write-ahead logging a commit waits for readers to leave; that too is for a later frame.
            if (IsBusy(rc)) { SQLitePCL.raw.sqlite3_exec(db, "ROLLBACK"); return false; }
            SqliteException.ThrowExceptionForRC(rc, db);
            return true;
        }
        catch
        {
            SQLitePCL.raw.sqlite3_exec(db, "ROLLBACK");
            throw;
        }
    }

    static bool IsBusy(int rc) => (rc & 0xFF) is 5 or 6; // SQLITE_BUSY, SQLITE_LOCKED

    void LogOnce(string kind, string message)
    {
        // One line per kind of trouble: a full disk would otherwise log every frame.
        if (_loggedFailures.Add(kind)) SqliteFiles.SafeLog(_log, "settings: " + message);
    }

    object Scalar(string sql)
    {
        using var cmd = _conn.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    void Exec(string sql)
    {
        using var cmd = _conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }


    static string FailureKind(Exception e) => e is SqliteException se
        ? "sqlite " + se.SqliteExtendedErrorCode.ToString(CultureInfo.InvariantCulture)
        : e.GetType().FullName;


}
