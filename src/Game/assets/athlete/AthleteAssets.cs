using System.Globalization;
using System.Numerics;
using Vantics.Engine;
using Vantics.Engine.Assets;
using Vantics.Game.Art;

namespace Vantics.Game;

/// <summary>
/// The athlete of the race scenes, its heads, shadow, clips and textures, the end-camera rig and the
/// start-signal pictures, all made in code. Registering also brings in the race sounds and the
/// stadium's textures, so one call serves the scene.
/// </summary>
public static class AthleteAssets
{
    public const string HeadBonePath = "bones01/bones19/bones33/bones34/bones18/head_bone";
    /// <summary>The throwing hand: a chain from the neck bone that every clip moves as the right arm; a spear is held at its end.</summary>
    public const string HandBonePath = "bones01/bones19/bones33/bones34/bones18/bones21/bones32/bones25/bones26";
    public const string RigChildPath = "point_cam_rotate_rotate/point_cam_rotate_child";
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

        Stadium.RegisterTextures(a);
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

/// <summary>
/// The athlete's clips, authored as poses over time (angles in degrees, IK for planted feet and hands)
/// and baked into keys 30 times a second, dense enough that the clip's easing between keys vanishes.
/// </summary>
internal static partial class AthleteClips
{
    public const float Pelvis = 0.92f, Thigh = 0.44f, Shin = 0.42f, UpperArm = 0.28f, Forearm = 0.28f;
    public const float ShoulderY = 0.41f, ShoulderZ = 0.215f, HipZ = 0.1f, HeadBoneY = 0.54f;
    /// <summary>The neck bone's height above the pelvis bone, where the throwing hand's chain hangs from.</summary>
    public const float NeckBoneY = 0.45f;
    /// <summary>The wrist's fixed turn: it lays the forearm's swing plane flat in the grip's own angles, away from their poles.</summary>
    public static readonly Quaternion WristTurn = MathX.Euler(90, 0, 0);
    /// <summary>How far above the grip bone the game puts a spear it hands over.</summary>
    public const float GripLift = 0.1f;
    /// <summary>Ankle height above the sole when standing: pelvis minus both leg bones.</summary>
    public const float AnkleY = Pelvis - Thigh - Shin;
    const float KeysPerSecond = 30;

    public struct Limb
    {
        /// <summary>swing: forward (+) in the side plane; abduct: away from the body; yaw: toward the middle; bend: elbow or knee flexion; foot: ankle pitch.</summary>
        public float swing, abduct, yaw, bend, foot;
        public Limb(float swing, float abduct, float bend, float yaw = 0, float foot = 0) { this.swing = swing; this.abduct = abduct; this.bend = bend; this.yaw = yaw; this.foot = foot; }
    }

    public struct Pose
    {
        public Vector3 pelvis;   // offset from the standing pelvis
        public Vector3 torso;    // x side tilt, y twist, z pitch (negative leans forward)
        public Vector3 hips;     // turn of both legs
        public Vector3 head;     // x tilt, y turn (positive toward the athlete's right, -z), z nod (negative looks down)
        public Limb armR, armL, legR, legL;
        public Vector3 spear;    // where a spear in the right hand points, in the athlete's frame; zero: ahead and a little up
    }

    static readonly string[] PelvisPaths = { "body", "arm", "skin_arm", "bones01", "leg", "skin_leg" };
    static readonly string[] TorsoPaths = { "body", "arm", "skin_arm", "bones01" };
    static readonly string[] HipsPaths = { "leg", "skin_leg" };

    const float Rad = 180f / MathF.PI;
    static float Sin(float deg) => MathF.Sin(deg / Rad);
    static float Cos(float deg) => MathF.Cos(deg / Rad);
    static float Pos(float v) => v > 0 ? v : 0;
    static float Smooth(float a, float b, float v) { float t = Math.Clamp((v - a) / (b - a), 0, 1); return t * t * (3 - 2 * t); }

    public static Clip[] All() => new[]
    {
        Bake("ready100", 2.0f, Ready),
        Bake("run", 0.5f, Run),
        Bake("idle_breath", 2.4f, Idle),
        Bake("clap", 0.6f, Clap),
        Bake("win", 0.8f, Win),
        Bake("lose", 3.0f, Lose),
        Bake("cheer0", 1.0f, Cheer0),
        Bake("cheer1", 0.8f, Cheer1),
        Bake("cheer2", 1.2f, Cheer2),
        Bake("cheer3", 0.5f, Cheer3),
        Bake("handup", 1.0f, HandUp, loop: false),
        Bake("dither", 1.0f, Dither, loop: false),
        Bake("step", 0.25f, Step, loop: false),
        Bake("jump", 0.6f, Jump, loop: false),
        Bake("landing", 0.8f, Landing, loop: false),
        Bake("walk", 0.7f, Walk),
        Bake("idle", 2.0f, HandsOnHips),
        Bake(AthleteAssets.HurdleClipName, 0.55f, Hurdle, loop: false),
        Bake("run_spear", 0.5f, RunSpear),
        Bake("step_spear", 0.3f, StepSpear, loop: false),
        Bake("throw_spear", 1.1f, ThrowSpear, loop: false),
    }.Concat(SwimClips()).ToArray();

    /// <summary>
    /// Bakes a pose over time into a clip. With unwrap, each angle is kept within half a turn of its key
    /// before, so limbs that turn right round (a swimmer's arms) do not spin back between two keys.
    /// </summary>
    static Clip Bake(string name, float length, Func<float, float, Pose> pose, bool loop = true, bool unwrap = false)
    {
        var clip = new Clip(name, length, loop);
        var tracks = new List<(ClipTrack t, Func<Pose, Vector3> get)>();
        void Add(string path, ClipProperty prop, Func<Pose, Vector3> get) => tracks.Add((clip.Track(path, prop), get));
        foreach (var p in PelvisPaths) Add(p, ClipProperty.Position, q => new Vector3(0, Pelvis, 0) + q.pelvis);
        foreach (var p in TorsoPaths) Add(p, ClipProperty.Euler, q => q.torso);
        foreach (var p in HipsPaths) Add(p, ClipProperty.Euler, q => q.hips);
        foreach (var g in new[] { "arm", "skin_arm" })
        {
            Add(g + "/shoulder_R", ClipProperty.Euler, q => Shoulder(q.armR, -1));
            Add(g + "/shoulder_L", ClipProperty.Euler, q => Shoulder(q.armL, 1));
            Add(g + "/shoulder_R/elbow_R", ClipProperty.Euler, q => new Vector3(0, 0, q.armR.bend));
            Add(g + "/shoulder_L/elbow_L", ClipProperty.Euler, q => new Vector3(0, 0, q.armL.bend));
        }
        foreach (var g in new[] { "leg", "skin_leg" })
        {
            Add(g + "/hip_R", ClipProperty.Euler, q => Shoulder(q.legR, -1));
            Add(g + "/hip_L", ClipProperty.Euler, q => Shoulder(q.legL, 1));
            Add(g + "/hip_R/knee_R", ClipProperty.Euler, q => new Vector3(0, 0, -q.legR.bend));
            Add(g + "/hip_L/knee_L", ClipProperty.Euler, q => new Vector3(0, 0, -q.legL.bend));
        }
        Add("leg/hip_R/knee_R/ankle_R", ClipProperty.Euler, q => new Vector3(0, 0, q.legR.foot));
        Add("leg/hip_L/knee_L/ankle_L", ClipProperty.Euler, q => new Vector3(0, 0, q.legL.foot));
        Add(AthleteAssets.HeadBonePath, ClipProperty.Euler, q => q.head);
        Add(HandShoulder, ClipProperty.Euler, q => Shoulder(q.armR, -1));
        Add(HandElbow, ClipProperty.Euler, q => new Vector3(0, 0, q.armR.bend));
        // The grip's angles are read back from a rotation: kept continuous from key to key, so the easing between keys never spins.
        Vector3? lastGrip = null;
        Add(AthleteAssets.HandBonePath, ClipProperty.Euler, q =>
        {
            var e = Grip(q).euler;
            if (lastGrip is { } l) e = new Vector3(Unwrap(l.X, e.X), Unwrap(l.Y, e.Y), Unwrap(l.Z, e.Z));
            lastGrip = e;
            return e;
        });
        Add(AthleteAssets.HandBonePath, ClipProperty.Position, q => Grip(q).pos);
        var gripTrack = tracks[^2].t;

        int n = Math.Max(2, (int)MathF.Round(length * KeysPerSecond));
        for (int i = 0; i <= n; i++)
        {
            float t = length * i / n;
            // The last key of a loop repeats the first exactly, so it closes without a jump; a clip played
            // once ends on its own last pose, which it then holds.
            var q = pose(i == n && loop ? 0 : t, length);
            float kt = i == n ? length : t;
            foreach (var (track, get) in tracks)
            {
                var v = get(q);
                if (unwrap && track.property == ClipProperty.Euler && track.keys.Count > 0)
                {
                    var l = track.keys[^1].value;
                    v = new Vector3(Unwrap(l.X, v.X), Unwrap(l.Y, v.Y), Unwrap(l.Z, v.Z));
                }
                track.keys.Add((kt, new Vector4(v, 1)));
            }
        }
        // A clip played once ends on its last pose's own angles, as the clip that takes over starts on them.
        if (!loop)
        {
            var last = gripTrack.keys[^1].value;
            var shift = new Vector4(Whole(last.X), Whole(last.Y), Whole(last.Z), 0);
            for (int i = 0; i < gripTrack.keys.Count; i++) gripTrack.keys[i] = (gripTrack.keys[i].time, gripTrack.keys[i].value + shift);
        }
        return clip;
    }

