/*
 * Plays the two-player clay event headless and prints its simulation speed and managed bytes
 * allocated per frame. Each pass builds its own engine, ticks it into the running phase, samples
 * frames without shots, then times a stretch with both players firing. The two stretches share one
 * game, so the shooting figures start from wherever the quiet loop left it.
 */
using System.Diagnostics;
using Vantics.Engine;

namespace Vantics.Game;

/// <summary>Clay shooting's figures for the bench: simulated speed and garbage with both players shooting; the window figures come with the other events'.</summary>
public static class ClayBench
{
    public static void Run()
    {
        Console.WriteLine("# clay shooting, two players: saucers flying, no shots / both shooting every 6 frames");
        // The first run warms the code; the second is measured.
        (double fps, double bpf, double quiet, int frames, int shots) r = default;
        for (int run = 0; run < 2; run++) r = Headless();
        Console.WriteLine(GameApp.Invariant($"clay_frames_measured {r.frames}"));
        Console.WriteLine(GameApp.Invariant($"clay_sim_fps {r.fps:F0}"));
        Console.WriteLine(GameApp.Invariant($"clay_quiet_bytes_per_frame {r.quiet:F1}"));
        Console.WriteLine(GameApp.Invariant($"clay_shooting_bytes_per_frame {r.bpf:F1} ({r.shots} shots)"));
    }

    static (double fps, double bpf, double quiet, int frames, int shots) Headless()
    {
        using var e = GameApp.CreateEngine(new GameOptions { Seed = 7, MemoryOnly = true }, quiet: true);
        e.settings.SetInt(StoredKeys.player, 2);
        e.settings.SetInt(StoredKeys.country(0), 1);
        e.settings.SetInt(StoredKeys.country(1), 4);
        e.LoadScene("game6");
        var c = e.Find(Names.PointCam).GetComponent<c_game6>();
        // The cap of 2000 ticks keeps the wait from hanging if the start phase never comes.
        for (int i = 0; i < 2000 && c.phase != Phases.Event.Start; i++) e.Tick();
        e.input.Enqueue(new InputEvent(InputEventKind.PointerDown, Id: 0, Pos: new(640, 700)));
        e.Tick();
        e.input.Enqueue(new InputEvent(InputEventKind.PointerUp, Id: 0, Pos: new(640, 700)));
        for (int i = 0; i < 300; i++) e.Tick();
        var panels = new[] { e.Find(Names.Panel0).GetComponent<c_game6_player>(), e.Find(Names.Panel1).GetComponent<c_game6_player>() };

        // Quiet frames: saucers in the air, nobody shooting; the frames that throw a saucer make objects and are left out.
        long quietBytes = 0; int quietFrames = 0;
        for (int i = 0; i < 600 && c.phase == Phases.Event.Run; i++)
        {
            int thrown = c.g_saucers[0].Count;
            long t0 = GC.GetAllocatedBytesForCurrentThread();
            e.Tick();
            // A changed count means a saucer was thrown during this tick, so its bytes and the
            // frame are both dropped.
            if (c.g_saucers[0].Count == thrown) { quietBytes += GC.GetAllocatedBytesForCurrentThread() - t0; quietFrames++; }
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        int frames = 0, shots = 0;
        // The pattern covers both phase names, and the 4000-frame cap applies to either.
        while (c.phase is "run" or "lastsaucer" && frames < 4000)
        {
            // Players press opposite arguments and swap every 6 frames: frame 0 gives 0 and 1,
            // frame 6 gives 1 and 0. The count is of presses, two each time.
            if (frames % 6 == 0) { panels[0].f_press_fire(frames / 6 % 2); panels[1].f_press_fire(1 - frames / 6 % 2); shots += 2; }
            e.Tick();
            frames++;
        }
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // The divisors are guarded, so a stretch with no frames reports 0 bytes per frame.
        return (frames / sw.Elapsed.TotalSeconds, bytes / (double)Math.Max(1, frames), quietFrames == 0 ? 0 : quietBytes / (double)quietFrames, frames, shots);
    }
}
