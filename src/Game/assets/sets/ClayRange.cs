using System.Globalization;
using System.Numerics;
using Vantics.Engine;
using Vantics.Game.Art;
using static Vantics.Game.AthleteAssets;
using TextureData = Vantics.Engine.Assets.TextureData;

namespace Vantics.Game;

/// <summary>
/// The clay-shooting ranges and props. Each player's range: a grass field, the shooting stand at the
/// origin facing +z, two trap houses with their launchers left (x &lt; 0) and right (x &gt; 0) that throw
/// saucers across the view, two target zones between them, a berm, trees and hills behind. Player 1's
/// range is the same set 100 lower. Also the saucer, the gun, the ear protection, the target marks,
/// the muzzle flash, the explosion and the floating score.
/// </summary>
public static class ClayRange
{
    /// <summary>How far below player 0's range player 1's lies.</summary>
    public const float RangeDrop = 100;
    /// <summary>The line of fire is +z; our athlete faces +x at rest, so he stands turned a quarter turn.</summary>
    public const float FacingYaw = -90;
    /// <summary>The launchers: on the trap houses' roofs, high enough that the saucers fly against the sky, turned slightly away from the stand.</summary>
    public static readonly Vector3 LauncherLeft = new(-12, 2.6f, 10), LauncherRight = new(12, 2.6f, 10);
    public const float LauncherYawLeft = -10, LauncherYawRight = 190;
    /// <summary>The target zones: from 1.5 to 9.5 either side of the middle, with a gap between so leaving one and entering the other never fall in one step.</summary>
    public const float ZoneInner = 1.5f, ZoneOuter = 9.5f, ZoneBottom = 1.5f, ZoneTop = 13f, ZoneZ0 = 7, ZoneZ1 = 19;
    /// <summary>
    /// A saucer's mass: the launcher's push over one step leaves it at 16 units a second, so the low
    /// throws cross the zones in about half a second and the high ones in about two.
    /// </summary>
    public const float SaucerMass = c_game6.ThrowForce / 60f / 16f;
    public const float SaucerDiameter = 0.7f;
    /// <summary>The floating score's size out at the saucers, and the miss figure's over the shooter, close to the camera.</summary>
    public const float ScoreSize = 0.8f, MissSize = 0.15f;
    /// <summary>The players' cameras: behind the stand and above the shooter's head, looking a little up over the range.</summary>
    public static readonly Vector3 CamPos = new(0, 2.0f, -4.4f), CamLook = new(0, 4.5f, 12);
    /// <summary>What the players see across their half of the screen, in degrees.</summary>
    public const float ViewAcross = 100;
    public const float IntroSeconds = 4.2f;

    public static readonly Color Orange = Color.Hex(0xFF7A1A), Steel = Color.Hex(0x7FA2FF);

    static string N(int i) => i.ToString(CultureInfo.InvariantCulture);
    static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// The field of view (our cameras' is vertical) that sees <see cref="ViewAcross"/> degrees across a
    /// player's view: the half screen is wide, so this is much less than the angle across.
    /// </summary>
    public static float ViewFieldOfView(int screenW, int screenH, RectF viewport)
    {
        float w = MathF.Max(1, screenW * viewport.w), h = MathF.Max(1, screenH * viewport.h);
        float half = MathF.Atan(MathF.Tan(ViewAcross * 0.5f * MathX.Deg2Rad) * h / w);
        return 2 * half * MathX.Rad2Deg;
    }

    // ───────────────────────────── templates ─────────────────────────────

    public static void Register(AssetRegistry a)
    {
        a.Template("prefab/props/saucer", BuildSaucer);
        a.Template("prefab/props/mte_score", BuildScore);
        a.Template("prefab/props/clay_ear", BuildEar);
        a.Template("prefab/props/clay_gun", BuildGun);
        a.Template(c_game6_saucer.FirstMark, root => BuildMark(root, Color.Hex(0xFFE14D), FirstReticle));
        a.Template(c_game6_saucer.LaterMark, root => BuildMark(root, Color.Hex(0xFF4D3D), HalfReticle));
        a.Template("particle/fire/p_fire", BuildFlash);
        a.Template("particle/exp_parts/p_exp_parts", BuildParts);
        a.Template("particle/exp_circle/p_exp_circle", BuildCircle);
        a.Texture("texture/clay/ring", Ring);
        a.Texture(FirstReticle, Reticle);
        a.Texture(HalfReticle, HalfScoreReticle);
        a.Texture("texture/clay/screen", () => SetKit.ScreenPicture("CLAY SHOOTING", 22, 5, 4).Target);
        foreach (var c in ClayClips.All.Value) a.AddClip(c);
    }

