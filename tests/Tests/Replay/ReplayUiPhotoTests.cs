using System.Globalization;
using System.Numerics;
using Vantics.Engine;
using Vantics.Game;
using Vantics.Game.Replay;
using Vantics.Tests.Game;
using Vantics.Tests.Race;
using Vantics.Tests.Services;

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
        // Every lane has its record: the winner's time, and the computer, who had not reached the line when the
        // event ended, how far behind it was: the frames it still needed at its pace from where the still holds it.
        Assert.EndsWith(Time(g.C.fl_records[0]), photo.laneLabels[0].text);
        Assert.Equal(1000, g.C.fl_records[2]);
        float gap = (c_race_man.FinishX - photo.copies[2].root.transform.position.X) / 0.15f;
        Assert.Equal(gap, photo.computerGapFrames, 2);
        Assert.Equal("COMPUTER  +" + (gap / 60).ToString("0.00", CultureInfo.InvariantCulture), photo.laneLabels[2].text);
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

    /// <summary>A two-player 100m at its photo finish: player 0 wins, player 1 stands still and is stopped at the computer's finish.</summary>
    static RaceGame AtThePhoto()
    {
        var g = new RaceGame(players: 2, seed: 5);
        g.ToStartSignal();
        g.Race(4, 0);
        Assert.True(g.C.Photo.showing);
        return g;
    }

    [Theory]
    // Both players' dash and action keys (and a pad's) are still being mashed at the line: for 1.5 s they leave the photo up.
    [InlineData(Key.A, 40, true)]
    [InlineData(Key.D, 85, true)]
    [InlineData(Key.Right, 40, true)]
    [InlineData(Key.Up, 40, true)]
    [InlineData(Key.Pad1B, 40, true)]
    [InlineData(Key.A, 95, false)]
    // The half key, or any other key, goes on after half a second; nothing does before.
    [InlineData(Key.S, 40, false)]
    [InlineData(Key.Down, 40, false)]
    [InlineData(Key.Space, 40, false)]
    [InlineData(Key.S, 20, true)]
    public void The_race_keys_leave_the_photo_up_for_a_second_and_a_half_and_the_half_key_goes_on_sooner(Key key, int after, bool stays)
    {
        using var g = AtThePhoto();
        var photo = g.C.Photo;
        g.Ticks(after);
        Assert.True(photo.showing);
        g.E.input.Enqueue(new InputEvent(InputEventKind.KeyDown, key));
        g.Tick();
        Assert.Equal(stays, photo.showing);
        g.E.input.Enqueue(new InputEvent(InputEventKind.KeyUp, key));
        g.Tick();
    }

    [Fact]
    public void A_touch_goes_on_after_half_a_second_while_the_dash_keys_are_mashed()
    {
        using var g = AtThePhoto();
        var photo = g.C.Photo;
        for (int i = 0; i < 40; i++)
        {
            if (i % 3 == 0) KeyTaps.Down(g.E, Key.A);
            if (i % 3 == 1) KeyTaps.Up(g.E, Key.A);
            g.Tick();
        }
        Assert.True(photo.showing);
        g.Touch(1);
        Assert.False(photo.showing);
    }

    [Fact]
    public void A_one_player_race_with_a_ghost_has_the_ghost_in_the_still_with_the_best_time()
    {
        Vantics.Engine.Replay.Recording best;
        float bestTime;
        using (var b = new RaceGame(seed: 5))
        {
            KeyTaps.RaceToEnd(b);
            b.Ticks(60);
            best = b.E.Service<ReplayLibrary>().Last;
            bestTime = b.C.fl_records[0];
        }
        Assert.InRange(bestTime, 1, 999);
        var tree = FakeTree.Seeded();
        using var e = RaceGame.EventEngine(tree, new FakePlatform(), "game0", 1, seed: 11, dev: false, null);
        e.AddService(new GhostChoice { recording = best });
        void Tick() { tree.Release(); e.Tick(); }
        Tick();
        var c = e.Find("point_cam").GetComponent<c_game0>();
        var photo = c.Photo;
        Assert.NotNull(c.Ghost);
        Assert.NotNull(photo.ghostCopy);
        for (int i = 0; i < 2000 && c.phase != "start"; i++) Tick();
        e.input.Enqueue(new InputEvent(InputEventKind.PointerDown, Id: 0, Pos: new(640, 700)));
        Tick();
        e.input.Enqueue(new InputEvent(InputEventKind.PointerUp, Id: 0, Pos: new(640, 700)));
        for (int i = 0; i < 2000 && c.phase != "run"; i++) Tick();
        // Slower than the best: the ghost is ahead when the player reaches the line.
        for (int i = 0; i < 3000 && c.phase != "end"; i++)
        {
            if (i % 6 == 0) e.ui.PressNamed("g_0/g_buttons/bu_dash0", true, false);
            Tick();
        }
        Assert.True(photo.showing);
        Assert.InRange(c.fl_records[0], bestTime, 999);
        Assert.Equal(bestTime, c.Ghost.track.record);
        Assert.Equal("GHOST  " + Time(bestTime), photo.ghostLabel.text);
        Assert.True(photo.ghostCopy.root.activeSelf);
        Assert.True(photo.ghostCopy.root.transform.position.X > c_race_man.FinishX, "the best was through the line first");
        Assert.Equal(e.Find("man_ghost").transform.position.Z, photo.ghostCopy.root.transform.position.Z);
        // The live ghost is hidden behind the still, like the athletes.
        Assert.All(c.Ghost.model.GetComponentsInChildrenList<MeshRenderer>(), m => Assert.False(m.enabled));
        PhotoFinishSteps.PassPhotoFinish(e, Tick);
        Assert.False(photo.ghostCopy.root.activeSelf);
        Assert.False(photo.ghostLabel.gameObject.activeSelf);
        LogCheck.AssertClean(e);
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

    [Theory]
    [InlineData(300)]
    [InlineData(1200)]
    public void The_computer_swimmers_gap_counts_the_way_to_the_far_wall_the_turn_and_the_way_back(int after)
    {
        // Out along the pool, then on the way back: what it still needs is what it then takes, to a frame or two.
        using var g = new SwimGame(seed: 4);
        g.ToSignal();
        var cpu = g.Man(2);
        g.Ticks(after);
        Assert.Equal(after < 600 ? 1 : -1, cpu.fl_turn);
        float estimate = cpu.FramesToLine();
        int frames = 0;
        while (cpu.phase != "goal" && frames < 6000) { g.Tick(); frames++; }
        Assert.InRange(frames - estimate, -2f, 2f);
    }
}
