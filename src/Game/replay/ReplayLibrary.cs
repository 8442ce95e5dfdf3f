using Vantics.Engine;
using Vantics.Engine.Replay;
using Vantics.Engine.Settings;
using Vantics.Game.Ranking;

namespace Vantics.Game.Replay;

/// <summary>
/// The recordings of a running game: every event scene is recorded from the moment it loads (its random
/// source reseeded from a seed drawn then), the last one is kept for the instant replay, and the attempt
/// behind each event's family row 0 is kept as a ghost file in the data directory.
/// </summary>
public sealed class ReplayLibrary : IDisposable
{
    readonly GameEngine _e;
    /// <summary>This engine plays a recording: it records nothing and saves no ghost.</summary>
    public bool IsReplay { get; internal set; }
    /// <summary>Where the ghost files are kept; null when the game keeps nothing on disk.</summary>
    public string GhostDirectory { get; set; }
    /// <summary>The event whose family row 0 took a new entry in this scene, until its list is written back.</summary>
    internal string bestPending;
    /// <summary>The player whose entry went into row 0 last: the ghost follows that athlete.</summary>
    internal int bestPlayer;

    /// <summary>The game's release as the build stamps it (its informational version), written into every recording as information.</summary>
    public static readonly string GameVersion = (Attribute.GetCustomAttribute(typeof(ReplayLibrary).Assembly, typeof(System.Reflection.AssemblyInformationalVersionAttribute))
        as System.Reflection.AssemblyInformationalVersionAttribute)?.InformationalVersion ?? "";

    /// <summary>A recording's game version fit to print: the file may come from anyone, so no control characters and no essay.</summary>
    public static string ShownVersion(Recording r) => string.IsNullOrEmpty(r?.GameVersion) ? "unknown" : Verifier.Printable(r.GameVersion, 64);

    /// <summary>
    /// Reads a recording of this simulation version (<see cref="Recording.FromBytes"/>) that this game can play: an
    /// event's scene, and answers of the tree this build could have recorded. Anything else throws
    /// <see cref="RecordingException"/>, before anything is played.
    /// </summary>
    public static Recording Read(ReadOnlySpan<byte> data)
    {
        Recording.CurrentSimulation ??= SimulationVersion.Current;
        var r = Recording.FromBytes(data);
        if (EventCatalogue.ByScene(r.Scene) == null) throw new RecordingException(RecordingException.Damaged);
        foreach (var a in r.Answers)
            if (!AnswerTap.IsAnswer(a.Payload)) throw new RecordingException(RecordingException.Damaged);
        return r;
    }

    /// <summary>Reads a recording file, refusing one larger than any recording before reading it (a pipe or a device is read no further than that either).</summary>
    public static Recording ReadFile(string path) => Read(ReadBytes(path, Recording.MaxBytes));