    static readonly string HandShoulder = AthleteAssets.HandBonePath[..AthleteAssets.HandBonePath.IndexOf("/bones32", StringComparison.Ordinal)];
    static readonly string HandElbow = HandShoulder + "/bones32";

    /// <summary>The whole turns that bring an angle into [0, 360).</summary>
    static float Whole(float a) => MathF.Round((MathX.Wrap360(a) - a) / 360) * 360;

    static float Unwrap(float prev, float a)
    {
        while (a - prev > 180) a -= 360;
        while (a - prev < -180) a += 360;
        return a;
    }

    /// <summary>
    /// The grip bone's angles and place under the wrist: its forward axis along the pose's spear direction
    /// (the spear, turned over in the hand, points its tip that way), and set below the hand by the lift
    /// the game gives a spear, so the spear sits in the fist.
    /// </summary>
    static (Vector3 euler, Vector3 pos) Grip(in Pose p)
    {
        var wrist = MathX.Euler(p.torso) * MathX.Euler(Shoulder(p.armR, -1)) * MathX.Euler(0, 0, p.armR.bend) * WristTurn;
        var dir = p.spear == default ? SpearCarry : Vector3.Normalize(p.spear);
        var want = MathX.LookRotation(dir, Vector3.UnitY);
        var inv = Quaternion.Inverse(wrist);
        var pos = Vector3.Transform(-GripLift * Vector3.Transform(Vector3.UnitY, want), inv);
        return (MathX.ToEuler(inv * want), pos);
    }

    static readonly Vector3 SpearCarry = new(MathF.Cos(10 / Rad), MathF.Sin(10 / Rad), 0);

    /// <summary>Side is -1 for the right limb (on the -z side) and +1 for the left.</summary>
    static Vector3 Shoulder(Limb l, float side) => new(-side * l.abduct, side * l.yaw, l.swing);

    /// <summary>Puts the rest pose (breathing at t = 0) on a freshly built athlete.</summary>
    public static void ApplyRest(GameObject root)
    {
        var q = Idle(0, 2.4f);
        void Set(string path, Vector3 euler) { var t = root.transform.Find(path); if (t != null) t.localEulerAngles = euler; }
        foreach (var p in PelvisPaths) { var t = root.transform.Find(p); if (t != null) t.localPosition = new Vector3(0, Pelvis, 0) + q.pelvis; }
        foreach (var p in TorsoPaths) Set(p, q.torso);
        foreach (var g in new[] { "arm", "skin_arm" })
        {
            Set(g + "/shoulder_R", Shoulder(q.armR, -1)); Set(g + "/shoulder_L", Shoulder(q.armL, 1));
            Set(g + "/shoulder_R/elbow_R", new Vector3(0, 0, q.armR.bend)); Set(g + "/shoulder_L/elbow_L", new Vector3(0, 0, q.armL.bend));
        }
        foreach (var g in new[] { "leg", "skin_leg" })
        {
            Set(g + "/hip_R", Shoulder(q.legR, -1)); Set(g + "/hip_L", Shoulder(q.legL, 1));
            Set(g + "/hip_R/knee_R", new Vector3(0, 0, -q.legR.bend)); Set(g + "/hip_L/knee_L", new Vector3(0, 0, -q.legL.bend));
        }
        Set("leg/hip_R/knee_R/ankle_R", new Vector3(0, 0, q.legR.foot));
        Set("leg/hip_L/knee_L/ankle_L", new Vector3(0, 0, q.legL.foot));
        Set(AthleteAssets.HeadBonePath, q.head);
        Set(HandShoulder, Shoulder(q.armR, -1));
        Set(HandElbow, new Vector3(0, 0, q.armR.bend));
        var grip = root.transform.Find(AthleteAssets.HandBonePath);
        if (grip != null) { var (e, pos) = Grip(q); grip.localEulerAngles = e; grip.localPosition = pos; }
    }

    // ───────────────────────────── inverse kinematics ─────────────────────────────

    /// <summary>Swing and bend of a two-bone limb reaching (dx, dy) from its root in the side plane; knees bend forward, elbows back.</summary>
    static (float swing, float bend) Reach(float dx, float dy, float a, float b, bool knee)
    {
        float d = Math.Clamp(MathF.Sqrt(dx * dx + dy * dy), 0.05f, a + b - 1e-4f);
        float dir = MathF.Atan2(dx, -dy);
        float alpha = MathF.Acos(Math.Clamp((a * a + d * d - b * b) / (2 * a * d), -1f, 1f));
        float beta = MathF.Acos(Math.Clamp((a * a + b * b - d * d) / (2 * a * b), -1f, 1f));
        float swing = knee ? dir + alpha : dir - alpha;
        return (swing * Rad, (MathF.PI - beta) * Rad);
    }

    /// <summary>A leg whose ankle is at foot (x forward, y up, relative to the standing pelvis's ground point), sole pitched by footPitch.</summary>
    static Limb PlantLeg(in Pose p, float footX, float footY, float abduct = 3, float footPitch = 0)
    {
        float hipY = Pelvis + p.pelvis.Y;
        float dx = footX - p.pelvis.X, dy = AnkleY + footY - hipY;
        // The leg is tilted out by the abduction, so its length in the side plane is a little shorter.
        dy /= Cos(abduct);
        var (swing, bend) = Reach(dx, dy, Thigh, Shin, knee: true);
        return new Limb(swing, abduct, bend, 0, footPitch - swing + bend);
    }

    static Pose Stand(float py = 0, float px = 0)
    {
        var p = new Pose { pelvis = new Vector3(px, py, 0) };
        p.legR = PlantLeg(p, 0, 0);
        p.legL = PlantLeg(p, 0, 0);
        p.armR = new Limb(3, 7, 12);
        p.armL = new Limb(3, 7, 12);
        return p;
    }

    // ───────────────────────────── the clips ─────────────────────────────

    /// <summary>The set position: hands on the line, hips raised, head down, a faint breath while held.</summary>
    static Pose Ready(float t, float len)
    {
        float b = Sin(360 * t / len);
        var p = new Pose { pelvis = new Vector3(-0.52f, -0.25f + 0.006f * b, 0) };
        p.torso = new Vector3(0, 0, -97 + 1.5f * b);
        // Hands just behind the start line.
        p.armR = HandsDown(p, -0.06f, 0.055f, 6);
        p.armL = p.armR;
        p.legR = PlantLeg(p, -0.88f, 0.05f, 2, -35);   // rear leg, on the camera side
        p.legL = PlantLeg(p, -0.5f, 0.04f, 2, -40);    // front leg
        p.head = new Vector3(0, 0, 38);
        return p;
    }

    /// <summary>An arm of a leaning pose reaching down to the hand at (handX, handY), the shoulder in the pelvis's side plane after the lean.</summary>
    static Limb HandsDown(in Pose p, float handX, float handY, float abduct)
    {
        float lean = p.torso.Z;
        float sx = p.pelvis.X - Sin(lean) * ShoulderY, sy = Pelvis + p.pelvis.Y + Cos(lean) * ShoulderY;
        var (asw, abend) = Reach(handX - sx, handY - sy, UpperArm, Forearm, knee: false);
        // The arm's angles are relative to the leaned chest.
        return new Limb(asw - lean, abduct, abend);
    }

