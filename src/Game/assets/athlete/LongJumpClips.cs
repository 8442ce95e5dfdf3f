using System.Numerics;

namespace Vantics.Game;

/// <summary>The long jumper's clips: the approach, the take-off, the flight, the landing and walking off.</summary>
internal static partial class AthleteClips
{
    /// <summary>The rest pose, the first frame of breathing: clips that hand over to standing end on it.</summary>
    static Pose Rest => Idle(0, 2.4f);

    static Pose Mix(in Pose a, in Pose b, float t) => new()
    {
        pelvis = Vector3.Lerp(a.pelvis, b.pelvis, t),
        torso = Vector3.Lerp(a.torso, b.torso, t),
        hips = Vector3.Lerp(a.hips, b.hips, t),
        head = Vector3.Lerp(a.head, b.head, t),
        armR = Lerp(a.armR, b.armR, t),
        armL = Lerp(a.armL, b.armL, t),
        legR = Lerp(a.legR, b.legR, t),
        legL = Lerp(a.legL, b.legL, t),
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
}
