using static Vantics.Tests.Window.WindowTests;

namespace Vantics.Tests.Window;

/// <summary>What players see of the water, the end cameras and the long jump's angle figure, checked on the screenshots' pixels.</summary>
public class PoolWindowTests
{
    static ShotPixels Shot(string file) => ShotPixels.Load(Path.Combine(ShotDir, file));

    /// <summary>Half p's rows in the window (0 the lower half), from the top.</summary>
    static int Top(int p) => p == 0 ? 360 : 0;

    /// <summary>The water in a box of a half: blue rather than green, lit unevenly, and moving between two shots from a still camera.</summary>
    static void AssertWater(ShotPixels a, ShotPixels b, int x, int y, int w, int h, string where)
    {
        var s = a.Stats(x, y, w, h);
        Assert.True(s.b > s.g + 15 && s.b > s.r + 35, $"{where}: the water is not blue: mean {s.r:0} {s.g:0} {s.b:0}");
        Assert.True(s.spread > 12, $"{where}: the water is flat: brightness spread {s.spread:0.0}");
        double moved = a.Changed(b, x, y, w, h);
        Assert.True(moved > 0.05, $"{where}: the water stands still: {moved:P1} of it changed");
    }

    [WindowFact]
    public void The_swim_water_moves_and_each_end_camera_shows_its_swimmer_over_the_water()
    {
        // The players' cameras stand still while the start signal counts down; then both stroke without
        // breathing, so they cough, the computer wins and the race ends.
        var shots = new[] { "pw_sw_gun_a.png", "pw_sw_gun_b.png", "pw_sw_swim.png", "pw_sw_end_a.png", "pw_sw_end_b.png" };
        var script = new[] { "70 touch 640 600", "150 shot pw_sw_gun_a.png", "160 shot pw_sw_gun_b.png", "1000 shot pw_sw_swim.png", "2650 shot pw_sw_end_a.png", "2740 shot pw_sw_end_b.png", "2750 quit" }
            .Concat(Mash("A", 460, 2600, 3)).Concat(Mash("Right", 461, 2600, 4));
        var (log, _) = PlayEvent("game4", 2, script, shots);
        Assert.Contains("f_end() excute", log);
        var gunA = Shot("pw_sw_gun_a.png");
        var gunB = Shot("pw_sw_gun_b.png");
        var swim = Shot("pw_sw_swim.png");
        for (int p = 0; p < 2; p++)
        {
            // While the cameras stand still before the gun: the pool left of the blocks in player 1's
            // view, right of them in player 0's.
            int x = p == 1 ? 20 : 760;
            var s = swim.Stats(340, Top(p) + 180, 500, 55);
            Assert.True(s.b > s.g + 15 && s.b > s.r + 35, $"half {p}: the water is not blue: mean {s.r:0} {s.g:0} {s.b:0}");
            Assert.True(s.spread > 12, $"half {p}: the water is flat: brightness spread {s.spread:0.0}");
            double moved = gunA.Changed(gunB, x, Top(p) + (p == 1 ? 180 : 180), 300, 50);
            Assert.True(moved > 0.05, $"half {p}: the water stands still: {moved:P1} of it changed");
        }
        foreach (var file in new[] { "pw_sw_end_a.png", "pw_sw_end_b.png" })
        {
            var end = Shot(file);
            for (int p = 0; p < 2; p++)
            {
                // The middle of the half, where the rig holds the swimmer: a picture, not a wall.
                var s = end.Stats(440, Top(p) + 90, 400, 200);
                Assert.True(s.spread > 18, $"{file} half {p}: the middle is flat (spread {s.spread:0.0}), a wall or a rope fills it");
                double greyShare = end.Share(440, Top(p) + 90, 400, 200, (r, g, b) => Math.Abs(r - g) < 10 && Math.Abs(g - b) < 10 && r > 140);
                Assert.True(greyShare < 0.35, $"{file} half {p}: {greyShare:P0} of the middle is grey wall or deck");
                Assert.True(s.b > s.r + 20, $"{file} half {p}: no water round the swimmer: mean {s.r:0} {s.g:0} {s.b:0}");
            }
        }
    }

    [WindowFact]
    public void The_diving_well_has_the_same_moving_water()
    {
        // After the entry the camera rests over the well while the judges score.
        var script = new[] { "70 touch 640 600", "300 shot pw_dv_a.png", "310 shot pw_dv_b.png", "320 quit" }
            .Concat(Mash("A", 110, 111, 1)).Concat(Enumerable.Range(0, 15).Select(k => $"{114 + 4 * k} key {(k % 2 == 0 ? "A" : "D")}")).Append("176 key W");
        PlayEvent("game5", 1, script, "pw_dv_a.png", "pw_dv_b.png");
        // The water below the judges' cards, between the buttons.
        AssertWater(Shot("pw_dv_a.png"), Shot("pw_dv_b.png"), 400, 640, 460, 60, "diving well");
    }

    /// <summary>The angle figure's own yellow, drawn unlit, as its glyphs' insides show it.</summary>
    static bool AngleYellow(int r, int g, int b) => r >= 248 && Math.Abs(g - 0xE1) <= 8 && Math.Abs(b - 0x4D) <= 12;

    [WindowFact]
    public void The_long_jump_angle_figure_stays_whole_inside_each_half_during_the_flight()
    {
        var shots = new[] { "pw_lj_flight_a.png", "pw_lj_flight_b.png", "pw_lj_flight_c.png" };
        var script = new[] { "55 touch 640 600", "195 keydown W", "198 keyup W", "235 shot pw_lj_flight_a.png", "255 shot pw_lj_flight_b.png", "275 shot pw_lj_flight_c.png", "280 quit" }
            .Concat(Mash("A", 58, 58 + 137, 3));
        PlayEvent("game2", 2, script, shots);
        foreach (var file in shots)
        {
            var s = Shot(file);
            for (int p = 0; p < 2; p++)
            {
                int bottom = Top(p) + 360;
                // Shown, in the band above the half's bottom edge, left of the middle (the figure is
                // left behind as the jumper flies on; the pit's yellow edge lies right of it) ...
                var box = s.Patch(0, bottom - 90, 660, 90, 90, 30, AngleYellow);
                Assert.True(box != null, $"{file} half {p}: no angle figure");
                var (x0, y0, x1, y1) = box.Value;
                Assert.True(x0 >= 340 && x1 <= 1080, $"{file} half {p}: the figure ({x0}..{x1}) reaches under a button");
                // ... and not cut by the edge: its lowest pixels clear the half's last rows.
                Assert.True(y1 < bottom - 2, $"{file} half {p}: the figure runs into the bottom edge (row {y1} of {bottom})");
            }
        }
    }
}
