/*
 * Checks the long jump's authored data by building it and measuring the result: where objects
 * stand, what the cameras see, how props and clips move, how the sounds measure. Field builds the
 * whole scene through GameApp.CreateEngine and runs one frame, while Instance puts a single prefab
 * into a test world that has the game's assets registered. StandIn carries on from a built field:
 * it hangs both camera mounts on a plain object, so moving that object moves the cameras, and
 * InView then works out what they show. Each helper call makes a new world, so a test may move
 * things without touching another's.
 */
using System.Numerics;
using Vantics.Engine;
using Vantics.Engine.Settings;
using Vantics.Game;
using Vantics.Tests.Engine;
using Vantics.Tests.Game;

namespace Vantics.Tests.Assets;

/// <summary>The long jump's authored data: the field's named objects and views, the props, the athlete's clips and the sounds.</summary>
public class LongJumpFieldTests
{
    static GameEngine Field() => Field("lj_field", LongJumpField.Build);

    /// <summary>A field set alone in a scene of its own, one frame run.</summary>
    internal static GameEngine Field(string scene, Action<GameEngine> build)
    {
        // The fixed seed and the in-memory stores keep a run repeatable and apart from the
        // machine's own settings. The Tick below is frame 1, so a test that counts frames on the
        // returned engine starts at 2.
        var e = GameApp.CreateEngine(new GameOptions { Strict = true, Seed = 1, MemoryOnly = true }, new MemorySettingsStore(), new FakePlatform(), quiet: true);
        e.RegisterScene(scene, build);
        e.LoadScene(scene);
        e.Tick();
        return e;
    }

    internal static AssetRegistry Everything()
    {
        // A new registry on each call, which lets the sound test compare two independent
        // registrations of the same asset.
        var a = new AssetRegistry();
        GameAssets.Register(a);
        return a;
    }

    internal static (GameEngine e, GameObject root) Instance(string template)
    {
        // Filled from inside the callback that Run invokes while it sets up the world, so it is
        // set by the time the tuple is returned.
        GameObject root = null;
        var e = TestWorld.Run(en => root = en.Instantiate(template, Vector3.Zero, Quaternion.Identity), assets: Everything());
        return (e, root);
    }

    /// <summary>Whether a point is inside a player camera's picture (a half of a 1280×720 window), a margin in from its edges.</summary>
    internal static bool InView(Camera cam, Vector3 p, float margin = 0.92f)
    {
        // Works by projection alone: the far plane and whatever stands between camera and point
        // play no part in the answer.
        var t = cam.transform;
        // The inverse rotation turns the offset into the camera's own axes, with Z as depth, X
        // sideways and Y up.
        var local = Vector3.Transform(p - t.position, Quaternion.Inverse(t.rotation));
        // Has to come before the divisions by Z below: a point behind the camera would otherwise
        // be mirrored by its negative depth and could pass as visible.
        if (local.Z <= cam.nearClip) return false;
        // Half the picture's height at depth 1. With a field of view of 60 degrees this is 0.577,
        // so at depth 10 and margin 0.92 a point may lie up to about 5.3 above or below the axis.
        float tanV = MathF.Tan(cam.fieldOfView * 0.5f * MathX.Deg2Rad);
        // The viewport's size in pixels, not the window's, gives the aspect. Full width and half
        // height make 1280 / 360, about 3.56, so the 5.3 of the example above becomes about 18.9
        // sideways.
        float aspect = cam.viewport.w * 1280 / (cam.viewport.h * 720);
        return MathF.Abs(local.Y / local.Z) < tanV * margin && MathF.Abs(local.X / local.Z) < tanV * aspect * margin;
    }

    // ───────────────────────────── the field ─────────────────────────────

