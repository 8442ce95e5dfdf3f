using System.Collections.Concurrent;
using Vantics.Engine;
using Vantics.Engine.Replay;
using Vantics.Game.Ranking;
using Vantics.Game.Replay;

namespace Vantics.Game;

/// <summary>Where checking a world row stands.</summary>
public enum RowState { Pending, Verified, Unchecked, Refuted }

/// <summary>One world row as this client has checked it: its verdict and, when the tree had one, its recording.</summary>
public sealed class WorldRowCheck
{
    public readonly string Event, Text;
    public RowState State = RowState.Pending;
    public Verification Verdict;
    /// <summary>The recording's bytes as the tree held them (unpacked); null when there was none or it was past reading.</summary>
    public byte[] Bytes;
    /// <summary>The fetch failed: there may be a recording, and watching fetches again.</summary>
    public bool FetchFailed;

    public WorldRowCheck(string ev, string text) { Event = ev; Text = text; }

    /// <summary>Whether the row can be offered for watching: a recording at hand, or one that may be there.</summary>
    public bool Watchable => State != RowState.Refuted && State != RowState.Pending && (Bytes != null || FetchFailed);
}

/// <summary>
/// Checks the world rows this client is shown: each row's recording is fetched from the tree (see
/// <see cref="WorldRecordings"/>) and played again headless by <see cref="Verifier"/> on a worker, one row
/// after another, never on the frame loop. Verdicts reach the game on the frame loop and are kept for the
/// session by row text, so a list seen again is not checked again. Refuted rows are not shown, and a list
/// this client writes leaves them out. In headless and memory-only runs each frame waits for the work
/// handed over before it, so such a run sees every verdict in the same frame every time.
/// </summary>
public sealed class WorldChecks : IDisposable
{
    /// <summary>Rows kept; past this the oldest go (a session sees seventy lists' rows at most, and some churn).</summary>
    public const int MaxRows = 400;
    public static readonly TimeSpan StillWaitingEvery = TimeSpan.FromSeconds(10);

    readonly GameEngine _e;
    readonly bool _wait;
    readonly Dictionary<string, WorldRowCheck> _rows = new(StringComparer.Ordinal);
    readonly Queue<string> _order = new();
    readonly ConcurrentQueue<Action> _done = new();
    readonly object _gate = new();
    Task _tail = Task.CompletedTask;
    int _outstanding, _disposed;

    /// <summary>Changes whenever a verdict arrives: the rank windows' marks look again.</summary>
    public int version { get; private set; }

    /// <summary>Rows found refuted so far: when it changes, the lists are shown again without them.</summary>
    public int refuted { get; private set; }

    /// <summary>Jobs handed to the worker whose results have not reached the frame loop yet.</summary>
    public int Outstanding => Volatile.Read(ref _outstanding) + _done.Count;

    WorldChecks(GameEngine e, bool wait) { _e = e; _wait = wait; }

    /// <summary>The engine's checker, made on first use; none in a replay, which plays what its recording says.</summary>
    public static WorldChecks Of(GameEngine e)
    {
        if (e == null || ReplayKit.IsReplay(e)) return null;
        var c = e.Service<WorldChecks>();
        if (c != null) return c;
        var o = e.Service<GameOptions>();
        c = new WorldChecks(e, o != null && (o.Headless || o.MemoryOnly));
        e.AddService(c);
        e.FrameStarted += c.Pump;
        return c;
    }

    static string KeyOf(string ev, string text) => ev + "\n" + text;

    /// <summary>The check of a row of an event's list, or null when it is not one this client has looked at.</summary>
    public WorldRowCheck Get(string ev, string[] row)
    {
        if (row == null || row.Length < 3 || RankText.FreshPlayer(row[2]) >= 0) return null;
        lock (_rows) return _rows.GetValueOrDefault(KeyOf(ev, RankText.Join(row, 4)));
    }

    /// <summary>Whether the row with this text is known to be refuted (for a writer, which leaves it out).</summary>
    public bool IsRefuted(string ev, string text)
    {
        lock (_rows) return _rows.TryGetValue(KeyOf(ev, text), out var c) && c.State == RowState.Refuted;
    }

