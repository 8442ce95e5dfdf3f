using System.Globalization;
using System.Numerics;
using Vantics.Engine;

namespace Vantics.Game;

/// <summary>
/// The athlete of the race scenes, its heads, shadow, clips and textures, the end-camera rig and the
/// start-signal pictures, all made in code. Registering also brings in the race sounds.
/// </summary>
public static class AthleteAssets
{
    public const string HeadBonePath = "bones01/bones19/bones33/bones34/bones18/head_bone";
    /// <summary>The throwing hand: a chain from the neck bone that every clip moves as the right arm; a spear is held at its end.</summary>
    public const string HandBonePath = "bones01/bones19/bones33/bones34/bones18/bones21/bones32/bones25/bones26";
    public const string RigChildPath = Names.CamRigChild;
    public const string RigClipName = "point_cam_rotate";
    public static readonly string[] ClipNames = { "ready100", "run", "idle_breath", "clap", "win", "lose", "cheer0", "cheer1", "cheer2", "cheer3" };
    /// <summary>The long jump's clips; all but "walk" and "idle" play once and hold their last pose.</summary>
    public static readonly string[] LongJumpClipNames = { "handup", "dither", "step", "jump", "landing", "walk", "idle" };
    /// <summary>The hurdles' jump, played once; a knocked hurdle's stumble is the long jump's "dither".</summary>
    public const string HurdleClipName = "hurdle";

    /// <summary>
    /// The athlete's only collider, a solid box on "leg" (which every clip carries with the pelvis) round
    /// the hips and the tops of the thighs. The box keeps its size and does not turn, so it cannot fold
    /// up with the legs over a hurdle; but a hurdle's bar stands at hip height, so this band is what meets
    /// it in the stride, and the hurdling pose carries both legs up at hip height, above the band's bottom.
    /// With the bar's trigger reaching 0.92 high (HurdlesField), "run" always overlaps it (the box spans
    /// 0.65 to 0.98 at the lowest point of the stride) and "hurdle" holds the box's bottom above it from
    /// about 0.08 s to 0.46 s after the clip starts: a jump clears when the runner's box passes the bar's
    /// (0.7 along x, both boxes together) inside that window. Nothing else in the game has a trigger, so
    /// in the other events the box raises nothing.
    /// </summary>
    public static readonly Vector3 RunnerBoxCenter = new(0, -0.07f, 0), RunnerBoxSize = new(0.4f, 0.26f, 0.34f);
    /// <summary>The javelin's clips: the run loops; the plant and the throw play once and hold.</summary>
    public static readonly string[] JavelinClipNames = { "run_spear", "step_spear", "throw_spear" };

    // Clips are read-only data, so every registry and every athlete can share one set.
    static readonly Lazy<Clip[]> s_clips = new(AthleteClips.All);
    static readonly Lazy<Clip> s_rigClip = new(RigClip);

    public static void Register(AssetRegistry a)
    {
        foreach (var c in s_clips.Value) a.AddClip(c);
        a.AddClip(s_rigClip.Value);

        a.Template("prefab/man/man", BuildMan);
        for (int i = 0; i < Art.Art.CountryCount; i++) { int cc = i; a.Template("prefab/man/man_head" + N(cc), root => BuildHead(root, cc)); }
        a.Template("prefab/man/shadow", BuildShadow);
        a.Template("prefab/game/point_cam_rotate_parent", BuildRig);

        for (int i = 0; i < Art.Art.CountryCount; i++)
        {
            int cc = i;
            string p = "texture/man/man" + N(cc);
            a.Texture(p + "_body", () => AthleteArt.Kit(cc, false));
            a.Texture(p + "_body_swim", () => AthleteArt.Kit(cc, true));
            a.Texture(p + "_face", () => AthleteArt.Face(cc, false));
            a.Texture(p + "_face_swim", () => AthleteArt.Face(cc, true));
        }
        for (int i = 0; i < 4; i++) { int m = i; a.Texture("texture/man/man_mouth_" + N(m), () => AthleteArt.Mouth(m)); }
        a.Texture("texture/man/shadow", AthleteArt.Shadow);
        a.Texture("texture/ui/ready_0", AthleteArt.ReadySign);
        a.Texture("texture/ui/ready_1", AthleteArt.GoBurst);

        RaceSounds.Register(a);
    }