    /// <summary>What the field events find in their scenes by name.</summary>
    internal static readonly string[] FieldObjects = { "g_goal", "point_player0", "point_player1", "mte_player0", "mte_player1", "mte_player",
        "point_cam", "point_cam_start", "point_cam0", "point_cam1", "cam0", "cam1", "point_cam_tape", "crowd" };

    /// <summary>
    /// Names, positions and parenting are checked together because the event looks these objects up
    /// by name, so a renamed or moved one would only show up while playing.
    /// </summary>
    [Fact]
    public void The_field_has_every_object_the_event_finds_where_the_rules_want_it()
    {
        var e = Field();
        foreach (var name in FieldObjects) Assert.True(e.Find(name) != null, name + " is missing");
        foreach (var label in new[] { "mte_player0", "mte_player1", "mte_player" })
            Assert.NotNull(e.Find(label).GetComponent<TextMesh>());

        TestWorld.AssertNear(new Vector3(LongJumpField.GoalX, 0, 0), e.Find("g_goal").transform.position);
        Assert.NotNull(e.Find("g_goal/board"));
        // The start points lie before the take-off zone, which lies before the overrun line at the pit.
        for (int k = 0; k < 2; k++)
        {
            // Both athletes start 15 to 25 along the run, at ground level and within 1 of the
            // runway's middle line.
            var p = e.Find("point_player" + k).transform.position;
            Assert.InRange(p.X, 15, 25);
            Assert.InRange(p.Z, -1, 1);
            Assert.Equal(0, p.Y, 3);
        }
        // The valid take-off zone reaches 0.116 past the goal's root, and that end still has to
        // lie before the sand.
        Assert.True(LongJumpField.GoalX + 0.116f < LongJumpField.PitStart);

        var crowd = e.Find("crowd").GetComponent<MeshRenderer>();
        Assert.Equal("texture/background/crowd1", crowd.texture);

        for (int i = 0; i < 2; i++)
        {
            // The camera must be a child of its mount, since the event moves the mount and not the
            // camera. The viewports split the window into two full-width halves, cam0 from y 0 and
            // cam1 from y 0.5.
            var cam = e.Find("cam" + i).GetComponent<Camera>();
            Assert.Same(e.Find("point_cam" + i).transform, cam.transform.parent);
            var v = cam.viewport;
            Assert.Equal((0f, i == 0 ? 0f : 0.5f, 1f, 0.5f), (v.x, v.y, v.w, v.h));
        }
    }

    /// <summary>The pictures the scene's parts show that no one registered.</summary>
    internal static List<string> MissingTextures(GameEngine e)
    {
        // Collects the paths instead of stopping at the first, so a failure lists them together.
        // Objects without a renderer or without a texture are passed over.
        var missing = new List<string>();
        e.scene.Walk(go =>
        {
            var mr = go.GetComponent<MeshRenderer>();
            if (mr?.texture != null && !e.assets.HasTexture(mr.texture)) missing.Add(mr.texture);
        });
        return missing;
    }

    [Fact]
    public void Every_picture_the_field_shows_is_registered()
    {
        var e = Field();
        Assert.Empty(MissingTextures(e));
        // A registered picture could still be empty, so its pixels are looked at too: one byte
        // other than zero, in any channel, is enough to pass.
        foreach (var path in new[] { "texture/field/runway", "texture/field/sand", "texture/field/protractor", "texture/field/scale" })
            Assert.True(e.assets.GetTexture(path).Rgba.Any(b => b != 0), path + " is blank");
    }

    [Fact]
    public void The_intro_flies_in_and_passes_z_5_5_after_three_and_a_half_to_four_seconds()
    {
        var e = Field();
        var cam = e.Find("point_cam");
        Assert.NotNull(cam.GetComponent<Camera>());
        Assert.Equal("intro", cam.GetComponent<Animation>().playAutomatically);
        // Stays at -1 if the camera never gets past 5.5 within 300 frames, and the range check at
        // the end then fails.
        int crossed = -1;
        // Starts at 2 because Field has already run frame 1. At 60 frames a second the accepted
        // 205 to 245 are about 3.4 to 4.1 seconds.
        for (int f = 2; f <= 300 && crossed < 0; f++)
        {
            e.Tick();
            if (cam.transform.position.Z > 5.5f) crossed = f;
        }
        Assert.InRange(crossed, 205, 245);
    }

