using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Vantics.Engine.Settings;
using Vantics.Game.Replay;

namespace Vantics.Tests.Game;

/// <summary>
/// The game killed outright (SIGKILL on Unix) at random moments of a scripted headless match, ten times on
/// one data directory between two runs to the end. After every kill both stores must open clean, and
/// every frame's writes must be there whole or not at all: each run writes a ladder of keys, one rung every
/// few frames, and what survives must be an unbroken ladder up to the last rung stored.
/// </summary>
public sealed class KillHarnessTests : IDisposable
{
    const int Kills = 10, Frames = 6000, Rung = 5;
    readonly string _dir = Path.Combine(Path.GetTempPath(), "vantics-kill-" + Guid.NewGuid().ToString("N"));
    readonly Xunit.Abstractions.ITestOutputHelper _out;

    public KillHarnessTests(Xunit.Abstractions.ITestOutputHelper output) => _out = output;

    /// <param name="freshBest">Empty the 100m family list first, so this run's race takes row 0 and writes a ghost;
    /// runs tap at two speeds in turn, so the attempts differ.</param>
    static string Script(int run, bool freshBest = false)
    {
        var lines = new List<string>
        {
            "1 set resetrankingdate \"" + DateTime.Now.AddMonths(1).ToString("yyyyMM", CultureInfo.InvariantCulture) + "01\"",
            "1 set lang \"English\"", "10 click im_game0", "22 key Enter",
            "40 key D", "44 key E", "46 text Kim", "48 key Enter", "60 key S", "200 touch 640 600",
        };
        if (freshBest) for (int k = 0; k < 10; k++) lines.Add($"2 set 100m_rank{k} \"0-20261201-100m\"");
        int every = freshBest ? 3 + run % 2 : 3;
        for (int f = 640; f < 1500; f += every) lines.Add($"{f} key A");
        lines.AddRange(new[] { "1550 keydown S", "1600 keyup S", "1610 key S", "1650 key S", "1780 key Enter" });
        for (int f = Rung; f <= Frames - 10; f += Rung)
        {
            lines.Add($"{f} set r{run}_{f} {f}");
            lines.Add($"{f} set r{run} {f}");
        }
        return string.Join("\n", lines) + "\n";
    }

