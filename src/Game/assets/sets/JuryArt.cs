/*
 * Paints one square portrait per call from flat shapes laid over one another, so the order of the
 * fills is the drawing order: backdrop, shoulders, back hair, head, front hair, then features. The
 * judge number picks colours, hair, glasses and moustache, while the mood moves only brows, eyes,
 * cheeks and mouth. Nothing is cached: each call paints a new picture.
 */
using Vantics.Game.Art;
using TextureData = Vantics.Engine.Assets.TextureData;

namespace Vantics.Game;

/// <summary>
/// The three judges' faces, each in three moods: 0 unimpressed (a frown under lowered brows), 1 the
/// poker face they sit with, 2 delighted (brows up, a big open grin, rosy cheeks). Judge 0 is a bald
/// man with glasses and a moustache, judge 1 a woman with a bun, judge 2 a young man with a curly top.
/// </summary>
internal static class JuryArt
{
    /// <summary>
    /// Sizes only the canvas; the shapes below use fixed coordinates for 128 pixels, so changing
    /// this alone does not scale the face.
    /// </summary>
    const int S = 128;
    static readonly Col Ink = Col.Hex(0x1E2233);
    static readonly Col Skin = Col.Hex(0xF6C9A2);
    static readonly Col[] Backs = { Col.Hex(0x2B3A8C), Col.Hex(0x8C2B3A), Col.Hex(0x2B8C5A) };
    static readonly Col[] Hair = { Col.Hex(0x8A8F99), Col.Hex(0x5A3418), Col.Hex(0x1C1A22) };

    public static TextureData Face(int judge, int mood)
    {
        var p = new Painter(S, S);
        p.Clear(Col.Transparent);
        // The remainder lets judge 3 reuse judge 0's look; a negative judge would index outside
        // the array.
        var back = Backs[judge % 3];
        p.Fill(Shape.Circle(64, 64, 62), Paint.Vertical(0, back.Shade(0.25f), 128, back.Shade(-0.25f)));
        p.Fill(Shape.Circle(64, 64, 62).Stroke(4), Col.White.WithAlpha(0.9f));
        // Shoulders in the blazer, a white collar.
        p.Fill(Shape.Ellipse(64, 128, 46, 26) & Shape.Circle(64, 64, 60), back.Shade(-0.45f));
        p.Fill(Shape.Polygon(54, 104, 74, 104, 64, 118), Col.White);
        // Hair that belongs behind the head goes down before the skin, which then covers its
        // middle.
        switch (judge % 3)
        {
            case 1: p.Fill(Shape.Circle(64, 22, 16), Hair[1]); p.Fill(Shape.Ellipse(64, 44, 34, 24), Hair[1]); break;
            case 2: for (int k = 0; k < 7; k++) p.Fill(Shape.Circle(36 + k * 9.5f, 32 + (k % 2) * 5, 11), Hair[2]); break;
        }
        p.Fill(Shape.Ellipse(64, 64, 30, 36), Skin);
        p.Fill(Shape.Ellipse(33, 66, 5, 8) | Shape.Ellipse(95, 66, 5, 8), Skin.Shade(-0.08f));
        if (judge % 3 == 0) p.Fill(Shape.Ellipse(64, 36, 24, 9) & Shape.Rect(30, 20, 68, 18), Hair[0]);
        if (judge % 3 == 1) p.Fill(Shape.Ellipse(64, 40, 30, 14) & Shape.Rect(30, 20, 68, 22), Hair[1]);

        // y grows downwards, so a smaller value lifts the brows.
        float browY = mood == 0 ? 54 : mood == 2 ? 46 : 51;
        // Shifts the outer and inner brow ends in opposite directions: in mood 0 the left brow
        // runs from y 50 down to 58 at the nose, in mood 2 from 49 up to 43.
        float tilt = mood == 0 ? 4 : mood == 2 ? -3 : 0;
        p.Fill(Shape.Capsule(43, browY - tilt, 56, browY + tilt, 2.4f), Ink);
        p.Fill(Shape.Capsule(72, browY + tilt, 85, browY - tilt, 2.4f), Ink);
        if (mood == 2)
        {
            // Eyes squeezed happy: two upturned arcs.
            p.Fill(Shape.Polyline(2.4f, 44, 64, 50, 59, 56, 64), Ink);
            p.Fill(Shape.Polyline(2.4f, 72, 64, 78, 59, 84, 64), Ink);
            p.Fill(Shape.Circle(42, 78, 6) | Shape.Circle(86, 78, 6), Col.Hex(0xFF8A8A, 0.6f));
        }
        else
        {
            p.Fill(Shape.Circle(50, 63, 4.2f) | Shape.Circle(78, 63, 4.2f), Ink);
            p.Fill(Shape.Circle(51.5f, 61.5f, 1.3f) | Shape.Circle(79.5f, 61.5f, 1.3f), Col.White);
        }
        if (judge % 3 == 0)
        {
            var rim = Col.Hex(0x3A2516);
            // The bridge spans x 59 to 69, exactly between the rims: 50 + 9 and 78 - 9.
            p.Fill(Shape.Circle(50, 63, 9).Stroke(2.2f) | Shape.Circle(78, 63, 9).Stroke(2.2f) | Shape.Capsule(59, 62, 69, 62, 1.2f), rim);
        }
        p.Fill(Shape.Ellipse(64, 73, 4, 5), Skin.Shade(-0.15f));
        if (judge % 3 == 0) p.Fill(Shape.Ellipse(58, 81, 8, 3.5f) | Shape.Ellipse(70, 81, 8, 3.5f), Hair[0].Shade(-0.3f));
        switch (mood)
        {
            case 0: p.Fill(Shape.Polyline(2.6f, 54, 92, 64, 87, 74, 92), Col.Hex(0x6B2A22)); break;
            case 1: p.Fill(Shape.Capsule(56, 89, 72, 89, 2.2f), Col.Hex(0x6B2A22)); break;
            default:
                // The rectangle cuts the ellipse off above y 86, giving the grin a flat top; teeth
                // and tongue are intersected with this shape to stay inside the lips.
                var mouth = Shape.Ellipse(64, 88, 13, 9) & Shape.Rect(40, 86, 48, 20);
                p.Fill(mouth, Col.Hex(0x6B2A22));
                p.Fill(mouth & Shape.Rect(40, 86, 48, 4), Col.White);
                p.Fill(Shape.Ellipse(64, 95, 7, 3) & mouth, Col.Hex(0xE86A6A));
                break;
        }
        return p.Target;
    }
}
