using System.Globalization;
using System.Numerics;
using Vantics.Engine;
using Vantics.Game.Art;
using static Vantics.Game.AthleteAssets;
using TextureData = Vantics.Engine.Assets.TextureData;

namespace Vantics.Game;

/// <summary>
/// The swim's set and props: a 50 m pool along +x from the start wall at x = 0 to the far wall at 90,
/// the water's surface at y = 0 over a tiled bottom 2 deep, lane ropes, start blocks on the deck behind
/// the start wall, the stands with their crowd, flags, and the named objects the race finds; the breath
/// prompt and the bubble trail.
/// </summary>
public static class SwimPool
{
    public const float StartWall = 0, FarWall = 90, Depth = 2, DeckY = 0.3f;
    /// <summary>The swimmers' lanes, those of the 100m: player 0 nearest his camera (-z), player 1 across the pool, the computer between.</summary>
    public static float[] LaneZ => Stadium.LaneZ;
    /// <summary>The pool's sides: five lanes two wide, the three used and one spare each side.</summary>
    public const float PoolZ0 = -3, PoolZ1 = 7;
    /// <summary>Where a swimmer stands on his block, feet on its top; behind -0.4, so the end of the event leaves him there.</summary>
    public const float BlockX = -0.6f, BlockTop = 0.6f;
    /// <summary>
    /// The players' cameras, relative to their swimmers: out over the deck square to the lane, a little
    /// high, looking at the swimmer, so the water shows on both sides of him whichever way he swims.
    /// Player 1's is the mirror from the stand's side.
    /// </summary>
    public static readonly Vector3 CamOffset = new(0.5f, 2.0f, -4.4f), CamLookOffset = new(0.6f, -0.1f, 0);
    public const float CamFieldOfView = 40;
    /// <summary>The end camera about a swimmer standing in the water, from the water's level at his place: over the start wall, looking at his head.</summary>
    public static readonly Vector3 EndCamOffset = new(0, 2.6f, -4.2f), EndCamLook = new(0, 0.1f, 0);
    public const float IntroSeconds = 4.2f;
    const float FlagZ = 9.6f;

    public static readonly Color Water = new(0.2f, 0.55f, 1f, 0.3f);

    static string N(int i) => i.ToString(CultureInfo.InvariantCulture);
    static Vector3 V(float x, float y, float z) => new(x, y, z);

    public static void Register(AssetRegistry a)
    {
        a.Template("prefab/props/o2", BuildPrompt);
        a.Template("particle/dabble/p_dabble01", BuildBubbles);
        a.Template(SplashPath, BuildSplash);
        a.Texture("texture/pool/tiles", Tiles);
        a.Texture("texture/pool/screen", () => SetKit.ScreenPicture("FREESTYLE", 24, 5.5f, 4).Target);
    }

    // ───────────────────────────── the prompt and the bubbles ─────────────────────────────

    public const float PulseSeconds = 0.4f;

    /// <summary>
    /// The breath prompt: a big air bubble marked "O2" with two small ones rising beside it, round from
    /// every side so both cameras read it. The Animator, off until the game warns, pulses the whole prompt.
    /// </summary>
    static void BuildPrompt(GameObject root)
    {
        Part(root, "bubble", MeshKind.Sphere, Vector3.Zero, V(0.42f, 0.42f, 0.42f), new Color(0.75f, 0.93f, 1f, 0.8f));
        Part(root, "shine", MeshKind.Sphere, V(-0.07f, 0.09f, 0), V(0.12f, 0.1f, 0.12f), Color.White);
        Part(root, "bubble_a", MeshKind.Sphere, V(0.24f, -0.12f, 0), V(0.14f, 0.14f, 0.14f), new Color(0.75f, 0.93f, 1f, 0.8f));
        Part(root, "bubble_b", MeshKind.Sphere, V(0.3f, 0.08f, 0), V(0.09f, 0.09f, 0.09f), new Color(0.75f, 0.93f, 1f, 0.8f));
        var label = Pivot(root, "te_o2", 0, 0, 0);
        var tm = label.AddComponent<TextMesh>();
        tm.text = "O2";
        tm.characterSize = 0.22f;
        tm.color = Color.Hex(0x1E4FA8);
        var pulse = root.AddComponent<Animator>();
        pulse.clip = PulseClip.Value;
        pulse.enabled = false;
    }

    static readonly Lazy<Clip> PulseClip = new(() =>
    {
        // Swells and shrinks quickly, then flicks out for a moment: hard to miss at the edge of the eye.
        var c = new Clip("o2_warning", PulseSeconds, loop: true);
        var t = c.Track("", ClipProperty.Scale);
        t.Key(0, 1, 1, 1).Key(PulseSeconds * 0.35f, 1.45f, 1.45f, 1.45f).Key(PulseSeconds * 0.7f, 0.9f, 0.9f, 0.9f)
         .Key(PulseSeconds * 0.72f, 0, 0, 0).Key(PulseSeconds * 0.9f, 0, 0, 0).Key(PulseSeconds, 1, 1, 1);
        return c;
    });

