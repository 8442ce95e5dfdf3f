using System.Numerics;
using Vantics.Engine;

namespace Vantics.Game;

/// <summary>Placeholder until the authored javelin field lands: the long jump's field and a plain spear.</summary>
public static class JavelinField
{
    public const float GoalX = 72f;

    public static void Register(AssetRegistry a)
    {
        a.Template("prefab/props/spear", root => { });
        a.Template("prefab/props/goal_javelinthrow", root => { });
    }

    public static void Build(GameEngine e) => LongJumpField.Build(e);
}
