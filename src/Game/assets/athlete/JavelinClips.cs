using System.Numerics;
using Vantics.Engine;

namespace Vantics.Game;

/// <summary>The thrower's clips: the carry, the withdrawal and the throw, the arm placed by where it points.</summary>
internal static partial class AthleteClips
{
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
