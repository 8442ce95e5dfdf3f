using System.Diagnostics;
using Vantics.Game;

namespace Vantics.Tests.Window;

/// <summary>Runs where a display exists (the test run starts Xvfb when it is installed); skipped, not failed, elsewhere.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    /// <summary>
    /// Leaving Skip null lets the test run. The variable is read when the attribute is constructed,
    /// so DISPLAY has to be set in this process before then.
    /// </summary>
    public WindowFactAttribute()
    {
        // The reason recorded by TestEnvironment is preferred; "no display" is used when it has
        // none.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = TestEnvironment.DisplaySkipReason ?? "no display";
    }
}

/// <summary>The real game in a real window, driven by a script, with screenshots to look at.</summary>
public partial class WindowTests
{
    /// <summary>
    /// Climbs from the folder of the test binaries until a folder holds Vantics.sln. Parent is null
    /// above the drive root, which ends the loop, and the temp folder is used instead.
    /// </summary>
    static string RepoRoot()
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d != null && !File.Exists(Path.Combine(d.FullName, "Vantics.sln"))) d = d.Parent;
        return d?.FullName ?? Path.GetTempPath();
    }

    /// <summary>
    /// Lies outside the per-test data directory, so the pictures survive its deletion and can be
    /// looked at after the run. A later shot of the same name goes to the same path.
    /// </summary>
    public static string ShotDir => Path.Combine(RepoRoot(), "out", "shots");

    /// <summary>What a fresh installation's embedded ranking tree holds as its first reset date.</summary>
    static string FirstResetDate()
    {
        // Going to day 1 before adding the month gives the first of the next month from any day:
        // 31 January gives 1 February, and December rolls over into January of the next year.
        var d = DateTime.Now.Date;
        return new DateTime(d.Year, d.Month, 1).AddMonths(1).ToString("yyyyMMdd", System.Globalization.CultureInfo.InvariantCulture);
    }

    public static (int code, List<string> lines) RunGame(string script, string dataDir, params string[] extra)
    {
        // Seen the ranking notice already, so the scripted clicks reach the menu. The window tests share one
        // display and take the focus from each other: an event must not stop for that.
        script = $"1 set resetrankingdate \"{FirstResetDate()}\"\n1 set opt.pausefocus 0\n" + script;
        var scriptFile = Path.Combine(dataDir, "script.txt");
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(scriptFile, script);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "vantics.dll"), "--script", scriptFile, "--data-dir", dataDir, "--shots", ShotDir, "--log", "--seed", "5" }.Concat(extra))
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("the game did not quit"); }
        _ = err.Result;
        return (p.ExitCode, output.Split('\n').Select(l => l.TrimEnd('\r')).ToList());
    }

    /// <summary>
    /// Gets the colour count of a shot from the game's own log line rather than by decoding the
    /// picture. Callers compare it with a lower bound, since a blank frame has few colours.
    /// </summary>
    static int Colors(List<string> lines, string file)
    {
        // The name is matched as a substring and the first hit wins, so within one run no shot's
        // name may be contained in an earlier one's log line.
        var line = lines.FirstOrDefault(l => l.StartsWith("screenshot: ") && l.Contains(file));
        Assert.True(line != null, "no screenshot " + file + " in:\n" + string.Join("\n", lines));
        Assert.True(File.Exists(Path.Combine(ShotDir, file)));
        // The 7 is the length of "colors=". Everything after it is parsed, so the count has to be
        // the last thing on the line: "colors=812" gives 812.
        return int.Parse(line[(line.LastIndexOf("colors=", StringComparison.Ordinal) + 7)..]);
    }

    /// <summary>
    /// These names serve as keys into TextTable; the language test looks up each one and expects
    /// the result among the texts on the menu.
    /// </summary>
    static readonly string[] Labelled = { "bu_lang", "bu_heart_charge", "bu_othergame", "bu_gamerating", "te_title1", "te_title2", "bu_random", "bu_start", "te_help", "te_game0", "te_game1", "te_game2", "te_game3", "te_game4", "te_game5", "te_game6" };

    [WindowFact]
    public void The_menu_shows_in_each_language_with_texts_from_the_table()
    {
        foreach (var lang in TextTable.Languages)
        {
            // A new directory for each language, so no run starts from the settings stored by the
            // one before.
            var dir = Directory.CreateTempSubdirectory("vantics-window").FullName;
            try
            {
                var file = "menu_" + lang + ".png";
                var (code, lines) = RunGame($"1 set lang \"{lang}\"\n20 click im_game0\n22 click im_game4\n30 texts\n40 shot {file}\n42 quit\n", dir);
                Assert.Equal(0, code);
                Assert.True(Colors(lines, file) > 60, "the menu frame looks blank");
                // Takes what follows the first " = ", whose length is the 3: "text: x = Start"
                // gives "Start". The set holds only the shown strings, so the check below asks
                // whether a label's text appears on the menu, not which object shows it.
                var shown = lines.Where(l => l.StartsWith("text: ")).Select(l => l[(l.IndexOf(" = ", StringComparison.Ordinal) + 3)..]).ToHashSet();
                foreach (var key in Labelled)
                    Assert.True(shown.Contains(TextTable.Lookup(key, lang)), $"{lang}: {key} shows no \"{TextTable.Lookup(key, lang)}\"");
                // The game can exit with 0 and still have logged trouble, so the log is searched
                // for these prefixes as well.
                Assert.DoesNotContain(lines, l => l.StartsWith("missing ") || l.StartsWith("error in ") || l.StartsWith("font:"));
            }
            finally { Directory.Delete(dir, true); }
        }
    }

    [WindowFact]
    public void The_menu_is_played_with_the_mouse_and_the_playlist_is_stored()
    {
        var dir = Directory.CreateTempSubdirectory("vantics-window").FullName;
        try
        {
            // Pixel positions of a 1280x720 window, origin bottom-left: the 100m card, the swim card, slot 0, random, the chooser.
            var script = string.Join("\n",
                "1 set lang \"English\"",
                "10 touch 116 426",
                "12 touch 844 426",
                "14 touch 150 110",
                "20 shot play_slots.png",
                "30 touch 1095 242",
                "40 shot play_random.png",
                "50 touch 1181 684",
                "60 shot play_chooser.png",
                "70 key 3",
                "80 shot play_japanese.png",
                "90 touch 993 684",
                "100 shot othergame.png",
                "110 key Escape",
                "115 touch 116 426",
                "116 touch 844 426",
                "120 key Enter",
                "130 shot select_country.png",
                "140 quit", "");
            var (code, lines) = RunGame(script, dir);
            Assert.Equal(0, code);
            foreach (var f in new[] { "play_slots.png", "play_random.png", "play_chooser.png", "play_japanese.png", "othergame.png", "select_country.png" })
                Assert.True(Colors(lines, f) > 40, f + " looks blank");
            // Opened only after the game has exited, so what is read is what it left on disk.
            using var store = Vantics.Engine.Settings.SqliteSettingsStore.Open(Path.Combine(dir, "settings.db"), _ => { });
            var all = store.LoadAll();
            Assert.Equal("Japanese", all["lang"].Str);
            // The indexer throws on a missing key, so all five slots must have been stored, the
            // empty ones as empty strings.
            var playlist = Enumerable.Range(0, 5).Select(i => all["game" + i].Str).ToList();
            // Back on the menu the slots start empty again; the two events picked there are the playlist.
            Assert.Equal(new[] { "game0", "game4", "", "", "" }, playlist);
        }
        finally { Directory.Delete(dir, true); }
    }

    [WindowFact]
    public void A_two_player_race_is_played_with_the_keyboard()
    {
        var dir = Directory.CreateTempSubdirectory("vantics-window").FullName;
        try
        {
            var lines = new List<string>
            {
                "1 set lang \"English\"", "1 set player 2", "1 set country0 2", "1 set country1 5",
                "1 set nickname0 \"Kim\"", "1 set nickname1 \"Lee\"", "1 set game0 \"game0\"", "1 set current_event 0",
                "2 scene game0",
                "60 shot race_intro.png",
            };
            // Skip the rest of the intro with a click, then wait for the gun.
            lines.Add("130 touch 640 600");
            lines.Add("150 shot race_countdown.png");
            // Both players mash from the frame the gun can have fired (the delay is at most 299 frames).
            for (int f = 460; f < 1400; f += 3)
            {
                lines.Add($"{f} key A");
                lines.Add($"{f + 1} key Right");
            }
            lines.Add("700 shot race_run.png");
            lines.Add("1500 keydown S");
            lines.Add("1500 keydown Down");
            lines.Add("1505 shot race_rank.png");
            lines.Add("1506 texts");
            lines.Add("1530 shot race_rank_world.png");
            lines.Add("1540 quit");
            var (code, log) = RunGame(string.Join("\n", lines) + "\n", dir);
            Assert.Equal(0, code);
            foreach (var f in new[] { "race_intro.png", "race_countdown.png", "race_run.png", "race_rank.png" })
                Assert.True(Colors(log, f) > 60, f + " looks blank");
            Assert.Contains("f_end() excute", log);
            Assert.DoesNotContain(log, l => l.StartsWith("error in ") || l.StartsWith("missing "));
            // Each half tells its reaction and tap rate under its outcome, beside the rank window.
            Assert.Equal(new[] { "Reaction", "Reaction" }, Visible(log, "te_fig_label0"));
            Assert.All(Visible(log, "te_fig_value0"), v => Assert.Matches(@"^\d\.\d{3} s$", v));
            Assert.All(Visible(log, "te_fig_value1"), v => Assert.Matches(@"^\d+\.\d taps/s$", v));
            AssertFigurePlate("race_rank.png", 0);
            AssertFigurePlate("race_rank.png", 1);
        }
        finally { Directory.Delete(dir, true); }
    }

    [WindowFact]
    public void A_whole_one_player_match_runs_from_the_menu_to_the_results_and_back()
    {
        var dir = Directory.CreateTempSubdirectory("vantics-window").FullName;
        try
        {
            var lines = new List<string>
            {
                "1 set lang \"English\"",
                "10 click im_game0", "12 click im_game5", "20 shot match_01_menu.png", "22 key Enter",
                // The entry screen: a country by key, a nickname typed, READY by key.
                "40 key D", "44 key E", "46 text Kim", "48 key Enter", "55 shot match_02_entry.png", "60 key S",
                "120 shot match_03_race_intro.png", "200 touch 640 600",
            };
            // Mashing starts once the gun can have fired: a tap before it is a false start.
            for (int f = 640; f < 1500; f += 3) lines.Add($"{f} key A");
            lines.AddRange(new[]
            {
                "760 shot match_04_race.png",
                "1550 keydown S", "1580 shot match_05_race_rank.png", "1600 keyup S", "1610 key S",
                // Diving: three dives by keys, each through its rank windows, then READY.
                "1660 touch 640 600", "1740 shot match_05_diving.png",
            });
            foreach (int d in new[] { 1700, 2175, 2650 }) lines.AddRange(DiveByKeys(d, "A", new[] { "A", "D" }, "W", "S"));
            lines.AddRange(new[]
            {
                "3140 shot match_06_diving_end.png", "3141 texts", "3150 key S",
                "3180 shot match_07_results_growing.png", "3260 shot match_08_results.png", "3270 texts",
                "3280 key Enter", "3320 shot match_09_menu_again.png", "3330 quit",
            });
            var (code, log) = RunGame(string.Join("\n", lines) + "\n", dir);
            Assert.Equal(0, code);
            foreach (var f in new[] { "match_01_menu.png", "match_02_entry.png", "match_03_race_intro.png", "match_04_race.png", "match_05_race_rank.png", "match_05_diving.png", "match_06_diving_end.png", "match_07_results_growing.png", "match_08_results.png", "match_09_menu_again.png" })
                Assert.True(Colors(log, f) > 40, f + " looks blank");
            Assert.Contains("f_end() excute", log);
            Assert.Contains("game over", log);
            Assert.Contains(log, l => l.StartsWith("text: ") && l.Contains("Diving : "));
            // The diving end tells the turns and the entry; the results, the match's bests of both events.
            Assert.Equal(new[] { "Turns", "Entry" }, Visible(log, "te_fig_label0").Concat(Visible(log, "te_fig_label1")));
            Assert.Equal("BEST OF THE MATCH", Assert.Single(Visible(log, "te_best_title")));
            Assert.Equal(new[] { "Reaction", "Tap rate", "Turns", "Entry" }, new[] { "00", "01", "10", "11" }.Select(rc => Assert.Single(Visible(log, "te_best_label" + rc))));
            Assert.Matches(@"^\d+\.\d taps/s$", Assert.Single(Visible(log, "te_best_value01")));
            AssertBestBox("match_08_results.png", 0);
            Assert.DoesNotContain(log, l => l.StartsWith("error in ") || l.StartsWith("missing "));
            using var store = Vantics.Engine.Settings.SqliteSettingsStore.Open(Path.Combine(dir, "settings.db"), _ => { });
            var all = store.LoadAll();
            Assert.Equal("Kim", all["nickname0"].Str);
            Assert.Equal(4, all["heart"].Int);
            Assert.Equal(1, all["current_event"].Int);
            Assert.StartsWith("Kim", all["100m_rank0"].Str.Split('-')[2]);
            Assert.StartsWith("Kim", all["diving_rank0"].Str.Split('-')[2]);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Plays one event scene in the window from a script (Kim in country 2, Lee in country 5), checks the
    /// shots are not blank and the log has no errors, and returns the log and what was stored.
    /// </summary>
    internal static (List<string> log, IReadOnlyDictionary<string, Vantics.Engine.Settings.StoredValue> stored) PlayEvent(string scene, int players, IEnumerable<string> script, params string[] shots) =>
        PlayEventAt(null, scene, players, script, shots);

    internal static (List<string> log, IReadOnlyDictionary<string, Vantics.Engine.Settings.StoredValue> stored) PlayEventAt(string size, string scene, int players, IEnumerable<string> script, params string[] shots)
    {
        var dir = Directory.CreateTempSubdirectory("vantics-window").FullName;
        try
        {
            var lines = new List<string>
            {
                "1 set lang \"English\"", $"2 set player {players}", "2 set country0 2", "2 set country1 5", "2 set nickname0 \"Kim\"", "2 set nickname1 \"Lee\"",
                $"2 set game0 \"{scene}\"", "2 set current_event 0", $"3 scene {scene}",
            };
            lines.AddRange(script);
            var (code, log) = RunGame(string.Join("\n", lines) + "\n", dir, size == null ? Array.Empty<string>() : new[] { "--size", size });
            Assert.Equal(0, code);
            foreach (var f in shots) Assert.True(Colors(log, f) > 40, f + " looks blank");
            Assert.DoesNotContain(log, l => l.StartsWith("error in ") || l.StartsWith("missing "));
            using var store = Vantics.Engine.Settings.SqliteSettingsStore.Open(Path.Combine(dir, "settings.db"), _ => { });
            return (log, store.LoadAll());
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>A key pressed every few frames over a stretch of frames.</summary>
    internal static IEnumerable<string> Mash(string key, int from, int to, int every)
    {
        // The end frame is exclusive: from 58 to 195 in steps of 3 gives 46 presses, the last on
        // frame 193.
        for (int f = from; f < to; f += every) yield return $"{f} key {key}";
    }

    /// <summary>
    /// Checks the top row of an event's stored ranking: its first hyphen-separated field, the
    /// result, must be strictly above the given bound, and its third must be exactly Kim, the first
    /// player's nickname. Parsing with the invariant culture keeps the decimal point independent of
    /// the machine's locale.
    /// </summary>
    static void AssertRankedBy(IReadOnlyDictionary<string, Vantics.Engine.Settings.StoredValue> stored, string key, double more)
    {
        var row = stored[key].Str.Split('-');
        Assert.True(double.Parse(row[0], System.Globalization.CultureInfo.InvariantCulture) > more, "the attempt was measured: " + string.Join("-", row));
        Assert.Equal("Kim", row[2]);
    }

    // A dash every third frame from the start line reaches the board 137 frames later; then the action key is held for two frames.
    static IEnumerable<string> RunUpAndRelease() => new[] { "55 touch 640 600" }.Concat(Mash("A", 58, 58 + 137, 3));

    [WindowFact]
    public void A_long_jump_attempt_is_run_up_planted_flown_and_measured_with_the_keyboard()
    {
        // The last dash falls on frame 193 and W goes down on 195, so the press follows the run-up
        // directly. The needle shot at 197 lies between press and release because it has to show
        // the needle while the key is held. S is then held from 560 to 640 to get past the rank
        // window before the shot of the second attempt.
        var script = RunUpAndRelease().Concat(new[]
        {
            "30 shot lj_intro.png", "120 shot lj_runup.png", "195 keydown W", "197 shot lj_needle.png", "198 keyup W", "215 shot lj_flight.png",
            "420 shot lj_tape.png", "520 shot lj_rank.png", "560 keydown S", "640 keyup S", "700 shot lj_second.png", "710 quit",
        });
        var (_, stored) = PlayEvent("game2", 1, script, "lj_intro.png", "lj_runup.png", "lj_needle.png", "lj_flight.png", "lj_tape.png", "lj_rank.png", "lj_second.png");
        AssertRankedBy(stored, "longjump_rank0", 2);
    }

    [WindowFact]
    public void A_javelin_throw_is_run_up_released_and_measured_with_the_keyboard()
    {
        // Uses the same run-up as the long jump, but holds W until frame 200. Changing the length
        // of the shared run-up means moving the W frames in both tests.
        var script = RunUpAndRelease().Concat(new[]
        {
            "30 shot jv_intro.png", "150 shot jv_runup.png", "195 keydown W", "198 shot jv_needle.png", "200 keyup W", "240 shot jv_flight.png",
            "340 shot jv_landed.png", "700 shot jv_rank.png", "710 quit",
        });
        var (_, stored) = PlayEvent("game3", 1, script, "jv_intro.png", "jv_runup.png", "jv_needle.png", "jv_flight.png", "jv_landed.png", "jv_rank.png");
        AssertRankedBy(stored, "javelinthrow_rank0", 15);
    }

    [WindowFact]
    public void A_two_player_hurdles_race_is_run_and_jumped_with_the_keyboard()
    {
        // Both mash once the gun can have fired and jump now and then: some hurdles fall, the race ends either way.
        var script = new[] { "60 shot hu_intro.png", "70 touch 640 600", "600 shot hu_race.png", "700 shot hu_race2.png", "1450 shot hu_end.png", "1460 quit" }
            .Concat(Mash("A", 400, 1400, 3)).Concat(Mash("Right", 401, 1400, 4)).Concat(Mash("W", 430, 1400, 26)).Concat(Mash("Up", 440, 1400, 30));
        // The players' keys run at different steps and sometimes meet on one frame, such as A and
        // Right on 409, so both have to be taken in the same frame.
        var (log, _) = PlayEvent("game1", 2, script, "hu_intro.png", "hu_race.png", "hu_race2.png", "hu_end.png");
        // Matches a whole log line that reads just "end"; a longer line containing the word does
        // not count.
        Assert.Contains("end", log);
    }

    [WindowFact]
    public void A_two_player_swim_is_dived_and_stroked_with_the_keyboard()
    {
        // Both stroke from when the gun can have fired; nobody breathes, so they cough: the computer wins and the race ends.
        // In Korean: the figures under the outcomes speak it too.
        var script = new[] { "2 set lang \"Korean\"", "40 shot sw_intro.png", "70 touch 640 600", "520 shot sw_dive.png", "1000 shot sw_swim.png", "2650 shot sw_end.png", "2651 texts", "2660 quit" }
            .Concat(Mash("A", 460, 2600, 3)).Concat(Mash("Right", 461, 2600, 4));
        var (log, _) = PlayEvent("game4", 2, script, "sw_intro.png", "sw_dive.png", "sw_swim.png", "sw_end.png");
        Assert.Contains("f_end() excute", log);
        Assert.Equal(new[] { "반응 시간", "반응 시간" }, Visible(log, "te_fig_label0"));
        Assert.All(Visible(log, "te_fig_value0"), v => Assert.Matches(@"^\d\.\d{3}초$", v));
        Assert.Equal(new[] { "15.0회/초", "20.0회/초" }, Visible(log, "te_fig_value1").Order(StringComparer.Ordinal));
    }
}
