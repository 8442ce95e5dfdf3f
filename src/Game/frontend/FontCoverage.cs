using System.Globalization;
using System.Reflection;
using System.Text;

namespace Vantics.Game;

/// <summary>
/// Which characters the shipped font draws: assets/fonts/codepoints.txt, the same list the window's glyph
/// atlas reads next to the font. Typing refuses the rest, which the window would only show as boxes.
/// </summary>
public static class FontCoverage
{
    static readonly ulong[] s_bits = Load();

    static ulong[] Load()
    {
        var bits = new ulong[0x10000 / 64];
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("codepoints.txt")
            ?? throw new InvalidOperationException("codepoints.txt is not embedded in the game");
        using var reader = new StreamReader(stream, Encoding.ASCII);
        for (string line; (line = reader.ReadLine()) != null;)
        {
            if (line.Length == 0) continue;
            int cp = int.Parse(line, NumberStyles.None, CultureInfo.InvariantCulture);
            // The font has nothing outside the basic plane: emoji and the rest stay refused.
            if (cp < 0x10000) bits[cp >> 6] |= 1UL << (cp & 63);
        }
        return bits;
    }

    public static bool Covers(int cp) => cp >= 0 && cp < 0x10000 && (s_bits[cp >> 6] & (1UL << (cp & 63))) != 0;

    public static bool Covers(Rune r) => Covers(r.Value);

    /// <summary>How many characters the font draws.</summary>
    public static int Count
    {
        get
        {
            int n = 0;
            foreach (var w in s_bits) n += System.Numerics.BitOperations.PopCount(w);
            return n;
        }
    }
}
