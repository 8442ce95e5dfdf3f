using System.Globalization;
using System.Numerics;
using Vantics.Engine;
using Vantics.Game;
using Vantics.Game.Replay;
using Vantics.Tests.Race;

namespace Vantics.Tests.Replay;

/// <summary>What a player does at the end of a race before the panels: looks at the photo finish, then a key.</summary>
public static class PhotoFinishSteps
{
    public static void PassPhotoFinish(GameEngine e, Action tick)
    {
        var photo = e.Find("point_cam")?.GetComponent<PhotoFinish>();
        if (photo == null || !photo.showing) return;
        for (int i = 0; i < PhotoFinish.MinFrames; i++) tick();
        e.input.Enqueue(new InputEvent(InputEventKind.KeyDown, Key.Space));
        tick();
        e.input.Enqueue(new InputEvent(InputEventKind.KeyUp, Key.Space));
        tick();
        Assert.False(photo.Blocks);
    }
}

public class ReplayUiPhotoTests
{
    static string Time(float r) => c_function.f_float_cut(r, 3).ToString("0.000", CultureInfo.InvariantCulture);

    [Fact]
    public void The_still_holds_the_leader_at_the_line_and_a_key_goes_on_to_the_panels()
    {
        using var g = new RaceGame(players: 1, seed: 4);
        g.ToStartSignal();
        g.TickUntil(() => g.C.phase == "run");
        var photo = g.C.Photo;
        Assert.NotNull(photo);
        // The poses as drawn after each frame: the still must be those of the frame before the line was seen crossed.
        var before = new (Vector3 root, Quaternion[] nodes)[3];
        var lastTick = new (Vector3 root, Quaternion[] nodes)[3];
        void Keep((Vector3, Quaternion[])[] into)
        {
            for (int k = 0; k < 3; k++)
            {
                var copy = photo.copies[k];
                if (copy == null) continue;
                var man = g.C.Man(k).transform;
                var q = new Quaternion[copy.Nodes];
                for (int i = 1; i < q.Length; i++) q[i] = copy.Source(i).localRotation;
                into[k] = (man.position, q);
            }
        }
        Keep(lastTick);
        int frame = 0;
        while (!photo.taken && frame++ < 3000)
        {
            Array.Copy(lastTick, before, 3);
            if (frame % 3 == 0) g.Panel(0).f_press_dash();
            g.Tick();
            Keep(lastTick);
        }
        Assert.True(photo.taken);
        int leader = photo.leader;
        Assert.Equal(0, leader);
        var still = photo.copies[leader];
        Assert.Equal(before[leader].root, still.root.transform.position);
        Assert.InRange(still.root.transform.position.X, c_race_man.FinishX, c_race_man.FinishX + 0.6f);
        for (int i = 1; i < still.Nodes; i++) Assert.Equal(before[leader].nodes[i], still.Node(i).localRotation);
        // The computer was still running: its still is where it was then, not where it ends.
        Assert.Equal(before[2].root, photo.copies[2].root.transform.position);

        g.TickUntil(() => g.C.phase == "end");
        Assert.True(photo.showing);
        Assert.Equal(Vector3.Zero, g.E.Find("Canvas").transform.localScale);
        // The athletes as they stand at the end, and their shadows, would mix with the still.
        var live = new[] { g.C.Man(0).gameObject, g.C.Man(0).g_shadow, g.C.Man(2).gameObject }.Select(o => o.GetComponentInChildren<MeshRenderer>()).ToArray();
        Assert.All(live, m => Assert.False(m.enabled));
        Assert.True(still.root.GetComponentInChildren<MeshRenderer>().enabled);
        // Every lane has its record: the winner's time, and the computer, who had not reached the line when the event ended, is marked so.
        Assert.EndsWith(Time(g.C.fl_records[0]), photo.laneLabels[0].text);
        Assert.Equal(1000, g.C.fl_records[2]);
        Assert.EndsWith("DID NOT FINISH", photo.laneLabels[2].text);
        Assert.StartsWith("Kim", photo.laneLabels[0].text);
        Assert.Null(photo.laneLabels[1]);
        Assert.Equal(before[leader].root, still.root.transform.position);

        g.Ticks(PhotoFinish.MinFrames);
        Assert.True(photo.showing);
        g.E.input.Enqueue(new InputEvent(InputEventKind.KeyDown, Key.S));
        g.Tick();
        Assert.False(photo.showing);
        Assert.Equal(Vector3.One, g.E.Find("Canvas").transform.localScale);
        Assert.All(live, m => Assert.True(m.enabled));
        Assert.False(still.root.activeSelf);
        // The half key that put the photo away does not also step into the rank windows while held.
        g.Ticks(20);
        Assert.Equal("ready", g.Panel(0).phase);
        g.E.input.Enqueue(new InputEvent(InputEventKind.KeyUp, Key.S));
        g.Tick();
        g.Touch(0);
        Assert.Equal("check_rank_family", g.Panel(0).phase);
    }

    [Fact]
    public void The_swim_keeps_the_touch_before_the_swimmer_stands_up_at_the_wall()
    {
        using var g = new SwimGame(players: 1);
        g.ToSignal();
        var photo = g.C.Photo;
        // Nobody taps: the computer swimmer touches first and alone has a time.
        g.TickUntil(() => photo.taken, 4000);
        Assert.Equal(2, photo.leader);
        var at = photo.copies[2].root.transform.position;
        Assert.InRange(at.X, 0.5f, 1f);
        Assert.True(at.Y > -1f, "the still is the swimmer in the water, not stood at the wall");
        g.TickUntil(() => g.C.phase == "end");
        Assert.True(photo.showing);
        Assert.EndsWith(Time(g.C.fl_records[2]), photo.laneLabels[2].text);
        Assert.EndsWith("DID NOT FINISH", photo.laneLabels[0].text);
    }
}
