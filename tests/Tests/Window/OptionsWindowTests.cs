/*
 * Plays timed key scripts through the options dialog in the real window, then judges each run from
 * its log and its pictures. RunGame takes the script and a temporary directory and hands back the
 * exit code and log lines. Shown and KeyShot cut those lines down to what the assertions compare,
 * while colours are read from the screenshots in ShotDir. Each script must end in quit, and a shot
 * must be taken while its page is still open.
 */
using Vantics.Game;

namespace Vantics.Tests.Window;

public partial class WindowTests
{
    /// <summary>
    /// Keeps only the value after the first " = ", so "text: te_outcome = Failure" gives "Failure".
    /// Names and repeats are lost, and "text3d: " lines don't match the prefix.
    /// </summary>
    static HashSet<string> Shown(List<string> lines) =>
        lines.Where(l => l.StartsWith("text: ", StringComparison.Ordinal)).Select(l => l[(l.IndexOf(" = ", StringComparison.Ordinal) + 3)..]).ToHashSet();

    [WindowFact]
    public void The_options_dialog_shows_its_pages_in_english_and_korean_and_a_pad_moves_its_highlight()
    {
        foreach (var lang in new[] { "English", "Korean" })
        {
            var dir = Directory.CreateTempSubdirectory("vantics-window").FullName;
            try
            {
                // The language is part of each name so that the second pass doesn't overwrite the
                // first one's pictures.
                string sound = "options_sound_" + lang + ".png", before = "options_nopad_" + lang + ".png", keys = "options_keys_" + lang + ".png";
                // The options' key from the menu, then the second player's page by its key, the highlight moved by the pad.
                var (code, lines) = RunGame(string.Join("\n",
                    $"1 set lang \"{lang}\"",
                    "1 set bind.p1.act \"Nonsense\"",
                    "20 key S",
                    "30 texts",
                    $"32 shot {sound}",
                    "40 key 3",
                    $"46 shot {before}",
                    "50 key Pad0Down",
                    "56 key Pad0Down",
                    "60 texts",
                    $"62 shot {keys}",
                    "70 quit", ""), dir);
                Assert.Equal(0, code);
                Assert.True(Colors(lines, sound) > 60, sound + " looks blank");
                Assert.True(Colors(lines, keys) > 60, keys + " looks blank");
                // Both dumps, frames 30 and 60, merge into one set, so a text passes whichever of
                // the two pages showed it.
                var shown = Shown(lines);
                foreach (var key in new[] { "opt_title", "opt_tab_sound", "opt_tab_p1", "opt_master", "opt_music", "opt_effects", "opt_vsync", "opt_framecap", "opt_pausefocus", "opt_assist", "opt_keyboard", "opt_pad", "act_dash0", "act_join", "opt_problem" })
                    Assert.True(shown.Contains(TextTable.Lookup(key, lang)), $"{lang}: {key} shows no \"{TextTable.Lookup(key, lang)}\"");
                Assert.Contains("⚠ ↑", shown);
                // The script stored this unusable binding at frame 1; the game must report it in
                // the log and still exit with 0.
                Assert.Contains(lines, l => l.StartsWith("binding bind.p1.act = \"Nonsense\" is not a key", StringComparison.Ordinal));
                Assert.DoesNotContain(lines, l => l.StartsWith("missing ") || l.StartsWith("error in ") || l.StartsWith("font:"));
                // The first player's pad highlight, a gold frame, came with the pad.
                static int Gold(string file)
                {
                    var px = ShotPixels.Load(Path.Combine(ShotDir, file));
                    int n = 0;
                    // Steps of two both ways sample a quarter of the pixels, so 100 more hits
                    // stand for roughly 400 gold pixels.
                    for (int y = 0; y < px.height; y += 2)
                        for (int x = 0; x < px.width; x += 2)
                        {
                            var (r, g, b) = px[x, y];
                            if (r > 200 && g > 150 && g < 215 && b < 90) n++;
                        }
                    return n;
                }
                // The shot at frame 46 shows the same page before the first pad press at 50, so
                // gold already there cancels out.
                Assert.True(Gold(keys) > Gold(before) + 100, $"no highlight frame on {keys}: {Gold(keys)} gold against {Gold(before)}");
            }
            finally { Directory.Delete(dir, true); }
        }
    }

    /// <summary>What a screenshot's log says of its controls without a keycap, and of texts cut off.</summary>
    static (string bare, string cut) KeyShot(List<string> lines, string file)
    {
        // First throws when the log has no such line for the file, which also fails the test.
        var keys = lines.First(l => l.StartsWith("screenshot keys: ", StringComparison.Ordinal) && l.Contains(file));
        var texts = lines.First(l => l.StartsWith("screenshot texts: ", StringComparison.Ordinal) && l.Contains(file));
        // Each value runs to the end of its line, so the caller's "0" matches only if nothing
        // follows it.
        return (keys[(keys.IndexOf("bare=", StringComparison.Ordinal) + 5)..], texts[(texts.IndexOf("cut=", StringComparison.Ordinal) + 4)..]);
    }

    [WindowFact]
    public void Every_control_on_every_options_page_shows_its_keycap_whole()
    {
        var dir = Directory.CreateTempSubdirectory("vantics-window").FullName;
        try
        {
            // One picture per page: S opens the dialog on the first, and keys 2 to 4 turn to the
            // others.
            var shots = Enumerable.Range(0, 4).Select(i => "options_keycaps" + i + ".png").ToArray();
            var (code, lines) = RunGame(string.Join("\n",
                "1 set lang \"English\"",
                "20 key S",
                $"30 shot {shots[0]}",
                "40 key 2", $"50 shot {shots[1]}",
                "60 key 3", $"70 shot {shots[2]}",
                "80 key 4", $"90 shot {shots[3]}",
                "100 quit", ""), dir, "--size", "960x540");
            Assert.Equal(0, code);
            foreach (var shot in shots) Assert.Equal(("0", "0"), KeyShot(lines, shot));
            // The sound page's right half, where the − + and switches stand, shows the keycaps' dark plates.
            var px = ShotPixels.Load(Path.Combine(ShotDir, shots[0]));
            int caps = 0;
            // In a 960x540 picture this scans rows 108 to 449 and columns 480 to 839.
            for (int y = px.height / 5; y < px.height * 5 / 6; y++)
                for (int x = px.width / 2; x < px.width * 7 / 8; x++)
                {
                    var (r, g, b) = px[x, y];
                    if (Math.Abs(r - 20) < 4 && Math.Abs(g - 25) < 4 && Math.Abs(b - 43) < 4) caps++;
                }
            Assert.True(caps > 600, $"{shots[0]}: {caps} keycap pixels beside the volumes and switches");
        }
        finally { Directory.Delete(dir, true); }
    }
}
