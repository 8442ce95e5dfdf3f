/*
 * Checks Verifier, which replays a recording to decide whether a row of the world list was really
 * made by it. The answer is Verified, Refuted or Unchecked, with a reason. The golden recordings
 * and their stored outcomes supply rows known to be true; the tests then change either the row or
 * the recording and expect the matching refusal. The pace of the presses is tested apart, by
 * giving made-up input lists straight to InhumanInput. A last test runs several checks at once.
 */
using System.Numerics;
using Vantics.Engine;
using Vantics.Engine.Replay;
using Vantics.Engine.Settings;
using Vantics.Game.Replay;

namespace Vantics.Tests.Replay;

public class VerifierTests
{
    /// <summary>
    /// Reads the file anew at each call, so a test may change its array without touching another's.
    /// </summary>
    static byte[] Bytes(string name) => File.ReadAllBytes(GoldenCorpus.RecordingPath(GoldenCorpusTests.Dir, name));

    /// <summary>The world entries a golden case placed, as rows of the tree.</summary>
    static List<string> Rows(string name) => GoldenCorpus.StoredLines(File.ReadAllText(GoldenCorpus.OutcomePath(GoldenCorpusTests.Dir, name)))
        .Where(l => l.StartsWith("world ", StringComparison.Ordinal)).Select(l => l[(l.IndexOf(": ", StringComparison.Ordinal) + 2)..]).ToList();

    /// <summary>
    /// Turns the recording's scene into the event key a claim is made with. The scene must be in
    /// the catalogue, or the lookup gives null and this throws.
    /// </summary>
    static string EventOf(string name) => Vantics.Game.EventCatalogue.ByScene(GoldenCorpusTests.Load(name).Scene).key;

    [Theory]
    [MemberData(nameof(GoldenCorpusTests.Cases), MemberType = typeof(GoldenCorpusTests))]
    public void Every_world_entry_a_golden_attempt_placed_is_verified(string name)
    {
        var rows = Rows(name);
        // Without this an outcome with no world entry would pass with nothing checked.
        Assert.NotEmpty(rows);
        var bytes = Bytes(name);
        foreach (var row in rows)
        {
            var v = Verifier.Verify(bytes, WorldClaim.Of(EventOf(name), row));
            Assert.True(v.Verdict == Verdict.Verified, name + " " + row + ": " + v);
        }
    }

    [Fact]
    public void A_row_is_verified_at_the_frame_its_entry_went_in_not_at_the_end_of_the_recording()
    {
        var rec = GoldenCorpusTests.Load("100m-1p");
        var line = GoldenCorpus.StoredLines(File.ReadAllText(GoldenCorpus.OutcomePath(GoldenCorpusTests.Dir, "100m-1p"))).Single(l => l.StartsWith("world", StringComparison.Ordinal));
        // Cut at the spaces, the line has the entry's frame as its fifth word with the colon still
        // on it, so "1234:" becomes 1234.
        int frame = int.Parse(line.Split(' ')[4].TrimEnd(':'), System.Globalization.CultureInfo.InvariantCulture);
        var v = Verifier.Verify(rec, WorldClaim.Of("100m", Rows("100m-1p")[0]));
        Assert.Equal(Verdict.Verified, v.Verdict);
        Assert.Equal(frame, v.FramesPlayed);
        // Shows that the check stopped early: if the entry fell on the last frame, the equality
        // above could not tell the two apart.
        Assert.True(frame < rec.Frames);
    }

    /// <summary>
    /// Each row differs from Kim's true one in a single field, so the reason must name that field.
    /// Lee-Ann has a hyphen, which also parts the fields, and must still be read as one name. In
    /// the last row the two control characters come out as "??", so a row cannot break up the
    /// message.
    /// </summary>
    public static TheoryData<string, string> WrongClaims => new()
    {
        // The two-player 100m placed Kim at 995.8833 and Lee-Ann at 995.85 on 20270104.
        { "995.9-20270104-Kim-English", "the replay's record is \"995.8833\", the row's \"995.9\"" },
        { "995.8833-20270104-Lee-Ann-English", "the replay's player is \"Kim\", the row's \"Lee-Ann\"" },
        { "995.8833-20270105-Kim-English", "the replay's date is \"20270104\", the row's \"20270105\"" },
        { "995.8833-20270104-Kim\u0007\n-English", "the replay's player is \"Kim\", the row's \"Kim??\"" },
    };

