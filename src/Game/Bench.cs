/*
 * Measures how fast the game simulates and how much managed memory it allocates, by driving
 * engines through Tick in a plain loop with no window. Each measurement builds a fresh engine with
 * a fixed seed and in-memory storage, writes the settings its scene needs, loads the scene and
 * ticks past the start before it reads the clock and the allocation counter. That counter covers
 * the calling thread alone, so work done on other threads is missing from the byte figures. Race
 * and jump sections also feed taps in, and the ranking section times reads from a database. The
 * windowed figures come from a second process running this same program, whose output is filtered
 * and passed on.
 */
using System.Diagnostics;
using Vantics.Engine;

namespace Vantics.Game;

/// <summary>Speed and memory figures of the game, printed as "name value" lines.</summary>
public static class Bench
{
    /// <summary>
    /// Runs the sections one after another in this process, so code warmed by an earlier one stays
    /// warm for the later ones. The result is 0 whenever the end is reached: figures are only
    /// printed, not judged, and an exception ends the run.
    /// </summary>
    public static int Run(GameOptions o)
    {
        Console.WriteLine("# headless menu");
        Headless("main", null);
        Console.WriteLine("# headless entry screen, both players joined");
        // The handler tries the button at the start of each frame for as long as the object is
        // found, so the setup need not know when it appears. It stays attached while frames are
        // measured, so its lookup is part of the figures.
        Headless("select_country", e => e.FrameStarted += () => { if (e.Find("bu_join") != null) e.ui.PressNamed("bu_join"); });
        Console.WriteLine("# headless results screen, two players, five rows");
        Headless("result", e =>
        {
            e.settings.SetInt(StoredKeys.player, 2);
            // The winner values for the five rows come out as -1, 0, 1, -1, 0, so the rows do not
            // all hold the same result.
            for (int i = 0; i < 5; i++) { e.settings.SetString(StoredKeys.game(i), "game" + i); e.settings.SetInt(StoredKeys.winner(i), i % 3 - 1); }
            e.settings.SetInt(StoredKeys.current_event, 4);
        });
        Console.WriteLine("# event frame with panels, after the world read");
        // The builder is registered before the scene loads and on this engine only; the race below
        // creates its own engine.
        Headless("game0", e => { e.RegisterScene("game0", Scenes.ServicesScene.Build); e.settings.SetInt(StoredKeys.player, 2); });
        Console.WriteLine("# 100m, two players tapping");
        Race();
        Console.WriteLine("# hurdles, two players tapping (they stumble on the hurdles: nobody jumps)");
        Race("game1", "hurdles");
        Console.WriteLine("# swim, two players stroking (no breaths: they cough)");
        Race("game4", "swim");
        Console.WriteLine("# long jump, one player: run-up and take-off, then flight, landing and tape (third attempt)");
        LongJump();
        ClayBench.Run(o);
        DivingBench.Run();
        Console.WriteLine("# world ranking read (event frame, 10 rows)");
        RankingRead("embedded", Ranking.EmbeddedRankingDatabase.InMemory(_ => { }, () => DateTime.Now));
        var peer = Environment.GetEnvironmentVariable("VANTICS_RANKING_PEER");
        if (!string.IsNullOrEmpty(peer)) RankingRead("peer", new Ranking.RemoteRankingDatabase(peer, null, _ => { }));
        else Console.WriteLine("peer: not measured (set VANTICS_RANKING_PEER to a local test peer)");
        Console.WriteLine("# window (1280x720, uncapped)");
        Window(o);
        return 0;
    }

    /// <summary>Simulated frames per second and managed bytes allocated per frame once the scene has settled.</summary>
    public static (double fps, double bytesPerFrame) Headless(string scene, Action<GameEngine> setup, int frames = 20000)
    {
        // Setup has to come before LoadScene, since it writes settings and registers scenes that
        // the load may read.
        using var e = GameApp.CreateEngine(new GameOptions { Seed = 7, MemoryOnly = true }, quiet: true);
        setup?.Invoke(e);
        e.LoadScene(scene);
        for (int i = 0; i < 600; i++) e.Tick();
        // Read before the stopwatch is created, so that one small object is counted too; spread
        // over 20000 frames it disappears at one decimal.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) e.Tick();
        sw.Stop();
        // Taken before anything is printed, so formatting the figures does not count as frame
        // allocation.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double fps = frames / sw.Elapsed.TotalSeconds, bpf = bytes / (double)frames;
        Console.WriteLine(GameApp.Invariant($"{scene}_sim_fps {fps:F0}"));
        Console.WriteLine(GameApp.Invariant($"{scene}_bytes_per_frame {bpf:F1}"));
        return (fps, bpf);
    }

