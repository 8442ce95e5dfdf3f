using System.Diagnostics;
using Vantics.Engine;

namespace Vantics.Game;

/// <summary>Diving's speed and memory figures, two players diving in turn headless; the window figures come with the other events'.</summary>
public static class DivingBench
{
    public static void Run()
    {
        Console.WriteLine("# diving, two players in turn: jump, a spin tap every 4th frame, the entry, judges and windows");
        Headless();
    }

    /// <summary>
    /// Simulated frames per second over whole dives, and managed bytes per frame in the air (after the
    /// jump, above the water: the steady stretch of taps and spin) and over the whole dive, which makes
    /// the carrier and the splash, the judges' score texts and the rank windows once each.
    /// </summary>
    static void Headless()
    {
        using var e = GameApp.CreateEngine(new GameOptions { Seed = 7, MemoryOnly = true }, quiet: true);
        e.settings.SetInt(StoredKeys.player, 2);
        e.settings.SetInt(StoredKeys.country(0), 2);
        e.settings.SetInt(StoredKeys.country(1), 5);
        e.LoadScene("game5");
        var c = e.Find(Names.PointCam).GetComponent<c_game5>();
        for (int i = 0; i < 2000 && c.phase != Phases.Event.Start; i++) e.Tick();
        e.input.Enqueue(new InputEvent(InputEventKind.PointerDown, Id: 0, Pos: new(640, 700)));
        e.Tick();
        e.input.Enqueue(new InputEvent(InputEventKind.PointerUp, Id: 0, Pos: new(640, 700)));
        e.Tick();
        long airBytes = 0, allBytes = 0; int airFrames = 0, allFrames = 0;
        double seconds = 0;
        for (int dive = 0; dive < 6 && c.phase == Phases.Event.Run; dive++)
        {
            int p = c.Turn;
            var panel = e.Find("g_" + p).GetComponent<c_game5_player>();
            var m = c.Man(p);
            bool measured = dive >= 2;
            var sw = Stopwatch.StartNew();
            long start = GC.GetAllocatedBytesForCurrentThread();
            int f = 0;
            panel.f_press_dash();
            while ((m.phase == Phases.Man.Run || m.phase == Phases.Man.DivingEnd) && f < 1000)
            {
                if (f % 4 == 0) panel.f_press_dash();
                if (f == 60) panel.f_press_act();
                // The steady stretch: spinning in the air, after the jump's carrier and before the splash.
                bool air = measured && f > 2 && m.g_jumper != null && m.g_jumper.transform.position.Y > 0.5f;
                long t0 = GC.GetAllocatedBytesForCurrentThread();
                e.Tick();
                if (air) { airBytes += GC.GetAllocatedBytesForCurrentThread() - t0; airFrames++; }
                f++;
            }
            var half = p == 0 ? Key.S : Key.Down;
            int attempt = c.Attempt(p);
            // Through the judges, the windows and the hand-on to the next dive (or the end).
            for (int i = 0; i < 1500 && c.phase != Phases.Event.End && !(c.phase == Phases.Event.Run && c.Man(c.Turn).phase == Phases.Man.Ready && (c.Turn != p || c.Attempt(p) != attempt)); i++)
            {
                bool check = panel.phase.StartsWith("check_rank", StringComparison.Ordinal);
                if (check) e.input.Enqueue(new InputEvent(InputEventKind.KeyDown, half));
                e.Tick();
                if (check) e.input.Enqueue(new InputEvent(InputEventKind.KeyUp, half));
                f++;
            }
            sw.Stop();
            if (measured) { allBytes += GC.GetAllocatedBytesForCurrentThread() - start; allFrames += f; seconds += sw.Elapsed.TotalSeconds; }
        }
        Console.WriteLine(GameApp.Invariant($"diving_frames_measured {allFrames}"));
        Console.WriteLine(GameApp.Invariant($"diving_sim_fps {(seconds > 0 ? allFrames / seconds : 0):F0}"));
        Console.WriteLine(GameApp.Invariant($"diving_air_bytes_per_frame {(airFrames == 0 ? 0 : airBytes / (double)airFrames):F1} over {airFrames} frames"));
        Console.WriteLine(GameApp.Invariant($"diving_whole_dive_bytes_per_frame {(allFrames == 0 ? 0 : allBytes / (double)allFrames):F1}"));
    }
}
