/*
 * Drives the country selection screen headless and checks what it stores, shows and loads. Entry
 * seeds the settings and opens select_country; a test then presses named buttons or queues key,
 * text and pointer events, and reads back settings, panel state and the active scene name. Both
 * players share one settings store, with keys ending in 0 or 1, and one screen on which a panel's
 * readiness depends on its chosen country and its name. Order matters throughout: choose a
 * country, press ready, and in a two-player match the scene changes only once both panels are
 * ready at the same time.
 */
using Vantics.Engine;
using Vantics.Engine.Settings;
using Vantics.Game;
using Vantics.Tests.Game;

namespace Vantics.Tests.Flow;

public class EntryTests
{
    /// <summary>
    /// The seeded country0 of 3 and player of 2 are values the screen has to overwrite, which the
    /// first test checks. The callback runs last, so a test's own settings replace these defaults.
    /// </summary>
    static TestGame Entry(Action<StoredSettings> more = null, string lang = "English") => new("select_country", before: s =>
    {
        s.SetString("lang", lang);
        s.SetInt("start", 1);
        s.SetInt("heart", 4);
        s.SetString("game0", "game0");
        s.SetInt("country0", 3);
        s.SetInt("player", 2);
        more?.Invoke(s);
    });

    /// <summary>
    /// The alpha tells three states apart: 1 is ready, 0.96 is a country chosen but not ready, and
    /// another value is no country yet.
    /// </summary>
    static float ReadyAlpha(TestGame g, int p) => g.Get<Image>($"select_ctry_p{p}/bu_ready").color.a;
    static string Nick(TestGame g, int p) => g.Get<InputField>($"select_ctry_p{p}/in_nick").text;

    [Fact]
    public void The_screen_starts_a_one_player_match_with_no_country_and_labels_in_the_language()
    {
        using var g = Entry(s => { s.SetString("nickname1", "Lee"); s.SetInt("option_button1", 1); }, lang: "Korean");
        Assert.Equal(1, g.I("player"));
        // Seeded as 3, so -1 proves that the screen cleared the choice and did not merely find it
        // unset.
        Assert.Equal(-1, g.I("country0"));
        Assert.Equal(-1, g.I("country1"));
        // An empty nickname becomes the panel's default and is stored; a stored one is shown as it is.
        Assert.Equal("1Player", Nick(g, 0));
        Assert.Equal("1Player", g.S("nickname0"));
        Assert.Equal("Lee", Nick(g, 1));
        Assert.Equal("자신의 나라를 선택하세요", g.TextOf("select_ctry_p1/te_title"));
        Assert.Equal("꿈나라", g.TextOf("select_ctry_p0/te_ctry5"));
        Assert.Equal("2인용 참여", g.TextOf("bu_join"));
        Assert.Equal("준비완료", g.TextOf("select_ctry_p0/bu_ready"));
        // The stored option shows on the toggle without being pressed.
        Assert.True(g.Get<Toggle>("select_ctry_p1/to_option_button").isOn);
        Assert.False(g.Get<Toggle>("select_ctry_p0/to_option_button").isOn);
        // Had showing the stored option counted as a press, the value would have flipped from 1 to
        // 0.
        Assert.Equal(1, g.I("option_button1"));
        Assert.NotEqual(1f, ReadyAlpha(g, 0));
        Assert.NotEqual(1f, ReadyAlpha(g, 1));
    }

    [Fact]
    public void One_player_ready_spends_a_heart_closes_the_playlist_up_and_loads_the_first_event()
    {
        using var g = Entry(s =>
        {
            // Slots 0 and 2 are empty, so the list is "", game4, "", game0. Closing it up keeps
            // the order and moves the gaps to the end, which makes game4 the first event to load.
            s.SetString("game0", ""); s.SetString("game1", "game4"); s.SetString("game3", "game0");
            // Old records and a current_event of 3 are planted so that the reset at the start of a
            // match can be seen.
            for (int i = 0; i < 5; i++) s.SetString("record" + i, "12.5");
            s.SetInt("current_event", 3);
        });
        g.Click("select_ctry_p0/im_ctry2");
        Assert.Equal(2, g.I("country0"));
        Assert.Equal(c_select_ctry.Chosen, g.Get<Image>("select_ctry_p0/im_ctry2").color);
        Assert.Equal(c_select_ctry.NotChosen, g.Get<Image>("select_ctry_p0/im_ctry0").color);
        Assert.Equal(0.96f, ReadyAlpha(g, 0));
        g.Click("select_ctry_p0/bu_ready");
        Assert.Equal("game4", g.E.activeSceneName);
        Assert.Equal(3, g.I("heart"));
        Assert.Equal(new[] { "game4", "game0", "", "", "" }, Enumerable.Range(0, 5).Select(i => g.S("game" + i)));
        Assert.All(Enumerable.Range(0, 5), i => Assert.Equal("", g.S("record" + i)));
        Assert.Equal(0, g.I("current_event"));
        Assert.Equal(1, g.I("player"));
    }

