using System.Globalization;
using System.Numerics;
using Vantics.Engine;
using Vantics.Game.Art;
using static Vantics.Game.AthleteAssets;
using TextureData = Vantics.Engine.Assets.TextureData;

namespace Vantics.Game;

/// <summary>
/// The long jump's 3D set and props: a runway along +x to the take-off board, the sand pit, the stands
/// with their crowd, and the named objects the event finds (start points, labels, the intro camera,
/// the camera mounts and the tape view), plus the protractor, flight body, sand mark, foot mark, tape
/// and board templates. One unit along x is half a metre.
/// </summary>
public static class LongJumpField
{
    public const float GoalX = 72f, PitStart = 78f, PitEnd = 102f;
    public const float RunwayStartX = -2f, RunwayHalfWidth = 1.6f, PitHalfWidth = 2.6f;
    /// <summary>Where the athletes wait, side by side at the start of the run-up: player 0 on the cameras' side.</summary>
    public static readonly Vector3[] StartPoints = { new(20, 0, -0.5f), new(20, 0, 0.5f) };
    /// <summary>
    /// The cameras' place relative to the athlete in turn: beside him on the -z side and a little behind,
    /// turned 30 degrees down the runway, so he runs on the left third with the board and the pit ahead.
    /// </summary>
    public static readonly Vector3 CamOffset = new(-1.5f, 2.0f, -6.5f);
    public static readonly Vector3 CamLookOffset = new(2.3f, 0.8f, 0);
    /// <summary>The tape view: the same look from beside the board, a little further out, so the head and the whole pit show.</summary>
    public static readonly Vector3 TapeCamOffset = new(-1.5f, 2.4f, -7.5f);
    public const float IntroSeconds = 4.2f;
    /// <summary>The protractor: its pivot relative to its root, and the radius of the half disc.</summary>
    public static readonly Vector3 PivotOffset = new(0.5f, 0.25f, -0.9f);
    public const float ProtractorRadius = 1.15f;
    public const float AuthoredAngle = 45f;
    /// <summary>Where in its half the angle figure stays in sight: clear of the dash buttons on the left and the action button on the right.</summary>
    public static readonly RectF AngleTextArea = new(0.28f, 0.04f, 0.55f, 0.9f);
    /// <summary>The take-off board: white from 0.28 before its root to 0.12 after, then the dark foul edge.</summary>
    public const float BoardBack = 0.28f, BoardFront = 0.12f, EdgeWidth = 0.09f;

    static string N(int i) => i.ToString(CultureInfo.InvariantCulture);
    static Vector3 V(float x, float y, float z) => new(x, y, z);

    // ───────────────────────────── templates ─────────────────────────────

    static readonly (string path, Action<GameObject> build)[] Templates =
    {
        ("prefab/props/protractor", BuildProtractor), ("prefab/props/g_jumper", BuildJumper),
        ("prefab/props/g_landing", BuildLanding), ("prefab/props/man_step_longjump", BuildFootMark),
        ("prefab/props/tape", BuildTape), ("prefab/props/goal_longjump", BuildBoard),
    };

    public static void Register(AssetRegistry a)
    {
        foreach (var (path, build) in Templates) a.Template(path, build);

        a.Texture("texture/field/runway", () => SetKit.Tartan(-RunwayHalfWidth, RunwayHalfWidth, -RunwayHalfWidth + 0.12f, 2 * RunwayHalfWidth - 0.24f, 2, 6, 6));
        a.Texture("texture/field/lanes", () => SetKit.Tartan(LanesZ0, LanesZ1, LanesZ0 + 0.25f, 2, 3, 5, 4));
        a.Texture("texture/field/sand", FieldArt.Sand);
        a.Texture("texture/field/protractor", FieldArt.Protractor);
        a.Texture("texture/field/footprint", FieldArt.Footprint);
        a.Texture("texture/field/scale", () => FieldArt.Scale((PitStart - GoalX) / 2, (PitEnd - GoalX) / 2));
        a.Texture("texture/field/screen", () => SetKit.ScreenPicture("LONG JUMP", 26, 6, 5).Target);
    }

