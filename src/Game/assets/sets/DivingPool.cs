using System.Globalization;
using System.Numerics;
using Vantics.Engine;
using Vantics.Engine.Assets;
using Vantics.Game.Art;
using static Vantics.Game.AthleteAssets;

namespace Vantics.Game;

/// <summary>
/// The diving set: a deep diving well (water at y = 0, bottom below the depth of -5 where a dive ends)
/// with swimming lanes beyond a lane rope, the tower with its 10 m platform over the water at x = 0,
/// lower boards beside it, the judges' table on the far deck, the main stand with its crowd, and the
/// named objects the event finds; plus the splash and the judges' faces.
/// </summary>
public static class DivingPool
{
    public const float WellX0 = -3, WellX1 = 14, PoolX1 = 34, PoolZ0 = -6, PoolZ1 = 10, Bottom = -6, DeckY = 0.3f;
    /// <summary>The platform's top and its front edge; the diver stands just behind the edge, facing the water (+x).</summary>
    public const float PlatformY = 10, PlatformEdgeX = 0, TowerX0 = -5.5f;
    public static readonly Vector3 TowerStand = new(-0.35f, PlatformY, 0);
    /// <summary>The jump leaves 65 degrees above the way the diver faces: the carrier's right axis.</summary>
    public const float JumpAngle = 65;
    /// <summary>
    /// The players' view hangs this far behind and above "point_cam", which rides beside the diver:
    /// side on to the somersault, the diver in the middle, the tower on the left and the stand behind.
    /// </summary>
    public static readonly Vector3 CamOffset = new(0, -0.3f, -3.2f);
    public const float CamFieldOfView = 38;
    /// <summary>Where "point_cam" rests when a dive opens: beside the diver on the platform.</summary>
    public static readonly Vector3 CamRest = new(TowerStand.X, PlatformY + c_game5_man.CamLift, -1.33f);
    /// <summary>Where the divers stand before and after the event: on the deck behind the tower, clear of it all round the end camera's circle.</summary>
    public static readonly Vector3[] DeckPoints = { new(-12.6f, DeckY, 2.2f), new(-11.0f, DeckY, 3.4f) };
    public const float IntroSeconds = 4.2f;

    public static readonly Color Water = new(0.12f, 0.5f, 0.95f, 0.42f);

    static string N(int i) => i.ToString(CultureInfo.InvariantCulture);
    static Vector3 V(float x, float y, float z) => new(x, y, z);

    public static void Register(AssetRegistry a)
    {
        a.Template("particle/dabble/p_dabble02", BuildSplash);
        for (int i = 0; i < 3; i++)
            for (int k = 0; k < 3; k++) { int n = i, m = k; a.Texture("texture/jury/man_score_" + N(n) + "_" + N(m), () => JuryArt.Face(n, m)); }
        a.Texture("texture/pool/screen_diving", () => SetKit.ScreenPicture("DIVING", 24, 5.5f, 4).Target);
        a.Texture("texture/pool/diving_tiles", DeepTiles);
        DivingClips.Register(a);
        DivingSounds.Register(a);
    }

    // ───────────────────────────── the splash ─────────────────────────────

    /// <summary>
    /// The splash of an entry: a white crown thrown up round the diver, spray falling back, and a foam
    /// ring spreading on the water. It removes itself when it has played.
    /// </summary>
    static void BuildSplash(GameObject root)
    {
        var crown = Pivot(root, "crown", 0, 0, 0);
        var spray = crown.AddComponent<ParticleEmitter>();
        spray.rate = 0;
        spray.lifetime = 0.9f;
        spray.speed = 7f;
        spray.size = 0.24f;
        spray.spread = 0.42f;
        spray.direction = Vector3.UnitY;
        spray.gravity = V(0, -9, 0);
        spray.color = new Color(1, 1, 1, 0.95f);
        spray.maxParticles = 160;
        var mist = Pivot(root, "mist", 0, 0.1f, 0).AddComponent<ParticleEmitter>();
        mist.rate = 60;
        mist.lifetime = 0.6f;
        mist.speed = 1.6f;
        mist.size = 0.4f;
        mist.spread = 0.9f;
        mist.gravity = V(0, -2, 0);
        mist.color = new Color(0.9f, 0.97f, 1, 0.7f);
        mist.maxParticles = 48;
        mist.playOnAwake = true;
        Part(root, "ring", MeshKind.Cylinder, V(0, 0.02f, 0), V(0.6f, 0.02f, 0.6f), new Color(1, 1, 1, 0.85f));
        Part(root, "column", MeshKind.Cone, V(0, 0.5f, 0), V(0.5f, 1.0f, 0.5f), new Color(1, 1, 1, 0.8f));
        root.AddComponent<c_splash>();
    }

