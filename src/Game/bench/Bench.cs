/*
 * Measures how fast the game runs and how much it allocates, and prints each figure as a line with
 * a name first. Run plays scenes in this process on engines without a window, ticking them as fast
 * as they go, then Window starts the same program again as child processes and reads their printed
 * lines back by name. WindowRun takes the figures inside a windowed game: BeforeTick chooses the
 * scene and feeds input, Frame records each drawn frame, and Report turns the recordings into
 * lines. Drive and SecondsOf are shared by the headless and the windowed events, so both get the
 * same input for the same length. A printed name that Num looks up must be changed in both places.
 */
using System.Diagnostics;
using Vantics.Engine;

namespace Vantics.Game;

/// <summary>Speed and memory figures of the game, printed as "name value" lines.</summary>
public static class Bench
{
    /// <summary>
    /// Runs the sections one after another in this process and returns 0. With o.Headless set it
    /// stops before the window section, and GhostBench is told the same through its argument.
    /// </summary>
    public static int Run(GameOptions o)
    {
        Console.WriteLine("# " + GameVersion.Line);
        Console.WriteLine("# headless menu");
        Headless("main", null);
        Console.WriteLine("# headless entry screen, both players joined");
        // The handler is attached before the scene loads and stays for the whole run, so its
        // lookup of the button is part of this scene's figures.
        Headless("select_country", e => e.FrameStarted += () => { if (e.Find("bu_join") != null) e.ui.PressNamed("bu_join"); });
        Console.WriteLine("# headless results screen, two players, five rows");
        Headless("result", e =>
        {
            e.settings.SetInt(StoredKeys.player, 2);
            // i % 3 - 1 gives the winners -1, 0, 1, -1, 0 for the five rows, so the screen shows
            // every value from -1 to 1. The current event, 4, is the index of the last row.
            for (int i = 0; i < 5; i++) { e.settings.SetString(StoredKeys.game(i), "game" + i); e.settings.SetInt(StoredKeys.winner(i), i % 3 - 1); }
            e.settings.SetInt(StoredKeys.current_event, 4);
        });
        Console.WriteLine("# event frame with panels, after the world read");
        // The scene is registered under the name game0 inside the setup, which runs before
        // LoadScene, so the load below finds ServicesScene's builder. The figures are printed with
        // that name in front.
        Headless("game0", e => { e.RegisterScene("game0", Scenes.ServicesScene.Build); e.settings.SetInt(StoredKeys.player, 2); });
        Console.WriteLine("# 100m, two players tapping");
        Race();
        Console.WriteLine("# hurdles, two players tapping (they stumble on the hurdles: nobody jumps)");
        Race("game1", "hurdles");
        Console.WriteLine("# swim, two players stroking (no breaths: they cough)");
        Race("game4", "swim");
        Console.WriteLine("# long jump, one player: run-up and take-off, then flight, landing and tape (third attempt)");
        LongJump();
        ClayBench.Run();
        DivingBench.Run();
        GhostBench.Run(!o.Headless);
        ReplayBench.Run();
        Console.WriteLine("# world ranking read (event frame, 10 rows)");
        RankingRead("embedded", Ranking.EmbeddedRankingDatabase.InMemory(_ => { }, () => DateTime.Now));
        var peer = Environment.GetEnvironmentVariable("VANTICS_RANKING_PEER");
        if (!string.IsNullOrEmpty(peer)) RankingRead("peer", new Ranking.RemoteRankingDatabase(peer, null, _ => { }));
        else Console.WriteLine("peer: not measured (set VANTICS_RANKING_PEER to a local test peer)");
        Console.WriteLine("# each event headless, both players, the window's input");
        HeadlessEvents();
        if (o.Headless) return 0;
        Console.WriteLine("# window (1280x720, uncapped): start-up, the menu, then each event with both players");
        Window();
        return 0;
    }

