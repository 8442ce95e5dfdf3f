/*
 * Checks that the swim's pool, cameras, props and clips fit the way the race uses them. Pool
 * builds the scene in a test world, and OnTheBlocks adds two swimmers to it and hangs a camera
 * mount on each. From there the camera test moves the swimmers through the stages of a race and
 * has AssertSees judge each view, using InView from the long jump's tests. The other tests measure
 * the scene, the breath prompt and the clips directly.
 */
using System.Numerics;
using Vantics.Engine;
using Vantics.Game;
using Vantics.Tests.Engine;
using static Vantics.Tests.Assets.LongJumpFieldTests;

namespace Vantics.Tests.Assets;

/// <summary>The swim's authored data: the pool and its views, the breath prompt, the bubble trail, the swimmer's clips.</summary>
public class SwimPoolTests
{
    /// <summary>
    /// Hides the method of the same name that the static using brings in, since a class's own
    /// members win over imported ones.
    /// </summary>
    static AssetRegistry Everything()
    {
        var a = new AssetRegistry();
        GameAssets.Register(a);
        return a;
    }

    static GameEngine Pool() => TestWorld.Run(SwimPool.Build, assets: Everything());

    [Fact]
    public void The_pool_has_every_object_the_race_finds_with_the_blocks_behind_the_start_wall()
    {
        var e = Pool();
        foreach (var name in new[] { "point_cam", "point_cam_start", "point_cam0", "point_cam1", "cam0", "cam1", "crowd" })
            Assert.True(e.Find(name) != null, name + " is missing");
        // Indexed by player: the third start point lies in the middle lane, between the other two.
        var lanes = new[] { 0f, 4f, 2f };
        for (int k = 0; k < 3; k++)
        {
            var p = e.Find("point_player" + k).transform.position;
            Assert.Equal(lanes[k], p.Z, 3);
            // On the block, feet 0.6 up, and behind -0.4: a swimmer who never dived stays up there at the end.
            Assert.InRange(p.X, -1f, -0.41f);
            Assert.Equal(0.6f, p.Y, 2);
            var label = e.Find("mte_player" + k);
            Assert.NotNull(label.GetComponent<TextMesh>());
            Assert.Equal(lanes[k], label.transform.position.Z, 3);
        }
        for (int i = 0; i < 2; i++)
        {
            var cam = e.Find("cam" + i).GetComponent<Camera>();
            Assert.Same(e.Find("point_cam" + i).transform, cam.transform.parent);
            var v = cam.viewport;
            Assert.Equal((0f, i == 0 ? 0f : 0.5f, 1f, 0.5f), (v.x, v.y, v.w, v.h));
        }
        Assert.Equal("texture/background/crowd1", e.Find("crowd").GetComponent<MeshRenderer>().texture);

        // The water's surface covers the whole length at y 0; the far wall stands past the turn at 89, the bottom is 2 down.
        float wx0 = float.MaxValue, wx1 = float.MinValue, bottom = 0;
        // Gathered during the walk and asserted after it. The water's limits start at the extremes
        // and the bottom at 0, so a pool lacking either object fails the range checks instead of
        // passing unseen.
        var missing = new List<string>();
        e.scene.Walk(go =>
        {
            var mr = go.GetComponent<MeshRenderer>();
            if (go.name == "water")
            {
                Assert.Equal(0, go.transform.position.Y, 3);
                Assert.True(mr.color.a < 0.8f, "the water should be see-through");
                // Centre minus and plus half the length, widened over every part named "water". A
                // single part centred at 45 with a length of 90 would give exactly 0 and 90.
                wx0 = MathF.Min(wx0, go.transform.position.X - go.transform.localScale.X / 2);
                wx1 = MathF.Max(wx1, go.transform.position.X + go.transform.localScale.X / 2);
            }
            if (go.name == "bottom") bottom = go.transform.position.Y;
            if (mr?.texture != null && !e.assets.HasTexture(mr.texture)) missing.Add(mr.texture);
        });
        Assert.Equal((0f, 90f), (wx0, wx1));
        Assert.InRange(bottom, -2.5f, -1.8f);
        Assert.Empty(missing);
    }

