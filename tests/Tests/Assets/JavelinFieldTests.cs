using System.Numerics;
using Vantics.Engine;
using Vantics.Game;
using Vantics.Tests.Engine;
using static Vantics.Tests.Assets.LongJumpFieldTests;

namespace Vantics.Tests.Assets;

/// <summary>The javelin's authored data: the field's named objects and views, the spear, the throwing hand and its clips.</summary>
public class JavelinFieldTests
{
    static GameEngine Field() => LongJumpFieldTests.Field("jv_field", JavelinField.Build);

    [Fact]
    public void The_field_has_every_object_the_event_finds_and_the_intro_hands_over_in_time()
    {
        var e = Field();
        Assert.All(FieldObjects, name => Assert.True(e.Find(name) != null, name + " is missing"));
        Assert.Empty(MissingTextures(e));
        TestWorld.AssertNear(new Vector3(JavelinField.GoalX, 0, 0), e.Find("g_goal").transform.position);
        Assert.NotNull(e.Find("g_goal").GetComponentInChildren<MeshRenderer>());
        for (int k = 0; k < 2; k++)
            Assert.InRange(e.Find("point_player" + k).transform.position.X, 15, 25);
        Assert.True(JavelinField.GoalX + 0.116f < JavelinField.OverrunX);
        for (int i = 0; i < 2; i++)
            Assert.Same(e.Find("point_cam" + i).transform, e.Find("cam" + i).transform.parent);
        Assert.Equal(0.5f, e.Find("cam1").GetComponent<Camera>().viewport.y);

        var intro = e.Find("point_cam").transform;
        int f = 1;
        while (intro.position.Z <= 5.5f && f < 300) { e.Tick(); f++; }
        Assert.InRange(f, 205, 245);
    }

    /// <summary>The stand-in athlete at x with both mounts on him, as the event places them between attempts: the model faces +x unturned.</summary>
    static GameObject Runner(GameEngine e, float x)
    {
        var man = StandIn(e, Vector3.Zero);
        man.transform.position = new Vector3(x, 0, man.transform.position.Z);
        return man;
    }

    [Fact]
    public void The_cameras_follow_the_runner_with_the_line_ahead()
    {
        foreach (float x in new[] { 20f, 45f, JavelinField.GoalX - 10, JavelinField.GoalX })
        {
            var e = Field();
            var man = Runner(e, x).transform.position;
            var cam = e.Find("cam0").GetComponent<Camera>();
            // The spear over his shoulder reaches a unit and a half behind him.
            foreach (var p in new[] { man, man + new Vector3(0, 1.8f, 0), man + new Vector3(-1.5f, 1.5f, -0.3f), man + new Vector3(1.1f, 1.7f, -0.3f) })
                Assert.True(InView(cam, p), $"at {x}: {p} is out of view");
            if (x >= JavelinField.GoalX - 10) Assert.True(InView(cam, new Vector3(JavelinField.GoalX, 0, 0)), $"at {x}: the line is out of view");
            // A failed attempt puts the mounts level with him, at the start view's height and distance.
            var start = e.Find("point_cam_start").transform.position;
            cam.transform.parent.SetParent(null, true);
            cam.transform.parent.position = new Vector3(man.X, start.Y, start.Z);
            Assert.True(InView(cam, man) && InView(cam, man + new Vector3(0, 1.8f, 0)), $"at {x}: the failure view misses him");
        }
    }

    // ───────────────────────────── the spear and the hand ─────────────────────────────

    [Fact]
    public void The_spear_is_long_and_thin_with_its_tip_against_its_forward_axis_and_its_grip_at_the_root()
    {
        var (_, spear) = Instance("prefab/props/spear");
        var parts = new List<MeshRenderer>();
        spear.GetComponentsInChildren(parts);
        // The streak shows only in flight.
        parts.RemoveAll(m => !m.gameObject.activeInHierarchy);
        // The game turns the forward axis at the body trailing the flight, so the tip must lie the other way to lead.
        Assert.True(spear.transform.Find("tip").localPosition.Z < -0.9f);
        Assert.True(spear.transform.Find("tail").localPosition.Z > 1.2f);
        float front = parts.Min(m => m.transform.localPosition.Z - m.transform.lossyScale.Y / 2);
        float back = parts.Max(m => m.transform.localPosition.Z + m.transform.lossyScale.Y / 2);
        Assert.InRange(back - front, 2.5f, 2.7f);
        Assert.All(parts, m => Assert.InRange(MathF.Max(m.transform.lossyScale.X, m.transform.lossyScale.Z), 0.01f, 0.12f));
        Assert.InRange(spear.transform.Find("grip").localPosition.Z, -0.1f, 0.1f);
        Assert.Null(spear.GetComponent<Rigidbody>());
    }

