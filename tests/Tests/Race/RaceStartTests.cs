/*
 * Drives a whole race scene frame by frame around the start signal and checks which phase the
 * scene, the athletes and their panels end up in. Each test builds a game from a fixed seed, moves
 * it to the countdown, then either reads or overwrites the signal's remaining frame count and
 * ticks on. Writing the count before a tick chooses the frame in which that panel's signal fires.
 * The last test instead runs two complete races and compares their recorded times.
 */
using Vantics.Engine;
using Vantics.Game;

namespace Vantics.Tests.Race;

/// <summary>The start signal's edges: both panels firing, a later second signal, the swim's false start.</summary>
public class RaceStartTests
{
    /// <summary>
    /// Each panel has a signal of its own; its in_n counts down the frames left, so setting it to 1
    /// makes it fire in the next tick.
    /// </summary>
    static c_bang Signal(GameEngine e, int p) => e.Find($"g_{p}/im_bang").GetComponent<c_bang>();

    [Fact]
    public void A_start_delay_of_100_frames_fires_during_the_gun_so_no_false_start_is_possible()
    {
        // This seed draws the shortest delay, 100 frames: as long as the gun's own count.
        using var g = new RaceGame(players: 2, seed: 108);
        // One frame of the delay has been counted by the time this returns, hence 99 and not 100
        // below.
        g.ToStartSignal();
        Assert.Equal(99, Signal(g.E, 0).in_n);
        var seen = new HashSet<string>();
        // Tapping in each frame would hit the "bang" window if there were one, so a set holding
        // nothing but "gun" proves it was skipped. The 150 cap ends the loop if the start never
        // comes.
        for (int f = 0; f < 150 && g.C.phase != "run"; f++)
        {
            seen.Add(g.C.phase);
            g.Tap(0);
        }
        Assert.Equal("run", g.C.phase);
        Assert.Equal(new[] { "gun" }, seen);
        Assert.NotEqual("False Start", g.E.Find("g_0/te_info").GetComponent<Text>().text);
        // Taps now run.
        g.Tap(0);
        Assert.Equal(1, g.C.Man(0).x);
    }

    [Fact]
    public void Both_signals_firing_in_one_frame_start_the_clock_once()
    {
        using var g = new RaceGame(players: 2, seed: 12);
        g.ToStartSignal();
        Signal(g.E, 0).in_n = 1;
        Signal(g.E, 1).in_n = 1;
        g.Tick();
        Assert.Equal("run", g.C.phase);
        // Kept so that the check after thirty more frames can tell a second start from the first.
        float start = g.C.StartTime;
        Assert.Equal(g.E.time.time, start);
        Assert.Equal(0, Signal(g.E, 0).in_n);
        Assert.Equal(0, Signal(g.E, 1).in_n);
        g.Ticks(30);
        Assert.Equal(start, g.C.StartTime);
        // Thirty frames since the one start: half a second on the clock.
        Assert.Equal(c_function.f_passtime(30 / 60f), g.E.Find("g_0/im_time/te_time").GetComponent<Text>().text);
    }

    [Fact]
    public void A_second_signal_after_the_start_restarts_neither_the_clock_nor_the_runners()
    {
        using var g = new RaceGame(players: 2, seed: 12);
        g.ToStartSignal();
        Signal(g.E, 0).in_n = 1;
        // Counts out during the sixty frames below, when the race has long been running.
        Signal(g.E, 1).in_n = 40;
        g.Tick();
        Assert.Equal("run", g.C.phase);
        float start = g.C.StartTime;
        for (int f = 0; f < 60; f++) { if (f % 4 == 0) g.Tap(0); else g.Tick(); }
        var man = g.C.Man(0);
        Assert.True(man.transform.position.X > g.E.Find("point_player0").transform.position.X + 1);
        Assert.Equal(start, g.C.StartTime);
        Assert.Equal("run", man.phase);
        // The computer's speed would change here if the late signal started the runners again.
        Assert.Equal(0.15f, g.C.Man(2).fl_speed, 4);
    }

    [Fact]
    public void A_tap_before_the_swim_s_signal_dives_that_swimmer_in_and_both_go_back_on_the_blocks()
    {
        using var g = new SwimGame(players: 2, seed: 9);
        g.ClickThroughIntro();
        Assert.Equal("gun", g.C.phase);
        // Hold the signal back so that the "bang" window is sure to come.
        Signal(g.E, 0).in_n = Signal(g.E, 1).in_n = 5000;
        g.TickUntil(() => g.C.phase == "bang", 200);
        var m = g.Man(1);
        var block = m.transform.position;
        // Calls the panel directly and advances no frame, so the phases are checked before
        // anything else has moved.
        g.Panel(1).f_press_dash();
        Assert.Equal("falsestart", g.C.phase);
        Assert.Equal("diving", m.phase);
        Assert.Equal("ready", g.Man(0).phase);
        Assert.Equal("False Start", g.E.Find("g_1/te_info").GetComponent<Text>().text);
        Assert.NotEqual("False Start", g.E.Find("g_0/te_info").GetComponent<Text>().text);
        Assert.InRange(Signal(g.E, 0).in_n, 9999, 10000);
        // The tap came between frames: the 200 frames of waiting start with the next one.
        g.Ticks(200);
        Assert.Equal("falsestart", g.C.phase);
        g.Tick();
        Assert.Equal("gun", g.C.phase);
        Assert.Equal("ready", m.phase);
        Assert.Equal(block, m.transform.position);
        // The restart has drawn a new delay in place of the 10000; the shortest, 100, may already
        // have counted one frame.
        Assert.InRange(Signal(g.E, 1).in_n, 99, 299);
    }

    [Fact]
    public void A_race_an_hour_into_the_session_times_to_the_same_thousandth_as_the_first()
    {
        float[] Times(double clockAtStart)
        {
            using var g = new RaceGame(players: 2, seed: 21);
            // A float near 3600 has steps of about 0.00024, so a time taken from two float clock
            // readings would miss the five decimals compared below.
            g.E.time.clock = clockAtStart;
            g.ClickThroughIntro();
            g.Race(4, 5);
            return g.C.Records[..2];
        }
        var fresh = Times(0);
        var late = Times(3600);
        Assert.Equal(fresh[0], late[0], 5);
        Assert.Equal(fresh[1], late[1], 5);
    }
}
