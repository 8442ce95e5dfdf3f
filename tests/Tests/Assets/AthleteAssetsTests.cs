/*
 * Tests the data behind the race by building it and measuring the result. A test makes a fresh
 * registry, the athlete's own or the whole game's, and has TestWorld.Run start an engine holding
 * either one template or the 100 m stadium. Motion is measured by playing a clip, ticking frame by
 * frame at 60 ticks a second and reading joints by their path, so the object names are part of
 * what is tested. Textures and sounds are fetched from two separate registries and compared, which
 * shows they come out the same each time.
 */
using System.Numerics;
using Vantics.Engine;
using Vantics.Engine.Assets;
using Vantics.Game;
using Vantics.Tests.Engine;

namespace Vantics.Tests.Assets;

/// <summary>The race scenes' authored data: athlete, heads, rig, clips, pictures, sounds and the stadium.</summary>
public class AthleteAssetsTests
{
    /// <summary>
    /// A new registry on each call, holding only the athlete, the set kit and the stadium. Fetching
    /// twice through two calls therefore compares two separate registries.
    /// </summary>
    static AssetRegistry Athletes()
    {
        var a = new AssetRegistry();
        AthleteAssets.Register(a);
        SetKit.Register(a);
        Stadium.Register(a);
        return a;
    }

    /// <summary>
    /// The game's full registration, for tests that must resolve texture names found on the built
    /// objects.
    /// </summary>
    static AssetRegistry Everything()
    {
        var a = new AssetRegistry();
        GameAssets.Register(a);
        return a;
    }

    /// <summary>A scene holding one instance of a template, built by the given registry.</summary>
    static (GameEngine e, GameObject root) Instance(string template, AssetRegistry a = null)
    {
        GameObject root = null;
        // The object is created inside the build callback and handed out through the captured
        // local. Pass a registry when the test also reads clips or textures from it; otherwise a
        // new one is made.
        var e = TestWorld.Run(en => root = en.Instantiate(template, Vector3.Zero, Quaternion.Identity), assets: a ?? Athletes());
        return (e, root);
    }

    static List<MeshRenderer> Renderers(GameObject go)
    {
        var list = new List<MeshRenderer>();
        go.GetComponentsInChildren(list);
        return list;
    }

    // ───────────────────────────── templates ─────────────────────────────

    public static TheoryData<string> TemplatePaths() => new(Athletes().TemplatePaths);

    /// <summary>
    /// The paths come from the registry itself, so a newly registered template is tested without
    /// touching this class.
    /// </summary>
    [Theory, MemberData(nameof(TemplatePaths))]
    public void Every_template_builds_without_errors_and_has_content(string path)
    {
        var (e, root) = Instance(path);
        Assert.NotNull(root);
        // A problem that was only logged, and threw nothing, fails here too.
        Assert.DoesNotContain(e.log.Lines(), l => l.Contains("failed") || l.Contains("missing"));
        Assert.True(root.transform.childCount > 0, path + " built an empty object");
    }

    /// <summary>
    /// Written out by hand, so a template that drops out of the registry is noticed; the list taken
    /// from the registry would simply get shorter. Heads 0 and 5 stand for the two ends of the
    /// range.
    /// </summary>
    [Theory]
    [InlineData("prefab/man/man")]
    [InlineData("prefab/man/shadow")]
    [InlineData("prefab/game/point_cam_rotate_parent")]
    [InlineData("prefab/man/man_head0")]
    [InlineData("prefab/man/man_head5")]
    public void The_templates_the_race_instantiates_are_registered(string path) => Assert.True(Athletes().HasTemplate(path));

    [Theory]
    [InlineData("arm", 4)]
    [InlineData("body", 2)]
    [InlineData("leg", 4)]
    public void The_athlete_has_kit_groups_holding_meshes_in_the_outfit_texture(string part, int atLeast)
    {
        var (_, man) = Instance("prefab/man/man");
        var group = man.transform.Find(part);
        Assert.NotNull(group);
        // The group must hang directly under the root, not somewhere deeper in the skeleton.
        Assert.Same(man.transform, group.parent);
        var meshes = Renderers(group.gameObject);
        // A minimum, not an exact count, so meshes can be added to a group without changing the
        // test.
        Assert.True(meshes.Count >= atLeast, $"{part} holds {meshes.Count} meshes");
        // The game replaces these with the country's kit; the template starts in the first country's.
        Assert.All(meshes, m => Assert.Equal("texture/man/man0_body", m.texture));
    }

