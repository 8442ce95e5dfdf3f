using Vantics.Engine;
using Vantics.Engine.Settings;
using Vantics.Game;
using Vantics.Tests.Game;
using Vantics.Tests.Services;

namespace Vantics.Tests.Judged;

/// <summary>Diving headless, with a staged ranking tree and scripted taps.</summary>
public sealed class DivingGame : EventSceneGame<c_game5>
{

    public DivingGame(int players = 1, int seed = 3, bool dev = false, Action<StoredSettings> before = null, Action<FakeTree> tree = null)
        : base("game5", players, seed, dev, before, tree: tree) { }

    public c_game5_player Panel(int p) => E.Find("g_" + p)?.GetComponent<c_game5_player>();
    public c_game5_man Man(int p) => C.Man(p);

    /// <summary>Skips the intro with a click; the first dive opens.</summary>
    public void ToFirstDive()
    {
        TickUntil(() => C.phase == "start");
        Touch(1);
        Assert.Equal("run", C.phase);
    }

    /// <summary>
    /// One dive of the player in turn: the jump, a spin tap every tapEvery frames for taps taps, and the
    /// entry tap once the carrier has come down below straightenBelow (never when null). Returns when
    /// the diver is under water.
    /// </summary>
    public c_game5_man Dive(int taps = 12, int tapEvery = 4, float? straightenBelow = 6)
    {
        var panel = Panel(C.Turn);
        var m = Man(C.Turn);
        panel.f_press_dash();
        Assert.Equal("run", m.phase);
        bool straight = false;
        for (int f = 1; (m.phase == "run" || m.phase == "diving_end") && f < 400; f++)
        {
            if (f % tapEvery == 0 && f / tapEvery <= taps) panel.f_press_dash();
            if (!straight && straightenBelow is float y && m.g_jumper != null && m.g_jumper.transform.position.Y < y) { panel.f_press_act(); straight = true; }
            Tick();
        }
        Assert.Equal("enter", m.phase);
        return m;
    }

    /// <summary>Fills a family list with entries no dive beats.</summary>
    public static void FullFamily(StoredSettings s)
    {
        for (int i = 0; i < 10; i++) s.SetString("diving_rank" + i, "90-20261201-Ann");
    }

    /// <summary>A world list no dive beats.</summary>
    public static void FullWorld(FakeTree t) =>
        t.Set("vantic/diving", System.Text.Json.Nodes.JsonNode.Parse("{\"rank\":[" + string.Join(",", Enumerable.Repeat("\"90-20261201-Bo\"", 10)) + "]}"));

    /// <summary>Runs until the world list has been read, so the world window may open and dives can enter it.</summary>
    public void WorldRead() => TickUntil(() => F.phase == "complite", 300);

    public string[] Clips(int p) => new[] { E.Find($"audio{p}_0")?.GetComponent<AudioSource>()?.clip, E.Find($"audio{p}_1")?.GetComponent<AudioSource>()?.clip };

    public void Escape()
    {
        E.input.Enqueue(new InputEvent(InputEventKind.KeyDown, Key.Escape));
        Tick();
        E.input.Enqueue(new InputEvent(InputEventKind.KeyUp, Key.Escape));
    }

    /// <summary>Waits out the judges and any rank windows (stepped through with touches) to the hand-on.</summary>
    public void FinishDive(int p)
    {
        var panel = Panel(p);
        TickUntil(() => C.phase == "next" || panel.phase.StartsWith("check_rank"), 1500);
        int guard = 0;
        while (panel.phase.StartsWith("check_rank") && guard++ < 200) { Touch(p); Ticks(5); }
        TickUntil(() => C.phase != "next", 200);
    }
}