    /// <summary>Foam kicked up behind a swimmer: small white drops thrown back and up, falling onto the water.</summary>
    static void BuildBubbles(GameObject root)
    {
        var pe = root.AddComponent<ParticleEmitter>();
        pe.playOnAwake = true;
        pe.rate = 45;
        pe.lifetime = 0.5f;
        pe.speed = 1.1f;
        pe.size = 0.1f;
        pe.spread = 0.45f;
        pe.direction = Vector3.Normalize(V(-0.6f, 1, 0));
        pe.gravity = V(0, -3.2f, 0);
        pe.color = new Color(1, 1, 1, 0.9f);
        pe.maxParticles = 64;
    }

    public const string SplashPath = "particle/splash/p_splash";
    public const float WaterY = 0;
    /// <summary>Where a stroke's hand goes in: ahead of the head, a little to the side.</summary>
    public const float StrokeReach = 0.9f, StrokeSide = 0.22f;
    public const int StrokeDrops = 7, TurnDrops = 40;
    /// <summary>The computer swimmer strokes in an even rhythm, a splash every so many frames.</summary>
    public const int ComputerStrokeFrames = 16;

    /// <summary>
    /// The splash: drops thrown up out of the water that fall back onto it. Quiet until the swimmer's
    /// strokes, turn, dive and touch throw their drops; a burst of a turn fits in it with strokes to spare.
    /// </summary>
    static void BuildSplash(GameObject root)
    {
        var pe = root.AddComponent<ParticleEmitter>();
        pe.playOnAwake = false;
        pe.rate = 0;
        pe.lifetime = 0.55f;
        pe.speed = 2.2f;
        pe.size = 0.09f;
        pe.spread = 0.55f;
        pe.direction = Vector3.UnitY;
        pe.gravity = V(0, -9f, 0);
        pe.color = new Color(0.92f, 0.97f, 1f, 0.95f);
        pe.maxParticles = 128;
    }

    // ───────────────────────────── the scene ─────────────────────────────

    public static void Build(GameEngine e)
    {
        var set = e.CreateObject("pool");
        Pool(set);
        Deck(set);
        SetKit.MainStand(set, -10, 100);
        SetKit.FarStand(set, -8, 97);
        // The flags stand on the deck between the pool and the stand.
        LongJumpField.Surroundings(set, 104, -14, 12, 8, "texture/pool/screen", 14, 8, FlagZ);
        SetKit.Clouds(set);

        for (int k = 0; k < 3; k++)
        {
            e.CreateObject("point_player" + N(k)).At(BlockX, BlockTop, LaneZ[k]);
            SetKit.NameLabel(e, k, V(BlockX, BlockTop + 2.35f, LaneZ[k]));
        }

        var intro = IntroPath.Value;
        SetKit.IntroCamera(e, intro);
        var rest = e.CreateObject(Names.PointCamStart);
        rest.transform.localPosition = intro.endPos;
        rest.transform.localRotation = MathX.Euler(intro.endEuler);

        for (int i = 0; i < 2; i++)
        {
            var mount = SetKit.CameraMount(e, i);
            var at = V(BlockX, BlockTop, LaneZ[i]);
            var side = i == 0 ? Vector3.One : V(1, 1, -1);
            mount.transform.localPosition = at + CamOffset * side;
            mount.transform.LookAt(at + CamLookOffset * side);
            e.Find(Names.Cam(i)).GetComponent<Camera>().fieldOfView = CamFieldOfView;
        }
    }