    /// <summary>Starts checking every entry of a list just read that this client has not checked yet.</summary>
    public void Check(string ev, IReadOnlyList<string[]> list)
    {
        if (list == null) return;
        foreach (var row in list)
        {
            if (row == null || row.Length < 3 || RankText.FreshPlayer(row[2]) >= 0) continue;
            var text = RankText.Join(row, 4);
            if (WorldRows.Classify(text) != WorldRows.Kind.Entry) continue;
            var check = Add(ev, text, out bool fresh);
            if (fresh) Fetch(check, r => Verify(check, r));
        }
    }

    WorldRowCheck Add(string ev, string text, out bool fresh)
    {
        var key = KeyOf(ev, text);
        lock (_rows)
        {
            if (_rows.TryGetValue(key, out var c)) { fresh = false; return c; }
            c = new WorldRowCheck(ev, text);
            _rows[key] = c;
            _order.Enqueue(key);
            while (_order.Count > MaxRows) _rows.Remove(_order.Dequeue());
            fresh = true;
            return c;
        }
    }

    /// <summary>Reads a row's recording from the tree; the answer may come on the client's thread, so it is only handed on.</summary>
    void Fetch(WorldRowCheck check, Action<DbRead> then)
    {
        var tree = _e.Service<RankingService>()?.Inner;
        if (tree == null) { then(DbRead.Failed); return; }
        tree.Read(WorldRecordings.PathOf(check.Event, check.Text), then);
    }

    // The answer is unpacked on the worker too: a recording of the largest size takes a moment.
    void Verify(WorldRowCheck check, DbRead read) =>
        Work(() => Checked(check, WorldRecordings.Decode(read)), r => Apply(check, r));

    readonly record struct Result(RowState State, Verification Verdict, byte[] Bytes, bool FetchFailed);

    static Result Checked(WorldRowCheck check, WorldRecordings.Fetched f)
    {
        var v = Judge(check.Event, check.Text, f);
        var state = v.Verdict switch { Verdict.Verified => RowState.Verified, Verdict.Unchecked => RowState.Unchecked, _ => RowState.Refuted };
        // A recording of another version can still be offered: watching it says why it does not play.
        return new Result(state, v, state == RowState.Refuted ? null : f.Bytes, f.Kind == WorldRecordings.Kind.FetchFailed);
    }

    /// <summary>What a world row comes to, given what the tree answered for its recording.</summary>
    public static Verification Judge(string ev, string text, WorldRecordings.Fetched f) => f.Kind switch
    {
        WorldRecordings.Kind.FetchFailed or WorldRecordings.Kind.None => Verification.Unchecked(f.Why),
        WorldRecordings.Kind.Bad => Verification.Refuted(f.Why),
        _ => Verifier.Verify(f.Bytes, WorldClaim.Of(ev, text)),
    };

    void Apply(WorldRowCheck check, Result r)
    {
        check.State = r.State;
        check.Verdict = r.Verdict;
        check.Bytes = r.Bytes;
        check.FetchFailed = r.FetchFailed;
        version++;
        if (r.State != RowState.Refuted) return;
        refuted++;
        _e.log.Log("ranking: the " + check.Event + " row " + Verifier.Printable(check.Text, 80) + " is refuted (" + r.Verdict.Reason + "); it is not shown");
    }

    /// <summary>What a watch asked for came to: the recording to play, or why there is none (a text key).</summary>
    public readonly record struct Watch(Recording Recording, string Problem, int Player = -1);

    public const string WatchFetchFailed = "te_watch_fetch", WatchOtherBuild = "te_watch_other", WatchDamaged = "te_watch_damaged";

    /// <summary>The recording of a world row to watch: the one at hand, or fetched again; done comes on the frame loop.</summary>
    public void LoadRow(WorldRowCheck check, Action<Watch> done)
    {
        if (check.Bytes != null)
        {
            var bytes = check.Bytes;
            Work(() => Readable(bytes), done);
            return;
        }
        Fetch(check, r => Work(() => WorldRecordings.Decode(r) switch
        {
            { Kind: WorldRecordings.Kind.Recording } f => Readable(f.Bytes),
            { Kind: WorldRecordings.Kind.Bad } => new Watch(null, WatchDamaged),
            _ => new Watch(null, WatchFetchFailed),
        }, done));
    }

