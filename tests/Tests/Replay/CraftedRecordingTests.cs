/*
 * Runs one real race, then fuzzes copies of its recording: each of 120 rounds corrupts one or two
 * fields, writes the copy to bytes again and puts it through ReplayLibrary.Read and a replay
 * engine. A round is good if it ends in a RecordingException with one of two known messages, or if
 * the ticks end with no other exception and no "error in " line in the engine's log. The random
 * source has a fixed seed, so a failing round comes back as long as the number and order of the
 * draws stay the same.
 */
using System.Numerics;
using Vantics.Engine;
using Vantics.Engine.Replay;
using Vantics.Engine.Settings;
using Vantics.Game;
using Vantics.Game.Replay;
using Vantics.Tests.Race;
using Xunit.Abstractions;

namespace Vantics.Tests.Replay;

/// <summary>
/// Recordings are files anyone can hand the game: sealed as the game seals them, with the claims inside
/// made up. Each must be refused with the clear message, or play through without anything escaping.
/// </summary>
public sealed class CraftedRecordingTests
{
    readonly ITestOutputHelper _out;
    public CraftedRecordingTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// Lazy runs the race on first use and hands out the same object afterwards, so a caller must
    /// copy it before changing it. The game is disposed on return; the recording outlives it.
    /// </summary>
    static readonly Lazy<Recording> s_real = new(() =>
    {
        using var g = new RaceGame(seed: 5);
        KeyTaps.RaceToEnd(g, hold: 1);
        g.Ticks(30);
        return g.E.Service<ReplayLibrary>().Last;
    });

    /// <summary>
    /// Going through bytes gives a deep copy. Mutate edits the lists in place, and a shared list
    /// would carry one round's damage into the later ones.
    /// </summary>
    static Recording Copy(Recording r) => Recording.FromBytes(r.ToBytes());

    static readonly string[] Payloads =
    {
        "r1\u001f\0\u001f{bad json", "r9\u001f\0\u001f", "zz", "", "r1", "w7\u001f\0\u001f", "b2", "r1\u001f\0\u001f" + new string('[', 5000),
        "r-\u001f\0\u001f", "w1\u001fx\u001f{\"a\":", "r1\u001f\0\u001f\"\\ud800\"",
    };