    /// <summary>A sprint stride: two steps, knees driven high, feet landing under the hips, arms pumping against the legs.</summary>
    static Pose Run(float t, float len)
    {
        float ph = 360 * t / len;
        var p = new Pose();
        // Lowest at each mid-stance (right foot at 210 degrees, left at 30), highest in the flight between.
        p.pelvis = new Vector3(0.02f, -0.04f - 0.035f * Cos(2 * (ph - 30)), 0);
        p.torso = new Vector3(0, 7 * Sin(ph), -15 + 2 * Cos(2 * (ph - 30)));
        p.hips = new Vector3(0, -7 * Sin(ph), 0);
        p.legR = RunLeg(ph);
        p.legL = RunLeg(ph + 180);
        p.armR = RunArm(ph + 180);
        p.armL = RunArm(ph);
        p.head = new Vector3(0, -4 * Sin(ph), 10);
        return p;
    }

    // One leg over the stride (degrees of phase): the thigh swings forward until 90, the foot lands
    // near 170 under the hip, pushes off near 270, the heel folds up to the seat near 330.
    static readonly float[] RunKnee = { 0, 112, 90, 78, 150, 28, 200, 30, 250, 22, 290, 62, 330, 122 };
    static readonly float[] RunSole = { 0, -48, 90, -22, 150, -6, 200, -2, 250, -22, 290, -58, 330, -68 };

    static Limb RunLeg(float ph)
    {
        float swing = 15 + 50 * Sin(ph);
        float bend = Loop(ph, RunKnee);
        float sole = Loop(ph, RunSole);
        return new Limb(swing, 2, bend, 0, sole - swing + bend);
    }

    /// <summary>A smooth closed curve through (phase, value) pairs over one turn of 360 degrees.</summary>
    static float Loop(float ph, float[] kv)
    {
        int n = kv.Length / 2;
        ph = ((ph % 360) + 360) % 360;
        int i = n - 1;
        for (int k = 0; k < n; k++) if (kv[2 * k] <= ph) i = k;
        int j = (i + 1) % n;
        float p0 = kv[2 * i], p1 = j == 0 ? 360 : kv[2 * j];
        float u = (ph - p0) / (p1 - p0);
        float a = kv[2 * ((i + n - 1) % n) + 1], b = kv[2 * i + 1], c = kv[2 * j + 1], d = kv[2 * ((j + 1) % n) + 1];
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2 * b + (c - a) * u + (2 * a - 5 * b + 4 * c - d) * u2 + (3 * b - a - 3 * c + d) * u3);
    }

    static Limb RunArm(float ph)
    {
        float swing = 8 + 58 * Sin(ph);
        return new Limb(swing, 9, 88 + 14 * Sin(ph), 4);
    }

    /// <summary>Standing at ease: chest rises, shoulders lift, weight drifts a touch.</summary>
    static Pose Idle(float t, float len)
    {
        float b = Sin(360 * t / len), w = Sin(360 * t / len + 60);
        var p = Stand(-0.012f + 0.01f * b, 0.008f * w);
        p.torso = new Vector3(1.2f * w, 2 * w, 1.5f + 2.2f * b);
        p.armR = new Limb(2 + 2 * b, 7 + 2.5f * b, 14);
        p.armL = new Limb(2 + 2 * b, 7 + 2.5f * b, 14);
        p.head = new Vector3(-1.5f * w, 6 * w, -2 - 2.5f * b);
        return p;
    }

    /// <summary>Clapping in front of the chest with a bounce on every clap.</summary>
    static Pose Clap(float t, float len)
    {
        float u = t / len;
        // Hands meet at u = 0.5, quickly, and part again slowly.
        float shut = Smooth(0.15f, 0.5f, u) * (1 - Smooth(0.55f, 0.95f, u));
        var p = Stand(-0.035f * shut - 0.01f);
        p.legR = PlantLeg(p, 0, 0);
        p.legL = PlantLeg(p, 0, 0);
        p.torso = new Vector3(0, 0, 3 - 4 * shut);
        var arm = new Limb(62 - 6 * shut, 12 - 6 * shut, 78 + 10 * shut, 10 + 31 * shut);
        p.armR = arm; p.armL = arm;
        p.head = new Vector3(0, -12, 12 - 10 * shut);
        return p;
    }

    /// <summary>Jumping for joy, arms up in a V, pumping at the top of each jump.</summary>
    static Pose Win(float t, float len)
    {
        float u = t / len;
        // 0..0.22 crouch and push, 0.22..0.78 in the air, then land into the next crouch.
        float air = u > 0.22f && u < 0.78f ? 4 * ((u - 0.22f) / 0.56f) * (1 - (u - 0.22f) / 0.56f) : 0;
        float crouch = u <= 0.22f ? Sin(180 * (u / 0.22f + 1) / 2) : u >= 0.78f ? Sin(180 * (u - 0.78f) / 0.44f) : 0;
        crouch = Pos(crouch);
        var p = new Pose { pelvis = new Vector3(0, -0.14f * crouch + 0.34f * air, 0) };
        if (air > 0)
        {
            // Legs tuck a little in the air.
            float tuck = 25 * air;
            p.legR = new Limb(tuck, 4, 2 * tuck, 0, -tuck * 0.5f);
            p.legL = new Limb(tuck * 0.7f, 4, 1.6f * tuck, 0, -tuck * 0.4f);
        }
        else
        {
            p.legR = PlantLeg(p, 0, 0, 4);
            p.legL = PlantLeg(p, 0, 0, 4);
        }
        p.torso = new Vector3(0, 0, 6 * air - 10 * crouch);
        float pump = 12 * Sin(360 * u);
        var arm = new Limb(12, 150 + pump, 15 + 25 * crouch);
        p.armR = arm; p.armL = arm;
        p.head = new Vector3(0, -10, 18 * air + 5);
        return p;
    }

    /// <summary>Slumped, head hung and shaking slowly, knees soft, a long sigh that drops the shoulders.</summary>
    static Pose Lose(float t, float len)
    {
        float u = 360 * t / len;
        float sigh = Sin(u);
        var p = Stand(-0.05f - 0.015f * sigh, -0.03f);
        p.torso = new Vector3(2 * Sin(u * 2), 0, -11 - 4 * sigh);
        var arm = new Limb(16 + 4 * sigh, 3, 10);
        p.armR = arm; p.armL = arm;
        p.head = new Vector3(5 * Sin(u * 2), 16 * Sin(u * 2), -44 - 6 * sigh);
        return p;
    }

    /// <summary>A big one-hand wave overhead, the other hand on the hip, swaying along.</summary>
    static Pose Cheer0(float t, float len)
    {
        float u = 360 * t / len;
        float w = Sin(u);
        var p = Stand(-0.02f - 0.015f * MathF.Abs(w));
        // Turned a little toward the main stand (+z), where the crowd and the intro camera are.
        p.torso = new Vector3(-5 * w, -6, 4);
        p.armR = new Limb(22 + 18 * w, 138 + 22 * w, 28 - 18 * w);
        p.armL = new Limb(-18, 42, 105, -18);
        p.head = new Vector3(-6 * w, -20, 8);
        return p;
    }

    /// <summary>Jumping jacks: hop, arms clap overhead, feet land apart, then back together.</summary>
    static Pose Cheer1(float t, float len)
    {
        float u = t / len;
        float open = 0.5f - 0.5f * Cos(360 * u);
        float hop = Pos(Sin(720 * u));
        var p = new Pose { pelvis = new Vector3(0, 0.11f * hop - 0.03f * (1 - hop), 0) };
        float legOut = 3 + 13 * open;
        if (hop > 0.05f)
        {
            p.legR = new Limb(4, legOut, 10 * hop, 0, -10 * hop);
            p.legL = new Limb(4, legOut, 10 * hop, 0, -10 * hop);
        }
        else
        {
            p.legR = PlantLeg(p, 0, 0, legOut);
            p.legL = PlantLeg(p, 0, 0, legOut);
        }
        var arm = new Limb(6, 12 + 160 * open, 10);
        p.armR = arm; p.armL = arm;
        p.head = new Vector3(0, 0, 6 * open);
        return p;
    }

