using System.Numerics;

namespace Vantics.Engine;

/// <summary>Something drawn in screen space with a colour; a raycast target takes pointer hits.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;
    public bool raycastTarget = true;
    public RectTransform rectTransform => gameObject.rect;
    /// <summary>Whatever the drawing backend keeps for this graphic (glyph runs, measured sizes); never game state.</summary>
    public object backendCache;
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public sealed class Text : Graphic
{
    string _text = "";
    char[] _chars;
    int _len;

    /// <summary>Bumped on every change, so a reader can tell a new text without comparing it.</summary>
    public int version { get; private set; }

    public string text
    {
        get => _text ??= new string(_chars, 0, _len);
        set
        {
            value ??= "";
            if (_text != null && ReferenceEquals(_text, value)) return;
            _text = value; _chars = null; _len = 0;
            version++;
        }
    }

    /// <summary>The characters of the text, read without making a string of characters set by <see cref="SetChars"/>.</summary>
    public ReadOnlySpan<char> chars => _text != null ? _text.AsSpan() : _chars.AsSpan(0, _len);

    /// <summary>Sets the text from characters without making a string: a clock that changes every frame allocates nothing.</summary>
    public void SetChars(ReadOnlySpan<char> chars)
    {
        if (_text == null ? chars.SequenceEqual(_chars.AsSpan(0, _len)) : chars.SequenceEqual(_text)) return;
        if (_chars == null || _chars.Length < chars.Length) _chars = new char[Math.Max(32, chars.Length)];
        chars.CopyTo(_chars);
        _len = chars.Length;
        _text = null;
        version++;
    }

    /// <summary>Height of a line in reference pixels.</summary>
    public float fontSize = 28;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    /// <summary>A dark rim makes text readable over busy pictures.</summary>
    public float outline = 0;
    public Color outlineColor = new(0, 0, 0, 0.85f);
    /// <summary>Shrink to fit the box instead of overflowing it.</summary>
    public bool bestFit = true;
    public bool wrap = true;
    public Text() { raycastTarget = false; }
}

public enum ImageType { Simple, Sliced }

public sealed class Image : Graphic
{
    public Sprite sprite;
    public ImageType type = ImageType.Simple;
    /// <summary>Sliced images keep this many reference pixels of their border unscaled.</summary>
    public float border = 16;
    public bool preserveAspect;
    /// <summary>Plain rectangles (no sprite) get rounded corners of this radius in reference pixels.</summary>
    public float cornerRadius;
}

/// <summary>How a control takes part in moving the highlight with a pad or the arrows.</summary>
public enum NavMode { Normal, Default, Skip }

/// <summary>
/// What every control shares: whether it takes input, the keys that press it (fixed ones, or an action
/// whose binding stands for it), what its keycap reads, whose it is, and how the highlight treats it.
/// </summary>
public abstract class Selectable : Component
{
    public bool interactable = true;
    public Key[] keys = Array.Empty<Key>();
    /// <summary>What the key badge reads; empty hides it. Set from <see cref="action"/> when there is one.</summary>
    public string keyLabel = "";
    /// <summary>The action that presses this control; its bound key (or pad button) shows on the keycap.</summary>
    public InputAction action;
    /// <summary>The player the control belongs to (their keys, their pad's highlight); -1 for anyone.</summary>
    public int player = -1;
    /// <summary>The action is read by the screen itself: the keycap only shows its key.</summary>
    public bool actionLabelOnly;
    public NavMode nav = NavMode.Normal;
    /// <summary>The control's face shows the key it stands for (a binding's button), so it needs no keycap.</summary>
    public bool keyOnFace;
    internal int labelVersion = -1;

    /// <summary>Presses this control with an action's key: the keycap follows the binding.</summary>
    public T On<T>(InputAction a, int owner = -1, bool labelOnly = false) where T : Selectable
    {
        action = a;
        player = owner;
        actionLabelOnly = labelOnly;
        return (T)this;
    }
}

/// <summary>
/// A pressable control. onDown fires when a pointer or its key goes down on it, onUp when released,
/// onClick when released over it without dragging (or at once for a key). Every button can carry keys,
/// shown on the button, since two players share one keyboard.
/// </summary>
public sealed class Button : Selectable
{
    public readonly List<Action> onDown = new(1), onUp = new(1), onClick = new(1);
    /// <summary>The picture that tints when hovered or pressed; the first image on the button or its children.</summary>
    public Image targetGraphic;
    public Color normalTint = Color.White, hoverTint = new(1.08f, 1.08f, 1.08f, 1), pressedTint = new(0.78f, 0.78f, 0.78f, 1), disabledTint = new(0.55f, 0.55f, 0.55f, 1);
    internal int pressCount;
    internal int keyFlash;
    public bool hovered { get; internal set; }
    public bool isPressed => pressCount > 0 || keyFlash > 0;

    public Button Keys(string label, params Key[] k) { keys = k; keyLabel = label; return this; }
    public Button On(InputAction a, int owner = -1, bool labelOnly = false) => On<Button>(a, owner, labelOnly);
    /// <summary>A pointer holds it down now (not a key's flash).</summary>
    public bool pointerHeld => pressCount > 0;

    public override void Awake()
    {
        targetGraphic ??= gameObject.GetComponentInChildren<Image>();
    }

    internal void Fire(List<Action> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var a = list[i];
            Safe(a);
        }
    }
}

public sealed class Toggle : Selectable
{
    bool _isOn;
    public readonly List<Action<bool>> onValueChanged = new(1);
    /// <summary>Shown while on.</summary>
    public GameObject checkmark;

