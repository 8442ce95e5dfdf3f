/*
 * Follows a ghost, the recording of the attempt behind family row 0, as it is saved, replaced by a
 * faster run, refused when it does not match the stored rows, and removed by the monthly reset.
 * Other tests check that a replay changes nothing outside its own engine, that recordings survive
 * a trip through bytes, and that damaged or foreign ones are refused by the reader and the command
 * line. Races are driven by key taps on RaceGame; StepWindows carries them past the end so the
 * rows are written, and WaitForWrites must return before a ghost file is read.
 */
using System.Text.Json.Nodes;
using Vantics.Engine;
using Vantics.Engine.Replay;
using Vantics.Engine.Settings;
using Vantics.Game;
using Vantics.Game.Ranking;
using Vantics.Game.Replay;
using Vantics.Tests.Game;
using Vantics.Tests.Race;
using Vantics.Tests.Services;

namespace Vantics.Tests.Replay;

/// <summary>
/// A temporary folder of its own for each test, deleted with its contents on Dispose. The ghosts
/// folder inside it is not made here: a test that puts files there by hand before any race creates
/// it first.
/// </summary>
public sealed class GhostDir : IDisposable
{
    public readonly string Path = Directory.CreateTempSubdirectory("vantics-ghosts-").FullName;
    /// <summary>
    /// The field Path hides System.IO.Path in this class, hence the full name. File("100m") gives
    /// ghosts/100m.rec under the folder.
    /// </summary>
    public string File(string eventKey) => System.IO.Path.Combine(Path, "ghosts", eventKey + ".rec");
    /// <summary>
    /// An IOException is swallowed so that a file still held open cannot fail a test whose
    /// assertions passed; what could not be deleted stays on disk.
    /// </summary>
    public void Dispose() { try { Directory.Delete(Path, true); } catch (IOException) { } }
}

public class GhostTests
{
    /// <summary>
    /// A one-player 100m tapped by key every few frames, from the given stored keys, with its ghosts kept
    /// under dir; runs through the end screen and returns the engine's settings.
    /// </summary>
    static Dictionary<string, StoredValue> Race(string dir, int tapEvery, IReadOnlyDictionary<string, StoredValue> from = null, Action<RaceGame> after = null)
    {
        // Only the family rows and the tie that goes with them are carried into the new game. The
        // rest of from is left out, so each race starts from otherwise fresh settings.
        using var g = new RaceGame(seed: 5, before: s => { if (from != null) foreach (var kv in from) if (kv.Key.StartsWith("100m_rank", StringComparison.Ordinal) || kv.Key == GhostFiles.TieKey("100m")) s.SetString(kv.Key, kv.Value.Str); });
        var lib = g.E.Service<ReplayLibrary>();
        lib.GhostDirectory = dir == null ? null : System.IO.Path.Combine(dir, "ghosts");
        // Again, now that the ghosts have a place: the race looks for its ghost as it starts.
        g.E.LoadScene("game0");
        g.Tick();
        g.ToStartSignal();
        g.TickUntil(() => g.C.phase == "run");
        for (int i = 0; i < 3000 && g.C.phase != "end"; i++)
        {
            // The key goes down on every tapEvery-th tick and up on the next, so tapEvery must be
            // at least 2: with 1, i % 1 is never 1 and the key is never released. A smaller number
            // is a faster run; the tests use 2 to beat 4, and 5 to lose to it.
            if (i % tapEvery == 0) KeyTaps.Down(g.E, Key.A);
            if (i % tapEvery == 1) KeyTaps.Up(g.E, Key.A);
            g.Tick();
        }
        StepWindows(g);
        // Callers read the ghost file as soon as this method returns, so the pending write has to
        // be finished first. Ten seconds without that fails the test.
        Assert.True(lib.WaitForWrites(TimeSpan.FromSeconds(10)));
        // Called while the engine is alive, because the caller cannot reach the race state or the
        // log once g is disposed on return.
        after?.Invoke(g);
        g.E.settings.Commit();
        // A copy, since the settings belong to the engine that is about to be disposed.
        return new Dictionary<string, StoredValue>(g.E.settings.All);
    }

