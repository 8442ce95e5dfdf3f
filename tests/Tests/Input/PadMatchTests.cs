using System.Globalization;
using Vantics.Engine;
using Vantics.Engine.Settings;
using Vantics.Game;
using Vantics.Game.Ranking;
using Vantics.Tests.Game;
using Vantics.Tests.Services;

namespace Vantics.Tests.Input;

/// <summary>A whole match played with the first pad and nothing else: menu, entry, every event of the playlist, results, menu.</summary>
public class PadMatchTests
{
    static string N(int i) => i.ToString(CultureInfo.InvariantCulture);

    /// <summary>The menu and the entry screen by the D-pad and A: five events, START, the first country, READY.</summary>
    const string MenuAndEntry = """
        10 key Pad0Right
        16 key Pad0A
        22 key Pad0Right
        28 key Pad0Right
        34 key Pad0A
        40 key Pad0Right
        46 key Pad0Right
        52 key Pad0A
        58 key Pad0Right
        64 key Pad0A
        70 key Pad0Right
        76 key Pad0A
        82 key Pad0Down
        88 key Pad0Down
        94 key Pad0A
        120 key Pad0A
        130 key Pad0Y
        """;

    /// <summary>
    /// A player on the first pad in the events, who watches the screen as a player does: mashes A and B
    /// once the race has started (never into the gun), acts with X now and then, and steps the rank windows
    /// and READY with Y; on the results, A.
    /// </summary>
    sealed class PadPlayer
    {
        readonly GameEngine _e;
        readonly List<Key> _up = new();
        int _frame;
        public PadPlayer(GameEngine e) { _e = e; }

        void Tap(Key k) { _e.input.Enqueue(new InputEvent(InputEventKind.KeyDown, k)); _up.Add(k); }

        public void BeforeTick()
        {
            foreach (var k in _up) _e.input.Enqueue(new InputEvent(InputEventKind.KeyUp, k));
            _up.Clear();
            int f = _frame++;
            var scene = _e.activeSceneName;
            if (scene == "result") { if (f % 30 == 0) Tap(Key.Pad0A); return; }
            if (EventCatalogue.ByScene(scene) == null) return;
            var phase = _e.Find("point_cam")?.GetComponent<IEventController>()?.ControllerPhase;
            bool waiting = phase is "in" or "start" or "gun" or "bang" or "falsestart";
            if (!waiting && f % 4 == 0) Tap(Key.Pad0A);
            if (!waiting && f % 4 == 2) Tap(Key.Pad0B);
            if (!waiting && f % 97 == 50) Tap(Key.Pad0X);
            if (f % 16 == 9) Tap(Key.Pad0Y);
        }
    }

    [Fact]
    public void A_match_of_five_events_is_played_from_the_menu_back_to_the_menu_with_a_pad_alone()
    {
        var script = Script.Parse(MenuAndEntry);
        Assert.All(script.Commands, c => Assert.StartsWith("Pad0", c.Args[0]));
        var tree = FakeTree.Seeded();
        var e = GameApp.CreateEngine(new GameOptions { Strict = true, Seed = 11, MemoryOnly = true }, new MemorySettingsStore(), new FakePlatform(), quiet: true);
        try
        {
            e.AddService(new RankingService(tree));
            e.settings.SetString("lang", "English");
            e.settings.SetString("resetrankingdate", "20270101");
            var scenes = new List<string>();
            e.SceneLoaded += sc => scenes.Add(sc.name);
            var menu = new Script.Player(script, e);
            var pad = new PadPlayer(e);
            e.LoadScene("main");
            for (int i = 0; i < 60000 && !(scenes.Count > 2 && scenes[^1] == "main"); i++)
            {
                tree.Release();
                if (i <= script.LastFrame + 1) menu.BeforeTick();
                else pad.BeforeTick();
                e.Tick();
            }
            Assert.Equal(new[] { "main", "select_country", "game0", "game2", "game4", "game5", "game6", "result", "main" }, scenes);
            Assert.Equal(0, e.settings.GetInt("country0"));
            // Every event left its record for the results.
            for (int k = 0; k < 5; k++) Assert.NotEqual("", e.settings.GetString("record" + N(k)));
        }
        finally
        {
            e.Dispose();
            LogCheck.AssertClean(e);
        }
    }
}