    /// <summary>
    /// An orange clay with a raised dome, spinning as it flies; a body under gravity and a box the zones
    /// meet. The first renderer is the one the metal saucer paints blue.
    /// </summary>
    static void BuildSaucer(GameObject root)
    {
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = SaucerMass;
        rb.useGravity = true;
        var box = root.AddComponent<BoxCollider>();
        box.size = V(SaucerDiameter, 0.15f, SaucerDiameter);
        root.AddComponent<c_game6_saucer>();
        // Tipped toward the stand, so the players see the clay's face rather than its edge.
        var tilt = Pivot(root, "tilt", 0, 0, 0);
        tilt.transform.localEulerAngles = V(-60, 0, 0);
        var spin = Pivot(tilt, "spin", 0, 0, 0);
        float d = SaucerDiameter;
        Part(spin, "disc", MeshKind.Cylinder, Vector3.Zero, V(d, 0.07f, d), Orange);
        Part(spin, "dome", MeshKind.Cylinder, V(0, 0.045f, 0), V(d * 0.62f, 0.05f, d * 0.62f), Color.Hex(0xFFB36B));
        Part(spin, "stripe", MeshKind.Cube, V(0, 0.072f, 0), V(d * 0.55f, 0.01f, 0.06f), Color.Hex(0x2B1A10));
        var turn = spin.AddComponent<Animator>();
        turn.clip = SpinClip.Value;
    }

    static readonly Lazy<Clip> SpinClip = new(() =>
    {
        var c = new Clip("saucer_spin", 0.3f, loop: true);
        var t = c.Track("", ClipProperty.Euler);
        for (int i = 0; i <= 18; i++) t.keys.Add((0.3f * i / 18, new Vector4(0, -360f * i / 18, 0, 1)));
        return c;
    });

    /// <summary>The metal saucer: its first renderer blue, the rest a lighter steel.</summary>
    public static void PaintMetal(GameObject saucer)
    {
        var list = new List<MeshRenderer>();
        saucer.GetComponentsInChildren(list);
        for (int i = 0; i < list.Count; i++) list[i].color = i == 0 ? c_game6.Metal : Steel;
    }

    /// <summary>A score floating up from where it was made, gone after a second (the miss figure sooner).</summary>
    static void BuildScore(GameObject root)
    {
        root.AddComponent<c_autodestroy>();
        var text = Pivot(root, "text", 0, 0, 0);
        var tm = text.AddComponent<TextMesh>();
        tm.characterSize = ScoreSize;
        tm.color = Color.Hex(0xFFE14D);
        var rise = text.AddComponent<Animator>();
        rise.clip = RiseClip.Value;
    }

    static readonly Lazy<Clip> RiseClip = new(() =>
    {
        var c = new Clip("score_rise", 1f, loop: false);
        var t = c.Track("", ClipProperty.Position);
        for (int i = 0; i <= 20; i++) { float u = i / 20f; t.keys.Add((u, new Vector4(0, 1.1f * (1 - (1 - u) * (1 - u)), 0, 1))); }
        return c;
    });