    /// <summary>Holds the half key through the family and world windows: the family list, shown once, is written back.</summary>
    internal static void StepWindows(RaceGame g)
    {
        // The photo finish comes before the windows and has to be passed first, or the held key
        // would not reach them. The ticks after the release give the family list time to be
        // written back.
        PhotoFinishSteps.PassPhotoFinish(g.E, g.Tick);
        KeyTaps.Down(g.E, Key.S);
        g.Ticks(25);
        KeyTaps.Up(g.E, Key.S);
        g.Ticks(100);
    }

    /// <summary>
    /// Three races share one folder and hand their rows on through from. Tapping every 4 ticks sets
    /// row 0 and the ghost, every 5 ranks below and must leave both alone, and every 2 takes row 0
    /// and must replace the file.
    /// </summary>
    [Fact]
    public void The_ghost_follows_the_attempt_behind_family_row_0()
    {
        using var d = new GhostDir();
        var first = Race(d.Path, tapEvery: 4);
        var ghost = System.IO.File.ReadAllBytes(d.File("100m"));
        var rec = Recording.FromBytes(ghost);
        Assert.Equal("game0", rec.Scene);
        // Played again, the ghost puts the same entry into row 0.
        Assert.Equal(first["100m_rank0"].Str, ReplayKit.RunHeadless(rec).Changed.Single(kv => kv.Key == "100m_rank0").Value.Str);

        // A slower race that finishes and ranks lower (raced against the ghost): the ghost stays as it was.
        bool raced = false;
        List<string> log = null;
        // A track on the race's ghost shows that the first file was found and accepted. Without
        // that check, an unchanged file would not tell whether it had been raced against at all.
        // The log is kept for the failure message.
        var second = Race(d.Path, tapEvery: 5, from: first, after: g => { raced = g.C.Ghost?.track != null; log = g.E.log.Lines(); });
        Assert.True(raced, string.Join("\n", log.Where(l => l.Contains("ghost"))));
        Assert.Equal(first["100m_rank0"], second["100m_rank0"]);
        Assert.Equal(first[GhostFiles.TieKey("100m")], second[GhostFiles.TieKey("100m")]);
        Assert.NotEqual(first["100m_rank1"], second["100m_rank1"]);
        // The monthly reset fills rows as 0-date-N, so a row that begins with 99 holds a finished
        // run and not such a filler.
        Assert.StartsWith("99", second["100m_rank1"].Str);
        Assert.Equal(ghost, System.IO.File.ReadAllBytes(d.File("100m")));

        // A faster one takes row 0 and the ghost with it.
        var third = Race(d.Path, tapEvery: 2, from: second);
        Assert.NotEqual(second["100m_rank0"], third["100m_rank0"]);
        var replaced = Recording.FromBytes(System.IO.File.ReadAllBytes(d.File("100m")));
        Assert.Equal(third["100m_rank0"].Str, ReplayKit.RunHeadless(replaced).Changed.Single(kv => kv.Key == "100m_rank0").Value.Str);
        // A ghost is written to a .tmp file and then renamed, so one left here would mean a save
        // that never reached its rename.
        Assert.Empty(Directory.GetFiles(System.IO.Path.Combine(d.Path, "ghosts"), "*.tmp"));
    }

