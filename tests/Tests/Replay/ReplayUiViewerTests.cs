/*
 * Tests watching a replay from the end screen of a finished race, and coming back to that screen
 * unchanged. ToEndPanel brings a live game to the panel that offers the replay, and the R key
 * starts ReplayViewer. From then on the tests advance viewer.Step instead of the game's Tick, so
 * anything that changes in the live engine, its settings or its tree must come from the replay.
 */
using Vantics.Engine;
using Vantics.Game;
using Vantics.Game.Replay;
using Vantics.Tests.Race;

namespace Vantics.Tests.Replay;

public class ReplayUiViewerTests
{
    /// <summary>A one-player 100m by keys, to the end panel's READY group: the photo put away, the windows stepped through.</summary>
    static RaceGame ToEndPanel(int seed)
    {
        var g = new RaceGame(seed: seed);
        KeyTaps.RaceToEnd(g);
        // The order matters: the tapping key is let go first, then the photo finish is passed,
        // because it takes the first key for itself. Only then can S, held for 30 frames, step
        // through the windows.
        KeyTaps.Up(g.E, Key.A);
        PhotoFinishSteps.PassPhotoFinish(g.E, g.Tick);
        KeyTaps.Down(g.E, Key.S);
        g.Ticks(30);
        KeyTaps.Up(g.E, Key.S);
        g.Tick();
        Assert.NotNull(g.E.Find("g_0/g_next/bu_replay"));
        return g;
    }

    /// <summary>
    /// No tick follows the release, so the live game handles it only at the caller's next Tick.
    /// </summary>
    static void Press(RaceGame g, Key k)
    {
        KeyTaps.Down(g.E, k);
        g.Tick();
        KeyTaps.Up(g.E, k);
    }

    [Fact]
    public void The_replay_plays_the_race_with_a_slow_finish_and_leaves_the_end_screen_as_it_was()
    {
        using var g = ToEndPanel(seed: 6);
        Press(g, Key.R);
        var viewer = g.E.Service<ReplayViewer>();
        Assert.True(viewer.playing);
        var rec = g.E.Service<ReplayLibrary>().Last;
        Assert.InRange(rec.HighlightFrame, 1, rec.Frames);

        // The live state is noted after the viewer has opened but before its first step.
        int frame = g.E.sceneFrame;
        ulong hash = FrameHash.Of(g.E);
        var stored = g.E.settings.All.ToList();
        int writes = g.Tree.Writes.Count;
        string liveRecord = g.C.fl_records[0].ToString(System.Globalization.CultureInfo.InvariantCulture);

        int steps = 0, expected = 0, replayFrames = 0;
        // A slow frame takes SlowHold steps and any other takes one. With a hold of 4, 10 slow
        // frames in 100 would make 90 + 40 = 130 steps.
        for (int f = 1; f <= rec.Frames; f++) expected += viewer.Slow(f) ? ReplayViewer.SlowHold : 1;
        string tag = null, replayRecord = null;
        bool sawPhoto = false;
        while (viewer.playing && steps < 100000)
        {
            // Taken before Step, since the step that ends the playback may also let go of the
            // replay engine.
            var r = viewer.replay;
            viewer.Step();
            steps++;
            if (!viewer.playing) break;
            replayFrames = r.sceneFrame;
            tag ??= r.Find("g_replay_tag/im_replay_tag/te_replay_tag")?.GetComponent<Text>()?.text;
            var c = r.Find("point_cam")?.GetComponent<c_game0>();
            if (c?.phase == "end") replayRecord = c.fl_records[0].ToString(System.Globalization.CultureInfo.InvariantCulture);
            sawPhoto |= c?.Photo?.showing == true;
        }
        Assert.False(viewer.playing);
        Assert.Equal(expected, steps);
        // At a quarter speed each slow frame costs three steps more than usual, hence the factor
        // 3.
        Assert.True(expected >= rec.Frames + 3 * (ReplayViewer.SlowBefore + ReplayViewer.SlowAfter), "the finish plays at a quarter speed");
        // The last step ends the playback and leaves the loop before this is updated, so the last
        // frame noted is one short of the total.
        Assert.Equal(rec.Frames - 1, replayFrames);
        Assert.Equal("REPLAY", tag);
        Assert.Equal(liveRecord, replayRecord);
        Assert.True(sawPhoto);

        // The live engine did not move, and the replay wrote nothing anywhere.
        Assert.Equal(frame, g.E.sceneFrame);
        Assert.Equal(hash, FrameHash.Of(g.E));
        Assert.Equal(stored, g.E.settings.All.ToList());
        Assert.Equal(writes, g.Tree.Writes.Count);

        // The end screen goes on from where it stood.
        Press(g, Key.S);
        g.Tick();
        Assert.NotEqual("game0", g.E.activeSceneName);
    }

    [Theory]
    [InlineData(InputEventKind.KeyDown)]
    [InlineData(InputEventKind.PointerDown)]
    public void A_key_or_a_touch_leaves_the_replay_at_once(InputEventKind kind)
    {
        using var g = ToEndPanel(seed: 7);
        Press(g, Key.R);
        var viewer = g.E.Service<ReplayViewer>();
        ulong hash = FrameHash.Of(g.E);
        for (int i = 0; i < 100; i++) viewer.Step();
        Assert.True(viewer.playing);
        // Goes to the viewer and not to the live engine's queue; the next Step acts on it.
        viewer.Input(new InputEvent(kind, Key.Space, Pos: new(640, 100)));
        viewer.Step();
        Assert.False(viewer.playing);
        Assert.Equal(hash, FrameHash.Of(g.E));
        Assert.Equal(1, viewer.shown);
        // Again, as often as the player likes.
        g.Tick();
        // The tick just before lets the game take the earlier release of R, so this counts as a
        // new press.
        Press(g, Key.R);
        Assert.True(viewer.playing);
    }
}
