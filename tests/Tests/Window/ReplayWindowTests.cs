using System.Globalization;
using Vantics.Game.Replay;
using Vantics.Tests.Race;
using Vantics.Tests.Replay;

namespace Vantics.Tests.Window;

/// <summary>The ghost, the photo finish and the instant replay in the real window, in one 100m played with the keyboard.</summary>
public partial class WindowTests
{
    /// <summary>A best attempt for the ghost: a key-driven 100m played headless, as its file would hold it.</summary>
    static byte[] GhostFile()
    {
        using var g = new RaceGame(seed: 5);
        KeyTaps.RaceToEnd(g);
        g.Ticks(60);
        return g.E.Service<ReplayLibrary>().Last.ToBytes();
    }

    /// <summary>The family row 0 the ghost's attempt wrote: the rows it belongs to.</summary>
    static string GhostRow0(byte[] ghost) => ReplayKit.RunHeadless(ReplayLibrary.Read(ghost)).Changed.Single(kv => kv.Key == "100m_rank0").Value.Str;

    static readonly string[] Prelude =
    {
        "1 set lang \"English\"", "2 set player 1", "2 set country0 2", "2 set nickname0 \"Kim\"",
        "2 set game0 \"game0\"", "2 set current_event 0", "3 scene game0", "60 touch 640 600",
    };

    /// <summary>The script frame the start signal fires in: the clock read a little after it (the run is seeded, so it is the same every time).</summary>
    static int SignalFrame(string dir)
    {
        var (code, log) = RunGame(string.Join("\n", Prelude.Concat(new[] { "400 texts", "401 quit" })) + "\n", dir);
        Assert.Equal(0, code);
        var clock = log.Single(l => l.StartsWith("text: te_time = ", StringComparison.Ordinal))["text: te_time = ".Length..].Split(':');
        double seconds = int.Parse(clock[0], CultureInfo.InvariantCulture) * 60 + int.Parse(clock[1], CultureInfo.InvariantCulture)
            + (clock[2].Length > 0 ? double.Parse("0." + clock[2], CultureInfo.InvariantCulture) : 0);
        // The texts are read as frame 400 starts: they show frame 399.
        return 399 - (int)Math.Round(seconds * 60);
    }

    [WindowFact]
    public void The_ghost_runs_beside_the_player_the_photo_finish_shows_the_line_and_the_replay_is_tagged()
    {
        var dir = Directory.CreateTempSubdirectory("vantics-window").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "ghosts"));
            var ghost = GhostFile();
            File.WriteAllBytes(Path.Combine(dir, "ghosts", "100m.rec"), ghost);
            int signal = SignalFrame(dir);
            Assert.InRange(signal, 100, 400);
            // The player taps a little slower than the best attempt did: the ghost draws ahead beside him.
            int s = signal + 2;
            // The family rows were written with that ghost: its tie is stored with them.
            var lines = Prelude.Prepend($"1 set {GhostFiles.TieKey("100m")} \"{GhostFiles.Tie(0, ghost, GhostRow0(ghost))}\"").Prepend($"1 set 100m_rank0 \"{GhostRow0(ghost)}\"").Concat(new[]
            {
                $"{s + 40} shot ghost_run.png", $"{s + 100} shot ghost_run2.png", $"{s + 160} shot ghost_run3.png",
                $"{s + 560} shot photo_finish.png", $"{s + 620} key Space", $"{s + 660} keydown S", $"{s + 700} keyup S",
                $"{s + 710} shot end_panel.png", $"{s + 720} key R", $"{s + 800} shot replay.png", $"{s + 800 + s + 300} shot replay_slow.png", $"{s + 800 + s + 330} quit",
            }).Concat(Mash("A", s, s + 400, 5)).ToList();
            var (code, log) = RunGame(string.Join("\n", lines) + "\n", dir);
            Assert.Equal(0, code);
            foreach (var f in new[] { "ghost_run.png", "ghost_run2.png", "ghost_run3.png", "photo_finish.png", "end_panel.png", "replay.png", "replay_slow.png" })
                Assert.True(Colors(log, f) > 40, f + " looks blank");
            // No ghost passed over (this run's own best is saved as the next one).
            Assert.DoesNotContain(log, l => l.StartsWith("error in ") || l.StartsWith("missing ") || (l.StartsWith("ghost ") && !l.StartsWith("ghost 100m: saving ")));
            Assert.Contains(log, l => l.StartsWith("replay: game0"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
