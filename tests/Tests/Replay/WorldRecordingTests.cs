/*
 * Tests the recordings kept beside world-list rows: how they are judged, shown, watched, written
 * and removed. WorldFixture turns golden attempts into stored recordings and fills a FakeTree with
 * them; the tests then run a scene on that tree and inspect the windows, the log and the writes.
 * The tree holds plain reads until Release is called, so helpers alternate Release with Tick to
 * let answers reach the game. A row's whole text is also the key of its recording. Marks are 1000
 * minus the time, so a higher mark ranks first.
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

/// <summary>The golden attempts as world rows: their entries and recordings, and those forged from them.</summary>
static class WorldFixture
{
    public static byte[] Bytes(string name) => File.ReadAllBytes(GoldenCorpus.RecordingPath(GoldenCorpusTests.Dir, name));

    /// <summary>The world entries a golden case placed.</summary>
    public static List<string> Rows(string name) => GoldenCorpus.StoredLines(File.ReadAllText(GoldenCorpus.OutcomePath(GoldenCorpusTests.Dir, name)))
        .Where(l => l.StartsWith("world ", StringComparison.Ordinal)).Select(l => l[(l.IndexOf(": ", StringComparison.Ordinal) + 2)..]).ToList();

    /// <summary>Kim's 100m row (995.8833, 20270104) and Lee-Ann's beside it, from the one- and two-player races.</summary>
    public static readonly string Kim = Rows("100m-1p")[0], LeeAnn = Rows("100m-2p")[1];

    /// <summary>
    /// Parses the golden recording, lets the caller alter it and serializes it again, so the result
    /// is still well formed and differs only by what the change did. Tests use it to reach checks
    /// that lie behind the damage checks.
    /// </summary>
    public static byte[] Forged(string name, Action<Recording> change)
    {
        var r = Recording.FromBytes(Bytes(name));
        change(r);
        return r.ToBytes();
    }

    /// <summary>
    /// Works on a copy, so the caller's bytes stay as they were. XOR with 0x10 inverts one bit of
    /// the middle byte and keeps the length; an empty array would throw, having no middle byte.
    /// </summary>
    public static byte[] Flipped(byte[] b) { var c = (byte[])b.Clone(); c[c.Length / 2] ^= 0x10; return c; }

    /// <summary>
    /// Encode returns JSON text with its quotes, so parsing it gives the string node the tree would
    /// hold.
    /// </summary>
    public static JsonNode Stored(byte[] recording) => JsonNode.Parse(WorldRecordings.Encode(recording));

    /// <summary>A 100m list of these rows (placeholders after them), each with the recording given for it (null: none).</summary>
    public static void World(FakeTree tree, params (string row, JsonNode recording)[] rows)
    {
        // The list is padded to ten entries because the game's list has ten places; the rows given
        // keep their order, and nothing here sorts them by mark.
        var list = new JsonArray();
        foreach (var (row, rec) in rows)
        {
            list.Add((JsonNode)row);
            // A JsonNode can have only one parent, and a caller may pass the same node for several
            // rows, so each path gets its own clone.
            if (rec != null) tree.Set(WorldRecordings.PathOf("100m", row), rec.DeepClone());
        }
        while (list.Count < 10) list.Add((JsonNode)"0-20261223-100m-dummy");
        tree.Set("vantic/100m", new JsonObject { ["rank"] = list });
    }

    /// <summary>
    /// Get returns null both for a missing path and for a stored JSON null, so a recording removed
    /// by writing null counts as gone.
    /// </summary>
    public static bool HasRecording(FakeTree tree, string row) => tree.Get(WorldRecordings.PathOf("100m", row)) != null;
}

public class WorldRecordingTests
{
    static readonly string Kim = WorldFixture.Kim, LeeAnn = WorldFixture.LeeAnn;

    /// <summary>
    /// The first column selects the arm of the switch in the test below; a name with no arm there
    /// falls through to the untouched recording. The last column is a fragment of the expected
    /// reason, not the whole of it.
    /// </summary>
    public static TheoryData<string, Verdict, string> Stored => new()
    {
        { "as written", Verdict.Verified, "" },
        { "none", Verdict.Unchecked, "no recording" },
        { "fetch failed", Verdict.Unchecked, "could not be fetched" },
        { "past the answer bound", Verdict.Refuted, "larger than any attempt makes" },
        { "a number", Verdict.Refuted, "is not one" },
        { "an object", Verdict.Refuted, "is not one" },
        { "not base64", Verdict.Refuted, "damaged" },
        { "cut short", Verdict.Refuted, "damaged or cut short" },
        { "a byte flipped inside", Verdict.Refuted, "damaged or cut short" },
        { "too long to be one", Verdict.Refuted, "more than any attempt makes" },
        { "a bomb", Verdict.Refuted, "unpacks to more than" },
        { "another simulation", Verdict.Unchecked, "recorded under simulation version" },
        { "someone else's attempt", Verdict.Refuted, "the replay's player is \"Kim\", the row's \"Lee-Ann\"" },
    };

    /// <summary>Whatever the tree holds at a row's recording, the row gets its verdict with a reason, and nothing throws.</summary>
    [Theory]
    [MemberData(nameof(Stored))]
    public void A_stored_recording_is_verified_or_gets_the_reason_it_is_not(string how, Verdict verdict, string reason)
    {
        var good = WorldRecordings.Encode(WorldFixture.Bytes("100m-1p"));
        // Strips the JSON quotes to leave bare base64, which the damaged cases cut or prefix
        // before wrapping it as a string value again.
        var text = good[1..^1];
        // The first three arms that differ from a good read carry no value at all; the others
        // carry one that is wrong at a later stage of decoding or judging. The cut case rounds
        // half the length down to a multiple of four (1002 gives 501, then 500), so the text is
        // still valid base64 and the failure comes from its contents. The bomb is one byte over
        // MaxBytes once unpacked, while its repeated zeros pack small.
        DbRead read = how switch
        {
            "none" => DbRead.None(),
            "fetch failed" => DbRead.Failed,
            "past the answer bound" => new DbRead(DbReadKind.TooLarge),
            "a number" => new DbRead(DbReadKind.Value, JsonValue.Create(42)),
            "an object" => new DbRead(DbReadKind.Value, new JsonObject { ["a"] = 1 }),
            "not base64" => new DbRead(DbReadKind.Value, JsonValue.Create("*" + text)),
            "cut short" => new DbRead(DbReadKind.Value, JsonValue.Create(text[..(text.Length / 2 / 4 * 4)])),
            "a byte flipped inside" => new DbRead(DbReadKind.Value, WorldFixture.Stored(WorldFixture.Flipped(WorldFixture.Bytes("100m-1p")))),
            "too long to be one" => new DbRead(DbReadKind.Value, JsonValue.Create(new string('A', WorldRecordings.MaxStoredChars + 4))),
            "a bomb" => new DbRead(DbReadKind.Value, WorldFixture.Stored(new byte[WorldRecordings.MaxBytes + 1])),
            "another simulation" => new DbRead(DbReadKind.Value, WorldFixture.Stored(WorldFixture.Forged("100m-1p", r => r.Simulation++))),
            // Lee-Ann's race put Kim's entry in too, so the row is claimed for her: the replay places Kim.
            "someone else's attempt" => new DbRead(DbReadKind.Value, WorldFixture.Stored(WorldFixture.Bytes("100m-2p"))),
            _ => new DbRead(DbReadKind.Value, JsonNode.Parse(good)),
        };
        var row = how == "someone else's attempt" ? Kim.Replace("Kim", "Lee-Ann", StringComparison.Ordinal) : Kim;
        var v = WorldChecks.Judge("100m", row, WorldRecordings.Decode(read));
        // Assert.True with a message is used instead of Assert.Equal so that a failure names the
        // case and prints the judgement with its reason.
        Assert.True(verdict == v.Verdict, how + ": " + v);
        Assert.Contains(reason, v.Reason, StringComparison.Ordinal);
        // The stored form stays far under the answer bound a list read keeps to.
        Assert.True(good.Length < RemoteRankingDatabase.MaxResponseBytes / 64);
    }

    /// <summary>
    /// Kim verified, Lee-Ann's recording tampered with, an old row of another simulation version, one
    /// without a recording (an older client's) and one whose recording cannot be fetched.
    /// </summary>
    static FakeTree Tree()
    {
        var tree = FakeTree.Seeded();
        WorldFixture.World(tree,
            (Kim, WorldFixture.Stored(WorldFixture.Bytes("100m-1p"))),
            (LeeAnn, WorldFixture.Stored(WorldFixture.Flipped(WorldFixture.Bytes("100m-2p")))),
            ("995.5-20270103-Old-English", WorldFixture.Stored(WorldFixture.Forged("100m-1p", r => r.Simulation++))),
            ("995.1-20270103-Bo-Korean", null),
            ("994-20270103-Cut-English", WorldFixture.Stored(WorldFixture.Bytes("100m-1p"))));
        // The recording is stored, but reading its path answers Failed. That sets this row apart
        // from Bo's, whose path is simply empty.
        tree.FailPaths.Add(WorldRecordings.PathOf("100m", "994-20270103-Cut-English"));
        return tree;
    }

    /// <summary>
    /// Brings a game0 scene to the point where its world list is read and its rows are judged. One
    /// answer can lead to further reads, so a single Release would not be enough; five rounds of
    /// Release and Tick let them follow one another.
    /// </summary>
    static ServicesGame Read(FakeTree tree)
    {
        var g = new ServicesGame("game0", tree: tree);
        g.E.ui.scope = ActionScope.Event;
        g.CompleteWorldRead();
        for (int i = 0; i < 5; i++) { tree.Release(); g.E.Tick(); }
        // Guards the tests that follow: with a check still outstanding, a row's state could change
        // after they had looked at it.
        Assert.Equal(0, WorldChecks.Of(g.E).Outstanding);
        return g;
    }

    static GameObject Window(ServicesGame g) => g.E.Find("g_0").transform.Find("im_rank").gameObject;

    /// <summary>
    /// The default blink of 100 lies outside the ten rows, so no row is picked out as the player's
    /// own. The tick runs a frame with the window active before anything is asserted.
    /// </summary>
    static void Show(ServicesGame g, int blink = 100)
    {
        g.F.f_print_rank("world", "all", 0, blink);
        Window(g).SetActive(true);
        g.E.Tick();
    }

    /// <summary>
    /// Key down and key up go into separate ticks, so the game sees the press and the release in
    /// different frames. The three rounds afterwards answer a recording fetch the key may have
    /// started, which the tree would otherwise hold back.
    /// </summary>
    static void Press(ServicesGame g, Key k)
    {
        g.E.input.Enqueue(new InputEvent(InputEventKind.KeyDown, k));
        g.E.Tick();
        g.E.input.Enqueue(new InputEvent(InputEventKind.KeyUp, k));
        g.E.Tick();
        for (int i = 0; i < 3; i++) { ((FakeTree)g.Tree).Release(); g.E.Tick(); }
    }

    /// <summary>
    /// A child that does not exist counts as inactive, because null compared with true is false.
    /// </summary>
    static bool Active(GameObject w, string child) => w.transform.Find(child)?.gameObject.activeSelf == true;

    static float SelectionY(GameObject w) => w.transform.Find("im_watch_sel").localPosition.Y;

    /// <summary>
    /// Stored order is Kim, Lee-Ann, Old, Bo, Cut, then placeholders. With Lee-Ann refuted, the
    /// shown indices become Kim 0, Old 1, Bo 2 and Cut 3, and the selection positions below are
    /// counted in these shown indices.
    /// </summary>
    [Fact]
    public void A_client_checks_the_rows_it_reads_marks_the_verified_hides_the_refuted_and_watches_by_key_and_pad()
    {
        var tree = Tree();
        using var g = Read(tree);
        var checks = WorldChecks.Of(g.E);
        // Looks a row up by its dash-separated fields, the form in which the checks take it.
        RowState State(string row) => checks.Get("100m", row.Split('-')).State;
        Assert.Equal(RowState.Verified, State(Kim));
        Assert.Equal(RowState.Refuted, State(LeeAnn));
        Assert.Equal(RowState.Unchecked, State("995.5-20270103-Old-English"));
        Assert.Equal(RowState.Unchecked, State("995.1-20270103-Bo-Korean"));
        // A failed fetch has its own flag beside the state, since such a row can still be selected
        // and tried again, while a row without a recording is skipped.
        Assert.True(checks.Get("100m", "994-20270103-Cut-English".Split('-')).FetchFailed);
        Assert.Contains(g.E.log.Lines(), l => l.Contains("Lee-Ann", StringComparison.Ordinal) && l.Contains("is refuted", StringComparison.Ordinal));

        // The refuted row is not shown, in the mini window nor in the full one; the rest move up.
        Assert.Equal(new[] { "Kim", "Old" }, new[] { g.Text("g_0/g_record/im_world_record/te_nick0"), g.Text("g_0/g_record/im_world_record/te_nick1") });
        Show(g);
        var w = Window(g);
        // The fifth name is a placeholder's: splitting "0-20261223-100m-dummy" at the dashes
        // leaves "100m" in the nickname field.
        Assert.Equal(new[] { "Kim", "Old", "Bo", "Cut", "100m" }, Enumerable.Range(0, 5).Select(i => g.Text("g_0/im_rank/te_nick" + i)));
        Assert.Equal(new[] { true, false, false, false, false }, Enumerable.Range(0, 5).Select(i => Active(w, "im_verified" + i)));
        Assert.True(Active(w, "bu_watch") && Active(w, "bu_watch_row") && Active(w, "im_watch_sel"));
        Assert.Equal(Vantics.Game.Scenes.PanelKit.RankRowTop, SelectionY(w));

        // The next row that can be watched: the old one. Its recording is of another version: one line, nothing else.
        var viewer = ReplayViewer.Of(g.E);
        Press(g, Key.B);
        Assert.Equal(Vantics.Game.Scenes.PanelKit.RankRowTop - Vantics.Game.Scenes.PanelKit.RankRowStep, SelectionY(w));
        // Settings are copied before the refused watch and compared after it, which shows that
        // turning down a recording of another version leaves them unchanged.
        var stored = g.E.settings.All.ToList();
        Press(g, Key.V);
        Assert.False(viewer.playing);
        Assert.Equal("Recorded by another version of the game", g.Text("g_0/im_rank/te_watch_note"));
        Assert.Equal(stored, g.E.settings.All.ToList());

        // By pad: the D-pad's down skips Bo (no recording) to the row whose fetch failed; it fails again, and says so.
        Press(g, Key.Pad0Down);
        // Cut is at shown index 3, hence three row steps below the top; stopping at Bo would have
        // given two.
        Assert.Equal(Vantics.Game.Scenes.PanelKit.RankRowTop - 3 * Vantics.Game.Scenes.PanelKit.RankRowStep, SelectionY(w));
        Press(g, Key.Pad0Select);
        Assert.False(viewer.playing);
        Assert.Equal("The recording could not be fetched", g.Text("g_0/im_rank/te_watch_note"));

        // Round to Kim's: it plays under a tag with his nickname, country and record, marked verified.
        Press(g, Key.B);
        // Nothing below Cut has a recording, so the step before this one wrapped from shown index
        // 3 back to 0, and the key now acts on Kim's row.
        Press(g, Key.V);
        Assert.True(viewer.playing);
        var tag = viewer.replay.Find("g_replay_tag/im_replay_tag/te_replay_tag").GetComponent<Text>().text;
        // The tag shows the time, not the mark: 1000 - 995.8833 gives 4.1167. The tick at the end
        // appears because this row was verified.
        Assert.Equal("▶ Kim  ·  Kimbap Country  ·  " + TimeText.Format(1000 - 995.8833f) + "  ✓", tag);
        while (viewer.playing) viewer.Step();
        Assert.Contains(g.E.log.Lines(), l => l.StartsWith("watch: game0", StringComparison.Ordinal));
    }

    /// <summary>
    /// Having no recording does not hide a row: both nicknames are still listed, and only the
    /// marks, the watch controls and the note stay off.
    /// </summary>
    [Fact]
    public void Nothing_of_the_watch_shows_for_a_list_without_recordings()
    {
        var tree = FakeTree.Seeded();
        WorldFixture.World(tree, ("995.1-20270103-Bo-Korean", null), ("990-20270103-Cy-Spanish", null));
        using var g = Read(tree);
        Show(g);
        var w = Window(g);
        foreach (var child in Enumerable.Range(0, 10).Select(i => "im_verified" + i).Concat(new[] { "bu_watch", "bu_watch_row", "im_watch_sel", "te_watch_note" }))
            Assert.False(Active(w, child), child);
        Assert.Equal(new[] { "Bo", "Cy" }, new[] { g.Text("g_0/im_rank/te_nick0"), g.Text("g_0/im_rank/te_nick1") });
        // The keys do nothing there.
        Press(g, Key.V);
        Assert.False(ReplayViewer.Of(g.E).playing);
    }

    [Fact]
    public void A_writer_leaves_refuted_rows_out_and_drops_the_recordings_of_the_rows_it_drops()
    {
        var tree = Tree();
        using var g = Read(tree);
        // Our record goes in below Cut; in the scene's own list Lee-Ann still stands, one row above.
        int row = g.F.f_add_rank(1000 - 8f, "world", 0);
        // The new mark is 1000 - 8 = 992, below Cut's 994. The scene's own list still counts
        // Lee-Ann, so the index is 5, while the window without her shows the row at 4.
        Assert.Equal(5, row);
        g.F.f_print_rank("world", "all", 0, row);
        // The focus is on our row as shown: the refuted row above it is not.
        Assert.True(Active(Window(g), "im_focus4"));
        var rows = Enumerable.Range(0, 10).Select(i => tree.Get("vantic/100m/rank/" + i)!.GetValue<string>()).ToArray();
        // Lee-Ann's row is gone from the written list and ours closes it up at index 4. The
        // unchecked rows stay: only a refuted verdict removes a row.
        Assert.Equal(new[] { Kim, "995.5-20270103-Old-English", "995.1-20270103-Bo-Korean", "994-20270103-Cut-English", "992-20261223-Kim-Korean" }, rows[..5]);
        Assert.False(WorldFixture.HasRecording(tree, LeeAnn));
        Assert.True(WorldFixture.HasRecording(tree, Kim));
        Assert.True(WorldFixture.HasRecording(tree, "995.5-20270103-Old-English"));
        // Removal is a write of JSON null to the recording's path, so it shows up among the writes
        // as well as in the tree's contents.
        Assert.Contains(tree.Writes, w => w.path == WorldRecordings.PathOf("100m", LeeAnn) && w.json == "null");
    }

    [Fact]
    public void A_row_pushed_off_the_list_takes_its_recording_with_it_and_so_does_a_reset()
    {
        var tree = FakeTree.Seeded();
        var other = WorldFixture.Stored(WorldFixture.Forged("100m-1p", r => r.Simulation++));
        // Ten rows with marks from 990 down to 981, which fill the list with no placeholder left.
        // Their recordings are of another simulation version, so they are unchecked rather than
        // refuted, and a row can leave only by being pushed off.
        var full = Enumerable.Range(0, 10).Select(i => ((1000 - 10 - i).ToString(System.Globalization.CultureInfo.InvariantCulture) + "-20261220-P" + i + "-English", other)).ToArray();
        WorldFixture.World(tree, full);
        using (var g = Read(tree))
        {
            int row = g.F.f_add_rank(1000 - 9.5f, "world", 0);
            // 1000 - 9.5 = 990.5 beats the best mark of 990, so the new row goes in first and the
            // last one, 981, falls off.
            Assert.Equal(0, row);
            g.F.f_print_rank("world", "all", 0, row);
        }
        Assert.False(WorldFixture.HasRecording(tree, full[9].Item1));
        Assert.All(full[..9], r => Assert.True(WorldFixture.HasRecording(tree, r.Item1)));

        // The reset on the first of January keeps what was made from then on, and drops the rest with their recordings.
        tree.Set("vantic/rankingdate", JsonValue.Create("20270101"));
        // Dated on the ranking date itself, to show that the boundary day is kept; the other rows
        // are dated 20261220 and fall before it.
        var kept = "980-20270101-New-English";
        // In place of our row, which went without a recording (the frame plays no event).
        tree.Set("vantic/100m/rank/0", JsonValue.Create(kept));
        tree.Set(WorldRecordings.PathOf("100m", kept), other.DeepClone());
        // The clock is one day past the ranking date, so the reset is due when the main scene
        // reads the date.
        var platform = new FakePlatform { LocalDate = new DateTime(2027, 1, 2) };
        using (var menu = GameApp.CreateEngine(new GameOptions { Strict = true, Seed = 1, MemoryOnly = true }, new MemorySettingsStore(), platform, quiet: true))
        {
            menu.AddService(new RankingService(tree));
            menu.settings.SetString("lang", "English");
            menu.LoadScene("main");
            // The reset needs several reads and writes in turn, so releases and ticks alternate
            // until it has run through.
            for (int i = 0; i < 10; i++) { tree.Release(); menu.Tick(); }
            LogCheck.AssertClean(menu);
        }
        Assert.Equal(kept, tree.Get("vantic/100m/rank/0")!.GetValue<string>());
        Assert.True(WorldFixture.HasRecording(tree, kept));
        Assert.All(full, r => Assert.False(WorldFixture.HasRecording(tree, r.Item1)));
    }

    /// <summary>A one-player 100m by keys to the end, the windows stepped through: the world list is written.</summary>
    static void RaceAndStep(RaceGame g)
    {
        KeyTaps.RaceToEnd(g);
        KeyTaps.Up(g.E, Key.A);
        GhostTests.StepWindows(g);
    }

    [Fact]
    public void An_attempt_s_recording_goes_in_before_its_row_and_the_next_client_verifies_it_and_watches_it()
    {
        string row;
        JsonObject root;
        using (var first = new RaceGame(seed: 9))
        {
            RaceAndStep(first);
            var writes = first.Tree.Writes.Select(w => w.path).ToList();
            // IndexOf gives the first write of the list, so the comparison below holds against the
            // earliest moment another client could have seen the row.
            int list = writes.IndexOf("vantic/100m");
            row = first.Tree.Get("vantic/100m/rank/0")!.GetValue<string>();
            // A time of up to ten seconds gives a mark of 990 or more, so this also rules out a
            // placeholder, which starts with 0.
            Assert.StartsWith("99", row);
            // If the list went in first, a reader could meet the row before its recording and find
            // nothing to check. The test for rec >= 0 is needed because a missing write gives -1,
            // which would pass as earlier.
            int rec = writes.IndexOf(WorldRecordings.PathOf("100m", row));
            Assert.True(rec >= 0 && rec < list, string.Join("\n", writes));
            // What went in is the attempt as it stood when the list was written.
            var bytes = WorldRecordings.Decode(first.Tree.Get(WorldRecordings.PathOf("100m", row))!.GetValue<string>()).Bytes;
            Assert.Equal("game0", Recording.FromBytes(bytes).Scene);
            // The second client starts from a deep copy of the whole tree, since the first game
            // and its tree are left behind at the end of this block.
            root = (JsonObject)first.Tree.Root.DeepClone();
        }

        // Another seed and nickname, so the row checked and watched below is plainly someone
        // else's and not this client's own.
        using var next = new RaceGame(seed: 10, before: s => s.SetString("nickname0", "Lee"));
        next.Tree.Root = root;
        next.ClickThroughIntro();
        next.TickUntil(() => next.F.phase == "complite");
        // Get may still return null while the list or the recording is on its way, so the wait
        // treats that as not yet verified.
        next.TickUntil(() => WorldChecks.Of(next.E).Get("100m", row.Split('-'))?.State is RowState.Verified);
        // The world window, opened in the countdown, shows the mark; the row plays from there.
        KeyTaps.Down(next.E, Key.X);
        next.Tick();
        KeyTaps.Up(next.E, Key.X);
        next.Tick();
        var w = next.E.Find("g_0/im_rank");
        Assert.True(Active(w, "im_verified0") && Active(w, "bu_watch"));
        KeyTaps.Down(next.E, Key.V);
        next.Tick();
        KeyTaps.Up(next.E, Key.V);
        var viewer = ReplayViewer.Of(next.E);
        next.TickUntil(() => viewer.playing, 10);
        // The hash is taken with the replay already running and compared after leaving. Only the
        // viewer is stepped in between, so equal hashes show that playing a replay does not
        // disturb the game beneath it.
        ulong hash = FrameHash.Of(next.E);
        Assert.StartsWith("▶ Kim  ·  Happy Country  ·  ", viewer.replay.Find("g_replay_tag/im_replay_tag/te_replay_tag").GetComponent<Text>().text);
        // At most 400 steps are played, so a longer replay is left midway. One more step follows
        // Leave before the viewer is expected to have stopped.
        for (int i = 0; i < 400 && viewer.playing; i++) viewer.Step();
        viewer.Leave();
        viewer.Step();
        Assert.False(viewer.playing);
        Assert.Equal(hash, FrameHash.Of(next.E));
    }

    /// <summary>
    /// Two games share one ghost directory: the first races and saves its ghost, the second
    /// receives only the settings that tie the family list to that ghost and must play it from
    /// disk.
    /// </summary>
    [Fact]
    public void The_family_best_plays_from_its_ghost_in_the_family_window()
    {
        using var d = new GhostDir();
        Dictionary<string, StoredValue> kept;
        using (var first = new RaceGame(seed: 5))
        {
            var lib = first.E.Service<ReplayLibrary>();
            lib.GhostDirectory = System.IO.Path.Combine(d.Path, "ghosts");
            // The scene is loaded again after the directory is set, so the race runs in a scene
            // that began with the temporary directory in place.
            first.E.LoadScene("game0");
            first.Tick();
            RaceAndStep(first);
            // Ghost files are written in the background; without this wait the second game could
            // look for a file that is not there yet.
            Assert.True(lib.WaitForWrites(TimeSpan.FromSeconds(10)));
            first.E.settings.Commit();
            kept = new Dictionary<string, StoredValue>(first.E.settings.All);
        }
        using var next = new RaceGame(seed: 6, before: s =>
        {
            // Copies only the 100m family rows and the tie key for that event, so the second game
            // otherwise keeps its own settings.
            foreach (var kv in kept)
                if (kv.Key.StartsWith("100m_rank", StringComparison.Ordinal) || kv.Key == GhostFiles.TieKey("100m")) s.SetString(kv.Key, kv.Value.Str);
        });
        next.E.Service<ReplayLibrary>().GhostDirectory = System.IO.Path.Combine(d.Path, "ghosts");
        next.ClickThroughIntro();
        KeyTaps.Down(next.E, Key.Z);
        next.Tick();
        KeyTaps.Up(next.E, Key.Z);
        next.Tick();
        var w = next.E.Find("g_0/im_rank");
        Assert.Equal("Kim", next.E.Find("g_0/im_rank/te_nick0").GetComponent<Text>().text);
        Assert.True(Active(w, "bu_watch") && Active(w, "im_watch_sel"));
        // The family window offers its best attempt alone, so there is no control for moving
        // between rows, and the verified mark belongs to world rows.
        Assert.False(Active(w, "bu_watch_row"));
        Assert.False(Active(w, "im_verified0"));
        KeyTaps.Down(next.E, Key.V);
        next.Tick();
        KeyTaps.Up(next.E, Key.V);
        var viewer = ReplayViewer.Of(next.E);
        next.TickUntil(() => viewer.playing, 10);
        var tag = viewer.replay.Find("g_replay_tag/im_replay_tag/te_replay_tag").GetComponent<Text>().text;
        // The expected time comes from the kept setting: the mark is the first dash-separated
        // field, and 1000 minus it is the time. No tick follows it, unlike a verified world row.
        Assert.Equal("▶ Kim  ·  Happy Country  ·  " + TimeText.Format(1000 - RankText.Value(kept["100m_rank0"].Str.Split('-')[0])), tag);
    }

    /// <summary>
    /// The scene writes three times: once with success, once giving up because the list cannot be
    /// read, and once more after the tree recovers. The middle one must undo its own recording
    /// without touching the one already stored for the first row.
    /// </summary>
    [Fact]
    public void A_later_write_of_the_scene_that_gives_up_takes_back_only_the_recording_it_sent()
    {
        using var g = new RaceGame(seed: 9);
        RaceAndStep(g);
        var first = g.Tree.Get("vantic/100m/rank/0")!.GetValue<string>();
        Assert.True(WorldFixture.HasRecording(g.Tree, first));
        // Another entry of the same scene (as a field event's later attempt makes), and a tree that cannot be read now.
        int row = g.F.f_add_rank(RankText.Value(first.Split('-')[0]) + 1, "world", 0);
        Assert.Equal(0, row);
        // Each tagged read uses up one failure, so 99 is meant to outlast the retries of a single
        // write and force it to give up.
        g.Tree.FailTaggedReads = 99;
        g.F.f_write_rank("world");
        var second = RankText.Join(g.F.ranks[0], 4);
        // A write with content proves that the recording was really sent; its absence in the next
        // check therefore means it was taken back, not that it never went out.
        Assert.Contains(g.Tree.Writes, w => w.path == WorldRecordings.PathOf("100m", second) && w.json != "null");
        Assert.False(WorldFixture.HasRecording(g.Tree, second));
        Assert.True(WorldFixture.HasRecording(g.Tree, first));
        Assert.Equal(first, g.Tree.Get("vantic/100m/rank/0")!.GetValue<string>());
        // The tree answers again: the next attempt's write sends it once more, with its row.
        g.Tree.FailTaggedReads = 0;
        // One less than the first mark, so it ranks last of the three: a first mark of 995 gives
        // 996, 995 and 994. That is why the third row is read from ranks[2].
        g.F.f_add_rank(RankText.Value(first.Split('-')[0]) - 1, "world", 0);
        g.F.f_write_rank("world");
        var third = RankText.Join(g.F.ranks[2], 4);
        // The second row was never listed by the failed write, yet it appears here: this write
        // carries the scene's earlier entry along with the new one, and sends its recording again.
        Assert.Equal(new[] { second, first, third }, Enumerable.Range(0, 3).Select(i => g.Tree.Get("vantic/100m/rank/" + i)!.GetValue<string>()));
        Assert.All(new[] { first, second, third }, r => Assert.True(WorldFixture.HasRecording(g.Tree, r), r));
    }
}
