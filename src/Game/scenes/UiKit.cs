/*
 * Builds UI objects in code for the scene builders, which call these helpers from top to bottom
 * and keep the returned object to adjust further. Canvas makes the root, Box places a sized child
 * on it, and Picture or Label puts an image or text there; Button, Modal and HeartBar are
 * assembled from those pieces. The class holds no state beyond its colour constants: what a helper
 * makes lives in the engine passed in. Defaults can be overridden after the call, as scenes do
 * with pivots, insets and raycastTarget.
 */
using Vantics.Engine;

namespace Vantics.Game.Scenes;

/// <summary>Small helpers that keep the authored scene data short and alike across scenes.</summary>
public static class UiKit
{
    public static readonly Color Ink = Color.Hex(0x1B2440);
    public static readonly Color PanelDark = Color.Hex(0x101830, 0.78f);
    public static readonly Color Accent = Color.Hex(0xFFC83D);
    /// <summary>
    /// Taken from UiArt rather than retyped, because FaceFor finds a button's sprite by exact
    /// colour equality; a slightly different shade would match no entry.
    /// </summary>
    public static readonly Color ButtonBlue = Art.UiArt.ButtonBlue;
    public static readonly Color ButtonGreen = Art.UiArt.ButtonGreen;
    public static readonly Color ButtonRed = Art.UiArt.ButtonRed;
    public static readonly Color ButtonGrey = Art.UiArt.ButtonGrey;

    static (Color color, string sprite, uint top, uint bottom)[] Faces => Art.UiArt.Faces;

    /// <summary>
    /// Returns the sprite of the first entry whose colour equals c, or null when none does, which
    /// Button takes as the cue to draw a plain tinted rectangle.
    /// </summary>
    static string FaceFor(Color c)
    {
        foreach (var f in Faces) if (f.color == c) return f.sprite;
        return null;
    }

    public static GameObject Node(GameEngine e, string name, GameObject parent) => e.CreateUi(name, parent);

    /// <summary>
    /// x and y are offsets from the anchor, which is the parent's centre unless ax and ay say
    /// otherwise: with 0 and 1 (top left), a negative y moves the box down into the screen.
    /// </summary>
    public static GameObject Box(GameEngine e, string name, GameObject parent, float x, float y, float w, float h, float ax = 0.5f, float ay = 0.5f)
    {
        var go = e.CreateUi(name, parent);
        go.rect.Anchor(ax, ay).Size(w, h).Pos(x, y);
        return go;
    }

    public static Image Picture(GameObject go, GameEngine e, string sprite, Color? color = null, float radius = 0)
    {
        var img = go.AddComponent<Image>();
        // A null sprite skips the asset lookup and leaves a plain shape filled with the colour.
        img.sprite = sprite == null ? null : e.assets.Sprite(sprite);
        img.color = color ?? Color.White;
        img.cornerRadius = radius;
        return img;
    }

    public static Text Label(GameEngine e, string name, GameObject parent, string text, float size, Color? color = null, TextAnchor align = TextAnchor.MiddleCenter, float outline = 0)
    {
        var go = e.CreateUi(name, parent);
        // Stretches over the whole parent; a caller that wants margins calls Fill again with
        // insets, as Button does.
        go.rect.Fill();
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color ?? Color.White;
        t.alignment = align;
        t.outline = outline;
        return t;
    }

    /// <summary>A rounded button with a label child (its first text) and a key shown on it.</summary>
    public static Button Button(GameEngine e, string name, GameObject parent, float x, float y, float w, float h, string label, Color color, string keyLabel, Key[] keys, Action onClick, float ax = 0.5f, float ay = 0.5f, float fontSize = 26)
    {
        var go = Box(e, name, parent, x, y, w, h, ax, ay);
        var face = FaceFor(color);
        // A face sprite is drawn with a white tint to keep its own colours; without one the tint
        // is the button colour. The radius stops at 18: a height of 52 gives 18, a height of 30
        // gives 15.
        var img = Picture(go, e, face, face == null ? color : Color.White, Math.Min(h / 2, 18));
        // Slicing keeps the 22-unit border undistorted while the middle stretches to the button's
        // size.
        if (face != null) { img.type = ImageType.Sliced; img.border = 22; }
        var b = go.AddComponent<Button>();
        b.keys = keys ?? Array.Empty<Key>();
        b.keyLabel = keyLabel ?? "";
        if (onClick != null) b.onClick.Add(onClick);
        var t = Label(e, "Text", go, label, fontSize, Color.White, TextAnchor.MiddleCenter, 2);
        t.gameObject.rect.Fill(12, 4, 12, 4);
        return b;
    }

