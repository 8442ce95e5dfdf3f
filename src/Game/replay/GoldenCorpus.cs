using System.Numerics;
using System.Text.Json.Nodes;
using Vantics.Engine;
using Vantics.Engine.Replay;
using Vantics.Engine.Settings;
using Vantics.Game.Ranking;
using Vantics.Game.Scenes;

namespace Vantics.Game.Replay;

/// <summary>
/// The golden recordings: attempts played by fixed hands (a seed, a date, keys and touches at human
/// speed), each kept under tests/Corpus with the outcome it plays to. The tests replay every one and want
/// that outcome exactly, so a change that moves an outcome is seen; `vantics corpus` plays them all again
/// once the simulation version has been raised.
/// </summary>
public static class GoldenCorpus
{
    public sealed record Case(string Name, string Scene, int Players, int Seed, string About, Action<Hands> Play, string Second = null);

    public static readonly Case[] Cases = BuildCases();

    static Case[] BuildCases()
    {
        var cases = new List<Case>();
        foreach (var ev in EventCatalogue.All)
            for (int players = 1; players <= 2; players++)
                cases.Add(new Case(ev.key + "-" + players + "p", ev.scene, players, 100 + ev.index * 2 + players, ev.key + ", " + players + (players == 1 ? " player" : " players") + ", keys", h => h.Event()));
        cases.Add(new Case("match-second-event", "game0", 2, 201, "the swim after a 100m in one match: the second event draws its seed from the first",
            h => { h.Event(); h.Event(); }, Second: "game4"));
        cases.Add(new Case("back-dialog", "game0", 1, 202, "100m, the back dialog opened by the right button in the countdown and by Esc in the run, both times gone on with",
            h => h.Event(backDialog: true)));
        cases.Add(new Case("rank-windows", "game0", 2, 203, "100m, both players open rank windows in the countdown and close them",
            h => h.Event(rankWindows: true)));
        cases.Add(new Case("touch", "game0", 1, 204, "100m played by touches on the on-screen buttons, the end panels too",
            h => h.Event(touch: true)));
        return cases.ToArray();
    }

    /// <summary>The day every corpus attempt is played on.</summary>
    public static readonly DateTime Day = new(2027, 1, 4);

    /// <summary>Plays a case in a live engine as a player would and gives the recording it is kept by.</summary>
    public static Recording Record(Case c)
    {
        var platform = new FixedPlatform();
        using var e = GameApp.CreateEngine(new GameOptions { Seed = c.Seed, MemoryOnly = true }, new MemorySettingsStore(), platform, quiet: true);
        e.Service<RankingService>()?.Dispose();
        e.AddService(new RankingService(new InOrderTree(EmbeddedRankingDatabase.InMemory(e.log.Log, () => Day))));
        var s = e.settings;
        s.SetString(StoredKeys.lang, "English");
        s.SetInt(StoredKeys.player, c.Players);
        s.SetInt(StoredKeys.country(0), 2);
        s.SetInt(StoredKeys.country(1), c.Players == 2 ? 5 : -1);
        s.SetString(StoredKeys.nickname(0), "Kim");
        s.SetString(StoredKeys.nickname(1), c.Players == 2 ? "Lee-Ann" : "2Player");
        s.SetString(StoredKeys.game(0), c.Scene);
        if (c.Second != null) s.SetString(StoredKeys.game(1), c.Second);
        s.SetInt(StoredKeys.current_event, 0);
        SeedWorld(e);
        e.LoadScene(c.Scene);
        c.Play(new Hands(e, c.Players));
        var r = e.Service<ReplayLibrary>().Last;
        var wanted = c.Second ?? c.Scene;
        if (r == null || r.Scene != wanted || e.recorder.IsRecording)
            throw new InvalidOperationException(c.Name + ": the attempt did not end (" + e.activeSceneName + " frame " + e.sceneFrame + ")");
        return r;
    }

