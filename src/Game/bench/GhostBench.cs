using System.Diagnostics;
using Vantics.Engine;
using Vantics.Engine.Replay;
using Vantics.Game.Replay;

namespace Vantics.Game;

/// <summary>
/// The ghost runner's figures: the best attempt's recording, the pre-run at scene load and its track,
/// the simulation cost and garbage per frame with the ghost, and in a window the time per drawn frame
/// of a one-player 100m with and without it.
/// </summary>
public static class GhostBench
{
    public static void Run(bool window)
    {
        Console.WriteLine("# ghost runner: a one-player 100m against the best attempt's recording");
        var best = Best();
        Console.WriteLine(GameApp.Invariant($"ghost_recording_bytes {best.ToBytes().Length}"));
        Console.WriteLine(GameApp.Invariant($"ghost_recording_frames {best.Frames}"));

        var loads = new List<double>();
        GhostTrack track = null;
        for (int i = 0; i < 4; i++)
        {
            var sw = Stopwatch.StartNew();
            track = GhostTrack.Of(best);
            loads.Add(sw.Elapsed.TotalMilliseconds);
        }
        loads.Sort();
        // Position and rotation, a clip name's reference and its time, per frame.
        long trackBytes = (long)track.position.Length * (12 + 16 + 8 + 4);
        Console.WriteLine(GameApp.Invariant($"ghost_load_ms {loads[loads.Count / 2]:F1}"));
        // What the end panel's replay button costs before the first replayed frame: the replay's engine with its scene built.
        var begins = new List<double>();
        for (int i = 0; i < 4; i++)
        {
            var sw = Stopwatch.StartNew();
            using (ReplayKit.CreateEngine(best)) begins.Add(sw.Elapsed.TotalMilliseconds);
        }
        begins.Sort();
        Console.WriteLine(GameApp.Invariant($"replay_begin_ms {begins[begins.Count / 2]:F1}"));
        Console.WriteLine(GameApp.Invariant($"ghost_track_bytes {trackBytes}"));

        var (msOff, bytesOff) = Headless(best, ghost: false);
        var (msOn, bytesOn) = Headless(best, ghost: true);
        Console.WriteLine(GameApp.Invariant($"ghost_sim_us_per_frame {(msOn - msOff) * 1000:F2} (race {msOff * 1000:F1} without, {msOn * 1000:F1} with)"));
        Console.WriteLine(GameApp.Invariant($"ghost_bytes_per_frame_steady {bytesOn - bytesOff:F1} (race {bytesOff:F1} without, {bytesOn:F1} with)"));

        if (!window) return;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS())
        {
            Console.WriteLine("ghost_window: no display (run under xvfb-run)");
            return;
        }
        var off = new List<double>(); var on = new List<double>();
        for (int i = 0; i < 2; i++)
        {
            off.Add(Window(best, ghost: false));
            on.Add(Window(best, ghost: true));
        }
        off.Sort(); on.Sort();
        Console.WriteLine(GameApp.Invariant($"ghost_window_ms_per_drawn_frame {on[0] - off[0]:F3} (race {off[0]:F3} without, {on[0]:F3} with)"));
    }

    static void Setup(GameEngine e, Recording ghost)
    {
        e.settings.SetInt(StoredKeys.player, 1);
        e.settings.SetInt(StoredKeys.country(0), 2);
        e.settings.SetString(StoredKeys.nickname(0), "Kim");
        e.settings.SetString(StoredKeys.game(0), "game0");
        e.settings.SetInt(StoredKeys.current_event, 0);
        if (ghost != null) e.AddService(new GhostChoice { recording = ghost });
    }

    /// <summary>The input of frame f: the intro skipped, then player 0 mashing once the gun can have fired.</summary>
    static void Drive(GameEngine e, int f)
    {
        if (f == 70) e.input.Enqueue(new InputEvent(InputEventKind.PointerDown, Id: 0, Pos: new(640, 600)));
        else if (f == 71) e.input.Enqueue(new InputEvent(InputEventKind.PointerUp, Id: 0, Pos: new(640, 600)));
        if (f >= 400 && (f - 400) % 3 == 0) e.input.Enqueue(new InputEvent(InputEventKind.KeyDown, Key.A));
        else if (f >= 400 && (f - 400) % 3 == 1) e.input.Enqueue(new InputEvent(InputEventKind.KeyUp, Key.A));
    }

    static Recording Best()
    {
        using var e = GameApp.CreateEngine(new GameOptions { Seed = 7, MemoryOnly = true }, quiet: true);
        Setup(e, null);
        e.LoadScene("game0");
        for (int f = 1; f <= 1500; f++) { Drive(e, f); e.Tick(); }
        return e.Service<ReplayLibrary>().Last;
    }

    /// <summary>Milliseconds and managed bytes per frame over the race, after the scene has loaded.</summary>
    static (double ms, double bytes) Headless(Recording best, bool ghost)
    {
        double ms = 0, bytes = 0;
        // The first run warms the code up.
        for (int run = 0; run < 2; run++)
        {
            using var e = GameApp.CreateEngine(new GameOptions { Seed = 7, MemoryOnly = true }, quiet: true);
            Setup(e, ghost ? best : null);
            e.LoadScene("game0");
            long b0 = 0, b1 = 0, t0 = 0;
            // Time over the whole race; garbage over the run itself, where both runners are in their running clip.
            const int from = 61, steady = 480, steadyEnd = 620, to = 1400;
            for (int f = 1; f <= to; f++)
            {
                if (f == from) t0 = Stopwatch.GetTimestamp();
                if (f == steady) b0 = GC.GetAllocatedBytesForCurrentThread();
                if (f == steadyEnd) b1 = GC.GetAllocatedBytesForCurrentThread();
                Drive(e, f);
                e.Tick();
            }
            ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / (to - from + 1);
            bytes = (b1 - b0) / (double)(steadyEnd - steady);
        }
        return (ms, bytes);
    }

    /// <summary>Median milliseconds per drawn frame of the race in an uncapped 1280×720 window.</summary>
    static double Window(Recording best, bool ghost)
    {
        using var e = GameApp.CreateEngine(new GameOptions { Seed = 7, MemoryOnly = true }, quiet: true);
        Setup(e, ghost ? best : null);
        var probe = new Probe();
        var host = new Vantics.Desktop.DesktopHost(e, new Vantics.Desktop.HostOptions
        {
            Width = 1280,
            Height = 720,
            Title = "VANTICS",
            FontDir = Path.Combine(AppContext.BaseDirectory, "fonts"),
            MaxFrames = 1000,
            Uncapped = true,
            Probe = probe,
        });
        int f = 0;
        host.BeforeTick = () => { f++; probe.running = f > 420; Drive(e, f); };
        e.LoadScene("game0");
        host.Run();
        return probe.Median();
    }

    sealed class Probe : Vantics.Desktop.IFrameProbe
    {
        public bool running;
        readonly double[] _ms = new double[20000];
        int _n;
        double _last = -1;

        public void Frame(double endSeconds, double tickSeconds, int ticks)
        {
            if (running && _last >= 0 && _n < _ms.Length) _ms[_n++] = (endSeconds - _last) * 1000;
            _last = endSeconds;
        }

        public double Median()
        {
            if (_n == 0) return double.NaN;
            Array.Sort(_ms, 0, _n);
            return _ms[_n / 2];
        }
    }
}