    /// <summary>Red ear muffs on a dark band over the crown, sized to the athlete's head.</summary>
    static void BuildEar(GameObject root)
    {
        const float S = HeadScale;
        var band = Color.Hex(0x23262E);
        var cup = Color.Hex(0xE8302A);
        Part(root, "band_top", MeshKind.Cube, V(-0.01f, 0.385f, 0) * S, V(0.05f, 0.03f, 0.26f) * S, band);
        foreach (float side in new[] { -1f, 1f })
        {
            Part(root, "band_side", MeshKind.Cube, V(-0.01f, 0.3f, side * 0.165f) * S, V(0.045f, 0.17f, 0.03f) * S, band, euler: V(side * 12, 0, 0));
            Part(root, "cup", MeshKind.Cylinder, V(-0.005f, 0.18f, side * 0.178f) * S, V(0.13f, 0.05f, 0.14f) * S, cup, euler: V(90, 0, 0));
            Part(root, "pad", MeshKind.Cylinder, V(-0.005f, 0.18f, side * 0.206f) * S, V(0.08f, 0.012f, 0.09f) * S, band, euler: V(90, 0, 0));
        }
    }

    /// <summary>
    /// An over-and-under shotgun along +z from the grip: walnut stock back to the shoulder, the receiver
    /// in the fist (0.1 above the grip bone, where the hand is), two barrels, and "fire" at the muzzle.
    /// </summary>
    static void BuildGun(GameObject root)
    {
        var wood = Color.Hex(0x7A4A24);
        var steel = Color.Hex(0x2C3038);
        const float y = 0.1f;
        Part(root, "stock", MeshKind.Cube, V(0, y - 0.03f, -0.2f), V(0.05f, 0.09f, 0.34f), wood, euler: V(-8, 0, 0));
        Part(root, "receiver", MeshKind.Cube, V(0, y, 0.06f), V(0.055f, 0.08f, 0.16f), Color.Hex(0xB8BEC8));
        Part(root, "forend", MeshKind.Cube, V(0, y - 0.01f, 0.3f), V(0.05f, 0.05f, 0.22f), wood);
        Part(root, "barrel_top", MeshKind.Cylinder, V(0, y + 0.025f, 0.5f), V(0.03f, 0.76f, 0.03f), steel, euler: V(90, 0, 0));
        Part(root, "barrel_low", MeshKind.Cylinder, V(0, y - 0.005f, 0.46f), V(0.03f, 0.68f, 0.03f), steel, euler: V(90, 0, 0));
        Pivot(root, "fire", 0, y + 0.02f, 0.9f);
    }

    /// <summary>The two reticles differ by shape as well as colour: a ring with cross hairs, a diamond for a half score.</summary>
    public const string FirstReticle = "texture/clay/reticle", HalfReticle = "texture/clay/reticle_half";

    /// <summary>
    /// A reticle round a targeted saucer, turned to the cameras and shrinking as the value runs down,
    /// a yellow ring for the first zone and a red diamond for a half score.
    /// </summary>
    static void BuildMark(GameObject root, Color c, string picture)
    {
        var face = Pivot(root, "face", 0, 0, 0);
        face.AddComponent<c_face_front>();
        var ring = Part(face, "ring", MeshKind.Quad, Vector3.Zero, V(2.4f, 2.4f, 1), c, picture);
        ring.castShadow = false;
        var shrink = ring.gameObject.AddComponent<Animator>();
        shrink.clip = ShrinkClip.Value;
    }

    static readonly Lazy<Clip> ShrinkClip = new(() =>
    {
        // Fifteen frames from full value to the lowest: the ring closes on the saucer in that time.
        var c = new Clip("mark_shrink", 0.25f, loop: false);
        c.Track("", ClipProperty.Scale).Key(0, 2.6f, 2.6f, 1).Key(0.25f, 1.3f, 1.3f, 1);
        return c;
    });

    /// <summary>The muzzle flash: a burst of sparks along the barrel and a bright ball that shrinks away.</summary>
    static void BuildFlash(GameObject root)
    {
        var life = root.AddComponent<c_autodestroy>();
        life.in_stop = 3;
        life.in_destroy = 20;
        var pe = root.AddComponent<ParticleEmitter>();
        pe.playOnAwake = true;
        pe.rate = 900;
        pe.lifetime = 0.14f;
        pe.speed = 7;
        pe.size = 0.07f;
        pe.spread = 0.25f;
        pe.direction = Vector3.UnitZ;
        pe.gravity = Vector3.Zero;
        pe.color = Color.Hex(0xFFD24D);
        pe.maxParticles = 48;
        var ball = Part(root, "flash", MeshKind.Sphere, V(0, 0, 0.08f), V(0.3f, 0.3f, 0.45f), Color.Hex(0xFFF2A8));
        ball.castShadow = false;
        var pop = ball.gameObject.AddComponent<Animator>();
        pop.clip = FlashClip.Value;
    }

