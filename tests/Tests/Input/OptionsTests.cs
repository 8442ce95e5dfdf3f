/*
 * Drives the options dialog through the headless menu with clicks and keys, and checks what it
 * stores, what its buttons show and what the action map makes of it. Page 0 holds sound and
 * screen, pages 1 and 2 the two players' bindings, and page 3 those of the menus. A binding button
 * starts a capture, and the next suitable key is then stored, or refused if something else has it.
 * The last two tests walk over all pages, to show that the highlight can reach every control and
 * which controls have a key of their own.
 */
using Vantics.Engine;
using Vantics.Engine.Settings;
using Vantics.Game;
using Vantics.Game.Scenes;
using Vantics.Tests.Game;

namespace Vantics.Tests.Input;

/// <summary>The options dialog on the menu: opening it keeps the playlist, the sound and screen options, rebinding by the next key, clashes, reset, bad stored keys.</summary>
public class OptionsTests
{
    /// <summary>
    /// The language is set first because the tests compare English captions; a test's own settings
    /// come after it and can override it.
    /// </summary>
    static TestGame Menu(Action<StoredSettings> before = null) => new(before: s => { s.SetString("lang", "English"); before?.Invoke(s); });
    /// <summary>
    /// FindAny also returns inactive objects, so the lookup does not depend on the dialog being
    /// shown.
    /// </summary>
    static c_options Options(TestGame g) => g.E.scene.FindAny(c_options.Holder).GetComponent<c_options>();
    /// <summary>
    /// This is the caption inside the button, not the keycap that keyLabel holds. A missing button
    /// gives null, so the comparison fails instead of throwing.
    /// </summary>
    static string Label(TestGame g, string button) => g.E.Find(button)?.GetComponentInChildren<Text>()?.text;
    static string Bind(int slot, bool pad) => OptionsPanel.BindButton(slot, pad);
    /// <summary>
    /// Actions of the menus belong to no player and are looked up with -1.
    /// </summary>
    static int Slot(InputAction a, int p) => ActionMap.SlotOf(a, p);

    [Fact]
    public void The_dialog_opens_on_its_key_over_the_playlist_and_back_closes_it_without_leaving_the_game()
    {
        using var g = Menu();
        g.Click("im_game3");
        g.Key(Key.S);
        var o = Options(g);
        Assert.True(o.IsOpen);
        Assert.Equal("Options", g.TextOf("te_options_title"));
        // Keys of the menu do not reach past the dialog.
        g.Key(Key.D1);
        Assert.Equal("alpha0", g.Get<Image>("im_slot1").sprite.name);
        Assert.Equal(0, o.Page);
        // The same key has two meanings by state: with the dialog open it only closes it, and the
        // second press below asks the game to quit.
        g.Key(Key.Escape);
        Assert.False(o.IsOpen);
        Assert.False(g.E.quitRequested);
        Assert.Equal("3", g.Get<Image>("im_slot0").sprite.name);
        g.Key(Key.Escape);
        Assert.True(g.E.quitRequested);
    }

    [Fact]
    public void Volumes_step_by_ten_within_bounds_and_the_toggles_and_frame_cap_are_stored()
    {
        // Starting at 95, a full step up would give 105, so the result shows the upper bound.
        using var g = Menu(s => s.SetInt(DisplayOptions.MasterVolume, 95));
        g.Click(c_options.OpenButton);
        g.Click("bu_opt_master_up");
        Assert.Equal(100, g.I(DisplayOptions.MasterVolume));
        Assert.Equal("100%", g.TextOf("te_opt_master_value"));
        // Twelve steps take off up to 120, more than the whole range, so the volume ends at 0
        // wherever it began.
        for (int i = 0; i < 12; i++) g.Click("bu_opt_music_down");
        Assert.Equal(0, g.I(DisplayOptions.MusicVolume));
        g.Click("bu_opt_vsync");
        Assert.Equal(0, g.I(DisplayOptions.Vsync));
        Assert.Equal("Off", Label(g, "bu_opt_vsync"));
        g.Click("bu_opt_pausefocus");
        Assert.Equal(0, g.I(DisplayOptions.PauseOnFocusLoss));
        var caps = new List<string>();
        for (int i = 0; i < 5; i++) { g.Click("bu_opt_framecap"); caps.Add(Label(g, "bu_opt_framecap")); }
        Assert.Equal(new[] { "60", "120", "144", "None", "Monitor" }, caps);
        // The last click left the button on "Monitor", which is stored as AutoCap.
        Assert.Equal(DisplayOptions.AutoCap, g.I(DisplayOptions.FrameCap));
    }

