namespace Vantics.Engine.Settings;

/// <summary>
/// Stored settings as the game sees them: ints and strings under keys, 0 and "" when absent. A write is
/// visible to every later read at once; the frame's writes reach the durable store at the end of the frame.
/// </summary>
public sealed class StoredSettings : IDisposable
{
    readonly Dictionary<string, StoredValue> _values;
    readonly Dictionary<string, StoredValue> _dirty = new();
    readonly List<KeyValuePair<string, StoredValue>> _batch = new();
    ISettingsStore _store;

    public StoredSettings(ISettingsStore store)
    {
        _store = store ?? new MemorySettingsStore();
        _values = new Dictionary<string, StoredValue>(_store.LoadAll());
    }

    public int GetInt(string key) => key != null && _values.TryGetValue(key, out var v) && v.IsInt ? v.Int : 0;
    public string GetString(string key) => key != null && _values.TryGetValue(key, out var v) && !v.IsInt ? v.Str ?? "" : "";
    public bool HasKey(string key) => key != null && _values.ContainsKey(key);

    public void SetInt(string key, int value) => Set(key, StoredValue.OfInt(value));
    public void SetString(string key, string value) => Set(key, StoredValue.OfString(value));

    void Set(string key, StoredValue v)
    {
        if (key == null) return;
        if (_values.TryGetValue(key, out var old) && old.Equals(v)) return;
        _values[key] = v;
        _dirty[key] = v;
        version++;
    }

    /// <summary>Changes with every write that changes a value: readers of a few keys tell a change without reading them all.</summary>
    public int version { get; private set; }

    public IReadOnlyDictionary<string, StoredValue> All => _values;
    public int PendingCount => _dirty.Count;

    /// <summary>Whose the data directory is: this copy's, not yet (the copy before is finishing its writes), or another playing copy's.</summary>
    public DirectoryClaim Claim => _store switch
    {
        MemorySettingsStore { InUseElsewhere: true } => DirectoryClaim.Elsewhere,
        WaitingSettingsStore w => w.Claim,
        _ => DirectoryClaim.Own,
    };

    /// <summary>This session's settings live in memory because another running copy holds the settings file.</summary>
    public bool InUseElsewhere => Claim == DirectoryClaim.Elsewhere;

    /// <summary>Raised on the frame loop once a copy that waited for its data directory has it, and its settings are saved.</summary>
    public event Action DirectoryClaimed;

    /// <summary>The game's window has closed: other copies are told it will have let go of the data directory within <paramref name="budget"/>.</summary>
    public void Closing(TimeSpan budget) => _store.Closing(budget);

    static readonly KeyValuePair<string, StoredValue>[] None = Array.Empty<KeyValuePair<string, StoredValue>>();

    /// <summary>
    /// Hands the frame's changes to the durable store. With nothing new, the store still gets the chance
    /// to write what it could not write before (a file locked by another program).
    /// </summary>
    public void Commit()
    {
        if (_dirty.Count == 0)
        {
            if (_store.HasPending) { _store.Commit(None); Reopened(); }
            return;
        }
        _batch.Clear();
        foreach (var kv in _dirty) _batch.Add(kv);
        _dirty.Clear();
        _store.Commit(_batch);
        Reopened();
    }

    /// <summary>A store that has just claimed its file: what it holds now (the file, with this session's changes on top) is what the game reads.</summary>
    void Reopened()
    {
        if (_store is not WaitingSettingsStore w || !w.TakeReopened()) return;
        _values.Clear();
        foreach (var kv in w.LoadAll()) _values[kv.Key] = kv.Value;
        DirectoryClaimed?.Invoke();
    }

    /// <summary>Forgets the writes not yet committed: a frame that died half-way leaves none of its writes.</summary>
    public void DropPending() => _dirty.Clear();

    public static string Format(StoredValue v) => v.IsInt ? v.Int.ToString(System.Globalization.CultureInfo.InvariantCulture) : "\"" + v.Str + "\"";

    public void Dispose()
    {
        Commit();
        _store.Dispose();
    }
}