    /// <summary>Clap, clap, then both arms flung up in a V on tiptoe: the cheerleader's "yay!".</summary>
    static Pose Cheer2(float t, float len)
    {
        float u = t / len;
        static float Pulse(float u, float c) { float d = (u - c) / 0.05f; return MathF.Exp(-d * d); }
        float shut = Math.Min(1, Pulse(u, 0.12f) + Pulse(u, 0.32f));
        float v = Smooth(0.4f, 0.52f, u) * (1 - Smooth(0.8f, 0.96f, u));
        var p = Stand(-0.03f * shut + 0.045f * v);
        var clap = new Limb(62 - 6 * shut, 12 - 6 * shut, 80 + 8 * shut, 10 + 31 * shut);
        var up = new Limb(18, 148, 10);
        p.armR = Lerp(clap, up, v);
        p.armL = p.armR;
        p.torso = new Vector3(0, 0, 2 - 3 * shut + 5 * v);
        p.head = new Vector3(0, -10 * (1 - v), 8 + 14 * v);
        return p;
    }

    static Limb Lerp(Limb a, Limb b, float t) => new(
        a.swing + (b.swing - a.swing) * t, a.abduct + (b.abduct - a.abduct) * t, a.bend + (b.bend - a.bend) * t,
        a.yaw + (b.yaw - a.yaw) * t, a.foot + (b.foot - a.foot) * t);

    /// <summary>Quick fist pumps with the right arm, left fist at the chest, a knee bounce on each punch.</summary>
    static Pose Cheer3(float t, float len)
    {
        float u = t / len;
        // Punch up fast, pull down slower.
        float up = u < 0.3f ? Smooth(0, 0.3f, u) : 1 - Smooth(0.3f, 1f, u);
        var p = Stand(-0.06f * (1 - up));
        p.legR = PlantLeg(p, 0.08f, 0, 5);
        p.legL = PlantLeg(p, -0.1f, 0, 5);
        p.torso = new Vector3(0, -10 + 14 * up, -4 + 8 * up);
        p.armR = new Limb(60 + 110 * up, 20, 125 - 115 * up);
        p.armL = new Limb(35, 22, 125, 30);
        p.head = new Vector3(0, -16, 4 + 16 * up);
        return p;
    }

    // ───────────────────────────── the long jump ─────────────────────────────

    /// <summary>The rest pose, the first frame of breathing: clips that hand over to standing end on it.</summary>
    static Pose Rest => Idle(0, 2.4f);

    static Pose Mix(in Pose a, in Pose b, float t) => new()
    {
        pelvis = Vector3.Lerp(a.pelvis, b.pelvis, t), torso = Vector3.Lerp(a.torso, b.torso, t),
        hips = Vector3.Lerp(a.hips, b.hips, t), head = Vector3.Lerp(a.head, b.head, t),
        armR = Lerp(a.armR, b.armR, t), armL = Lerp(a.armL, b.armL, t),
        legR = Lerp(a.legR, b.legR, t), legL = Lerp(a.legL, b.legL, t),
    };

    /// <summary>0 at a, up to 1 halfway and back to 0 at b: a move that comes and goes.</summary>
    static float Bump(float u, float a, float b) => Sin(180 * Math.Clamp((u - a) / (b - a), 0, 1));

    static readonly Limb HandOnHip = new(-18, 42, 105, -18);

    /// <summary>The right hand (on the cameras' side) raised high to the crowd with two waves, the other on the hip; held at the end.</summary>
    static Pose HandUp(float t, float len)
    {
        float u = t / len;
        float up = Smooth(0.05f, 0.4f, u);
        var high = Stand(-0.01f);
        high.torso = new Vector3(4, 10, 3);
        high.armR = new Limb(20, 165, 12);
        high.armL = HandOnHip;
        high.head = new Vector3(0, 14, 10);
        var p = Mix(Rest, high, up);
        // Two waves of the open hand that end still, so the held pose does not twitch.
        float wave = Sin(720 * Smooth(0.35f, 0.85f, u));
        p.armR.abduct += 9 * wave;
        p.armR.bend += 18 * wave;
        return p;
    }

    /// <summary>A foot placed at x along the ground with a lift, as a leg of the given pose.</summary>
    static Limb StepTo(in Pose p, float x, float lift, float abduct = 4) => PlantLeg(p, x, lift, abduct, 25 * lift / 0.15f);

    /// <summary>Stumbling over the line: lurching forward, two staggering steps, arms windmilling, then standing again.</summary>
    static Pose Dither(float t, float len)
    {
        float u = t / len;
        float lurch = Bump(u, 0, 0.45f), sway = Bump(u, 0.35f, 0.75f);
        var p = new Pose { pelvis = new Vector3(0.04f * lurch, -0.09f * lurch - 0.03f * sway, 0) };
        p.torso = new Vector3(5 * Sin(540 * u) * (1 - u), 0, -32 * lurch + 9 * sway);
        p.hips = new Vector3(0, 6 * Sin(360 * u), 0);
        // Right foot out in front to catch the fall, then the left, then both back under the body.
        float rx = 0.32f * Smooth(0, 0.18f, u) * (1 - Smooth(0.55f, 0.8f, u));
        float lx = -0.22f + 0.5f * Smooth(0.22f, 0.45f, u) - 0.28f * Smooth(0.62f, 0.85f, u);
        p.legR = StepTo(p, rx, 0.13f * Bump(u, 0, 0.18f) + 0.08f * Bump(u, 0.55f, 0.8f));
        p.legL = StepTo(p, lx, 0.16f * Bump(u, 0.22f, 0.45f) + 0.06f * Bump(u, 0.62f, 0.85f));
        // Arms circling in opposite phases, two turns, slowing down as balance comes back.
        float turns = 720 * Smooth(0, 0.8f, u);
        p.armR = new Limb(90 + 115 * Sin(turns), 28 + 14 * Sin(turns * 0.5f), 18);
        p.armL = new Limb(90 + 115 * Sin(turns + 180), 28 + 14 * Cos(turns * 0.5f), 18);
        p.head = new Vector3(0, 8 * Sin(360 * u), 14 * lurch - 6 * sway);
        return Mix(p, Rest, Smooth(0.78f, 1f, u));
    }

    /// <summary>The take-off plant: the right foot down ahead, hips low, the free leg and the arms drawn back to spring.</summary>
    static Pose Plant()
    {
        var p = new Pose { pelvis = new Vector3(-0.04f, -0.1f, 0) };
        p.torso = new Vector3(0, -6, 5);
        p.legR = PlantLeg(p, 0.26f, 0, 2, 8);
        p.legL = new Limb(-28, 3, 82, 0, 82 + 28 - 35);
        p.armR = new Limb(-48, 14, 35);
        p.armL = new Limb(52, 10, 72);
        p.head = new Vector3(0, 0, 8);
        return p;
    }

    /// <summary>From the stride into the plant, quickly, then held while the angle is chosen.</summary>
    static Pose Step(float t, float len) => Mix(Run(0, 0.5f), Plant(), Smooth(0, 0.8f, t / len));

    /// <summary>Airborne: the sail with the knees drawn up and both arms reaching forward.</summary>
    static Pose Sail()
    {
        var p = new Pose { pelvis = new Vector3(0, 0.05f, 0) };
        p.torso = new Vector3(0, 0, -12);
        p.legR = new Limb(82, 5, 72, 0, 72 - 82 + 15);
        p.legL = new Limb(90, 5, 82, 0, 82 - 90 + 15);
        p.armR = new Limb(100, 12, 15);
        p.armL = new Limb(106, 12, 15);
        p.head = new Vector3(0, 0, 6);
        return p;
    }

    /// <summary>Off the board: the take-off leg drives straight, the free knee and both arms swing up, then the sail, held.</summary>
    static Pose Jump(float t, float len)
    {
        float u = t / len;
        var drive = new Pose { pelvis = new Vector3(0.05f, 0.02f, 0) };
        drive.torso = new Vector3(0, 0, -4);
        drive.legR = new Limb(-18, 3, 8, 0, 8 + 18 - 30);
        drive.legL = new Limb(78, 3, 96, 0, 96 - 78);
        drive.armR = new Limb(150, 16, 22);
        drive.armL = new Limb(158, 16, 22);
        drive.head = new Vector3(0, 0, 12);
        return u < 0.25f ? Mix(Plant(), drive, Smooth(0, 0.25f, u)) : Mix(drive, Sail(), Smooth(0.25f, 0.85f, u));
    }

