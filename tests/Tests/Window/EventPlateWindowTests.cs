using Vantics.Game.Replay;
using System.Text.RegularExpressions;

namespace Vantics.Tests.Window;

/// <summary>
/// In the window: the photo finish under mashing with the computer's gap and the ghost's time, the
/// diving half that waits, the long jump's foul plate and the hurdles' knock mark, from the visible texts
/// and the screenshots.
/// </summary>
public partial class WindowTests
{
    /// <summary>The log cut into the dumps of a script that takes a shot and then the texts at each sample frame.</summary>
    static List<List<string>> Dumps(List<string> log)
    {
        var dumps = new List<List<string>>();
        foreach (var l in log)
        {
            if (l.StartsWith("screenshot: ", StringComparison.Ordinal)) dumps.Add(new List<string>());
            else if (dumps.Count > 0 && (l.StartsWith("text: ", StringComparison.Ordinal) || l.StartsWith("text3d: ", StringComparison.Ordinal))) dumps[^1].Add(l);
        }
        return dumps;
    }

    [WindowFact]
    public void The_photo_finish_stays_up_while_the_dash_keys_are_mashed_and_shows_the_computers_gap_and_the_ghosts_time()
    {
        var dir = Directory.CreateTempSubdirectory("vantics-window").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "ghosts"));
            var ghost = GhostFile();
            File.WriteAllBytes(Path.Combine(dir, "ghosts", "100m.rec"), ghost);
            int s = SignalFrame(dir) + 2;
            // The player mashes a little slower than the best did, and goes on mashing long after the line.
            const int from = 300, to = 700, every = 10;
            // The ghost belongs to row 0, as the attempt that wrote it left them.
            var lines = Prelude.Prepend($"1 set {GhostFiles.TieKey("100m")} \"{GhostFiles.Tie(0, ghost, GhostRow0(ghost))}\"").Prepend($"1 set 100m_rank0 \"{GhostRow0(ghost)}\"")
                .Concat(Mash("A", s, s + to, 5)).ToList();
            for (int f = from; f < to; f += every) lines.AddRange(new[] { $"{s + f} shot pf_{f}.png", $"{s + f} texts" });
            lines.Add($"{s + to} quit");
            var (code, log) = RunGame(string.Join("\n", lines) + "\n", dir);
            Assert.Equal(0, code);
            Assert.DoesNotContain(log, l => l.StartsWith("error in ") || l.StartsWith("missing ") || l.StartsWith("ghost "));
            var dumps = Dumps(log);
            Assert.Equal((to - from) / every, dumps.Count);
            bool Up(List<string> d) => d.Contains("text: te_photo_title = PHOTO FINISH");
            int first = dumps.FindIndex(Up);
            Assert.True(first >= 0, "no photo finish");
            int last = dumps.FindLastIndex(Up);
            Assert.True(last < dumps.Count - 1, "the photo never went");
            // Shown for a second and a half of mashing at least, gone within a little more.
            Assert.InRange((last - first + 1) * every, 90, 90 + 2 * every);
            Assert.True(Colors(log, $"pf_{from + first * every}.png") > 40);
            var photo = dumps[first];
            Assert.Contains(photo, l => Regex.IsMatch(l, @"^text3d: mte_photo0 = Kim  \d+\.\d{3}$"));
            Assert.Contains(photo, l => Regex.IsMatch(l, @"^text3d: mte_photo2 = COMPUTER  \+\d+\.\d{2}$"));
            Assert.Contains(photo, l => Regex.IsMatch(l, @"^text3d: mte_photo_ghost = GHOST  \d+\.\d{3}$"));
            Assert.DoesNotContain(photo, l => l.Contains("DID NOT FINISH"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [WindowFact]
    public void The_waiting_divers_half_names_whose_dive_it_is()
    {
        var script = new[] { "70 touch 640 600", "420 shot dw_p0_jury.png", "421 texts", "930 shot dw_p1_jury.png", "931 texts", "940 quit" }
            .Concat(DiveByKeys(110, "A", new[] { "A", "D" }, "W", "S")).Concat(DiveByKeys(620, "Left", new[] { "Right", "Left" }, "Up", "Down"));
        var (log, _) = PlayEvent("game5", 2, script, "dw_p0_jury.png", "dw_p1_jury.png");
        var dumps = Dumps(log);
        Assert.Contains("text: te_waiting_name = Kim", dumps[0]);
        Assert.Contains("text: te_waiting_name = Lee", dumps[1]);
        Assert.All(dumps, d => Assert.Contains("text: te_waiting = NOW DIVING", d));
        // The plate stands dark at the foot of the waiting half (upper while Kim dives, lower while Lee does), over the pool.
        foreach (var (file, top) in new[] { ("dw_p0_jury.png", 0), ("dw_p1_jury.png", 360) })
        {
            var shot = ShotPixels.Load(Path.Combine(ShotDir, file));
            var plate = shot.Stats(420, top + 360 - 120, 30, 80);
            Assert.True(plate.b < 90 && plate.r < 60 && plate.spread < 12, $"{file}: no plate at the foot of the waiting half: {plate}");
            var diver = shot.Stats(420, (360 - top) + 360 - 120, 30, 80);
            Assert.False(diver.b < 90 && diver.r < 60 && diver.spread < 12, $"{file}: a plate on the diver's own half");
        }
    }

    [WindowFact]
    public void Three_overruns_end_the_long_jump_on_a_plate_that_says_no_take_off()
    {
        var script = new[] { "55 touch 640 600", "1400 shot lj_foul_plate.png", "1401 texts", "1402 quit" }.Concat(Mash("A", 58, 1300, 3));
        var (log, _) = PlayEvent("game2", 1, script, "lj_foul_plate.png");
        Assert.Contains("text: te_outcome = Failure", log);
        Assert.Contains("text: te_outcome_record = No take-off", log);
        // No take-off, no figures: the plate under it says so rather than showing a run-up of nothing.
        Assert.Contains("text: te_fig_value0 = —", log);
        Assert.Contains("text: te_fig_value1 = —", log);
    }

    [WindowFact]
    public void A_knocked_hurdle_marks_the_stumbling_runner()
    {
        // Player 0 mashes and never jumps: he runs into hurdles, and the mark stands over him for a moment each time.
        var script = new[] { "70 touch 640 600", "1460 quit" }.Concat(Mash("A", 400, 1400, 3));
        for (int f = 400; f < 1400; f += 20) script = script.Concat(new[] { $"{f} shot hk_{f}.png", $"{f} texts" });
        var (log, _) = PlayEvent("game1", 1, script);
        var dumps = Dumps(log);
        int marked = dumps.Count(d => d.Contains("text3d: mte_stumble0 = !"));
        Assert.InRange(marked, 2, dumps.Count / 2);
    }
}
