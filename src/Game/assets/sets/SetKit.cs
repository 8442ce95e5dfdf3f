using System.Globalization;
using System.Numerics;
using Vantics.Engine;
using Vantics.Engine.Assets;
using Vantics.Game.Art;
using static Vantics.Game.AthleteAssets;

namespace Vantics.Game;

/// <summary>
/// What the sets have in common: the intro camera and its baked flight, the players' camera mounts and
/// the athletes' name labels the events find by name, the stands with their crowd, flags, trees, hills
/// and clouds, and the pictures they share (grass, advertising boards, lane numbers, the crowds, the
/// big screen, tartan). The 100m's stadium, the pools, the field events' grounds and the clay range
/// build on it.
/// </summary>
public static class SetKit
{
    public static readonly Color Sky = Color.Hex(0x7CC6F4);

    static string N(int i) => i.ToString(CultureInfo.InvariantCulture);
    static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>An athlete's name over his head during the intro, in his marker's colour on the position strip.</summary>
    public static TextMesh NameLabel(GameEngine e, int k, Vector3 at)
    {
        var label = e.CreateObject(Names.PlayerLabel + N(k));
        label.transform.localPosition = at;
        var tm = label.AddComponent<TextMesh>();
        tm.characterSize = 0.3f;
        // Matches the markers of the position strip: yellow, blue, grey for the computer.
        tm.color = k == 0 ? Color.Hex(0xFFC83D) : k == 1 ? Color.Hex(0x56CCF2) : Color.Hex(0xE6EAF2);
        return tm;
    }

    /// <summary>"point_cam": the full-screen intro camera, flying its clip from the first key on.</summary>
    public static GameObject IntroCamera(GameEngine e, Intro intro)
    {
        var cam = e.CreateObject(Names.PointCam);
        cam.transform.localPosition = intro.startPos;
        cam.transform.localRotation = MathX.Euler(intro.startEuler);
        var c = cam.AddComponent<Camera>();
        c.fieldOfView = 50;
        c.clearColor = Sky;
        c.viewport = new RectF(0, 0, 1, 1);
        var anim = cam.AddComponent<Animation>();
        anim.AddClip(intro.clip);
        anim.playAutomatically = "intro";
        return cam;
    }

    /// <summary>Player i's camera mount "point_cam" i holding the camera "cam" i in that player's half of the screen.</summary>
    public static GameObject CameraMount(GameEngine e, int i)
    {
        var mount = e.CreateObject(Names.Mount(i));
        var child = e.CreateObject(Names.Cam(i), mount);
        var pc = child.AddComponent<Camera>();
        pc.fieldOfView = 45;
        pc.depth = 1;
        pc.clearColor = Sky;
        pc.viewport = i == 0 ? new RectF(0, 0, 1, 0.5f) : new RectF(0, 0.5f, 1, 0.5f);
        return mount;
    }

    // ───────────────────────────── the set ─────────────────────────────

    public static MeshRenderer Box(GameObject p, string name, Vector3 pos, Vector3 scale, Color c, string tex = null, Vector3 euler = default) =>
        Part(p, name, MeshKind.Cube, pos, scale, c, tex, euler);