    [Fact]
    public void The_intro_passes_z_5_5_after_three_and_a_half_to_four_seconds_and_ends_at_point_cam_start()
    {
        var e = Pool();
        var anim = e.Find("point_cam").GetComponent<Animation>();
        Assert.Equal("intro", anim.playAutomatically);
        // The root's position track, told by its empty path. Single throws if there is none or
        // more than one.
        var path = anim["intro"].clip.tracks.Single(t => t.path == "" && t.property == ClipProperty.Position).keys;
        // Reads the time of the first key past 5.5 without playing the clip, so the result depends
        // on where keys are set and not on the curve between them.
        Assert.InRange(path.First(k => k.value.Z > 5.5f).time, 3.4f, 4.1f);
        // The flight must end where the race's own view begins, or the picture would jump at the
        // handover. Key values have four parts, of which a position uses three.
        TestWorld.AssertNear(e.Find("point_cam_start").transform.position, new Vector3(path[^1].value.X, path[^1].value.Y, path[^1].value.Z), 1e-3f);
    }

    /// <summary>The race as the logic lays it out: swimmers on the blocks, each mount parented to its swimmer keeping its place.</summary>
    static (GameEngine e, GameObject[] men) OnTheBlocks()
    {
        var e = Pool();
        var men = new GameObject[2];
        for (int k = 0; k < 2; k++)
        {
            // The swimmer takes his place before the mount is parented to him with its world pose
            // kept, so the camera's offset is the one measured from the block.
            var start = e.Find("point_player" + k).transform;
            men[k] = e.Instantiate("prefab/man/man", start.position, start.rotation);
            men[k].GetComponent<Animation>().Play("ready_swim");
            e.Find("point_cam" + k).transform.SetParent(men[k].transform, true);
        }
        // One frame lets "ready_swim" pose the bones before a test reads them.
        e.Tick();
        return (e, men);
    }

    static void AssertSees(GameEngine e, int i, GameObject man, string where)
    {
        var cam = e.Find("cam" + i).GetComponent<Camera>();
        var head = man.transform.Find(AthleteAssets.HeadBonePath).position;
        Assert.True(InView(cam, head), $"camera {i} {where}: the head is out of view");
        Assert.True(InView(cam, man.transform.position), $"camera {i} {where}: the body is out of view");
        // Water ahead of the swimmer, the way he is heading.
        var ahead = Vector3.Transform(Vector3.UnitX, man.transform.rotation);
        // Four ahead at surface height in his own lane. At 86 on the way out this is 90, and at 4
        // on the way back it is 0, the two ends of the water.
        var water = new Vector3(man.transform.position.X + 4 * ahead.X, 0, man.transform.position.Z);
        Assert.True(InView(cam, water), $"camera {i} {where}: no water ahead at {water}");
    }

    [Fact]
    public void Each_camera_sees_its_swimmer_and_water_ahead_on_the_block_down_the_pool_back_and_at_the_wall()
    {
        var (e, men) = OnTheBlocks();
        for (int i = 0; i < 2; i++) AssertSees(e, i, men[i], "on the block");
        // The order matters: the swimmer is turned only once, at the first case on the way back,
        // and keeps that heading for the next.
        foreach (var (x, back) in new[] { (30f, false), (86f, false), (60f, true), (4f, true) })
            for (int i = 0; i < 2; i++)
            {
                var t = men[i].transform;
                var mount = e.Find("point_cam" + i).transform;
                // True at the first case back only, as his angle is 180 afterwards and a second
                // turn would be skipped.
                if (back && t.localEulerAngles.Y < 90)
                {
                    // The turn: the mount leaves, the swimmer turns round, the mount goes back on.
                    mount.SetParent(null, true);
                    // With the mount taken off, the half turn leaves the camera where it is. Left
                    // on him, it would swing round to his other side and look the wrong way.
                    t.localEulerAngles = new Vector3(0, 180, 0);
                    mount.SetParent(t, true);
                }
                // Only X and the height change, so he stays in his lane and carries the mount
                // along with him.
                t.position = new Vector3(x, -0.1f, t.position.Z);
                men[i].GetComponent<Animation>().Play("swim");
                e.Tick();
                AssertSees(e, i, men[i], $"swimming {(back ? "back" : "out")} at {x}");
            }
    }

