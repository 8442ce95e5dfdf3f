using System.Globalization;
using System.Numerics;
using Vantics.Engine;
using static Vantics.Game.AthleteAssets;

namespace Vantics.Game;

/// <summary>
/// The javelin's 3D set and props: the long jump's runway up to the foul arc, a grass landing sector
/// with distance arcs every ten metres, the stands set back from the sector with their crowd, and the
/// named objects the event finds, plus the spear and the foul arc templates. One unit along x is one
/// metre. The protractor, flight body and tape are the long jump's.
/// </summary>
public static class JavelinField
{
    /// <summary>The foul line: the front of the arc on the runway's middle, from which throws are measured.</summary>
    public const float GoalX = 72f;
    /// <summary>A runner still going past this is stopped and his attempt fails.</summary>
    public const float OverrunX = 78f;
    /// <summary>The arc and the sector share one centre, this far behind the foul line.</summary>
    public const float ArcRadius = 8f;
    public const float ApexX = GoalX - ArcRadius;
    /// <summary>Half the sector's opening angle, measured from the runway's line.</summary>
    public const float SectorHalfAngle = 14.48f;
    public const int SectorMetres = 100, LabelledMetres = 60;

    /// <summary>The spear: its root is the grip; the tip lies along -z, so the forward axis runs from the tip to the tail.</summary>
    public const float SpearTip = 1.1f, SpearTail = 1.5f, SpearLength = SpearTip + SpearTail;

    /// <summary>
    /// The cameras' place beside the athlete in turn (on the -z side, two units behind him, about as
    /// high as his drawn-back hand) and their one look, 20 degrees down the runway and a little down:
    /// he runs left of the middle with the line ahead. At the release the mounts come level with the
    /// spear and ride with it, so it flies left of the middle with its path ahead; raised a unit after
    /// the landing they stand a little below its tail, which then rises clear of the horizon.
    /// </summary>
    public static readonly Vector3 CamOffset = new(-2.0f, 1.35f, -5.2f);
    public static readonly Vector3 CamEuler = new(4, 25, 0);
    /// <summary>The tape view: from beside the line and a little further out, so the head runs along the left of the view.</summary>
    public static readonly Vector3 TapeCamOffset = new(0, 1.6f, -7.2f);
    public const float IntroSeconds = 4.2f;

    static string N(int i) => i.ToString(CultureInfo.InvariantCulture);
    static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>The point at distance r from the sector's centre, at angle a degrees from the runway's line (positive towards +z).</summary>
    static Vector3 Polar(float r, float a) => V(ApexX + r * MathF.Cos(a * MathX.Deg2Rad), 0, r * MathF.Sin(a * MathX.Deg2Rad));

    // ───────────────────────────── templates ─────────────────────────────

    public static void Register(AssetRegistry a)
    {
        a.Template("prefab/props/spear", BuildSpear);
        a.Template("prefab/props/goal_javelinthrow", BuildFoulArc);
        a.Texture("texture/field/screen_javelin", () => SetKit.ScreenPicture("JAVELIN", 26, 6, 5).Target);
    }

