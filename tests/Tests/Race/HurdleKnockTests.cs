/*
 * Checks the cue that plays when a runner knocks a hurdle, by driving a HurdlesGame frame by frame
 * through dash presses. One test stages a single knock and follows bar colour, sound, dust, camera
 * and mark until they have settled. The other calls Race twice with the same seed and presses,
 * once with HurdleKnock enabled and once disabled, and compares the traces line by line. A cue
 * that altered phase, position, speed or hurdle rotation would make the strings differ.
 */
using System.Numerics;
using Vantics.Engine;
using Vantics.Game;

namespace Vantics.Tests.Race;

/// <summary>What a knocked hurdle shows and sounds like, and that none of it touches the race.</summary>
public class HurdleKnockTests
{
    /// <summary>
    /// Sums the three channel differences and ignores alpha: 0.02 off in each gives 0.06 and
    /// passes, 0.03 in each gives 0.09 and fails.
    /// </summary>
    static bool Near(Color a, Color b) => MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b) < 0.08f;

    [Fact]
    public void A_knocked_hurdle_flashes_clatters_puffs_dust_jolts_the_view_and_marks_the_stumble_then_all_settles()
    {
        using var g = new HurdlesGame(seed: 4);
        g.ToRun();
        var m = g.Man(0);
        var knock = m.GetComponent<HurdleKnock>();
        Assert.NotNull(knock);
        Assert.Null(g.Man(2).GetComponent<HurdleKnock>());
        var panel = g.E.Find("g_0").GetComponent<c_game1_player>();
        var cam = g.E.Find("cam0").transform;
        // Read before the run starts, because the end of the test demands exactly this position
        // again.
        var rest = cam.localPosition;
        var hurdle = g.C.g_hurdles[0];
        var bar = hurdle.transform.Find("hurdle_bone/bar").gameObject.GetComponent<MeshRenderer>();
        var white = bar.color;
        var mark = g.E.scene.FindAny("mte_stumble0");
        Assert.False(mark.activeSelf);
        for (int i = 0; i < 30; i++) { if (i % 3 == 0) panel.f_press_dash(); g.Tick(); }
        // Only X jumps ahead; Z is kept so he stays in his lane. With no jump pressed, he must
        // enter "dither" within 20 frames.
        m.transform.position = new Vector3(14, 0, m.transform.position.Z);
        for (int i = 0; i < 20 && m.phase != "dither"; i++) { panel.f_press_dash(); g.Tick(); }
        Assert.Equal("dither", m.phase);
        Assert.Equal(1, knock.knocks);
        Assert.Same(hurdle, knock.hurdle);
        // The clip may be on either of the two sources, so both are looked at.
        Assert.Contains("wav/" + HurdleKnock.Sound, new[] { g.E.Find("audio0_0").GetComponent<AudioSource>().clip, g.E.Find("audio0_1").GetComponent<AudioSource>().clip });
        g.Tick();
        Assert.True(Near(bar.color, HurdleKnock.Hot), "the bar glows as it goes over: " + bar.color);
        Assert.True(mark.activeSelf);
        Assert.Equal("!", mark.GetComponent<TextMesh>().text);
        Assert.Equal(m.transform.position.X, mark.transform.position.X, 3);
        Assert.True(mark.transform.position.Y > m.transform.position.Y + 1.9f, "over the runner's head");
        Assert.True(knock.dust.count > 0, "a puff where the bar was met");
        // Kept so that the second puff shows as a rise over the first.
        int early = knock.dust.count;
        Assert.NotEqual(rest, cam.localPosition);
        g.Ticks(HurdleKnock.LandFrames);
        Assert.True(knock.dust.count > early, "a second puff as the bar lands");
        g.Ticks(HurdleKnock.FlashFrames);
        // All of it gone again: the bar white, the mark away, the view exactly where it was.
        Assert.Equal(white, bar.color);
        Assert.False(mark.activeSelf);
        Assert.Equal(rest, cam.localPosition);
        Assert.Equal(-1, knock.frame);
        g.Ticks(60);
        Assert.Equal(0, knock.dust.count);
    }

    /// <summary>Two players mash and never jump, so every hurdle of theirs falls; each frame's race as numbers.</summary>
    static List<string> Race(bool cue)
    {
        using var g = new HurdlesGame(players: 2, seed: 7);
        // Switched off before ToRun, so no frame of the run has the cue active.
        if (!cue) foreach (var k in new[] { 0, 1 }) g.Man(k).GetComponent<HurdleKnock>().enabled = false;
        g.ToRun();
        var trace = new List<string>();
        var panels = new[] { g.E.Find("g_0").GetComponent<c_game1_player>(), g.E.Find("g_1").GetComponent<c_game1_player>() };
        // The cap ends a race that never finishes; the phase assertion after the loop then fails.
        for (int f = 0; f < 4000 && g.C.phase != "end"; f++)
        {
            if (f % 3 == 0) panels[0].f_press_dash();
            if (f % 4 == 1) panels[1].f_press_dash();
            g.Tick();
            var line = g.C.phase;
            // "R" writes floats so that they round-trip, so even the smallest drift changes the
            // line.
            for (int k = 0; k < 3; k++) { var m = g.Man(k); line += $"|{m.phase} {m.transform.position.X:R} {m.fl_speed:R} {m.x}"; }
            foreach (var h in g.C.g_hurdles) line += " " + h.transform.Find("hurdle_bone").localRotation.Z.ToString("R");
            trace.Add(line);
        }
        Assert.Equal("end", g.C.phase);
        // Without this check, two runs that both lacked the cue would match and prove nothing.
        Assert.True(g.Man(0).GetComponent<HurdleKnock>().knocks == (cue ? 8 : 0), "player 0 knocked every hurdle");
        trace.Add(string.Join(",", g.C.fl_records) + " winner " + g.E.settings.GetInt("winner0"));
        return trace;
    }

    [Fact]
    public void The_knock_cue_changes_nothing_of_the_race()
    {
        var with = Race(cue: true);
        var without = Race(cue: false);
        // Compared first, since the loop indexes both lists by the count of one.
        Assert.Equal(without.Count, with.Count);
        for (int i = 0; i < with.Count; i++) Assert.True(without[i] == with[i], $"frame {i}:\n{without[i]}\n{with[i]}");
    }
}
