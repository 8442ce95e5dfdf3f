using Vantics.Game.Ranking;

namespace Vantics.Tests.Ranking;

/// <summary>
/// A headless run replays exactly only if every frame that waits for the local tree gets its answer in
/// that frame, however late the answer comes (a loaded machine starts the pool thread that carries it late).
/// </summary>
public class HeadlessWaitTests
{
    sealed class HeldTree : IRankingDatabase
    {
        public readonly ManualResetEventSlim Answer = new();
        public void Read(string path, Action<DbRead> done) =>
            new Thread(() => { Answer.Wait(); done(new DbRead(DbReadKind.NoValue)); }) { IsBackground = true }.Start();
        public void ReadWithETag(string path, Action<DbRead> done) => Read(path, done);
        public void WriteString(string path, string value, Action<bool> done = null) => done?.Invoke(true);
        public void WriteJson(string path, string json, Action<bool> done = null) => done?.Invoke(true);
        public void WriteJsonIfMatch(string path, string json, string etag, Action<DbWrite> done) => done(new DbWrite(DbWriteKind.Written));
        public void Dispose() { }
    }

    [Fact]
    public void A_waiting_frame_gets_an_answer_that_comes_seconds_late()
    {
        var tree = new HeldTree();
        var db = new FrameQueuedDatabase(tree, waitForAnswers: true);
        bool answered = false;
        db.Read("vantic/rankingdate", _ => answered = true);
        var frame = new Thread(db.Pump) { IsBackground = true };
        frame.Start();
        // Longer than the frame used to wait before it went on without the answer.
        Assert.False(frame.Join(TimeSpan.FromSeconds(2.5)), "the frame went on without its answer");
        tree.Answer.Set();
        Assert.True(frame.Join(TimeSpan.FromSeconds(60)));
        Assert.True(answered, "the answer ran in the frame that waited for it");
    }
}
