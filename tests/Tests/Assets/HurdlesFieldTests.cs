/*
 * Checks the hurdles event's assets by building them in an engine and measuring the result: the
 * stadium's objects and camera views, the hurdle and its fall, and the athlete's leg box against
 * the bar's trigger box. Field builds the whole stadium, Instance a single template, AtTheStart a
 * race as laid out at the gun, and Approach one man facing one hurdle at x 15. The contact tests
 * move the man by hand, tick the engine so the clip poses his legs, and only then compare the two
 * boxes. Their results therefore hang on clip timing, box sizes and speed together.
 */
using System.Numerics;
using Vantics.Engine;
using Vantics.Game;
using Vantics.Tests.Engine;
using static Vantics.Tests.Assets.LongJumpFieldTests;

namespace Vantics.Tests.Assets;

/// <summary>The hurdles' authored data: the stadium and its views, the hurdle, the athlete's jump against the bar.</summary>
public class HurdlesFieldTests
{
    static AssetRegistry Everything()
    {
        var a = new AssetRegistry();
        GameAssets.Register(a);
        HurdlesField.Register(a);
        return a;
    }

    static GameEngine Field() => TestWorld.Run(HurdlesField.BuildHurdles, assets: Everything());

    static List<T> All<T>(GameObject go) where T : class
    {
        var list = new List<T>();
        go.GetComponentsInChildren(list);
        return list;
    }

    static (GameEngine e, GameObject root) Instance(string template, Vector3 at = default)
    {
        // The callback fills root while Run builds the world, so it is set by the time Run
        // returns.
        GameObject root = null;
        var e = TestWorld.Run(en => root = en.Instantiate(template, at, Quaternion.Identity), assets: Everything());
        return (e, root);
    }

    // ───────────────────────────── the stadium ─────────────────────────────

    [Fact]
    public void The_stadium_has_every_object_the_race_finds_with_the_start_at_0_and_the_finish_at_150()
    {
        var e = Field();
        foreach (var name in new[] { "point_cam", "point_cam_start", "point_cam0", "point_cam1", "cam0", "cam1", "crowd" })
            Assert.True(e.Find(name) != null, name + " is missing");
        Assert.True(e.assets.HasTemplate("prefab/game/point_cam_rotate_parent"));
        // Indexed by player, not by place across the track: lane 2 lies between lanes 0 and 1.
        var lanes = new[] { 0f, 4f, 2f };
        for (int k = 0; k < 3; k++)
        {
            TestWorld.AssertNear(new Vector3(0, 0, lanes[k]), e.Find("point_player" + k).transform.position);
            var label = e.Find("mte_player" + k);
            Assert.NotNull(label.GetComponent<TextMesh>());
            Assert.Equal(lanes[k], label.transform.position.Z, 3);
        }
        for (int i = 0; i < 2; i++)
        {
            var cam = e.Find("cam" + i).GetComponent<Camera>();
            Assert.Same(e.Find("point_cam" + i).transform, cam.transform.parent);
            var v = cam.viewport;
            // Each camera takes the full width and half the height, camera 0 from y 0 and camera 1
            // from y 0.5, so the two views fill the screen without overlapping.
            Assert.Equal((0f, i == 0 ? 0f : 0.5f, 1f, 0.5f), (v.x, v.y, v.w, v.h));
        }
        Assert.Equal("texture/background/crowd1", e.Find("crowd").GetComponent<MeshRenderer>().texture);

        var lines = new List<float>();
        float trackFrom = float.MaxValue;
        var missing = new List<string>();
        // One walk over the scene gathers the line positions, the rear edge of the track and the
        // textures that are not registered.
        e.scene.Walk(go =>
        {
            if (go.name is "start_line" or "finish_line" or "finish_banner") lines.Add(go.transform.position.X);
            // The rear edge is the centre less half the x scale, and the smallest is kept in case
            // the track has several pieces. With no track at all the value stays at its maximum
            // and the check below fails.
            if (go.name == "track") trackFrom = MathF.Min(trackFrom, go.transform.position.X - go.transform.localScale.X / 2);
            var mr = go.GetComponent<MeshRenderer>();
            if (mr?.texture != null && !e.assets.HasTexture(mr.texture)) missing.Add(mr.texture);
        });
        // Two entries of 150 are expected because the finish line and the finish banner share that
        // x.
        Assert.Equal(new[] { 0f, 150f, 150f }, lines.OrderBy(x => x).ToArray());
        Assert.True(trackFrom < -5, "the track should start behind the start line");
        Assert.Empty(missing);
    }