    static readonly Lazy<Clip> FlashClip = new(() =>
    {
        var c = new Clip("muzzle_flash", 0.12f, loop: false);
        c.Track("", ClipProperty.Scale).Key(0, 0.34f, 0.34f, 0.5f).Key(0.05f, 0.22f, 0.22f, 0.36f).Key(0.12f, 0, 0, 0);
        return c;
    });

    /// <summary>The saucer in pieces: orange shards thrown up and out, falling, and a puff of clay dust.</summary>
    static void BuildParts(GameObject root)
    {
        var life = root.AddComponent<c_autodestroy>();
        life.in_stop = 2;
        var pe = root.AddComponent<ParticleEmitter>();
        pe.playOnAwake = true;
        pe.rate = 2400;
        pe.lifetime = 0.9f;
        pe.speed = 4.5f;
        pe.size = 0.12f;
        pe.spread = 0.9f;
        pe.direction = Vector3.UnitZ;
        pe.gravity = V(0, -9, 0);
        pe.color = Orange;
        pe.maxParticles = 40;
        var dust = Pivot(root, "dust", 0, 0, 0).AddComponent<ParticleEmitter>();
        dust.playOnAwake = true;
        dust.rate = 1800;
        dust.lifetime = 0.7f;
        dust.speed = 1.6f;
        dust.size = 0.2f;
        dust.spread = 1f;
        dust.direction = Vector3.UnitZ;
        dust.gravity = V(0, -0.6f, 0);
        dust.color = new Color(0.95f, 0.78f, 0.55f, 0.8f);
        dust.maxParticles = 30;
        var stop = dust.gameObject.AddComponent<c_autodestroy>();
        stop.in_stop = 2;
        stop.in_destroy = 1000;
    }

    /// <summary>A ring of light that opens out from the hit and is gone in a third of a second.</summary>
    static void BuildCircle(GameObject root)
    {
        var face = Pivot(root, "face", 0, 0, 0);
        face.AddComponent<c_face_front>();
        Part(face, "ring", MeshKind.Quad, Vector3.Zero, V(1, 1, 1), Color.Hex(0xFFF4D6), "texture/clay/ring").castShadow = false;
        var anim = root.AddComponent<Animation>();
        anim.AddClip(BurstClip.Value);
        anim.playAutomatically = BurstClip.Value.name;
        // Gone as soon as its clip has played.
        root.AddComponent<c_autodestroy>().bo_ani = true;
    }

    static readonly Lazy<Clip> BurstClip = new(() =>
    {
        var c = new Clip("exp_circle", 0.32f, loop: false);
        c.Track("face", ClipProperty.Scale).Key(0, 0.3f, 0.3f, 1).Key(0.1f, 2.0f, 2.0f, 1).Key(0.26f, 2.9f, 2.9f, 1).Key(0.32f, 0, 0, 1);
        return c;
    });

    // ───────────────────────────── the scene ─────────────────────────────

    public static void Build(GameEngine e)
    {
        for (int p = 0; p < 2; p++)
        {
            var o = V(0, -RangeDrop * p, 0);
            var set = e.CreateObject("range" + N(p));
            Range(set, o, p);
            Launcher(e, p, 0, o + LauncherLeft, LauncherYawLeft);
            Launcher(e, p, 1, o + LauncherRight, LauncherYawRight);
            for (int s = 0; s < 2; s++) Zone(e, p, s, o);
            var stand = V(0, o.Y, 0);
            e.CreateObject("point_player" + N(p)).At(stand.X, stand.Y, stand.Z - 0.4f).transform.localEulerAngles = V(0, FacingYaw, 0);
            e.CreateObject("point_player_start" + N(p)).At(stand.X, stand.Y, stand.Z).transform.localEulerAngles = V(0, FacingYaw, 0);
            SetKit.NameLabel(e, p, stand + V(0, 2.45f, -0.4f));
        }

        var intro = IntroPath.Value;
        SetKit.IntroCamera(e, intro);
        var rest = e.CreateObject("g_point_cam_start");
        rest.transform.localPosition = intro.endPos;
        rest.transform.localRotation = MathX.Euler(intro.endEuler);
        for (int i = 0; i < 2; i++)
        {
            // Both mounts start over player 0's range; player 1's goes down to its own at the ready step.
            var mount = SetKit.CameraMount(e, i);
            mount.transform.localPosition = CamPos;
            mount.transform.LookAt(CamLook);
        }
    }

