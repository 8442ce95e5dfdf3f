using System.Numerics;
using Vantics.Engine;

namespace Vantics.Game;

/// <summary>
/// The diver's clips. On the tower the root is at the feet; in the air the game turns the diver about
/// his root, so the jump carries the body down onto it: the tuck is a ball round the root, and the
/// entry pose a straight line through it, hands over the head and toes pointed.
/// </summary>
internal static partial class AthleteClips
{
    public static readonly string[] DivingClipNames = { "diving_start", "diving_end", "diving_end_loop" };
    public const float DivingStartSeconds = 0.45f, DivingEndSeconds = 0.35f;
    /// <summary>The pelvis offsets that put the tuck's middle and the straight body's middle on the root.</summary>
    static readonly Vector3 TuckPelvis = new(-0.12f, -Pelvis - 0.12f, 0), StraightPelvis = new(0, -Pelvis - 0.04f, 0);

    internal static IEnumerable<Clip> DivingClips() => new[]
    {
        Bake("diving_start", DivingStartSeconds, DiveStart, loop: false),
        Bake("diving_end", DivingEndSeconds, DiveEnd, loop: false),
        Bake("diving_end_loop", 1.0f, DiveHold),
    };

    /// <summary>Knees pulled to the chest, hands round the shins, chin down: the ball that spins.</summary>
    static Pose Tuck()
    {
        var p = new Pose { pelvis = TuckPelvis, torso = new Vector3(0, 0, -58) };
        var leg = new Limb(128, 6, 150, 0, -50);
        p.legR = leg; p.legL = leg;
        var arm = new Limb(72, 12, 70);
        p.armR = arm; p.armL = arm;
        p.head = new Vector3(0, 0, -30);
        return p;
    }

    /// <summary>Straight as a pin: arms together over the head, legs together, toes pointed.</summary>
    static Pose Straight(float quiver = 0)
    {
        var p = new Pose { pelvis = StraightPelvis };
        var leg = new Limb(0, 2, 3, 0, -75);
        p.legR = leg; p.legL = leg;
        var arm = new Limb(178, 5 + quiver, 4);
        p.armR = arm; p.armL = arm;
        p.head = new Vector3(0, 0, -8);
        return p;
    }

    /// <summary>The take-off: a spring from the toes with the arms thrown up, then into the tuck.</summary>
    static Pose DiveStart(float t, float len)
    {
        float u = t / len;
        var spring = new Pose { pelvis = new Vector3(0, 0.06f, 0), torso = new Vector3(0, 0, 6) };
        var leg = new Limb(0, 3, 4, 0, -60);
        spring.legR = leg; spring.legL = leg;
        var arm = new Limb(170, 14, 8);
        spring.armR = arm; spring.armL = arm;
        spring.head = new Vector3(0, 0, 12);
        var from = Mix(HandUp(1, 1), spring, Smooth(0, 0.3f, u));
        return Mix(from, Tuck(), Smooth(0.3f, 1, u));
    }

    /// <summary>Out of the tuck: the legs shoot out, the arms reach over the head into the entry pose.</summary>
    static Pose DiveEnd(float t, float len)
    {
        float u = t / len;
        var p = Mix(Tuck(), Straight(), Smooth(0, 1, u));
        // The arms open wide on the way, so the straightening reads as a move rather than a slide.
        float open = Bump(u, 0.1f, 0.9f);
        p.armR.abduct += 60 * open;
        p.armL.abduct += 60 * open;
        return p;
    }

    /// <summary>The entry pose held, with the faint tremble of tensed arms.</summary>
    static Pose DiveHold(float t, float len) => Straight(1.5f * Sin(720 * t / len));
}

/// <summary>The diver's clips by name, added to the athletes of the diving scene.</summary>
public static class DivingClips
{
    static readonly Lazy<Clip[]> s_clips = new(() => AthleteClips.DivingClips().ToArray());

    public static IReadOnlyList<string> Names => AthleteClips.DivingClipNames;

    public static void Register(AssetRegistry a)
    {
        foreach (var c in s_clips.Value) a.AddClip(c);
    }

    /// <summary>Gives an athlete model the diving clips (the registry's, else the shared set).</summary>
    public static void AddTo(Animation anim, AssetRegistry assets)
    {
        if (anim == null) return;
        foreach (var c in s_clips.Value) if (!anim.HasClip(c.name)) anim.AddClip(assets?.GetClip(c.name) ?? c);
    }
}
