using Vantics.Engine.Assets;
using Vantics.Game.Art;

namespace Vantics.Game;

/// <summary>The athlete's painted textures and the start-signal pictures.</summary>
internal static class AthleteArt
{
    static Col K(int cc, int k)
    {
        var (r, g, b) = Art.Art.CountryColors(cc)[k];
        return new Col(r, g, b);
    }

    static readonly Col Ink = Col.Hex(0x1E2233);

    /// <summary>
    /// The outfit, laid out for the round shapes it is put on: across is once round the part starting
    /// at its back seam (the right side, seen by the race cameras, is the middle; the front is three
    /// quarters across), down is from the top of the part to its bottom. Side stripes, hems at both
    /// ends and a star on the front; the swim version is a suit with waves.
    /// </summary>
    public static TextureData Kit(int cc, bool swim)
    {
        if ((uint)cc >= Art.Art.CountryCount) throw new ArgumentOutOfRangeException(nameof(cc));
        Col c0 = K(cc, 0), c1 = K(cc, 1), c2 = K(cc, 2);
        var p = new Painter(128, 128);
        if (!swim)
        {
            p.Clear(c0);
            // A fine knit, barely there, so large parts are not dead flat.
            for (int y = 0; y < 128; y += 4) p.FillRect(0, y, 128, 1.5f, c0.Shade(0.07f));
            foreach (float x in new[] { 0f, 64f, 128f })
            {
                p.FillRect(x - 9, 0, 18, 128, c1);
                p.FillRect(x - 5, 0, 10, 128, c2);
            }
            p.FillRect(0, 0, 128, 8, c1); p.FillRect(0, 8, 128, 2.5f, c2);
            p.FillRect(0, 120, 128, 8, c1); p.FillRect(0, 117.5f, 128, 2.5f, c2);
            var star = Shape.Star(96, 46, 13, 5.8f);
            p.Fill(star.Grow(2.5f), c2);
            p.Fill(star, c1);
        }
        else
        {
            var deep = c0.Shade(-0.25f);
            p.Clear(deep);
            for (int k = 0; k < 3; k++)
            {
                float y0 = 40 + k * 20;
                var xy = new List<float>();
                for (int x = -4; x <= 132; x += 4) { xy.Add(x); xy.Add(y0 + 5 * MathF.Sin(x * MathF.PI / 16f)); }
                p.Fill(Shape.Polyline(k == 1 ? 3.5f : 2f, xy.ToArray()), k == 1 ? c2 : c1);
            }
            foreach (float x in new[] { 0f, 64f, 128f }) p.FillRect(x - 6, 0, 12, 128, c0.Shade(0.2f));
            p.FillRect(0, 0, 128, 6, c2); p.FillRect(0, 122, 128, 6, c2);
        }
        return p.Target;
    }

