/*
 * Checks that an event recorded by the live engine replays to the same state, frame by frame or in
 * its stored record. Each test drives a live game to a chosen point, takes the recording from
 * ReplayLibrary.Last and runs it through FrameHash.Replay or ReplayKit.RunHeadless. The live side
 * must be hashed or sampled while it runs, since the engine keeps only its present state. Where a
 * test goes through ToBytes and FromBytes, the file format is checked along with the replay.
 */
using Vantics.Engine;
using Vantics.Engine.Replay;
using Vantics.Engine.Settings;
using Vantics.Game;
using Vantics.Game.Replay;
using Vantics.Tests.Race;

namespace Vantics.Tests.Replay;

public class ReplayTests
{
    /// <summary>A one-player 100m driven by keys, with each frame's hash; the recording is taken after the end screen has settled.</summary>
    static (Recording rec, Dictionary<int, ulong> hashes, RaceGame g) LiveRace(int seed)
    {
        // The game is returned undisposed, because callers still read its settings; they must
        // dispose it themselves.
        var g = new RaceGame(seed: seed);
        var hashes = new Dictionary<int, ulong>();
        // The hash is taken after the tick and filed under the frame number then reached. Frames
        // run inside ToStartSignal do not pass through here and so have no hash.
        void Tick() { g.Tick(); hashes[g.E.sceneFrame] = FrameHash.Of(g.E); }
        g.ToStartSignal();
        for (int i = 0; i < 1000 && g.C.phase != "run"; i++) Tick();
        // The key goes down at i = 0, 4, 8 and up at i = 2, 6, 10, so each tap lasts two frames
        // with two frames between taps. The bound ends a race that gets stuck, and the assertion
        // after the loop then reports it.
        for (int i = 0; i < 3000 && g.C.phase != "end"; i++)
        {
            if (i % 4 == 0) KeyTaps.Down(g.E, Key.A);
            if (i % 4 == 2) KeyTaps.Up(g.E, Key.A);
            Tick();
        }
        Assert.Equal("end", g.C.phase);
        for (int i = 0; i < 300; i++) Tick();
        return (g.E.Service<ReplayLibrary>().Last, hashes, g);
    }

    [Fact]
    public void A_recorded_race_survives_the_file_and_replays_frame_for_frame()
    {
        var (live, hashes, g) = LiveRace(seed: 5);
        using (g)
        {
            var rec = Recording.FromBytes(live.ToBytes());
            Assert.Equal("game0", rec.Scene);
            Assert.Equal(live.Inputs, rec.Inputs);
            var (replayed, result) = FrameHash.Replay(rec);
            Assert.Equal(rec.Frames, result.Frames);
            Assert.Equal(rec.Frames, replayed.Count);
            // The settling loop alone accounts for 300 ticks, so more than 300 hashes means that
            // frames of the race itself are among them.
            Assert.True(hashes.Count > 300);
            // Rules out the case where the live and replayed records agree only because both are
            // empty.
            Assert.NotEqual("", g.E.settings.GetString("record0"));
            // Replayed frames from before the start signal have no live hash and are passed over.
            foreach (var (frame, h) in replayed)
                if (hashes.TryGetValue(frame, out var want)) Assert.True(want == h, "frame " + frame + " differs");
            // Single also fails if the replay left record0 unchanged or listed it more than once.
            Assert.Equal(g.E.settings.GetString("record0"), result.Changed.Single(kv => kv.Key == "record0").Value.Str);
        }
    }
}