    [Theory]
    [InlineData("run_spear", true)]
    [InlineData("step_spear", false)]
    [InlineData("throw_spear", false)]
    public void A_spear_put_in_the_hand_bone_stays_in_the_right_fist_and_points_ahead(string clip, bool loops)
    {
        Assert.Contains(clip, AthleteAssets.JavelinClipNames);
        var (e, man) = Instance("prefab/man/man");
        var bone = man.transform.Find(AthleteAssets.HandBonePath);
        Assert.NotNull(bone);
        // The game empties the bone before it puts a spear in.
        Assert.Equal(0, bone.childCount);
        var hand = man.transform.Find("skin_arm/shoulder_R/elbow_R/hand_R");
        // As the game hands it over: 0.1 above the bone, turned as the bone, then turned over under it.
        var spear = e.Instantiate("prefab/props/spear", bone.position + new Vector3(0, 0.1f, 0), bone.rotation);
        spear.transform.SetParent(bone, true);
        spear.transform.localEulerAngles = new Vector3(180, 0, 0);

        var anim = man.GetComponent<Animation>();
        anim.Play(clip);
        Assert.Equal(loops, anim[clip].clip.loop);
        int frames = (int)(anim[clip].clip.length * 60) + 3;
        for (int f = 0; f < frames; f++)
        {
            e.Tick();
            Assert.True(Vector3.Distance(bone.position, hand.position) < 0.12f, $"{clip} frame {f}: the bone is off the hand");
            Assert.True(Vector3.Distance(spear.transform.position, hand.position) < 0.05f, $"{clip} frame {f}: the grip is out of the fist");
            var tip = Vector3.Normalize(spear.transform.Find("tip").position - spear.transform.position);
            // Until the throw lets it go: carried ahead over the shoulder, then drawn back along the arm, tip up past the head.
            if (clip != "throw_spear") Assert.True(tip.X > 0.85f && tip.Y > 0, $"{clip} frame {f}: the tip points {tip}");
        }
        Assert.Equal(loops, anim.IsPlaying(clip));
        if (clip == "run_spear") Assert.True(spear.transform.Find("tip").position.Y > 1.5f, "the spear is not carried over the shoulder");
        Assert.False(spear.transform.Find("streak").gameObject.activeSelf);
    }

    // ───────────────────────────── the throw ─────────────────────────────

    [Theory]
    [InlineData(0.5f, 40f)]
    [InlineData(0.556f, 45f)]
    [InlineData(0.3f, 60f)]
    public void A_thrown_spear_lands_in_the_sector_in_view_and_the_tape_keeps_it_in_view(float speed, float angle)
    {
        var e = Field();
        var man = Runner(e, JavelinField.GoalX - 1);
        var cams = new[] { e.Find("cam0").GetComponent<Camera>(), e.Find("cam1").GetComponent<Camera>() };
        var mounts = new[] { e.Find("point_cam0").transform, e.Find("point_cam1").transform };
        // The release as the game makes it, from the drawn-back hand.
        var start = man.transform.position + new Vector3(-0.8f, 1.32f, -0.27f);
        var needle = MathX.Euler(0, 0, angle);
        var carrier = e.Instantiate("prefab/props/g_jumper", start, needle);
        var spear = e.Instantiate("prefab/props/spear", start, Quaternion.Identity);
        spear.transform.eulerAngles = new Vector3(0, 90, 0);
        spear.transform.SetParent(carrier.transform, true);
        var c0 = mounts[0].position;
        foreach (var m in mounts) { m.SetParent(null, true); m.position = new Vector3(start.X, c0.Y, c0.Z); m.SetParent(carrier.transform, true); }
        carrier.GetComponent<Rigidbody>().AddForce(carrier.transform.right * 2500 * speed);
        e.Tick();
        Assert.All(cams, c => Assert.True(InView(c, spear.transform.position) && InView(c, man.transform.position + new Vector3(0, 1, 0)), "the release is out of view"));
        Assert.True(spear.transform.Find("streak").gameObject.activeSelf);

        GameObject trail = null;
        for (int f = 1; carrier.transform.position.Y > -0.1f; f++)
        {
            Assert.True(f < 600, "the spear never came down");
            if (f == 6) { trail = e.Instantiate("prefab/props/g_jumper", start, needle); trail.GetComponent<Rigidbody>().AddForce(trail.transform.right * 2500 * speed); }
            if (trail != null) spear.transform.LookAt(trail.transform);
            e.Tick();
            Assert.True(InView(cams[0], spear.transform.position), $"frame {f}: the spear is out of view");
        }
        spear.transform.SetParent(null, true);
        foreach (var m in mounts) m.SetParent(null, true);
        var p = spear.transform.position;
        spear.transform.position = new Vector3(p.X, 0, p.Z);
        Assert.InRange(p.X, JavelinField.GoalX + 10, JavelinField.GoalX + JavelinField.SectorMetres);
        Assert.True(MathF.Abs(MathF.Atan2(p.Z, p.X - JavelinField.ApexX) * MathX.Rad2Deg) < JavelinField.SectorHalfAngle);
        // The tip went in first, and the tail stands up out of the grass.
        var tail = spear.transform.Find("tail").position;
        Assert.True(spear.transform.Find("tip").position.Y < 0 && tail.Y > 0.5f);
        e.Tick();
        Assert.False(spear.transform.Find("streak").gameObject.activeSelf);

        var c = mounts[0].position;
        foreach (var m in mounts) m.position = new Vector3(c.X, c.Y + 1, c.Z);
        Assert.All(cams, cam => Assert.True(InView(cam, spear.transform.position) && InView(cam, tail), "the landing is out of view"));

        // The tape from the line, the mounts along with its head, then the end view beside the spear.
        var head = new Vector3(JavelinField.GoalX, 0.3f, man.transform.position.Z);
        mounts[0].position = e.Find("point_cam_tape").transform.position;
        for (int f = 0; head.X < p.X; f++, head.X += 0.2f)
        {
            var next = mounts[0].position + new Vector3(0.2f, 0, 0);
            foreach (var m in mounts) m.position = next;
            if (f % 25 == 0) Assert.True(InView(cams[0], head), $"the tape's head at {head.X} is out of view");
        }
        foreach (var m in mounts) m.position = new Vector3(p.X + 2, mounts[0].position.Y, mounts[0].position.Z);
        Assert.True(InView(cams[0], spear.transform.position) && InView(cams[0], tail), "the tape's end is out of view");
    }
}
