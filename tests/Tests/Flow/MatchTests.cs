/*
 * Plays whole matches from the menu to the results screen through the engine, with a fixed seed
 * and input fed in as key, pointer and button events. MatchGame owns the engine and its fake
 * services, and its helpers run frames until a phase is reached. Each helper counts on the scene
 * the one before it left: menu clicks, country selection, then an event played and left, for each
 * slot. Progress passes between scenes in settings keys, so the tests check those after each step
 * as well as the texts on screen.
 */
using Vantics.Engine;
using Vantics.Engine.Settings;
using Vantics.Game;
using Vantics.Game.Ranking;
using Vantics.Tests.Game;
using Vantics.Tests.Services;

namespace Vantics.Tests.Flow;

/// <summary>A whole match headless: menu, entry, the playlist's events, results; fixed seed, scripted input.</summary>
public sealed class MatchGame : IDisposable
{
    public readonly GameEngine E;
    public readonly FakeTree Tree = FakeTree.Seeded();
    public readonly FakeAds Ads = new();
    public readonly FakePlatform Platform = new();

    public MatchGame(int seed = 7)
    {
        // Settings live in memory and the seed is fixed, so a run repeats and leaves nothing
        // behind. The services and the language are set before the main scene loads, and the
        // closing tick gives that scene its first frame.
        E = GameApp.CreateEngine(new GameOptions { Strict = true, Seed = seed, MemoryOnly = true }, new MemorySettingsStore(), Platform, quiet: true);
        E.AddService(new RankingService(Tree));
        E.AddService<IRewardedAds>(Ads);
        E.settings.SetString("lang", "English");
        E.settings.SetString("resetrankingdate", "20270101");
        E.LoadScene("main");
        Tick();
    }

    public string Scene => E.activeSceneName;
    public string S(string k) => E.settings.GetString(k);
    public int I(string k) => E.settings.GetInt(k);
    /// <summary>
    /// The playlist has five slots, and these arrays cover all of them, so an assertion also sees
    /// what unused slots hold.
    /// </summary>
    public string[] Games => Enumerable.Range(0, 5).Select(i => S("game" + i)).ToArray();
    public string[] Records => Enumerable.Range(0, 5).Select(i => S("record" + i)).ToArray();
    public int[] Winners => Enumerable.Range(0, 5).Select(i => I("winner" + i)).ToArray();

    /// <summary>
    /// The tree is released before the engine's frame on every tick, so tests should advance
    /// through here and not call E.Tick directly.
    /// </summary>
    public void Tick() { Tree.Release(); E.Tick(); }
    public void Ticks(int n) { for (int i = 0; i < n; i++) Tick(); }

    /// <summary>
    /// The press has to happen inside a frame, so it is hooked to FrameStarted and unhooks itself
    /// before pressing, which keeps it to one press. The result is checked after the tick, so the
    /// scene in the message is the one current by then.
    /// </summary>
    public void Click(string name)
    {
        bool ok = false;
        void Once() { E.FrameStarted -= Once; ok = E.ui.PressNamed(name); }
        E.FrameStarted += Once;
        Tick();
        Assert.True(ok, "no active button named " + name + " in " + Scene);
    }

    /// <summary>
    /// Takes hold + 1 frames in all: the key stays down for hold frames, and one more handles the
    /// release, so the next Key call is a new press.
    /// </summary>
    public void Key(Key k, int hold = 1)
    {
        E.input.Enqueue(new InputEvent(InputEventKind.KeyDown, k));
        Ticks(hold);
        E.input.Enqueue(new InputEvent(InputEventKind.KeyUp, k));
        Tick();
    }

    /// <summary>
    /// Looked up again on each read, because scenes change during a match; it is null outside the
    /// 100m scene.
    /// </summary>
    c_game0 Race => E.Find("point_cam")?.GetComponent<c_game0>();

