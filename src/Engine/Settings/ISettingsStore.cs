namespace Vantics.Engine.Settings;

/// <summary>A stored value: an int or a string under one key. The last write of either kind wins.</summary>
public readonly record struct StoredValue(bool IsInt, int Int, string Str)
{
    public static StoredValue OfInt(int v) => new(true, v, null);
    public static StoredValue OfString(string v) => new(false, 0, v ?? "");
}

/// <summary>
/// Durable backing of the stored settings. The engine keeps every value in memory and hands the
/// store one batch of changed keys at the end of each frame, so a crash loses at most that frame.
/// </summary>
public interface ISettingsStore : IDisposable
{
    /// <summary>Everything stored, read once when the engine starts.</summary>
    IReadOnlyDictionary<string, StoredValue> LoadAll();

    /// <summary>Writes the frame's changes in one transaction.</summary>
    void Commit(IReadOnlyList<KeyValuePair<string, StoredValue>> changes);

    /// <summary>Changes handed over earlier that have not reached the disk yet; the next commit carries them.</summary>
    bool HasPending => false;

    /// <summary>The game's window has closed: it will have let go of the store within <paramref name="budget"/>.</summary>
    void Closing(TimeSpan budget) { }
}

/// <summary>Keeps nothing beyond the process: tests and the headless runner without a data dir.</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    readonly Dictionary<string, StoredValue> _data = new();
    public MemorySettingsStore() { }
    public MemorySettingsStore(IEnumerable<KeyValuePair<string, StoredValue>> initial)
    {
        foreach (var kv in initial) _data[kv.Key] = kv.Value;
    }
    public IReadOnlyDictionary<string, StoredValue> LoadAll() => new Dictionary<string, StoredValue>(_data);
    public void Commit(IReadOnlyList<KeyValuePair<string, StoredValue>> changes)
    {
        foreach (var kv in changes) _data[kv.Key] = kv.Value;
        CommitCount++;
    }
    public int CommitCount { get; private set; }
    /// <summary>Stands in for a settings file that another running copy of the game holds.</summary>
    public bool InUseElsewhere { get; init; }
    public void Dispose() { }
}
