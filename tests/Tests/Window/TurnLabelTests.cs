using System.Numerics;
using Vantics.Engine;
using Vantics.Tests.Field;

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

    [Fact]
    public void The_player_in_turn_label_stays_below_both_title_bars_and_goes_at_the_end()
    {
        using var g = new LongJumpGame(players: 2, seed: 4);
        g.ToFirstAttempt();
        var tm = g.E.Find("mte_player").GetComponent<TextMesh>();
        for (int attempt = 0; attempt < 2; attempt++)
        {
            g.TickUntil(() => tm.text.StartsWith("Player", StringComparison.Ordinal), 600);
            for (int i = 0; i < 2; i++)
            {
                var cam = g.E.scene.FindAny("cam" + i).GetComponent<Camera>();
                var title = g.E.Find("g_" + i).transform.Find("im_event").gameObject.rect.ScreenRect(out _);
                var box = LabelBox(g.E, cam, tm);
                Assert.False(Overlap(box, title), $"{tm.text} at ({box.x:0},{box.y:0},{box.w:0}x{box.h:0}) over player {i}'s title bar ({title.x:0},{title.y:0},{title.w:0}x{title.h:0})");
                Assert.True(box.yMax <= cam.viewport.yMax * g.E.input.screenHeight, $"{tm.text} runs out of the top of player {i}'s half");
            }
            if (attempt == 1) break;
            g.Jump(g.GoalX - 2);
            g.FinishAttempt(0);
            g.TickUntil(() => g.C.Turn == 1, 600);
        }
        g.C.f_end();
        Assert.Equal("end", g.Phase);
        Assert.Equal("", tm.text);
    }
}