    /// <summary>The field with a stand-in athlete at player 0's start and both mounts on it, as the event places them.</summary>
    static (GameEngine e, GameObject man) Following()
    {
        var e = Field();
        return (e, StandIn(e, new Vector3(0, 90, 0)));
    }

    /// <summary>A stand-in athlete at player 0's start, turned so, with both mounts put at point_cam_start and on him.</summary>
    internal static GameObject StandIn(GameEngine e, Vector3 euler)
    {
        // An empty object is enough here: the cameras depend only on the transform their mounts
        // hang on.
        var man = e.CreateObject("man_0");
        man.transform.position = e.Find("point_player0").transform.position;
        man.transform.localEulerAngles = euler;
        for (int i = 0; i < 2; i++)
        {
            var mount = e.Find("point_cam" + i).transform;
            // The mount is placed in the world first and parented after, with its world pose kept.
            // The offset from the athlete is thus fixed at this moment, and turning him by euler
            // beforehand does not swing the camera round.
            mount.position = e.Find("point_cam_start").transform.position;
            mount.SetParent(man.transform, true);
        }
        return man;
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(45f)]
    [InlineData(LongJumpField.GoalX - 10)]
    [InlineData(LongJumpField.GoalX)]
    public void The_cameras_follow_the_runner_from_beside_and_behind_with_the_board_and_pit_ahead(float x)
    {
        var (e, man) = Following();
        // Only the athlete is moved. The mounts are his children, so both cameras shift by the
        // same amount and no frame has to run before they are read.
        man.transform.position = new Vector3(x, 0, man.transform.position.Z);
        for (int i = 0; i < 2; i++)
        {
            var cam = e.Find("cam" + i).GetComponent<Camera>();
            var eye = cam.transform.position;
            Assert.True(eye.Z < man.transform.position.Z - 3 && eye.X <= x, "the camera should stand beside him on the near side, a little behind");
            // Points near his feet and near the top of his head, 0.1 and 1.8 up, must both be in
            // the picture for him to count as seen whole.
            Assert.True(InView(cam, man.transform.position + new Vector3(0, 0.1f, 0)) && InView(cam, man.transform.position + new Vector3(0, 1.8f, 0)), "the runner is out of view");
            // Farther back than 10 before the board, only the runner has to be in view. The cases
            // GoalX - 10 and GoalX meet this condition and so check the board and 4 into the pit
            // as well.
            if (x >= LongJumpField.GoalX - 10)
            {
                Assert.True(InView(cam, new Vector3(LongJumpField.GoalX, 0, 0)), "the board is out of view");
                Assert.True(InView(cam, new Vector3(LongJumpField.PitStart + 4, 0, 0)), "the pit is out of view");
            }
        }
    }

    [Fact]
    public void The_protractor_put_down_at_the_board_is_in_full_view()
    {
        var (e, man) = Following();
        man.transform.position = new Vector3(LongJumpField.GoalX, 0, man.transform.position.Z);
        // Put 0.5 ahead of the athlete, who has been moved to the board first, so that camera and
        // protractor stand to each other as at a real take-off.
        var prot = e.Instantiate("prefab/props/protractor", man.transform.position + new Vector3(0.5f, 0, 0), Quaternion.Identity);
        e.Tick();
        var cam = e.Find("cam0").GetComponent<Camera>();
        var pivot = prot.Find("angle").transform.position;
        float r = LongJumpField.ProtractorRadius;
        // Both ends of the base, the top of the arc and the upper right corner of the square
        // around it. That corner is about 1.41 radii from the pivot, so it asks for more room than
        // the arc itself.
        foreach (var corner in new[] { new Vector3(-r, 0, 0), new Vector3(r, 0, 0), new Vector3(0, r, 0), new Vector3(r, r, 0) })
            Assert.True(InView(cam, pivot + corner), "the protractor's edge at " + corner + " is out of view");
        Assert.True(InView(cam, prot.Find("te_angle").transform.position));
        // Its face turns to the camera.
        Assert.True(Vector3.Dot(Vector3.Transform(-Vector3.UnitZ, prot.transform.Find("disc").rotation), cam.transform.position - pivot) > 0);
    }

