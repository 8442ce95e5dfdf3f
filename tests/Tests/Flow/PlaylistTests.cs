using Vantics.Engine;
using Vantics.Tests.Race;

namespace Vantics.Tests.Flow;

/// <summary>The playlist has five slots: the fourth event hands on to the fifth, the fifth to the results.</summary>
public class PlaylistTests
{
    /// <summary>Ends the race at once with the test key, steps through both windows and presses READY.</summary>
    static void FinishAndMoveOn(RaceGame g)
    {
        g.ToStartSignal();
        g.E.input.Enqueue(new InputEvent(InputEventKind.Text, Text: "a"));
        g.Tick();
        Assert.Equal("end", g.C.phase);
        var panel = g.Panel(0);
        g.E.input.Enqueue(new InputEvent(InputEventKind.KeyDown, Key.S));
        g.Ticks(1);
        Assert.Equal("check_rank_family", panel.phase);
        g.Ticks(12);
        Assert.Equal("check_rank_world", panel.phase);
        g.Ticks(12);
        g.E.input.Enqueue(new InputEvent(InputEventKind.KeyUp, Key.S));
        g.Tick();
        Assert.True(g.E.Find("g_0/g_next") != null, "the next-event button is not showing");
        g.E.input.Enqueue(new InputEvent(InputEventKind.KeyDown, Key.S));
        g.Tick();
        g.Tick();
    }

    [Theory]
    [InlineData(3, "game2", "game2")]   // the fourth slot hands on to a filled fifth
    [InlineData(3, "", "result")]       // an empty fifth slot ends the match
    [InlineData(4, "", "result")]       // the fifth slot is the last
    public void The_event_in_a_slot_writes_its_own_record_and_hands_on_to_the_next_slot(int slot, string fifth, string next)
    {
        using var g = new RaceGame(dev: true, before: s =>
        {
            s.SetString("game0", "game3");
            s.SetString("game" + slot, "game0");
            if (slot < 4) s.SetString("game4", fifth);
            s.SetInt("current_event", slot);
        });
        FinishAndMoveOn(g);
        Assert.Equal("14", g.E.settings.GetString("record" + slot));
        Assert.Equal(0, g.E.settings.GetInt("winner" + slot));
        Assert.Equal(next, g.E.activeSceneName);
        if (next != "result") Assert.Equal(slot + 1, g.E.settings.GetInt("current_event"));
    }
}
