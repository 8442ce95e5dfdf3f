using System.Text.Json.Nodes;

namespace Vantics.Game.Ranking;

public enum DbReadKind { Failed, Value, NoValue, TooLarge }

/// <summary>
/// How a read ended: failed (no connection, timeout, refused, garbage), completed with a value,
/// completed without one (the node does not exist), or answered with a value larger than a client may
/// take (its tag, when the tree gave one, still tells the version). Value is the JSON value that was there.
/// </summary>
public readonly record struct DbRead(DbReadKind Kind, JsonNode Value = null, string ETag = null)
{
    public static DbRead Failed => new(DbReadKind.Failed);
    public static DbRead None(string etag = null) => new(DbReadKind.NoValue, null, etag);

    /// <summary>The value as text: a string as it is, anything else as its JSON.</summary>
    public string Text => Value switch
    {
        null => "",
        JsonValue v when v.TryGetValue<string>(out var s) => s,
        _ => Value.ToJsonString(),
    };
}

public enum DbWriteKind { Written, Conflict, Failed }

/// <summary>How a conditional write ended; on a conflict, the value now there and its tag.</summary>
public readonly record struct DbWrite(DbWriteKind Kind, JsonNode Current = null, string ETag = null);

/// <summary>
/// A JSON tree database reached by paths ("vantic/100m/rank/3"). Completions may arrive on any thread;
/// callers must hand them to the frame loop themselves. Nothing here throws: every failure ends as Failed.
/// </summary>
public interface IRankingDatabase : IDisposable
{
    /// <summary>Reads the value at a path.</summary>
    void Read(string path, Action<DbRead> done);

    /// <summary>Reads the value at a path with its version tag, for a conditional write.</summary>
    void ReadWithETag(string path, Action<DbRead> done);

    /// <summary>Replaces the value at a path with a plain string. Fire and forget; done (optional) tells the outcome.</summary>
    void WriteString(string path, string value, Action<bool> done = null);

    /// <summary>Replaces the subtree at a path with a JSON value. Fire and forget; done (optional) tells the outcome.</summary>
    void WriteJson(string path, string json, Action<bool> done = null);

    /// <summary>Replaces the subtree only if it still carries the tag read before; otherwise answers Conflict with what is there now.</summary>
    void WriteJsonIfMatch(string path, string json, string etag, Action<DbWrite> done);
}

/// <summary>A node of the tree by path, with child references by name, as the components use it.</summary>
public sealed class DbReference
{
    public readonly IRankingDatabase Database;
    public readonly string Path;

    public DbReference(IRankingDatabase db, string path) { Database = db; Path = path ?? ""; }

    public DbReference Child(string name) => new(Database, Path.Length == 0 ? name : Path + "/" + name);
    public void GetValueAsync(Action<DbRead> done) => Database.Read(Path, done);
    public void SetValueAsync(string value, Action<bool> done = null) => Database.WriteString(Path, value, done);
    public void SetRawJsonValueAsync(string json, Action<bool> done = null) => Database.WriteJson(Path, json, done);
}
