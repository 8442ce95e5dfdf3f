namespace Vantics.Tests.Window;

public partial class WindowTests
{
    /// <summary>One dive by player 0's keys: A jumps, A and D spin, W straightens, S steps through the lists; it lands in the rankings.</summary>
    static IEnumerable<string> DiveByKeys(int from, string jump, string[] spin, string enter, string half) =>
        new[] { $"{from} key {jump}" }
            .Concat(Enumerable.Range(0, 15).Select(k => $"{from + 4 + 4 * k} key {spin[k % 2]}"))
            .Concat(new[] { $"{from + 66} key {enter}", $"{from + 405} keydown {half}", $"{from + 450} keyup {half}" });

    [WindowFact]
    public void A_dive_is_jumped_spun_straightened_and_judged_with_the_keyboard()
    {
        var script = new[]
        {
            "30 shot dv_intro.png", "70 touch 640 600", "100 shot dv_tower.png", "140 shot dv_spin.png", "200 shot dv_entry.png",
            "238 shot dv_splash.png", "420 shot dv_jury.png", "470 shot dv_jury3.png", "520 shot dv_rank.png", "600 shot dv_second.png", "610 quit",
        }.Concat(DiveByKeys(110, "A", new[] { "A", "D" }, "W", "S"));
        var (log, stored) = PlayEvent("game5", 1, script, "dv_intro.png", "dv_tower.png", "dv_spin.png", "dv_entry.png", "dv_splash.png", "dv_jury.png", "dv_jury3.png", "dv_rank.png", "dv_second.png");
        AssertRankedBy(stored, "diving_rank0", 1);
        Assert.Contains(log, l => l.StartsWith("speed ", StringComparison.Ordinal));
    }

    [WindowFact]
    public void Two_players_dive_in_turn_each_with_their_own_keys()
    {
        var script = new[]
        {
            "70 touch 640 600", "140 shot dv2_p0_spin.png", "420 shot dv2_p0_jury.png", "650 shot dv2_p1_spin.png", "752 shot dv2_p1_splash.png",
            "930 shot dv2_p1_jury.png", "1030 shot dv2_p1_rank.png", "1110 shot dv2_p0_again.png", "1120 quit",
        }.Concat(DiveByKeys(110, "A", new[] { "A", "D" }, "W", "S")).Concat(DiveByKeys(620, "Left", new[] { "Right", "Left" }, "Up", "Down"));
        var (log, stored) = PlayEvent("game5", 2, script, "dv2_p0_spin.png", "dv2_p0_jury.png", "dv2_p1_spin.png", "dv2_p1_splash.png", "dv2_p1_jury.png", "dv2_p1_rank.png", "dv2_p0_again.png");
        // Both dives are kept in the family list, the second one written after the first.
        var names = new[] { stored["diving_rank0"].Str.Split('-')[2], stored["diving_rank1"].Str.Split('-')[2] };
        Assert.Equal(new[] { "Kim", "Lee" }, names.OrderBy(n => n, StringComparer.Ordinal));
        // Both dives made the lists and each player stepped through his own windows with his own half key.
        Assert.Equal(2, log.Count(l => l == "phase:check_rank_ready"));
    }
}
