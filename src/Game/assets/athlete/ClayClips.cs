using System.Numerics;
using Vantics.Engine;

namespace Vantics.Game;

/// <summary>The shooter's clips, shared by every shooter; the shooter adds them to its model.</summary>
public static class ClayClips
{
    public static readonly string[] Names = { "clay_idle", "clay_fire_0" };
    internal static readonly Lazy<Clip[]> All = new(AthleteClips.ClayClips);
}

/// <summary>
/// The shooter's poses: the gun mounted at the right shoulder, cheek on the stock, the left hand out
/// under the barrels, feet apart with the left one ahead, aiming some 20 degrees up over the range.
/// </summary>
internal static partial class AthleteClips
{
    /// <summary>Where the barrels point when mounted: ahead and up.</summary>
    static readonly Vector3 GunAim = new(0.94f, 0.34f, 0);

    internal static Clip[] ClayClips() => new[]
    {
        Bake("clay_idle", 2.4f, ClayIdle),
        Bake("clay_fire_0", 0.45f, ClayFire, loop: false),
    };

    /// <summary>The mounted gun with a slow breath and the muzzle drifting a little, as a shooter waiting for the next bird.</summary>
    static Pose ClayIdle(float t, float len)
    {
        float b = Sin(360 * t / len);
        return Mounted(0.008f * b, 1.2f * b, 0);
    }

    /// <summary>The shot: the recoil rocks the shoulder back and kicks the muzzle up, then the gun settles back on aim.</summary>
    static Pose ClayFire(float t, float len)
    {
        float u = t / len;
        float kick = u < 0.12f ? Smooth(0, 0.12f, u) : 1 - Smooth(0.12f, 1f, u);
        return Mounted(-0.02f * kick, 0, kick);
    }

    static Pose Mounted(float breathe, float drift, float kick)
    {
        var p = new Pose { pelvis = new Vector3(-0.02f - 0.03f * kick, -0.04f + breathe, 0) };
        // Leaning into the gun, chest turned a little to the gun side, rocked back by a shot.
        p.torso = new Vector3(-3, 12, -8 + 7 * kick);
        p.hips = new Vector3(0, 14, 0);
        p.legL = PlantLeg(p, 0.2f, 0, 6, 4);
        p.legR = PlantLeg(p, -0.2f, 0, 8, -4);
        float lift = 9 * kick + drift;
        var aim = Vector3.Transform(GunAim, MathX.Euler(0, 0, lift));
        // Right arm: elbow out and down, forearm forward to the grip at the cheek.
        p.armR = ArmTo(p, -1, new Vector3(0.35f, -0.35f, -0.87f), new Vector3(0.45f, 0.6f + 0.2f * kick, 0.66f));
        // Left arm: nearly straight out under the forend.
        p.armL = ArmTo(p, 1, new Vector3(0.62f, -0.2f, -0.42f), new Vector3(0.78f, 0.42f, -0.48f));
        // Cheek down on the stock, eyes along the barrels.
        p.head = new Vector3(-14, 16, 12 + 4 * kick);
        p.spear = aim;
        return p;
    }
}