    /// <summary>Skips the intro, then each human taps every given number of frames until the race ends.</summary>
    public void PlayRace(params int[] tapEvery)
    {
        Assert.Equal("game0", Scene);
        // Loops here have a frame limit, so a phase that never comes ends in a failed assertion
        // instead of a hang.
        for (int i = 0; i < 2000 && Race.phase != "start"; i++) Tick();
        E.input.Enqueue(new InputEvent(InputEventKind.PointerDown, Id: 0, Pos: new(640, 700)));
        Tick();
        E.input.Enqueue(new InputEvent(InputEventKind.PointerUp, Id: 0, Pos: new(640, 700)));
        for (int i = 0; i < 2000 && Race.phase != "run"; i++) Tick();
        // Frame 0 divides by any interval, so all players tap on it; after that PlayRace(4, 40)
        // gives ten taps of player 0 for each one of player 1. An interval of 0 would divide by
        // zero.
        for (int frame = 0; frame < 6000 && Race.phase != "end"; frame++)
        {
            for (int p = 0; p < tapEvery.Length; p++)
                if (frame % tapEvery[p] == 0)
                {
                    // The handler runs in Tick, after the inner loop has ended. Without this copy
                    // it would read p as tapEvery.Length and name a panel that does not exist.
                    int pp = p;
                    void Once() { E.FrameStarted -= Once; E.ui.PressNamed($"g_{pp}/g_buttons/bu_dash0", true, false); }
                    E.FrameStarted += Once;
                }
            Tick();
        }
        Assert.Equal("end", Race.phase);
    }

    /// <summary>After a race each player holds their half key through the rank windows, then presses READY.</summary>
    public void LeaveRace(int players)
    {
        // Player 0 uses S and player 1 Down, so at most two players fit. The type is written in
        // full because inside this class the plain name Key means the method above.
        var half = new[] { Vantics.Engine.Key.S, Vantics.Engine.Key.Down };
        Vantics.Tests.Replay.PhotoFinishSteps.PassPhotoFinish(E, Tick);
        for (int p = 0; p < players; p++) E.input.Enqueue(new InputEvent(InputEventKind.KeyDown, half[p]));
        Ticks(40);
        for (int p = 0; p < players; p++) E.input.Enqueue(new InputEvent(InputEventKind.KeyUp, half[p]));
        // The release needs a frame of its own; otherwise the READY press below would not stand
        // apart from the long hold.
        Tick();
        for (int p = 0; p < players; p++) Key(half[p]);
        Tick();
    }

    c_game5 Diving => E.Find("point_cam")?.GetComponent<c_game5>();

    /// <summary>Diving by keys: three dives of a jump, a dozen spin taps and the entry, stepping through any rank windows with the half key.</summary>
    public void PlayDiving()
    {
        Assert.Equal("game5", Scene);
        for (int i = 0; i < 2000 && Diving.phase != "start"; i++) Tick();
        E.input.Enqueue(new InputEvent(InputEventKind.PointerDown, Id: 0, Pos: new(640, 700)));
        Tick();
        E.input.Enqueue(new InputEvent(InputEventKind.PointerUp, Id: 0, Pos: new(640, 700)));
        for (int dive = 0; dive < 3; dive++)
        {
            for (int i = 0; i < 200 && Diving.phase != "run"; i++) Tick();
            // The first tap is the jump and the other twelve are spin taps. Each Key call takes
            // two frames, so the series lasts 26.
            for (int tap = 0; tap < 13; tap++) Key(Vantics.Engine.Key.A);
            Key(Vantics.Engine.Key.W);
            for (int i = 0; i < 600 && Diving.phase == "run"; i++) Tick();
            // S is held for as long as the tape phase lasts, then released, so it is up again when
            // the next dive starts.
            E.input.Enqueue(new InputEvent(InputEventKind.KeyDown, Vantics.Engine.Key.S));
            for (int i = 0; i < 200 && Diving.phase == "tape"; i++) Tick();
            E.input.Enqueue(new InputEvent(InputEventKind.KeyUp, Vantics.Engine.Key.S));
            // After the third dive the phase goes to end, not next, so this loop falls through and
            // the check below holds.
            for (int i = 0; i < 200 && Diving.phase == "next"; i++) Tick();
        }
        Assert.Equal("end", Diving.phase);
    }

    public void Dispose()
    {
        E.Dispose();
        // The log is checked after the engine is disposed, so messages from the shutdown count as
        // well.
        Vantics.Tests.Game.LogCheck.AssertClean(E);
    }
}

public class MatchTests
{
    /// <summary>The figures under player 0's outcome at the end of an event.</summary>
    static (string label, string value)[] Figures(GameEngine e) => Enumerable.Range(0, c_event_player.FigureLines).Select(k => (
        e.Find("g_0/g_outcome/g_figures/" + Names.FigureLabel(k)).GetComponent<Text>().text,
        e.Find("g_0/g_outcome/g_figures/" + Names.FigureValue(k)).GetComponent<Text>().text)).ToArray();