    /// <summary>
    /// The main stand from x0 to x1 behind the field (z 12 to 28): advertising boards, the seats with the
    /// crowd picture ("crowd", the object the crowd effect drives), towers, a roof and the six flags.
    /// </summary>
    public static void MainStand(GameObject set, float x0, float x1)
    {
        float xc = (x0 + x1) / 2, w = x1 - x0;
        // Advertising boards along the apron, facing the track.
        Box(set, "boards_back", V(xc, 0.5f, 12.25f), V(w + 2, 1.0f, 0.12f), Color.Hex(0x22304A));
        int boards = 16;
        for (int k = 0; k < boards; k++)
            Part(set, "board", MeshKind.Quad, V(x0 + (k + 0.5f) * (w / boards), 0.52f, 12.17f), V(w / boards - 0.25f, 0.92f, 1), Color.White, "texture/stadium/ad" + N(k % 3));
        Box(set, "front_wall", V(xc, 0.85f, 12.75f), V(w + 2, 1.7f, 0.5f), Color.Hex(0xE3E8EF));

        // The seats rise 35 degrees from (z 13, y 1.7) to (z 27, y 11.5); the crowd picture lies on them.
        var a = V(0, 1.7f, 13f); var b = V(0, 11.5f, 27f);
        float slope = MathF.Atan2(b.Z - a.Z, b.Y - a.Y) * 180 / MathF.PI;   // from vertical
        float len = Vector3.Distance(a, b);
        var mid = (a + b) / 2;
        Part(set, Names.Crowd, MeshKind.Quad, V(xc, mid.Y, mid.Z), V(w, len, 1), Color.White, AssetPaths.Crowd1, V(slope, 0, 0));
        // A slab under the picture, so the stand looks solid from low angles.
        var normal = Vector3.Transform(-Vector3.UnitZ, MathX.Euler(slope, 0, 0));
        Box(set, "stand_slab", V(xc, mid.Y, mid.Z) - normal * 0.55f, V(w, len, 1), Color.Hex(0xB9C2CF), euler: V(slope, 0, 0));
        Box(set, "back_wall", V(xc, 6.8f, 27.7f), V(w + 2, 13.6f, 1), Color.Hex(0xD3DAE4));

        // Stair towers close the ends of the stand.
        foreach (float x in new[] { x0 - 3, x1 + 3 })
        {
            Box(set, "tower", V(x, 7.5f, 20.2f), V(6, 15, 16.4f), Color.Hex(0x2F5BD3));
            Box(set, "tower_band", V(x, 12.2f, 20.2f), V(6.1f, 1.2f, 16.5f), Color.Hex(0xFFC83D));
        }

        // A light roof on slim posts, with a red fascia along its front edge.
        Box(set, "roof", V(xc, 16.2f, 20.8f), V(w + 14, 0.5f, 18.5f), Color.Hex(0xF4F6FA), euler: V(-5, 0, 0));
        Box(set, "fascia", V(xc, 16.7f, 11.8f), V(w + 14, 1.3f, 0.5f), Color.Hex(0xE84A3C));
        for (int k = 0; k < 6; k++)
            Part(set, "roof_post", MeshKind.Cylinder, V(x0 + 4 + k * (w - 8) / 5, 14.3f, 27.2f), V(0.5f, 5.8f, 0.5f), Color.Hex(0x9AA6B8));

        // The six countries' flags on the roof's edge, each swaying at its own pace.
        for (int k = 0; k < Art.Art.CountryCount; k++)
            Flag(set, V(x0 + 14 + k * (w - 28) / 5, 17.3f, 11.8f), k, 2.6f, 0.7f + 0.09f * k);
    }

    static readonly Lazy<Clip> FlagClip = new(() =>
    {
        var c = new Clip("flag_wave", 2f, loop: true);
        var t = c.Track("", ClipProperty.Euler);
        for (int i = 0; i <= 60; i++)
        {
            float u = i / 60f;
            t.keys.Add((u * 2, new Vector4(0, 14 * MathF.Sin(u * MathF.Tau), 4 * MathF.Sin(u * 2 * MathF.Tau), 1)));
        }
        return c;
    });

    public static void Flag(GameObject set, Vector3 poleBase, int country, float size, float speed)
    {
        Part(set, "flag_pole", MeshKind.Cylinder, poleBase + V(0, 1.6f, 0), V(0.12f, 3.2f, 0.12f), Color.Hex(0xDDE3EA));
        var pivot = Pivot(set, "flag", poleBase.X, poleBase.Y + 2.95f - size / 3, poleBase.Z);
        Part(pivot, "cloth", MeshKind.Quad, V(size * 0.75f + 0.07f, 0, 0), V(size * 1.5f, size, 1), Color.White, "texture/country/" + N(country));
        var wave = pivot.AddComponent<Animator>();
        wave.clip = FlagClip.Value;
        wave.speed = speed;
    }

