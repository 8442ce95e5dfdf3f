/*
 * Feeds input events to a small UI and checks which controls react, in what order, and where their
 * boxes lie. A test calls Build first, because _e is null until then, queues events through the
 * helpers, and runs Tick so that the engine handles them. Buttons and fields made by Btn and Field
 * write their callbacks to _log, and most tests compare that list with the expected sequence. A
 * few skip the events and ask the layout or HitTest directly. Window y grows upwards, so a
 * positive y in Pos lies above the centre.
 */
using System.Numerics;
using Vantics.Engine;

namespace Vantics.Tests.Engine;

/// <summary>Pointer, key and typing routing of the UI. The window is 1280×720; a box at Pos(0,0) of 200×100 spans x 540..740, y 310..410.</summary>
public sealed class UiRoutingTests : IDisposable
{
    /// <summary>
    /// Entries look like "name:down" and keep the order of the callbacks, which the tests compare
    /// as strictly as the names.
    /// </summary>
    readonly List<string> _log = new();
    GameEngine _e;
    public void Dispose() => _e?.Dispose();

    void Build(Action<GameEngine> build) => _e = TestWorld.Run(build);

    /// <summary>
    /// Anchored to the centre, so the position is an offset from (640, 360): Pos(0, 200) with size
    /// 400×60 covers x 440..840 and y 530..590. The Image gives the box a picture for pointer hits
    /// to land on.
    /// </summary>
    static GameObject Box(GameEngine e, string name, float x, float y, float w = 200, float h = 100, GameObject parent = null)
    {
        var go = e.CreateUi(name, parent);
        go.rect.Anchor(0.5f, 0.5f).Size(w, h).Pos(x, y);
        go.AddComponent<Image>();
        return go;
    }

    Button Btn(GameEngine e, string name, float x = 0, float y = 0, float w = 200, float h = 100, GameObject parent = null, params Key[] keys)
    {
        var b = Box(e, name, x, y, w, h, parent).AddComponent<Button>();
        b.onDown.Add(() => _log.Add(name + ":down"));
        b.onUp.Add(() => _log.Add(name + ":up"));
        b.onClick.Add(() => _log.Add(name + ":click"));
        if (keys.Length > 0) b.Keys(keys[0].ToString(), keys);
        return b;
    }

    /// <summary>
    /// Only queues the event; nothing reacts until the next Tick. Events queued before the same
    /// Tick are handled in one frame.
    /// </summary>
    void Pointer(InputEventKind kind, float x, float y) => _e.input.Enqueue(new InputEvent(kind, Id: 0, Pos: new Vector2(x, y)));
    void SendKey(InputEventKind kind, Key k) => _e.input.Enqueue(new InputEvent(kind, k));
    void Type(string s) => _e.input.Enqueue(new InputEvent(InputEventKind.Text, Text: s));

    /// <summary>Press at one point, release at another, a frame each.</summary>
    void Click(float x0, float y0, float x1, float y1)
    {
        Pointer(InputEventKind.PointerDown, x0, y0);
        _e.Tick();
        Pointer(InputEventKind.PointerUp, x1, y1);
        _e.Tick();
    }

    void Click(float x, float y) => Click(x, y, x, y);

    void Press(Key k)
    {
        SendKey(InputEventKind.KeyDown, k);
        _e.Tick();
        SendKey(InputEventKind.KeyUp, k);
        _e.Tick();
    }

    /// <summary>
    /// The cases fix the edges of the box: the lower ones belong to it (540, 310 hits) and the
    /// upper ones do not (739 hits, 740 misses). A press that starts outside gives nothing, even if
    /// released over the button.
    /// </summary>
    [Theory]
    [InlineData(640, 360, 650, 370, "b:down b:up b:click")]
    [InlineData(640, 360, 739, 409, "b:down b:up b:click")]
    [InlineData(540, 310, 540, 310, "b:down b:up b:click")]
    [InlineData(640, 360, 100, 100, "b:down b:up")]
    [InlineData(640, 360, 740, 360, "b:down b:up")]
    [InlineData(100, 100, 640, 360, "")]
    [InlineData(539, 360, 539, 360, "")]
    public void A_press_fires_down_and_up_and_a_click_only_when_released_over_the_button(float x0, float y0, float x1, float y1, string expected)
    {
        Build(e => Btn(e, "b"));
        Pointer(InputEventKind.PointerDown, x0, y0);
        _e.Tick();
        // Checked between the two frames, so a click fired by the press itself would be caught
        // here.
        Assert.Equal(expected.StartsWith("b:down") ? new[] { "b:down" } : Array.Empty<string>(), _log);
        Pointer(InputEventKind.PointerUp, x1, y1);
        _e.Tick();
        Assert.Equal(expected, string.Join(' ', _log));
    }

