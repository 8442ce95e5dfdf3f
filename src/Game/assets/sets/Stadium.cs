using System.Globalization;
using System.Numerics;
using Vantics.Engine;
using Vantics.Engine.Assets;
using Vantics.Game.Art;
using static Vantics.Game.AthleteAssets;
using static Vantics.Game.SetKit;

namespace Vantics.Game;

/// <summary>
/// The 3D set of the 100m: a six-lane track along +x (start line x = 50, finish x = 150), grass
/// round it, the main stand with its crowd behind the track (larger z), a lower stand on the camera
/// side, a finish gantry, flags, and the named objects the race finds: start points, name labels,
/// the intro camera and the two players' camera mounts. The hurdles race on it too.
/// </summary>
public static class Stadium
{
    /// <summary>The track runs on well past the finish: sprinters need some 30 metres to pull up.</summary>
    public const float TrackStartX = 40, TrackEndX = 200, StartX = 50, FinishX = 150;
    /// <summary>
    /// Lanes of athletes 0, 1 and 2: each player's lane is the one nearest that player's camera (player 0's
    /// on the near side, -z; player 1's across the track, +z), with the computer between them, so no
    /// runner stands in front of another's camera.
    /// </summary>
    public static readonly float[] LaneZ = { 0, 4, 2 };
    /// <summary>Six lanes two wide, centres -2 to 8, lines on the odd numbers.</summary>
    public const float TrackZ0 = -3.25f, TrackZ1 = 9.25f;
    public const float IntroSeconds = 4.2f;

    static string N(int i) => i.ToString(CultureInfo.InvariantCulture);
    static Vector3 V(float x, float y, float z) => new(x, y, z);

    public static void Build100m(GameEngine e) => BuildRace(e, StartX, IntroPath.Value, "texture/stadium/screen");

    /// <summary>
    /// A race stadium whose start line lies at startX (the finish stays at 150): the track, stands and
    /// scenery stretch back to the start, the intro flies its own path, the big screen shows its picture.
    /// The named objects are those of the 100m; the player cameras are left on their mounts to be placed.
    /// </summary>
    public static void BuildRace(GameEngine e, float startX, Intro intro, string screen)
    {
        var set = e.CreateObject("stadium");
        Ground(set, startX);
        Track(set, startX);
        MainStand(set, startX - 7, FinishX + 17);
        FarStand(set, startX - 5, FinishX + 15);
        FinishGantry(set);
        Scenery(set, startX, screen);
        Clouds(set);

        for (int k = 0; k < 3; k++)
        {
            e.CreateObject("point_player" + N(k)).At(startX, 0, LaneZ[k]);
            NameLabel(e, k, V(startX, 2.35f, LaneZ[k]));
        }

        IntroCamera(e, intro);
        var rest = e.CreateObject(Names.PointCamStart);
        rest.transform.localPosition = intro.endPos;
        rest.transform.localRotation = MathX.Euler(intro.endEuler);

        for (int i = 0; i < 2; i++)
        {
            var mount = CameraMount(e, i);
            mount.transform.localPosition = CamMount(i, startX);
            mount.transform.LookAt(CamLook(i, startX));
        }
    }

    /// <summary>
    /// Beside the runner and a little ahead: player 0's from the near side (runner on the left, the course
    /// ahead on the right), player 1's from the stand's side, so that view runs right to left, as
    /// player 1's position strip does.
    /// </summary>
    public static Vector3 CamMount(int player, float startX = StartX) => new(startX + 0.6f, 2.0f, LaneZ[player] + (player == 0 ? -CamDistance : CamDistance));
    public static Vector3 CamLook(int player, float startX = StartX) => new(startX + 2.6f, 0.95f, LaneZ[player]);
    public const float CamDistance = 6.5f;

    // ───────────────────────────── the track ─────────────────────────────

    /// <summary>Where the track begins for a start line at startX: ten units of run-up behind it.</summary>
    static float TrackStart(float startX) => startX - (StartX - TrackStartX);

    static void Ground(GameObject set, float startX)
    {
        // The grass reaches as far behind the start as it does beyond the end.
        float back = StartX - startX;
        Part(set, "grass", MeshKind.Plane, V(115 - back / 2, -0.03f, 0), V(320 + back, 1, 170), Color.White, "texture/stadium/grass");
        // Tartan run-off between the track and the stand, in the stand's blue.
        float x0 = TrackStart(startX);
        float xc = (x0 + TrackEndX) / 2, len = TrackEndX - x0 + 4;
        Part(set, "apron", MeshKind.Plane, V(xc, -0.01f, 10.75f), V(len, 1, 2.9f), Color.Hex(0x4D7BB5));
        Part(set, "apron_near", MeshKind.Plane, V(xc, -0.01f, -4.4f), V(len, 1, 1.9f), Color.Hex(0x4D7BB5));
    }

