using Vantics.Engine.Assets;

namespace Vantics.Game.Art;

/// <summary>
/// The game's textures, painted in code. Every function is pure: the same call always returns
/// the same pixels, so textures can be rebuilt at start-up instead of shipped.
/// </summary>
public static partial class Art
{
    public const int CountryCount = 6, AppIconCount = 6;

    private static Col H(uint rgb, float a = 1f) => Col.Hex(rgb, a);

    /// <summary>Tiny local generator so scattered details are identical on every call.</summary>
    private struct Rng
    {
        private uint _s;
        public Rng(uint seed) { _s = seed * 2654435761u + 1; }
        public float Next() { _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5; return (_s & 0xFFFFFF) / 16777216f; }
        public float Range(float a, float b) => a + (b - a) * Next();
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