    /// <summary>
    /// A half disc standing in the x-y plane beside the athlete, its face to the cameras (-z): the swing's
    /// quarter from 0 to 90 degrees in bright bands. The needle "angle" turns about its local z; at angle
    /// a its right axis points a degrees above +x, the run's direction. "te_angle" shows the figure.
    /// </summary>
    static void BuildProtractor(GameObject root)
    {
        var c = PivotOffset;
        float r = ProtractorRadius;
        Part(root, "disc", MeshKind.Quad, c + V(0, r / 2, 0), V(2 * r, r, 1), Color.White, "texture/field/protractor");
        // A short post and a foot, so it stands on the ground rather than floating.
        Part(root, "post", MeshKind.Cube, V(c.X, c.Y / 2, c.Z + 0.03f), V(0.07f, c.Y, 0.05f), Color.Hex(0x3A4152));
        Part(root, "foot", MeshKind.Cube, V(c.X, 0.015f, c.Z + 0.03f), V(0.5f, 0.03f, 0.22f), Color.Hex(0x3A4152));

        var needle = Pivot(root, "angle", c.X, c.Y, c.Z - 0.02f);
        needle.transform.localEulerAngles = V(0, 0, AuthoredAngle);
        var red = Color.Hex(0xE8302A);
        Part(needle, "shaft", MeshKind.Cube, V(r * 0.44f, 0, 0), V(r * 0.88f, 0.05f, 0.015f), red);
        Part(needle, "tip", MeshKind.Cube, V(r * 0.88f, 0, 0), V(0.11f, 0.11f, 0.015f), red, euler: V(0, 0, 45));
        Part(needle, "hub", MeshKind.Cylinder, V(0, 0, -0.01f), V(0.13f, 0.02f, 0.13f), Color.Hex(0x1E2233), euler: V(90, 0, 0));

        var label = Pivot(root, "te_angle", c.X + r * 0.75f, c.Y + r * 1.25f, c.Z - 0.05f);
        var tm = label.AddComponent<TextMesh>();
        tm.text = AuthoredAngle.ToString("0.0", CultureInfo.InvariantCulture);
        tm.characterSize = 0.42f;
        tm.color = Color.Hex(0xFFE14D);
        // The protractor stays behind on the ground while the camera flies with the jumper: the figure
        // waits at the edge of the picture, between the dash and action buttons.
        tm.keepInView = true;
        tm.viewArea = AngleTextArea;
        root.AddComponent<ProtractorFade>();
    }

    /// <summary>The flight body: only a physics body under gravity; the athlete rides it, and nothing holds it up.</summary>
    static void BuildJumper(GameObject root)
    {
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = 1;
        rb.useGravity = true;
    }

    /// <summary>The dent a landing leaves: a soft ring of sand pushed up round a darker hollow.</summary>
    static void BuildLanding(GameObject root)
    {
        Part(root, "rim", MeshKind.Plane, V(0, 0.012f, 0), V(1.7f, 1, 1.15f), new Color(1f, 0.93f, 0.74f, 0.85f), "texture/man/shadow");
        Part(root, "hollow", MeshKind.Plane, V(-0.06f, 0.018f, 0), V(1.3f, 1, 0.8f), new Color(0.36f, 0.25f, 0.12f, 0.95f), "texture/man/shadow");
    }

    /// <summary>
    /// A spiked shoe's print, toe along +x, just above the board, with the judge's red flag stuck in
    /// behind it, so an overstep reads at a glance when the board is shown.
    /// </summary>
    static void BuildFootMark(GameObject root)
    {
        Part(root, "print", MeshKind.Plane, V(0.02f, 0.016f, 0), V(0.34f, 1, 0.15f), new Color(0.18f, 0.19f, 0.24f, 0.9f), "texture/field/footprint");
        Part(root, "flag_pole", MeshKind.Cylinder, V(0.05f, 0.4f, 0.22f), V(0.03f, 0.8f, 0.03f), Color.Hex(0xDDE3EA));
        Part(root, "flag", MeshKind.Quad, V(0.25f, 0.66f, 0.22f), V(0.38f, 0.26f, 1), Color.Hex(0xE8302A));
    }

