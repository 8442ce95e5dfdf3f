using System.Numerics;

namespace Vantics.Engine;

/// <summary>
/// The highlight a pad (or the arrow keys, where no player runs on them) moves over a screen's controls:
/// one per player, each over the controls that are that player's or anyone's, inside the topmost dialog
/// when one is open. The pad's confirm presses the highlighted control; a held direction repeats.
/// Everything it does follows from the frame's input, so a replay moves it the same way.
/// </summary>
public sealed class UiNavigator
{
    readonly GameEngine _e;
    readonly Selectable[] _current = new Selectable[2];
    bool _keyboard;
    // Frames a direction has been held, per source: pad 0, pad 1, the keyboard.
    readonly int[] _held = new int[3];
    public const int RepeatDelay = 20, RepeatEvery = 6;

    static readonly InputAction[] s_dirs = { InputAction.Up, InputAction.Down, InputAction.Left, InputAction.Right };
    static readonly Vector2[] s_vectors = { new(0, 1), new(0, -1), new(-1, 0), new(1, 0) };

    internal UiNavigator(GameEngine e) { _e = e; }

    internal void Reset()
    {
        _current[0] = _current[1] = null;
        _keyboard = false;
        Array.Clear(_held);
    }

    /// <summary>The control player p's highlight stands on now, or null when it shows nowhere.</summary>
    public Selectable Shown(int p)
    {
        if (p is not (0 or 1)) return null;
        if (!_e.actions.UsesPad(p) && !(p == 0 && _keyboard)) return null;
        // What a frame's updates opened or closed counts at once.
        _e.ui.Collect();
        return Target(p);
    }

    /// <summary>Where player p's highlight is: the control it was moved to while that can still be reached, else where the screen starts it.</summary>
    public Selectable Target(int p)
    {
        var ui = _e.ui;
        var c = _current[p];
        if (c != null && Reachable(c, p, ui.ModalRoot)) return c;
        return DefaultFor(p);
    }

    internal void Process(ActionScope scope)
    {
        var actions = _e.actions;
        var input = _e.input;
        if (input.GetMouseButtonDown(0) || input.touchCount > 0) _keyboard = false;
        if (scope == ActionScope.None) return;
        // Nothing held, nothing pressed: no direction and no confirm to look for.
        if (input.heldCount == 0) { Array.Clear(_held); return; }
        bool padNav = (ActionTable.Of(InputAction.Up).PadScopes & scope) != 0;
        bool padConfirm = (ActionTable.Of(InputAction.Confirm).PadScopes & scope) != 0;
        bool keyNav = (ActionTable.Of(InputAction.Up).KeyScopes & scope) != 0;
        bool keyConfirm = (ActionTable.Of(InputAction.Confirm).KeyScopes & scope) != 0;
        for (int pad = 0; pad < 2; pad++)
        {
            if (padNav)
            {
                int d = Direction(pad);
                if (d >= 0) Move(pad, d, actions.UsedPadBefore(pad));
            }
            if (padConfirm && actions.PadDown(InputAction.Confirm, pad) && Target(pad) is { } t)
            {
                // Only what the player could see is pressed: a highlight that did not show comes up first.
                if (actions.UsedPadBefore(pad)) Press(t);
                else _current[pad] = t;
                input.Consume(KeyNames.PadKey(pad, actions.PadOf(InputAction.Confirm)));
            }
        }
        if (keyNav)
        {
            int d = Direction(2);
            if (d >= 0)
            {
                // The first press shows the highlight where the screen starts it; the next ones move it.
                Move(0, d, _keyboard);
                _keyboard = true;
                ConsumeDirections();
            }
        }
        if (keyConfirm && _keyboard && actions.KeyboardDown(InputAction.Confirm) && Target(0) is { } k)
        {
            Press(k);
            actions.Consume(InputAction.Confirm);
        }
    }