    [Fact]
    public void The_tape_view_shows_the_head_at_the_board_and_the_pit_and_keeps_the_head_as_both_run_on()
    {
        var e = Field();
        // Here the mount stays free of any athlete: it is set straight at the tape's view point
        // and keeps the rotation it was built with.
        var mount = e.Find("point_cam0").transform;
        mount.position = e.Find("point_cam_tape").transform.position;
        var cam = e.Find("cam0").GetComponent<Camera>();
        var head = new Vector3(LongJumpField.GoalX, 0.3f, -0.5f);
        Assert.True(InView(cam, head));
        Assert.True(InView(cam, new Vector3(LongJumpField.PitEnd - 4, 0, 0)), "the far part of the pit is out of view");
        // Moving mount and head by the same 15 leaves their offset unchanged, so the head must
        // stay in view. It would be lost if the camera did not go along with its mount.
        mount.position += new Vector3(15, 0, 0);
        Assert.True(InView(cam, head + new Vector3(15, 0, 0)));
    }

    [Fact]
    public void The_flight_body_flies_freely_under_gravity_and_sinks_below_the_ground()
    {
        var e = Field();
        // The prefab is inspected in a world of its own, and the flight below uses a second copy
        // in the field, where ground and pit are present to get in its way.
        var (_, proto) = Instance("prefab/props/g_jumper");
        var rb = proto.GetComponent<Rigidbody>();
        Assert.Equal((1f, true, false), (rb.mass, rb.useGravity, rb.isKinematic));
        // No mesh and no box collider anywhere in the prefab: the body only carries the motion,
        // and a collider could stop it at the ground instead of letting it sink.
        Assert.Null(proto.GetComponentInChildren<MeshRenderer>());
        Assert.Null(proto.GetComponentInChildren<BoxCollider>());

        // A strong run-up (speed 0.5) at 40 degrees, pushed as the jump does: it lands in the pit, and nothing holds it up.
        var body = e.Instantiate("prefab/props/g_jumper", new Vector3(LongJumpField.GoalX, 0, 0), MathX.Euler(0, 0, 40));
        // The push goes along the body's right axis, which the 40 degree turn tilts upwards. Its
        // size is 1300 * 0.5 = 650, so about 498 forwards and 418 up on a mass of 1.
        body.GetComponent<Rigidbody>().AddForce(body.transform.right * 1300 * 0.5f);
        // The counter ends the loop after 400 frames if the body never sinks. The height is
        // therefore asserted again afterwards, to tell a landing from a timeout.
        int f = 0;
        while (body.transform.position.Y > -0.1f && f++ < 400) e.Tick();
        Assert.True(body.transform.position.Y <= -0.1f, "the flight body never came down");
        Assert.InRange(body.transform.position.X, LongJumpField.PitStart, LongJumpField.PitEnd);
    }

    // ───────────────────────────── the props ─────────────────────────────

