using Vantics.Engine.Assets;

namespace Vantics.Game.Art;

/// <summary>
/// The game's own icon (window, desktop menu, Windows exe, macOS bundle): the sprinter of the 100m tile
/// breaking the finish tape on a gold tile, a star before him. Painted at 256 pixels; smaller sizes are
/// averaged down from it.
/// </summary>
public static partial class Art
{
    public const int GameIconSize = 256;

    public static TextureData GameIcon()
    {
        var p = new Painter(GameIconSize, GameIconSize);
        var baseCol = H(0xF2A516);
        var tile = Shape.RoundRect(TX, TY, TS, TS, TR);
        p.Shadow(tile, 0, 5, 10, Col.Black.WithAlpha(0.35f));
        p.Fill(tile, Paint.Vertical(TY, baseCol.Shade(0.3f), TY + TS, H(0xD9480F)));
        p.Clip(tile);
        p.Fill(Shape.Circle(128, 100, 120), Paint.Radial(128, 100, 120, Col.White.WithAlpha(0.3f), Col.White.WithAlpha(0)));
        Track(p, 188);
        SpeedLines(p, 60, 92, 4, 40, 22, 8);
        // the finish tape, torn where the runner's chest meets it
        p.Line(10, 118, 148, 128, 5, Col.White);
        p.Line(168, 122, 246, 112, 5, Col.White);
        p.Fill(Shape.Ellipse(126, 198, 60, 7), Col.Black.WithAlpha(0.22f));
        var pose = Pose.Build(126, 134, 50, torso: -62, head: -58,
            nearUpperArm: 200, nearForearm: 130, farUpperArm: 20, farForearm: -70,
            nearThigh: -10, nearShin: 92, farThigh: 125, farShin: 165,
            nearToe: 0, farToe: 115);
        var fig = new Figure(Col.White, Col.Lerp(Col.White, baseCol.Shade(-0.25f), 0.42f), H(0x5A2A06));
        Draw(p, fig, pose);
        var star = Shape.Star(62, 54, 28, 12);
        p.Fill(star.Grow(4), H(0x5A2A06));
        p.Fill(star, Paint.Vertical(26, H(0xFFF3B0), 82, H(0xFFC21A)));
        p.Fill(Shape.Ellipse(128, TY - 70, 190, 125), Col.White.WithAlpha(0.10f));
        p.Clip(null);
        p.StrokeRoundRect(TX, TY, TS, TS, TR, 7, Col.White.WithAlpha(0.85f));
        p.StrokeRoundRect(TX + 7, TY + 7, TS - 14, TS - 14, TR - 7, 2, H(0x8A3A06, 0.5f));
        return p.Target;
    }

    /// <summary>A square picture averaged down to a size (area-weighted, alpha-weighted so edges keep their colour).</summary>
    public static TextureData Downsample(TextureData t, int size)
    {
        if (t.Width != t.Height || size > t.Width) throw new ArgumentException("a square picture, made smaller");
        if (size == t.Width) return t;
        var o = new TextureData(size, size);
        var s = t.Rgba;
        double scale = (double)t.Width / size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                double r = 0, g = 0, b = 0, a = 0, area = 0;
                double x0 = x * scale, x1 = x0 + scale, y0 = y * scale, y1 = y0 + scale;
                for (int sy = (int)y0; sy < Math.Min(t.Height, (int)Math.Ceiling(y1)); sy++)
                    for (int sx = (int)x0; sx < Math.Min(t.Width, (int)Math.Ceiling(x1)); sx++)
                    {
                        double w = (Math.Min(sx + 1, x1) - Math.Max(sx, x0)) * (Math.Min(sy + 1, y1) - Math.Max(sy, y0));
                        int i = (sy * t.Width + sx) * 4;
                        double al = s[i + 3] * w;
                        r += s[i] * al; g += s[i + 1] * al; b += s[i + 2] * al; a += al; area += w;
                    }
                int k = (y * size + x) * 4;
                if (a > 0) { o.Rgba[k] = (byte)Math.Round(r / a); o.Rgba[k + 1] = (byte)Math.Round(g / a); o.Rgba[k + 2] = (byte)Math.Round(b / a); }
                o.Rgba[k + 3] = (byte)Math.Round(a / area);
            }
        return o;
    }
}

/// <summary>
/// The icon as files for the desktops: PNGs, a Windows .ico and a macOS .icns, both holding PNG pictures.
/// The ones in assets/icon are made by `vantics --write-icons assets/icon`; a test keeps them up to date.
/// </summary>
public static class IconFiles
{
    public static readonly int[] PngSizes = { 16, 32, 48, 64, 128, 256 };
    // The .icns kinds that hold a PNG of a size: 16, 32, 64, 128, 256.
    static readonly (string type, int size)[] s_icns = { ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256) };

    public static Dictionary<int, TextureData> Pictures()
    {
        var big = Art.GameIcon();
        var all = new Dictionary<int, TextureData>();
        foreach (int s in PngSizes) all[s] = Art.Downsample(big, s);
        return all;
    }

    /// <summary>ICONDIR, one ICONDIRENTRY per size, then the PNGs (Windows reads PNG entries of every size).</summary>
    public static byte[] Ico(Dictionary<int, TextureData> pictures)
    {
        var pngs = PngSizes.Select(s => Png.Encode(pictures[s])).ToArray();
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)pngs.Length);
        int offset = 6 + 16 * pngs.Length;
        for (int i = 0; i < pngs.Length; i++)
        {
            int s = PngSizes[i];
            w.Write((byte)(s >= 256 ? 0 : s)); w.Write((byte)(s >= 256 ? 0 : s));
            w.Write((byte)0); w.Write((byte)0);
            w.Write((ushort)1); w.Write((ushort)32);
            w.Write(pngs[i].Length); w.Write(offset);
            offset += pngs[i].Length;
        }
        foreach (var p in pngs) w.Write(p);
        return ms.ToArray();
    }

    /// <summary>"icns", the file's length, then per size a four-letter kind, the entry's length and a PNG (big-endian lengths).</summary>
    public static byte[] Icns(Dictionary<int, TextureData> pictures)
    {
        var body = new MemoryStream();
        foreach (var (type, size) in s_icns)
        {
            var png = Png.Encode(pictures[size]);
            body.Write(System.Text.Encoding.ASCII.GetBytes(type));
            body.Write(BigEndian(png.Length + 8));
            body.Write(png);
        }
        var file = new MemoryStream();
        file.Write("icns"u8);
        file.Write(BigEndian((int)body.Length + 8));
        body.WriteTo(file);
        return file.ToArray();
    }

    static byte[] BigEndian(int v) => new[] { (byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v };

    /// <summary>Writes vantics-N.png for every size, vantics.ico and vantics.icns.</summary>
    public static void WriteAll(string dir)
    {
        Directory.CreateDirectory(dir);
        var pics = Pictures();
        foreach (int s in PngSizes) File.WriteAllBytes(Path.Combine(dir, "vantics-" + s.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png"), Png.Encode(pics[s]));
        File.WriteAllBytes(Path.Combine(dir, "vantics.ico"), Ico(pics));
        File.WriteAllBytes(Path.Combine(dir, "vantics.icns"), Icns(pics));
    }
}
