using Vantics.Engine.Assets;

namespace Vantics.Game.Art;

/// <summary>
/// The game's textures, painted in code. Every function is pure: the same call always returns
/// the same pixels, so textures can be rebuilt at start-up instead of shipped.
/// </summary>
public static class Art
{
    public const int EventCount = 7, CountryCount = 6, AppIconCount = 6;

    private static Col H(uint rgb, float a = 1f) => Col.Hex(rgb, a);

    /// <summary>Tiny local generator so scattered details are identical on every call.</summary>
    private struct Rng
    {
        private uint _s;
        public Rng(uint seed) { _s = seed * 2654435761u + 1; }
        public float Next() { _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5; return (_s & 0xFFFFFF) / 16777216f; }
        public float Range(float a, float b) => a + (b - a) * Next();
    }

    // ───────────────────────────── event icons ─────────────────────────────

    private static readonly uint[] EventTile = { 0xFF8A1F, 0x3CB44B, 0x9B59D9, 0xE23A55, 0x2BA8F0, 0x4B4FD0, 0x0E9C94 };
    private const float TX = 10, TY = 8, TS = 236, TR = 46;

    public static TextureData EventIcon(int n)
    {
        if ((uint)n >= EventCount) throw new ArgumentOutOfRangeException(nameof(n));
        var baseCol = H(EventTile[n]);
        var p = new Painter(256, 256);
        var tile = Shape.RoundRect(TX, TY, TS, TS, TR);
        p.Shadow(tile, 0, 5, 10, Col.Black.WithAlpha(0.35f));
        p.Fill(tile, Paint.Vertical(TY, baseCol.Shade(0.28f), TY + TS, baseCol.Shade(-0.16f)));
        p.Clip(tile);
        // soft sun-glow behind the athlete gives depth without noise
        p.Fill(Shape.Circle(128, 100, 120), Paint.Radial(128, 100, 120, Col.White.WithAlpha(0.22f), Col.White.WithAlpha(0)));
        var fig = new Figure(Col.White, Col.Lerp(Col.White, baseCol.Shade(-0.25f), 0.42f), baseCol.Shade(-0.55f));
        switch (n)
        {
            case 0: Sprint(p, fig); break;
            case 1: Hurdles(p, fig); break;
            case 2: LongJump(p, fig); break;
            case 3: Javelin(p, fig); break;
            case 4: Swim(p, fig); break;
            case 5: Diving(p, fig); break;
            default: Shooting(p, fig); break;
        }
        // glossy top sheen, then the light border over everything
        p.Fill(Shape.Ellipse(128, TY - 70, 190, 125), Col.White.WithAlpha(0.10f));
        p.Clip(null);
        p.StrokeRoundRect(TX, TY, TS, TS, TR, 7, Col.White.WithAlpha(0.85f));
        p.StrokeRoundRect(TX + 7, TY + 7, TS - 14, TS - 14, TR - 7, 2, baseCol.Shade(-0.35f).WithAlpha(0.5f));
        return p.Target;
    }

    private readonly record struct Figure(Col Body, Col Far, Col Outline);

    private static void Draw(Painter p, Figure f, Pose pose, float outline = 5f)
    {
        p.Shadow(pose.Whole().Grow(outline), 3, 5, 7, Col.Black.WithAlpha(0.18f));   // lifts the figure off the tile
        p.Athlete(pose, f.Body, f.Far, f.Outline, outline);
    }

    private static void Track(Painter p, float top)
    {
        p.FillRect(0, top, 256, 256 - top, Paint.Vertical(top, H(0xE0543A), 256, H(0xB8321F)));
        p.FillRect(0, top, 256, 4, H(0xFFFFFF, 0.35f));
        // lane lines spread out lower down, a hint of perspective
        float[] ys = { top + 16, top + 38, top + 68 };
        for (int i = 0; i < ys.Length; i++) p.FillRect(0, ys[i], 256, 3 + i * 1.5f, H(0xFFFFFF, 0.9f));
    }

    private static void SpeedLines(Painter p, float x, float y, int count, float len, float spacing, float width)
    {
        for (int i = 0; i < count; i++)
        {
            float l = len * (1 - 0.25f * (i % 2));
            p.Line(x - l, y + i * spacing, x, y + i * spacing, width, Col.White.WithAlpha(0.55f));
        }
    }

    private static void Sprint(Painter p, Figure f)
    {
        Track(p, 188);
        SpeedLines(p, 64, 92, 4, 40, 22, 8);
        p.Fill(Shape.Ellipse(126, 198, 60, 7), Col.Black.WithAlpha(0.22f));
        var pose = Pose.Build(126, 134, 50, torso: -62, head: -58,
            nearUpperArm: 192, nearForearm: 118, farUpperArm: 28, farForearm: -62,
            nearThigh: -10, nearShin: 92, farThigh: 125, farShin: 165,
            nearToe: 0, farToe: 115);
        Draw(p, f, pose);
    }

    private static void Hurdles(Painter p, Figure f)
    {
        Track(p, 204);
        // hurdle: two posts on feet, striped top board
        var post = H(0x3A3F4A);
        foreach (float x in new[] { 136f, 190f })
        {
            p.Line(x, 160, x, 212, 8, post);
            p.Line(x - 13, 212, x + 9, 212, 7, post);
        }
        var board = Shape.RoundRect(118, 148, 90, 20, 5);
        p.Fill(board.Grow(3), H(0x2A2E36));
        p.Fill(board, Col.White);
        for (int i = 0; i < 3; i++) p.Fill(Shape.Rect(129 + i * 27, 148, 14, 20) & board, H(0xE8332A));
        SpeedLines(p, 54, 78, 3, 34, 22, 8);
        p.Fill(Shape.Ellipse(124, 214, 58, 6), Col.Black.WithAlpha(0.22f));
        var pose = Pose.Build(104, 118, 50, torso: -46, head: -40,
            nearUpperArm: 172, nearForearm: 122, farUpperArm: -4, farForearm: -2,
            nearThigh: -3, nearShin: 1, farThigh: 172, farShin: 112,
            nearToe: -80, farToe: 180);
        Draw(p, f, pose);
    }