    /// <summary>A world list with a few rows in every race, so the attempts land between other players' entries.</summary>
    static void SeedWorld(GameEngine e)
    {
        var service = e.Service<RankingService>();
        int pending = 0;
        foreach (var key in EventCatalogue.All.Where(ev => ev.race).Select(ev => ev.key))
        {
            var rows = new JsonArray();
            foreach (var row in new[] { "996.2-20270102-Ann-English", "995.1-20270103-Bo-Korean", "993-20270103-Cy-Spanish" }) rows.Add((JsonNode)row);
            for (int i = 3; i < 10; i++) rows.Add((JsonNode)("0-20270101-" + key + "-dummy"));
            pending++;
            service.Database.WriteJson("vantic/" + key, new JsonObject { ["rank"] = rows }.ToJsonString(), _ => pending--);
        }
        for (int i = 0; i < 100 && pending > 0; i++) service.Pump();
        if (pending > 0) throw new InvalidOperationException("the world lists were not written");
    }

    /// <summary>
    /// The machine's own tree, its answers handed over each frame in the order the calls were made once
    /// all of them are in: the live game takes them as they come, which differs from run to run by a
    /// thread's timing, and the corpus is to come out the same byte for byte every time.
    /// </summary>
    sealed class InOrderTree : IRankingDatabase, IPumpedDatabase
    {
        readonly IRankingDatabase _inner;
        readonly object _lock = new();
        readonly List<(int order, Action deliver)> _arrived = new();
        int _calls, _delivered;

        public InOrderTree(IRankingDatabase inner) { _inner = inner; }

        Action<T> Queue<T>(Action<T> done)
        {
            int order = _calls++;
            return v => { lock (_lock) { _arrived.Add((order, () => done?.Invoke(v))); Monitor.PulseAll(_lock); } };
        }

        public void Pump()
        {
            List<(int order, Action deliver)> now;
            lock (_lock)
            {
                int calls = _calls;
                var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
                while (_delivered + _arrived.Count < calls && DateTime.UtcNow < until) Monitor.Wait(_lock, 50);
                if (_delivered + _arrived.Count < calls) throw new InvalidOperationException("corpus: the tree did not answer");
                now = _arrived.OrderBy(a => a.order).ToList();
                _arrived.Clear();
                _delivered += now.Count;
            }
            foreach (var a in now) a.deliver();
        }

        public void Read(string path, Action<DbRead> done) => _inner.Read(path, Queue(done));
        public void ReadWithETag(string path, Action<DbRead> done) => _inner.ReadWithETag(path, Queue(done));
        public void WriteString(string path, string value, Action<bool> done = null) => _inner.WriteString(path, value, Queue(done));
        public void WriteJson(string path, string json, Action<bool> done = null) => _inner.WriteJson(path, json, Queue(done));
        public void WriteJsonIfMatch(string path, string json, string etag, Action<DbWrite> done) => _inner.WriteJsonIfMatch(path, json, etag, Queue(done));
        public void Dispose() => _inner.Dispose();
    }

    sealed class FixedPlatform : IPlatform
    {
        public string SystemLanguageName => "English";
        public DateTime LocalDate => Day;
        public bool IsAndroid => false;
        public string ApplicationIdentifier => BuildSettings.ApplicationIdentifier;
        public bool InternetReachable => true;
        public void OpenUrl(string url) { }
        public void OpenUrl(string url, Action<bool> done) => done?.Invoke(false);
    }

    /// <summary>
    /// The hands that play the corpus: each player alternates his two dash keys, a press every 4 frames
    /// (15 a second, a fast player's pace), and uses his action key as the event wants it.
    /// </summary>
    public sealed class Hands
    {
        readonly GameEngine _e;
        readonly int _players;
        int _frame;

        public Hands(GameEngine e, int players) { _e = e; _players = players; }

        IEventController Controller => _e.Find(Names.PointCam)?.GetComponent<IEventController>();
        string Phase => Controller?.ControllerPhase ?? "";

        void Key(Key k, bool down) => _e.input.Enqueue(new InputEvent(down ? InputEventKind.KeyDown : InputEventKind.KeyUp, k));
        void Touch(Vector2 at, int finger, bool down) => _e.input.Enqueue(new InputEvent(down ? InputEventKind.PointerDown : InputEventKind.PointerUp, Id: finger, Pos: at));
        void Tick() { _e.Tick(); _frame++; }

