using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;

namespace Vantics.Tests;

/// <summary>
/// What a plain `dotnet test` needs beyond the code: the local ranking peer (when node is on the machine)
/// and a virtual display for the window tests (when none is set and Xvfb is installed). Both are started
/// here once per test run and stopped with it; whatever cannot be had is skipped, with the reason given.
/// CI and developers who start their own set VANTICS_RANKING_PEER and DISPLAY, and nothing is started.
/// </summary>
static class TestEnvironment
{
    public const string PeerVariable = "VANTICS_RANKING_PEER";
    public static string PeerSkipReason { get; private set; }
    public static string DisplaySkipReason { get; private set; }

    static readonly List<Process> s_started = new();

    [ModuleInitializer]
    internal static void Init()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) => StopAll();
        try { EnsurePeer(); } catch (Exception e) { PeerSkipReason = "the ranking peer did not start: " + e.Message; }
        try { EnsureDisplay(); } catch (Exception e) { DisplaySkipReason = "no virtual display: " + e.Message; }
        var skipped = new List<string>();
        if (PeerSkipReason != null) skipped.Add("ranking-peer tests (" + PeerSkipReason + ")");
        if (DisplaySkipReason != null) skipped.Add("window tests (" + DisplaySkipReason + ")");
        if (skipped.Count > 0) Console.Error.WriteLine("vantics tests: skipping " + string.Join("; ", skipped));
    }

    static string RepoRoot()
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d != null && !File.Exists(Path.Combine(d.FullName, "Vantics.sln"))) d = d.Parent;
        return d?.FullName;
    }

    static string OnPath(string exe)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var p = Path.Combine(dir, exe);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    static void EnsurePeer()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(PeerVariable))) return;
        var root = RepoRoot();
        if (root == null) { PeerSkipReason = "the source tree is not beside the tests"; return; }
        if (OnPath("node") == null) { PeerSkipReason = "node is not installed; set " + PeerVariable + " to a running peer"; return; }
        var dir = Path.Combine(root, "tools", "ranking");
        var server = Path.Combine(dir, "node_modules", ".bin", "firebase-server");
        if (!File.Exists(server))
        {
            if (OnPath("npm") == null) { PeerSkipReason = "npm is not installed to fetch the peer's packages"; return; }
            // One install at a time, however many test runs start together.
            using (new FileStream(Path.Combine(Path.GetTempPath(), "vantics-peer-npm.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
                if (!File.Exists(server)) Run("npm", dir, TimeSpan.FromMinutes(5), "ci", "--no-audit", "--no-fund");
            }
            if (!File.Exists(server)) { PeerSkipReason = "npm ci in tools/ranking did not install the peer"; return; }
        }
        int port = FreePort();
        lock (s_started) StartTied(server, dir, "-e", "-a", "127.0.0.1", "-p", port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (!WaitFor(() => PortAnswers(port), TimeSpan.FromSeconds(15))) { PeerSkipReason = "the peer did not answer on port " + port; return; }
        Environment.SetEnvironmentVariable(PeerVariable, "http://127.0.0.1:" + port.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    static void EnsureDisplay()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        if (!OperatingSystem.IsLinux()) { DisplaySkipReason = "no display"; return; }
        if (OnPath("Xvfb") == null) { DisplaySkipReason = "no display and Xvfb is not installed (apt-get install xvfb)"; return; }
        var display = StartDisplay();
        if (display == null) { DisplaySkipReason = "Xvfb found no free display"; return; }
        Environment.SetEnvironmentVariable("DISPLAY", display);
    }

    /// <summary>
    /// A virtual display of its own (":N"), for a test whose input must reach one window only; null
    /// without Xvfb. It lives as long as the test run.
    /// </summary>
    public static string StartDisplay() => StartDisplay("1280x720x24");

    /// <summary>A virtual display of a size, with more Xvfb options (a display that keeps its resources: "-noreset").</summary>
    public static string StartDisplay(string screen, params string[] options)
    {
        var xvfb = OnPath("Xvfb");
        if (xvfb == null) return null;
        lock (s_started)
        {
            for (int n = 90; n < 190; n++)
            {
                if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
                var p = StartTied(xvfb, Path.GetTempPath(), new[] { ":" + n, "-screen", "0", screen, "-nolisten", "tcp" }.Concat(options).ToArray());
                if (WaitFor(() => File.Exists($"/tmp/.X11-unix/X{n}"), TimeSpan.FromSeconds(10))) return ":" + n;
                // Lost a race for that number to another run: try the next one.
                Kill(p);
            }
        }
        return null;
    }

    /// <summary>
    /// Starts a helper that stops by itself when this test run ends, even if the run is killed: a small
    /// shell watches the run's process and ends the helper with it.
    /// </summary>
    static Process StartTied(string exe, string dir, params string[] args)
    {
        var psi = new ProcessStartInfo("/bin/sh") { WorkingDirectory = dir, UseShellExecute = false, RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add("\"$@\" >/dev/null 2>&1 & child=$!; trap 'kill $child 2>/dev/null' EXIT INT TERM; "
            + "while kill -0 " + Environment.ProcessId + " 2>/dev/null && kill -0 $child 2>/dev/null; do sleep 1; done");
        psi.ArgumentList.Add("tied");
        psi.ArgumentList.Add(exe);
        foreach (var a in args) psi.ArgumentList.Add(a);
        var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + exe);
        s_started.Add(p);
        return p;
    }

    static void StopAll()
    {
        lock (s_started)
        {
            foreach (var p in s_started) Kill(p);
            s_started.Clear();
        }
    }

    /// <summary>A polite stop, so the watching shell's trap takes its helper down too.</summary>
    static void Kill(Process p)
    {
        try
        {
            if (!p.HasExited)
            {
                using (var k = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-TERM", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) }, UseShellExecute = false }))
                    k?.WaitForExit(2000);
                if (!p.WaitForExit(2000)) p.Kill();
            }
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
        p.Dispose();
    }

    static void Run(string exe, string dir, TimeSpan limit, params string[] args)
    {
        var psi = new ProcessStartInfo(exe) { WorkingDirectory = dir, UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + exe);
        var drain = Task.WhenAll(p.StandardOutput.ReadToEndAsync(), p.StandardError.ReadToEndAsync());
        if (!p.WaitForExit((int)limit.TotalMilliseconds)) { p.Kill(true); throw new TimeoutException(exe + " took longer than " + limit); }
        drain.Wait(5000);
    }

    static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    static bool PortAnswers(int port)
    {
        try
        {
            using var c = new TcpClient();
            c.Connect(IPAddress.Loopback, port);
            return true;
        }
        catch (SocketException) { return false; }
    }

    static bool WaitFor(Func<bool> ok, TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < until)
        {
            if (ok()) return true;
            Thread.Sleep(50);
        }
        return ok();
    }
}
