using System.Numerics;
using Vantics.Engine;
using Vantics.Game;

namespace Vantics.Tests.Judged;

public class ClayTests
{
    [Fact]
    public void Probe()
    {
        using var g = new ClayGame();
        g.ToReady();
        g.Ticks(5);
        var fire = g.E.Find("fire0").transform;
        var m = g.Man(0).transform;
        Console.WriteLine($"fire pos {fire.position} fwd {fire.forward} man {m.position} fwd {m.forward} right {m.right}");
        var hand = m.Find(AthleteAssets.HandBonePath);
        Console.WriteLine($"hand {hand.position} fwd {hand.forward}");
        var head = m.Find(AthleteAssets.HeadBonePath);
        Console.WriteLine($"head {head.position}");
    }
}
