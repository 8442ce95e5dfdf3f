using System.Numerics;
using Vantics.Engine;

namespace Vantics.Game;

/// <summary>Placeholder until the authored pool lands: the 100m stadium with the blocks at x 0, a plain prompt and bubbles.</summary>
public static class SwimPool
{
    public static void Register(AssetRegistry a)
    {
        a.Template("prefab/props/o2", root => root.AddComponent<Animator>().enabled = false);
        a.Template("particle/dabble/p_dabble01", root => root.AddComponent<ParticleEmitter>());
    }

    public static void Build(GameEngine e)
    {
        Stadium.Build100m(e);
        for (int k = 0; k < 3; k++)
        {
            var p = e.Find("point_player" + k);
            if (p != null) p.transform.position = new Vector3(0, 0.6f, p.transform.position.Z);
        }
    }
}