    [Theory]
    [InlineData(30f)]
    [InlineData(0f)]
    [InlineData(90f)]
    public void The_needle_points_its_angle_above_the_run(float angle)
    {
        var (_, prot) = Instance("prefab/props/protractor");
        var needle = prot.transform.Find("angle");
        // The authored pose, read before the test turns the needle: some slant between flat and
        // upright, with no tilt about X.
        Assert.InRange(needle.localEulerAngles.Z, 1f, 89f);
        Assert.Equal(0f, needle.localEulerAngles.X, 3);
        // The reading is a sibling of the needle and not its child, so turning the needle leaves
        // the text upright.
        Assert.Same(needle.parent, prot.transform.Find("te_angle").parent);
        Assert.NotNull(prot.transform.Find("te_angle").gameObject.GetComponent<TextMesh>());

        needle.localEulerAngles = new Vector3(0, 0, angle);
        float a = angle * MathX.Deg2Rad;
        // Turning about Z alone must give a right axis of (cos, sin, 0). For 30 degrees that is
        // (0.866, 0.5, 0), for 90 it is (0, 1, 0).
        TestWorld.AssertNear(new Vector3(MathF.Cos(a), MathF.Sin(a), 0), needle.right, 1e-4f);
        Assert.Equal(angle % 360, needle.localEulerAngles.Z, 2);
        // The needle's own part lies along its right axis, so what is seen is the angle used.
        var tip = needle.Find("tip").position - needle.position;
        // A dot product above 0.99 between unit vectors allows the drawn tip to stray by about 8
        // degrees at most.
        Assert.True(Vector3.Dot(Vector3.Normalize(tip), needle.right) > 0.99f);
    }

