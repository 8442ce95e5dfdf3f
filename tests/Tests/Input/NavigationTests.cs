using Vantics.Engine;
using Vantics.Game;
using Vantics.Tests.Game;
using Vantics.Tests.Race;

namespace Vantics.Tests.Input;

/// <summary>Screens driven by a pad, or the arrows where no player runs on them: the highlight, what confirm and back do, and the dialog over an event.</summary>
public class NavigationTests
{
    static string[] Slots(TestGame g) => Enumerable.Range(0, 5).Select(i => g.Get<Image>("im_slot" + i).sprite.name).ToArray();
    static string On(GameEngine e, int p) => e.ui.navigator.Shown(p)?.gameObject.name;

    static void Press(RaceGame g, Key k)
    {
        g.E.input.Enqueue(new InputEvent(InputEventKind.KeyDown, k));
        g.Tick();
        g.E.input.Enqueue(new InputEvent(InputEventKind.KeyUp, k));
        g.Tick();
    }

    static void Hold(GameEngine e, Key k, int frames)
    {
        e.input.Enqueue(new InputEvent(InputEventKind.KeyDown, k));
        for (int i = 0; i < frames; i++) e.Tick();
        e.input.Enqueue(new InputEvent(InputEventKind.KeyUp, k));
        e.Tick();
    }

    [Fact]
    public void On_the_menu_the_first_press_shows_the_highlight_the_next_ones_move_it_and_a_held_direction_repeats()
    {
        using var g = new TestGame();
        Assert.Null(On(g.E, 0));
        g.Key(Key.Pad0Right);
        Assert.Equal("im_game0", On(g.E, 0));
        g.Key(Key.Pad0Right);
        g.Key(Key.Pad0Right);
        Assert.Equal("im_game2", On(g.E, 0));
        g.Key(Key.Pad0A);
        Assert.Equal(new[] { "2", "alpha0", "alpha0", "alpha0", "alpha0" }, Slots(g));
        // Held: one step at once, the next after the repeat delay, then one every few frames.
        Hold(g.E, Key.Pad0Right, UiNavigator.RepeatDelay + UiNavigator.RepeatEvery + 1);
        Assert.Equal("im_game5", On(g.E, 0));
        // A's keycap on START stays the keyboard's: a pad's confirm presses what is highlighted.
        Assert.Equal("Enter", g.E.Find("bu_start").GetComponent<Button>().keyLabel);
    }

    [Fact]
    public void In_the_language_chooser_the_highlight_starts_on_the_language_in_use_and_stays_inside()
    {
        using var g = new TestGame(before: s => s.SetString("lang", "Japanese"));
        g.Key(Key.L);
        g.Key(Key.Pad0Down);
        Assert.Equal("bu_japanese", On(g.E, 0));
        for (int i = 0; i < 5; i++) g.Key(Key.Pad0Down);
        Assert.Equal("bu_lang_close", On(g.E, 0));
        g.Key(Key.Pad0B);
        Assert.False(g.E.scene.FindAny("g_lang").activeSelf);
        Assert.Equal("Japanese", g.S("lang"));
    }

    [Fact]
    public void The_arrows_move_the_highlight_on_the_menu_and_enter_then_presses_it_rather_than_start()
    {
        using var g = new TestGame();
        g.Click("im_game6");
        g.Key(Key.Right);
        g.Key(Key.Right);
        Assert.Equal("im_game1", On(g.E, 0));
        g.Key(Key.Enter);
        Assert.Equal("main", g.E.activeSceneName);
        Assert.Equal(new[] { "6", "1", "alpha0", "alpha0", "alpha0" }, Slots(g));
        // A click puts the highlight away; Enter is START again.
        g.E.input.Enqueue(new InputEvent(InputEventKind.PointerDown, Id: 0, Pos: new(10, 10)));
        g.Ticks(1);
        g.E.input.Enqueue(new InputEvent(InputEventKind.PointerUp, Id: 0, Pos: new(10, 10)));
        g.Ticks(1);
        Assert.Null(On(g.E, 0));
        g.Key(Key.Enter);
        g.Ticks(1);
        Assert.Equal("select_country", g.E.activeSceneName);
    }

    [Fact]
    public void On_the_entry_screen_each_pad_moves_over_its_own_panel_and_the_second_joins_first()
    {
        using var g = new TestGame("select_country", before: s => { s.SetString("lang", "English"); s.SetString("game0", "game0"); });
        // The second pad can reach only the join button (and the shared ones) until it has joined.
        g.Key(Key.Pad1Down);
        Assert.Equal("bu_join", On(g.E, 1));
        g.Key(Key.Pad1A);
        Assert.Equal(2, g.I("player"));
        // The join button is gone: the highlight stands on the first country of player 1's own panel.
        Assert.Equal("im_ctry0", On(g.E, 1));
        Assert.Equal("select_ctry_p1", g.E.ui.navigator.Shown(1).transform.parent.name);
        g.Key(Key.Pad1Right);
        g.Key(Key.Pad1A);
        Assert.Equal(1, g.I("country1"));
        // The first pad's first press only shows its highlight, on its first country; the next picks it.
        g.Key(Key.Pad0A);
        Assert.Equal(-1, g.I("country0"));
        g.Key(Key.Pad0A);
        Assert.Equal(0, g.I("country0"));
        Assert.Equal("select_ctry_p0", g.E.ui.navigator.Shown(0).transform.parent.name);
        // Both ready with Y: the match starts.
        g.Key(Key.Pad0Y);
        g.Key(Key.Pad1Y);
        g.Ticks(1);
        Assert.Equal("game0", g.E.activeSceneName);
    }

