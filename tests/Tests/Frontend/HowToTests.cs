/*
 * Checks the how-to card shown on each player's half during the intro of an event. Two tests run a
 * whole RaceGame and look at the card's objects; the last asks c_howto.KeysLine directly, without
 * a game.
 */
using Vantics.Engine;
using Vantics.Game;
using Vantics.Tests.Race;

namespace Vantics.Tests.Frontend;

public class HowToTests
{
    [Fact]
    public void Each_half_names_its_own_keys_and_the_card_goes_when_the_intro_ends()
    {
        using var g = new RaceGame(players: 2, seed: 4, before: s => s.SetString("lang", "Spanish"));
        var card0 = g.E.Find("g_0/g_howto");
        var card1 = g.E.Find("g_1/g_howto");
        Assert.True(card0.activeSelf && card1.activeSelf);
        Assert.Equal(TextTable.Lookup("howto_game0", "Spanish"), card0.Find("te_howto_body").GetComponent<Text>().text);
        // Player 0 is shown letter keys and player 1 arrows, with the action's name in the chosen
        // language.
        Assert.Equal("A  D : GUIÓN", card0.Find("im_howto_keys/te_howto_keys").GetComponent<Text>().text);
        Assert.Equal("←  → : GUIÓN", card1.Find("im_howto_keys/te_howto_keys").GetComponent<Text>().text);
        g.TickUntil(() => g.C.phase == "gun");
        Assert.False(card0.activeSelf || card1.activeSelf);
    }

    [Fact]
    public void Any_key_puts_the_card_away_without_touching_the_event()
    {
        using var g = new RaceGame(seed: 4);
        // A second game with the same seed but no key press serves as the reference; both must be
        // ticked equally often, or their phases would drift apart.
        using var untouched = new RaceGame(seed: 4);
        var card = g.E.Find("g_0/g_howto");
        g.E.input.Enqueue(new InputEvent(InputEventKind.KeyDown, Key.P));
        g.Tick();
        untouched.Tick();
        Assert.False(card.activeSelf);
        Assert.True(untouched.E.Find("g_0/g_howto").activeSelf);
        // The intro runs on exactly as it would have.
        for (int i = 0; i < 400; i++)
        {
            g.Tick();
            untouched.Tick();
            Assert.Equal(untouched.C.phase, g.C.phase);
        }
    }

    /// <summary>
    /// An event with an action besides running gets a second part; the shooting event uses its two
    /// keys for one action.
    /// </summary>
    [Theory]
    [InlineData("game1", 0, "A  D : Run      W : Jump")]
    [InlineData("game3", 1, "←  → : Run      ↑ : Throw")]
    [InlineData("game6", 0, "A  D : Shoot")]
    public void The_keys_line_names_the_events_buttons(string scene, int p, string expected)
        => Assert.Equal(expected, c_howto.KeysLine(EventCatalogue.ByScene(scene), p, k => TextTable.Lookup(k, "English")));
}