    private static void LongJump(Painter p, Figure f)
    {
        // runway with take-off board, then the sand pit
        p.FillRect(0, 202, 84, 54, Paint.Vertical(202, H(0xE0543A), 256, H(0xB8321F)));
        p.FillRect(60, 202, 18, 54, Col.White);
        var sand = Shape.Polygon(84, 260, 84, 204, 140, 198, 200, 197, 260, 200, 260, 260).Grow(2);
        p.Fill(sand, Paint.Vertical(196, H(0xF7D68A), 256, H(0xE0AE55)));
        var rng = new Rng(7);
        for (int i = 0; i < 70; i++)
        {
            float x = rng.Range(90, 252), y = rng.Range(206, 250);
            p.FillCircle(x, y, rng.Range(1.2f, 2.4f), H(0xB98232, 0.45f));
        }
        // the flight path arcs from the board into the pit
        var arc = new List<float>();
        for (int i = 0; i <= 24; i++)
        {
            float t = i / 24f, x = 70 + t * 166, y = 198 + t * 6 - MathF.Sin(t * MathF.PI) * 86;
            arc.Add(x); arc.Add(y);
        }
        p.Dashed(arc.ToArray(), false, 10, 10, 5, Col.White.WithAlpha(0.6f));
        p.Fill(Shape.Ellipse(206, 208, 30, 5), Col.Black.WithAlpha(0.18f));
        var pose = Pose.Build(116, 126, 54, torso: -58, head: -50,
            nearUpperArm: 4, nearForearm: -10, farUpperArm: -14, farForearm: -24,
            nearThigh: -10, nearShin: 30, farThigh: 6, farShin: 44,
            nearToe: -60, farToe: -48);
        Draw(p, f, pose);
    }

    private static void Javelin(Painter p, Figure f)
    {
        p.FillRect(0, 206, 256, 50, Paint.Vertical(206, H(0x5CC25A), 256, H(0x3A9A3E)));
        p.Fill(Shape.Circle(320, 480, 280).Stroke(5), Col.White.WithAlpha(0.9f));
        p.Fill(Shape.Ellipse(124, 212, 56, 6), Col.Black.WithAlpha(0.22f));
        var pose = Pose.Build(128, 144, 48, torso: -106, head: -98,
            nearUpperArm: 200, nearForearm: 198, farUpperArm: -18, farForearm: -42,
            nearThigh: 122, nearShin: 150, farThigh: 66, farShin: 76,
            nearToe: 175, farToe: -5);
        var (hx, hy) = pose.NearHand;
        float a = -25 * MathF.PI / 180, dx = MathF.Cos(a), dy = MathF.Sin(a);
        // the spear runs behind the head, gripped by the hand drawn over it
        float sx = hx - dx * 40, sy = hy - dy * 40, ex = hx + dx * 140, ey = hy + dy * 140;
        p.Line(sx, sy, ex, ey, 11, f.Outline);
        p.Line(sx, sy, ex, ey, 5, H(0xFFE27A));
        p.Fill(Shape.Capsule(ex - dx * 26, ey - dy * 26, ex, ey, 4.5f, 0.8f), H(0xD9DEE6));
        Draw(p, f, pose);
        p.FillCircle(hx, hy, 9, f.Outline);
        p.FillCircle(hx, hy, 6.5f, f.Body);
    }

    private static float Wave(float x, float y0, float amp, float len, float phase) =>
        y0 + MathF.Sin((x / len + phase) * MathF.PI * 2) * amp;

    private static Shape WaterBody(float y0, float amp, float len, float phase, float bottom = 260)
    {
        var xy = new List<float> { -4, bottom };
        for (int x = -4; x <= 260; x += 8) { xy.Add(x); xy.Add(Wave(x, y0, amp, len, phase)); }
        xy.Add(260); xy.Add(bottom);
        return Shape.Polygon(xy.ToArray());
    }

    private static void Swim(Painter p, Figure f)
    {
        const float surface = 146;
        // pennant line strung over the pool
        p.Line(-4, 44, 260, 56, 3, Col.White.WithAlpha(0.8f));
        uint[] pennant = { 0xFF5A5F, 0xFFFFFF, 0xFFD23A, 0xFFFFFF };
        for (int i = 0; i < 9; i++)
        {
            float x = 6 + i * 30, y = 44 + x * 12 / 264f;
            p.FillPolygon(new[] { x, y, x + 22, y + 1, x + 11, y + 22 }, H(pennant[i % 4]));
        }
        var pose = Pose.Build(70, 140, 62, torso: -4, head: 16,
            nearUpperArm: -84, nearForearm: 18, farUpperArm: 72, farForearm: 104,
            nearThigh: 177, nearShin: 186, farThigh: 171, farShin: 160,
            nearToe: 150, farToe: 200);
        Draw(p, f, pose);
        // swim cap and goggles keep the head readable when half under water
        var (hx, hy) = pose.Head;
        float r = pose.S * 0.3f;
        p.Fill(Shape.Circle(hx, hy, r) & Shape.Rect(hx - r - 2, hy - r - 2, 2 * r + 4, r + 1), H(0xFFD23A));
        p.FillRoundRect(hx + 1, hy - 1, r + 3, 7, 3.5f, H(0x1E2A44));
        var water = WaterBody(surface, 5, 64, 0.1f);
        p.Fill(water, Paint.Vertical(surface - 4, H(0x1F8BE0, 0.72f), 256, H(0x0B3E96, 0.96f)));
        p.Fill(water.Stroke(4) & Shape.Rect(0, surface - 20, 256, 40), H(0xFFFFFF, 0.85f));
        // lane rope floats
        p.FillRect(0, 206, 256, 3, H(0xFFFFFF, 0.5f));
        for (int i = 0; i < 10; i++)
        {
            float x = 10 + i * 27;
            p.FillEllipse(x, 209, 12, 9, f.Outline.WithAlpha(0.55f));
            p.FillEllipse(x, 207, 10.5f, 8, i % 2 == 0 ? H(0xF04A3A) : Col.White);
            p.FillEllipse(x - 3, 203.5f, 4, 2.5f, Col.White.WithAlpha(0.5f));
        }
        // bow wave at the head, splashes at the kick
        var rng = new Rng(11);
        for (int i = 0; i < 6; i++)
            p.FillCircle(hx + 22 + rng.Range(-6, 14), surface - 4 - rng.Range(0, 16), rng.Range(2.5f, 5f), Col.White);
        for (int i = 0; i < 8; i++)
            p.FillCircle(rng.Range(12, 46), surface - 2 - rng.Range(0, 22), rng.Range(2f, 5f), Col.White.WithAlpha(0.9f));
        for (int i = 0; i < 3; i++)
            p.Line(36 + i * 66, 166 + i * 10, 66 + i * 66, 166 + i * 10, 4, Col.White.WithAlpha(0.25f));
    }