    [Fact]
    public void The_breath_prompt_pulses_only_while_its_animator_is_on_and_the_trail_throws_white_foam()
    {
        GameObject o2 = null, trail = null;
        var e = TestWorld.Run(en =>
        {
            o2 = en.Instantiate("prefab/props/o2", new Vector3(10, 0.6f, 0), Quaternion.Identity);
            trail = en.Instantiate("particle/dabble/p_dabble01", new Vector3(8.9f, -0.1f, 0), Quaternion.Identity);
        }, assets: Everything());
        var pulse = o2.GetComponent<Animator>();
        Assert.NotNull(pulse);
        // The prompt must start switched off: its scale stays at one through the 10 frames below,
        // and the race turns the warning on by enabling the animator.
        Assert.False(pulse.enabled);
        Assert.True(pulse.clip.loop);
        e.Ticks(10);
        Assert.Equal(Vector3.One, o2.transform.localScale);
        pulse.enabled = true;
        var scales = new List<float>();
        // Half a second of frames, from which only the largest and smallest scale are judged, so
        // the pulse may begin at any phase.
        for (int f = 0; f < 30; f++) { e.Tick(); scales.Add(o2.transform.localScale.X); }
        Assert.True(scales.Max() > 1.2f && scales.Min() < 0.5f, "the warning should swell and blink");
        pulse.enabled = false;
        // No frame runs between switching off and this check, so disabling must itself put the
        // scale back. Otherwise the prompt could stay stuck small or swollen.
        Assert.Equal(Vector3.One, o2.transform.localScale);

        var pe = trail.GetComponent<ParticleEmitter>();
        Assert.NotNull(pe);
        // The emitter needs some frames before it has any particles to count.
        e.Ticks(20);
        Assert.True(pe.count > 0);
        Assert.True(pe.color.r > 0.9f && pe.color.g > 0.9f && pe.color.b > 0.9f);
        // Passes if switching off a trail with live particles does not throw.
        trail.SetActive(false);
    }

    [Fact]
    public void The_swimmer_has_the_swim_clips_the_race_waits_on_and_they_lie_in_the_water()
    {
        var (e, men) = OnTheBlocks();
        var anim = men[0].GetComponent<Animation>();
        foreach (var (name, loop, min, max) in new[]
        {
            ("ready_swim", true, 1f, 3f), ("swim", true, 0.6f, 1.5f), ("start_swim", false, 0.8f, 1.2f), ("breath", false, 0.4f, 0.6f),
            ("breath_fail", false, 0.8f, 1.2f), ("turn", false, 0.5f, 0.7f), ("turn_stretch", false, 0.4f, 0.6f), ("idle", true, 1f, 3f),
        })
        {
            // The null-conditional access lets a missing clip reach the assertion below, which
            // names it, instead of failing here without a name.
            var clip = anim[name]?.clip;
            Assert.True(clip != null, name + " is missing");
            // The name is put on both sides only so that a failure tells which clip has the wrong
            // loop setting.
            Assert.Equal((name, loop), (name, clip.loop));
            Assert.InRange(clip.length, min, max);
        }

        // The dive ends lying under the surface, 0.7 below the block, which is where "swim" starts once the root is put at -0.1.
        var t = men[0].transform;
        anim.Play("start_swim");
        // About 1.03 seconds, after which the dive must be over. This binds the clip more tightly
        // than the 1.2 allowed in the table above.
        e.Ticks(62);
        Assert.False(anim.isPlaying);
        var head = t.Find(AthleteAssets.HeadBonePath).position;
        // Taken while the root is still on the block at 0.6, so the clip alone has brought the
        // body down to the water.
        var hips = t.Find("bones01").position;
        Assert.InRange(head.Y, -0.4f, 0.2f);
        Assert.InRange(hips.Y, -0.4f, 0.1f);
        Assert.True(head.X - hips.X > 0.4f, "the diver should end lying head first");
        // The root drops by 0.7, from 0.6 to -0.1, just as "swim" takes over. The hips must stay
        // within 0.05 of where the dive left them, or the swimmer would visibly jump.
        t.position = new Vector3(t.position.X, -0.1f, t.position.Z);
        anim.Play("swim");
        e.Tick();
        TestWorld.AssertNear(hips, t.Find("bones01").position, 0.05f);

        // Standing at the wall after the touch: upright with the head out of the water.
        t.position = new Vector3(0.35f, -1.5f, 0);
        anim.Play("idle");
        e.Tick();
        // The head's middle is some 0.18 over its bone: the face is out of the water.
        Assert.True(t.Find(AthleteAssets.HeadBonePath).position.Y + 0.18f > 0.05f);
        var low = new List<MeshRenderer>();
        men[0].GetComponentsInChildren(low);
        // Ordered by the height of each part's own position, not by its lowest corner. The message
        // names the part so that a failure shows which one went too deep.
        var lowest = low.OrderBy(m => m.transform.position.Y).First();
        Assert.True(lowest.transform.position.Y > -SwimPool.Depth, $"the feet should stay above the bottom: {lowest.gameObject.name} at {lowest.transform.position.Y}");
    }
}