    [Fact]
    public void The_athlete_is_about_1_8_tall_standing_on_the_ground_and_moderate_in_parts()
    {
        var (e, man) = Instance("prefab/man/man");
        e.Ticks(2);
        var meshes = Renderers(man);
        // The upper limit keeps the number of meshes per athlete moderate; the lower one catches
        // missing parts.
        Assert.InRange(meshes.Count, 15, 26);
        // The head sits on head_bone; its top and the shoe soles bound the figure.
        var bone = man.transform.Find(AthleteAssets.HeadBonePath);
        // This is the height of the bone at the neck, which leaves the head itself to make up the
        // rest of the figure.
        Assert.InRange(bone.position.Y, 1.35f, 1.6f);
        // Takes the sole to be 0.055 below the shoe object's position. The clip measurements use
        // the same offset, so a change to the shoe's shape has to be made there as well.
        float sole = man.transform.Find("leg/hip_R/knee_R/ankle_R/shoe_R").position.Y - 0.055f;
        Assert.InRange(sole, -0.05f, 0.05f);
    }

    [Fact]
    public void The_head_bone_chain_runs_up_the_spine_and_is_empty_for_the_head()
    {
        var (_, man) = Instance("prefab/man/man");
        var names = AthleteAssets.HeadBonePath.Split('/');
        var t = man.transform;
        // Below any real height, so the first bone passes and each later one is compared with its
        // parent.
        float lastY = float.NegativeInfinity;
        foreach (var n in names)
        {
            t = t.Find(n);
            Assert.NotNull(t);
            Assert.True(t.position.Y > lastY, n + " is not above the bone below it");
            lastY = t.position.Y;
        }
        // The game puts the head in as head_bone's first child.
        Assert.Equal(0, t.childCount);
        // The bone draws nothing itself, so nothing is left showing inside the head placed on it.
        Assert.Null(t.gameObject.GetComponent<MeshRenderer>());
    }

    [Theory]
    [InlineData("shoulder_R")]
    [InlineData("shoulder_R/elbow_R")]
    [InlineData("shoulder_L")]
    [InlineData("shoulder_L/elbow_L")]
    [InlineData("hip_R")]
    [InlineData("hip_R/knee_R")]
    [InlineData("hip_L")]
    [InlineData("hip_L/knee_L")]
    public void Bare_limbs_sit_on_twins_of_the_kit_joints_and_move_with_them(string joint)
    {
        var (e, man) = Instance("prefab/man/man");
        // The first part of the path picks the chain: shoulder_R/elbow_R is looked up under arm
        // and under skin_arm, hip_L under leg and skin_leg.
        string kit = joint.StartsWith("shoulder") ? "arm" : "leg", skin = "skin_" + kit;
        var k = man.transform.Find(kit + "/" + joint);
        var s = man.transform.Find(skin + "/" + joint);
        Assert.NotNull(k);
        Assert.NotNull(s);
        foreach (var clip in new[] { "run", "win", "cheer1" })
        {
            man.GetComponent<Animation>().Play(clip);
            // Seven ticks take the clip away from its first frame, where twins that do not follow
            // the animation could still agree.
            e.Ticks(7);
            // The skin is where the kit is: one texture cannot be both, so the two chains must agree.
            TestWorld.AssertNear(k.position, s.position, 1e-4f);
            TestWorld.AssertSameRotation(k.rotation, s.rotation, 1e-5f);
        }
        // Bare parts have no texture, so they stay out of the kit picture that the clothed meshes
        // wear.
        Assert.All(Renderers(man.transform.Find(skin).gameObject), m => Assert.Null(m.texture));
    }

    // ───────────────────────────── clips ─────────────────────────────

    public static TheoryData<string> ClipNames() => new(AthleteAssets.ClipNames);

    [Theory, MemberData(nameof(ClipNames))]
    public void Every_clip_is_on_the_athlete_and_in_the_registry_and_loops(string name)
    {
        var a = Athletes();
        // The same registry builds the athlete and answers GetClip below, so both checks concern
        // one set of clips.
        var (_, man) = Instance("prefab/man/man", a);
        var anim = man.GetComponent<Animation>();
        Assert.NotNull(anim);
        Assert.True(anim.HasClip(name), "the athlete lacks " + name);
        var clip = a.GetClip(name);
        Assert.NotNull(clip);
        Assert.True(clip.loop);
        // The bounds catch a clip of almost no length as well as one whose keys were timed in the
        // wrong unit.
        Assert.InRange(clip.length, 0.3f, 3.5f);
    }