    private static void Diving(Painter p, Figure f)
    {
        // tower: column with ladder rungs and a platform
        var concrete = H(0xDCE3F5);
        p.FillRect(20, 102, 28, 130, Paint.Horizontal(20, concrete, 48, H(0xA9B4D6)));
        for (int y = 116; y < 210; y += 16) p.FillRect(24, y, 20, 4, H(0x8D98BF));
        p.FillRoundRect(12, 88, 84, 16, 4, concrete);
        p.FillRect(12, 100, 84, 4, H(0x8D98BF));
        p.Line(17, 88, 17, 62, 5, concrete); p.Line(17, 63, 40, 63, 5, concrete);
        var water = WaterBody(212, 4, 70, 0.3f);
        p.Fill(water, Paint.Vertical(206, H(0x35B8F5), 256, H(0x1463C2)));
        p.Fill(water.Stroke(4) & Shape.Rect(0, 194, 256, 30), H(0xFFFFFF, 0.75f));
        for (int i = 0; i < 3; i++) p.Line(110 + i * 44, 230 + i * 6, 136 + i * 44, 230 + i * 6, 4, Col.White.WithAlpha(0.35f));
        // the dive's path from the platform
        var arc = new List<float>();
        for (int i = 0; i <= 20; i++)
        {
            float t = i / 20f, x = 86 + t * 130, y = 82 - MathF.Sin(t * MathF.PI * 0.8f) * 34 + t * t * 150;
            arc.Add(x); arc.Add(y);
        }
        p.Dashed(arc.ToArray(), false, 9, 10, 5, Col.White.WithAlpha(0.5f));
        // pike: hips highest, legs straight, hands to the feet, head leading towards the water
        var pose = Pose.Build(150, 76, 52, torso: 104, head: 108,
            nearUpperArm: 40, nearForearm: 16, farUpperArm: 34, farForearm: 12,
            nearThigh: 64, nearShin: 64, farThigh: 70, farShin: 70,
            nearToe: -20, farToe: -14).Mirror(150).Rotate(-6, 150, 112);
        // rotation arrow around the diver
        Spin(p, 150, 118, 80, -72, -18, Col.White.WithAlpha(0.55f));
        Draw(p, f, pose);
    }

    /// <summary>A clockwise arc arrow from angle a0 to a1 (degrees).</summary>
    private static void Spin(Painter p, float cx, float cy, float r, float a0, float a1, Col c)
    {
        var xy = new List<float>();
        for (int i = 0; i <= 12; i++)
        {
            float a = (a0 + (a1 - a0) * i / 12f) * MathF.PI / 180;
            xy.Add(cx + MathF.Cos(a) * r); xy.Add(cy + MathF.Sin(a) * r);
        }
        p.Fill(Shape.Polyline(3, xy.ToArray()), c);
        float e = a1 * MathF.PI / 180, ex = cx + MathF.Cos(e) * r, ey = cy + MathF.Sin(e) * r;
        float tx = -MathF.Sin(e), ty = MathF.Cos(e), nx = MathF.Cos(e), ny = MathF.Sin(e);
        p.Fill(Shape.Polygon(ex + tx * 12, ey + ty * 12, ex + nx * 9 - tx * 3, ey + ny * 9 - ty * 3, ex - nx * 9 - tx * 3, ey - ny * 9 - ty * 3).Grow(1), c);
    }

    private static void Shooting(Painter p, Figure f)
    {
        p.Fill(Shape.Circle(128, 560, 360), Paint.Vertical(200, H(0x6BCB55), 256, H(0x3F9A3A)));
        // clay disc with its flight trail
        float cx = 198, cy = 36;   // on the line of fire, well ahead of the muzzle
        for (int i = 0; i < 3; i++)
            p.Line(cx + 28 + i * 2, cy + 4 + i * 11, cx + 42 + i * 2, cy + 8 + i * 11, 5, Col.White.WithAlpha(0.55f));
        var disc = Shape.Ellipse(cx, cy, 24, 11).Rotate(-14, cx, cy);
        p.Fill(disc.Grow(4), f.Outline);
        p.Fill(disc, Paint.Vertical(cy - 12, H(0xFFA43A), cy + 12, H(0xE0601A)));
        p.Fill(Shape.Ellipse(cx - 1, cy - 3, 13, 4.5f).Rotate(-14, cx, cy), H(0xFFD08A));
        var pose = Pose.Build(78, 140, 46, torso: -82, head: -78,
            nearUpperArm: 58, nearForearm: -60, farUpperArm: -12, farForearm: -34,
            nearThigh: 98, nearShin: 92, farThigh: 74, farShin: 88,
            nearToe: 0, farToe: 0);
        p.Fill(Shape.Ellipse(84, 212, 40, 6), Col.Black.WithAlpha(0.22f));
        Draw(p, f, pose);
        var (sx, sy) = pose.Shoulder;
        float a = -28 * MathF.PI / 180, dx = MathF.Cos(a), dy = MathF.Sin(a), nx = -dy, ny = dx;
        float bx = sx + dx * 4 + nx * 3, by = sy + dy * 4 + ny * 3, mx = bx + dx * 76, my = by + dy * 76;
        (float, float) At(float along, float across) => (bx + dx * along + nx * across, by + dy * along + ny * across);
        float[] Quad(params (float a, float c)[] q) => q.SelectMany(v => { var (x, y) = At(v.a, v.c); return new[] { x, y }; }).ToArray();
        var stock = Shape.Polygon(Quad((-16, -1), (26, -1), (22, 9), (-18, 14)));
        var gun = Shape.Capsule(bx, by, mx, my, 4.5f) | stock.Grow(1.5f);
        p.Fill(gun.Grow(4), f.Outline);
        p.Fill(gun, H(0x3A3F4A));
        p.Fill(stock, H(0xA8642E));
        foreach (var (hx, hy) in new[] { pose.FarHand, pose.NearHand })
        {
            p.FillCircle(hx, hy, 9.5f, f.Outline);
            p.FillCircle(hx, hy, 7f, f.Body);
        }
    }

    // ───────────────────────────── small UI pieces ─────────────────────────────

    public static TextureData Alpha0() => new(4, 4);

    public static TextureData SlotEmpty()
    {
        var p = new Painter(256, 256);
        var tile = Shape.RoundRect(TX + 4, TY + 4, TS - 8, TS - 8, TR - 4);
        p.Fill(tile, Col.White.WithAlpha(0.10f));
        p.Fill(tile, Paint.Radial(128, 124, 140, Col.White.WithAlpha(0.08f), Col.White.WithAlpha(0)));
        float w = 7, inset = TX + 4 + w * 0.5f;
        p.Dashed(Painter.RoundRectPath(inset, TY + 4 + w * 0.5f, TS - 8 - w, TS - 8 - w, TR - 4 - w * 0.5f, 10),
            true, 22, 14, w, Col.White.WithAlpha(0.8f));
        p.Fill(Shape.Capsule(128, 96, 128, 156, 8) | Shape.Capsule(98, 126, 158, 126, 8), Col.White.WithAlpha(0.42f));
        return p.Target;
    }