    /// <summary>A lower stand from x0 to x1 across the grass on the camera side (z -16 to -25), seen when the cameras look back.</summary>
    public static void FarStand(GameObject set, float x0, float x1)
    {
        float xc = (x0 + x1) / 2, w = x1 - x0;
        Box(set, "far_wall", V(xc, 0.5f, -15.8f), V(w + 2, 1.0f, 0.5f), Color.Hex(0xE3E8EF));
        for (int k = 0; k < 12; k++)
            Part(set, "far_board", MeshKind.Quad, V(x0 + (k + 0.5f) * (w / 12), 0.5f, -15.52f), V(w / 12 - 0.3f, 0.8f, 1), Color.White, "texture/stadium/ad" + N((k + 1) % 3), V(0, 180, 0));
        var a = V(0, 1.0f, -16.1f); var b = V(0, 6.2f, -24f);
        float slope = MathF.Atan2(a.Z - b.Z, b.Y - a.Y) * 180 / MathF.PI;
        float len = Vector3.Distance(a, b);
        var mid = (a + b) / 2;
        Part(set, "crowd_far", MeshKind.Quad, V(xc, mid.Y, mid.Z), V(w, len, 1), Color.White, "texture/background/crowd2", V(slope, 180, 0));
        var normal = Vector3.Transform(-Vector3.UnitZ, MathX.Euler(slope, 180, 0));
        Box(set, "far_slab", V(xc, mid.Y, mid.Z) - normal * 0.55f, V(w, len, 1), Color.Hex(0xB9C2CF), euler: V(slope, 180, 0));
        Box(set, "far_back", V(xc, 3.6f, -24.6f), V(w + 2, 7.2f, 1), Color.Hex(0xD3DAE4));
        foreach (float x in new[] { x0 - 2, x1 + 2 })
        {
            Box(set, "far_tower", V(x, 4.2f, -20.2f), V(4, 8.4f, 9.4f), Color.Hex(0x2F5BD3));
            Box(set, "far_tower_band", V(x, 6.6f, -20.2f), V(4.1f, 0.9f, 9.5f), Color.Hex(0xFFC83D));
        }
        for (int k = 0; k < Art.Art.CountryCount; k++)
            Flag(set, V(x0 + 10 + k * (w - 20) / 5, 7.2f, -24.6f), (k + 3) % Art.Art.CountryCount, 2f, 0.8f + 0.07f * k);
    }

    /// <summary>Far hills, half sunk, washed into the sky by the fog.</summary>
    public static void Hills(GameObject set)
    {
        foreach (var (x, z, w) in new[] { (-60f, 120f, 160f), (90f, 210f, 220f), (250f, 140f, 180f), (40f, -170f, 200f), (200f, -160f, 170f) })
            Part(set, "hill", MeshKind.Sphere, V(x, -8, z), V(w, 46, w * 0.6f), Color.Hex(0x6DBF5A));
    }

    /// <summary>
    /// Trees of a few greens and sizes from one seeded sequence: pines are one cone each, every third
    /// tree is a round one on a trunk. Few parts: the view is drawn twice.
    /// </summary>
    public sealed class Grove
    {
        static readonly Color[] Greens = { Color.Hex(0x3E9A4A), Color.Hex(0x2F8A44), Color.Hex(0x56B04E) };
        readonly GameObject _set;
        Rng _r;
        int _n;

        public Grove(GameObject set, uint seed) { _set = set; _r = new Rng(seed); }

        /// <summary>A draw from the grove's sequence, for placing its trees.</summary>
        public float Range(float a, float b) => _r.Range(a, b);

        public void Tree(float x, float z)
        {
            float h = _r.Range(5, 8), w = h * _r.Range(0.42f, 0.55f);
            var g = Greens[_r.Int(Greens.Length)];
            if (_n++ % 3 != 2) { Part(_set, "tree", MeshKind.Cone, V(x, h / 2, z), V(w, h, w), g); return; }
            Part(_set, "tree", MeshKind.Sphere, V(x, h * 0.45f + 0.6f, z), V(w * 1.3f, h * 0.8f, w * 1.3f), g);
            Part(_set, "trunk", MeshKind.Cylinder, V(x, 0.6f, z), V(0.5f, 1.2f, 0.5f), Color.Hex(0x8A5A33));
        }
    }

    public static void Clouds(GameObject set)
    {
        var r = new Rng(7);
        for (int k = 0; k < 7; k++)
        {
            var at = V(-10 + k * 40 + r.Range(0, 20), r.Range(45, 70), r.Range(120, 210));
            for (int j = 0; j < 2; j++)
            {
                float s = r.Range(14, 24);
                Part(set, "cloud", MeshKind.Sphere, at + V((j - 0.5f) * s * 0.8f, j * 3, 0), V(s * 1.5f, s * 0.45f, s * 0.6f), Color.White);
            }
        }
    }