    [Fact]
    public void The_intro_flies_in_and_passes_z_5_5_after_three_and_a_half_to_four_seconds_ending_at_the_start()
    {
        var e = Field();
        var anim = e.Find("point_cam").GetComponent<Animation>();
        Assert.Equal(("intro", true), (anim.playAutomatically, anim.gameObject.GetComponent<Camera>() != null));
        // An empty path means the track that moves the animated object itself, not a child. Single
        // fails if the clip holds more than one such track.
        var path = anim["intro"].clip.tracks.Single(t => t.path == "" && t.property == ClipProperty.Position).keys;
        Assert.True(path[0].value.Z < 0 && path[0].value.X > 100, "the flight should start out over the far end of the track");
        // This takes the time of the first key beyond 5.5, not of the crossing itself, which comes
        // no later than that key.
        Assert.InRange(path.First(k => k.value.Z > 5.5f).time, 3.4f, 4.1f);
        TestWorld.AssertNear(e.Find("point_cam_start").transform.position, new Vector3(path[^1].value.X, path[^1].value.Y, path[^1].value.Z), 1e-3f);
    }

    /// <summary>The start of a race as the event lays it out: hurdles in the lanes, each camera mount on its runner.</summary>
    static (GameEngine e, GameObject[] men) AtTheStart()
    {
        var e = Field();
        var men = new GameObject[2];
        for (int k = 0; k < 2; k++)
        {
            var start = e.Find("point_player" + k).transform.position;
            foreach (float x in HurdlesField.HurdleXs) e.Instantiate("prefab/props/hurdle", new Vector3(x, 0, start.Z), Quaternion.Identity);
            men[k] = e.Instantiate("prefab/man/man", start, Quaternion.Identity);
            // The mount keeps its world position when it is attached and from then on moves with
            // the runner.
            e.Find("point_cam" + k).transform.SetParent(men[k].transform, true);
        }
        e.Tick();
        return (e, men);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(50f)]
    [InlineData(118f)]
    public void Each_camera_shows_its_runner_and_the_next_two_hurdles_of_his_lane(float x)
    {
        var (e, men) = AtTheStart();
        for (int i = 0; i < 2; i++)
        {
            // Moving the man carries his camera mount along, so the view is tested anywhere on the
            // track without running there.
            men[i].transform.position = new Vector3(x, 0, men[i].transform.position.Z);
            var cam = e.Find("cam" + i).GetComponent<Camera>();
            float z = men[i].transform.position.Z;
            Assert.True(InView(cam, new Vector3(x, 0.05f, z)) && InView(cam, new Vector3(x, 1.8f, z)), $"camera {i} loses its runner at {x}");
            // Hurdles less than 1 unit ahead are passed over. HurdleXs must be in ascending order
            // for Take to give the nearest two; near the finish there may be fewer.
            foreach (float h in HurdlesField.HurdleXs.Where(h => h > x + 1).Take(2))
                foreach (float side in new[] { -0.6f, 0.6f })
                {
                    Assert.True(InView(cam, new Vector3(h, 0, z + side)), $"camera {i} at {x}: the foot of the hurdle at {h} is out of view");
                    Assert.True(InView(cam, new Vector3(h, HurdlesField.BarTop, z + side)), $"camera {i} at {x}: the bar at {h} is out of view");
                }
            // Nobody and nothing of another lane stands between the camera and its runner.
            float eyeZ = cam.transform.position.Z;
            // Compares distances from the camera across the lanes. Lane 2 is included, so its
            // runner cannot block either view.
            for (int k = 0; k < 3; k++)
                if (k != i) Assert.True(MathF.Abs(e.Find("point_player" + k).transform.position.Z - eyeZ) > MathF.Abs(z - eyeZ));
        }
    }

    // ───────────────────────────── the hurdle ─────────────────────────────

    [Fact]
    public void The_hurdle_stands_on_the_ground_across_the_lane_with_a_trigger_round_its_bar()
    {
        var (_, h) = Instance("prefab/props/hurdle", new Vector3(15, 0, 2));
        var bone = h.transform.Find("hurdle_bone");
        Assert.NotNull(bone);
        var parts = All<MeshRenderer>(h);
        // Equal counts mean that every rendered part hangs under hurdle_bone, so turning that one
        // bone tips the whole hurdle.
        Assert.Equal(parts.Count, All<MeshRenderer>(bone.gameObject).Count);
        // Half the world scale is taken as half the size, which holds for unit-sized parts
        // standing unrotated.
        float low = parts.Min(m => m.transform.position.Y - m.transform.lossyScale.Y / 2);
        float high = parts.Max(m => m.transform.position.Y + m.transform.lossyScale.Y / 2);
        float z0 = parts.Min(m => m.transform.position.Z - m.transform.lossyScale.Z / 2), z1 = parts.Max(m => m.transform.position.Z + m.transform.lossyScale.Z / 2);
        Assert.InRange(low, -0.01f, 0.01f);
        Assert.InRange(high, 0.85f, 0.95f);
        Assert.InRange(z1 - z0, 1.1f, 1.3f);
        Assert.Equal(2f, (z0 + z1) / 2, 2);

        var box = bone.gameObject.GetComponent<BoxCollider>();
        Assert.True(box.isTrigger);
        // With only this one box, contact with the hurdle always means contact with the bar's
        // trigger.
        Assert.Single(All<BoxCollider>(h));
        var (min, max) = box.Bounds();
        var bar = bone.Find("bar");
        Assert.InRange(bar.position.X, min.X + 0.1f, max.X - 0.1f);
        // The trigger may rise at most 0.05 above the bar, or a clean jump would be counted as a
        // hit. Its bottom stays at 0.6 or higher but no higher than the bar's lower edge.
        Assert.InRange(max.Y, HurdlesField.BarTop, HurdlesField.BarTop + 0.05f);
        Assert.InRange(min.Y, 0.6f, bar.position.Y - bar.lossyScale.Y / 2);
        Assert.InRange(max.Z - min.Z, 1.1f, 1.3f);
        Assert.Null(h.GetComponentInChildren<Rigidbody>());
    }