    /// <summary>
    /// The measuring tape: the root is the reel, the head that runs out over the pit; "Point001" /
    /// "Point002" is the end held at the board. The band between them is drawn by <see cref="c_tape_band"/>.
    /// </summary>
    static void BuildTape(GameObject root)
    {
        var reel = Pivot(root, "reel", 0, 0, 0);
        Part(reel, "case", MeshKind.Cylinder, Vector3.Zero, V(0.34f, 0.12f, 0.34f), Color.Hex(0xFFC83D), euler: V(90, 0, 0));
        Part(reel, "hub", MeshKind.Cylinder, V(0, 0, -0.065f), V(0.13f, 0.02f, 0.13f), Color.Hex(0x1E2233), euler: V(90, 0, 0));
        // A crank on the face: it turns as the reel rolls, so the head is seen to move.
        Part(reel, "crank", MeshKind.Cube, V(0, 0.07f, -0.075f), V(0.04f, 0.15f, 0.02f), Color.Hex(0x1E2233));
        Part(reel, "knob", MeshKind.Cylinder, V(0, 0.13f, -0.1f), V(0.05f, 0.05f, 0.05f), Color.Hex(0xE8302A), euler: V(90, 0, 0));
        var inner = Pivot(root, "Point001", 0, 0, 0);
        Pivot(inner, "Point002", 0, 0, 0);
        Part(root, "band", MeshKind.Cube, Vector3.Zero, Vector3.Zero, Color.Hex(0xFFE14D));
        root.AddComponent<c_tape_band>();
    }

    /// <summary>The take-off board across the runway, flush with it, and the dark foul edge beyond it.</summary>
    static void BuildBoard(GameObject root)
    {
        float w = 2 * RunwayHalfWidth;
        float board = BoardBack + BoardFront;
        // Boxes deep enough to read as a board when a copy is held up beside an athlete who overstepped.
        SetKit.Box(root, "board", V(BoardFront - board / 2, -0.035f, 0), V(board, 0.09f, w), Color.Hex(0xF4F6FA));
        SetKit.Box(root, "edge", V(BoardFront + EdgeWidth / 2, -0.036f, 0), V(EdgeWidth, 0.088f, w), Color.Hex(0x2B2F3A));
    }

    // ───────────────────────────── the scene ─────────────────────────────

    const float LanesZ0 = 5.0f, LanesZ1 = 9.5f;

    public static void Build(GameEngine e)
    {
        var set = e.CreateObject("field");
        Ground(set);
        Runway(set, GoalX, PitStart);
        Pit(set);
        SetKit.MainStand(set, -8, 116);
        SetKit.FarStand(set, -5, 112);
        Surroundings(set);
        SetKit.Clouds(set);

        Goal(e, "prefab/props/goal_longjump", GoalX);
        StartPoints3D(e, StartPoints);
        SetKit.IntroCamera(e, IntroPath.Value);
        var look = MathX.LookRotation(CamLookOffset - CamOffset, Vector3.UnitY);
        Mounts(e, StartPoints[0] + CamOffset, look, V(GoalX, 0, 0) + TapeCamOffset);
    }

    /// <summary>"g_goal": the board or line the event measures from, an instance of its template at (x, 0, 0).</summary>
    internal static GameObject Goal(GameEngine e, string template, float x)
    {
        var goal = e.Instantiate(template, V(x, 0, 0), Quaternion.Identity);
        if (goal != null) goal.name = "g_goal";
        return goal;
    }

    /// <summary>The start points with the athletes' name labels, and "mte_player" naming the player in turn over the start of the run-up.</summary>
    internal static void StartPoints3D(GameEngine e, Vector3[] starts)
    {
        for (int k = 0; k < 2; k++)
        {
            var at = starts[k];
            e.CreateObject("point_player" + N(k)).At(at.X, at.Y, at.Z);
            SetKit.NameLabel(e, k, at + V(0, 2.35f, 0));
        }
        // Low enough to sit beside the athlete in the picture, clear of the title bar at the top of each half.
        var turn = e.CreateObject(Names.PlayerLabel).At(starts[0].X + 3, 1.5f, 0);
        var tm = turn.AddComponent<TextMesh>();
        tm.characterSize = 0.6f;
        tm.color = Color.Hex(0xFFC83D);
    }