    // ───────────────────────────── the intro camera ─────────────────────────────

    /// <summary>A baked camera flight: the clip "intro" and its first and last poses.</summary>
    public sealed record Intro(Clip clip, Vector3 startPos, Vector3 startEuler, Vector3 endPos, Vector3 endEuler);

    /// <summary>
    /// A smooth flight through camera positions, each looking at its point, over the given seconds:
    /// a spline through both, eased in and out over the whole path.
    /// </summary>
    public static Intro BakeIntro(float seconds, (Vector3 pos, Vector3 look)[] points)
    {
        var clip = new Clip("intro", seconds, loop: false);
        var pt = clip.Track("", ClipProperty.Position);
        var rt = clip.Track("", ClipProperty.Euler);
        int n = (int)MathF.Round(seconds * 60);
        Vector3 prev = default;
        Vector3 firstE = default, lastE = default;
        for (int i = 0; i <= n; i++)
        {
            float u = i / (float)n;
            // Eases in and out over the whole path; keys every frame keep the speed smooth.
            float s = u * u * (3 - 2 * u) * (points.Length - 1);
            var pos = CatmullRom(points, s, p => p.pos);
            var look = CatmullRom(points, s, p => p.look);
            var e = MathX.ToEuler(MathX.LookRotation(look - pos, Vector3.UnitY));
            if (i > 0) e = new Vector3(Unwrap(prev.X, e.X), Unwrap(prev.Y, e.Y), Unwrap(prev.Z, e.Z));
            prev = e;
            if (i == 0) firstE = e;
            lastE = e;
            pt.keys.Add((seconds * u, new Vector4(pos, 1)));
            rt.keys.Add((seconds * u, new Vector4(e, 1)));
        }
        return new Intro(clip, points[0].pos, firstE, points[^1].pos, lastE);
    }

    static float Unwrap(float prev, float a)
    {
        while (a - prev > 180) a -= 360;
        while (a - prev < -180) a += 360;
        return a;
    }