    [Theory, MemberData(nameof(ClipNames))]
    public void Every_track_of_every_clip_finds_its_object(string name)
    {
        var a = Athletes();
        var (_, man) = Instance("prefab/man/man", a);
        // Tracks name their object by path from the athlete's root, and an empty path means the
        // root itself. Renaming a joint without its tracks fails here.
        foreach (var track in a.GetClip(name).tracks)
            Assert.True(string.IsNullOrEmpty(track.path) || man.transform.Find(track.path) != null, $"{name}: no object at {track.path}");
    }

    [Theory, MemberData(nameof(ClipNames))]
    public void Loops_close_seamlessly(string name)
    {
        // Compares the first and last key component by component; a gap would show as a snap each
        // time the loop restarts. A rotation kept as a quaternion must also end with the same
        // sign, since q and -q are far apart here.
        foreach (var track in Athletes().GetClip(name).tracks)
            Assert.True(Vector4.Distance(track.keys[0].value, track.keys[^1].value) < 1e-3f, $"{name} jumps at the loop on {track.path}");
    }

    [Fact]
    public void The_run_clip_is_a_short_cycle_whose_speed_the_game_can_set()
    {
        var (_, man) = Instance("prefab/man/man");
        var anim = man.GetComponent<Animation>();
        Assert.True(anim.Play("run"));
        // Between 24 and 36 ticks a cycle at normal speed.
        Assert.InRange(anim["run"].clip.length, 0.4f, 0.6f);
        // The speed is set on the state found by the clip's name and must still be there when that
        // state is looked up again.
        anim["run"].speed = 2.5f;
        Assert.Equal(2.5f, anim["run"].speed);
    }

    /// <summary>The lowest point of the shoes and the hands over one loop of a clip.</summary>
    static (float soleMin, float soleLowest, float handMin) Extremes(string clip)
    {
        var (e, man) = Instance("prefab/man/man");
        var anim = man.GetComponent<Animation>();
        anim.Play(clip);
        // One loop in ticks, plus one because the cast drops the fraction: a clip of 0.5 seconds
        // gives 31.
        int frames = (int)(anim[clip].clip.length * 60) + 1;
        // The minima start at the largest float, so the first frame replaces them.
        float soleMin = float.MaxValue, handMin = float.MaxValue;
        float lowestEachFrame = float.MaxValue;
        for (int f = 0; f < frames; f++)
        {
            e.Tick();
            float r = man.transform.Find("leg/hip_R/knee_R/ankle_R/shoe_R").position.Y - 0.055f;
            float l = man.transform.Find("leg/hip_L/knee_L/ankle_L/shoe_L").position.Y - 0.055f;
            soleMin = MathF.Min(soleMin, MathF.Min(r, l));
            lowestEachFrame = MathF.Min(lowestEachFrame, MathF.Min(r, l));
            // The hands belong to the bare-skin chain, so they are looked up under skin_arm and
            // not under the kit's arm.
            foreach (var side in new[] { "R", "L" })
                handMin = MathF.Min(handMin, man.transform.Find($"skin_arm/shoulder_{side}/elbow_{side}/hand_{side}").position.Y);
        }
        return (soleMin, lowestEachFrame, handMin);
    }

    [Theory]
    [InlineData("idle_breath")]
    [InlineData("clap")]
    [InlineData("lose")]
    [InlineData("cheer0")]
    [InlineData("cheer2")]
    [InlineData("cheer3")]
    [InlineData("ready100")]
    public void Standing_clips_keep_the_feet_on_the_ground(string clip)
    {
        // The minimum is taken over both feet and the whole loop, so one foot may lift while the
        // other stays down.
        var (soleMin, _, _) = Extremes(clip);
        // Neither sunk into the track nor floating: a planted foot stays within a few centimetres of it.
        Assert.InRange(soleMin, -0.05f, 0.08f);
    }

    [Theory]
    [InlineData("win")]
    [InlineData("cheer1")]
    [InlineData("run")]
    public void Jumping_and_running_clips_touch_down_but_never_sink(string clip)
    {
        var (soleMin, _, _) = Extremes(clip);
        // Frames in the air do not affect a minimum: the upper bound demands a landing at some
        // point and the lower bound limits how far a shoe may sink. Both are wider than for the
        // standing clips.
        Assert.InRange(soleMin, -0.08f, 0.12f);
    }

    [Fact]
    public void The_set_position_puts_the_hands_down_on_the_track()
    {
        // Takes the lowest point of either hand over the loop, so one hand reaching the track is
        // enough.
        var (_, _, handMin) = Extremes("ready100");
        Assert.InRange(handMin, 0.0f, 0.12f);
    }