    /// <summary>Heels into the sand, sitting down with the legs out in front, then up over the feet to standing.</summary>
    static Pose Landing(float t, float len)
    {
        float u = t / len;
        var seat = new Pose { pelvis = new Vector3(-0.05f, -0.62f, 0) };
        seat.torso = new Vector3(0, 0, -28);
        seat.armR = new Limb(75, 20, 20);
        seat.armL = new Limb(72, 20, 24);
        seat.head = new Vector3(0, 0, 12);
        float seatFoot = 0.6f;
        if (u < 0.22f)
        {
            seat.legR = PlantLeg(seat, seatFoot, 0, 6, 40);
            seat.legL = PlantLeg(seat, seatFoot - 0.06f, 0, 6, 40);
            return Mix(Sail(), seat, Smooth(0, 0.22f, u));
        }
        var squat = new Pose { pelvis = new Vector3(0.02f, -0.34f, 0), torso = new Vector3(0, 0, -36), head = new Vector3(0, 0, 18) };
        squat.armR = new Limb(58, 16, 32);
        squat.armL = new Limb(55, 16, 36);
        float rise = Smooth(0.4f, 0.72f, u), up = Smooth(0.68f, 1f, u);
        var p = Mix(Mix(seat, squat, rise), Rest, up);
        // The feet are drawn in under the body and stay on the ground: placed by the legs' reach, not blended.
        float fx = (seatFoot + (0.04f - seatFoot) * rise) * (1 - up);
        float pitch = 40 * (1 - Smooth(0.4f, 0.6f, u));
        float abduct = 6 - 3 * up;
        p.legR = PlantLeg(p, fx, 0, abduct, pitch);
        p.legL = PlantLeg(p, fx - 0.06f * (1 - up), 0, abduct, pitch);
        return p;
    }

    /// <summary>Walking on out of the pit: heel to toe, a light bob, arms swinging against the legs.</summary>
    static Pose Walk(float t, float len)
    {
        float ph = 360 * t / len;
        var p = new Pose { pelvis = new Vector3(0.02f, -0.025f - 0.02f * Cos(2 * ph), 0) };
        p.torso = new Vector3(0, 5 * Sin(ph), -3);
        p.hips = new Vector3(0, -5 * Sin(ph), 0);
        p.legR = WalkLeg(p, ph);
        p.legL = WalkLeg(p, ph + 180);
        p.armR = new Limb(6 - 22 * Cos(ph), 8, 22);
        p.armL = new Limb(6 + 22 * Cos(ph), 8, 22);
        p.head = new Vector3(0, -3 * Sin(ph), 2);
        return p;
    }

    /// <summary>One leg of the walk: planted from heel strike (phase 0) and pushed back, then lifted and swung through.</summary>
    static Limb WalkLeg(in Pose p, float ph)
    {
        const float half = 0.42f, stance = 0.56f;
        float f = ((ph % 360) + 360) % 360 / 360;
        if (f < stance)
        {
            float s = f / stance;
            return PlantLeg(p, half - 2 * half * s, 0, 3, 12 * (1 - Smooth(0, 0.25f, s)) - 22 * Smooth(0.7f, 1, s));
        }
        float w = (f - stance) / (1 - stance);
        return PlantLeg(p, -half + 2 * half * Smooth(0, 1, w), 0.13f * Sin(180 * w), 3, -22 + 34 * Smooth(0, 1, w));
    }

    /// <summary>Waiting with the hands on the hips, weight shifting, looking round the stands and back.</summary>
    static Pose HandsOnHips(float t, float len)
    {
        float a = 360 * t / len;
        var p = Stand(-0.015f + 0.008f * Sin(2 * a), 0.01f * Sin(a));
        p.legR = PlantLeg(p, 0.05f, 0, 5);
        p.legL = PlantLeg(p, -0.04f, 0, 5);
        p.torso = new Vector3(2 * Sin(a), 5 * Sin(a), 2 + Sin(2 * a));
        p.armR = HandOnHip;
        p.armL = HandOnHip;
        p.head = new Vector3(0, 28 * Sin(a), -3 + 4 * Sin(2 * a));
        return p;
    }

    // ───────────────────────────── the hurdles ─────────────────────────────

    /// <summary>
    /// Over a hurdle: off the right foot, the left (lead) leg kicks up straight while the right (trail)
    /// leg folds out to the side, knee high; the chest dips over the lead leg, the right arm reaching
    /// along it; then the lead leg snaps down, the trail knee comes through in front, and the clip lands
    /// on the left foot in the stride's first pose, so "run" takes over without a jump. The hips are held
    /// high (1.15 or more) from 0.1 s to 0.45 s: the runner's box clears the bar in that window.
    /// </summary>
    static Pose Hurdle(float t, float len)
    {
        var rise = new Pose { pelvis = new Vector3(0.04f, 0.23f, 0), torso = new Vector3(0, 6, -30), hips = new Vector3(0, -6, 0) };
        rise.legL = new Limb(74, 3, 30, 0, 10);
        rise.legR = new Limb(-32, 12, 22, 0, -45);
        rise.armR = new Limb(78, 12, 40);
        rise.armL = new Limb(-42, 22, 70);
        rise.head = new Vector3(0, -4, 26);

        var over = new Pose { pelvis = new Vector3(0.06f, 0.3f, 0), torso = new Vector3(-4, 10, -42), hips = new Vector3(0, -10, 0) };
        over.legL = new Limb(86, 2, 6, 0, -5);
        over.legR = new Limb(10, 72, 105, 0, 25);
        over.armR = new Limb(100, 14, 18);
        over.armL = new Limb(-38, 30, 85);
        over.head = new Vector3(0, -6, 34);

        var snap = new Pose { pelvis = new Vector3(0.04f, 0.23f, 0), torso = new Vector3(0, 2, -26), hips = new Vector3(0, 4, 0) };
        snap.legL = new Limb(22, 3, 6, 0, 0);
        snap.legR = new Limb(62, 30, 112, 0, -10);
        snap.armR = new Limb(35, 12, 60);
        snap.armL = new Limb(30, 18, 80);
        snap.head = new Vector3(0, 0, 22);

        // Keys at 0, 0.1, 0.28, 0.45 and the end, joined by a curve that runs through them without stopping.
        var keys = new[] { Run(0.25f, 0.5f), rise, over, snap, Run(0, 0.5f) };
        var times = new[] { 0f, 0.1f, 0.28f, 0.45f, len };
        int k = 0;
        while (k < times.Length - 2 && t > times[k + 1]) k++;
        float u = Math.Clamp((t - times[k]) / (times[k + 1] - times[k]), 0, 1);
        return Spline(keys[Math.Max(k - 1, 0)], keys[k], keys[k + 1], keys[Math.Min(k + 2, keys.Length - 1)], u);
    }

    /// <summary>A Catmull-Rom curve through poses b and c (a and d the neighbours), built from blends only.</summary>
    static Pose Spline(in Pose a, in Pose b, in Pose c, in Pose d, float u)
    {
        var ab = Mix(a, b, u + 1);
        var bc = Mix(b, c, u);
        var cd = Mix(c, d, u - 1);
        return Mix(Mix(ab, bc, (u + 1) / 2), Mix(bc, cd, u / 2), u);
    }

    // ───────────────────────────── the javelin ─────────────────────────────

    /// <summary>
    /// The angles of an arm (side -1 right, +1 left) that lay its upper arm and forearm along the given
    /// directions in the athlete's frame, under the pose's torso: arms placed by where they point.
    /// </summary>
    static Limb ArmTo(in Pose p, float side, Vector3 upper, Vector3 fore)
    {
        var inv = Quaternion.Inverse(MathX.Euler(p.torso));
        var u = Vector3.Normalize(Vector3.Transform(upper, inv));
        var f = Vector3.Normalize(Vector3.Transform(fore, inv));
        float bend = MathF.Acos(Math.Clamp(Vector3.Dot(u, f), -1, 1)) * Rad;
        // The elbow folds the forearm toward the shoulder's +x; a straight arm keeps that toward the front.
        var x = f - Vector3.Dot(f, u) * u;
        if (x.LengthSquared() < 1e-4f) x = Vector3.UnitX - Vector3.Dot(Vector3.UnitX, u) * u;
        x = Vector3.Normalize(x);
        var y = -u;
        var z = Vector3.Cross(x, y);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        var e = MathX.ToEuler(Quaternion.CreateFromRotationMatrix(m));
        static float Signed(float a) => a > 180 ? a - 360 : a;
        return new Limb(Signed(e.Z), -side * Signed(e.X), bend, side * Signed(e.Y));
    }