public class DeterminismTests
{
    [Theory]
    [InlineData("game0", 2, 1500)]
    [InlineData("game2", 1, 2600)]
    [InlineData("game6", 1, 4200)]
    public void A_scripted_event_replays_frame_for_frame_to_the_same_records(string scene, int players, int frames)
    {
        using var g = ScriptedEvent.Of(scene, players, seed: 11);
        g.ClickThroughIntro();
        g.Play(frames, players);
        var live = g.E.Service<ReplayLibrary>().Last;
        var (replayed, result) = FrameHash.Replay(Recording.FromBytes(live.ToBytes()));
        Assert.Equal(live.Frames, replayed.Count);
        // The finish crossing, the first landing, the last saucer.
        Assert.True(live.HighlightFrame >= 100 && live.HighlightFrame < live.Frames, scene + " highlight " + live.HighlightFrame + " of " + live.Frames + ": " + string.Join("|", g.Trace));
        // Counts real comparisons, since the loop skips frames without a live hash and would
        // otherwise pass with nothing compared.
        int compared = 0;
        // Going in frame order makes the first failure the earliest divergence, which is where to
        // look for the cause; later frames usually differ only as a result.
        foreach (var (frame, h) in replayed.OrderBy(kv => kv.Key))
        {
            if (!g.Hashes.TryGetValue(frame, out var want)) continue;
            Assert.True(want == h, scene + ": frame " + frame + " of " + live.Frames + " differs");
            compared++;
        }
        Assert.True(compared > 500, "only " + compared + " frames compared; live " + live.Frames + " replayed " + replayed.Count + " hashed " + g.Hashes.Count + " in " + g.E.activeSceneName + " frame " + g.E.sceneFrame);
        // The loop shows that shared frames agree; this shows that no hashed live frame was absent
        // from the replay.
        Assert.Equal(g.Hashes.Count, compared);
        g.E.settings.Commit();
        // Rebuilds the settings as the replay leaves them: the recorded keys, copied, with the
        // replay's changes laid over them. A key the replay did not touch keeps its recorded
        // value, so it can still be compared with the live one.
        var after = live.Keys.ToDictionary(kv => kv.Key, kv => kv.Value);
        foreach (var kv in result.Changed) after[kv.Key] = kv.Value;
        foreach (var key in new[] { "record0", "record1", "winner0", "game0" })
            Assert.Equal(StoredSettings.Format(g.E.settings.All.GetValueOrDefault(key)), StoredSettings.Format(after.GetValueOrDefault(key)));
        // Equal settings would also result if neither run had produced anything, so a positive
        // record or a winner is required. The message is built even when the check holds, which is
        // why its lookups must tolerate an absent component.
        Assert.True(RankText.Value(g.E.settings.GetString("record0")) > 0 || g.E.settings.GetInt("winner0") >= 0, "no record; phase " + g.E.Find("point_cam")?.GetComponent<Vantics.Game.IEventController>()?.ControllerPhase + " frames " + live.Frames + " " + string.Join(",", (g.E.Find("point_cam")?.GetComponent<c_game2>()?.fl_records[0] ?? new float[0])) + " log " + string.Join("|", g.E.log.Lines().TakeLast(30)));
    }
}

public class LateClockTests
{
    [Fact]
    public void A_race_run_late_in_a_session_replays_to_the_same_thousandth()
    {
        // An hour and a bit into the session the clock's float steps are coarse: a replay that started its
        // clock from 0 would read different race times.
        using var g = new Vantics.Tests.Game.TestGame("game0", seed: 9, before: s =>
        {
            s.SetString("lang", "English"); s.SetInt("player", 1); s.SetInt("country0", 2); s.SetString("nickname0", "Kim");
            s.SetString("game0", "game0"); s.SetInt("current_event", 0);
        }, setup: e => e.time.clock = 4321.2345);
        // At a clock of 4321.2345 neighbouring float values lie 1/2048, or about 0.0005, apart:
        // half of the last digit in a time given to thousandths.
        var e = g.E;
        string Phase() => e.Find("point_cam").GetComponent<c_game0>().phase;
        for (int i = 0; i < 2000 && Phase() != "start"; i++) e.Tick();
        // Press and release are given to separate ticks, so the game sees one frame with the
        // pointer down before it goes up.
        e.input.Enqueue(new InputEvent(InputEventKind.PointerDown, Id: 0, Pos: new(640, 700)));
        e.Tick();
        e.input.Enqueue(new InputEvent(InputEventKind.PointerUp, Id: 0, Pos: new(640, 700)));
        for (int i = 0; i < 2000 && Phase() != "run"; i++) e.Tick();
        for (int i = 0; i < 3000 && Phase() != "end"; i++)
        {
            if (i % 4 == 0) KeyTaps.Down(e, Key.A);
            if (i % 4 == 2) KeyTaps.Up(e, Key.A);
            e.Tick();
        }
        g.Ticks(5);
        var time = e.Find("point_cam").GetComponent<c_game0>().fl_records[0];
        // Excludes both 0 and the 1000 that a lane holds when its athlete has not finished, so the
        // replay is compared on a real time.
        Assert.InRange(time, 3f, 20f);
        var result = ReplayKit.RunHeadless(e.Service<ReplayLibrary>().Last);
        Assert.Equal(g.S("record0"), result.Changed.Single(kv => kv.Key == "record0").Value.Str);
    }
}

