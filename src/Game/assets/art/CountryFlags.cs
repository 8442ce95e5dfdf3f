/*
 * Paints a country's flag in code on a 192 by 128 canvas and hands out the same palette as byte
 * triples. Both entry points take a country index, check it against CountryCount and read the
 * Countries table, so a flag and the colours reported for it cannot drift apart. CountryFlag
 * paints back to front: field and bands, then the emblem for that index, then a sheen and an edge
 * shared by all flags. Each call starts a new Painter and shares nothing but the read-only table.
 */
using Vantics.Engine.Assets;

namespace Vantics.Game.Art;

/// <summary>The six countries' colours and flags.</summary>
public static partial class Art
{
    /// <summary>
    /// Rows are found by position, so their order must match the cases in CountryFlag. Each value
    /// is 0xRRGGBB. A colour's place in its row fixes no common role: the first is the field for
    /// index 0, but the third case clears to the second colour and uses the first for its side
    /// bands.
    /// </summary>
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
        // The cast to uint lets one comparison refuse both ends: -1 becomes 4294967295, which is
        // above any valid count.
        if ((uint)c >= CountryCount) throw new ArgumentOutOfRangeException(nameof(c));
        // Each cast to byte keeps the low eight bits after the shift, so 0x2F5BD3 gives (47, 91,
        // 211). The array is built anew per call, so a caller may change it without touching the
        // table.
        return Countries[c].Select(v => ((byte)(v >> 16), (byte)(v >> 8), (byte)v)).ToArray();
    }

    public static TextureData CountryFlag(int c)
    {
        if ((uint)c >= CountryCount) throw new ArgumentOutOfRangeException(nameof(c));
        var p = new Painter(192, 128);
        // This lookup comes before the switch, so an index beyond the table's rows would fail here
        // and never reach the default case.
        var k = Countries[c];
        Col c0 = H(k[0]), c1 = H(k[1]), c2 = H(k[2]), ink = H(0x1E2233);
        switch (c)
        {
            case 0: // blue-white-blue bands and an isometric cube
                {
                    p.Clear(c0);
                    p.FillRect(0, 36, 192, 56, c1);
                    float cx = 96, cy = 64, s = 34;
                    // 0.866 is close to the cosine of 30 degrees, which makes the outline a
                    // regular hexagon: with s = 34, hx is about 29.4 and hy is 17, and all six
                    // corners lie 34 from the centre.
                    float hx = s * 0.866f, hy = s * 0.5f;
                    var hex = Shape.Polygon(cx, cy - s, cx + hx, cy - hy, cx + hx, cy + hy, cx, cy + s, cx - hx, cy + hy, cx - hx, cy - hy);
                    // The grown hexagon goes down first; the three faces then cover all but a 3.5
                    // pixel rim of it.
                    p.Fill(hex.Grow(3.5f), ink);
                    // The three faces meet at (cx, cy) and together fill the hexagon. Top lighter,
                    // left plain and right darker is what makes the flat shapes read as a solid.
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
                    // Radius 31 over the ink disc of 34 leaves a 3 pixel outline.
                    p.FillCircle(96, 64, 31, Paint.Radial(86, 52, 40, c1.Shade(0.4f), c1));
                    p.FillEllipse(85, 55, 4.5f, 7, ink); p.FillEllipse(107, 55, 4.5f, 7, ink);
                    // A ring around y = 62 is cut by a rectangle that starts at y = 68, so just
                    // its lower arc remains as the mouth.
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
                        // Angle is drawn before radius, and swapping them would rearrange the
                        // rice. Radii of 16 to 28 keep the grain centres within the white disc of
                        // 30, and the fillings painted afterwards cover the inner grains they
                        // overlap.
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
                    // The polygon bridges the two circles, which would otherwise leave a pinched
                    // waist between them.
                    var pear = Shape.Circle(cx, cy + 14, 26) | Shape.Circle(cx, cy - 14, 16) |
                               Shape.Polygon(cx - 24, cy + 6, cx - 14, cy - 16, cx + 14, cy - 16, cx + 24, cy + 6);
                    // The stem ends at y = 42, inside the pear's top, so it must be painted before
                    // the pear hides its foot.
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
                    // The sepals are joined into one shape before painting, so that the outline
                    // follows the whole crown and does not cut between the leaves.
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
                    // The second disc is shifted up and to the right, so the crescent is thickest
                    // at the lower left, at about 23 pixels.
                    var moon = Shape.Circle(82, 64, 36) - Shape.Circle(98, 56, 31);
                    // The glow fades to zero alpha at its own radius of 60, so it shows no rim; it
                    // goes under the moon.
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
}
