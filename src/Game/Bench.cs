using System.Diagnostics;
using Vantics.Engine;

namespace Vantics.Game;

/// <summary>Speed and memory figures of the game, printed as "name value" lines.</summary>
public static class Bench
{
    public static int Run(GameOptions o)
    {
        Console.WriteLine("# headless menu");
        Headless("main", null);
        Console.WriteLine("# window (1280x720, uncapped)");
        Window(o);
        return 0;
    }

    /// <summary>Simulated frames per second and managed bytes allocated per frame once the scene has settled.</summary>
    public static (double fps, double bytesPerFrame) Headless(string scene, Action<GameEngine> setup, int frames = 20000)
    {
        using var e = GameApp.CreateEngine(new GameOptions { Seed = 7, MemoryOnly = true }, quiet: true);
        setup?.Invoke(e);
        e.LoadScene(scene);
        for (int i = 0; i < 600; i++) e.Tick();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) e.Tick();
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double fps = frames / sw.Elapsed.TotalSeconds, bpf = bytes / (double)frames;
        Console.WriteLine(GameApp.Invariant($"{scene}_sim_fps {fps:F0}"));
        Console.WriteLine(GameApp.Invariant($"{scene}_bytes_per_frame {bpf:F1}"));
        return (fps, bpf);
    }

    static void Window(GameOptions o)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS())
        {
            Console.WriteLine("window: no display (run under xvfb-run)");
            return;
        }
        var exe = Environment.ProcessPath!;
        var dir = Path.Combine(Path.GetTempPath(), "vantics-bench-" + Environment.ProcessId);
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, UseShellExecute = false };
        if (exe.EndsWith("dotnet", StringComparison.Ordinal) || exe.EndsWith("dotnet.exe", StringComparison.Ordinal))
            psi.ArgumentList.Add(typeof(Bench).Assembly.Location);
        foreach (var a in new[] { "--bench-window", "--frames", "1200", "--data-dir", dir, "--seed", "7" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        foreach (var line in output.Split('\n'))
            if (line.StartsWith("window_fps") || line.StartsWith("first_frame_ms") || line.StartsWith("rss_mb")) Console.WriteLine(line.Trim());
        try { Directory.Delete(dir, true); } catch { }
    }
}
