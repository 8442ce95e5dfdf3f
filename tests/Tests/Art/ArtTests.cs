/*
 * Tests the drawn pictures, the painter they are made with and the PNG writer, working on raw RGBA
 * bytes, four to a pixel with rows running down from y 0. Texture theories receive a name, look up
 * its factory and expected size in one static table, and build the picture afresh. Painter tests
 * draw simple shapes on small canvases and compare alpha or colour with values worked out by hand.
 * PNG tests take the encoder's output apart with a small chunk reader; it leans on Png.Crc32,
 * which has its own test against known values.
 */
using System.IO.Compression;
using Vantics.Engine.Assets;
using Vantics.Game.Art;
using ArtLib = Vantics.Game.Art.Art;

namespace Vantics.Tests.Art;

/// <summary>
/// Tests each texture through general rules first (size, repeatability, number of colours), then
/// the individual pictures through sample pixels chosen for their shapes.
/// </summary>
public class ArtTextureTests
{
    /// <summary>
    /// Filled once when the class is first used. The theories pass only the key, so a test case is
    /// a readable string and the factory runs inside the test.
    /// </summary>
    private static readonly Dictionary<string, (Func<TextureData> Make, int W, int H)> Textures = BuildTable();

    /// <summary>
    /// The sizes are the expected ones, written by hand and not read from the art code. The keys
    /// are also used as literals in the rounded-art theory, so renaming one here breaks that
    /// lookup.
    /// </summary>
    private static Dictionary<string, (Func<TextureData>, int, int)> BuildTable()
    {
        var t = new Dictionary<string, (Func<TextureData>, int, int)>();
        // The copy into n matters: a for loop has a single i shared by all its lambdas, so without
        // it each factory would ask for index Count after the loop had ended.
        for (int i = 0; i < Vantics.Game.EventCatalogue.Count; i++) { int n = i; t[$"event{n}"] = (() => ArtLib.EventIcon(n), 256, 256); }
        for (int i = 0; i < ArtLib.CountryCount; i++) { int n = i; t[$"flag{n}"] = (() => ArtLib.CountryFlag(n), 192, 128); }
        for (int i = 0; i < ArtLib.AppIconCount; i++) { int n = i; t[$"app{n}"] = (() => ArtLib.AppIcon(n), 192, 192); }
        t["slot"] = (ArtLib.SlotEmpty, 256, 256);
        t["menu"] = (ArtLib.MenuBackground, 640, 360);
        t["heart"] = (ArtLib.Heart, 64, 64);
        t["panel"] = (ArtLib.Panel, 64, 64);
        t["glow"] = (ArtLib.Glow, 64, 64);
        t["ad_backdrop"] = (ArtLib.AdBackdrop, 640, 360);
        t["alpha0"] = (ArtLib.Alpha0, 4, 4);
        return t;
    }

    public static TheoryData<string> AllNames() => new(Textures.Keys);
    /// <summary>
    /// alpha0 is left out because it has no visible pixel: its colour count is 0 and could not
    /// reach the minimum of 8.
    /// </summary>
    public static TheoryData<string> PaintedNames() => new(Textures.Keys.Where(k => k != "alpha0"));

    /// <summary>
    /// Packs the four bytes of a pixel into one int, so alpha is part of the colour: white at 255
    /// and white at 128 count as two. Pixels with alpha 0 are skipped whatever their colour bytes
    /// hold.
    /// </summary>
    private static int DistinctColours(TextureData t)
    {
        var set = new HashSet<int>();
        for (int i = 0; i < t.Rgba.Length; i += 4)
            if (t.Rgba[i + 3] != 0) set.Add(BitConverter.ToInt32(t.Rgba, i));
        return set.Count;
    }

    /// <summary>
    /// There is no bounds check on x: x equal to Width reads the first pixel of the next row, so
    /// callers must stay within 0 to Width - 1.
    /// </summary>
    private static (byte R, byte G, byte B, byte A) Px(TextureData t, int x, int y)
    {
        int i = (y * t.Width + x) * 4;
        return (t.Rgba[i], t.Rgba[i + 1], t.Rgba[i + 2], t.Rgba[i + 3]);
    }

