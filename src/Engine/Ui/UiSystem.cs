using System.Numerics;

namespace Vantics.Engine;

/// <summary>
/// Routes pointers and keys to the UI: hit tests in reverse draw order, presses, clicks, drags of scroll
/// views, keys bound to buttons, and typing into the focused field. Runs at the start of every frame,
/// before the components' Update.
/// </summary>
public sealed class UiSystem
{
    readonly GameEngine _engine;
    /// <summary>Active UI objects in draw order (parents before children, earlier siblings first).</summary>
    public readonly List<GameObject> drawList = new(256);
    readonly List<Button> _buttons = new(64);
    /// <summary>Enabled buttons of the draw list, in its order: the ones keys can reach.</summary>
    public IReadOnlyList<Button> buttons => _buttons;
    readonly List<UiModal> _modals = new(4);
    readonly List<Selectable> _selectables = new(64);
    /// <summary>Enabled controls of the draw list, in its order: the ones the highlight can reach.</summary>
    public IReadOnlyList<Selectable> selectables => _selectables;
    /// <summary>The highlight a pad or the arrow keys move over the controls.</summary>
    public readonly UiNavigator navigator;
    /// <summary>Which screen this is, for the keys read on it (set by the scene; a dialog may read its own).</summary>
    public ActionScope scope;
    /// <summary>A screen waits for a key to bind: no control and no highlight takes keys meanwhile.</summary>
    public bool capturing;
    int _labelsFor = -1, _labelsDrawn = -1;

    struct PointerState { public int id; public Button button; public Toggle toggle; public InputField field; public ScrollRect scroll; public Vector2 start, last; public bool dragging; }
    readonly PointerState[] _pointers = new PointerState[10];
    int _pointerCount;
    readonly List<(Key key, Button button)> _keyHeld = new(8);
    public InputField focused { get; private set; }
    public const float DragThreshold = 12f;

    internal UiSystem(GameEngine e) { _engine = e; navigator = new UiNavigator(e); }

    internal void SetFocus(InputField f)
    {
        if (focused == f) return;
        var old = focused;
        focused = f;
        if (old != null && old.isFocused) old.EndEdit();
    }

    internal void Reset()
    {
        _pointerCount = 0;
        _keyHeld.Clear();
        focused = null;
        scope = ActionScope.None;
        capturing = false;
        navigator.Reset();
        _selectables.Clear();
        Array.Clear(_info, 0, drawList.Count);
        drawList.Clear();
        _collected = null;
    }

    /// <summary>
    /// Brings the draw list up to date with the active scene. The lists are rebuilt only after the UI
    /// changed (a UI object made, moved, switched on or off, destroyed; a control added or switched),
    /// and then only the subtrees that hold UI objects are walked.
    /// </summary>
    public void Collect()
    {
        var scene = _engine.scene;
        if (scene == null)
        {
            Array.Clear(_info, 0, drawList.Count);
            drawList.Clear(); _buttons.Clear(); _modals.Clear(); _selectables.Clear();
            _collected = null;
            return;
        }
        if (ReferenceEquals(scene, _collected) && !scene.uiDirty) return;
        _collected = scene;
        scene.uiDirty = false;
        version++;
        int before = drawList.Count;
        drawList.Clear();
        _buttons.Clear();
        _modals.Clear();
        _selectables.Clear();
        var roots = scene.roots;
        for (int i = 0; i < roots.Count; i++) CollectFrom(roots[i], null, null);
        // Entries past the new end would keep the controls of a longer list, and with them a whole old scene, alive.
        if (drawList.Count < before) Array.Clear(_info, drawList.Count, before - drawList.Count);
    }

    Scene _collected;
    /// <summary>Changes whenever the draw list was rebuilt.</summary>
    public int version { get; private set; }

    /// <summary>What the renderer needs of each object in <see cref="drawList"/>, at the same index.</summary>
    public struct DrawInfo
    {
        public Button button;
        public InputField field;
        public Toggle toggle;
        /// <summary>The nearest button at or above the object: its state tints the object's image.</summary>
        public Button tintButton;
        /// <summary>The nearest scroll view above the object, which clips it; null when none.</summary>
        public GameObject clip;
    }

