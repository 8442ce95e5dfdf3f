/*
 * Plays the javelin event through the LongJumpGame harness, started on scene "game3", and checks
 * where the spear goes and what is recorded. A test skips the intro with ToFirstAttempt, scripts a
 * run-up and release with Jump, then ticks until the athlete, panel or controller reaches a named
 * phase. The spear has to be read from g_spear before an attempt ends, because the athlete gives
 * up that reference afterwards.
 */
using System.Numerics;
using Vantics.Engine;
using Vantics.Game;

namespace Vantics.Tests.Field;

public class JavelinTests
{
    static LongJumpGame Javelin(int players = 1, int seed = 2) => new(players, seed, scene: "game3");
    /// <summary>
    /// Looks up the athlete whose turn it is at the moment of the call, so ask again after a
    /// hand-on.
    /// </summary>
    static c_game3_man Thrower(LongJumpGame g) => (c_game3_man)g.Man(g.C.Turn);
    static List<string> Played(LongJumpGame g) => ((SilentAudio)g.E.audio).played;

    [Fact]
    public void The_spear_flies_on_a_carrier_with_a_trailing_body_six_frames_behind_and_is_measured_in_metres()
    {
        using var g = Javelin();
        g.ToFirstAttempt();
        var m = Thrower(g);
        var spear = m.g_spear;
        Assert.NotNull(spear);
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(spear.transform.localRotation, MathX.Euler(new Vector3(180, 0, 0)))), 4);
        g.Jump(g.GoalX - 2f);
        // No sound at the release: "s_dash" plays when the spear lands.
        int sounds = Played(g).Count;
        Assert.Equal("jump_start", m.phase);
        Assert.DoesNotContain(Played(g), s => s.Contains("s_dash"));
        Assert.Equal("jumper", m.g_jumper.name);
        Assert.Same(m.g_jumper.transform, spear.transform.parent);
        Assert.Same(m.g_jumper.transform, g.E.Find("point_cam0")?.transform.parent ?? g.E.scene.FindAny("point_cam0").transform.parent);
        float standX = m.transform.position.X;
        // Five frames stay in "jump_start" and the sixth enters "jump", when the trailing body is
        // checked.
        for (int i = 0; i < 5; i++) { g.Tick(); Assert.Equal("jump_start", m.phase); }
        g.Tick();
        Assert.Equal("jump", m.phase);
        Assert.Equal("jumper2", m.g_jumper2.name);
        g.TickUntil(() => m.phase == "landing", 900);
        Assert.Contains(Played(g).Skip(sounds), s => s.Contains("s_dash"));
        Assert.Null(spear.transform.parent);
        Assert.Equal(0f, spear.transform.position.Y);
        // Only the carrier travels; the thrower still stands where the spear was released.
        Assert.Equal(standX, m.transform.position.X, 3);
        float landing = m.fl_landingx;
        Assert.Equal(spear.transform.position.X, landing);
        Assert.True(landing - g.GoalX > 15, "a throw at speed goes tens of metres: " + (landing - g.GoalX));
        g.TickUntil(() => m.phase == "tape", 200);
        var tape = m.g_tape;
        float tx = tape.transform.position.X;
        g.Tick();
        // The tape rolls 0.2 units a frame, twice the long jump's step, and one unit counts as one
        // metre here, where the long jump counts half.
        Assert.Equal(tx + 0.2f, tape.transform.position.X, 4);
        g.TickUntil(() => m.phase == "next", 3000);
        Assert.Equal(landing - g.GoalX, m.fl_distance, 4);
        Assert.Equal(m.fl_distance, g.C.fl_records[0][0]);
        Assert.Equal(new Color(0, 0, 0, 1), g.E.Find("g_0/te_info2").GetComponent<Text>().color);
    }

    /// <summary>
    /// A place of 3 or 4 opens a window and 11 opens none. The places are set by hand, so no throw
    /// is needed. In the (3, 11) case the world check must also take down the family window,
    /// leaving no im_rank.
    /// </summary>
    [Theory]
    [InlineData(3, 4, "check_rank_family", "check_rank_world")]
    [InlineData(3, 11, "check_rank_family", "ready")]
    [InlineData(11, 4, "check_rank_world", null)]
    [InlineData(11, 11, "ready", null)]
    public void A_throw_shows_the_window_of_each_list_it_entered_family_first(int family, int world, string first, string second)
    {
        using var g = Javelin();
        g.ToFirstAttempt();
        var panel = g.Panel(0);
        panel.in_rank_family = family;
        panel.in_rank_world = world;
        panel.f_check_rank("family");
        Assert.Equal(first, panel.phase);
        Assert.Equal(first != "ready", g.E.Find("g_0/im_rank") != null);
        if (second == null) return;
        panel.f_check_rank("world");
        Assert.Equal(second, panel.phase);
        Assert.Equal(second != "ready", g.E.Find("g_0/im_rank") != null);
    }

    [Fact]
    public void An_overrun_takes_the_spear_from_the_hand_and_a_failed_throw_s_spear_stays_on_the_field()
    {
        using var g = Javelin();
        g.ToFirstAttempt();
        var m = Thrower(g);
        // Keeps dashing and never presses act, so the athlete overruns the line with the spear in
        // hand. The frame cap stops a run that never ends.
        for (int f = 0; f < 2000 && (m.phase == "run" || m.phase == "ready"); f++)
        {
            if (f % 3 == 0) g.Panel(0).f_press_dash();
            g.Tick();
        }
        var spear = m.g_spear;
        g.TickUntil(() => g.C.phase == "next", 600);
        Assert.True(spear.isDestroyed);
        Assert.Null(m.g_spear);
        g.TickUntil(() => g.C.phase == "run", 200);

        var thrown = Thrower(g);
        var second = thrown.g_spear;
        // Taking off past the line is a foul, but the spear has left the hand: it stays in the
        // scene while the athlete's reference is cleared.
        g.Jump(g.GoalX + 1);
        g.TickUntil(() => g.C.phase == "next", 1500);
        Assert.False(second.isDestroyed);
        Assert.Null(thrown.g_spear);
        Assert.Equal(0f, g.C.fl_records[0][1]);
    }

    [Fact]
    public void One_player_s_three_throws_leave_the_first_two_spears_on_the_field_and_the_end_removes_the_last()
    {
        using var g = Javelin(seed: 6);
        g.ToFirstAttempt();
        var spears = new List<GameObject>();
        for (int k = 0; k < 3; k++)
        {
            // Kept before the throw, since g_spear no longer leads to this spear once the attempt
            // is over.
            spears.Add(Thrower(g).g_spear);
            g.Jump(g.GoalX - 2f);
            g.FinishAttempt(0);
            g.TickUntil(() => g.C.phase != "next" && g.C.phase != "tape", 600);
        }
        g.Tick();
        Assert.Equal("end", g.C.phase);
        Assert.False(spears[0].isDestroyed);
        Assert.False(spears[1].isDestroyed);
        Assert.True(spears[2].isDestroyed);
        Assert.Equal("end", g.Man(0).phase);
        Assert.Equal(RankText.Number(c_function.f_maxvalue(g.C.fl_records[0])), g.E.settings.GetString("record0"));
    }
}
