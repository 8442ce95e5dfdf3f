using Vantics.Engine;
using Vantics.Game;
using Vantics.Tests.Game;

namespace Vantics.Tests.Replay;

public class ReplayUiGhostTests
{
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, false)]
    [InlineData(0, true)]
    public void The_entry_screen_shows_the_stored_ghost_option_and_its_key_turns_it_over(int? stored, bool shownOn)
    {
        using var g = new TestGame("select_country", before: s => { s.SetString("lang", "Japanese"); if (stored is int v) s.SetInt(c_ghost_option.StoredKey, v); });
        g.Ticks(2);
        var toggle = g.Get<Toggle>("to_ghost_option");
        Assert.Equal(shownOn, toggle.isOn);
        // Showing it is not a press: a fresh installation still has no key of its own.
        Assert.Equal(stored == null, !g.Store.LoadAll().ContainsKey(c_ghost_option.StoredKey));
        Assert.Equal("ゴーストランナー", g.TextOf("to_ghost_option/te_ghost_option"));
        Assert.Equal("G", toggle.keyLabel);
        g.Key(c_ghost_option.ToggleKey);
        Assert.Equal(!shownOn, toggle.isOn);
        Assert.Equal(!shownOn, c_ghost_option.On(g.E.settings));
        Assert.Equal(shownOn ? 1 : 0, g.E.settings.GetInt(c_ghost_option.StoredKey));
    }
}
