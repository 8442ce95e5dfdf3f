/*
 * Checks, in a headless event scene, how the store (c_database_rank) reads the world ranking and
 * hands it to c_function, and also covers sounds, button layout, scene tuning, playlist moves and
 * the developer keys. Tests that depend on ranking rows stage them in a FakeTree before building a
 * ServicesGame on it, then step frames by hand. Reads stay pending in the tree until released, so
 * a test decides when and in what order the answers arrive. Disposing a ServicesGame also checks
 * its log, which is why each one is held in a using.
 */
using System.Text.Json.Nodes;
using Vantics.Engine;
using Vantics.Game;
using Vantics.Game.Scenes;

namespace Vantics.Tests.Services;

public class HandshakeTests
{
    [Fact]
    public void The_world_read_starts_on_the_fiftieth_frame_and_fills_the_mini_windows()
    {
        var tree = FakeTree.Seeded();
        // A row is score, date, nickname and language joined by dashes. Race scores are 1000 minus
        // the time, so 987.6543 stands for 12.3457 seconds.
        tree.Set("vantic/100m/rank/0", JsonValue.Create("987.6543-20261220-Wor\"ld\\-Hangul한글😀-Korean"));
        using var g = new ServicesGame("game0", tree: tree);
        Assert.Equal("ready", g.F.phase);
        // The ServicesGame constructor has already run one frame, so 48 more make 49 and the next
        // tick is the fiftieth.
        g.Ticks(48);
        Assert.Empty(tree.Pending);
        g.Ticks(1);
        // One read per row of the ten-row list.
        Assert.Equal(10, tree.Pending.Count);
        Assert.Equal("reading", g.F.phase);
        g.CompleteWorldRead();
        // The thousandths are cut, not rounded: 12.3457 shows as 345. The nickname below is cut to
        // five characters plus two dots.
        Assert.Equal("0:12:345", g.Text("g_0/g_record/im_world_record/te_rec0"));
        Assert.Equal("Wor\"l..", g.Text("g_0/g_record/im_world_record/te_nick0"));
        Assert.Same(g.Store.ranks, g.F.ranks);
        g.Ticks(1);
        // The store moves on from its completion phase while c_function keeps "complite", so the
        // handover has to be caught in passing.
        Assert.Equal("end", g.Store.phase);
        Assert.Equal("complite", g.F.phase);
    }

    [Fact]
    public void Rows_arriving_backwards_give_the_same_list()
    {
        var tree = FakeTree.Seeded();
        // Scores fall from 990 to 981, so row order is already rank order and any mix-up from late
        // answers would show.
        for (int i = 0; i < 10; i++) tree.Set("vantic/hurdle/rank/" + i, JsonValue.Create($"{990 - i}-20261201-N{i}-English"));
        using var g = new ServicesGame("game1", tree: tree);
        g.Ticks(60);
        tree.Release(all => all.Reverse());
        g.Ticks(2);
        Assert.Equal(Enumerable.Range(0, 10).Select(i => "N" + i), g.F.ranks.Select(r => r[2]));
    }

