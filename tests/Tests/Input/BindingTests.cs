/*
 * Checks how stored text becomes the key and pad button of each action. Most tests fill an
 * in-memory store, build an engine over it and read the result from its action map: the resolved
 * bindings, the list of problems and the lines logged for them. A stored value that cannot be used
 * costs only its own slot, which falls back to its default. The last test changes the settings
 * under a running race instead, and sees the change through the runner's tempo and the button's
 * keycap.
 */
using Vantics.Engine;
using Vantics.Engine.Settings;
using Vantics.Tests.Race;

namespace Vantics.Tests.Input;

/// <summary>Bindings read from the stored settings: defaults, a change in a running scene, and stored values that cannot be used.</summary>
public class BindingTests
{
    /// <summary>
    /// The store is filled before the engine is built, so the bindings are there from the start;
    /// with no arguments only the defaults apply.
    /// </summary>
    static GameEngine Engine(params (string key, StoredValue value)[] stored) =>
        new(1, new MemorySettingsStore(stored.Select(s => new KeyValuePair<string, StoredValue>(s.key, s.value))));

    static StoredValue S(string v) => StoredValue.OfString(v);

    [Fact]
    public void The_defaults_are_the_keys_the_game_always_had_and_none_of_them_clash()
    {
        using var e = Engine();
        var a = e.actions;
        Assert.Empty(a.Problems);
        Assert.Equal((Key.A, Key.D, Key.W, Key.S), (a.KeyOf(InputAction.Dash0, 0), a.KeyOf(InputAction.Dash1, 0), a.KeyOf(InputAction.Act, 0), a.KeyOf(InputAction.Half, 0)));
        Assert.Equal((Key.Left, Key.Right, Key.Up, Key.Down), (a.KeyOf(InputAction.Dash0, 1), a.KeyOf(InputAction.Dash1, 1), a.KeyOf(InputAction.Act, 1), a.KeyOf(InputAction.Half, 1)));
        Assert.Equal((PadButton.A, PadButton.B, PadButton.X, PadButton.Y), (a.PadOf(InputAction.Dash0, 1), a.PadOf(InputAction.Dash1, 1), a.PadOf(InputAction.Act, 1), a.PadOf(InputAction.Half, 1)));
        Assert.Equal(Key.J, a.KeyOf(InputAction.Join, 1));
        // Only the second player can join, so the action has no slot for player 0 and the lookup
        // gives -1.
        Assert.Equal(-1, ActionMap.SlotOf(InputAction.Join, 0));
        // Every binding is free where it is read.
        for (int i = 0; i < ActionMap.SlotCount; i++)
        {
            // The slot is asked about the key it already holds, so a result below zero also shows
            // that a slot does not clash with itself.
            if (a.KeyOf(i) != Key.None) Assert.True(a.ClashFor(i, a.KeyOf(i)) < 0, ActionMap.Slots[i].Def.Name);
            // Slots of player 1 are checked on the second pad, and the rest, those of the menus
            // included, on the first.
            int pad = ActionMap.Slots[i].Player == 1 ? 1 : 0;
            if (a.PadOf(i) != PadButton.None) Assert.True(a.ClashFor(i, KeyNames.PadKey(pad, a.PadOf(i))) < 0, ActionMap.Slots[i].Def.Name + " pad");
        }
    }

    [Theory]
    [InlineData("bind.p0.dash0", "Blorp", "is not a key")]
    [InlineData("bind.p0.dash0", "Pad0A", "is not a key")]
    [InlineData("bind.p0.dash0", "65", "is not a key")]
    [InlineData("bind.p0.dash0", "F11", "is the window's own key")]
    [InlineData("bind.p0.dash0", "D", "clashes with bind.p0.dash1")]
    [InlineData("bind.p0.dash0", "Left", "clashes with bind.p1.dash0")]
    [InlineData("pad.p0.dash0", "Q", "is not a pad button")]
    [InlineData("pad.p0.dash0", "Y", "clashes with pad.p0.half")]
    public void A_stored_value_that_cannot_be_used_is_logged_and_its_action_keeps_its_default(string key, string value, string why)
    {
        // The cases cover three kinds of refusal: text that names no key or button for that
        // device, a key the window reserves, and a key another slot holds. A pad key's name or a
        // number as text is no keyboard key.
        using var e = Engine((key, S(value)));
        var a = e.actions;
        Assert.Equal(Key.A, a.KeyOf(InputAction.Dash0, 0));
        Assert.Equal(PadButton.A, a.PadOf(InputAction.Dash0, 0));
        // The other side of a clash keeps its default as well.
        Assert.Equal(Key.D, a.KeyOf(InputAction.Dash1, 0));
        Assert.Equal(Key.Left, a.KeyOf(InputAction.Dash0, 1));
        // A clash with a default is reported once, against the slot with the stored value. Key and
        // pad bindings of an action share a slot number, so the same check serves both.
        var problem = Assert.Single(a.Problems);
        Assert.Equal(ActionMap.SlotOf(InputAction.Dash0, 0), problem.Slot);
        Assert.Contains(e.log.Lines(), l => l == "binding " + key + " = \"" + value + "\" " + why + "; the default stands");
    }