    public static TextureData Panel()
    {
        var p = new Painter(64, 64);
        p.Clear(Col.White.WithAlpha(0));   // white even where clear, so filtered edges never darken
        p.Fill(Shape.RoundRect(0, 0, 64, 64, 16), Col.White, 1.6f);
        return p.Target;
    }

    public static TextureData Glow()
    {
        var t = new TextureData(64, 64);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                float dx = (x + 0.5f - 32) / 32, dy = (y + 0.5f - 32) / 32, d = MathF.Min(1, MathF.Sqrt(dx * dx + dy * dy));
                float a = (1 - d) * (1 - d) * (1 + 2 * d);   // smooth at the centre, zero slope at the rim
                int i = (y * 64 + x) * 4;
                t.Rgba[i] = t.Rgba[i + 1] = t.Rgba[i + 2] = 255;
                t.Rgba[i + 3] = Col.ToByte(a * 255);
            }
        return t;
    }

    public static TextureData Heart()
    {
        var p = new Painter(64, 64);
        var heart = HeartShape(32, 30, 28).Grow(-1).Grow(1);
        p.Shadow(heart, 0, 2, 4, Col.Black.WithAlpha(0.3f));
        p.Fill(heart, H(0x9E0F22));
        p.Fill(heart.Grow(-2.5f), Paint.Vertical(8, H(0xFF5A6A), 58, H(0xD81E34)));
        p.Fill(Shape.Ellipse(21, 20, 7, 4.5f).Rotate(-35, 21, 20), Col.White.WithAlpha(0.85f));
        p.FillCircle(30, 16, 2.2f, Col.White.WithAlpha(0.7f));
        return p.Target;
    }

    /// <summary>The classic parametric heart curve as a polygon, about 2*size wide, centred on (cx, cy).</summary>
    private static Shape HeartShape(float cx, float cy, float size)
    {
        const int n = 72;
        var xy = new float[n * 2];
        float k = size / 16f;
        for (int i = 0; i < n; i++)
        {
            float t = i * MathF.PI * 2 / n, st = MathF.Sin(t);
            xy[2 * i] = cx + 16 * st * st * st * k;
            xy[2 * i + 1] = cy - (13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t)) * k;
        }
        return Shape.Polygon(xy);
    }

    // ───────────────────────────── menu background ─────────────────────────────

    public static TextureData MenuBackground()
    {
        const int W = 640, Hh = 360;
        var p = new Painter(W, Hh);
        p.GradientV(0, 0, W, 200, H(0x5AB4F2), H(0xBFE6FF));
        // a few soft clouds
        foreach (var (x, y, s) in new[] { (90f, 46f, 1f), (330f, 30f, 0.8f), (540f, 56f, 1.15f) })
        {
            var cloud = Shape.Circle(x, y, 18 * s) | Shape.Circle(x + 22 * s, y - 8 * s, 22 * s) | Shape.Circle(x + 46 * s, y, 17 * s)
                      | Shape.RoundRect(x - 10 * s, y, 70 * s, 16 * s, 8 * s);
            p.Fill(cloud, Col.White.WithAlpha(0.85f), 3);
        }
        // floodlights behind the stands
        foreach (float x in new[] { 40f, 600f })
        {
            p.Line(x, 30, x, 80, 6, H(0x8A97B0));
            p.FillRoundRect(x - 22, 16, 44, 22, 4, H(0x5E6B86));
            for (int i = 0; i < 3; i++) for (int j = 0; j < 2; j++) p.FillCircle(x - 13 + i * 13, 22 + j * 10, 4, H(0xFFF6C8));
        }
        // stands: a roofed upper tier and a lower tier, both packed with a crowd of coloured dots
        var stand = H(0x4A5C86);
        p.Fill(Shape.Polygon(0, 150, 30, 88, 610, 88, 640, 150, 640, 220, 0, 220), stand);
        var rng = new Rng(2024);
        uint[] shirts = { 0xFF6B6B, 0xFFD93D, 0x6BCB77, 0x4D96FF, 0xFFFFFF, 0xFF9F45, 0xC77DFF, 0xF8A5C2 };
        for (int row = 0; row < 9; row++)
        {
            float y = 100 + row * 12.5f + (row >= 4 ? 8 : 0), r = 3.6f + row * 0.25f;
            float x0 = 30 - (row * 3.4f), x1 = 610 + row * 3.4f;
            float fade = row < 4 ? 0.55f : 0.4f;   // upper tier sits further away, so paler
            for (float x = x0 + (row % 2) * 5; x < x1; x += 10.5f)
            {
                var shirt = H(shirts[(int)(rng.Next() * shirts.Length)]);
                float jy = rng.Range(-1.5f, 1.5f);
                p.FillCircle(x, y + jy + r * 0.9f, r * 1.1f, Col.Lerp(shirt, stand, fade));
                p.FillCircle(x, y + jy - r * 0.5f, r * 0.7f, Col.Lerp(H(0xF2C9A0), stand, fade * 0.8f));
            }
        }
        p.FillRect(0, 146, W, 7, H(0x3A4A70));                // concourse between the tiers
        p.FillRect(0, 145, W, 2, H(0xDDE4F2, 0.6f));
        // roof canopy with a shadow on the back rows
        p.FillRect(0, 96, W, 16, Paint.Vertical(96, Col.Black.WithAlpha(0.25f), 112, Col.Black.WithAlpha(0)));
        p.FillPolygon(new[] { 10f, 76, 630, 76, 640, 96, 0, 96 }, H(0xE9EEF8));
        p.FillRect(0, 92, W, 4, H(0xB9C3DA));
        for (int i = 0; i < 9; i++) p.Line(20 + i * 75, 96, 20 + i * 75, 104, 3, H(0xB9C3DA));
        // advertising boards along the front
        uint[] boards = { 0xFF6B6B, 0xFFD23A, 0x4D96FF, 0x6BCB77, 0xFF9F45, 0xC77DFF };
        for (int i = 0; i < 10; i++)
        {
            var bc = H(boards[i % boards.Length]);
            p.FillRect(i * 64, 210, 64, 16, Paint.Vertical(210, bc.Shade(0.15f), 226, bc.Shade(-0.15f)));
            p.FillRoundRect(i * 64 + 14, 215, 36, 6, 3, Col.White.WithAlpha(0.7f));
        }
        p.FillRect(0, 208, W, 2, H(0x2F3D60));
        // banner flags along the top of the stands
        for (int i = 0; i < 7; i++)
        {
            float x = 70 + i * 83;
            p.Line(x, 30, x, 78, 3, H(0xEEF2FA));
            var k = Countries[i % CountryCount];
            float sway = (i % 2 == 0) ? 3 : -2;
            p.FillPolygon(new[] { x + 1.5f, 32, x + 32, 34 + sway, x + 33, 50 + sway, x + 1.5f, 50 }, H(k[0]));
            p.FillPolygon(new[] { x + 1.5f, 44, x + 33, 45 + sway, x + 33, 50 + sway, x + 1.5f, 50 }, H(k[1]));
            p.FillCircle(x + 17, 41 + sway * 0.5f, 3.5f, H(k[2]));
        }
        // infield grass and the running track
        p.FillRect(0, 224, W, 40, Paint.Vertical(224, H(0x7DD36B), 264, H(0x5CB852)));
        for (int i = 0; i < 8; i++) p.FillRect(i * 80, 224, 40, 40, H(0xFFFFFF, 0.06f));
        p.FillRect(0, 262, W, 98, Paint.Vertical(262, H(0xE46A4E), 360, H(0xC9452E)));
        for (int i = 0; i < 5; i++)
        {
            float y0 = 262 + i * (8 + i * 4.5f);
            p.FillRect(0, y0, W, 1.5f + i * 0.7f, H(0xFFFFFF, 0.85f));
        }
        // a soft darkening at the bottom keeps overlaid text calm
        p.FillRect(0, 0, W, Hh, Paint.Vertical(180, Col.Black.WithAlpha(0), 360, Col.Black.WithAlpha(0.18f)));
        return p.Target;
    }

    // ───────────────────────────── country flags ─────────────────────────────

    private static readonly uint[][] Countries =
    {
        new uint[] { 0x2F5BD3, 0xFFFFFF, 0xFFC83D }, // Cube
        new uint[] { 0x35B4F0, 0xFFD23A, 0xFF5A6A }, // Happy
        new uint[] { 0x1F7A4D, 0xFFFFFF, 0xFF8A3D }, // Kimbap
        new uint[] { 0x8CC63F, 0xFFF4D6, 0x8B5A2B }, // Pear
        new uint[] { 0xF57C1F, 0xFFFFFF, 0x2E9E44 }, // Persimmon
        new uint[] { 0x1D2A6B, 0x8E6DE0, 0xFFD447 }, // Dream
    };

    public static (byte r, byte g, byte b)[] CountryColors(int c)
    {
        if ((uint)c >= CountryCount) throw new ArgumentOutOfRangeException(nameof(c));
        return Countries[c].Select(v => ((byte)(v >> 16), (byte)(v >> 8), (byte)v)).ToArray();
    }

    public static TextureData CountryFlag(int c)
    {
        if ((uint)c >= CountryCount) throw new ArgumentOutOfRangeException(nameof(c));
        var p = new Painter(192, 128);
        var k = Countries[c];
        Col c0 = H(k[0]), c1 = H(k[1]), c2 = H(k[2]), ink = H(0x1E2233);
        switch (c)
        {
            case 0: // blue-white-blue bands and an isometric cube
            {
                p.Clear(c0);
                p.FillRect(0, 36, 192, 56, c1);
                float cx = 96, cy = 64, s = 34;
                float hx = s * 0.866f, hy = s * 0.5f;
                var hex = Shape.Polygon(cx, cy - s, cx + hx, cy - hy, cx + hx, cy + hy, cx, cy + s, cx - hx, cy + hy, cx - hx, cy - hy);
                p.Fill(hex.Grow(3.5f), ink);
                p.Fill(Shape.Polygon(cx, cy - s, cx + hx, cy - hy, cx, cy, cx - hx, cy - hy), c2.Shade(0.35f));
                p.Fill(Shape.Polygon(cx - hx, cy - hy, cx, cy, cx, cy + s, cx - hx, cy + hy), c2);
                p.Fill(Shape.Polygon(cx + hx, cy - hy, cx + hx, cy + hy, cx, cy + s, cx, cy), c2.Shade(-0.28f));
                p.Line(cx, cy, cx, cy + s, 2.5f, ink.WithAlpha(0.6f));
                p.Line(cx - hx, cy - hy, cx, cy, 2.5f, ink.WithAlpha(0.6f));
                p.Line(cx + hx, cy - hy, cx, cy, 2.5f, ink.WithAlpha(0.6f));
                break;
            }
            case 1: // sky field, sunny stripes and a smiling face
            {
                p.Clear(c0);
                p.FillRect(0, 0, 192, 14, c1); p.FillRect(0, 114, 192, 14, c1);
                p.FillRect(0, 18, 192, 5, c2); p.FillRect(0, 105, 192, 5, c2);
                p.FillCircle(96, 64, 34, ink);
                p.FillCircle(96, 64, 31, Paint.Radial(86, 52, 40, c1.Shade(0.4f), c1));
                p.FillEllipse(85, 55, 4.5f, 7, ink); p.FillEllipse(107, 55, 4.5f, 7, ink);
                var smile = Shape.Circle(96, 62, 20).Stroke(6) & Shape.Rect(70, 68, 52, 20);
                p.Fill(smile, ink);
                p.FillEllipse(76, 70, 6, 4, c2.WithAlpha(0.6f)); p.FillEllipse(116, 70, 6, 4, c2.WithAlpha(0.6f));
                break;
            }
            case 2: // green-white-green with a kimbap slice
            {
                p.Clear(c1);
                p.FillRect(0, 0, 48, 128, c0); p.FillRect(144, 0, 48, 128, c0);
                float cx = 96, cy = 64;
                p.FillCircle(cx, cy, 36, H(0x14261C));
                p.FillCircle(cx, cy, 30, H(0xFBFBF4));
                var rng = new Rng(5);
                for (int i = 0; i < 26; i++)
                {
                    float a = rng.Range(0, MathF.PI * 2), r = rng.Range(16, 28);
                    p.FillEllipse(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r, 2.6f, 1.8f, H(0xE4E4DA));
                }
                p.FillRoundRect(cx - 14, cy - 16, 13, 13, 3, c2);               // carrot
                p.FillRoundRect(cx + 1, cy - 16, 14, 13, 3, H(0xFFD93D));       // egg
                p.FillRoundRect(cx - 15, cy - 1, 14, 14, 3, H(0x3FA34D));       // spinach
                p.FillRoundRect(cx + 1, cy - 1, 14, 14, 3, H(0xF06C9B));        // ham
                p.FillCircle(cx, cy, 5, H(0xB5651D));
                break;
            }
            case 3: // cream field, lime hoist band and a pear
            {
                p.Clear(c1);
                p.FillRect(0, 0, 52, 128, c0);
                p.FillRect(52, 0, 6, 128, c2);
                float cx = 124, cy = 70;
                var pear = Shape.Circle(cx, cy + 14, 26) | Shape.Circle(cx, cy - 14, 16) |
                           Shape.Polygon(cx - 24, cy + 6, cx - 14, cy - 16, cx + 14, cy - 16, cx + 24, cy + 6);
                p.Line(cx + 1, cy - 28, cx + 5, cy - 44, 6, c2);
                p.Fill(pear.Grow(3), ink);
                p.Fill(pear, Paint.Radial(cx - 10, cy, 44, c0.Shade(0.3f), c0.Shade(-0.15f)));
                p.FillEllipse(cx - 10, cy + 6, 5, 10, Col.White.WithAlpha(0.4f));
                var leaf = Shape.Ellipse(cx + 16, cy - 40, 12, 6).Rotate(-25, cx + 16, cy - 40);
                p.Fill(leaf.Grow(2.5f), ink);
                p.Fill(leaf, H(0x3E9A3A));
                break;
            }
            case 4: // white field between orange bands, a persimmon with its green crown
            {
                p.Clear(c1);
                p.FillRect(0, 0, 192, 22, c0); p.FillRect(0, 106, 192, 22, c0);
                p.FillRect(0, 22, 192, 4, c2); p.FillRect(0, 102, 192, 4, c2);
                float cx = 96, cy = 70;
                // persimmons are squat and squarish, topped by four broad flat sepals
                var fruit = Shape.RoundRect(cx - 33, cy - 24, 66, 50, 22);
                p.Fill(fruit.Grow(3), ink);
                p.Fill(fruit, Paint.Radial(cx - 12, cy - 10, 48, H(0xFFA040), H(0xE8570C)));
                p.Line(cx - 12, cy - 12, cx - 12, cy + 6, 7, Col.White.WithAlpha(0.35f));
                Shape crown = Shape.Circle(cx, cy - 24, 7);
                foreach (var (ax, ay, rot) in new[] { (-16f, -22f, 14f), (16f, -22f, -14f), (-7f, -29f, 62f), (7f, -29f, -62f) })
                    crown |= Shape.Ellipse(cx + ax, cy + ay, 13, 5.5f).Rotate(rot, cx + ax, cy + ay);
                p.Fill(crown.Grow(2.5f), ink);
                p.Fill(crown, c2);
                p.Line(cx, cy - 30, cx + 3, cy - 40, 5, H(0x6B4423));
                break;
            }
            default: // night gradient, crescent and stars
            {
                p.Fill(Shape.Rect(0, 0, 192, 128), Paint.Linear(60, 40, c0, 192, 160, c1));
                var moon = Shape.Circle(82, 64, 36) - Shape.Circle(98, 56, 31);
                p.FillCircle(82, 64, 60, Paint.Radial(82, 64, 60, c2.WithAlpha(0.3f), c2.WithAlpha(0)));
                p.Fill(moon, c2);
                foreach (var (x, y, r) in new[] { (132f, 36f, 11f), (156f, 70f, 8f), (122f, 96f, 6f), (30f, 24f, 4f), (170f, 22f, 4f) })
                    p.Fill(Shape.Star(x, y, r, r * 0.45f).Grow(0.8f), c2);
                break;
            }
        }
        // a gentle sheen and darker edge make a printed-cloth look
        p.Fill(Shape.Rect(0, 0, 192, 128), Paint.Linear(0, 0, Col.White.WithAlpha(0.16f), 192, 128, Col.Black.WithAlpha(0.1f)));
        p.StrokeRoundRect(0, 0, 192, 128, 0, 3, Col.Black.WithAlpha(0.18f));
        return p.Target;
    }

    // ───────────────────────────── other games' icons ─────────────────────────────

    private static readonly uint[] AppTile = { 0x2B3A8C, 0x7B3FD6, 0x2EC4B6, 0xFFC93C, 0x1E88E5, 0x7DCB5A };

    public static TextureData AppIcon(int n)
    {
        if ((uint)n >= AppIconCount) throw new ArgumentOutOfRangeException(nameof(n));
        var p = new Painter(192, 192);
        var baseCol = H(AppTile[n]);
        var tile = Shape.RoundRect(6, 6, 180, 180, 42);
        p.Shadow(tile, 0, 3, 6, Col.Black.WithAlpha(0.3f));
        p.Fill(tile, Paint.Vertical(6, baseCol.Shade(0.25f), 186, baseCol.Shade(-0.2f)));
        p.Clip(tile);
        var ink = H(0x1E2233);
        switch (n)
        {
            case 0: BlocksApp(p, ink); break;
            case 1: RocketApp(p, ink); break;
            case 2: CatApp(p, ink); break;
            case 3: CarApp(p, ink); break;
            case 4: FishApp(p, ink); break;
            default: CastleApp(p, ink); break;
        }
        p.Fill(Shape.Ellipse(96, -40, 150, 95), Col.White.WithAlpha(0.12f));
        p.Clip(null);
        p.StrokeRoundRect(6, 6, 180, 180, 42, 3, Col.White.WithAlpha(0.35f));
        return p.Target;
    }

    private static void Block(Painter p, float x, float y, float s, Col c, Col ink)
    {
        p.FillRoundRect(x - 2, y - 2, s + 4, s + 4, 8, ink);
        p.FillRoundRect(x, y, s, s, 6, Paint.Vertical(y, c.Shade(0.25f), y + s, c.Shade(-0.1f)));
        p.FillRoundRect(x + 5, y + 4, s - 10, 6, 3, Col.White.WithAlpha(0.45f));
    }

    private static void BlocksApp(Painter p, Col ink)
    {
        const float s = 30, ox = 36, oy = 146;   // bottom-left cell of a 4-wide well
        var stack = new (int gx, int gy, uint c)[]
        {
            (0, 0, 0xFF5A5F), (1, 0, 0xFF5A5F), (2, 0, 0x3DDC97), (3, 0, 0xFFC93C),
            (0, 1, 0x4DA3FF), (3, 1, 0xFFC93C),
            (0, 2, 0x4DA3FF), (3, 2, 0xFFC93C),
        };
        p.FillRoundRect(ox - 8, 18, 4 * s + 16, oy + s - 10, 12, Col.Black.WithAlpha(0.22f));
        foreach (var (gx, gy, c) in stack) Block(p, ox + gx * s, oy - gy * s, s - 2, H(c), ink);
        // the falling piece hangs over the gap it will fill, shown as a ghost
        foreach (var (gx, gy) in new[] { (1, 1), (2, 1), (1, 2), (2, 2) })
            p.FillRoundRect(ox + gx * s + 2, oy - gy * s + 2, s - 6, s - 6, 5, Col.White.WithAlpha(0.16f));
        foreach (var (gx, gy) in new[] { (1, 3), (2, 3), (1, 4), (2, 4) })
            Block(p, ox + gx * s, oy - gy * s - 8, s - 2, H(0xC77DFF), ink);
    }

    private static void RocketApp(Painter p, Col ink)
    {
        var rng = new Rng(3);
        for (int i = 0; i < 26; i++) p.FillCircle(rng.Range(10, 182), rng.Range(10, 182), rng.Range(1f, 2.6f), Col.White.WithAlpha(rng.Range(0.4f, 0.9f)));
        const float cx = 96, cy = 92, rot = 40;
        Shape R(Shape s) => s.Rotate(rot, cx, cy);
        var flame = R(Shape.Polygon(cx - 15, cy + 44, cx + 15, cy + 44, cx, cy + 92).Grow(4));
        p.Fill(flame, Paint.Radial(cx - 30, cy + 50, 60, H(0xFFF3A0), H(0xFF7A1A)));
        p.Fill(R(Shape.Polygon(cx - 8, cy + 44, cx + 8, cy + 44, cx, cy + 72).Grow(2)), H(0xFFFBE0));
        var body = R(Shape.Ellipse(cx, cy, 26, 58) & Shape.Rect(cx - 30, cy - 60, 60, 106));
        var finL = R(Shape.Polygon(cx - 22, cy + 10, cx - 44, cy + 44, cx - 40, cy + 54, cx - 18, cy + 42).Grow(2));
        var finR = R(Shape.Polygon(cx + 22, cy + 10, cx + 44, cy + 44, cx + 40, cy + 54, cx + 18, cy + 42).Grow(2));
        p.Fill((body | finL | finR).Grow(4), ink);
        p.Fill(finL | finR, H(0xFF4D5E));
        p.Fill(body, Paint.Horizontal(40, H(0xFFFFFF), 150, H(0xC9D3E8)));
        p.Fill(body & R(Shape.Rect(cx - 40, cy - 70, 80, 34)), H(0xFF4D5E));
        var window = R(Shape.Circle(cx, cy - 6, 13));
        p.Fill(window.Grow(4), ink);
        p.Fill(window, Paint.Radial(cx - 6, cy - 12, 20, H(0x9FE6FF), H(0x2B8BD9)));
        p.Fill(R(Shape.Ellipse(cx - 4, cy - 11, 5, 3)), Col.White.WithAlpha(0.8f));
    }

    private static void CatApp(Painter p, Col ink)
    {
        const float cx = 96, cy = 104;
        var orange = H(0xFF9A3C);
        var earL = Shape.Polygon(cx - 58, cy - 8, cx - 50, cy - 72, cx - 10, cy - 40).Grow(5);
        var earR = Shape.Polygon(cx + 58, cy - 8, cx + 50, cy - 72, cx + 10, cy - 40).Grow(5);
        var head = Shape.Ellipse(cx, cy, 64, 54);
        p.Fill((head | earL | earR).Grow(4), ink);
        p.Fill(earL | earR, orange);
        p.Fill(Shape.Polygon(cx - 48, cy - 22, cx - 46, cy - 58, cx - 22, cy - 38).Grow(2), H(0xFFC2D1));
        p.Fill(Shape.Polygon(cx + 48, cy - 22, cx + 46, cy - 58, cx + 22, cy - 38).Grow(2), H(0xFFC2D1));
        p.Fill(head, Paint.Vertical(cy - 54, orange.Shade(0.2f), cy + 54, orange.Shade(-0.1f)));
        foreach (float dx in new[] { -14f, 0f, 14f }) p.Line(cx + dx, cy - 52, cx + dx * 0.8f, cy - 36, 6, H(0xE0731F));
        p.FillEllipse(cx, cy + 24, 30, 20, H(0xFFF1E0));
        foreach (float s in new[] { -1f, 1f })
        {
            p.FillEllipse(cx + s * 24, cy - 4, 11, 14, ink);
            p.FillCircle(cx + s * 24 + 4, cy - 9, 4.5f, Col.White);
            for (int i = -1; i <= 1; i++) p.Line(cx + s * 38, cy + 16 + i * 8, cx + s * 72, cy + 12 + i * 12, 3, ink.WithAlpha(0.8f));
        }
        p.Fill(Shape.Polygon(cx - 8, cy + 12, cx + 8, cy + 12, cx, cy + 21).Grow(2), H(0xFF6B8B));
        var mouth = (Shape.Circle(cx - 8, cy + 24, 8).Stroke(3.5f) | Shape.Circle(cx + 8, cy + 24, 8).Stroke(3.5f)) & Shape.Rect(cx - 20, cy + 24, 40, 12);
        p.Fill(mouth, ink);
    }

    private static void CarApp(Painter p, Col ink)
    {
        p.FillRect(0, 138, 192, 60, H(0x4A4F5E));
        for (int i = 0; i < 4; i++) p.FillRoundRect(-10 + i * 56, 160, 32, 6, 3, H(0xFFFFFF, 0.8f));
        for (int i = 0; i < 4; i++) p.Line(8, 70 + i * 14, 30 + (i % 2) * 14, 70 + i * 14, 5, Col.White.WithAlpha(0.7f));
        var body = Shape.Polygon(22, 132, 26, 104, 58, 96, 80, 70, 122, 70, 142, 96, 166, 104, 170, 132).Grow(6);
        p.Fill(body.Grow(4), ink);
        p.Fill(body, Paint.Vertical(64, H(0xFF6A5A), 138, H(0xD7261E)));
        var glass = Shape.Polygon(84, 78, 118, 78, 134, 98, 70, 98).Grow(2);
        p.Fill(glass, Paint.Vertical(76, H(0xBDEBFF), 100, H(0x5AB0E8)));
        p.Line(102, 78, 102, 99, 4, H(0xD7261E));
        p.FillRoundRect(32, 110, 130, 8, 4, H(0xFFFFFF, 0.85f));
        p.FillCircle(160, 112, 5, H(0xFFF3A0));
        p.FillCircle(90, 112, 9, H(0xFFFFFF));
        foreach (float x in new[] { 52f, 140f })
        {
            p.FillCircle(x, 138, 22, ink);
            p.FillCircle(x, 138, 11, H(0xC9D3E8));
            p.FillCircle(x, 138, 4, ink);
        }
    }

    private static void FishApp(Painter p, Col ink)
    {
        var rng = new Rng(9);
        p.Fill(Shape.Rect(0, 150, 192, 50), H(0x0D5DB8));
        for (int i = 0; i < 5; i++)
        {
            float x = rng.Range(20, 60) + i * 26, y = 150;
            p.Fill(Shape.Capsule(x, y + 40, x + rng.Range(-8, 8), y - rng.Range(10, 40), 5, 3), H(0x2ECC71, 0.8f));
        }
        const float cx = 88, cy = 92;
        var body = Shape.Ellipse(cx, cy, 54, 38);
        var tail = Shape.Polygon(cx + 44, cy, cx + 84, cy - 34, cx + 78, cy, cx + 84, cy + 34).Grow(4);
        var fin = Shape.Polygon(cx - 10, cy - 34, cx + 14, cy - 56, cx + 30, cy - 30).Grow(3);
        p.Fill((body | tail | fin).Grow(4), ink);
        p.Fill(tail | fin, H(0xFF7A1A));
        p.Fill(body, Paint.Vertical(cy - 38, H(0xFFC34D), cy + 38, H(0xFF8A1F)));
        var stripe = Shape.Ellipse(cx + 8, cy, 10, 40) & body;
        p.Fill(stripe.Grow(1), Col.White);
        p.FillEllipse(cx, cy + 16, 34, 12, Col.White.WithAlpha(0.25f));
        p.FillCircle(cx - 28, cy - 8, 11, Col.White);
        p.FillCircle(cx - 30, cy - 8, 6.5f, ink);
        p.FillCircle(cx - 32, cy - 11, 2.2f, Col.White);
        p.Fill(Shape.Circle(cx - 42, cy + 14, 7).Stroke(3.5f) & Shape.Rect(cx - 52, cy + 16, 20, 10), ink);
        foreach (var (x, y, r) in new[] { (40f, 50f, 7f), (28f, 30f, 5f), (46f, 18f, 4f), (150f, 40f, 6f) })
        {
            p.Ring(x, y, r, 2.5f, Col.White.WithAlpha(0.8f));
            p.FillCircle(x - r * 0.35f, y - r * 0.35f, r * 0.25f, Col.White.WithAlpha(0.9f));
        }
    }

    private static void CastleApp(Painter p, Col ink)
    {
        p.Fill(Shape.Circle(150, 46, 20), H(0xFFF3A0));
        p.Fill(Shape.Circle(96, 330, 180), Paint.Vertical(150, H(0x5CB84A), 200, H(0x3F9A3A)));
        var stone = H(0xE6E2F0);
        Shape Crenel(float x, float y, float w, int n)
        {
            Shape s = Shape.Rect(x, y, w, 12);
            float mw = w / (2 * n - 1);
            for (int i = 0; i < n; i++) s |= Shape.Rect(x + i * 2 * mw, y - 10, mw, 11);
            return s;
        }
        var keep = Shape.Rect(56, 88, 80, 84) | Crenel(52, 80, 88, 4);
        var towerL = Shape.Rect(26, 62, 38, 110) | Crenel(22, 54, 46, 3);
        var towerR = Shape.Rect(128, 62, 38, 110) | Crenel(124, 54, 46, 3);
        p.Fill((keep | towerL | towerR).Grow(4), ink);
        p.Fill(keep | towerL | towerR, Paint.Horizontal(20, stone, 172, stone.Shade(-0.2f)));
        foreach (float x in new[] { 45f, 147f })
        {
            p.Line(x, 44, x, 18, 3.5f, ink);
            p.FillPolygon(new[] { x + 1, 18, x + 22, 25, x + 1, 32 }, H(0xFF4D5E));
            p.FillRoundRect(x - 6, 84, 12, 18, 6, ink);
        }
        var door = Shape.RoundRect(80, 124, 32, 52, 16) & Shape.Rect(80, 124, 32, 48);
        p.Fill(door, H(0x8B5A2B));
        p.Fill(door.Stroke(4), ink);
        p.Line(96, 128, 96, 172, 3, ink.WithAlpha(0.6f));
        p.FillRoundRect(88, 98, 16, 16, 8, ink);
        for (int i = 0; i < 4; i++) p.FillRect(60 + i * 20, 150 + (i % 2) * 8, 10, 5, stone.Shade(-0.25f));
    }

    // ───────────────────────────── rewarded-advertisement card ─────────────────────────────

    /// <summary>The backdrop of the stand-in advertisement: a festive sunburst with confetti, rounded like a video frame.</summary>
    public static TextureData AdBackdrop()
    {
        const int W = 640, Hh = 360;
        const float cx = 320, cy = 150;
        var p = new Painter(W, Hh);
        var frame = Shape.RoundRect(0, 0, W, Hh, 18);
        p.Clip(frame);
        p.Fill(Shape.Rect(0, 0, W, Hh), Paint.Radial(cx, cy, 400, H(0xFFA940), H(0x5A25A8)));
        // the rays fade towards the rim, so the centre pulls the eye
        const int rays = 18;
        for (int i = 0; i < rays; i += 2)
        {
            float a0 = i * MathF.PI * 2 / rays, a1 = (i + 1) * MathF.PI * 2 / rays;
            p.FillPolygon(new[] { cx, cy, cx + MathF.Cos(a0) * 800, cy + MathF.Sin(a0) * 800, cx + MathF.Cos(a1) * 800, cy + MathF.Sin(a1) * 800 },
                Paint.Radial(cx, cy, 420, Col.White.WithAlpha(0.16f), Col.White.WithAlpha(0.03f)));
        }
        p.FillCircle(cx, cy, 210, Paint.Radial(cx, cy, 210, H(0xFFF1C2, 0.55f), H(0xFFF1C2, 0)));
        // confetti keeps clear of the middle, where the title and the events sit
        var rng = new Rng(31);
        uint[] bits = { 0xFF5A6A, 0xFFD23A, 0x4DD6FF, 0x6BE38A, 0xFFFFFF, 0xC77DFF };
        for (int i = 0; i < 90; i++)
        {
            float x = rng.Range(6, W - 6), y = rng.Range(6, Hh - 6);
            float ex = (x - cx) / 250, ey = (y - cy) / 120;
            if (ex * ex + ey * ey < 1) continue;
            float w = rng.Range(5, 10), h = rng.Range(2.5f, 4.5f), rot = rng.Range(0, 180);
            var bit = Shape.RoundRect(x - w / 2, y - h / 2, w, h, 1.2f).Rotate(rot, x, y);
            p.Fill(bit, H(bits[i % bits.Length], rng.Range(0.65f, 0.95f)));
        }
        foreach (var (x, y, r) in new[] { (58f, 52f, 9f), (590f, 70f, 11f), (92f, 300f, 7f), (560f, 296f, 8f), (30f, 180f, 6f), (612f, 200f, 6f) })
            p.Fill(Shape.Star(x, y, r, r * 0.45f).Grow(0.6f), H(0xFFE27A, 0.9f));
        // a darker floor keeps the lower texts calm
        p.FillRect(0, 0, W, Hh, Paint.Vertical(210, Col.Black.WithAlpha(0), Hh, Col.Black.WithAlpha(0.3f)));
        p.Fill(Shape.Rect(0, 0, W, Hh), Paint.Radial(cx, cy + 30, 460, Col.Black.WithAlpha(0), Col.Black.WithAlpha(0.16f)));
        p.Clip(null);
        p.StrokeRoundRect(1.5f, 1.5f, W - 3, Hh - 3, 17, 3, Col.White.WithAlpha(0.55f));
        return p.Target;
    }
}