    /// <summary>
    /// A javelin 2.6 long and thin: a bright shaft, a steel head with a sharp point at -z, the cord grip
    /// round the root and a short steel tail. The game holds it turned over (180 about x) under the hand,
    /// so the tip goes where the grip bone's forward axis points, and in flight turns its forward axis
    /// towards a body trailing along its path, so the tip leads.
    /// </summary>
    static void BuildSpear(GameObject root)
    {
        var steel = Color.Hex(0xC9D2DE);
        const float shaftFront = SpearTip - 0.3f, shaftBack = SpearTail - 0.18f, d = 0.07f;
        // Cylinders and cones stand along y: turned -90 about x they lie along -z, the point first.
        var along = V(90, 0, 0);
        Part(root, "shaft", MeshKind.Cylinder, V(0, 0, (shaftBack - shaftFront) / 2), V(d, shaftFront + shaftBack, d), Color.Hex(0xFFF6DC), euler: along);
        Part(root, "head", MeshKind.Cylinder, V(0, 0, -shaftFront - 0.04f), V(d * 1.15f, 0.08f, d * 1.15f), steel, euler: along);
        Part(root, "tip", MeshKind.Cone, V(0, 0, -SpearTip + 0.11f), V(d * 1.15f, 0.22f, d * 1.15f), steel, euler: V(-90, 0, 0));
        Part(root, "grip", MeshKind.Cylinder, V(0, 0, 0.02f), V(d * 1.35f, 0.2f, d * 1.35f), Color.Hex(0x2B3A8C), euler: along);
        foreach (float z in new[] { -0.6f, 0.55f, 0.9f })
            Part(root, "band", MeshKind.Cylinder, V(0, 0, z), V(d * 1.05f, 0.08f, d * 1.05f), Color.Hex(0xE8302A), euler: along);
        Part(root, "tail", MeshKind.Cone, V(0, 0, SpearTail - 0.09f), V(d, 0.18f, d), Color.Hex(0x2B3A8C), euler: along);
        // A streak behind it in flight, so it reads against the busy stand.
        var streak = Pivot(root, "streak", 0, 0, SpearTail);
        for (int k = 0; k < 3; k++)
            Part(streak, "streak" + N(k), MeshKind.Cube, V(0, 0, 0.5f + 1.0f * k), V(0.06f - 0.015f * k, 0.06f - 0.015f * k, 1.0f), new Color(1, 0.85f, 0.3f, 1 - 0.3f * k));
        streak.SetActive(false);
        root.AddComponent<c_spear_streak>();
        var list = new List<MeshRenderer>();
        root.GetComponentsInChildren(list);
        foreach (var mr in list) mr.castShadow = true;
    }

    /// <summary>
    /// The foul arc at the end of the runway, the line the throw is measured from: a white arc round the
    /// sector's centre across the runway, flush with it, its front on the root, and a short line out from
    /// each end.
    /// </summary>
    static void BuildFoulArc(GameObject root)
    {
        const int segments = 6;
        float half = MathF.Asin(LongJumpField.RunwayHalfWidth / ArcRadius) * MathX.Rad2Deg;
        var white = Color.Hex(0xF4F6FA);
        for (int k = 0; k < segments; k++)
        {
            float a0 = -half + 2 * half * k / segments, a1 = -half + 2 * half * (k + 1) / segments, a = (a0 + a1) / 2;
            float chord = 2 * ArcRadius * MathF.Sin((a1 - a0) / 2 * MathX.Deg2Rad) + 0.02f;
            var at = Polar(ArcRadius, a) - V(GoalX, 0, 0);
            SetKit.Box(root, "arc", at + V(0.06f, 0.004f, 0), V(0.12f, 0.02f, chord), white, euler: V(0, -a, 0));
        }
        float endX = Polar(ArcRadius, half).X - GoalX;
        foreach (float side in new[] { -1f, 1f })
            SetKit.Box(root, "arc_end", V(endX + 0.06f, 0.004f, side * (LongJumpField.RunwayHalfWidth + 0.375f)), V(0.12f, 0.02f, 0.75f), white);
    }

    // ───────────────────────────── the scene ─────────────────────────────

    /// <summary>How far the main stand is set back from the long jump's place, so the sector's far arcs stay clear of it.</summary>
    const float StandBack = 20;
    const float FieldEndX = 192;

    public static void Build(GameEngine e)
    {
        var set = e.CreateObject("field");
        // The stand's side of the ground (the track's stretch and the main stand) moves back as one.
        var standSide = Pivot(set, "stand_side", 0, 0, StandBack);
        LongJumpField.Ground(standSide, -20, FieldEndX + 8);
        LongJumpField.Runway(set, GoalX, GoalX);
        Sector(set);
        SetKit.MainStand(standSide, -8, FieldEndX - 6);
        // The lower stand ends before the sector's near line reaches it.
        SetKit.FarStand(set, -5, 112);
        LongJumpField.Surroundings(set, FieldEndX, -32, 34, 12, "texture/field/screen_javelin", 4, 14);
        SetKit.Clouds(set);

        LongJumpField.Goal(e, "prefab/props/goal_javelinthrow", GoalX);
        LongJumpField.StartPoints3D(e, LongJumpField.StartPoints);
        SetKit.IntroCamera(e, IntroPath.Value);
        LongJumpField.Mounts(e, LongJumpField.StartPoints[0] + CamOffset, MathX.Euler(CamEuler), V(GoalX, 0, 0) + TapeCamOffset);
    }