    [Theory, MemberData(nameof(AllNames))]
    public void Has_declared_size_and_is_deterministic(string name)
    {
        var (make, w, h) = Textures[name];
        var a = make();
        // The second build exposes painting that depends on time or on unseeded random numbers,
        // and also a factory that hands out one cached array.
        var b = make();
        Assert.Equal((w, h), (a.Width, a.Height));
        Assert.Equal(w * h * 4, a.Rgba.Length);
        Assert.Equal(a.Rgba, b.Rgba);
        Assert.NotSame(a.Rgba, b.Rgba);   // callers may tint or edit their copy
    }

    [Theory, MemberData(nameof(PaintedNames))]
    public void Is_painted_with_several_colours(string name)
    {
        var t = Textures[name].Make();
        Assert.True(DistinctColours(t) >= 8, $"{name} has only {DistinctColours(t)} distinct visible colours");
    }

    [Fact]
    public void Alpha0_is_fully_transparent()
    {
        // Checks all four channels, so the hidden colour bytes must be 0 too, not just the alpha.
        Assert.All(ArtLib.Alpha0().Rgba, b => Assert.Equal(0, b));
    }

    [Fact]
    public void Event_icons_all_differ_clearly()
    {
        var icons = Vantics.Game.EventCatalogue.All.Select(ev => ArtLib.EventIcon(ev.index)).ToArray();
        for (int i = 0; i < icons.Length; i++)
            for (int j = i + 1; j < icons.Length; j++)
            {
                // Mean absolute difference per byte, alpha included. Icons with the same outline
                // gain nothing from alpha, so a mean of 10 then needs about 40 per pixel spread
                // over red, green and blue.
                double diff = 0;
                for (int k = 0; k < icons[i].Rgba.Length; k++) diff += Math.Abs(icons[i].Rgba[k] - icons[j].Rgba[k]);
                diff /= icons[i].Rgba.Length;
                Assert.True(diff > 10, $"event {i} and {j} are nearly the same (mean diff {diff:F1})");
            }
    }

    [Theory]
    [InlineData("event0")]
    [InlineData("event3")]
    [InlineData("event6")]
    [InlineData("slot")]
    [InlineData("app0")]
    [InlineData("app5")]
    [InlineData("heart")]
    public void Rounded_art_has_clear_corners_and_a_solid_middle(string name)
    {
        var t = Textures[name].Make();
        // The four corner pixels may keep a little alpha, up to 39, which leaves room for a soft
        // edge.
        foreach (var (x, y) in new[] { (0, 0), (t.Width - 1, 0), (0, t.Height - 1), (t.Width - 1, t.Height - 1) })
            Assert.True(Px(t, x, y).A < 40, $"{name} corner ({x},{y}) is not transparent");
        // The slot has a faint middle by design, so it is exempt here and has its own test for
        // that pixel.
        if (name != "slot") Assert.Equal(255, Px(t, t.Width / 2, t.Height / 2).A);
    }

    [Fact]
    public void Slot_is_a_faint_outline_not_a_solid_tile()
    {
        var t = ArtLib.SlotEmpty();
        Assert.InRange(Px(t, 60, 60).A, 1, 80);          // see-through inside
        Assert.InRange(Px(t, 128, 126).A, 60, 200);       // faint plus in the middle
        // Counts x from 40 to 215 on row 15, which keeps clear of the rounded corners. An unbroken
        // line would give 176 and a missing one 0; both fall outside 60 to 160.
        int edge = Enumerable.Range(40, 176).Count(x => Px(t, x, 15).A > 120);
        Assert.InRange(edge, 60, 160);                    // dashed: the top edge is broken, not solid
    }