    DrawInfo[] _info = new DrawInfo[256];
    public DrawInfo[] drawInfo => _info;

    void CollectFrom(GameObject go, Button tint, GameObject clip)
    {
        if (go.uiCount == 0 || !go.activeInHierarchy) return;
        if (go.rect != null)
        {
            var info = new DrawInfo { clip = clip };
            var cs = go.components;
            for (int i = 0; i < cs.Count; i++)
            {
                var c = cs[i];
                if (c.destroyed) continue;
                switch (c)
                {
                    case Button b:
                        info.button ??= b;
                        if (b.enabled) { _buttons.Add(b); _selectables.Add(b); }
                        break;
                    case UiModal m: if (m.enabled) _modals.Add(m); break;
                    case InputField f: info.field ??= f; if (f.enabled) _selectables.Add(f); break;
                    case Toggle t: info.toggle ??= t; if (t.enabled) _selectables.Add(t); break;
                }
            }
            tint = info.button ?? tint;
            info.tintButton = tint;
            if (drawList.Count == _info.Length) Array.Resize(ref _info, _info.Length * 2);
            _info[drawList.Count] = info;
            drawList.Add(go);
        }
        else if (go.GetComponent<Button>() is Button b) tint = b;
        if (go.rect != null && go.GetComponent<ScrollRect>() != null) clip = go;
        var ch = go.transform.children;
        for (int i = 0; i < ch.Count; i++) CollectFrom(ch[i].gameObject, tint, clip);
    }

    /// <summary>The topmost open dialog, whose controls alone take keys; null when none is open.</summary>
    public GameObject ModalRoot => _modals.Count > 0 ? _modals[^1].gameObject : null;

    /// <summary>Where keys are read now: the open dialog's own place, or the screen's.</summary>
    public ActionScope EffectiveScope => _modals.Count > 0 && _modals[^1].scope != ActionScope.None ? _modals[^1].scope : scope;

    /// <summary>Keycaps follow their actions' bindings and the device each player used last.</summary>
    void RefreshLabels()
    {
        var actions = _engine.actions;
        if (_labelsFor == actions.version && _labelsDrawn == version) return;
        _labelsFor = actions.version;
        _labelsDrawn = version;
        for (int i = 0; i < _selectables.Count; i++)
        {
            var s = _selectables[i];
            if (s.action == InputAction.None || s.labelVersion == _labelsFor) continue;
            s.labelVersion = _labelsFor;
            s.keyLabel = actions.Label(s.action, s.player);
        }
    }

    /// <summary>Whether a key presses a control: one of its own keys, or its action's (a pad's confirm goes through the highlight instead).</summary>
    bool Presses(Selectable s, Key key) =>
        Array.IndexOf(s.keys, key) >= 0
        || (s.action != InputAction.None && !s.actionLabelOnly && _engine.actions.Matches(s.action, s.player, key, pads: s.action != InputAction.Confirm));

