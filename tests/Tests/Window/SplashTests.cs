using Vantics.Engine;
using Vantics.Game;
using Vantics.Tests.Race;

namespace Vantics.Tests.Window;

/// <summary>The swim's splashes and water, headless: drops thrown where the swimmer strokes, dives and turns, and a surface that moves by the frame alone.</summary>
public class SplashTests
{
    static ParticleEmitter Splash(SwimGame g, int k) => g.E.scene.FindAny("p_splash" + k).GetComponent<ParticleEmitter>();

    [Fact]
    public void Strokes_the_dive_and_the_turn_throw_drops_from_the_water_where_they_happen()
    {
        using var g = new SwimGame(seed: 4);
        g.ToSignal();
        var m = g.Man(0);
        var splash = Splash(g, 0);
        Assert.Equal(0, splash.count);
        g.Dive(0);
        // Going in throws a burst of drops round the swimmer, at the water's surface.
        Assert.True(splash.count >= SwimPool.TurnDrops / 2, "no splash at the dive: " + splash.count);
        Assert.Equal(SwimPool.WaterY, splash.transform.position.Y, 1);
        g.Ticks(60);
        Assert.Equal(0, splash.count);
        // A stroke: a few drops ahead of the head, on the way he swims.
        g.Panel(0).f_press_dash();
        Assert.Equal(SwimPool.StrokeDrops, splash.count);
        Assert.True(splash.transform.position.X > m.transform.position.X + 0.5f, "the hand goes in ahead of him");
        g.Ticks(60);
        // The turn at the far wall.
        var t = m.transform;
        t.position = new System.Numerics.Vector3(c_game4_man.FarWall - 0.01f, t.position.Y, t.position.Z);
        m.fl_speed = 0.05f;
        g.TickUntil(() => m.phase == "turn", 60);
        Assert.True(splash.count >= SwimPool.TurnDrops, "no splash at the turn: " + splash.count);
        Assert.True(splash.transform.position.X > c_game4_man.FarWall - 1, "the splash stands at the far wall");
    }

    [Fact]
    public void The_computer_swimmer_splashes_in_an_even_rhythm()
    {
        using var g = new SwimGame(seed: 4);
        g.ToSignal();
        var cpu = g.Man(2);
        g.TickUntil(() => cpu.phase == "run", 600);
        var splash = Splash(g, 2);
        int bursts = 0, last = splash.count;
        for (int f = 0; f < SwimPool.ComputerStrokeFrames * 5; f++)
        {
            g.Tick();
            if (splash.count > last) bursts++;
            last = splash.count;
        }
        Assert.InRange(bursts, 4, 6);
    }

    [Fact]
    public void The_water_surface_moves_with_the_frame_and_only_with_it()
    {
        using var a = new SwimGame(seed: 4);
        using var b = new SwimGame(seed: 9);
        var wa = a.E.scene.FindAny("water").GetComponent<WaterSurface>();
        var wb = b.E.scene.FindAny("water").GetComponent<WaterSurface>();
        Assert.NotNull(a.E.scene.FindAny("water").GetComponent<MeshRenderer>().water);
        float h0 = wa.Height(12, 1, wa.time);
        a.Ticks(20);
        b.Ticks(20);
        // The same frame shows the same water whatever the seed; a later frame other water.
        Assert.Equal(wa.Height(12, 1, wa.time), wb.Height(12, 1, wb.time), 5);
        Assert.NotEqual(h0, wa.Height(12, 1, wa.time), 3);
        float max = 0;
        for (float x = 0; x < 90; x += 0.37f) max = MathF.Max(max, MathF.Abs(wa.Height(x, 2, wa.time)));
        // Small waves: the ropes at 0.03 and the swimmers just under it stay where they are seen.
        Assert.InRange(max, 0.02f, 0.08f);
    }
}