    [Fact]
    public void Flags_are_opaque_and_show_their_primary_colour()
    {
        for (int c = 0; c < ArtLib.CountryCount; c++)
        {
            var t = ArtLib.CountryFlag(c);
            Assert.All(Enumerable.Range(0, t.Width * t.Height), i => Assert.Equal(255, t.Rgba[i * 4 + 3]));
            // The first entry of CountryColors is the primary colour; the kit test for the
            // athletes relies on the same position.
            var (r, g, b) = ArtLib.CountryColors(c)[0];
            int near = 0;
            // A pixel is near when its three channel differences add up to less than 60, so
            // blended or shaded pixels still count.
            for (int i = 0; i < t.Rgba.Length; i += 4)
                if (Math.Abs(t.Rgba[i] - r) + Math.Abs(t.Rgba[i + 1] - g) + Math.Abs(t.Rgba[i + 2] - b) < 60) near++;
            // At 192 by 128 there are 24576 pixels, and the integer division gives 1228: the
            // primary colour must cover more than a twentieth of the flag.
            Assert.True(near > t.Width * t.Height / 20, $"flag {c} barely uses its primary colour");
        }
    }

    [Fact]
    public void Country_colours_are_three_distinct_colours_and_countries_differ()
    {
        var primaries = new HashSet<(byte, byte, byte)>();
        for (int c = 0; c < ArtLib.CountryCount; c++)
        {
            var cols = ArtLib.CountryColors(c);
            Assert.Equal(3, cols.Length);
            Assert.Equal(3, cols.Distinct().Count());
            // Add returns false for a colour already in the set. Only the primaries must be
            // unique; two countries may share a second or third colour.
            Assert.True(primaries.Add(cols[0]), $"country {c} repeats another's primary colour");
        }
    }

    /// <summary>
    /// The cases sit just outside both ends of the valid range 0 to 6. Adding an event makes 7
    /// valid, and this case has to move with it.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(7)]
    public void Event_icon_rejects_unknown_events(int n) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => ArtLib.EventIcon(n));

    /// <summary>
    /// Countries and app icons both end at index 5, so one theory serves the two. If only one of
    /// them grows, the cases must be split.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(6)]
    public void Country_and_app_art_reject_out_of_range(int n)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => ArtLib.CountryFlag(n));
        Assert.Throws<ArgumentOutOfRangeException>(() => ArtLib.CountryColors(n));
        Assert.Throws<ArgumentOutOfRangeException>(() => ArtLib.AppIcon(n));
    }

    [Fact]
    public void Panel_is_a_white_nine_sliceable_rounded_rect()
    {
        var t = ArtLib.Panel();
        Assert.Equal((byte)0, Px(t, 0, 0).A);
        Assert.Equal((255, 255, 255, 255), Px(t, 32, 32));
        // straight edges are solid right to the border so slices tile without seams
        Assert.True(Px(t, 32, 0).A > 200 && Px(t, 0, 32).A > 200 && Px(t, 63, 32).A > 200 && Px(t, 32, 63).A > 200);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // Column x mirrors to 63 - x and row y to 63 - y, so the four corners are
                // identical and can be cut at the same inset.
                Assert.Equal(Px(t, x, y), Px(t, 63 - x, y));
                Assert.Equal(Px(t, x, y), Px(t, x, 63 - y));
                // Red stays 255 even where alpha is 0. Dark colour hidden in clear pixels would
                // bleed into the rim when the texture is filtered.
                Assert.Equal(255, Px(t, x, y).R);
            }
    }

    [Fact]
    public void Glow_fades_from_the_centre_to_nothing()
    {
        var t = ArtLib.Glow();
        // Starts above the largest byte value, so the first pixel passes the comparison whatever
        // its alpha.
        int prev = 256;
        for (int x = 32; x < 64; x++)
        {
            int a = Px(t, x, 32).A;
            Assert.True(a <= prev, $"glow alpha rises at x={x}");
            prev = a;
        }
        Assert.True(Px(t, 32, 32).A > 240);
        Assert.Equal(0, Px(t, 0, 0).A);
        // The last column must have reached 0, or the glow would show the edge of its square.
        Assert.Equal(0, Px(t, 63, 32).A);
    }
}

public class PainterTests
{
    private static byte A(Painter p, int x, int y) => p.Target.Rgba[(y * p.Width + x) * 4 + 3];

    [Fact]
    public void Pixel_aligned_rect_covers_exactly_its_pixels()
    {
        var p = new Painter(16, 16);
        // Pixel x covers the span from x to x + 1, so a rect at 4 with width 8 fills columns 4 to
        // 11 and leaves 12 untouched; rows run from 4 to 9 likewise.
        p.FillRect(4, 4, 8, 6, Col.White);
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
            {
                bool inside = x >= 4 && x < 12 && y >= 4 && y < 10;
                Assert.Equal(inside ? 255 : 0, A(p, x, y));
            }
    }

