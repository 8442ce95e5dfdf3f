/*
 * Runs the verify command in-process against a ranking tree and checks its printed lines and its
 * exit status: 0 when nothing is refuted, 1 when a recording is refuted, 2 when a list cannot be
 * read. One test writes rows and recordings straight into a database file, one points at a proxy
 * that refuses, and one plays a whole race on the peer so that the game itself stores the row and
 * its recording. Verify wraps the command, and Write puts JSON into either kind of tree.
 */
using System.Text.Json.Nodes;
using Vantics.Engine;
using Vantics.Game;
using Vantics.Game.Ranking;
using Vantics.Game.Replay;
using Vantics.Tests.Game;
using Vantics.Tests.Race;
using Vantics.Tests.Replay;
using Vantics.Tests.Services;

namespace Vantics.Tests.Ranking;

/// <summary>`vantics verify` and the recordings of world rows on the two trees the game speaks to: the local peer and the embedded one.</summary>
public class WorldVerifyTests
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(3);
    static RemoteRankingDatabase Client(string address) => new(address, null, _ => { }, Timeout);

    static (int status, List<string> lines) Verify(params string[] args)
    {
        // The arguments go through the real parser, so the option names are tested as well. Blank
        // lines are dropped and \r trimmed, which lets callers index the lines the same way on
        // each platform.
        var o = Program.Parse(new[] { "verify" }.Concat(args).ToArray());
        Assert.True(o.Verify);
        var output = new StringWriter();
        int status = WorldVerify.Run(o, output);
        return (status, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToList());
    }

    /// <summary>
    /// WriteJson reports through a callback, which Completion turns into something to await. The
    /// result is false when the write failed, so callers assert it.
    /// </summary>
    static async Task<bool> Write(IRankingDatabase db, string path, string json) => await Completion<bool>.Run(d => db.WriteJson(path, json, d)).Outcome();

    [Fact]
    public async Task On_the_embedded_tree_every_row_gets_its_line_and_a_refuted_one_fails_the_command()
    {
        using var dir = new GhostDir();
        // Nothing kept on this machine: nothing to check, and checking makes no file.
        var (status, lines) = Verify("--data-dir", dir.Path);
        Assert.Equal(0, status);
        Assert.Contains("nothing is kept on this machine", lines[0]);
        Assert.False(File.Exists(Path.Combine(dir.Path, "ranking.db")));

        // The clock is fixed, so the database does not see the date on which the test happens to
        // run.
        var db = new EmbeddedRankingDatabase(Path.Combine(dir.Path, "ranking.db"), _ => { }, () => new DateTime(2027, 1, 4));
        var rows = new[] { WorldFixture.Kim, WorldFixture.LeeAnn, "995.1-20270103-Bo-Korean" };
        // Three real rows and seven placeholders fill the ten places of the list.
        var list = new JsonObject { ["rank"] = new JsonArray(rows.Concat(Enumerable.Repeat("0-20270101-100m-dummy", 7)).Select(r => (JsonNode)r).ToArray()) };
        Assert.True(await Write(db, "vantic/100m", list.ToJsonString()));
        // A recording's path is made from the event and the row's own text. The first row gets an
        // intact recording, the second an altered one and the third none, one for each of the
        // three verdicts expected below.
        Assert.True(await Write(db, WorldRecordings.PathOf("100m", rows[0]), WorldRecordings.Encode(WorldFixture.Bytes("100m-1p"))));
        Assert.True(await Write(db, WorldRecordings.PathOf("100m", rows[1]), WorldRecordings.Encode(WorldFixture.Flipped(WorldFixture.Bytes("100m-2p")))));
        // The database is closed first because the command opens the same file itself.
        db.Dispose();

        (status, lines) = Verify("--data-dir", dir.Path);
        Assert.Equal(1, status);
        Assert.Equal(1 + 70, lines.Count);
        Assert.Equal("100m 1 " + rows[0] + " verified", lines[1]);
        Assert.Equal("100m 2 " + rows[1] + " refuted: the recording is damaged or cut short", lines[2]);
        Assert.Equal("100m 3 " + rows[2] + " unchecked: no recording", lines[3]);
        Assert.Equal("100m 4 0-20270101-100m-dummy unchecked: an empty row", lines[4]);
        Assert.Contains("hurdle 1 ", lines[11]);

        // The tampered row gone (as a client writing the list leaves it out): nothing is refuted.
        db = new EmbeddedRankingDatabase(Path.Combine(dir.Path, "ranking.db"), _ => { }, () => new DateTime(2027, 1, 4));
        // The tree counts from 0 and the printed rows from 1, so rank/1 is the row printed as
        // "100m 2". Its recording stays in the tree, but no row's text leads to it any more.
        Assert.True(await Write(db, "vantic/100m/rank/1", "\"0-20270101-100m-dummy\""));
        db.Dispose();
        Assert.Equal(0, Verify("--data-dir", dir.Path).status);
    }

    [Fact]
    public void A_tree_that_cannot_be_read_is_said_so_and_ends_with_status_2()
    {
        // Nothing listens on the port of a proxy that refuses.
        using var proxy = new FaultProxy("http://127.0.0.1:9") { Mode = FaultMode.Refused };
        using var dir = new GhostDir();
        var (status, lines) = Verify("--data-dir", dir.Path, "--ranking-url", proxy.BaseAddress);
        // Status 2 keeps "could not look" apart from 1, "looked and found a bad recording".
        Assert.Equal(2, status);
        Assert.Contains("100m: the list could not be read", lines);
    }

    /// <summary>
    /// A 100m played to its end on the local peer (through the proxy that keeps version tags): the
    /// attempt's recording lands beside the list, the list's own read stays small, and the command
    /// verifies the row, until the recording is tampered with.
    /// </summary>
    [PeerFact]
    public async Task On_the_peer_a_played_row_s_recording_is_stored_beside_it_and_verified()
    {
        using var proxy = new FaultProxy(Peer.Address);
        // A random path gives each run a tree of its own on the peer, so rows left by earlier runs
        // cannot take part.
        var address = proxy.BaseAddress + "/test/verify-" + Guid.NewGuid().ToString("N")[..12];
        var seed = new JsonObject { ["rankingdate"] = "20270101" };
        foreach (var ev in RankText.Events)
            seed[ev] = new JsonObject { ["rank"] = new JsonArray(Enumerable.Range(0, 10).Select(_ => (JsonNode)$"0-20261201-{ev}-dummy").ToArray()) };
        using (var admin = Client(address)) Assert.True(await Write(admin, "vantic", seed.ToJsonString()));

        // Answers from the peer are handed over by frames, so they reach the game only while Tick
        // runs. Outstanding tells how many are still awaited.
        var db = new FrameQueuedDatabase(Client(address), false);
        var e = RaceGame.EventEngine(new FakeTree(), new FakePlatform { SystemLanguageName = "Korean" }, "game0", 1, 9, false, null);
        var service = new RankingService(db, address);
        e.AddService(service);
        // The scene began recording with the staged tree; its answers are this tree's now.
        service.Tap.Record(e.recorder);
        // Frames here run far faster than in play. The short sleep gives the peer real time to
        // answer before the frame limits below are used up.
        void Tick() { e.Tick(); if (db.Outstanding > 0) Thread.Sleep(2); }
        // Null while the scene has no point_cam or c_game0 yet, which the waiting loops simply
        // take as "not there yet".
        string Phase() => e.Find("point_cam")?.GetComponent<c_game0>()?.phase;
        try
        {
            // Each wait has a frame limit, so a phase that never comes ends in a failed assertion
            // further down and not in an endless loop.
            for (int i = 0; i < 3000 && Phase() != "start"; i++) Tick();
            e.input.Enqueue(new InputEvent(InputEventKind.PointerDown, Id: 0, Pos: new(640, 700)));
            Tick();
            e.input.Enqueue(new InputEvent(InputEventKind.PointerUp, Id: 0, Pos: new(640, 700)));
            // This phase belongs to c_function, not to the c_game0 that Phase reads. The spelling
            // "complite" is the value the game uses and has to match.
            for (int i = 0; i < 3000 && e.Find("point_cam").GetComponent<c_function>().phase != "complite"; i++) { Tick(); Thread.Sleep(1); }
            Assert.Equal("complite", e.Find("point_cam").GetComponent<c_function>().phase);
            for (int i = 0; i < 3000 && Phase() != "run"; i++) Tick();
            for (int i = 0; i < 3000 && Phase() != "end"; i++)
            {
                // One tap takes four frames: down at 0, up at 2, down again at 4.
                if (i % 4 == 0) KeyTaps.Down(e, Key.A);
                if (i % 4 == 2) KeyTaps.Up(e, Key.A);
                Tick();
            }
            // The race can end between a press and its release, so the key is let go before the
            // next steps.
            KeyTaps.Up(e, Key.A);
            PhotoFinishSteps.PassPhotoFinish(e, Tick);
            KeyTaps.Down(e, Key.S);
            for (int i = 0; i < 25; i++) Tick();
            KeyTaps.Up(e, Key.S);
            // At least 100 frames pass even when nothing is awaited, since the writes may not have
            // been sent yet. After that the loop stops as soon as the last answer is in.
            for (int i = 0; i < 2000 && (db.Outstanding > 0 || i < 100); i++) { Tick(); Thread.Sleep(1); }
            Assert.Equal(0, db.Outstanding);
            LogCheck.AssertClean(e);

        }
        finally { e.Dispose(); }

        string row;
        using (var admin = Client(address))
        {
            var list = await Completion<DbRead>.Run(d => admin.Read("vantic/100m", d)).Outcome();
            // The seeded rows are all placeholders, so the played run has to be at index 0.
            row = WorldRows.Texts(list.Value)[0];
            Assert.Matches("^99[0-9.]+-[0-9]{8}-Kim-Korean$", row);
            // The list as the game reads it holds no recording.
            Assert.True(list.Value.ToJsonString().Length < 2000);
            var rec = await Completion<DbRead>.Run(d => admin.Read(WorldRecordings.PathOf("100m", row), d)).Outcome();
            Assert.Equal(WorldRecordings.Kind.Recording, WorldRecordings.Decode(rec).Kind);
        }

        var (status, lines) = Verify("--ranking-url", address);
        // The command's whole output is the failure message, because the status alone would not
        // tell which row was refuted.
        Assert.True(status == 0, string.Join("\n", lines));
        Assert.Contains("100m 1 " + row + " verified", lines);

        // This is valid JSON but no recording, so decoding already fails. That gives another
        // message than the altered recording in the embedded test, which decodes and then proves
        // damaged.
        using (var admin = Client(address)) Assert.True(await Write(admin, WorldRecordings.PathOf("100m", row), "\"not a recording\""));
        (status, lines) = Verify("--ranking-url", address);
        Assert.Equal(1, status);
        Assert.Contains("100m 1 " + row + " refuted: the recording in the tree is damaged", lines);
    }
}
