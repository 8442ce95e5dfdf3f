using Vantics.Engine;
using Vantics.Engine.Settings;
using Vantics.Game;
using Vantics.Game.Ranking;
using Vantics.Game.Scenes;
using Vantics.Tests.Game;

namespace Vantics.Tests.Services;

/// <summary>An event scene frame (services, store, panels) headless, over a staged ranking tree.</summary>
public sealed class ServicesGame : IDisposable
{
    public readonly GameEngine E;
    /// <summary>
    /// This date explains the 20261223 in records made during a test, and the system language gives
    /// them their Korean ending although the lang setting is English.
    /// </summary>
    public readonly FakePlatform Platform = new() { SystemLanguageName = "Korean", LocalDate = new DateTime(2026, 12, 23) };
    public readonly IRankingDatabase Tree;

    public ServicesGame(string scene = "game0", int players = 1, IRankingDatabase tree = null, Action<StoredSettings> before = null, bool dev = false, Action<GameEngine> build = null)
    {
        Tree = tree ?? FakeTree.Seeded();
        E = GameApp.CreateEngine(new GameOptions { Strict = true, Seed = 11, MemoryOnly = true, Dev = dev }, new MemorySettingsStore(), Platform, quiet: true);
        E.AddService(new RankingService(Tree));
        foreach (var s in GameApp.EventScenes) E.RegisterScene(s, build ?? ServicesScene.Build);
        E.settings.SetString("lang", "English");
        E.settings.SetInt("player", players);
        E.settings.SetString("nickname0", "Kim");
        E.settings.SetString("nickname1", "Lee");
        before?.Invoke(E.settings);
        E.LoadScene(scene);
        // A frame without its event plays to no record: what it places carries no recording, which the
        // checker would find the game's own scene does not make.
        E.recorder.End();
        E.Tick();
    }

    /// <summary>
    /// Looked up at each use, so it follows the scene now loaded.
    /// </summary>
    public c_function F => E.Find("point_cam").GetComponent<c_function>();
    public c_database_rank Store => E.Find("point_cam").GetComponent<c_database_rank>();
    public void Ticks(int n) { for (int i = 0; i < n; i++) E.Tick(); }
    public string Text(string path) => E.Find(path)?.GetComponent<Text>()?.text ?? E.scene.FindAny(path)?.GetComponent<Text>()?.text;

    /// <summary>Runs until the world list has been handed over (the held reads released as they come).</summary>
    public void CompleteWorldRead(int maxFrames = 200)
    {
        var fake = Tree as FakeTree;
        // A real tree answers over the network: give it wall-clock time between frames.
        if (fake == null) maxFrames = Math.Max(maxFrames, 2000);
        for (int i = 0; i < maxFrames && F.phase != "complite"; i++)
        {
            // Releasing before the tick lets the scene see the answers in that same frame.
            fake?.Release();
            E.Tick();
            if (fake == null) Thread.Sleep(5);
        }
        Assert.Equal("complite", F.phase);
    }

    public void Dispose()
    {
        E.Dispose();
        Vantics.Tests.Game.LogCheck.AssertClean(E);
    }
}
