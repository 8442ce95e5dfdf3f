using Vantics.Tests.Window;

namespace Vantics.Tests.Frontend;

// Korean and Japanese names typed on the entry screen, then on the athletes' 3D labels and in the rank
// list, with a stored row holding an emoji drawn as a box. The shots go to out/shots/names_*.png.
public class NameFontWindowTests
{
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
}
