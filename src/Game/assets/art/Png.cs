/*
 * Turns RGBA textures into PNG bytes or files, and dumps the game's authored textures for
 * inspection. Encode packs the pixel rows, compresses them and frames the result through Chunk,
 * which uses WriteBE and Crc32; Save adds the disk write. In ArtPreview, SaveAll takes named
 * textures from All, saves each one, then saves the sheet ContactSheet composes from the same
 * list. The CRC table is the only shared state, and it is only read once built.
 */
using System.IO.Compression;
using Vantics.Engine.Assets;

namespace Vantics.Game.Art;

/// <summary>Minimal PNG writer (RGBA8, no filtering) so authored textures can be inspected as files.</summary>
public static class Png
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // One bit per step, lowest first: n = 128 shifts down to 1 in seven steps, and the
            // eighth gives 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>CRC-32 (ISO-HDLC) as PNG chunks use it.</summary>
    public static uint Crc32(ReadOnlySpan<byte> data)
    {
        // Starting from all ones makes leading zero bytes change the result; empty data gives 0.
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    public static byte[] Encode(TextureData t)
    {
        // One extra byte per row holds the filter type, left at 0 by the array's initial zeros. A
        // 2x2 texture needs 18 bytes, with pixels starting at 1 and 10.
        var raw = new byte[(t.Width * 4 + 1) * t.Height];
        for (int y = 0; y < t.Height; y++)   // each row: filter type 0, then the pixels as they are
            Buffer.BlockCopy(t.Rgba, y * t.Width * 4, raw, y * (t.Width * 4 + 1) + 1, t.Width * 4);
        var z = new MemoryStream();
        // The stream must be disposed before z is read, because closing it writes the last
        // compressed data and the checksum.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(raw);

        var ihdr = new byte[13];
        WriteBE(ihdr, 0, (uint)t.Width); WriteBE(ihdr, 4, (uint)t.Height);
        ihdr[8] = 8; ihdr[9] = 6;            // 8 bits per channel, RGBA; deflate, no filter, no interlace

        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // PNG requires IHDR first and IEND last.
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    public static void Save(TextureData t, string path)
    {
        // The full path gives a bare file name a directory too; a root path has none.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, Encode(t));
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        // The 12 bytes are length, type and CRC, four each; the length field counts data only, so
        // IEND stores 0.
        var buf = new byte[12 + data.Length];
        WriteBE(buf, 0, (uint)data.Length);
        for (int i = 0; i < 4; i++) buf[4 + i] = (byte)type[i];
        data.CopyTo(buf, 8);
        WriteBE(buf, 8 + data.Length, Crc32(buf.AsSpan(4, 4 + data.Length)));  // CRC covers type and data
        s.Write(buf);
    }

    private static void WriteBE(byte[] b, int at, uint v)
    { b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v; }
}

/// <summary>Dev aid: writes every authored texture, plus a contact sheet, to a folder (e.g. /tmp/art_preview).</summary>
public static class ArtPreview
{
    /// <summary>
    /// Lazy, so each enumeration calls Art again. Names become file names, and ContactSheet selects
    /// its small icons by them.
    /// </summary>
    public static IEnumerable<(string Name, TextureData Tex)> All()
    {
        foreach (var ev in EventCatalogue.All) yield return ($"event{ev.index}", Art.EventIcon(ev.index));
        yield return ("slot_empty", Art.SlotEmpty());
        yield return ("menu_background", Art.MenuBackground());
        yield return ("heart", Art.Heart());
        for (int i = 0; i < Art.CountryCount; i++) yield return ($"flag{i}", Art.CountryFlag(i));
        for (int i = 0; i < Art.AppIconCount; i++) yield return ($"app{i}", Art.AppIcon(i));
        yield return ("panel", Art.Panel());
        yield return ("glow", Art.Glow());
        yield return ("alpha0", Art.Alpha0());
    }

    public static void SaveAll(string dir)
    {
        var all = All().ToList();
        foreach (var (name, tex) in all) Png.Save(tex, Path.Combine(dir, name + ".png"));
        Png.Save(ContactSheet(all), Path.Combine(dir, "contact_sheet.png"));
    }

    /// <summary>Everything at full size on a checkerboard, then the event icons at 96 px as seen in game.</summary>
    public static TextureData ContactSheet(IReadOnlyList<(string Name, TextureData Tex)> all)
    {
        const int W = 1400, gap = 12;
        var placed = new List<(TextureData T, int X, int Y)>();
        int x = gap, y = gap, rowH = 0;
        foreach (var (_, t) in all)
        {
            // Starts a new row below the tallest texture of the current one.
            if (x + t.Width + gap > W) { x = gap; y += rowH + gap; rowH = 0; }
            placed.Add((t, x, y)); x += t.Width + gap; rowH = Math.Max(rowH, t.Height);
        }
        // Closes the last row, which the loop leaves open.
        y += rowH + gap; x = gap;
        // This row doesn't wrap: at 108 px per step, twelve icons end at x = 1296.
        foreach (var (name, t) in all)
            if (name.StartsWith("event") || name == "slot_empty") { placed.Add((Art.Downsample(t, 96), x, y)); x += 96 + gap; }
        int H = y + 96 + gap;
        var sheet = new TextureData(W, H);
        var b = sheet.Rgba;
        for (int py = 0; py < H; py++)
            for (int px = 0; px < W; px++)
            {
                // Addition binds before &, so the parity of the 16 px cell coordinates picks the
                // shade.
                byte v = ((px >> 4) + (py >> 4) & 1) == 0 ? (byte)70 : (byte)86;
                int i = (py * W + px) * 4; b[i] = v; b[i + 1] = v; b[i + 2] = (byte)(v + 10); b[i + 3] = 255;
            }
        foreach (var (t, ox, oy) in placed)
            for (int py = 0; py < t.Height; py++)
                for (int px = 0; px < t.Width; px++)
                {
                    int s = (py * t.Width + px) * 4, d = ((oy + py) * W + ox + px) * 4;
                    // The sheet is already opaque, so a plain lerp suffices and its alpha stays
                    // 255: 200 at alpha 128 over 70 gives 135.
                    float a = t.Rgba[s + 3] / 255f;
                    for (int c = 0; c < 3; c++) b[d + c] = (byte)(t.Rgba[s + c] * a + b[d + c] * (1 - a) + 0.5f);
                }
        return sheet;
    }
}