        void Press(Key k) { Key(k, true); Tick(); Key(k, false); Tick(); }

        void Until(Func<bool> done, int max, string what)
        {
            for (int i = 0; i < max && !done(); i++) Tick();
            if (!done()) throw new InvalidOperationException("corpus: " + what + " did not come in " + max + " frames (phase " + Phase + ")");
        }

        /// <summary>The centre of an active on-screen button, as a finger would find it.</summary>
        Vector2? Centre(string path)
        {
            var go = _e.Find(path);
            if (go?.rect == null) return null;
            var r = go.rect.ScreenRect(out _);
            return new Vector2(r.x + r.w / 2, r.y + r.h / 2);
        }

        /// <summary>One event from its intro until the scene after it loads.</summary>
        public void Event(bool backDialog = false, bool rankWindows = false, bool touch = false)
        {
            var scene = _e.activeSceneName;
            Until(() => Phase == Phases.Event.Start, 3000, "the intro");
            // Skipped by a tap at the top of the window.
            Touch(new Vector2(640, 700), touch ? 1 : 0, true); Tick();
            Touch(new Vector2(640, 700), touch ? 1 : 0, false); Tick();
            bool race = Controller is IRace;
            if (race)
            {
                Until(() => Phase == Phases.Event.Gun, 600, "the countdown");
                if (rankWindows) RankWindows();
                if (backDialog) { Secondary(); Tick(); Tick(); Tick(); Secondary(); }
                Until(() => Phase == Phases.Event.Run, 600, "the gun");
            }
            int pausedAt = -1, start = _frame;
            for (int i = 0; i < 12000 && _e.activeSceneName == scene; i++)
            {
                if (backDialog && i == 60) { Press(Engine.Key.Escape); pausedAt = i; }
                if (pausedAt >= 0 && i == pausedAt + 40) Press(Engine.Key.Escape);
                bool paused = pausedAt >= 0 && i < pausedAt + 40;
                if (!paused)
                {
                    for (int p = 0; p < _players; p++) Play(p, i, touch);
                    if (Phase == Phases.Event.End || _frame - start > 400) Steps(i, touch);
                }
                Tick();
            }
            if (_e.activeSceneName == scene) throw new InvalidOperationException("corpus: " + scene + " did not end");
        }

        void Secondary()
        {
            _e.input.Enqueue(new InputEvent(InputEventKind.SecondaryDown, Pos: new Vector2(640, 360)));
            Tick();
            _e.input.Enqueue(new InputEvent(InputEventKind.SecondaryUp, Pos: new Vector2(642, 361)));
            Tick();
        }

        void RankWindows()
        {
            // The default keys: the cases are played on a fresh machine's bindings.
            static Key K(InputAction a, int p) => ActionTable.Of(a).DefaultKey(p);
            Press(K(InputAction.Family, 0));
            for (int i = 0; i < 20; i++) Tick();
            if (_players == 2) Press(K(InputAction.World, 1));
            for (int i = 0; i < 30; i++) Tick();
            Press(K(InputAction.Close, 0));
            for (int i = 0; i < 25; i++) Tick();
            if (_players == 2) Press(K(InputAction.Close, 1));
        }

        int _actHeldAt = -1000, _o2At = -1000;

