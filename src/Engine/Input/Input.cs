using System.Numerics;
using Vantics.Engine.Replay;

namespace Vantics.Engine;

public enum Key
{
    None = 0,
    Space = 32, Apostrophe = 39, Comma = 44, Minus = 45, Period = 46, Slash = 47,
    D0 = 48, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Semicolon = 59, Equal = 61,
    A = 65, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    LeftBracket = 91, Backslash = 92, RightBracket = 93, Grave = 96,
    Escape = 256, Enter, Tab, Backspace, Insert, Delete, Right, Left, Down, Up, PageUp, PageDown, Home, End,
    F1 = 290, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Kp0 = 320, Kp1, Kp2, Kp3, Kp4, Kp5, Kp6, Kp7, Kp8, Kp9, KpDecimal, KpDivide, KpMultiply, KpSubtract, KpAdd, KpEnter,
    LeftShift = 340, LeftControl, LeftAlt, LeftSuper, RightShift, RightControl, RightAlt, RightSuper,
    // Gamepad buttons, fed by the backend as keys so the rest of the game treats them alike.
    // The left stick counts as the D-pad.
    Pad0A = 1000, Pad0B, Pad0X, Pad0Y, Pad0Left, Pad0Right, Pad0Up, Pad0Down, Pad0L1, Pad0R1, Pad0Start, Pad0Select, Pad0L2, Pad0R2, Pad0L3, Pad0R3,
    Pad1A = 1100, Pad1B, Pad1X, Pad1Y, Pad1Left, Pad1Right, Pad1Up, Pad1Down, Pad1L1, Pad1R1, Pad1Start, Pad1Select, Pad1L2, Pad1R2, Pad1L3, Pad1R3,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int fingerId;
    public TouchPhase phase;
    public Vector2 position;
}

/// <summary>An input happening, queued by the backend or a script and applied at the start of the next frame.</summary>
public readonly record struct InputEvent(InputEventKind Kind, Key Key = Key.None, int Id = 0, Vector2 Pos = default, string Text = null, float Wheel = 0);

public enum InputEventKind { KeyDown, KeyUp, Text, PointerDown, PointerMove, PointerUp, Wheel, SecondaryDown, SecondaryUp, PointerHover, FocusLost }

/// <summary>
/// What the players did this frame. Every happening counts in exactly one frame, however the drawing
/// rate and the simulation rate meet. Touches: the mouse's primary button is finger 0, real touches
/// follow from 1. Positions are pixels with the origin at the bottom-left.
/// </summary>
public sealed class InputState
{
    readonly HashSet<Key> _held = new();
    readonly HashSet<Key> _down = new();
    readonly HashSet<Key> _up = new();
    /// <summary>This frame's key-downs in the order they came, walked without an enumerator.</summary>
    internal readonly List<Key> downList = new(8);
    readonly List<InputEvent> _queue = new();
    readonly List<InputEvent> _frame = new();
    readonly Touch[] _touches = new Touch[10];
    int _touchCount;
    readonly bool[] _mouse = new bool[3], _mouseDown = new bool[3], _mouseUp = new bool[3];
    readonly System.Text.StringBuilder _typed = new();
    string _inputString = "";
    readonly object _lock = new();

    public int screenWidth { get; private set; } = 1280;
    public int screenHeight { get; private set; } = 720;
    public Vector2 mousePosition { get; private set; }
    public float mouseWheel { get; private set; }
    public bool hasPointer { get; private set; }

    public void SetScreenSize(int w, int h)
    {
        // A replay keeps the recorded window's sizes: the game reads them (layout, fields of view).
        if (_replay != null) return;
        Resize(w, h);
    }

    void Resize(int w, int h)
    {
        w = Math.Max(1, w); h = Math.Max(1, h);
        if (w == screenWidth && h == screenHeight) return;
        screenWidth = w;
        screenHeight = h;
        recorder?.AddResize(w, h);
    }

    /// <summary>Set by the engine: every event is recorded as it is applied, with its frame.</summary>
    internal InputRecorder recorder;
    List<RecordedInput> _replay;
    List<RecordedResize> _resizes;
    int _replayAt, _resizeAt;

    /// <summary>In a replay the frame's events come from the recording; the live queue is dropped.</summary>
    public bool IsReplay => _replay != null;

    /// <summary>Plays a recording's inputs from now on, each in the scene frame it was recorded in, from the keys and touches held when it began.</summary>
    public void PlayBack(Recording r)
    {
        _replay = null;
        Resize(r.ScreenWidth, r.ScreenHeight);
        _replay = r.Inputs;
        _replayAt = 0;
        _resizes = r.Resizes;
        _resizeAt = 0;
        lock (_lock) _queue.Clear();
        for (int i = 0; i < r.Held.Count; i++) Apply(r.Held[i]);
        // Held, not pressed: the recorded scene saw none of these go down.
        _down.Clear(); _up.Clear(); downList.Clear();
        Array.Clear(_mouseDown); Array.Clear(_mouseUp);
        for (int i = 0; i < _touchCount; i++) _touches[i].phase = TouchPhase.Stationary;
    }

