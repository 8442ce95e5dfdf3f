/*
 * Paints the six app icons, each 192 pixels square with y growing downwards. AppIcon is the way
 * in: it lays down a coloured rounded tile, clips to it, lets one of the picture methods draw,
 * then adds a sheen and a rim. The picture methods share its painter and dark ink, and rely on its
 * clip to cut what they draw past the tile. Later fills cover earlier ones, so the order of calls
 * is part of each picture.
 */
using Vantics.Engine.Assets;

namespace Vantics.Game.Art;

/// <summary>The other games' icons.</summary>
public static partial class Art
{
    /// <summary>
    /// Indexed by icon number, in step with the switch in AppIcon: entry 4 is the tile behind the
    /// fish. A new icon needs a colour here as well as a case there.
    /// </summary>
    private static readonly uint[] AppTile = { 0x2B3A8C, 0x7B3FD6, 0x2EC4B6, 0xFFC93C, 0x1E88E5, 0x7DCB5A };

    public static TextureData AppIcon(int n)
    {
        // The cast turns a negative n into a huge number (-1 becomes 4294967295), so one
        // comparison refuses both ends.
        if ((uint)n >= AppIconCount) throw new ArgumentOutOfRangeException(nameof(n));
        var p = new Painter(192, 192);
        var baseCol = H(AppTile[n]);
        var tile = Shape.RoundRect(6, 6, 180, 180, 42);
        // Painted before the clip is set, so the shadow can spill past the tile's edge.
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
        // The ellipse is centred above the picture at y -40 and reaches 95 down, so the sheen ends
        // at y 55. It comes after the picture to lie over it, but inside the clip.
        p.Fill(Shape.Ellipse(96, -40, 150, 95), Col.White.WithAlpha(0.12f));
        p.Clip(null);
        p.StrokeRoundRect(6, 6, 180, 180, 42, 3, Col.White.WithAlpha(0.35f));
        return p.Target;
    }

    /// <summary>
    /// The ink reaches 2 pixels beyond the face on every side. BlocksApp passes 28 for a 30-pixel
    /// cell, so faces at 36 and 66 leave 64 to 66 between them, where the two outlines share one
    /// line.
    /// </summary>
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
        // The well is 120 wide from x 36, which centres it in 192. Rows count upwards while y
        // grows downwards, hence oy - gy * s: row 2 starts at 86.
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
        // Parts are laid out upright and turned about one shared centre, which keeps them
        // together. Only shapes turn: the gradients below are placed where the turned parts end
        // up.
        Shape R(Shape s) => s.Rotate(rot, cx, cy);
        var flame = R(Shape.Polygon(cx - 15, cy + 44, cx + 15, cy + 44, cx, cy + 92).Grow(4));
        p.Fill(flame, Paint.Radial(cx - 30, cy + 50, 60, H(0xFFF3A0), H(0xFF7A1A)));
        p.Fill(R(Shape.Polygon(cx - 8, cy + 44, cx + 8, cy + 44, cx, cy + 72).Grow(2)), H(0xFFFBE0));
        var body = R(Shape.Ellipse(cx, cy, 26, 58) & Shape.Rect(cx - 30, cy - 60, 60, 106));
        var finL = R(Shape.Polygon(cx - 22, cy + 10, cx - 44, cy + 44, cx - 40, cy + 54, cx - 18, cy + 42).Grow(2));
        var finR = R(Shape.Polygon(cx + 22, cy + 10, cx + 44, cy + 44, cx + 40, cy + 54, cx + 18, cy + 42).Grow(2));
        // Growing the union gives one outline around the whole rocket, with no ink between parts.
        // Fins are filled before the body so that it hides their roots.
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
            // The offset of 4 is not multiplied by s, so both eyes catch the light on the same
            // side instead of mirroring it.
            p.FillCircle(cx + s * 24 + 4, cy - 9, 4.5f, Col.White);
            // Whiskers start 8 apart and end 12 apart, so they fan out; at cx ± 72 they pass the
            // head's edge by 8.
            for (int i = -1; i <= 1; i++) p.Line(cx + s * 38, cy + 16 + i * 8, cx + s * 72, cy + 12 + i * 12, 3, ink.WithAlpha(0.8f));
        }
        p.Fill(Shape.Polygon(cx - 8, cy + 12, cx + 8, cy + 12, cx, cy + 21).Grow(2), H(0xFF6B8B));
        // Two rings touch at cx, and the rectangle keeps just their lower halves, which leaves a
        // "w" below the nose.
        var mouth = (Shape.Circle(cx - 8, cy + 24, 8).Stroke(3.5f) | Shape.Circle(cx + 8, cy + 24, 8).Stroke(3.5f)) & Shape.Rect(cx - 20, cy + 24, 40, 12);
        p.Fill(mouth, ink);
    }

    private static void CarApp(Painter p, Col ink)
    {
        p.FillRect(0, 138, 192, 60, H(0x4A4F5E));
        // The dashes start at -10, 46, 102 and 158, so the clip cuts the first and last and the
        // road seems to run on.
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
            // The weeds start at y 190, below the tile's edge at 186, so they seem to grow from
            // beneath it. The fixed seed repeats the same weeds, and an extra draw from rng would
            // move the later ones.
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
        // The stripe is taller than the body, so the intersection bends its ends to the fish's
        // outline; Grow(1) then carries it a pixel over the ink.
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
        // Just the top of this large circle shows, from y 150 down, as a low hill.
        p.Fill(Shape.Circle(96, 330, 180), Paint.Vertical(150, H(0x5CB84A), 200, H(0x3F9A3A)));
        var stone = H(0xE6E2F0);
        Shape Crenel(float x, float y, float w, int n)
        {
            Shape s = Shape.Rect(x, y, w, 12);
            // n teeth and n - 1 gaps share the width equally: 88 with 4 teeth gives 88 / 7, about
            // 12.6 each, and the last tooth ends flush. Teeth are 11 high from y - 10, overlapping
            // the band by 1 so no seam shows.
            float mw = w / (2 * n - 1);
            for (int i = 0; i < n; i++) s |= Shape.Rect(x + i * 2 * mw, y - 10, mw, 11);
            return s;
        }
        // The keep and towers overlap by 8 pixels and all end at y 172, so their union is one wall
        // on one ground line.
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
        // A radius of half the width makes the top a full arch, and the cut at y 172 removes the
        // rounded lower corners.
        var door = Shape.RoundRect(80, 124, 32, 52, 16) & Shape.Rect(80, 124, 32, 48);
        p.Fill(door, H(0x8B5A2B));
        p.Fill(door.Stroke(4), ink);
        p.Line(96, 128, 96, 172, 3, ink.WithAlpha(0.6f));
        p.FillRoundRect(88, 98, 16, 16, 8, ink);
        for (int i = 0; i < 4; i++) p.FillRect(60 + i * 20, 150 + (i % 2) * 8, 10, 5, stone.Shade(-0.25f));
    }
}