    // ───────────────────────────── the scene ─────────────────────────────

    public static void Build(GameEngine e)
    {
        var set = e.CreateObject("pool");
        Pool(set);
        Deck(set);
        Tower(set);
        JudgesTable(set);
        SetKit.MainStand(set, -34, 44);
        LongJumpField.Surroundings(set, 60, -14, 12, 8, "texture/pool/screen_diving", -26, 6, 10.6f);
        SetKit.Clouds(set);

        var tower = e.CreateObject("point_player_tower");
        tower.transform.localPosition = TowerStand;
        tower.transform.localRotation = MathX.Euler(0, 0, JumpAngle);
        for (int k = 0; k < 2; k++)
        {
            e.CreateObject("point_player" + N(k)).At(DeckPoints[k].X, DeckPoints[k].Y, DeckPoints[k].Z);
            SetKit.NameLabel(e, k, DeckPoints[k] + V(0, 2.35f, 0));
        }
        // Behind the diver at his chest's height: over his head it sat on the title bar at the top of the half.
        var turn = e.CreateObject(Names.PlayerLabel).At(TowerStand.X - 1.8f, PlatformY + 1.3f, 0);
        var tm = turn.AddComponent<TextMesh>();
        tm.characterSize = 0.5f;
        tm.color = Color.Hex(0xFFC83D);

        var intro = IntroPath.Value;
        var point = SetKit.IntroCamera(e, intro);
        var rest = e.CreateObject(Names.PointCamStart);
        rest.transform.localPosition = CamRest;
        rest.transform.localRotation = Quaternion.Identity;
        // The players' cameras hang under "point_cam": the view that follows the diver down.
        for (int i = 0; i < 2; i++)
        {
            var mount = SetKit.CameraMount(e, i);
            mount.transform.SetParent(point.transform, false);
            mount.AddComponent<c_dive_cam>().Place(0, 1);
            e.scene.FindAny("cam" + N(i)).GetComponent<Camera>().fieldOfView = CamFieldOfView;
        }
    }

    /// <summary>The basin: tiled bottom, walls, the water, the lane rope across the end of the well and the swimming lanes beyond.</summary>
    static void Pool(GameObject set)
    {
        float zc = (PoolZ0 + PoolZ1) / 2, zw = PoolZ1 - PoolZ0;
        const float slab = 8;
        // Slabs of one picture: see-through parts are drawn far to near by their middles.
        for (float x = WellX0; x < PoolX1 - 0.01f; x += slab)
        {
            float len = MathF.Min(slab, PoolX1 - x);
            Part(set, "bottom", MeshKind.Plane, V(x + len / 2, Bottom, zc), V(len, 1, zw), Color.White, "texture/pool/diving_tiles");
            var w = SwimPool.Surface(Part(set, "water", MeshKind.Plane, V(x + len / 2, 0, zc), V(len, 1, zw), Water));
            // Deeper than the swimming pool: the bottom shows less.
            w.body = new Color(0.04f, 0.38f, 0.8f, 0.5f);
        }
        var tile = Color.Hex(0xDDEFF8);
        float depth = DeckY - Bottom;
        SetKit.Box(set, "wall_start", V(WellX0 - 0.25f, Bottom + depth / 2, zc), V(0.5f, depth, zw + 1), tile);
        SetKit.Box(set, "wall_far", V(PoolX1 + 0.25f, Bottom + depth / 2, zc), V(0.5f, depth, zw + 1), tile);
        foreach (float z in new[] { PoolZ0 - 0.25f, PoolZ1 + 0.25f })
            SetKit.Box(set, "wall_side", V((WellX0 + PoolX1) / 2, Bottom + depth / 2, z), V(PoolX1 - WellX0 + 1, depth, 0.5f), tile);
        // The diving well's target: a dark cross on the bottom under the platform's line.
        var mark = Color.Hex(0x1F3F8F);
        Part(set, "target_a", MeshKind.Plane, V(4, Bottom + 0.01f, 0), V(6, 1, 0.35f), mark);
        Part(set, "target_b", MeshKind.Plane, V(4, Bottom + 0.01f, 0), V(0.35f, 1, 6), mark);
        // The lane rope that closes the well, then the swimming lanes along the pool.
        RopeAcross(set, WellX1);
        for (float z = PoolZ0 + 2.5f; z < PoolZ1 - 1; z += 2.5f) RopeAlong(set, z);
        for (float z = PoolZ0 + 1.25f; z < PoolZ1; z += 2.5f)
            Part(set, "lane_line", MeshKind.Plane, V((WellX1 + PoolX1) / 2 + 1, Bottom + 0.01f, z), V(PoolX1 - WellX1 - 6, 1, 0.25f), mark);
    }

