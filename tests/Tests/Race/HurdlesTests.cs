/*
 * Runs the hurdles event headless and checks where the hurdles stand, how the computer jumps, what
 * a collision costs and how a false start restores the course. HurdlesGame sits on RaceSceneGame,
 * whose ToRun clicks through the intro and ticks until the phase is "run". Tests then press a
 * player's panel directly or move a runner by hand and tick to see the phase change. Man(2) is the
 * computer's runner even with one human, while the humans are 0 and 1.
 */
using System.Numerics;
using Vantics.Engine;
using Vantics.Game;
using Vantics.Tests.Game;

namespace Vantics.Tests.Race;

/// <summary>A race scene headless: the shared event fixture with the run reached.</summary>
public abstract class RaceSceneGame<T> : EventSceneGame<T> where T : Component
{
    protected RaceSceneGame(string scene, int players, int seed, bool dev) : base(scene, players, seed, dev, null) { }

    /// <summary>Skips the intro with a click and waits for the gun to have fired.</summary>
    public void ToRun()
    {
        ClickThroughIntro();
        TickUntil(() => Phase == "run");
    }
}

/// <summary>The hurdles headless: the 100m's race helper on the hurdles scene.</summary>
public sealed class HurdlesGame : RaceSceneGame<c_game1>
{
    public HurdlesGame(int players = 1, int seed = 3, bool dev = false) : base("game1", players, seed, dev) { }
    public c_game1_man Man(int k) => C.Man(k);
}

public class HurdlesTests
{
    // Where the rules put the hurdles in every lane, and where the computer takes off for each.
    static readonly float[] HurdleXs = { 15, 30, 45, 60, 75, 90, 105, 120 };
    /// <summary>
    /// Each is the hurdle's x less 4: 15 - 4 = 11 for the first, 120 - 4 = 116 for the last.
    /// </summary>
    static readonly float[] TakeOffXs = { 11, 26, 41, 56, 71, 86, 101, 116 };

    [Theory]
    [InlineData(1, 16)]
    [InlineData(2, 24)]
    public void Every_lane_gets_eight_hurdles_at_fixed_x_and_the_computer_s_have_no_trigger(int players, int count)
    {
        using var g = new HurdlesGame(players);
        var c = g.C;
        // Eight for each human lane and eight for the computer's: 8 * (1 + 1) = 16 and 8 * (2 + 1)
        // = 24.
        Assert.Equal(count, c.g_hurdles.Count);
        Assert.Equal(8, c.g_hurdles_line2.Count);
        var lane2z = g.E.Find("point_player2").transform.position.Z;
        for (int i = 0; i < 8; i++)
        {
            var h = c.g_hurdles_line2[i];
            Assert.Equal("hurdle_" + i, h.name);
            Assert.Equal(HurdleXs[i], h.transform.position.X);
            Assert.Equal(lane2z, h.transform.position.Z);
            // The computer's hurdles keep their collider off, while the first human lane, checked
            // below, needs it on for a runner to hit them.
            Assert.False(h.Find("hurdle_bone").GetComponent<BoxCollider>().enabled);
        }
        Assert.All(c.g_hurdles.Take(8), h => Assert.True(h.Find("hurdle_bone").GetComponent<BoxCollider>().enabled));
        // Every lane has the same x, whatever its start point.
        for (int lane = 0; lane < count / 8; lane++)
            Assert.Equal(HurdleXs, c.g_hurdles.Skip(lane * 8).Take(8).Select(h => h.transform.position.X).ToArray());
        Assert.Equal("Jump", g.E.Find("g_0/g_buttons/bu_act").GetComponentInChildren<Text>().text);
    }

    [Fact]
    public void The_computer_jumps_each_hurdle_four_units_before_it_and_never_stumbles()
    {
        using var g = new HurdlesGame(seed: 4);
        g.ToRun();
        var cpu = g.Man(2);
        var jumps = new List<float>();
        string last = cpu.phase;
        for (int f = 0; f < 2000 && cpu.phase != "idle_breath"; f++)
        {
            // Taken before the tick, so a recorded jump is the position from which the runner
            // decided to take off.
            float x = cpu.transform.position.X;
            g.Tick();
            // Only the change into "act" counts. Without the test on last, every frame spent in
            // the air would add a jump.
            if (cpu.phase == "act" && last != "act") jumps.Add(x);
            Assert.NotEqual("dither", cpu.phase);
            last = cpu.phase;
        }
        Assert.Equal(8, jumps.Count);
        for (int i = 0; i < 8; i++)
        {
            Assert.True(jumps[i] > TakeOffXs[i], $"jump {i} at {jumps[i]}");
            // The take-off is noticed on the first frame past the mark, so up to 0.15 of overshoot
            // is allowed for one frame's step: 11.1 passes for the first hurdle, 11.2 does not.
            Assert.True(jumps[i] <= TakeOffXs[i] + 0.15f, $"jump {i} at {jumps[i]}");
        }
        Assert.Equal(8, cpu.in_hurdle_no);
    }

