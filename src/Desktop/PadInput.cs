using Raylib_cs;
using Vantics.Engine;

namespace Vantics.Desktop;

/// <summary>
/// The first two pads, as keys: the first pad is player 0's, the second player 1's. Buttons are passed on
/// as they change, the left stick counts as the D-pad, and a pad that is unplugged lets go of everything
/// it held; one plugged in later (or again) simply starts sending.
/// </summary>
internal sealed class PadInput
{
    static readonly (GamepadButton raylib, PadButton pad)[] s_buttons =
    {
        (GamepadButton.RightFaceDown, PadButton.A), (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X), (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.LeftFaceLeft, PadButton.Left), (GamepadButton.LeftFaceRight, PadButton.Right),
        (GamepadButton.LeftFaceUp, PadButton.Up), (GamepadButton.LeftFaceDown, PadButton.Down),
        (GamepadButton.LeftTrigger1, PadButton.L1), (GamepadButton.RightTrigger1, PadButton.R1),
        (GamepadButton.MiddleRight, PadButton.Start), (GamepadButton.MiddleLeft, PadButton.Select),
        (GamepadButton.LeftTrigger2, PadButton.L2), (GamepadButton.RightTrigger2, PadButton.R2),
        (GamepadButton.LeftThumb, PadButton.L3), (GamepadButton.RightThumb, PadButton.R3),
    };

    /// <summary>How far the stick must lean to count as a direction, and how far back to let go (no chatter at the edge).</summary>
    public const float StickOn = 0.55f, StickOff = 0.35f;

    const int Buttons = 16;
    readonly bool[,] _down = new bool[2, Buttons];
    readonly bool[] _present = new bool[2];
    // Stick directions held: left, right, up, down.
    readonly bool[,] _stick = new bool[2, 4];

    public void Poll(Action<InputEvent> send, DebugLog log, bool focused)
    {
        for (int pad = 0; pad < 2; pad++)
        {
            bool here = Raylib.IsGamepadAvailable(pad);
            if (here != _present[pad])
            {
                _present[pad] = here;
                log.Log(here ? "pad " + (pad + 1) + " connected: " + Raylib.GetGamepadName_(pad) : "pad " + (pad + 1) + " unplugged");
            }
            // Without the focus the pad speaks to another window; what it held is let go.
            if (!here || !focused) { Release(pad, send); continue; }
            Stick(pad);
            foreach (var (raylib, b) in s_buttons)
            {
                bool down = Raylib.IsGamepadButtonDown(pad, raylib) || StickHolds(pad, b);
                Set(pad, b, down, send);
            }
        }
    }

    void Stick(int pad)
    {
        float x = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), y = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY);
        Lean(pad, 0, -x);
        Lean(pad, 1, x);
        // The axis grows downward.
        Lean(pad, 2, -y);
        Lean(pad, 3, y);
    }

    void Lean(int pad, int dir, float v)
    {
        if (!float.IsFinite(v)) v = 0;
        _stick[pad, dir] = _stick[pad, dir] ? v > StickOff : v > StickOn;
    }

    bool StickHolds(int pad, PadButton b) => b switch
    {
        PadButton.Left => _stick[pad, 0],
        PadButton.Right => _stick[pad, 1],
        PadButton.Up => _stick[pad, 2],
        PadButton.Down => _stick[pad, 3],
        _ => false,
    };

    void Set(int pad, PadButton b, bool down, Action<InputEvent> send)
    {
        if (_down[pad, (int)b] == down) return;
        _down[pad, (int)b] = down;
        send(new InputEvent(down ? InputEventKind.KeyDown : InputEventKind.KeyUp, KeyNames.PadKey(pad, b)));
    }

    void Release(int pad, Action<InputEvent> send)
    {
        for (int b = 0; b < Buttons; b++) Set(pad, (PadButton)b, false, send);
        for (int d = 0; d < 4; d++) _stick[pad, d] = false;
    }
}
