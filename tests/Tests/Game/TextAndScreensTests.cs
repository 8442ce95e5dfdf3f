/*
 * Checks the text table, the link and language helpers, the script runner, the command line and
 * the assets, partly by direct calls and partly by running the whole game headless through
 * TestGame. Tests that need a language pass a hook that sets "lang" before the scene loads,
 * because the scene's texts are looked up by that setting. "NO MATCH" stands throughout for a
 * lookup that found nothing, as opposed to an empty text. The last tests also read files of the
 * repository, which they find by walking up from the test binaries.
 */
using System.Globalization;
using Vantics.Engine;
using Vantics.Game;

namespace Vantics.Tests.Game;

public class TextTableTests
{
    /// <summary>
    /// Keys and language names match exactly, case and spaces included: "result" finds RESULT,
    /// while "Result" and "result " find nothing. A known key with an empty text answers the empty
    /// string, which is not the same as NO MATCH, and surrounding spaces are part of a text, as in
    /// " CANCEL ".
    /// </summary>
    [Theory]
    [InlineData("te_title2", "English", "VANTICS")]
    [InlineData("te_title2", "Korean", "VANTICS")]
    [InlineData("te_title2", "Japanese", "VANTICS")]
    [InlineData("te_title2", "Spanish", "VANTICS")]
    [InlineData("te_resetranking0", "Korean", "")]
    [InlineData("te_resetranking0", "Japanese", "")]
    [InlineData("bu_next", "English", "READY")]
    [InlineData("bu_ready", "English", "READY")]
    [InlineData("bu_next", "Korean", "준비")]
    [InlineData("bu_ready", "Korean", "준비완료")]
    [InlineData("bu_next", "Japanese", "準備")]
    [InlineData("bu_ready", "Japanese", "準備完了")]
    [InlineData("g_back_bu_ok", "Spanish", "OK")]
    [InlineData("g_back_bu_cancel", "Spanish", " CANCEL ")]
    [InlineData("g_back_bu_cancel", "English", " CANCEL ")]
    [InlineData("te_resetranking1", "English", " The ranking is reset every months.")]
    [InlineData("g_back_te_title", "Spanish", "¿Volver al menú principal?")]
    [InlineData("Touch to learn more", "Japanese", "詳細を参照のためにタッチしてください")]
    [InlineData("Result", "English", "NO MATCH")]
    [InlineData("result ", "English", "NO MATCH")]
    [InlineData("result", "English", "RESULT")]
    [InlineData("bu_start", "German", "NO MATCH")]
    [InlineData("bu_start", "", "NO MATCH")]
    [InlineData("bu_start", "english", "NO MATCH")]
    public void Lookups_answer_exact_texts_or_no_match(string key, string lang, string expected)
        => Assert.Equal(expected, TextTable.Lookup(key, lang));

    [Fact]
    public void Every_language_has_every_key()
    {
        // The seventy texts of the festival, and the game's own after them.
        Assert.True(TextTable.Keys.Count >= 70);
        // Crosses each key with each language. A text that is empty on purpose passes, since only
        // the NO MATCH answer counts as a gap.
        foreach (var key in TextTable.Keys)
            foreach (var lang in TextTable.Languages)
                Assert.NotEqual("NO MATCH", TextTable.Lookup(key, lang));
    }

    public static IEnumerable<object[]> SceneCases()
    {
        // The three arrays run in parallel, with the index as the scene number: i = 4 gives game4,
        // freestyle100m, Swim and Breath. An event added to one needs an entry in the others and a
        // higher loop limit. NO MATCH in the third marks an event without a second action button.
        string[] events = { "100m", "hurdle", "longjump", "javelinthrow", "freestyle100m", "diving", "clayshooting" };
        string[] dash = { "Run", "Run", "Run", "Run", "Swim", "Turning", "Shoot" };
        string[] act = { "NO MATCH", "Jump", "Jump", "Throw", "Breath", "Enter", "NO MATCH" };
        for (int i = 0; i < 7; i++) yield return new object[] { "game" + i, events[i], dash[i], act[i] };
        // These scenes hold no event, so the same calls must answer NO MATCH and not the labels of
        // some default event.
        foreach (var s in new[] { "main", "result", "select_country" }) yield return new object[] { s, "NO MATCH", "NO MATCH", "NO MATCH" };
    }