    [Fact]
    public void A_pad_lets_go_of_the_nickname_field_it_opened_and_its_back_leaves_the_entry_screen()
    {
        using var g = new TestGame("select_country", before: s => s.SetString("lang", "English"));
        var field = g.Get<InputField>("select_ctry_p0/in_nick");
        // From the first country across to the third, down its column to the field under it.
        g.Key(Key.Pad0Right);
        g.Key(Key.Pad0Right);
        g.Key(Key.Pad0Right);
        g.Key(Key.Pad0Down);
        g.Key(Key.Pad0Down);
        Assert.Equal("in_nick", On(g.E, 0));
        g.Key(Key.Pad0A);
        Assert.True(field.isFocused);
        g.Key(Key.Pad0B);
        Assert.False(field.isFocused);
        Assert.Equal("select_country", g.E.activeSceneName);
        g.Key(Key.Pad0B);
        g.Ticks(1);
        Assert.Equal("main", g.E.activeSceneName);
    }

    [Fact]
    public void Over_a_race_the_pads_start_opens_the_dialog_whose_highlight_starts_on_going_on()
    {
        using var g = new RaceGame();
        g.ToStartSignal();
        var back = g.E.Find("g_back_holder").GetComponent<c_ui_back>();
        g.E.input.Enqueue(new InputEvent(InputEventKind.KeyDown, Key.Pad0Start));
        g.Tick();
        Assert.True(back.IsOpen);
        Assert.Equal(0, g.E.time.timeScale);
        Assert.Equal("g_back_bu_cancel", On(g.E, 0));
        // A goes on with the race, where the dash button would have been pressed in play.
        g.E.input.Enqueue(new InputEvent(InputEventKind.KeyUp, Key.Pad0Start));
        g.E.input.Enqueue(new InputEvent(InputEventKind.KeyDown, Key.Pad0A));
        g.Tick();
        Assert.False(back.IsOpen);
        Assert.Equal(1, g.E.time.timeScale);
        g.E.input.Enqueue(new InputEvent(InputEventKind.KeyUp, Key.Pad0A));
        g.Tick();
        // Open again, B closes it too; moved to OK, A leaves the match.
        Press(g, Key.Pad0Start);
        Press(g, Key.Pad0B);
        Assert.False(back.IsOpen);
        Press(g, Key.Pad0Start);
        Press(g, Key.Pad0Left);
        Assert.Equal("g_back_bu_ok", On(g.E, 0));
        Press(g, Key.Pad0A);
        g.Ticks(1);
        Assert.Equal("main", g.E.activeSceneName);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void A_window_that_loses_the_focus_opens_the_events_back_dialog_unless_that_is_turned_off(int? stored, bool opens)
    {
        using var g = new RaceGame(before: s => { if (stored is int v) s.SetInt("opt.pausefocus", v); });
        g.ToStartSignal();
        var back = g.E.Find("g_back_holder").GetComponent<c_ui_back>();
        g.E.input.Enqueue(new InputEvent(InputEventKind.FocusLost));
        g.Tick();
        Assert.Equal(opens, back.IsOpen);
        Assert.Equal(opens ? "pause" : "gun", g.C.phase);
        // Coming back and losing the focus again never closes it.
        g.E.input.Enqueue(new InputEvent(InputEventKind.FocusLost));
        g.Tick();
        Assert.Equal(opens, back.IsOpen);
    }

    [Fact]
    public void On_the_results_a_pads_first_a_shows_the_highlight_on_the_menu_button_and_the_next_presses_it()
    {
        using var g = new Vantics.Tests.Flow.ResultGame(1, new[] { "game0" }, new[] { "9.5" }, new[] { 0 });
        g.Ticks(40);
        void A()
        {
            g.E.input.Enqueue(new InputEvent(InputEventKind.KeyDown, Key.Pad0A));
            g.Ticks(1);
            g.E.input.Enqueue(new InputEvent(InputEventKind.KeyUp, Key.Pad0A));
            g.Ticks(1);
        }
        A();
        Assert.Equal("result", g.E.activeSceneName);
        Assert.Equal("bu_menu", On(g.E, 0));
        A();
        Assert.Equal("main", g.E.activeSceneName);
    }
}
