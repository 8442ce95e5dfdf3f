using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Vantics.Game.Ranking;

namespace Vantics.Tests.Services;

/// <summary>
/// A ranking tree in memory whose reads are held until the test releases them, in any order, or fail
/// them, so arrival order, failures and never-completing reads can be staged.
/// </summary>
public sealed class FakeTree : IRankingDatabase
{
    public JsonObject Root = new();
    public readonly ConcurrentQueue<(string path, Action<DbRead> done)> Pending = new();
    public readonly List<(string path, string json)> Writes = new();
    /// <summary>The writes of lists and dates: every write but those of the rows' recordings.</summary>
    public List<(string path, string json)> ListWrites { get { lock (_lock) return Writes.Where(w => !w.path.StartsWith("vantic/recordings/", StringComparison.Ordinal)).ToList(); } }
    /// <summary>The recordings the tree holds for an event's rows, by row key.</summary>
    public JsonObject Recordings(string ev) => Get("vantic/recordings/" + ev) as JsonObject ?? new JsonObject();
    public bool AutoComplete;
    public readonly HashSet<string> FailPaths = new();
    readonly object _lock = new();

    /// <summary>
    /// Fills the tree through Set and not the write methods, so Writes starts empty and later
    /// counts only what the game wrote.
    /// </summary>
    public static FakeTree Seeded(string today = "20261223", string rankingDate = "20270101")
    {
        var t = new FakeTree();
        t.Set("vantic/rankingdate", JsonValue.Create(rankingDate));
        foreach (var ev in Vantics.Game.RankText.Events)
            t.Set("vantic/" + ev, JsonNode.Parse("{\"rank\":[" + string.Join(",", Enumerable.Repeat($"\"0-{today}-{ev}-dummy\"", 10)) + "]}"));
        return t;
    }