    /// <summary>
    /// "point_cam_start", the two mounts with their cameras and "point_cam_tape", all with one look: the
    /// event moves the mounts but never turns them. Between attempts the mounts go to point_cam_start and
    /// follow the athlete in turn from there.
    /// </summary>
    internal static void Mounts(GameEngine e, Vector3 startPos, Quaternion look, Vector3 tapePos)
    {
        var rest = e.CreateObject(Names.PointCamStart);
        rest.transform.localPosition = startPos;
        rest.transform.localRotation = look;
        for (int i = 0; i < 2; i++)
        {
            var mount = SetKit.CameraMount(e, i);
            mount.transform.localPosition = startPos;
            mount.transform.localRotation = look;
        }
        var tape = e.CreateObject(Names.PointCamTape);
        tape.transform.localPosition = tapePos;
        tape.transform.localRotation = look;
    }

    /// <summary>The grass, and a stretch of the running track from x0 to x1 between the field and the main stand (z 5 to 12).</summary>
    internal static void Ground(GameObject set, float x0 = -20, float x1 = 140)
    {
        Part(set, "grass", MeshKind.Plane, V((x0 + x1) / 2 - 5, -0.03f, 0), V(x1 - x0 + 160, 1, 170), Color.White, "texture/stadium/grass");
        // A stretch of the running track between the field and the stand, and the blue apron before the boards.
        const float slab = 20;
        for (float x = x0; x < x1; x += slab)
            Part(set, "lanes", MeshKind.Plane, V(x + slab / 2, -0.005f, (LanesZ0 + LanesZ1) / 2), V(slab, 1, LanesZ1 - LanesZ0), Color.White, "texture/field/lanes");
        SetKit.Box(set, "kerb", V((x0 + x1) / 2, 0.03f, LanesZ0 - 0.1f), V(x1 - x0, 0.06f, 0.2f), Color.Hex(0xF2F4F7));
        Part(set, "apron", MeshKind.Plane, V((x0 + x1) / 2 - 6, -0.01f, 10.85f), V(x1 - x0 - 28, 1, 2.7f), Color.Hex(0x4D7BB5));
    }

    /// <summary>The runway from its start to endX, the take-off zone's line and cones ten units before goalX, and a post at goalX.</summary>
    internal static void Runway(GameObject set, float goalX, float endX)
    {
        const float slab = 20;
        // Slabs of one picture up to its end: the texture clamps at its edges, so it cannot repeat by itself.
        for (float x = RunwayStartX; x < endX - 0.01f; x += slab)
        {
            float len = MathF.Min(slab, endX - x);
            Part(set, "runway", MeshKind.Plane, V(x + len / 2, 0, 0), V(len, 1, 2 * RunwayHalfWidth), Color.White, "texture/field/runway");
        }
        Part(set, "runway_end", MeshKind.Plane, V(RunwayStartX + 0.05f, 0.008f, 0), V(0.1f, 1, 2 * RunwayHalfWidth), Color.White);
        // The take-off zone starts ten units before the board: a line across and a flag on each side.
        Part(set, "zone_line", MeshKind.Plane, V(goalX - 10, 0.008f, 0), V(0.1f, 1, 2 * RunwayHalfWidth), Color.Hex(0xFFFFFF, 0.9f));
        foreach (float z in new[] { -RunwayHalfWidth - 0.35f, RunwayHalfWidth + 0.35f })
            Part(set, "zone_cone", MeshKind.Cone, V(goalX - 10, 0.2f, z), V(0.28f, 0.4f, 0.28f), Color.Hex(0xFF8A2E));
        // A post on the far side marks the board; on the near side it would stand in front of the protractor.
        float zf = RunwayHalfWidth + 0.35f;
        SetKit.Box(set, "board_marker", V(goalX, 0.35f, zf), V(0.12f, 0.7f, 0.12f), Color.Hex(0xF4F6FA));
        SetKit.Box(set, "board_marker_top", V(goalX, 0.74f, zf), V(0.16f, 0.1f, 0.16f), Color.Hex(0xE8302A));
    }

