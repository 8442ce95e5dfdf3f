using Vantics.Engine;
using Vantics.Engine.Settings;
using Vantics.Game;
using Vantics.Game.Ranking;
using Vantics.Tests.Game;
using Vantics.Tests.Services;

namespace Vantics.Tests.Race;

/// <summary>The real 100m scene headless, with a staged ranking tree and scripted taps.</summary>
public sealed class RaceGame : EventSceneGame<c_game0>
{
    public RaceGame(int players = 1, int seed = 3, bool dev = false, Action<StoredSettings> before = null)
        : base("game0", players, seed, dev, before, new FakePlatform { SystemLanguageName = "Korean", LocalDate = new DateTime(2026, 12, 23) }) { }

    public FakePlatform Platform => (FakePlatform)E.Service<IPlatform>();

    /// <summary>
    /// An event scene in memory: the staged tree, two players' keys as the entry screen leaves them
    /// (Kim and Lee, countries 1 and 4), this event as the playlist's first.
    /// </summary>
    public static GameEngine EventEngine(FakeTree tree, IPlatform platform, string scene, int players, int seed, bool dev, Action<StoredSettings> before)
    {
        var e = GameApp.CreateEngine(new GameOptions { Strict = true, Seed = seed, MemoryOnly = true, Dev = dev }, new MemorySettingsStore(), platform, quiet: true);
        e.AddService(new RankingService(tree));
        MinimalRaceAssets.EnsureRegistered(e.assets);
        var s = e.settings;
        s.SetString("lang", "English");
        s.SetInt("player", players);
        s.SetInt("country0", 1);
        s.SetInt("country1", players == 2 ? 4 : -1);
        s.SetString("nickname0", "Kim");
        s.SetString("nickname1", "Lee");
        s.SetString("game0", scene);
        s.SetInt("current_event", 0);
        for (int i = 0; i < 5; i++) s.SetInt("winner" + i, -1);
        before?.Invoke(s);
        e.LoadScene(scene);
        return e;
    }

    public c_game0_player Panel(int p) => E.Find("g_" + p)?.GetComponent<c_game0_player>();

    /// <summary>Taps a player's first dash button in the next frame.</summary>
    public void Tap(int p)
    {
        void Once() { E.FrameStarted -= Once; E.ui.PressNamed($"g_{p}/g_buttons/bu_dash0", true, false); }
        E.FrameStarted += Once;
        Tick();
    }

    /// <summary>Skips the intro with a tap and waits for the gun.</summary>
    public void ToStartSignal()
    {
        ClickThroughIntro();
        Assert.Equal("gun", C.phase);
    }

    /// <summary>Runs the race: each human taps every given number of frames once the gun has fired, until the end.</summary>
    public void Race(params int[] tapEvery)
    {
        TickUntil(() => C.phase == "run");
        int frame = 0;
        while (C.phase != "end" && frame < 6000)
        {
            bool tapped = false;
            for (int p = 0; p < tapEvery.Length; p++)
            {
                if (tapEvery[p] > 0 && frame % tapEvery[p] == 0)
                {
                    int pp = p;
                    void Once() { E.FrameStarted -= Once; E.ui.PressNamed($"g_{pp}/g_buttons/bu_dash0", true, false); }
                    E.FrameStarted += Once;
                    tapped = true;
                }
            }
            _ = tapped;
            Tick();
            frame++;
        }
        Assert.Equal("end", C.phase);
    }
}