    /// <summary>Player 0's best figures of the match on the results screen, cell by cell.</summary>
    static IEnumerable<(string label, string value)> Best(GameEngine e)
    {
        // Yields cells row by row, leaving out labels that are not found. Being an iterator, it
        // looks them up only when the assertion walks through it.
        for (int r = 0; r < Vantics.Game.Scenes.ResultScene.BestRows; r++)
            for (int c = 0; c < 2; c++)
            {
                var label = e.Find("g_0/g_best/" + Vantics.Game.Scenes.ResultScene.BestLabel(r, c));
                if (label != null) yield return (label.GetComponent<Text>().text, e.Find("g_0/g_best/" + Vantics.Game.Scenes.ResultScene.BestValue(r, c)).GetComponent<Text>().text);
            }
    }

    [Fact]
    public void One_player_plays_a_playlist_of_three_with_a_gap_through_to_the_results()
    {
        using var m = new MatchGame();
        Assert.Equal("5", m.E.Find("g_heart/te_heart").GetComponent<Text>().text);
        // The four events fill slots 0 to 3; the click on slot 1 then takes the hurdles out, which
        // leaves the gap checked below.
        foreach (var ev in new[] { "im_game0", "im_game1", "im_game5", "im_game6" }) m.Click(ev);
        m.Click("im_slot1");
        m.Click("bu_start");
        m.Tick();
        Assert.Equal("select_country", m.Scene);
        Assert.Equal(new[] { "game0", "", "game5", "game6", "" }, m.Games);
        Assert.Equal(new[] { -1, -1, -1, -1, -1 }, m.Winners);

        m.Click("select_ctry_p0/im_ctry2");
        m.Click("select_ctry_p0/bu_ready");
        Assert.Equal("game0", m.Scene);
        // The match costs one heart, 5 to 4, taken when it starts. The same value is checked again
        // on the results screen, after three events.
        Assert.Equal(4, m.I("heart"));
        Assert.Equal(1, m.I("player"));
        Assert.Equal(2, m.I("country0"));
        Assert.Equal(-1, m.I("country1"));
        // Starting closes the gap: game5 and game6 move up one slot, so current_event can count 0,
        // 1, 2 without skipping.
        Assert.Equal(new[] { "game0", "game5", "game6", "", "" }, m.Games);
        Assert.Equal(0, m.I("current_event"));
        Assert.Equal(new[] { "", "", "", "", "" }, m.Records);

        m.PlayRace(4);
        Assert.Equal(0, m.I("winner0"));
        // Read now because the panel goes with its scene; the values are compared with the results
        // screen at the end.
        var raceFigures = Figures(m.E);
        var record = m.S("record0");
        // The pattern allows only a decimal point, so a record written with a comma would fail.
        Assert.Matches(@"^\d+\.\d+$", record);
        m.LeaveRace(1);

        // Diving: three dives by keys, the best total is the record; then READY.
        Assert.Equal("game5", m.Scene);
        Assert.Equal(1, m.I("current_event"));
        Assert.Null(m.E.Find("g_1"));
        m.PlayDiving();
        var divingFigures = Figures(m.E);
        var diving = m.S("record1");
        Assert.True(float.Parse(diving, System.Globalization.CultureInfo.InvariantCulture) > 0, diving);
        Assert.Equal("READY", m.E.Find("g_0/g_next/bu_next").GetComponentInChildren<Text>().text);
        m.Key(Key.S);

        Assert.Equal("game6", m.Scene);
        Assert.Equal(2, m.I("current_event"));
        // Clay shooting: the intro skipped, a few shots both ways, the fifty saucers, the end, the rank windows, READY.
        var clay = m.E.Find("point_cam").GetComponent<c_game6>();
        for (int i = 0; i < 2000 && clay.phase != "start"; i++) m.Tick();
        m.E.input.Enqueue(new InputEvent(InputEventKind.PointerDown, Id: 0, Pos: new(640, 700)));
        m.Tick();
        m.E.input.Enqueue(new InputEvent(InputEventKind.PointerUp, Id: 0, Pos: new(640, 700)));
        for (int f = 0; f < 6000 && clay.phase != "tape"; f++)
        {
            // A key goes down every 97 frames. As 97 is odd, the multiples alternate between even
            // and odd: frame 0 presses A, 97 presses D, 194 A again.
            if (f % 97 == 0) m.E.input.Enqueue(new InputEvent(InputEventKind.KeyDown, f % 2 == 0 ? Key.A : Key.D));
            m.Tick();
            // Both releases are queued each frame, whichever key was pressed, so no key stays down
            // beyond one frame.
            m.E.input.Enqueue(new InputEvent(InputEventKind.KeyUp, Key.A));
            m.E.input.Enqueue(new InputEvent(InputEventKind.KeyUp, Key.D));
        }
        Assert.Equal("tape", clay.phase);
        var clayFigures = Figures(m.E);
        var clayRecord = m.S("record2");
        Assert.Equal(clay.in_scores[0].ToString(System.Globalization.CultureInfo.InvariantCulture), clayRecord);
        m.LeaveRace(1);
        Assert.Equal("result", m.Scene);
        // Leaving the last event does not move the counter past it: it stays at 2, the index of
        // the third event.
        Assert.Equal(2, m.I("current_event"));
        Assert.Equal(new[] { 0, 0, 0, -1, -1 }, m.Winners);
        Assert.Equal(new[] { record, diving, clayRecord, "", "" }, m.Records);
        Assert.Equal(4, m.I("heart"));

        // Three rows need 21 × 3 + 1 = 64 frames until the outcome, so 80 frames are enough for
        // them to be fully shown.
        m.Ticks(80);
        var rows = Enumerable.Range(0, 3).Select(i => m.E.Find("g_0/te_result" + i)?.GetComponent<Text>()?.text).ToArray();
        Assert.Equal(new[] { "100m Running : " + record, "Diving : " + diving, "Clay Shooting : " + clayRecord }, rows);
        // Under the panel the match's bests: each event's own figures, as its end panel told them (the dives were alike).
        Assert.Equal(raceFigures.Concat(divingFigures).Concat(clayFigures), Best(m.E));
        Assert.Equal(("Reaction", "Tap rate"), (raceFigures[0].label, raceFigures[1].label));

        // Back on the menu the playlist starts empty again.
        m.Key(Key.Enter);
        Assert.Equal("main", m.Scene);
        Assert.Equal(new[] { "", "", "", "", "" }, m.Games);
        Assert.Equal("4", m.E.Find("g_heart/te_heart").GetComponent<Text>().text);
    }

