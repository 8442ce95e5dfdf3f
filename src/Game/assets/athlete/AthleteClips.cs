using System.Numerics;
using Vantics.Engine;

namespace Vantics.Game;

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
}
