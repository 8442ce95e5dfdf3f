/*
 * Compares the committed icon files, pixel by pixel, with the pictures IconFiles paints now.
 * Decode turns a PNG back into raw RGBA, Same compares that with the painted picture, and the test
 * feeds it the loose PNGs, then each PNG found inside the .ico and the .icns. Comparing pixels and
 * not file bytes means that a different compression of the same picture still passes.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Vantics.Game.Art;

namespace Vantics.Tests.Release;

/// <summary>The icon files in assets/icon are the painted icon as it is now (remade by `vantics --write-icons assets/icon`).</summary>
public class IconFilesTests
{
    static readonly string Dir = Path.Combine(Root(), "assets", "icon");

    /// <summary>
    /// Climbs from the test's output directory to the one holding Vantics.sln. Without such a
    /// parent, d becomes null and the loop throws.
    /// </summary>
    static string Root()
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(d.FullName, "Vantics.sln"))) d = d.Parent!;
        return d.FullName;
    }

    /// <summary>The pixels of a PNG as our writer makes them (RGBA8, filter 0 on every row).</summary>
    internal static (int w, int h, byte[] rgba) Decode(ReadOnlySpan<byte> png)
    {
        Assert.True(png[..8].SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }), "a PNG");
        int w = 0, h = 0;
        var idat = new MemoryStream();
        for (int at = 8; at < png.Length;)
        {
            // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte checksum, so the
            // next one starts 12 + len further on. IHDR with its 13 data bytes takes the position
            // from 8 to 33. The checksum is not compared.
            int len = BinaryPrimitives.ReadInt32BigEndian(png[at..]);
            string type = System.Text.Encoding.ASCII.GetString(png.Slice(at + 4, 4));
            var data = png.Slice(at + 8, len);
            if (type == "IHDR") { w = BinaryPrimitives.ReadInt32BigEndian(data); h = BinaryPrimitives.ReadInt32BigEndian(data[4..]); }
            // The picture may be split over several IDAT chunks, which form one zlib stream only
            // when joined, so unpacking waits until all are collected.
            if (type == "IDAT") idat.Write(data);
            at += 12 + len;
        }
        idat.Position = 0;
        var raw = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(raw);
        var r = raw.ToArray();
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            // Each row is one filter byte followed by w * 4 bytes of pixels. At width 16 that is
            // 65 bytes, so row 2 starts at 130. Filter 0 means the bytes are stored as they are,
            // which is why a plain copy is enough.
            Assert.Equal(0, r[y * (w * 4 + 1)]);
            Buffer.BlockCopy(r, y * (w * 4 + 1) + 1, rgba, y * w * 4, w * 4);
        }
        return (w, h, rgba);
    }

    static void Same(Vantics.Engine.Assets.TextureData want, ReadOnlySpan<byte> png, string what)
    {
        var (w, h, rgba) = Decode(png);
        // Size is checked first, so that a wrong size gets its own message.
        Assert.True(w == want.Width && h == want.Height, what + ": size");
        Assert.True(rgba.AsSpan().SequenceEqual(want.Rgba), what + " differs from the painted icon: run `vantics --write-icons assets/icon`");
    }

    [Fact]
    public void The_committed_pngs_ico_and_icns_hold_the_painted_icon_at_every_size()
    {
        var pics = IconFiles.Pictures();
        foreach (int s in IconFiles.PngSizes)
            Same(pics[s], File.ReadAllBytes(Path.Combine(Dir, $"vantics-{s}.png")), $"vantics-{s}.png");

        // ICONDIR: reserved 0, type 1 (icon), count; then 16-byte entries (0 stands for 256) pointing at PNGs.
        var ico = File.ReadAllBytes(Path.Combine(Dir, "vantics.ico"));
        Assert.Equal(0, BitConverter.ToUInt16(ico, 0));
        Assert.Equal(1, BitConverter.ToUInt16(ico, 2));
        int n = BitConverter.ToUInt16(ico, 4);
        Assert.Equal(IconFiles.PngSizes.Length, n);
        for (int i = 0; i < n; i++)
        {
            // The header is 6 bytes, so entry 0 starts at 6 and entry 1 at 22. Within an entry the
            // width is at 0, the bits per pixel at 6, the PNG's length at 8 and its offset from
            // the start of the file at 12.
            int e = 6 + 16 * i, size = ico[e] == 0 ? 256 : ico[e];
            int len = BitConverter.ToInt32(ico, e + 8), off = BitConverter.ToInt32(ico, e + 12);
            Assert.Equal(32, BitConverter.ToUInt16(ico, e + 6));
            Same(pics[size], ico.AsSpan(off, len), "vantics.ico " + size);
        }

        // "icns", the whole length, then kind + length + PNG per entry.
        var icns = File.ReadAllBytes(Path.Combine(Dir, "vantics.icns"));
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        // Maps each entry kind to its width in pixels. The order counts too, because the keys are
        // compared with the kinds in file order at the end.
        var kinds = new Dictionary<string, int> { ["icp4"] = 16, ["icp5"] = 32, ["icp6"] = 64, ["ic07"] = 128, ["ic08"] = 256 };
        var seen = new List<string>();
        for (int at = 8; at < icns.Length;)
        {
            string kind = System.Text.Encoding.ASCII.GetString(icns, at, 4);
            int len = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            // Here the length includes the 8 bytes of kind and length, unlike in a PNG chunk,
            // hence len - 8 for the data and a step of just len. A kind that is not in the map
            // throws.
            Same(pics[kinds[kind]], icns.AsSpan(at + 8, len - 8), "vantics.icns " + kind);
            seen.Add(kind);
            at += len;
        }
        // Catches an entry that is missing, repeated or out of order, which the loop alone would
        // let through.
        Assert.Equal(kinds.Keys, seen);
    }
}
