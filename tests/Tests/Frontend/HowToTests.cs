/*
 * Tests the how-to card each player gets at the start of an event: its wording, when it goes away,
 * how its text is broken into lines, and where it stands. Most behaviour tests start a game, feed
 * it keys, pad buttons or touches, tick it, and read Showing from the card's component. The text
 * tests call c_howto.KeysLine and c_howto.Lines directly, without a game. The layout tests lay out
 * every event at several window sizes and compare the card's drawn rectangle with those of the
 * controls around it.
 */
using Vantics.Engine;
using Vantics.Game;
using Vantics.Tests.Field;
using Vantics.Tests.Race;

namespace Vantics.Tests.Frontend;

public class HowToTests
{
    static c_howto Card(GameEngine e, int p) => e.scene.FindAny("g_" + p).Find(c_howto.Card).GetComponent<c_howto>();

    /// <summary>
    /// Only queues the key; the game sees it on the next tick, so a caller must tick before
    /// checking the card.
    /// </summary>
    static void Press(GameEngine e, Key k) => e.input.Enqueue(new InputEvent(InputEventKind.KeyDown, k));

    [Fact]
    public void Each_half_names_its_own_keys_and_sets_the_text_in_two_lines()
    {
        using var g = new RaceGame(players: 2, seed: 4, before: s => s.SetString("lang", "Spanish"));
        var card0 = g.E.Find("g_0/g_howto");
        var card1 = g.E.Find("g_1/g_howto");
        Assert.True(card0.activeSelf && card1.activeSelf);
        var body = card0.Find("te_howto_body").GetComponent<Text>().text;
        Assert.Equal(1, body.Count(c => c == '\n'));
        // The line break takes the place of a space, so putting the space back must give the
        // table's text again.
        Assert.Equal(TextTable.Lookup("howto_game0", "Spanish"), body.Replace('\n', ' '));
        Assert.Equal("A  D : GUIÓN", card0.Find("im_howto_keys/te_howto_keys").GetComponent<Text>().text);
        Assert.Equal("←  → : GUIÓN", card1.Find("im_howto_keys/te_howto_keys").GetComponent<Text>().text);
        // Before the gun a key is a false start: the race's card does not ask for one.
        Assert.Equal(TextTable.Lookup("howto_gun", "Spanish"), card0.Find("te_howto_skip").GetComponent<Text>().text);
    }

    [Fact]
    public void A_race_keeps_its_cards_through_the_countdown_and_fades_them_at_the_gun()
    {
        using var g = new RaceGame(players: 2, seed: 4);
        g.ClickThroughIntro();
        Assert.Equal("gun", g.Phase);
        // The click went to player 1's half; player 0 has not moved yet.
        Assert.False(Card(g.E, 1).Showing);
        Assert.True(Card(g.E, 0).Showing);
        g.TickUntil(() => g.Phase == "bang");
        Assert.True(Card(g.E, 0).Showing);
        g.TickUntil(() => g.Phase == "run");
        Assert.False(Card(g.E, 0).Showing);
        // Showing turns false as soon as the card starts to leave, but its object stays active
        // until the fade has run through.
        g.Ticks(c_howto.FadeFrames);
        Assert.False(g.E.scene.FindAny("g_0").Find(c_howto.Card).activeSelf);
    }

    /// <summary>
    /// Each input is a kind and a name with a space between, which the test splits apart. The
    /// number is the player whose card must go, or -1 when both must stay.
    /// </summary>
    public static TheoryData<string, int> Inputs() => new()
    {
        // Player 0's own keys and pad, a touch in the lower half.
        { "key A", 0 }, { "key W", 0 }, { "key S", 0 }, { "pad0 A", 0 }, { "touch low", 0 },
        // Player 1's.
        { "key Left", 1 }, { "key Up", 1 }, { "pad1 Start", 1 }, { "touch high", 1 },
        // Nobody's: the back dialog's key, a key no player has, the window's fullscreen key.
        { "key Escape", -1 }, { "key Q", -1 }, { "key F11", -1 },
    };

