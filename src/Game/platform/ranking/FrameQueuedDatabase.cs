using System.Collections.Concurrent;

namespace Vantics.Game.Ranking;

/// <summary>
/// Hands every completion of the tree to the frame loop: completions wait in a queue that the engine
/// empties at the start of each frame. For the embedded tree the pump first waits (briefly) for the reads
/// asked in earlier frames, so a run with the same seed and input sees the answers in the same frames.
/// </summary>
public sealed class FrameQueuedDatabase : IRankingDatabase, IPumpedDatabase
{
    readonly IRankingDatabase _inner;
    readonly bool _waitForAnswers;
    readonly Action<string> _log;
    readonly ConcurrentQueue<Action> _ready = new();
    int _outstanding;
    readonly object _gate = new();
    /// <summary>How often a frame that waits for answers says so in the log.</summary>
    public static readonly TimeSpan StillWaitingEvery = TimeSpan.FromSeconds(10);

    public FrameQueuedDatabase(IRankingDatabase inner, bool waitForAnswers, Action<string> log = null)
    {
        _inner = inner;
        _waitForAnswers = waitForAnswers;
        _log = log;
    }

    /// <summary>
    /// How long closing waits for the calls under way and for what their completions start in turn (a write
    /// after the read of its tag, the reset date after the lists): two requests, each bounded by the client.
    /// </summary>
    public TimeSpan ExitBudget => _inner is RemoteRankingDatabase r ? r.RequestTimeout * 2 + TimeSpan.FromSeconds(2) : TimeSpan.FromSeconds(10);

    /// <summary>The one more wait, past <see cref="ExitBudget"/>, for the calls already on their way.</summary>
    TimeSpan Drain => _inner is RemoteRankingDatabase r ? r.RequestTimeout + TimeSpan.FromSeconds(1) : TimeSpan.FromSeconds(5);

    /// <summary>The longest closing can take.</summary>
    public TimeSpan MaxExitTime => ExitBudget + Drain;

    /// <summary>Calls started whose completion has not run yet.</summary>
    public int Outstanding => Volatile.Read(ref _outstanding) + _ready.Count;

    public IRankingDatabase Inner => _inner;

    Action<T> Wrap<T>(Action<T> done)
    {
        Interlocked.Increment(ref _outstanding);
        int once = 0;
        return r =>
        {
            if (Interlocked.Exchange(ref once, 1) != 0) return;
            _ready.Enqueue(() => done(r));
            lock (_gate)
            {
                Interlocked.Decrement(ref _outstanding);
                Monitor.PulseAll(_gate);
            }
        };
    }

    // Once closing has waited its budget, calls that completions still start fail at once, so that what is
    // under way can end within the client's own timeouts.
    int _closing;

    void Call<T>(Action<T> done, T failed, Action<Action<T>> start)
    {
        var wrapped = Wrap(done);
        if (Volatile.Read(ref _closing) != 0) wrapped(failed);
        else start(wrapped);
    }

    public void Read(string path, Action<DbRead> done) => Call(done, DbRead.Failed, d => _inner.Read(path, d));
    public void ReadWithETag(string path, Action<DbRead> done) => Call(done, DbRead.Failed, d => _inner.ReadWithETag(path, d));
    // Every write is counted, asked for an outcome or not, so that closing can wait for it.
    public void WriteString(string path, string value, Action<bool> done = null) => Call(done ?? Ignore, false, d => _inner.WriteString(path, value, d));
    public void WriteJson(string path, string json, Action<bool> done = null) => Call(done ?? Ignore, false, d => _inner.WriteJson(path, json, d));
    static readonly Action<bool> Ignore = _ => { };
    public void WriteJsonIfMatch(string path, string json, string etag, Action<DbWrite> done) =>
        Call(done, new DbWrite(DbWriteKind.Failed), d => _inner.WriteJsonIfMatch(path, json, etag, d));

    /// <summary>Runs the completions that have arrived; called on the frame loop once per frame.</summary>
    public void Pump()
    {
        if (_waitForAnswers)
        {
            // However long it takes: a frame that went on without its answer would make the run depend on
            // how busy the machine is (the local tree always answers, on a pool thread that may start late).
            lock (_gate)
                while (Volatile.Read(ref _outstanding) > 0)
                    if (!Monitor.Wait(_gate, StillWaitingEvery))
                        _log?.Invoke("ranking: a frame still waits for " + Volatile.Read(ref _outstanding) + " answers of the local tree");
        }
        // Only what is there now: completions queued by these callbacks wait for the next frame.
        int n = _ready.Count;
        for (int i = 0; i < n && _ready.TryDequeue(out var a); i++) a();
    }

    /// <summary>
    /// Runs completions until every call started (and every call they start) has ended, or the budget is
    /// spent; true when nothing is left under way.
    /// </summary>
    public bool Flush(TimeSpan budget)
    {
        var until = DateTime.UtcNow + budget;
        while (Volatile.Read(ref _outstanding) > 0 || !_ready.IsEmpty)
        {
            if (DateTime.UtcNow >= until) return false;
            Pump();
            if (Volatile.Read(ref _outstanding) > 0)
                lock (_gate)
                    if (Volatile.Read(ref _outstanding) > 0) Monitor.Wait(_gate, 20);
        }
        return true;
    }

    int _disposed;

    /// <summary>
    /// Lets every call the game has started end, well or badly, before the client goes: first with room for
    /// the calls their completions start, then, past that budget, only for those already on their way.
    /// </summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        if (!Flush(ExitBudget))
        {
            Volatile.Write(ref _closing, 1);
            if (!Flush(Drain))
                try { _log?.Invoke("ranking: " + Outstanding + " calls still under way at exit; closing without them"); } catch { }
        }
        _inner.Dispose();
    }
}
