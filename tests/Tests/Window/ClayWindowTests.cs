using Vantics.Game;
using static Vantics.Tests.Window.WindowTests;

namespace Vantics.Tests.Window;

/// <summary>Clay shooting in the real window, played with the keyboard.</summary>
public class ClayWindowTests
{
    [WindowFact]
    public void A_two_player_clay_shoot_is_played_with_both_players_keys_at_once()
    {
        // Player 0 fires left and right with A and D, player 1 with the arrows, all through the first saucers.
        var script = new[] { "40 shot cs2_intro.png", "60 touch 640 600", "120 shot cs2_ready.png", "300 shot cs2_run.png", "420 shot cs2_run2.png", "560 shot cs2_run3.png", "620 quit" }
            .Concat(Mash("A", 150, 600, 13)).Concat(Mash("D", 156, 600, 17)).Concat(Mash("Left", 152, 600, 11)).Concat(Mash("Right", 158, 600, 19));
        var (log, _) = PlayEvent("game6", 2, script, "cs2_intro.png", "cs2_ready.png", "cs2_run.png", "cs2_run2.png", "cs2_run3.png");
        Assert.DoesNotContain(log, l => l.Contains("exception", StringComparison.OrdinalIgnoreCase));

        // Both trap houses are in sight on both halves, each fire button on its own side of the shooter.
        using var g = new Vantics.Tests.Judged.ClayGame(players: 2);
        g.ToReady();
        g.Tick();
        var shot = ShotPixels.Load(Path.Combine(ShotDir, "cs2_ready.png"));
        static bool Concrete(int r, int g, int b) => r > 110 && Math.Abs(r - g) < 25 && Math.Abs(g - b) < 30;
        static bool Blue(int r, int g, int b) => b > 170 && b > r + 70;
        for (int p = 0; p < 2; p++)
        {
            foreach (var (launcher, side) in new[] { (ClayRange.LauncherLeft, "left"), (ClayRange.LauncherRight, "right") })
            {
                var house = Vantics.Tests.Judged.ClayViewTests.TrapHouse(g, p, launcher);
                // Its walls' middle, above the screen's bottom edge (origin bottom-left in the house's box, top-left in the shot).
                int x0 = (int)(house.x + house.w * 0.3f), x1 = (int)(house.x + house.w * 0.7f);
                int y1 = (int)Math.Max(house.y, p == 0 ? 0 : 360) + 10, y0 = (int)(house.y + house.h * 0.55f);
                Assert.True(shot.Share(x0, 720 - y0, x1 - x0, y0 - y1, Concrete) > 0.25, $"player {p}'s {side} trap house is hidden");
            }
            var left = g.E.Find($"g_{p}/g_buttons/bu_dash0").rect.DrawRect(out _);
            var right = g.E.Find($"g_{p}/g_buttons/bu_dash1").rect.DrawRect(out _);
            foreach (var b in new[] { left, right })
                Assert.True(shot.Share((int)b.x + 10, 720 - (int)b.yMax + 10, (int)b.w - 20, 20, Blue) > 0.5, $"no fire button at {b}");
            Assert.True(left.xMax < 640 && right.x > 640);
        }
    }

    [WindowFact]
    public void A_one_player_clay_shoot_runs_through_fifty_saucers_to_the_family_and_world_windows()
    {
        // The fifty saucers take some 45 seconds; the scores go into the rankings 201 frames after the end.
        var script = new[] { "60 touch 640 600", "200 shot cs1_run.png", "1200 shot cs1_fast.png", "3050 shot cs1_family.png", "3051 texts", "3060 keydown S", "3090 shot cs1_world.png", "3100 keyup S", "3110 quit" }
            .Concat(Mash("A", 100, 2500, 23)).Concat(Mash("D", 111, 2500, 29));
        var (log, stored) = PlayEvent("game6", 1, script, "cs1_run.png", "cs1_fast.png", "cs1_family.png", "cs1_world.png");
        Assert.Contains("end", log);
        Assert.Contains(log, l => l == "0phase:check_rank_family");
        Assert.Matches(@"^\d+$", stored["record0"].Str);
        Assert.Equal(0, stored["winner0"].Int);
        // Under the score, the hits and misses the shots came to.
        Assert.Contains("text: te_fig_label0 = Hits", log);
        Assert.Contains(log, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^text: te_fig_value1 = \d+$"));
        AssertFigurePlate("cs1_family.png", 0);
    }
}