    /// <summary>
    /// Both orders are run because the start check has to work from either panel: the first ready
    /// press must leave the scene alone and the second must load the event.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Two_players_start_on_whichever_ready_press_comes_second(bool playerZeroFirst)
    {
        using var g = Entry();
        g.Click("bu_join");
        Assert.Equal(2, g.I("player"));
        Assert.Null(g.E.Find("im_p2_hidden"));
        g.Click("select_ctry_p0/im_ctry1");
        g.Click("select_ctry_p1/im_ctry4");
        g.Click(playerZeroFirst ? "select_ctry_p0/bu_ready" : "select_ctry_p1/bu_ready");
        Assert.Equal("select_country", g.E.activeSceneName);
        g.Click(playerZeroFirst ? "select_ctry_p1/bu_ready" : "select_ctry_p0/bu_ready");
        Assert.Equal("game0", g.E.activeSceneName);
        Assert.Equal(2, g.I("player"));
        Assert.Equal(1, g.I("country0"));
        Assert.Equal(4, g.I("country1"));
        // The match costs one heart, not one per player: 4 becomes 3.
        Assert.Equal(3, g.I("heart"));
    }

    [Fact]
    public void Player_zero_ready_before_the_join_starts_a_one_player_match()
    {
        // bu_join is not pressed here, so player stays 1 and panel 0 alone is enough to start.
        using var g = Entry();
        g.Click("select_ctry_p0/im_ctry0");
        g.Click("select_ctry_p0/bu_ready");
        Assert.Equal("game0", g.E.activeSceneName);
        Assert.Equal(1, g.I("player"));
    }

    [Fact]
    public void Ready_needs_a_country_and_a_new_country_takes_ready_back()
    {
        using var g = Entry();
        // Typed but not confirmed: not stored.
        g.Get<InputField>("select_ctry_p0/in_nick").text = "Kim";
        Assert.Equal("1Player", g.S("nickname0"));
        // With no country chosen the press is refused as a whole: the scene stays, the button is
        // not lit, and the typed name is not stored either.
        g.Click("select_ctry_p0/bu_ready");
        Assert.Equal("select_country", g.E.activeSceneName);
        Assert.Equal("1Player", g.S("nickname0"));
        Assert.NotEqual(1f, ReadyAlpha(g, 0));

        g.Click("bu_join");
        g.Click("select_ctry_p0/im_ctry3");
        g.Click("select_ctry_p0/bu_ready");
        Assert.Equal(1f, ReadyAlpha(g, 0));
        // An accepted ready press is what stores the typed name, without Enter having been
        // pressed.
        Assert.Equal("Kim", g.S("nickname0"));
        g.Click("select_ctry_p0/im_ctry5");
        Assert.Equal(0.96f, ReadyAlpha(g, 0));
        // Player 1 ready now does not start: player 0 is no longer ready.
        g.Click("select_ctry_p1/im_ctry2");
        g.Click("select_ctry_p1/bu_ready");
        Assert.Equal("select_country", g.E.activeSceneName);
        g.Click("select_ctry_p0/bu_ready");
        Assert.Equal("game0", g.E.activeSceneName);
        Assert.Equal(5, g.I("country0"));
    }

    [Fact]
    public void Editing_the_name_after_ready_takes_ready_back_until_it_is_pressed_again()
    {
        // The name starts as Kim so that the later text event appends to it, giving KimLee, and a
        // stored value can be told from one still being edited.
        using var g = Entry(s => s.SetString("nickname0", "Kim"));
        g.Click("bu_join");
        // D moves player 0 from no country to country 0, and S makes the panel ready.
        g.Key(Key.D);
        g.Key(Key.S);
        Assert.Equal(1f, ReadyAlpha(g, 0));
        g.Key(Key.E);
        Assert.NotEqual(1f, ReadyAlpha(g, 0));
        // The text is only queued here; it is consumed when the Enter key is ticked through.
        g.E.input.Enqueue(new InputEvent(InputEventKind.Text, Text: "Lee"));
        g.Key(Key.Enter);
        // Player 1 chooses a country and gets ready. The match would start now if player 0 still
        // counted as ready, so the unchanged scene proves that editing withdrew it.
        g.Key(Key.Left);
        g.Key(Key.Down);
        Assert.Equal("select_country", g.E.activeSceneName);
        Assert.Equal("Kim", g.S("nickname0"));
        g.Key(Key.S);
        Assert.Equal("game0", g.E.activeSceneName);
        Assert.Equal("KimLee", g.S("nickname0"));
    }

