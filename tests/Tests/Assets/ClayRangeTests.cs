/*
 * Checks the clay range's assets against the event that plays on them: a saucer's flight through
 * the two trigger zones, the placing of launchers and zones, and the lifetime of effects. Each
 * test sets up its own ClayGame and disposes of it at the end. The flight test launches one saucer
 * per player by hand, then ticks the game and reads the zone state off the saucer component after
 * every tick.
 */
using System.Numerics;
using Vantics.Engine;
using Vantics.Game;
using Vantics.Tests.Judged;

namespace Vantics.Tests.Assets;

public class ClayRangeTests
{
    public static TheoryData<int, int> Throws => new() { { 0, 20 }, { 0, 44 }, { 0, 45 }, { 1, 20 }, { 1, 44 }, { 1, 45 } };

    /// <summary>
    /// Every throw the schedule can make crosses its own side's zone first and then, counted for the
    /// other side, the far one, and falls below the floor; player 1's copy does the same 100 lower.
    /// </summary>
    [Theory, MemberData(nameof(Throws))]
    public void A_thrown_saucer_crosses_the_near_zone_then_the_far_one_and_falls_below_its_range(int side, int elevation)
    {
        using var g = new ClayGame(players: 2);
        g.ToReady();
        for (int p = 0; p < 2; p++)
        {
            var l = g.C.Launcher(p, side).transform;
            var e = l.eulerAngles;
            // Only the z angle is replaced, so the launcher keeps its own heading. The saucer
            // takes this rotation and is pushed along its right axis, which makes elevation the
            // angle of the throw.
            l.eulerAngles = new Vector3(e.X, e.Y, elevation);
            var go = g.E.Instantiate("prefab/props/saucer", l.position, l.rotation);
            go.GetComponent<Rigidbody>().AddForce(c_game6.ThrowForce * go.transform.right);
            g.C.g_saucers[p].Add(go);
        }
        // The last entry of each player's list is the saucer added just above, whatever the list
        // held before.
        var saucers = g.C.g_saucers.Select(l => l[^1].GetComponent<c_game6_saucer>()).ToArray();
        var entries = new List<int>[] { new(), new() };
        var inZone = new int[2];
        bool[] was = new bool[2];
        // The cap of 400 ticks keeps a saucer that never falls from hanging the test; the check
        // after the loop then fails instead.
        for (int f = 0; f < 400 && saucers.Any(s => !s.gameObject.isDestroyed); f++)
        {
            g.Tick();
            for (int p = 0; p < 2; p++)
            {
                var s = saucers[p];
                if (s.gameObject.isDestroyed) continue;
                // Records in_rl only on the tick where bo_target turns on. A throw from side 1
                // must give exactly 1, 0, so a second entry into the same zone would fail as well.
                if (s.bo_target && !was[p]) entries[p].Add(s.in_rl);
                if (s.bo_target) inZone[p]++;
                was[p] = s.bo_target;
            }
        }
        Assert.All(saucers, s => Assert.True(s.gameObject.isDestroyed));
        for (int p = 0; p < 2; p++)
        {
            Assert.Equal(new[] { side, 1 - side }, entries[p]);
            // Long enough in a zone for the value to run right down.
            Assert.True(inZone[p] >= 20, "frames in zones " + inZone[p]);
        }
        // Player 1's range must behave tick for tick like player 0's, despite its different
        // height.
        Assert.Equal(entries[0], entries[1]);
        Assert.Equal(inZone[0], inZone[1]);
    }

    [Fact]
    public void The_ranges_launchers_and_zones_lie_where_the_event_counts_sides_and_floors()
    {
        using var g = new ClayGame(players: 2);
        for (int p = 0; p < 2; p++)
        {
            for (int s = 0; s < 2; s++)
            {
                var at = g.C.Launcher(p, s).transform.position;
                Assert.Equal(s == 1, at.X > 0);
                // Player 0's launchers lie between 0 and 100, player 1's between -100 and 0.
                Assert.InRange(at.Y, -100f * p, -100f * p + 100);
                Assert.NotNull(g.E.Find($"g_zone{p}{s}").GetComponent<c_game6_coll>());
                Assert.True(g.E.Find($"g_zone{p}{s}").GetComponent<BoxCollider>().isTrigger);
            }
            Assert.NotNull(g.E.Find("point_player_start" + p));
        }
        Assert.NotNull(g.E.Find("g_point_cam_start"));
        Assert.Null(g.E.Find("point_cam_start"));
        foreach (var path in new[] { "prefab/props/saucer", "prefab/props/mte_score", "prefab/props/clay_ear", "prefab/props/clay_gun",
            c_game6_saucer.FirstMark, c_game6_saucer.LaterMark, "particle/fire/p_fire", "particle/exp_parts/p_exp_parts", "particle/exp_circle/p_exp_circle" })
            Assert.True(g.E.assets.HasTemplate(path), path);
        foreach (var sound in new[] { "wav/s_fire_power1", "wav/s_broken", "wav/hit_metal", "wav/s_whistle" })
            Assert.True(g.E.assets.HasSound(sound), sound);
        foreach (var clip in ClayClips.Names) Assert.NotNull(g.E.assets.GetClip(clip));
    }

    [Fact]
    public void Effects_remove_themselves()
    {
        using var g = new ClayGame();
        var q = Quaternion.Identity;
        var made = new[] { "particle/fire/p_fire", "particle/exp_parts/p_exp_parts", "particle/exp_circle/p_exp_circle", "prefab/props/mte_score" }
            .Select(p => g.E.Instantiate(p, new Vector3(0, 5, 10), q)).ToArray();
        // At 60 ticks a second this is just over one second.
        g.Ticks(61);
        Assert.All(made, m => Assert.True(m.isDestroyed, m.name));
    }
}