    /// <summary>Where the throwing arm and the spear point at one moment: upper arm, forearm, spear.</summary>
    readonly record struct Aim(Vector3 upper, Vector3 fore, Vector3 spear)
    {
        public static Aim Lerp(in Aim a, in Aim b, float t) => new(
            Vector3.Lerp(Vector3.Normalize(a.upper), Vector3.Normalize(b.upper), t),
            Vector3.Lerp(Vector3.Normalize(a.fore), Vector3.Normalize(b.fore), t),
            Vector3.Lerp(Vector3.Normalize(a.spear), Vector3.Normalize(b.spear), t));
    }

    static Pose Aimed(Pose p, in Aim a)
    {
        p.armR = ArmTo(p, -1, a.upper, a.fore);
        p.spear = a.spear;
        return p;
    }

    /// <summary>The carry over the shoulder: upper arm out to the side, forearm up, the hand by the ear, the spear level ahead; it bobs with the stride.</summary>
    static Aim Carry(float ph) => new(new Vector3(-0.3f, -0.1f, -0.95f), new Vector3(0.2f + 0.08f * Sin(ph), 1, 0.06f), new Vector3(1, 0.1f + 0.03f * Sin(ph), 0.02f));

    /// <summary>The sprint with the spear carried over the shoulder: the throwing side held still, the other arm pumping.</summary>
    static Pose RunSpear(float t, float len)
    {
        float ph = 360 * t / len;
        var p = Run(t, len);
        p.torso = new Vector3(0, 3 * Sin(ph), p.torso.Z + 3);
        return Aimed(p, Carry(ph));
    }

    /// <summary>The withdrawal: the throwing arm straight back at shoulder height, the spear along it and past the head.</summary>
    static readonly Aim Back = new(new Vector3(-0.95f, 0.1f, -0.3f), new Vector3(-0.97f, 0.17f, -0.14f), new Vector3(0.9f, 0.42f, 0.07f));

    /// <summary>The block before the throw: left foot planted ahead, turned to the throwing side and leaning back, the free arm pointing the way.</summary>
    static Pose DrawnBack()
    {
        var p = new Pose { pelvis = new Vector3(-0.06f, -0.07f, 0) };
        p.torso = new Vector3(-4, 36, 12);
        p.hips = new Vector3(0, 14, 0);
        p.legL = PlantLeg(p, 0.5f, 0, 3, 12);
        p.legR = PlantLeg(p, -0.4f, 0, 4, -22);
        p.armL = ArmTo(p, 1, new Vector3(0.9f, 0.2f, 0.3f), new Vector3(0.95f, 0.3f, 0));
        p.head = new Vector3(0, -32, 6);
        return Aimed(p, Back);
    }

    /// <summary>From the stride into the block, the arm drawn back on the way; held while the angle is chosen.</summary>
    static Pose StepSpear(float t, float len)
    {
        float s = Smooth(0, 0.85f, t / len);
        var p = Mix(RunSpear(0, 0.5f), DrawnBack(), s);
        return Aimed(p, Aim.Lerp(Carry(0), Back, s));
    }

    // The throw's arm, after the withdrawal: the elbow comes through high, the arm whips over the
    // shoulder to the release, follows through across the body and drops to rest.
    static readonly (float u, Aim aim)[] ThrowArm =
    {
        (0, Back),
        (0.08f, new(new Vector3(-0.15f, 0.4f, -0.9f), new Vector3(-0.55f, 0.8f, -0.25f), new Vector3(0.8f, 0.55f, 0))),
        (0.16f, new(new Vector3(0.4f, 0.88f, -0.3f), new Vector3(0.82f, 0.56f, -0.05f), new Vector3(0.8f, 0.6f, 0))),
        (0.36f, new(new Vector3(0.75f, -0.5f, 0.25f), new Vector3(0.45f, -0.8f, 0.45f), new Vector3(1, 0, 0))),
        (1, new(new Vector3(0.05f, -1, -0.12f), new Vector3(0.2f, -0.98f, -0.05f), new Vector3(1, 0.15f, 0))),
    };

    /// <summary>The release: square to the front, driving over the planted left leg, chest ahead of the hips.</summary>
    static Pose Release()
    {
        var p = new Pose { pelvis = new Vector3(0.12f, -0.05f, 0) };
        p.torso = new Vector3(3, -12, -12);
        p.hips = new Vector3(0, -6, 0);
        p.legL = PlantLeg(p, 0.5f, 0, 3, 4);
        p.legR = StepTo(p, -0.15f, 0.06f);
        p.armL = ArmTo(p, 1, new Vector3(-0.3f, -0.8f, 0.5f), new Vector3(0.2f, -0.6f, 0.6f));
        p.head = new Vector3(0, 10, 14);
        return p;
    }

    /// <summary>Over the line after the throw: the right leg comes through to stop, bent over it, then up to watch the flight.</summary>
    static Pose FollowThrough()
    {
        var p = new Pose { pelvis = new Vector3(0.35f, -0.12f, 0) };
        p.torso = new Vector3(2, -20, -32);
        p.legR = PlantLeg(p, 0.62f, 0, 4, 6);
        p.legL = PlantLeg(p, 0.2f, 0.04f, 3, -25);
        p.armL = ArmTo(p, 1, new Vector3(-0.5f, -0.8f, 0.3f), new Vector3(-0.2f, -0.7f, 0.5f));
        p.head = new Vector3(0, 18, 22);
        return p;
    }

    /// <summary>Standing after the throw, weight on the front foot, chin up after the spear.</summary>
    static Pose Watch()
    {
        var p = Stand(-0.02f, 0.2f);
        p.legR = PlantLeg(p, 0.3f, 0, 4);
        p.legL = PlantLeg(p, 0.1f, 0, 4, -8);
        p.torso = new Vector3(0, -4, 2);
        p.armL = new Limb(4, 8, 16);
        p.head = new Vector3(0, 4, 16);
        return p;
    }

    /// <summary>The throw from the withdrawal: the spear leaves as it starts; the arm whips through, follows through and the thrower straightens to watch. Held.</summary>
    static Pose ThrowSpear(float t, float len)
    {
        float u = t / len;
        var p = u < 0.16f ? Mix(DrawnBack(), Release(), Smooth(0, 0.16f, u))
            : u < 0.45f ? Mix(Release(), FollowThrough(), Smooth(0.16f, 0.45f, u))
            : Mix(FollowThrough(), Watch(), Smooth(0.5f, 1f, u));
        int k = 0;
        while (k < ThrowArm.Length - 2 && u > ThrowArm[k + 1].u) k++;
        var (u0, a0) = ThrowArm[k];
        var (u1, a1) = ThrowArm[k + 1];
        return Aimed(p, Aim.Lerp(a0, a1, Smooth(u0, u1, u)));
    }
}

/// <summary>The athlete's painted textures and the start-signal pictures.</summary>
internal static class AthleteArt
{
    static Col K(int cc, int k)
    {
        var (r, g, b) = Art.Art.CountryColors(cc)[k];
        return new Col(r, g, b);
    }

    static readonly Col Ink = Col.Hex(0x1E2233);

