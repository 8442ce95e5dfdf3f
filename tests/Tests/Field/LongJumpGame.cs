using System.Numerics;
using Vantics.Engine.Settings;
using Vantics.Game;
using Vantics.Tests.Game;

namespace Vantics.Tests.Field;

/// <summary>The long jump headless, with a staged ranking tree and scripted taps.</summary>
public sealed class LongJumpGame : EventSceneGame<c_game2>
{

    public LongJumpGame(int players = 1, int seed = 3, bool dev = false, Action<StoredSettings> before = null, string scene = "game2")
        : base(scene, players, seed, dev, before) { }

    public c_game2_player Panel(int p) => E.Find("g_" + p)?.GetComponent<c_game2_player>();
    public c_game2_man Man(int p) => C.Man(p);
    public float GoalX => E.Find("g_goal").transform.position.X;

    /// <summary>Skips the intro with a click; the first attempt begins.</summary>
    public void ToFirstAttempt()
    {
        ClickThroughIntro();
        Assert.Equal("run", C.phase);
    }

    /// <summary>Runs up tapping every few frames until the athlete passes x, plants, holds, releases.</summary>
    public c_game2_man Jump(float takeOffX, int holdFrames = 1, int tapEvery = 3)
    {
        var m = Man(C.Turn);
        var panel = Panel(C.Turn);
        int f = 0;
        while (m.transform.position.X < takeOffX && f < 3000)
        {
            if (f % tapEvery == 0) panel.f_press_dash();
            Tick();
            f++;
        }
        panel.f_press_act();
        Ticks(holdFrames);
        panel.f_up_act();
        return m;
    }

    /// <summary>Starts the run-up with one dash, puts the athlete at x and plants the take-off there.</summary>
    public c_game2_man Plant(float x)
    {
        var m = Man(C.Turn);
        Panel(C.Turn).f_press_dash();
        m.transform.position = new Vector3(x, 0, 0);
        Panel(C.Turn).f_press_act();
        return m;
    }

    /// <summary>Waits for the end of the attempt in turn: through the tape and any rank windows to the hand-on.</summary>
    public void FinishAttempt(int p)
    {
        var panel = Panel(p);
        TickUntil(() => C.phase == "next" || panel.phase.StartsWith("check_rank"), 3000);
        // Step through the windows with touches in the player's half.
        int guard = 0;
        while (panel.phase.StartsWith("check_rank") && guard++ < 200) { Touch(p); Ticks(5); }
    }
}