    [Theory]
    [MemberData(nameof(WrongClaims))]
    public void A_row_the_attempt_did_not_make_is_refuted_with_what_differs(string row, string reason)
    {
        var v = Verifier.Verify(Bytes("100m-2p"), WorldClaim.Of("100m", row));
        Assert.Equal(Verdict.Refuted, v.Verdict);
        Assert.Equal(reason, v.Reason);
    }

    /// <summary>The 100m-1p recording changed by a forger who reseals it, so that only its content can give it away.</summary>
    static byte[] Forged(Action<Recording> change)
    {
        var r = Recording.FromBytes(Bytes("100m-1p"));
        change(r);
        return r.ToBytes();
    }

    /// <summary>
    /// The true row of 100m-1p. The hostile cases all claim it, so whatever is refused comes from
    /// the recording or the event, not from the row.
    /// </summary>
    static readonly string Kim = Rows("100m-1p")[0];

    /// <summary>
    /// The first text picks the arm of the switch in the test, and the last is only a part of the
    /// expected reason. Unchecked is for a recording that is absent or belongs to another version,
    /// which proves nothing either way; the rest are Refuted. The window and the clock cases are
    /// resealed, yet get the same reason as a flipped byte, so "damaged or cut short" also covers
    /// impossible values.
    /// </summary>
    public static TheoryData<string, Verdict, string> Hostile => new()
    {
        { "no recording", Verdict.Unchecked, "no recording" },
        { "another simulation", Verdict.Unchecked, "recorded under simulation version " + (SimulationVersion.Current + 1) },
        { "another format", Verdict.Unchecked, "cannot read" },
        { "a flipped byte", Verdict.Refuted, "damaged or cut short" },
        { "cut short", Verdict.Refuted, "damaged or cut short" },
        { "garbage", Verdict.Refuted, "damaged or cut short" },
        { "oversized", Verdict.Refuted, "more than any attempt makes" },
        { "another event", Verdict.Refuted, "the recording is of 100m, not \"longjump\"" },
        { "not an event", Verdict.Refuted, "not of an event" },
        { "developer keys", Verdict.Refuted, "developer test keys" },
        { "fewer taps", Verdict.Refuted, "the replay's record is" },
        { "a bot at 30 a second", Verdict.Refuted, "faster than a person can" },
        { "a key that is no key", Verdict.Refuted, "a key that does not exist" },
        { "a press off the window", Verdict.Refuted, "outside the window" },
        { "a press at NaN", Verdict.Refuted, "at no place" },
        { "a window no screen has", Verdict.Refuted, "damaged or cut short" },
        { "a clock of NaN", Verdict.Refuted, "damaged or cut short" },
        { "endless", Verdict.Refuted, "longer than any attempt" },
        { "no date", Verdict.Refuted, "no date" },
        { "an answer that is no answer", Verdict.Refuted, "the replay failed" },
        { "the world list never comes", Verdict.Refuted, "no entry into the world list" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_missing_foreign_damaged_or_forged_recording_gets_its_answer_and_never_an_exception(string how, Verdict verdict, string reason)
    {
        // Here the recording is left as it was and the claim is what is wrong: a longjump row
        // backed by a good 100m attempt.
        var claim = WorldClaim.Of(how == "another event" ? "longjump" : "100m", Kim);
        // A name without an arm falls through to the unchanged recording. "another event" relies
        // on that; a misspelt case would too, and would then be answered Verified.
        byte[] bytes = how switch
        {
            "no recording" => Array.Empty<byte>(),
            "another simulation" => Forged(r => r.Simulation++),
            // The format's number sits outside the checksum, which stays good.
            "another format" => Patch(Bytes("100m-1p"), 4, 99),
            "a flipped byte" => Patch(Bytes("100m-1p"), Bytes("100m-1p").Length / 2, (byte)(Bytes("100m-1p")[Bytes("100m-1p").Length / 2] ^ 0x10)),
            "cut short" => Bytes("100m-1p")[..^40],
            "garbage" => Enumerable.Range(0, 5000).Select(i => (byte)(i * 7919 >> 3)).ToArray(),
            "oversized" => new byte[Verifier.MaxBytes + 1],
            "not an event" => Forged(r => r.Scene = "main"),
            "developer keys" => Forged(r => r.Dev = true),
            // Every other press taken out: a slower run claiming the fast one's row.
            "fewer taps" => Forged(r => r.Inputs = r.Inputs.Where((x, i) => x.Event.Kind != InputEventKind.KeyDown || x.Event.Key != Key.D).ToList()),
            "a bot at 30 a second" => Forged(r => r.Inputs = Bot(r, every: 2)),
            "a key that is no key" => Forged(r => r.Inputs.Insert(3, new RecordedInput(r.Inputs[3].Frame, new InputEvent(InputEventKind.KeyDown, (Key)4242)))),
            "a press off the window" => Forged(r => r.Inputs.Insert(3, new RecordedInput(r.Inputs[3].Frame, new InputEvent(InputEventKind.PointerDown, Id: 1, Pos: new Vector2(5000, 10))))),
            "a press at NaN" => Forged(r => r.Inputs.Insert(3, new RecordedInput(r.Inputs[3].Frame, new InputEvent(InputEventKind.PointerDown, Id: 1, Pos: new Vector2(float.NaN, 10))))),
            "a window no screen has" => Forged(r => r.Resizes.Add(new RecordedResize(100, 100000, 720))),
            "a clock of NaN" => Forged(r => r.Clock = double.NaN),
            "endless" => Forged(r => r.Frames = Verifier.MaxFrames + 1),
            "no date" => Forged(r => r.Date = "yesterday"),
            "an answer that is no answer" => Forged(r => r.Answers[0] = r.Answers[0] with { Payload = "r1{{{ not json" }),
            "the world list never comes" => Forged(r => r.Answers.Clear()),
            _ => Bytes("100m-1p"),
        };
        // Not wrapped in a catch: an exception from any of these inputs fails the test.
        var v = Verifier.Verify(bytes, claim);
        Assert.Equal(verdict, v.Verdict);
        Assert.Contains(reason, v.Reason, StringComparison.Ordinal);
    }

    /// <summary>
    /// Works on a copy, so the array passed in keeps its bytes.
    /// </summary>
    static byte[] Patch(byte[] b, int at, byte v) { var c = (byte[])b.Clone(); c[at] = v; return c; }

    /// <summary>The recording's presses replaced by a program alternating the two dash keys every few frames from the first press on.</summary>
    static List<RecordedInput> Bot(Recording r, int every)
    {
        // Everything before the first A press is kept, as it brings the race to its start;
        // everything from that frame on is replaced. First throws if A is never pressed.
        int from = r.Inputs.First(x => x.Event.Kind == InputEventKind.KeyDown && x.Event.Key == Key.A).Frame;
        var keep = r.Inputs.Where(x => x.Frame < from).ToList();
        // With every = 2 and a first press at frame 500: A goes down at 500 and up at 501, D down
        // at 502 and up at 503, and so on. At 60 frames a second that is 30 presses a second.
        for (int f = from, n = 0; f < r.Frames; f += every, n++)
        {
            var k = n % 2 == 0 ? Key.A : Key.D;
            keep.Add(new RecordedInput(f, new InputEvent(InputEventKind.KeyDown, k)));
            keep.Add(new RecordedInput(f + 1, new InputEvent(InputEventKind.KeyUp, k)));
        }
        return keep.OrderBy(x => x.Frame).ToList();
    }

    /// <summary>A two-player recording holding only these presses, for the rate windows.</summary>
    static Recording Pressing(IEnumerable<(int frame, Key key)> presses, IEnumerable<(int frame, Vector2 at)> touches = null)
    {
        // Two players are set so that keys and touches can belong to either one. It is never
        // played, only handed to InhumanInput.
        var r = new Recording { Scene = "game0", Frames = 3000, Date = "20270104", Keys = { new("player", StoredValue.OfInt(2)) } };
        // Each press comes up one frame later, so the next one on the same key is a new press and
        // not a key still held.
        foreach (var (f, k) in presses) { r.Inputs.Add(new(f, new InputEvent(InputEventKind.KeyDown, k))); r.Inputs.Add(new(f + 1, new InputEvent(InputEventKind.KeyUp, k))); }
        foreach (var (f, at) in touches ?? Array.Empty<(int, Vector2)>()) { r.Inputs.Add(new(f, new InputEvent(InputEventKind.PointerDown, Id: 1, Pos: at))); r.Inputs.Add(new(f + 1, new InputEvent(InputEventKind.PointerUp, Id: 1, Pos: at))); }
        // The lists were added one after another, so they must be merged by frame. OrderBy is
        // stable: inputs of the same frame keep the order they were added in.
        r.Inputs = r.Inputs.OrderBy(x => x.Frame).ToList();
        return r;
    }

    /// <summary>
    /// Alternating(100, 3, 2, A, D) gives A at 100, D at 102 and A at 104.
    /// </summary>
    static IEnumerable<(int, Key)> Alternating(int from, int count, int every, Key a, Key b) => Enumerable.Range(0, count).Select(n => (from + n * every, n % 2 == 0 ? a : b));

    /// <summary>
    /// The cases sit close on both sides of the limits. 24 presses two frames apart span 46 frames
    /// and pass, while a 25th is too many within the second. Over two seconds 20 a second passes
    /// and 21.4 does not. Players are counted apart: touches at 15 a second for one and keys at 15
    /// for the other make 30 together, and pass.
    /// </summary>
    public static TheoryData<string, bool> Rates => new()
    {
        // 20 a second for ten seconds, by each player at once: a person can.
        { "both at 20 a second", true },
        // 20 a second with the action key now and then: jumps are no speed and do not count.
        { "20 a second and jumps", true },
        { "24 within a second, then rest", true },
        { "player 0 at 21.4 a second for two seconds", false },
        { "player 1 at 21.4 a second for two seconds", false },
        { "a flurry of 25 within a second", false },
        { "touches in player 1's half at 30 a second", false },
        { "touches in player 0's half at 15 a second while player 1 taps keys at 15", true },
        { "a key held down and pressed again without letting go", true },
    };

    [Theory]
    [MemberData(nameof(Rates))]
    public void Presses_at_a_person_s_pace_pass_and_a_program_s_do_not(string how, bool human)
    {
        // For 21.4 a second only the keys of Alternating are used and the frames are worked out
        // again. The whole-number division i * 14 / 5 gives 0, 2, 5, 8, 11, 14: five presses in 14
        // frames. The 43rd press falls at 100 + 117, about two seconds on. In the touch cases y =
        // 500 lies in player 1's half and y = 100 in player 0's. The held key has no arm of its
        // own and takes the last one.
        var r = how switch
        {
            "both at 20 a second" => Pressing(Alternating(100, 200, 3, Key.A, Key.D).Concat(Alternating(101, 200, 3, Key.Left, Key.Right))),
            "20 a second and jumps" => Pressing(Alternating(100, 200, 3, Key.A, Key.D).Concat(Enumerable.Range(0, 10).Select(n => (102 + n * 53, Key.W)))),
            "24 within a second, then rest" => Pressing(Alternating(100, 24, 2, Key.A, Key.D).Concat(Alternating(400, 24, 2, Key.A, Key.D))),
            "player 0 at 21.4 a second for two seconds" => Pressing(Alternating(100, 43, 2, Key.A, Key.D).Select((x, i) => (100 + i * 14 / 5, x.Item2))),
            "player 1 at 21.4 a second for two seconds" => Pressing(Alternating(100, 43, 2, Key.Left, Key.Right).Select((x, i) => (100 + i * 14 / 5, x.Item2))),
            "a flurry of 25 within a second" => Pressing(Alternating(100, 25, 2, Key.A, Key.D)),
            "touches in player 1's half at 30 a second" => Pressing(Array.Empty<(int, Key)>(), Enumerable.Range(0, 60).Select(n => (100 + n * 2, new Vector2(600, 500)))),
            "touches in player 0's half at 15 a second while player 1 taps keys at 15" => Pressing(Alternating(100, 60, 4, Key.Left, Key.Right), Enumerable.Range(0, 60).Select(n => (100 + n * 4, new Vector2(600, 100)))),
            _ => HeldAndPressed(),
        };
        // Null means the pace is a person's; otherwise the text says what was wrong, and the
        // message shows it.
        var fault = Verifier.InhumanInput(r);
        Assert.True(human == (fault == null), how + ": " + (fault ?? "passed"));
    }

    /// <summary>A key pressed at 30 a second that never comes up: the machine counts one press, and so does the check.</summary>
    static Recording HeldAndPressed()
    {
        var r = Pressing(Array.Empty<(int, Key)>());
        // Added directly, since Pressing would put a release after each. These 150 downs would be
        // far too fast if every one counted.
        for (int f = 100; f < 400; f += 2) r.Inputs.Add(new(f, new InputEvent(InputEventKind.KeyDown, Key.A)));
        return r;
    }

    [Fact]
    public void Rows_are_checked_alike_on_threads_of_their_own()
    {
        var names = new[] { "100m-2p", "longjump-1p", "clayshooting-2p", "diving-1p" };
        var rows = names.SelectMany(n => Rows(n).Select(row => (n, row))).ToList();
        // Each index is written by one iteration only, so the array needs no lock.
        var answers = new Verification[rows.Count];
        // Up to four replays run at the same time, each on bytes it read itself. State shared
        // between engines could then disturb a replay and cost a true row its Verified.
        Parallel.For(0, rows.Count, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i => answers[i] = Verifier.Verify(Bytes(rows[i].n), WorldClaim.Of(EventOf(rows[i].n), rows[i].row)));
        Assert.All(answers, a => Assert.Equal(Verdict.Verified, a.Verdict));
    }
}