    /// <summary>"throw" p s: the launcher, its arm along its right axis so every throw's elevation is seen.</summary>
    static void Launcher(GameEngine e, int p, int s, Vector3 at, float yaw)
    {
        var l = e.CreateObject("throw" + N(p) + N(s));
        l.transform.localPosition = at;
        l.transform.localEulerAngles = V(0, yaw, 30);
        Part(l, "arm", MeshKind.Cube, V(0.45f, 0, 0), V(0.9f, 0.08f, 0.22f), Color.Hex(0x3A4152));
        Part(l, "tray", MeshKind.Cylinder, V(0.8f, 0.05f, 0), V(0.5f, 0.03f, 0.5f), Color.Hex(0x596273));
    }

    /// <summary>A target zone over one side of range p: a trigger box the saucers fly through.</summary>
    static void Zone(GameEngine e, int p, int s, Vector3 o)
    {
        float sign = s == 0 ? -1 : 1;
        var z = e.CreateObject("g_zone" + N(p) + N(s));
        z.transform.localPosition = o + V(sign * (ZoneInner + ZoneOuter) / 2, (ZoneBottom + ZoneTop) / 2, (ZoneZ0 + ZoneZ1) / 2);
        var box = z.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = V(ZoneOuter - ZoneInner, ZoneTop - ZoneBottom, ZoneZ1 - ZoneZ0);
        z.AddComponent<c_game6_coll>();
    }