    [Fact]
    public void Half_covered_edge_pixels_get_half_alpha()
    {
        var p = new Painter(8, 8);
        // The rect spans 2.5 to 5.5: half of column 2, all of 3 and 4, half of 5 and none of 6.
        // Half of 255 is 127.5, and the range allows 8 either way.
        p.FillRect(2.5f, 0, 3, 8, Col.White);
        Assert.InRange(A(p, 2, 4), 120, 136);
        Assert.Equal(255, A(p, 3, 4));
        Assert.InRange(A(p, 5, 4), 120, 136);
        Assert.Equal(0, A(p, 6, 4));
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(23.5f)]
    public void Circle_coverage_matches_its_area(float r)
    {
        var p = new Painter(64, 64);
        p.FillCircle(32, 32, r, Col.White);
        // Every fourth byte is alpha, and alpha over 255 is the covered share of a pixel, so the
        // sum is the drawn area. Radius 10 should give about 314, within 2 percent; both circles
        // fit the canvas, so nothing is cut off.
        double sum = p.Target.Rgba.Where((_, i) => i % 4 == 3).Sum(b => b / 255.0);
        Assert.InRange(sum, Math.PI * r * r * 0.98, Math.PI * r * r * 1.02);
    }

    /// <summary>
    /// The last row traced: alpha is 128 + 128 * 127 / 255, about 191, and the white is weighted by
    /// its share of that, 255 * 128 / 191, about 170. Without the division by the combined alpha
    /// the colour would come out as 128.
    /// </summary>
    [Theory]
    [InlineData(255, 255, 255, 128, 0, 0, 0, 255, 128, 255)]     // half white over opaque black
    [InlineData(255, 0, 0, 255, 0, 0, 255, 255, 255, 255)]       // opaque replaces
    [InlineData(0, 255, 0, 128, 0, 0, 0, 0, 255, 128)]            // onto transparent keeps the source colour
    [InlineData(255, 255, 255, 128, 0, 0, 0, 128, 170, 191)]     // half over half: alphas combine, colour weighted
    public void Blends_source_over_straight_alpha(byte sr, byte sg, byte sb, byte sa, byte dr, byte dg, byte db, byte da, int expectMax, int expectA)
    {
        var p = new Painter(4, 4);
        p.Clear(new Col(dr, dg, db, da));
        p.FillRect(0, 0, 4, 4, new Col(sr, sg, sb, sa));
        var px = p.Target.Rgba.AsSpan(0, 4).ToArray();
        // Compares only the strongest colour channel; the margin of 2 takes up rounding.
        Assert.InRange(px.Take(3).Max(), expectMax - 2, expectMax + 2);
        Assert.InRange(px[3], expectA - 2, expectA + 2);
    }

    [Fact]
    public void Clip_limits_drawing_to_the_clip_shape()
    {
        var p = new Painter(32, 32);
        p.Clip(Shape.Rect(0, 0, 16, 32));
        p.FillRect(0, 0, 32, 32, Col.White);
        // A clip stays in force for later drawing until null lifts it. The second fill proves
        // that, by reaching column 20, which the clip had cut off.
        p.Clip(null);
        Assert.Equal(255, A(p, 15, 10));
        Assert.Equal(0, A(p, 16, 10));
        p.FillRect(0, 0, 32, 32, Col.White);
        Assert.Equal(255, A(p, 20, 10));
    }