    static readonly Color RopeRed = Color.Hex(0xE8302A), RopeBlue = Color.Hex(0x2F5BD3), RopeWhite = Color.Hex(0xF2F4F7), RopeYellow = Color.Hex(0xFFC83D);

    static void RopeAcross(GameObject set, float x)
    {
        const float seg = 1.6f;
        int n = (int)((PoolZ1 - PoolZ0) / seg);
        for (int k = 0; k < n; k++)
        {
            float z = PoolZ0 + (k + 0.5f) * seg;
            Part(set, "rope", MeshKind.Cylinder, V(x, 0.03f, z), V(0.18f, seg, 0.18f), k % 2 == 0 ? RopeRed : RopeYellow, euler: V(90, 0, 0));
        }
    }

    static void RopeAlong(GameObject set, float z)
    {
        const float seg = 2.5f;
        int n = (int)((PoolX1 - WellX1) / seg);
        for (int k = 0; k < n; k++)
        {
            float x = WellX1 + (k + 0.5f) * seg;
            bool end = x > PoolX1 - 5;
            var c = end ? RopeRed : k % 2 == 0 ? RopeBlue : RopeWhite;
            Part(set, "rope", MeshKind.Cylinder, V(x, 0.03f, z), V(0.16f, seg, 0.16f), c, euler: V(0, 0, 90));
        }
    }

    /// <summary>The deck round the pool with blue edge tiles, the grass beyond, and a ladder out of the well.</summary>
    static void Deck(GameObject set)
    {
        var deck = Color.Hex(0xE9EDF2);
        SwimPool.GrassAround(set, WellX0 - 0.5f, PoolX1 + 0.5f, PoolZ0 - 0.5f, PoolZ1 + 0.5f, 10 - 130, 10 + 130, -85, 85);
        float x0 = -16, x1 = PoolX1 + 8;
        SetKit.Box(set, "deck_start", V((x0 + WellX0 - 0.5f) / 2, DeckY / 2, 2), V(WellX0 - 0.5f - x0, DeckY, 26), deck);
        SetKit.Box(set, "deck_far", V((PoolX1 + 0.5f + x1) / 2, DeckY / 2, 2), V(x1 - PoolX1 - 0.5f, DeckY, 26), deck);
        SetKit.Box(set, "deck_near", V((x0 + x1) / 2, DeckY / 2, (PoolZ0 - 0.5f - 11) / 2), V(x1 - x0, DeckY, 11 + PoolZ0 - 0.5f), deck);
        SetKit.Box(set, "deck_back", V((x0 + x1) / 2, DeckY / 2, (PoolZ1 + 0.5f + 12) / 2), V(x1 - x0, DeckY, 12 - PoolZ1 - 0.5f), deck);
        foreach (float z in new[] { PoolZ0 - 0.75f, PoolZ1 + 0.75f })
            Part(set, "edge", MeshKind.Plane, V((WellX0 + PoolX1) / 2, DeckY + 0.005f, z), V(PoolX1 - WellX0 + 1, 1, 0.5f), Color.Hex(0x2F5BD3));
        var steel = Color.Hex(0xC9D1DC);
        foreach (float dx in new[] { -0.3f, 0.3f })
            Part(set, "ladder_rail", MeshKind.Cylinder, V(9 + dx, -0.5f, PoolZ1 - 0.12f), V(0.06f, 1.8f, 0.06f), steel);
        for (int k = 0; k < 3; k++) Part(set, "ladder_step", MeshKind.Cube, V(9, -0.3f - 0.4f * k, PoolZ1 - 0.14f), V(0.6f, 0.04f, 0.1f), steel);
    }

