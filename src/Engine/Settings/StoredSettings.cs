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
    /// <summary>This session's settings live in memory because another running copy holds the settings file.</summary>
    public bool InUseElsewhere => _store is MemorySettingsStore { InUseElsewhere: true };

    static readonly KeyValuePair<string, StoredValue>[] None = Array.Empty<KeyValuePair<string, StoredValue>>();

    /// <summary>
    /// Hands the frame's changes to the durable store. With nothing new, the store still gets the chance
    /// to write what it could not write before (a file locked by another program).
    /// </summary>
    public void Commit()
    {
        if (_dirty.Count == 0)
        {
            if (_store.HasPending) _store.Commit(None);
            return;
        }
        _batch.Clear();
        foreach (var kv in _dirty) _batch.Add(kv);
        _dirty.Clear();
        _store.Commit(_batch);
    }

    public static string Format(StoredValue v) => v.IsInt ? v.Int.ToString(System.Globalization.CultureInfo.InvariantCulture) : "\"" + v.Str + "\"";

    public void Dispose()
    {
        Commit();
        _store.Dispose();
    }
}
