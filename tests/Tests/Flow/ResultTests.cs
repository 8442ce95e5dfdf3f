/*
 * Checks the results screen and its victory music without playing a match. ResultGame writes the
 * settings keys that the events would leave, loads the result scene and offers shortcuts to its
 * rows, athletes and sounds. Tests run one frame before they look, then either count frames or
 * call ToEnd to wait for the outcome. The rows grow one after another and the outcome follows on
 * frame 21 × rows + 1, a rule that several tests lean on. The music tests need no scene: they take
 * the registered tunes and measure their samples.
 */
using Vantics.Engine;
using Vantics.Engine.Settings;
using Vantics.Game;
using Vantics.Game.Ranking;
using Vantics.Tests.Game;
using Vantics.Tests.Services;

namespace Vantics.Tests.Flow;

/// <summary>The results scene headless, with the match's keys stored as the events leave them.</summary>
public sealed class ResultGame : IDisposable
{
    public readonly GameEngine E;

    /// <summary>
    /// The keys are all written before LoadScene, and the before callback comes last among them so
    /// that it can replace any default. No frame has run when the constructor returns.
    /// </summary>
    public ResultGame(int players, string[] games, string[] records = null, int[] winners = null, int seed = 3, Action<StoredSettings> before = null)
    {
        E = GameApp.CreateEngine(new GameOptions { Strict = true, Seed = seed, MemoryOnly = true }, new MemorySettingsStore(), new FakePlatform(), quiet: true);
        E.AddService(new RankingService(new FakeTree()));
        var s = E.settings;
        s.SetString("lang", "English");
        s.SetInt("player", players);
        s.SetInt("country0", 2);
        s.SetInt("country1", players == 2 ? 5 : -1);
        for (int i = 0; i < 5; i++)
        {
            // Slots beyond the given arrays get an empty text, or -1 for the winner, as unused
            // slots of a playlist have. The null checks let a test leave out records or winners.
            s.SetString("game" + i, i < games.Length ? games[i] : "");
            s.SetString("record" + i, records != null && i < records.Length ? records[i] : "");
            s.SetInt("winner" + i, winners != null && i < winners.Length ? winners[i] : -1);
        }
        // Points at the last event given, which tells the scene how many rows to show.
        s.SetInt("current_event", games.Length - 1);
        before?.Invoke(s);
        E.LoadScene("result");
    }

    public c_result R => E.Find("g_result").GetComponent<c_result>();
    /// <summary>
    /// Gives null when the row does not exist. A row past the playlist does exist, with an empty
    /// text.
    /// </summary>
    public Text Row(int p, int j) => E.Find($"g_{p}/te_result{j}")?.GetComponent<Text>();
    public Animation Anim(int p) => R.Man(p)?.GetComponent<Animation>();
    public string Face(int p) => R.Mouth(p)?.GetComponent<MeshRenderer>()?.texture;
    /// <summary>
    /// The cast relies on the engine being created with quiet: true, which puts the silent audio in
    /// place; it keeps the names of the sounds played.
    /// </summary>
    public List<string> Played => ((SilentAudio)E.audio).played;
    public string Clip(string source) => E.Find(source).GetComponent<AudioSource>().clip;

    public void Ticks(int n) { for (int i = 0; i < n; i++) E.Tick(); }
    /// <summary>Runs until the outcome has been played.</summary>
    public int ToEnd()
    {
        int frames = 0;
        // Counts only the frames run here, not those before the call. The limit of 1000 turns an
        // outcome that never comes into a failed assertion.
        while (R.Phase != "end" && frames < 1000) { E.Tick(); frames++; }
        Assert.Equal("end", R.Phase);
        return frames;
    }

    public void Dispose()
    {
        E.Dispose();
        // Checked after the engine is disposed, so anything logged while shutting down counts too.
        Vantics.Tests.Game.LogCheck.AssertClean(E);
    }
}