    /// <summary>
    /// The tower: concrete columns, the 10 m platform reaching out over the water with its railings and
    /// a yellow front edge, a 7.5 m and a 5 m platform behind it, a stair up the back, and a springboard
    /// at the side.
    /// </summary>
    static void Tower(GameObject set)
    {
        var concrete = Color.Hex(0xD8DDE6);
        var dark = Color.Hex(0x8C96A8);
        foreach (float z in new[] { -1.6f, 1.6f, 5.6f })
            SetKit.Box(set, "tower_column", V(TowerX0 - 0.6f, PlatformY / 2, z), V(1.2f, PlatformY, 0.9f), concrete);
        // The 10 m platform: a slab from the columns to its edge over the water, a non-slip top.
        float len = PlatformEdgeX - TowerX0 + 0.6f;
        SetKit.Box(set, "platform", V(PlatformEdgeX - len / 2, PlatformY - 0.25f, 0), V(len, 0.5f, 2.6f), concrete);
        SetKit.Box(set, "platform_top", V(PlatformEdgeX - len / 2, PlatformY + 0.01f, 0), V(len, 0.02f, 2.5f), Color.Hex(0x4D7BB5));
        SetKit.Box(set, "platform_edge", V(PlatformEdgeX - 0.06f, PlatformY - 0.1f, 0), V(0.12f, 0.22f, 2.62f), RopeYellow);
        // Railings along both sides of the platform, stopping short of the edge.
        foreach (float z in new[] { -1.25f, 1.25f })
        {
            Part(set, "rail", MeshKind.Cylinder, V(TowerX0 + 1.9f, PlatformY + 1.0f, z), V(0.06f, len - 1.6f, 0.06f), Color.Hex(0xF4F6FA), euler: V(0, 0, 90));
            for (int k = 0; k < 4; k++) Part(set, "rail_post", MeshKind.Cylinder, V(TowerX0 + 0.4f + k * 1.2f, PlatformY + 0.5f, z), V(0.06f, 1.0f, 0.06f), Color.Hex(0xF4F6FA));
        }
        // Lower platforms behind, further from the cameras.
        foreach (var (h, z, reach) in new[] { (7.5f, 4.2f, 1.8f), (5f, 7.2f, 3.2f) })
        {
            float l = reach - TowerX0 + 0.6f - 3;
            SetKit.Box(set, "platform_low", V(TowerX0 + l / 2 - 0.6f, h - 0.2f, z), V(l, 0.4f, 2.0f), concrete);
            SetKit.Box(set, "platform_low_top", V(TowerX0 + l / 2 - 0.6f, h + 0.01f, z), V(l, 0.02f, 1.9f), Color.Hex(0x4D7BB5));
        }
        SetKit.Box(set, "tower_column", V(TowerX0 - 0.6f, 3.75f, 7.2f), V(1.2f, 7.5f, 0.9f), concrete);
        // The stair climbing the back of the tower.
        for (int k = 0; k < 20; k++)
            SetKit.Box(set, "stair", V(TowerX0 - 1.9f, 0.25f + k * 0.5f, -1.2f), V(1.2f, 0.12f, 0.7f), dark);
        SetKit.Box(set, "stair_wall", V(TowerX0 - 2.55f, PlatformY / 2, -1.2f), V(0.1f, PlatformY, 0.8f), concrete);
        // A big number on the tower's face: the platform's height.
        Part(set, "tower_sign", MeshKind.Quad, V(TowerX0 - 1.22f, PlatformY - 1.6f, 0), V(1.8f, 1.2f, 1), Color.White, "texture/stadium/lane1", V(0, 90, 0));
        // A springboard at the side of the well, on the far deck.
        SetKit.Box(set, "board_stand", V(WellX0 - 1.2f, 0.55f, 8.4f), V(1.2f, 0.6f, 0.7f), dark);
        SetKit.Box(set, "springboard", V(WellX0 + 0.6f, 1.0f, 8.4f), V(4.6f, 0.08f, 0.55f), Color.Hex(0xF4F6FA));
    }