    [Theory]
    [InlineData("win")]
    [InlineData("cheer0")]
    [InlineData("cheer1")]
    [InlineData("cheer2")]
    public void Cheering_clips_raise_a_hand_above_the_head(string clip)
    {
        var (e, man) = Instance("prefab/man/man");
        var anim = man.GetComponent<Animation>();
        anim.Play(clip);
        // Holds the largest height of a hand over head_bone in the same frame, so a jump that
        // lifts the whole body does not count as a raised hand.
        float best = float.MinValue;
        for (int f = 0; f < (int)(anim[clip].clip.length * 60); f++)
        {
            e.Tick();
            float head = man.transform.Find(AthleteAssets.HeadBonePath).position.Y;
            foreach (var side in new[] { "R", "L" })
                best = MathF.Max(best, man.transform.Find($"skin_arm/shoulder_{side}/elbow_{side}/hand_{side}").position.Y - head);
        }
        Assert.True(best > 0.2f, $"{clip}: the highest hand is only {best:F2} above the neck");
    }

    [Fact]
    public void The_cheers_are_four_different_motions()
    {
        // Sampled hand paths of the four cheers, pairwise apart.
        var paths = new List<float[]>();
        // Each cheer gets a new athlete, so no pose is carried over. 60 ticks with two hands and
        // three coordinates give 360 numbers, the same for all four whatever the clip's length.
        for (int k = 0; k < 4; k++)
        {
            var (e, man) = Instance("prefab/man/man");
            var anim = man.GetComponent<Animation>();
            anim.Play("cheer" + k);
            var p = new List<float>();
            for (int f = 0; f < 60; f++)
            {
                e.Tick();
                foreach (var side in new[] { "R", "L" })
                {
                    var h = man.transform.Find($"skin_arm/shoulder_{side}/elbow_{side}/hand_{side}").position;
                    p.Add(h.X); p.Add(h.Y); p.Add(h.Z);
                }
            }
            paths.Add(p.ToArray());
        }
        for (int i = 0; i < 4; i++)
            for (int j = i + 1; j < 4; j++)
            {
                // Mean absolute difference per coordinate. Frames are compared at equal times, so
                // the same motion started later would also count as different.
                double d = 0;
                for (int k = 0; k < paths[i].Length; k++) d += MathF.Abs(paths[i][k] - paths[j][k]);
                d /= paths[i].Length;
                Assert.True(d > 0.08, $"cheer{i} and cheer{j} move the hands alike (mean {d:F3})");
            }
    }

    // ───────────────────────────── heads, shadow, rig ─────────────────────────────

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Each_head_has_a_mouth_on_the_face_and_its_country_face(int cc)
    {
        // The full registry is needed because the texture names on the head are looked up below.
        var a = Everything();
        var (_, head) = Instance("prefab/man/man_head" + cc, a);
        var mouth = head.Find("mouth");
        Assert.NotNull(mouth);
        // The mouth must be a direct child of the head, not nested in another part.
        Assert.Same(head.transform, mouth.transform.parent);
        var mr = mouth.GetComponent<MeshRenderer>();
        Assert.NotNull(mr);
        Assert.True(a.HasTexture(mr.texture), mr.texture);
        // In front of the face (the head faces +x), below its middle, facing forward.
        Assert.True(mouth.transform.position.X > 0.12f);
        // A quad shows its face along -z, so that direction, once rotated, must point along +x
        // like the face.
        TestWorld.AssertNear(Vector3.UnitX, Vector3.Transform(-Vector3.UnitZ, mouth.transform.rotation), 1e-3f);
        Assert.Contains(Renderers(head), m => m.texture == "texture/man/man" + cc + "_face");
        // Plain coloured parts have no texture, which is allowed; a name that is set must resolve.
        Assert.All(Renderers(head), m => Assert.True(m.texture == null || a.HasTexture(m.texture), m.texture));
    }

    [Fact]
    public void The_heads_differ_from_country_to_country()
    {
        var looks = new HashSet<string>();
        for (int cc = 0; cc < 6; cc++)
        {
            var (_, head) = Instance("prefab/man/man_head" + cc);
            // Describes a head by the mesh and colour of its untextured parts. Textured parts are
            // left out, as their texture names contain the country number and would make the heads
            // differ by name alone.
            looks.Add(string.Join(";", Renderers(head).Where(m => m.texture == null).Select(m => $"{m.mesh}{m.color}")));
        }
        Assert.Equal(6, looks.Count);
    }