public class ResultTests
{
    static readonly Color Green = new(0, 1, 0, 1), Grey = new(0.5f, 0.5f, 0.5f, 1);

    [Fact]
    public void One_player_rows_show_each_record_and_the_athlete_always_celebrates()
    {
        // The player lost the last event to the computer: the screen celebrates all the same.
        using var g = new ResultGame(1, new[] { "game0", "game3", "game5" }, new[] { "10.23456", "62.5", "" }, new[] { 0, 0, -1 });
        g.Ticks(1);
        // An empty record still gets its row, with nothing after the colon, while the two unused
        // slots stay blank.
        Assert.Equal(new[] { "100m Running : 10.23456", "Javelin Throw : 62.5", "Diving : ", "", "" }, Enumerable.Range(0, 5).Select(j => g.Row(0, j).text));
        Assert.All(Enumerable.Range(0, 3), j => Assert.Equal(Color.White, g.Row(0, j).color));
        Assert.Equal("RESULT", g.E.Find("g_0/te_title").GetComponent<Text>().text);
        Assert.Equal("Main Menu", g.E.Find("g_0/bu_menu").GetComponentInChildren<Text>().text);
        // The g_2pback object is active for one player and inactive for two, and no second athlete
        // is made.
        Assert.True(g.E.Find("g_2pback")?.activeSelf);
        Assert.Null(g.R.Man(1));
        Assert.Equal("texture/man/man_mouth_1", g.Face(0));
        // The music is the first sound of player 0, so it plays on that player's second source.
        Assert.Matches("^wav/music_win[012]$", g.Clip("audio0_1"));

        g.ToEnd();
        // With one player no lead is counted, although two of the three events are stored as won.
        Assert.Equal(0, g.R.WinsAhead);
        Assert.True(g.Anim(0).IsPlaying("win"));
        Assert.Equal("texture/man/man_mouth_3", g.Face(0));
        // The cheer takes the first source and the music keeps the second, which is why both clips
        // can be checked afterwards.
        Assert.Matches("^wav/s_wow_[012]$", g.Clip("audio0_0"));
        Assert.Matches("^wav/s_wow_[012]$", g.Played[^1]);
        // The music was not cut off by the cheer.
        Assert.Matches("^wav/music_win[012]$", g.Clip("audio0_1"));
    }

    [Fact]
    public void Two_player_rows_name_each_winner_in_green_on_the_winners_panel()
    {
        // Player 0 wins two events and player 1 one, so the lead checked at the end is 2 - 1 = 1.
        // Each row is green only on its winner's panel and white on the other.
        using var g = new ResultGame(2, new[] { "game0", "game1", "game2" }, winners: new[] { 0, 1, 0 });
        g.Ticks(1);
        var expected = new[] { "100m Running : 0Player", "Hurdle : 1Player", "Long - Jump : 0Player" };
        for (int p = 0; p < 2; p++)
        {
            Assert.Equal(expected, Enumerable.Range(0, 3).Select(j => g.Row(p, j).text));
            Assert.Equal("RESULT", g.E.Find($"g_{p}/te_title").GetComponent<Text>().text);
        }
        Assert.Equal(new[] { Green, Color.White, Green }, Enumerable.Range(0, 3).Select(j => g.Row(0, j).color));
        Assert.Equal(new[] { Color.White, Green, Color.White }, Enumerable.Range(0, 3).Select(j => g.Row(1, j).color));
        // FindAny is used because the object is inactive here and still has to be found.
        Assert.False(g.E.scene.FindAny("g_2pback").activeSelf);
        Assert.Equal(1, g.R.WinsAhead);
    }

