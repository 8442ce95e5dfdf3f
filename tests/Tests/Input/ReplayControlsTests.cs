/*
 * Plays one race on a rebound dash key with the assist on, then replays its recording headless
 * after the stored settings have been put back, so the run can match only through the profile in
 * Controls. The second test sends profiles through RoundTrip, which writes and rereads the
 * optional block in memory, and covers full, absent, shorter and invalid ones. Both depend on the
 * slot order that ActionMap.SlotOf gives.
 */
using Vantics.Engine;
using Vantics.Engine.Replay;
using Vantics.Engine.Settings;
using Vantics.Game.Replay;
using Vantics.Tests.Race;

namespace Vantics.Tests.Input;

/// <summary>A recording carries the bindings and assists it was played with: a replay reads its keys as the run did.</summary>
public class ReplayControlsTests
{
    [Fact]
    public void A_race_run_on_a_rebound_key_with_the_assist_replays_to_its_record_whatever_the_keys_now_say()
    {
        // The binding and the assist are set in the before callback, so the race is played with U
        // as player 0's dash.
        var g = new RaceGame(before: s => { s.SetString("bind.p0.dash0", "U"); s.SetInt("assist.p0", 1); });
        using (g)
        {
            g.ToStartSignal();
            g.TickUntil(() => g.C.phase == "run");
            g.E.input.Enqueue(new InputEvent(InputEventKind.KeyDown, Key.U));
            g.TickUntil(() => g.C.phase == "end", 3000);
            g.Ticks(60);
            var live = g.E.Service<ReplayLibrary>().Last;
            Assert.Equal(Key.U, live.Controls.Keys[ActionMap.SlotOf(InputAction.Dash0, 0)]);
            Assert.True(live.Controls.Assist[0]);

            // The stored keys the replay starts from now say the defaults and no assist.
            var rec = Recording.FromBytes(live.ToBytes());
            // Once these entries are gone and the assist is 0, Controls alone still says U and
            // assist on. A replay that went by the stored settings would not read the U press as a
            // dash.
            rec.Keys = rec.Keys.Where(kv => !kv.Key.StartsWith("bind.", StringComparison.Ordinal)).ToList();
            rec.Keys.RemoveAll(kv => kv.Key == "assist.p0");
            rec.Keys.Add(new("assist.p0", StoredValue.OfInt(0)));
            // The edited recording goes through bytes once more, so the replay gets what a saved
            // recording would hold.
            var result = ReplayKit.RunHeadless(Recording.FromBytes(rec.ToBytes()));
            Assert.Equal(g.E.settings.GetString("record0"), result.Changed.Single(kv => kv.Key == "record0").Value.Str);
        }
    }

    static InputProfile RoundTrip(InputProfile p)
    {
        using var ms = new MemoryStream();
        // The last argument leaves the stream open when the writer is disposed; disposing flushes
        // it, and the stream can then be rewound and read.
        using (var w = new BinaryWriter(ms, System.Text.Encoding.UTF8, true)) InputProfile.WriteOptional(w, p);
        ms.Position = 0;
        using var r = new BinaryReader(ms);
        return InputProfile.ReadOptional(r);
    }

    [Fact]
    public void The_bindings_block_reads_back_as_written_and_one_of_another_layout_or_with_a_key_that_is_none_is_refused()
    {
        var p = new InputProfile();
        p.Keys[3] = Key.U;
        p.Pads[3] = PadButton.L1;
        p.Assist[1] = true;
        var back = RoundTrip(p);
        Assert.Equal(p.Keys, back.Keys);
        Assert.Equal(p.Pads, back.Pads);
        Assert.Equal(p.Assist, back.Assist);
        Assert.Null(RoundTrip(null));
        // One binding fewer: the layout of another build.
        var shorter = new InputProfile { Keys = new Key[ActionMap.SlotCount - 1], Pads = new PadButton[ActionMap.SlotCount - 1] };
        Assert.Equal(RecordingException.OtherBuild, Assert.Throws<RecordingException>(() => RoundTrip(shorter)).Message);
        // The layout from before the watch actions: what it has reads as written, the actions added since take their defaults.
        int before = ActionMap.SlotOf(InputAction.Watch, 0);
        // Cutting at the first Watch slot gives a profile whose length ends exactly where the
        // later actions begin.
        var earlier = new InputProfile { Keys = p.Keys[..before], Pads = p.Pads[..before] };
        var read = RoundTrip(earlier);
        Assert.Equal(p.Keys[..before], read.Keys[..before]);
        Assert.Equal((Key.V, Key.H, PadButton.Select), (read.Keys[ActionMap.SlotOf(InputAction.Watch, 0)], read.Keys[ActionMap.SlotOf(InputAction.Watch, 1)], read.Pads[ActionMap.SlotOf(InputAction.Watch, 1)]));
        Assert.Equal(Key.B, read.Keys[ActionMap.SlotOf(InputAction.WatchRow, 0)]);
        var odd = new InputProfile();
        // The cast compiles for any number, so a value that is no Key reaches the block and must
        // be refused as damaged.
        odd.Keys[0] = (Key)77777;
        Assert.Equal(RecordingException.Damaged, Assert.Throws<RecordingException>(() => RoundTrip(odd)).Message);
    }
}