    /// <summary>Simulated frames per second and managed bytes allocated per frame once the scene has settled.</summary>
    public static (double fps, double bytesPerFrame) Headless(string scene, Action<GameEngine> setup, int frames = 20000)
    {
        // The fixed seed gives every run the same starting point, so figures can be compared
        // between builds.
        using var e = GameApp.CreateEngine(new GameOptions { Seed = 7, MemoryOnly = true }, quiet: true);
        // The setup must come before LoadScene: callers use it to store settings and register
        // scenes that the load then reads.
        setup?.Invoke(e);
        e.LoadScene(scene);
        // 600 ticks are left out of the figures, so loading and first-time work do not count as
        // cost per frame.
        for (int i = 0; i < 600; i++) e.Tick();
        // The counter covers this thread alone; what other threads allocate does not show. The
        // Stopwatch created next falls inside the measured stretch, but one small object spread
        // over 20000 frames rounds to 0.0.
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

    /// <summary>Simulated frames per second and managed bytes per frame during a two-player race with steady tapping.</summary>
    static void Race(string scene = "game0", string label = "race")
    {
        // Three races: the first two warm the code up, the third is measured while everyone is still running.
        double fps = 0, bpf = 0; int frames = 0;
        // Every pass overwrites the three figures, which is how the last one alone gets printed.
        for (int run = 0; run < 3; run++) (fps, bpf, frames) = OneRace(scene);
        Console.WriteLine(GameApp.Invariant($"{label}_frames_measured {frames}"));
        Console.WriteLine(GameApp.Invariant($"{label}_sim_fps {fps:F0}"));
        Console.WriteLine(GameApp.Invariant($"{label}_bytes_per_frame {bpf:F1}"));
    }

    /// <summary>
    /// Plays one race on a fresh engine: waits for the start phase, taps past it, waits for the run
    /// phase and measures from there. The waits are bounded, so a scene that gets stuck ends with
    /// few or no measured frames instead of hanging; the frame count printed beside the figures
    /// shows it.
    /// </summary>
    static (double fps, double bytesPerFrame, int frames) OneRace(string scene)
    {
        using var e = GameApp.CreateEngine(new GameOptions { Seed = 7, MemoryOnly = true }, quiet: true);
        e.settings.SetInt(StoredKeys.player, 2);
        e.settings.SetInt(StoredKeys.country(0), 0);
        e.settings.SetInt(StoredKeys.country(1), 3);
        e.LoadScene(scene);
        var c = e.Find(Names.PointCam).GetComponent<IRace>();
        for (int i = 0; i < 2000 && c.RacePhase != Phases.Event.Start; i++) e.Tick();
        // Down and up are queued on either side of a tick, so the game sees a press that lasts a
        // frame rather than both changes at once.
        e.input.Enqueue(new Engine.InputEvent(Engine.InputEventKind.PointerDown, Id: 0, Pos: new(640, 700)));
        e.Tick();
        e.input.Enqueue(new Engine.InputEvent(Engine.InputEventKind.PointerUp, Id: 0, Pos: new(640, 700)));
        for (int i = 0; i < 2000 && c.RacePhase != Phases.Event.Run; i++) e.Tick();
        // The buttons are looked up before the measured stretch and their handlers called
        // directly, so neither the search nor the input queue adds to the figures.
        var taps = new[] { e.Find("g_0/g_buttons/bu_dash0").GetComponent<Engine.Button>(), e.Find("g_1/g_buttons/bu_dash0").GetComponent<Engine.Button>() };
        // Twenty unmeasured frames with a tap in each get both runners moving before the counters
        // start.
        for (int i = 0; i < 20; i++) { foreach (var b in taps) b.onDown[0](); e.Tick(); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        int frames = 0;
        // Stops as soon as either player has a record, since the frames after a finish do
        // different work. The 5000 limit ends a race that nobody finishes.
        while (c.RacePhase == Phases.Event.Run && c.Records[0] == 0 && c.Records[1] == 0 && frames < 5000)
        {
            if (frames % 4 == 0) foreach (var b in taps) b.onDown[0]();
            e.Tick();
            frames++;
        }
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // With no measured frames the speed comes out as 0, and Math.Max keeps the byte figure
        // from dividing by zero.
        return (frames / sw.Elapsed.TotalSeconds, bytes / (double)Math.Max(1, frames), frames);
    }

    /// <summary>Simulated frames per second and managed bytes per frame over one warmed long-jump attempt, in two stretches.</summary>
    static void LongJump()
    {
        // One engine serves all three attempts, unlike OneRace, because the attempts follow one
        // another within the same event. Each attempt overwrites the figures, so the last one
        // played is printed.
        using var e = GameApp.CreateEngine(new GameOptions { Seed = 7, MemoryOnly = true }, quiet: true);
        e.settings.SetInt(StoredKeys.player, 1);
        e.settings.SetInt(StoredKeys.country(0), 2);
        e.LoadScene("game2");
        var c = e.Find(Names.PointCam).GetComponent<c_game2>();
        for (int i = 0; i < 2000 && c.phase != Phases.Event.Start; i++) e.Tick();
        e.input.Enqueue(new Engine.InputEvent(Engine.InputEventKind.PointerDown, Id: 0, Pos: new(640, 700)));
        e.Tick();
        e.input.Enqueue(new Engine.InputEvent(Engine.InputEventKind.PointerUp, Id: 0, Pos: new(640, 700)));
        e.Tick();
        var panel = e.Find(Names.Panel0).GetComponent<c_game2_player>();
        double runFps = 0, runBytes = 0, restFps = 0, restBytes = 0;
        long tapeBytes = 0; int tapeFrames = 0; double runSteady = 0;
        for (int attempt = 0; attempt < 3 && c.phase == Phases.Event.Run; attempt++)
        {
            var m = c.Man(0);
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            int f = 0;
            long steady = 0; int steadyFrames = 0;
            // The run-up is measured until the jumper is 2 units short of GoalX, where the
            // take-off is pressed; 3000 frames is the limit if he does not get there.
            while (m.transform.position.X < LongJumpField.GoalX - 2 && f < 3000)
            {
                if (f % 3 == 0) panel.f_press_dash();
                // Read after the dash press, so the steady figure holds what the tick allocates
                // and not the tap. Frames 0 to 30 are left out of it too, while runBytes below
                // covers the whole stretch, taps included.
                long t0 = GC.GetAllocatedBytesForCurrentThread();
                e.Tick();
                if (f > 30) { steady += GC.GetAllocatedBytesForCurrentThread() - t0; steadyFrames++; }
                f++;
            }
            runSteady = steadyFrames == 0 ? 0 : steady / (double)steadyFrames;
            // The action button is held for 20 ticks and then released. These ticks are added to f
            // and the watch is still running, so they belong to the run-up figures.
            panel.f_press_act();
            for (int i = 0; i < 20; i++) { e.Tick(); f++; }
            panel.f_up_act();
            sw.Stop();
            runFps = f / sw.Elapsed.TotalSeconds; runBytes = (GC.GetAllocatedBytesForCurrentThread() - b0) / (double)f;
            // The second stretch starts here with its own byte baseline and a restarted watch, and
            // lasts until the man reaches the Next phase.
            b0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            int g = 0;
            tapeBytes = 0; tapeFrames = 0;
            while (m.phase != Phases.Man.Next && g < 3000)
            {
                // The phase is checked before and after the tick, so a frame counts as tape
                // rolling when it both begins and ends in that phase. The frames that enter or
                // leave it, with their one-off work, stay out.
                bool rolling = m.phase == Phases.Man.Tape;
                long t0 = GC.GetAllocatedBytesForCurrentThread();
                e.Tick();
                if (rolling && m.phase == Phases.Man.Tape) { tapeBytes += GC.GetAllocatedBytesForCurrentThread() - t0; tapeFrames++; }
                g++;
            }
            sw.Stop();
            restFps = g / sw.Elapsed.TotalSeconds; restBytes = (GC.GetAllocatedBytesForCurrentThread() - b0) / (double)Math.Max(1, g);
            // Through the windows and the hand-on to the next attempt.
            for (int i = 0; i < 400 && c.phase != Phases.Event.Run && c.phase != Phases.Event.End; i++)
            {
                // The S key answers the rank window. It goes down before the tick and up after it,
                // so each pass can give a new press; the 400 passes bound the wait for the next
                // attempt.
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
        // Ten equal rows are enough, as the time of the read is measured and not the content. The
        // write reports back through a callback, so the event holds this thread until the list is
        // there, for 10 seconds at most.
        db.WriteJson("vantic/100m", c_database_rank.ListJson(Enumerable.Repeat("0-20261223-100m-dummy", 10).ToArray()), _ => seeded.Set());
        seeded.Wait(TimeSpan.FromSeconds(10));
        using var e = GameApp.CreateEngine(new GameOptions { Seed = 7, MemoryOnly = true }, quiet: true);
        // The service and the scene have to be in place before the first LoadScene below, which
        // builds the screen that starts the read.
        e.AddService(Ranking.RankingService.OnFrameLoop(db, local: false));
        e.RegisterScene("game0", Scenes.ServicesScene.Build);
        e.settings.SetInt(StoredKeys.player, 2);
        var ms = new List<double>();
        var frames = new List<int>();
        long bytes = 0; int readingFrames = 0;
        // Runs 0 and 1 warm the code up and are dropped by the run > 1 tests, which leaves ten
        // samples.
        for (int run = 0; run < 12; run++)
        {
            e.LoadScene("game0");
            e.Tick();
            var f = e.Find(Names.PointCam).GetComponent<c_function>();
            for (int guard = 0; f.phase != Phases.Ranking.Reading && guard < 200; guard++) e.Tick();
            var sw = Stopwatch.StartNew();
            int n = 0;
            // The read advances while the engine ticks, so this loop plays frames until the phase
            // moves on or 10 seconds pass. The byte counter is read around the tick alone; the
            // time also takes in the 1 ms sleeps, so it depends on how finely the system sleeps.
            while (f.phase == Phases.Ranking.Reading && sw.Elapsed < TimeSpan.FromSeconds(10))
            {
                long b = GC.GetAllocatedBytesForCurrentThread();
                e.Tick();
                if (run > 1) { bytes += GC.GetAllocatedBytesForCurrentThread() - b; readingFrames++; }
                n++;
                if (f.phase == Phases.Ranking.Reading) Thread.Sleep(1);
            }
            if (run > 1) { ms.Add(sw.Elapsed.TotalMilliseconds); frames.Add(n); }
            // Leaving for the menu makes the next pass enter game0 anew and start another read.
            e.LoadScene("main");
            e.Tick();
        }
        ms.Sort();
        // With ten sorted samples index 5 is the sixth smallest, the upper of the two middle
        // values.
        Console.WriteLine(GameApp.Invariant($"{label}_read_ms_median {ms[ms.Count / 2]:F2}"));
        Console.WriteLine(GameApp.Invariant($"{label}_read_ms_max {ms[^1]:F2}"));
        Console.WriteLine(GameApp.Invariant($"{label}_read_frames_median {frames.OrderBy(x => x).ElementAt(frames.Count / 2)}"));
        Console.WriteLine(GameApp.Invariant($"{label}_bytes_per_frame_while_reading {(readingFrames == 0 ? 0 : bytes / (double)readingFrames):F0}"));
    }

    /// <summary>
    /// The events the benchmark plays, headless and in the window, with both players, and how long each
    /// runs in seconds: long enough to reach the end phase and its close-ups (20 s for an event not
    /// timed here). Scenes that are not registered are left out.
    /// </summary>
    public static readonly (string scene, int seconds)[] Events = EventCatalogue.All.Select(ev => (ev.scene, ev.key switch
    {
        "100m" or "hurdle" => 27,
        "longjump" or "javelinthrow" => 35,
        "freestyle100m" => 48,
        _ => 20,
    })).ToArray();

    /// <summary>
    /// Builds a throwaway engine just to ask which scenes exist, and keeps the order of Events.
    /// </summary>
    static string[] RegisteredEvents()
    {
        using var e = GameApp.CreateEngine(new GameOptions { Seed = 7, MemoryOnly = true }, quiet: true);
        return Events.Where(x => e.HasScene(x.scene)).Select(x => x.scene).ToArray();
    }

    /// <summary>
    /// An unknown scene makes FirstOrDefault return a tuple with 0 seconds, which fails the &gt; 0
    /// pattern and falls back to 20.
    /// </summary>
    static int SecondsOf(string scene) => Events.FirstOrDefault(x => x.scene == scene).seconds is int s and > 0 ? s : 20;

    /// <summary>Both players in the match, as the entry screen leaves them.</summary>
    static void TwoPlayers(GameEngine e, string scene)
    {
        // These settings must be stored before the scene is loaded, as both callers do.
        // current_event 0 points at the slot game(0), which names the scene to be played.
        e.settings.SetInt(StoredKeys.player, 2);
        e.settings.SetInt(StoredKeys.country(0), 2);
        e.settings.SetInt(StoredKeys.country(1), 5);
        e.settings.SetString(StoredKeys.nickname(0), "Kim");
        e.settings.SetString(StoredKeys.nickname(1), "Lee");
        e.settings.SetString(StoredKeys.game(0), scene);
        e.settings.SetInt(StoredKeys.current_event, 0);
    }

    /// <summary>
    /// Presses key k at frame from and again after every further "every" frames, releasing it
    /// "hold" frames later. With from 430, every 26 and hold 2 it goes down at 430, up at 432 and
    /// down again at 456. hold must be smaller than every, or the remainder never reaches it and
    /// the key stays down.
    /// </summary>
    static void Tap(GameEngine e, Engine.Key k, int f, int from, int every, int hold = 1)
    {
        if (f < from) return;
        int m = (f - from) % every;
        if (m == 0) e.input.Enqueue(new Engine.InputEvent(Engine.InputEventKind.KeyDown, k));
        else if (m == hold) e.input.Enqueue(new Engine.InputEvent(Engine.InputEventKind.KeyUp, k));
    }

    /// <summary>
    /// Input of frame f of an event, for any event: a tap skips the intro, both players mash their dash
    /// keys once the gun can have fired, press their action keys now and then, and later step on with
    /// the half keys. Allocates nothing, so the figures are the game's own.
    /// </summary>
    public static void Drive(GameEngine e, int f)
    {
        if (f == 70) e.input.Enqueue(new Engine.InputEvent(Engine.InputEventKind.PointerDown, Id: 0, Pos: new(640, 600)));
        else if (f == 71) e.input.Enqueue(new Engine.InputEvent(Engine.InputEventKind.PointerUp, Id: 0, Pos: new(640, 600)));
        // The two dash keys repeat every 3 and every 4 frames, so the players tap at different
        // rates and drift in and out of step.
        Tap(e, Engine.Key.A, f, 400, 3);
        Tap(e, Engine.Key.Right, f, 401, 4);
        Tap(e, Engine.Key.W, f, 430, 26, 2);
        Tap(e, Engine.Key.Up, f, 440, 30, 2);
        // At 60 frames a second this begins after 25 s, so an event given 20 s ends at frame 1200
        // without these presses. Equal periods keep the two keys one frame apart.
        Tap(e, Engine.Key.S, f, 1500, 120, 3);
        Tap(e, Engine.Key.Down, f, 1501, 120, 3);
    }

    /// <summary>Each event headless with both players and the same input as in the window: managed bytes and time per frame.</summary>
    static void HeadlessEvents()
    {
        foreach (var scene in RegisteredEvents())
        {
            double bpf = 0, ms = 0;
            int allocating = 0, measured = 0;
            // The first run warms the code up.
            for (int run = 0; run < 2; run++)
            {
                // A fresh engine for each run makes the second play the same event from the start,
                // with the code already compiled.
                using var e = GameApp.CreateEngine(new GameOptions { Seed = 7, MemoryOnly = true }, quiet: true);
                TwoPlayers(e, scene);
                e.LoadScene(scene);
                int frames = SecondsOf(scene) * 60;
                long b0 = 0; long t0 = 0;
                allocating = measured = 0;
                // Frames count from 1, as in WindowRun. The loop also ends when the event leaves
                // its scene, so that another scene's frames are not charged to it.
                for (int f = 1; f <= frames && e.activeSceneName == scene; f++)
                {
                    // The baseline is taken ahead of frame 61, which leaves 60 frames to settle,
                    // the same number as Settle in WindowRun.
                    if (f == 61) { b0 = GC.GetAllocatedBytesForCurrentThread(); t0 = Stopwatch.GetTimestamp(); }
                    Drive(e, f);
                    // Read after Drive, so a frame counts as allocating because of its tick and
                    // not its input.
                    long b = GC.GetAllocatedBytesForCurrentThread();
                    e.Tick();
                    if (f > 60)
                    {
                        long after = GC.GetAllocatedBytesForCurrentThread();
                        if (after > b) allocating++;
                        measured++;
                        // The averages are worked out anew on every frame, so the last values
                        // stand whenever the loop ends. At frame 61 the divisor is 1, at frame 160
                        // it is 100.
                        bpf = (after - b0) / (double)(f - 60); ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / (f - 60);
                    }
                }
            }
            Console.WriteLine(GameApp.Invariant($"{scene}_headless_bytes_per_frame {bpf:F1}"));
            // Most frames make nothing; the rest are the event's own moments (a record, a rank window).
            Console.WriteLine(GameApp.Invariant($"{scene}_headless_frames_allocating {allocating} of {measured}"));
            Console.WriteLine(GameApp.Invariant($"{scene}_headless_tick_ms {ms:F3}"));
        }
    }

    /// <summary>
    /// Windows and macOS are taken to have a display; elsewhere the DISPLAY variable has to be set.
    /// </summary>
    static bool HasDisplay() => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || OperatingSystem.IsWindows() || OperatingSystem.IsMacOS();

    /// <summary>Runs this program again with the arguments and returns its "name value" lines.</summary>
    static List<(string name, string value)> Child(params string[] args)
    {
        // The process path is either the game's own executable or the dotnet host. In the second
        // case the host needs the path of the program's dll as its first argument, ahead of the
        // benchmark's own.
        var exe = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (exe.EndsWith("dotnet", StringComparison.Ordinal) || exe.EndsWith("dotnet.exe", StringComparison.Ordinal))
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "vantics.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // The sound library complains on stderr where there is no device; drained so it never blocks.
        var err = p.StandardError.ReadToEndAsync();
        // Standard output is read to its end before waiting for the exit: a child blocked on a
        // full pipe would never finish, and neither would the wait.
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        _ = err.Result;
        var lines = new List<(string, string)>();
        foreach (var line in output.Split('\n'))
        {
            var t = line.Trim();
            // Splits at the first space, so "x_frames_allocating 3 of 540" becomes that name with
            // the value "3 of 540". Lines without a space are dropped.
            int sp = t.IndexOf(' ');
            if (sp > 0) lines.Add((t[..sp], t[(sp + 1)..]));
        }
        return lines;
    }

    /// <summary>
    /// Reads the first word of the first matching value, so "3 of 540" gives 3. A missing name
    /// gives NaN, which carries through the ratios and shows up in the output instead of stopping
    /// the benchmark.
    /// </summary>
    static double Num(List<(string name, string value)> lines, string name) =>
        lines.Where(l => l.name == name).Select(l => double.Parse(l.value.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture)).DefaultIfEmpty(double.NaN).First();

    static void Window()
    {
        if (!HasDisplay())
        {
            Console.WriteLine("window: no display (run under xvfb-run)");
            return;
        }
        // The process id keeps benchmarks that run side by side out of each other's data, and the
        // finally block removes the folder afterwards.
        var dir = Path.Combine(Path.GetTempPath(), "vantics-bench-" + Environment.ProcessId);
        try
        {
            // Start-up: several fresh processes, each to its first drawn menu frame.
            var starts = new List<double>();
            for (int i = 0; i < 4; i++)
            {
                // Each start gets its own empty data folder, so nothing saved by one start can
                // speed up the next.
                var s = Num(Child("--bench-window", "--frames", "2", "--data-dir", Path.Combine(dir, "start" + i), "--seed", "7"), "first_frame_ms");
                // The first run also fills the disk cache; it is shown, not counted.
                if (i == 0) Console.WriteLine(GameApp.Invariant($"first_frame_ms_cold {s:F0}"));
                else starts.Add(s);
            }
            starts.Sort();
            Console.WriteLine(GameApp.Invariant($"first_frame_ms_runs {string.Join(" ", starts.Select(x => x.ToString("F0", System.Globalization.CultureInfo.InvariantCulture)))}"));
            Console.WriteLine(GameApp.Invariant($"first_frame_ms_max {starts[^1]:F0}"));

            var events = RegisteredEvents();
            // All events run in one process, one after another, so memory kept from earlier events
            // shows in the later figures. WindowRun.Next quits the game after the last one.
            var run = Child("--bench-window", "--frames", "0", "--data-dir", Path.Combine(dir, "run"), "--seed", "7", "--bench-events", string.Join(",", events));
            foreach (var (name, value) in run) Console.WriteLine(name + " " + value);

            double empty = Num(Child("--bench-empty-window"), "empty_window_rss_mb");
            Console.WriteLine(GameApp.Invariant($"empty_window_rss_mb {empty:F1}"));
            // Dividing by the bare window's memory takes out what the runtime and the window cost
            // by themselves: 150 MB against 100 MB prints as 1.50.
            Console.WriteLine(GameApp.Invariant($"rss_ratio_menu {Num(run, "rss_mb") / empty:F2}"));
            Console.WriteLine(GameApp.Invariant($"rss_ratio_all_events {Num(run, "rss_all_events_mb") / empty:F2}"));
            Console.WriteLine(GameApp.Invariant($"rss_ratio_peak {Num(run, "rss_peak_mb") / empty:F2}"));
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }

    /// <summary>The floor: a bare window of the same size in this same runtime.</summary>
    public static int EmptyWindow(GameOptions o)
    {
        long rss = Vantics.Desktop.DesktopHost.EmptyWindowRss(o.Width, o.Height, 600);
        // Window looks this line up by its name in the child's output.
        Console.WriteLine(GameApp.Invariant($"empty_window_rss_mb {rss / 1048576.0:F1}"));
        return 0;
    }

    /// <summary>
    /// Reads the highest resident memory of this process from Linux's status file, where it stands
    /// in kB, hence the 1024. Where the file does not exist, opening it throws an IOException and
    /// the result is 0.
    /// </summary>
    static long ResidentPeak()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line[6..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) * 1024;
        }
        catch (IOException) { }
        return 0;
    }

    /// <summary>
    /// The window side of the benchmark, inside the game's own process: the menu, then each event with
    /// both players, every drawn frame timed. Per scene: min and median frames per second, the fewest
    /// frames in any one second, simulation time per frame and managed bytes per drawn frame.
    /// </summary>
    public sealed class WindowRun : Vantics.Desktop.IFrameProbe
    {
        const int MenuFrames = 600, Settle = 60, MaxFrames = 1 << 17, MaxSegments = 32;
        readonly GameEngine _e;
        readonly string[] _events;
        /// <summary>
        /// _current is -1 while the menu is showing and after that an index into _events and
        /// _frames.
        /// </summary>
        int _current = -1, _eventFrame;
        /// <summary>
        /// The buffers are allocated in full beforehand, so recording a frame allocates nothing and
        /// does not disturb the byte figures.
        /// </summary>
        readonly double[] _end = new double[MaxFrames], _tick = new double[MaxFrames];
        readonly int[] _ticks = new int[MaxFrames];
        int _n;
        Scene _scene;
        int _seg = -1;
        readonly string[] _segName = new string[MaxSegments];
        readonly int[] _segFirst = new int[MaxSegments], _segLast = new int[MaxSegments];
        /// <summary>
        /// The thread's byte counter at the frame where the segment has settled, and at its last
        /// counted frame.
        /// </summary>
        readonly long[] _segBytes0 = new long[MaxSegments], _segBytes1 = new long[MaxSegments];
        readonly bool[] _segClosed = new bool[MaxSegments];
        readonly int[] _segAllocating = new int[MaxSegments];
        long _lastBytes;
        long _rssMenu, _rssEvents, _rssPeak, _heapMenu, _committedMenu;
        readonly List<(string scene, long bytes)> _liveAfter = new();

        readonly int[] _frames;

        public WindowRun(GameEngine e, GameOptions o)
        {
            _e = e;
            _events = o.BenchEvents ?? Array.Empty<string>();
            _frames = _events.Select(x => SecondsOf(x) * 60).ToArray();
        }

        /// <summary>
        /// Moves the run along before a tick: the menu until frame 600, then each event for its
        /// number of frames. Without events it stays on the menu and does not end the run itself.
        /// </summary>
        public void BeforeTick()
        {
            if (_current < 0)
            {
                if (_events.Length > 0 && _e.time.frameCount + 1 >= MenuFrames) Next();
                return;
            }
            // Counted up before Drive, so the first driven frame is number 1, as in
            // HeadlessEvents.
            _eventFrame++;
            if (_eventFrame > _frames[_current]) { Next(); return; }
            Drive(_e, _eventFrame);
        }

        /// <summary>Ends the current scene's figures here, so what the benchmark itself does next is not counted.</summary>
        void Close()
        {
            if (_seg >= 0) _segClosed[_seg] = true;
        }

        /// <summary>
        /// Ends the current scene and loads the next. The order matters: the segment is closed
        /// first and the memory of the process read next, and then the forced collection runs,
        /// which would change those readings and add to the scene's cost.
        /// </summary>
        void Next()
        {
            Close();
            if (_current < 0)
            {
                using (var p = Process.GetCurrentProcess()) _rssMenu = p.WorkingSet64;
                var gc = GC.GetGCMemoryInfo();
                _heapMenu = gc.HeapSizeBytes; _committedMenu = gc.TotalCommittedBytes;
            }
            string ended = _current < 0 ? "menu" : _events[_current];
            _current++;
            _eventFrame = 0;
            if (_current >= _events.Length)
            {
                // Working set and peak are read before the forced collection below, so they show
                // the process as the events left it.
                using (var p = Process.GetCurrentProcess()) _rssEvents = p.WorkingSet64;
                _rssPeak = ResidentPeak();
                _liveAfter.Add((ended, GC.GetTotalMemory(true)));
                _e.Quit();
                return;
            }
            // What stays alive after each scene, once its figures are taken: it must not grow as events follow one another.
            _liveAfter.Add((ended, GC.GetTotalMemory(true)));
            var scene = _events[_current];
            // An event without a registered scene is skipped by calling Next again; _current has
            // already moved on, so this ends at the latest after the last event.
            if (!_e.HasScene(scene)) { Next(); return; }
            // A key the last event left down would stay held through this one.
            _e.input.ReleaseAll();
            TwoPlayers(_e, scene);
            _e.LoadScene(scene);
        }

        /// <summary>
        /// Records one drawn frame, which may hold several ticks or none. A new scene object opens
        /// a new segment, even if its name is the same as before; once the 32 segments are used up,
        /// later scenes are counted in the last one.
        /// </summary>
        public void Frame(double endSeconds, double tickSeconds, int ticks)
        {
            if (_n >= MaxFrames) return;
            if (!ReferenceEquals(_e.scene, _scene) && _seg < MaxSegments - 1)
            {
                _scene = _e.scene;
                _seg++;
                _segName[_seg] = _e.activeSceneName;
                _segFirst[_seg] = _n;
            }
            _end[_n] = endSeconds; _tick[_n] = tickSeconds; _ticks[_n] = ticks;
            int inSeg = _n - _segFirst[_seg];
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            // After Close the frame times are still stored, but the segment's bytes and last frame
            // stay put, so the benchmark's own work between scenes is left out.
            if (!_segClosed[_seg])
            {
                if (inSeg == Settle) _segBytes0[_seg] = bytes;
                else if (inSeg > Settle && bytes > _lastBytes) _segAllocating[_seg]++;
                _segBytes1[_seg] = bytes;
                _segLast[_seg] = _n;
            }
            _lastBytes = bytes;
            _n++;
        }

        public void Report(Vantics.Desktop.HostStats stats)
        {
            Console.WriteLine(GameApp.Invariant($"first_frame_ms {stats.FirstFrameMs:F0}"));
            // A start-up child is asked for two frames, so it prints first_frame_ms and stops
            // here.
            if (_n < 3) return;
            for (int s = 0; s <= _seg; s++)
            {
                // A scene seen earlier gets its segment number added, so game0 coming back as
                // segment 3 is printed as game0_3 and the names stay distinct.
                string label = s == 0 ? "menu" : _segName[s] + (_segName[..s].Contains(_segName[s]) ? "_" + s : "");
                int first = _segFirst[s], last = _segLast[s];
                // The gap between the previous drawn frame and the scene's first one. After Next
                // it holds the forced collection as well as the load.
                if (first > 0) Console.WriteLine(GameApp.Invariant($"{label}_load_frame_ms {(_end[first] - _end[first - 1]) * 1000:F1}"));
                int a = first + Settle;
                if (last - a < 10) continue;
                var dt = new List<double>();
                double tickSum = 0; int tickCount = 0, worst = int.MaxValue, worstAt = a;
                // Starts at a + 1 because each frame time needs the frame before it, which gives
                // last - a intervals, the divisor used below.
                for (int i = a + 1; i <= last; i++) { dt.Add(_end[i] - _end[i - 1]); tickSum += _tick[i]; tickCount += _ticks[i]; }
                // The fewest frames that ended within any one second.
                for (int i = a, j = a; i <= last; i++)
                {
                    // Skipped until a full second has passed since a, as a shorter window would
                    // hold too few frames. Then j moves up to the first frame that ended less than
                    // a second before frame i. With frames ending at 0, 0.25, 0.5, 0.75 and 1 s, i
                    // = 4 gives j = 1 and a count of 4.
                    if (_end[i] - _end[a] < 1) continue;
                    while (_end[j] <= _end[i] - 1) j++;
                    if (i - j + 1 < worst) { worst = i - j + 1; worstAt = j; }
                }
                dt.Sort();
                double span = _end[last] - _end[a];
                Console.WriteLine(GameApp.Invariant($"{label}_window_fps_mean {(last - a) / span:F1}"));
                Console.WriteLine(GameApp.Invariant($"{label}_window_fps_median {1 / dt[dt.Count / 2]:F1}"));
                // The list is sorted by frame time, so its last entry is the slowest frame and
                // gives the lowest rate.
                Console.WriteLine(GameApp.Invariant($"{label}_window_fps_min {1 / dt[^1]:F1}"));
                // Where that second began, from the scene's first drawn frame: a dip at a moment of the event or all along.
                if (worst != int.MaxValue) Console.WriteLine(GameApp.Invariant($"{label}_window_worst_second_frames {worst} at {_end[worstAt] - _end[first]:F1} s"));
                Console.WriteLine(GameApp.Invariant($"{label}_window_tick_ms {(tickCount == 0 ? 0 : tickSum * 1000 / tickCount):F3}"));
                // _segBytes0 was taken at frame a, so bytes and frames cover the same stretch.
                Console.WriteLine(GameApp.Invariant($"{label}_window_bytes_per_frame {(_segBytes1[s] - _segBytes0[s]) / (double)(last - a):F1}"));
                Console.WriteLine(GameApp.Invariant($"{label}_window_frames_allocating {_segAllocating[s]} of {last - a}"));
            }
            // _rssMenu is filled when the run leaves the menu; in a run without events the host's
            // own reading is used.
            Console.WriteLine(GameApp.Invariant($"rss_mb {(_rssMenu > 0 ? _rssMenu : stats.RssAfter600) / 1048576.0:F1}"));
            Console.WriteLine(GameApp.Invariant($"gl_textures_at_end_mb {stats.TextureBytes / 1048576.0:F1} glyph_atlas {stats.GlyphBytes / 1048576.0:F1}"));
            if (_heapMenu > 0) Console.WriteLine(GameApp.Invariant($"menu_managed_heap_mb {_heapMenu / 1048576.0:F1} committed {_committedMenu / 1048576.0:F1}"));
            if (_liveAfter.Count > 0)
                Console.WriteLine("live_heap_mb_after " + string.Join(" ", _liveAfter.Select(l => GameApp.Invariant($"{l.scene} {l.bytes / 1048576.0:F2}"))));
            // Set once the last event has ended. If the run stops sooner these lines are absent,
            // and Window's ratios for them come out as NaN.
            if (_rssEvents > 0)
            {
                Console.WriteLine(GameApp.Invariant($"rss_all_events_mb {_rssEvents / 1048576.0:F1}"));
                Console.WriteLine(GameApp.Invariant($"rss_peak_mb {_rssPeak / 1048576.0:F1}"));
            }
        }
    }
}