    [Fact]
    public void A_race_won_by_the_computer_reads_draw_in_grey_on_both_panels_and_counts_for_nobody()
    {
        // The -1 marks a race that neither player won. It adds to no one's count, so the lead is 0
        // - 1 = -1 from the second event alone.
        using var g = new ResultGame(2, new[] { "game0", "game4" }, winners: new[] { -1, 1 });
        g.Ticks(1);
        for (int p = 0; p < 2; p++)
        {
            Assert.Equal("100m Running : Draw", g.Row(p, 0).text);
            Assert.Equal(Grey, g.Row(p, 0).color);
            Assert.Equal("FreeStyle 100m : 1Player", g.Row(p, 1).text);
        }
        Assert.Equal(Green, g.Row(1, 1).color);
        Assert.Equal(Color.White, g.Row(0, 1).color);
        Assert.Equal(-1, g.R.WinsAhead);
    }

    /// <summary>
    /// In the second case player 0 has one win and player 1 three, so the lead is -2. In the last,
    /// the three draws drop out and 1 - 1 leaves a tie. On a tie both athletes celebrate, and only
    /// then does the cheer sound play.
    /// </summary>
    public static TheoryData<int[], int, string, int, string, int, bool> Outcomes() => new()
    {
        // winners per event, wins of player 0 minus player 1, athlete 0's clip and face, athlete 1's, the cheer sound
        { new[] { 0, 1, 0 }, 1, "win", 3, "lose", 2, false },
        { new[] { 1, 0, 1, 1 }, -2, "lose", 2, "win", 3, false },
        { new[] { 0, 1 }, 0, "win", 3, "win", 3, true },
        { new[] { -1, -1, 0, 1, -1 }, 0, "win", 3, "win", 3, true },
    };

    [Theory, MemberData(nameof(Outcomes))]
    public void The_overall_winner_celebrates_and_the_loser_hangs_its_head(int[] winners, int ahead, string clip0, int face0, string clip1, int face1, bool wow)
    {
        // The event is the same in every slot because only the winners matter to the outcome.
        using var g = new ResultGame(2, Enumerable.Repeat("game0", winners.Length).ToArray(), winners: winners);
        g.Ticks(1);
        // While the rows are revealed the athletes only cheer, with their idle face.
        Assert.StartsWith("cheer", g.Anim(0).currentClip);
        Assert.Equal("texture/man/man_mouth_1", g.Face(1));
        g.ToEnd();
        Assert.Equal(ahead, g.R.WinsAhead);
        Assert.True(g.Anim(0).IsPlaying(clip0));
        Assert.True(g.Anim(1).IsPlaying(clip1));
        Assert.Equal("texture/man/man_mouth_" + face0, g.Face(0));
        Assert.Equal("texture/man/man_mouth_" + face1, g.Face(1));
        // Searches everything played so far, so the cheer must also not have sounded during the
        // reveal.
        Assert.Equal(wow, g.Played.Any(s => s.StartsWith("wav/s_wow_")));
    }

    [Theory]
    [InlineData(1, 22)]
    [InlineData(3, 64)]
    [InlineData(5, 106)]
    public void Rows_grow_one_after_another_and_the_outcome_follows_on_frame_21_per_row_plus_one(int rows, int endFrame)
    {
        using var g = new ResultGame(2, Enumerable.Repeat("game1", rows).ToArray(), winners: Enumerable.Repeat(0, rows).ToArray());
        g.Ticks(1);
        // A row gains about 0.05 in its first frame and reaches full width by frame 20; the second
        // row still has width 0 while the first one grows.
        Assert.Equal(0.05f, g.Row(0, 0).transform.localScale.X, 5);
        Assert.Equal(0.05f, g.Row(1, 0).transform.localScale.X, 5);
        Assert.Equal(0f, g.Row(0, 1).transform.localScale.X);
        g.Ticks(19);
        Assert.True(g.Row(0, 0).transform.localScale.X >= 1);
        Assert.Equal(1f, g.Row(1, 0).transform.localScale.Y);
        // So far 1 + 19 = 20 frames have run, and this brings the count to endFrame - 1. For three
        // rows that is 63, still in the result phase, and the single tick below makes it 64.
        g.Ticks(endFrame - 21);
        Assert.Equal("result", g.R.Phase);
        Assert.False(g.Anim(0).IsPlaying("win"));
        g.Ticks(1);
        Assert.Equal("end", g.R.Phase);
        Assert.True(g.Anim(0).IsPlaying("win"));
        // Rows past the playlist never grow.
        if (rows < 5) Assert.Equal(0f, g.Row(0, rows).transform.localScale.X);
    }