    /// <summary>One range: the field, the stand, trap houses, zone posts, berm, trees, hills, clouds, the spectators.</summary>
    static void Range(GameObject set, Vector3 o, int p)
    {
        Part(set, "grass", MeshKind.Plane, o + V(0, -0.03f, 50), V(240, 1, 190), Color.White, "texture/stadium/grass");
        // A mown strip out in front of the stand, and the gravel path to it.
        Part(set, "mown", MeshKind.Plane, o + V(0, -0.02f, 12), V(40, 1, 22), new Color(0.86f, 1f, 0.8f, 1), "texture/stadium/grass");
        Part(set, "path", MeshKind.Plane, o + V(0, -0.015f, -4), V(2.2f, 1, 10), Color.Hex(0xC9B999));

        // The shooting stand: a concrete pad with a low rail in front and a number board.
        var concrete = Color.Hex(0xD5D8DE);
        SetKit.Box(set, "pad", o + V(0, 0.03f, 0), V(3.2f, 0.06f, 2.6f), concrete);
        SetKit.Box(set, "rail", o + V(0, 0.8f, 1.2f), V(2.6f, 0.08f, 0.08f), Color.Hex(0xF4F6FA));
        foreach (float x in new[] { -1.3f, 1.3f })
            SetKit.Box(set, "rail_post", o + V(x, 0.4f, 1.2f), V(0.08f, 0.8f, 0.08f), Color.Hex(0xF4F6FA));
        SetKit.Box(set, "rail_board", o + V(0, 0.55f, 1.22f), V(0.7f, 0.4f, 0.04f), Color.Hex(0x2F5BD3));

        // The trap houses under the launchers: low concrete bunkers with a dark hatch toward the middle.
        foreach (var (at, sign) in new[] { (LauncherLeft, -1f), (LauncherRight, 1f) })
        {
            var b = o + V(at.X, 0, at.Z);
            SetKit.Box(set, "trap_house", b + V(0, 1.2f, 0), V(2.6f, 2.4f, 2.2f), Color.Hex(0xB9BFC8));
            SetKit.Box(set, "trap_roof", b + V(0, 2.45f, 0), V(2.8f, 0.12f, 2.4f), Color.Hex(0x3E9A4A));
            SetKit.Box(set, "trap_hatch", b + V(-sign * 1.31f, 1.9f, 0), V(0.02f, 0.6f, 1.4f), Color.Hex(0x1E2233));
            SetKit.Box(set, "trap_door", b + V(0, 0.8f, -1.11f), V(0.8f, 1.5f, 0.02f), Color.Hex(0x6B4A2F));
            SetKit.Box(set, "trap_band", b + V(0, 2.2f, -1.11f), V(2.6f, 0.16f, 0.02f), Orange);
        }

        // Posts at the zones' edges on the far side: the saucers are targets between them.
        foreach (float x in new[] { -ZoneOuter, -ZoneInner, ZoneInner, ZoneOuter })
        {
            bool outer = MathF.Abs(x) > 5;
            Part(set, "zone_post", MeshKind.Cylinder, o + V(x, 1.1f, ZoneZ1 + 2), V(0.14f, 2.2f, 0.14f), Color.Hex(0xF4F6FA));
            Part(set, "zone_cap", MeshKind.Cube, o + V(x, 2.35f, ZoneZ1 + 2), V(0.34f, 0.3f, 0.06f), outer ? Color.Hex(0xE8302A) : Color.Hex(0xFFC83D));
        }

        // A berm behind the field, a wooden fence along it, trees on it, and the hills far off.
        SetKit.Box(set, "berm", o + V(0, 0.4f, 64), V(160, 1.6f, 6), Color.Hex(0x5DAE4E), euler: V(0, 0, 0));
        for (int k = 0; k < 24; k++)
            SetKit.Box(set, "fence", o + V(-46 + k * 4, 1.65f, 61.2f), V(3.6f, 0.9f, 0.08f), Color.Hex(0xE3D3B5));
        var grove = new SetKit.Grove(set, 61);
        for (int k = 0; k < 30; k++)
        {
            float x = -58 + k * 4 + grove.Range(-1.2f, 1.2f);
            TreeAt(grove, set, o + V(x * 1.3f, 0, 68 + grove.Range(0, 10)));
        }
        // Low far woods rather than hills: the range above must not show in the sky of the one below.
        for (int k = 0; k < 9; k++)
            Part(set, "woods", MeshKind.Sphere, o + V(-100 + k * 25, 0, 110 + (k % 3) * 8), V(40, 14, 14), Color.Hex(0x4E9E4A));
        var r = new SetKit.Rng(17);
        for (int k = 0; k < 5; k++)
        {
            var at = o + V(-70 + k * 35 + r.Range(0, 15), r.Range(30, 42), r.Range(110, 160));
            for (int j = 0; j < 2; j++)
            {
                float s = r.Range(12, 20);
                Part(set, "cloud", MeshKind.Sphere, at + V((j - 0.5f) * s * 0.8f, j * 2.5f, 0), V(s * 1.5f, s * 0.42f, s * 0.6f), Color.White);
            }
        }

        // A small bleacher of spectators on the left, behind the line of fire and facing the stand; player 0's is the crowd that cheers.
        var low = o + V(-10, 0.6f, -2); var high = o + V(-16, 4.5f, -2);
        float slope = MathF.Atan2(low.X - high.X, high.Y - low.Y) * 180 / MathF.PI;
        var mid = (low + high) / 2;
        float len = Vector3.Distance(low, high);
        var crowd = Part(set, p == 0 ? Names.Crowd : "crowd_copy", MeshKind.Quad, mid, V(10, len, 1), Color.White, AssetPaths.Crowd1, V(slope, -90, 0));
        crowd.castShadow = false;
        var normal = Vector3.Transform(-Vector3.UnitZ, MathX.Euler(slope, -90, 0));
        SetKit.Box(set, "bleacher", mid - normal * 0.55f, V(10, len, 1), Color.Hex(0xB9C2CF), euler: V(slope, -90, 0));
        SetKit.Box(set, "bleacher_back", o + V(-16.6f, 2.4f, -2), V(1, 4.8f, 10.6f), Color.Hex(0x2F5BD3));
        for (int k = 0; k < Art.Art.CountryCount; k++)
            SetKit.Flag(set, o + V(-30 + k * 12, 0.5f, 45), k, 2.2f, 0.7f + 0.09f * k);
        // The screen stands off to the right, out of the players' view of the zones.
        Part(set, "screen", MeshKind.Quad, o + V(30, 4.5f, 14), V(9, 4.2f, 1), Color.White, "texture/clay/screen", V(0, 70, 0));
        SetKit.Box(set, "screen_back", o + V(30.1f, 4.5f, 14.15f), V(9.5f, 4.7f, 0.2f), Color.Hex(0x22304A), euler: V(0, 70, 0));
        SetKit.Box(set, "screen_leg", o + V(30.3f, 1.1f, 14.2f), V(0.4f, 2.2f, 0.4f), Color.Hex(0x22304A));
    }

