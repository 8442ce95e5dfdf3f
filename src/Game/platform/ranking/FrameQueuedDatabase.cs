using System.Collections.Concurrent;

namespace Vantics.Game.Ranking;

/// <summary>
/// Hands every completion of the tree to the frame loop: completions wait in a queue that the engine
/// empties at the start of each frame. For the embedded tree the pump first waits (briefly) for the reads
/// asked in earlier frames, so a run with the same seed and input sees the answers in the same frames.
/// </summary>
public sealed class FrameQueuedDatabase : IRankingDatabase
{
    readonly IRankingDatabase _inner;
    readonly bool _waitForAnswers;
    readonly ConcurrentQueue<Action> _ready = new();
    int _outstanding;
    readonly object _gate = new();
    public static readonly TimeSpan MaxWait = TimeSpan.FromSeconds(2);

    public FrameQueuedDatabase(IRankingDatabase inner, bool waitForAnswers) { _inner = inner; _waitForAnswers = waitForAnswers; }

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

    public void Read(string path, Action<DbRead> done) => _inner.Read(path, Wrap(done));
    public void ReadWithETag(string path, Action<DbRead> done) => _inner.ReadWithETag(path, Wrap(done));
    public void WriteString(string path, string value) => _inner.WriteString(path, value);
    public void WriteJson(string path, string json, Action<bool> done = null) => _inner.WriteJson(path, json, done == null ? null : Wrap(done));
    public void WriteJsonIfMatch(string path, string json, string etag, Action<DbWrite> done) => _inner.WriteJsonIfMatch(path, json, etag, Wrap(done));

    /// <summary>Runs the completions that have arrived; called on the frame loop once per frame.</summary>
    public void Pump()
    {
        if (_waitForAnswers)
        {
            var until = DateTime.UtcNow + MaxWait;
            lock (_gate)
                while (Volatile.Read(ref _outstanding) > 0)
                {
                    var left = until - DateTime.UtcNow;
                    if (left <= TimeSpan.Zero || !Monitor.Wait(_gate, left)) break;
                }
        }
        // Only what is there now: completions queued by these callbacks wait for the next frame.
        int n = _ready.Count;
        for (int i = 0; i < n && _ready.TryDequeue(out var a); i++) a();
    }

    /// <summary>Lets a conditional write that is under way finish before the game closes.</summary>
    public void Flush(TimeSpan budget)
    {
        var until = DateTime.UtcNow + budget;
        while (DateTime.UtcNow < until && (Volatile.Read(ref _outstanding) > 0 || !_ready.IsEmpty))
        {
            Pump();
            if (Volatile.Read(ref _outstanding) > 0) Thread.Sleep(10);
        }
    }

    public void Dispose()
    {
        Flush(TimeSpan.FromSeconds(3));
        _inner.Dispose();
    }
}
