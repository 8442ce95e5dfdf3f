/*
 * Runs the real game as a headless child process, signals it while its ranking reset is in flight,
 * and checks the exit code, the output and what the ranking server holds afterwards. The game
 * reaches the server through a slowing proxy, while Seed and Row go to it directly, so they are
 * not delayed and do not appear among the proxy's requests. The order matters: the tree is seeded
 * before the start, the signal waits for the first list read, and the rows are read only after the
 * process has ended.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using Vantics.Game;
using Vantics.Game.Ranking;
using Vantics.Tests.Ranking;

namespace Vantics.Tests.Game;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP in the middle of a monthly reset against a slow server: the game ends as a
/// quit does, and the reset under way (each list read, then written over its version, then the date)
/// reaches the tree before the process goes.
/// </summary>
public sealed class SignalTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("vantics-signal-").FullName;

    /// <summary>
    /// Process.Kill sends SIGKILL, which a process cannot handle, so the signals under test go
    /// through libc; 0 means the signal was sent.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);

    /// <summary>
    /// Each event gets ten rows from "990-20000101-Old0-English" down to 981, so a list the reset
    /// missed is told apart from the dummy rows it writes.
    /// </summary>
    static async Task Seed(string address, string rankingDate)
    {
        var tree = new JsonObject { ["rankingdate"] = rankingDate };
        foreach (var ev in RankText.Events)
            tree[ev] = new JsonObject { ["rank"] = new JsonArray(Enumerable.Range(0, 10).Select(i => (JsonNode)JsonValue.Create($"{990 - i}-20000101-Old{i}-English")).ToArray()) };
        using var db = new RemoteRankingDatabase(address, null, _ => { }, TimeSpan.FromSeconds(5));
        Assert.True(await Completion<bool>.Run(d => db.WriteJson("vantic", tree.ToJsonString(), d)).Outcome());
    }

    static async Task<string> Row(string address, string path)
    {
        using var db = new RemoteRankingDatabase(address, null, _ => { }, TimeSpan.FromSeconds(5));
        return (await Completion<DbRead>.Run(d => db.Read(path, d)).Outcome()).Text;
    }

    [PeerTheory]
    [InlineData("SIGTERM", 15)]
    [InlineData("SIGINT", 2)]
    [InlineData("SIGHUP", 1)]
    public async Task A_signal_during_a_reset_ends_the_game_as_a_quit_and_the_reset_reaches_the_tree(string name, int signal)
    {
        // Elsewhere the case passes without testing anything.
        if (!OperatingSystem.IsLinux()) return;
        var prefix = "/test/sig-" + Guid.NewGuid().ToString("N")[..12];
        var today = DateTime.Now.ToString("yyyyMMdd", CultureInfo.InvariantCulture);
        await Seed(Peer.Address + prefix, today);
        // The one-second delay keeps the reset unfinished when the signal arrives.
        using var proxy = new FaultProxy(Peer.Address) { Mode = FaultMode.Slow, SlowDelay = TimeSpan.FromSeconds(1) };
        var script = Path.Combine(_dir, "script.txt");
        File.WriteAllText(script, "1 set lang \"English\"\n");

        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "vantics.dll"), "--headless", "--scene", "main", "--script", script,
                     "--data-dir", Path.Combine(_dir, "data"), "--ranking-url", proxy.BaseAddress + prefix, "--frames", "2000000000" })
            psi.ArgumentList.Add(a);
        // The two handlers run on pool threads and may add lines at the same time.
        var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, e) => { if (e.Data != null) output.Enqueue(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) output.Enqueue(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            // The reset is under way once the lists' tagged reads reach the server.
            for (int i = 0; i < 600 && !proxy.Requests.Any(r => r.Contains("/vantic/100m.json", StringComparison.Ordinal)); i++) await Task.Delay(50);
            // The loop polls for about 30 seconds at most and also ends on a timeout, so this
            // tells the two endings apart.
            Assert.Contains(proxy.Requests, r => r.Contains("/vantic/100m.json", StringComparison.Ordinal));
            Assert.Equal(0, kill(p.Id, signal));
            Assert.True(p.WaitForExit(60_000), "the game did not end");
            // The timed wait can return before the redirected output is fully read; this one waits
            // for its end, so the quit line cannot be missed.
            p.WaitForExit();
        }
        finally { if (!p.HasExited) p.Kill(); }

        // A process killed by the signal itself would give 128 plus its number, 143 for SIGTERM.
        Assert.Equal(0, p.ExitCode);
        Assert.Contains("quit: " + name, output);
        foreach (var ev in RankText.Events)
            Assert.Equal("0-" + today + "-" + ev + "-dummy", await Row(Peer.Address + prefix, $"vantic/{ev}/rank/0"));
        Assert.NotEqual(today, await Row(Peer.Address + prefix, "vantic/rankingdate"));
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