    static Vector3 CatmullRom((Vector3 pos, Vector3 look)[] pts, float s, Func<(Vector3 pos, Vector3 look), Vector3> get)
    {
        int k = Math.Clamp((int)MathF.Floor(s), 0, pts.Length - 2);
        float t = s - k;
        Vector3 p0 = get(pts[Math.Max(k - 1, 0)]), p1 = get(pts[k]), p2 = get(pts[k + 1]), p3 = get(pts[Math.Min(k + 2, pts.Length - 1)]);
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3);
    }

    // ───────────────────────────── textures ─────────────────────────────

    /// <summary>The pictures several sets show: grass, advertising boards, lane numbers and the two crowds.</summary>
    public static void Register(AssetRegistry a)
    {
        a.Texture("texture/stadium/grass", GrassTexture);
        for (int i = 0; i < 3; i++) { int n = i; a.Texture("texture/stadium/ad" + N(n), () => Advert(n)); }
        for (int i = 1; i <= 6; i++) { int n = i; a.Texture("texture/stadium/lane" + N(n), () => LaneNumber(n)); }
        a.Texture(AssetPaths.Crowd1, () => Crowd(false));
        a.Texture("texture/background/crowd2", () => Crowd(true));
    }

    /// <summary>Small xorshift generator: the same seed, the same set and pictures.</summary>
    public struct Rng
    {
        uint _s;
        public Rng(uint seed) { _s = seed * 2654435761u + 1; }
        public float Next() { _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5; return (_s & 0xFFFFFF) / 16777216f; }
        public float Range(float a, float b) => a + (b - a) * Next();
        public int Int(int n) => Math.Min(n - 1, (int)(Next() * n));
    }

    /// <summary>Grain: every pixel brightened or darkened a little, from a seeded sequence.</summary>
    public static void Grain(TextureData t, uint seed, float amount)
    {
        var r = new Rng(seed);
        var px = t.Rgba;
        for (int i = 0; i < px.Length; i += 4)
        {
            float g = (r.Next() - 0.5f) * 2 * amount;
            for (int c = 0; c < 3; c++) px[i + c] = (byte)Math.Clamp(px[i + c] * (1 + g), 0, 255);
        }
    }

    /// <summary>
    /// A slab of red tartan across z0..z1 (down the picture is -z) with white lines along it: the given
    /// number from firstLine on, spacing apart; the outer two edgePx wide, the others innerPx.
    /// </summary>
    public static TextureData Tartan(float z0, float z1, float firstLine, float spacing, int lines, float edgePx, float innerPx)
    {
        var p = new Painter(512, 256);
        p.Clear(Col.Hex(0xC9503A));
        Grain(p.Target, 3, 0.07f);
        float PxOf(float z) => (z1 - z) / (z1 - z0) * 256;
        for (int k = 0; k < lines; k++)
        {
            float z = firstLine + spacing * k;
            float w = k == 0 || k == lines - 1 ? edgePx : innerPx;
            p.FillRect(0, PxOf(z) - w / 2, 512, w, Col.Hex(0xFFFFFF, 0.95f));
        }
        return p.Target;
    }

    /// <summary>Mown stripes across the pitch, lightly flecked.</summary>
    static TextureData GrassTexture()
    {
        var p = new Painter(256, 256);
        p.Clear(Col.Hex(0x58B044));
        for (int k = 0; k < 24; k += 2) p.FillRect(k * 256f / 24, 0, 256f / 24, 256, Col.Hex(0x4DA23C));
        Grain(p.Target, 5, 0.06f);
        return p.Target;
    }

    /// <summary>The big screen: the event's name (letters h high, strokes sw wide) over the six countries' colours.</summary>
    public static Painter ScreenPicture(string title, float h, float sw, float gap)
    {
        var p = new Painter(256, 110);
        p.Fill(Shape.Rect(0, 0, 256, 110), Paint.Vertical(0, Col.Hex(0x2B3A8C), 110, Col.Hex(0x141B3D)));
        for (int c = 0; c < Art.Art.CountryCount; c++)
        {
            var (r, g, b) = Art.Art.CountryColors(c)[0];
            p.FillRect(c * 256f / 6, 92, 256f / 6, 18, new Col(r, g, b));
        }
        StrokeFont.Draw(p, title, 128, 32, h, sw, gap, Col.Hex(0xFFC83D), Col.Hex(0x141B3D), 3);
        StrokeFont.Draw(p, "VANTICS", 128, 70, 20, 4.5f, 4, Col.White);
        return p;
    }

    static TextureData Advert(int n)
    {
        var p = new Painter(512, 64);
        var ink = Col.Hex(0x1E2233);
        switch (n)
        {
            case 0:
                {
                    p.Fill(Shape.Rect(0, 0, 512, 64), Paint.Vertical(0, Col.Hex(0x3D6FE0), 64, Col.Hex(0x2346A8)));
                    StrokeFont.Draw(p, "VANTICS", 256, 32, 34, 7, 6, Col.White, ink.WithAlpha(0.6f), 3);
                    foreach (float x in new[] { 60f, 452f }) p.Fill(Shape.Star(x, 32, 20, 8.5f), Col.Hex(0xFFC83D));
                    break;
                }
            case 1:
                {
                    p.Fill(Shape.Rect(0, 0, 512, 64), Paint.Horizontal(0, Col.Hex(0xFF9A2E), 512, Col.Hex(0xF5602A)));
                    for (int k = 0; k < 3; k++)
                    {
                        float x = 50 + k * 70;
                        var pose = Pose.Build(x, 35, 13, torso: -62, head: -58, nearUpperArm: 192, nearForearm: 118, farUpperArm: 28, farForearm: -62,
                            nearThigh: -10, nearShin: 92, farThigh: 125, farShin: 165, nearToe: 0, farToe: 115);
                        p.Athlete(pose, Col.White, Col.White.WithAlpha(0.75f), ink, 2.5f);
                    }
                    StrokeFont.Draw(p, "100M", 390, 32, 36, 7.5f, 6, Col.White, ink, 3);
                    break;
                }
            default:
                {
                    p.Clear(Col.White);
                    for (int c = 0; c < Art.Art.CountryCount; c++)
                    {
                        var (r, g, b) = Art.Art.CountryColors(c)[0];
                        p.FillRect(c * 512f / 6, 52, 512f / 6, 12, new Col(r, g, b));
                    }
                    StrokeFont.Draw(p, "SPORTS FESTIVAL", 256, 26, 26, 5.5f, 4, Col.Hex(0x2F5BD3));
                    break;
                }
        }
        return p.Target;
    }

    static TextureData LaneNumber(int n)
    {
        var p = new Painter(64, 64);
        // Only 0 and 1 are in the stroke font; the other numbers are drawn as simple strokes here.
        Shape s = n switch
        {
            1 => StrokeFont.Letters("1", 32, 32, 40, 7, 0)[0],
            2 => Shape.Polyline(3.5f, 18, 20, 24, 13, 38, 12, 46, 20, 44, 30, 18, 52, 46, 52),
            3 => Shape.Polyline(3.5f, 18, 14, 44, 14, 30, 30, 42, 34, 46, 44, 38, 52, 24, 52, 17, 46),
            4 => Shape.Polyline(3.5f, 40, 54, 40, 12, 16, 40, 48, 40),
            5 => Shape.Polyline(3.5f, 44, 12, 22, 12, 20, 30, 34, 28, 45, 36, 44, 48, 34, 53, 19, 49),
            _ => Shape.Polyline(3.5f, 42, 14, 30, 12, 21, 22, 19, 40, 24, 51, 36, 53, 45, 44, 42, 34, 30, 31, 20, 38),
        };
        p.Fill(s, Col.White);
        return p.Target;
    }

    /// <summary>
    /// A packed stand, front rows at the bottom: seat rows, and people in shirts of every colour.
    /// The cheering picture is the same crowd half a head higher with most arms in the air and a few
    /// banners up, so switching between the two makes the stand jump.
    /// </summary>
    static TextureData Crowd(bool cheering)
    {
        const int W = 1024, Hh = 128, Rows = 11;
        var p = new Painter(W, Hh);
        p.Clear(Col.Hex(0x8C97A8));
        var seatA = Col.Hex(0x3B6FC9); var seatB = Col.Hex(0x2F5BB0);
        float rowH = Hh / (float)Rows;
        for (int row = 0; row < Rows; row++)
        {
            float y0 = row * rowH;
            p.FillRect(0, y0, W, rowH, row % 2 == 0 ? seatA : seatB);
            p.FillRect(0, y0 + rowH - 3, W, 3, Col.Hex(0xC8D0DC));
        }
        var shirts = new List<Col>();
        for (int c = 0; c < Art.Art.CountryCount; c++)
            foreach (var (r, g, b) in Art.Art.CountryColors(c)) shirts.Add(new Col(r, g, b));
        shirts.AddRange(new[] { Col.Hex(0xE84A3C), Col.Hex(0xFFFFFF), Col.Hex(0x22304A), Col.Hex(0xF06C9B), Col.Hex(0x7B3FD6) });
        var skins = new[] { Col.Hex(0xF6C9A2), Col.Hex(0xE8B48A), Col.Hex(0xC98E62), Col.Hex(0x9C6644), Col.Hex(0xFAD9BC) };
        var hairs = new[] { Col.Hex(0x2B1E16), Col.Hex(0x4A2F1D), Col.Hex(0x8A4F24), Col.Hex(0x1C1A22), Col.Hex(0xD9B25F), Col.Hex(0x6B6B6B) };
        var r0 = new Rng(17);
        // People are sized to the row, a little taller than it so heads overlap the row behind, and
        // stamped from masks painted once: thousands of tiny shapes would be slow to fill one by one.
        float k = rowH / 14f;
        // Big cartoon heads, so from afar the stand reads as faces and not only as shirts.
        var body = new Stamp(Shape.RoundRect(Stamp.Ax - 3.7f * k, Stamp.Ay - 9 * k, 7.4f * k, 9 * k, 2.6f * k));
        var head = new Stamp(Shape.Circle(Stamp.Ax, Stamp.Ay - 12.4f * k, 3.4f * k));
        var hairCut = new Stamp(Shape.Circle(Stamp.Ax, Stamp.Ay - 12.9f * k, 3.55f * k) & Shape.Rect(Stamp.Ax - 4.5f * k, Stamp.Ay - 17.5f * k, 9 * k, 4.2f * k));
        var armsUp = new Stamp(Shape.Capsule(Stamp.Ax - 2.8f * k, Stamp.Ay - 8 * k, Stamp.Ax - 5.2f * k, Stamp.Ay - 17 * k, k)
                             | Shape.Capsule(Stamp.Ax + 2.8f * k, Stamp.Ay - 8 * k, Stamp.Ax + 5.2f * k, Stamp.Ay - 17 * k, k));
        var seat = new Stamp(Shape.RoundRect(Stamp.Ax - 3 * k, Stamp.Ay - 7 * k, 6 * k, 6 * k, 1.5f * k));
        var flag = new Stamp(Shape.Rect(Stamp.Ax - 7 * k, Stamp.Ay - 26 * k, 16 * k, 8 * k));
        var t = p.Target;
        // Back rows first, so nearer heads overlap the ones behind.
        for (int row = 0; row < Rows; row++)
        {
            float baseY = (row + 1) * rowH - 3 * k;
            float x = r0.Range(0, 4);
            while (x < W)
            {
                float step = r0.Range(7.5f, 10f) * k;
                bool empty = r0.Next() < 0.05f;
                var shirt = shirts[r0.Int(shirts.Count)];
                var skin = skins[r0.Int(skins.Length)];
                var hair = hairs[r0.Int(hairs.Length)];
                bool cap = r0.Next() < 0.18f;
                var capCol = shirts[r0.Int(shirts.Count)];
                // Every draw is made in both pictures, so both show the same people in the same seats.
                float armRoll = r0.Next(), liftRoll = r0.Range(1, 3.5f), swayRoll = r0.Range(-1.2f, 1.2f), bannerRoll = r0.Next();
                bool arms = cheering ? armRoll < 0.6f : armRoll < 0.04f;
                float lift = cheering ? liftRoll * k : 0;
                float sway = cheering ? swayRoll * k : 0;
                bool banner = cheering && bannerRoll < 0.025f;
                var bannerCol = shirts[r0.Int(shirts.Count)];
                int cx = (int)MathF.Round(x + step / 2 + sway), by = (int)MathF.Round(baseY - lift);
                if (empty) seat.Put(t, cx, (int)MathF.Round(baseY), Col.Hex(0x5A86D8));
                else
                {
                    if (arms) armsUp.Put(t, cx, by, skin);
                    body.Put(t, cx, by, shirt);
                    head.Put(t, cx, by, skin);
                    hairCut.Put(t, cx, by, cap ? capCol : hair);
                    if (banner) flag.Put(t, cx, by, bannerCol);
                }
                x += step;
            }
        }
        // Light falls on the front rows; the back rows sit in the roof's shade.
        p.Fill(Shape.Rect(0, 0, W, Hh), Paint.Vertical(0, Col.Black.WithAlpha(0.22f), Hh, Col.Black.WithAlpha(0f)));
        return p.Target;
    }

    /// <summary>A small coverage mask painted once and blended in a colour wherever it is put.</summary>
    sealed class Stamp
    {
        const int W = 24, H = 34;
        /// <summary>The mask's anchor: where a person sits, centre bottom.</summary>
        public const float Ax = 12, Ay = 31;
        // Only the covered pixels, as offsets from the anchor and coverage.
        readonly List<(int dx, int dy, float a)> _cover = new();

        public Stamp(Shape s)
        {
            var p = new Painter(W, H);
            p.Fill(s, Col.White);
            for (int j = 0; j < H; j++)
                for (int i = 0; i < W; i++)
                {
                    float a = p.Target.Rgba[(j * W + i) * 4 + 3] / 255f;
                    if (a > 0) _cover.Add((i - (int)Ax, j - (int)Ay, a));
                }
        }

        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
        public void Put(TextureData t, int x, int y, Col c)
        {
            var px = t.Rgba;
            foreach (var (dx, dy, a) in _cover)
            {
                int tx = x + dx, ty = y + dy;
                if ((uint)tx >= (uint)t.Width || (uint)ty >= (uint)t.Height) continue;
                int o = (ty * t.Width + tx) * 4;
                px[o] = (byte)(px[o] + (c.R - px[o]) * a + 0.5f);
                px[o + 1] = (byte)(px[o + 1] + (c.G - px[o + 1]) * a + 0.5f);
                px[o + 2] = (byte)(px[o + 2] + (c.B - px[o + 2]) * a + 0.5f);
            }
        }
    }
}