    [Theory]
    [InlineData("", "top")]
    [InlineData("top", "under")]
    [InlineData("holder", "under")]
    [InlineData("top under", "")]
    public void A_hidden_button_takes_no_hits_and_lets_the_one_below_have_them(string hidden, string clicked)
    {
        // top is made after under, at the same place and size, so it is drawn over it and gets the
        // hit first. It sits inside holder, so hiding holder has to take top out of play too.
        Build(e =>
        {
            Btn(e, "under");
            var holder = e.CreateUi("holder");
            holder.rect.Fill();
            Btn(e, "top", parent: holder);
        });
        foreach (var name in hidden.Split(' ', StringSplitOptions.RemoveEmptyEntries)) _e.scene.FindAny(name).SetActive(false);

        Click(640, 360);

        Assert.Equal(clicked == "" ? "" : $"{clicked}:down {clicked}:up {clicked}:click", string.Join(' ', _log));
    }

    [Theory]
    [InlineData("after", true, false)]
    [InlineData("after", false, true)]
    [InlineData("before", true, true)]
    [InlineData("child", true, true)]
    public void The_topmost_picture_blocks_the_ones_drawn_below_it(string coverPlace, bool coverTakesHits, bool buttonClicked)
    {
        // The cover spans x 510..810 and y 260..460, hiding the whole button. Made after the
        // button it lies on top, made before it lies beneath, and as a child it lies on top but
        // passes its hits up to the button it belongs to.
        Build(e =>
        {
            Image Cover(GameObject parent = null)
            {
                var img = Box(e, "cover", 20, 0, 300, 200, parent).GetComponent<Image>();
                img.raycastTarget = coverTakesHits;
                return img;
            }
            if (coverPlace == "before") Cover();
            var b = Btn(e, "b");
            if (coverPlace == "after") Cover();
            if (coverPlace == "child") Cover(b.gameObject);
        });

        Click(640, 360);

        Assert.Equal(buttonClicked, _log.Contains("b:click"));
        Assert.Equal(buttonClicked, _log.Contains("b:down"));
    }

    [Fact]
    public void A_bound_key_presses_the_button_and_its_release_lets_go()
    {
        Button off = null;
        Build(e =>
        {
            // b and off share Key.A, and off is made not interactable below, so a log holding only
            // b also shows that off stayed silent.
            Btn(e, "b", keys: Key.A);
            Btn(e, "pad", 0, 200, keys: [Key.Pad0A, Key.Pad1A]);
            off = Btn(e, "off", 0, -200, keys: Key.A);
        });
        off.interactable = false;

        SendKey(InputEventKind.KeyDown, Key.A);
        _e.Tick();
        // A key clicks as it goes down, unlike the pointer, whose click comes after the release.
        Assert.Equal(new[] { "b:down", "b:click" }, _log);
        // The key is still held over these frames and must not click again.
        _e.Ticks(3);
        Assert.Equal(2, _log.Count);
        SendKey(InputEventKind.KeyUp, Key.A);
        _e.Tick();
        Assert.Equal(new[] { "b:down", "b:click", "b:up" }, _log);

        _log.Clear();
        Press(Key.Pad1A);
        Assert.Equal(new[] { "pad:down", "pad:click", "pad:up" }, _log);
    }

    [Fact]
    public void With_a_dialog_open_keys_reach_only_the_buttons_of_the_topmost_one()
    {
        GameObject first = null, second = null;
        Build(e =>
        {
            Btn(e, "outside", 0, 200, keys: Key.Space);
            first = e.CreateUi("first");
            first.rect.Fill();
            first.AddComponent<UiModal>();
            Btn(e, "in1", parent: first, keys: Key.Space);
            second = e.CreateUi("second");
            second.rect.Fill();
            second.AddComponent<UiModal>();
            // The button is a grandchild of the dialog, so belonging to it has to be worked out
            // through all parents, not just the nearest one.
            var panel = e.CreateUi("panel", second);
            Btn(e, "in2", 0, -200, parent: panel, keys: Key.Space);
        });

        string Clicked()
        {
            _log.Clear();
            Press(Key.Space);
            return string.Join(' ', _log.Where(l => l.EndsWith(":click")).Select(l => l[..l.IndexOf(':')]));
        }

        Assert.Equal("in2", Clicked());
        second.SetActive(false);
        Assert.Equal("in1", Clicked());
        // The dialog stays visible but no longer claims the keys, so the button outside it and the
        // one within both answer the same press.
        first.GetComponent<UiModal>().enabled = false;
        Assert.Equal("outside in1", Clicked());
        first.SetActive(false);
        Assert.Equal("outside", Clicked());
    }

