/*
 * Fills an AssetRegistry with the game's assets, pairing texture paths with functions that paint
 * them. Register handles event icons, interface pictures and button faces itself, then passes the
 * same registry to each sound, athlete and venue class to add its own.
 */
using Vantics.Engine;

namespace Vantics.Game;

/// <summary>Every authored asset the game loads by path, registered in one place.</summary>
public static class GameAssets
{
    public static void Register(AssetRegistry a)
    {
        foreach (var ev in EventCatalogue.All) { int n = ev.index; a.Texture(ev.icon, () => Art.Art.EventIcon(n)); }
        a.Texture("texture/ui/alpha0", Art.Art.Alpha0);
        a.Texture("texture/ui/slot", Art.Art.SlotEmpty);
        a.Texture("texture/ui/menu_bg", Art.Art.MenuBackground);
        a.Texture("texture/ui/heart", Art.Art.Heart);
        a.Texture("texture/ui/panel", Art.Art.Panel);
        a.Texture("texture/ui/glow", Art.Art.Glow);
        a.Texture("texture/ui/ad_backdrop", Art.Art.AdBackdrop);
        // Each function needs its own copy of the index: a for loop has one shared variable, so
        // functions capturing i would all see 6 once the loop ended.
        for (int i = 0; i < 6; i++) { int n = i; a.Texture("texture/app/" + n, () => Art.Art.AppIcon(n)); }
        for (int i = 0; i < 6; i++) { int n = i; a.Texture("texture/country/" + n, () => Art.Art.CountryFlag(n)); }
        foreach (var f in Art.UiArt.Faces) { var face = f; a.Texture(face.sprite, () => Art.UiArt.ButtonFace(face.top, face.bottom, 128, 64)); }
        Sounds.Register(a);
        MusicSounds.Register(a);
        AthleteAssets.Register(a);
        SetKit.Register(a);
        Stadium.Register(a);
        LongJumpField.Register(a);
        HurdlesField.Register(a);
        JavelinField.Register(a);
        FieldSounds.Register(a);
        SwimPool.Register(a);
        ClayRange.Register(a);
        ClaySounds.Register(a);
        DivingPool.Register(a);
    }
}