    /// <summary>The judges' table on the far deck beside the well: three judges in blazers behind a draped table, score cards up.</summary>
    static void JudgesTable(GameObject set)
    {
        float z = PoolZ1 + 1.5f;
        SetKit.Box(set, "jury_table", V(6, DeckY + 0.4f, z), V(5.2f, 0.8f, 0.9f), Color.Hex(0x1E2A4A));
        SetKit.Box(set, "jury_drape", V(6, DeckY + 0.45f, z - 0.46f), V(5.2f, 0.6f, 0.02f), RopeYellow);
        var blazers = new[] { Color.Hex(0x2B3A8C), Color.Hex(0x8C2B3A), Color.Hex(0x2B8C5A) };
        for (int k = 0; k < 3; k++)
        {
            float x = 4.3f + k * 1.7f;
            Part(set, "judge_body", MeshKind.Capsule, V(x, DeckY + 1.15f, z + 0.35f), V(0.55f, 0.55f, 0.4f), blazers[k]);
            Part(set, "judge_head", MeshKind.Sphere, V(x, DeckY + 1.75f, z + 0.35f), V(0.36f, 0.4f, 0.36f), Skin);
            Part(set, "judge_hair", MeshKind.Sphere, V(x, DeckY + 1.86f, z + 0.42f), V(0.38f, 0.3f, 0.36f), Color.Hex(HairColors[k * 2]));
            SetKit.Box(set, "judge_card", V(x + 0.15f, DeckY + 1.55f, z - 0.1f), V(0.5f, 0.36f, 0.02f), Color.White);
            SetKit.Box(set, "judge_chair", V(x, DeckY + 0.5f, z + 0.75f), V(0.6f, 1.0f, 0.1f), Color.Hex(0x3A4152));
        }
        // The scoreboard over the table.
        SetKit.Box(set, "jury_board_post", V(6, 2.5f, z + 1.0f), V(0.2f, 4.4f, 0.2f), Color.Hex(0x9AA6B8));
        SetKit.Box(set, "jury_board", V(6, 4.6f, z + 0.95f), V(4.2f, 1.4f, 0.15f), Color.Hex(0x101830));
        Part(set, "jury_board_face", MeshKind.Quad, V(6, 4.6f, z + 0.86f), V(4.0f, 1.25f, 1), Color.White, "texture/pool/screen_diving");
    }

    // ───────────────────────────── the intro ─────────────────────────────

    // High over the pool with the stand in view, past the tower's top, down to the divers on the deck beside it.
    static readonly Lazy<SetKit.Intro> IntroPath = new(() => SetKit.BakeIntro(IntroSeconds, new (Vector3 pos, Vector3 look)[]
    {
        (V(30, 17, -16), V(2, 6, 2)),
        (V(10, 13, -10), V(-1, 10, 0)),
        (V(-3, 7, -8), V(-10, 2, 3)),
        (V(-7.5f, 2.6f, 1.0f), V(-11.8f, 1.2f, 2.8f)),
        (V(-8.8f, 2.0f, 6.4f), V(-11.8f, 1.1f, 2.8f)),
    }));

    // ───────────────────────────── pictures ─────────────────────────────

    /// <summary>The deep well's tiles: darker blue squares than the swimming pool's, so the water reads deep.</summary>
    static TextureData DeepTiles()
    {
        var p = new Painter(256, 256);
        p.Clear(Col.Hex(0x7FC4E8));
        for (int k = 0; k <= 256; k += 32)
        {
            p.FillRect(k - 1.5f, 0, 3, 256, Col.Hex(0xD6EEF8));
            p.FillRect(0, k - 1.5f, 256, 3, Col.Hex(0xD6EEF8));
        }
        SetKit.Grain(p.Target, 17, 0.05f);
        return p.Target;
    }
}