    /// <summary>The basin: tiled bottom and walls, the water's surface, lane ropes and the lane lines on the bottom.</summary>
    static void Pool(GameObject set)
    {
        float zc = (PoolZ0 + PoolZ1) / 2, zw = PoolZ1 - PoolZ0;
        // Slabs of one picture along the bottom, and of the surface: see-through parts are drawn far to near by their middles.
        for (float x = StartWall; x < FarWall - 0.01f; x += Slab)
        {
            Part(set, "bottom", MeshKind.Plane, V(x + Slab / 2, -Depth, zc), V(Slab, 1, zw), Color.White, "texture/pool/tiles");
            Surface(Part(set, "water", MeshKind.Plane, V(x + Slab / 2, 0, zc), V(Slab, 1, zw), Water));
        }
        var tile = Color.Hex(0xDDEFF8);
        SetKit.Box(set, "wall_start", V(StartWall - 0.25f, -Depth / 2 + DeckY / 2, zc), V(0.5f, Depth + DeckY, zw + 1), tile);
        SetKit.Box(set, "wall_far", V(FarWall + 0.25f, -Depth / 2 + DeckY / 2, zc), V(0.5f, Depth + DeckY, zw + 1), tile);
        foreach (float z in new[] { PoolZ0 - 0.25f, PoolZ1 + 0.25f })
            SetKit.Box(set, "wall_side", V((StartWall + FarWall) / 2, -Depth / 2 + DeckY / 2, z), V(FarWall - StartWall + 1, Depth + DeckY, 0.5f), tile);
        // The gutter's dark line just over the water at both walls, where a swimmer touches and turns.
        foreach (float x in new[] { StartWall - 0.02f, FarWall + 0.02f })
            SetKit.Box(set, "touch_pad", V(x, 0.05f, zc), V(0.06f, 0.5f, zw), Color.Hex(0x2B3A8C));

        var line = Color.Hex(0x1F3F8F);
        for (float z = PoolZ0 + 1; z < PoolZ1; z += 2)
        {
            // A dark line down the middle of every lane, with its T before each wall.
            Part(set, "lane_line", MeshKind.Plane, V((StartWall + FarWall) / 2, -Depth + 0.01f, z), V(FarWall - StartWall - 4, 1, 0.25f), line);
            foreach (float x in new[] { StartWall + 2, FarWall - 2 })
                Part(set, "lane_t", MeshKind.Plane, V(x, -Depth + 0.01f, z), V(0.25f, 1, 1.1f), line);
        }
        for (float z = PoolZ0 + 2; z < PoolZ1 - 0.01f; z += 2) Rope(set, z);
    }

    const float Slab = 10;

    /// <summary>The pool's water: clear enough to show the lines on the bottom, blue where it is looked into.</summary>
    internal static WaterSurface Surface(MeshRenderer plane)
    {
        var w = plane.gameObject.AddComponent<WaterSurface>();
        w.body = new Color(0.06f, 0.45f, 0.85f, 0.42f);
        w.sky = new Color(0.75f, 0.88f, 1f, 1f);
        return w;
    }

    /// <summary>Grass round a rectangle left bare, so it never lies under a pool's water: seen through it, it tints the water green.</summary>
    internal static void GrassAround(GameObject set, float x0, float x1, float z0, float z1, float gx0, float gx1, float gz0, float gz1)
    {
        const string grass = "texture/stadium/grass";
        Part(set, "grass", MeshKind.Plane, V((gx0 + gx1) / 2, -0.03f, (gz0 + z0) / 2), V(gx1 - gx0, 1, z0 - gz0), Color.White, grass);
        Part(set, "grass", MeshKind.Plane, V((gx0 + gx1) / 2, -0.03f, (z1 + gz1) / 2), V(gx1 - gx0, 1, gz1 - z1), Color.White, grass);
        Part(set, "grass", MeshKind.Plane, V((gx0 + x0) / 2, -0.03f, (z0 + z1) / 2), V(x0 - gx0, 1, z1 - z0), Color.White, grass);
        Part(set, "grass", MeshKind.Plane, V((x1 + gx1) / 2, -0.03f, (z0 + z1) / 2), V(gx1 - x1, 1, z1 - z0), Color.White, grass);
    }

    /// <summary>A lane rope of floats along the pool at z: red near the walls, blue and white between.</summary>
    static void Rope(GameObject set, float z)
    {
        const float seg = 2.5f;
        int n = (int)((FarWall - StartWall) / seg);
        for (int k = 0; k < n; k++)
        {
            float x = StartWall + (k + 0.5f) * seg;
            bool end = x < StartWall + 5 || x > FarWall - 5;
            var c = end ? Color.Hex(0xE8302A) : k % 2 == 0 ? Color.Hex(0x2F5BD3) : Color.Hex(0xF2F4F7);
            Part(set, "rope", MeshKind.Cylinder, V(x, 0.03f, z), V(0.16f, seg, 0.16f), c, euler: V(0, 0, 90));
        }
    }