    static string N(int i) => i.ToString(CultureInfo.InvariantCulture);

    // ───────────────────────────── the athlete ─────────────────────────────

    /// <summary>A warm cartoon skin shared by face textures and bare limbs, so heads match bodies.</summary>
    internal static readonly Color Skin = Color.Hex(0xF6C9A2);
    /// <summary>Shorts are the kit darkened, so the one outfit texture still reads as top and shorts.</summary>
    static readonly Color ShortsTint = new(0.5f, 0.52f, 0.62f);

    internal static GameObject Pivot(GameObject parent, string name, float x, float y, float z)
    {
        var go = parent.engine.CreateObject(name, parent);
        go.transform.localPosition = new Vector3(x, y, z);
        return go;
    }

    internal static MeshRenderer Part(GameObject parent, string name, MeshKind kind, Vector3 pos, Vector3 scale, Color color, string texture = null, Vector3 euler = default)
    {
        var go = parent.engine.CreateObject(name, parent);
        go.transform.localPosition = pos;
        go.transform.localScale = scale;
        if (euler != default) go.transform.localEulerAngles = euler;
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = kind;
        mr.color = color;
        mr.texture = texture;
        return mr;
    }

    static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// About 1.8 tall, feet at y = 0, facing +x. "body", "arm" and "leg" hold the kit (they take the
    /// country's outfit texture); bare skin lives in "skin_arm" and "skin_leg", twins of the kit's
    /// joint chains that every clip moves alike, because one texture cannot be both kit and skin on
    /// primitive shapes. The spine bones carry the neck and, at head_bone, the head.
    /// </summary>
    static void BuildMan(GameObject root)
    {
        const string kit = "texture/man/man0_body";
        float H = AthleteClips.Pelvis;

        var body = Pivot(root, "body", 0, H, 0);
        // One rounded torso, so the kit's star and hems appear once; the shorts turned round put their star at the back.
        Part(body, "torso", MeshKind.Capsule, V(0, 0.255f, 0), V(0.28f, 0.245f, 0.37f), Color.White, kit);
        Part(body, "shorts", MeshKind.Cylinder, V(0, -0.005f, 0), V(0.28f, 0.17f, 0.36f), ShortsTint, kit, V(0, 180, 0));

        var arm = Pivot(root, "arm", 0, H, 0);
        var skinArm = Pivot(root, "skin_arm", 0, H, 0);
        foreach (var (side, z) in new[] { ("R", -AthleteClips.ShoulderZ), ("L", AthleteClips.ShoulderZ) })
        {
            var sh = Pivot(arm, "shoulder_" + side, 0, AthleteClips.ShoulderY, z);
            Part(sh, "sleeve_" + side, MeshKind.Cylinder, V(0, -0.06f, 0), V(0.15f, 0.13f, 0.15f), Color.White, kit, V(0, 180, 0));
            var el = Pivot(sh, "elbow_" + side, 0, -AthleteClips.UpperArm, 0);
            Part(el, "band_" + side, MeshKind.Cylinder, V(0, -0.2f, 0), V(0.115f, 0.055f, 0.115f), Color.White, kit, V(0, 180, 0));

            var ssh = Pivot(skinArm, "shoulder_" + side, 0, AthleteClips.ShoulderY, z);
            Part(ssh, "upper_" + side, MeshKind.Capsule, V(0, -0.13f, 0), V(0.125f, 0.16f, 0.125f), Skin);
            var sel = Pivot(ssh, "elbow_" + side, 0, -AthleteClips.UpperArm, 0);
            Part(sel, "fore_" + side, MeshKind.Capsule, V(0, -0.12f, 0), V(0.105f, 0.145f, 0.105f), Skin);
            Part(sel, "hand_" + side, MeshKind.Sphere, V(0, -AthleteClips.Forearm, 0), V(0.13f, 0.14f, 0.12f), Skin);
        }

        var leg = Pivot(root, "leg", 0, H, 0);
        var box = leg.AddComponent<BoxCollider>();
        box.center = RunnerBoxCenter;
        box.size = RunnerBoxSize;
        var skinLeg = Pivot(root, "skin_leg", 0, H, 0);
        foreach (var (side, z) in new[] { ("R", -AthleteClips.HipZ), ("L", AthleteClips.HipZ) })
        {
            var hip = Pivot(leg, "hip_" + side, 0, 0, z);
            Part(hip, "short_" + side, MeshKind.Cylinder, V(0, -0.1f, 0), V(0.205f, 0.19f, 0.205f), ShortsTint, kit, V(0, 180, 0));
            var knee = Pivot(hip, "knee_" + side, 0, -AthleteClips.Thigh, 0);
            var ankle = Pivot(knee, "ankle_" + side, 0, -AthleteClips.Shin, 0);
            // A capsule on its side: 0.29 long, 0.11 high, 0.13 wide.
            Part(ankle, "shoe_" + side, MeshKind.Capsule, V(0.055f, -0.015f, 0), V(0.11f, 0.145f, 0.13f), Color.White, kit, V(0, 0, 90));

            var skinHip = Pivot(skinLeg, "hip_" + side, 0, 0, z);
            Part(skinHip, "thigh_" + side, MeshKind.Capsule, V(0, -0.215f, 0), V(0.19f, 0.235f, 0.19f), Skin);
            var skinKnee = Pivot(skinHip, "knee_" + side, 0, -AthleteClips.Thigh, 0);
            Part(skinKnee, "shin_" + side, MeshKind.Capsule, V(0, -0.2f, 0), V(0.145f, 0.215f, 0.145f), Skin);
        }

        // The spine: pelvis to neck; only head_bone turns on its own (nods), the rest follows the lean.
        var b01 = Pivot(root, "bones01", 0, H, 0);
        var b19 = Pivot(b01, "bones19", 0, 0.12f, 0);
        var b33 = Pivot(b19, "bones33", 0, 0.12f, 0);
        var b34 = Pivot(b33, "bones34", 0, 0.11f, 0);
        var b18 = Pivot(b34, "bones18", 0, 0.10f, 0);
        Part(b18, "neck", MeshKind.Cylinder, V(0.005f, 0.05f, 0), V(0.12f, 0.14f, 0.12f), Skin);
        Pivot(b18, "head_bone", 0, AthleteClips.HeadBoneY - 0.45f, 0);
        // The throwing hand's chain: shoulder, elbow and wrist where the right arm's are, then the grip,
        // which the clips turn so that a spear held in it points the way the pose wants. No parts: the
        // game empties the grip before it puts a spear in.
        var b21 = Pivot(b18, "bones21", 0, AthleteClips.ShoulderY - AthleteClips.NeckBoneY, -AthleteClips.ShoulderZ);
        var b32 = Pivot(b21, "bones32", 0, -AthleteClips.UpperArm, 0);
        var b25 = Pivot(b32, "bones25", 0, -AthleteClips.Forearm, 0);
        b25.transform.localRotation = AthleteClips.WristTurn;
        Pivot(b25, "bones26", 0, 0, 0);

        CastShadows(root);
        var anim = root.AddComponent<Animation>();
        foreach (var c in s_clips.Value) anim.AddClip(c);
        anim.playAutomatically = "idle_breath";
        // The rest pose is the first frame of breathing, so an instance looks right before any clip runs.
        AthleteClips.ApplyRest(root);
    }

