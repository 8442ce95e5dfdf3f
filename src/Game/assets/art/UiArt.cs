using Vantics.Engine.Assets;

namespace Vantics.Game.Art;

/// <summary>Button faces: a glossy gradient with a darker lip, so a button reads as pressable.</summary>
public static class UiArt
{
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