    [Theory]
    [MemberData(nameof(SceneCases))]
    public void Event_key_and_button_labels_follow_the_scene(string scene, string eventKey, string dash, string act)
    {
        using var g = new TestGame(scene, before: s => s.SetString("lang", "English"));
        var t = g.Get<c_text>("cam0");
        Assert.Equal(eventKey, t.f_eventname());
        Assert.Equal(dash, t.f_buttonname("bu_dash"));
        Assert.Equal(act, t.f_buttonname("bu_act"));
        Assert.Equal("NO MATCH", t.f_buttonname("bu_other"));
    }

    [Fact]
    public void Before_a_language_is_chosen_every_lookup_is_no_match()
    {
        // Nothing writes "lang" here: the store starts empty and the scene is loaded directly,
        // without passing through the menu.
        using var g = new TestGame("othergame");
        Assert.Equal("NO MATCH", g.Get<c_text>("cam0").f_text("bu_start"));
    }
}

public class OtherGamesTests
{
    [Theory]
    [InlineData("Korean", true)]
    [InlineData("English", false)]
    [InlineData("Japanese", false)]
    [InlineData("Spanish", false)]
    public void Titles_are_korean_only_for_korean(string lang, bool korean)
    {
        using var g = new TestGame("othergame", before: s => s.SetString("lang", lang));
        // Only the app titles have just two forms, Korean or English. The heading checked next
        // comes from the text table and so follows all four languages.
        foreach (var app in BuildSettings.OtherApps) Assert.Equal(korean ? app.Korean : app.English, g.TextOf(app.TitleObject));
        Assert.Equal(TextTable.Lookup("Touch to learn more", lang), g.TextOf("title"));
    }

    [Fact]
    public void Each_app_button_opens_its_own_store_page_and_the_general_buttons_theirs()
    {
        using var g = new TestGame("othergame", before: s => s.SetString("lang", "English"));
        // The fake platform records links in the order they are opened, and the comparison below
        // is of whole sequences, so a wrong order, a missing link or a link opened twice would all
        // fail.
        for (int i = 0; i < 6; i++) g.Click("bu_app" + i);
        g.Click("bu_gamerating");
        g.Click("bu_othergame");
        var expected = BuildSettings.OtherApps.Select(a => "market://details?id=" + a.PackageId)
            .Append("market://details?id=" + g.Platform.ApplicationIdentifier).Append(BuildSettings.NewsPage);
        Assert.Equal(expected, g.Platform.Opened);
    }

