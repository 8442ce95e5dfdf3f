using Vantics.Engine;
using Vantics.Engine.Settings;
using Vantics.Game;
using Vantics.Game.Ranking;
using Vantics.Tests.Game;
using Vantics.Tests.Services;

namespace Vantics.Tests.Race;

/// <summary>The real 100m scene headless, with a staged ranking tree and scripted taps.</summary>
public sealed class RaceGame : IDisposable
{
    public readonly GameEngine E;
    public readonly FakeTree Tree = FakeTree.Seeded();
    public readonly FakePlatform Platform = new() { SystemLanguageName = "Korean", LocalDate = new DateTime(2026, 12, 23) };

    public RaceGame(int players = 1, int seed = 3, bool dev = false, Action<StoredSettings> before = null)
    {
        E = GameApp.CreateEngine(new GameOptions { Seed = seed, MemoryOnly = true, Dev = dev }, new MemorySettingsStore(), Platform, quiet: true);
        E.AddService(new RankingService(Tree));
        MinimalRaceAssets.EnsureRegistered(E.assets);
        var s = E.settings;
        s.SetString("lang", "English");
        s.SetInt("player", players);
        s.SetInt("country0", 1);
        s.SetInt("country1", players == 2 ? 4 : -1);
        s.SetString("nickname0", "Kim");
        s.SetString("nickname1", "Lee");
        s.SetString("game0", "game0");
        s.SetInt("current_event", 0);
        for (int i = 0; i < 5; i++) s.SetInt("winner" + i, -1);
        before?.Invoke(s);
        E.LoadScene("game0");
        Tick();
    }

    public c_game0 C => E.Find("point_cam").GetComponent<c_game0>();
    public c_function F => E.Find("point_cam").GetComponent<c_function>();
    public c_game0_player Panel(int p) => E.Find("g_" + p)?.GetComponent<c_game0_player>();

    public void Tick()
    {
        Tree.Release();
        E.Tick();
    }

    public void Ticks(int n) { for (int i = 0; i < n; i++) Tick(); }

    public void TickUntil(Func<bool> done, int max = 5000)
    {
        for (int i = 0; i < max && !done(); i++) Tick();
        Assert.True(done(), "condition not reached in " + max + " frames; controller phase " + C.phase);
    }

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
        TickUntil(() => C.phase == "start");
        E.input.Enqueue(new InputEvent(InputEventKind.PointerDown, Id: 0, Pos: new(640, 700)));
        Tick();
        E.input.Enqueue(new InputEvent(InputEventKind.PointerUp, Id: 0, Pos: new(640, 700)));
        Tick();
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

    public void Dispose() => E.Dispose();
}
