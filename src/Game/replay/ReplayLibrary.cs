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
public sealed class ReplayLibrary
{
    readonly GameEngine _e;
    /// <summary>This engine plays a recording: it records nothing and saves no ghost.</summary>
    public bool IsReplay { get; internal set; }
    /// <summary>Where the ghost files are kept; null when the game keeps nothing on disk.</summary>
    public string GhostDirectory { get; }

    /// <summary>The build recordings are made by and refused from.</summary>
    public static readonly string BuildId = MakeBuildId();

    static string MakeBuildId()
    {
        var asm = typeof(ReplayLibrary).Assembly;
        var version = (Attribute.GetCustomAttribute(asm, typeof(System.Reflection.AssemblyInformationalVersionAttribute)) as System.Reflection.AssemblyInformationalVersionAttribute)?.InformationalVersion ?? "";
        return version + "/" + asm.ManifestModule.ModuleVersionId.ToString("N");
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
        var lib = new ReplayLibrary(e, dataDir == null ? null : Path.Combine(dataDir, "ghosts"));
        e.AddService(lib);
        e.SceneStarting += lib.OnSceneStarting;
        return lib;
    }

    /// <summary>The event scene's recording so far, or as it ended; null before any event scene.</summary>
    public Recording Last => _e.recorder.Snapshot();

    void OnSceneStarting(string scene)
    {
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
        };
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
        try { return Recording.FromBytes(File.ReadAllBytes(path)); }
        catch (RecordingException e) { _e.log.Log("ghost " + eventKey + " not used: " + e.Message); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _e.log.Log("ghost " + eventKey + " unreadable: " + e.Message); }
        return null;
    }
}