        void Play(int p, int i, bool touch)
        {
            var c = Controller;
            // In the events played in turns only the player whose turn it is plays.
            int turn = c is c_game2 g2 ? g2.Turn : c is c_game5 g5 ? g5.Turn : -1;
            if (turn >= 0 && turn != p) return;
            var k = PanelKit.Keys[p];
            int j = i + p * 2;
            if (touch)
            {
                var panel = "g_" + p + "/g_buttons/";
                if (j % 8 == 0 && Centre(panel + "bu_dash0") is Vector2 a) Touch(a, 1, true);
                if (j % 8 == 2 && Centre(panel + "bu_dash0") is Vector2 b) Touch(b, 1, false);
                if (j % 8 == 4 && Centre(panel + "bu_dash1") is Vector2 d) Touch(d, 2, true);
                if (j % 8 == 6 && Centre(panel + "bu_dash1") is Vector2 f) Touch(f, 2, false);
                return;
            }
            if (c is c_game6 clay) { Shoot(clay, p, i); return; }
            if (j % 8 == 0) Key(k.dash0, true);
            if (j % 8 == 2) Key(k.dash0, false);
            if (j % 8 == 4) Key(k.dash1, true);
            if (j % 8 == 6) Key(k.dash1, false);
            switch (c)
            {
                case c_game2 field:
                    {
                        // Plant a little before the board, once per attempt, and hold for the angle.
                        var man = field.Man(field.Turn);
                        var goal = _e.Find(Names.Goal)?.transform;
                        if (i - _actHeldAt > 150 && man != null && goal != null && man.phase == Phases.Man.Run && man.transform.position.X > goal.position.X - 2f) { Key(k.act, true); _actHeldAt = i; }
                        if (i - _actHeldAt == 14) Key(k.act, false);
                        break;
                    }
                case c_game4 swim:
                    {
                        // Breathe when the bubble shows.
                        var man = swim.g_man[p]?.GetComponent<c_game4_man>();
                        if (man?.g_o2 != null && man.g_o2.activeSelf && i - _o2At > 20) { Key(k.act, true); _o2At = i; }
                        if (i - _o2At == 2) Key(k.act, false);
                        break;
                    }
                default:
                    // Hurdles and diving: the action now and then, as a player who jumps by eye does.
                    if (j % 53 == 40) Key(k.act, true);
                    if (j % 53 == 44) Key(k.act, false);
                    break;
            }
        }

        readonly Dictionary<c_game6_saucer, int> _seenAt = new();
        readonly int[] _shotAt = { -1000, -1000 };
        readonly Key[] _fireHeld = { Engine.Key.None, Engine.Key.None };

        /// <summary>Clay: a shot at a saucer a fifth of a second after its reticle shows, on its side, at most one shot every 8 frames.</summary>
        void Shoot(c_game6 clay, int p, int i)
        {
            if (_fireHeld[p] != Engine.Key.None && i - _shotAt[p] >= 3) { Key(_fireHeld[p], false); _fireHeld[p] = Engine.Key.None; }
            if (i - _shotAt[p] < 8) return;
            var list = clay.g_saucers[p];
            for (int n = 0; n < list.Count; n++)
            {
                var s = list[n]?.GetComponent<c_game6_saucer>();
                if (s == null) continue;
                if (!s.bo_target) { _seenAt.Remove(s); continue; }
                if (!_seenAt.TryGetValue(s, out int at)) { _seenAt[s] = i; continue; }
                if (i - at < 12) continue;
                var k = s.in_rl == 0 ? PanelKit.Keys[p].dash0 : PanelKit.Keys[p].dash1;
                Key(k, true);
                _fireHeld[p] = k;
                _shotAt[p] = i;
                _seenAt.Remove(s);
                return;
            }
        }

        /// <summary>After the event: the half key (or a touch in the player's half) steps on, a press every half second, then READY.</summary>
        void Steps(int i, bool touch)
        {
            for (int p = 0; p < _players; p++)
            {
                int j = i + p * 7;
                if (!touch)
                {
                    var half = PanelKit.Keys[p].half;
                    if (j % 97 == 90) Key(half, true);
                    if (j % 97 == 92) Key(half, false);
                    continue;
                }
                var next = Centre("g_" + p + "/g_next/bu_next");
                var at = next ?? new Vector2(640, p == 0 ? 100 : 600);
                if (j % 30 == 0) Touch(at, 3, true);
                if (j % 30 == 2) Touch(at, 3, false);
            }
        }
    }

    // ---- the files ----

    public static string RecordingPath(string dir, string name) => Path.Combine(dir, name + ".rec");
    public static string OutcomePath(string dir, string name) => Path.Combine(dir, name + ".outcome");