    /// <summary>
    /// Player 1 takes row 0 and player 0's slower run still ranks: the ghost is the attempt behind row 0,
    /// player 1's, never the slower one beside it.
    /// </summary>
    [Fact]
    public void In_a_two_player_race_the_ghost_follows_the_player_whose_entry_holds_row_0()
    {
        using var d = new GhostDir();
        using var g = new RaceGame(players: 2, seed: 5);
        var lib = g.E.Service<ReplayLibrary>();
        lib.GhostDirectory = System.IO.Path.Combine(d.Path, "ghosts");
        g.ToStartSignal();
        g.TickUntil(() => g.C.phase == "run");
        for (int i = 0; i < 3000 && g.C.phase != "end"; i++)
        {
            // Player 0 taps A every 5 ticks and player 1 taps Left every 4, so player 1 is faster.
            // The two rhythms overlap freely: on tick 5, A goes down while Left comes up.
            if (i % 5 == 0) KeyTaps.Down(g.E, Key.A);
            if (i % 5 == 1) KeyTaps.Up(g.E, Key.A);
            if (i % 4 == 0) KeyTaps.Down(g.E, Key.Left);
            if (i % 4 == 1) KeyTaps.Up(g.E, Key.Left);
            g.Tick();
        }
        StepWindows(g);
        Assert.True(lib.WaitForWrites(TimeSpan.FromSeconds(10)));
        Assert.EndsWith("-Lee", g.E.settings.GetString("100m_rank0"));
        Assert.EndsWith("-Kim", g.E.settings.GetString("100m_rank1"));

        // The recording holds the whole race with both runners, so the ghost needs the player's
        // index beside it to say whom to follow.
        var (rec, player) = lib.LoadGhost("100m")!.Value;
        Assert.Equal(1, player);
        var at = new Dictionary<int, System.Numerics.Vector3>();
        // The callback notes where player 1's figure stands on each scene frame while the race is
        // replayed. The null checks skip frames on which the object, its component or the figure
        // is not there.
        ReplayKit.RunHeadless(rec, r => { if (r.Find("g_1")?.GetComponent<c_event_player>()?.g_man is { } man) at[r.sceneFrame] = man.transform.position; });
        var track = GhostTrack.Of(rec, player);
        // Positions are looked up by scene frame, the same key as in the dictionary, and count
        // itself is a valid index. The track must agree with an independent replay at that frame.
        Assert.Equal(at[track.count], track.position[track.count]);
        // The photo finish labels the ghost with that player's time, not player 0's.
        Assert.NotEqual(g.C.Records[0], g.C.Records[1]);
        // This tells the players apart only because their records were just shown to differ.
        Assert.Equal(g.C.Records[1], track.record);
    }

    /// <summary>
    /// Killed after the frame that wrote the rows was committed and before the ghost's rename: row 0 and
    /// its tie are the new attempt's, the file is the old one, its temporary file is left. The next start
    /// clears the temporary file, and the old attempt is never raced as the new best.
    /// </summary>
    [Fact]
    public void A_ghost_that_is_not_the_attempt_behind_row_0_is_never_raced_and_a_cut_off_write_is_cleared()
    {
        using var d = new GhostDir();
        var first = Race(d.Path, tapEvery: 4);
        var old = System.IO.File.ReadAllBytes(d.File("100m"));
        var second = Race(d.Path, tapEvery: 2, from: first);
        Assert.NotEqual(first["100m_rank0"], second["100m_rank0"]);
        var fresh = System.IO.File.ReadAllBytes(d.File("100m"));
        // The settings of the second race are kept while its file is swapped for the first one's,
        // which gives the state of a game stopped between the commit and the rename. Half of the
        // new bytes go beside it as the unfinished write.
        System.IO.File.WriteAllBytes(d.File("100m"), old);
        System.IO.File.WriteAllBytes(d.File("100m") + ".tmp", fresh[..(fresh.Length / 2)]);

        using var g = new RaceGame(seed: 5, before: s => { foreach (var kv in second) if (kv.Key.StartsWith("100m_rank", StringComparison.Ordinal) || kv.Key == GhostFiles.TieKey("100m")) s.SetString(kv.Key, kv.Value.Str); });
        var lib = g.E.Service<ReplayLibrary>();
        lib.GhostDirectory = System.IO.Path.Combine(d.Path, "ghosts");
        lib.ClearStaleTemporaries();
        Assert.False(System.IO.File.Exists(d.File("100m") + ".tmp"));
        // The old file is a whole recording that was a good ghost for the first race. It is
        // refused for not matching the stored rows, and the log line checked next pins that
        // reason.
        Assert.Null(lib.LoadGhost("100m"));
        Assert.Contains("ghost 100m not used: it is not the attempt behind family row 0", g.E.log.Lines());
        // The file the rows were written with is taken.
        System.IO.File.WriteAllBytes(d.File("100m"), fresh);
        // The settings are untouched since the refusal; only the file changed. LoadGhost therefore
        // has to look at the file again on each call and not remember an earlier answer.
        Assert.Equal(0, lib.LoadGhost("100m")!.Value.player);
    }