    Process Start(int run, bool freshBest = false, Action<string> line = null)
    {
        var script = Path.Combine(_dir, "script" + run + ".txt");
        File.WriteAllText(script, Script(run, freshBest));
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "vantics.dll"), "--headless", "--script", script, "--data-dir", Path.Combine(_dir, "data"), "--seed", "5", "--frames", Frames.ToString(CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, e) => { if (e.Data != null) line?.Invoke(e.Data); };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    static string Integrity(string db)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA integrity_check";
        return cmd.ExecuteScalar() as string;
    }

    /// <summary>Both stores open clean, and every run's ladder is unbroken up to its last stored rung.</summary>
    int Check(int runs, bool lastFinished)
    {
        int lastTop = 0;
        var data = Path.Combine(_dir, "data");
        var log = new List<string>();
        using (var store = SqliteSettingsStore.Open(Path.Combine(data, "settings.db"), log.Add))
        {
            // Neither damaged nor still claimed by the dead process.
            Assert.IsType<SqliteSettingsStore>(store);
            Assert.Empty(log);
            var all = store.LoadAll();
            for (int run = 0; run < runs; run++)
            {
                int top = all.TryGetValue("r" + run, out var v) ? v.Int : 0;
                lastTop = top;
                if (run == runs - 1 && lastFinished) Assert.Equal(Frames - 10, top);
                for (int f = Rung; f <= Frames - 10; f += Rung)
                {
                    bool has = all.TryGetValue($"r{run}_{f}", out var rung);
                    Assert.True(has == (f <= top), $"run {run}: rung {f} {(has ? "stored above" : "missing below")} the last one stored, {top}");
                    if (has) Assert.Equal(f, rung.Int);
                }
            }
        }
        Assert.Equal("ok", Integrity(Path.Combine(data, "settings.db")));
        if (File.Exists(Path.Combine(data, "ranking.db"))) Assert.Equal("ok", Integrity(Path.Combine(data, "ranking.db")));
        Assert.Empty(Directory.GetFiles(data, "*.corrupt-*"));
        return lastTop;
    }

    [Fact]
    public void Ten_kills_at_random_moments_leave_both_stores_whole_and_every_frame_all_or_nothing()
    {
        Directory.CreateDirectory(_dir);
        // A run to the end first, to know how long one takes on this machine.
        var clock = Stopwatch.StartNew();
        using (var first = Start(0))
        {
            Assert.True(first.WaitForExit(60_000), "the first run did not finish");
            Assert.Equal(0, first.ExitCode);
        }
        int whole = (int)clock.ElapsedMilliseconds;
        Check(1, lastFinished: true);

        var random = new Random(20261225);
        int run = 1;
        for (; run <= Kills; run++)
        {
            using var p = Start(run);
            // Anywhere from start-up (nothing open yet) through the match (the family list is written near
            // frame 1550) to the idle menu.
            var after = TimeSpan.FromMilliseconds(random.Next(100, Math.Max(200, whole)));
            if (!p.WaitForExit(after)) p.Kill();
            Assert.True(p.WaitForExit(10_000), "the killed game did not go away");
            int top = Check(run + 1, lastFinished: false);
            _out.WriteLine($"run {run}: killed after {after.TotalMilliseconds:F0} of {whole} ms, at or after frame {top}");
        }
        using (var last = Start(run))
        {
            Assert.True(last.WaitForExit(60_000), "the last run did not finish");
            Assert.Equal(0, last.ExitCode);
        }
        Check(run + 1, lastFinished: true);
    }

    /// <summary>
    /// The 100m ghost left on disk is the attempt behind family row 0, or it is never raced: when its tie
    /// (stored with the rows) matches the file, playing it again makes exactly the stored row 0.
    /// </summary>
    string CheckGhost()
    {
        var data = Path.Combine(_dir, "data");
        var file = Path.Combine(data, "ghosts", "100m.rec");
        if (!File.Exists(file)) return "no ghost";
        IReadOnlyDictionary<string, StoredValue> all;
        using (var store = SqliteSettingsStore.Open(Path.Combine(data, "settings.db"), _ => { })) all = store.LoadAll();
        var bytes = File.ReadAllBytes(file);
        var tie = all.TryGetValue(GhostFiles.TieKey("100m"), out var t) ? t.Str : "";
        var row = all.TryGetValue("100m_rank0", out var r0) ? r0.Str : "";
        if (tie != GhostFiles.Tie(0, bytes, row)) return "a ghost not raced (its tie is not the rows')";
        var row0 = ReplayKit.RunHeadless(ReplayLibrary.Read(bytes)).Changed.Single(kv => kv.Key == "100m_rank0").Value.Str;
        Assert.Equal(row, row0);
        return "the ghost of row 0";
    }

    /// <summary>
    /// Killed in the moments after the ghost's write starts (the rows' frame about to commit, the file
    /// half written or renamed): every time the ghost on disk that would be raced is row 0's, and the next
    /// start clears what a cut-off write left.
    /// </summary>
    [Fact]
    public void Kills_around_the_ghosts_write_never_leave_a_ghost_raced_that_is_not_row_0s()
    {
        Directory.CreateDirectory(_dir);
        using (var first = Start(0, freshBest: true))
        {
            Assert.True(first.WaitForExit(60_000), "the first run did not finish");
            Assert.Equal(0, first.ExitCode);
        }
        Check(1, lastFinished: true);
        Assert.Equal("the ghost of row 0", CheckGhost());

        var random = new Random(20261226);
        var seen = new Dictionary<string, int>();
        int run = 1;
        for (; run <= Kills; run++)
        {
            using var saving = new ManualResetEventSlim();
            using var p = Start(run, freshBest: true, line: l => { if (l.StartsWith("ghost 100m: saving ", StringComparison.Ordinal)) saving.Set(); });
            Assert.True(saving.Wait(60_000), "the ghost was never written");
            int after = random.Next(0, 12);
            if (after > 0) Thread.Sleep(after);
            p.Kill();
            Assert.True(p.WaitForExit(10_000), "the killed game did not go away");
            Check(run + 1, lastFinished: false);
            var state = CheckGhost();
            seen[state] = seen.GetValueOrDefault(state) + 1;
            _out.WriteLine($"run {run}: killed {after} ms after the ghost's write began: {state}");
        }
        using (var last = Start(run, freshBest: true))
        {
            Assert.True(last.WaitForExit(60_000), "the last run did not finish");
            Assert.Equal(0, last.ExitCode);
        }
        Check(run + 1, lastFinished: true);
        Assert.Equal("the ghost of row 0", CheckGhost());
        Assert.Empty(Directory.GetFiles(Path.Combine(_dir, "data", "ghosts"), "*.tmp"));
        _out.WriteLine(string.Join(", ", seen.Select(kv => kv.Value + " × " + kv.Key)));
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