    /// <summary>People cast shadows; the set does not, so a renderer that draws them has little to do.</summary>
    static void CastShadows(GameObject root)
    {
        var list = new List<MeshRenderer>();
        root.GetComponentsInChildren(list);
        foreach (var mr in list) mr.castShadow = true;
    }

    // ───────────────────────────── heads ─────────────────────────────

    /// <summary>Head radius and centre above the neck, shared by the face texture's layout and the hair.</summary>
    const float HeadY = 0.16f, HeadRx = 0.15f, HeadRy = 0.16f, HeadRz = 0.145f;
    public const float HeadScale = 1.12f;

    static Color C(int cc, int k)
    {
        var (r, g, b) = Art.Art.CountryColors(cc)[k];
        return Color.FromBytes(r, g, b);
    }

    internal static readonly uint[] HairColors = { 0x4A2F1D, 0x2B1E16, 0x1C1A22, 0x8A4F24, 0x3A2516, 0x2A2440 };

    /// <summary>One head per country; hair, cap or band in the country's colours so athletes are told apart at a glance.</summary>
    static void BuildHead(GameObject root, int cc)
    {
        // Authored at a plain size and drawn a little large: big heads read better from the race cameras.
        const float S = HeadScale;
        void Part(GameObject r, string name, MeshKind k, Vector3 pos, Vector3 scale, Color c, string tex = null, Vector3 euler = default) =>
            AthleteAssets.Part(r, name, k, pos * S, scale * S, c, tex, euler);
        // A slightly larger sphere set back and up: covers crown, back and sides, leaves the face.
        void HairCap(GameObject r, Color hairColor, float fluff) =>
            Part(r, "hair", MeshKind.Sphere, V(-0.03f, HeadY + 0.035f, 0), V(0.32f + fluff, 0.31f + fluff, 0.315f + fluff), hairColor);
        Part(root, "head", MeshKind.Sphere, V(0.005f, HeadY, 0), V(HeadRx * 2, HeadRy * 2, HeadRz * 2), Color.White, "texture/man/man" + N(cc) + "_face");
        Part(root, "nose", MeshKind.Sphere, V(0.152f, HeadY - 0.015f, 0), V(0.05f, 0.055f, 0.05f), Skin);
        // The mouth: a quad facing +x just in front of the face; the game swaps its picture.
        Part(root, "mouth", MeshKind.Quad, V(0.149f, HeadY - 0.07f, 0), V(0.11f, 0.07f, 1f), Color.White, "texture/man/man_mouth_0", V(0, -90, 0));
        Part(root, "ear_R", MeshKind.Sphere, V(-0.005f, HeadY - 0.005f, -HeadRz), V(0.05f, 0.07f, 0.04f), Skin);
        Part(root, "ear_L", MeshKind.Sphere, V(-0.005f, HeadY - 0.005f, HeadRz), V(0.05f, 0.07f, 0.04f), Skin);
        var hair = Color.Hex(HairColors[cc]);
        Color c0 = C(cc, 0), c1 = C(cc, 1), c2 = C(cc, 2);
        switch (cc)
        {
            case 0: // a square flat-top, as the flag's cube, over a blue sweatband with a yellow line
                HairCap(root, hair, 0.0f);
                Part(root, "flattop", MeshKind.Cube, V(-0.02f, HeadY + 0.125f, 0), V(0.26f, 0.13f, 0.26f), hair);
                Part(root, "band", MeshKind.Cylinder, V(-0.005f, HeadY + 0.05f, 0), V(0.315f, 0.055f, 0.305f), c0);
                Part(root, "band_line", MeshKind.Cylinder, V(-0.005f, HeadY + 0.05f, 0), V(0.322f, 0.016f, 0.312f), c2);
                break;
            case 1: // sky-blue cap with a sunny visor and a pink button
                HairCap(root, hair, 0.0f);
                Part(root, "cap", MeshKind.Sphere, V(-0.005f, HeadY + 0.06f, 0), V(0.33f, 0.26f, 0.315f), c0);
                Part(root, "visor", MeshKind.Cylinder, V(0.13f, HeadY + 0.075f, 0), V(0.2f, 0.02f, 0.24f), c1);
                Part(root, "button", MeshKind.Sphere, V(-0.005f, HeadY + 0.19f, 0), V(0.05f, 0.035f, 0.05f), c2);
                break;
            case 2: // black hair and a green headband with white tails, knotted at the back
                HairCap(root, hair, 0.015f);
                Part(root, "band", MeshKind.Cylinder, V(-0.005f, HeadY + 0.055f, 0), V(0.315f, 0.05f, 0.305f), c0);
                Part(root, "tail_a", MeshKind.Cube, V(-0.18f, HeadY + 0.02f, 0.03f), V(0.11f, 0.035f, 0.02f), c1, euler: V(0, 20, -35));
                Part(root, "tail_b", MeshKind.Cube, V(-0.18f, HeadY + 0.0f, -0.03f), V(0.1f, 0.035f, 0.02f), c1, euler: V(0, -20, -50));
                Part(root, "knot", MeshKind.Sphere, V(-0.155f, HeadY + 0.05f, 0), V(0.05f, 0.05f, 0.05f), c2);
                break;
            case 3: // brown hair with a round bun, like the flag's pear, and a lime sweatband
                HairCap(root, hair, 0.02f);
                Part(root, "bun", MeshKind.Sphere, V(-0.04f, HeadY + 0.2f, 0), V(0.13f, 0.12f, 0.13f), hair);
                Part(root, "band", MeshKind.Cylinder, V(-0.005f, HeadY + 0.05f, 0), V(0.315f, 0.045f, 0.305f), c0);
                Part(root, "leaf", MeshKind.Sphere, V(-0.02f, HeadY + 0.27f, 0.03f), V(0.07f, 0.02f, 0.04f), Color.Hex(0x3E9A3A), euler: V(0, 0, -25));
                break;
            case 4: // an orange beanie crowned with green sepals, as a persimmon
                Part(root, "beanie", MeshKind.Sphere, V(-0.012f, HeadY + 0.055f, 0), V(0.325f, 0.28f, 0.315f), c0);
                Part(root, "cuff", MeshKind.Cylinder, V(-0.01f, HeadY + 0.045f, 0), V(0.33f, 0.05f, 0.32f), c1);
                Part(root, "sepal_a", MeshKind.Sphere, V(-0.01f, HeadY + 0.2f, 0), V(0.16f, 0.03f, 0.06f), c2);
                Part(root, "sepal_b", MeshKind.Sphere, V(-0.01f, HeadY + 0.2f, 0), V(0.06f, 0.03f, 0.16f), c2);
                Part(root, "stalk", MeshKind.Cylinder, V(-0.01f, HeadY + 0.235f, 0), V(0.025f, 0.05f, 0.025f), Color.Hex(0x6B4423));
                break;
            default: // a purple crest of spikes over a navy band with a star-yellow stud
                HairCap(root, hair, 0.0f);
                for (int k = 0; k < 4; k++)
                    Part(root, "spike" + N(k), MeshKind.Cone, V(0.09f - k * 0.075f, HeadY + 0.175f - MathF.Abs(k - 1.2f) * 0.012f, 0), V(0.09f, 0.17f, 0.07f), c1, euler: V(0, 0, 25 + k * 12));
                Part(root, "band", MeshKind.Cylinder, V(-0.005f, HeadY + 0.05f, 0), V(0.315f, 0.045f, 0.305f), c0);
                Part(root, "stud", MeshKind.Sphere, V(0.145f, HeadY + 0.05f, 0), V(0.035f, 0.035f, 0.035f), c2);
                break;
        }
        CastShadows(root);
        root.Find("mouth").GetComponent<MeshRenderer>().castShadow = false;
    }

