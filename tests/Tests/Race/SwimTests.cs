/*
 * Runs the swimming race headless and checks its dive, strokes, breathing, turn and finish.
 * SwimGame adapts the shared race helper to the pool and gives the swimmers clips of known length,
 * since their phases last as long as their animations. A test waits for the signal with ToSignal,
 * enters the water with Dive, and then presses panel buttons and ticks. Presses made straight on a
 * panel take no frame, so their immediate effect can be told from what the next tick does.
 */
using System.Numerics;
using Vantics.Engine;
using Vantics.Game;

namespace Vantics.Tests.Race;

/// <summary>The swim headless: the race helper on the pool.</summary>
public sealed class SwimGame : RaceSceneGame<c_game4>
{
    /// <summary>
    /// Runs after the base has built the scene, because the swimmers must exist to receive clips. A
    /// clip that is already there is kept, and a swimmer or animation that is missing is passed
    /// over.
    /// </summary>
    public SwimGame(int players = 1, int seed = 3, bool dev = false) : base("game4", players, seed, dev)
    {
        // The swim's timing rests on its clips' lengths: give each swimmer the clips it lacks.
        foreach (var (name, length) in new[] { ("start_swim", 1f), ("breath", 0.5f), ("breath_fail", 1f), ("turn", 0.6f), ("turn_stretch", 0.5f) })
            for (int k = 0; k < 3; k++)
            {
                var anim = C.Man(k)?.GetComponent<Animation>();
                if (anim != null && !anim.HasClip(name)) anim.AddClip(new Clip(name, length));
            }
    }

    public c_game4_man Man(int k) => C.Man(k);
    public c_game4_player Panel(int p) => E.Find("g_" + p).GetComponent<c_game4_player>();

    /// <summary>Skips the intro and waits for the signal: everyone on the block in "dive".</summary>
    public void ToSignal() => ToRun();

    /// <summary>Dives on the first tap and waits until swimming.</summary>
    public void Dive(int p)
    {
        // Needs the signal to have been given; a press in the "bang" window before it would be a
        // false start.
        Panel(p).f_press_dash();
        TickUntil(() => Man(p).phase == "run", 600);
    }
}

public class SwimTests
{
    [Fact]
    public void After_the_signal_the_first_tap_only_dives_and_strokes_give_half_the_dash_speed()
    {
        using var g = new SwimGame(seed: 4);
        g.ToSignal();
        var m = g.Man(0);
        Assert.Equal("dive", m.phase);
        Assert.Equal("dive", g.Panel(0).phase);
        // The computer dives by itself at the signal, while the human stays in "dive" until the
        // first tap.
        Assert.Equal("diving", g.Man(2).phase);
        g.Panel(0).f_press_dash();
        Assert.Equal("diving", m.phase);
        // The tap that starts the dive is not counted as a stroke.
        Assert.Equal(0, m.x);
        g.TickUntil(() => m.phase == "run", 600);
        Assert.Equal(-0.1f, m.transform.position.Y, 3);
        Assert.Equal("run", g.Panel(0).phase);
        // Let the dive's speed drain, then one stroke from rest.
        g.TickUntil(() => m.fl_speed == 0, 600);
        // The tempo may have dropped below zero while the speed drained; from 0 the next stroke
        // makes it 1. The dash formula gives 0.0556 for 1, and half of that is 0.0278.
        m.x = 0;
        float x0 = m.transform.position.X;
        g.Panel(0).f_press_dash();
        Assert.Equal(0.0278f, m.fl_speed, 4);
        g.Tick();
        Assert.Equal(0.0278f, m.transform.position.X - x0, 4);
        // The speed falls by 0.013 in the first frame already, whereas a runner holds his for
        // eight frames.
        Assert.Equal(0.0148f, m.fl_speed, 4);
    }

    [Fact]
    public void An_ignored_prompt_ends_in_a_cough_after_forty_frames_and_a_breath_in_time_keeps_swimming()
    {
        using var g = new SwimGame(seed: 4);
        g.ToSignal();
        g.Dive(0);
        var m = g.Man(0);
        // The prompt is inactive until it is needed, and FindAny also returns inactive objects.
        var o2 = g.E.scene.FindAny("g_o2_0");
        g.TickUntil(() => o2.activeSelf, 400);
        int frames = 0;
        while (m.phase == "run" && frames < 100) { g.Tick(); frames++; }
        Assert.Equal("breath_fail", m.phase);
        // Forty frames pass with the prompt showing, and the tick after them brings on the cough.
        Assert.Equal(41, frames);
        Assert.Equal(0, m.x);
        Assert.False(o2.activeSelf);
        Assert.Contains(((SilentAudio)g.E.audio).played, s => s.Contains("s_cough"));

        g.TickUntil(() => m.phase == "run", 400);
        g.TickUntil(() => o2.activeSelf, 400);
        g.Panel(0).f_press_act();
        // Breathing in time takes effect within the press itself; no tick is needed to hide the
        // prompt.
        Assert.False(o2.activeSelf);
        Assert.Equal("act", m.phase);
        Assert.Contains(((SilentAudio)g.E.audio).played, s => s.Contains("s_breath"));
    }