    /// <summary>A file's bytes, up to a bound it is checked against before anything is read.</summary>
    internal static byte[] ReadBytes(string path, int max)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        long declared = f.CanSeek ? f.Length : -1;
        if (declared > max) throw new RecordingException(RecordingException.Damaged);
        // Room for one byte more than it claims, so the end is seen in one read; a file that keeps growing
        // (or a device that never ends) is read up to the bound and refused there.
        var buffer = new byte[(int)Math.Clamp(declared + 1, 4096, max + 1L)];
        int filled = 0;
        while (true)
        {
            if (filled == buffer.Length)
            {
                if (filled > max) throw new RecordingException(RecordingException.Damaged);
                Array.Resize(ref buffer, (int)Math.Min(buffer.Length * 2L, max + 1L));
            }
            int n = f.Read(buffer, filled, buffer.Length - filled);
            if (n == 0) break;
            filled += n;
        }
        return filled == buffer.Length ? buffer : buffer[..filled];
    }

    ReplayLibrary(GameEngine e, string ghostDirectory)
    {
        _e = e;
        GhostDirectory = ghostDirectory;
    }

    const string TempSuffix = ".tmp";

    /// <summary>Removes the temporary files a game killed while writing a ghost left behind.</summary>
    public void ClearStaleTemporaries()
    {
        if (GhostDirectory == null || !Directory.Exists(GhostDirectory)) return;
        try
        {
            foreach (var key in EventCatalogue.Keys)
            {
                var tmp = GhostPath(key) + TempSuffix;
                if (File.Exists(tmp)) { File.Delete(tmp); _e.log.Log("ghost " + key + ": removed a write cut off by the last run"); }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { _e.log.Log("ghost: stale temporary file not removed: " + ex.Message); }
    }

    /// <summary>Gives the engine its library; called once as the engine is put together.</summary>
    public static ReplayLibrary Attach(GameEngine e, string dataDir)
    {
        Recording.CurrentSimulation ??= SimulationVersion.Current;
        // A second copy on the same data directory keeps its rows in memory: its ghosts would not match the
        // rows on disk. One that waits for the directory keeps its ghosts there once it has it.
        var ghosts = dataDir == null ? null : Path.Combine(dataDir, "ghosts");
        var lib = new ReplayLibrary(e, e.settings.Claim == DirectoryClaim.Own ? ghosts : null);
        if (ghosts != null && e.settings.Claim == DirectoryClaim.Waiting)
            e.settings.DirectoryClaimed += () =>
            {
                lib.GhostDirectory = ghosts;
                lib.ClearStaleTemporaries();
            };
        e.AddService(lib);
        e.SceneStarting += lib.OnSceneStarting;
        lib.ClearStaleTemporaries();
        return lib;
    }

    /// <summary>The event scene's recording so far, or as it ended; null before any event scene.</summary>
    public Recording Last => _e.recorder.Snapshot();

    void OnSceneStarting(string scene)
    {
        bestPending = null;
        _e.Service<RankingService>()?.Tap.Record(null);
        if (IsReplay || EventCatalogue.ByScene(scene) == null) return;
        var random = _e.random;
        // A source nobody has drawn from yet is its seed alone, so a run started with --seed keeps its numbers.
        int seed = random.Untouched ? random.Seed : unchecked((int)random.NextUInt());
        random.Reseed(seed);
        var platform = _e.Service<IPlatform>();
        var head = new Recording
        {
            Simulation = SimulationVersion.Current,
            GameVersion = GameVersion,
            Scene = scene,
            Seed = seed,
            Keys = StartingKeys(_e.settings, scene),
            ScreenWidth = _e.input.screenWidth,
            ScreenHeight = _e.input.screenHeight,
            Clock = _e.time.clock,
            Date = RankText.Today(platform?.LocalDate ?? DateTime.Now),
            Online = platform?.InternetReachable ?? true,
            Language = platform?.SystemLanguageName ?? "English",
            Dev = _e.Service<GameOptions>()?.Dev ?? false,
            Controls = _e.actions.Profile(),
        };
        _e.input.HeldState(head.Held);
        _e.recorder.Begin(head);
        _e.Service<RankingService>()?.Tap.Record(_e.recorder);
    }

    /// <summary>The stored settings a scene starts from, without the other events' family rows (they cannot change what it does).</summary>
    public static List<KeyValuePair<string, StoredValue>> StartingKeys(StoredSettings settings, string scene)
    {
        var own = EventCatalogue.ByScene(scene)?.key;
        var keys = new List<KeyValuePair<string, StoredValue>>();
        foreach (var kv in settings.All)
            if (!IsOtherFamilyRow(kv.Key, own)) keys.Add(kv);
        keys.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return keys;
    }

    static bool IsOtherFamilyRow(string key, string own)
    {
        int at = key.LastIndexOf("_rank", StringComparison.Ordinal);
        if (at <= 0) return false;
        var ev = key[..at];
        return ev != own && EventCatalogue.ByKey(ev) != null;
    }

    // ---- ghosts ----

    public string GhostPath(string eventKey) => GhostDirectory == null ? null : Path.Combine(GhostDirectory, eventKey + ".rec");

    /// <summary>
    /// The largest ghost taken. A race's recording is a few kilobytes; the ghost is read in the race's
    /// first frame, and this many bytes read and check in a few milliseconds.
    /// </summary>
    public const int GhostMaxBytes = 256 << 10;

    /// <summary>
    /// The recording behind an event's family row 0 and the player whose attempt it is; null when there is
    /// none, it is not the one the rows were written with, or it cannot be read (the log says why).
    /// </summary>
    public (Recording recording, int player)? LoadGhost(string eventKey)
    {
        var path = GhostPath(eventKey);
        if (path == null || !File.Exists(path)) return null;
        try
        {
            var bytes = ReadBytes(path, GhostMaxBytes);
            var rec = Read(bytes);
            int player = GhostFiles.Owner(_e.settings, eventKey, bytes);
            if (player < 0) { _e.log.Log("ghost " + eventKey + " not used: it is not the attempt behind family row 0"); return null; }
            return (rec, player);
        }
        catch (RecordingException e) { _e.log.Log("ghost " + eventKey + " not used: " + e.Message); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _e.log.Log("ghost " + eventKey + " unreadable: " + e.Message); }
        return null;
    }

    // Ghost writes under way; the exit waits for them as it waits for the settings.
    readonly List<Task> _writes = new();
    readonly object _writesLock = new();
    public static readonly TimeSpan ExitWait = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Writes an event's ghost off the frame loop: a temporary file, flushed to the disk, then a rename over
    /// the old one. Its tie to family row 0 (just written) is stored now, in the frame that wrote the rows.
    /// </summary>
    public Task SaveGhost(string eventKey, Recording r, int player = 0)
    {
        var path = GhostPath(eventKey);
        if (path == null) return Task.CompletedTask;
        byte[] bytes = r.ToBytes();
        var log = _e.log;
        if (bytes.Length > GhostMaxBytes)
        {
            log.Log("ghost " + eventKey + " not saved: " + bytes.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + " bytes, more than any ghost is taken");
            _e.settings.SetString(GhostFiles.TieKey(eventKey), "");
            return Task.CompletedTask;
        }
        _e.settings.SetString(GhostFiles.TieKey(eventKey), GhostFiles.Tie(player, bytes, _e.settings.GetString(StoredKeys.rank(eventKey, 0))));
        log.Log("ghost " + eventKey + ": saving " + bytes.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + " bytes");
        void Write()
        {
            var tmp = path + TempSuffix;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path));
                using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    f.Write(bytes);
                    f.Flush(flushToDisk: true);
                }
                File.Move(tmp, path, overwrite: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                log.Log("ghost " + eventKey + " not saved: " + ex.Message);
                try { File.Delete(tmp); } catch (Exception) { }
            }
        }
        Task t;
        lock (_writesLock)
        {
            // One after another, so the newest best is the one left on disk.
            var previous = _writes.Count > 0 ? _writes[^1] : Task.CompletedTask;
            t = previous.ContinueWith(_ => Write(), TaskScheduler.Default);
            _writes.RemoveAll(w => w.IsCompleted);
            _writes.Add(t);
        }
        return t;
    }

    /// <summary>Ghost writes not yet on disk.</summary>
    public int PendingWrites { get { lock (_writesLock) return _writes.Count(w => !w.IsCompleted); } }

    /// <summary>Removes these events' ghosts (after the writes under way, so none comes back).</summary>
    public void RemoveGhosts(IEnumerable<string> eventKeys)
    {
        if (GhostDirectory == null) return;
        WaitForWrites(ExitWait);
        foreach (var key in eventKeys)
        {
            var path = GhostPath(key);
            try { if (File.Exists(path)) File.Delete(path); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { _e.log.Log("ghost " + key + " not removed: " + ex.Message); }
        }
    }

    public bool WaitForWrites(TimeSpan budget)
    {
        Task[] all;
        lock (_writesLock) all = _writes.ToArray();
        if (all.Length == 0) return true;
        bool done = Task.WaitAll(all, budget);
        if (!done) _e.log.Log("ghost: " + all.Count(w => !w.IsCompleted) + " writes still under way at exit");
        return done;
    }

    public void Dispose() => WaitForWrites(ExitWait);
}
