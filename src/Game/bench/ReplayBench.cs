using System.Diagnostics;
using Vantics.Engine;
using Vantics.Game.Replay;
using Vantics.Game.Scenes;

namespace Vantics.Game;

/// <summary>Recording's figures for the bench: the size of a recording per event, and what recording costs a frame.</summary>
public static class ReplayBench
{
    /// <summary>Every event, by the name its figures carry (the event's key where it has no shorter one) and the players it is played with.</summary>
    static readonly (string scene, string label, int players)[] Events = EventCatalogue.All.Select(ev => ev.key switch
    {
        "100m" => (ev.scene, "race", 2),
        "hurdle" => (ev.scene, "hurdles", 2),
        "javelinthrow" => (ev.scene, "javelin", 1),
        "freestyle100m" => (ev.scene, "swim", 2),
        "clayshooting" => (ev.scene, "clay", 2),
        _ => (ev.scene, ev.key, 1),
    }).ToArray();

    public static void Run()
    {
        Console.WriteLine("# recordings: size per event, scripted keys from the intro to the end screen");
        foreach (var (scene, label, players) in Events)
        {
            using var e = Engine(scene, players);
            int frames = Play(e, players, 6000);
            var r = e.Service<ReplayLibrary>().Last;
            if (r == null) { Console.WriteLine("recording_" + label + "_bytes: nothing recorded"); continue; }
            int bytes = r.ToBytes().Length;
            Console.WriteLine(GameApp.Invariant($"recording_{label}_bytes {bytes} ({players}p, {r.Frames} frames, {r.Inputs.Count} inputs, {r.Answers.Count} answers, {r.Keys.Count} keys, {bytes / Math.Max(1.0, r.Frames / 60.0):F0} B/s)"));
            _ = frames;
        }
        Console.WriteLine("# recording's cost per frame: 100m, two players tapping by key, recording on / off");
        // The first pair warms the code up.
        (double us, double bpf) on = default, off = default;
        for (int run = 0; run < 2; run++) { on = Cost(true); off = Cost(false); }
        Console.WriteLine(GameApp.Invariant($"recording_on_us_per_frame {on.us:F1}"));
        Console.WriteLine(GameApp.Invariant($"recording_off_us_per_frame {off.us:F1}"));
        Console.WriteLine(GameApp.Invariant($"recording_on_bytes_per_frame {on.bpf:F1}"));
        Console.WriteLine(GameApp.Invariant($"recording_off_bytes_per_frame {off.bpf:F1}"));
        Verification();
    }

    /// <summary>
    /// The golden cases' recordings: their size as stored and deflated (as a tree would keep them), and the
    /// time to verify each of their world rows on this thread, the best of five.
    /// </summary>
    static void Verification()
    {
        Console.WriteLine("# verification: the golden cases, bytes raw / deflated / as the tree stores them (deflated, base64, a JSON string), and the time to verify a row (best of 5, one thread)");
        double list = 0;
        int listed = 0;
        foreach (var c in GoldenCorpus.Cases)
        {
            var r = GoldenCorpus.Record(c);
            var bytes = r.ToBytes();
            var outcome = ReplayOutcome.Of(r);
            if (outcome.World.Count == 0) { Console.WriteLine("verify_" + c.Name + ": no world entry"); continue; }
            var entry = outcome.World[^1];
            var claim = WorldClaim.Of(EventCatalogue.ByScene(r.Scene).key, entry.Text);
            double best = double.MaxValue;
            Verification v = default;
            for (int k = 0; k < 5; k++)
            {
                var sw = Stopwatch.StartNew();
                v = Replay.Verifier.Verify(bytes, claim);
                best = Math.Min(best, sw.Elapsed.TotalMilliseconds);
            }
            // A list of ten: one row of every one-player case, then the two-player races.
            if (listed < 10 && (c.Players == 1 || EventCatalogue.ByScene(c.Scene).race)) { list += best; listed++; }
            Console.WriteLine(GameApp.Invariant($"verify_{c.Name}_ms {best:F1} ({v.Verdict}, {v.FramesPlayed} of {r.Frames} frames, {best * 1000 / Math.Max(1, v.FramesPlayed):F1} us/frame) bytes {bytes.Length} deflated {Deflated(bytes)} tree {WorldRecordings.Encode(bytes).Length}"));
        }
        Console.WriteLine(GameApp.Invariant($"verify_list_of_{listed}_ms {list:F0}"));
    }

    static int Deflated(byte[] b)
    {
        using var ms = WorldRecordings.Deflate(b);
        return (int)ms.Length;
    }

