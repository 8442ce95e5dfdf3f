using Vantics.Engine;
using Vantics.Tests.Game;

namespace Vantics.Tests.Input;

/// <summary>The menu screens driven by a pad alone: the D-pad moves the highlight, A presses what it stands on, B goes back.</summary>
public class PadMenuTests
{
    static string[] Slots(TestGame g) => Enumerable.Range(0, 5).Select(i => g.Get<Image>("im_slot" + i).sprite.name).ToArray();

    [Fact]
    public void The_first_press_shows_the_highlight_and_the_next_ones_move_it_over_the_event_cards()
    {
        using var g = new TestGame();
        g.Key(Key.Pad0Right);
        Assert.Equal("im_game0", g.E.ui.navigator.Shown(0)?.gameObject.name);
        g.Key(Key.Pad0Right);
        g.Key(Key.Pad0Right);
        Assert.Equal("im_game2", g.E.ui.navigator.Shown(0)?.gameObject.name);
        g.Key(Key.Pad0A);
        Assert.Equal(new[] { "2", "alpha0", "alpha0", "alpha0", "alpha0" }, Slots(g));
    }
}
