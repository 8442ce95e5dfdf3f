/*
 * Compares the code point lists in assets/fonts with the characters the game needs and with the
 * glyphs the font files really hold. codepoints.txt is the hub: the text table, the typed ranges,
 * the kanji list and the start list of the atlas are each checked against it, and so is the
 * character map read straight from the bytes of each font. The helpers read the files anew for
 * each test, so the tests share only the folder paths. Failure messages name the characters and,
 * where regenerating helps, the command to run.
 */
using System.Buffers.Binary;
using System.Text;

namespace Vantics.Tests.Frontend;

// The shipped font is a subset cut by tools/font/make_font.sh. Raylib silently
// draws '?' for a code point it wasn't given, so a text added to texts.tsv
// without regenerating the font would only show up on screen. These tests catch
// that, and a font file that drifted from codepoints.txt.
public class FontCoverageTests
{
    /// <summary>
    /// Static fields are initialised in the order written, and FontDir is built from Root, so Root
    /// has to stay first; otherwise Path.Combine would be handed null and throw.
    /// </summary>
    static readonly string Root = FindRepoRoot();
    static readonly string FontDir = Path.Combine(Root, "assets", "fonts");
    const string Regenerate = "run tools/font/make_font.sh and commit assets/fonts/";

    /// <summary>
    /// Climbs from the folder of the test binaries until a folder holds the solution file, so the
    /// tests do not depend on the working directory. If none does, the exception fails the static
    /// initialisation and with it the tests of this class.
    /// </summary>
    static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Vantics.sln")))
                return dir.FullName;
        }
        throw new InvalidOperationException("Vantics.sln not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Expects one decimal number per line and throws on anything else but blank lines. Order and
    /// duplicates are kept as they stand in the file, which the sorting test relies on; callers
    /// that only look up make a set of it.
    /// </summary>
    static List<int> ReadCodepoints(string file = "codepoints.txt")
    {
        return File.ReadAllLines(Path.Combine(FontDir, file))
            .Where(l => l.Trim().Length > 0)
            .Select(l => int.Parse(l.Trim()))
            .ToList();
    }

    // Same reading as make_font.py: skip the header, every cell but the key,
    // spaces included.
    static Dictionary<int, string> TextCodepoints()
    {
        var used = new Dictionary<int, string>();
        var lines = File.ReadAllText(Path.Combine(Root, "assets", "text", "texts.tsv"), Encoding.UTF8).Split('\n');
        for (int i = 1; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.Length == 0) continue;
            var cells = line.Split('\t');
            foreach (var cell in cells.Skip(1))
            {
                foreach (var rune in cell.EnumerateRunes())
                    used.TryAdd(rune.Value, $"{cells[0]} (line {i + 1})");
            }
        }
        return used;
    }

    /// <summary>
    /// Gives for example U+0041 'A'. ConvertFromUtf32 throws for surrogate values and for anything
    /// above U+10FFFF, so only real characters may be passed.
    /// </summary>
    static string Describe(int cp) => $"U+{cp:X4} '{char.ConvertFromUtf32(cp)}'";

    [Fact]
    public void EveryTextCharacterIsInTheFont()
    {
        var have = ReadCodepoints().ToHashSet();
        var used = TextCodepoints();
        // Without this, an empty text table would let the test pass with nothing checked.
        Assert.NotEmpty(used);

        var missing = used.Keys.Where(cp => !have.Contains(cp)).OrderBy(cp => cp)
            .Select(cp => $"{Describe(cp)} used by {used[cp]}").ToList();
        Assert.True(missing.Count == 0,
            $"{missing.Count} character(s) of texts.tsv are not in the font ({Regenerate}):\n  " + string.Join("\n  ", missing));
    }

    // What players type in the four languages, whole: a missing one would show as a box in a name.
    public static TheoryData<string, int, int> TypedRanges => new()
    {
        { "Hangul syllables", 0xAC00, 0xD7A3 },
        { "Hangul compatibility jamo (the blank filler U+3164 is left out on purpose)", 0x3131, 0x3163 },
        { "Hangul jamo (leading consonants)", 0x1100, 0x1112 },
        { "Hiragana", 0x3041, 0x3096 },
        { "Katakana and the prolonged sound mark", 0x30A1, 0x30FC },
        { "Half-width katakana", 0xFF61, 0xFF9F },
        { "Full-width ASCII", 0xFF01, 0xFF5E },
        { "Latin-1 letters", 0x00C0, 0x00FF },
        { "ASCII", 0x0020, 0x007E },
    };

    [Theory]
    [MemberData(nameof(TypedRanges))]
    public void TheFontDrawsEveryCharacterOf(string what, int first, int last)
    {
        var have = ReadCodepoints().ToHashSet();
        // Both ends of a range belong to it, hence the + 1: ASCII from 0x20 to 0x7E is 95
        // characters, the Hangul syllables are 11,172.
        var missing = Enumerable.Range(first, last - first + 1).Where(cp => !have.Contains(cp)).Select(Describe).ToList();
        Assert.True(missing.Count == 0, $"{what}: {missing.Count} missing ({Regenerate}): " + string.Join(", ", missing.Take(20)));
    }

    [Fact]
    public void TheFontDrawsTheAccentedLatinOfNamesAcrossEurope()
    {
        // Latin-1 in full and the Latin Extended-A letters the face has or make_font.sh composes.
        var have = ReadCodepoints().ToHashSet();
        const string names = "ÁÉÍÓÚÑÜáéíóúñüÇçÀàÂâÊêÎîÔôÛûËëÏïŸÿÄäÖößÅåÆæØøĀāĂăĄąĆćČčĎďĐđĒēĘęĚěĞğĪīİıĹĺĽľŁłŃńŇňŌōŐőŒœŘřŚśŞşŠšŤťŪūŮůŰűŹźŻżŽž";
        var missing = names.EnumerateRunes().Where(r => !have.Contains(r.Value)).Select(r => Describe(r.Value)).ToList();
        Assert.True(missing.Count == 0, $"{missing.Count} Latin letters missing ({Regenerate}): " + string.Join(", ", missing));
    }

    [Fact]
    public void TheFontDrawsEveryKanjiOfTheJisList()
    {
        var have = ReadCodepoints().ToHashSet();
        // Kana are in the OtherLetter category as well, but lie below U+4E00, so the second
        // condition drops them; punctuation and symbols fall out by category. The floor of 6,300
        // sits just under the 6,355 of both levels, so a shortened list cannot pass unnoticed.
        var kanji = File.ReadAllLines(Path.Combine(Root, "tools", "font", "jis0208.txt"))
            .Where(l => !l.StartsWith('#'))
            .SelectMany(l => l.EnumerateRunes())
            .Where(r => Rune.GetUnicodeCategory(r) == System.Globalization.UnicodeCategory.OtherLetter && r.Value >= 0x4E00)
            .Select(r => r.Value).Distinct().ToList();
        // Levels 1 and 2 of JIS X 0208: 2,965 + 3,390 (a few are in the kana rows' category too).
        Assert.True(kanji.Count >= 6300, "jis0208.txt holds only " + kanji.Count + " kanji");
        var missing = kanji.Where(cp => !have.Contains(cp)).Select(Describe).ToList();
        Assert.True(missing.Count == 0, $"{missing.Count} kanji missing ({Regenerate}): " + string.Join(", ", missing.Take(20)));
    }

    [Fact]
    public void TheAtlasStartsWithTheTextsAndAsciiOnlyAndTheGameReadsTheSameList()
    {
        var all = ReadCodepoints();
        var start = ReadCodepoints("atlas-start.txt");
        var have = all.ToHashSet();
        // Checks one direction, that nothing in the start list is absent from the full list; the
        // next check goes the other way, from the needed characters to the start list.
        Assert.All(start, cp => Assert.Contains(cp, have));
        var startSet = start.ToHashSet();
        var missing = TextCodepoints().Keys.Concat(Enumerable.Range(0x20, 0x7F - 0x20)).Where(cp => !startSet.Contains(cp)).Select(Describe).ToList();
        Assert.True(missing.Count == 0, $"atlas-start.txt lacks text or ASCII characters ({Regenerate}): " + string.Join(", ", missing));
        // The start set is a small part: the rest is rasterised when a text needs it.
        Assert.True(start.Count * 20 < all.Count, $"{start.Count} of {all.Count} characters at start");
        // The box a missing character shows as.
        Assert.Contains(0x25A1, startSet);

        // The game refuses typed characters by the list embedded in it: it must be this one.
        Assert.Equal(all.Count, Vantics.Game.FontCoverage.Count);
        // Equal counts alone would not prove equal lists, so samples are tried too: both ends of
        // the Hangul syllables, a kana, the prolonged sound mark, a kanji and an accented Latin
        // letter.
        Assert.All(new[] { 0xAC00, 0xD7A3, 0x3042, 0x30FC, 0x4E9C, 0x00F1 }, cp => Assert.True(Vantics.Game.FontCoverage.Covers(cp), Describe(cp)));
        // These must be refused: two emoji, a variation selector, the zero width joiner, a
        // combining accent and the blank Hangul filler. The last three but one have no picture of
        // their own, and the filler is the one left out of the typed jamo range.
        Assert.All(new[] { 0x1F600, 0x1F389, 0xFE0F, 0x200D, 0x0301, 0x3164 }, cp => Assert.False(Vantics.Game.FontCoverage.Covers(cp), Describe(cp)));
    }

    [Fact]
    public void CodepointListIsSortedUniqueAndHasPrintableAscii()
    {
        // Comparing neighbours with a strict "less than" proves order and uniqueness in one pass,
        // as a repeated number fails too.
        var cps = ReadCodepoints();
        for (int i = 1; i < cps.Count; i++)
            Assert.True(cps[i - 1] < cps[i], $"codepoints.txt not strictly ascending at line {i + 1}: {cps[i - 1]} then {cps[i]}");

        // Players type nicknames in ASCII, and Raylib's fallback for an unknown
        // code point is '?', which must exist itself.
        var missing = Enumerable.Range(0x20, 0x7F - 0x20).Except(cps).Select(Describe).ToList();
        Assert.True(missing.Count == 0, "printable ASCII missing from codepoints.txt: " + string.Join(", ", missing));
    }

    [Fact]
    public void ShippedFontsAreOpenTypeAndMapEveryCodepoint()
    {
        // Besides naming the missing file, this guarantees that the loop below has at least one
        // font to look at.
        Assert.True(File.Exists(Path.Combine(FontDir, "vantics-bold.otf")), "assets/fonts/vantics-bold.otf is missing");
        var cps = ReadCodepoints();
        var problems = new List<string>();

        // Problems are collected rather than asserted one by one, so a single run reports on each
        // font. Sorting keeps the report stable, since GetFiles promises no order.
        foreach (var path in Directory.GetFiles(FontDir, "vantics-*.otf").OrderBy(p => p))
        {
            var name = Path.GetFileName(path);
            var data = File.ReadAllBytes(path);
            // 'OTTO' for CFF outlines, 0x00010000 for TrueType; anything else is
            // e.g. a Git LFS pointer or a truncated copy.
            uint tag = data.Length >= 12 ? BinaryPrimitives.ReadUInt32BigEndian(data) : 0;
            // Data shorter than the 12-byte header has the tag 0 and lands here as well. Such a
            // file must be skipped, because ReadCmap would take its bytes for table offsets.
            if (tag != 0x4F54544F && tag != 0x00010000)
            {
                problems.Add($"{name}: not an OpenType file (starts with 0x{tag:X8})");
                continue;
            }
            var cmap = ReadCmap(data);
            // Glyph 0 is the font's "missing character" glyph, so a code point mapped to it counts
            // as not covered.
            var unmapped = cps.Where(cp => !cmap.TryGetValue(cp, out var gid) || gid == 0).Select(Describe).ToList();
            if (unmapped.Count > 0)
                problems.Add($"{name}: no glyph for {string.Join(", ", unmapped)}");
            var extra = cmap.Keys.Except(cps).Select(Describe).ToList();
            if (extra.Count > 0)
                problems.Add($"{name}: maps code points absent from codepoints.txt: {string.Join(", ", extra)}");
        }
        Assert.True(problems.Count == 0, $"fonts out of step with codepoints.txt ({Regenerate}):\n  " + string.Join("\n  ", problems));
    }

    // Unicode cmap of an sfnt: the format 12 subtable if there is one, else format 4.
    static Dictionary<int, int> ReadCmap(byte[] font)
    {
        // Font files are big-endian throughout. An offset past the end of the data throws, which
        // fails the test.
        ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(at));
        uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(at));

        int cmap = -1;
        // The table directory starts at byte 12 with 16 bytes per entry: the tag comes first and
        // the table's offset from the start of the file is 8 bytes in.
        for (int i = 0, n = U16(4); i < n; i++)
        {
            int rec = 12 + i * 16;
            if (U32(rec) == 0x636D6170) cmap = (int)U32(rec + 8);
        }
        Assert.True(cmap >= 0, "font has no cmap table");

        int best = -1, bestFormat = 0;
        for (int i = 0, n = U16(cmap + 2); i < n; i++)
        {
            int rec = cmap + 4 + i * 8;
            ushort platform = U16(rec), encoding = U16(rec + 2);
            // Keeps Unicode subtables only: platform 0, or platform 3 with encoding 1 (the basic
            // plane) or 10 (the full range). Their offsets count from the start of the cmap table,
            // not of the file.
            if (platform != 0 && !(platform == 3 && (encoding == 1 || encoding == 10))) continue;
            int sub = cmap + (int)U32(rec + 4);
            int format = U16(sub);
            // The higher format wins whatever the order of the entries, because format 4 cannot
            // reach beyond U+FFFF.
            if ((format == 12 || format == 4) && format > bestFormat) { best = sub; bestFormat = format; }
        }
        Assert.True(best >= 0, "font has no Unicode cmap subtable");

        var map = new Dictionary<int, int>();
        if (bestFormat == 12)
        {
            for (int g = 0, n = (int)U32(best + 12); g < n; g++)
            {
                // Each 12-byte group maps a run of code points to a run of glyphs: with start 0x41
                // and first glyph 10, 0x43 gets 10 + 0x43 - 0x41 = 12.
                int at = best + 16 + g * 12;
                uint start = U32(at), end = U32(at + 4), gid = U32(at + 8);
                for (uint cp = start; cp <= end; cp++) map[(int)cp] = (int)(gid + cp - start);
            }
            return map;
        }

        int segs = U16(best + 6) / 2;
        // Four parallel arrays of 16-bit values follow one another, with 2 padding bytes after the
        // first. With 3 segments they begin 14, 22, 28 and 34 bytes into the subtable.
        int ends = best + 14, starts = ends + segs * 2 + 2, deltas = starts + segs * 2, offsets = deltas + segs * 2;
        for (int s = 0; s < segs; s++)
        {
            int start = U16(starts + s * 2), end = U16(ends + s * 2), ro = U16(offsets + s * 2);
            short delta = (short)U16(deltas + s * 2);
            // 0xFFFF is left out because the closing segment of a format 4 table holds it as an
            // end marker, not as a character.
            for (int cp = start; cp <= end && cp != 0xFFFF; cp++)
            {
                // With a range offset of 0 the glyph is the code point plus delta; otherwise the
                // offset counts in bytes from its own place in the array to the glyph entry.
                int gid = ro == 0 ? cp + delta : U16(offsets + s * 2 + ro + (cp - start) * 2);
                // A stored 0 means no glyph and must stay 0; adding delta would turn it into a
                // real one.
                if (ro != 0 && gid != 0) gid += delta;
                // The sum is taken modulo 65536: 0xAC00 (44032) with a delta of 30000 gives 74032,
                // which wraps to glyph 8496.
                gid &= 0xFFFF;
                if (gid != 0) map[cp] = gid;
            }
        }
        return map;
    }
}