    /// <summary>
    /// The outfit, laid out for the round shapes it is put on: across is once round the part starting
    /// at its back seam (the right side, seen by the race cameras, is the middle; the front is three
    /// quarters across), down is from the top of the part to its bottom. Side stripes, hems at both
    /// ends and a star on the front; the swim version is a suit with waves.
    /// </summary>
    public static TextureData Kit(int cc, bool swim)
    {
        if ((uint)cc >= Art.Art.CountryCount) throw new ArgumentOutOfRangeException(nameof(cc));
        Col c0 = K(cc, 0), c1 = K(cc, 1), c2 = K(cc, 2);
        var p = new Painter(128, 128);
        if (!swim)
        {
            p.Clear(c0);
            // A fine knit, barely there, so large parts are not dead flat.
            for (int y = 0; y < 128; y += 4) p.FillRect(0, y, 128, 1.5f, c0.Shade(0.07f));
            foreach (float x in new[] { 0f, 64f, 128f })
            {
                p.FillRect(x - 9, 0, 18, 128, c1);
                p.FillRect(x - 5, 0, 10, 128, c2);
            }
            p.FillRect(0, 0, 128, 8, c1); p.FillRect(0, 8, 128, 2.5f, c2);
            p.FillRect(0, 120, 128, 8, c1); p.FillRect(0, 117.5f, 128, 2.5f, c2);
            var star = Shape.Star(96, 46, 13, 5.8f);
            p.Fill(star.Grow(2.5f), c2);
            p.Fill(star, c1);
        }
        else
        {
            var deep = c0.Shade(-0.25f);
            p.Clear(deep);
            for (int k = 0; k < 3; k++)
            {
                float y0 = 40 + k * 20;
                var xy = new List<float>();
                for (int x = -4; x <= 132; x += 4) { xy.Add(x); xy.Add(y0 + 5 * MathF.Sin(x * MathF.PI / 16f)); }
                p.Fill(Shape.Polyline(k == 1 ? 3.5f : 2f, xy.ToArray()), k == 1 ? c2 : c1);
            }
            foreach (float x in new[] { 0f, 64f, 128f }) p.FillRect(x - 6, 0, 12, 128, c0.Shade(0.2f));
            p.FillRect(0, 0, 128, 6, c2); p.FillRect(0, 122, 128, 6, c2);
        }
        return p.Target;
    }

    /// <summary>
    /// Skin round the whole head, eyes at the front (three quarters across, just above the middle
    /// row), brows in the hair colour and rosy cheeks; the swim face wears goggles on a strap.
    /// </summary>
    public static TextureData Face(int cc, bool swim)
    {
        if ((uint)cc >= Art.Art.CountryCount) throw new ArgumentOutOfRangeException(nameof(cc));
        var s = AthleteAssets.Skin;
        var skin = new Col((byte)(s.r * 255 + 0.5f), (byte)(s.g * 255 + 0.5f), (byte)(s.b * 255 + 0.5f));
        var p = new Painter(256, 128);
        p.Clear(skin);
        const float fx = 192, ey = 60, gap = 16;
        var hair = Col.Hex(AthleteAssets.HairColors[cc]);
        foreach (float side in new[] { -1f, 1f })
            p.FillEllipse(fx + side * 27, 73, 7, 4, Col.Hex(0xFF7A8A, 0.35f));
        if (!swim)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                float x = fx + side * gap;
                p.FillEllipse(x, ey, 5.4f, 7.8f, Ink);
                p.FillCircle(x + 1.6f, ey - 3f, 2f, Col.White);
                // Brows tilt up toward the middle: a keen, happy look.
                p.Line(x - 5.5f * side, ey - 11.5f, x + 4.5f * side, ey - 14f, 3.2f, hair);
            }
        }
        else
        {
            Col c0 = K(cc, 0), c1 = K(cc, 1), c2 = K(cc, 2);
            p.FillRect(0, ey - 4, 256, 8, c0);
            foreach (float side in new[] { -1f, 1f })
            {
                float x = fx + side * gap;
                p.FillEllipse(x, ey, 9.5f, 8.5f, c1);
                p.FillEllipse(x, ey, 7.5f, 6.5f, c2.Shade(-0.35f));
                p.FillEllipse(x + 2, ey - 2.5f, 3, 1.8f, Col.White.WithAlpha(0.7f));
            }
            p.FillRect(fx - 4, ey - 2, 8, 4, c1);
        }
        return p.Target;
    }

    static readonly Col Lip = Col.Hex(0x6B2A22);

    /// <summary>Mouths on a clear ground: 0 smile, 1 calm, 2 sad, 3 the winner's open grin.</summary>
    public static TextureData Mouth(int kind)
    {
        if ((uint)kind > 3) throw new ArgumentOutOfRangeException(nameof(kind));
        var p = new Painter(128, 80);
        switch (kind)
        {
            case 0: p.Fill(Curve(30, 98, 30, 16, 6.5f), Lip); break;
            case 1: p.Fill(Curve(44, 84, 40, 4, 6f), Lip); break;
            case 2: p.Fill(Curve(36, 92, 54, -14, 6.5f), Lip); break;
            default:
            {
                // An open "D": flat top, round bottom; teeth along the top, a tongue below.
                var open = Shape.Polygon(Grin());
                p.Fill(open.Grow(4), Lip);
                p.Fill(open, Col.Hex(0x8E2330));
                p.Clip(open);
                p.FillRect(0, 0, 128, 24, Col.White);
                p.FillEllipse(64, 70, 26, 16, Col.Hex(0xFF7F8E));
                p.Clip(null);
                break;
            }
        }
        return p.Target;
    }

    /// <summary>A round-capped curve from x0 to x1 through y at the ends, sagging by depth in the middle (negative arches up).</summary>
    static Shape Curve(float x0, float x1, float y, float depth, float width)
    {
        var xy = new List<float>();
        for (int i = 0; i <= 12; i++)
        {
            float u = i / 12f, x = x0 + (x1 - x0) * u;
            xy.Add(x); xy.Add(y + depth * 4 * u * (1 - u));
        }
        return Shape.Polyline(width * 0.5f, xy.ToArray());
    }

    static float[] Grin()
    {
        var xy = new List<float> { 20, 14, 108, 14 };
        for (int i = 1; i < 16; i++)
        {
            float a = MathF.PI * i / 16;
            xy.Add(64 + 44 * MathF.Cos(a)); xy.Add(14 + 56 * MathF.Sin(a));
        }
        return xy.ToArray();
    }

    /// <summary>White with a soft round alpha: the shadow's colour makes it dark.</summary>
    public static TextureData Shadow()
    {
        var p = new Painter(64, 64);
        p.Fill(Shape.Circle(32, 32, 21), Col.White, 20);
        return p.Target;
    }

    /// <summary>Before the gun: a starter's pistol raised over a "READY" board.</summary>
    public static TextureData ReadySign()
    {
        var p = new Painter(256, 256);
        var board = Shape.RoundRect(18, 142, 220, 84, 26);
        p.Shadow(board, 0, 6, 10, Col.Black.WithAlpha(0.35f));
        p.Fill(board.Grow(5), Ink);
        p.Fill(board, Paint.Vertical(142, Col.Hex(0xFFE067), 226, Col.Hex(0xFFB833)));
        p.Fill(Shape.RoundRect(30, 150, 196, 26, 13), Col.White.WithAlpha(0.25f));
        StrokeFont.Draw(p, "READY", 128, 184, 46, 8, 6, Ink, Col.White, 4);
        Pistol(p, 128, 98);
        return p.Target;
    }

    /// <summary>A starter's pistol pointing up and a little forward, grip at (cx, cy).</summary>
    static void Pistol(Painter p, float cx, float cy)
    {
        var metal = Col.Hex(0x3A4152);
        var barrel = Shape.RoundRect(cx - 12, cy - 86, 24, 78, 8).Rotate(22, cx, cy - 10);
        var body = Shape.RoundRect(cx - 26, cy - 22, 52, 34, 10).Rotate(22, cx, cy - 10);
        var grip = Shape.RoundRect(cx - 2, cy - 6, 26, 52, 9).Rotate(-12, cx, cy);
        var guard = Shape.Circle(cx - 16, cy + 14, 13).Stroke(5) - Shape.Rect(cx - 6, cy - 10, 30, 40);
        var gun = barrel | body | grip | guard;
        p.Shadow(gun, 3, 5, 8, Col.Black.WithAlpha(0.3f));
        p.Fill(gun.Grow(4), Ink);
        p.Fill(gun, metal);
        p.Fill(Shape.RoundRect(cx - 5, cy - 80, 6, 64, 3).Rotate(22, cx, cy - 10), Col.White.WithAlpha(0.28f));
        p.Fill(Shape.RoundRect(cx + 3, cy + 2, 14, 38, 6).Rotate(-12, cx, cy), Col.Hex(0xB5651D));
        // The muzzle glints, ready to fire.
        var tip = (X: cx + 34, Y: cy - 86);
        p.Fill(Shape.Star(tip.X, tip.Y, 14, 5, 4, -45), Col.White.WithAlpha(0.9f));
    }

    /// <summary>
    /// A many-pointed burst measured in polar terms (distance past the zigzag radius): one square root
    /// and one angle per pixel, where a polygon would test every edge.
    /// </summary>
    static Shape Burst(float cx, float cy, float rOut, float rIn, int n, float rotDeg)
    {
        float period = MathF.Tau / n, rot = rotDeg * MathF.PI / 180f;
        return new Shape([System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            float f = (MathF.Atan2(dy, dx) - rot) / period;
            f -= MathF.Floor(f);
            float tip = MathF.Abs(f - 0.5f) * 2;   // 1 at a point, 0 between points
            return (r - (rIn + (rOut - rIn) * tip)) * 0.75f;
        }, cx - rOut, cy - rOut, cx + rOut, cy + rOut);
    }

    /// <summary>The gun has fired: a red and yellow burst with "GO!".</summary>
    public static TextureData GoBurst()
    {
        var p = new Painter(256, 256);
        var outer = Burst(128, 128, 124, 84, 14, -90);
        var inner = Burst(128, 128, 100, 70, 14, -77);
        p.Shadow(outer, 0, 5, 10, Col.Black.WithAlpha(0.3f));
        p.Fill(outer.Grow(3), Ink);
        p.Fill(outer, Col.Hex(0xFF4B3A));
        p.Fill(inner, Col.Hex(0xFFD23A));
        p.Fill(Shape.Circle(128, 128, 62), Paint.Radial(120, 118, 70, Col.White, Col.Hex(0xFFF1A6)));
        StrokeFont.Draw(p, "GO!", 130, 130, 62, 13, 8, Paint.Vertical(100, Col.Hex(0xFF7A5C), 160, Col.Hex(0xE8302A)), Col.Hex(0x8E1B1B), 6);
        return p.Target;
    }
}

