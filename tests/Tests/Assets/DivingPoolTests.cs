/*
 * Checks the diving pool's scene and clips against what the event relies on: the named objects,
 * the tower's place and slant, the flight of the jumper body and the diver's poses. Pool builds
 * the set in an engine with the game's assets registered, and Diver adds a man at the origin with
 * the diving clips on his Animation. Flight and poses are measured by ticking that engine and
 * reading transforms, so changes to force, depth or clip timing show up here.
 */
using System.Numerics;
using Vantics.Engine;
using Vantics.Game;
using Vantics.Tests.Engine;

namespace Vantics.Tests.Assets;

/// <summary>Diving's authored data: the tower over the well, the view under "point_cam", the carrier's flight, the diver's clips.</summary>
public class DivingPoolTests
{
    static AssetRegistry Everything()
    {
        var a = new AssetRegistry();
        GameAssets.Register(a);
        return a;
    }

    static GameEngine Pool() => TestWorld.Run(DivingPool.Build, assets: Everything());

    [Fact]
    public void The_set_has_every_object_the_event_finds_and_the_views_hang_under_point_cam()
    {
        var e = Pool();
        // An object counts as present if either lookup finds it; only one that both Find and
        // FindAny miss is reported.
        foreach (var name in new[] { "point_cam", "point_cam_start", "point_cam0", "point_cam1", "cam0", "cam1", "crowd", "point_player_tower", "point_player0", "point_player1", "mte_player", "mte_player0", "mte_player1" })
            Assert.True(e.Find(name) != null || e.scene.FindAny(name) != null, name + " is missing");
        for (int i = 0; i < 2; i++) Assert.Equal("point_cam", e.scene.FindAny("point_cam" + i).transform.parent.name);
        var tower = e.Find("point_player_tower").transform;
        // On the platform's top, just behind its edge over the well; the jump goes out over the water and up.
        Assert.Equal(DivingPool.PlatformY, tower.position.Y, 3);
        Assert.InRange(tower.position.X, DivingPool.WellX0, DivingPool.PlatformEdgeX);
        // The jump is pushed along the tower's right axis. With Y above 0.8 and X above 0.3 it
        // points between about 53 and 73 degrees above the horizontal.
        Assert.True(tower.right.X > 0.3f && tower.right.Y > 0.8f, "right " + tower.right);
        foreach (var t in new[] { "particle/dabble/p_dabble02", "prefab/props/g_jumper" }) Assert.True(e.assets.HasTemplate(t), t);
        for (int i = 0; i < 3; i++)
            for (int k = 0; k < 3; k++) Assert.True(e.assets.HasTexture($"texture/jury/man_score_{i}_{k}"));
        foreach (var s in new[] { "s_enter_water", "s_applau_0", "s_wow_suprise_0", "s_whistle", "s_no_0" }) Assert.True(e.assets.HasSound("wav/" + s), s);
    }

    [Fact]
    public void A_jump_off_the_tower_flies_about_two_seconds_and_sinks_below_the_depth_inside_the_well()
    {
        var e = Pool();
        var tower = e.Find("point_player_tower").transform;
        var body = e.Instantiate("prefab/props/g_jumper", tower.position, tower.rotation);
        body.GetComponent<Rigidbody>().AddForce(body.transform.right * c_game5_man.JumpForce, ForceMode.Force);
        int water = -1, deep = -1;
        // A body that never sinks deep enough leaves deep at -1, and the last range check then
        // fails.
        for (int f = 1; f < 400 && deep < 0; f++)
        {
            e.Tick();
            var p = body.transform.position;
            if (water < 0 && p.Y < 0) water = f;
            // The place is checked on the tick that ends the dive: at least 1 unit clear of the
            // platform's edge and 3 units short of WellX1.
            if (p.Y < c_game5_man.DepthY) { deep = f; Assert.InRange(p.X, DivingPool.PlatformEdgeX + 1, DivingPool.WellX1 - 3); }
        }
        // At 60 ticks a second the fall to the water takes 1.7 to 2.5 seconds, and sinking to
        // DepthY another 0.2 to 0.7.
        Assert.InRange(water, 100, 150);
        Assert.InRange(deep - water, 10, 40);
    }

    static (GameEngine e, Transform man, Animation anim) Diver()
    {
        var e = Pool();
        var man = e.Instantiate("prefab/man/man", Vector3.Zero, Quaternion.Identity);
        var anim = man.GetComponent<Animation>();
        DivingClips.AddTo(anim, e.assets);
        return (e, man.transform, anim);
    }

    [Fact]
    public void The_tuck_is_a_ball_round_the_root_and_the_entry_pose_a_straight_line_through_it()
    {
        var (e, t, anim) = Diver();
        foreach (var name in DivingClips.Names) Assert.True(anim.HasClip(name), name);
        Assert.False(anim["diving_start"].clip.loop);
        Assert.False(anim["diving_end"].clip.loop);
        Assert.True(anim["diving_end_loop"].clip.loop);

        anim.Play("diving_start");
        // The tuck is measured 40 ticks in, about two thirds of a second after the start.
        e.Ticks(40);
        Vector3 Head() => t.Find(AthleteAssets.HeadBonePath).position;
        Vector3 Knee() => t.Find("leg/hip_R/knee_R").position;
        Vector3 Ankle() => t.Find("leg/hip_R/knee_R/ankle_R").position;
        Vector3 Hand() => t.Find("skin_arm/shoulder_R/elbow_R/hand_R").position;
        var ball = new[] { Head(), Knee(), Ankle(), t.Find("bones01").position };
        // The man stands at the origin, so the length of a world position is its distance from his
        // root.
        foreach (var p in ball) Assert.True(p.Length() < 0.75f, "the tuck should gather round the root: " + p);
        Assert.True(Vector3.Distance(Knee(), Head()) < 0.6f, "knees to the chest");

        anim.Play("diving_end");
        // The entry clip does not loop and must be over within these 25 ticks, about 0.4 seconds.
        e.Ticks(25);
        Assert.False(anim.IsPlaying("diving_end"));
        anim.Play("diving_end_loop");
        // The looping clip needs a tick to pose the bones before hand and ankle are read.
        e.Tick();
        var hand = Hand();
        var ankle = Ankle();
        Assert.True(Vector3.Distance(hand, ankle) > 1.75f, "stretched out: " + hand + " " + ankle);
        // Hands straight over the head, feet straight under it, the middle at the root.
        Assert.True(MathF.Abs(hand.X - ankle.X) < 0.3f, "in line: " + hand + " " + ankle);
        // Hand and ankle must lie about equally far from the root on opposite sides, so their
        // midpoint falls near the origin.
        Assert.True(((hand + ankle) / 2).Length() < 0.3f, "the middle " + (hand + ankle) / 2);
    }
}
