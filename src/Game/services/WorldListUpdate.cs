using System.Globalization;
using System.IO.Hashing;
using System.Text;
using Vantics.Engine;
using Vantics.Game.Ranking;

namespace Vantics.Game;

/// <summary>
/// Changes one world list in the tree without losing what others wrote: the list is read with its version
/// tag, the new list is worked out from what is there now, and it is written only if nobody wrote since;
/// a lost race starts again from the list that won. A list too large to read whole is read row by row
/// under the tag read first, so rows past reading cannot stop every writer. Only a tree that has never
/// given a tag is written without one. Failed reads, failed writes and lost races all count against one
/// bound. Completions come on the frame loop, so the change may look at the settings.
/// </summary>
public sealed class WorldListUpdate
{
    /// <summary>The rows to write, given the list's row texts now in the tree (null: it holds no list); null writes nothing.</summary>
    public delegate string[] Change(string[] current);

    readonly IRankingDatabase _db;
    readonly string _path, _group;
    readonly Change _change;
    readonly GameEngine _e;
    readonly Action<bool> _done;
    readonly IReadOnlyList<string> _ours, _sent;
    int _left;
    bool _toldUntagged;
    // A write that failed outright may still have landed: giving up then leaves the recordings be.
    bool _mayHaveLanded;

    WorldListUpdate(GameEngine e, IRankingDatabase db, string path, string group, Change change, int tries, Action<bool> done, IReadOnlyList<string> ours, IReadOnlyList<string> sent)
    {
        _e = e; _db = db; _path = path; _group = group; _change = change; _left = Math.Max(1, tries); _done = done; _ours = ours; _sent = sent;
    }

    /// <summary>
    /// Starts the change of the list at <paramref name="path"/> (the event's node); done tells whether the tree now holds it.
    /// Once a list is written, the recordings of the rows it no longer holds go, and so do those the scene uploaded
    /// (<paramref name="ours"/>) whose rows are not in it; when it is given up, those sent for this change
    /// (<paramref name="sent"/>) go, unless a write that may have landed stands in the way.
    /// </summary>
    public static void Run(GameEngine e, DbReference list, string group, Change change, int tries, Action<bool> done, IReadOnlyList<string> ours = null, IReadOnlyList<string> sent = null) =>
        new WorldListUpdate(e, list.Database, list.Path, group, change, tries, done, ours, sent).ReadTagged();

    DebugLog Log => _e.log;

    void Finish(bool ok) => _done?.Invoke(ok);

    void Written(string[] before, string[] rows)
    {
        WorldRecordings.DropUnlisted(_e, _group, before, rows, _ours);
        Finish(true);
    }

    /// <summary>One try spent; false (and the caller stops) when none is left.</summary>
    bool Spend() => --_left > 0;

    void GiveUp(string why)
    {
        Log.Log("failed");
        Log.Log("ranking: " + why + "; the tree is left as it is");
        // None of our rows got in: the recordings sent for them would name nothing.
        if (!_mayHaveLanded) WorldRecordings.DropUnlisted(_e, _group, null, Array.Empty<string>(), _sent);
        Finish(false);
    }

    void ReadTagged()
    {
        _db.ReadWithETag(_path, r =>
        {
            switch (r.Kind)
            {
                case DbReadKind.Failed:
                    if (Spend()) ReadTagged();
                    else GiveUp("could not read the " + _group + " list before writing it");
                    return;
                case DbReadKind.TooLarge when r.ETag != null:
                    TagMemory.Note(_e);
                    ReadRows(r.ETag);
                    return;
                case DbReadKind.TooLarge:
                    // Neither readable nor comparable: nothing safe to write over it.
                    GiveUp("the " + _group + " list is too large to read and the tree gave no version tag");
                    return;
            }
            if (r.ETag != null)
            {
                TagMemory.Note(_e);
                Attempt(WorldRows.Texts(r.Value), r.ETag);
                return;
            }
            if (TagMemory.Seen(_e))
            {
                // Something between us and the tree (a proxy, a cache) dropped the tag: writing blind now
                // would wipe whatever others wrote since this read.
                if (!_toldUntagged)
                {
                    _toldUntagged = true;
                    Log.Log("ranking: the tree answered without a version tag, though it has given one before; the " + _group + " list is not written without one");
                }
                if (Spend()) ReadTagged();
                else GiveUp("no version tag for the " + _group + " list");
                return;
            }
            // A tree that does not tell versions apart: what it holds now, changed, written as it stands.
            var before = WorldRows.Texts(r.Value);
            var rows = _change(before);
            if (rows == null) { Finish(true); return; }
            _db.WriteJson(_path, c_database_rank.ListJson(rows), ok =>
            {
                if (ok) Written(before, rows);
                else { _mayHaveLanded = true; Finish(false); }
            });
        });
    }

    /// <summary>The rows one by one (each within the client's bound), for a list whose whole answer is not.</summary>
    void ReadRows(string etag)
    {
        var texts = new string[10];
        int waiting = 10, failed = 0;
        for (int i = 0; i < 10; i++)
        {
            int row = i;
            // A tree made straight from a client (tests) may answer on any thread.
            _db.Read(_path + "/rank/" + row.ToString(CultureInfo.InvariantCulture), r =>
            {
                if (r.Kind == DbReadKind.Failed) Interlocked.Increment(ref failed);
                else texts[row] = r.Kind == DbReadKind.Value ? WorldRows.Text(r.Value) : null;
                if (Interlocked.Decrement(ref waiting) > 0) return;
                if (Volatile.Read(ref failed) == 0) Attempt(texts, etag);
                else if (Spend()) ReadTagged();
                else GiveUp("could not read the " + _group + " list row by row before writing it");
            });
        }
    }

    void Attempt(string[] current, string etag)
    {
        var rows = _change(current);
        if (rows == null) { Finish(true); return; }
        _db.WriteJsonIfMatch(_path, c_database_rank.ListJson(rows), etag, w =>
        {
            if (w.Kind == DbWriteKind.Written) { Written(current, rows); return; }
            if (w.Kind == DbWriteKind.Failed) _mayHaveLanded = true;
            if (!Spend()) { GiveUp("the " + _group + " list was not written"); return; }
            // Lost the race: work from what won. A write that failed outright may still have landed,
            // so look again before the next try (the change never adds an entry twice).
            if (w.Kind == DbWriteKind.Conflict && w.ETag != null) Attempt(WorldRows.Texts(w.Current), w.ETag);
            else ReadTagged();
        });
    }
}

/// <summary>
/// Remembers, for each tree address, that it has answered with version tags, in a stored key of the
/// game's own ("ranking_tags_" and a hash of the address). From then on an answer without one is
/// something in the way, not a tree that lacks them, and nothing is written there blind.
/// </summary>
public static class TagMemory
{
    public const string KeyPrefix = "ranking_tags_";

    public static string Key(string address)
    {
        var a = (address ?? "").Trim().TrimEnd('/');
        return KeyPrefix + XxHash64.HashToUInt64(Encoding.UTF8.GetBytes(a)).ToString("x16", CultureInfo.InvariantCulture);
    }

    static string KeyOf(GameEngine e) => Key(e.Service<RankingService>()?.Address);

    public static bool Seen(GameEngine e) => e.settings.GetInt(KeyOf(e)) == 1;

    public static void Note(GameEngine e)
    {
        var key = KeyOf(e);
        if (e.settings.GetInt(key) == 1) return;
        e.settings.SetInt(key, 1);
    }
}