    /// <summary>Simulated frames per second and managed bytes per frame during a two-player race with steady tapping.</summary>
    static void Race(string scene = "game0", string label = "race")
    {
        // Three races: the first two warm the code up, the third is measured while everyone is still running.
        double fps = 0, bpf = 0; int frames = 0;
        for (int run = 0; run < 3; run++) (fps, bpf, frames) = OneRace(scene);
        Console.WriteLine(GameApp.Invariant($"{label}_frames_measured {frames}"));
        Console.WriteLine(GameApp.Invariant($"{label}_sim_fps {fps:F0}"));
        Console.WriteLine(GameApp.Invariant($"{label}_bytes_per_frame {bpf:F1}"));
    }

    /// <summary>
    /// Plays one race on its own engine: waits for "start", taps the screen, waits for "run", then
    /// measures. The waits are capped by tick count, so a scene that never changes phase cannot
    /// hang the bench.
    /// </summary>
    static (double fps, double bytesPerFrame, int frames) OneRace(string scene)
    {
        using var e = GameApp.CreateEngine(new GameOptions { Seed = 7, MemoryOnly = true }, quiet: true);
        e.settings.SetInt(StoredKeys.player, 2);
        e.settings.SetInt(StoredKeys.country(0), 0);
        e.settings.SetInt(StoredKeys.country(1), 3);
        e.LoadScene(scene);
        var c = e.Find("point_cam").GetComponent<IRace>();
        for (int i = 0; i < 2000 && c.RacePhase != "start"; i++) e.Tick();
        e.input.Enqueue(new Engine.InputEvent(Engine.InputEventKind.PointerDown, Id: 0, Pos: new(640, 700)));
        e.Tick();
        // The release is queued after a tick has taken the press, so the two arrive in different
        // frames as they would from a finger.
        e.input.Enqueue(new Engine.InputEvent(Engine.InputEventKind.PointerUp, Id: 0, Pos: new(640, 700)));
        for (int i = 0; i < 2000 && c.RacePhase != "run"; i++) e.Tick();
        // The listeners are called directly, past hit testing and the button's own press state, so
        // the figures leave out pointer handling. Each button must already have a listener, or
        // index 0 throws.
        var taps = new[] { e.Find("g_0/g_buttons/bu_dash0").GetComponent<Engine.Button>(), e.Find("g_1/g_buttons/bu_dash0").GetComponent<Engine.Button>() };
        // Twenty unmeasured frames with a tap in each get both runners going first.
        for (int i = 0; i < 20; i++) { foreach (var b in taps) b.onDown[0](); e.Tick(); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        int frames = 0;
        // Measuring stops as soon as either record is set, so the frames cover both players still
        // running; 5000 is the upper bound.
        while (c.RacePhase == "run" && c.Records[0] == 0 && c.Records[1] == 0 && frames < 5000)
        {
            if (frames % 4 == 0) foreach (var b in taps) b.onDown[0]();
            e.Tick();
            frames++;
        }
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // With no measured frame the divisor becomes 1 instead of 0, which keeps the byte figure
        // finite.
        return (frames / sw.Elapsed.TotalSeconds, bytes / (double)Math.Max(1, frames), frames);
    }

    /// <summary>Simulated frames per second and managed bytes per frame over one warmed long-jump attempt, in two stretches.</summary>
    static void LongJump()
    {
        using var e = GameApp.CreateEngine(new GameOptions { Seed = 7, MemoryOnly = true }, quiet: true);
        e.settings.SetInt(StoredKeys.player, 1);
        e.settings.SetInt(StoredKeys.country(0), 2);
        e.LoadScene("game2");
        var c = e.Find("point_cam").GetComponent<c_game2>();
        for (int i = 0; i < 2000 && c.phase != "start"; i++) e.Tick();
        e.input.Enqueue(new Engine.InputEvent(Engine.InputEventKind.PointerDown, Id: 0, Pos: new(640, 700)));
        e.Tick();
        e.input.Enqueue(new Engine.InputEvent(Engine.InputEventKind.PointerUp, Id: 0, Pos: new(640, 700)));
        e.Tick();
        var panel = e.Find("g_0").GetComponent<c_game2_player>();
        double runFps = 0, runBytes = 0, restFps = 0, restBytes = 0;
        long tapeBytes = 0; int tapeFrames = 0; double runSteady = 0;
        // All attempts share one engine and overwrite the same variables, so what gets printed
        // belongs to the last attempt that ran. If the phase never became "run", the figures stay
        // 0.
        for (int attempt = 0; attempt < 3 && c.phase == "run"; attempt++)
        {
            var m = c.Man(0);
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            int f = 0;
            long steady = 0; int steadyFrames = 0;
            while (m.transform.position.X < LongJumpField.GoalX - 2 && f < 3000)
            {
                if (f % 3 == 0) panel.f_press_dash();
                long t0 = GC.GetAllocatedBytesForCurrentThread();
                e.Tick();
                // Counting begins at f = 31, leaving out the first frames of the run-up. The start
                // value is read after the dash press, so the press's own allocations show in the
                // whole-run figure but not here.
                if (f > 30) { steady += GC.GetAllocatedBytesForCurrentThread() - t0; steadyFrames++; }
                f++;
            }
            runSteady = steadyFrames == 0 ? 0 : steady / (double)steadyFrames;
            // The button is held for 20 ticks and then let go. These frames belong to the run-up
            // figure, and they also keep f above zero for the divisions below.
            panel.f_press_act();
            for (int i = 0; i < 20; i++) { e.Tick(); f++; }
            panel.f_up_act();
            sw.Stop();
            runFps = f / sw.Elapsed.TotalSeconds; runBytes = (GC.GetAllocatedBytesForCurrentThread() - b0) / (double)f;
            b0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            int g = 0;
            tapeBytes = 0; tapeFrames = 0;
            while (m.phase != "next" && g < 3000)
            {
                bool rolling = m.phase == "tape";
                long t0 = GC.GetAllocatedBytesForCurrentThread();
                e.Tick();
                // The phase must be "tape" both before and after the tick, so the frames that
                // enter and leave it are not counted.
                if (rolling && m.phase == "tape") { tapeBytes += GC.GetAllocatedBytesForCurrentThread() - t0; tapeFrames++; }
                g++;
            }
            sw.Stop();
            restFps = g / sw.Elapsed.TotalSeconds; restBytes = (GC.GetAllocatedBytesForCurrentThread() - b0) / (double)Math.Max(1, g);
            // Through the windows and the hand-on to the next attempt.
            for (int i = 0; i < 400 && c.phase != "run" && c.phase != "end"; i++)
            {
                // The key is released after each tick, so the release is queued ahead of the next
                // press and each press is a new one.
                if (panel.phase.StartsWith("check_rank", StringComparison.Ordinal)) e.input.Enqueue(new Engine.InputEvent(Engine.InputEventKind.KeyDown, Engine.Key.S));
                e.Tick();
                e.input.Enqueue(new Engine.InputEvent(Engine.InputEventKind.KeyUp, Engine.Key.S));
            }
        }
        Console.WriteLine(GameApp.Invariant($"longjump_runup_sim_fps {runFps:F0}"));
        Console.WriteLine(GameApp.Invariant($"longjump_runup_bytes_per_frame {runBytes:F1}"));
        Console.WriteLine(GameApp.Invariant($"longjump_runup_steady_bytes_per_frame {runSteady:F1}"));
        Console.WriteLine(GameApp.Invariant($"longjump_flight_tape_sim_fps {restFps:F0}"));
        Console.WriteLine(GameApp.Invariant($"longjump_flight_tape_bytes_per_frame {restBytes:F1}"));
        Console.WriteLine(GameApp.Invariant($"longjump_tape_roll_bytes_per_frame {(tapeFrames == 0 ? 0 : tapeBytes / (double)tapeFrames):F1} over {tapeFrames} frames"));
    }

    /// <summary>Time from the read request to the hand-over, and managed bytes per frame while it runs, over several reads.</summary>
    static void RankingRead(string label, Ranking.IRankingDatabase db)
    {
        // The list must exist, or the reads never complete.
        var seeded = new ManualResetEventSlim();
        db.WriteJson("vantic/100m", c_database_rank.ListJson(Enumerable.Repeat("0-20261223-100m-dummy", 10).ToArray()), _ => seeded.Set());
        // Waits for the write's callback for at most ten seconds, then carries on either way.
        seeded.Wait(TimeSpan.FromSeconds(10));
        using var e = GameApp.CreateEngine(new GameOptions { Seed = 7, MemoryOnly = true }, quiet: true);
        e.AddService(Ranking.RankingService.OnFrameLoop(db, local: false));
        e.RegisterScene("game0", Scenes.ServicesScene.Build);
        e.settings.SetInt(StoredKeys.player, 2);
        var ms = new List<double>();
        var frames = new List<int>();
        long bytes = 0; int readingFrames = 0;
        // Twelve reads are made and the first two are dropped as warm-up, which leaves ten
        // samples.
        for (int run = 0; run < 12; run++)
        {
            e.LoadScene("game0");
            e.Tick();
            var f = e.Find("point_cam").GetComponent<c_function>();
            for (int guard = 0; f.phase != "reading" && guard < 200; guard++) e.Tick();
            var sw = Stopwatch.StartNew();
            int n = 0;
            while (f.phase == "reading" && sw.Elapsed < TimeSpan.FromSeconds(10))
            {
                long b = GC.GetAllocatedBytesForCurrentThread();
                e.Tick();
                if (run > 1) { bytes += GC.GetAllocatedBytesForCurrentThread() - b; readingFrames++; }
                n++;
                // Pausing between ticks gives other threads time to deliver the result. The pause
                // is part of the measured time, so the milliseconds cannot be finer than the
                // sleep.
                if (f.phase == "reading") Thread.Sleep(1);
            }
            if (run > 1) { ms.Add(sw.Elapsed.TotalMilliseconds); frames.Add(n); }
            // Leaving for another scene makes the next pass load the event scene anew and start a
            // new read.
            e.LoadScene("main");
            e.Tick();
        }
        ms.Sort();
        // With ten samples this takes index 5, the upper of the two middle values. Frame counts
        // are sorted separately, so the two medians may come from different reads.
        Console.WriteLine(GameApp.Invariant($"{label}_read_ms_median {ms[ms.Count / 2]:F2}"));
        Console.WriteLine(GameApp.Invariant($"{label}_read_ms_max {ms[^1]:F2}"));
        Console.WriteLine(GameApp.Invariant($"{label}_read_frames_median {frames.OrderBy(x => x).ElementAt(frames.Count / 2)}"));
        Console.WriteLine(GameApp.Invariant($"{label}_bytes_per_frame_while_reading {(readingFrames == 0 ? 0 : bytes / (double)readingFrames):F0}"));
    }

    static void Window(GameOptions o)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS())
        {
            Console.WriteLine("window: no display (run under xvfb-run)");
            return;
        }
        var exe = Environment.ProcessPath!;
        // The process id in the name keeps two benches running at once from sharing a data folder.
        var dir = Path.Combine(Path.GetTempPath(), "vantics-bench-" + Environment.ProcessId);
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, UseShellExecute = false };
        // When started through the dotnet host, the process path is the host itself, so the
        // assembly must come first among the arguments.
        if (exe.EndsWith("dotnet", StringComparison.Ordinal) || exe.EndsWith("dotnet.exe", StringComparison.Ordinal))
            psi.ArgumentList.Add(typeof(Bench).Assembly.Location);
        foreach (var a in new[] { "--bench-window", "--frames", "1200", "--data-dir", dir, "--seed", "7" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // The output is read to its end before waiting for the exit; the other way round, a full
        // pipe could block the child while this process waits for it.
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        foreach (var line in output.Split('\n'))
            if (line.StartsWith("window_fps") || line.StartsWith("first_frame_ms") || line.StartsWith("rss_mb")) Console.WriteLine(line.Trim());
        // Removing the folder is best effort: one that is missing or still in use does not fail
        // the bench.
        try { Directory.Delete(dir, true); } catch { }
    }
}
