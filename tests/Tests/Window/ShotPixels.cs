using System.Buffers.Binary;
using System.IO.Compression;

namespace Vantics.Tests.Window;

/// <summary>A screenshot decoded for pixel checks: 8-bit RGB or RGBA PNGs as the window saves them, rows top to bottom.</summary>
public sealed class ShotPixels
{
    public readonly int width, height;
    readonly byte[] _rgb;

    ShotPixels(int w, int h, byte[] rgb) { width = w; height = h; _rgb = rgb; }

    public (int r, int g, int b) this[int x, int y] { get { int i = (y * width + x) * 3; return (_rgb[i], _rgb[i + 1], _rgb[i + 2]); } }

    public static ShotPixels Load(string path)
    {
        var file = File.ReadAllBytes(path);
        int pos = 8, w = 0, h = 0, channels = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= file.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            var data = file.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(data);
                h = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                Assert.True(data[8] == 8 && data[12] == 0, "8-bit, not interlaced");
                channels = data[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException("colour type " + data[9]) };
            }
            else if (type == "IDAT") idat.Write(data);
            pos += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = w * channels;
        var raw = new byte[(stride + 1) * h];
        z.ReadExactly(raw);
        var rows = new byte[stride * h];
        for (int y = 0; y < h; y++)
        {
            int f = raw[y * (stride + 1)];
            for (int i = 0; i < stride; i++)
            {
                int x = raw[y * (stride + 1) + 1 + i];
                int a = i >= channels ? rows[y * stride + i - channels] : 0;
                int b = y > 0 ? rows[(y - 1) * stride + i] : 0;
                int c = i >= channels && y > 0 ? rows[(y - 1) * stride + i - channels] : 0;
                rows[y * stride + i] = (byte)(f switch
                {
                    0 => x,
                    1 => x + a,
                    2 => x + b,
                    3 => x + (a + b) / 2,
                    4 => x + Paeth(a, b, c),
                    _ => throw new InvalidDataException("filter " + f),
                });
            }
        }
        var rgb = new byte[w * h * 3];
        for (int p = 0; p < w * h; p++)
            for (int k = 0; k < 3; k++) rgb[p * 3 + k] = rows[p * channels + k];
        return new ShotPixels(w, h, rgb);
    }

    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Mean red, green, blue and the mean spread of brightness about its mean, over a box (x, y from the top-left).</summary>
    public (double r, double g, double b, double spread) Stats(int x0, int y0, int w, int h)
    {
        double r = 0, g = 0, b = 0, l = 0, l2 = 0;
        int n = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                var (pr, pg, pb) = this[x, y];
                r += pr; g += pg; b += pb;
                double lum = 0.3 * pr + 0.59 * pg + 0.11 * pb;
                l += lum; l2 += lum * lum;
                n++;
            }
        double mean = l / n;
        return (r / n, g / n, b / n, Math.Sqrt(Math.Max(0, l2 / n - mean * mean)));
    }

    /// <summary>
    /// The bounding box of the biggest patch of pixels that pass a test: those within reach of their
    /// median, so a stray pixel of the same colour elsewhere does not stretch it. Null when none pass.
    /// </summary>
    public (int x0, int y0, int x1, int y1)? Patch(int x0, int y0, int w, int h, int reachX, int reachY, Func<int, int, int, bool> test)
    {
        var xs = new List<int>();
        var ys = new List<int>();
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                var (r, g, b) = this[x, y];
                if (test(r, g, b)) { xs.Add(x); ys.Add(y); }
            }
        if (xs.Count == 0) return null;
        var sx = xs.Order().ToList();
        var sy = ys.Order().ToList();
        int mx = sx[sx.Count / 2], my = sy[sy.Count / 2];
        int ax = int.MaxValue, ay = int.MaxValue, bx = -1, by = -1;
        for (int i = 0; i < xs.Count; i++)
        {
            if (Math.Abs(xs[i] - mx) > reachX || Math.Abs(ys[i] - my) > reachY) continue;
            ax = Math.Min(ax, xs[i]); ay = Math.Min(ay, ys[i]); bx = Math.Max(bx, xs[i]); by = Math.Max(by, ys[i]);
        }
        return (ax, ay, bx, by);
    }

    /// <summary>The share of pixels in a box that differ from the same pixels of another shot by more than a little.</summary>
    public double Changed(ShotPixels other, int x0, int y0, int w, int h)
    {
        int n = 0, changed = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                var (a, b, c) = this[x, y];
                var (d, e, f) = other[x, y];
                if (Math.Abs(a - d) + Math.Abs(b - e) + Math.Abs(c - f) > 24) changed++;
                n++;
            }
        return (double)changed / n;
    }

    /// <summary>The share of pixels in a box that pass a test.</summary>
    public double Share(int x0, int y0, int w, int h, Func<int, int, int, bool> test)
    {
        int n = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                var (r, g, b) = this[x, y];
                if (test(r, g, b)) n++;
            }
        return (double)n / (w * h);
    }

    /// <summary>The bounding box (x, y from the top-left) of the pixels in a box that pass a test, or null.</summary>
    public (int x0, int y0, int x1, int y1)? Where(int x0, int y0, int w, int h, Func<int, int, int, bool> test)
    {
        int ax = int.MaxValue, ay = int.MaxValue, bx = -1, by = -1;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                var (r, g, b) = this[x, y];
                if (!test(r, g, b)) continue;
                ax = Math.Min(ax, x); ay = Math.Min(ay, y); bx = Math.Max(bx, x); by = Math.Max(by, y);
            }
        return bx < 0 ? null : (ax, ay, bx, by);
    }
}