    [Fact]
    public void Shape_combinators_follow_set_rules()
    {
        // Dist is negative inside a shape, zero on its edge and positive outside. The circles
        // overlap: (5,0) is in both, (-5,0) only in the first and (15,0) only in the second.
        var a = Shape.Circle(0, 0, 10);
        var b = Shape.Circle(10, 0, 10);
        Assert.True((a | b).Dist(15, 0) < 0);
        Assert.True((a & b).Dist(5, 0) < 0 && (a & b).Dist(-5, 0) > 0);
        Assert.True((a - b).Dist(-5, 0) < 0 && (a - b).Dist(5, 0) > 0);
        // (10,0) lies on the circle's edge, so growing by 2 puts it 2 inside. Moved to centre 20,
        // the circle is 18 - 10 = 8 away from (2,0).
        Assert.Equal(-2, a.Grow(2).Dist(10, 0), 3);
        Assert.Equal(8, a.Offset(20, 0).Dist(2, 0), 3);
        // A bar 40 wide and 4 high, centred on the origin, stands upright after the quarter turn.
        // It is symmetric, so the direction of the turn makes no difference.
        var bar = Shape.Rect(-20, -2, 40, 4).Rotate(90, 0, 0);
        Assert.True(bar.Dist(0, 15) < 0 && bar.Dist(15, 0) > 0);
    }

    [Fact]
    public void Polygon_fills_a_triangle_with_even_odd_inside()
    {
        var tri = Shape.Polygon(0, 0, 20, 0, 0, 20);
        Assert.True(tri.Dist(4, 4) < 0);
        Assert.True(tri.Dist(15, 15) > 0);
        // The nearest point is (0,10) on the left edge, so the distance is a true 5 and not merely
        // positive.
        Assert.Equal(5, tri.Dist(-5, 10), 3);
        var p = new Painter(20, 20);
        p.FillPolygon(new[] { 0f, 0, 20, 0, 0, 20 }, Col.White);
        double sum = p.Target.Rgba.Where((_, i) => i % 4 == 3).Sum(x => x / 255.0);
        // The triangle's area is 20 * 20 / 2 = 200; the slack covers the softened slanted edge.
        Assert.InRange(sum, 195, 205);
    }

    [Fact]
    public void Gradients_run_between_their_end_colours()
    {
        var p = new Painter(8, 64);
        p.GradientV(0, 0, 8, 64, Col.Black, Col.White);
        byte Top(int y) => p.Target.Rgba[(y * 8) * 4];
        Assert.True(Top(0) < 8 && Top(63) > 247);
        for (int y = 1; y < 64; y++) Assert.True(Top(y) >= Top(y - 1));
    }

    [Fact]
    public void Closed_dashes_leave_gaps_and_stay_on_the_path()
    {
        var p = new Painter(64, 64);
        p.Dashed(Painter.RoundRectPath(8, 8, 48, 48, 10), true, 8, 8, 3, Col.White);
        // Columns 18 to 45 are the straight part of the top edge, between corners of radius 10. Of
        // these 28 pixels a solid line would fill all and an empty one none.
        int onTop = Enumerable.Range(18, 28).Count(x => A(p, x, 8) > 128);
        Assert.InRange(onTop, 8, 20);                    // roughly half the edge is dashed
        Assert.Equal(0, A(p, 32, 32));
    }

    [Fact]
    public void Athlete_is_drawn_around_its_joints()
    {
        var pose = Pose.Build(50, 60, 30, torso: -90, head: -90,
            nearUpperArm: 90, nearForearm: 90, farUpperArm: 90, farForearm: 90,
            nearThigh: 90, nearShin: 90, farThigh: 90, farShin: 90);
        var p = new Painter(100, 130);
        p.Athlete(pose, Col.White, new Col(200, 200, 200), Col.Black, 3);
        byte R(float x, float y) => p.Target.Rgba[((int)y * 100 + (int)x) * 4];
        // Of the three colours passed in, only white has red at 255, and an unpainted pixel reads
        // 0, so this proves the first colour reaches the head and the knee.
        Assert.Equal(255, R(pose.Head.X, pose.Head.Y));
        Assert.Equal(255, R(pose.NearKnee.X, pose.NearKnee.Y));
        Assert.Equal(0, A(p, 5, 5));
        Assert.Equal(0, A(p, 95, 60));
        var m = pose.Mirror(50);
        // Mirroring about x = 50 maps x to 2 * 50 - x.
        Assert.Equal(100 - pose.NearHand.X, m.NearHand.X, 3);
    }
}

public class PngTests
{
    /// <summary>
    /// PNG stores its integers with the highest byte first. A top byte of 128 or more makes the int
    /// negative, and the cast to uint restores the intended value.
    /// </summary>
    private static uint BE(byte[] b, int at) => (uint)(b[at] << 24 | b[at + 1] << 16 | b[at + 2] << 8 | b[at + 3]);