    [Fact]
    public void Down_tips_the_hurdle_over_forwards_and_it_stays_down()
    {
        var (e, h) = Instance("prefab/props/hurdle", new Vector3(15, 0, 0));
        var anim = h.GetComponent<Animation>();
        Assert.False(anim.isPlaying);
        var clip = anim["down"].clip;
        Assert.False(clip.loop);
        Assert.InRange(clip.length, 0.3f, 0.5f);

        var bar = h.transform.Find("hurdle_bone/bar");
        Assert.True(anim.Play("down"));
        // Plays the clip to its end with two ticks to spare: 0.5 seconds would give 32 ticks.
        e.Ticks((int)(clip.length * 60) + 2);
        Assert.False(anim.isPlaying);
        var fallen = bar.position;
        Assert.InRange(fallen.Y, 0.01f, 0.12f);
        // The bar started near x 15, so it has come down 0.6 to 1.2 units further along the
        // running direction.
        Assert.InRange(fallen.X, 15.6f, 16.2f);
        TestWorld.AssertNear(new Vector3(15, 0, 0), h.transform.position);
        // The trigger went down with the bar.
        Assert.True(h.transform.Find("hurdle_bone").gameObject.GetComponent<BoxCollider>().Bounds().max.Y < 0.35f);
        // Half a second more shows that the end pose holds and the hurdle does not spring back up.
        e.Ticks(30);
        TestWorld.AssertNear(fallen, bar.position, 1e-5f);
    }

    // ───────────────────────────── the athlete against the bar ─────────────────────────────

    /// <summary>An athlete running at a hurdle: his leg box and the bar's trigger box, and the engine to play the clips.</summary>
    static (GameEngine e, GameObject man, BoxCollider legs, BoxCollider bar) Approach(float startX)
    {
        GameObject man = null, hurdle = null;
        var e = TestWorld.Run(en =>
        {
            hurdle = en.Instantiate("prefab/props/hurdle", new Vector3(15, 0, 0), Quaternion.Identity);
            man = en.Instantiate("prefab/man/man", new Vector3(startX, 0, 0), Quaternion.Identity);
        }, assets: Everything());
        // One tick runs before the boxes are handed out.
        e.Tick();
        return (e, man, man.transform.Find("leg").gameObject.GetComponent<BoxCollider>(), hurdle.transform.Find("hurdle_bone").gameObject.GetComponent<BoxCollider>());
    }

    /// <summary>
    /// The boxes meet only if their spans overlap on all three axes. Touching counts: spans 0 to 1
    /// and 1 to 2 overlap.
    /// </summary>
    static bool Overlap(BoxCollider a, BoxCollider b)
    {
        var (amin, amax) = a.Bounds();
        var (bmin, bmax) = b.Bounds();
        return amin.X <= bmax.X && bmin.X <= amax.X && amin.Y <= bmax.Y && bmin.Y <= amax.Y && amin.Z <= bmax.Z && bmin.Z <= amax.Z;
    }

    [Fact]
    public void The_athlete_carries_one_solid_box_on_leg_and_no_body_of_his_own()
    {
        var (_, man, legs, _) = Approach(0);
        Assert.False(legs.isTrigger);
        Assert.Single(All<BoxCollider>(man));
        Assert.Null(man.GetComponentInChildren<Rigidbody>());
        Assert.Equal("leg", legs.gameObject.name);
        Assert.Same(man.transform, legs.transform.parent);
    }