public class HeldInputTests
{
    [Fact]
    public void A_touch_and_a_key_held_into_an_event_are_released_there_in_the_replay_too()
    {
        using var g = new Vantics.Tests.Game.TestGame("main", seed: 4, before: s =>
        {
            s.SetString("lang", "English"); s.SetInt("player", 1); s.SetInt("country0", 2); s.SetString("nickname0", "Kim");
            s.SetString("game0", "game0"); s.SetInt("current_event", 0);
        });
        var e = g.E;
        // Pressed on the menu (as on the button that leads on), let go in the event.
        e.input.Enqueue(new InputEvent(InputEventKind.PointerDown, Id: 0, Pos: new(200, 300)));
        e.input.Enqueue(new InputEvent(InputEventKind.KeyDown, Key.D));
        // Both presses are still held when the scene changes. The event's recording therefore has
        // to carry them as its starting state, or the releases below would have nothing to release
        // in the replay.
        e.LoadScene("game0");
        g.Ticks(1);
        Assert.Equal("game0", e.activeSceneName);
        var live = new List<string>();
        // Puts one frame's input into a string: frame, pointer held, pointer released, key held,
        // key released, touch count, position. "1:FalseTrueFalseTrue1<210, 300>" is frame 1 with
        // both released in that frame and the ending touch still counted.
        string Seen(GameEngine x) => x.sceneFrame + ":" + x.input.GetMouseButton(0) + x.input.GetMouseButtonUp(0) + x.input.GetKey(Key.D) + x.input.GetKeyUp(Key.D) + x.input.touchCount + x.input.mousePosition;
        e.input.Enqueue(new InputEvent(InputEventKind.PointerUp, Id: 0, Pos: new(210, 300)));
        e.input.Enqueue(new InputEvent(InputEventKind.KeyUp, Key.D));
        for (int i = 0; i < 5; i++) { g.Ticks(1); live.Add(Seen(e)); }
        var r = Recording.FromBytes(e.Service<ReplayLibrary>().Last.ToBytes());
        // Exactly the pointer and the key pressed on the menu, with nothing lost or doubled by the
        // file.
        Assert.Equal(2, r.Held.Count(h => h.Kind is InputEventKind.PointerDown or InputEventKind.KeyDown));
        var replayed = new List<string>();
        ReplayKit.RunHeadless(r, x => replayed.Add(Seen(x)));
        Assert.Equal(live, replayed.Take(live.Count));
        // Frame 1 sees both let go.
        Assert.Equal("1:FalseTrueFalseTrue1<210, 300>", live[0]);
    }
}

public class ResizeTests
{
    [Fact]
    public void A_window_resized_mid_event_replays_at_the_sizes_it_had_whatever_the_host_says()
    {
        using var g = ScriptedEvent.Of("game6", 1, seed: 3);
        g.ClickThroughIntro();
        g.Play(300, 1);
        // The last frame played at the old size. The new size first counts in the next frame, so
        // the resize is recorded at + 1.
        int at = g.E.sceneFrame;
        g.E.input.SetScreenSize(900, 720);
        g.Play(300, 1);
        var rec = Recording.FromBytes(g.E.Service<ReplayLibrary>().Last.ToBytes());
        Assert.Equal(new RecordedResize(at + 1, 900, 720), Assert.Single(rec.Resizes));
        var sizes = new Dictionary<int, int>();
        var (replayed, _) = FrameHash.Replay(rec);
        // After noting each frame's width, the callback forces 640 by 480 on the replaying engine,
        // as a host window might. If that size were kept, the next frame would read 640 instead of
        // the recorded 1280 or 900. The hashes come from a separate, undisturbed replay.
        ReplayKit.RunHeadless(rec, x => { sizes[x.sceneFrame] = x.input.screenWidth; x.input.SetScreenSize(640, 480); });
        Assert.Equal(1280, sizes[at]);
        Assert.Equal(900, sizes[at + 1]);
        foreach (var (frame, h) in replayed)
            if (g.Hashes.TryGetValue(frame, out var want)) Assert.True(want == h, "frame " + frame + " differs");
    }
}