    static void Track(GameObject set, float startX)
    {
        float zc = (TrackZ0 + TrackZ1) / 2, zw = TrackZ1 - TrackZ0;
        float x0 = TrackStart(startX);
        // Twenty-metre slabs of one picture: the texture clamps at its edges, so it cannot repeat by itself.
        for (float x = x0; x < TrackEndX - 0.01f; x += SlabLength)
        {
            float slab = MathF.Min(SlabLength, TrackEndX - x);
            Part(set, "track", MeshKind.Plane, V(x + slab / 2, 0, zc), V(slab, 1, zw), Color.White, "texture/stadium/track");
        }
        float len = TrackEndX - x0, xc = (x0 + TrackEndX) / 2;
        Box(set, "kerb_in", V(xc, 0.03f, TrackZ0 - 0.1f), V(len, 0.06f, 0.2f), Color.Hex(0xF2F4F7));
        Box(set, "kerb_out", V(xc, 0.03f, TrackZ1 + 0.1f), V(len, 0.06f, 0.2f), Color.Hex(0xF2F4F7));
        Part(set, "start_line", MeshKind.Plane, V(startX, 0.015f, zc), V(0.14f, 1, zw), Color.White);
        Part(set, "finish_line", MeshKind.Plane, V(FinishX, 0.015f, zc), V(0.3f, 1, zw), Color.White);
        Part(set, "finish_checker", MeshKind.Plane, V(FinishX + 0.55f, 0.015f, zc), V(0.8f, 1, zw), Color.White, "texture/stadium/checker");
        // Starting blocks in the three lanes in use: a rail and two sloped pedals where the set position puts the feet.
        foreach (float z in LaneZ.OrderBy(z => z))
        {
            Box(set, "block_rail", V(startX - 0.72f, 0.03f, z), V(0.95f, 0.05f, 0.07f), Color.Hex(0x3A4152));
            Box(set, "block_front", V(startX - 0.47f, 0.07f, z + HipZ(1)), V(0.07f, 0.16f, 0.13f), Color.Hex(0x2B3A8C), euler: V(0, 0, 45));
            Box(set, "block_rear", V(startX - 0.86f, 0.07f, z + HipZ(-1)), V(0.07f, 0.16f, 0.13f), Color.Hex(0x2B3A8C), euler: V(0, 0, 45));
        }
        // Lane numbers on the track just before the start.
        for (int lane = 0; lane < 6; lane++)
            Part(set, "lane_no", MeshKind.Plane, V(startX - 2.6f, 0.014f, -2 + 2 * lane), V(1.1f, 1, 1.1f), Color.White, "texture/stadium/lane" + N(lane + 1), V(0, 90, 0));
    }

    const float SlabLength = 20;

    static float HipZ(int side) => side * AthleteClips.HipZ;

    const float GantryZ0 = TrackZ0 - 1.4f, GantryZ1 = TrackZ1 + 2.3f;

    static void FinishGantry(GameObject set)
    {
        // The posts stand clear of both players' camera paths (6.5 either side of their lanes).
        foreach (float z in new[] { GantryZ0, GantryZ1 })
        {
            Box(set, "gantry_post", V(FinishX, 2.7f, z), V(0.4f, 5.4f, 0.4f), Color.Hex(0xF2F4F7));
            Box(set, "gantry_foot", V(FinishX, 0.15f, z), V(0.8f, 0.3f, 0.8f), Color.Hex(0x3A4152));
        }
        Box(set, "finish_banner", V(FinishX, 5.0f, (GantryZ0 + GantryZ1) / 2), V(0.3f, 1.0f, GantryZ1 - GantryZ0), Color.White, "texture/stadium/finish");
        // The timing clock on top of the near post.
        Box(set, "clock", V(FinishX - 0.05f, 6.05f, GantryZ0), V(0.5f, 0.9f, 1.6f), Color.Hex(0x1E2233));
        Box(set, "clock_face", V(FinishX - 0.32f, 6.05f, GantryZ0), V(0.05f, 0.6f, 1.35f), Color.Hex(0xFFC83D));
    }