    void ConsumeDirections()
    {
        var input = _e.input;
        foreach (var a in s_dirs) input.Consume(_e.actions.KeyOf(a));
    }

    /// <summary>The direction source s asks for this frame (0 up, 1 down, 2 left, 3 right), with repeats while held; -1 for none.</summary>
    int Direction(int source)
    {
        var actions = _e.actions;
        for (int i = 0; i < 4; i++)
        {
            bool down = source < 2 ? actions.PadDown(s_dirs[i], source) : actions.KeyboardDown(s_dirs[i]);
            if (down) { _held[source] = 0; return i; }
        }
        for (int i = 0; i < 4; i++)
        {
            bool held = source < 2 ? actions.PadHeld(s_dirs[i], source) : _e.input.GetKey(actions.KeyOf(s_dirs[i]));
            if (!held) continue;
            int h = ++_held[source];
            return h >= RepeatDelay && (h - RepeatDelay) % RepeatEvery == 0 ? i : -1;
        }
        _held[source] = 0;
        return -1;
    }

    void Move(int p, int dir, bool shown)
    {
        var from = Target(p);
        if (from == null) return;
        if (!shown)
        {
            // A highlight that did not show comes up where it stands; the next press moves it.
            _current[p] = from;
            return;
        }
        var next = Neighbour(from, dir, p);
        if (next != null) _current[p] = next;
    }

    /// <summary>
    /// The control a step in direction dir (0 up, 1 down, 2 left, 3 right) leads to from a control, for player
    /// p's highlight: the nearest ahead, a control straight ahead counting for more than one off to the side;
    /// null when there is none that way.
    /// </summary>
    public Selectable Neighbour(Selectable from, int dir, int p)
    {
        var ui = _e.ui;
        ui.BeginLayoutReads();
        try
        {
            var a = Center(from);
            var v = s_vectors[dir];
            Selectable best = null;
            float bestScore = float.MaxValue;
            var all = ui.selectables;
            var modal = ui.ModalRoot;
            for (int i = 0; i < all.Count; i++)
            {
                var s = all[i];
                if (ReferenceEquals(s, from) || !Reachable(s, p, modal)) continue;
                var d = Center(s) - a;
                float along = Vector2.Dot(d, v);
                if (along < 1) continue;
                float across = MathF.Abs(d.X * v.Y - d.Y * v.X);
                float score = along + 2.2f * across;
                if (score < bestScore) { bestScore = score; best = s; }
            }
            return best;
        }
        finally { ui.EndLayoutReads(); }
    }

    static Vector2 Center(Selectable s)
    {
        var r = s.gameObject.rect.DrawRect(out _);
        return new Vector2(r.x + r.w / 2, r.y + r.h / 2);
    }

    Selectable DefaultFor(int p)
    {
        var ui = _e.ui;
        var all = ui.selectables;
        var modal = ui.ModalRoot;
        Selectable first = null;
        for (int i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (!Reachable(s, p, modal)) continue;
            if (s.nav == NavMode.Default) return s;
            first ??= s;
        }
        return first;
    }

    static bool Reachable(Selectable s, int p, GameObject modal)
    {
        if (s.destroyed || !s.isActiveAndEnabled || !s.interactable || s.nav == NavMode.Skip) return false;
        if (s.player >= 0 && s.player != p) return false;
        if (s.gameObject.rect == null) return false;
        if (modal != null && !UiSystem.IsUnder(s.gameObject, modal)) return false;
        return true;
    }

    /// <summary>Presses a control as a click would: a button's down, up and click, a toggle's flip, a field's focus.</summary>
    internal static void Press(Selectable s)
    {
        switch (s)
        {
            case Button b:
                b.keyFlash = 8;
                b.Fire(b.onDown);
                b.Fire(b.onUp);
                b.Fire(b.onClick);
                break;
            case Toggle t: t.isOn = !t.isOn; break;
            case InputField f: f.Focus(); break;
        }
    }
}