    internal void Process()
    {
        _engine.actions.BeginFrame();
        Collect();
        RefreshLabels();
        var input = _engine.input;
        // One hit test a frame for the hover look, not one per button.
        var hover = input.hasPointer ? HitButton(input.mousePosition) : null;
        for (int i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            if (b.keyFlash > 0) b.keyFlash--;
            b.hovered = b.interactable && hover == b;
        }

        // Touches.
        for (int t = 0; t < input.touchCount; t++)
        {
            var touch = input.GetTouch(t);
            switch (touch.phase)
            {
                case TouchPhase.Began: PointerDown(touch.fingerId, touch.position); break;
                case TouchPhase.Moved: PointerMove(touch.fingerId, touch.position); break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled: PointerUp(touch.fingerId, touch.position, touch.phase == TouchPhase.Canceled); break;
            }
        }
        if (input.mouseWheel != 0 && input.hasPointer)
        {
            var sr = ScrollAt(input.mousePosition);
            sr?.ScrollBy(new Vector2(0, -input.mouseWheel * sr.wheelStep));
        }

        // Typing goes to the focused field and nowhere else.
        if (focused != null)
        {
            if (!focused.isActiveAndEnabled) { focused.EndEdit(); }
            else
            {
                if (input.inputString.Length > 0) focused.Type(input.inputString);
                if (input.GetKeyDown(Key.Backspace)) focused.Backspace();
                bool end = false;
                if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KpEnter) || input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Tab))
                {
                    input.Consume(Key.Enter); input.Consume(Key.KpEnter); input.Consume(Key.Escape); input.Consume(Key.Tab);
                    end = true;
                }
                // A pad cannot type: its confirm or back lets go of the field.
                for (int pad = 0; pad < 2; pad++)
                    if (_engine.actions.PadDown(InputAction.Confirm, pad) || _engine.actions.PadDown(InputAction.Back, pad))
                    {
                        _engine.actions.Consume(InputAction.Confirm);
                        _engine.actions.Consume(InputAction.Back);
                        end = true;
                        break;
                    }
                // Once, however many ways it was let go of this frame: ending it clears the focus.
                if (end) focused.EndEdit();
                return;
            }
        }

        if (capturing) { ReleaseHeldKeys(input); return; }
        navigator.Process(EffectiveScope);

        // Keys bound to buttons.
        ReleaseHeldKeys(input);
        var keysDown = input.downList;
        if (keysDown.Count == 0) return;
        GameObject modalRoot = ModalRoot;
        for (int kd = 0; kd < keysDown.Count; kd++)
        {
            var key = keysDown[kd];
            for (int i = 0; i < _buttons.Count; i++)
            {
                var b = _buttons[i];
                if (!b.interactable || !b.isActiveAndEnabled || !Presses(b, key)) continue;
                if (modalRoot != null && !IsUnder(b.gameObject, modalRoot)) continue;
                b.keyFlash = 8;
                _keyHeld.Add((key, b));
                b.Fire(b.onDown);
                b.Fire(b.onClick);
            }
            for (int i = 0; i < _selectables.Count; i++)
            {
                var sel = _selectables[i];
                if (sel is Button || !sel.interactable || !sel.isActiveAndEnabled || !Presses(sel, key)) continue;
                if (modalRoot != null && !IsUnder(sel.gameObject, modalRoot)) continue;
                if (sel is Toggle tg) tg.isOn = !tg.isOn;
                else if (sel is InputField f) f.Focus();
            }
        }
    }

    void ReleaseHeldKeys(InputState input)
    {
        for (int k = _keyHeld.Count - 1; k >= 0; k--)
        {
            var (key, b) = _keyHeld[k];
            if (!input.GetKey(key) || input.GetKeyUp(key))
            {
                _keyHeld.RemoveAt(k);
                b.Fire(b.onUp);
            }
        }
    }

    /// <summary>Whether an object is root or lies under it.</summary>
    public static bool IsUnder(GameObject go, GameObject root)
    {
        for (var t = go.transform; t != null; t = t.parent) if (t.gameObject == root) return true;
        return false;
    }

    int _passCounter, _passDepth;
    /// <summary>Non-zero while a read-only layout pass runs; boxes worked out in it are kept until it ends.</summary>
    internal int layoutPass { get; private set; }

    /// <summary>
    /// Starts a stretch in which no layout changes (a hit test, a drawn frame), so each box is worked out
    /// once however many children ask for it. Passes may nest; the outermost end closes it.
    /// </summary>
    public void BeginLayoutReads()
    {
        if (_passDepth++ == 0) layoutPass = ++_passCounter == 0 ? ++_passCounter : _passCounter;
    }

    public void EndLayoutReads()
    {
        if (_passDepth > 0 && --_passDepth == 0) layoutPass = 0;
    }

    /// <summary>The topmost raycast target under a screen point, clipped by scroll views.</summary>
    public GameObject HitTest(Vector2 p)
    {
        BeginLayoutReads();
        try { return HitTestIn(p); }
        finally { EndLayoutReads(); }
    }

    GameObject HitTestIn(Vector2 p)
    {
        for (int i = drawList.Count - 1; i >= 0; i--)
        {
            var go = drawList[i];
            if (go.destroyed || !go.activeInHierarchy) continue;
            bool target = false;
            var cs = go.components;
            for (int c = 0; c < cs.Count; c++)
                if (cs[c] is Graphic g && g.enabled && g.raycastTarget) { target = true; break; }
            if (!target) continue;
            if (!go.rect.DrawRect(out _).Contains(p)) continue;
            if (Clipped(go, p)) continue;
            return go;
        }
        return null;
    }

    static bool Clipped(GameObject go, Vector2 p)
    {
        for (var t = go.transform.parent; t != null; t = t.parent)
        {
            var sr = t.gameObject.GetComponent<ScrollRect>();
            if (sr != null && t.gameObject.rect != null && !t.gameObject.rect.DrawRect(out _).Contains(p)) return true;
        }
        return false;
    }

    static T Up<T>(GameObject go) where T : Component
    {
        for (var t = go?.transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null && c.enabled) return c;
        }
        return null;
    }

    Button HitButton(Vector2 p) => Up<Button>(HitTest(p));
    ScrollRect ScrollAt(Vector2 p) => Up<ScrollRect>(HitTest(p));

    void PointerDown(int id, Vector2 p)
    {
        var hit = HitTest(p);
        var ps = new PointerState { id = id, start = p, last = p };
        ps.button = Up<Button>(hit);
        if (ps.button != null && !ps.button.interactable) ps.button = null;
        ps.toggle = Up<Toggle>(hit);
        ps.field = Up<InputField>(hit);
        ps.scroll = Up<ScrollRect>(hit);
        if (focused != null && ps.field != focused) focused.EndEdit();
        if (ps.button != null) { ps.button.pressCount++; ps.button.Fire(ps.button.onDown); }
        if (_pointerCount < _pointers.Length) _pointers[_pointerCount++] = ps;
    }

    int IndexOf(int id)
    {
        for (int i = 0; i < _pointerCount; i++) if (_pointers[i].id == id) return i;
        return -1;
    }

    void PointerMove(int id, Vector2 p)
    {
        int i = IndexOf(id);
        if (i < 0) return;
        ref var ps = ref _pointers[i];
        if (!ps.dragging && ps.scroll != null && Vector2.Distance(p, ps.start) > DragThreshold * RectTransform.CanvasScale(_engine.input.screenWidth, _engine.input.screenHeight))
        {
            ps.dragging = true;
            // A drag that starts on a button inside a scroll view scrolls instead of pressing.
            if (ps.button != null && IsUnder(ps.button.gameObject, ps.scroll.gameObject))
            {
                ps.button.pressCount--;
                ps.button.Fire(ps.button.onUp);
                ps.button = null;
            }
            ps.toggle = null; ps.field = null;
        }
        if (ps.dragging)
        {
            ps.scroll.gameObject.rect.ScreenRect(out float s);
            ps.scroll.ScrollBy((p - ps.last) / s);
        }
        ps.last = p;
    }

    void PointerUp(int id, Vector2 p, bool canceled)
    {
        int i = IndexOf(id);
        if (i < 0) return;
        var ps = _pointers[i];
        _pointers[i] = _pointers[--_pointerCount];
        var hit = HitTest(p);
        if (ps.button != null)
        {
            ps.button.pressCount = Math.Max(0, ps.button.pressCount - 1);
            ps.button.Fire(ps.button.onUp);
            if (!canceled && Up<Button>(hit) == ps.button && ps.button.interactable) ps.button.Fire(ps.button.onClick);
        }
        if (!canceled && ps.toggle != null && Up<Toggle>(hit) == ps.toggle && ps.toggle.interactable) ps.toggle.isOn = !ps.toggle.isOn;
        if (!canceled && ps.field != null && Up<InputField>(hit) == ps.field && ps.field.interactable) ps.field.Focus();
    }

    /// <summary>Presses a button by its object name as a click would: down, up and click.</summary>
    public bool PressNamed(string name, bool down = true, bool up = true)
    {
        var go = _engine.scene?.FindActive(name) ?? _engine.Find(name);
        var b = go?.GetComponent<Button>();
        if (b == null || !b.interactable || !b.isActiveAndEnabled) return false;
        if (down) { b.keyFlash = 8; b.Fire(b.onDown); }
        if (up) { b.Fire(b.onUp); b.Fire(b.onClick); }
        return true;
    }
}
