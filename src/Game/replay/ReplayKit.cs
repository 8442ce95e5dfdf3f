using Vantics.Engine;
using Vantics.Engine.Replay;
using Vantics.Engine.Settings;
using Vantics.Game.Ranking;

namespace Vantics.Game.Replay;

/// <summary>What a recording did when played again: the settings the live run changed and how far it ran.</summary>
public sealed class ReplayResult
{
    /// <summary>Stored keys whose value differs from the one the scene started with, in key order.</summary>
    public readonly List<KeyValuePair<string, StoredValue>> Changed = new();
    public int Frames;
}

/// <summary>Plays recordings again in an engine of their own, which writes nothing anywhere.</summary>
public static class ReplayKit
{
    /// <summary>
    /// An engine with the recorded scene loaded: settings in memory seeded from the recording, a tree that
    /// answers from it and drops writes, the recorded machine and clock. Call Tick once per frame.
    /// </summary>
    public static GameEngine CreateEngine(Recording r, IPlatform platform = null)
    {
        if (r == null) throw new ArgumentNullException(nameof(r));
        var o = new GameOptions { Seed = r.Seed, MemoryOnly = true, Dev = r.Dev, Scene = r.Scene };
        var e = GameApp.CreateEngine(o, new MemorySettingsStore(r.Keys), new ReplayPlatform(r, platform), quiet: true);
        if (!e.HasScene(r.Scene) || EventCatalogue.ByScene(r.Scene) == null)
        {
            e.Dispose();
            throw new RecordingException(RecordingException.Damaged);
        }
        e.Service<ReplayLibrary>().IsReplay = true;
        e.Service<RankingService>()?.Dispose();
        e.AddService(new RankingService(new ReplayDatabase(r, () => e.sceneFrame)));
        // The recorded scene is all a replay plays: wherever it moves on to is an empty scene.
        foreach (var name in e.SceneNames.ToList())
            if (name != r.Scene) e.RegisterScene(name, _ => { });
        e.time.clock = r.Clock;
        // The keys and assists the run had, whatever this machine has stored since.
        e.actions.UseProfile(r.Controls);
        e.random.Reseed(r.Seed);
        e.input.PlayBack(r);
        e.LoadScene(r.Scene);
        return e;
    }

    public static bool IsReplay(GameEngine e) => e?.Service<ReplayLibrary>()?.IsReplay == true;

    /// <summary>Whether a replay engine has played its recording to the end (or moved past its scene).</summary>
    public static bool Finished(GameEngine e, Recording r) => e.sceneFrame >= r.Frames || e.activeSceneName != r.Scene;

    /// <summary>Plays a recording to its end without a window.</summary>
    public static ReplayResult RunHeadless(Recording r, Action<GameEngine> perFrame = null)
    {
        using var e = CreateEngine(r);
        while (!Finished(e, r) && !e.quitRequested)
        {
            e.Tick();
            perFrame?.Invoke(e);
        }
        return Result(e, r);
    }

    /// <summary>What a replay engine has done so far: its frames and the settings changed from the recording's.</summary>
    public static ReplayResult Result(GameEngine e, Recording r)
    {
        var result = new ReplayResult { Frames = e.activeSceneName == r.Scene ? e.sceneFrame : r.Frames };
        e.settings.Commit();
        var before = new Dictionary<string, StoredValue>();
        foreach (var kv in r.Keys) before[kv.Key] = kv.Value;
        foreach (var kv in e.settings.All.OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            // What the tree has said of itself (it speaks tags) is the machine's bookkeeping, not the attempt's.
            if (kv.Key.StartsWith(TagMemory.KeyPrefix, StringComparison.Ordinal)) continue;
            if (!before.TryGetValue(kv.Key, out var old) || !old.Equals(kv.Value)) result.Changed.Add(kv);
        }
        return result;
    }
}