    static void Pit(GameObject set)
    {
        float xc = (PitStart + PitEnd) / 2, len = PitEnd - PitStart;
        Part(set, "sand", MeshKind.Plane, V(xc, 0.004f, 0), V(len, 1, 2 * PitHalfWidth), Color.White, "texture/field/sand");
        // A low kerb round the sand; the one on the cameras' side is a scale in metres from the board.
        var kerb = Color.Hex(0xE9EDF2);
        SetKit.Box(set, "pit_scale", V(xc, 0.025f, -PitHalfWidth - 0.15f), V(len, 0.05f, 0.3f), Color.White, "texture/field/scale");
        SetKit.Box(set, "pit_kerb", V(xc, 0.025f, PitHalfWidth + 0.1f), V(len + 0.4f, 0.05f, 0.2f), kerb);
        SetKit.Box(set, "pit_kerb", V(PitEnd + 0.1f, 0.025f, 0), V(0.2f, 0.05f, 2 * PitHalfWidth + 0.6f), kerb);
        SetKit.Box(set, "rake_handle", V(PitEnd + 1.2f, 0.05f, PitHalfWidth + 0.9f), V(2.4f, 0.06f, 0.06f), Color.Hex(0xB5651D), euler: V(0, 20, 0));
        SetKit.Box(set, "rake_head", V(PitEnd + 0.05f, 0.05f, PitHalfWidth + 0.5f), V(0.12f, 0.08f, 0.7f), Color.Hex(0x3A4152), euler: V(0, 20, 0));
    }

    static void Surroundings(GameObject set) => Surroundings(set, 116, -14, 12, 8, "texture/field/screen", 28, 9);

    /// <summary>
    /// Advertising boards across the far end at endX from z0 to z1 and the big screen beyond them, the six
    /// flags from flagX along the far side of the runway (at flagZ), trees round the ground (a row of
    /// backTrees on the cameras' side) and hills on the horizon.
    /// </summary>
    internal static void Surroundings(GameObject set, float endX, float z0, float z1, int boards, string screen, float flagX, int backTrees, float flagZ = 3.4f)
    {
        // Advertising boards across the far end: the backdrop of the cameras' right-hand side.
        SetKit.Box(set, "end_boards_back", V(endX + 0.1f, 0.5f, (z0 + z1) / 2), V(0.12f, 1.0f, z1 - z0 + 1), Color.Hex(0x22304A));
        for (int k = 0; k < boards; k++)
            Part(set, "end_board", MeshKind.Quad, V(endX, 0.52f, z0 + (k + 0.5f) * (z1 - z0) / boards), V((z1 - z0) / boards - 0.25f, 0.92f, 1), Color.White, "texture/stadium/ad" + N(k % 3), V(0, 90, 0));
        float sx = endX + 12;
        SetKit.Box(set, "screen_frame", V(sx, 7.5f, 1), V(1.2f, 9, 17), Color.Hex(0x22304A));
        Part(set, "screen", MeshKind.Quad, V(sx - 0.65f, 8.2f, 1), V(15.4f, 6.6f, 1), Color.White, screen, V(0, 90, 0));
        foreach (float z in new[] { -5.5f, 7.5f })
            Part(set, "screen_leg", MeshKind.Cylinder, V(sx, 1.5f, z), V(0.8f, 3, 0.8f), Color.Hex(0x9AA6B8));
        // On the far side of the runway, behind the athlete as the cameras see him.
        for (int k = 0; k < Art.Art.CountryCount; k++)
            SetKit.Flag(set, V(flagX + k * 12, 0, flagZ), k, 1.4f, 0.75f + 0.08f * k);

        var trees = new SetKit.Grove(set, 31);
        for (int k = 0; k < 7; k++) { trees.Tree(trees.Range(-34, -22), -20 + k * 8 + trees.Range(-2, 2)); trees.Tree(trees.Range(endX + 22, endX + 34), -20 + k * 8 + trees.Range(-2, 2)); }
        for (int k = 0; k < backTrees; k++) trees.Tree(-10 + k * 15 + trees.Range(-4, 4), trees.Range(-32, -29));
        SetKit.Hills(set);
    }

