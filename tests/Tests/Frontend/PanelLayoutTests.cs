/*
 * Checks the event panel's layout in all seven event scenes with two players, without playing any
 * of them. One tick lays the scene out; then child order stands for drawing order and screen
 * rectangles show whether the no-ranking tag hides any rank cell.
 */
using Vantics.Engine;
using Vantics.Tests.Race;
using Vantics.Tests.Services;

namespace Vantics.Tests.Frontend;

public class PanelLayoutTests
{
    /// <summary>
    /// Strict comparisons let rectangles touch: one ending at x 10 and one starting at 10 do not
    /// overlap.
    /// </summary>
    static bool Overlap(RectF a, RectF b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    [Theory]
    [InlineData("game0")]
    [InlineData("game1")]
    [InlineData("game2")]
    [InlineData("game3")]
    [InlineData("game4")]
    [InlineData("game5")]
    [InlineData("game6")]
    public void The_rank_window_draws_over_the_rest_of_the_panel_and_its_tag_leaves_every_row_free(string scene)
    {
        using var e = RaceGame.EventEngine(FakeTree.Seeded(), new Vantics.Tests.Game.FakePlatform(), scene, 2, 1, false, null);
        e.Tick();
        foreach (var p in new[] { 0, 1 })
        {
            var g = e.Find("g_" + p);
            var children = g.transform.Children.Select(c => c.gameObject.name).ToList();
            int rank = children.IndexOf("im_rank");
            Assert.True(rank >= 0);
            foreach (var under in new[] { "te_info", "im_event", "g_showplayer", "g_buttons", "g_record", "im_bang", "im_time", "te_info2", "g_outcome" })
            {
                // An element missing from a scene gives -1 and passes, which is why the rank
                // window's own index is first checked to be 0 or more.
                int i = children.IndexOf(under);
                Assert.True(i < rank, $"{scene} g_{p}/{under} draws over the rank window");
            }
            var tag = g.transform.Find("g_noranking").gameObject.rect.ScreenRect(out _);
            var window = g.transform.Find("im_rank");
            for (int row = 0; row < 10; row++)
                foreach (var cell in new[] { "te_rec", "te_nick", "te_date" })
                    Assert.False(Overlap(tag, window.Find(cell + row).gameObject.rect.ScreenRect(out _)), $"{scene}: the no-ranking tag covers {cell}{row}");
        }
    }
}
