/*
 * Checks two displays of the 100m race: the crowd, whose texture swaps while it cheers, and the
 * strip of markers that follows the runners. Both tests use RaceGame with a fixed seed and call
 * ToStartSignal first, which clicks through the intro and leaves the race at "gun". After that
 * they step one frame at a time and compare what is drawn with the race's own state.
 */
using Vantics.Engine;
using Vantics.Game;

namespace Vantics.Tests.Race;

/// <summary>What the race shows round the runners: the crowd and the position strip.</summary>
public class CrowdAndMarkerTests
{
    [Fact]
    public void The_crowd_falls_silent_at_the_ready_step_and_cheers_by_turns_of_5_to_19_frames_at_the_end()
    {
        using var g = new RaceGame(seed: 5);
        var crowd = g.E.Find("crowd").GetComponent<c_crowd>();
        var mesh = crowd.GetComponent<MeshRenderer>();
        Assert.Equal("cheer", crowd.phase);
        g.ToStartSignal();
        Assert.Equal("", crowd.phase);
        string still = mesh.texture;
        g.Ticks(60);
        Assert.Equal(still, mesh.texture);
        g.Race(4);
        Assert.Equal("cheer", crowd.phase);
        // The picture swaps between the two crowds, never twice within 5 frames nor after more than 19.
        var swaps = new List<int>();
        string last = mesh.texture;
        for (int f = 0; f < 300; f++)
        {
            g.Tick();
            if (mesh.texture == last) continue;
            Assert.Contains(mesh.texture, new[] { "texture/background/crowd1", "texture/background/crowd2" });
            last = mesh.texture;
            swaps.Add(f);
        }
        // Even the slowest allowed rhythm passes: swaps at frames 18, 37 and so on up to 284 make
        // 15, which is 300 / 20.
        Assert.True(swaps.Count >= 300 / 20, "the crowd swapped only " + swaps.Count + " times");
        for (int i = 1; i < swaps.Count; i++) Assert.InRange(swaps[i] - swaps[i - 1], 5, 19);
    }

    [Fact]
    public void Each_marker_sits_at_its_runner_s_share_of_the_course_from_the_frame_s_start()
    {
        using var g = new RaceGame(seed: 5);
        g.ToStartSignal();
        g.TickUntil(() => g.C.phase == "run");
        float width = g.E.input.screenWidth, scale = RectTransform.CanvasScale(g.E.input.screenWidth, g.E.input.screenHeight);
        const float edge = 5.4f, course = 150f;
        var marks = new[] { g.E.Find("g_0/g_showplayer/im_pos0").transform, g.E.Find("g_0/g_showplayer/im_pos2").transform };
        var men = new[] { g.C.Man(0), g.C.Man(2) };
        for (int f = 0; f < 200; f++)
        {
            // Read before the tick because the marker shows where the runner stood when the frame
            // began. Reading it afterwards would be one step ahead.
            var before = men.Select(m => m.transform.position.X).ToArray();
            // Tap ticks the engine itself, so either branch advances exactly one frame.
            if (f % 4 == 0) g.Tap(0); else g.Tick();
            for (int k = 0; k < 2; k++)
                Assert.Equal((before[k] * (width - 2 * edge) / course + edge) / scale, marks[k].localPosition.X, 2);
        }
        Assert.True(marks[0].localPosition.X > marks[1].localPosition.X, "the fast runner's marker is not ahead");
    }
}