    // ───────────────────────────── the intro ─────────────────────────────

    /// <summary>
    /// The intro's last stretch, down the runway and round in front of the athletes at the start points
    /// to their stand side, where z passes 5.5 in the last moments and the event takes over.
    /// </summary>
    internal static readonly (Vector3 pos, Vector3 look)[] IntroApproach =
    {
        (V(46, 3.2f, -7.5f), V(26, 1.1f, 0)),
        (V(27.5f, 2.2f, -3.5f), V(20, 1.2f, 0)),
        (V(26.2f, 1.9f, 6.3f), V(20, 1.15f, 0)),
    };

    // High beyond the pit with the stand in view, then down along the runway to the athletes.
    static readonly Lazy<SetKit.Intro> IntroPath = new(() => SetKit.BakeIntro(IntroSeconds,
        new (Vector3 pos, Vector3 look)[] { (V(112, 14, -13), V(88, 0.5f, 2)), (V(84, 6, -9), V(70, 0.6f, 1)) }.Concat(IntroApproach).ToArray()));
}

/// <summary>
/// Draws the measuring tape as a thin band from the reel (the root) to its inner end, refreshed after
/// the frame's moves, and turns the reel's crank as it rolls. The inner end stays where it was last put
/// when only the reel is moved, so a tape skipped to its end still starts at the board.
/// </summary>
public sealed class c_tape_band : Component
{
    public float fl_width = 0.08f, fl_thickness = 0.015f;
    const float ReelRadius = 0.17f;
    Transform t_end, t_band, t_reel;
    Vector3 v_end_local, v_end_world, v_root;
    float fl_spin;
    bool bo_seen;

    public override void Awake()
    {
        t_end = transform.Find("Point001/Point002");
        t_band = transform.Find("band");
        t_reel = transform.Find("reel");
    }

    public override void LateUpdate()
    {
        if (t_end == null || t_band == null) return;
        var root = transform.position;
        if (bo_seen && t_end.localPosition == v_end_local && root != v_root) t_end.position = v_end_world;
        var end = t_end.position;
        if (t_reel != null && bo_seen)
        {
            fl_spin -= (root.X - v_root.X) / ReelRadius * MathX.Rad2Deg;
            fl_spin = MathX.Wrap360(fl_spin);
            t_reel.localRotation = MathX.Euler(0, 0, fl_spin);
        }
        var d = end - root;
        float len = d.Length();
        if (len < 1e-4f) t_band.localScale = Vector3.Zero;
        else
        {
            t_band.position = (root + end) * 0.5f;
            t_band.rotation = MathX.LookRotation(d, Vector3.UnitY);
            t_band.localScale = new Vector3(fl_thickness, fl_width, len);
        }
        v_end_local = t_end.localPosition;
        v_end_world = end;
        v_root = root;
        bo_seen = true;
    }
}

/// <summary>The long jump's painted pictures: sand, the protractor's face and the foot print.</summary>
internal static class FieldArt
{
    static readonly Col Ink = Col.Hex(0x1E2233);

    /// <summary>Raked sand: warm, grainy, with faint furrows along the pit.</summary>
    public static TextureData Sand()
    {
        var p = new Painter(512, 128);
        p.Clear(Col.Hex(0xF0D39A));
        for (int k = 0; k < 16; k++) p.FillRect(0, k * 8 + 3, 512, 2.5f, Col.Hex(0xD9B877, 0.55f));
        SetKit.Grain(p.Target, 9, 0.09f);
        return p.Target;
    }