    /// <summary>What is held down now, as the events that would hold it: a recording starts from it.</summary>
    public void HeldState(List<InputEvent> into)
    {
        var keys = new List<Key>(_held);
        keys.Sort();
        foreach (var k in keys) into.Add(new InputEvent(InputEventKind.KeyDown, k));
        for (int i = 0; i < _touchCount; i++)
            if (_touches[i].phase != TouchPhase.Ended && _touches[i].phase != TouchPhase.Canceled)
                into.Add(new InputEvent(InputEventKind.PointerDown, Id: _touches[i].fingerId, Pos: _touches[i].position));
        if (_mouse[1]) into.Add(new InputEvent(InputEventKind.SecondaryDown, Pos: mousePosition));
        if (hasPointer) into.Add(new InputEvent(InputEventKind.PointerHover, Pos: mousePosition));
    }

    public void Enqueue(in InputEvent e)
    {
        lock (_lock) _queue.Add(e);
    }

    public bool GetKeyDown(Key k) => _down.Contains(k);
    /// <summary>Takes a key-down out of this frame, when the UI used it (typing, closing a field).</summary>
    public void Consume(Key k) { if (_down.Remove(k)) downList.Remove(k); }
    public bool GetKey(Key k) => _held.Contains(k);
    public bool GetKeyUp(Key k) => _up.Contains(k);
    public bool anyKeyDown => _down.Count > 0;
    /// <summary>How many keys are held now (0: nothing to look up this frame).</summary>
    public int heldCount => _held.Count;
    /// <summary>This frame's key-downs in order, by index: walking them makes no enumerator.</summary>
    public int keysDownCount => downList.Count;
    public Key KeyDownAt(int i) => downList[i];

    /// <summary>The named button "Jump": the space bar or a pad's first button.</summary>
    public bool GetButtonDown(string button) => button == "Jump" && (_down.Contains(Key.Space) || _down.Contains(Key.Pad0A) || _down.Contains(Key.Pad1A));
    /// <summary>The named button "Jump" let go this frame.</summary>
    public bool GetButtonUp(string button) => button == "Jump" && (_up.Contains(Key.Space) || _up.Contains(Key.Pad0A) || _up.Contains(Key.Pad1A));

    /// <summary>The window lost the focus this frame (an input of its own, so a replay pauses where the run did).</summary>
    public bool focusLost { get; private set; }

    public bool GetMouseButtonDown(int b) => b >= 0 && b < 3 && _mouseDown[b];
    public bool GetMouseButton(int b) => b >= 0 && b < 3 && _mouse[b];
    public bool GetMouseButtonUp(int b) => b >= 0 && b < 3 && _mouseUp[b];

    /// <summary>Text typed this frame.</summary>
    public string inputString => _inputString;

    public int touchCount => _touchCount;
    public Touch GetTouch(int i) => _touches[i];

    /// <summary>Applies the queued happenings; called by the engine at the start of each frame.</summary>
    internal void BeginFrame(int frame = 0)
    {
        _down.Clear(); _up.Clear(); downList.Clear();
        Array.Clear(_mouseDown); Array.Clear(_mouseUp);
        mouseWheel = 0;
        focusLost = false;
        _typed.Clear();
        // Ended touches leave; the others become stationary until they move.
        int n = 0;
        for (int i = 0; i < _touchCount; i++)
        {
            var t = _touches[i];
            if (t.phase == TouchPhase.Ended || t.phase == TouchPhase.Canceled) continue;
            t.phase = TouchPhase.Stationary;
            _touches[n++] = t;
        }
        _touchCount = n;

        _frame.Clear();
        if (_replay != null)
        {
            // What the players do now cannot change what was recorded.
            lock (_lock) _queue.Clear();
            while (_resizeAt < _resizes.Count && _resizes[_resizeAt].Frame <= frame) { var z = _resizes[_resizeAt++]; screenWidth = z.Width; screenHeight = z.Height; }
            while (_replayAt < _replay.Count && _replay[_replayAt].Frame <= frame) Apply(_replay[_replayAt++].Event);
            _inputString = _typed.Length == 0 ? "" : _typed.ToString();
            return;
        }
        lock (_lock)
        {
            // A key pressed and released between two frames still counts as down in this one; its
            // release waits for the next frame so the press is never lost.
            int consumed = 0;
            for (; consumed < _queue.Count; consumed++)
            {
                var e = _queue[consumed];
                if (e.Kind == InputEventKind.KeyUp && _down.Contains(e.Key)) break;
                if (e.Kind == InputEventKind.PointerUp && TouchBeganThisFrame(e.Id)) break;
                // A finger that lifted this frame and lands again starts its new touch next frame, so
                // both the release and the new press are seen.
                if (e.Kind == InputEventKind.PointerDown && TouchEndedThisFrame(e.Id)) break;
                Apply(e);
                recorder?.Add(e);
            }
            _queue.RemoveRange(0, consumed);
        }
        _inputString = _typed.Length == 0 ? "" : _typed.ToString();
    }

