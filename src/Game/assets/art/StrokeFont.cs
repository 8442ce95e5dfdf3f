/*
 * Turns short strings into vector shapes and paints them. Draw calls Letters, which asks Width for
 * the total so it can centre the text, then scales each glyph's strokes to pixels and merges them
 * into one region per letter. Both read the same glyph table, built once when the type is first
 * used and only read afterwards, so measuring and placing agree.
 */
namespace Vantics.Game.Art;

/// <summary>
/// Block capitals drawn as round-capped strokes, for the few words on signs and banners. Glyphs are
/// polylines in a box one unit high (y down), each about 0.6 wide.
/// </summary>
internal static class StrokeFont
{
    /// <summary>
    /// Holds just the characters listed in Build; looking up another one, lowercase included,
    /// throws KeyNotFoundException, so add a glyph before using a new character in a text.
    /// </summary>
    static readonly Dictionary<char, (float w, float[][] strokes)> Glyphs = Build();

    /// <summary>
    /// Returns n + 1 points as x, y pairs, angles in degrees. With y down, growing angles run
    /// clockwise on screen: the C goes from -45 (upper right) back through -90 (top) and -180
    /// (left) to -315 (lower right).
    /// </summary>
    static float[] Arc(float cx, float cy, float rx, float ry, float a0, float a1, int n = 10)
    {
        var xy = new float[(n + 1) * 2];
        for (int i = 0; i <= n; i++)
        {
            // The float product comes before the division by n, so i / n is never cut to a whole
            // number.
            float a = (a0 + (a1 - a0) * i / n) * MathF.PI / 180f;
            xy[2 * i] = cx + rx * MathF.Cos(a); xy[2 * i + 1] = cy + ry * MathF.Sin(a);
        }
        return xy;
    }

    /// <summary>
    /// Parts become one continuous stroke, with a straight segment bridging each part's end to the
    /// next one's start, so their order and direction matter.
    /// </summary>
    static float[] Join(params float[][] parts) => parts.SelectMany(x => x).ToArray();

    /// <summary>
    /// Each entry is the width between stroke centre lines, then the strokes. A lone vertical is
    /// therefore 0 wide, and the space has width but no strokes.
    /// </summary>
    static Dictionary<char, (float, float[][])> Build() => new()
    {
        ['A'] = (0.62f, new[] { new[] { 0f, 1, 0.31f, 0, 0.62f, 1 }, new[] { 0.13f, 0.64f, 0.49f, 0.64f } }),
        ['C'] = (0.58f, new[] { Arc(0.32f, 0.5f, 0.3f, 0.5f, -45, -315) }),
        ['D'] = (0.6f, new[] { Join(new[] { 0.2f, 0, 0f, 0, 0, 1, 0.2f, 1 }, Arc(0.2f, 0.5f, 0.4f, 0.5f, 90, -90)) }),
        ['E'] = (0.52f, new[] { new[] { 0.52f, 0, 0, 0, 0, 1, 0.52f, 1 }, new[] { 0f, 0.5f, 0.42f, 0.5f } }),
        ['F'] = (0.5f, new[] { new[] { 0.5f, 0, 0, 0, 0, 1 }, new[] { 0f, 0.5f, 0.4f, 0.5f } }),
        ['G'] = (0.62f, new[] { Join(Arc(0.32f, 0.5f, 0.3f, 0.5f, -45, -360), new[] { 0.62f, 0.56f, 0.36f, 0.56f }) }),
        ['H'] = (0.58f, new[] { new[] { 0f, 0, 0, 1 }, new[] { 0.58f, 0, 0.58f, 1 }, new[] { 0f, 0.5f, 0.58f, 0.5f } }),
        ['I'] = (0.0f, new[] { new[] { 0f, 0, 0, 1 } }),
        ['J'] = (0.5f, new[] { Join(new[] { 0.5f, 0f }, Arc(0.25f, 0.75f, 0.25f, 0.25f, 0, 180), new[] { 0f, 0.68f }) }),
        ['L'] = (0.5f, new[] { new[] { 0f, 0, 0, 1, 0.5f, 1 } }),
        ['M'] = (0.72f, new[] { new[] { 0f, 1, 0, 0, 0.36f, 0.62f, 0.72f, 0, 0.72f, 1 } }),
        ['N'] = (0.6f, new[] { new[] { 0f, 1, 0, 0, 0.6f, 1, 0.6f, 0 } }),
        ['O'] = (0.66f, new[] { Arc(0.33f, 0.5f, 0.33f, 0.5f, 0, 360, 20) }),
        ['P'] = (0.56f, new[] { Join(new[] { 0f, 1, 0, 0, 0.3f, 0 }, Arc(0.3f, 0.26f, 0.26f, 0.26f, -90, 90), new[] { 0f, 0.52f }) }),
        ['R'] = (0.58f, new[] { Join(new[] { 0f, 1, 0, 0, 0.3f, 0 }, Arc(0.3f, 0.26f, 0.26f, 0.26f, -90, 90), new[] { 0f, 0.52f }), new[] { 0.26f, 0.52f, 0.58f, 1 } }),
        ['S'] = (0.56f, new[] { Join(Arc(0.29f, 0.25f, 0.26f, 0.25f, -20, -270), Arc(0.29f, 0.75f, 0.27f, 0.25f, -90, 160)) }),
        ['T'] = (0.6f, new[] { new[] { 0f, 0, 0.6f, 0 }, new[] { 0.3f, 0, 0.3f, 1 } }),
        ['U'] = (0.6f, new[] { Join(new[] { 0f, 0f }, Arc(0.3f, 0.7f, 0.3f, 0.3f, 180, 0), new[] { 0.6f, 0f }) }),
        ['V'] = (0.62f, new[] { new[] { 0f, 0, 0.31f, 1, 0.62f, 0 } }),
        ['Y'] = (0.6f, new[] { new[] { 0f, 0, 0.3f, 0.5f, 0.6f, 0 }, new[] { 0.3f, 0.5f, 0.3f, 1 } }),
        ['!'] = (0.0f, new[] { new[] { 0f, 0, 0, 0.62f }, new[] { 0f, 0.96f, 0, 0.97f } }),
        ['0'] = (0.56f, new[] { Arc(0.28f, 0.5f, 0.28f, 0.5f, 0, 360, 20) }),
        ['1'] = (0.3f, new[] { new[] { 0f, 0.2f, 0.3f, 0, 0.3f, 1 } }),
        [' '] = (0.35f, Array.Empty<float[]>()),
    };