    public bool isOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            checkmark?.SetActive(value);
            foreach (var a in onValueChanged) { var v = value; Safe(() => a(v)); }
        }
    }

    /// <summary>Sets the state without telling the listeners, as loading a saved option does.</summary>
    public void SetIsOnWithoutNotify(bool v) { _isOn = v; checkmark?.SetActive(v); }

    public override void Awake() => checkmark?.SetActive(_isOn);
}

/// <summary>A one-line text field: click it (or its key) to type, Enter or Escape or a click elsewhere ends.</summary>
public sealed class InputField : Selectable
{
    string _text = "";
    public int characterLimit;
    public Text textComponent;
    public Text placeholder;
    public readonly List<Action<string>> onEndEdit = new(1), onValueChanged = new(1);
    public bool isFocused { get; internal set; }
    /// <summary>Which characters typing may add; null takes all. Set by the game, which knows what it can draw.</summary>
    public Func<System.Text.Rune, bool> acceptsCharacter;
    /// <summary>Told the typed text when some of it was refused (and left out).</summary>
    public readonly List<Action<string>> onRefused = new(1);

    public string text
    {
        get => _text;
        set
        {
            var v = Limit(value ?? "");
            if (v == _text) return;
            _text = v;
            Refresh();
            foreach (var a in onValueChanged) Safe(() => a(v));
        }
    }

    /// <summary>Cuts to the character limit counting whole characters, so an emoji or accent is never split.</summary>
    public string Limit(string s)
    {
        if (characterLimit <= 0) return s;
        var e = System.Globalization.StringInfo.GetTextElementEnumerator(s);
        int count = 0, end = 0;
        while (e.MoveNext())
        {
            if (count == characterLimit) return s.Substring(0, end);
            count++;
            end = e.ElementIndex + ((string)e.Current).Length;
        }
        return s;
    }

    internal void Refresh()
    {
        if (textComponent != null) textComponent.text = _text;
        placeholder?.gameObject.SetActive(_text.Length == 0 && !isFocused);
    }

    public override void Awake() => Refresh();

    internal void Type(string typed)
    {
        foreach (var ch in typed)
            if (char.IsControl(ch)) return;
        if (acceptsCharacter != null)
        {
            var kept = KeepAccepted(typed);
            if (kept.Length != typed.Length)
            {
                foreach (var a in onRefused) Safe(() => a(typed));
                if (kept.Length == 0) return;
                typed = kept;
            }
        }
        text = _text + typed;
    }

    /// <summary>The typed text without the characters the filter refuses, whole: an emoji goes with its modifiers and joiners.</summary>
    string KeepAccepted(string typed)
    {
        System.Text.StringBuilder sb = null;
        var e = System.Globalization.StringInfo.GetTextElementEnumerator(typed);
        while (e.MoveNext())
        {
            var element = (string)e.Current;
            bool ok = true;
            foreach (var r in element.EnumerateRunes())
                if (!acceptsCharacter(r)) { ok = false; break; }
            if (ok) (sb ??= new System.Text.StringBuilder(typed.Length)).Append(element);
        }
        return sb?.ToString() ?? "";
    }

    internal void Backspace()
    {
        if (_text.Length == 0) return;
        var idx = System.Globalization.StringInfo.ParseCombiningCharacters(_text);
        text = _text.Substring(0, idx[^1]);
    }

    public void Focus() { if (!isFocused) { isFocused = true; engine.ui.SetFocus(this); Refresh(); } }

    public void EndEdit()
    {
        if (!isFocused) return;
        isFocused = false;
        if (engine.ui.focused == this) engine.ui.SetFocus(null);
        Refresh();
        var v = _text;
        foreach (var a in onEndEdit) Safe(() => a(v));
    }
}

public enum MovementType { Unrestricted, Elastic, Clamped }

/// <summary>A clipped viewport over a larger content object that the player drags or scrolls.</summary>
public sealed class ScrollRect : Component
{
    public RectTransform content;
    public bool horizontal, vertical = true;
    public MovementType movementType = MovementType.Clamped;
    public float wheelStep = 60;
    internal Vector2 velocity;

    /// <summary>Moves the content by a drag of d reference pixels.</summary>
    public void ScrollBy(Vector2 d)
    {
        if (content == null) return;
        var p = content.anchoredPosition;
        if (horizontal) p.X += d.X;
        if (vertical) p.Y += d.Y;
        content.anchoredPosition = p;
        if (movementType != MovementType.Unrestricted) Clamp();
    }

    /// <summary>Keeps the content covering the viewport where it can.</summary>
    public void Clamp()
    {
        if (content == null) return;
        var view = gameObject.rect.ScreenRect(out float s);
        var box = content.ScreenRect(out _);
        var p = content.anchoredPosition;
        if (vertical)
        {
            // Content taller than the view: its top may not go below the view's top, its bottom not above the view's bottom.
            float over = (box.h - view.h) / s;
            float top = (box.yMax - view.yMax) / s;
            if (over <= 0) p.Y -= top;
            else if (top < 0) p.Y -= top;
            else if (top > over) p.Y -= top - over;
        }
        if (horizontal)
        {
            float over = (box.w - view.w) / s;
            float left = (view.x - box.x) / s;
            if (over <= 0) p.X += left;
            else if (left < 0) p.X += left;
            else if (left > over) p.X += left - over;
        }
        content.anchoredPosition = p;
    }

    public override void Start() => Clamp();
}

/// <summary>Marks a dialog: while one is open, keys only reach the buttons inside the topmost one.</summary>
public sealed class UiModal : Component
{
    /// <summary>Where the dialog's keys are read; None: the screen's own (a dialog over an event reads only its own).</summary>
    public ActionScope scope;
}