    /// <summary>
    /// Skin round the whole head, eyes at the front (three quarters across, just above the middle
    /// row), brows in the hair colour and rosy cheeks; the swim face wears goggles on a strap.
    /// </summary>
    public static TextureData Face(int cc, bool swim)
    {
        if ((uint)cc >= Art.Art.CountryCount) throw new ArgumentOutOfRangeException(nameof(cc));
        var s = AthleteAssets.Skin;
        var skin = new Col((byte)(s.r * 255 + 0.5f), (byte)(s.g * 255 + 0.5f), (byte)(s.b * 255 + 0.5f));
        var p = new Painter(256, 128);
        p.Clear(skin);
        const float fx = 192, ey = 60, gap = 16;
        var hair = Col.Hex(AthleteAssets.HairColors[cc]);
        foreach (float side in new[] { -1f, 1f })
            p.FillEllipse(fx + side * 27, 73, 7, 4, Col.Hex(0xFF7A8A, 0.35f));
        if (!swim)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                float x = fx + side * gap;
                p.FillEllipse(x, ey, 5.4f, 7.8f, Ink);
                p.FillCircle(x + 1.6f, ey - 3f, 2f, Col.White);
                // Brows tilt up toward the middle: a keen, happy look.
                p.Line(x - 5.5f * side, ey - 11.5f, x + 4.5f * side, ey - 14f, 3.2f, hair);
            }
        }
        else
        {
            Col c0 = K(cc, 0), c1 = K(cc, 1), c2 = K(cc, 2);
            p.FillRect(0, ey - 4, 256, 8, c0);
            foreach (float side in new[] { -1f, 1f })
            {
                float x = fx + side * gap;
                p.FillEllipse(x, ey, 9.5f, 8.5f, c1);
                p.FillEllipse(x, ey, 7.5f, 6.5f, c2.Shade(-0.35f));
                p.FillEllipse(x + 2, ey - 2.5f, 3, 1.8f, Col.White.WithAlpha(0.7f));
            }
            p.FillRect(fx - 4, ey - 2, 8, 4, c1);
        }
        return p.Target;
    }

    static readonly Col Lip = Col.Hex(0x6B2A22);

    /// <summary>Mouths on a clear ground: 0 smile, 1 calm, 2 sad, 3 the winner's open grin.</summary>
    public static TextureData Mouth(int kind)
    {
        if ((uint)kind > 3) throw new ArgumentOutOfRangeException(nameof(kind));
        var p = new Painter(128, 80);
        switch (kind)
        {
            case 0: p.Fill(Curve(30, 98, 30, 16, 6.5f), Lip); break;
            case 1: p.Fill(Curve(44, 84, 40, 4, 6f), Lip); break;
            case 2: p.Fill(Curve(36, 92, 54, -14, 6.5f), Lip); break;
            default:
                {
                    // An open "D": flat top, round bottom; teeth along the top, a tongue below.
                    var open = Shape.Polygon(Grin());
                    p.Fill(open.Grow(4), Lip);
                    p.Fill(open, Col.Hex(0x8E2330));
                    p.Clip(open);
                    p.FillRect(0, 0, 128, 24, Col.White);
                    p.FillEllipse(64, 70, 26, 16, Col.Hex(0xFF7F8E));
                    p.Clip(null);
                    break;
                }
        }
        return p.Target;
    }

    /// <summary>A round-capped curve from x0 to x1 through y at the ends, sagging by depth in the middle (negative arches up).</summary>
    static Shape Curve(float x0, float x1, float y, float depth, float width)
    {
        var xy = new List<float>();
        for (int i = 0; i <= 12; i++)
        {
            float u = i / 12f, x = x0 + (x1 - x0) * u;
            xy.Add(x); xy.Add(y + depth * 4 * u * (1 - u));
        }
        return Shape.Polyline(width * 0.5f, xy.ToArray());
    }

    static float[] Grin()
    {
        var xy = new List<float> { 20, 14, 108, 14 };
        for (int i = 1; i < 16; i++)
        {
            float a = MathF.PI * i / 16;
            xy.Add(64 + 44 * MathF.Cos(a)); xy.Add(14 + 56 * MathF.Sin(a));
        }
        return xy.ToArray();
    }

    /// <summary>White with a soft round alpha: the shadow's colour makes it dark.</summary>
    public static TextureData Shadow()
    {
        var p = new Painter(64, 64);
        p.Fill(Shape.Circle(32, 32, 21), Col.White, 20);
        return p.Target;
    }

    /// <summary>Before the gun: a starter's pistol raised over a "READY" board.</summary>
    public static TextureData ReadySign()
    {
        var p = new Painter(256, 256);
        var board = Shape.RoundRect(18, 142, 220, 84, 26);
        p.Shadow(board, 0, 6, 10, Col.Black.WithAlpha(0.35f));
        p.Fill(board.Grow(5), Ink);
        p.Fill(board, Paint.Vertical(142, Col.Hex(0xFFE067), 226, Col.Hex(0xFFB833)));
        p.Fill(Shape.RoundRect(30, 150, 196, 26, 13), Col.White.WithAlpha(0.25f));
        StrokeFont.Draw(p, "READY", 128, 184, 46, 8, 6, Ink, Col.White, 4);
        Pistol(p, 128, 98);
        return p.Target;
    }

    /// <summary>A starter's pistol pointing up and a little forward, grip at (cx, cy).</summary>
    static void Pistol(Painter p, float cx, float cy)
    {
        var metal = Col.Hex(0x3A4152);
        var barrel = Shape.RoundRect(cx - 12, cy - 86, 24, 78, 8).Rotate(22, cx, cy - 10);
        var body = Shape.RoundRect(cx - 26, cy - 22, 52, 34, 10).Rotate(22, cx, cy - 10);
        var grip = Shape.RoundRect(cx - 2, cy - 6, 26, 52, 9).Rotate(-12, cx, cy);
        var guard = Shape.Circle(cx - 16, cy + 14, 13).Stroke(5) - Shape.Rect(cx - 6, cy - 10, 30, 40);
        var gun = barrel | body | grip | guard;
        p.Shadow(gun, 3, 5, 8, Col.Black.WithAlpha(0.3f));
        p.Fill(gun.Grow(4), Ink);
        p.Fill(gun, metal);
        p.Fill(Shape.RoundRect(cx - 5, cy - 80, 6, 64, 3).Rotate(22, cx, cy - 10), Col.White.WithAlpha(0.28f));
        p.Fill(Shape.RoundRect(cx + 3, cy + 2, 14, 38, 6).Rotate(-12, cx, cy), Col.Hex(0xB5651D));
        // The muzzle glints, ready to fire.
        var tip = (X: cx + 34, Y: cy - 86);
        p.Fill(Shape.Star(tip.X, tip.Y, 14, 5, 4, -45), Col.White.WithAlpha(0.9f));
    }

    /// <summary>
    /// A many-pointed burst measured in polar terms (distance past the zigzag radius): one square root
    /// and one angle per pixel, where a polygon would test every edge.
    /// </summary>
    static Shape Burst(float cx, float cy, float rOut, float rIn, int n, float rotDeg)
    {
        float period = MathF.Tau / n, rot = rotDeg * MathF.PI / 180f;
        return new Shape([System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            float f = (MathF.Atan2(dy, dx) - rot) / period;
            f -= MathF.Floor(f);
            float tip = MathF.Abs(f - 0.5f) * 2;   // 1 at a point, 0 between points
            return (r - (rIn + (rOut - rIn) * tip)) * 0.75f;
        }, cx - rOut, cy - rOut, cx + rOut, cy + rOut);
    }

    /// <summary>The gun has fired: a red and yellow burst with "GO!".</summary>
    public static TextureData GoBurst()
    {
        var p = new Painter(256, 256);
        var outer = Burst(128, 128, 124, 84, 14, -90);
        var inner = Burst(128, 128, 100, 70, 14, -77);
        p.Shadow(outer, 0, 5, 10, Col.Black.WithAlpha(0.3f));
        p.Fill(outer.Grow(3), Ink);
        p.Fill(outer, Col.Hex(0xFF4B3A));
        p.Fill(inner, Col.Hex(0xFFD23A));
        p.Fill(Shape.Circle(128, 128, 62), Paint.Radial(120, 118, 70, Col.White, Col.Hex(0xFFF1A6)));
        StrokeFont.Draw(p, "GO!", 130, 130, 62, 13, 8, Paint.Vertical(100, Col.Hex(0xFF7A5C), 160, Col.Hex(0xE8302A)), Col.Hex(0x8E1B1B), 6);
        return p.Target;
    }
}