    /// <summary>
    /// Follows the path through objects by name and arrays by index, so "a/rank/3" is the fourth
    /// entry of that array. An unknown name, a bad index or a step below a plain value gives null.
    /// The result is a clone: changing it leaves the tree alone, and it has no parent, so it can be
    /// placed in another tree.
    /// </summary>
    public JsonNode Get(string path)
    {
        lock (_lock)
        {
            JsonNode n = Root;
            foreach (var seg in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
            {
                n = n switch
                {
                    JsonObject o => o[seg],
                    JsonArray a when int.TryParse(seg, out int i) && i >= 0 && i < a.Count => a[i],
                    _ => null,
                };
                if (n == null) return null;
            }
            return n?.DeepClone();
        }
    }

    /// <summary>
    /// Creates absent objects along the path and replaces a plain value that stands in the way with
    /// an object. Arrays are not extended: an index past the end throws. The value itself is
    /// attached, not a copy, so it must not already belong to another tree.
    /// </summary>
    public void Set(string path, JsonNode value)
    {
        lock (_lock)
        {
            var segs = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
            JsonNode n = Root;
            for (int i = 0; i < segs.Length - 1; i++)
            {
                JsonNode next = n is JsonObject o ? o[segs[i]] : n is JsonArray a && int.TryParse(segs[i], out int k) && k < a.Count ? a[k] : null;
                if (next is not JsonObject && next is not JsonArray)
                {
                    next = new JsonObject();
                    if (n is JsonObject po) po[segs[i]] = next; else ((JsonArray)n)[int.Parse(segs[i])] = next;
                }
                n = next;
            }
            if (n is JsonArray arr && int.TryParse(segs[^1], out int idx) && idx < arr.Count) arr[idx] = value;
            else ((JsonObject)n)[segs[^1]] = value;
        }
    }

    /// <summary>
    /// Sixteen hex digits from a hash of the JSON text, so equal content always has an equal tag.
    /// An absent node is hashed as "null" and thus has a tag too, which lets a conditional write
    /// demand that nothing is there yet.
    /// </summary>
    public static string Tag(JsonNode n) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(n?.ToJsonString() ?? "null")))[..16];

    DbRead Answer(string path, bool withTag)
    {
        if (FailPaths.Contains(path)) return DbRead.Failed;
        var v = Get(path);
        var tag = withTag ? Tag(v) : null;
        return v == null ? DbRead.None(tag) : new DbRead(DbReadKind.Value, v, tag);
    }

    public void Read(string path, Action<DbRead> done)
    {
        // The automatic answer is fixed at the time of asking; a queued one is worked out only on
        // release and sees writes made in between.
        if (AutoComplete) { var a = Answer(path, false); ThreadPool.QueueUserWorkItem(_ => done(a)); }
        else Pending.Enqueue((path, done));
    }

    /// <summary>Completes the held reads, in the order given by the comparer (default: as asked).</summary>
    public int Release(Func<IEnumerable<(string path, Action<DbRead> done)>, IEnumerable<(string path, Action<DbRead> done)>> order = null)
    {
        // The queue is emptied before any callback runs, so reads that callbacks ask for wait for
        // the next Release. A read that the order function leaves out is never answered, though it
        // is still counted in the result.
        var all = new List<(string, Action<DbRead>)>();
        while (Pending.TryDequeue(out var p)) all.Add(p);
        foreach (var (path, done) in order == null ? all : order(all)) done(Answer(path, false));
        return all.Count;
    }

    /// <summary>How many tagged reads from now on fail (a 500, a cut or garbled answer).</summary>
    public int FailTaggedReads;
    /// <summary>Answers without version tags, as a tree that does not speak them.</summary>
    public bool NoTags;

    /// <summary>Tagged reads of these paths answer as a value too large to take, with its tag.</summary>
    public readonly HashSet<string> TooLargePaths = new();

    public void ReadWithETag(string path, Action<DbRead> done)
    {
        if (FailTaggedReads > 0) { FailTaggedReads--; done(DbRead.Failed); return; }
        if (TooLargePaths.Contains(path)) { done(new DbRead(DbReadKind.TooLarge, null, NoTags ? null : Tag(Get(path)))); return; }
        done(Answer(path, !NoTags));
    }

    public void WriteString(string path, string value, Action<bool> done = null)
    {
        if (FailWrites.Contains(path)) { done?.Invoke(false); return; }
        // The log holds JSON text, so the string abc appears with its quotes. A refused write
        // returns earlier and is not logged.
        lock (_lock) Writes.Add((path, JsonValue.Create(value).ToJsonString()));
        Set(path, JsonValue.Create(value));
        done?.Invoke(true);
    }

    /// <summary>Plain writes to these paths fail and change nothing.</summary>
    public readonly HashSet<string> FailWrites = new();

    public void WriteJson(string path, string json, Action<bool> done = null)
    {
        if (FailWrites.Contains(path)) { done?.Invoke(false); return; }
        lock (_lock) Writes.Add((path, json));
        Set(path, JsonNode.Parse(json));
        done?.Invoke(true);
    }

    /// <summary>Runs once just before the next conditional write compares tags: another writer slipping in.</summary>
    public Action BeforeNextIfMatch;
    public int Conflicts;

    public void WriteJsonIfMatch(string path, string json, string etag, Action<DbWrite> done)
    {
        var slip = BeforeNextIfMatch;
        BeforeNextIfMatch = null;
        slip?.Invoke();
        if (FailWrites.Contains(path)) { done(new DbWrite(DbWriteKind.Failed)); return; }
        DbWrite result;
        lock (_lock)
        {
            var cur = Get(path);
            if (Tag(cur) != etag) { Conflicts++; result = new DbWrite(DbWriteKind.Conflict, cur, Tag(cur)); }
            else
            {
                Writes.Add((path, json));
                Set(path, JsonNode.Parse(json));
                result = new DbWrite(DbWriteKind.Written, null, Tag(Get(path)));
            }
        }
        done(result);
    }

    public void Dispose() { }
}