    [Fact]
    public void A_growing_row_keeps_its_left_edge_and_widens_to_the_right()
    {
        using var g = new ResultGame(1, new[] { "game2" }, new[] { "7.25" });
        // Steady growth of 0.05 a frame would give 0.2 after 4 frames and 0.7 after 14, a factor
        // of 3.5, so asking for more than double leaves a margin.
        g.Ticks(4);
        var early = g.Row(0, 0).gameObject.rect.DrawRect(out _);
        g.Ticks(10);
        var later = g.Row(0, 0).gameObject.rect.DrawRect(out _);
        Assert.Equal(early.x, later.x, 3);
        Assert.True(later.w > early.w * 2);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void The_two_athletes_never_share_a_cheer(int seed)
    {
        // The clips depend on the seed, so several seeds are tried; one alone could give two
        // different cheers by luck.
        using var g = new ResultGame(2, new[] { "game0" }, winners: new[] { 0 }, seed: seed);
        g.Ticks(1);
        string a = g.Anim(0).currentClip, b = g.Anim(1).currentClip;
        Assert.Matches("^cheer[0-3]$", a);
        Assert.Matches("^cheer[0-3]$", b);
        Assert.NotEqual(a, b);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Only_player_0s_panel_keeps_the_menu_button_and_it_leads_to_the_menu(int players)
    {
        using var g = new ResultGame(players, new[] { "game0" }, new[] { "9.5" }, new[] { 0 });
        g.Ticks(1);
        // Holds whether player 1's panel is absent or merely lacks the button, so one line serves
        // both player counts.
        Assert.Null(g.E.scene.FindAny("g_1")?.transform.Find("bu_menu"));
        Assert.Equal(players == 1, g.E.scene.FindAny("g_2pback").activeSelf);
        var menu = g.E.Find("g_0/bu_menu").GetComponent<Button>();
        Assert.Equal(InputAction.Confirm, menu.action);
        Assert.Equal("Enter", menu.keyLabel);
        // Sent as a real key and not as a press on the button, so the Confirm action is tested
        // along with it.
        g.E.input.Enqueue(new InputEvent(InputEventKind.KeyDown, Key.Enter));
        g.Ticks(1);
        Assert.Equal("main", g.E.activeSceneName);
    }

    [Theory]
    [InlineData(-1, 17, 0, "texture/man/man0_body", "texture/man/man1_body")]
    [InlineData(4, 0, 2, "texture/man/man4_body", "texture/man/man0_body")]
    [InlineData(3, 1, 9, "texture/man/man3_body", "texture/man/man1_body")]
    public void Odd_stored_values_dress_the_athletes_as_the_race_does_and_show_what_fits(int c0, int c1, int currentEvent, string kit0, string kit1)
    {
        // All five slots are filled, so the number of rows depends on current_event alone. The
        // callback replaces the countries and the event set by the constructor.
        using var g = new ResultGame(2, new[] { "game0", "game1", "game2", "game3", "game4" }, winners: new[] { 0, 0, 1, 1, 0 }, before: s =>
        {
            s.SetInt("country0", c0);
            s.SetInt("country1", c1);
            s.SetInt("current_event", currentEvent);
        });
        g.Ticks(1);
        // One athlete is checked by the body and the other by the leg, as both parts wear the same
        // kit. Here -1 gives athlete 0 kit 0, and 17 gives athlete 1 kit 1.
        Assert.Equal(kit0, g.R.Man(0).Find("body").GetComponentInChildren<MeshRenderer>().texture);
        Assert.Equal(kit1, g.R.Man(1).Find("leg").GetComponentInChildren<MeshRenderer>().texture);
        Assert.NotNull(g.R.Mouth(0));
        Assert.NotNull(g.R.Mouth(1));
        // A current_event of 9 is held to the last slot: min(9, 4) + 1 = 5 rows, so the outcome is
        // then 105 frames away.
        int shown = Math.Min(currentEvent, 4) + 1;
        Assert.Equal(shown, Enumerable.Range(0, 5).Count(j => g.Row(0, j).text != ""));
        // One frame has run already: the outcome comes on frame 21 per row plus one.
        Assert.Equal(21 * shown, g.ToEnd());
    }

    [Fact]
    public void Without_a_player_count_the_match_is_shown_as_one_players()
    {
        // A stored count of 0 must not leave the screen without a player; the scene's Entry reads
        // 1 instead.
        using var g = new ResultGame(1, new[] { "game6" }, new[] { "23" }, before: s => s.SetInt("player", 0));
        g.Ticks(1);
        Assert.Equal(1, g.R.Entry);
        Assert.True(g.E.Find("g_2pback")?.activeSelf);
        Assert.Equal("Clay Shooting : 23", g.Row(0, 0).text);
        g.ToEnd();
        Assert.True(g.Anim(0).IsPlaying("win"));
    }
}

public class MusicTests
{
    /// <summary>
    /// Each call fills a new registry with the tunes, so no engine or scene is needed.
    /// </summary>
    static AssetRegistry Assets()
    {
        var a = new AssetRegistry();
        MusicSounds.Register(a);
        return a;
    }

    [Theory]
    [InlineData("wav/music_win0")]
    [InlineData("wav/music_win1")]
    [InlineData("wav/music_win2")]
    public void Each_victory_tune_is_a_few_seconds_loud_clean_and_the_same_every_time(string path)
    {
        var a = Assets().GetSound(path);
        var b = Assets().GetSound(path);
        Assert.NotNull(a);
        Assert.InRange(a.Seconds, 5f, 8f);
        // Compares the samples one by one, so a tune that varied from one request to the next
        // would fail.
        Assert.Equal(a.Samples, b.Samples);
        // The cast to int comes before Math.Abs because the absolute value of -32768 does not fit
        // in 16 bits.
        int peak = a.Samples.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, 20000, 30000);
        // Starts and ends in silence: no click.
        Assert.InRange(Math.Abs((int)a.Samples[0]), 0, 200);
        Assert.InRange(Math.Abs((int)a.Samples[^1]), 0, 200);
        // It keeps playing to the end: no second of the tune is near silence before the last chord fades.
        int second = a.SampleRate;
        // Checks whole seconds one after another and stops at least one second before the end,
        // where the tune may fade. A tune of 6.5 s is checked from 0 to 5 s.
        for (int s = 0; s + second <= a.Samples.Length - second; s += second)
        {
            // The root of the mean square measures loudness over the whole second, so one loud
            // sample cannot hide a silent stretch. Squaring as double avoids an integer overflow.
            double rms = Math.Sqrt(a.Samples.Skip(s).Take(second).Average(v => (double)v * v));
            Assert.True(rms > 1500, $"{path} is nearly silent from {s / second} s");
        }
    }

    [Fact]
    public void The_three_tunes_differ()
    {
        var a = Assets();
        var all = Enumerable.Range(0, 3).Select(i => a.GetSound("wav/music_win" + i)).ToArray();
        // Starting j at i + 1 compares each pair once, 0-1, 0-2 and 1-2, and never a tune with
        // itself.
        for (int i = 0; i < 3; i++)
            for (int j = i + 1; j < 3; j++)
            {
                Assert.NotEqual(all[i].Samples.Length, all[j].Samples.Length);
                Assert.NotEqual(all[i].Samples, all[j].Samples);
            }
    }
}