    /// <summary>The command that writes the corpus again, for messages.</summary>
    public const string Command = "dotnet run --project src/Game -- corpus";

    /// <summary>An outcome file: a line on the case, then the outcome's lines.</summary>
    public static string OutcomeText(Case c, ReplayOutcome o) =>
        "# " + c.About + "; simulation " + SimulationVersion.Current.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n" + string.Join("\n", o.Lines()) + "\n";

    public static List<string> StoredLines(string text) =>
        text.ReplaceLineEndings("\n").Split('\n').Where(l => l.Length > 0 && !l.StartsWith('#')).ToList();

    /// <summary>How the outcome moved: each stored line it lost and each line it gained; empty when it stands.</summary>
    public static List<string> Moved(List<string> stored, List<string> now)
    {
        var moved = new List<string>();
        foreach (var l in stored) if (!now.Contains(l)) moved.Add("  was: " + l);
        foreach (var l in now) if (!stored.Contains(l)) moved.Add("  now: " + l);
        if (moved.Count == 0 && !stored.SequenceEqual(now)) moved.Add("  the same lines in another order");
        return moved;
    }

    /// <summary>
    /// `vantics corpus [DIR]`: plays every case again and writes its recording and outcome into DIR. It
    /// refuses while a stored recording of this simulation version no longer plays to its stored outcome:
    /// that change needs the version raised first, or players' recordings would be played by other rules.
    /// </summary>
    public static int Run(string dir, TextWriter output)
    {
        dir ??= DefaultDir();
        if (dir == null) { output.WriteLine("corpus: no tests/Corpus folder here; name one"); return 2; }
        Directory.CreateDirectory(dir);
        foreach (var c in Cases)
        {
            var stale = Stale(dir, c);
            if (stale == null) continue;
            output.WriteLine("corpus: " + c.Name + " was recorded under this simulation version (" + SimulationVersion.Current.ToString(System.Globalization.CultureInfo.InvariantCulture) + ") and now plays to another outcome:");
            foreach (var l in stale) output.WriteLine(l);
            output.WriteLine("raise SimulationVersion.Current (src/Game/replay/SimulationVersion.cs), then record the corpus again");
            return 1;
        }
        foreach (var c in Cases)
        {
            var r = Record(c);
            var o = ReplayOutcome.Of(r);
            File.WriteAllBytes(RecordingPath(dir, c.Name), r.ToBytes());
            File.WriteAllText(OutcomePath(dir, c.Name), OutcomeText(c, o));
            output.WriteLine(GameApp.Invariant($"{c.Name}: {r.Frames} frames, {o.World.Count} world entries, highlight {o.HighlightFrame}"));
        }
        return 0;
    }

    /// <summary>How a stored case of this simulation version has moved, or null when it stands (or is not there, or is of another version).</summary>
    static List<string> Stale(string dir, Case c)
    {
        var rec = RecordingPath(dir, c.Name);
        var outcome = OutcomePath(dir, c.Name);
        if (!File.Exists(rec) || !File.Exists(outcome)) return null;
        var bytes = File.ReadAllBytes(rec);
        if (Recording.PeekSimulation(bytes) != SimulationVersion.Current) return null;
        var stored = StoredLines(File.ReadAllText(outcome));
        // A kind of line the stored file does not have yet is a new figure of the outcome, not a moved one.
        var kinds = stored.Select(Kind).ToHashSet();
        var now = ReplayOutcome.Of(Recording.FromBytes(bytes)).Lines().Where(l => kinds.Contains(Kind(l))).ToList();
        var moved = Moved(stored, now);
        return moved.Count == 0 ? null : moved;
    }

    static string Kind(string line) => line.Split(' ')[0];

    static string DefaultDir()
    {
        var d = new DirectoryInfo(Environment.CurrentDirectory);
        while (d != null && !File.Exists(Path.Combine(d.FullName, "Vantics.sln"))) d = d.Parent;
        return d == null ? null : Path.Combine(d.FullName, "tests", "Corpus");
    }
}
