using Vantics.Engine;
using Vantics.Engine.Assets;

namespace Vantics.Game.Art;

/// <summary>Button faces: a glossy gradient with a darker lip, so a button reads as pressable.</summary>
public static class UiArt
{
    public static readonly Color ButtonBlue = Color.Hex(0x2F80ED);
    public static readonly Color ButtonGreen = Color.Hex(0x27AE60);
    public static readonly Color ButtonRed = Color.Hex(0xEB5757);
    public static readonly Color ButtonGrey = Color.Hex(0x56607A);

    /// <summary>Button faces by colour: glossy pictures for the standard colours, plain rounded boxes otherwise.</summary>
    public static readonly (Color color, string sprite, uint top, uint bottom)[] Faces =
    {
        (ButtonBlue, "texture/ui/button_blue", 0x56A0FF, 0x2367D1),
        (ButtonGreen, "texture/ui/button_green", 0x4CD483, 0x1E8E4E),
        (ButtonRed, "texture/ui/button_red", 0xFF7A7A, 0xD13B3B),
        (ButtonGrey, "texture/ui/button_grey", 0x7A86A3, 0x46506A),
        // A light face that takes a tint, for buttons whose colour tells a state.
        (Color.White, "texture/ui/button_white", 0xFFFFFF, 0xC3C9D6),
    };

    public static TextureData ButtonFace(uint top, uint bottom, int w = 256, int h = 128)
    {
        var p = new Painter(w, h);
        float r = h * 0.28f;
        var lip = Col.Hex(bottom).Shade(-0.35f);
        p.Fill(Shape.RoundRect(1, 3, w - 2, h - 4, r), lip, 1.5f);
        p.Fill(Shape.RoundRect(1, 1, w - 2, h - 8, r), Paint.Vertical(0, Col.Hex(top), h - 8, Col.Hex(bottom)), 1.5f);
        // A soft highlight across the upper half.
        p.Fill(Shape.RoundRect(r * 0.6f, 5, w - r * 1.2f, h * 0.36f, r * 0.7f), Col.White.WithAlpha(0.22f), 1.5f);
        return p.Target;
    }
}