    /// <summary>
    /// Centred on (640, 560), the point the tests click to give it focus.
    /// </summary>
    InputField Field(GameEngine e, int limit)
    {
        var f = Box(e, "field", 0, 200, 400, 60).AddComponent<InputField>();
        f.characterLimit = limit;
        f.onEndEdit.Add(s => _log.Add("end:" + s));
        return f;
    }

    /// <summary>
    /// Each row gives the limit, the pieces typed one per frame, and the text that must remain. A
    /// skin-toned thumb or a joined family emoji counts as one character, so with a limit of 2 the
    /// thumb and x fit and y is refused. A limit of 0 sets none.
    /// </summary>
    public static TheoryData<int, string[], string> Limits => new()
    {
        { 3, ["a", "😀", "한", "b"], "a😀한" },
        { 3, ["a😀한b"], "a😀한" },
        { 2, ["👍🏽", "x", "y"], "👍🏽x" },
        { 1, ["👨‍👩‍👧", "z"], "👨‍👩‍👧" },
        // Hangul typed as conjoining letters, and a letter with a combining accent, are one character each.
        { 2, ["\u1112\u1161\u11AB", "e\u0301", "q"], "\u1112\u1161\u11ABe\u0301" },
        { 0, ["abcdefghij", "klm"], "abcdefghijklm" },
    };

    [Theory, MemberData(nameof(Limits))]
    public void A_focused_field_takes_typing_up_to_its_limit_in_whole_characters(int limit, string[] chunks, string expected)
    {
        InputField f = null;
        Build(e => f = Field(e, limit));
        Click(640, 560);
        Assert.True(f.isFocused);
        Assert.Same(f, _e.ui.focused);

        foreach (var c in chunks) { Type(c); _e.Tick(); }

        Assert.Equal(expected, f.text);
    }

    [Theory]
    [InlineData("a😀", "a")]
    [InlineData("😀", "")]
    [InlineData("x👨‍👩‍👧", "x")]
    [InlineData("한e\u0301", "한")]
    [InlineData("\u1112\u1161\u11AB", "")]
    [InlineData("", "")]
    public void Backspace_removes_one_whole_character(string typed, string left)
    {
        InputField f = null;
        Build(e => f = Field(e, 0));
        Click(640, 560);
        // The empty case sends no text at all, so Backspace meets an empty field and must leave it
        // empty without failing.
        if (typed != "") Type(typed);
        _e.Tick();

        SendKey(InputEventKind.KeyDown, Key.Backspace);
        _e.Tick();

        Assert.Equal(left, f.text);
    }

    [Fact]
    public void Keys_bound_to_buttons_do_not_fire_while_a_field_has_focus()
    {
        InputField f = null;
        Build(e =>
        {
            Btn(e, "hot", keys: Key.A);
            Btn(e, "ok", 0, -200, keys: Key.Enter);
            f = Field(e, 0);
        });
        Click(640, 560);

        // Typing a letter sends a key event and a text event in the same frame. The field must
        // take the text while the key does not reach the button bound to it.
        SendKey(InputEventKind.KeyDown, Key.A);
        Type("a");
        _e.Tick();
        SendKey(InputEventKind.KeyUp, Key.A);
        _e.Tick();
        Assert.Equal("a", f.text);
        Assert.Empty(_log);

        // Enter ends the typing and is used up by it, so it does not press the Enter button too.
        Press(Key.Enter);
        Assert.False(f.isFocused);
        Assert.Null(_e.ui.focused);
        Assert.Equal(new[] { "end:a" }, _log);

        _log.Clear();
        // With the focus gone, the same key works the button again.
        Press(Key.A);
        Assert.Equal(new[] { "hot:down", "hot:click", "hot:up" }, _log);
    }