/// <summary>
/// Block capitals drawn as round-capped strokes, for the few words on signs and banners. Glyphs are
/// polylines in a box one unit high (y down), each about 0.6 wide.
/// </summary>
internal static class StrokeFont
{
    static readonly Dictionary<char, (float w, float[][] strokes)> Glyphs = Build();

    static float[] Arc(float cx, float cy, float rx, float ry, float a0, float a1, int n = 10)
    {
        var xy = new float[(n + 1) * 2];
        for (int i = 0; i <= n; i++)
        {
            float a = (a0 + (a1 - a0) * i / n) * MathF.PI / 180f;
            xy[2 * i] = cx + rx * MathF.Cos(a); xy[2 * i + 1] = cy + ry * MathF.Sin(a);
        }
        return xy;
    }

    static float[] Join(params float[][] parts) => parts.SelectMany(x => x).ToArray();

    static Dictionary<char, (float, float[][])> Build() => new()
    {
        ['A'] = (0.62f, new[] { new[] { 0f, 1, 0.31f, 0, 0.62f, 1 }, new[] { 0.13f, 0.64f, 0.49f, 0.64f } }),
        ['C'] = (0.58f, new[] { Arc(0.32f, 0.5f, 0.3f, 0.5f, -45, -315) }),
        ['D'] = (0.6f, new[] { Join(new[] { 0.2f, 0, 0f, 0, 0, 1, 0.2f, 1 }, Arc(0.2f, 0.5f, 0.4f, 0.5f, 90, -90)) }),
        ['E'] = (0.52f, new[] { new[] { 0.52f, 0, 0, 0, 0, 1, 0.52f, 1 }, new[] { 0f, 0.5f, 0.42f, 0.5f } }),
        ['F'] = (0.5f, new[] { new[] { 0.5f, 0, 0, 0, 0, 1 }, new[] { 0f, 0.5f, 0.4f, 0.5f } }),
        ['G'] = (0.62f, new[] { Join(Arc(0.32f, 0.5f, 0.3f, 0.5f, -45, -360), new[] { 0.62f, 0.56f, 0.36f, 0.56f }) }),
        ['H'] = (0.58f, new[] { new[] { 0f, 0, 0, 1 }, new[] { 0.58f, 0, 0.58f, 1 }, new[] { 0f, 0.5f, 0.58f, 0.5f } }),
        ['I'] = (0.0f, new[] { new[] { 0f, 0, 0, 1 } }),
        ['J'] = (0.5f, new[] { Join(new[] { 0.5f, 0f }, Arc(0.25f, 0.75f, 0.25f, 0.25f, 0, 180), new[] { 0f, 0.68f }) }),
        ['L'] = (0.5f, new[] { new[] { 0f, 0, 0, 1, 0.5f, 1 } }),
        ['M'] = (0.72f, new[] { new[] { 0f, 1, 0, 0, 0.36f, 0.62f, 0.72f, 0, 0.72f, 1 } }),
        ['N'] = (0.6f, new[] { new[] { 0f, 1, 0, 0, 0.6f, 1, 0.6f, 0 } }),
        ['O'] = (0.66f, new[] { Arc(0.33f, 0.5f, 0.33f, 0.5f, 0, 360, 20) }),
        ['P'] = (0.56f, new[] { Join(new[] { 0f, 1, 0, 0, 0.3f, 0 }, Arc(0.3f, 0.26f, 0.26f, 0.26f, -90, 90), new[] { 0f, 0.52f }) }),
        ['R'] = (0.58f, new[] { Join(new[] { 0f, 1, 0, 0, 0.3f, 0 }, Arc(0.3f, 0.26f, 0.26f, 0.26f, -90, 90), new[] { 0f, 0.52f }), new[] { 0.26f, 0.52f, 0.58f, 1 } }),
        ['S'] = (0.56f, new[] { Join(Arc(0.29f, 0.25f, 0.26f, 0.25f, -20, -270), Arc(0.29f, 0.75f, 0.27f, 0.25f, -90, 160)) }),
        ['T'] = (0.6f, new[] { new[] { 0f, 0, 0.6f, 0 }, new[] { 0.3f, 0, 0.3f, 1 } }),
        ['U'] = (0.6f, new[] { Join(new[] { 0f, 0f }, Arc(0.3f, 0.7f, 0.3f, 0.3f, 180, 0), new[] { 0.6f, 0f }) }),
        ['V'] = (0.62f, new[] { new[] { 0f, 0, 0.31f, 1, 0.62f, 0 } }),
        ['Y'] = (0.6f, new[] { new[] { 0f, 0, 0.3f, 0.5f, 0.6f, 0 }, new[] { 0.3f, 0.5f, 0.3f, 1 } }),
        ['!'] = (0.0f, new[] { new[] { 0f, 0, 0, 0.62f }, new[] { 0f, 0.96f, 0, 0.97f } }),
        ['0'] = (0.56f, new[] { Arc(0.28f, 0.5f, 0.28f, 0.5f, 0, 360, 20) }),
        ['1'] = (0.3f, new[] { new[] { 0f, 0.2f, 0.3f, 0, 0.3f, 1 } }),
        [' '] = (0.35f, Array.Empty<float[]>()),
    };

    /// <summary>Width of a text in units of its height, strokes excluded.</summary>
    public static float Width(string s, float gap = 0.28f)
    {
        float w = 0;
        for (int i = 0; i < s.Length; i++) w += Glyphs[s[i]].w + (i > 0 ? gap : 0);
        return w;
    }

    /// <summary>
    /// The text's letters as separate regions (each small, so filling is quick), centred on (cx, cy),
    /// height h, stroke width sw; gap between letters in pixels.
    /// </summary>
    public static List<Shape> Letters(string s, float cx, float cy, float h, float sw, float gap)
    {
        float g = gap / h + sw / h;
        float w = Width(s, g) * h;
        float x = cx - w / 2, y = cy - h / 2;
        var letters = new List<Shape>();
        foreach (char ch in s)
        {
            var (gw, strokes) = Glyphs[ch];
            Shape letter = null;
            foreach (var st in strokes)
            {
                var xy = new float[st.Length];
                for (int i = 0; i < st.Length; i += 2) { xy[i] = x + st[i] * h; xy[i + 1] = y + st[i + 1] * h; }
                var part = Shape.Polyline(sw / 2, xy);
                letter = letter == null ? part : letter | part;
            }
            if (letter != null) letters.Add(letter);
            x += (gw + g) * h;
        }
        return letters;
    }

    /// <summary>Draws a text: every outline first, then every letter, so outlines never cut into neighbours.</summary>
    public static void Draw(Painter p, string s, float cx, float cy, float h, float sw, float gap, Paint fill, Col? outline = null, float outlineWidth = 0)
    {
        var letters = Letters(s, cx, cy, h, sw, gap);
        if (outline is { } o) foreach (var l in letters) p.Fill(l.Grow(outlineWidth), o);
        foreach (var l in letters) p.Fill(l, fill);
    }
}