    // ───────────────────────────── shadow and camera rig ─────────────────────────────

    static void BuildShadow(GameObject root)
    {
        // Black through a soft round picture: about 35 % dark at the middle, fading out at the rim.
        Part(root, "disc", MeshKind.Plane, Vector3.Zero, V(1.0f, 1f, 0.7f), new Color(0, 0, 0, 0.35f), "texture/man/shadow");
    }

    /// <summary>
    /// The end camera: the child sits 4.5 away at 1.8 high and looks back at the athlete standing at
    /// the root (at its middle, 0.9 up, so the whole figure is framed); the middle object turns once
    /// every 12 seconds.
    /// </summary>
    static void BuildRig(GameObject root)
    {
        var rot = Pivot(root, "point_cam_rotate_rotate", 0, 0, 0);
        var child = Pivot(rot, "point_cam_rotate_child", 0, 1.8f, -4.5f);
        child.transform.localRotation = MathX.LookRotation(new Vector3(0, RigLookY, 0) - child.transform.localPosition, Vector3.UnitY);
        var anim = rot.AddComponent<Animation>();
        anim.AddClip(s_rigClip.Value);
        anim.playAutomatically = RigClipName;
    }

    public const float RigLookY = 0.9f;
    public const float RigTurnSeconds = 12f;

    static Clip RigClip()
    {
        var clip = new Clip(RigClipName, RigTurnSeconds, loop: true);
        var t = clip.Track("", ClipProperty.Euler);
        // A key every frame: the clip eases between keys, so only frame-spaced keys turn at an even pace.
        int n = (int)(RigTurnSeconds * 60);
        for (int i = 0; i <= n; i++) t.keys.Add((i / 60f, new Vector4(0, 360f * i / n, 0, 1)));
        return clip;
    }
}
