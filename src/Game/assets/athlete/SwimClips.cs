using System.Numerics;
using Vantics.Engine;

namespace Vantics.Game;

/// <summary>
/// The swimmer's clips. In the water the model's root sits 0.1 under the surface: the body lies along
/// +x with the pelvis just under the surface, the head in front at it. On the block the root is at the
/// feet, 0.6 above the water, so the dive carries the body down those 0.7 itself.
/// </summary>
internal static partial class AthleteClips
{
    public static readonly string[] SwimClipNames = { "ready_swim", "start_swim", "swim", "breath", "breath_fail", "turn", "turn_stretch" };
    /// <summary>How far the block's top (where the root stands before the dive) is above the root in the water.</summary>
    public const float DiveDrop = 0.7f;
    /// <summary>The swimmer's pelvis offset in the water: lying just under the surface, the hips a little behind the root.</summary>
    static readonly Vector3 SwimPelvis = new(-0.05f, -0.89f, 0);
    /// <summary>The body's pitch lying in the water: a touch head-up, so the head rides at the surface.</summary>
    const float Lying = -84;

    static IEnumerable<Clip> SwimClips() => new[]
    {
        Bake("ready_swim", 2.0f, ReadySwim, unwrap: true),
        Bake("start_swim", 1.0f, Dive, loop: false, unwrap: true),
        Bake("swim", 1.0f, Swim, unwrap: true),
        Bake("breath", 0.5f, Breath, loop: false, unwrap: true),
        Bake("breath_fail", 1.0f, Cough, loop: false, unwrap: true),
        Bake("turn", 0.6f, FlipTurn, loop: false, unwrap: true),
        Bake("turn_stretch", 0.5f, PushOff, loop: false, unwrap: true),
    };

    /// <summary>The grab start on the block: toes over the front edge, one foot back, hands gripping the edge, head down, a slow breath.</summary>
    static Pose ReadySwim(float t, float len)
    {
        float b = Sin(360 * t / len);
        var p = new Pose { pelvis = new Vector3(-0.2f, -0.36f + 0.008f * b, 0) };
        p.torso = new Vector3(0, 0, -108 + 2 * b);
        p.armR = HandsDown(p, 0.3f, 0.02f, 8);
        p.armL = p.armR;
        p.legL = PlantLeg(p, 0.22f, 0, 3, -8);
        p.legR = PlantLeg(p, -0.18f, 0.02f, 3, -30);
        p.head = new Vector3(0, 0, 10);
        return p;
    }

    /// <summary>
    /// Freestyle: the arms turn right round in turn, pulling under the body and recovering over the water
    /// with a bent elbow; the body rolls toward the pulling arm, the head stays down, the legs flutter six
    /// beats a stroke. At 0 the right arm is reaching ahead and the left is at the hip.
    /// </summary>
    static Pose Swim(float t, float len)
    {
        float ph = 360 * t / len;
        var p = new Pose { pelvis = SwimPelvis };
        float roll = 32 * Sin(ph);
        p.torso = new Vector3(roll, 0, Lying);
        p.hips = new Vector3(roll * 0.5f, 0, Lying);
        p.armR = CrawlArm(ph);
        p.armL = CrawlArm(ph + 180);
        p.legR = Kick(3 * ph);
        p.legL = Kick(3 * ph + 180);
        p.head = new Vector3(0, -roll * 0.7f, 28);
        return p;
    }

    /// <summary>One arm of the crawl from the reach ahead (phase 0): half a turn pulling under water, half recovering.</summary>
    static Limb CrawlArm(float ph)
    {
        float swing = 180 - ph;
        float f = ((ph % 360) + 360) % 360;
        if (f < 180) return new Limb(swing, 10, 15 + 45 * Sin(f));
        float r = Sin(f - 180);
        return new Limb(swing, 10 + 28 * r, 15 + 80 * r);
    }

    static Limb Kick(float ph) => new(14 * Sin(ph), 3, 14 + 10 * Pos(Sin(ph + 60)), 0, -72);

    /// <summary>A stroke with the head turned out to the right for air and the body rolled with it, back down by the end.</summary>
    static Pose Breath(float t, float len)
    {
        var p = Swim(t, len);
        float turn = Bump(t / len, 0.05f, 0.95f);
        p.head = Vector3.Lerp(p.head, new Vector3(-18, 88, 12), turn);
        p.torso.X -= 20 * turn;
        return p;
    }

    /// <summary>Out of air: up out of the stroke, treading water, two hard coughs with a hand at the mouth, left upright.</summary>
    static Pose Cough(float t, float len)
    {
        float u = t / len;
        static float Pulse(float u, float c) { float d = (u - c) / 0.06f; return MathF.Exp(-d * d); }
        float cough = Pulse(u, 0.38f) + Pulse(u, 0.62f);
        var up = new Pose { pelvis = new Vector3(-0.1f, -1.4f, 0) };
        up.torso = new Vector3(0, 0, -22 - 24 * cough);
        up.hips = new Vector3(0, 0, -8);
        float tread = Sin(540 * u);
        up.legR = new Limb(20 + 15 * tread, 8, 55 + 20 * tread, 0, -20);
        up.legL = new Limb(20 - 15 * tread, 8, 55 - 20 * tread, 0, -20);
        float hand = Bump(u, 0.25f, 0.85f);
        up.armR = Lerp(new Limb(40, 35, 30), new Limb(125, 22, 150, 25), hand);
        up.armL = new Limb(35 + 12 * tread, 40, 35);
        up.head = new Vector3(0, 0, 18 - 30 * cough);
        return Mix(Swim(0, 1), up, Smooth(0, 0.25f, u));
    }