    [Fact]
    public void The_shadow_is_a_flat_dark_see_through_disc()
    {
        var (_, sh) = Instance("prefab/man/shadow");
        var mr = Assert.Single(Renderers(sh));
        Assert.Equal(MeshKind.Plane, mr.mesh);
        // Alpha below 1 lets the track show through the shadow.
        Assert.InRange(mr.color.a, 0.25f, 0.45f);
        Assert.True(mr.color.r + mr.color.g + mr.color.b < 0.3f);
    }

    [Fact]
    public void The_end_camera_rig_looks_back_at_the_athlete_and_turns_once_in_twelve_seconds()
    {
        var (e, rig) = Instance("prefab/game/point_cam_rotate_parent");
        var rot = rig.transform.Find("point_cam_rotate_rotate");
        var child = rig.transform.Find(AthleteAssets.RigChildPath);
        Assert.NotNull(child);
        var p = child.position;
        // Height is left out: this is the radius of the circle on which the camera travels round
        // the athlete.
        Assert.InRange(new Vector2(p.X, p.Z).Length(), 4.2f, 4.8f);
        Assert.InRange(p.Y, 1.6f, 2.0f);
        var toAthlete = Vector3.Normalize(new Vector3(0, AthleteAssets.RigLookY, 0) - p);
        // A dot product above 0.999 means the camera points within about 2.6 degrees of the
        // target.
        Assert.True(Vector3.Dot(child.forward, toAthlete) > 0.999f);

        // The Animation may sit on the turning object or on the rig's root, and either is
        // accepted.
        var anim = rot.gameObject.GetComponent<Animation>() ?? rig.GetComponent<Animation>();
        Assert.NotNull(anim);
        // playAutomatically holds the name of a clip, so it must be one the component has.
        Assert.True(anim.HasClip(anim.playAutomatically));
        Assert.True(anim[anim.playAutomatically].clip.loop);
        // A quarter of the turn in three seconds, at an even pace.
        e.Ticks(1);
        // Height is dropped so that the angle measured is purely the turn about the vertical axis.
        // The first tick has already run, so the start is a frame of the playing clip.
        var start = Vector3.Normalize(new Vector3(child.position.X, 0, child.position.Z));
        // 180 ticks are 3 seconds, and 360 degrees in 12 seconds makes 90 degrees in that time.
        e.Ticks(180);
        var later = Vector3.Normalize(new Vector3(child.position.X, 0, child.position.Z));
        // Rounding can push the dot product just past 1, where Acos gives NaN; the clamp prevents
        // that. The result has no sign, so either direction of turn passes.
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(start, later), -1, 1)) * 180 / MathF.PI;
        Assert.InRange(turned, 88f, 92f);
        // The camera must still face the athlete after the turn, not only in its starting
        // position.
        Assert.True(Vector3.Dot(child.forward, Vector3.Normalize(new Vector3(0, AthleteAssets.RigLookY, 0) - child.position)) > 0.999f);
    }

    // ───────────────────────────── pictures and sounds ─────────────────────────────

    static readonly string[] RequiredTextures = BuildRequiredTextures();

    /// <summary>
    /// Six countries with four pictures each, four mouths, two crowds and two ready pictures: 32
    /// names. The numbering must match the names that the objects and the game put together.
    /// </summary>
    static string[] BuildRequiredTextures()
    {
        var t = new List<string>();
        for (int cc = 0; cc < 6; cc++)
            foreach (var suffix in new[] { "_body", "_body_swim", "_face", "_face_swim" }) t.Add("texture/man/man" + cc + suffix);
        for (int m = 0; m < 4; m++) t.Add("texture/man/man_mouth_" + m);
        t.AddRange(new[] { "texture/background/crowd1", "texture/background/crowd2", "texture/ui/ready_0", "texture/ui/ready_1" });
        return t.ToArray();
    }

    public static TheoryData<string> Required() => new(RequiredTextures);
    /// <summary>
    /// Read from the registry, so it covers whatever is registered, while Required catches a name
    /// that is missing.
    /// </summary>
    public static TheoryData<string> AllTextures() => new(Athletes().TexturePaths);

    [Theory, MemberData(nameof(Required))]
    public void The_textures_the_race_uses_are_registered(string path) => Assert.True(Athletes().HasTexture(path));

    [Theory, MemberData(nameof(AllTextures))]
    public void Every_texture_is_painted_and_the_same_every_time(string path)
    {
        var a = Athletes().GetTexture(path);
        // A second registry is used so that a picture cached by the first cannot stand in for a
        // repeated painting.
        var b = Athletes().GetTexture(path);
        Assert.NotNull(a);
        Assert.InRange(a.Width, 8, 1024);
        Assert.InRange(a.Height, 8, 256);
        Assert.Equal(a.Rgba, b.Rgba);
        bool anyVisible = false;
        // Starts at the first alpha byte and stops at the first visible pixel.
        for (int i = 3; i < a.Rgba.Length && !anyVisible; i += 4) anyVisible = a.Rgba[i] > 0;
        Assert.True(anyVisible, path + " is blank");
    }

    static byte Alpha(TextureData t, int x, int y) => t.Rgba[(y * t.Width + x) * 4 + 3];

    [Theory]
    [InlineData("texture/man/man_mouth_0")]
    [InlineData("texture/man/man_mouth_1")]
    [InlineData("texture/man/man_mouth_2")]
    [InlineData("texture/man/man_mouth_3")]
    [InlineData("texture/ui/ready_0")]
    [InlineData("texture/ui/ready_1")]
    public void Overlays_are_clear_round_their_picture(string path)
    {
        var t = Athletes().GetTexture(path);
        // The corners must be exactly clear, with no tolerance, or the square outline of the
        // overlay would show over what lies behind it.
        foreach (var (x, y) in new[] { (0, 0), (t.Width - 1, 0), (0, t.Height - 1), (t.Width - 1, t.Height - 1) })
            Assert.Equal(0, Alpha(t, x, y));
    }

    [Fact]
    public void The_four_mouths_are_four_different_faces()
    {
        var a = Athletes();
        var m = Enumerable.Range(0, 4).Select(i => a.GetTexture("texture/man/man_mouth_" + i)).ToArray();
        // Counts pixels more than half opaque, which measures the size of the drawn mouth without
        // its soft rim.
        static int Covered(TextureData t) { int n = 0; for (int i = 3; i < t.Rgba.Length; i += 4) if (t.Rgba[i] > 128) n++; return n; }
        for (int i = 0; i < 4; i++)
            for (int j = i + 1; j < 4; j++)
                Assert.NotEqual(m[i].Rgba, m[j].Rgba);
        // The winner's open grin covers far more of the face than the calm mouths.
        Assert.True(Covered(m[3]) > 3 * Covered(m[0]));
        // Together with the check above this fixes an order of size: mouth 1 is the smallest, then
        // 0, and 3 is over three times as large as 0.
        Assert.True(Covered(m[1]) < Covered(m[0]));
    }

    [Fact]
    public void The_cheering_crowd_is_the_same_stand_with_people_moving()
    {
        var a = Athletes();
        var calm = a.GetTexture("texture/background/crowd1");
        var loud = a.GetTexture("texture/background/crowd2");
        // Equal sizes let one picture replace the other on the same quad without stretching.
        Assert.Equal((calm.Width, calm.Height), (loud.Width, loud.Height));
        Assert.True(calm.Width >= 4 * calm.Height, "the crowd should be a wide picture");
        int differ = 0, n = calm.Width * calm.Height;
        for (int i = 0; i < calm.Rgba.Length; i += 4)
            if (Math.Abs(calm.Rgba[i] - loud.Rgba[i]) + Math.Abs(calm.Rgba[i + 1] - loud.Rgba[i + 1]) + Math.Abs(calm.Rgba[i + 2] - loud.Rgba[i + 2]) > 60) differ++;
        // At least a tenth of the pixels must change for the movement to show, and at least a
        // tenth must stay for it to remain the same stand.
        Assert.InRange(differ / (float)n, 0.1f, 0.9f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(5)]
    public void Kits_are_in_the_country_colours(int cc)
    {
        var kit = Athletes().GetTexture("texture/man/man" + cc + "_body");
        var (r, g, b) = Vantics.Game.Art.Art.CountryColors(cc)[0];
        // The middle of the front, between the side stripes and away from the star, is the main colour.
        int i = (102 * kit.Width + kit.Width * 3 / 4) * 4;
        // The three channel differences together may reach 40, which leaves room for light shading
        // of the cloth.
        Assert.InRange(Math.Abs(kit.Rgba[i] - r) + Math.Abs(kit.Rgba[i + 1] - g) + Math.Abs(kit.Rgba[i + 2] - b), 0, 40);
    }

    /// <summary>
    /// Kept by hand, so a sound that is no longer registered fails its test instead of dropping out
    /// of the list.
    /// </summary>
    static readonly string[] RequiredSounds =
    {
        "wav/s_fire_power1", "wav/s_start_0", "wav/s_start_1", "wav/s_start_2",
        "wav/s_wow_0", "wav/s_wow_1", "wav/s_wow_2", "wav/s_wow_3", "wav/s_no_0", "wav/s_run",
    };

    public static TheoryData<string> Sounds() => new(RequiredSounds);

    [Theory, MemberData(nameof(Sounds))]
    public void Every_sound_is_short_audible_and_the_same_every_time(string path)
    {
        var a = Athletes().GetSound(path);
        var b = Athletes().GetSound(path);
        Assert.NotNull(a);
        Assert.Equal(22050, a.SampleRate);
        // At 22050 samples a second this is from 882 to about 33000 samples.
        Assert.InRange(a.Seconds, 0.04f, 1.5f);
        Assert.Equal(a.Samples, b.Samples);
        // Widened to int before Abs, because Math.Abs throws for the lowest value of a smaller
        // signed type.
        Assert.True(a.Samples.Max(s => Math.Abs((int)s)) > 8000, path + " is nearly silent");
        // Faded in and out, so it starts and ends without a click.
        Assert.InRange(Math.Abs((int)a.Samples[0]), 0, 200);
        Assert.InRange(Math.Abs((int)a.Samples[^1]), 0, 200);
    }

    [Fact]
    public void The_sounds_of_a_kind_differ()
    {
        var a = Athletes();
        var all = new[] { "wav/s_start_0", "wav/s_start_1", "wav/s_start_2", "wav/s_wow_0", "wav/s_wow_1", "wav/s_wow_2", "wav/s_wow_3" }
            .Select(p => a.GetSound(p).Samples).ToArray();
        for (int i = 0; i < all.Length; i++)
            for (int j = i + 1; j < all.Length; j++)
                Assert.NotEqual(all[i], all[j]);
    }

    // ───────────────────────────── the stadium ─────────────────────────────

    static GameEngine Stadium100m() => TestWorld.Run(Stadium.Build100m, assets: Everything());

    [Theory]
    [InlineData("point_player0")]
    [InlineData("point_player1")]
    [InlineData("point_player2")]
    [InlineData("point_cam")]
    [InlineData("point_cam_start")]
    [InlineData("point_cam0")]
    [InlineData("point_cam1")]
    [InlineData("cam0")]
    [InlineData("cam1")]
    [InlineData("mte_player0")]
    [InlineData("mte_player1")]
    [InlineData("mte_player2")]
    [InlineData("crowd")]
    public void The_stadium_has_every_object_the_race_finds(string name)
    {
        // Looked up by bare name wherever the object sits in the scene, so renaming one of these
        // breaks the race's own lookup.
        var e = Stadium100m();
        Assert.NotNull(e.Find(name));
    }

    [Fact]
    public void Start_points_stand_on_the_start_line_in_three_lanes_facing_the_finish()
    {
        var e = Stadium100m();
        var lanes = new HashSet<float>();
        for (int k = 0; k < 3; k++)
        {
            var p = e.Find("point_player" + k).transform;
            Assert.Equal(50f, p.position.X, 3);
            Assert.Equal(0f, p.position.Y, 3);
            lanes.Add(p.position.Z);
            // The rotation must leave +x as it is: the start is at x 50 and the finish at x 150,
            // so the athletes run along +x.
            TestWorld.AssertNear(Vector3.UnitX, Vector3.Transform(Vector3.UnitX, p.rotation));
            var label = e.Find("mte_player" + k);
            Assert.NotNull(label.GetComponent<TextMesh>());
            Assert.True(label.transform.position.Y > 1.9f, "the name label should float over the head");
            Assert.Equal(p.position.Z, label.transform.position.Z, 3);
        }
        // Compared as a set: the three lanes must be these z values with none shared, 2 apart.
        Assert.Equal(new HashSet<float> { 0, 2, 4 }, lanes);
    }

    [Fact]
    public void Player_cameras_split_the_screen_and_each_frames_its_own_runner_first()
    {
        var e = Stadium100m();
        for (int i = 0; i < 2; i++)
        {
            var cam = e.Find("cam" + i).GetComponent<Camera>();
            Assert.NotNull(cam);
            Assert.Same(e.Find("point_cam" + i).transform, cam.transform.parent);
            // Both cameras have the same depth; their halves of the screen do not overlap.
            Assert.Equal(1f, cam.depth);
            Assert.InRange(cam.fieldOfView, 35, 55);
            var v = cam.viewport;
            // Each camera takes the full width and half the height: camera 0 starts at y 0 and
            // camera 1 at y 0.5.
            Assert.Equal((0f, i == 0 ? 0f : 0.5f, 1f, 0.5f), (v.x, v.y, v.w, v.h));
            // The runner is in view, and no other athlete stands between the camera and it.
            var runner = e.Find("point_player" + i).transform.position + new Vector3(0, 1, 0);
            var eye = cam.transform.position;
            // Aims at a point 1 above the start point, about the middle of the body, which must
            // lie within roughly 41 degrees of the view direction.
            Assert.True(Vector3.Dot(Vector3.Normalize(runner - eye), cam.transform.forward) > 0.75f);
            // Distance across the lanes only. An athlete nearer to the camera in z than its own
            // runner could block the view.
            float own = MathF.Abs(runner.Z - eye.Z);
            for (int k = 0; k < 3; k++)
                if (k != i) Assert.True(MathF.Abs(e.Find("point_player" + k).transform.position.Z - eye.Z) > own, $"athlete {k} stands between camera {i} and its runner");
        }
    }

    [Fact]
    public void The_intro_camera_sweeps_in_and_hands_over_only_at_its_end()
    {
        var e = Stadium100m();
        var cam = e.Find("point_cam");
        Assert.NotNull(cam.GetComponent<Camera>());
        var anim = cam.GetComponent<Animation>();
        Assert.Equal("intro", anim.playAutomatically);
        Assert.True(anim.HasClip("intro"));
        Assert.True(cam.transform.position.Z < 0, "the intro should start well back from the track");
        int frames = (int)(anim["intro"].clip.length * 60);
        // Stays -1 until the camera first passes z 5.5, then holds that tick's number and ends the
        // loop.
        int crossed = -1;
        for (int f = 1; f <= frames + 10 && crossed < 0; f++)
        {
            e.Tick();
            if (cam.transform.position.Z > 5.5f) crossed = f;
        }
        // The race waits for z > 5.5 to end the intro: that must happen, and only in its last moments.
        Assert.True(crossed > 0, "the intro never passes z 5.5");
        // The crossing may come at most 30 ticks, half a second, before the clip's end. Any
        // earlier and the race would cut the intro short.
        Assert.InRange(crossed, frames - 30, frames + 10);
        // Runs on to 20 ticks past the clip's length in all, counting those already made. The
        // camera must then be resting at point_cam_start; a looping intro would have carried it
        // back.
        e.Ticks(frames + 20 - crossed);
        Assert.True(cam.transform.position.Z > 5.5f);
        var rest = e.Find("point_cam_start").transform;
        TestWorld.AssertNear(rest.position, cam.transform.position, 0.05f);
    }

    [Fact]
    public void The_crowd_faces_the_track_with_the_calm_picture()
    {
        var e = Stadium100m();
        var crowd = e.Find("crowd");
        var mr = crowd.GetComponent<MeshRenderer>();
        Assert.Equal(MeshKind.Quad, mr.mesh);
        Assert.Equal("texture/background/crowd1", mr.texture);
        // The lanes lie at z 0 to 4, so anything beyond 10 is well clear of them on the far side.
        Assert.True(crowd.transform.position.Z > 10, "the stand is behind the track");
        // A quad shows its face along -z: toward the track.
        Assert.True(Vector3.Transform(-Vector3.UnitZ, crowd.transform.rotation).Z < -0.3f);
    }

    [Fact]
    public void Every_picture_the_stadium_shows_is_registered()
    {
        var a = Everything();
        var e = TestWorld.Run(Stadium.Build100m, assets: a);
        // Collects the names before asserting, so a failure lists all the missing pictures at
        // once.
        var missing = new List<string>();
        e.scene.Walk(go =>
        {
            var mr = go.GetComponent<MeshRenderer>();
            // An object without a renderer or without a texture is passed over, as it needs no
            // picture.
            if (mr?.texture != null && !a.HasTexture(mr.texture)) missing.Add(mr.texture);
        });
        Assert.Empty(missing);
    }

    [Fact]
    public void The_track_runs_from_40_past_170_with_the_lines_at_50_and_150()
    {
        var e = Stadium100m();
        float minX = float.MaxValue, maxX = float.MinValue;
        var lines = new List<float>();
        e.scene.Walk(go =>
        {
            // The track may consist of several pieces with the same name, so the extent is taken
            // over them all. Half the x scale on each side of the centre gives a piece's ends.
            if (go.name == "track") { minX = MathF.Min(minX, go.transform.position.X - go.transform.localScale.X / 2); maxX = MathF.Max(maxX, go.transform.position.X + go.transform.localScale.X / 2); }
            if (go.name is "start_line" or "finish_line") lines.Add(go.transform.position.X);
        });
        Assert.Equal(40f, minX, 3);
        Assert.True(maxX >= 170f);
        // Sorted first, so the order of the walk does not matter. Comparing whole arrays also
        // demands exactly one start and one finish line, 100 apart.
        Assert.Equal(new[] { 50f, 150f }, lines.OrderBy(x => x).ToArray());
    }
}