    [Fact]
    public void A_ghost_file_larger_than_any_ghost_is_passed_over_without_reading_it()
    {
        using var d = new GhostDir();
        Race(d.Path, tapEvery: 4);
        // SetLength keeps the good ghost at the front and extends the file to 2^30 bytes, so its
        // beginning gives no reason to refuse it.
        using (var f = System.IO.File.OpenWrite(d.File("100m"))) f.SetLength(1L << 30); // sparse: nothing is written
        using var g = new RaceGame(seed: 5);
        var lib = g.E.Service<ReplayLibrary>();
        lib.GhostDirectory = System.IO.Path.Combine(d.Path, "ghosts");
        Assert.Null(lib.LoadGhost("100m"));
        // The message separates a refusal for the file itself from one for a ghost that does not
        // match the rows, which also returns null.
        Assert.Contains("ghost 100m not used: " + RecordingException.Damaged, g.E.log.Lines());
    }

    [Fact]
    public void A_ghost_that_cannot_be_written_is_logged_and_the_rows_are_kept()
    {
        using var d = new GhostDir();
        // The ghosts' folder is taken by a file.
        System.IO.File.WriteAllText(System.IO.Path.Combine(d.Path, "ghosts"), "x");
        List<string> log = null;
        var s = Race(d.Path, tapEvery: 4, after: g => log = g.E.log.Lines());
        // A failed save is only logged. The race goes on, the row is stored, and WaitForWrites
        // inside Race still reports success.
        Assert.StartsWith("9", s["100m_rank0"].Str);
        Assert.Contains(log, l => l.StartsWith("ghost 100m not saved: ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_monthly_reset_removes_the_ghosts_with_the_family_rows()
    {
        using var d = new GhostDir();
        Directory.CreateDirectory(System.IO.Path.Combine(d.Path, "ghosts"));
        // Three bytes are no recording, so the reset has to remove ghosts without being able to
        // read them. Two events show that it is not limited to the one last played.
        foreach (var ev in new[] { "100m", "clayshooting" }) System.IO.File.WriteAllBytes(d.File(ev), new byte[] { 1, 2, 3 });
        // A file in the same folder that is not a ghost must survive, so the reset may not simply
        // delete the folder.
        var keep = System.IO.Path.Combine(d.Path, "ghosts", "notes.txt");
        System.IO.File.WriteAllText(keep, "mine");
        var tree = FakeTree.Seeded("20261101", "20261223");
        var e = GameApp.CreateEngine(new GameOptions { Strict = true, Seed = 1, MemoryOnly = true }, new MemorySettingsStore(), new FakePlatform { LocalDate = new DateTime(2026, 12, 23) }, quiet: true);
        e.Service<ReplayLibrary>().GhostDirectory = System.IO.Path.Combine(d.Path, "ghosts");
        e.AddService(new RankingService(tree));
        e.settings.SetString("lang", "English");
        e.LoadScene("main");
        // Release lets the fake tree answer what is waiting and the tick lets the game act on it,
        // so each pass carries the exchange one step further.
        for (int i = 0; i < 8; i++) { tree.Release(); e.Tick(); }
        // The filler row dated today proves that the reset ran, so the missing files below are its
        // work.
        Assert.Equal("0-20261223-N", e.settings.GetString("100m_rank0"));
        Assert.False(System.IO.File.Exists(d.File("100m")));
        Assert.False(System.IO.File.Exists(d.File("clayshooting")));
        Assert.True(System.IO.File.Exists(keep));
        // Disposed by hand and not with using, so that the log check also covers anything logged
        // during disposal.
        e.Dispose();
        LogCheck.AssertClean(e);
    }
}

public class ReplayWritesNothingTests
{
    /// <summary>
    /// Sorted by ordinal key, so equal settings give equal text whatever order the dictionary
    /// yields them in.
    /// </summary>
    static string Dump(IReadOnlyDictionary<string, StoredValue> all) => string.Join("\n", all.OrderBy(k => k.Key, StringComparer.Ordinal).Select(kv => kv.Key + "=" + StoredSettings.Format(kv.Value)));

    [Fact]
    public void A_replay_changes_no_stored_key_no_row_no_tree_and_no_ghost()
    {
        using var d = new GhostDir();
        using var g = new RaceGame(seed: 5);
        var lib = g.E.Service<ReplayLibrary>();
        lib.GhostDirectory = System.IO.Path.Combine(d.Path, "ghosts");
        KeyTaps.RaceToEnd(g, hold: 1);
        GhostTests.StepWindows(g);
        // The race's own ghost and settings must be written before the snapshots below, or a late
        // write of the race would be blamed on the replay.
        lib.WaitForWrites(TimeSpan.FromSeconds(10));
        g.E.settings.Commit();
        var rec = lib.Last;

        var settings = Dump(g.E.settings.All);
        var tree = g.Tree.Root.ToJsonString();
        // The count catches a write that puts an equal value back, which comparing the tree's text
        // alone would miss.
        int writes = g.Tree.Writes.Count;
        var ghost = System.IO.File.ReadAllBytes(d.File("100m"));
        var files = Directory.GetFileSystemEntries(d.Path, "*", SearchOption.AllDirectories).OrderBy(f => f).ToArray();

        var result = ReplayKit.RunHeadless(rec);
        // The replay did change its own keys (the family row, the record) …
        Assert.Contains(result.Changed, kv => kv.Key == "100m_rank0");
        Assert.Contains(result.Changed, kv => kv.Key == "record0");
        // … and nothing else anywhere.
        g.E.settings.Commit();
        Assert.Equal(settings, Dump(g.E.settings.All));
        Assert.Equal(tree, g.Tree.Root.ToJsonString());
        Assert.Equal(writes, g.Tree.Writes.Count);
        Assert.Equal(ghost, System.IO.File.ReadAllBytes(d.File("100m")));
        Assert.Equal(files, Directory.GetFileSystemEntries(d.Path, "*", SearchOption.AllDirectories).OrderBy(f => f).ToArray());
    }

    [Fact]
    public void A_replay_engine_keeps_its_writes_to_itself()
    {
        using var g = new RaceGame(seed: 5);
        g.ToStartSignal();
        g.Ticks(200);
        // The race is stopped 200 ticks after the start signal. Last already gives a recording of
        // it from which an engine can be made, before any end screen.
        using var e = ReplayKit.CreateEngine(g.E.Service<ReplayLibrary>().Last);
        Assert.True(ReplayKit.IsReplay(e));
        // Each check closes one way out: ranking goes to a replay database and not the tree, no
        // ghost folder means no ghost file, and a recorder that is off keeps the replay from
        // recording itself.
        Assert.IsType<ReplayDatabase>(e.Service<RankingService>().Inner);
        Assert.Null(e.Service<ReplayLibrary>().GhostDirectory);
        Assert.False(e.recorder.IsRecording);
    }
}

public class RecordingFileTests
{
    /// <summary>
    /// Built anew on each call, so a test may spoil its copy freely. Fields not set here, such as
    /// the screen size and the clock, keep defaults that Read must accept.
    /// </summary>
    static Recording Small() => new()
    {
        Simulation = SimulationVersion.Current,
        GameVersion = "1.2.3",
        Scene = "game0",
        Seed = 7,
        Frames = 3,
        HighlightFrame = 2,
        Keys = { new("nickname0", StoredValue.OfString("김")), new("player", StoredValue.OfInt(1)) },
        Inputs = { new(1, new InputEvent(InputEventKind.KeyDown, Key.A)), new(2, new InputEvent(InputEventKind.PointerDown, Id: 0, Pos: new(1.5f, 2))), new(3, new InputEvent(InputEventKind.Text, Text: "a")),
            // The right button's press and release, each where the pointer was.
            new(3, new InputEvent(InputEventKind.SecondaryDown, Pos: new(5, 6))), new(4, new InputEvent(InputEventKind.SecondaryUp, Pos: new(7, 8))) },
        Answers = { new(2, 0, false, AnswerTap.EncodeRead(new DbRead(DbReadKind.Value, JsonValue.Create("990-20261223-Kim-English")))) },
    };

    [Fact]
    public void A_recording_reads_back_as_it_was_written()
    {
        var r = ReplayLibrary.Read(Small().ToBytes());
        // The expected side is a second Small(), so the entries are compared by value and not by
        // reference.
        Assert.Equal(Small().Inputs, r.Inputs);
        Assert.Equal(Small().Answers, r.Answers);
        Assert.Equal(Small().Keys, r.Keys);
        Assert.Equal((7, 3, 2), (r.Seed, r.Frames, r.HighlightFrame));
        Assert.Equal((SimulationVersion.Current, "1.2.3"), (r.Simulation, r.GameVersion));
        Assert.Equal("990-20261223-Kim-English", AnswerTap.DecodeRead(r.Answers[0].Payload).Text);
    }

    /// <summary>
    /// The names are matched as strings in the test below. One without a branch there would leave
    /// the recording whole, and Assert.Throws would fail. Only the two version cases expect
    /// OtherBuild.
    /// </summary>
    public static TheoryData<string, string> Spoilt => new()
    {
        { "flipped byte", RecordingException.Damaged },
        { "cut short", RecordingException.Damaged },
        { "empty", RecordingException.Damaged },
        { "not a recording", RecordingException.Damaged },
        { "other simulation", RecordingException.OtherBuild },
        { "other format", RecordingException.OtherBuild },
        { "endless", RecordingException.Damaged },
        { "no window", RecordingException.Damaged },
        { "wider than a screen", RecordingException.Damaged },
        { "window of int.MaxValue", RecordingException.Damaged },
        { "resized past a screen", RecordingException.Damaged },
        { "clock not a number", RecordingException.Damaged },
        { "the menu's scene", RecordingException.Damaged },
        { "the results' scene", RecordingException.Damaged },
        { "no such scene", RecordingException.Damaged },
        { "undecodable answer", RecordingException.Damaged },
        { "answer of no kind", RecordingException.Damaged },
        { "larger than any recording", RecordingException.Damaged },
    };

    [Theory]
    [MemberData(nameof(Spoilt))]
    public void A_damaged_or_foreign_recording_is_refused_with_a_clear_message(string how, string message)
    {
        var r = Small();
        if (how == "other simulation") r.Simulation = SimulationVersion.Current + 1;
        // Sealed as the game seals them, so only the claims inside are wrong.
        if (how == "endless") r.Frames = int.MaxValue;
        if (how == "no window") r.ScreenWidth = 0;
        if (how == "wider than a screen") r.ScreenWidth = 100000;
        if (how == "window of int.MaxValue") r.ScreenHeight = int.MaxValue;
        // One past the limit, so the check on resizes must hold exactly at the edge.
        if (how == "resized past a screen") r.Resizes.Add(new(2, 1280, Recording.MaxScreenSide + 1));
        if (how == "clock not a number") r.Clock = double.NaN;
        if (how == "the menu's scene") r.Scene = "main";
        if (how == "the results' scene") r.Scene = "result";
        if (how == "no such scene") r.Scene = "game7";
        if (how == "undecodable answer") r.Answers.Add(new(2, 1, false, "r1\u001f\0\u001f{\"rank\":"));
        if (how == "answer of no kind") r.Answers.Add(new(2, 1, false, "r9\u001f\0\u001f"));
        // Sealed and whole, and still refused: nothing that size is a recording.
        if (how == "larger than any recording") r.Keys.Add(new("pad", StoredValue.OfString(new string('x', Recording.MaxBytes))));
        // Changes made above are inside the bytes when they are sealed. Those below hit finished
        // bytes, so a flipped bit or a missing tail no longer fits the seal.
        var b = r.ToBytes();
        b = how switch
        {
            "flipped byte" => Flip(b, b.Length / 2),
            "cut short" => b[..^5],
            "empty" => Array.Empty<byte>(),
            "not a recording" => "PK\u0003\u0004 a zip file, say"u8.ToArray(),
            "other format" => Reseal(b, 4, 99),
            _ => b,
        };
        var e = Assert.Throws<RecordingException>(() => ReplayLibrary.Read(b));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void A_recording_of_another_release_with_the_same_simulation_plays()
    {
        var r = Small();
        r.GameVersion = "0.9.0+an-old-release";
        var read = ReplayLibrary.Read(r.ToBytes());
        Assert.Equal("0.9.0+an-old-release", read.GameVersion);
        Assert.Equal(SimulationVersion.Current, Recording.PeekSimulation(r.ToBytes()));
        // Damaged bytes give null here and not an exception, so a caller can ask for the version
        // before deciding whether to read the file.
        Assert.Null(Recording.PeekSimulation(Flip(r.ToBytes(), 12)));
    }

    /// <summary>
    /// XOR with 0x40 turns over exactly one bit, so the byte is sure to differ: 0x41 becomes 0x01.
    /// The clone leaves the caller's array as it was.
    /// </summary>
    static byte[] Flip(byte[] b, int at) { var c = (byte[])b.Clone(); c[at] ^= 0x40; return c; }
    /// <summary>
    /// Overwrites one byte in a copy and computes no new seal. The format case still expects
    /// OtherBuild, so Read has to judge the byte at offset 4 before it reports damage.
    /// </summary>
    static byte[] Reseal(byte[] b, int at, byte v) { var c = (byte[])b.Clone(); c[at] = v; return c; }
}

public class ReplayCommandTests
{
    [Fact]
    public void Replay_headless_prints_what_the_recorded_run_changed_and_changes_nothing()
    {
        using var d = new GhostDir();
        Recording rec;
        string row0;
        using (var g = new RaceGame(seed: 5))
        {
            g.ToStartSignal();
            g.TickUntil(() => g.C.phase == "run");
            for (int i = 0; i < 3000 && g.C.phase != "end"; i++)
            {
                if (i % 4 == 0) KeyTaps.Down(g.E, Key.A);
                if (i % 4 == 1) KeyTaps.Up(g.E, Key.A);
                g.Tick();
            }
            // The recording is taken after the windows have been stepped through, so the replay
            // includes the writing of row 0 that is looked for in the output.
            GhostTests.StepWindows(g);
            rec = g.E.Service<ReplayLibrary>().Last;
            row0 = g.E.settings.GetString("100m_rank0");
        }
        var file = System.IO.Path.Combine(d.Path, "race.rec");
        System.IO.File.WriteAllBytes(file, rec.ToBytes());
        var dataDir = System.IO.Path.Combine(d.Path, "data");
        Directory.CreateDirectory(dataDir);
        var o = Program.Parse(new[] { "--replay", file, "--headless", "--data-dir", dataDir });
        var output = new StringWriter();
        Assert.Equal(0, Program.RunReplay(o, output));
        // StringWriter ends lines in the platform's way; making them plain \n lets whole lines be
        // compared on any system.
        var lines = output.ToString().ReplaceLineEndings("\n").Split('\n');
        Assert.Contains(GameApp.Invariant($"replayed game0: {rec.Frames} of {rec.Frames} frames"), lines);
        Assert.Contains(GameApp.Invariant($"recorded by version {ReplayLibrary.ShownVersion(rec)}, simulation {SimulationVersion.Current}"), lines);
        Assert.Contains("setting 100m_rank0 = \"" + row0 + "\"", lines);
        // The command was pointed at this empty folder, so anything the replay stored there would
        // show up.
        Assert.Empty(Directory.GetFileSystemEntries(dataDir));
    }

    /// <summary>Files made to look like recordings: refused before anything plays, with the clear message and exit 2.</summary>
    [Theory]
    [InlineData("main")]
    [InlineData("undecodable answer")]
    [InlineData("a gibibyte")]
    [InlineData("a device that never ends")]
    public void Replay_of_a_crafted_file_is_refused_before_anything_plays(string how)
    {
        using var d = new GhostDir();
        var file = System.IO.Path.Combine(d.Path, "x.rec");
        var r = new Recording { Simulation = SimulationVersion.Current, Scene = how == "main" ? "main" : "game0", Frames = 200 };
        // Answered at frame 50, when the world read starts: it was never decoded before it was due.
        if (how == "undecodable answer") r.Answers.Add(new(50, 0, false, "r1\u001f\0\u001f\"\\ud800"));
        System.IO.File.WriteAllBytes(file, r.ToBytes());
        if (how == "a gibibyte")
            using (var f = System.IO.File.OpenWrite(file)) f.SetLength(1L << 30); // sparse: nothing is written
        if (how == "a device that never ends")
        {
            // Off Linux this case returns early and counts as passed. The device yields bytes
            // without end and has no useful length, so the reader must bound how much it reads and
            // not rely on the file's size.
            if (!OperatingSystem.IsLinux()) return;
            file = "/dev/zero";
        }
        var output = new StringWriter();
        Assert.Equal(2, Program.RunReplay(Program.Parse(new[] { "--replay", file, "--headless" }), output));
        Assert.Equal(file + ": this recording is damaged", output.ToString().Trim());
    }

    [Theory]
    [InlineData("8193x720")]
    [InlineData("100000x100000")]
    public void A_window_larger_than_a_screen_is_refused_on_the_command_line(string size)
    {
        // 8193x720 is over the limit by one and in width alone, so a single side is enough to
        // refuse it.
        var e = Assert.Throws<ArgumentException>(() => Program.Parse(new[] { "--size", size }));
        Assert.Contains("at most 8192x8192", e.Message);
    }

    [Theory]
    [InlineData(true, "this recording is damaged")]
    [InlineData(false, "this recording was made by another build of the game")]
    public void Replay_of_a_damaged_or_foreign_file_says_so_and_exits_2(bool damaged, string message)
    {
        using var d = new GhostDir();
        // The foreign file is correctly sealed and differs only in its older simulation number.
        // The damaged one has the current number and loses its seal when a bit of byte 10 is
        // flipped below.
        var r = new Recording { Simulation = damaged ? SimulationVersion.Current : SimulationVersion.Current - 1, Scene = "game0", Frames = 10 };
        var bytes = r.ToBytes();
        if (damaged) bytes[10] ^= 1;
        var file = System.IO.Path.Combine(d.Path, "x.rec");
        System.IO.File.WriteAllBytes(file, bytes);
        var output = new StringWriter();
        Assert.Equal(2, Program.RunReplay(Program.Parse(new[] { "--replay", file, "--headless" }), output));
        Assert.Equal(file + ": " + message, output.ToString().Trim());
        // The recording is still the only entry, so a refusal leaves no output or temporary file
        // beside it.
        Assert.Equal(new[] { "x.rec" }, Directory.GetFileSystemEntries(d.Path).Select(System.IO.Path.GetFileName));
    }
}