    /// <summary>
    /// The flip at the far wall: chin tucked, knees to the chest, a forward somersault of half a turn, to
    /// lie on the back, head away from the wall and feet on it. The root does not move.
    /// </summary>
    static Pose FlipTurn(float t, float len)
    {
        float u = t / len;
        float tuck = Smooth(0, 0.3f, u), over = Smooth(0.08f, 0.9f, u);
        var p = new Pose { pelvis = SwimPelvis + new Vector3(0.05f, -0.15f * tuck, 0) };
        p.torso = new Vector3(0, 0, Lying - 180 * over);
        p.hips = p.torso;
        var tucked = new Pose
        {
            pelvis = p.pelvis,
            torso = p.torso,
            hips = p.hips,
            legR = new Limb(95 - 35 * over, 4, 120 - 20 * over, 0, -40),
            legL = new Limb(95 - 35 * over, 4, 120 - 20 * over, 0, -40),
            armR = new Limb(40 - 30 * over, 20, 40),
            armL = new Limb(40 - 30 * over, 20, 40),
            head = new Vector3(0, 0, -40 * Bump(u, 0.05f, 0.85f)),
        };
        var from = Swim(0, 1);
        from.torso = p.torso; from.hips = p.hips; from.pelvis = p.pelvis;
        return Mix(from, tucked, tuck);
    }

    /// <summary>
    /// The flip's last pose seen from the swimmer turned round to the way back: the game turns the root
    /// half a turn about y as the push-off starts, so the body must be rolled half a turn in its place.
    /// </summary>
    static Pose TurnedRound(Pose p)
    {
        p.pelvis = new Vector3(-p.pelvis.X, p.pelvis.Y, -p.pelvis.Z);
        p.torso = new Vector3(180 - p.torso.X, p.torso.Y, p.torso.Z + 180);
        p.hips = new Vector3(180 - p.hips.X, p.hips.Y, p.hips.Z + 180);
        return p;
    }

    /// <summary>Off the wall: the legs drive straight, the arms go ahead into a streamline, the body rolls from the back onto the front and glides into the stroke.</summary>
    static Pose PushOff(float t, float len)
    {
        float u = t / len;
        var start = TurnedRound(FlipTurn(0.6f, 0.6f));
        var glide = new Pose { pelvis = SwimPelvis + new Vector3(0, -0.05f, 0) };
        glide.torso = new Vector3(0, 0, Lying);
        glide.hips = glide.torso;
        glide.armR = new Limb(178, 6, 5);
        glide.armL = new Limb(178, 6, 5);
        glide.legR = new Limb(0, 2, 4, 0, -75);
        glide.legL = new Limb(0, 2, 4, 0, -75);
        glide.head = new Vector3(0, 0, 0);
        var p = Mix(start, glide, Smooth(0, 0.45f, u));
        // The roll from the back to the front runs on over the glide.
        float roll = Smooth(0.05f, 0.8f, u);
        p.torso.X = start.torso.X * (1 - roll);
        p.hips.X = start.hips.X * (1 - roll);
        return Mix(p, Swim(0, 1), Smooth(0.7f, 1, u));
    }

    /// <summary>
    /// The dive off the block: a push through the legs with the arms thrown ahead, a flat flight, in head
    /// and hands first, and level into the stroke's first pose under the surface, which the game then
    /// holds there by putting the root into the water.
    /// </summary>
    static Pose Dive(float t, float len)
    {
        float u = t / len;
        var push = new Pose { pelvis = new Vector3(0, -0.2f, 0), torso = new Vector3(0, 0, -80), hips = new Vector3(0, 0, -30) };
        push.armR = new Limb(165, 8, 10);
        push.armL = push.armR;
        push.legR = new Limb(25, 3, 30, 0, -40);
        push.legL = new Limb(35, 3, 45, 0, -30);
        push.head = new Vector3(0, 0, 5);

        var flight = new Pose { pelvis = new Vector3(0, -0.1f, 0), torso = new Vector3(0, 0, -98), hips = new Vector3(0, 0, -92) };
        flight.armR = new Limb(178, 5, 4);
        flight.armL = flight.armR;
        flight.legR = new Limb(0, 2, 3, 0, -70);
        flight.legL = flight.legR;
        flight.head = new Vector3(0, 0, -5);

        var entry = flight;
        entry.pelvis = new Vector3(0, -1.15f, 0);
        entry.torso = new Vector3(0, 0, -122);
        entry.hips = new Vector3(0, 0, -112);
        entry.head = new Vector3(0, 0, -15);

        var lie = Swim(0, 1);
        lie.pelvis.Y -= DiveDrop;

        var keys = new[] { ReadySwim(0, 2), push, flight, entry, lie };
        var times = new[] { 0f, 0.2f, 0.45f, 0.68f, 1f };
        int k = 0;
        while (k < times.Length - 2 && u > times[k + 1]) k++;
        float s = Math.Clamp((u - times[k]) / (times[k + 1] - times[k]), 0, 1);
        return Spline(keys[Math.Max(k - 1, 0)], keys[k], keys[k + 1], keys[Math.Min(k + 2, keys.Length - 1)], s);
    }
}