    [Fact]
    public void The_tape_band_runs_from_the_reel_to_the_inner_end_and_stays_anchored_at_the_board()
    {
        var board = new Vector3(LongJumpField.GoalX, 0.3f, -0.5f);
        GameObject tape = null;
        var e = TestWorld.Run(en => tape = en.Instantiate("prefab/props/tape", board, Quaternion.Identity), assets: Everything());
        // The inner end hangs below the tape's root, which is the head, so every move of the head
        // drags it along until it is put back.
        var inner = tape.transform.Find("Point001/Point002");
        var band = tape.transform.Find("band");
        Assert.NotNull(inner);
        Assert.NotNull(band);
        void Check()
        {
            var a = tape.transform.position; var b = inner.position;
            // The band must lie midway between both ends, with its Z scale equal to their distance
            // and its Z axis along the run. The dot product's sign is dropped because the band may
            // point either way.
            TestWorld.AssertNear((a + b) / 2, band.position, 1e-3f);
            Assert.Equal(Vector3.Distance(a, b), band.localScale.Z, 3);
            Assert.True(MathF.Abs(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, band.rotation), Vector3.UnitX)) > 0.999f);
            Assert.InRange(band.localScale.Y, 0.03f, 0.12f);
        }
        // As the tape runs out: the head moves on, the event holds the inner end at the board.
        for (int f = 0; f < 30; f++)
        {
            tape.transform.position += new Vector3(0.1f, 0, 0);
            // Set after the head has moved, because that move has just carried the inner end 0.1
            // away from the board. Thirty such steps bring the head 3 out.
            inner.position = board;
            e.Tick();
        }
        Check();
        TestWorld.AssertNear(board + new Vector3(3, 0, 0), tape.transform.position, 1e-3f);
        // Skipped to its end: only the head is moved, and the band still starts at the board.
        tape.transform.position = board + new Vector3(12, 0, 0);
        // The jump from 3 to 12 has dragged the inner end 9 past the board, and nothing in the
        // test puts it back. This frame has to do so before the band is measured again.
        e.Tick();
        TestWorld.AssertNear(board, inner.position, 1e-3f);
        Check();
    }

    [Fact]
    public void The_board_lies_across_the_runway_flush_with_it_and_the_sand_mark_just_above_the_sand()
    {
        var (_, goal) = Instance("prefab/props/goal_longjump");
        var board = goal.transform.Find("board");
        // Centre height plus half the vertical scale, which takes the mesh to be one unit high
        // about its centre. A top above 0.02 would stand out of the runway, one below 0 would
        // vanish in it.
        float top = board.position.Y + board.localScale.Y / 2;
        Assert.InRange(top, 0.0f, 0.02f);
        Assert.True(board.localScale.Z >= 2 * LongJumpField.RunwayHalfWidth - 0.01f);
        // The valid zone ends at 0.116 past the root: the dark edge begins there.
        var edge = goal.transform.Find("edge");
        // The prefab stands at the origin, so world X is the distance from its root. Centre minus
        // half the length gives the side where the edge begins.
        Assert.InRange(edge.position.X - edge.localScale.X / 2, 0.1f, 0.13f);

        var (_, mark) = Instance("prefab/props/g_landing");
        var parts = new List<MeshRenderer>();
        mark.GetComponentsInChildren(parts);
        // Asserted first because a check over all parts would pass on an empty list.
        Assert.NotEmpty(parts);
        Assert.All(parts, m => Assert.InRange(m.transform.position.Y, 0.005f, 0.03f));
        // At least one part must be dark, its three colour channels averaging under 0.4, so that
        // the mark shows on the sand.
        Assert.Contains(parts, m => m.color.r + m.color.g + m.color.b < 1.2f);
    }

    // ───────────────────────────── clips ─────────────────────────────

    /// <summary>Every clip the long jump plays, and whether it loops: only walking and waiting go on by themselves.</summary>
    public static TheoryData<string, bool> LongJumpClips()
    {
        var d = new TheoryData<string, bool>();
        foreach (var n in new[] { "handup", "dither", "step", "jump", "landing", "walk", "idle" }) d.Add(n, n is "walk" or "idle");
        return d;
    }

    [Theory, MemberData(nameof(LongJumpClips))]
    public void The_long_jump_clips_play_once_and_hold_or_loop(string name, bool loops)
    {
        Assert.Contains(name, AthleteAssets.LongJumpClipNames);
        var (e, man) = Instance("prefab/man/man");
        var anim = man.GetComponent<Animation>();
        Assert.True(anim.HasClip(name));
        var clip = anim[name].clip;
        Assert.Equal(loops, clip.loop);
        // An empty path means the animated root itself. Any other must lead to a bone of this
        // athlete, or the track would move nothing.
        Assert.All(clip.tracks, t => Assert.True(string.IsNullOrEmpty(t.path) || man.transform.Find(t.path) != null, t.path));

        anim.Play(name);
        var hand = man.transform.Find("skin_arm/shoulder_R/elbow_R/hand_R");
        // Runs 3 frames past the clip's end: a clip of 1 second gets 63. One that plays once must
        // have stopped by then, and a looping one is into its next round.
        e.Ticks((int)(clip.length * 60) + 3);
        Assert.Equal(loops, anim.IsPlaying(name));
        var held = hand.position;
        e.Ticks(20);
        // After 20 more frames the right hand must not have moved, so a finished clip leaves the
        // body in its last pose and does not snap back to rest.
        if (!loops) TestWorld.AssertNear(held, hand.position, 1e-5f);
        else Assert.True(anim.IsPlaying(name));
    }

    [Theory]
    [InlineData("dither")]
    [InlineData("landing")]
    public void Clips_that_hand_over_to_standing_end_on_the_rest_pose(string name)
    {
        var a = Everything();
        // Tracks are paired by index, so both clips must list their bones in the same order. The
        // last key of one is compared with the first key of "idle_breath", since a gap there would
        // show as a jerk.
        var end = a.GetClip(name).tracks;
        var rest = a.GetClip("idle_breath").tracks;
        for (int i = 0; i < end.Count; i++)
            Assert.True(Vector4.Distance(end[i].keys[^1].value, rest[i].keys[0].value) < 1e-3f, $"{name} ends away from rest on {end[i].path}");
    }

    [Theory]
    [InlineData("handup", -0.05f, 0.08f)]
    [InlineData("idle", -0.05f, 0.08f)]
    [InlineData("walk", -0.05f, 0.08f)]
    [InlineData("landing", -0.05f, 0.1f)]
    public void Clips_on_the_ground_keep_the_feet_on_it(string name, float low, float high)
    {
        var (e, man) = Instance("prefab/man/man");
        var anim = man.GetComponent<Animation>();
        anim.Play(name);
        // Both start at the largest float so that the first frame replaces them. One minimum is
        // kept over both feet and all frames, which lets a walking foot lift as long as the lowest
        // point of the clip is near the ground.
        float lowest = float.MaxValue, pelvis = float.MaxValue;
        for (int f = 0; f < (int)(anim[name].clip.length * 60); f++)
        {
            e.Tick();
            foreach (var side in new[] { "R", "L" })
                lowest = MathF.Min(lowest, man.transform.Find($"leg/hip_{side}/knee_{side}/ankle_{side}/shoe_{side}").position.Y - 0.055f);
            pelvis = MathF.Min(pelvis, man.transform.Find("leg").position.Y);
        }
        Assert.InRange(lowest, low, high);
        // Landing sits right down into the sand.
        if (name == "landing") Assert.True(pelvis < 0.45f, $"the landing only gets down to {pelvis:F2}");
    }

    // ───────────────────────────── sounds ─────────────────────────────

    [Theory]
    [InlineData("wav/s_whistle", 0.5f, 0.7f)]
    [InlineData("wav/s_dash", 0.3f, 0.5f)]
    public void The_field_sounds_are_short_audible_unclipped_and_the_same_every_time(string path, float min, float max)
    {
        var s = Everything().GetSound(path);
        Assert.NotNull(s);
        // The second registry produces the sound again from scratch, so equal samples show that
        // nothing random goes into it.
        Assert.Equal(s.Samples, Everything().GetSound(path).Samples);
        Assert.InRange(s.Seconds, min, max);
        // Widened to int first, because Math.Abs throws on the smallest short. The accepted peak
        // of 8000 to 32100 is about a quarter to 98 percent of full scale.
        int peak = s.Samples.Max(v => Math.Abs((int)v));
        Assert.InRange(peak, 8000, 32100);
        // Below full scale everywhere, and faded at both ends so it starts and stops without a click.
        Assert.DoesNotContain(s.Samples, v => v == short.MaxValue || v == short.MinValue);
        Assert.InRange(Math.Abs((int)s.Samples[0]), 0, 200);
        Assert.InRange(Math.Abs((int)s.Samples[^1]), 0, 200);
    }

    /// <summary>
    /// A full cycle changes sign twice, hence the division by 2. For example, 100 changes in 1000
    /// samples at a rate of 44100 give 50 / 1000 * 44100 = 2205 cycles per second. A sample of 0
    /// counts as positive.
    /// </summary>
    [Fact]
    public void The_whistle_is_a_high_tone_and_the_take_off_starts_with_a_low_thud()
    {
        // Cycles per second, counted by sign changes over a stretch of samples.
        static double Crossings(short[] x, int from, int to, int rate) =>
            Enumerable.Range(from + 1, to - from - 1).Count(i => x[i - 1] < 0 != x[i] < 0) / 2.0 * rate / (to - from);
        var a = Everything();
        var w = a.GetSound("wav/s_whistle");
        // Only the second quarter is counted, where the whistle is well clear of its faded ends.
        Assert.InRange(Crossings(w.Samples, w.Samples.Length / 4, w.Samples.Length / 2, w.SampleRate), 2400, 3600);
        var d = a.GetSound("wav/s_dash");
        // A 25th of a second, 40 ms. Over so short a stretch each sign change adds about 12.5 to
        // the result, so 3 to 32 changes pass as a low thud.
        int early = d.SampleRate / 25;
        Assert.InRange(Crossings(d.Samples, 0, early, d.SampleRate), 30, 400);
    }
}