    [Fact]
    public void Hurdle_lifts_the_legs_box_over_the_bar_from_0_1_to_0_45_seconds_and_run_keeps_it_at_bar_height()
    {
        var (e, man, legs, bar) = Approach(0);
        var anim = man.GetComponent<Animation>();
        // The man stays at x 0 and the hurdle at 15, so only heights are compared here and the
        // bar's can be read once.
        float barTop = bar.Bounds().max.Y, barBottom = bar.Bounds().min.Y;

        Assert.True(anim.Play("run"));
        for (int f = 0; f < 45; f++)
        {
            e.Tick();
            var (min, max) = legs.Bounds();
            // The leg box must reach below the trigger's top and more than 0.05 above its bottom,
            // in every frame of the stride, or a runner could slip past the bar without touching
            // it.
            Assert.True(min.Y < barTop && max.Y > barBottom + 0.05f, $"run, frame {f}: the box spans {min.Y:F2} to {max.Y:F2}");
        }

        Assert.True(anim.Play(AthleteAssets.HurdleClipName));
        var clip = anim[AthleteAssets.HurdleClipName].clip;
        Assert.False(clip.loop);
        Assert.InRange(clip.length, 0.5f, 0.6f);
        for (int f = 1; f <= (int)(clip.length * 60) + 2; f++)
        {
            e.Tick();
            float t = anim[AthleteAssets.HurdleClipName].time;
            // Only the middle of the jump is held to clearing the bar; take-off and landing may be
            // lower. The jump window tested further down follows from these two times.
            if (t >= 0.1f && t <= 0.45f) Assert.True(legs.Bounds().min.Y > barTop, $"hurdle at {t:F3} s: the box's bottom {legs.Bounds().min.Y:F3} is not over the bar");
        }
        Assert.False(anim.isPlaying);
        // It lands in the stride's first pose, so "run" takes over where it ends.
        var end = clip.tracks.Select(tr => tr.keys[^1].value).ToArray();
        // The last keys of the jump are compared with the first keys of the run by index, so both
        // clips must list their tracks in the same order.
        var run = anim["run"].clip.tracks.Select(tr => tr.keys[0].value).ToArray();
        Assert.Equal(run.Length, end.Length);
        for (int i = 0; i < end.Length; i++) Assert.True(Vector4.Distance(end[i], run[i]) < 1e-3f, "the jump does not land on the run's first pose on " + clip.tracks[i].path);
    }

    [Theory]
    [InlineData(0.06f)]
    [InlineData(0.15f)]
    [InlineData(0.35f)]
    [InlineData(0.6f)]
    public void A_runner_who_does_not_jump_meets_the_bar_at_any_speed(float speed)
    {
        var (e, man, legs, bar) = Approach(12);
        var anim = man.GetComponent<Animation>();
        anim.Play("run");
        // The stride is played faster the faster he runs: 0.15 units a tick gives a clip speed of
        // 0.9.
        anim["run"].speed = speed * 6;
        bool met = false;
        // Stops at the first contact, or 3 units beyond the bar if there was none.
        while (man.transform.position.X < 18 && !met)
        {
            man.transform.position += new Vector3(speed, 0, 0);
            e.Tick();
            // Contact is sampled once a tick. At 0.6 units a tick, boxes too thin along x could
            // pass each other between two samples, which is why the top speed is among the cases.
            met = Overlap(legs, bar);
        }
        Assert.True(met);
    }

    /// <summary>The jump's window: pressed some distance before the bar at a steady speed, the runner passes it cleanly only when he is in the air then.</summary>
    [Theory]
    [InlineData(0.3f, 4.5f, true)]
    [InlineData(0.3f, 2.6f, true)]
    [InlineData(0.3f, 7.4f, true)]
    [InlineData(0.5f, 8f, true)]
    [InlineData(0.3f, 1.2f, false)]   // too late: still on the ground at the bar
    [InlineData(0.3f, 10f, false)]    // too early: down again before it
    public void A_jump_in_time_clears_the_bar_and_one_out_of_time_does_not(float speed, float before, bool clears)
    {
        // The jump starts at once, so distance over speed gives the clip time at the bar. From 4.5
        // units at 0.3 a tick that is 15 ticks, or 0.25 seconds, well inside the cleared 0.1 to
        // 0.45. From 1.2 units it is 0.07 seconds, too soon, and from 10 units about 0.56, when
        // the jump is ending or over.
        var (e, man, legs, bar) = Approach(15 - before);
        var anim = man.GetComponent<Animation>();
        anim.Play(AthleteAssets.HurdleClipName);
        bool met = false;
        while (man.transform.position.X < 17)
        {
            // Once the jump ends he goes on running, which brings the leg box back to bar height;
            // this is how a jump made too early still hits.
            if (!anim.isPlaying) { anim.Play("run"); anim["run"].speed = speed * 6; }
            man.transform.position += new Vector3(speed, 0, 0);
            e.Tick();
            // A hit is kept while the loop runs on to x 17, so the legs are checked on the way
            // down behind the bar as well.
            met |= Overlap(legs, bar);
        }
        Assert.Equal(!clears, met);
    }
}