    /// <summary>
    /// Starts after the 8-byte signature. A chunk is length, type, data and CRC, so it takes 12
    /// bytes more than its data; the length counts the data alone. The CRC is returned unchecked
    /// for the caller to compare.
    /// </summary>
    private static List<(string Type, byte[] Data, uint Crc)> Chunks(byte[] png)
    {
        var list = new List<(string, byte[], uint)>();
        for (int at = 8; at < png.Length;)
        {
            int len = (int)BE(png, at);
            string type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            list.Add((type, png.AsSpan(at + 8, len).ToArray(), BE(png, at + 8 + len)));
            at += 12 + len;
        }
        return list;
    }

    [Fact]
    public void Crc32_matches_the_standard_check_value()
    {
        // The known result for these nine digits fixes the CRC variant. The chunk test depends on
        // this one, since it computes its expected CRCs with the same function.
        Assert.Equal(0xCBF43926u, Png.Crc32("123456789"u8));
        Assert.Equal(0xAE426082u, Png.Crc32("IEND"u8));
    }

    [Fact]
    public void Encodes_signature_header_and_valid_chunk_crcs()
    {
        var t = new TextureData(3, 2);
        var png = Png.Encode(t);
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png.Take(8));
        var chunks = Chunks(png);
        Assert.Equal(new[] { "IHDR", "IDAT", "IEND" }, chunks.Select(c => c.Type));
        // The CRC covers the type and the data but not the length field.
        foreach (var (type, data, crc) in chunks)
            Assert.Equal(Png.Crc32(System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray()), crc);
        var ihdr = chunks[0].Data;
        Assert.Equal((3u, 2u), (BE(ihdr, 0), BE(ihdr, 4)));
        // Bit depth 8 and colour type 6 (RGBA), followed by the standard compression and filter
        // methods and no interlacing.
        Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, ihdr.Skip(8));
    }

    [Fact]
    public void Image_data_round_trips_through_inflate()
    {
        var t = new TextureData(5, 3);
        // The cast wraps at 256, and as 37 is odd the 60 bytes all differ, so a swapped row or
        // channel cannot pass unnoticed.
        for (int i = 0; i < t.Rgba.Length; i++) t.Rgba[i] = (byte)(i * 37 + 11);
        var idat = Chunks(Png.Encode(t)).Single(c => c.Type == "IDAT").Data;
        using var z = new ZLibStream(new MemoryStream(idat), CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        // Each row is one filter byte plus 5 * 4 colour bytes, 21 in all, which gives 63 for three
        // rows.
        Assert.Equal((5 * 4 + 1) * 3, bytes.Length);
        for (int y = 0; y < 3; y++)
        {
            Assert.Equal(0, bytes[y * 21]);   // filter type "none"
            Assert.Equal(t.Rgba.AsSpan(y * 20, 20).ToArray(), bytes.AsSpan(y * 21 + 1, 20).ToArray());
        }
    }

    [Fact]
    public void Save_writes_the_encoded_file()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vantics-png-" + Guid.NewGuid().ToString("N"));
        try
        {
            var t = ArtLib.Heart();
            // Neither folder exists yet, so Save has to create the whole path.
            var path = Path.Combine(dir, "sub", "heart.png");
            Png.Save(t, path);
            Assert.Equal(Png.Encode(t), File.ReadAllBytes(path));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Fact]
    public void Preview_writes_every_texture_and_a_contact_sheet()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vantics-preview-" + Guid.NewGuid().ToString("N"));
        try
        {
            ArtPreview.SaveAll(dir);
            var names = ArtPreview.All().Select(a => a.Name + ".png").Append("contact_sheet.png").ToHashSet();
            // Comparing sets catches a missing file as well as an unexpected extra one.
            Assert.Equal(names, Directory.GetFiles(dir).Select(Path.GetFileName).ToHashSet());
            var sheet = File.ReadAllBytes(Path.Combine(dir, "contact_sheet.png"));
            var ihdr = Chunks(sheet)[0].Data;
            Assert.True(BE(ihdr, 0) >= 640 && BE(ihdr, 4) >= 360);   // big enough to hold the menu backdrop
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }
}