    [Theory]
    [InlineData(Key.Enter, Key.Pad0A)]
    [InlineData(Key.Escape, Key.Pad1B)]
    public void The_keyboard_and_a_pad_letting_go_of_a_field_in_one_frame_end_it_once(Key key, Key pad)
    {
        InputField f = null;
        Build(e => { Btn(e, "ok", 0, -200, keys: Key.Enter); f = Field(e, 0); });
        Click(640, 560);
        Type("hi");
        _e.Tick();

        // Both are queued before one Tick, so the second finds a field that the first has already
        // let go of; the end must still be reported once.
        SendKey(InputEventKind.KeyDown, key);
        SendKey(InputEventKind.KeyDown, pad);
        _e.Tick();

        Assert.False(f.isFocused);
        Assert.Null(_e.ui.focused);
        Assert.Equal(new[] { "end:hi" }, _log);
        Assert.DoesNotContain(_e.log.Lines(), l => l.StartsWith("ui: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_click_elsewhere_ends_the_typing()
    {
        InputField f = null;
        Build(e => { Btn(e, "b"); f = Field(e, 0); });
        Click(640, 560);
        Type("hi");
        _e.Tick();

        Click(640, 360);

        Assert.False(f.isFocused);
        // The one click does both jobs, and the order matters: the edit ends before the new button
        // is pressed, so a handler on the button can rely on the finished text.
        Assert.Equal(new[] { "end:hi", "b:down", "b:up", "b:click" }, _log);
    }

    // The view (400×300 at the centre) spans y 210..510; the content (1000 high) hangs from its top;
    // the button in it spans y 400..460.
    [Theory]
    [InlineData(100f, false, 100f)]
    [InlineData(5f, true, 0f)]
    [InlineData(-100f, false, 0f)]
    public void A_drag_over_a_scroll_view_moves_its_content_and_cancels_the_press(float dy, bool clicked, float contentY)
    {
        RectTransform content = null;
        Button inner = null;
        Build(e =>
        {
            var view = Box(e, "view", 0, 0, 400, 300);
            var sr = view.AddComponent<ScrollRect>();
            var c = e.CreateUi("content", view);
            c.rect.Anchor(0.5f, 1).Pivot(0.5f, 1).Size(400, 1000).Pos(0, 0);
            sr.content = c.rect;
            content = c.rect;
            inner = Btn(e, "inner", parent: c);
            inner.gameObject.rect.Anchor(0.5f, 1).Pivot(0.5f, 1).Size(200, 60).Pos(0, -50);
        });

        Pointer(InputEventKind.PointerDown, 640, 430);
        _e.Tick();
        Assert.True(inner.isPressed);
        // Two moves: each moves the content by its own step, not again from the start.
        Pointer(InputEventKind.PointerMove, 640, 430 + dy / 2);
        _e.Tick();
        Pointer(InputEventKind.PointerMove, 640, 430 + dy);
        _e.Tick();
        Pointer(InputEventKind.PointerUp, 640, 430 + dy);
        _e.Tick();

        // A drag of 5 in total still counts as a click and leaves the content alone. With 100
        // either way the button gets its up without a click, even when the content has nowhere to
        // go.
        Assert.Equal(clicked ? "inner:down inner:up inner:click" : "inner:down inner:up", string.Join(' ', _log));
        Assert.False(inner.isPressed);
        // Two steps of 50 give 100; measuring both moves from the press would give 50 + 100 = 150.
        // Dragging down by 100 ends at 0, because the content already rests at the top of the
        // view.
        Assert.Equal(contentY, content.anchoredPosition.Y, 3);
        Assert.Equal(0f, content.anchoredPosition.X, 3);
    }

    [Theory]
    [InlineData(640, 230, true)]
    [InlineData(640, 190, false)]
    public void A_scroll_view_clips_hits_on_its_content_to_its_own_box(float x, float y, bool clicked)
    {
        Build(e =>
        {
            var view = Box(e, "view", 0, 0, 400, 300);
            var sr = view.AddComponent<ScrollRect>();
            var c = e.CreateUi("content", view);
            c.rect.Anchor(0.5f, 1).Pivot(0.5f, 1).Size(400, 1000).Pos(0, 0);
            sr.content = c.rect;
            // Straddles the bottom of the view at y 210: half of it shows.
            var b = Btn(e, "low", parent: c);
            // Top edge at 510 - 270 = 240 and height 60, so the button spans y 180..240. Both test
            // points lie inside it, but 190 is below the view's edge.
            b.gameObject.rect.Anchor(0.5f, 1).Pivot(0.5f, 1).Size(200, 60).Pos(0, -270);
        });

        Click(x, y);

        Assert.Equal(clicked, _log.Contains("low:click"));
    }

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(640, 360, 0.5f)]
    [InlineData(1920, 1080, 1.5f)]
    // Other shapes scale by the smaller ratio, so the reference canvas always fits.
    [InlineData(2560, 720, 1f)]
    [InlineData(1280, 1440, 1f)]
    [InlineData(800, 720, 0.625f)]
    public void Layout_scales_with_the_window(int w, int h, float s)
    {
        GameObject centred = null, corner = null, filled = null;
        Build(e =>
        {
            centred = Btn(e, "b", 100, 20, 100, 50).gameObject;
            corner = e.CreateUi("corner");
            corner.rect.Anchor(1, 0).Pivot(1, 0).Size(100, 50).Pos(-20, 20);
            filled = e.CreateUi("filled");
            filled.rect.Fill(10, 10, 10, 10);
        });
        // The size changes after the scene is built, so the boxes must be worked out for the new
        // window and not kept from the build.
        _e.input.SetScreenSize(w, h);

        // The left edge is the centre plus the offset less half the width, all scaled. At
        // 2560×1440 with s = 2 that gives x = 1280 + 100 = 1380 and y = 720 - 10 = 710, with a
        // size of 200×100.
        AssertRect(new RectF(w / 2f + (100 - 50) * s, h / 2f + (20 - 25) * s, 100 * s, 50 * s), centred.rect.DrawRect(out float scale));
        Assert.Equal(s, scale, 4);
        // Anchor and pivot are both the lower right corner, so the right edge stays 20 units
        // inside the window and the left one lies 120 units from it: at s = 2, x = 2560 - 240 =
        // 2320.
        AssertRect(new RectF(w - 120 * s, 20 * s, 100 * s, 50 * s), corner.rect.DrawRect(out _));
        AssertRect(new RectF(10 * s, 10 * s, w - 20 * s, h - 20 * s), filled.rect.DrawRect(out _));

        // Hits follow the laid-out box.
        Click(w / 2f + 100 * s, h / 2f + 20 * s);
        Assert.Contains("b:click", _log);
    }

    static void AssertRect(RectF expected, RectF actual)
    {
        Assert.True(MathF.Abs(expected.x - actual.x) < 0.01f && MathF.Abs(expected.y - actual.y) < 0.01f
            && MathF.Abs(expected.w - actual.w) < 0.01f && MathF.Abs(expected.h - actual.h) < 0.01f, $"expected {expected}, got {actual}");
    }

    /// <summary>Boxes are kept only for the pass that worked them out: a parent moved between two hit
    /// tests, or while a pass was open, moves its children's hits with it once that pass has ended.</summary>
    [Fact]
    public void A_moved_parent_moves_its_childrens_hits_between_hit_tests()
    {
        GameObject holder = null;
        Build(e =>
        {
            holder = Box(e, "holder", 0, 0, 400, 300);
            Btn(e, "b", 0, 0, 100, 50, holder);
        });
        // Gathers the controls for hit testing, since no Tick does it between these steps.
        _e.ui.Collect();
        Assert.Equal("b", _e.ui.HitTest(new Vector2(640, 360))?.name);
        holder.rect.Pos(150, 0);
        // The button has moved to x 740..840 along with its parent, while the holder, now
        // 590..990, still lies under the old point.
        Assert.Equal("holder", _e.ui.HitTest(new Vector2(640, 360))?.name);
        Assert.Equal("b", _e.ui.HitTest(new Vector2(790, 360))?.name);

        _e.ui.BeginLayoutReads();
        Assert.Equal("b", _e.ui.HitTest(new Vector2(790, 360))?.name);
        // Moved while the pass is open, after a hit test has already read the boxes. Nothing is
        // asserted until EndLayoutReads, from where the new place must count.
        holder.rect.Pos(-150, 0);
        _e.ui.EndLayoutReads();
        Assert.Equal("b", _e.ui.HitTest(new Vector2(490, 360))?.name);
        Assert.Null(_e.ui.HitTest(new Vector2(790, 360)));
    }

    /// <summary>A scene gone is let go: a shorter UI list in the next scene keeps none of the longer one's controls.</summary>
    [Fact]
    public void A_scene_left_for_one_with_less_ui_is_not_kept_alive_by_the_ui()
    {
        Build(e =>
        {
            for (int i = 0; i < 40; i++) Btn(e, "b" + i, 0, 0, 20, 20, null, Key.A);
        });
        _e.RegisterScene("small", e => Box(e, "only", 0, 0));
        var old = Weakly(_e);
        // Runs a frame with the long list of controls in use, so that there is something for the
        // shorter list to leave behind.
        _e.Tick();
        _e.LoadScene("small");
        _e.Tick();
        _e.Tick();
        // The second collection picks up objects that finalizers from the first were still
        // holding.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(old.TryGetTarget(out _), "the left scene is still reachable");
    }

    // Apart, so that no local of the test holds the scene.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference<Scene> Weakly(GameEngine e) => new(e.scene);
}