    [Fact]
    public void Running_into_a_hurdle_knocks_it_down_and_the_stumble_resets_the_tempo()
    {
        using var g = new HurdlesGame(seed: 4);
        g.ToRun();
        var m = g.Man(0);
        var panel = g.E.Find("g_0").GetComponent<c_game1_player>();
        // A tap on every third frame brings the runner up to speed before he is moved.
        for (int i = 0; i < 30; i++) { if (i % 3 == 0) panel.f_press_dash(); g.Tick(); }
        // Puts him one unit short of the first hurdle at 15. Keeping Z leaves him in his own lane,
        // where the collider is.
        m.transform.position = new Vector3(14, 0, m.transform.position.Z);
        var hurdle = g.C.g_hurdles[0];
        for (int i = 0; i < 20 && m.phase != "dither"; i++) { panel.f_press_dash(); g.Tick(); }
        Assert.Equal("dither", m.phase);
        Assert.True(hurdle.GetComponent<Animation>().IsPlaying("down"));
        float s0 = m.fl_speed;
        g.Tick();
        Assert.Equal(0, m.x);
        // During the stumble the speed falls by 0.0065 in a frame and stops at zero.
        Assert.Equal(Math.Max(0, s0 - 0.0065f), m.fl_speed, 4);
        // Taps during the stumble are lost.
        panel.f_press_dash();
        Assert.Equal(Math.Max(0, s0 - 0.0065f), m.fl_speed, 4);
        g.TickUntil(() => m.phase == "run", 600);
        panel.f_press_dash();
        // These two speeds pin the tempo reset: the first tap after the stumble gives 0.0556 and
        // the second adds 0.044. No tick runs between them, so no slowing gets into the numbers.
        Assert.Equal(0.0556f, m.fl_speed, 4);
        panel.f_press_dash();
        Assert.Equal(0.0996f, m.fl_speed, 4);
    }

    [Fact]
    public void The_jump_button_jumps_once_and_a_standing_runner_can_jump()
    {
        using var g = new HurdlesGame(seed: 4, dev: true);
        g.ToRun();
        var m = g.Man(0);
        var anim = m.GetComponent<Animation>();
        // MinimalRaceAssets registers no "hurdle" clip, so one is added when the template lacks
        // it. The guard leaves an existing clip alone.
        if (!anim.HasClip("hurdle")) anim.AddClip(new Clip("hurdle", 0.55f));
        var panel = g.E.Find("g_0").GetComponent<c_game1_player>();
        panel.f_press_dash();
        g.Tick();
        panel.f_press_act();
        Assert.Equal("act", m.phase);
        int pow = m.in_pow;
        // Neither a second jump nor a dash may count in the air, so both phase and in_pow must
        // stay as the first press left them.
        panel.f_press_act();
        panel.f_press_dash();
        Assert.Equal("act", m.phase);
        Assert.Equal(pow, m.in_pow);
        g.TickUntil(() => m.phase == "run", 200);
        Assert.Equal(m.in_powmax, m.in_pow);
        // A runner who has lost all speed is still in phase "run", and it is from this standstill
        // that the jump is tried.
        g.TickUntil(() => m.fl_speed == 0, 400);
        // The developer key "z" jumps like the button.
        Assert.Equal("run", m.phase);
        g.E.input.Enqueue(new InputEvent(InputEventKind.Text, Text: "z"));
        g.Tick();
        Assert.Equal("act", m.phase);
    }

    [Fact]
    public void A_false_start_stands_every_hurdle_up_again_and_the_end_logs_end()
    {
        using var g = new HurdlesGame(players: 2, seed: 4);
        g.TickUntil(() => g.C.phase == "start");
        g.E.input.Enqueue(new InputEvent(InputEventKind.PointerDown, Id: 0, Pos: new(640, 700)));
        g.Tick();
        g.E.input.Enqueue(new InputEvent(InputEventKind.PointerUp, Id: 0, Pos: new(640, 700)));
        g.TickUntil(() => g.C.phase == "bang");
        // A copy of the list, so the comparison after the restart proves that the same hurdles are
        // kept in the same order and not built anew.
        var before = g.C.g_hurdles.ToList();
        // Two knocked over as a false start may leave them: one lying, one still falling.
        before[0].transform.Find("hurdle_bone").localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -1.4f);
        // Index 9 is the second hurdle of the second lane, so the reset is tested beyond the first
        // lane.
        before[9].GetComponent<Animation>().Play("down");
        // A dash during "bang" comes before the run is open and so counts as a false start.
        g.E.Find("g_0").GetComponent<c_game1_player>().f_press_dash();
        Assert.Equal("falsestart", g.C.phase);
        g.TickUntil(() => g.C.phase == "gun", 400);
        g.Tick();
        Assert.Equal(before, g.C.g_hurdles);
        foreach (var h in before)
        {
            Assert.False(h.GetComponent<Animation>().isPlaying);
            Assert.Equal(Quaternion.Identity, h.transform.Find("hurdle_bone").localRotation);
        }
        Assert.Equal(0, g.Man(2).in_hurdle_no);
        g.C.fl_records[0] = 14; g.C.fl_records[1] = 15;
        g.C.f_end();
        // The lower time wins: 14 against 15 makes player 0 the winner of event 0.
        Assert.Equal(0, g.E.settings.GetInt("winner0"));
    }
}