    /// <summary>Width of a text in units of its height, strokes excluded.</summary>
    public static float Width(string s, float gap = 0.28f)
    {
        float w = 0;
        // Gaps fall only between letters: "GO" at the default gap is 0.62 + 0.28 + 0.66 = 1.56,
        // and an empty string gives 0.
        for (int i = 0; i < s.Length; i++) w += Glyphs[s[i]].w + (i > 0 ? gap : 0);
        return w;
    }

    /// <summary>
    /// The text's letters as separate regions (each small, so filling is quick), centred on (cx, cy),
    /// height h, stroke width sw; gap between letters in pixels.
    /// </summary>
    public static List<Shape> Letters(string s, float cx, float cy, float h, float sw, float gap)
    {
        // Adding the stroke width makes gap the clear space between inked edges, since glyph
        // widths stop at centre lines. For h 46, sw 8 and gap 6 this is 14 / 46, about 0.304 of
        // the height. h must not be zero.
        float g = gap / h + sw / h;
        float w = Width(s, g) * h;
        float x = cx - w / 2, y = cy - h / 2;
        var letters = new List<Shape>();
        foreach (char ch in s)
        {
            var (gw, strokes) = Glyphs[ch];
            // Stays null for a space, which adds no region, so the list can be shorter than the
            // text.
            Shape letter = null;
            foreach (var st in strokes)
            {
                var xy = new float[st.Length];
                for (int i = 0; i < st.Length; i += 2) { xy[i] = x + st[i] * h; xy[i + 1] = y + st[i + 1] * h; }
                var part = Shape.Polyline(sw / 2, xy);
                letter = letter == null ? part : letter | part;
            }
            if (letter != null) letters.Add(letter);
            // Runs for spaces too, and must advance by the same g given to Width or the text
            // drifts off centre.
            x += (gw + g) * h;
        }
        return letters;
    }

    /// <summary>Draws a text: every outline first, then every letter, so outlines never cut into neighbours.</summary>
    public static void Draw(Painter p, string s, float cx, float cy, float h, float sw, float gap, Paint fill, Col? outline = null, float outlineWidth = 0)
    {
        var letters = Letters(s, cx, cy, h, sw, gap);
        if (outline is { } o) foreach (var l in letters) p.Fill(l.Grow(outlineWidth), o);
        foreach (var l in letters) p.Fill(l, fill);
    }
}
