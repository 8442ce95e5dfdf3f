using System.Globalization;
using Vantics.Engine;
using Vantics.Engine.Settings;
using Vantics.Game.Scenes;

namespace Vantics.Game;

public sealed class GameOptions
{
    public int Seed = Environment.TickCount;
    public bool Headless;
    public bool Dev;
    public bool LogToStdout;
    public string DataDir;
    public string Scene = "main";
    public int Frames;
    public string ScriptPath;
    /// <summary>A recording to play instead of the game (--replay).</summary>
    public string ReplayPath;
    /// <summary>Keep stored settings in memory only (tests).</summary>
    public bool MemoryOnly;
    public int Width = 1280, Height = 720;
    public bool Bench;
    public bool BenchWindow;
    /// <summary>Event scenes the window benchmark plays in turn after the menu.</summary>
    public string[] BenchEvents;
    public bool BenchEmptyWindow;
    /// <summary>Record the golden corpus again (`vantics corpus [DIR]`), into this folder (null: the source tree's tests/Corpus).</summary>
    public bool Corpus;
    public string CorpusDir;
    /// <summary>Check every world row against its recording (`vantics verify`).</summary>
    public bool Verify;
    public string ShotDir;
    public bool Msaa;
    public string RankingUrl;
    /// <summary>--write-icons DIR: write the icon files and stop.</summary>
    public string WriteIconsDir;
    /// <summary>--version: print the version and stop.</summary>
    public bool ShowVersion;
    /// <summary>Tests only (--test-crash): a failure on purpose, to check the crash report.</summary>
    public CrashReport.Injected TestCrash;
    /// <summary>Tests: component exceptions fail the frame rather than only reaching the log.</summary>
    public bool Strict;
}

/// <summary>Puts the game together: engine, scenes, assets, platform, stored settings and log.</summary>
public static class GameApp
{
    public static string[] EventScenes => EventCatalogue.Scenes;

    public static string DefaultDataDir()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
            return Path.Combine(root, "vantics");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "vantics");
    }

    public static GameEngine CreateEngine(GameOptions o, ISettingsStore store = null, IPlatform platform = null, bool quiet = false)
    {
        var log = new DebugLog { ToStdout = !quiet && (o.LogToStdout || o.Headless) };
        string dataDir = o.DataDir ?? DefaultDataDir();
        // One running copy per data directory, held until the settings store closes (or the process dies);
        // a second copy logs beside the first instead of over it and keeps its settings in memory.
        var dirLock = !quiet && !o.MemoryOnly && store == null ? DataDirLock.Take(dataDir) : null;
        if (!quiet && !o.MemoryOnly) log.OpenFile(Path.Combine(dataDir, dirLock is { HeldElsewhere: true } ? "vantics.second.log" : "vantics.log"), GameVersion.Line);
        if (store == null)
            store = o.MemoryOnly || quiet ? new MemorySettingsStore() : SqliteSettingsStore.Open(Path.Combine(dataDir, "settings.db"), log.Log, dirLock);
        var assets = new AssetRegistry();
        GameAssets.Register(assets);
        var e = new GameEngine(o.Seed, store, log, assets) { rethrowExceptions = o.Strict };
        var plat = platform ?? new DesktopPlatform(log.Log);
        e.AddService(plat);
        e.AddService(o);
        e.AddService<IRewardedAds>(new RewardedAdCard(e, plat));
        e.AddService(Ranking.RankingService.Create(quiet ? null : dataDir, o.RankingUrl, log.Log, () => plat.LocalDate, o.MemoryOnly || quiet, replayable: o.Headless || o.MemoryOnly || quiet));
        // Whichever tree is in service at the time: tests may put their own in place.
        e.FrameStarted += () => e.Service<Ranking.RankingService>()?.Pump();
        Replay.ReplayLibrary.Attach(e, o.MemoryOnly || quiet ? null : dataDir);
        RegisterScenes(e);
        if (!quiet && !o.MemoryOnly) CrashReport.Watch(e, dataDir);
        return e;
    }

    public static void RegisterScenes(GameEngine e)
    {
        e.RegisterScene("main", MainScene.Build);
        e.RegisterScene(c_ui_othergame_button.Scene, OtherGameScene.Build);
        e.RegisterScene("select_country", SelectCountryScene.Build);
        foreach (var ev in EventCatalogue.All) e.RegisterScene(ev.scene, ev.build);
        e.RegisterScene("result", ResultScene.Build);
    }

    /// <summary>Checks that every asset the scenes refer to is registered; says what is missing.</summary>
    public static List<string> CheckAssets(GameEngine e)
    {
        var missing = e.assets.Missing(ReferencedAssets(e));
        foreach (var m in missing) e.log.Log("missing asset: " + m);
        return missing;
    }

    /// <summary>Every asset path the scenes refer to, for the check at start.</summary>
    static IEnumerable<string> ReferencedAssets(GameEngine e)
    {
        var paths = new HashSet<string>();
        foreach (var name in e.SceneNames)
        {
            // Walk each scene's data without running it.
            using var probe = CreateEngine(new GameOptions { Seed = 1 }, quiet: true);
            probe.LoadScene(name);
            probe.scene?.Walk(go =>
            {
                foreach (var c in go.Components)
                {
                    if (c is Image img && img.sprite != null) paths.Add(img.sprite.path);
                    if (c is MeshRenderer mr && mr.texture != null) paths.Add(mr.texture);
                    if (c is AudioSource au && !string.IsNullOrEmpty(au.clip)) paths.Add(au.clip);
                }
            });
        }
        return paths;
    }

    public static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