    [Theory]
    [InlineData("opt.volume.master", "loud", 100)]
    [InlineData("opt.volume.master", "250", 100)]
    [InlineData("opt.volume.master", "40", 40)]
    public void A_stored_option_of_the_wrong_kind_reads_as_its_default_and_is_logged(string key, string stored, int read)
    {
        var s = new StoredSettings(new MemorySettingsStore(new[] { new KeyValuePair<string, StoredValue>(key, StoredValue.OfString(stored)) }));
        var log = new List<string>();
        Assert.Equal(read, DisplayOptions.Volume(s, key, log.Add));
        // Expecting 100 stands for "refused" here: "loud" and "250" must log exactly one line,
        // while "40" is read as a number although stored as text. A new case whose valid value is
        // 100 would break this test.
        Assert.Equal(read == 100, log.Count == 1);
    }

    [Fact]
    public void A_binding_takes_the_next_key_and_one_that_is_taken_is_refused_with_the_action_that_has_it()
    {
        using var g = Menu();
        g.Click(c_options.OpenButton);
        g.Key(Key.D2);
        // Pages count from 0, so the key 2 opens page 1.
        Assert.Equal(1, Options(g).Page);
        int dash0 = Slot(InputAction.Dash0, 0);
        Assert.Equal("A", Label(g, Bind(dash0, false)));
        g.Click(Bind(dash0, false));
        // Capturing holds the slot that waits for a key, and -1 when none does.
        Assert.Equal(dash0, Options(g).Capturing);
        Assert.StartsWith("Press a key for Dash 1 (Player 1)", Options(g).Note);
        g.Key(Key.U);
        Assert.Equal("U", g.S("bind.p0.dash0"));
        Assert.Equal("U", Label(g, Bind(dash0, false)));
        Assert.Equal(-1, Options(g).Capturing);
        // D is the second dash key of the same player: refused, and nothing changes.
        g.Click(Bind(dash0, false));
        g.Key(Key.D);
        Assert.Equal("U", g.S("bind.p0.dash0"));
        Assert.Equal("D is already used for Dash 2 (Player 1)", Options(g).Note);
        // Escape gives up waiting.
        g.Click(Bind(dash0, false));
        g.Key(Key.Escape);
        // During a capture Escape is not taken as a key and does not close the dialog; it only
        // ends the waiting.
        Assert.Equal(-1, Options(g).Capturing);
        Assert.True(Options(g).IsOpen);
        Assert.Equal("U", g.S("bind.p0.dash0"));
    }

    [Fact]
    public void A_pad_binding_takes_a_button_of_that_players_own_pad_and_reset_brings_the_defaults_back()
    {
        using var g = Menu();
        g.Click(c_options.OpenButton);
        g.Click("bu_opt_tab2");
        int act = Slot(InputAction.Act, 1);
        g.Click(Bind(act, true));
        // The first pad and the keyboard are not player 2's pad.
        g.Key(Key.Pad0L2);
        g.Key(Key.K);
        // Input from another device is passed over, not refused, so the capture goes on until the
        // right pad is used.
        Assert.Equal(act, Options(g).Capturing);
        g.Key(Key.Pad1L2);
        Assert.Equal("L2", g.S("pad.p1.act"));
        Assert.Equal("LT", Label(g, Bind(act, true)));
        g.Click("bu_opt_assist1");
        Assert.Equal(1, g.I("assist.p1"));
        Assert.Equal("On", Label(g, "bu_opt_assist1"));
        g.Click("bu_opt_reset2");
        // The default is checked both as stored text and as the button the action map now
        // resolves.
        Assert.Equal("X", g.S("pad.p1.act"));
        Assert.Equal(PadButton.X, g.E.actions.PadOf(InputAction.Act, 1));
        // The assist is a choice, not a key: it stays.
        Assert.True(g.E.actions.Assist(1));
        Assert.Empty(g.E.actions.Problems);
    }

    [Fact]
    public void Stored_keys_that_could_not_be_used_are_marked_on_their_page_with_a_note()
    {
        // The first value names no key; the second is a real button, but Back holds B by default,
        // so Confirm falls back to A.
        using var g = Menu(s => { s.SetString("bind.p1.act", "NotAKey"); s.SetString("pad.menu.confirm", "B"); });
        g.Click(c_options.OpenButton);
        g.Click("bu_opt_tab2");
        Assert.Equal("⚠ ↑", Label(g, Bind(Slot(InputAction.Act, 1), false)));
        Assert.Equal("↓", Label(g, Bind(Slot(InputAction.Half, 1), false)));
        Assert.StartsWith("⚠ Some stored keys could not be used", Options(g).Note);
        g.Click("bu_opt_tab3");
        Assert.Equal("⚠ Ⓐ", Label(g, Bind(Slot(InputAction.Confirm, -1), true)));
        // Back has no stored value, so the clash leaves it unmarked.
        Assert.Equal("Ⓑ", Label(g, Bind(Slot(InputAction.Back, -1), true)));
    }