/// <summary>
/// A player's camera under "point_cam": framing the whole diver while he stands on the tower, closer on
/// the spinning ball in the air, and, as the view comes down to the water, drawn back and tilted down so
/// the entry and its splash fill the picture. It eases between these on the scaled clock (the back
/// dialog holds it), and leaves the mount alone once the end of the event has taken it off "point_cam".
/// </summary>
public sealed class c_dive_cam : Component
{
    /// <summary>The view's place and aim relative to "point_cam" (which rides 0.63 over the diver's root and 1.33 nearer).</summary>
    public static readonly Vector3 StandOffset = new(0, -0.1f, -4.5f), StandLook = new(0, 0.3f, 1.33f);
    public static readonly Vector3 AirOffset = DivingPool.CamOffset, AirLook = new(0, -0.55f, 1.33f);
    public static readonly Vector3 LowOffset = new(0, -0.2f, -6.2f), LowLook = new(0, -1.9f, 1.33f);
    /// <summary>The heights of "point_cam" between which the view comes down to the water.</summary>
    public const float HighY = 5.5f, LowY = 3.0f;
    /// <summary>How much of the way between standing and flying framing the view goes each frame.</summary>
    public const float EaseStep = 0.08f;

    float _stand = 1;

    public override void LateUpdate()
    {
        var parent = transform.parent;
        if (parent == null || parent.name != Names.PointCam) return;
        float y = parent.position.Y;
        // Resting at the tower's height: the diver stands there; anything else, he is in the air or below.
        float want = MathF.Abs(y - DivingPool.CamRest.Y) < 0.01f ? 1 : 0;
        float step = EaseStep * engine.time.deltaTime * 60;
        _stand = want > _stand ? MathF.Min(want, _stand + step) : MathF.Max(want, _stand - step);
        float k = Math.Clamp((HighY - y) / (HighY - LowY), 0, 1);
        Place(k * k * (3 - 2 * k), _stand);
    }

    /// <summary>Puts the view low of the way down to the water, and stand of the way to the standing framing.</summary>
    public void Place(float low, float stand = 1)
    {
        var offset = Vector3.Lerp(Vector3.Lerp(AirOffset, StandOffset, stand), LowOffset, low);
        var look = Vector3.Lerp(Vector3.Lerp(AirLook, StandLook, stand), LowLook, low);
        transform.localPosition = offset;
        transform.localRotation = MathX.LookRotation(look - offset, Vector3.UnitY);
    }
}

/// <summary>
/// Plays a splash out and removes it: the crown of spray in one burst, the foam ring spreading and
/// fading, the column falling back. It runs on the scaled clock, so the back dialog holds it too.
/// </summary>
public sealed class c_splash : Component
{
    public float fl_seconds = 1.4f;
    float _t;
    bool _burst;
    Transform _ring, _column;
    MeshRenderer _ringMr, _columnMr;
    ParticleEmitter _spray, _mist;

    public override void Awake()
    {
        _ring = transform.Find("ring");
        _column = transform.Find("column");
        _ringMr = _ring?.gameObject.GetComponent<MeshRenderer>();
        _columnMr = _column?.gameObject.GetComponent<MeshRenderer>();
        _spray = transform.Find("crown")?.gameObject.GetComponent<ParticleEmitter>();
        _mist = transform.Find("mist")?.gameObject.GetComponent<ParticleEmitter>();
    }

    public override void Update()
    {
        float dt = engine.time.deltaTime;
        if (dt <= 0) return;
        if (!_burst) { _burst = true; _spray?.Emit(140); }
        _t += dt;
        float u = Math.Clamp(_t / fl_seconds, 0, 1);
        if (_ring != null)
        {
            float r = 0.8f + 4.6f * MathF.Sqrt(u);
            _ring.localScale = new Vector3(r, 0.02f, r);
            if (_ringMr != null) _ringMr.color = new Color(1, 1, 1, 0.85f * (1 - u));
        }
        if (_column != null)
        {
            float h = u < 0.2f ? u / 0.2f * 3.6f : 3.6f * (1 - (u - 0.2f) / 0.5f);
            h = MathF.Max(0, h);
            _column.localScale = new Vector3(0.9f + 0.8f * u, h, 0.9f + 0.8f * u);
            _column.localPosition = new Vector3(0, h / 2, 0);
            if (_columnMr != null) _columnMr.color = new Color(1, 1, 1, 0.8f * (1 - u));
        }
        if (_t > 0.35f) _mist?.Stop();
        if (_t >= fl_seconds) engine.Destroy(gameObject);
    }
}