    /// <summary>
    /// The half disc, flat edge along the bottom of the picture and its centre at the bottom middle:
    /// the quarter from 0 to 90 degrees (the right) in bands from green to red, the other quarter pale,
    /// ticks every 5 degrees and long ones every 15.
    /// </summary>
    public static TextureData Protractor()
    {
        const int W = 512, H = 256;
        const float cx = W / 2f, cy = H - 4, r = H - 10;
        var p = new Painter(W, H);
        var disc = Shape.Circle(cx, cy, r) & Shape.Rect(0, 0, W, cy);
        p.Fill(disc.Grow(5) - disc, Ink.WithAlpha(0.85f));
        p.Fill(disc, Col.Hex(0xF4F6FA, 0.6f));
        // The bands of the swing: low angles green, the middle yellow, steep ones red.
        var bands = new[] { (0f, 20f, 0x6FCF6F), (20f, 35f, 0xB6E35A), (35f, 55f, 0xFFE14D), (55f, 70f, 0xFFA63D), (70f, 90f, 0xFF6B5A) };
        foreach (var (a0, a1, c) in bands) p.Fill(Sector(cx, cy, r - 4, a0, a1), Col.Hex((uint)c, 0.92f));
        p.Fill(Shape.Circle(cx, cy, r * 0.42f) & Shape.Rect(cx, 0, W, cy), Col.Hex(0xFFFFFF, 0.9f));
        for (int deg = 0; deg <= 180; deg += 5)
        {
            float a = deg * MathF.PI / 180, len = deg % 15 == 0 ? 34 : 16, w = deg % 15 == 0 ? 4.5f : 2.5f;
            float cos = MathF.Cos(a), sin = MathF.Sin(a);
            p.Line(cx + cos * (r - 6), cy - sin * (r - 6), cx + cos * (r - 6 - len), cy - sin * (r - 6 - len), w, Ink.WithAlpha(deg <= 90 ? 0.9f : 0.45f));
        }
        p.FillRect(cx - r, cy - 2.5f, 2 * r, 5, Ink);
        p.FillRect(cx - 2, cy - r + 4, 4, r - 4, Ink.WithAlpha(0.6f));
        return p.Target;
    }

    /// <summary>A pie slice from angle a0 to a1 (degrees, counter-clockwise from the right) of a circle in picture coordinates.</summary>
    static Shape Sector(float cx, float cy, float r, float a0, float a1)
    {
        var xy = new List<float> { cx, cy };
        for (int i = 0; i <= 12; i++)
        {
            float a = (a0 + (a1 - a0) * i / 12f) * MathF.PI / 180;
            xy.Add(cx + MathF.Cos(a) * r * 1.05f); xy.Add(cy - MathF.Sin(a) * r * 1.05f);
        }
        return Shape.Polygon(xy.ToArray()) & Shape.Circle(cx, cy, r);
    }

    /// <summary>
    /// The pit's side scale from m0 to m1 metres past the board, left to right: a block a metre, white
    /// and yellow in turn, a dark tick at every metre and a red one at every fifth.
    /// </summary>
    public static TextureData Scale(float m0, float m1)
    {
        const int W = 1024, H = 16;
        var p = new Painter(W, H);
        p.Clear(Col.White);
        float perMetre = W / (m1 - m0);
        for (int m = (int)MathF.Ceiling(m0); m <= m1; m++)
        {
            float x = (m - m0) * perMetre;
            if (m < m1) p.FillRect(x, 0, perMetre, H, m % 2 == 0 ? Col.Hex(0xFFD84A) : Col.White);
            p.FillRect(x - 2, 0, 4, H, m % 5 == 0 ? Col.Hex(0xE8302A) : Ink);
        }
        return p.Target;
    }

    /// <summary>A shoe print seen from above, toe to the right: the sole with spike dots and the heel.</summary>
    public static TextureData Footprint()
    {
        var p = new Painter(128, 64);
        var sole = Shape.Ellipse(78, 32, 40, 22) | Shape.Ellipse(30, 32, 22, 16) | Shape.Rect(30, 18, 48, 28);
        p.Fill(sole, Col.White.WithAlpha(0.75f), 3);
        foreach (var (x, y) in new[] { (96f, 22f), (104f, 32f), (96f, 42f), (84f, 20f), (84f, 44f), (72f, 26f), (72f, 38f) })
            p.FillCircle(x, y, 3.2f, Col.White);
        return p.Target;
    }
}