    [Fact]
    public void Two_players_play_the_100m_twice_and_each_wins_once()
    {
        using var m = new MatchGame(seed: 11);
        // The same event may be picked twice; each click fills the next free slot.
        m.Click("im_game0");
        m.Click("im_game0");
        m.Click("bu_start");
        m.Tick();
        m.Key(Key.J);
        m.Key(Key.D);
        m.Key(Key.Left);
        m.Key(Key.S);
        // Player 0's S alone must not start the match; the scene changes only with player 1's
        // Down.
        Assert.Equal("select_country", m.Scene);
        m.Key(Key.Down);
        Assert.Equal("game0", m.Scene);
        Assert.Equal(2, m.I("player"));
        Assert.Equal(0, m.I("country0"));
        Assert.Equal(5, m.I("country1"));
        Assert.Equal(new[] { "game0", "game0", "", "", "" }, m.Games);
        Assert.Equal(4, m.I("heart"));

        // Winners are stored as player numbers. The tapping rates are swapped for the second race,
        // so each player wins one and the result cannot come from a fixed side.
        m.PlayRace(4, 40);
        Assert.Equal(0, m.I("winner0"));
        m.LeaveRace(2);
        Assert.Equal("game0", m.Scene);
        Assert.Equal(1, m.I("current_event"));

        m.PlayRace(40, 4);
        Assert.Equal(1, m.I("winner1"));
        m.LeaveRace(2);
        Assert.Equal("result", m.Scene);
        Assert.Equal(1, m.I("current_event"));
        // Two players leave the records empty.
        Assert.Equal(new[] { "", "", "", "", "" }, m.Records);
        Assert.Equal(new[] { 0, 1, -1, -1, -1 }, m.Winners);

        m.Ticks(60);
        for (int p = 0; p < 2; p++)
        {
            // Both panels carry the same texts, which name the winner of each race and not the
            // owner of the panel.
            Assert.Equal("100m Running : 0Player", m.E.Find($"g_{p}/te_result0").GetComponent<Text>().text);
            Assert.Equal("100m Running : 1Player", m.E.Find($"g_{p}/te_result1").GetComponent<Text>().text);
        }
    }
}