    /// <summary>
    /// Searches breadth first from the highlight's starting control, trying all four directions at
    /// each one, and compares what it finds with the controls that can be used on the page.
    /// </summary>
    [Fact]
    public void Every_control_of_every_page_is_reached_from_where_the_highlight_starts()
    {
        using var g = Menu();
        g.Click(c_options.OpenButton);
        var nav = g.E.ui.navigator;
        for (int page = 0; page < OptionsPanel.Pages; page++)
        {
            g.Click("bu_opt_tab" + page);
            // The tab click has just changed which controls are shown, so they are collected again
            // before the list is read.
            g.E.ui.Collect();
            // The menu's own controls behind the dialog do not lie under the modal root and are
            // left out.
            var all = g.E.ui.selectables.Where(s => s.isActiveAndEnabled && s.interactable && UiSystem.IsUnder(s.gameObject, g.E.ui.ModalRoot)).ToHashSet();
            var start = nav.Target(0);
            Assert.Equal("bu_opt_tab" + page, start.gameObject.name);
            var seen = new HashSet<Selectable> { start };
            var todo = new Queue<Selectable>(seen);
            // Add is false for a control already seen, so each is queued once and the loop ends
            // even where moves lead in circles.
            while (todo.Count > 0)
            {
                var at = todo.Dequeue();
                for (int dir = 0; dir < 4; dir++)
                    if (nav.Neighbour(at, dir, 0) is { } next && seen.Add(next)) todo.Enqueue(next);
            }
            // The sets must match both ways, so a highlight that leaves the dialog fails too; the
            // message then lists nothing, as it names only controls not reached.
            Assert.True(all.SetEquals(seen), "page " + page + " not reached: " + string.Join(", ", all.Except(seen).Select(s => s.gameObject.name)));
        }
    }

    [Fact]
    public void Every_control_but_the_bindings_has_a_key_of_its_own_that_presses_it_and_a_binding_read_here_cannot_take_it()
    {
        // X is normally the key of the effects' + button, so this sets a stored binding against a
        // control's own key.
        using var g = Menu(s => s.SetString("bind.menu.down", "X"));
        g.Click(c_options.OpenButton);
        for (int page = 0; page < OptionsPanel.Pages; page++)
        {
            g.Click("bu_opt_tab" + page);
            g.E.ui.Collect();
            // Binding buttons show their key as the caption, so their keycap must be empty; other
            // buttons must have one.
            foreach (var b in g.E.ui.buttons.Where(b => UiSystem.IsUnder(b.gameObject, g.E.ui.ModalRoot)))
            {
                string name = b.gameObject.name;
                // A stored binding read in the dialog wins: the effects' + has no key while the menu's down is X.
                if (b.keyOnFace || name == "bu_opt_effects_up") Assert.True(b.keyLabel.Length == 0, name + " shows " + b.keyLabel);
                else Assert.False(b.keyLabel.Length == 0, name + " shows no key on page " + page);
            }
        }
        g.Click("bu_opt_tab0");
        g.Key(Key.Q);
        g.Key(Key.C);
        g.Key(Key.Z);
        // Q and Z each take one step off a volume, and C moves the frame cap on by one choice.
        Assert.Equal(90, g.I(DisplayOptions.MasterVolume));
        Assert.Equal(60, g.I(DisplayOptions.FrameCap));
        Assert.Equal(90, g.I(DisplayOptions.EffectsVolume));
        g.Key(Key.D2);
        g.Key(Key.H);
        Assert.Equal(1, g.I("assist.p0"));
        // Rebinding the menu's up onto the page's reset key is refused, naming the control that has it.
        g.Click("bu_opt_tab3");
        g.Click(Bind(Slot(InputAction.Up, -1), false));
        g.Key(Key.R);
        Assert.Equal("R is already used for Reset keys", Options(g).Note);
        // A refused key leaves nothing in the store, not even the default.
        Assert.False(g.E.settings.HasKey("bind.menu.up"));
        // The down key back on its default gives the effects' + its key again.
        g.Key(Key.R);
        // The second R reached the reset button, which shows that the refusal had ended the
        // capture.
        g.Click("bu_opt_tab0");
        Assert.Equal("X", g.E.Find("bu_opt_effects_up").GetComponent<Button>().keyLabel);
    }
}