    /// <summary>A rounded button pressed by an action's key, whose keycap shows that key (or the pad's button).</summary>
    public static Button Button(GameEngine e, string name, GameObject parent, float x, float y, float w, float h, string label, Color color, InputAction action, Action onClick, float ax = 0.5f, float ay = 0.5f, float fontSize = 26, int player = -1, bool labelOnly = false)
        => Button(e, name, parent, x, y, w, h, label, color, "", null, onClick, ax, ay, fontSize).On(action, player, labelOnly);

    /// <summary>A full-screen dimmer that blocks the screen below and takes the keys while open.</summary>
    public static GameObject Modal(GameEngine e, string name, GameObject parent, bool active)
    {
        var go = e.CreateUi(name, parent);
        go.rect.Fill();
        Picture(go, e, null, new Color(0, 0, 0, 0.55f));
        go.AddComponent<UiModal>();
        go.SetActive(active);
        return go;
    }

    /// <summary>The screen-filling root of a scene's UI with the stadium backdrop, tinted per screen.</summary>
    public static GameObject Canvas(GameEngine e, Color tint)
    {
        var canvas = e.CreateUi("Canvas");
        canvas.rect.Fill();
        var bg = Node(e, "im_background", canvas);
        bg.rect.Fill();
        Picture(bg, e, AssetPaths.MenuBackground, tint).raycastTarget = false;
        return canvas;
    }

    /// <summary>
    /// The hearts at the top left: the count with its icon, "Heart Charge" (key H), the help line under
    /// them and the sound source the hearts play on.
    /// </summary>
    public static c_ui_heart HeartBar(GameEngine e, GameObject canvas)
    {
        // With the pivot on the left edge, x is where the bar starts: it runs from 24 to 154, and
        // the charge button begins at 170, leaving a gap of 16. Change the width and the button's
        // x together.
        var heart = Box(e, "g_heart", canvas, 24, -36, 130, 56, 0f, 1f);
        heart.rect.Pivot(0, 0.5f);
        Picture(heart, e, null, PanelDark, 20);
        var icon = Box(e, "im_heart", heart, 34, 0, 44, 44, 0, 0.5f);
        Picture(icon, e, AssetPaths.Heart);
        var count = Box(e, "te_heart", heart, 92, 0, 70, 44, 0, 0.5f);
        var ct = count.AddComponent<Text>(); ct.fontSize = 30; ct.outline = 2; ct.text = "";
        // Must exist before the charge button, whose click handler is a method of this component.
        var hearts = heart.AddComponent<c_ui_heart>();
        Button(e, "bu_heart_charge", canvas, 170, -36, 210, 52, "", ButtonRed, InputAction.Hearts, hearts.f_press_charge, 0f, 1f, 22).gameObject.rect.Pivot(0, 0.5f);

        var help = Box(e, "te_heart_help", canvas, 24, -100, 500, 64, 0f, 1f);
        help.rect.Pivot(0, 0.5f);
        Picture(help, e, null, Color.Hex(0x101830, 0.9f), 14).raycastTarget = false;
        var t = Label(e, "Text", help, "", 18, Color.White, TextAnchor.MiddleLeft, 2);
        t.gameObject.rect.Fill(14, 4, 14, 4);
        // Starts hidden; the heart component gets the reference directly through te_help.
        help.SetActive(false);
        hearts.te_help = help;

        // Created outside the canvas under a fixed name, so call HeartBar once per scene to avoid
        // a second "as0".
        e.CreateObject("as0").AddComponent<AudioSource>();
        return hearts;
    }

    /// <summary>
    /// Returns the object, not the camera component, so that scenes can attach their own components
    /// to it.
    /// </summary>
    public static GameObject Camera(GameEngine e, string name, Color clear)
    {
        var go = e.CreateObject(name);
        var cam = go.AddComponent<Vantics.Engine.Camera>();
        cam.clearColor = clear;
        return go;
    }
}
