/*
 * Checks the ghost of a 100m race: the entry screen's option that turns it on or off, and the
 * runner that repeats a recorded best attempt beside a live race. Best plays and records a run,
 * s_best shares it between the tests, and Race hands it to a new engine through GhostChoice.
 * Another test writes the same recording to disk and has the game find it there. In both ways the
 * ghost's source must be in place before the first tick, after which the controller's Ghost is
 * read.
 */
using System.Numerics;
using Vantics.Engine;
using Vantics.Engine.Replay;
using Vantics.Engine.Settings;
using Vantics.Game;
using Vantics.Game.Replay;
using Vantics.Tests.Game;
using Vantics.Tests.Race;
using Vantics.Tests.Services;

namespace Vantics.Tests.Replay;

public class ReplayUiGhostTests
{
    /// <summary>
    /// The stored number means off, so it is the inverse of the toggle: a missing key and 0 both
    /// show it on, 1 shows it off.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, false)]
    [InlineData(0, true)]
    public void The_entry_screen_shows_the_stored_ghost_option_and_its_key_turns_it_over(int? stored, bool shownOn)
    {
        using var g = new TestGame("select_country", before: s => { s.SetString("lang", "Japanese"); if (stored is int v) s.SetInt(c_ghost_option.StoredKey, v); });
        g.Ticks(2);
        var toggle = g.Get<Toggle>("to_ghost_option");
        Assert.Equal(shownOn, toggle.isOn);
        // Showing it is not a press: a fresh installation still has no key of its own.
        Assert.Equal(stored == null, !g.Store.LoadAll().ContainsKey(c_ghost_option.StoredKey));
        Assert.Equal("ゴーストランナー", g.TextOf("to_ghost_option/te_ghost_option"));
        Assert.Equal("G", toggle.keyLabel);
        g.Key(c_ghost_option.ToggleKey);
        Assert.Equal(!shownOn, toggle.isOn);
        Assert.Equal(!shownOn, c_ghost_option.On(g.E.settings));
        // The key press stores the inverse of the new state. Shown on at first, it is now off and
        // 1 is stored; shown off at first, 0.
        Assert.Equal(shownOn ? 1 : 0, g.E.settings.GetInt(c_ghost_option.StoredKey));
    }
}

public class ReplayUiGhostRunnerTests
{
    /// <summary>A best attempt to race against: a one-player 100m by keys, recorded to its end screen.</summary>
    static Recording Best(int seed)
    {
        using var g = new RaceGame(seed: seed);
        KeyTaps.RaceToEnd(g);
        g.Ticks(60);
        return g.E.Service<ReplayLibrary>().Last;
    }

    /// <summary>
    /// Recording takes a whole race, so the first test to ask runs it and the others get the same
    /// object. None of them may change it.
    /// </summary>
    static readonly Lazy<Recording> s_best = new(() => Best(seed: 5));

    /// <summary>The 100m with a ghost to race, as the entry screen leaves it.</summary>
    static (GameEngine e, FakeTree tree) Race(int players, Recording ghost, Action<StoredSettings> before = null)
    {
        // The caller disposes the engine, and needs the tree because tree.Release() goes before
        // each tick.
        var tree = FakeTree.Seeded();
        var e = RaceGame.EventEngine(tree, new FakePlatform(), "game0", players, seed: 11, dev: false, before);
        e.AddService(new GhostChoice { recording = ghost });
        return (e, tree);
    }

