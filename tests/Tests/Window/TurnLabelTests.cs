using System.Numerics;
using Vantics.Engine;
using Vantics.Tests.Field;
using Vantics.Tests.Judged;

namespace Vantics.Tests.Window;

/// <summary>
/// The long jump's 3D "Player" label, headless: where each player's camera puts it on the screen at the
/// start of an attempt, against the half's title bar, and that it is gone when the event ends.
/// </summary>
public class TurnLabelTests
{
    /// <summary>The label's box in window pixels (origin bottom-left) as the window draws it: centred on its point, sized by distance within the view's limits.</summary>
    static RectF LabelBox(GameEngine e, Camera cam, TextMesh tm)
    {
        float sw = e.input.screenWidth, sh = e.input.screenHeight;
        var vp = cam.viewport;
        float w = vp.w * sw, h = vp.h * sh;
        var t = cam.transform;
        var local = Vector3.Transform(tm.transform.position - t.position, Quaternion.Inverse(t.rotation));
        Assert.True(local.Z > 0, "the label is behind the camera");
        float focal = h / (2 * MathF.Tan(cam.fieldOfView * MathX.Deg2Rad / 2));
        float x = vp.x * sw + w / 2 + local.X / local.Z * focal, y = vp.y * sh + h / 2 + local.Y / local.Z * focal;
        float min = MathF.Max(13, h * 0.035f);
        float size = Math.Clamp(tm.characterSize * 1.4f * focal / local.Z, min, MathF.Max(min, h * 0.1f));
        float tw = size * 0.6f * tm.text.Length;
        return new RectF(x - tw / 2, y - size / 2, tw, size);
    }

    static bool Overlap(RectF a, RectF b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    /// <summary>The label against every player's title bar and the top of that player's half, as the cameras stand now.</summary>
    static void AssertClearOfTitles(GameEngine e, TextMesh tm, int players, string where)
    {
        for (int i = 0; i < players; i++)
        {
            var cam = e.scene.FindAny("cam" + i).GetComponent<Camera>();
            var title = e.Find("g_" + i).transform.Find("im_event").gameObject.rect.ScreenRect(out _);
            var box = LabelBox(e, cam, tm);
            Assert.False(Overlap(box, title), $"{where}: {tm.text} at ({box.x:0},{box.y:0},{box.w:0}x{box.h:0}) over player {i}'s title bar ({title.x:0},{title.y:0},{title.w:0}x{title.h:0})");
            Assert.True(box.yMax <= cam.viewport.yMax * e.input.screenHeight, $"{where}: {tm.text} runs out of the top of player {i}'s half");
        }
    }

    [Fact]
    public void The_long_jump_player_in_turn_label_stays_below_both_title_bars_and_goes_at_the_end()
    {
        using var g = new LongJumpGame(players: 2, seed: 4);
        g.ToFirstAttempt();
        var tm = g.E.Find("mte_player").GetComponent<TextMesh>();
        g.TickUntil(() => tm.text == "Player1", 600);
        AssertClearOfTitles(g.E, tm, 2, "long jump");
        g.Jump(g.GoalX - 2);
        g.FinishAttempt(0);
        g.TickUntil(() => g.C.Turn == 1 && tm.text == "Player2", 600);
        AssertClearOfTitles(g.E, tm, 2, "long jump");
        g.C.f_end();
        Assert.Equal("end", g.Phase);
        Assert.Equal("", tm.text);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_diving_player_in_turn_label_stays_below_the_title_bars_and_goes_at_the_end(int players)
    {
        using var g = new DivingGame(players: players, seed: 4);
        g.ToFirstDive();
        var tm = g.E.Find("mte_player").GetComponent<TextMesh>();
        g.TickUntil(() => tm.text == "Player1", 600);
        g.Ticks(5);
        AssertClearOfTitles(g.E, tm, players, "diving");
        g.C.f_end();
        Assert.Equal("", tm.text);
    }
}
