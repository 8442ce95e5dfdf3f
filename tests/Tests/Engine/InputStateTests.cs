/*
 * Checks how queued input events turn into the per-frame state that game code polls: keys, typed
 * text, touches and the mouse. Events are sent with Enqueue and become visible only through Tick,
 * so each test alternates between the two and reads the state after each frame. The central rule
 * is that a press and its release never collapse into one frame. ReleaseAll is tested against both
 * held and still queued presses.
 */
using System.Numerics;
using Vantics.Engine;

namespace Vantics.Tests.Engine;

public sealed class InputStateTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test case, so each begins with an empty
    /// queue and nothing held.
    /// </summary>
    readonly GameEngine _e = TestWorld.Empty();
    InputState In => _e.input;
    public void Dispose() => _e.Dispose();

    void Send(InputEventKind kind, Key key = Key.None, int id = 0, float x = 0, float y = 0, string text = null) =>
        In.Enqueue(new InputEvent(kind, key, id, new Vector2(x, y), text));

    /// <summary>Down, held, up of a key as one frame sees it.</summary>
    (bool down, bool held, bool up) KeyState(Key k) => (In.GetKeyDown(k), In.GetKey(k), In.GetKeyUp(k));

    [Fact]
    public void A_tap_between_two_frames_is_down_in_one_frame_and_up_in_the_next()
    {
        Send(InputEventKind.KeyDown, Key.Space);
        Send(InputEventKind.KeyUp, Key.Space);

        _e.Tick();
        Assert.Equal((true, true, false), KeyState(Key.Space));
        // The named button Jump answers to the space key without any setup in the test.
        Assert.True(In.GetButtonDown("Jump"));
        _e.Tick();
        Assert.Equal((false, false, true), KeyState(Key.Space));
        _e.Tick();
        Assert.Equal((false, false, false), KeyState(Key.Space));
    }

    [Fact]
    public void A_held_key_is_down_once_however_often_it_repeats()
    {
        var downs = new List<bool>();
        Send(InputEventKind.KeyDown, Key.A);
        for (int i = 0; i < 5; i++)
        {
            _e.Tick();
            downs.Add(In.GetKeyDown(Key.A));
            Assert.True(In.GetKey(Key.A));
            // The system's key repeat sends more downs while the key stays held.
            Send(InputEventKind.KeyDown, Key.A);
        }
        Assert.Equal(new[] { true, false, false, false, false }, downs);
        // The repeat sent after the fifth frame is still queued ahead of this release. The next
        // frame takes in both, and as the key was already held, only the up shows.
        Send(InputEventKind.KeyUp, Key.A);
        _e.Tick();
        Assert.Equal((false, false, true), KeyState(Key.A));
    }

    [Fact]
    public void Happenings_after_a_tap_wait_for_its_release_so_their_order_is_kept()
    {
        Send(InputEventKind.KeyDown, Key.A);
        Send(InputEventKind.KeyUp, Key.A);
        Send(InputEventKind.KeyDown, Key.B);
        Send(InputEventKind.Text, text: "b");

        // The first frame takes A's press and stops at A's release, because both in one frame
        // would hide the tap. The second frame takes the rest: A up, B down and the text.
        _e.Tick();
        Assert.Equal((true, true, false), KeyState(Key.A));
        Assert.Equal((false, false, false), KeyState(Key.B));
        Assert.Equal("", In.inputString);
        _e.Tick();
        Assert.Equal((false, false, true), KeyState(Key.A));
        Assert.Equal((true, true, false), KeyState(Key.B));
        Assert.Equal("b", In.inputString);
    }

    [Fact]
    public void Typed_text_counts_only_in_the_frame_it_arrived()
    {
        // Two text events taken in by the same frame are joined in order of arrival.
        Send(InputEventKind.Text, text: "h");
        Send(InputEventKind.Text, text: "é");
        _e.Tick();
        Assert.Equal("hé", In.inputString);
        _e.Tick();
        Assert.Equal("", In.inputString);
        Send(InputEventKind.Text, text: "한");
        _e.Tick();
        Assert.Equal("한", In.inputString);
    }

    [Fact]
    public void A_touch_goes_Began_Stationary_Moved_Stationary_Ended_then_leaves()
    {
        var phases = new List<string>();
        // Runs one frame and notes the phase and x of the first touch, or a dash when there is
        // none.
        void Frame() { _e.Tick(); phases.Add(In.touchCount == 0 ? "-" : $"{In.GetTouch(0).phase}@{In.GetTouch(0).position.X}"); }

        // The pointer id is 3 while GetTouch takes 0: its argument is a position among the current
        // touches, not the id.
        Send(InputEventKind.PointerDown, id: 3, x: 10, y: 20);
        Frame();
        Frame();
        Send(InputEventKind.PointerMove, id: 3, x: 15, y: 20);
        Frame();
        Frame();
        // The release carries its own position, so the touch ends at 16 without a move event
        // before it.
        Send(InputEventKind.PointerUp, id: 3, x: 16, y: 20);
        Frame();
        Frame();

        Assert.Equal(new[] { "Began@10", "Stationary@10", "Moved@15", "Stationary@15", "Ended@16", "-" }, phases);
    }

    [Fact]
    public void A_touch_that_starts_and_ends_between_frames_still_begins_and_ends()
    {
        Send(InputEventKind.PointerDown, id: 0, x: 5, y: 5);
        Send(InputEventKind.PointerMove, id: 0, x: 7, y: 5);
        Send(InputEventKind.PointerUp, id: 0, x: 8, y: 5);

        // The press is shown first, and the release is held over to the second frame. Pointer 0
        // also drives mouse button 0, whose down and up follow the same two frames.
        _e.Tick();
        Assert.Equal(TouchPhase.Began, In.GetTouch(0).phase);
        Assert.True(In.GetMouseButtonDown(0) && In.GetMouseButton(0));
        _e.Tick();
        Assert.Equal(TouchPhase.Ended, In.GetTouch(0).phase);
        Assert.True(In.GetMouseButtonUp(0) && !In.GetMouseButton(0));
        Assert.Equal(new Vector2(8, 5), In.mousePosition);
        _e.Tick();
        Assert.Equal(0, In.touchCount);
    }

    [Fact]
    public void ReleaseAll_lets_go_of_held_keys_and_touches()
    {
        Send(InputEventKind.KeyDown, Key.A);
        Send(InputEventKind.KeyDown, Key.LeftShift);
        Send(InputEventKind.PointerDown, id: 1, x: 30, y: 40);
        _e.Tick();

        // The release is not visible at once; it goes through the next frame, so polling code
        // still gets an up for each key and an Ended for the touch.
        In.ReleaseAll();
        _e.Tick();
        Assert.Equal((false, false, true), KeyState(Key.A));
        Assert.Equal((false, false, true), KeyState(Key.LeftShift));
        Assert.Equal(TouchPhase.Ended, In.GetTouch(0).phase);
        _e.Tick();
        Assert.False(In.GetKey(Key.A) || In.GetKey(Key.LeftShift) || In.GetKeyUp(Key.A));
        Assert.Equal(0, In.touchCount);
    }

    [Fact]
    public void ReleaseAll_also_lets_go_of_presses_still_waiting_for_a_frame()
    {
        // Focus leaves between a press and the next simulated frame (a window switch with a held modifier).
        Send(InputEventKind.KeyDown, Key.LeftAlt);
        Send(InputEventKind.PointerDown, id: 0, x: 30, y: 40);
        Send(InputEventKind.SecondaryDown, x: 30, y: 40);
        In.ReleaseAll();

        // The waiting presses are not dropped. They show as begun in this frame and as released in
        // the next, so code that reacts to a down also sees its up.
        _e.Tick();
        Assert.True(In.GetKeyDown(Key.LeftAlt));
        Assert.Equal(TouchPhase.Began, In.GetTouch(0).phase);
        _e.Tick();
        Assert.True(In.GetKeyUp(Key.LeftAlt));
        _e.Tick();
        Assert.False(In.GetKey(Key.LeftAlt));
        Assert.False(In.GetMouseButton(0) || In.GetMouseButton(1));
        Assert.Equal(0, In.touchCount);
    }

    [Fact]
    public void ReleaseAll_does_not_release_a_key_the_queue_already_lets_go()
    {
        Send(InputEventKind.KeyDown, Key.A);
        _e.Tick();
        Send(InputEventKind.KeyUp, Key.A);
        Send(InputEventKind.KeyDown, Key.A);
        Send(InputEventKind.KeyUp, Key.A);
        // A is held and the queue already ends with A up, so another release is not needed. The
        // two expected ups belong to the held press and to the queued one.
        In.ReleaseAll();
        var ups = new List<bool>();
        // Four frames are enough to drain the three queued events even at one event per frame.
        for (int i = 0; i < 4; i++) { _e.Tick(); ups.Add(In.GetKeyUp(Key.A)); }
        Assert.False(In.GetKey(Key.A));
        Assert.Equal(2, ups.Count(u => u));
    }
}
