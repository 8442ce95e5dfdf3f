/*
 * Replays the stored golden recordings and compares each outcome, line by line, with the text kept
 * beside it, which catches changes that alter how recorded games play. Load checks that the file
 * exists and its simulation version matches before parsing it, so an outdated corpus fails with
 * the command that records it again and not with a puzzling outcome. Further tests check that the
 * recordings still contain the situations they were chosen for, and that the recording command is
 * repeatable and refuses to replace a moved outcome under an unchanged version.
 */
using Vantics.Engine.Replay;
using Vantics.Game.Replay;

namespace Vantics.Tests.Replay;

/// <summary>The golden recordings under tests/Corpus: each one plays to the outcome stored beside it, exactly.</summary>
public class GoldenCorpusTests
{
    public static string Dir
    {
        get
        {
            // Climbs from the test binaries to the first folder that holds the solution file.
            // Parent is null at the root, which ends the loop and leads to the assertion below.
            var d = new DirectoryInfo(AppContext.BaseDirectory);
            while (d != null && !File.Exists(Path.Combine(d.FullName, "Vantics.sln"))) d = d.Parent;
            Assert.True(d != null, "the source tree is not beside the tests");
            return Path.Combine(d.FullName, "tests", "Corpus");
        }
    }

    /// <summary>
    /// Only names are passed on, because xunit can list and run each string as a test of its own.
    /// CaseOf finds the case again by name.
    /// </summary>
    public static TheoryData<string> Cases
    {
        get
        {
            var data = new TheoryData<string>();
            foreach (var c in GoldenCorpus.Cases) data.Add(c.Name);
            return data;
        }
    }

    /// <summary>
    /// Single throws on a missing or repeated name, so names in the corpus must be unique.
    /// </summary>
    static GoldenCorpus.Case CaseOf(string name) => GoldenCorpus.Cases.Single(c => c.Name == name);

    const string Again = "record the corpus again: " + GoldenCorpus.Command;

    public static Recording Load(string name)
    {
        var path = GoldenCorpus.RecordingPath(Dir, name);
        Assert.True(File.Exists(path), name + ": no golden recording at " + path + "; " + Again);
        var bytes = File.ReadAllBytes(path);
        // An unreadable file gives null, which equals no version, so it fails the check below and
        // is reported as (unreadable).
        var sim = Recording.PeekSimulation(bytes);
        Assert.True(sim == SimulationVersion.Current,
            name + ": recorded under simulation version " + (sim?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "(unreadable)") + ", this build plays version "
            + SimulationVersion.Current.ToString(System.Globalization.CultureInfo.InvariantCulture) + "; " + Again);
        return Recording.FromBytes(bytes);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_golden_recording_plays_to_its_stored_outcome(string name)
    {
        var rec = Load(name);
        var stored = GoldenCorpus.StoredLines(File.ReadAllText(GoldenCorpus.OutcomePath(Dir, name)));
        var now = ReplayOutcome.Of(rec).Lines();
        var moved = GoldenCorpus.Moved(stored, now);
        Assert.True(moved.Count == 0,
            name + " (" + CaseOf(name).About + ") plays to another outcome:\n" + string.Join("\n", moved)
            + "\nIf the change is meant to alter how the game plays, raise SimulationVersion.Current (src/Game/replay/SimulationVersion.cs) and "
            + Again + ". If it is not, it broke replays: every player's ghost and world recording would play differently.");
        // What the case is there for: something to play, and a highlight the events marked.
        Assert.Contains(now, l => l.StartsWith("setting ", StringComparison.Ordinal));
        Assert.DoesNotContain("highlight -1", now);
    }

    [Fact]
    public void The_corpus_holds_what_its_cases_are_for()
    {
        // Single requires exactly one line with the prefix, so an outcome without a paused line
        // fails as well.
        string Line(string name, string kind) => GoldenCorpus.StoredLines(File.ReadAllText(GoldenCorpus.OutcomePath(Dir, name))).Single(l => l.StartsWith(kind, StringComparison.Ordinal));
        Assert.NotEqual("paused 0", Line("back-dialog", "paused"));
        Assert.NotEqual("paused 0", Line("rank-windows", "paused"));
        Assert.Contains(Load("back-dialog").Inputs, i => i.Event.Kind == Vantics.Engine.InputEventKind.SecondaryDown);
        var touch = Load("touch");
        Assert.DoesNotContain(touch.Inputs, i => i.Event.Kind == Vantics.Engine.InputEventKind.KeyDown);
        Assert.Contains(touch.Inputs, i => i.Event.Kind == Vantics.Engine.InputEventKind.PointerDown && i.Event.Id > 0);
        // The second event of a match starts from a seed drawn from the first, not the engine's own.
        var second = Load("match-second-event");
        Assert.Equal("game4", second.Scene);
        Assert.NotEqual(CaseOf("match-second-event").Seed, second.Seed);
        // The number of players is read from the recording's own stored keys, so a case recorded
        // with the wrong count is found here.
        foreach (var c in GoldenCorpus.Cases)
            Assert.Equal(c.Players, Load(c.Name).Keys.Single(k => k.Key == "player").Value.Int);
    }

    [Fact]
    public void The_command_records_the_same_corpus_twice_and_refuses_to_move_an_outcome_under_the_same_version()
    {
        using var a = new GhostDir();
        using var b = new GhostDir();
        var output = new StringWriter();
        Assert.Equal(0, GoldenCorpus.Run(a.Path, output));
        Assert.Equal(0, GoldenCorpus.Run(b.Path, new StringWriter()));
        foreach (var c in GoldenCorpus.Cases)
        {
            // Equal bytes, not just equal outcomes: a recording may hold nothing that differs
            // between two runs, such as the time of day.
            Assert.Equal(File.ReadAllBytes(GoldenCorpus.RecordingPath(a.Path, c.Name)), File.ReadAllBytes(GoldenCorpus.RecordingPath(b.Path, c.Name)));
            Assert.Equal(File.ReadAllText(GoldenCorpus.OutcomePath(a.Path, c.Name)), File.ReadAllText(GoldenCorpus.OutcomePath(b.Path, c.Name)));
        }
        // A stored outcome that no longer holds under this version stops the command before it writes anything.
        var outcome = GoldenCorpus.OutcomePath(a.Path, "100m-1p");
        // Relies on the stored text containing winner0 = 0. If it did not, Replace would change
        // nothing, the command would return 0 and the next check would fail.
        File.WriteAllText(outcome, File.ReadAllText(outcome).Replace("setting winner0 = 0", "setting winner0 = 1", StringComparison.Ordinal));
        var before = File.ReadAllBytes(GoldenCorpus.RecordingPath(a.Path, "100m-2p"));
        output = new StringWriter();
        Assert.Equal(1, GoldenCorpus.Run(a.Path, output));
        Assert.Contains("100m-1p", output.ToString());
        Assert.Contains("was: setting winner0 = 1", output.ToString());
        Assert.Contains("raise SimulationVersion.Current", output.ToString());
        Assert.Equal(before, File.ReadAllBytes(GoldenCorpus.RecordingPath(a.Path, "100m-2p")));
    }
}
