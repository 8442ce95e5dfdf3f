using System.Globalization;
using System.Text.RegularExpressions;
using Vantics.Game;
using static Vantics.Tests.Window.WindowTests;

namespace Vantics.Tests.Window;

/// <summary>A table of window cases: runs where a display exists, skipped elsewhere, as <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = TestEnvironment.DisplaySkipReason ?? "no display";
    }
}

/// <summary>The smallest window the game opens, and every screen's texts readable and whole in it.</summary>
public class SmallWindowTests
{
    /// <summary>The smallest text a screen may have, in window pixels.</summary>
    const double Readable = 12;

    public static TheoryData<string> Languages() => new(TextTable.Languages);

    [WindowTheory]
    [MemberData(nameof(Languages))]
    public void Asked_for_a_smaller_window_the_game_opens_its_smallest_and_every_screen_reads_in_it(string lang)
    {
        var dir = Directory.CreateTempSubdirectory("vantics-small").FullName;
        try
        {
            var shots = new[] { "menu", "options", "keys", "entry", "clay_intro", "clay_run", "clay_end", "clay_family", "results" }.Select(s => $"small_{s}_{lang}.png").ToArray();
            var script = string.Join("\n",
                $"1 set lang \"{lang}\"", "10 click im_game6",
                $"20 shot {shots[0]}", "22 key S", $"30 shot {shots[1]}", "32 key 2", $"40 shot {shots[2]}", "42 key Escape",
                // The entry screen with its refusal note up: an emoji typed into player 1's name.
                "50 key Enter", "60 key J", "62 key P", "64 text 😀", $"68 shot {shots[3]}",
                // Clay shooting for two: the cards, the run, the developers' end key, the family window by itself.
                "70 set player 2", "70 set country0 2", "70 set country1 5", "70 set nickname0 \"Kim\"", "70 set nickname1 \"Lee\"",
                "70 set game0 \"game6\"", "70 set current_event 0", "71 scene game6", $"100 shot {shots[4]}", "110 touch 480 100", "111 touch 480 400",
                "200 key A", "230 key Right", $"250 shot {shots[5]}", "260 text a", $"300 shot {shots[6]}", $"480 shot {shots[7]}",
                "490 set record0 \"10.52\"", "490 set winner0 1", "490 set game1 \"game5\"", "490 set winner1 0", "490 set current_event 1", "491 scene result",
                $"700 shot {shots[8]}", "710 quit", "");
            var (code, log) = RunGame(script, dir, "--size", "640x360", "--dev");
            Assert.Equal(0, code);
            Assert.Contains("window: 640x360 is smaller than the smallest window; opened at 960x540", log);
            Assert.DoesNotContain(log, l => l.StartsWith("error in ") || l.StartsWith("missing "));
            foreach (var f in shots)
            {
                var shot = ShotPixels.Load(Path.Combine(ShotDir, f));
                Assert.Equal((960, 540), (shot.width, shot.height));
                var line = log.LastOrDefault(l => l.StartsWith("screenshot texts: ") && l.Contains(f));
                Assert.True(line != null, "no text report for " + f);
                var m = Regex.Match(line, @"smallest=([0-9.]+) \((.*?)\) cut=(\d+)(.*)$");
                Assert.True(m.Success, line);
                double smallest = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
                Assert.True(smallest >= Readable, $"{f}: {m.Groups[2].Value} is {smallest} px high");
                Assert.True(m.Groups[3].Value == "0", $"{f}: texts cut off: {m.Groups[4].Value}");
            }
            // The refusal note stands beside the name field, the swap buttons under it stay in view.
            var entry = ShotPixels.Load(Path.Combine(ShotDir, shots[3]));
            bool Red(int r, int g, int b) => r > 170 && g < 90 && b < 110;
            Assert.True(entry.Share(515, 372, 185, 18, Red) > 0.5, "no refusal note beside player 1's field");
            foreach (int x in new[] { 716, 760 })
                Assert.True(entry.Share(x, 424, 30, 16, (r, g, b) => b > 180 && b > r + 80) > 0.4, $"the swap button at {x} is covered");
        }
        finally { Directory.Delete(dir, true); }
    }
}
