using System.Numerics;
using Vantics.Engine;
using Vantics.Game;
using Vantics.Tests.Race;

namespace Vantics.Tests.Window;

/// <summary>
/// The end camera of the swim and the hurdles, headless, over one whole turn of the rig: each player's
/// camera stays out of every athlete's body, over the pool's walls and blocks, with its own athlete's
/// head near the middle of the picture and no other head in the way.
/// </summary>
public class EndCameraTests
{
    const float HeadUp = 1.65f, BodyRadius = 0.7f;

    static void AssertFramesOwnAthlete(GameEngine e, GameObject[] men, int players, float minCameraY, string where)
    {
        for (int f = 0; f < AthleteAssets.RigTurnSeconds * 60; f += 6)
        {
            for (int i = 0; i < players; i++)
            {
                var cam = e.scene.FindAny("cam" + i).transform;
                var eye = cam.position;
                Assert.True(eye.Y >= minCameraY, $"{where}: frame {f}: camera {i} down at y {eye.Y:0.00}, at the level of the walls");
                foreach (var m in men)
                {
                    if (m == null) continue;
                    var p = m.transform.position;
                    // The figure as a thick segment from feet to head.
                    float t = Math.Clamp(eye.Y - p.Y, 0, HeadUp);
                    float d = Vector3.Distance(eye, p + new Vector3(0, t, 0));
                    Assert.True(d > BodyRadius + 0.3f, $"{where}: frame {f}: camera {i} {d:0.00} from {m.name}, inside the figure");
                }
                var head = men[i].transform.position + new Vector3(0, HeadUp, 0);
                var to = Vector3.Normalize(head - eye);
                float off = MathF.Acos(Math.Clamp(Vector3.Dot(to, cam.forward), -1, 1)) * MathX.Rad2Deg;
                Assert.True(off < 12, $"{where}: frame {f}: camera {i} looks {off:0.0} degrees away from its athlete's head");
                for (int k = 0; k < men.Length; k++)
                {
                    if (k == i || men[k] == null) continue;
                    var other = men[k].transform.position + new Vector3(0, HeadUp, 0);
                    float s = Vector3.Dot(other - eye, to);
                    if (s <= 0 || s >= Vector3.Distance(eye, head)) continue;
                    float miss = Vector3.Distance(eye + to * s, other);
                    Assert.True(miss > 0.35f, $"{where}: frame {f}: {men[k].name}'s head hides camera {i}'s athlete");
                }
            }
            e.Tick();
        }
    }

    [Fact]
    public void The_swim_end_camera_circles_each_swimmer_from_over_the_water_and_the_deck()
    {
        using var g = new SwimGame(players: 2, seed: 4);
        g.ToSignal();
        g.Dive(0);
        g.Dive(1);
        // Player 0 just off the start wall, player 1 out in the pool; the computer touches at once and the
        // race ends with them there.
        foreach (var (k, x) in new[] { (0, 0.8f), (1, 30f) })
        {
            var t = g.Man(k).transform;
            t.position = new Vector3(x, t.position.Y, t.position.Z);
        }
        g.Man(2).fl_turn = -1;
        g.TickUntil(() => g.Phase == "end", 300);
        var men = new[] { g.Man(0).gameObject, g.Man(1).gameObject, g.Man(2).gameObject };
        Assert.True(men[0].transform.position.X < 2, "the fixture wants player 0 by the start wall");
        AssertFramesOwnAthlete(g.E, men, 2, SwimPool.DeckY + 1.2f, "swim");
    }

    [Theory]
    // The computer stopped diagonally ahead, on the rig's own circle round player 0 (radius 4.5), and level.
    [InlineData(4.0f)]
    [InlineData(0f)]
    [InlineData(-2.5f)]
    public void The_hurdles_end_camera_passes_over_the_computer_runner_wherever_he_stopped(float ahead)
    {
        using var g = new HurdlesGame(players: 2, seed: 4);
        g.ToRun();
        var cpu = g.Man(2);
        var p0 = g.Man(0).transform.position;
        cpu.transform.position = new Vector3(p0.X + ahead, p0.Y, cpu.transform.position.Z);
        g.C.f_end();
        g.Tick();
        var men = new[] { g.Man(0).gameObject, g.Man(1).gameObject, cpu.gameObject };
        AssertFramesOwnAthlete(g.E, men, 2, 0, "hurdles");
    }
}
