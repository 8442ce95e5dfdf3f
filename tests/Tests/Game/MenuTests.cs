/*
 * Plays the main menu through clicks and keys and checks the five playlist slots, the start
 * button, the language chooser, the reset notice and the links out. Slots are judged by the sprite
 * each one shows, and the stored playlist by the settings written when start is pressed. Each test
 * builds its own TestGame, whose seed, system language and earlier settings can be chosen, so no
 * state passes from one test to another.
 */
using Vantics.Engine;
using Vantics.Game;

namespace Vantics.Tests.Game;

public class MenuTests
{
    /// <summary>
    /// A slot shows "alpha0" while empty and otherwise the number of its event, so "2" stands for
    /// game2.
    /// </summary>
    static string[] Slots(TestGame g) => Enumerable.Range(0, 5).Select(i => g.Get<Image>("im_slot" + i).sprite.name).ToArray();
    static Color StartColor(TestGame g) => g.E.Find("bu_start").GetComponentInChildren<Image>().color;

    [Fact]
    public void Fresh_menu_has_empty_slots_a_grey_start_and_refuses_to_start()
    {
        // Leftovers of an earlier match are planted so the loop below proves that opening the menu
        // clears them: events to an empty string, winners to -1.
        using var g = new TestGame(before: s => { s.SetString("game2", "game5"); s.SetInt("winner3", 1); });
        Assert.All(Slots(g), n => Assert.Equal("alpha0", n));
        Assert.Equal(c_main.StartDisabled, StartColor(g));
        Assert.False(g.E.Find("bu_start").GetComponent<Animator>().enabled);
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal("", g.S("game" + i));
            Assert.Equal(-1, g.I("winner" + i));
        }
        // The click must have no effect while all slots are empty; the scene would otherwise
        // change to select_country.
        g.Click("bu_start");
        g.Ticks();
        Assert.Equal("main", g.E.activeSceneName);
    }

    [Fact]
    public void An_emptied_slot_is_the_next_one_filled_and_start_stores_by_slot_position()
    {
        using var g = new TestGame();
        g.Click("im_game0");
        g.Click("im_game1");
        Assert.Equal(Color.White, StartColor(g));
        Assert.True(g.E.Find("bu_start").GetComponent<Animator>().enabled);
        // Emptying slot 0 leaves 1 in slot 1 without moving it up. The next event goes to the
        // lowest empty slot, so game2 lands in slot 0, ahead of game1.
        g.Click("im_slot0");
        g.Click("im_game2");
        Assert.Equal(new[] { "2", "1", "alpha0", "alpha0", "alpha0" }, Slots(g));
        g.Click("bu_start");
        Assert.Equal("select_country", g.E.activeSceneName);
        Assert.Equal(new[] { "game2", "game1", "", "", "" }, Enumerable.Range(0, 5).Select(i => g.S("game" + i)));
    }

    [Fact]
    public void Gaps_are_kept_when_storing_the_playlist()
    {
        using var g = new TestGame();
        for (int i = 0; i < 4; i++) g.Click("im_game" + i);
        // Slots 0 to 3 hold events 0 to 3 here. Removing the first and third must store empty
        // strings at 0 and 2, since later events keep their position instead of closing up.
        g.Click("im_slot0");
        g.Click("im_slot2");
        g.Click("bu_start");
        Assert.Equal(new[] { "", "game1", "", "game3", "" }, Enumerable.Range(0, 5).Select(i => g.S("game" + i)));
    }

    [Fact]
    public void Full_slots_ignore_more_events_and_the_same_event_may_fill_several()
    {
        using var g = new TestGame();
        // Six clicks meet five slots: the first five each add event 3 and the sixth changes
        // nothing.
        for (int i = 0; i < 6; i++) g.Click("im_game3");
        Assert.All(Slots(g), n => Assert.Equal("3", n));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(2026)]
    public void Random_selection_fills_only_the_empty_slots_with_distinct_events(int seed)
    {
        using var g = new TestGame(seed: seed);
        // The same event twice by hand leaves three slots for the random pick. Those three must
        // differ from each other; whether one repeats the hand-picked 5 is left open.
        g.Click("im_game5");
        g.Click("im_game5");
        g.Click("bu_random");
        var slots = Slots(g);
        Assert.Equal("5", slots[0]);
        Assert.Equal("5", slots[1]);
        var added = slots.Skip(2).ToArray();
        Assert.DoesNotContain("alpha0", added);
        Assert.Equal(3, added.Distinct().Count());
        Assert.All(added, n => Assert.InRange(int.Parse(n), 0, 6));
        // With no slot empty a second press has nothing to fill, so the earlier picks must stay.
        g.Click("bu_random");
        Assert.Equal(slots, Slots(g));
    }

    [Fact]
    public void Random_selection_is_the_same_for_the_same_seed()
    {
        using var a = new TestGame(seed: 99);
        using var b = new TestGame(seed: 99);
        a.Click("bu_random");
        b.Click("bu_random");
        Assert.Equal(Slots(a), Slots(b));
        // Starting from empty slots, all five picks come from one press and so must all differ.
        Assert.Equal(5, Slots(a).Distinct().Count());
    }

    [Fact]
    public void Emptying_every_slot_greys_start_and_stops_its_animation()
    {
        using var g = new TestGame();
        g.Click("im_game0");
        g.Click("im_game6");
        // Slot 3 is already empty, so this click must change nothing. Start stays white until the
        // last of the two filled slots is emptied.
        g.Click("im_slot3");
        Assert.Equal(Color.White, StartColor(g));
        g.Click("im_slot0");
        Assert.Equal(Color.White, StartColor(g));
        g.Click("im_slot1");
        Assert.Equal(c_main.StartDisabled, StartColor(g));
        Assert.False(g.E.Find("bu_start").GetComponent<Animator>().enabled);
        // Stopping the animation must also put the button back to its normal size, or it would
        // stay at whatever scale the animation had reached.
        Assert.Equal(Vector3One, g.E.Find("bu_start").transform.localScale);
    }

    static readonly System.Numerics.Vector3 Vector3One = System.Numerics.Vector3.One;

    [Fact]
    public void Every_menu_button_has_a_key_and_the_keys_play_the_menu()
    {
        using var g = new TestGame();
        // The draw list is gathered on request, so it has to be collected before the buttons in it
        // are looked through.
        g.E.ui.Collect();
        foreach (var go in g.E.ui.drawList)
        {
            var b = go.GetComponent<Button>();
            if (b != null) Assert.False(string.IsNullOrEmpty(b.keyLabel), go.name + " has no key shown");
        }
        // D1 and D5 put events 0 and 4 into slots 0 and 1. Q empties slot 0, and D7 then fills it
        // with event 6, which gives "6", "4" and three empty slots.
        g.Key(Key.D1);
        g.Key(Key.D5);
        g.Key(Key.Q);
        g.Key(Key.D7);
        Assert.Equal(new[] { "6", "4", "alpha0", "alpha0", "alpha0" }, Slots(g));
        g.Key(Key.Enter);
        Assert.Equal("select_country", g.E.activeSceneName);
        Assert.Equal("game6", g.S("game0"));
    }

    [Fact]
    public void Every_event_card_with_its_name_lies_inside_the_event_strip()
    {
        using var g = new TestGame();
        var strip = g.E.Find("Scroll View").rect.ScreenRect(out _);
        for (int i = 0; i < EventCatalogue.Count; i++)
        {
            foreach (var name in new[] { "Content/g_card" + i, "Content/im_game" + i, "Content/im_game" + i + "/te_game" + i })
            {
                var r = g.E.Find(name).rect.ScreenRect(out _);
                // Only the left and right edges are compared, for the card, its picture and its
                // name alike; height is not checked.
                Assert.True(r.x >= strip.x && r.xMax <= strip.xMax, name + " " + r + " leaves the strip " + strip);
            }
        }
    }

    [Fact]
    public void Escape_quits_from_the_menu_but_first_closes_an_open_dialog()
    {
        using var g = new TestGame();
        g.Click("bu_lang");
        Assert.True(g.E.Find("g_lang").activeSelf);
        // Keys of the menu below the chooser do nothing while it is open.
        g.Key(Key.D6);
        Assert.Equal("alpha0", Slots(g)[0]);
        // The first Escape is used up by the open chooser and must not also quit; only the second
        // one, with nothing open, reaches the menu.
        g.Key(Key.Escape);
        Assert.Null(g.E.Find("g_lang"));
        Assert.False(g.E.quitRequested);
        g.Key(Key.Escape);
        Assert.True(g.E.quitRequested);
    }

    [Fact]
    public void Secondary_mouse_button_closes_the_chooser_off_android()
    {
        using var g = new TestGame();
        g.Click("bu_lang");
        g.E.input.Enqueue(new InputEvent(InputEventKind.SecondaryDown, Pos: new(10, 10)));
        g.Ticks();
        Assert.Null(g.E.Find("g_lang"));
        // Closing the chooser this way picks nothing, so the language stays as it was.
        Assert.Equal("English", g.S("lang"));
    }

    /// <summary>
    /// Only Korean, Japanese, Spanish and English are offered. Any other system language, or an
    /// empty one, is stored as English.
    /// </summary>
    [Theory]
    [InlineData("Korean", "Korean")]
    [InlineData("Japanese", "Japanese")]
    [InlineData("Spanish", "Spanish")]
    [InlineData("Chinese", "English")]
    [InlineData("French", "English")]
    [InlineData("", "English")]
    public void First_run_takes_the_system_language_when_it_is_one_of_ours(string system, string stored)
    {
        using var g = new TestGame(systemLanguage: system);
        Assert.Equal(stored, g.S("lang"));
        // The chooser is looked up through its parent because it is expected to be there but
        // hidden: a first run settles the language without asking.
        Assert.False(g.E.Find("g_option").transform.Find("g_lang").gameObject.activeSelf);
    }

    [Fact]
    public void A_stored_language_is_never_replaced_by_the_system_language()
    {
        // System and stored language differ on purpose, so the label below shows which of the two
        // won.
        using var g = new TestGame(systemLanguage: "Korean", before: s => s.SetString("lang", "Spanish"));
        Assert.Equal("Spanish", g.S("lang"));
        Assert.Equal("Empezar", g.TextOf("bu_start"));
    }

    static readonly string[] Labelled = { "bu_lang", "bu_heart_charge", "bu_othergame", "bu_gamerating", "te_title1", "te_title2", "bu_random", "bu_start", "te_help", "te_game0", "te_game1", "te_game2", "te_game3", "te_game4", "te_game5", "te_game6" };

    [Theory]
    [InlineData("bu_korean", "Korean")]
    [InlineData("bu_japanese", "Japanese")]
    [InlineData("bu_spanish", "Spanish")]
    [InlineData("bu_english", "English")]
    public void Choosing_a_language_relabels_the_whole_menu_at_once(string button, string lang)
    {
        // The menu starts in a language other than the one chosen, so labels left unchanged by the
        // click cannot pass.
        using var g = new TestGame(before: s => s.SetString("lang", lang == "English" ? "Korean" : "English"));
        g.Click("bu_lang");
        g.Click(button);
        Assert.Equal(lang, g.S("lang"));
        Assert.Null(g.E.Find("g_lang"));
        // Expected labels come from the text table itself, so rewording a text there does not
        // break this test.
        foreach (var name in Labelled) Assert.Equal(TextTable.Lookup(name, lang), g.TextOf(name));
    }

    /// <summary>
    /// The month code is turned into each language's own form: "05mon" becomes May in English, and
    /// "01mon" loses its zero in Korean.
    /// </summary>
    [Theory]
    [InlineData("English", "05mon", "Ranking has been reset in May The ranking is reset every months.")]
    [InlineData("Korean", "01mon", "1월에 랭킹이 초기화 되었습니다. 랭킹은 매월 초기화 됩니다.")]
    [InlineData("Japanese", "12mon", "12月ランクがリセットされました。順位は1ヶ月ごとに初期化されます。")]
    public void Reset_notice_puts_the_month_into_the_sentence_and_ok_hides_it(string lang, string mon, string expected)
    {
        using var g = new TestGame(before: s => s.SetString("lang", lang));
        var menu = g.Get<c_main>("cam0");
        // The notice is called up directly, so the test depends neither on today's date nor on a
        // real ranking reset.
        menu.f_show_resetrank(mon);
        Assert.Equal(expected, g.TextOf("te_reset_ranking"));
        g.Click("bu_reset_ok");
        Assert.Null(g.E.Find("g_reset_ranking"));
        Assert.False(g.E.quitRequested);
    }

    [Fact]
    public void The_event_list_counts_seven_events_and_scrolls_without_limits()
    {
        using var g = new TestGame();
        Assert.Equal(7, g.Get<c_main>("cam0").in_event_max);
        // Unrestricted movement means the list is not held at its ends when dragged.
        Assert.Equal(MovementType.Unrestricted, g.Get<ScrollRect>("Scroll View").movementType);
        for (int i = 0; i < 7; i++) Assert.Equal(i.ToString(), g.Get<Image>("im_game" + i).sprite.name);
    }

    [Fact]
    public void Other_games_button_opens_the_screen_and_rating_opens_our_store_page()
    {
        using var g = new TestGame();
        g.Click("bu_gamerating");
        // The test platform records the addresses it is asked to open. Comparing the whole list
        // also proves that one click asks just once.
        Assert.Equal(new[] { "market://details?id=com.example.selftest" }, g.Platform.Opened);
        g.Click("bu_othergame");
        Assert.Equal("othergame", g.E.activeSceneName);
    }
}
