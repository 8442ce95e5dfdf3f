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

    /// <summary>The build recordings are made by and refused from.</summary>
    public static readonly string BuildId = MakeBuildId();

    static string MakeBuildId()
    {
        var asm = typeof(ReplayLibrary).Assembly;
        var version = (Attribute.GetCustomAttribute(asm, typeof(System.Reflection.AssemblyInformationalVersionAttribute)) as System.Reflection.AssemblyInformationalVersionAttribute)?.InformationalVersion ?? "";
        return version + "/" + asm.ManifestModule.ModuleVersionId.ToString("N");
    }

    /// <summary>Reads a recording made by this build; see <see cref="Recording.FromBytes"/>.</summary>
    public static Recording Read(ReadOnlySpan<byte> data)
    {
        Recording.CurrentBuild ??= BuildId;
        return Recording.FromBytes(data);
    }

    ReplayLibrary(GameEngine e, string ghostDirectory)
    {
        _e = e;
        GhostDirectory = ghostDirectory;
    }

    /// <summary>Gives the engine its library; called once as the engine is put together.</summary>
    public static ReplayLibrary Attach(GameEngine e, string dataDir)
    {
        Recording.CurrentBuild ??= BuildId;
        // A second copy on the same data directory keeps its rows in memory: its ghosts would not match the rows on disk.
        var lib = new ReplayLibrary(e, dataDir == null || e.settings.InUseElsewhere ? null : Path.Combine(dataDir, "ghosts"));
        e.AddService(lib);
        e.SceneStarting += lib.OnSceneStarting;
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
            Build = BuildId,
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

    /// <summary>The recording behind an event's family row 0; null when there is none or it cannot be read (the log says why).</summary>
    public Recording LoadGhost(string eventKey)
    {
        var path = GhostPath(eventKey);
        if (path == null || !File.Exists(path)) return null;
        try { return Read(File.ReadAllBytes(path)); }
        catch (RecordingException e) { _e.log.Log("ghost " + eventKey + " not used: " + e.Message); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _e.log.Log("ghost " + eventKey + " unreadable: " + e.Message); }
        return null;
    }

    // Ghost writes under way; the exit waits for them as it waits for the settings.
    readonly List<Task> _writes = new();
    readonly object _writesLock = new();
    public static readonly TimeSpan ExitWait = TimeSpan.FromSeconds(5);

    /// <summary>Writes an event's ghost off the frame loop: a temporary file, then a rename over the old one.</summary>
    public Task SaveGhost(string eventKey, Recording r)
    {
        var path = GhostPath(eventKey);
        if (path == null) return Task.CompletedTask;
        byte[] bytes = r.ToBytes();
        var log = _e.log;
        void Write()
        {
            var tmp = path + ".tmp";
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path));
                File.WriteAllBytes(tmp, bytes);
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

    /// <summary>Removes every event's ghost (after the writes under way, so none comes back).</summary>
    public void RemoveGhosts()
    {
        if (GhostDirectory == null) return;
        WaitForWrites(ExitWait);
        foreach (var key in EventCatalogue.Keys)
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