    static void TreeAt(SetKit.Grove grove, GameObject set, Vector3 at)
    {
        // The grove places at y = 0; a range below moves its trees down with it.
        int before = set.transform.Children.Count;
        grove.Tree(at.X, at.Z);
        var kids = set.transform.Children;
        for (int i = before; i < kids.Count; i++) kids[i].localPosition += V(0, at.Y, 0);
    }

    static readonly Lazy<SetKit.Intro> IntroPath = new(() => SetKit.BakeIntro(IntroSeconds, new (Vector3 pos, Vector3 look)[]
    {
        // High over the far berm looking back at the stand, down over the trap houses, round the
        // shooter to his front, where z passes 5.5 only in the last moments.
        (V(-22, 14, -18), V(0, 3, 16)),
        (V(-16, 7, -2), V(0, 3, 12)),
        (V(-8, 3.5f, 2.5f), V(12, 1.2f, 10)),
        (V(-2.5f, 2.1f, 4.2f), V(0, 1.4f, 0)),
        (V(1.2f, 1.9f, 5.6f), V(0, 1.5f, 0)),
    }));

    // ───────────────────────────── pictures ─────────────────────────────

    /// <summary>A thick white ring, soft at its edges, for the hit's flash and tinted by its part.</summary>
    static TextureData Ring()
    {
        var p = new Painter(128, 128);
        p.Clear(Col.Transparent);
        p.Ring(64, 64, 50, 12, Col.White);
        p.Ring(64, 64, 50, 24, Col.White.WithAlpha(0.35f));
        return p.Target;
    }

    /// <summary>A reticle: a ring with four ticks pointing in and a dark edge, so it reads on sky and on grass.</summary>
    static TextureData Reticle()
    {
        var p = new Painter(128, 128);
        p.Clear(Col.Transparent);
        var dark = Col.Hex(0x1E2233, 0.7f);
        p.Ring(64, 64, 46, 11, dark);
        p.Ring(64, 64, 46, 6, Col.White);
        foreach (var (dx, dy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
        {
            p.Line(64 + dx * 30, 64 + dy * 30, 64 + dx * 58, 64 + dy * 58, 10, dark);
            p.Line(64 + dx * 31, 64 + dy * 31, 64 + dx * 57, 64 + dy * 57, 5, Col.White);
        }
        return p.Target;
    }

    /// <summary>The half-score reticle: a diamond with a dot in the middle, told from the ring without its colour.</summary>
    static TextureData HalfScoreReticle()
    {
        var p = new Painter(128, 128);
        p.Clear(Col.Transparent);
        var dark = Col.Hex(0x1E2233, 0.7f);
        var diamond = Shape.Polyline(0, 64, 12, 116, 64, 64, 116, 12, 64, 64, 12);
        p.Stroke(diamond, 11, dark);
        p.Stroke(diamond, 6, Col.White);
        p.FillCircle(64, 64, 9, dark);
        p.FillCircle(64, 64, 6, Col.White);
        return p.Target;
    }
}

/// <summary>Keeps an effect's face square to the players' cameras, which all look down the range (+z), whatever its parent's turn.</summary>
public sealed class c_face_front : Component
{
    public override void LateUpdate() => transform.rotation = Quaternion.Identity;
    public override void Start() => transform.rotation = Quaternion.Identity;
}