    [Theory]
    [MemberData(nameof(Inputs))]
    public void Away_goes_the_card_of_the_player_whose_input_it_was_and_only_that(string input, int whose)
    {
        using var g = new LongJumpGame(players: 2, seed: 4);
        // The same hands without the cards: what the cards do must change nothing else.
        using var bare = new LongJumpGame(players: 2, seed: 4);
        // Both games have the same seed and get the same input, so with the cards switched off
        // here, any later difference in phase comes from the cards.
        for (int p = 0; p < 2; p++) Card(bare.E, p).enabled = false;
        foreach (var game in new[] { g, bare })
        {
            game.Ticks(5);
            var parts = input.Split(' ');
            if (parts[0] == "touch") { game.Touch(parts[1] == "low" ? 0 : 1); continue; }
            var key = parts[0] switch
            {
                "pad0" => KeyNames.PadKey(0, KeyNames.ParsePad(parts[1])),
                "pad1" => KeyNames.PadKey(1, KeyNames.ParsePad(parts[1])),
                _ => Enum.Parse<Key>(parts[1]),
            };
            Press(game.E, key);
            game.Tick();
            game.E.input.Enqueue(new InputEvent(InputEventKind.KeyUp, key));
            game.Tick();
        }
        // With whose = 0 this expects card 0 gone and card 1 showing; with -1 it expects both
        // showing.
        for (int p = 0; p < 2; p++) Assert.True(Card(g.E, p).Showing == (p != whose), $"{input}: player {p}'s card");
        // An effect may come late, a run that starts a few frames off for example, so the phases
        // are compared on every one of 300 frames.
        for (int i = 0; i < 300; i++)
        {
            g.Tick();
            bare.Tick();
            Assert.Equal(bare.Phase, g.Phase);
        }
    }

    [Fact]
    public void Off_a_race_the_card_outlasts_the_intro_until_its_player_moves_and_goes_at_the_end()
    {
        using var g = new Vantics.Tests.Judged.ClayGame(players: 2, seed: 4, dev: true);
        // The intro runs to its end by itself; saucers fly.
        g.TickUntil(() => g.Phase == "run");
        g.Ticks(600);
        Assert.True(Card(g.E, 0).Showing && Card(g.E, 1).Showing);
        Press(g.E, Key.D);
        g.Tick();
        Assert.False(Card(g.E, 0).Showing);
        Assert.True(Card(g.E, 1).Showing);
        // The developers' end key: the event is over, and the card with it.
        g.E.input.Enqueue(new InputEvent(InputEventKind.Text, Text: "a"));
        g.Tick();
        Assert.Equal("end", g.Phase);
        // Player 1 has pressed nothing, so it is the end of the event that took this card away.
        Assert.False(Card(g.E, 1).Showing);
    }

    [Fact]
    public void Alone_any_key_or_touch_is_the_players()
    {
        using var g = new LongJumpGame(players: 1, seed: 4);
        g.Ticks(3);
        // With two players the up arrow and touch 1 belong to player 1; alone, they must dismiss
        // player 0's card.
        Press(g.E, Key.Up);
        g.Tick();
        Assert.False(Card(g.E, 0).Showing);
        using var t = new LongJumpGame(players: 1, seed: 4);
        t.Touch(1);
        Assert.False(Card(t.E, 0).Showing);
    }

    /// <summary>
    /// An event without an action button, such as game6, gets a single group of keys; the others
    /// get a second group after a wide gap.
    /// </summary>
    [Theory]
    [InlineData("game1", 0, "A  D : Run      W : Jump")]
    [InlineData("game3", 1, "←  → : Run      ↑ : Throw")]
    [InlineData("game6", 0, "A  D : Shoot")]
    public void The_keys_line_names_the_events_buttons(string scene, int p, string expected)
        => Assert.Equal(expected, c_howto.KeysLine(EventCatalogue.ByScene(scene), p, k => TextTable.Lookup(k, "English")));

    public static TheoryData<string, int> Bodies()
    {
        var d = new TheoryData<string, int>();
        foreach (var lang in TextTable.Languages)
            foreach (var ev in EventCatalogue.All)
                foreach (int n in new[] { 2, 3 })
                    d.Add(lang + " " + ev.scene, n);
        return d;
    }

