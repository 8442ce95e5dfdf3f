using Vantics.Engine;
using Vantics.Game;

namespace Vantics.Tests.Field;

/// <summary>What the field events show of an attempt beyond its distance: why a foul was one, and the protractor going once it is used.</summary>
public class FieldPlateTests
{
    /// <summary>One attempt of the player in turn that ends in the given foul, to the hand-on.</summary>
    static void Foul(LongJumpGame g, string kind)
    {
        var m = g.Man(g.C.Turn);
        switch (kind)
        {
            case "overrun":
                for (int f = 0; f < 2000 && (m.phase == "run" || m.phase == "ready"); f++)
                {
                    if (f % 3 == 0) g.Panel(g.C.Turn).f_press_dash();
                    g.Tick();
                }
                break;
            case "over": g.Jump(g.GoalX + 0.5f); break;
            case "far": g.Jump(g.GoalX - 11f); break;
            // A crawl to the far end of the zone and an early release: down short of the board.
            case "behind": g.Jump(g.GoalX - 8f, holdFrames: 1, tapEvery: 12); break;
        }
        g.TickUntil(() => g.C.phase == "next", 3000);
    }

    [Theory]
    [InlineData("game2", "overrun", "No take-off", "You have crossed the foot plate range")]
    [InlineData("game2", "over", "Over the board", "You have crossed the foot plate range")]
    [InlineData("game2", "far", "Too far from the board", "It was below the range of the foot plate")]
    [InlineData("game2", "behind", "Landed behind the board", "Landed behind the board")]
    [InlineData("game3", "overrun", "No throw", "You have crossed the foot plate range")]
    [InlineData("game3", "over", "Over the line", "You have crossed the foot plate range")]
    [InlineData("game3", "far", "Too far from the line", "It was below the range of the foot plate")]
    [InlineData("game3", "behind", "Landed behind the line", "Landed behind the line")]
    public void Three_fouls_end_on_a_failure_plate_that_says_why(string scene, string kind, string why, string line)
    {
        using var g = new LongJumpGame(seed: 2, scene: scene);
        g.ToFirstAttempt();
        for (int k = 0; k < 3; k++)
        {
            Foul(g, kind);
            Assert.Equal(line, g.E.Find("g_0/te_info2").GetComponent<Text>().text);
            Assert.Equal(0f, g.C.fl_records[0][k]);
            g.TickUntil(() => g.C.phase != "next", 200);
        }
        Assert.Equal("end", g.C.phase);
        var plate = g.E.Find("g_0/g_outcome");
        Assert.Equal("Failure", plate.Find("te_outcome").GetComponent<Text>().text);
        Assert.Equal(why, plate.Find("te_outcome_record").GetComponent<Text>().text);
    }

    [Fact]
    public void A_foul_after_a_measured_attempt_leaves_the_plate_on_the_distance()
    {
        using var g = new LongJumpGame(seed: 2);
        g.ToFirstAttempt();
        g.Jump(g.GoalX - 2f);
        g.FinishAttempt(0);
        g.TickUntil(() => g.C.phase == "run", 400);
        Foul(g, "over");
        g.C.f_end();
        var plate = g.E.Find("g_0/g_outcome");
        Assert.Equal("RESULT", plate.Find("te_outcome").GetComponent<Text>().text);
        Assert.EndsWith(" m", plate.Find("te_outcome_record").GetComponent<Text>().text);
    }

    [Theory]
    [InlineData("game2")]
    [InlineData("game3")]
    public void The_protractor_folds_away_after_the_release_and_leaves_the_needle_and_its_figure(string scene)
    {
        using var g = new LongJumpGame(seed: 2, scene: scene);
        g.ToFirstAttempt();
        var m = g.Jump(g.GoalX - 2f, holdFrames: 20);
        var protractor = m.t_angle.parent.gameObject;
        var meshes = new List<MeshRenderer>();
        protractor.GetComponentsInChildren(meshes);
        Assert.NotEmpty(meshes);
        // The needle shows the angle used for a moment, then the whole gauge fades out.
        Assert.All(meshes, r => Assert.True(r.enabled && r.color.a > 0.9f));
        g.Ticks(ProtractorFade.HoldFrames + ProtractorFade.FadeFrames / 2);
        Assert.All(meshes, r => Assert.InRange(r.color.a, 0.01f, 0.99f));
        g.Ticks(ProtractorFade.FadeFrames);
        Assert.All(meshes, r => Assert.False(r.enabled));
        // It is only out of sight: the needle still marks this attempt's take-off, with the angle and its figure.
        Assert.NotNull(m.t_angle);
        Assert.True(protractor.activeInHierarchy);
        Assert.Equal(c_game2_man.AngleText(m.fl_angle), protractor.Find("te_angle").GetComponent<TextMesh>().text);
        // The next attempt's protractor is a new one, whole.
        g.FinishAttempt(0);
        g.TickUntil(() => g.C.phase == "run", 400);
        var next = g.Plant(g.GoalX - 2f).t_angle.parent.gameObject;
        meshes.Clear();
        next.GetComponentsInChildren(meshes);
        Assert.All(meshes, r => Assert.True(r.enabled && r.color.a > 0.9f));
    }
}