    [Fact]
    public void The_ghost_runs_the_best_attempt_frame_for_frame_from_the_signal_in_the_spare_lane_and_counts_for_nothing()
    {
        var best = s_best.Value;
        // Where the best attempt's athlete was at each of its frames, and when its run began.
        var at = new Dictionary<int, Vector3>();
        // Stays -1 until the replay first shows the phase "run", then keeps that frame for good.
        int bestRun = -1;
        ReplayKit.RunHeadless(best, r =>
        {
            var man = r.Find("g_0")?.GetComponent<c_event_player>()?.g_man;
            if (man != null) at[r.sceneFrame] = man.transform.position;
            if (bestRun < 0 && r.Find("point_cam")?.GetComponent<c_game0>()?.phase == "run") bestRun = r.sceneFrame;
        });
        Assert.True(bestRun > 0);

        var (e, tree) = Race(1, best);
        using var _ = e;
        void Tick() { tree.Release(); e.Tick(); }
        Tick();
        var c = e.Find("point_cam").GetComponent<c_game0>();
        var ghost = c.Ghost;
        Assert.NotNull(ghost);
        Assert.All(ghost.model.GetComponentsInChildrenList<MeshRenderer>(), m => Assert.Equal(GhostRunner.Look.a, m.color.a));
        for (int i = 0; i < 2000 && c.phase != "start"; i++) Tick();
        e.input.Enqueue(new InputEvent(InputEventKind.PointerDown, Id: 0, Pos: new(640, 700)));
        Tick();
        e.input.Enqueue(new InputEvent(InputEventKind.PointerUp, Id: 0, Pos: new(640, 700)));
        // On the line the ghost waits for this race's signal, whenever its own came.
        for (int i = 0; i < 2000 && c.phase != "run"; i++)
        {
            Tick();
            if (c.phase != "run") Assert.True(ghost.model.transform.position.X <= at[bestRun].X + 0.01f);
        }
        int liveRun = e.sceneFrame;
        // The recording ran in player 0's lane and the ghost takes player 1's, so expected
        // positions differ by this much in Z alone.
        float lane = e.Find("point_player1").transform.position.Z - e.Find("point_player0").transform.position.Z;
        // The player stands still; the ghost runs the best attempt to its end.
        for (int n = 0; n < 900; n++)
        {
            // Compared before the tick, so n = 0 checks the very frame the live run began. Past
            // the recording's end the index stays at its last frame: with bestRun 300 and 1000
            // frames, n = 700 and n = 899 both want frame 1000.
            var want = at[Math.Min(bestRun + n, best.Frames)];
            Assert.Equal(new Vector3(want.X, want.Y, want.Z + lane), ghost.model.transform.position);
            Tick();
        }
        Assert.True(ghost.model.transform.position.X > c_race_man.FinishX, "the best attempt reached the line");
        for (int i = 0; i < 3000 && c.phase != "end"; i++) Tick();
        Assert.Equal("end", c.phase);
        // The ghost is no competitor: its lane has no athlete and no record, and its run makes
        // nobody the winner.
        Assert.Null(c.Man(1));
        Assert.Equal(1000, c.fl_records[0]);
        Assert.Equal(1000, c.fl_records[1]);
        Assert.Equal(-1, e.settings.GetInt("winner0"));
        LogCheck.AssertClean(e);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_ghost_comes_from_the_events_file_and_a_damaged_one_is_passed_over_with_a_line(bool damaged)
    {
        using var d = new GhostDir();
        var bytes = s_best.Value.ToBytes();
        // XOR with a number other than zero always changes the byte.
        if (damaged) bytes[bytes.Length / 2] ^= 0x5A;
        Directory.CreateDirectory(Path.GetDirectoryName(d.File("100m"))!);
        File.WriteAllBytes(d.File("100m"), bytes);
        var tree = FakeTree.Seeded();
        // The rows were written with this file (its tie is stored with them).
        var tie = GhostFiles.Tie(0, damaged ? s_best.Value.ToBytes() : bytes, "990-20261223-Kim");
        using var e = RaceGame.EventEngine(tree, new FakePlatform(), "game0", 1, seed: 11, dev: false, s =>
        {
            s.SetString("100m_rank0", "990-20261223-Kim");
            s.SetString(GhostFiles.TieKey("100m"), tie);
        });
        e.Service<ReplayLibrary>().GhostDirectory = Path.Combine(d.Path, "ghosts");
        tree.Release();
        e.Tick();
        var ghost = e.Find("point_cam").GetComponent<c_game0>().Ghost;
        Assert.Equal(!damaged, ghost != null);
        Assert.Equal(damaged, e.log.Lines().Any(l => l == "ghost 100m not used: " + RecordingException.Damaged));
    }

    /// <summary>
    /// Each case breaks one condition only: two players with the option on, then one player with it
    /// off.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(1, 1)]
    public void No_ghost_with_two_players_or_with_the_option_off(int players, int ghostOff)
    {
        var (e, tree) = Race(players, s_best.Value, s => s.SetInt(c_ghost_option.StoredKey, ghostOff));
        using var _ = e;
        tree.Release();
        e.Tick();
        Assert.Null(e.Find("point_cam").GetComponent<c_game0>().Ghost);
        Assert.Null(e.Find("man_ghost"));
    }
}

static class ListExt
{
    /// <summary>
    /// Returns the filled list as a value, so that it can stand inside an assertion.
    /// </summary>
    public static List<T> GetComponentsInChildrenList<T>(this GameObject go) where T : class
    {
        var list = new List<T>();
        go.GetComponentsInChildren(list);
        return list;
    }
}