    bool TouchEndedThisFrame(int id)
    {
        for (int i = 0; i < _touchCount; i++)
            if (_touches[i].fingerId == id) return _touches[i].phase == TouchPhase.Ended;
        return false;
    }

    bool TouchBeganThisFrame(int id)
    {
        for (int i = 0; i < _touchCount; i++)
            if (_touches[i].fingerId == id) return _touches[i].phase == TouchPhase.Began;
        return false;
    }

    void Apply(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.KeyDown:
                if (_held.Add(e.Key)) { _down.Add(e.Key); downList.Add(e.Key); }
                break;
            case InputEventKind.KeyUp:
                if (_held.Remove(e.Key)) _up.Add(e.Key);
                break;
            case InputEventKind.Text:
                if (e.Text != null) _typed.Append(e.Text);
                break;
            case InputEventKind.Wheel:
                mouseWheel += e.Wheel;
                break;
            case InputEventKind.PointerHover:
                mousePosition = e.Pos; hasPointer = true;
                break;
            case InputEventKind.FocusLost:
                focusLost = true;
                break;
            case InputEventKind.SecondaryDown:
                mousePosition = e.Pos; hasPointer = true;
                if (!_mouse[1]) { _mouse[1] = true; _mouseDown[1] = true; }
                break;
            case InputEventKind.SecondaryUp:
                if (_mouse[1]) { _mouse[1] = false; _mouseUp[1] = true; }
                break;
            case InputEventKind.PointerDown:
                {
                    if (e.Id == 0) { mousePosition = e.Pos; hasPointer = true; if (!_mouse[0]) { _mouse[0] = true; _mouseDown[0] = true; } }
                    int i = IndexOf(e.Id);
                    if (i < 0 && _touchCount < _touches.Length) i = _touchCount++;
                    if (i >= 0) _touches[i] = new Touch { fingerId = e.Id, phase = TouchPhase.Began, position = e.Pos };
                    break;
                }
            case InputEventKind.PointerMove:
                {
                    if (e.Id == 0) { mousePosition = e.Pos; hasPointer = true; }
                    int i = IndexOf(e.Id);
                    if (i >= 0)
                    {
                        var t = _touches[i];
                        t.position = e.Pos;
                        if (t.phase != TouchPhase.Began) t.phase = TouchPhase.Moved;
                        _touches[i] = t;
                    }
                    break;
                }
            case InputEventKind.PointerUp:
                {
                    if (e.Id == 0) { mousePosition = e.Pos; if (_mouse[0]) { _mouse[0] = false; _mouseUp[0] = true; } }
                    int i = IndexOf(e.Id);
                    if (i >= 0) { var t = _touches[i]; t.position = e.Pos; t.phase = TouchPhase.Ended; _touches[i] = t; }
                    break;
                }
        }
    }

    int IndexOf(int id)
    {
        for (int i = 0; i < _touchCount; i++) if (_touches[i].fingerId == id) return i;
        return -1;
    }

    /// <summary>Forgets held keys and touches, e.g. when the window loses focus.</summary>
    public void ReleaseAll()
    {
        lock (_lock)
        {
            // Held once the queue is applied: a press still waiting for its frame would stay down for good.
            var keys = new HashSet<Key>(_held);
            var pointers = new Dictionary<int, Vector2>();
            for (int i = 0; i < _touchCount; i++)
                if (_touches[i].phase != TouchPhase.Ended && _touches[i].phase != TouchPhase.Canceled) pointers[_touches[i].fingerId] = _touches[i].position;
            bool secondary = _mouse[1];
            foreach (var e in _queue)
            {
                switch (e.Kind)
                {
                    case InputEventKind.KeyDown: keys.Add(e.Key); break;
                    case InputEventKind.KeyUp: keys.Remove(e.Key); break;
                    case InputEventKind.PointerDown: pointers[e.Id] = e.Pos; break;
                    case InputEventKind.PointerMove: if (pointers.ContainsKey(e.Id)) pointers[e.Id] = e.Pos; break;
                    case InputEventKind.PointerUp: pointers.Remove(e.Id); break;
                    case InputEventKind.SecondaryDown: secondary = true; break;
                    case InputEventKind.SecondaryUp: secondary = false; break;
                }
            }
            foreach (var k in keys) _queue.Add(new InputEvent(InputEventKind.KeyUp, k));
            foreach (var (id, pos) in pointers) _queue.Add(new InputEvent(InputEventKind.PointerUp, Id: id, Pos: pos));
            if (secondary) _queue.Add(new InputEvent(InputEventKind.SecondaryUp));
        }
    }
}
