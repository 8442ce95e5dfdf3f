namespace Vantics.Engine.Settings;

/// <summary>Whose the data directory is, as this copy of the game sees it.</summary>
public enum DirectoryClaim
{
    /// <summary>This copy's: settings are saved.</summary>
    Own,
    /// <summary>The copy before is closing and still finishing its writes: this one waits for the directory, and saves once it has it.</summary>
    Waiting,
    /// <summary>Another copy is playing: this one keeps its settings in memory.</summary>
    Elsewhere,
}

/// <summary>
/// The settings of a copy started while the copy before it, its window closed, is still finishing its
/// writes (a slow server can take it half a minute). It starts from what the file holds and keeps every
/// change; at the end of each frame it asks for the directory again (a few times a second), and once
/// the other copy lets go it opens the file (with what the other copy wrote last) and saves its own
/// changes over it. Past the deadline the other copy gave itself, or when that copy turns out to be
/// playing after all, it keeps to memory like any second copy. Quitting while it waits still waits for
/// the directory, up to that deadline, so nothing changed here is lost.
/// </summary>
public sealed class WaitingSettingsStore : ISettingsStore
{
    /// <summary>However late the other copy says it will be done, no copy waits longer than this.</summary>
    public static readonly TimeSpan MaxWait = TimeSpan.FromSeconds(60);
    static readonly TimeSpan TryEvery = TimeSpan.FromMilliseconds(250);

    readonly string _path, _dir;
    readonly Action<string> _log;
    readonly DateTime _until, _started = DateTime.UtcNow;
    readonly Dictionary<string, StoredValue> _values;
    readonly Dictionary<string, StoredValue> _changes = new();
    readonly object _gate = new();
    ISettingsStore _real;
    bool _gaveUp, _reopened, _disposed;
    DateTime _nextTry;

    public WaitingSettingsStore(string path, Action<string> log, DateTime until, IReadOnlyDictionary<string, StoredValue> found)
    {
        _path = Path.GetFullPath(path);
        _dir = Path.GetDirectoryName(_path) ?? ".";
        _log = log;
        _until = until < _started + MaxWait ? until : _started + MaxWait;
        _values = new Dictionary<string, StoredValue>(found);
    }

    public DirectoryClaim Claim
    {
        get
        {
            lock (_gate)
            {
                if (_real != null) return _real is MemorySettingsStore ? DirectoryClaim.Elsewhere : DirectoryClaim.Own;
                return _gaveUp ? DirectoryClaim.Elsewhere : DirectoryClaim.Waiting;
            }
        }
    }

    public IReadOnlyDictionary<string, StoredValue> LoadAll()
    {
        lock (_gate) return _real?.LoadAll() ?? new Dictionary<string, StoredValue>(_values);
    }

    /// <summary>Still waiting: the next commit asks for the directory again even with nothing new.</summary>
    public bool HasPending
    {
        get { lock (_gate) return _real?.HasPending ?? !_gaveUp; }
    }

    public void Commit(IReadOnlyList<KeyValuePair<string, StoredValue>> changes)
    {
        lock (_gate)
        {
            if (_real != null) { _real.Commit(changes); return; }
            foreach (var kv in changes)
            {
                if (kv.Key == null) continue;
                _values[kv.Key] = kv.Value;
                _changes[kv.Key] = kv.Value;
            }
            if (DateTime.UtcNow >= _nextTry) TryClaim();
        }
    }

    /// <summary>True once, after the directory has come to this copy: the settings are the file's now, with this copy's changes on top.</summary>
    public bool TakeReopened()
    {
        lock (_gate)
        {
            if (!_reopened) return false;
            _reopened = false;
            return true;
        }
    }

    void TryClaim()
    {
        if (_gaveUp || _disposed) return;
        _nextTry = DateTime.UtcNow + TryEvery;
        var l = DataDirLock.Take(_dir);
        if (l.Held)
        {
            _real = SqliteSettingsStore.Open(_path, _log, l);
            if (_changes.Count > 0) _real.Commit(_changes.ToList());
            _changes.Clear();
            _reopened = true;
            var waited = (DateTime.UtcNow - _started).TotalSeconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
            SqliteFiles.SafeLog(_log, "settings: the copy before let go of the data directory after " + waited + " s; settings are saved from now on (this session's log stays in the second copy's file)");
            return;
        }
        // Not closing after all (a copy started in between and is playing), or later than it said.
        if (!l.HeldElsewhere || DataDirLock.ClosingUntil(_dir) == null || DateTime.UtcNow >= _until)
        {
            _gaveUp = true;
            SqliteFiles.SafeLog(_log, l.HeldElsewhere
                ? "settings: the data directory did not come free; settings this session are kept in memory only"
                : "settings: the data directory cannot be claimed (" + l.Trouble + "); settings this session are kept in memory only");
        }
    }

    public void Closing(TimeSpan budget)
    {
        lock (_gate) _real?.Closing(budget);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            // Quitting while waiting: the other copy is about to be done, so wait for it (up to its deadline).
            while (_real == null && !_gaveUp)
            {
                TryClaim();
                if (_real == null && !_gaveUp) Thread.Sleep(50);
            }
            _disposed = true;
            _real?.Dispose();
        }
    }
}