    /// <summary>One made-up claim in a real recording, picked by the random source.</summary>
    static string Mutate(Recording r, Random rnd)
    {
        // Next(14) gives 0 to 13, and 13 falls to default. A new case needs the bound raised too,
        // or default is no longer reached.
        switch (rnd.Next(14))
        {
            case 0: r.Scene = new[] { "main", "result", "game7", "", "select_country", "othergame", "game0/../main" }[rnd.Next(7)]; return "scene " + r.Scene;
            case 1:
                r.Answers.Add(new RecordedAnswer(rnd.Next(0, 400), rnd.Next(0, 30), rnd.Next(2) == 0, Payloads[rnd.Next(Payloads.Length)]));
                return "answer";
            case 2:
                for (int i = 0; i < r.Answers.Count; i++) r.Answers[i] = r.Answers[i] with { Payload = Payloads[rnd.Next(Payloads.Length)] };
                return "every answer";
            case 3: r.ScreenWidth = new[] { int.MaxValue, 100000, 65536, 16385, -5 }[rnd.Next(5)]; return "width " + r.ScreenWidth;
            case 4: r.ScreenHeight = new[] { int.MaxValue, 100000, 40000 }[rnd.Next(3)]; return "height " + r.ScreenHeight;
            case 5: r.Resizes.Add(new RecordedResize(rnd.Next(0, 50), new[] { 100000, int.MaxValue, 1 }[rnd.Next(3)], 720)); return "resize";
            case 6: r.Clock = new[] { double.NaN, double.PositiveInfinity, -1e300, 1e300 }[rnd.Next(4)]; return "clock " + r.Clock;
            case 7:
                // With no inputs, Next(0) is 0 and the key is inserted at index 0 with frame 1.
                // Otherwise it carries the first input's frame but may land further on, so frames
                // can run backwards.
                r.Inputs.Insert(rnd.Next(r.Inputs.Count), new RecordedInput(r.Inputs.Count > 0 ? r.Inputs[0].Frame : 1,
                    new InputEvent(InputEventKind.KeyDown, (Key)new[] { 99999, -3, 0, int.MaxValue }[rnd.Next(4)])));
                return "key";
            case 8:
                // Max matters when an earlier change set Frames to 0 or 1: 0 - 5 would be a
                // negative frame, and 1 is used instead.
                r.Inputs.Add(new RecordedInput(Math.Max(1, r.Frames - 5), new InputEvent(InputEventKind.PointerDown,
                    Id: new[] { -1, int.MaxValue, 3 }[rnd.Next(3)], Pos: new Vector2(new[] { float.NaN, float.PositiveInfinity, -1e30f }[rnd.Next(3)], 5))));
                return "touch";
            case 9: r.Inputs.Add(new RecordedInput(Math.Max(1, r.Frames - 5), new InputEvent(InputEventKind.Wheel, Wheel: float.NaN))); return "wheel";
            case 10: r.Held.Add(new InputEvent(InputEventKind.PointerDown, Id: rnd.Next(), Pos: new Vector2(float.NaN, float.NaN))); return "held";
            case 11:
                var key = new[] { StoredKeys.player, StoredKeys.country(0), StoredKeys.current_event, StoredKeys.option_button(0) }[rnd.Next(4)];
                // The old entry goes first so that the key stays unique, and the sort below leaves
                // the list in key order: only the value is false.
                r.Keys.RemoveAll(k => k.Key == key);
                r.Keys.Add(new(key, StoredValue.OfInt(new[] { 1000, -99, int.MinValue, int.MaxValue }[rnd.Next(4)])));
                r.Keys.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
                return "key " + key;
            case 12: r.HighlightFrame = new[] { int.MinValue, int.MaxValue, -2 }[rnd.Next(3)]; return "highlight";
            default: r.Frames = new[] { 0, 1, Recording.MaxFrames }[rnd.Next(3)]; return "frames " + r.Frames;
        }
    }

    [Fact]
    public void Crafted_recordings_are_refused_or_play_through_and_nothing_escapes()
    {
        var rnd = new Random(20261223);
        int refused = 0, played = 0;
        var escaped = new List<string>();
        for (int n = 0; n < 120; n++)
        {
            var r = Copy(s_real.Value);
            var what = Mutate(r, rnd);
            if (rnd.Next(3) == 0) what += ", " + Mutate(r, rnd);
            // An hour of frames is allowed; the fuzz plays no more than the real run's.
            int cap = s_real.Value.Frames + 60;
            try
            {
                var read = ReplayLibrary.Read(r.ToBytes());
                using var e = ReplayKit.CreateEngine(read);
                for (int f = 0; f < cap && !ReplayKit.Finished(e, read) && !e.quitRequested; f++) e.Tick();
                played++;
                // Played through means without a component's fault too.
                if (e.log.Lines().FirstOrDefault(l => l.StartsWith("error in ", StringComparison.Ordinal)) is { } fault) escaped.Add(what + ": " + fault);
            }
            catch (RecordingException ex)
            {
                // A failed assertion here ends the test at once, since the general catch below
                // does not cover its sibling.
                Assert.Contains(ex.Message, new[] { RecordingException.Damaged, RecordingException.OtherBuild });
                refused++;
            }
            catch (Exception ex)
            {
                escaped.Add(what + ": " + ex.GetType().Name + " " + ex.Message);
            }
        }
        // Printed before the assertion, which would end the test without it. A round with a
        // component's fault counts as both played and escaped, so the three numbers may exceed
        // 120.
        _out.WriteLine($"{refused} refused, {played} played, {escaped.Count} escaped");
        foreach (var x in escaped.Distinct().Take(12)) _out.WriteLine(x);
        Assert.Empty(escaped);
    }
}