    static GameEngine Engine(string scene, int players)
    {
        var e = GameApp.CreateEngine(new GameOptions { Seed = 7, MemoryOnly = true }, quiet: true);
        var s = e.settings;
        s.SetString(StoredKeys.lang, "English");
        s.SetInt(StoredKeys.player, players);
        s.SetInt(StoredKeys.country(0), 1);
        s.SetInt(StoredKeys.country(1), players == 2 ? 4 : -1);
        s.SetString(StoredKeys.nickname(0), "Kim");
        s.SetString(StoredKeys.nickname(1), "Lee");
        s.SetString(StoredKeys.game(0), scene);
        s.SetInt(StoredKeys.current_event, 0);
        e.LoadScene(scene);
        return e;
    }

    static string Phase(GameEngine e) => e.Find(Names.PointCam)?.GetComponent<IEventController>()?.ControllerPhase ?? "";

    static void Key(GameEngine e, Key k, bool down) => e.input.Enqueue(new InputEvent(down ? InputEventKind.KeyDown : InputEventKind.KeyUp, k));

    /// <summary>Skips the intro with a click, then mashes the dash keys, holds the action key now and then and steps the windows; frames played.</summary>
    static int Play(GameEngine e, int players, int max)
    {
        var scene = e.activeSceneName;
        int f = 0;
        for (; f < 2000 && Phase(e) != "start"; f++) e.Tick();
        e.input.Enqueue(new InputEvent(InputEventKind.PointerDown, Id: 0, Pos: new(640, 700)));
        e.Tick();
        e.input.Enqueue(new InputEvent(InputEventKind.PointerUp, Id: 0, Pos: new(640, 700)));
        e.Tick();
        for (; f < 2000 && Phase(e) is not ("run" or "end"); f++) e.Tick();
        var field = e.Find(Names.PointCam)?.GetComponent<c_game2>();
        int actAt = -1000, endAt = -1;
        for (int i = 0; i < max && e.activeSceneName == scene; i++, f++)
        {
            if (field != null)
            {
                var man = field.Man(field.Turn);
                var act = PanelKit.Keys[field.Turn].act;
                if (i - actAt > 150 && man != null && man.phase == Phases.Man.Run && man.transform.position.X > LongJumpField.GoalX - 2f) { Key(e, act, true); actAt = i; }
                if (i - actAt == 12) Key(e, act, false);
            }
            for (int p = 0; p < players; p++)
            {
                var k = PanelKit.Keys[p];
                int j = i + p * 2;
                if (j % 6 == 0) Key(e, k.dash0, true);
                if (j % 6 == 1) Key(e, k.dash0, false);
                if (j % 6 == 3) Key(e, k.dash1, true);
                if (j % 6 == 4) Key(e, k.dash1, false);
                if (field == null && j % 53 == 40) Key(e, k.act, true);
                if (field == null && j % 53 == 49) Key(e, k.act, false);
                if (j % 97 == 90) Key(e, k.half, true);
                if (j % 97 == 92) Key(e, k.half, false);
            }
            e.Tick();
            if (endAt < 0 && Phase(e) == "end") endAt = i;
            // The end screen's windows and a while after them are recorded too, as a player would leave it.
            if (endAt >= 0 && i - endAt > 600) break;
        }
        return f;
    }

    /// <summary>Microseconds and managed bytes per frame over the running stretch of a two-player 100m.</summary>
    static (double us, double bpf) Cost(bool recording)
    {
        using var e = Engine("game0", 2);
        if (!recording) e.recorder.End();
        for (int i = 0; i < 2000 && Phase(e) != "start"; i++) e.Tick();
        e.input.Enqueue(new InputEvent(InputEventKind.PointerDown, Id: 0, Pos: new(640, 700)));
        e.Tick();
        e.input.Enqueue(new InputEvent(InputEventKind.PointerUp, Id: 0, Pos: new(640, 700)));
        for (int i = 0; i < 2000 && Phase(e) != "run"; i++) e.Tick();
        // Warm the run (clips, markers) before measuring.
        int frame = 0;
        void Taps()
        {
            for (int p = 0; p < 2; p++)
            {
                var k = PanelKit.Keys[p];
                if (frame % 4 == 0) Key(e, k.dash0, true);
                if (frame % 4 == 2) Key(e, k.dash0, false);
            }
            frame++;
        }
        for (int i = 0; i < 60; i++) { Taps(); e.Tick(); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        int n = 0;
        for (; n < 400 && Phase(e) == "run"; n++) { Taps(); e.Tick(); }
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (sw.Elapsed.TotalMilliseconds * 1000 / Math.Max(1, n), bytes / (double)Math.Max(1, n));
    }
}