    [Theory]
    [MemberData(nameof(Bodies))]
    public void Every_body_breaks_into_lines_of_about_the_same_width_at_places_a_line_may_break(string which, int lines)
    {
        var (lang, scene) = (which.Split(' ')[0], which.Split(' ')[1]);
        var s = TextTable.Lookup("howto_" + scene, lang);
        var parts = c_howto.Lines(s, lines).Split('\n');
        Assert.Equal(lines, parts.Length);
        // Nothing lost or added: each line is the text where the last one stopped, less the spaces broken at.
        int pos = 0;
        // Walks the text alongside its lines. For "ab, cd" broken into "ab," and "cd", pos goes
        // from 0 to 3, skips the space to 4 and ends at 6, the full length.
        foreach (var part in parts)
        {
            while (pos < s.Length && s[pos] == ' ') pos++;
            Assert.Equal(s.Substring(pos, part.Length), part);
            pos += part.Length;
            // The length is tested first because part[0] would throw on an empty line. Closing
            // punctuation belongs at the end of the line before.
            Assert.False(part.Length == 0 || part[0] is ' ' or '.' or ',' or '、' or '。' or ';', $"{which}: a line starts with \"{part[0]}\"");
        }
        Assert.Equal(s.Length, pos);
        // Characters from 0x1100 up, Korean and Japanese among them, count as two columns, so that
        // scripts of different widths can be held to one limit.
        static float W(string x) => x.Sum(c => c >= 0x1100 ? 2f : 1f);
        // The widest line may exceed an even share by less than 45 percent: a text 60 wide must
        // stay under 43.5 in two lines and under 29 in three.
        Assert.True(parts.Max(W) < W(s) / lines * 1.45f, $"{which}: unbalanced lines\n{string.Join("\n", parts)}");
    }

    /// <summary>
    /// Two lines are asked for each time, yet a text that is short enough, or has a line break
    /// already, must come back unchanged, commas and stops or not.
    /// </summary>
    [Theory]
    [InlineData("Press any key")]
    [InlineData("Short, with a comma. And a stop.")]
    [InlineData("Already\nbroken by hand, and quite a long text that would otherwise be broken in two")]
    public void Short_texts_and_texts_broken_by_hand_stay_as_they_are(string s) => Assert.Equal(s, c_howto.Lines(s, 2));
}

/// <summary>Where the how-to card stands: over nothing a player needs while it shows.</summary>
public class HowToLayoutTests
{
    /// <summary>
    /// The comparisons are strict, so rectangles that merely touch do not overlap: one ending at x
    /// = 10 is clear of one starting there.
    /// </summary>
    static bool Overlap(RectF a, RectF b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    public static TheoryData<string, int, int, bool> Shapes()
    {
        var d = new TheoryData<string, int, int, bool>();
        foreach (var ev in EventCatalogue.All)
            foreach (var (w, h) in new[] { (1280, 720), (960, 540), (1920, 720), (960, 1000) })
                d.Add(ev.scene, w, h, false);
        foreach (var scene in new[] { "game1", "game5" }) d.Add(scene, 1280, 720, true);
        return d;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_card_covers_no_button_no_keycap_no_record_window_and_no_start_signal(string scene, int w, int h, bool swapped)
    {
        using var e = RaceGame.EventEngine(Vantics.Tests.Services.FakeTree.Seeded(), new Vantics.Tests.Game.FakePlatform(), scene, 2, 1, false,
            s => { if (swapped) { s.SetInt("option_button0", 1); s.SetInt("option_button1", 1); } });
        // The size is set before the tick and the interface collected after it, so that the
        // rectangles read below belong to this window.
        e.input.SetScreenSize(w, h);
        e.Tick();
        e.ui.Collect();
        for (int p = 0; p < 2; p++)
        {
            var card = e.Find($"g_{p}/{c_howto.Card}").rect.DrawRect(out float s);
            Assert.True(card.x >= 0 && card.xMax <= w && card.y >= 0 && card.yMax <= h, $"{scene} {w}x{h}: the card {card} leaves the window");
            foreach (var path in new[] { "g_buttons/bu_dash0", "g_buttons/bu_dash1", "g_buttons/bu_act", "g_record/im_family_record", "g_record/im_world_record", "im_bang", "im_event" })
            {
                var go = e.scene.FindAny($"g_{p}").Find(path);
                // Not every event has all of these, and what is missing or inactive cannot be
                // covered.
                if (go == null || !go.activeInHierarchy) continue;
                // y grows upwards: adding to the height makes room for a keycap at the top, while
                // raising y trims the bottom. A signal box at y = 100 with height 200 becomes 116
                // and 184, its top still at 300.
                var r = go.rect.DrawRect(out _);
                // A keycap sits on a button's top-right corner and sticks out by about a fifth of its width and a third of its height.
                if (go.GetComponent<Button>() != null) r = new RectF(r.x, r.y, r.w + 8 * s, r.h + 8 * s);
                // The start signal's picture leaves a tenth of its box empty at the bottom.
                if (path == "im_bang") r = new RectF(r.x, r.y + r.h * 0.08f, r.w, r.h * 0.92f);
                Assert.False(Overlap(card, r), $"{scene} {w}x{h}{(swapped ? " swapped" : "")}: the card {card} covers {path} {r}");
            }
        }
    }
}