    [Fact]
    public void Breathing_without_a_prompt_shows_it_next_frame_and_coughs_the_frame_after()
    {
        using var g = new SwimGame(seed: 4);
        g.ToSignal();
        g.Dive(0);
        var m = g.Man(0);
        var o2 = g.E.scene.FindAny("g_o2_0");
        Assert.False(o2.activeSelf);
        // Pressing too early is a mistake that costs a cough, but it takes two frames: the prompt
        // appears in the first and the failure follows in the second.
        g.Panel(0).f_press_act();
        g.Tick();
        Assert.True(o2.activeSelf);
        Assert.Equal("run", m.phase);
        g.Tick();
        Assert.Equal("breath_fail", m.phase);
    }

    [Fact]
    public void The_computer_swims_two_lengths_at_a_steady_pace_never_coughs_and_ends_the_race_when_it_touches()
    {
        using var g = new SwimGame(seed: 4);
        g.ToSignal();
        var cpu = g.Man(2);
        // Noted during the loop, so that a finish without having turned at the far wall does not
        // pass.
        bool turned = false;
        for (int f = 0; f < 6000 && g.C.phase == "run"; f++)
        {
            g.Tick();
            Assert.NotEqual("breath_fail", cpu.phase);
            if (cpu.fl_turn == -1) turned = true;
        }
        Assert.True(turned);
        Assert.Equal("end", g.C.phase);
        Assert.Equal("end", cpu.phase);
        // The player never swam: not finished, record text "0", nobody won.
        Assert.Equal("0", g.E.settings.GetString("record0"));
        Assert.Equal(-1, g.E.settings.GetInt("winner0"));
        // The unfinished time is 1000 as in the run, but the stored text is "0" here and "1000"
        // there.
        Assert.Equal(1000f, g.C.fl_records[0]);
        Assert.True(g.C.fl_records[2] > 10 && g.C.fl_records[2] < 100);
        Assert.Equal("end", g.Panel(0).phase);
    }

    [Fact]
    public void A_swimmer_turns_at_the_far_wall_swims_back_and_touches_for_a_time()
    {
        using var g = new SwimGame(seed: 4);
        g.ToSignal();
        g.Dive(0);
        var m = g.Man(0);
        // Placed just short of the far wall to save swimming the length; up to twenty strokes must
        // then reach it.
        m.transform.position = new Vector3(88.9f, m.transform.position.Y, m.transform.position.Z);
        for (int i = 0; i < 20 && m.phase != "turn"; i++) { g.Panel(0).f_press_dash(); g.Tick(); }
        Assert.Equal("turn", m.phase);
        // The direction of travel flips to -1 as the turn begins, before its animation is over.
        Assert.Equal(-1f, m.fl_turn);
        g.TickUntil(() => m.phase == "run", 600);
        Assert.Equal(c_game4_man.BackEuler.Y, m.transform.localEulerAngles.Y, 2);
        // The camera point follows by being a child of the swimmer. Find may miss it, so FindAny
        // is the fallback.
        Assert.Same(m.transform, g.E.Find("point_cam0")?.transform.parent ?? g.E.scene.FindAny("point_cam0").transform.parent);
        // The same shortcut for the way back, just short of the wall where the swimmer touches.
        m.transform.position = new Vector3(1.05f, m.transform.position.Y, m.transform.position.Z);
        for (int i = 0; i < 20 && m.phase != "goal"; i++) { g.Panel(0).f_press_dash(); g.Tick(); }
        Assert.Equal("goal", m.phase);
        Assert.Equal(new Vector3(0.35f, -1.5f, m.transform.position.Z), m.transform.position);
        // At the finish the camera point is detached, so it no longer moves with the swimmer.
        Assert.Null(g.E.scene.FindAny("point_cam0").transform.parent);
        // The time is recorded at the touch, one tick before the scene itself reaches "end".
        Assert.True(g.C.fl_records[0] > 0);
        g.Tick();
        Assert.Equal("end", g.C.phase);
        Assert.Equal(0, g.E.settings.GetInt("winner0"));
        Assert.Equal(RankText.Number(g.C.fl_records[0]), g.E.settings.GetString("record0"));
    }

    /// <summary>
    /// The key saves waiting for the far wall; the race must still run to its normal end from
    /// there.
    /// </summary>
    [Fact]
    public void The_developer_key_t_turns_the_computer_home_at_once()
    {
        using var g = new SwimGame(seed: 4, dev: true);
        g.ToSignal();
        g.Ticks(5);
        g.E.input.Enqueue(new InputEvent(InputEventKind.Text, Text: "t"));
        g.Tick();
        Assert.Equal(-1f, g.Man(2).fl_turn);
        g.TickUntil(() => g.C.phase == "end", 2000);
    }
}