    [Fact]
    public void A_number_stored_in_a_binding_is_named_in_the_log_and_two_stored_bindings_on_one_key_both_give_way()
    {
        using var e = Engine(("bind.p0.act", StoredValue.OfInt(7)), ("bind.p1.dash0", S("K")), ("bind.p1.dash1", S("k")));
        var a = e.actions;
        Assert.Equal(Key.W, a.KeyOf(InputAction.Act, 0));
        // Player 1's first dash would have kept K if "k" had been rejected as a name; that both
        // fall back shows that case is ignored and the two clash.
        Assert.Equal((Key.Left, Key.Right), (a.KeyOf(InputAction.Dash0, 1), a.KeyOf(InputAction.Dash1, 1)));
        // One problem for the number and one for each side of the clash.
        Assert.Equal(3, a.Problems.Count);
        Assert.Contains(e.log.Lines(), l => l.StartsWith("binding bind.p0.act = \"7\" is not a key", StringComparison.Ordinal));
    }

    [Fact]
    public void Keys_may_be_shared_between_screens_that_never_read_them_together()
    {
        // Q empties a slot on the menu; in the events it may well be player 0's first dash key.
        using var e = Engine(("bind.p0.dash0", S("Q")), ("pad.menu.back", S("Select")));
        Assert.Equal(Key.Q, e.actions.KeyOf(InputAction.Dash0, 0));
        Assert.Equal(PadButton.Select, e.actions.PadOf(InputAction.Back));
        Assert.Empty(e.actions.Problems);
    }

    [Fact]
    public void A_key_rebound_while_the_race_runs_counts_at_once_and_the_old_key_no_longer_does()
    {
        using var g = new RaceGame();
        g.ToStartSignal();
        g.TickUntil(() => g.C.phase == "run");
        var man = g.C.Man(0);
        var button = g.E.Find("g_0/g_buttons/bu_dash0").GetComponent<Button>();

        // Gives the tempo gained in the frame of the press, 0 if the key is not bound. The tempo
        // is read afresh for each tap, so what it loses between taps does not count, and the
        // release lets the next tap be a new press.
        int Tapped(Key k)
        {
            int before = man.x;
            g.E.input.Enqueue(new InputEvent(InputEventKind.KeyDown, k));
            g.Tick();
            int taken = man.x - before;
            g.E.input.Enqueue(new InputEvent(InputEventKind.KeyUp, k));
            g.Tick();
            return taken;
        }

        Assert.Equal("A", button.keyLabel);
        Assert.Equal(1, Tapped(Key.A));
        // What the options screen writes, in the middle of the race.
        g.E.settings.SetString("bind.p0.dash0", "U");
        // No reload is needed: the very next frame reads the new binding.
        Assert.Equal(1, Tapped(Key.U));
        Assert.Equal(0, Tapped(Key.A));
        Assert.Equal("U", button.keyLabel);

        // The stored name and the keycap differ: "L1" is shown as "LB".
        g.E.settings.SetString("pad.p0.dash0", "L1");
        Assert.Equal(1, Tapped(Key.Pad0L1));
        Assert.Equal(0, Tapped(Key.Pad0A));
        // The pad was used last: the keycap shows its button.
        Assert.Equal("LB", button.keyLabel);
        // The keyboard binding works on beside the pad's, and using it turns the keycap back.
        Assert.Equal(1, Tapped(Key.U));
        Assert.Equal("U", button.keyLabel);
    }
}