    /// <summary>Trees round the ground and green hills on the horizon, so the world does not end at the stands.</summary>
    static void Scenery(GameObject set, float startX, string screen)
    {
        // The grove behind the start moves back with it; the far end stays where it is.
        float back = startX - StartX;
        var trees = new Grove(set, 23);
        for (int k = 0; k < 7; k++) { trees.Tree(trees.Range(22, 32) + back, -20 + k * 8 + trees.Range(-2, 2)); trees.Tree(trees.Range(222, 234), -20 + k * 8 + trees.Range(-2, 2)); }
        for (int k = 0; k < 4; k++) { trees.Tree(trees.Range(176, 210), trees.Range(14, 30)); trees.Tree(trees.Range(176, 210), trees.Range(-30, -14)); }
        // A big screen beyond the end of the track, facing back down it.
        Box(set, "screen_frame", V(214, 7.5f, 3), V(1.2f, 9, 17), Color.Hex(0x22304A));
        Part(set, "screen", MeshKind.Quad, V(213.35f, 8.2f, 3), V(15.4f, 6.6f, 1), Color.White, screen, V(0, 90, 0));
        foreach (float z in new[] { -3.5f, 9.5f })
            Part(set, "screen_leg", MeshKind.Cylinder, V(214, 1.5f, z), V(0.8f, 3, 0.8f), Color.Hex(0x9AA6B8));
        // A row behind the far stand, every 16 from the start of the track to beyond the finish.
        float row0 = TrackStart(startX);
        int rowCount = (int)((FinishX + 18 - row0) / 16) + 1;
        for (int k = 0; k < rowCount; k++) trees.Tree(row0 + k * 16 + trees.Range(-4, 4), trees.Range(-32, -29));
        Hills(set);
    }

    // ───────────────────────────── the intro camera ─────────────────────────────

    static readonly Lazy<Intro> IntroPath = new(BuildIntro);

    /// <summary>
    /// A crane shot: high over the finish with the main stand in view, sweeping along the track and
    /// down to the start, round the front of the athletes to end in the next lane out (z 6.4), facing
    /// them. z passes 5.5 only in the last moments, which is when the race takes over.
    /// </summary>
    static Intro BuildIntro() => BakeIntro(IntroSeconds, new (Vector3 pos, Vector3 look)[]
    {
        (V(166, 15, -12), V(126, 3, 12)),
        (V(128, 10, -17), V(96, 2.5f, 8)),
        (V(86, 5, -10), V(58, 1.4f, 4)),
        (V(63, 2.4f, -3.5f), V(51, 1.2f, 2)),
        (V(55.8f, 1.75f, 6.4f), V(50, 1.15f, 2.0f)),
    });

    // ───────────────────────────── textures ─────────────────────────────

    /// <summary>The stadium's own pictures: the track's tartan, the finish checker and banner, the big screen.</summary>
    public static void Register(AssetRegistry a)
    {
        a.Texture("texture/stadium/track", TrackTexture);
        a.Texture("texture/stadium/checker", Checker);
        a.Texture("texture/stadium/finish", FinishBanner);
        a.Texture("texture/stadium/screen", Screen);
    }

    /// <summary>One twenty-metre slab of red tartan across all six lanes (down the picture is -z), white lane lines.</summary>
    static TextureData TrackTexture() => Tartan(TrackZ0, TrackZ1, TrackZ0 + 0.25f, 2, 7, 2.6f, 2.1f);

    static TextureData Checker()
    {
        var t = new TextureData(8, 64);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 8; x++)
            {
                bool dark = ((x / 4) + (y / 4)) % 2 == 0;
                int i = (y * 8 + x) * 4;
                byte v = dark ? (byte)30 : (byte)245;
                t.Rgba[i] = v; t.Rgba[i + 1] = v; t.Rgba[i + 2] = v; t.Rgba[i + 3] = 255;
            }
        return t;
    }

    static TextureData FinishBanner()
    {
        var p = new Painter(768, 48);
        p.Clear(Col.Hex(0x2F5BD3));
        for (int x = 0; x < 768; x += 12)
            for (int row = 0; row < 2; row++)
            {
                bool dark = ((x / 12) + row) % 2 == 0;
                p.FillRect(x, row * 6, 12, 6, dark ? Col.Hex(0x1E2233) : Col.White);
                p.FillRect(x, 36 + row * 6, 12, 6, dark ? Col.White : Col.Hex(0x1E2233));
            }
        foreach (float cx in new[] { 192f, 576f })
        {
            StrokeFont.Draw(p, "FINISH", cx, 24, 18, 4.5f, 4, Col.White, Col.Hex(0x1E2233), 2);
        }
        return p.Target;
    }

    static TextureData Screen()
    {
        var p = ScreenPicture("100M", 34, 8, 6);
        foreach (float x in new[] { 30f, 226f }) p.Fill(Shape.Star(x, 32, 16, 7), Col.White);
        return p.Target;
    }
}
