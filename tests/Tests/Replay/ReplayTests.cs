using Vantics.Engine;
using Vantics.Engine.Replay;
using Vantics.Game.Replay;
using Vantics.Tests.Race;

namespace Vantics.Tests.Replay;

public class ReplayTests
{
    /// <summary>A one-player 100m driven by keys, with each frame's hash; the recording is taken after the end screen has settled.</summary>
    static (Recording rec, Dictionary<int, ulong> hashes, RaceGame g) LiveRace(int seed)
    {
        var g = new RaceGame(seed: seed);
        var hashes = new Dictionary<int, ulong>();
        void Tick() { g.Tick(); hashes[g.E.sceneFrame] = FrameHash.Of(g.E); }
        g.ToStartSignal();
        for (int i = 0; i < 1000 && g.C.phase != "run"; i++) Tick();
        for (int i = 0; i < 3000 && g.C.phase != "end"; i++)
        {
            if (i % 4 == 0) KeyTaps.Down(g.E, Key.A);
            if (i % 4 == 2) KeyTaps.Up(g.E, Key.A);
            Tick();
        }
        Assert.Equal("end", g.C.phase);
        for (int i = 0; i < 300; i++) Tick();
        return (g.E.Service<ReplayLibrary>().Last, hashes, g);
    }

    [Fact]
    public void A_recorded_race_survives_the_file_and_replays_frame_for_frame()
    {
        var (live, hashes, g) = LiveRace(seed: 5);
        using (g)
        {
            var rec = Recording.FromBytes(live.ToBytes());
            Assert.Equal("game0", rec.Scene);
            Assert.Equal(live.Inputs, rec.Inputs);
            var (replayed, result) = FrameHash.Replay(rec);
            Assert.Equal(rec.Frames, result.Frames);
            Assert.Equal(rec.Frames, replayed.Count);
            Assert.True(hashes.Count > 300);
            Assert.NotEqual("", g.E.settings.GetString("record0"));
            foreach (var (frame, h) in replayed)
                if (hashes.TryGetValue(frame, out var want)) Assert.True(want == h, "frame " + frame + " differs");
            Assert.Equal(g.E.settings.GetString("record0"), result.Changed.Single(kv => kv.Key == "record0").Value.Str);
        }
    }
}