    [Fact]
    public void A_blank_nickname_becomes_the_panel_name()
    {
        using var g = Entry(s => s.SetString("nickname0", "Kim"));
        // Spaces only count as blank. Kim was stored before, so the result shows that the default
        // replaces an older name too.
        g.Get<InputField>("select_ctry_p0/in_nick").text = "   ";
        g.Click("select_ctry_p0/im_ctry3");
        g.Click("select_ctry_p0/bu_ready");
        Assert.Equal("1Player", g.S("nickname0"));
    }

    [Fact]
    public void Both_players_enter_with_their_own_keys_and_typing_a_name_does_not_press_them()
    {
        using var g = Entry();
        // Player 1's keys do nothing under the cover.
        g.Key(Key.Left);
        g.Key(Key.Down);
        Assert.Equal(-1, g.I("country1"));
        g.Key(Key.J);
        Assert.Equal(2, g.I("player"));
        // Left from -1 wraps to 5, the last country, and Right from 5 wraps to 0.
        g.Key(Key.Left);
        Assert.Equal(5, g.I("country1"));
        g.Key(Key.Right);
        Assert.Equal(0, g.I("country1"));

        // Player 0 edits the name: while typing, letters are text, not buttons.
        g.Key(Key.E);
        Assert.True(g.Get<InputField>("select_ctry_p0/in_nick").isFocused);
        // The text holds the letters of player 0's own keys, and a real D key press follows.
        // country0 staying at -1 shows that the focused field keeps both away from the panel.
        g.E.input.Enqueue(new InputEvent(InputEventKind.Text, Text: "ADSW"));
        g.Key(Key.D);
        Assert.Equal(-1, g.I("country0"));
        Assert.Equal("ADSW", Nick(g, 0));
        // Enter ends the editing only; it neither makes the panel ready nor leaves the screen.
        g.Key(Key.Enter);
        Assert.False(g.Get<InputField>("select_ctry_p0/in_nick").isFocused);
        Assert.Equal("select_country", g.E.activeSceneName);

        // Two presses step from -1 to 0 to 1, so the keys work again once the field has lost
        // focus.
        g.Key(Key.D);
        g.Key(Key.D);
        Assert.Equal(1, g.I("country0"));
        g.Key(Key.W);
        Assert.Equal(1, g.I("option_button0"));
        g.Key(Key.W);
        Assert.Equal(0, g.I("option_button0"));
        g.Key(Key.Up);
        Assert.Equal(1, g.I("option_button1"));
        g.Key(Key.S);
        Assert.Equal(1f, ReadyAlpha(g, 0));
        g.Key(Key.Down);
        Assert.Equal("game0", g.E.activeSceneName);
        Assert.Equal("ADSW", g.S("nickname0"));
    }

    [Fact]
    public void Escape_and_the_secondary_button_go_back_to_the_menu()
    {
        // Each way back gets a game of its own, because the first one has already left the screen.
        using (var g = Entry())
        {
            g.Key(Key.Escape);
            Assert.Equal("main", g.E.activeSceneName);
        }
        using (var g = Entry())
        {
            g.E.input.Enqueue(new InputEvent(InputEventKind.SecondaryDown, Pos: new(640, 360)));
            g.Ticks(2);
            Assert.Equal("main", g.E.activeSceneName);
        }
    }

    [Fact]
    public void Ready_is_the_panel_state_and_the_button_colour_follows_it()
    {
        using var g = Entry();
        // The panels are fetched so that bo_ready can be read directly and compared with the
        // button colour.
        var p0 = g.Get<c_select_ctry>("select_ctry_p0");
        var p1 = g.Get<c_select_ctry>("select_ctry_p1");
        g.Click("bu_join");
        g.Click("select_ctry_p0/im_ctry3");
        Assert.False(p0.bo_ready);
        // A colour that only looks ready (a theme, a fade) does not make the player ready.
        g.Get<Image>("select_ctry_p0/bu_ready").color = c_select_ctry.Ready;
        g.Click("select_ctry_p1/im_ctry2");
        g.Click("select_ctry_p1/bu_ready");
        Assert.True(p1.bo_ready);
        Assert.Equal(c_select_ctry.Ready, g.Get<Image>("select_ctry_p1/bu_ready").color);
        Assert.Equal("select_country", g.E.activeSceneName);

        // Another country takes ready back, and the colour goes with it.
        g.Click("select_ctry_p1/im_ctry4");
        Assert.False(p1.bo_ready);
        Assert.Equal(c_select_ctry.PreReady, g.Get<Image>("select_ctry_p1/bu_ready").color);
        // Player 1 has to press again after the new country; the start then comes with player 0's
        // press, as the second of the two.
        g.Click("select_ctry_p1/bu_ready");
        g.Click("select_ctry_p0/bu_ready");
        Assert.True(p0.bo_ready);
        Assert.Equal("game0", g.E.activeSceneName);
    }
}
