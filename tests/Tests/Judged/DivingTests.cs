using System.Numerics;
using Vantics.Engine;
using Vantics.Game;

namespace Vantics.Tests.Judged;

public class DivingTests
{
    [Fact]
    public void Probe()
    {
        using var g = new DivingGame(seed: 4);
        g.ToFirstDive();
        var m = g.Man(0);
        var pc = g.E.Find("point_cam");
        Console.WriteLine($"start man {m.transform.position} cam {pc.transform.position} phase {m.phase}");
        g.Panel(0).f_press_dash();
        for (int f = 0; f < 200; f++)
        {
            if (f % 4 == 0 && f < 60) g.Panel(0).f_press_dash();
            if (f == 70) g.Panel(0).f_press_act();
            g.Tick();
            if (f % 10 == 0) Console.WriteLine($"{f} man {m.transform.position} ang {m.fl_angle_x:F1} sp {m.fl_speed:F1} ph {m.phase} q {m.fl_score_perfect_pos} cam {pc.transform.position} c {g.C.phase} K {m.in_score_press} T {m.in_score_turning}");
        }
        for (int f = 0; f < 300; f++) { g.Tick(); if (f % 25 == 0) Console.WriteLine($"panel {g.Panel(0).phase} c {g.C.phase} score {g.Panel(0).te_score?.text} {string.Join(",", g.Panel(0).fl_score)}"); }
    }
}