    /// <summary>
    /// The landing sector on the grass: its two lines from the arc's ends outwards, an arc every ten
    /// metres from the foul line, and the distance beside each on the far side, where the cameras look.
    /// </summary>
    static void Sector(GameObject set)
    {
        var white = Color.Hex(0xF4F6FA, 0.95f);
        float r0 = ArcRadius, r1 = ArcRadius + SectorMetres;
        foreach (float side in new[] { -1f, 1f })
        {
            var a = Polar(r0, side * SectorHalfAngle);
            var b = Polar(r1, side * SectorHalfAngle);
            Part(set, "sector_line", MeshKind.Plane, (a + b) / 2 + V(0, 0.006f, 0), V(0.1f, 1, r1 - r0), white, euler: V(0, 90 - side * SectorHalfAngle, 0));
        }
        for (int m = 10; m <= SectorMetres; m += 10)
        {
            float r = ArcRadius + m;
            // Chords short enough that the arc reads round from the cameras' height.
            int segments = 4 + m / 10;
            for (int k = 0; k < segments; k++)
            {
                float a0 = -SectorHalfAngle + 2 * SectorHalfAngle * k / segments, a1 = a0 + 2 * SectorHalfAngle / segments, a = (a0 + a1) / 2;
                float chord = 2 * r * MathF.Sin((a1 - a0) / 2 * MathX.Deg2Rad) + 0.05f;
                Part(set, "arc" + N(m), MeshKind.Plane, Polar(r, a) + V(0, 0.006f, 0), V(m % 50 == 0 ? 0.12f : 0.07f, 1, chord), white, euler: V(0, -a, 0));
            }
            // Figures only where throws land: labels keep a readable size however far, so more would crowd the horizon.
            if (m <= LabelledMetres)
            {
                var label = Pivot(set, "distance" + N(m), 0, 0, 0);
                label.transform.localPosition = Polar(r + 0.4f, SectorHalfAngle + 1.2f) + V(0, 0.35f, 0);
                var tm = label.AddComponent<TextMesh>();
                tm.text = N(m);
                tm.characterSize = 0.5f;
                tm.color = m % 50 == 0 ? Color.Hex(0xFFE14D) : Color.White;
            }
            // A little flag on a stick at the arc's far end, so the marks stand out from the grass.
            var stick = Polar(r, SectorHalfAngle);
            Part(set, "marker_stick", MeshKind.Cylinder, stick + V(0, 0.3f, 0), V(0.04f, 0.6f, 0.04f), Color.Hex(0xDDE3EA));
            Part(set, "marker_flag", MeshKind.Quad, stick + V(0.14f, 0.5f, 0), V(0.26f, 0.18f, 1), m % 50 == 0 ? Color.Hex(0xFFC83D) : Color.Hex(0xE8302A));
        }
    }

    // ───────────────────────────── the intro ─────────────────────────────

    // High over the far end of the sector looking back at the runway, low over the arcs to the foul
    // line, then down the runway to the athletes as the long jump's does.
    static readonly Lazy<SetKit.Intro> IntroPath = new(() => SetKit.BakeIntro(IntroSeconds,
        new (Vector3 pos, Vector3 look)[] { (V(178, 18, -22), V(130, 0, 0)), (V(128, 8, -12), V(96, 0, 0)), (V(84, 4.2f, -8), V(66, 0.6f, 0)) }
            .Concat(LongJumpField.IntroApproach).ToArray()));
}

/// <summary>Shows the spear's streak while a flight body carries it, and hides it in the hand and once it has landed.</summary>
public sealed class c_spear_streak : Component
{
    GameObject g_streak;

    public override void Awake() => g_streak = transform.Find("streak")?.gameObject;

    public override void LateUpdate()
    {
        bool flying = transform.parent != null && transform.parent.gameObject.GetComponent<Rigidbody>() != null;
        if (g_streak != null && g_streak.activeSelf != flying) g_streak.SetActive(flying);
    }
}