    /// <summary>The store before the services on the object: the one-frame completion must still be seen.</summary>
    static void StoreFirst(GameEngine e)
    {
        var point = e.CreateObject("point_cam");
        point.AddComponent<c_database_rank>();
        point.AddComponent<c_function>().test = false;
        UiKit.Camera(e, "cam0", Color.Black).AddComponent<c_text>();
        var canvas = e.CreateUi("Canvas");
        canvas.rect.Fill();
        // Only player 0 gets a panel, so this build suits one-player games.
        PanelKit.Panel(e, canvas, 0);
        PanelKit.SoundSources(e);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_completion_is_never_missed_whatever_the_update_order(bool storeFirst)
    {
        // A null build makes ServicesGame fall back to ServicesScene.Build, which gives the other
        // case.
        using var g = new ServicesGame("game0", build: storeFirst ? StoreFirst : null);
        // A missed completion fails in here: the call asserts "complite" after at most 200 frames.
        g.CompleteWorldRead();
        Assert.NotNull(g.F.ranks);
    }

    [Fact]
    public void A_failed_or_missing_row_leaves_the_list_unread_and_the_event_going()
    {
        var tree = FakeTree.Seeded();
        tree.FailPaths.Add("vantic/100m/rank/4");
        tree.Set("vantic/100m/rank/7", null);
        using var g = new ServicesGame("game0", tree: tree);
        // Steps by hand because CompleteWorldRead would fail on a list that never completes.
        for (int i = 0; i < 120; i++) { tree.Release(); g.E.Tick(); }
        Assert.Equal("reading", g.F.phase);
        Assert.Null(g.F.ranks);
        Assert.Contains("failed", g.E.log.Lines());
        // Even a score of 999 gets 11, outside rows 0 to 9, because there is no list to place it
        // in.
        Assert.Equal(11, g.F.f_add_rank(999f, "world", 0));
    }

    [Fact]
    public void Hostile_rows_are_read_without_harm()
    {
        var tree = FakeTree.Seeded();
        tree.Set("vantic/100m/rank/0", JsonValue.Create("NaN-x-" + new string('z', 1_000_000) + "-English"));
        tree.Set("vantic/100m/rank/1", JsonValue.Create(12345));
        tree.Set("vantic/100m/rank/2", new JsonObject { ["evil"] = "yes" });
        tree.Set("vantic/100m/rank/3", JsonValue.Create(""));
        tree.Set("vantic/100m/rank/4", JsonValue.Create("no dash at all"));
        using var g = new ServicesGame("game0", tree: tree);
        g.CompleteWorldRead();
        // The junk rows are empty slots below the placeholders, and the log says which were dropped.
        Assert.Equal("", g.Text("g_0/g_record/im_world_record/te_rec0"));
        // The five untouched placeholders move up to rows 0 to 4, and the junk rows fill 5 to 9.
        Assert.Equal("100m", g.Text("g_0/g_record/im_world_record/te_nick0"));
        Assert.Equal("100m", g.Text("g_0/g_record/im_world_record/te_nick1"));
        Assert.Equal(new[] { "0", "", "", "" }, g.F.ranks[9]);
        Assert.Single(g.E.log.Lines(), l => l.Contains("the 100m list's rows 0, 1, 2, 3, 4 could not be read", StringComparison.Ordinal));
        // A real record still lands at the top.
        Assert.Equal(0, g.F.f_add_rank(1000 - 11f, "world", 0));
    }

    [Fact]
    public void Sounds_alternate_between_a_players_two_sources_and_the_computer_is_silent()
    {
        using var g = new ServicesGame("game0", 2);
        // Index is player * 2 + source, so a[3] is audio1_1.
        var a = Enumerable.Range(0, 4).Select(i => g.E.Find($"audio{i / 2}_{i % 2}").GetComponent<AudioSource>()).ToArray();
        g.F.f_sound(0, "s_rank");
        // The source flips before playing, so a player's first sound lands on source 1, the second
        // on 0, the third on 1 again.
        Assert.Equal("wav/s_rank", a[1].clip);
        Assert.Null(a[0].clip);
        g.F.f_sound(0, "click");
        Assert.Equal("wav/click", a[0].clip);
        g.F.f_sound(0, "start");
        Assert.Equal("wav/start", a[1].clip);
        // With two players, index 2 is the computer. Its call leaves player 1's turn alone, so
        // player 1's first sound still lands on source 1.
        g.F.f_sound(2, "click");
        g.F.f_sound(1, "click");
        Assert.Equal("wav/click", a[3].clip);
        g.F.f_sound(1, "no_such_sound");
        Assert.Null(a[2].clip);
        g.F.f_sound_reset();
        Assert.All(a, s => Assert.Null(s.clip));
    }

    [Theory]
    [InlineData("game0", true)]
    [InlineData("game6", false)]
    public void The_option_swaps_the_action_and_first_dash_buttons_except_in_clay_shooting(string scene, bool swapped)
    {
        using var plain = new ServicesGame(scene);
        // The option is stored before the scene loads; the plain game supplies the unswapped
        // positions to compare with.
        using var g = new ServicesGame(scene, before: s => s.SetInt("option_button0", 1));
        var act = g.E.Find("g_0/g_buttons/bu_act").rect.ScreenPosition;
        var dash = g.E.Find("g_0/g_buttons/bu_dash0").rect.ScreenPosition;
        var act0 = plain.E.Find("g_0/g_buttons/bu_act").rect.ScreenPosition;
        var dash0 = plain.E.Find("g_0/g_buttons/bu_dash0").rect.ScreenPosition;
        Assert.Equal(swapped ? dash0 : act0, act);
        Assert.Equal(swapped ? act0 : dash0, dash);
    }

    [Fact]
    public void Scene_start_sets_titles_and_the_tuning_values()
    {
        using var g = new ServicesGame("game3", 2);
        Assert.Equal("Javelin Throw", g.Text("g_0/im_event/te_event"));
        Assert.Equal("Javelin Throw", g.Text("g_1/te_info"));
        Assert.True(g.F.bo_upgood);
        Assert.Equal(0.013f, g.F.fl_dece);
        Assert.Equal(68f, g.F.fl_speed_scale);
        Assert.False(g.F.test);
    }

    /// <summary>
    /// The next event is read from "game" + (current + 1). From 0, game1 names game2, so the index
    /// becomes 1. From 4 the results follow even though game5 is set, and from 1 the empty game2
    /// ends the playlist; in both cases the index stays put.
    /// </summary>
    [Theory]
    [InlineData(0, "game2", "game2", 1)]
    [InlineData(4, "", "result", 4)]
    [InlineData(1, "game5", "result", 1)]
    public void Moving_on_goes_to_the_next_playlist_event_or_the_results(int current, string game1, string expected, int after)
    {
        using var g = new ServicesGame("game0", before: s =>
        {
            s.SetInt("current_event", current);
            s.SetString("game1", game1);
            s.SetString("game2", "");
            s.SetString("game5", "game3");
        });
        g.F.f_next_event();
        g.Ticks(1);
        Assert.Equal(expected, g.E.activeSceneName);
        Assert.Equal(after, g.E.settings.GetInt("current_event"));
        if (expected == "result") Assert.Contains("game over", g.E.log.Lines());
    }

    [Fact]
    public void Developer_keys_act_only_with_dev_on()
    {
        foreach (var dev in new[] { false, true })
        {
            // Both runs start from the same stored rows, so any difference comes from the dev flag
            // alone.
            using var g = new ServicesGame("game0", dev: dev, before: s => { s.SetString("100m_rank0", "995-20261201-Lee"); s.SetString("100m_rank3", "990-20261201-Kim"); });
            g.E.input.Enqueue(new InputEvent(InputEventKind.Text, Text: "c"));
            g.Ticks(1);
            // With dev on, "c" resets the stored row to score 0 under the fake platform's date;
            // with it off, Kim's row must survive.
            Assert.Equal(dev ? "0-20261223-N" : "990-20261201-Kim", g.E.settings.GetString("100m_rank3"));
            g.E.input.Enqueue(new InputEvent(InputEventKind.Text, Text: "b"));
            g.Ticks(1);
            Assert.Equal(dev, g.E.log.Lines().Contains("family rank================================="));
            // The number in the logged line is the zero-based row: 3, from 100m_rank3.
            Assert.Equal(dev, g.E.log.Lines().Contains("3위-990-20261201-Kim"));
        }
    }
}