    /// <summary>The family best's ghost to watch, if it is still the attempt behind row 0; done comes on the frame loop.</summary>
    public void LoadGhost(string eventKey, Action<Watch> done)
    {
        var lib = _e.Service<ReplayLibrary>();
        var path = lib?.GhostPath(eventKey);
        // The tie and the row as they stand now, read here on the frame loop; the file is read on the worker.
        var tie = _e.settings.GetString(GhostFiles.TieKey(eventKey));
        var row0 = _e.settings.GetString(StoredKeys.rank(eventKey, 0));
        if (path == null || tie == "") { done(new Watch(null, WatchFetchFailed)); return; }
        Work(() =>
        {
            // A ghost being written now is the one to watch.
            lib.WaitForWrites(ReplayLibrary.ExitWait);
            byte[] bytes;
            try { bytes = File.Exists(path) ? ReplayLibrary.ReadBytes(path, ReplayLibrary.GhostMaxBytes) : null; }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or RecordingException) { bytes = null; }
            if (bytes == null) return new Watch(null, WatchFetchFailed);
            int player = GhostFiles.Owner(tie, row0, bytes);
            if (player < 0) return new Watch(null, WatchFetchFailed);
            return Readable(bytes) with { Player = player };
        }, done);
    }

    static Watch Readable(byte[] bytes)
    {
        try { return new Watch(ReplayLibrary.Read(bytes), null); }
        catch (RecordingException e) { return new Watch(null, e.Message == RecordingException.OtherBuild ? WatchOtherBuild : WatchDamaged); }
        catch (Exception) { return new Watch(null, WatchDamaged); }
    }

    /// <summary>Runs a job on the worker, after those before it, and hands its result to the frame loop.</summary>
    void Work<T>(Func<T> job, Action<T> done)
    {
        if (Volatile.Read(ref _disposed) != 0) return;
        Interlocked.Increment(ref _outstanding);
        lock (_gate)
        {
            _tail = _tail.ContinueWith(_ =>
            {
                try
                {
                    if (Volatile.Read(ref _disposed) != 0) return;
                    var r = job();
                    _done.Enqueue(() => done(r));
                }
                // The checker answers every row itself; anything that gets here is a fault of ours, and loud.
                catch (Exception ex) { _done.Enqueue(() => _e.log.Log("error in world check: " + Verifier.Printable(ex.ToString(), 400))); }
                finally
                {
                    lock (_gate)
                    {
                        Interlocked.Decrement(ref _outstanding);
                        Monitor.PulseAll(_gate);
                    }
                }
            }, CancellationToken.None, TaskContinuationOptions.DenyChildAttach, TaskScheduler.Default);
        }
    }

    /// <summary>Hands the results that are in to the game; the engine calls it at the start of every frame.</summary>
    public void Pump()
    {
        if (_wait)
            lock (_gate)
                while (Volatile.Read(ref _outstanding) > 0)
                    if (!Monitor.Wait(_gate, StillWaitingEvery))
                        _e.log.Log("ranking: a frame still waits for " + Volatile.Read(ref _outstanding) + " row checks");
        int n = _done.Count;
        for (int i = 0; i < n && _done.TryDequeue(out var a); i++) a();
    }

    /// <summary>Waits (up to the budget) for the work handed over so far and hands its results over: for tests and the command line.</summary>
    public bool Settle(TimeSpan budget)
    {
        var until = DateTime.UtcNow + budget;
        while (Outstanding > 0)
        {
            if (DateTime.UtcNow >= until) return false;
            lock (_gate)
                if (Volatile.Read(ref _outstanding) > 0) Monitor.Wait(_gate, 20);
            int n = _done.Count;
            for (int i = 0; i < n && _done.TryDequeue(out var a); i++) a();
        }
        return true;
    }

    /// <summary>Work not started yet is dropped; a row being replayed ends on its own within its bound.</summary>
    public void Dispose() => Volatile.Write(ref _disposed, 1);
}
