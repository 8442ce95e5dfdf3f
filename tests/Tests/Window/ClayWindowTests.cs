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
