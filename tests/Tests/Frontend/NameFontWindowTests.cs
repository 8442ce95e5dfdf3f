using Vantics.Tests.Window;

namespace Vantics.Tests.Frontend;

// Korean and Japanese names typed on the entry screen, then on the athletes' 3D labels and in the rank
// list, with a stored row holding an emoji drawn as a box. The shots go to out/shots/names_*.png.
public class NameFontWindowTests
{
    static string ManyKanji(int n)
    {
        var root = WindowTests.ShotDir[..WindowTests.ShotDir.IndexOf(Path.Combine("out", "shots"), StringComparison.Ordinal)];
        var start = File.ReadAllLines(Path.Combine(root, "assets", "fonts", "atlas-start.txt")).Select(int.Parse).ToHashSet();
        // Level 2 kanji (rows 48 on), none of them in the texts.
        var rows = File.ReadAllLines(Path.Combine(root, "tools", "font", "jis0208.txt")).Where(l => !l.StartsWith('#')).Skip(50);
        return string.Concat(rows.SelectMany(r => r.EnumerateRunes()).Where(r => !start.Contains(r.Value)).Take(n));
    }

    [WindowFact]
    public void Korean_and_japanese_names_are_drawn_on_the_entry_screen_the_labels_and_the_rank_list()
    {
        var dir = Directory.CreateTempSubdirectory("vantics-window").FullName;
        try
        {
            var lines = new List<string>
            {
                "1 set lang \"Japanese\"",
                "1 set 100m_rank0 \"9.95-20261201-ゆうき\"", "1 set 100m_rank1 \"10.42-20261201-Kim😀\"",
                "10 click im_game0", "22 key Enter",
                "30 key J", "34 key D", "36 key E", "38 text 홍길동", "40 key Enter",
                "44 key Left", "46 key P", "48 text さくら", "50 text 🎉",
                "56 shot names_entry.png", "57 texts", "62 key Enter", "66 shot names_entry_done.png",
                "70 key S", "72 key Down",
                "120 shot names_intro1.png", "170 shot names_intro2.png", "215 shot names_intro3.png", "230 touch 640 600",
            };
            for (int f = 670; f < 1600; f += 3)
            {
                lines.Add($"{f} key A");
                lines.Add($"{f + 1} key Right");
            }
            lines.AddRange(new[] { "800 shot names_race.png", "1650 keydown S", "1650 keydown Down", "1655 shot names_rank.png", "1680 shot names_rank2.png", "1690 quit" });
            var (code, log) = WindowTests.RunGame(string.Join("\n", lines) + "\n", dir);
            Assert.Equal(0, code);
            Assert.Contains(log, l => l.StartsWith("screenshot: ") && l.Contains("names_rank.png"));
            // The typed names are the entry screen's texts, the emoji was refused with the note up.
            Assert.Contains(log, l => l.StartsWith("text: ") && l.Contains("홍길동"));
            Assert.Contains(log, l => l.StartsWith("text: ") && l.Contains("さくら") && !l.Contains("🎉"));
            Assert.Contains(log, l => l.StartsWith("text: ") && l.Contains("その文字は使えません"));
            // Their glyphs were added to the atlas while playing, not at start.
            Assert.Contains(log, l => l.StartsWith("glyph atlas: ") && l.Contains("new characters added"));
            // "font:" lines are the font's failures: none, and no atlas full either.
            Assert.DoesNotContain(log, l => l.StartsWith("font: "));
            Assert.DoesNotContain(log, l => l.StartsWith("error in ") || l.StartsWith("missing "));
            using var store = Vantics.Engine.Settings.SqliteSettingsStore.Open(Path.Combine(dir, "settings.db"), _ => { });
            var all = store.LoadAll();
            Assert.Equal("홍길동", all["nickname0"].Str);
            Assert.Equal("さくら", all["nickname1"].Str);
        }
        finally { Directory.Delete(dir, true); }
    }

    [WindowFact]
    public void An_atlas_out_of_room_grows_and_the_new_glyphs_draw()
    {
        // A 400-kanji name on the 3D label: more than the atlas's spare rows hold.
        var dir = Directory.CreateTempSubdirectory("vantics-window").FullName;
        try
        {
            var script = string.Join("\n", "1 set lang \"Japanese\"", "1 set player 2", $"1 set nickname0 \"{ManyKanji(400)}\"",
                "1 set game0 \"game0\"", "1 set current_event 0", "2 scene game0", "200 shot names_grown.png", "202 quit") + "\n";
            var (code, log) = WindowTests.RunGame(script, dir);
            Assert.Equal(0, code);
            Assert.Contains(log, l => l.StartsWith("glyph atlas: ") && l.Contains("at start") && l.Contains("2048x1024"));
            Assert.Contains(log, l => l.StartsWith("glyph atlas: 4") && l.Contains("new characters added") && l.Contains("2048x2048"));
            Assert.Contains(log, l => l.StartsWith("screenshot: ") && l.Contains("names_grown.png"));
            Assert.DoesNotContain(log, l => l.StartsWith("font: ") || l.StartsWith("error in "));
        }
        finally { Directory.Delete(dir, true); }
    }
}