    /// <summary>The deck round the pool, the start blocks behind the start wall, the ladder and the grass beyond.</summary>
    static void Deck(GameObject set)
    {
        var deck = Color.Hex(0xE9EDF2);
        GrassAround(set, StartWall - 0.5f, FarWall + 0.5f, PoolZ0 - 0.5f, PoolZ1 + 0.5f, 45 - 150, 45 + 150, -85, 85);
        float x0 = -9, x1 = 99;
        SetKit.Box(set, "deck_start", V((x0 + StartWall - 0.5f) / 2, DeckY / 2, 2), V(StartWall - 0.5f - x0, DeckY, 28), deck);
        SetKit.Box(set, "deck_far", V((FarWall + 0.5f + x1) / 2, DeckY / 2, 2), V(x1 - FarWall - 0.5f, DeckY, 28), deck);
        SetKit.Box(set, "deck_near", V(45, DeckY / 2, (PoolZ0 - 0.5f - 12) / 2), V(x1 - x0, DeckY, 12 + PoolZ0 - 0.5f), deck);
        SetKit.Box(set, "deck_back", V(45, DeckY / 2, (PoolZ1 + 0.5f + 12) / 2), V(x1 - x0, DeckY, 12 - PoolZ1 - 0.5f), deck);
        // Blue tiles along the pool's edge.
        foreach (float z in new[] { PoolZ0 - 0.75f, PoolZ1 + 0.75f })
            Part(set, "edge", MeshKind.Plane, V(45, DeckY + 0.005f, z), V(FarWall + 1, 1, 0.5f), Color.Hex(0x2F5BD3));

        for (int lane = 0; lane < 5; lane++)
        {
            float z = PoolZ0 + 1 + 2 * lane;
            Block(set, z, lane + 1);
        }
        foreach (float x in new[] { 20f, 70f }) Ladder(set, x, PoolZ0);
    }

    /// <summary>A start block on the deck, its top sloping a little toward the water, a grab handle at the back, the lane's number on its front.</summary>
    static void Block(GameObject set, float z, int number)
    {
        const float x0 = -1.0f, x1 = -0.1f;
        float xc = (x0 + x1) / 2;
        SetKit.Box(set, "block_post", V(xc - 0.05f, (DeckY + BlockTop) / 2, z), V(0.45f, BlockTop - DeckY, 0.45f), Color.Hex(0x9AA6B8));
        SetKit.Box(set, "block_top", V(xc, BlockTop - 0.03f, z), V(x1 - x0, 0.06f, 0.6f), Color.Hex(0xF4F6FA), euler: V(0, 0, -3));
        SetKit.Box(set, "block_grip", V(xc, BlockTop - 0.025f, z), V(x1 - x0 - 0.04f, 0.06f, 0.5f), Color.Hex(0x2F5BD3), euler: V(0, 0, -3));
        Part(set, "block_number", MeshKind.Quad, V(x1 + 0.005f, BlockTop - 0.16f, z), V(0.22f, 0.22f, 1), Color.Hex(0x1E2233), "texture/stadium/lane" + N(number), V(0, -90, 0));
        Part(set, "block_face", MeshKind.Quad, V(x1 + 0.003f, BlockTop - 0.16f, z), V(0.3f, 0.26f, 1), Color.Hex(0xFFC83D), euler: V(0, -90, 0));
    }

    static void Ladder(GameObject set, float x, float z)
    {
        var steel = Color.Hex(0xC9D1DC);
        foreach (float dx in new[] { -0.3f, 0.3f })
        {
            Part(set, "ladder_rail", MeshKind.Cylinder, V(x + dx, -0.5f, z + 0.12f), V(0.06f, 1.8f, 0.06f), steel);
            Part(set, "ladder_bend", MeshKind.Cylinder, V(x + dx, DeckY + 0.45f, z - 0.1f), V(0.06f, 0.55f, 0.06f), steel, euler: V(40, 0, 0));
        }
        for (int k = 0; k < 3; k++) Part(set, "ladder_step", MeshKind.Cube, V(x, -0.3f - 0.4f * k, z + 0.14f), V(0.6f, 0.04f, 0.1f), steel);
    }

    // ───────────────────────────── the intro ─────────────────────────────

    static readonly Lazy<SetKit.Intro> IntroPath = new(() => SetKit.BakeIntro(IntroSeconds, new (Vector3 pos, Vector3 look)[]
    {
        // High over the far end with the stand in view, low along the lanes, round in front of the
        // blocks to the stand's side, where z passes 5.5 in the last moments.
        (V(106, 15, -13), V(70, 0, 6)),
        (V(62, 7, -13), V(30, 0, 3)),
        (V(22, 3.6f, -9), V(3, 0.6f, 2)),
        (V(6.5f, 2.4f, -3.5f), V(-0.6f, 1.3f, 2)),
        (V(5.6f, 2.2f, 6.6f), V(-0.6f, 1.4f, 2.0f)),
    }));

    // ───────────────────────────── pictures ─────────────────────────────

    /// <summary>The bottom's tiles: small pale-blue squares with light grout, a little uneven.</summary>
    static TextureData Tiles()
    {
        var p = new Painter(256, 256);
        p.Clear(Col.Hex(0xBFE6F5));
        for (int k = 0; k <= 256; k += 16)
        {
            p.FillRect(k - 1, 0, 2, 256, Col.Hex(0xEAF7FC));
            p.FillRect(0, k - 1, 256, 2, Col.Hex(0xEAF7FC));
        }
        SetKit.Grain(p.Target, 13, 0.05f);
        return p.Target;
    }
}
