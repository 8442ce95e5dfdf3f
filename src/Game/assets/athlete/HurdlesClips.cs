using System.Numerics;

namespace Vantics.Game;

/// <summary>The hurdler's clip over a hurdle.</summary>
internal static partial class AthleteClips
{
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
}