    [Theory]
    [InlineData(true, "bu_app2")]
    [InlineData(true, "bu_gamerating")]
    [InlineData(false, "bu_app2")]
    public void A_link_with_nothing_to_open_it_shows_a_notice_for_three_seconds(bool fail, string button)
    {
        using var g = new TestGame("othergame", before: s => s.SetString("lang", "Spanish"));
        g.Platform.LinksFail = fail;
        g.Click(button);
        // The fake platform answers from another thread but waits for that answer, so it has
        // arrived by the end of the click. This tick gives the screen a frame to react to it.
        g.Ticks(1);
        var notice = g.E.scene.FindAny("g_notice");
        Assert.Equal(fail, notice.activeSelf);
        if (!fail) return;
        Assert.Equal(TextTable.Lookup("te_nolink", "Spanish"), g.TextOf("g_notice/te_notice"));
        // One tick has already passed since the click, so NoticeFrames - 1 more complete the
        // notice's time and it must be gone exactly then.
        g.Ticks(c_ui_othergame.NoticeFrames - 1);
        Assert.False(notice.activeSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Back_returns_to_the_menu(bool useMouse)
    {
        using var g = new TestGame("othergame");
        if (useMouse) { g.E.input.Enqueue(new InputEvent(InputEventKind.SecondaryDown, Pos: new(5, 5))); g.Ticks(); }
        else g.Key(Key.Escape);
        Assert.Equal("main", g.E.activeSceneName);
    }
}

public class PlatformTests
{
    /// <summary>
    /// A named culture decides by its language part alone, so es-MX and es are both Spanish. The
    /// empty name is the invariant culture, which says nothing, and then the POSIX locale is used:
    /// ko_KR.UTF-8 gives Korean. "C", no locale at all and an unknown one end at English.
    /// </summary>
    [Theory]
    [InlineData("ko-KR", null, "Korean")]
    [InlineData("ja-JP", null, "Japanese")]
    [InlineData("es-MX", null, "Spanish")]
    [InlineData("es", null, "Spanish")]
    [InlineData("zh-CN", null, "Chinese")]
    [InlineData("fr-FR", null, "French")]
    [InlineData("", "ko_KR.UTF-8", "Korean")]
    [InlineData("", "ja_JP", "Japanese")]
    [InlineData("", "C", "English")]
    [InlineData("", null, "English")]
    [InlineData("", "xx_YY.garbage@@", "English")]
    public void System_language_maps_to_its_english_name(string culture, string posix, string expected)
        => Assert.Equal(expected, DesktopPlatform.LanguageName(CultureInfo.GetCultureInfo(culture), posix));

    /// <summary>
    /// The scheme must be one of those allowed, and the rest must hold no white space: a space or a
    /// line break refuses even an https link. Text without a scheme, such as an option or the empty
    /// string, is refused too.
    /// </summary>
    [Theory]
    [InlineData("market://details?id=com.vantics.festival", true)]
    [InlineData("https://vantics.example.com/news", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://x.example/a b", false)]
    [InlineData("https://x.example/\n--help", false)]
    [InlineData("--version", false)]
    [InlineData("", false)]
    public void Only_store_and_web_links_are_handed_on(string url, bool ok) => Assert.Equal(ok, DesktopPlatform.IsOpenable(url));
}

public class HeadlessRunnerTests
{
    [Fact]
    public void A_script_plays_the_menu_and_the_changed_settings_are_printed()
    {
        var dir = Directory.CreateTempSubdirectory("vantics-headless");
        try
        {
            var script = Path.Combine(dir.FullName, "s.txt");
            // Each line is a frame number, a command and its arguments; lines starting with # are
            // skipped. The frames leave out 9 and the run lasts 14, so the start click at frame 10
            // still has time to work.
            File.WriteAllText(script, "# a fresh installation is first told about the ranking schedule\n2 texts\n3 click bu_reset_ok\n# pick two events, drop the first, start\n4 click im_game0\n5 key 2\n6 click im_slot0\n7 key D3\n8 touch 10.5 10.5\n10 click bu_start\n");
            var o = Program.Parse(new[] { "--headless", "--frames", "14", "--script", script, "--seed", "3", "--data-dir", dir.FullName });
            var w = new StringWriter();
            Assert.Equal(0, Program.RunHeadless(o, w, new Vantics.Engine.Settings.MemorySettingsStore(), new FakePlatform()));
            // The writer ends lines as the platform does, so a carriage return is trimmed to let
            // whole lines be compared.
            var lines = w.ToString().Split('\n').Select(l => l.TrimEnd('\r')).ToList();
            // The script fills the first two slots with game0 and game1, then empties the first.
            // The next pick, game2, goes into that freed slot and not behind game1, which is why
            // the order ends as game2, game1.
            Assert.Contains("setting game0 = \"game2\"", lines);
            Assert.Contains("setting game1 = \"game1\"", lines);
            Assert.Contains("setting lang = \"English\"", lines);
            Assert.Contains("setting winner4 = -1", lines);
            // The fake platform's fixed day lies in December, so the first of the next month also
            // moves the year on.
            Assert.Contains("setting resetrankingdate = \"20270101\"", lines);
        }
        finally { dir.Delete(true); }
    }

    /// <summary>
    /// Each case fails at a different step of parsing: the frame number, the command name, the key
    /// name and the number of arguments. The message must let the script's author find the cause.
    /// </summary>
    [Theory]
    [InlineData("x click bu_start", "line 1")]
    [InlineData("5 fly away", "unknown command")]
    [InlineData("5 key NoSuchKey", "unknown key")]
    [InlineData("5 touch 10", "needs 2")]
    public void A_bad_script_is_refused_with_the_line(string text, string message)
    {
        var ex = Assert.Throws<FormatException>(() => Script.Parse(text));
        Assert.Contains(message, ex.Message);
    }

    [Theory]
    [InlineData("es-ES")]
    [InlineData("ko-KR")]
    [InlineData("de-DE")]
    public void Scripts_and_options_read_numbers_the_same_in_every_culture(string culture)
    {
        // The current culture outlives the test on its thread, so it is put back in the finally
        // block even when an assertion fails. Spanish and German write a decimal comma, and a
        // parse that followed the culture could take 640.5 for 6405.
        var old = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            var s = Script.Parse("3 touch 640.5 360.25\n");
            Assert.Equal("640.5", s.Commands[0].Args[0]);
            using var g = new TestGame();
            var p = new Script.Player(s, g.E);
            // The player must hand in its input before the engine ticks, or the frame would run
            // without it. Four rounds carry it past the command at frame 3.
            for (int i = 0; i < 4; i++) { p.BeforeTick(); g.E.Tick(); }
            Assert.Equal(640.5f, g.E.input.mousePosition.X);
            Assert.Equal(360.25f, g.E.input.mousePosition.Y);
        }
        finally { CultureInfo.CurrentCulture = old; }
    }

    [Fact]
    public void Taps_on_consecutive_frames_each_count()
    {
        using var g = new TestGame(before: s => s.SetString("lang", "English"));
        // The taps pick events 0, 4 and 0 on three frames in a row. All must count, the repeated
        // event included, so three slots are filled and the fourth still shows its empty picture,
        // alpha0.
        var p = new Script.Player(Script.Parse("2 touch 116 426\n3 touch 844 426\n4 touch 116 426\n"), g.E);
        for (int i = 0; i < 8; i++) { p.BeforeTick(); g.E.Tick(); }
        Assert.Equal(new[] { "0", "4", "0", "alpha0" }, Enumerable.Range(0, 4).Select(i => g.Get<Image>("im_slot" + i).sprite.name));
    }

    [Fact]
    public void Unknown_options_are_refused()
    {
        // Three kinds of bad option: an unknown name, a value that is not a number, and a name
        // whose value is missing.
        Assert.Throws<ArgumentException>(() => Program.Parse(new[] { "--bogus" }));
        Assert.Throws<ArgumentException>(() => Program.Parse(new[] { "--frames", "ten" }));
        Assert.Throws<ArgumentException>(() => Program.Parse(new[] { "--seed" }));
    }
}

public class AssetTests
{
    [Fact]
    public void Every_asset_the_scenes_use_is_registered()
    {
        using var g = new TestGame();
        Assert.Empty(GameApp.CheckAssets(g.E));
    }

    [Fact]
    public void Every_fixed_label_outside_the_table_is_in_the_font()
    {
        // Walks up from the binaries until a folder holds the solution file; root becomes null if
        // the top of the drive is reached first.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Vantics.sln"))) root = root.Parent;
        Assert.NotNull(root);
        // The list has one decimal code point on each line, and empty lines are skipped because
        // int.Parse would throw on them.
        var points = File.ReadAllLines(Path.Combine(root.FullName, "assets", "fonts", "codepoints.txt")).Where(l => l.Length > 0).Select(int.Parse).ToHashSet();
        var texts = BuildSettings.OtherApps.SelectMany(a => new[] { a.English, a.Korean }).Append("Language · 언어 · 言語 · Idioma").Append("◀×");
        // Runes are whole code points, so a character stored as two chars is looked up once by its
        // real value and not as two halves.
        foreach (var t in texts)
            foreach (var r in t.EnumerateRunes())
                Assert.True(points.Contains(r.Value), $"'{r}' of \"{t}\" is not in the font");
    }
}

public class UsageTests
{
    [Fact]
    public void The_readme_shows_the_command_line_the_game_prints()
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d != null && !File.Exists(Path.Combine(d.FullName, "README.md"))) d = d.Parent;
        Assert.True(d != null, "no README above the tests");
        // Line endings are made alike on both sides, so the search for the heading and the
        // comparison work however the file was checked out.
        var readme = File.ReadAllText(Path.Combine(d.FullName, "README.md")).ReplaceLineEndings("\n");
        int start = readme.IndexOf("## Command line\n\n```\n", StringComparison.Ordinal);
        Assert.True(start >= 0, "the README has no command-line block");
        start += "## Command line\n\n```\n".Length;
        // Takes the text up to the closing fence without its last line break. Program.Usage is not
        // trimmed, so it must not end in a line break itself.
        var block = readme[start..readme.IndexOf("```", start, StringComparison.Ordinal)].TrimEnd('\n');
        Assert.Equal(Program.Usage.ReplaceLineEndings("\n"), block);
    }
}
